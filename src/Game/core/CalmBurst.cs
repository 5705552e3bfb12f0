using RollRecall.Engine;
using RollRecall.Engine.Effects;

namespace RollRecall.Game;

/// <summary>
/// On a burst's template: with reduced motion the clone's burst is calmed before it plays. The clone
/// itself is made as always, since the won run's count-up waits for the crystal's burst to be there.
/// </summary>
public sealed class CalmBurst : Component
{
    protected override void OnCreate()
    {
        if (Motion.Reduced(Store) && GetComponent<ParticleSystem>() is { } burst) Motion.Calm(burst);
    }
}
