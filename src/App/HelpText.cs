/*
 * Builds the text that --help prints from two tables of name and meaning pairs, with fixed lines
 * about the keys after them. The tables only describe: Options.Parse decides which options are
 * accepted, and the host's registered scenes decide which names --scene can start, so a row added
 * here makes nothing work by itself. Full puts it all together at each read, in table order, and
 * needs no window, store or settings file.
 */
using RollRecall.Game.Scenes;

namespace RollRecall.App;

/// <summary>What --help prints: the name and version, the usage line, then what each option does and the keys.</summary>
public static class HelpText
{
    /// <summary>
    /// Rows print in this order, and the longest first item sets the column for both tables. The
    /// parser also takes -h for --help, which has no row here.
    /// </summary>
    public static readonly (string option, string meaning)[] Options =
    {
        ("--help", "show this help and exit"),
        ("--version", "print the name and version and exit"),
        ("--data-dir DIR", "keep the saved progress, the window size and the logs in DIR (default: $XDG_DATA_HOME/RollRecall or ~/.local/share/RollRecall)"),
        ("--windowed WxH", "open a window of W x H pixels (it can be resized; fitted to the screen) instead of the size or fullscreen kept from last time"),
        ("--fullscreen", "cover the whole screen; F11 or Alt+Enter switches back and forth, and the choice is kept"),
        ("--scene NAME", "start in another scene than the splash (the scenes are listed below)"),
        ("--shot-dir DIR", "F12 saves a screenshot into DIR"),
        ("--debug-log", "also write debug lines (each turn of a sword) to the log; each log is kept under 1 MiB, with one older file (.1)"),
        ("--validate-maps DIR", "check every map file in DIR, print each problem and exit (non-zero when a map is broken)"),
        ("--share-code MAPFILE", "print the share code of a map file and exit (1 with the problems when the map is not valid, 2 when the file cannot be read)"),
        ("--validate-code CODE", "say whether a share code holds a valid map and exit (1 with the problems when not, 2 when the code cannot be read)"),
        ("--play-code CODE", "start the game straight in the map of a share code (a win or BACK leads to the menu); a code that holds no valid map is refused with one line and exit 2, and nothing is changed"),
        ("--daily-map YYYY-MM-DD", "print the map of that day (UTC) in the map format and exit"),
        ("--replay FILE", "play a replay (the data folder's replays/ keeps every run's) in the window: keys 1, 2 and 4 set the speed, Esc goes back"),
        ("--verify-replay FILE", "play a replay headlessly and say whether it ends as recorded (0), not (1) or cannot be read or played by this version (2)"),
    };

    /// <summary>Every scene --scene can start, by the name it takes.</summary>
    public static readonly (string scene, string meaning)[] Scenes =
    {
        (SplashScene.Name, "the short splash the game opens on, then the main menu"),
        (GameScene.Name, "the main menu and the level of the saved map number"),
        (DemoScene.Name, "a plain board for trying the roll"),
        (ExtraScene.Name, "the bonus round: a coin trail, then the prize"),
        (ClassicScene.Name, "the saved map on the classic, square blocks"),
        (SkinRoomScene.Name, "the skin room"),
        (SkinGeneratorScene.Name, "the free-crystal generator"),
        (EditorScene.Name, "the map editor"),
    };

    /// <summary>
    /// Joins the lines with the platform's line break and adds none after the last, so the caller
    /// ends the text.
    /// </summary>
    public static string Full
    {
        get
        {
            // The type's full name is needed here: inside this class plain Options means the table
            // above, which has no Usage.
            var lines = new List<string> { Program.VersionLine, RollRecall.App.Options.Usage, "", "Options:" };
            // The longest row is "--daily-map YYYY-MM-DD" with 22 characters, so width is 24 and,
            // after the indent of two, meanings start 26 characters in. PadRight never cuts, so a
            // scene name of 24 characters or more would run into its meaning.
            int width = Options.Max(o => o.option.Length) + 2;
            foreach (var (option, meaning) in Options) lines.Add("  " + option.PadRight(width) + meaning);
            lines.Add("");
            lines.Add("Scenes for --scene:");
            foreach (var (scene, meaning) in Scenes) lines.Add("  " + scene.PadRight(width) + meaning);
            lines.Add("");
            // These lines are fixed text: controls.json is not read, so a player who changed the
            // keys still sees the defaults.
            lines.Add("Keys (the defaults; Settings > CONTROLS changes them, kept in controls.json):");
            lines.Add("roll with Q E Z C or the arrows (or drag diagonally); P or Esc pauses a run;");
            lines.Add("Esc closes a panel and on the menu asks whether to quit (Esc is fixed);");
            lines.Add("Tab and arrows move the selection in menus, Enter or Space presses it;");
            lines.Add("F11 or Alt+Enter toggles fullscreen; F12 takes a screenshot.");
            return string.Join(Environment.NewLine, lines);
        }
    }
}
