namespace RollRecall.Engine.Rendering;

/// <summary>How the colour grade changes the picture: 1 is neutral for saturation and contrast, 0 for vignette.</summary>
public readonly record struct ColorGradeSettings(float Saturation, float Contrast, Color Tint, float Vignette)
{
    public static readonly ColorGradeSettings Default = new(1.18f, 1.08f, new Color(1.02f, 1f, 0.97f, 1f), 0.35f);
}
