using System.Runtime.InteropServices;

namespace RollRecall.Engine.Raylib;

/// <summary>
/// Checks, before the window library is asked for a window, that the X display named by DISPLAY answers
/// and offers OpenGL (GLX). The window library crashes the process inside its window call when either is
/// missing, so the game asks first and can then say in one line what is wrong.
/// </summary>
public static class DisplayProbe
{
    /// <summary>What the display offers: its screen size in pixels, or why it cannot be used.</summary>
    /// <remarks>A class, not a struct: the tasks that carry it then share the runtime's compiled code
    /// instead of each being compiled at the start.</remarks>
    public sealed record Result(string? Problem, int ScreenWidth, int ScreenHeight);

    private static readonly object Gate = new();
    private static (string? display, Result result)? lastUsable;

    /// <summary>
    /// How long a display may take to answer. A server that takes the connection and never replies (one
    /// that is stopped, or a port that only listens) would hold the start for ever without it.
    /// </summary>
    public static readonly TimeSpan AnswerBound = TimeSpan.FromSeconds(4);

    /// <summary>
    /// Checks the display named by DISPLAY. A display found usable is not asked again for the same name:
    /// the game checks before it opens its window and the window checks again, and the second ask would
    /// only repeat the round trip.
    /// </summary>
    public static Result Check()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        lock (Gate)
            if (lastUsable is { } known && known.display == name) return known.result;
        var result = CheckWithin(name, AnswerBound);
        if (result.Problem == null)
            lock (Gate) lastUsable = (name, result);
        return result;
    }

    /// <summary>Starts <see cref="Check"/> on a worker, so that it runs while the game reads its settings.</summary>
    public static Task<Result> Start() => Task.Run(Check);

    private static Result CheckWithin(string? name, TimeSpan bound)
    {
        // The display library's calls cannot be cancelled: a probe that never returns is left on a
        // background thread of its own, which does not hold the process when it exits.
        var done = new TaskCompletionSource<Result>(TaskCreationOptions.RunContinuationsAsynchronously);
        var probe = new Thread(() =>
        {
            try { done.SetResult(CheckNow()); }
            catch (Exception e) { done.SetException(e); }
        })
        { IsBackground = true, Name = "display probe" };
        probe.Start();
        if (done.Task.Wait(bound)) return done.Task.Result;
        return new Result($"the X display '{name}' named by DISPLAY took the connection but did not answer within {bound.TotalSeconds:0} s (is its server stopped or busy?)", 0, 0);
    }

    private static Result CheckNow()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
            return new Result(null, 0, 0);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? new Result("no graphical display: DISPLAY is not set (run under a desktop session or xvfb-run)", 0, 0)
                : new Result("no X11 display: only WAYLAND_DISPLAY is set; start it with DISPLAY set (XWayland) or under xvfb-run", 0, 0);
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return new Result("the X11 client library (libX11.so.6) is not installed", 0, 0);
        try
        {
            var open = Export<XOpenDisplayFn>(x11, "XOpenDisplay");
            var close = Export<XCloseDisplayFn>(x11, "XCloseDisplay");
            var screen = Export<XDefaultScreenFn>(x11, "XDefaultScreen");
            var width = Export<XDisplaySizeFn>(x11, "XDisplayWidth");
            var height = Export<XDisplaySizeFn>(x11, "XDisplayHeight");
            var extension = Export<XQueryExtensionFn>(x11, "XQueryExtension");
            var handle = open(IntPtr.Zero);
            if (handle == IntPtr.Zero)
                return new Result($"cannot reach the X display '{display}' named by DISPLAY: no display server answers there", 0, 0);
            try
            {
                int s = screen(handle);
                int w = width(handle, s), h = height(handle, s);
                // libGL stays loaded: the window library uses it next, and unloading GL drivers is unsafe.
                if (!NativeLibrary.TryLoad("libGL.so.1", out _))
                    return new Result("no OpenGL: the OpenGL library (libGL.so.1) is not installed", w, h);
                // Asked of the display server itself: a GL call here would start the GL driver on this
                // connection only to throw it away, which slows the window's own start by as much again.
                if (!extension(handle, "GLX", out _, out _, out _))
                    return new Result($"no OpenGL: the X display '{display}' does not offer it (no GLX)", w, h);
                return new Result(null, w, h);
            }
            finally
            {
                close(handle);
            }
        }
        catch (EntryPointNotFoundException e)
        {
            return new Result($"cannot check the display: {e.Message}", 0, 0);
        }
    }

    private static T Export<T>(IntPtr library, string name) where T : Delegate =>
        Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.TryGetExport(library, name, out var p) ? p
            : throw new EntryPointNotFoundException($"{name} is missing from the system's graphics libraries"));

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr XOpenDisplayFn(IntPtr name);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int XCloseDisplayFn(IntPtr display);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int XDefaultScreenFn(IntPtr display);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int XDisplaySizeFn(IntPtr display, int screen);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate bool XQueryExtensionFn(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int majorOpcode, out int firstEvent, out int firstError);
}
