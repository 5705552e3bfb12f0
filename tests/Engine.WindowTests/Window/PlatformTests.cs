/*
 * Tests the real window platform from outside: refusal to open, a terminate signal, screenshots,
 * and mouse and keyboard input. Most tests use the fixture's open window and reach it through
 * window.Run, because its graphics and input throw when called from another thread. The signal
 * test starts a child process with its own window instead. Input is sent with xdotool and then
 * polled for within a time limit, as it reaches the window some time after the tool returns.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Raylib;
using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Tests.Window;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. These depend on that,
/// since they change environment variables of the whole process and share one pointer and keyboard.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class PlatformTests(WindowFixture window)
{
    /// <summary>
    /// A plain Fact, since the case under test is the one without a display.
    /// </summary>
    [Fact]
    public void Without_a_display_opening_fails_with_one_clear_line_and_no_window()
    {
        // Kept for the finally block, because the variables belong to the whole process and later
        // tests need the display. A variable that was not set reads as null here, and setting null
        // removes it again.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", "");
            Assert.False(RaylibPlatform.TryOpen(new WindowOptions(), out var p, out var error));
            Assert.Null(p);
            Assert.Equal("no graphical display: DISPLAY is not set (run under a desktop session or xvfb-run)", error);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    /// <summary>
    /// Covers two kinds of misuse: a second TryOpen reports failure by its return value, while
    /// calls from the wrong thread throw.
    /// </summary>
    [WindowFact]
    public void A_second_window_is_refused_and_drawing_from_another_thread_is_an_error_not_a_crash()
    {
        var p = window.Platform;
        // The call's result has no name in the tuple, hence Item1 below, while q and e take theirs
        // from the variables.
        var second = window.Run(() => (RaylibPlatform.TryOpen(new WindowOptions(), out var q, out var e), q, e));
        Assert.False(second.Item1);
        Assert.Null(second.q);
        Assert.Contains("already open", second.e);
        // Called directly, not through window.Run, so that it runs on the test's own thread.
        Assert.Throws<InvalidOperationException>(() => p.Graphics.Draw(new RenderFrame()));
        Assert.Throws<InvalidOperationException>(() => p.Input.BeginFrame());
        // The refused calls must leave the first window open and not closing.
        Assert.True(window.Run(() => p.IsOpen && !p.ShouldClose));
    }

    /// <summary>
    /// Sent to a child with a window of its own: the test host keeps its own signals, so a stop asked of
    /// the run (a hang timeout, Ctrl+C) still ends it.
    /// </summary>
    [WindowFact(Needs = "kill")]
    public void A_terminate_signal_asks_the_loop_to_end_instead_of_killing_the_game()
    {
        // The path of the child program comes from this assembly's metadata; Single throws if the
        // entry is missing or there twice.
        var dll = typeof(PlatformTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "WindowChildDll").Value!;
        Assert.True(File.Exists(dll), $"child program not built: {dll}");
        WindowTrait.RequireOfCaller();
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DOTNET_EnableDiagnostics"] = "0"; // a killed game would leave its diagnostic pipes in the temporary folder
        foreach (var arg in new[] { Path.GetFullPath(dll), "close-on-signal" }) psi.ArgumentList.Add(arg);
        using var child = Process.Start(psi)!;
        // Reads the error stream in the background, so the child cannot block on a full pipe and
        // its text is at hand for the messages below.
        var error = child.StandardError.ReadToEndAsync();
        try
        {
            // The first line tells that the window is open. The signal must wait for it, or it
            // could hit the child while it is still starting.
            var open = child.StandardOutput.ReadLineAsync();
            Assert.True(open.Wait(TimeSpan.FromSeconds(60)), "the child's window never opened");
            // The id in the line must be that of the started process, so the signal goes to the
            // one that owns the window. The error text is read only once the child has exited, as
            // waiting for it earlier would block until the stream closes.
            Assert.True(open.Result == $"open {child.Id}", $"the child said {open.Result ?? "nothing"}: {(child.HasExited ? error.Result : "")}");
            Assert.Equal(0, Tools.Run("kill", "-TERM", child.Id.ToString(CultureInfo.InvariantCulture)).code);
            Assert.True(child.WaitForExit(TimeSpan.FromSeconds(30)), "the child's loop did not end after the signal");
            // A process the signal killed says nothing more and ends with 143; one whose loop ended closes its window itself.
            Assert.Equal("close asked", child.StandardOutput.ReadToEnd().Trim());
            Assert.Equal(0, child.ExitCode);
        }
        finally
        {
            // Reached with a live child only when a check above failed; it would otherwise keep
            // its window open after the test.
            if (!child.HasExited) child.Kill();
        }
    }

    /// <summary>
    /// Saves once to a nested folder that nothing here creates and once with an ending that must be
    /// refused.
    /// </summary>
    [WindowFact]
    public void Screenshots_go_where_asked_and_a_bad_path_is_reported()
    {
        var p = window.Platform;
        var nested = Path.Combine(window.ShotDir, "a", "b", "empty.png");
        var (ok, error, okBad, errorBad) = window.Run(() =>
        {
            bool first = p.Graphics.SaveScreenshot(nested);
            // Read between the two calls, because the property holds only the last outcome.
            var e1 = p.Graphics.LastScreenshotError;
            bool second = p.Graphics.SaveScreenshot(Path.Combine(window.ShotDir, "not-a-picture.txt"));
            return (first, e1, second, p.Graphics.LastScreenshotError);
        });
        Assert.True(ok, error);
        Assert.True(File.Exists(nested));
        Assert.Equal(WindowFixture.Width, WindowFixture.Load(nested).Width);
        Assert.False(okBad);
        Assert.Contains(".png", errorBad);
    }

    /// <summary>
    /// Asks xdotool for the windows of this process and takes the last one listed, or "0" if there
    /// is none.
    /// </summary>
    private static string OwnWindow()
    {
        var ids = Tools.Run("xdotool", "search", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture)).output
            .Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return ids.Length > 0 ? ids[^1] : "0";
    }

    /// <summary>
    /// Keeps a log with one entry per game frame, so that each press and release can be counted and
    /// placed in order.
    /// </summary>
    [WindowFact(Needs = "xdotool")]
    public void The_mouse_arrives_as_the_pointer_with_one_press_and_one_release_even_between_two_frames()
    {
        var p = window.Platform;
        var host = new Host(seed: 1);
        var log = new List<(bool pressed, bool down, bool released, Vector2 at)>();
        // Runs n game frames in one window.Run and logs the pointer after each, so the log grows
        // by exactly n.
        void Frames(int n) => window.Run(() =>
        {
            host.Graphics = p.Graphics; host.Input = p.Input;
            for (int i = 0; i < n; i++)
            {
                host.Frame(0.02f);
                var inp = p.Input;
                log.Add((inp.PointerPressed, inp.PointerDown, inp.PointerReleased, inp.PointerPosition));
            }
        });
        // xdotool returns once the display has the event; the window reads it at some later poll. Each
        // step polls until the device shows what was sent, within a bound, instead of sleeping.
        void DrawUntil(Func<bool> device, string what)
        {
            var sw = Stopwatch.StartNew();
            // Draw polls the window without running a game frame, so the device's state moves on
            // while the log stays as it is.
            while (!window.Run(() => { p.Graphics.Draw(new RenderFrame()); return device(); }))
                Assert.True(sw.Elapsed < TimeSpan.FromSeconds(10), $"the window never saw {what}");
        }
        // Unlike DrawUntil this runs whole game frames, one at a time, until the log shows what is
        // waited for.
        void FramesUntil(Func<bool> seen, string what)
        {
            var sw = Stopwatch.StartNew();
            while (true)
            {
                Frames(1);
                if (seen()) return;
                Assert.True(sw.Elapsed < TimeSpan.FromSeconds(10), $"the game never saw {what}");
            }
        }
        // Asks Raylib for the raw button state, not the game's input, so it has to run inside
        // window.Run, as DrawUntil does.
        static bool MouseDown() => Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        Frames(2);
        // Window-relative, wherever the display put the window.
        Assert.True(Tools.Xdotool("mousemove", "--window", OwnWindow(), "300", "200"));
        FramesUntil(() => log[^1].at == new Vector2(300, 200), "the pointer arrive");
        Frames(2);
        Assert.Equal(new Vector2(300, 200), log[^1].at);
        Assert.False(log[^1].down);

        // A plain press, held over frames, then let go.
        log.Clear();
        Tools.Xdotool("mousedown", "1");
        FramesUntil(() => log[^1].down, "the press");
        Frames(2);
        Tools.Xdotool("mouseup", "1");
        FramesUntil(() => !log[^1].down, "the release");
        Frames(2);
        Assert.Equal(1, log.Count(l => l.pressed));
        Assert.Equal(1, log.Count(l => l.released));
        int press = log.FindIndex(l => l.pressed), release = log.FindIndex(l => l.released);
        Assert.True(release > press);
        // Covers the frames from the press up to but not including the release: with the press at
        // 1 and the release at 4, entries 1, 2 and 3 must be down.
        Assert.All(log.Take(release).Skip(press), l => Assert.True(l.down));

        // Pressed and let go between two frames of the game (the window drew without one in between):
        // the game still sees one press, down, then one release, never a release alone.
        log.Clear();
        window.Run(() => p.Graphics.Draw(new RenderFrame()));
        Tools.Xdotool("mousedown", "1");
        DrawUntil(MouseDown, "the press");
        Tools.Xdotool("mouseup", "1");
        DrawUntil(() => !MouseDown(), "the release");
        // One frame for the press, one for the release and one to show that neither is repeated.
        Frames(3);
        Assert.True(log[0].pressed && log[0].down && !log[0].released, $"first frame {log[0]}");
        Assert.True(log[1].released && !log[1].down && !log[1].pressed, $"second frame {log[1]}");
        Assert.False(log[2].pressed || log[2].released);

        // Keys and typed text reach the game once the window has the keyboard.
        log.Clear();
        // Key events go to the window that has the focus, so it is found by its title and given
        // the focus first.
        Tools.Xdotool("search", "--name", "RollRecall tests", "windowfocus", "--sync");
        var keys = new List<(bool pressed, bool down, string text)>();
        void KeyFramesUntil(Func<bool> seen, string what)
        {
            var sw = Stopwatch.StartNew();
            while (true)
            {
                window.Run(() => { host.Frame(0.02f); keys.Add((p.Input.KeyPressed(Key.A), p.Input.KeyDown(Key.A), p.Input.TextTyped)); });
                if (seen()) return;
                Assert.True(sw.Elapsed < TimeSpan.FromSeconds(10), $"the game never saw {what}: {string.Join(" ", keys)}");
            }
        }
        Tools.Xdotool("keydown", "a");
        KeyFramesUntil(() => keys[^1].down, "the key go down");
        Tools.Xdotool("keyup", "a");
        KeyFramesUntil(() => !keys[^1].down, "the key come up");
        // The condition is true at once, so this runs exactly one frame, which would reveal a
        // repeated press.
        KeyFramesUntil(() => true, "one more frame");
        Assert.True(keys.Count(k => k.pressed) == 1, string.Join(" ", keys));
        Assert.True(keys.Single(k => k.pressed).down, string.Join(" ", keys));
        Assert.False(keys[^1].down);
        // Joins the text of all frames, so a letter delivered twice, or lost, shows up.
        Assert.Equal("a", string.Concat(keys.Select(k => k.text)));
    }
}
