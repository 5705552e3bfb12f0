using RollRecall.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace RollRecall.Engine.Raylib;

/// <summary>
/// Fullscreen and the window's fit to its monitor. Fullscreen covers the monitor the window is on
/// without changing the monitor's mode; leaving it brings back the window's own size. F11 and
/// Alt+Enter toggle it. Use it from the window's thread.
/// </summary>
public sealed class WindowMode
{
    // Room the desktop's panels and the window's title bar take, so a fitted window is whole on screen.
    public const int DesktopMarginX = 40, DesktopMarginY = 100;

    private readonly RaylibPlatform platform;

    public WindowMode(RaylibPlatform platform)
    {
        this.platform = platform;
        WindowedWidth = platform.Options.Width;
        WindowedHeight = platform.Options.Height;
    }

    public bool IsFullscreen { get; private set; }
    /// <summary>The window's size outside fullscreen: what is kept for the next start.</summary>
    public int WindowedWidth { get; private set; }
    public int WindowedHeight { get; private set; }

    /// <summary>
    /// The largest size of the same shape as <paramref name="width"/> x <paramref name="height"/> that
    /// fits the monitor with room for its panels; a size that fits already is kept.
    /// </summary>
    public static (int width, int height) FitSize(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (width <= 0 || height <= 0 || monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        int roomX = Math.Max(200, monitorWidth - DesktopMarginX), roomY = Math.Max(200, monitorHeight - DesktopMarginY);
        if (width <= roomX && height <= roomY) return (width, height);
        float scale = MathF.Min((float)roomX / width, (float)roomY / height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    /// <summary>Shrinks a window larger than its monitor and centres it there.</summary>
    public void FitToMonitor()
    {
        if (!platform.IsOpen || IsFullscreen) return;
        (WindowedWidth, WindowedHeight) = FitWindowToMonitor();
    }

    /// <summary>Shrinks the open window to fit its monitor and centres it there, when it is larger; its size after.</summary>
    internal static (int width, int height) FitWindowToMonitor()
    {
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        var (fw, fh) = FitSize(w, h, mw, mh);
        if (fw != w || fh != h)
        {
            RL.SetWindowSize(fw, fh);
            var at = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)at.X + (mw - fw) / 2, (int)at.Y + Math.Max(0, (mh - fh) / 2));
        }
        return (fw, fh);
    }

    public void SetFullscreen(bool on)
    {
        if (!platform.IsOpen || on == IsFullscreen) return;
        if (on)
        {
            WindowedWidth = RL.GetScreenWidth();
            WindowedHeight = RL.GetScreenHeight();
        }
        RL.ToggleBorderlessWindowed();
        IsFullscreen = on;
        if (!on)
        {
            RL.SetWindowSize(WindowedWidth, WindowedHeight);
            FitToMonitor();
        }
    }

    public void Toggle() => SetFullscreen(!IsFullscreen);

    /// <summary>
    /// The fullscreen keys (F11 unless the player chose others), or Enter with Alt held, toggle
    /// fullscreen. Call once per frame after the host's frame.
    /// </summary>
    public void HandleKeys(KeyBindings keys)
    {
        if (!platform.IsOpen || keys.Listening) return;
        var input = platform.Input;
        // Alt may have been pressed and let go with the Enter between two frames: read the order of presses.
        bool alt = input.KeyDown(Platform.Key.Alt);
        bool toggle = false;
        var presses = input.KeyPresses;
        for (int i = 0; i < presses.Count; i++)
        {
            var k = presses[i];
            if (k == Platform.Key.Alt) alt = true;
            else if (keys.PressIs(input, i, KeyAction.Fullscreen) || (k == Platform.Key.Enter && alt)) toggle = !toggle;
        }
        if (toggle) Toggle();
    }
}
