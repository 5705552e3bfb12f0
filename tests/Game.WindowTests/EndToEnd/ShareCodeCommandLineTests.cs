/*
 * Runs the executable with the share-code, validate-code and daily-map switches and compares what
 * it prints with what ShareCode, MapLibrary and DailyMap give inside the test process. Exit code 0
 * goes with success, 1 with a map that was read but breaks a rule, and 2 with input that could not
 * be read at all. Messages for 1 are looked for on standard output and those for 2 on standard
 * error. Map files live in a temporary folder that the constructor creates and Dispose deletes.
 */
using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>Share codes and the daily map from the command line, through the real executable (no window).</summary>
public sealed class ShareCodeCommandLineTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-share-" + Guid.NewGuid().ToString("N")[..8]);

    public ShareCodeCommandLineTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (int code, string output, string error) Run(params string[] args) => CommandLineTests.Run(null, args);

    /// <summary>
    /// Trimming also takes off a carriage return, so the lines compare equal whichever line ending
    /// the executable writes.
    /// </summary>
    private static string[] Lines(string s) => s.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void A_map_file_gives_a_code_that_validates_and_a_broken_or_unreadable_file_gives_none()
    {
        var file = Path.Combine(folder, "map33.txt");
        File.WriteAllText(file, MapLibrary.GetHandMadeText(33));
        var shared = Run("--share-code", file);
        Assert.True(shared.code == 0, shared.output + shared.error);
        string code = Assert.Single(Lines(shared.output));
        // Opening the printed code must give back the file's text exactly, which shows that
        // nothing is lost on the way through.
        Assert.Equal(MapLibrary.GetHandMadeText(33), ShareCode.Open(code).Text);

        var valid = Run("--validate-code", code);
        Assert.Equal((0, $"the map \"{MapLibrary.Get(33).Name}\" is valid"), (valid.code, valid.output.Trim()));

        // A map named for its number is held to that number's rules, as --validate-maps holds it.
        var early = Path.Combine(folder, "map05.txt");
        // Map 26's text under map 5's name: the refusal speaks of map 5, so the number comes from
        // the file name and not from the text.
        File.WriteAllText(early, MapLibrary.GetHandMadeText(26));
        var tier = Run("--share-code", early);
        Assert.Equal(1, tier.code);
        Assert.Contains("too large for map 5", tier.output);

        var broken = Path.Combine(folder, "broken.txt");
        // The pace stands on the second line, hence "broken.txt:2", and 9 lies above the upper
        // limit of 6.
        File.WriteAllText(broken, "name: Blur\npace: 9\nS#C\n");
        var refused = Run("--share-code", broken);
        Assert.Equal(1, refused.code);
        Assert.Equal(new[] { "broken.txt:2: pace 9 blocks per second cannot be followed (keep it from 2 to 6)", "not a valid map (1 problem): no code is made for it" }, Lines(refused.output));

        // A path with nothing at it and a path that is a folder fail alike: one error line and
        // nothing on standard output that could pass for a code.
        foreach (var unreadable in new[] { Path.Combine(folder, "missing.txt"), folder })
        {
            var r = Run("--share-code", unreadable);
            Assert.Equal(2, r.code);
            Assert.StartsWith($"RollRecall: cannot read {unreadable}: ", Assert.Single(Lines(r.error)));
            Assert.Equal("", r.output);
        }
    }

    public static TheoryData<string, int, string> Codes()
    {
        // The first row swaps the last character for 'A', or for 'B' if it was 'A' already, so the
        // code surely differs from the good one. The second replaces the first four characters and
        // keeps the rest. The rows with exit code 1 are well-formed codes around bad maps: they
        // open, and the map inside is what gets refused.
        string good = ShareCode.Encode(MapLibrary.GetHandMadeText(20));
        return new()
        {
            { good[..^1] + (good[^1] == 'A' ? 'B' : 'A'), 2, "damaged" },
            { "RR7-" + good[4..], 2, "RR7" },
            { "hello", 2, "not a map code" },
            { ShareCode.Encode("name: Blur\npace: 9\nS#C\n"), 1, "shared map.txt:2: pace 9 blocks per second" },
            { ShareCode.Encode("name: Bell\u0007\nS#C\n"), 1, "name holds the character" },
        };
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void A_code_that_holds_no_valid_map_says_why_with_its_exit_code(string code, int exit, string words)
    {
        var r = Run("--validate-code", code);
        Assert.True(exit == r.code, r.output + r.error);
        // The exit code picks the stream: 2 must leave a single line on standard error, 1 puts the
        // map's problems on standard output.
        Assert.Contains(words, exit == 2 ? Assert.Single(Lines(r.error)) : r.output);
    }

    [Fact]
    public void The_daily_map_is_the_same_on_every_run_and_shares_like_any_map()
    {
        var first = Run("--daily-map", "2027-03-14");
        var second = Run("--daily-map", "2027-03-14");
        Assert.Equal(0, first.code);
        // The two outputs come from separate processes, so nothing held in memory can make them
        // agree.
        Assert.Equal(first.output, second.output);
        Assert.Equal(DailyMap.TextFor(new DateOnly(2027, 3, 14)), first.output);

        var file = Path.Combine(folder, "daily.txt");
        // The output is saved as printed, without trimming: it equals DailyMap's text exactly, so
        // it can serve as a map file.
        File.WriteAllText(file, first.output);
        var shared = Run("--share-code", file);
        Assert.True(shared.code == 0, shared.output + shared.error);

        var bad = Run("--daily-map", "14/03/2027");
        Assert.Equal(2, bad.code);
        Assert.Contains("--daily-map needs a date like", bad.error);
    }
}
