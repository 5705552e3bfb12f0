namespace RollRecall.Engine.Rendering;

/// <summary>A view into the world: orthographic (by half-height) or perspective (by vertical field of view).</summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;
    /// <summary>Half of the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.1f, 0.12f, 0.16f, 1f);
    public int Depth { get; set; }
}
