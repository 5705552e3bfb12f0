/*
 * Turns the command-line arguments into one immutable record, which the start then reads. Parse
 * goes through them from left to right, replacing the record with a changed copy for each accepted
 * option, and stops at the first one it refuses. It checks only the form: that a value is there
 * and that a window size is in range. Whether a folder, scene, replay or share code can be used is
 * found out later, by GameApp.Open for those the game starts with.
 */
using System.Globalization;

namespace RollRecall.App;

/// <summary>The command line: a handful of options, anything else refused with the usage line.</summary>
public sealed record Options
{
    /// <summary>
    /// Written by hand, and printed by HelpText too: a new option needs its place here, a case in
    /// Parse and a row in HelpText.Options.
    /// </summary>
    public const string Usage =
        "usage: RollRecall [--help] [--version] [--data-dir DIR] [--windowed WxH] [--fullscreen] [--scene NAME] [--shot-dir DIR] [--debug-log] [--validate-maps DIR] [--share-code MAPFILE] [--validate-code CODE] [--play-code CODE] [--daily-map YYYY-MM-DD] [--replay FILE] [--verify-replay FILE]";

    /// <summary>
    /// Null picks the machine's default folder, which GameApp.Open puts through an extra check that
    /// a folder given here skips.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// The defaults look just like a typed 720x1000; SizeGiven tells the two apart.
    /// </summary>
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1000;
    public bool Fullscreen { get; init; }
    /// <summary>The size came from the command line, so it wins over the size kept from last time.</summary>
    public bool SizeGiven { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>
    /// Null means the game's first scene. A name given here wins over the map of --play-code, but a
    /// replay wins over both.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>
    /// Null leaves F12 without the game's own screenshot. GameApp.Open makes the path absolute
    /// before the working folder is changed, or a relative one would end up under the data folder.
    /// </summary>
    public string? ShotDir { get; init; }
    public string? ValidateMaps { get; init; }
    public string? ShareCodeFile { get; init; }
    public string? ValidateCode { get; init; }
    public string? DailyMap { get; init; }
    /// <summary>A replay to play in the window instead of the first scene.</summary>
    public string? Replay { get; init; }
    /// <summary>A replay to play headlessly, saying whether it ends as recorded.</summary>
    public string? VerifyReplay { get; init; }
    /// <summary>A share code whose map the game opens straight into.</summary>
    public string? PlayCode { get; init; }
    /// <summary>Debug lines (every turn of a sword) go to the log file too.</summary>
    public bool DebugLog { get; init; }

    /// <summary>Parses the arguments, or gives the reason they are refused.</summary>
    public static (Options? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and moves i past it, so the loop does not read it again as
            // an option. With "--scene --debug-log" it gives null and leaves i alone, and the
            // caller refuses the missing name. Only a double dash counts: "--data-dir -h" takes
            // "-h" as the folder.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--data-dir":
                    var dir = Value();
                    // Covers a missing value as well as an empty or blank one, such as a quoted
                    // empty argument.
                    if (string.IsNullOrWhiteSpace(dir)) return (null, "--data-dir needs a folder");
                    o = o with { DataDir = dir };
                    break;
                case "--windowed":
                    var size = Value();
                    if (size == null || !TryParseSize(size, out int w, out int h)) return (null, "--windowed needs a size like 1280x720");
                    // The later of --windowed and --fullscreen decides the mode, but --fullscreen
                    // after --windowed keeps the size and SizeGiven.
                    o = o with { Width = w, Height = h, Fullscreen = false, SizeGiven = true };
                    break;
                case "--fullscreen":
                    o = o with { Fullscreen = true };
                    break;
                case "--debug-log":
                    o = o with { DebugLog = true };
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) return (null, "--scene needs a scene name");
                    o = o with { Scene = scene };
                    break;
                case "--shot-dir":
                    var shots = Value();
                    if (string.IsNullOrWhiteSpace(shots)) return (null, "--shot-dir needs a folder");
                    o = o with { ShotDir = shots };
                    break;
                case "--validate-maps":
                    var maps = Value();
                    if (string.IsNullOrWhiteSpace(maps)) return (null, "--validate-maps needs a folder");
                    o = o with { ValidateMaps = maps };
                    break;
                case "--share-code":
                    var mapFile = Value();
                    if (string.IsNullOrWhiteSpace(mapFile)) return (null, "--share-code needs a map file");
                    o = o with { ShareCodeFile = mapFile };
                    break;
                case "--validate-code":
                    var code = Value();
                    if (string.IsNullOrWhiteSpace(code)) return (null, "--validate-code needs a map code");
                    o = o with { ValidateCode = code };
                    break;
                case "--play-code":
                    var play = Value();
                    if (string.IsNullOrWhiteSpace(play)) return (null, "--play-code needs a map code");
                    o = o with { PlayCode = play };
                    break;
                case "--daily-map":
                    var day = Value();
                    if (string.IsNullOrWhiteSpace(day)) return (null, "--daily-map needs a date like 2027-01-03");
                    // Kept as typed: any text that is not blank passes here, whether or not it is
                    // a date.
                    o = o with { DailyMap = day };
                    break;
                case "--replay":
                    var replay = Value();
                    if (string.IsNullOrWhiteSpace(replay)) return (null, "--replay needs a replay file");
                    o = o with { Replay = replay };
                    break;
                case "--verify-replay":
                    var verify = Value();
                    if (string.IsNullOrWhiteSpace(verify)) return (null, "--verify-replay needs a replay file");
                    o = o with { VerifyReplay = verify };
                    break;
                default:
                    // Also catches stray values and the joined form: "--scene=NAME" is refused,
                    // since a value must be an argument of its own. Matching is case-sensitive.
                    return (null, $"unknown option '{a}'");
            }
        }
        return (o, null);
    }

    /// <summary>
    /// Accepts two plain whole numbers from 200 to 16384, both ends included, around one x or X.
    /// "1280x720" gives 1280 and 720; "1280x720x2" splits into three parts and fails, and "199x500"
    /// fails on the range with w already set, so the sizes count only when the result is true.
    /// </summary>
    private static bool TryParseSize(string s, out int w, out int h)
    {
        // Set first because the && chain can stop before either TryParse has filled its out value.
        w = h = 0;
        var parts = s.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 200 && h >= 200 && w <= 16384 && h <= 16384;
    }
}
