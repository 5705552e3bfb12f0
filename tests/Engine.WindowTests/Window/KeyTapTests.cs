using RollRecall.Engine.Platform;

namespace RollRecall.Engine.Tests.Window;

/// <summary>Key taps and clicks shorter than a slow frame: pressed and let go before the window polls again.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class KeyTapTests(WindowFixture window)
{
    [WindowFact(Needs = "xdotool")]
    public void Taps_between_two_polls_all_arrive_in_order_each_once()
    {
        var p = window.Platform;
        var host = new Host(seed: 1);
        window.Run(() => { host.Graphics = p.Graphics; host.Input = p.Input; host.Frame(0.02f); });
        Tools.Xdotool("search", "--name", "RollRecall tests", "windowfocus", "--sync");

        var seen = new List<Key>();
        bool ePressed = false, eDown = true;
        // Let the display deliver the events, then take one frame: all taps fall in the same poll.
        void OneFrame() => window.Run(() =>
        {
            host.Frame(0.02f);
            seen.AddRange(p.Input.KeyPresses);
            ePressed |= p.Input.KeyPressed(Key.E);
            eDown = p.Input.KeyDown(Key.E);
        });
        OneFrame();
        seen.Clear();
        // 12 ms taps, as a quick finger makes them; Esc among them.
        foreach (var k in new[] { "e", "q", "Escape", "e" })
        {
            Tools.Xdotool("keydown", k);
            Thread.Sleep(12);
            Tools.Xdotool("keyup", k);
        }
        // Wait for the events to reach the window; no frame in between, as at a very low frame rate.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        do { Thread.Sleep(100); OneFrame(); } while (seen.Count < 4 && DateTime.UtcNow < deadline);
        Assert.Equal(new[] { Key.E, Key.Q, Key.Escape, Key.E }, seen);
        Assert.True(ePressed); // the state readers see it too
        OneFrame();
        Assert.Equal(4, seen.Count); // and not again on the next frame
        Assert.False(eDown);
    }

    [WindowFact(Needs = "xdotool")]
    public void Clicks_between_two_polls_each_arrive_as_a_press_then_a_release()
    {
        var p = window.Platform;
        var host = new Host(seed: 1);
        window.Run(() => { host.Graphics = p.Graphics; host.Input = p.Input; host.Frame(0.02f); });
        Tools.Xdotool("search", "--name", "RollRecall tests", "windowfocus", "--sync");
        Tools.Xdotool("search", "--name", "RollRecall tests", "mousemove", "--window", "%1", "200", "150");

        var edges = new List<string>();
        void OneFrame() => window.Run(() =>
        {
            host.Frame(0.02f);
            if (p.Input.PointerPressed) edges.Add("pressed");
            if (p.Input.PointerReleased) edges.Add("released");
        });
        for (int i = 0; i < 3; i++) { Thread.Sleep(50); OneFrame(); }
        edges.Clear();
        for (int click = 1; click <= 3; click++)
        {
            // Two 12 ms clicks, then a tap whose press and release the server gets at once (a touchpad's),
            // with no frame until both its events have reached the window.
            if (click < 3)
            {
                Tools.Xdotool("mousedown", "1");
                Thread.Sleep(12);
                Tools.Xdotool("mouseup", "1");
            }
            else Tools.Xdotool("click", "1");
            var deadline = DateTime.UtcNow.AddSeconds(5);
            do { Thread.Sleep(100); OneFrame(); } while (edges.Count < 2 * click && DateTime.UtcNow < deadline);
        }
        for (int i = 0; i < 4; i++) { Thread.Sleep(50); OneFrame(); }
        Assert.Equal(new[] { "pressed", "released", "pressed", "released", "pressed", "released" }, edges); // each once, none twice
    }

    [WindowFact(Needs = "xdotool")]
    public void A_right_click_between_two_polls_is_seen_down_for_a_frame_then_up()
    {
        var p = window.Platform;
        var host = new Host(seed: 1);
        window.Run(() => { host.Graphics = p.Graphics; host.Input = p.Input; host.Frame(0.02f); });
        Tools.Xdotool("search", "--name", "RollRecall tests", "windowfocus", "--sync");
        Tools.Xdotool("search", "--name", "RollRecall tests", "mousemove", "--window", "%1", "200", "150");

        int downFrames = 0;
        void OneFrame() => window.Run(() =>
        {
            host.Frame(0.02f);
            if (p.Input.SecondaryPointerDown) downFrames++;
        });
        for (int i = 0; i < 3; i++) { Thread.Sleep(50); OneFrame(); }
        downFrames = 0;
        // Press and release reach the server at once, as a touchpad's two-finger tap sends them.
        Tools.Xdotool("click", "3");
        var deadline = DateTime.UtcNow.AddSeconds(5);
        do { Thread.Sleep(100); OneFrame(); } while (downFrames == 0 && DateTime.UtcNow < deadline);
        for (int i = 0; i < 4; i++) { Thread.Sleep(50); OneFrame(); }
        Assert.Equal(1, downFrames);
        Assert.False(p.Input.SecondaryPointerDown);
    }
}
