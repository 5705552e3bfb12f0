using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace RollRecall.Engine.Raylib;

/// <summary>
/// The game's window: opens it, hands out its <see cref="Graphics"/> and <see cref="Input"/> for the
/// host, says when the player wants to leave, and closes it. raylib keeps one window per process and
/// its drawing belongs to the thread that opened it: use it from that thread only.
/// </summary>
/// <example>
/// <code>
/// if (!RaylibPlatform.TryOpen(new WindowOptions { Quality = savedQuality }, out var window, out var error))
/// { Console.Error.WriteLine(error); return 1; }
/// using (window)
/// {
///     window.Attach(host);
///     while (!window.ShouldClose) host.Frame(window.FrameTime);
/// }
/// </code>
/// </example>
public sealed class RaylibPlatform : IDisposable
{
    private static readonly object Gate = new();
    private static RaylibPlatform? current;
    private readonly List<PosixSignalRegistration> signals = new();
    private readonly int thread;
    private volatile bool closeRequested;
    private WindowWatch? watch;

    private RaylibPlatform(WindowOptions options)
    {
        Options = options;
        thread = Environment.CurrentManagedThreadId;
        Input = new RaylibInput(this);
        Graphics = new RaylibGraphics(this, Input);
    }

    public WindowOptions Options { get; }
    public RaylibGraphics Graphics { get; }
    public RaylibInput Input { get; }
    public bool IsOpen { get; private set; }

    /// <summary>
    /// Why no window can open here, or null when a display is there to try. Without one raylib would
    /// crash the process inside InitWindow, so it is never called then.
    /// </summary>
    public static string? MissingDisplay() => DisplayProbe.Check().Problem;

    /// <summary>
    /// Makes a window's objects once, unopened and thrown away, so that their types are set up (and the
    /// collections they hold compiled) on the calling thread rather than on the way to the window.
    /// Needs no display.
    /// </summary>
    public static void Rehearse() => _ = new RaylibPlatform(new WindowOptions());

