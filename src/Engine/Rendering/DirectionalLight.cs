using System.Numerics;

namespace RollRecall.Engine.Rendering;

/// <summary>Sunlight: a direction in world space, a colour and the ambient level.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.35f, 0.35f, 0.4f, 1f);
    /// <summary>The direction the light travels: the object's forward axis.</summary>
    public Vector3 Direction => Transform.Forward;
}
