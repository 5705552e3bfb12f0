/*
 * Tests the share codes that carry a map's text as a short string: a prefix with a version, then a
 * body of URL-friendly letters holding deflated text under a checksum. Encode makes a code from
 * text and Wrap makes one from bytes that are already deflated, which lets the tests place broken
 * content inside an otherwise sound code. Open goes the other way and answers with a status, a
 * message and, on success, the map. The tests follow its refusals from the outside in: length,
 * prefix, damage, unpacking, map format and playability.
 */
using System.IO.Compression;
using System.Text;
using RollRecall.Game.Levels;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.Levels;

public class ShareCodeTests(ITestOutputHelper output)
{
    /// <summary>
    /// The 64 letters a code body may use. The damage test draws its replacements from here, so a
    /// refusal cannot come merely from a letter that is not allowed.
    /// </summary>
    private static readonly string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    [Fact]
    public void Every_hand_made_map_opens_from_its_code_as_the_same_map_and_fits_a_chat_line()
    {
        int longest = 0;
        for (int i = 0; i < MapLibrary.HandMadeCount; i++)
        {
            string text = MapLibrary.GetHandMadeText(i);
            string code = ShareCode.Encode(text);
            var opened = ShareCode.Open(code);
            // This has to come before opened.Map is used, since a refused code carries no map; the
            // message then tells why the code failed.
            Assert.True(opened.Ok, $"map {i}: {opened.Message}");
            Assert.Equal(text, opened.Text);
            var map = opened.Map!;
            var original = MapLibrary.Get(i);
            Assert.Equal(original.Name, map.Name);
            Assert.Equal(original.Road.Select(r => r.Cell), map.Road.Select(r => r.Cell));
            Assert.Equal(original.Features.ToArray(), map.Features.ToArray());
            Assert.StartsWith(ShareCode.Prefix, code);
            Assert.Matches("^RR1-[A-Za-z0-9_-]+$", code);
            longest = Math.Max(longest, code.Length);
        }
        for (int i = 0; i < ExtraMapLibrary.Count; i++)
        {
            // The extra maps' coin letter is not a level map's, so only their text goes through.
            string text = ExtraMapLibrary.GetText(i);
            Assert.Equal(text, ShareCode.ReadText(ShareCode.Encode(text)).Text);
        }
        output.WriteLine($"longest code of a hand-made map: {longest} characters");
        // longest starts at 0, so the lower bound also fails the test if the loop over the
        // hand-made maps never ran.
        Assert.InRange(longest, 1, 300);
    }

    [Fact]
    public void Every_cut_and_every_changed_character_of_a_code_is_refused()
    {
        foreach (int mapNumber in new[] { 0, 47 })
        {
            string code = ShareCode.Encode(MapLibrary.GetHandMadeText(mapNumber));
            // The loop stops one short of the full code, which would open. Two statuses are
            // allowed because a cut can fall inside the prefix, leaving nothing that looks like a
            // code, or in the body behind it.
            for (int length = 0; length < code.Length; length++)
            {
                var cut = ShareCode.Open(code[..length]);
                Assert.True(cut.Status is ShareCodeStatus.NotACode or ShareCodeStatus.Damaged, $"cut to {length}: {cut.Status} {cut.Message}");
            }
            Assert.Equal(ShareCodeStatus.Damaged, ShareCode.Open(code + "A").Status);

            // Starts behind the prefix, where a change would alter the version and not the data.
            // Three replacements are tried at each place, but all 63 others at the last one: its
            // lowest bits may carry no data, so a lenient decoder would read several letters as
            // the same bytes and accept a changed code.
            for (int at = ShareCode.Prefix.Length; at < code.Length; at++)
            {
                // Every other letter of the alphabet at this place: the last character's spare bits included.
                foreach (char other in Alphabet.Where(c => c != code[at]).Take(code.Length - 1 == at ? 64 : 3))
                {
                    var flipped = ShareCode.Open(code[..at] + other + code[(at + 1)..]);
                    Assert.True(flipped.Status == ShareCodeStatus.Damaged, $"'{other}' at {at}: {flipped.Status} {flipped.Message}");
                }
            }
        }
        // Place 10 lies behind the four characters of the prefix, so the change hits the body and
        // the message must blame the checksum.
        Assert.Contains("checksum", ShareCode.Open(Flip(ShareCode.Encode(MapLibrary.GetHandMadeText(3)), 10)).Message);
    }

