namespace RollRecall.Engine.Rendering;

/// <summary>
/// The graphics quality levels, chosen with <see cref="Host.SetQualityLevel"/> (which takes the
/// level's number) and drawn by the window. The colour grade is the game's own switch and is drawn
/// at every level.
/// </summary>
public enum Quality
{
    /// <summary>Sunlight and flat ambient light, no edge smoothing: the fastest.</summary>
    Plain = 0,
    /// <summary>
    /// Soft shading at the edges and feet of blocks, sky-and-ground ambient light, a highlight and a
    /// rim light, with smoothed edges (4x multisampling when the window opens at this level).
    /// </summary>
    Smooth = 1,
    /// <summary>Everything of <see cref="Smooth"/> with the world supersampled: drawn at twice the size, every pixel the mean of four.</summary>
    Best = 2,
}
