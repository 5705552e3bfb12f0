using System.Numerics;
using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Effects;

/// <summary>Bursts of particles drawn in the world; game code reads how many are alive.</summary>
/// <remarks>
/// <see cref="Play"/> emits <see cref="Burst"/> particles at once, at the object's world position, and
/// then <see cref="Rate"/> a second for <see cref="Duration"/> seconds (for ever when looping). Each
/// particle flies on its own in world space (moving the object later does not drag it), falls with
/// <see cref="Gravity"/>, slows with <see cref="Drag"/>, shifts from the start to the end colour and size,
/// and is gone after its lifetime. Simulated in scaled time while the object is active; drawn as small
/// spinning cubes. A system has its own random numbers, so effects never change the game's own draws.
/// </remarks>
public sealed class ParticleSystem : Component
{
    private struct Particle
    {
        public Vector3 Position, Velocity, SpinAxis;
        public float Age, Life, Spin, Angle;
    }

    private List<Particle> particles = new();
    private Random? random;
    private bool emitting;
    private float emitClock, emitCarry;

    public int ParticleCount { get; internal set; }

    public int Burst { get; set; } = 20;
    /// <summary>Particles per second after the burst, while emitting.</summary>
    public float Rate { get; set; }
    /// <summary>How long the system emits after <see cref="Play"/>, in seconds.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnStart { get; set; } = true;
    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1f;
    /// <summary>Each particle's lifetime varies by up to this fraction, either way.</summary>
    public float LifetimeVariation { get; set; }
    public float Speed { get; set; } = 3f;
    public float SpeedVariation { get; set; } = 0.3f;
    public EmitShape Shape { get; set; } = EmitShape.Cone;
    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 30f;
    /// <summary>Radius of the sphere new particles start in.</summary>
    public float Radius { get; set; }
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; } = 9.81f;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public float StartSize { get; set; } = 0.15f;
    public float EndSize { get; set; } = 0.05f;
    /// <summary>Highest spin, degrees per second.</summary>
    public float SpinSpeed { get; set; } = 360f;
    public bool Unlit { get; set; } = true;
    /// <summary>Live particles are capped, whatever the settings ask for.</summary>
    public int MaxParticles { get; set; } = 1000;
    public int Seed { get; set; } = 12345;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => emitting || particles.Count > 0;
    public bool IsEmitting => emitting;

    public void Play()
    {
        if (ownerRef == null || Owner.IsDestroyed) return;
        emitting = Duration > 0f && (Rate > 0f || Looping);
        emitClock = 0f;
        emitCarry = 0f;
        Emit(Burst);
    }

    /// <summary>Stops emitting; live particles fly on unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
    }

    public void Clear()
    {
        particles.Clear();
        ParticleCount = 0;
    }

    /// <summary>Emits particles now, as a burst does.</summary>
    public void Emit(int count)
    {
        if (ownerRef == null) return;
        random ??= new Random(Seed);
        var t = Transform;
        var origin = t.Position;
        var up = Vector3.Normalize(t.Up);
        int room = Math.Max(0, MaxParticles - particles.Count);
        count = Math.Min(Math.Max(0, count), room);
        for (int i = 0; i < count; i++)
        {
            var dir = Direction(up);
            var start = origin;
            if (Radius > 0f) start += RandomUnit() * Radius * MathF.Cbrt(Next());
            float speed = Speed * (1f + SpeedVariation * (2f * Next() - 1f));
            float life = Lifetime * (1f + LifetimeVariation * (2f * Next() - 1f));
            particles.Add(new Particle
            {
                Position = start, Velocity = dir * speed, Life = MathF.Max(1e-3f, life),
                SpinAxis = RandomUnit(), Spin = SpinSpeed * (2f * Next() - 1f), Angle = 360f * Next(),
            });
        }
        ParticleCount = particles.Count;
    }

    private float Next() => (float)random!.NextDouble();

    private Vector3 RandomUnit()
    {
        float z = 2f * Next() - 1f, a = 2f * MathF.PI * Next();
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private Vector3 Direction(Vector3 up)
    {
        if (Shape == EmitShape.Sphere) return RandomUnit();
        // Uniform over the spherical cap around up.
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathF.PI / 180f);
        float cos = 1f - Next() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float a = 2f * MathF.PI * Next();
        var side = MathF.Abs(up.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(up, side));
        var v = Vector3.Cross(up, u);
        return up * cos + (u * MathF.Cos(a) + v * MathF.Sin(a)) * sin;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnLateFrame() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by dt seconds.</summary>
    internal void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f) return;
        float remaining = dt;
        int cycles = 0;
        while (emitting && remaining > 0f && cycles < 64)
        {
            float step = MathF.Min(remaining, Duration - emitClock);
            if (Rate > 0f && step > 0f)
            {
                emitCarry += Rate * step;
                int n = (int)emitCarry;
                emitCarry -= n;
                if (n > 0) Emit(n);
            }
            emitClock += step;
            remaining -= step;
            if (emitClock < Duration) break;
            if (!Looping) { emitting = false; break; }
            // A looping system bursts again at the start of every cycle.
            emitClock = 0f;
            cycles++;
            Emit(Burst);
        }
        var g = new Vector3(0f, -Gravity, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { particles.RemoveAt(i); continue; }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            particles[i] = p;
        }
        ParticleCount = particles.Count;
    }

    internal void Draw(RenderFrame frame)
    {
        foreach (var p in particles)
        {
            float k = p.Age / p.Life;
            float size = StartSize + (EndSize - StartSize) * k;
            if (size <= 0f) continue;
            var color = Color.Lerp(StartColor, EndColor, k);
            var world = Matrix4x4.CreateScale(size)
                * Matrix4x4.CreateFromAxisAngle(p.SpinAxis, p.Angle * MathF.PI / 180f)
                * Matrix4x4.CreateTranslation(p.Position);
            frame.Items.Add(new DrawItem
            {
                Mesh = Meshes.Cube, World = world, Color = color,
                Emission = Color.Black, Unlit = Unlit,
            });
        }
    }

    internal override void EnteredScene() => ParticleRenderer.Attach(Owner.Host);

    internal override void AfterClone(Component source)
    {
        particles = new List<Particle>();
        random = null;
        emitting = false;
        ParticleCount = 0;
    }
}
