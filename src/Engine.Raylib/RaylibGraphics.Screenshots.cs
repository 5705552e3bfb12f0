using Raylib_cs;
using RollRecall.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace RollRecall.Engine.Raylib;

public sealed partial class RaylibGraphics
{
    /// <summary>Saves the next drawn frame as a PNG at the path, once it is complete.</summary>
    public void RequestScreenshot(string path) => pendingShot = path;

    /// <summary>
    /// Saves a PNG of the last frame now, drawing it once more (or an empty frame if none was drawn).
    /// Returns false with the reason in <see cref="LastScreenshotError"/>.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        pendingShot = path;
        LastScreenshotError = null;
        Draw(lastFrame ?? new RenderFrame());
        if (pendingShot != null)
        {
            pendingShot = null;
            LastScreenshotError = "no screenshot: the window is closed or has no size";
        }
        return LastScreenshotError == null;
    }

    private void Capture(string path)
    {
        string? error = null;
        try
        {
            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) error = $"screenshots are PNG files: '{path}' does not end in .png";
            else
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                Rlgl.DrawRenderBatchActive();
                var image = RL.LoadImageFromScreen();
                bool ok = RL.ExportImage(image, path);
                RL.UnloadImage(image);
                if (!ok) error = $"could not write the screenshot '{path}'";
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"could not write the screenshot '{path}': {ex.Message}";
        }
        LastScreenshotError = error;
        ScreenshotTaken?.Invoke(path, error);
    }
}
