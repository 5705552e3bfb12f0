using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Effects;

/// <summary>Adds the live particles of a host's scene to each drawn frame.</summary>
internal sealed class ParticleRenderer(Host host) : IHostSystem
{
    public static void Attach(Host host) => host.GetOrAddSystem(static h => new ParticleRenderer(h));

    void IHostSystem.Draw(RenderFrame frame)
    {
        var systems = host.ComponentsOf<ParticleSystem>();
        for (int i = 0; i < systems.Count; i++)
            if (systems[i].IsActiveAndEnabled && systems[i].ParticleCount > 0) systems[i].Draw(frame);
    }
}
