/*
 * Runs particle systems on a seeded host in fixed 0.02 s frames and checks how many particles are
 * alive, where they are drawn and when emission stops. Settings are made as the component is
 * added, frames are stepped, and then ParticleCount or the renderer's item list is read. Because
 * the step is fixed, the expected counts follow from frames times 0.02 s.
 */
using System.Numerics;
using RollRecall.Engine.Effects;
using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Tests.Effects;

public class ParticleTests
{
    private const float Dt = 0.02f;

    [Fact]
    public void A_burst_is_all_alive_at_once_and_gone_after_its_lifetime()
    {
        var host = new Host(seed: 1);
        var ps = host.CreateObject("Burst").AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnStart = false; p.Burst = 30; p.Lifetime = 1f; p.LifetimeVariation = 0.2f;
        });
        host.RunFrames(3, Dt);
        Assert.Equal(0, ps.ParticleCount);

        ps.Play();
        // Play emits the burst within the call, before another frame has passed.
        Assert.Equal(30, ps.ParticleCount);

        var counts = new List<int>();
        // Entry i is taken after (i + 1) × 0.02 s: the first 39 entries end at 0.78 s, before the
        // shortest life, and entry 60 is at 1.22 s, past the longest.
        for (int i = 0; i < 70; i++) { host.Frame(Dt); counts.Add(ps.ParticleCount); }
        // Nobody dies before 0.8 s, everybody by 1.2 s, and the count never grows back.
        Assert.All(counts.Take(39), c => Assert.Equal(30, c));
        Assert.Equal(0, counts[60]);
        Assert.Contains(counts, c => c > 0 && c < 30);
        Assert.True(counts.Zip(counts.Skip(1)).All(p => p.Second <= p.First));
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_cloned_effect_plays_on_start_and_is_seen_by_name()
    {
        var host = new Host(seed: 1);
        var template = host.CreateTemplate("CrystalCollectParticle");
        template.AddComponent<ParticleSystem>(p => p.Burst = 12);
        host.Frame(Dt);

        host.Instantiate(template, new Vector3(2, 0, 5), Quaternion.Identity);
        host.Frame(Dt);
        var found = host.Find("CrystalCollectParticle(Clone)")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(12, found.ParticleCount);
        Assert.Equal(0, template.GetComponent<ParticleSystem>()!.ParticleCount);

        // They are drawn as small cubes where they fly.
        var items = host.Renderer.Build(host).Items;
        Assert.Equal(12, items.Count);
        Assert.All(items, d => Assert.Same(Meshes.Cube, d.Mesh));
        Assert.All(items, d => Assert.InRange(Vector3.Distance(d.World.Translation, new Vector3(2, 0, 5)), 0f, 0.5f));
    }

    [Fact]
    public void Emission_over_time_follows_the_rate_and_stops_after_the_duration()
    {
        var host = new Host(seed: 1);
        var ps = host.CreateObject("Splash").AddComponent<ParticleSystem>(p =>
        {
            // The 10 s lifetime outlasts this phase, so the count equals the number emitted: about
            // 25 after half a second and 50 × 1 s = 50 in the end.
            p.Burst = 0; p.Rate = 50f; p.Duration = 1f; p.Lifetime = 10f;
        });
        host.RunSeconds(0.5f, Dt);
        Assert.InRange(ps.ParticleCount, 23, 26);
        host.RunSeconds(1f, Dt);
        Assert.Equal(50, ps.ParticleCount);
        Assert.False(ps.IsEmitting);

        ps.Looping = true;
        ps.Burst = 5;
        ps.Rate = 0f;
        // Removes the 50 particles still alive, which would otherwise add to the bursts counted
        // below.
        ps.Clear();
        ps.Play();
        host.RunSeconds(2.5f, Dt);
        Assert.Equal(15, ps.ParticleCount);   // a burst at the start of each of three cycles
    }

    [Fact]
    public void Particles_fall_on_scaled_time_and_stay_capped()
    {
        var host = new Host(seed: 1);
        var ps = host.CreateObject("Drop").AddComponent<ParticleSystem>(p =>
        {
            // With no starting speed only gravity moves the particles, and 5000 requested against
            // a cap of 200 shows that the cap wins.
            p.Burst = 5000; p.MaxParticles = 200; p.Speed = 0f; p.SpeedVariation = 0f; p.Gravity = 10f; p.Lifetime = 5f;
        });
        host.Frame(Dt);
        Assert.Equal(200, ps.ParticleCount);
        host.RunFrames(49, Dt);     // one second of falling
        float y = host.Renderer.Build(host).Items[0].World.Translation.Y;
        // Ideal fall is ½ × 10 × 1² = 5 units; the range leaves room for the error of stepping in
        // frames.
        Assert.InRange(y, -5.3f, -4.8f);

        host.Time.TimeScale = 0f;
        host.RunFrames(10, Dt);
        Assert.Equal(y, host.Renderer.Build(host).Items[0].World.Translation.Y);

        ps.Owner.SetActive(false);
        Assert.Empty(host.Renderer.Build(host).Items);
    }
}
