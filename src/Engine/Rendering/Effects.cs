namespace RollRecall.Engine.Rendering;

/// <summary>The colour-grading post effect of a camera: on while this component is enabled.</summary>
public sealed class ColorGrade : Component
{
    public float Saturation { get; set; } = 1.18f;
    public float Contrast { get; set; } = 1.08f;
    public Color Tint { get; set; } = new(1.02f, 1f, 0.97f, 1f);
    /// <summary>How much the corners darken, 0 for none.</summary>
    public float Vignette { get; set; } = 0.35f;

    public ColorGradeSettings Settings => new(Saturation, Contrast, Tint, Vignette);
}

/// <summary>A gradient sky drawn behind the world while its object is active.</summary>
public sealed class GradientSky : Component
{
    public Color Top { get; set; } = new(0.3f, 0.5f, 0.8f, 1f);
    public Color Bottom { get; set; } = new(0.8f, 0.9f, 1f, 1f);
}
