/*
 * Feeds argument arrays to Options.Parse and checks the pair it returns: an options record with a
 * null error, or a null record with the exact refusal text. Two tables drive this, Accepted for
 * lines that parse and Refused for lines that do not, and a theory reads each. A last test ties
 * the parser to the usage text, so an option cannot be listed in one and unknown to the other. The
 * tests share just one fixed value, the default record that the expected results are built from,
 * and can run in any order.
 */
using RollRecall.App;

namespace RollRecall.Game.Tests.Startup;

/// <summary>The command line as the parser reads it: what each option sets, and every way it is refused.</summary>
public class OptionsTests
{
    /// <summary>
    /// The baseline for the expected records. Each row changes only the members its option should
    /// set, and records compare by value, so a parser that also touched another member would fail
    /// the row.
    /// </summary>
    private static readonly Options Defaults = new();

    /// <summary>
    /// Pairs a command line with the full record it must give. SizeGiven goes with each accepted
    /// size, so a size that was asked for can be told from the default one. 200 and 16384 are both
    /// inside the range, and the x between the numbers may be in either case. Order matters for the
    /// mode: --windowed 800x600 then --fullscreen keeps the size and turns Fullscreen on, while the
    /// reverse order leaves Fullscreen false, because --windowed clears it.
    /// </summary>
    public static TheoryData<string[], Options> Accepted() => new()
    {
        { [], Defaults },
        { ["--help"], Defaults with { Help = true } },
        { ["-h"], Defaults with { Help = true } },
        { ["--version"], Defaults with { Version = true } },
        { ["--data-dir", "/tmp/rr data"], Defaults with { DataDir = "/tmp/rr data" } },
        { ["--data-dir", "relative/dir"], Defaults with { DataDir = "relative/dir" } },
        { ["--windowed", "1280x720"], Defaults with { Width = 1280, Height = 720, SizeGiven = true } },
        { ["--windowed", "1280X720"], Defaults with { Width = 1280, Height = 720, SizeGiven = true } },
        { ["--windowed", "200x200"], Defaults with { Width = 200, Height = 200, SizeGiven = true } },
        { ["--windowed", "16384x16384"], Defaults with { Width = 16384, Height = 16384, SizeGiven = true } },
        { ["--fullscreen"], Defaults with { Fullscreen = true } },
        { ["--debug-log"], Defaults with { DebugLog = true } },
        { ["--scene", "Game"], Defaults with { Scene = "Game" } },
        { ["--shot-dir", "shots"], Defaults with { ShotDir = "shots" } },
        { ["--validate-maps", "maps"], Defaults with { ValidateMaps = "maps" } },
        { ["--share-code", "a.json"], Defaults with { ShareCodeFile = "a.json" } },
        { ["--validate-code", "ABC-123"], Defaults with { ValidateCode = "ABC-123" } },
        { ["--play-code", "RR1-abc"], Defaults with { PlayCode = "RR1-abc" } },
        // The date is checked by the command itself, which says what is wrong with it.
        { ["--daily-map", "2027-01-03"], Defaults with { DailyMap = "2027-01-03" } },
        { ["--daily-map", "yesterday"], Defaults with { DailyMap = "yesterday" } },
        // Options that pull against each other: the later one wins, as in most command lines.
        { ["--windowed", "800x600", "--fullscreen"], Defaults with { Width = 800, Height = 600, SizeGiven = true, Fullscreen = true } },
        { ["--fullscreen", "--windowed", "800x600"], Defaults with { Width = 800, Height = 600, SizeGiven = true } },
        { ["--data-dir", "a", "--data-dir", "b"], Defaults with { DataDir = "b" } },
        { ["--windowed", "800x600", "--windowed", "900x700"], Defaults with { Width = 900, Height = 700, SizeGiven = true } },
        {
            ["--data-dir", "d", "--windowed", "640x480", "--scene", "Demo", "--shot-dir", "s", "--debug-log"],
            Defaults with { DataDir = "d", Width = 640, Height = 480, SizeGiven = true, Scene = "Demo", ShotDir = "s", DebugLog = true }
        },
    };

