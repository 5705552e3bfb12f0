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
