using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Platform;

/// <summary>Draws what the engine describes. The headless host has none.</summary>
public interface IGraphics
{
    int Width { get; }
    int Height { get; }
    void Draw(RenderFrame frame);
}
