namespace RollRecall.Engine.Effects;

/// <summary>Bursts of particles drawn in the world; game code reads how many are alive.</summary>
public sealed class ParticleSystem : Component
{
    public int ParticleCount { get; internal set; }
    public void Play() { }
}
