/*
 * Starts the built executable as a child process with chosen arguments, environment and working
 * folder, and judges it by its exit code and by what it wrote to each stream. The tests reach the
 * process through Run, or through RunIn when the working folder matters, and get their results
 * only once the process has ended. Expected values are taken from the build properties, the
 * registered scenes and the map library, so they follow those sources when they change. The
 * helpers keep no state between calls.
 */
using System.Diagnostics;
using RollRecall.Game.Scenes;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>The executable's command line, run as a newcomer would run it.</summary>
public class CommandLineTests
{
    internal static (int code, string output, string error) Run(IDictionary<string, string?>? env, params string[] args) => RunIn(null, env, args);

    /// <summary>
    /// A null folder or env means the child inherits the test run's own. An env entry whose value
    /// is null takes that variable away from the child, which is how the tests below remove the
    /// display. Entries are applied last, so they win over the settings made here.
    /// </summary>
    private static (int code, string output, string error) RunIn(string? folder, IDictionary<string, string?>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DOTNET_EnableDiagnostics"] = "0"; // a killed game would leave its diagnostic pipes in the temporary folder
        if (folder != null) psi.WorkingDirectory = folder;
        psi.ArgumentList.Add(AppDriver.AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody reads would block on
        // its write and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // A game that opens and keeps running would otherwise hold the test forever; after 60 s
        // its whole process tree is killed and the test fails.
        if (!p.WaitForExit(60000)) { p.Kill(true); throw new TimeoutException(); }
        return (p.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void HelpPrintsTheVersionAndUsageAndUnknownOptionsAreRefused()
    {
        Assert.True(File.Exists(AppDriver.AppDll), "the app is built with the tests");
        var help = Run(null, "--help");
        Assert.Equal(0, help.code);
        var helpLines = help.output.Split('\n');
        Assert.Equal($"RollRecall {BuildPropsVersion()}", helpLines[0].TrimEnd());
        Assert.StartsWith("usage: RollRecall", helpLines[1]);
        // Every option of the usage line is explained on a line of its own.
        foreach (var option in System.Text.RegularExpressions.Regex.Matches(helpLines[1], "--[a-z-]+").Select(m => m.Value))
            Assert.Matches($"(?m)^  {option}\\b.*\\s{{2,}}\\w+", help.output);
        // It names every scene --scene can start, and only those.
        var scenes = help.output.Split("Scenes for --scene:")[1].Split("\n\n")[0]
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(l => l.Split(' ')[0]).ToList();
        // The host is only filled, not run, so its scene names can be checked without a window.
        var host = new Engine.Host();
        GameScenes.RegisterAll(host);
        Assert.All(scenes, s => Assert.True(host.HasScene(s), $"--help names '{s}', which is no scene"));
        // Sorting both sides ignores the order of the help text, but a missing, extra or doubled
        // name still fails. A scene added to the help must be added here too.
        Assert.Equal(new[] { SplashScene.Name, GameScene.Name, DemoScene.Name, ExtraScene.Name,
            ClassicScene.Name, SkinRoomScene.Name, SkinGeneratorScene.Name, EditorScene.Name }.Order(), scenes.Order());

        var bad = Run(null, "--frobnicate");
        Assert.Equal(2, bad.code);
        Assert.Contains("unknown option '--frobnicate'", bad.error);
        Assert.Contains("usage: RollRecall", bad.error);

        // The option is known but its value is not a size such as 600x800; it gets the same exit
        // code 2 as an unknown option.
        var size = Run(null, "--windowed", "huge");
        Assert.Equal(2, size.code);
    }

    /// <summary>The version set in the build properties, where it is set once for every project.</summary>
    internal static string BuildPropsVersion()
    {
        // Five levels up from the output folder: two below bin, then bin, the project folder and
        // tests, which ends at the repository root. Single throws unless exactly one Version
        // element exists.
        var props = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../Directory.Build.props"));
        return System.Xml.Linq.XDocument.Load(props).Descendants("Version").Single().Value;
    }

    [Fact]
    public void VersionPrintsTheNameAndTheVersionOfTheBuildOnOneLine()
    {
        var r = Run(null, "--version");
        Assert.Equal(0, r.code);
        // The whole output is compared, line end included, so any further line fails.
        Assert.Equal($"RollRecall {BuildPropsVersion()}{Environment.NewLine}", r.output);
        Assert.Equal("", r.error);
    }

    [Fact]
    public void WithoutADisplayItSaysWhatIsMissingAndExits()
    {
        Assert.True(File.Exists(AppDriver.AppDll), "the app is built with the tests");
        using var dir = new TestFolder("rr-nodisplay");
        var r = Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--data-dir", dir.Path);
        Assert.NotEqual(0, r.code);
        // 139 is 128 + 11, the code of a process ended by a segmentation fault: a crash is also
        // non-zero but must not pass as a refusal.
        Assert.NotEqual(139, r.code);
        var lines = r.error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0], StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("relative")]
    [InlineData("missing")]
    public void WithoutAUsableHomeItAsksForADataFolderAndLeavesTheCurrentFolderAlone(string home)
    {
        using var folder = new TestFolder("rr-nohome");
        var here = folder.Path;
        // HOME is either a relative path or an absolute one to a folder that does not exist. With
        // XDG_DATA_HOME removed and no --data-dir given, nothing else names a data folder.
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = home == "relative" ? "somewhere" : Path.Combine(here, "gone"),
            ["XDG_DATA_HOME"] = null,
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
        };
        var r = RunIn(here, env);
        Assert.True(r.code == 2, $"exit {r.code}: {r.error}");
        var line = Assert.Single(r.error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("HOME", line);
        Assert.Contains("--data-dir", line);
        // The child ran in this folder, so a relative HOME resolved against it, or a "gone"
        // created on demand, would show up here.
        Assert.Empty(Directory.EnumerateFileSystemEntries(here));
    }

    [Fact]
    public void TheShippedMapsValidate()
    {
        Assert.True(File.Exists(AppDriver.AppDll), "the app is built with the tests");
        var maps = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Levels/Maps"));
        var r = Run(null, "--validate-maps", maps);
        Assert.True(r.code == 0, r.output + r.error);
        Assert.Contains($"{RollRecall.Game.Levels.MapLibrary.HandMadeCount} maps, all valid", r.output);
    }
}