    /// <summary>Opens the window and prepares drawing. On failure says why in one line.</summary>
    public static bool TryOpen(WindowOptions options, out RaylibPlatform? platform, out string error)
    {
        platform = null;
        error = "";
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width <= 0 || options.Height <= 0)
        {
            error = $"the window size {options.Width}x{options.Height} is not a size";
            return false;
        }
        var missing = MissingDisplay();
        if (missing != null) { error = missing; return false; }
        lock (Gate)
        {
            if (current != null) { error = "a window is already open in this process"; return false; }
            var p = new RaylibPlatform(options);
            if (!p.Open(out error)) return false;
            current = p;
            platform = p;
            return true;
        }
    }

    private bool Open(out string error)
    {
        error = "";
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (Options.Resizable) flags |= ConfigFlags.ResizableWindow;
        // Opened hidden and shown once it has its size and place, so it never jumps in front of the player.
        flags |= ConfigFlags.HiddenWindow;
        if (Options.VSync) flags |= ConfigFlags.VSyncHint;
        if (Options.Multisampling) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        // The fonts' glyphs are drawn, the icons decoded and the drawing code compiled while the window opens.
        _ = Task.Run(CompileDrawingCode);
        using var pendingFonts = Fonts.Prepare();
        var icons = Task.Run(() => DecodeIcons(Options.IconPngs));
        StartClock.Mark("fonts started");
        Options.Opening?.Invoke();
        RL.InitWindow(Options.Width, Options.Height, Options.Title);
        StartClock.Mark("InitWindow");
        if (!RL.IsWindowReady())
        {
            FreeIcons(icons.GetAwaiter().GetResult());
            error = "the window could not be opened: the display refused an OpenGL 3.3 window";
            return false;
        }
        IsOpen = true;
        SetIcons(icons.GetAwaiter().GetResult());
        WindowMode.FitWindowToMonitor();
        if (!Options.Hidden) RL.ClearWindowState(ConfigFlags.HiddenWindow);
        RL.SetExitKey(Options.ExitOnEscape ? KeyboardKey.Escape : KeyboardKey.Null);
        RL.SetTargetFPS(Math.Max(0, Options.TargetFps));
        if (Options.Resizable) RL.SetWindowMinSize(Math.Max(1, Options.MinWidth), Math.Max(1, Options.MinHeight));
        StartClock.Mark("icon+shown");
        if (!Graphics.Load(pendingFonts, out error))
        {
            Graphics.Unload();
            RL.CloseWindow();
            IsOpen = false;
            return false;
        }
        // A terminate or interrupt from outside ends the loop at a frame boundary, so the game closes cleanly.
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { signals.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        StartClock.Mark("fonts and shaders");
        watch = WindowWatch.TryStart();
        Input.Sample();
        return true;
    }

    /// <summary>
    /// Compiles every method of the window, drawing and input code ahead of its first call, which is
    /// otherwise paid in the first frame. Only a head start: a method that cannot be prepared this way
    /// is compiled at its first call as usual.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "In a trimmed build only the kept types are listed, and only they can be called.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "A method the trimmer removed is never called, so it needs no head start.")]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = "A method the trimmer removed is never called, so it needs no head start.")]
    private static void CompileDrawingCode()
    {
        const System.Reflection.BindingFlags declared = System.Reflection.BindingFlags.DeclaredOnly | System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var type in typeof(RaylibPlatform).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(declared))
            {
                if (method.IsAbstract || method.ContainsGenericParameters) continue;
#pragma warning disable CA1031 // see the summary: any failure here only loses the head start
                try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch (Exception) { }
#pragma warning restore CA1031
            }
        }
        StartClock.Mark("drawing code compiled");
    }

    /// <summary>
    /// The icons as 8-bit RGBA pictures, the only kind the window system takes; a picture that does not
    /// decode is left out. Decoding needs no window, so it runs on a worker while the window opens.
    /// </summary>
    private static Image[] DecodeIcons(IReadOnlyList<byte[]> pngs)
    {
        var images = new List<Image>(pngs.Count);
        foreach (var png in pngs)
        {
            var image = RL.LoadImageFromMemory(".png", png);
            if (!RL.IsImageValid(image)) continue;
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        return images.ToArray();
    }

    private static unsafe void SetIcons(Image[] icons)
    {
        if (icons.Length > 0)
            fixed (Image* first = icons) RL.SetWindowIcons(first, icons.Length);
        FreeIcons(icons);
    }

    private static void FreeIcons(Image[] icons)
    {
        foreach (var image in icons) RL.UnloadImage(image);
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        closeRequested = true;
    }

    /// <summary>True once the window's close button was used, a close was requested or the process was told to stop.</summary>
    public bool ShouldClose => !IsOpen || closeRequested || Input.CloseAsked || RL.WindowShouldClose();

    /// <summary>
    /// The window has the keyboard and is not minimised, and was so at every poll since the frame began:
    /// a window minimised and restored within one frame's polls was away.
    /// </summary>
    public bool Focused => IsOpen && !Input.AwaySinceFrame && RL.IsWindowFocused() && !RL.IsWindowMinimized();

    /// <summary>Seconds the last frame took.</summary>
    public float FrameTime => IsOpen ? RL.GetFrameTime() : 0f;

    /// <summary>Times the window was taken off the screen (minimised) so far; 0 where that cannot be told.</summary>
    internal int TimesHidden => watch?.TimesHidden ?? 0;

    /// <summary>Asks the loop to end (the game's own quit, Esc if the game wants it).</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>For tests that close the window: forgets a close asked for by signal, by the window or by <see cref="RequestClose"/>.</summary>
    internal void ClearCloseRequest()
    {
        closeRequested = false;
        Input.ForgetClose();
    }

    /// <summary>Gives the host this window's drawing and input.</summary>
    public void Attach(Host host)
    {
        host.Graphics = Graphics;
        host.Input = Input;
        host.Clipboard = new RaylibClipboard();
    }

    /// <summary>Frees what was uploaded and closes the window. Safe to call twice.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        CheckThread();
        foreach (var s in signals) s.Dispose();
        signals.Clear();
        Input.Shutdown();
        watch?.Dispose();
        watch = null;
        Graphics.Unload();
        RL.CloseWindow();
        IsOpen = false;
        lock (Gate) { if (current == this) current = null; }
    }

    public void Dispose() => Close();

    internal void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != thread)
            throw new InvalidOperationException("the window is drawn from the thread that opened it, not from another one");
    }
}
