namespace RollRecall.Engine.Rendering;

/// <summary>A gradient sky drawn behind the world while its object is active.</summary>
public sealed class GradientSky : Component
{
    public Color Top { get; set; } = new(0.3f, 0.5f, 0.8f, 1f);
    public Color Bottom { get; set; } = new(0.8f, 0.9f, 1f, 1f);
}
