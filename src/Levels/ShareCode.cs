using System.Buffers.Text;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace RollRecall.Game.Levels;

/// <summary>Why a share code was refused, or that it was taken.</summary>
public enum ShareCodeStatus
{
    /// <summary>A sound code holding a playable map.</summary>
    Opened,
    /// <summary>Not a map code at all: empty, another word, or characters the codes never hold.</summary>
    NotACode,
    /// <summary>A map code of a later version of the game, which this one cannot read.</summary>
    NewerVersion,
    /// <summary>The code's characters do not add up: mistyped, cut short or changed.</summary>
    Damaged,
    /// <summary>The map inside would be larger than any map may be.</summary>
    TooLarge,
    /// <summary>The code is sound but what it holds is not a map.</summary>
    NotAMap,
    /// <summary>A map, but one the validator refuses (the problems say why).</summary>
    NotPlayable,
}

/// <summary>
/// What opening a share code gave: the map (when <see cref="Status"/> is <see cref="ShareCodeStatus.Opened"/>),
/// or one line saying why not. Nothing is thrown for any input.
/// </summary>
public sealed record ShareCodeResult(ShareCodeStatus Status, string Message, string? Text = null, LevelMap? Map = null)
{
    /// <summary>The validator's problems, when the map inside is not playable.</summary>
    public IReadOnlyList<MapProblem> Problems { get; init; } = [];

    public bool Ok => Status == ShareCodeStatus.Opened;
}

/// <summary>
/// Share codes: a map's text, deflated, with a checksum, in the URL-safe base64 alphabet behind a
/// version word, so a map fits a chat line and survives being pasted into a link. Opening a code never
/// trusts it: its length is bounded before it is read, the checksum before it is inflated, the
/// inflated size while it inflates, and the map is parsed and validated before it is offered.
/// </summary>
public static class ShareCode
{
    /// <summary>The word every code starts with; the version number and a dash follow it.</summary>
    public const string Word = "RR";

    /// <summary>The version this game writes and the newest it reads.</summary>
    public const int Version = 1;

    public const string Prefix = "RR1-";

    /// <summary>Bytes of the checksum after the deflated text.</summary>
    internal const int ChecksumBytes = 4;

    /// <summary>
    /// Most bytes a map text can take as UTF-8: no UTF-16 character needs more than three (a surrogate
    /// pair, two characters, takes four), plus a byte-order mark.
    /// </summary>
    public const int MaxTextBytes = MapParser.MaxTextLength * 3 + 3;

    /// <summary>
    /// Longest code read at all: the largest text deflate could write (stored blocks cost a few bytes per
    /// 64 KiB) and its checksum, in base64. A longer paste is refused before anything is decoded.
    /// </summary>
    public const int MaxCodeLength = 12 + (MaxTextBytes + MaxTextBytes / 1000 + 64 + ChecksumBytes) * 4 / 3;

    /// <summary>The name a code's map goes by in problem lines; a map without a name header is called so too.</summary>
    public const string FileName = "shared map.txt";

    /// <summary>The code of a map text, as it is (comments and all): it opens to the same text.</summary>
    public static string Encode(string mapText)
    {
        ArgumentNullException.ThrowIfNull(mapText);
        var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(Encoding.UTF8.GetBytes(mapText));
        }

