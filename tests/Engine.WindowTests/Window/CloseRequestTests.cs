using System.Diagnostics;
using System.Runtime.InteropServices;
using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Tests.Window;

/// <summary>
/// The window's close button as a window manager sends it: a WM_DELETE_WINDOW message to the window,
/// here sent straight to it, so no window manager is needed and the moment it arrives is the test's.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class CloseRequestTests(WindowFixture window)
{
    [WindowFact(Needs = "xdotool")]
    public void A_close_that_arrives_between_a_frames_polls_still_ends_the_loop()
    {
        var p = window.Platform;
        ulong id = OwnWindow();
        Assert.True(id != 0, "xdotool found no window of this process");
        try
        {
            window.Run(() => p.Graphics.Draw(new RenderFrame()));
            Assert.False(window.Run(() => p.ShouldClose));

            SendClose(id);
            // The window learns of it at its next poll, as it would while the game updates its frame.
            var sw = Stopwatch.StartNew();
            while (!window.Run(() => { p.Input.PollNow(); return Raylib_cs.Raylib.WindowShouldClose(); }))
                Assert.True(sw.Elapsed < TimeSpan.FromSeconds(10), "the window never saw the close");
            // Then the frame draws, which polls twice more, before the loop asks whether to end.
            window.Run(() => p.Graphics.Draw(new RenderFrame()));
            Assert.True(window.Run(() => p.ShouldClose), "the close was forgotten by the frame's later polls");
        }
        finally { window.Run(p.ClearCloseRequest); }
        Assert.False(window.Run(() => p.ShouldClose));
    }

    private static ulong OwnWindow()
    {
        var ids = Tools.Run("xdotool", "search", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)).output
            .Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return ids.Length > 0 ? ulong.Parse(ids[^1], System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>Sends WM_DELETE_WINDOW to the window from a connection of the test's own, and waits until the server has it.</summary>
    private static void SendClose(ulong windowId)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            // An XClientMessageEvent laid out in an XEvent's 24 longs.
            var ev = new long[24];
            ev[0] = 33; // ClientMessage
            ev[2] = 1; // sent by a client
            ev[3] = (long)display;
            ev[4] = (long)windowId;
            ev[5] = (long)XInternAtom(display, "WM_PROTOCOLS", false);
            ev[6] = 32; // the data are longs
            ev[7] = (long)XInternAtom(display, "WM_DELETE_WINDOW", false);
            Assert.NotEqual(0, XSendEvent(display, checked((IntPtr)(long)windowId), false, 0, ev));
            _ = XSync(display, false);
        }
        finally { _ = XCloseDisplay(display); }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, long[] ev);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
}
