using RollRecall.Engine;

namespace RollRecall.Game.Tests.Board;

/// <summary>
/// Colours as people with a dichromacy see them, and the luminance contrast between two colours.
/// </summary>
/// <remarks>
/// The matrices are the severity-1.0 ones of Machado, Oliveira and Fernandes, "A Physiologically-based
/// Model for Simulation of Color Vision Deficiency", IEEE TVCG 15(6), 2009, applied to linear RGB. The
/// contrast is the relative-luminance ratio of WCAG 2 (sRGB decoded, Rec. 709 weights, +0.05 flare).
/// </remarks>
public static class ColourVision
{
    public enum Sight { Normal, Protanopia, Deuteranopia, Tritanopia }

    public static readonly Sight[] Dichromacies = { Sight.Protanopia, Sight.Deuteranopia, Sight.Tritanopia };

    private static readonly float[,] Protan =
    {
        { 0.152286f, 1.052583f, -0.204868f },
        { 0.114503f, 0.786281f, 0.099216f },
        { -0.003882f, -0.048116f, 1.051998f },
    };
    private static readonly float[,] Deutan =
    {
        { 0.367322f, 0.860646f, -0.227968f },
        { 0.280085f, 0.672501f, 0.047413f },
        { -0.011820f, 0.042940f, 0.968881f },
    };
    private static readonly float[,] Tritan =
    {
        { 1.255528f, -0.076749f, -0.178779f },
        { -0.078411f, 0.930809f, 0.147602f },
        { 0.004733f, 0.691367f, 0.303900f },
    };

    public static float[,]? Matrix(Sight sight) => sight switch
    {
        Sight.Protanopia => Protan,
        Sight.Deuteranopia => Deutan,
        Sight.Tritanopia => Tritan,
        _ => null,
    };

    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>The colour as seen, in linear RGB clamped to the displayable range.</summary>
    public static (float r, float g, float b) SeenLinear(Color c, Sight sight)
    {
        float r = ToLinear(Math.Clamp(c.r, 0f, 1f)), g = ToLinear(Math.Clamp(c.g, 0f, 1f)), b = ToLinear(Math.Clamp(c.b, 0f, 1f));
        if (Matrix(sight) is not { } m) return (r, g, b);
        return (Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, 0f, 1f),
            Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, 0f, 1f),
            Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b, 0f, 1f));
    }

    public static float Luminance(Color c, Sight sight)
    {
        var (r, g, b) = SeenLinear(c, sight);
        return 0.2126f * r + 0.7152f * g + 0.0722f * b;
    }

    /// <summary>The WCAG contrast ratio of two colours as seen: 1 (none) to 21 (black on white).</summary>
    public static float Contrast(Color x, Color y, Sight sight)
    {
        float a = Luminance(x, sight), b = Luminance(y, sight);
        return (Math.Max(a, b) + 0.05f) / (Math.Min(a, b) + 0.05f);
    }
}
