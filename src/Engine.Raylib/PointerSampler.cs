using System.Runtime.InteropServices;

namespace RollRecall.Engine.Raylib;

/// <summary>
/// Counts presses of the left mouse button by asking the X server every few milliseconds, on a thread
/// and a display connection of its own. raylib keeps only the button's state at each poll, so a click
/// pressed and let go between two polls (at a low frame rate) leaves no trace there; this count is
/// how <see cref="RaylibInput"/> learns of such a click. Where there is no X display it stays silent.
/// </summary>
internal sealed class PointerSampler : IDisposable
{
    private const int IntervalMs = 4;
    private const uint Button1Mask = 1u << 8;

    private readonly Thread? thread;
    private volatile bool stop;
    private int presses;
    private volatile bool down;

    private PointerSampler(IntPtr display)
    {
        thread = new Thread(() => Run(display)) { IsBackground = true, Name = "pointer sampler" };
        thread.Start();
    }

    /// <summary>A sampler of the X display the window is on, or null where there is none.</summary>
    public static PointerSampler? TryStart()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            return display == IntPtr.Zero ? null : new PointerSampler(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Presses seen so far.</summary>
    public int Presses => Volatile.Read(ref presses);

    /// <summary>The button is down as last seen.</summary>
    public bool Down => down;

    private void Run(IntPtr display)
    {
        try
        {
            var root = XDefaultRootWindow(display);
            bool was = false;
            while (!stop)
            {
                if (XQueryPointer(display, root, out _, out _, out _, out _, out _, out _, out uint mask) != 0)
                {
                    bool now = (mask & Button1Mask) != 0;
                    if (now && !was) Interlocked.Increment(ref presses);
                    was = now;
                    down = now;
                }
                Thread.Sleep(IntervalMs);
            }
        }
        finally { _ = XCloseDisplay(display); } // nothing to do if closing fails as the thread ends
    }

    public void Dispose()
    {
        stop = true;
        thread?.Join(200);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr rootReturn, out IntPtr childReturn,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);
}
