using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Platform;

/// <summary>Draws what the engine describes: a window, or the headless sink.</summary>
public interface IGraphics
{
    int Width { get; }
    int Height { get; }
    /// <summary>Whether the host collects each frame and hands it to <see cref="Draw"/>.</summary>
    bool CollectsFrames { get; }
    void Draw(RenderFrame frame);
}