    /// <summary>
    /// Runs once per row of Accepted. The null check on the error comes first, so a refused line
    /// fails with the parser's own reason instead of a record mismatch.
    /// </summary>
    [Theory]
    [MemberData(nameof(Accepted))]
    public void Each_option_sets_what_it_names_and_nothing_else(string[] args, Options expected)
    {
        var (options, error) = Options.Parse(args);
        Assert.Null(error);
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// Pairs a command line with the whole error text, so rewording a message in the parser means
    /// changing its rows here. A value counts as missing when the line ends, when it is blank, or
    /// when the next argument is itself an option: --data-dir followed by --fullscreen is refused,
    /// not read as a folder of that name. 199 and 16385 sit one step outside the size range.
    /// 99999999999 does not fit an int and must still give the ordinary refusal, not an exception.
    /// Signs, spaces, fractions and full-width digits are refused too.
    /// </summary>
    public static TheoryData<string[], string> Refused() => new()
    {
        { ["--frobnicate"], "unknown option '--frobnicate'" },
        { ["-x"], "unknown option '-x'" },
        { ["--Help"], "unknown option '--Help'" },
        { ["--windowed=800x600"], "unknown option '--windowed=800x600'" },
        { ["somewhere"], "unknown option 'somewhere'" },
        // A refusal stops the reading: the good options before it do not make it a start.
        { ["--fullscreen", "--frobnicate", "--help"], "unknown option '--frobnicate'" },
        // A value missing at the end, or an option where the value should be.
        { ["--data-dir"], "--data-dir needs a folder" },
        { ["--data-dir", "--fullscreen"], "--data-dir needs a folder" },
        { ["--data-dir", "  "], "--data-dir needs a folder" },
        { ["--scene"], "--scene needs a scene name" },
        { ["--scene", ""], "--scene needs a scene name" },
        { ["--shot-dir", "--debug-log"], "--shot-dir needs a folder" },
        { ["--validate-maps"], "--validate-maps needs a folder" },
        { ["--share-code"], "--share-code needs a map file" },
        { ["--validate-code", " "], "--validate-code needs a map code" },
        { ["--play-code"], "--play-code needs a map code" },
        { ["--daily-map"], "--daily-map needs a date like 2027-01-03" },
        { ["--windowed"], "--windowed needs a size like 1280x720" },
        { ["--windowed", "--fullscreen"], "--windowed needs a size like 1280x720" },
        // Sizes: two plain numbers within 200 to 16384 pixels, nothing more.
        { ["--windowed", "huge"], "--windowed needs a size like 1280x720" },
        { ["--windowed", "1280"], "--windowed needs a size like 1280x720" },
        { ["--windowed", "1280x"], "--windowed needs a size like 1280x720" },
        { ["--windowed", "x720"], "--windowed needs a size like 1280x720" },
        { ["--windowed", "1280x720x3"], "--windowed needs a size like 1280x720" },
        { ["--windowed", "199x720"], "--windowed needs a size like 1280x720" },
        { ["--windowed", "1280x16385"], "--windowed needs a size like 1280x720" },
        { ["--windowed", "-800x600"], "--windowed needs a size like 1280x720" },
        { ["--windowed", "+800x600"], "--windowed needs a size like 1280x720" },
        { ["--windowed", " 800x600"], "--windowed needs a size like 1280x720" },
        { ["--windowed", "800.5x600"], "--windowed needs a size like 1280x720" },
        { ["--windowed", "99999999999x600"], "--windowed needs a size like 1280x720" },
        { ["--windowed", "８００x600"], "--windowed needs a size like 1280x720" },
    };

    /// <summary>
    /// The record must be null on a refusal, even when good options came first, so a caller cannot
    /// start with a half-read command line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_command_line_is_refused_with_the_reason(string[] args, string reason)
    {
        var (options, error) = Options.Parse(args);
        Assert.Null(options);
        Assert.Equal(reason, error);
    }

    /// <summary>
    /// Keeps the help text and the parser in step through a list written by hand: a new option has
    /// to be added here before this test covers it. The short form -h is left to the Accepted
    /// table.
    /// </summary>
    [Fact]
    public void The_usage_line_names_every_option_the_parser_takes()
    {
        foreach (var option in new[] { "--help", "--version", "--data-dir", "--windowed", "--fullscreen", "--scene", "--shot-dir",
            "--debug-log", "--validate-maps", "--share-code", "--validate-code", "--play-code", "--daily-map" })
        {
            // The bracket is left open on purpose, so the match holds whether the usage line
            // closes it right after the name or puts a value first.
            Assert.Contains($"[{option}", Options.Usage);
            // Each is known to the parser: a missing value is its own refusal, never "unknown option".
            var (_, error) = Options.Parse([option]);
            // Options that take no value, such as --help, parse cleanly alone and give a null
            // error, hence the empty text in its place. The others give a refusal like "--scene
            // needs a scene name", which passes as well.
            Assert.DoesNotContain("unknown option", error ?? "", StringComparison.Ordinal);
        }
    }
}
