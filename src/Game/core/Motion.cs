using RollRecall.Engine.Effects;
using RollRecall.Engine.Store;

namespace RollRecall.Game;

/// <summary>
/// The reduced-motion setting. Read where the motion happens, every time, so a press of the toggle
/// shows at once: the camera lands where it would have eased to, the menu board stands still and the
/// bursts are a few slow sparks. Nothing the player must see or time changes with it: the road's
/// reveal, the rolls, the hazards and the timers run as they always do.
/// </summary>
public static class Motion
{
    public static bool Reduced(IProgressStore store) => store.GetInt(Keys.ReducedMotion) == 1;

    /// <summary>The share of the remaining way an ease moves this frame: all of it with reduced motion.</summary>
    public static float Step(IProgressStore store, float fraction) => Reduced(store) ? 1f : fraction;

    /// <summary>With reduced motion a burst is a few slow sparks that fall where they start.</summary>
    public static void Calm(ParticleSystem burst)
    {
        burst.Burst = Math.Min(burst.Burst, 4);
        burst.Speed *= 0.25f;
        burst.SpeedVariation = 0f;
        burst.SpinSpeed = 0f;
        burst.Lifetime = MathF.Min(burst.Lifetime, 0.5f);
    }
}
