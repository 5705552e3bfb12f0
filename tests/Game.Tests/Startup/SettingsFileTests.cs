/*
 * Writes real settings files into a temporary folder and checks what Settings.Load makes of them.
 * Load takes the build's file, the player's file and a callback for warnings, which the tests
 * point at a list. One theory covers good and broken build files; the other test covers the window
 * values, which come from the player's file and are written back by Settings.SaveWindow.
 */
using System.Text;
using RollRecall.App;

namespace RollRecall.Game.Tests.Startup;

/// <summary>The build's settings file and the player's window.json, as a start reads them.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row gets its own folder
    /// and cannot read a file left by another.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("rr-settings-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// True and "3581219" are the defaults. A broken file is dropped whole: in the row where
    /// AdvertisingSupported is "no", the valid id "9" is lost too and the default id comes back.
    /// The bare word null gives the defaults without a warning, while an empty file warns.
    /// </summary>
    public static TheoryData<string, string, bool, string, bool> BuildFiles() => new()
    {
        // what, the file, adverts supported, game id, warned
        { "both values", """{ "AdvertisingSupported": false, "AdvertisingGameId": "42" }""", false, "42", false },
        { "comments, trailing comma, unknown names of any shape", "// build\n{ \"Extra\": { \"a\": [1, {\"b\": null}] }, /* x */ \"AdvertisingGameId\": \"7\", }", true, "7", false },
        { "names are case-sensitive", """{ "advertisingsupported": false }""", true, "3581219", false },
        { "null", "null", true, "3581219", false },
        { "a value of the wrong kind", """{ "AdvertisingSupported": "no", "AdvertisingGameId": "9" }""", true, "3581219", true },
        { "a number that is no whole number", """{ "WindowWidth": 12.5 }""", true, "3581219", true },
        { "not an object", "[1, 2]", true, "3581219", true },
        { "cut short", """{ "AdvertisingGameId": "9" """, true, "3581219", true },
        { "something after the object", """{ "AdvertisingGameId": "9" } x""", true, "3581219", true },
        { "empty", "", true, "3581219", true },
    };

    [Theory]
    [MemberData(nameof(BuildFiles))]
    public void The_build_file_is_read_or_falls_back_to_the_defaults_with_a_warning(string what, string text, bool supported, string gameId, bool warned)
    {
        var warnings = new List<string>();
        var build = Write("appsettings.json", text);
        // none.json is never created, so the rows that expect no warning also show that a missing
        // player file is not worth one.
        var s = Settings.Load(build, Path.Combine(dir.FullName, "none.json"), warnings.Add);
        Assert.True(supported == s.AdvertisingSupported, what);
        Assert.Equal(gameId, s.AdvertisingGameId);
        Assert.True(warned == (warnings.Count == 1), $"{what}: {string.Join(" | ", warnings)}");
        // The warning has to carry the path of the build file, so the reader knows which file to
        // mend.
        if (warned) Assert.Contains(build, warnings[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_window_comes_from_the_players_file_only_whatever_encoding_an_editor_saved_it_in()
    {
        // These values differ from the player's size, so 111 or 222 in the result would show that
        // the build file had leaked in.
        var build = Write("appsettings.json", """{ "WindowWidth": 111, "WindowHeight": 222, "Fullscreen": true }""");
        var player = Path.Combine(dir.FullName, "window.json");
        // Little-endian UTF-16 with a byte order mark, unlike the UTF-8 that Write produces.
        File.WriteAllText(player, """{ "WindowWidth": 900, "WindowHeight": 700, "Fullscreen": true }""", new UnicodeEncoding(false, true));
        var warnings = new List<string>();
        var s = Settings.Load(build, player, warnings.Add);
        Assert.Empty(warnings);
        Assert.Equal((900, 700, true), (s.WindowWidth, s.WindowHeight, s.Fullscreen));

        // What the game keeps is what it reads back.
        Settings.SaveWindow(player, 1280, 720, warnings.Add, fullscreen: false);
        // The build file still says Fullscreen is true, so reading false here proves that the
        // saved player value wins.
        s = Settings.Load(build, player, warnings.Add);
        Assert.Empty(warnings);
        Assert.Equal((1280, 720, false), (s.WindowWidth, s.WindowHeight, s.Fullscreen));
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(dir.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }
}
