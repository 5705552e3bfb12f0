using System.Diagnostics;
using RollRecall.Engine.Store;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>A window test that needs a window manager as well; skipped, with the reason, where one is missing.</summary>
public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public DesktopTheoryAttribute()
    {
        Skip = AppDriver.WhyUnavailable() ?? DesktopWindowTests.WhyNoWindowManager();
    }
}

/// <summary>As <see cref="DesktopTheoryAttribute"/>, for a single case.</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        Skip = AppDriver.WhyUnavailable() ?? DesktopWindowTests.WhyNoWindowManager();
    }
}

/// <summary>
/// The game's window under a window manager, handled as a desktop handles it.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class DesktopWindowTests(ITestOutputHelper output)
{
    public static string? WhyNoWindowManager()
    {
        foreach (var tool in new[] { "openbox", "wmctrl" })
            if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool))))
                return $"{tool} is not installed (scripts/test.sh installs it)";
        return null;
    }

    private static string Folder(string what, int mapNumber)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"rr-e2e-{what}-" + Guid.NewGuid().ToString("N")[..8]);
        if (mapNumber > 0)
        {
            // Past the tutorial, so the menu shows its PLAY button at once.
            using var store = new FileProgressStore(dir);
            store.SetInt(Keys.MapNumber, mapNumber);
            store.Save();
        }
        return dir;
    }

    /// <summary>From the menu into a run: PLAY clicked until the menu has gone.</summary>
    private static void Play(AppDriver app, GameScreen screen)
    {
        Assert.True(app.ShotUntil("menu", screen.ShowsMenu, TimeSpan.FromSeconds(20)).found, "the main menu shows");
        Assert.True(app.ClickUntil("play", screen.Ui.PlayButton.Centre, p => !screen.ShowsMenu(p), screen.ShowsMenu).found, "PLAY starts the run");
    }

    // A lost close never comes back: the game runs on until something else ends it. The bound only
    // leaves room for a loaded machine; on an idle one a close takes well under a second.
    private static readonly TimeSpan CloseBound = TimeSpan.FromSeconds(6);

    [DesktopTheory]
    [InlineData("menu")]
    [InlineData("play")]
    public void Every_close_from_the_window_frame_ends_the_game_and_keeps_what_it_should(string where)
    {
        const int W = 600, H = 800;
        var screen = new GameScreen(W, H);
        var times = new List<double>();
        for (int start = 0; start < 5; start++)
        {
            using var app = new AppDriver($"close-{where}", true, W, H, Folder($"close-{where}", 1));
            if (where == "play") Play(app, screen);
            else Assert.True(app.ShotUntil("menu", screen.ShowsMenu, TimeSpan.FromSeconds(20)).found, "the main menu shows");

            // As the frame's close button does: the window manager asks the window to close.
            var sw = Stopwatch.StartNew();
            Assert.Equal(0, app.Tool("wmctrl", "-i", "-c", app.WindowId).code);
            var code = app.WaitForExit(CloseBound);
            times.Add(sw.Elapsed.TotalSeconds);
            output.WriteLine($"{where}, start {start + 1}: {(code == null ? "still running" : $"exit {code}")} {sw.Elapsed.TotalSeconds:F2} s after the close");
            Assert.True(code != null, $"{where}, start {start + 1}: the close was ignored ({CloseBound.TotalSeconds} s)");
            Assert.True(code == 0, $"{where}: exit {code}: {app.StdErr}");
            // The last thing the game writes on its way out: the window's size for the next start.
            Assert.True(File.Exists(Path.Combine(app.DataDir, "window.json")), "the window's size is kept");
        }
        output.WriteLine($"closes took {string.Join(", ", times.Select(t => t.ToString("F2")))} s");
    }
}
