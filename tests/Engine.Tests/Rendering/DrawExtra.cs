using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Tests.Rendering;

/// <summary>Adds a test's own things to every frame drawn, as the interface adds its canvases.</summary>
internal sealed class DrawExtra(Action<RenderFrame> draw) : IHostSystem
{
    void IHostSystem.Draw(RenderFrame frame) => draw(frame);
}
