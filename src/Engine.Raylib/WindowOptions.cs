namespace RollRecall.Engine.Raylib;

/// <summary>How the game's window opens. Everything here is fixed once the window is open.</summary>
public sealed record WindowOptions
{
    /// <summary>The window's caption: the app's name.</summary>
    public string Title { get; init; } = "";
    /// <summary>Size of the drawing area in pixels.</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    /// <summary>Opens without showing the window (tests and benchmarks); drawing and screenshots still work.</summary>
    public bool Hidden { get; init; }
    /// <summary>Waits for the screen's refresh before showing a frame.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>Frames per second the loop is held to; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>
    /// The <see cref="Engine.Rendering.Quality"/> level's number the game starts with. At
    /// <see cref="Engine.Rendering.Quality.Smooth"/> the window asks for 4x multisampling, which can only
    /// be chosen when a window opens, so a later change of level shows it from the next start.
    /// <see cref="Engine.Rendering.Quality.Best"/> draws the world off screen, smooths its edges with a filter and needs none.
    /// </summary>
    public int Quality { get; init; } = (int)Engine.Rendering.Quality.Smooth;
    /// <summary>Whether Esc closes the window. Off by default so the game can use Esc itself.</summary>
    public bool ExitOnEscape { get; init; }
    /// <summary>The window's icon as PNG files, one per size (the window manager picks the size it shows).</summary>
    public IReadOnlyList<byte[]> IconPngs { get; init; } = [];
    /// <summary>
    /// Called on the opening thread just before the window library is asked for the window: work started
    /// there runs beside the opening, while this thread waits on the display and the graphics driver.
    /// </summary>
    public Action? Opening { get; init; }
    public int MinWidth { get; init; } = 320;
    public int MinHeight { get; init; } = 240;

    public bool Multisampling => Quality == (int)Engine.Rendering.Quality.Smooth;
}