        return Wrap(packed.ToArray());
    }

    /// <summary>A code around deflated bytes, checksum added. Tests use it to build hostile codes that pass the checksum.</summary>
    internal static string Wrap(ReadOnlySpan<byte> deflated)
    {
        var payload = new byte[deflated.Length + ChecksumBytes];
        deflated.CopyTo(payload);
        Checksum(deflated).CopyTo(payload.AsSpan(deflated.Length));
        return Prefix + Base64Url.EncodeToString(payload);
    }

    /// <summary>
    /// Opens a code to its map: read, checked, inflated, parsed and validated. The map is checked as a
    /// player's own map (see FORMAT.md); <paramref name="mapNumber"/> also applies a map number's rules.
    /// </summary>
    public static ShareCodeResult Open(string? code, int? mapNumber = null)
    {
        var read = ReadText(code);
        if (!read.Ok) return read;
        LevelMap map;
        try
        {
            map = MapParser.Parse(read.Text, FileName);
        }
        catch (MapFormatException ex)
        {
            return Fail(ShareCodeStatus.NotAMap, $"the code holds no map that can be read: line {ex.Line}: {ex.Reason}");
        }

        var problems = MapValidator.Validate(map, mapNumber);
        if (problems.Count > 0)
        {
            string more = problems.Count > 1 ? string.Create(CultureInfo.InvariantCulture, $" (and {problems.Count - 1} more)") : "";
            return new ShareCodeResult(ShareCodeStatus.NotPlayable,
                $"the map in the code cannot be played: {OneLine(problems[0].ToString())}{more}", read.Text)
            { Problems = problems };
        }

        return read with { Map = map, Message = $"the map \"{map.Name}\" is valid" };
    }

    /// <summary>
    /// The text inside a code, without parsing it: version, checksum and size checked, the text strict
    /// UTF-8. Ok means only that the code is sound.
    /// </summary>
    public static ShareCodeResult ReadText(string? code)
    {
        string s = (code ?? "").Trim();
        if (s.Length == 0) return Fail(ShareCodeStatus.NotACode, "no code: a map code starts with " + Prefix);
        if (s.Length > MaxCodeLength)
        {
            return Fail(ShareCodeStatus.TooLarge, string.Create(CultureInfo.InvariantCulture,
                $"the code is {s.Length} characters long, more than any map needs (at most {MaxCodeLength})"));
        }

        if (ReadVersion(s, out int dash) is not { } version)
        {
            return Fail(ShareCodeStatus.NotACode, "not a map code: a map code starts with " + Prefix);
        }

        if (version > Version)
        {
            string word = s[..dash];
            return Fail(ShareCodeStatus.NewerVersion, $"the code starts with {word}: it is from a newer version of the game (this one reads {Word}{Version} codes)");
        }

        if (version < 1) return Fail(ShareCodeStatus.NotACode, "not a map code: a map code starts with " + Prefix);

        ReadOnlySpan<char> body = s.AsSpan(dash + 1);
        byte[] payload;
        try
        {
            payload = Base64Url.DecodeFromChars(body);
        }
        catch (FormatException)
        {
            return Fail(ShareCodeStatus.Damaged, "the code is damaged: it holds characters a map code never has, or it was cut short");
        }

        // Base64 leaves spare bits in the last character, which decoding ignores: a code is only the one
        // spelling of its bytes, so a changed last character is caught like any other.
        if (payload.Length <= ChecksumBytes || !body.SequenceEqual(Base64Url.EncodeToString(payload)))
        {
            return Fail(ShareCodeStatus.Damaged, "the code is damaged: it was cut short or changed");
        }

        var deflated = payload.AsSpan(0, payload.Length - ChecksumBytes);
        if (!Checksum(deflated).SequenceEqual(payload.AsSpan(payload.Length - ChecksumBytes)))
        {
            return Fail(ShareCodeStatus.Damaged, "the code is damaged: its checksum does not match (a character was mistyped, changed or left out)");
        }

        byte[]? bytes;
        try
        {
            bytes = Inflate(payload, deflated.Length);
        }
        catch (InvalidDataException)
        {
            return Fail(ShareCodeStatus.NotAMap, "the code holds no map: what it packs cannot be unpacked");
        }

        if (bytes is null)
        {
            return Fail(ShareCodeStatus.TooLarge, string.Create(CultureInfo.InvariantCulture,
                $"the code unpacks to more than any map may hold (at most {MaxTextBytes / 1024} KiB of text)"));
        }

        if (bytes.Length == 0) return Fail(ShareCodeStatus.NotAMap, "the code holds no map: it unpacks to nothing");
        try
        {
            string text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
            return new ShareCodeResult(ShareCodeStatus.Opened, "the code is sound", text);
        }
        catch (ArgumentException)
        {
            return Fail(ShareCodeStatus.NotAMap, "the code holds no map: it unpacks to something that is not text");
        }
    }

    /// <summary>"RR" + decimal digits + "-": the version, with the dash's index; null for anything else.</summary>
    private static int? ReadVersion(string s, out int dash)
    {
        dash = s.IndexOf('-', StringComparison.Ordinal);
        if (dash <= Word.Length || dash > Word.Length + 9 || !s.StartsWith(Word, StringComparison.Ordinal)) return null;
        ReadOnlySpan<char> digits = s.AsSpan(Word.Length, dash - Word.Length);
        if (digits.IndexOfAnyExceptInRange('0', '9') >= 0) return null;
        return int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Inflates at most <see cref="MaxTextBytes"/>: reading stops as soon as one byte more arrives, so a
    /// small code that would unpack to gigabytes costs this bound and no more. Null when it would pass it;
    /// bytes that are no deflate stream at all (a code made by hand) throw <see cref="InvalidDataException"/>.
    /// </summary>
    private static byte[]? Inflate(byte[] payload, int length)
    {
        using var inflate = new DeflateStream(new MemoryStream(payload, 0, length, writable: false), CompressionMode.Decompress);
        var buffer = new byte[Math.Min(MaxTextBytes + 1, Math.Max(4096, length * 8))];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > MaxTextBytes) return null;
                Array.Resize(ref buffer, (int)Math.Min(MaxTextBytes + 1L, buffer.Length * 2L));
            }

            int n = inflate.Read(buffer, total, buffer.Length - total);
            if (n == 0) return buffer[..total];
            total += n;
        }
    }

    private static byte[] Checksum(ReadOnlySpan<byte> deflated)
    {
        // The version word is part of what is summed, so a body moved under another prefix does not pass.
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.ASCII.GetBytes(Prefix));
        sha.AppendData(deflated);
        sha.GetHashAndReset(hash);
        return hash[..ChecksumBytes].ToArray();
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");

    private static ShareCodeResult Fail(ShareCodeStatus status, string message) => new(status, message);
}
