namespace RollRecall.Engine.Rendering;

/// <summary>
/// The graphics quality levels, chosen with <see cref="Host.SetQualityLevel"/> (which takes the
/// level's number) and drawn by the window. This is the one description of what each level draws;
/// the frame, the window options and the backend refer to it. The colour grade is the game's own
/// switch and is drawn at every level.
/// </summary>
public enum Quality
{
    /// <summary>Sunlight and flat ambient light, no edge smoothing: the fastest.</summary>
    Plain = 0,
    /// <summary>
    /// Soft shading at the edges and feet of blocks, sky-and-ground ambient light, a highlight and a
    /// rim light, with smoothed edges: 4x multisampling when the window opens at this level, or the
    /// edge-aware pass when the colour grade has the world drawn off screen.
    /// </summary>
    Smooth = 1,
    /// <summary>
    /// Everything of <see cref="Smooth"/>, the world drawn off screen and its edges smoothed by an
    /// edge-aware filter on the finished picture: a look close to drawing it at twice the size, for a
    /// quarter of the pixels. Needs no multisampling.
    /// </summary>
    Best = 2,
}
