/*
 * Turns a track's linear progress into the blend weight ClipPlayback uses between start and end
 * values.
 */
namespace RollRecall.Engine.Animation;

public static class Eases
{
    /// <summary>The eased fraction for a linear fraction t, t clamped to [0, 1].</summary>
    public static float Apply(Ease ease, float t)
    {
        // Holds the start value before the track begins and the end value after it.
        t = Easing.Clamp01(t);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The halves meet at t = 0.5, both giving 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                // Overshoots before settling at 1: t = 0.5 gives 1 - 0.338 + 0.425 = 1.088.
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case Ease.SmoothStep: return t * t * (3f - 2f * t);
            default: return t;
        }
    }
}
