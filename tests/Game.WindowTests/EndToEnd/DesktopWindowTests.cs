using System.Diagnostics;
using RollRecall.Engine.Raylib;
using RollRecall.Engine.Store;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>A window test that needs a window manager as well; skipped, with the reason, where one is missing.</summary>
public sealed class DesktopTheoryAttribute : WindowTheoryAttribute
{
    public DesktopTheoryAttribute() => Needs = "openbox wmctrl";
}

/// <summary>As <see cref="DesktopTheoryAttribute"/>, for a single case.</summary>
public sealed class DesktopFactAttribute : WindowFactAttribute
{
    public DesktopFactAttribute() => Needs = "openbox wmctrl";
}

/// <summary>
/// The game's window under a window manager, handled as a desktop handles it: closed from its frame,
/// minimised and brought back, and placed on a screen smaller than the size asked for.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class DesktopWindowTests(ITestOutputHelper output)
{
    private static TestFolder Folder(string what, int mapNumber)
    {
        var dir = new TestFolder($"rr-e2e-{what}");
        if (mapNumber > 0)
        {
            // Past the tutorial, so the menu shows its PLAY button at once.
            using var store = new FileProgressStore(dir.Path);
            store.SetInt(Keys.MapNumber, mapNumber);
            store.Save();
        }
        return dir;
    }

    /// <summary>From the menu into a run: PLAY clicked until the menu has gone.</summary>
    private static void Play(AppDriver app, GameScreen screen)
    {
        Assert.True(app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound).found, "the main menu shows");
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
            using var folder = Folder($"close-{where}", 1);
            using var app = new AppDriver($"close-{where}", true, W, H, folder.Path);
            if (where == "play") Play(app, screen);
            else Assert.True(app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound).found, "the main menu shows");

            // As the frame's close button does: the window manager asks the window to close.
            var sw = Stopwatch.StartNew();
            Assert.Equal(0, app.Tool("wmctrl", "-i", "-c", app.WindowId).code);
            var code = app.WaitForExit(CloseBound);
            times.Add(sw.Elapsed.TotalSeconds);
            output.WriteLine($"{where}, start {start + 1}: {(code == null ? "still running" : $"exit {code}")} {sw.Elapsed.TotalSeconds:F2} s after the close");
            Assert.True(code != null, $"{where}, start {start + 1}: the close was ignored ({CloseBound.TotalSeconds} s)");
            Assert.True(code == 0, $"{where}: exit {code}: {app.StdErr}");
            // The last thing the game writes on its way out: the window's size for the next start; the
            // progress it had is there whole.
            Assert.True(File.Exists(Path.Combine(app.DataDir, "window.json")), "the window's size is kept");
            Assert.Equal(1, app.Stored(Keys.MapNumber));
        }
        output.WriteLine($"closes took {string.Join(", ", times.Select(t => t.ToString("F2")))} s");
    }

    /// <summary>A private display of 1600 x 1200 with a window manager on it, and no game yet.</summary>
    private sealed class Desktop : IDisposable
    {
        private readonly Process xvfb, windowManager;
        public readonly string Display;

        public Desktop()
        {
            (xvfb, Display) = AppDriver.StartDisplay();
            try { windowManager = AppDriver.StartWindowManager(Display); }
            catch
            {
                xvfb.Kill();
                throw;
            }
        }

        public void Dispose()
        {
            if (!windowManager.HasExited) windowManager.Kill();
            if (!xvfb.HasExited) xvfb.Kill();
            windowManager.Dispose();
            xvfb.Dispose();
        }
    }

    [DesktopFact]
    public void A_window_taller_than_the_screen_shows_already_fitted_and_never_jumps()
    {
        using var desk = new Desktop();
        using var folder = new TestFolder("rr-e2e-fit");
        var dir = folder.Path;
        var shots = Path.Combine(dir, "shots");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DOTNET_EnableDiagnostics"] = "0"; // a killed game would leave its diagnostic pipes in the temporary folder
        foreach (var a in new[] { AppDriver.AppDll, "--data-dir", dir, "--windowed", "675x1200", "--shot-dir", shots }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = desk.Display;
        using var game = Process.Start(psi)!;
        _ = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        try
        {
            // Every place the window is seen at, from the moment it shows until its loop runs (a screenshot proves it).
            var seen = new List<string>();
            string window = "";
            var sw = Stopwatch.StartNew();
            var pressed = TimeSpan.Zero;
            while (!(Directory.Exists(shots) && Directory.EnumerateFiles(shots, "*.png").Any()))
            {
                if (game.HasExited) Assert.Fail($"the game ended: {error.Result}");
                Assert.True(sw.Elapsed < TimeSpan.FromSeconds(60), $"the window never showed a running game; seen at {string.Join(", ", seen)}");
                if (window.Length == 0)
                {
                    window = AppDriver.Tool(desk.Display, "xdotool", "search", "--onlyvisible", "--pid", game.Id.ToString()).output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
                    continue;
                }
                var geometry = AppDriver.Tool(desk.Display, "xdotool", "getwindowgeometry", "--shell", window).output;
                var place = string.Join(" ", geometry.Split('\n').Where(l => l.StartsWith("X=") || l.StartsWith("Y=") || l.StartsWith("WIDTH=") || l.StartsWith("HEIGHT=")));
                if (place.Length > 0 && (seen.Count == 0 || seen[^1] != place)) seen.Add(place);
                if (sw.Elapsed - pressed > TimeSpan.FromSeconds(0.5))
                {
                    AppDriver.Tool(desk.Display, "xdotool", "keydown", "--window", window, "F12", "sleep", "0.1", "keyup", "--window", window, "F12");
                    pressed = sw.Elapsed;
                }
            }
            output.WriteLine($"seen at: {string.Join(" | ", seen)}");
            Assert.True(seen.Count == 1, $"the window moved or changed size after it showed: {string.Join(" | ", seen)}");
            var size = seen[0].Split(' ').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => int.Parse(kv[1]));
            Assert.True(size["HEIGHT"] <= 1200 - WindowMode.DesktopMarginY && size["Y"] >= 0, $"the window fits the screen: {seen[0]}");
            Assert.Equal(675 * size["HEIGHT"] / 1200, size["WIDTH"], 1f);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    /// <summary>The pause panel over play: its dark card, edge to edge at both sides of its buttons, and the white "PAUSED" over them.</summary>
    private static bool ShowsPause(GameScreen screen, Picture p)
    {
        var ui = screen.Ui;
        var card = ui.Place(ui.Window, RollRecall.Engine.Ui.Anchor.Center, 820, 900);
        var left = ui.Place(card, RollRecall.Engine.Ui.Anchor.Left, 90, 760, 30, 0);
        var right = ui.Place(card, RollRecall.Engine.Ui.Anchor.Right, 90, 760, -30, 0);
        var title = ui.Place(card, RollRecall.Engine.Ui.Anchor.Top, 760, 130, 0, 50);
        return p.Fraction(Colours.Dark, left) >= 0.9 && p.Fraction(Colours.Dark, right) >= 0.9
            && p.Count(Colours.WhiteText, title) >= 0.015 * title.W * title.H;
    }

    [DesktopFact]
    public void A_run_minimised_and_brought_back_shows_the_pause_panel()
    {
        const int W = 600, H = 800;
        var screen = new GameScreen(W, H);
        using var folder = Folder("minimise", 1);
        using var app = new AppDriver("minimise", true, W, H, folder.Path);
        Play(app, screen);
        // Where the minimise falls in the game's frame decides whether it was seen: a few rounds.
        for (int round = 1; round <= 4; round++)
        {
            var playing = app.Shot($"playing-{round}");
            Assert.False(ShowsPause(screen, playing), "no pause panel before the window goes away");

            Assert.Equal(0, app.Tool("xdotool", "windowminimize", "--sync", app.WindowId).code);
            // Away as long as a person glances at another window. The game shows nothing while it is
            // minimised, so there is no state to await here.
            Thread.Sleep(1000);
            // Brought back as a task bar does: the window manager maps it and gives it the keyboard.
            Assert.Equal(0, app.Tool("wmctrl", "-i", "-a", app.WindowId).code);
            var (back, paused) = app.ShotUntil($"restored-{round}", p => ShowsPause(screen, p), TimeSpan.FromSeconds(10));
            Assert.True(paused, $"round {round}: the run comes back paused, under the pause panel");
            Assert.True(app.KeyUntil($"resumed-{round}", "Escape", p => !ShowsPause(screen, p), p => ShowsPause(screen, p)).found, "Esc resumes the run");
        }
    }
}
