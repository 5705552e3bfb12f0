/*
 * Switches the shared test window to fullscreen and back on the window's own thread, then compares
 * the sizes raylib reports with the monitor's size and the size before the switch.
 */
using RollRecall.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace RollRecall.Engine.Tests.Window;

[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class WindowModeTests(WindowFixture window)
{
    [WindowFact]
    public void Fullscreen_covers_the_monitor_and_leaving_it_brings_back_the_window_size()
    {
        var p = window.Platform;
        ((int, int) before, (int, int) full, (int, int) after, (int, int) monitor) = window.Run(() =>
        {
            var mode = new WindowMode(p);
            var was = (RL.GetScreenWidth(), RL.GetScreenHeight());
            // Taken before the switch, so the expected size is that of the monitor the window
            // started on.
            int m = RL.GetCurrentMonitor();
            mode.SetFullscreen(true);
            for (int i = 0; i < 3; i++) p.Graphics.Draw(new RollRecall.Engine.Rendering.RenderFrame());
            var on = (RL.GetScreenWidth(), RL.GetScreenHeight());
            mode.SetFullscreen(false);
            for (int i = 0; i < 3; i++) p.Graphics.Draw(new RollRecall.Engine.Rendering.RenderFrame());
            var off = (RL.GetScreenWidth(), RL.GetScreenHeight());
            // A failure here still reaches the test, because Run rethrows it on the calling
            // thread.
            Assert.Equal(was, (mode.WindowedWidth, mode.WindowedHeight));
            return (was, on, off, (RL.GetMonitorWidth(m), RL.GetMonitorHeight(m)));
        });
        Assert.Equal(monitor, full);
        Assert.Equal(before, after);
    }
}