    /// <summary>
    /// Puts 'A' at the given place, or 'B' where an 'A' already stands, so the result always
    /// differs from the input and stays within the alphabet.
    /// </summary>
    private static string Flip(string code, int at) => code[..at] + (code[at] == 'A' ? 'B' : 'A') + code[(at + 1)..];

    [Theory]
    [InlineData("RR2-", "RR2")]
    [InlineData("RR10-", "RR10")]
    [InlineData("RR999-", "RR999")]
    public void A_code_from_a_newer_version_is_refused_with_its_word(string prefix, string word)
    {
        // The body comes from a good code and only the prefix is swapped, so the refusal must rest
        // on the version alone.
        string body = ShareCode.Encode(MapLibrary.GetHandMadeText(5))[ShareCode.Prefix.Length..];
        var opened = ShareCode.Open(prefix + body);
        Assert.Equal(ShareCodeStatus.NewerVersion, opened.Status);
        Assert.Contains($"starts with {word}: it is from a newer version", opened.Message);
    }

    /// <summary>
    /// The prefix is matched strictly: lower case, a missing dash, a missing version or version 0
    /// is no code, and a code inside a link is not searched for. RR99999999999 holds a number too
    /// big for an int and must count as no code, not as a newer version.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("hello")]
    [InlineData("https://example.com/?m=RR1-abc")]
    [InlineData("RR-abcd")]
    [InlineData("RRx-abcd")]
    [InlineData("RR0-abcd")]
    [InlineData("rr1-abcd")]
    [InlineData("RR1abcd")]
    [InlineData("RR99999999999-abcd")]
    public void Anything_that_is_not_a_map_code_is_named_so(string? code) =>
        Assert.Equal(ShareCodeStatus.NotACode, ShareCode.Open(code).Status);

    [Fact]
    public void A_pasted_code_may_bring_blanks_around_it_but_not_inside_it()
    {
        string code = ShareCode.Encode(MapLibrary.GetHandMadeText(12));
        Assert.True(ShareCode.Open("  " + code + "\r\n").Ok);
        // A blank is inserted at place 20, then the letter there is replaced by '+', which
        // ordinary Base64 uses but this alphabet does not. The '=' padding of ordinary Base64 is
        // refused as well.
        Assert.Equal(ShareCodeStatus.Damaged, ShareCode.Open(code[..20] + " " + code[20..]).Status);
        Assert.Equal(ShareCodeStatus.Damaged, ShareCode.Open(code[..20] + "+" + code[21..]).Status);
        Assert.Equal(ShareCodeStatus.Damaged, ShareCode.Open(code + "==").Status);
    }

    /// <summary>
    /// Each row gives a label for the failure message, the deflated bytes, the expected status and
    /// words the message must contain. The two oversized boards measure 50 (S, 48 road blocks, C)
    /// against a limit of 48.
    /// </summary>
    public static TheoryData<string, byte[], ShareCodeStatus, string> HostileCodes() => new()
    {
        { "control character in the name", Deflate("name: Bell\u0007\nS#C\n"u8.ToArray()), ShareCodeStatus.NotAMap, "name holds the character" },
        { "board wider than the format's limit", Deflate(Encoding.UTF8.GetBytes("S" + new string('#', 48) + "C\n")), ShareCodeStatus.NotAMap, "more than 48 columns" },
        { "board taller than the format's limit", Deflate(Encoding.UTF8.GetBytes("S\n" + string.Concat(Enumerable.Repeat("#\n", 48)) + "C\n")), ShareCodeStatus.NotAMap, "more than 48 rows" },
        { "a pace nobody can follow", Deflate("name: Blur\npace: 9\nS#C\n"u8.ToArray()), ShareCodeStatus.NotPlayable, "cannot be played" },
        { "bytes that are not UTF-8", Deflate([0x53, 0x23, 0xC3, 0x28, 0x43]), ShareCodeStatus.NotAMap, "not text" },
        { "nothing inside", [0x03, 0x00], ShareCodeStatus.NotAMap, "unpacks to nothing" },
        { "no deflate stream", [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF], ShareCodeStatus.NotAMap, "cannot be unpacked" },
    };

