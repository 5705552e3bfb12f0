using System.Runtime.InteropServices;

namespace RollRecall.Engine.Raylib;

/// <summary>
/// Counts the times the game's window was taken off the screen (minimised, or left on another desktop),
/// on a thread and a display connection of its own. raylib waits inside its poll for as long as the
/// window is minimised and comes back with the window restored, so nothing it reports shows that the
/// window was ever gone; the X server's unmap of the window does. Where there is no X display, or the
/// window is not found, it stays silent.
/// </summary>
internal sealed class WindowWatch : IDisposable
{
    private const int IntervalMs = 15;
    private const int UnmapNotify = 18;
    private const long StructureNotifyMask = 1L << 17;
    private const int MaxWindowsSearched = 20000;

    private readonly Thread thread;
    private volatile bool stop;
    private int hidden;

    private WindowWatch(IntPtr display)
    {
        thread = new Thread(() => Run(display)) { IsBackground = true, Name = "window watch" };
        thread.Start();
    }

    /// <summary>
    /// A watch of this process's window on the X display, or null where there is none. Call it from the
    /// window's thread: it puts an error handler in place, which the window library also changes there.
    /// </summary>
    public static WindowWatch? TryStart()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            KeepErrorsOf(display);
            return new WindowWatch(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    // The search asks about other programs' windows, and one may close meanwhile. The display library's
    // own answer to such an error is to end the process, so errors on this connection are ignored here;
    // those of every other connection go on to the handler that was in place.
    private static IntPtr quietDisplay;
    private static IntPtr previousHandler;
    private static readonly ErrorHandler Handler = OnError;

    private static void KeepErrorsOf(IntPtr display)
    {
        quietDisplay = display;
        previousHandler = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(Handler));
    }

    private static int OnError(IntPtr display, IntPtr error)
    {
        if (display == quietDisplay) return 0;
        return previousHandler == IntPtr.Zero ? 0 : Marshal.GetDelegateForFunctionPointer<ErrorHandler>(previousHandler)(display, error);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int ErrorHandler(IntPtr display, IntPtr error);

    /// <summary>Times the window was taken off the screen so far.</summary>
    public int TimesHidden => Volatile.Read(ref hidden);

    private void Run(IntPtr display)
    {
        try
        {
            var pidAtom = XInternAtom(display, "_NET_WM_PID", true);
            if (pidAtom == IntPtr.Zero) return;
            int searched = 0;
            var window = FindOwn(display, XDefaultRootWindow(display), pidAtom, ref searched);
            if (window == IntPtr.Zero) return;
            _ = XSelectInput(display, window, StructureNotifyMask);
            _ = XFlush(display);
            var ev = new long[24]; // an XEvent
            while (!stop)
            {
                while (XPending(display) > 0)
                {
                    _ = XNextEvent(display, ev);
                    if ((int)ev[0] == UnmapNotify) Interlocked.Increment(ref hidden);
                }
                Thread.Sleep(IntervalMs);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        finally { _ = XCloseDisplay(display); }
    }

    /// <summary>The window that names this process as its owner (the window library sets _NET_WM_PID), searched depth first.</summary>
    private static IntPtr FindOwn(IntPtr display, IntPtr window, IntPtr pidAtom, ref int searched)
    {
        if (++searched > MaxWindowsSearched) return IntPtr.Zero;
        if (OwnerOf(display, window, pidAtom) == Environment.ProcessId) return window;
        if (XQueryTree(display, window, out _, out _, out var children, out uint count) == 0 || children == IntPtr.Zero) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var found = FindOwn(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), pidAtom, ref searched);
                if (found != IntPtr.Zero) return found;
            }
            return IntPtr.Zero;
        }
        finally { _ = XFree(children); }
    }

    private static long OwnerOf(IntPtr display, IntPtr window, IntPtr pidAtom)
    {
        const int Success = 0;
        const int Cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, (IntPtr)Cardinal, out _, out int format, out var items, out _, out var data) != Success
            || data == IntPtr.Zero)
            return -1;
        try { return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1; }
        finally { _ = XFree(data); }
    }

    public void Dispose()
    {
        stop = true;
        thread.Join(200);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSelectInput(IntPtr display, IntPtr window, long mask);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, [Out] long[] ev);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete,
        IntPtr type, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
}
