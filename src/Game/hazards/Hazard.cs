using RollRecall.Engine;

namespace RollRecall.Game;

/// <summary>
/// Marks a volume tagged "Spike" that belongs to a hazard (a beam, a blade, a trap's spike), so a
/// death by it is named for what it was rather than taken for a wrong step.
/// </summary>
public sealed class Hazard : Component
{
    public DeathCause Cause;
}