    [Theory]
    [MemberData(nameof(HostileCodes))]
    public void A_sound_code_around_a_hostile_or_broken_map_gets_one_line(string what, byte[] deflated, ShareCodeStatus status, string words)
    {
        // Wrap gives the bytes a matching checksum, so Open gets past the damage check and has to
        // refuse what is inside.
        var opened = ShareCode.Open(ShareCode.Wrap(deflated));
        Assert.True(status == opened.Status, $"{what}: {opened.Status} {opened.Message}");
        Assert.Contains(words, opened.Message);
        Assert.DoesNotContain('\n', opened.Message);
        // Holds for the NotPlayable row too: a map that parses but breaks the rules is not handed
        // out.
        Assert.Null(opened.Map);
    }

    [Fact]
    public void An_unplayable_map_comes_back_with_the_validator_problems()
    {
        // Breaks two rules at once, the pace and a bonus block that touches only the crystal. The
        // message quotes the first problem and counts the rest, hence "(and 1 more)", while
        // Problems lists both.
        var opened = ShareCode.Open(ShareCode.Encode("name: Blur\npace: 9\nS#C\n..B\n"));
        Assert.Equal(ShareCodeStatus.NotPlayable, opened.Status);
        Assert.Contains(opened.Problems, p => p.Message.Contains("pace 9", StringComparison.Ordinal));
        Assert.Contains(opened.Problems, p => p.Message.Contains("bonus block out of reach", StringComparison.Ordinal));
        Assert.StartsWith("the map in the code cannot be played: shared map.txt:", opened.Message);
        Assert.EndsWith("(and 1 more)", opened.Message);
    }

    [Fact]
    public void A_decompression_bomb_is_stopped_at_the_text_bound_while_it_inflates()
    {
        // 64 MiB of one letter packs into a code well within the length a code may have.
        var packed = new MemoryStream();
        // The stream must be disposed before ToArray, because the last compressed bytes are
        // written only then.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var chunk = new byte[1 << 20];
            Array.Fill(chunk, (byte)'.');
            for (int i = 0; i < 64; i++) deflate.Write(chunk);
        }
        string bomb = ShareCode.Wrap(packed.ToArray());
        // Without this the code could be refused for its own length, which gives the same TooLarge
        // status, and the unpacking would never be tested.
        Assert.InRange(bomb.Length, 1, ShareCode.MaxCodeLength);

        // A first ordinary call takes the one-time allocations, such as static data, out of the
        // measurement.
        ShareCode.Open(ShareCode.Encode(MapLibrary.GetHandMadeText(1)));
        // Counts this thread alone, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var opened = ShareCode.Open(bomb);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(ShareCodeStatus.TooLarge, opened.Status);
        Assert.Contains("unpacks to more than any map may hold", opened.Message);
        // The text bound with its growth steps, the decoded code and its check spelling: never the 64 MiB.
        output.WriteLine($"opening the bomb allocated {allocated / 1024} KiB");
        // The limit grows with the text bound and the code length, not with the unpacked size, so
        // inflating everything before checking would break it.
        Assert.InRange(allocated, 0, 4L * ShareCode.MaxTextBytes + 4L * bomb.Length);

        // These letters have no prefix either, yet the answer is TooLarge and not NotACode: the
        // length is checked first, before the content is looked at.
        var longer = ShareCode.Open(new string('A', ShareCode.MaxCodeLength + 1));
        Assert.Equal(ShareCodeStatus.TooLarge, longer.Status);
    }

    private static byte[] Deflate(byte[] bytes)
    {
        var packed = new MemoryStream();
        // The using covers this one statement, so the stream is finished before the next line
        // copies the bytes.
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(bytes);
        return packed.ToArray();
    }
}
