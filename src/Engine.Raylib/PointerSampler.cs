using System.Runtime.InteropServices;

namespace RollRecall.Engine.Raylib;

/// <summary>
/// Counts presses of the left (and the right) mouse button on a thread and a display connection of its own. raylib keeps
/// only the button's state at each poll, so a click pressed and let go between two polls leaves no trace
/// there; this count is how <see cref="RaylibInput"/> learns of such a click. Where there is no X display
/// it stays silent.
/// </summary>
/// <remarks>
/// The presses come from the X server's raw button events, which are queued, so a touchpad tap (its press
/// and release sent together) is counted like any click. Where the server has no XInput 2, the pointer's
/// button state is asked for every few milliseconds instead, which misses a press and release that fall
/// within one such interval.
/// </remarks>
internal sealed class PointerSampler : IDisposable
{
    private const int IntervalMs = 4;
    private const uint Button1Mask = 1u << 8;
    private const uint Button3Mask = 1u << 10;
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIAllDevices = 0;

    private readonly Thread? thread;
    private volatile bool stop;
    private int presses, secondaryPresses;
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

    /// <summary>Presses of the right button seen so far.</summary>
    public int SecondaryPresses => Volatile.Read(ref secondaryPresses);

    /// <summary>The button is down as last seen.</summary>
    public bool Down => down;

    /// <summary>Whether presses come from the server's queued button events rather than from asking.</summary>
    public bool Queued { get; private set; }

    private void Run(IntPtr display)
    {
        try
        {
            var root = XDefaultRootWindow(display);
            int opcode = SelectRawPresses(display, root);
            Queued = opcode >= 0;
            bool was = false, secondaryWas = false;
            var ev = new long[24]; // an XEvent
            while (!stop)
            {
                if (XQueryPointer(display, root, out _, out _, out _, out _, out _, out _, out uint mask) != 0)
                {
                    bool now = (mask & Button1Mask) != 0;
                    if (now && !was && !Queued) Interlocked.Increment(ref presses);
                    was = now;
                    down = now;
                    bool secondary = (mask & Button3Mask) != 0;
                    if (secondary && !secondaryWas && !Queued) Interlocked.Increment(ref secondaryPresses);
                    secondaryWas = secondary;
                }
                if (Queued) ReadRawPresses(display, opcode, ev);
                Thread.Sleep(IntervalMs);
            }
        }
        finally { _ = XCloseDisplay(display); } // nothing to do if closing fails as the thread ends
    }

    /// <summary>Asks for raw button presses on the root window; the extension's opcode, or -1 without XInput 2.</summary>
    private static int SelectRawPresses(IntPtr display, IntPtr root)
    {
        try
        {
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0) return -1;
            int major = 2, minor = 0;
            if (XIQueryVersion(display, ref major, ref minor) != 0) return -1;
            // XIMaskLen(XI_LASTEVENT) bytes; the bit of raw presses only.
            var bits = new byte[4];
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            var handle = GCHandle.Alloc(bits, GCHandleType.Pinned);
            try
            {
                var mask = new XIEventMask { DeviceId = XIAllDevices, MaskLength = bits.Length, Mask = handle.AddrOfPinnedObject() };
                if (XISelectEvents(display, root, ref mask, 1) != 0) return -1;
            }
            finally { handle.Free(); }
            _ = XFlush(display);
            return opcode;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    private void ReadRawPresses(IntPtr display, int opcode, long[] ev)
    {
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, ev);
            var cookie = MemoryMarshal.Cast<long, XGenericEventCookie>(ev.AsSpan())[0];
            if (cookie.Head.Type != GenericEvent || cookie.Head.Extension != opcode || XGetEventData(display, ref cookie) == 0) continue;
            try
            {
                if (cookie.Head.EvType != XIRawButtonPress || cookie.Data == IntPtr.Zero) continue;
                var raw = Marshal.PtrToStructure<XIRawEventHead>(cookie.Data);
                // Each physical press comes once from its own device (the master pointer's copies are not
                // sent to a client that asked for version 2.0); the left and the right buttons count.
                if (raw.DeviceId != raw.SourceId) continue;
                if (raw.Detail == 1) Interlocked.Increment(ref presses);
                else if (raw.Detail == 3) Interlocked.Increment(ref secondaryPresses);
            }
            finally { XFreeEventData(display, ref cookie); }
        }
    }

    public void Dispose()
    {
        stop = true;
        thread?.Join(200);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    /// <summary>The fields every X generic event starts with.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventHead
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEventHead Head;
        public uint Cookie;
        public IntPtr Data;
    }

    /// <summary>The start of an XIRawEvent, up to its button.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public XGenericEventHead Head;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, [Out] long[] ev);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(IntPtr display, ref XGenericEventCookie cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, ref XGenericEventCookie cookie);
    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr rootReturn, out IntPtr childReturn,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);
}
