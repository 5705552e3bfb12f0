using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Platform;

/// <summary>
/// No window: takes the frames and draws nothing. The host does not even collect a frame for it
/// unless <see cref="CollectsFrames"/> asks, since most headless runs never look at one and the proofs
/// run many thousands of frames; a run that should pay for the frame as a window would (a warm-up, a
/// garbage count, a benchmark) turns it on.
/// </summary>
public sealed class HeadlessGraphics : IGraphics
{
    /// <summary>The window size it stands for; 0 by 0 leaves the interface laid out for the input's screen size.</summary>
    public int Width { get; set; }
    public int Height { get; set; }
    public bool CollectsFrames { get; set; }
    /// <summary>The frames collected and handed over so far.</summary>
    public int FramesDrawn { get; private set; }
    public void Draw(RenderFrame frame) => FramesDrawn++;
}
