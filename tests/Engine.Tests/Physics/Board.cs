using System.Numerics;
using RollRecall.Engine.Physics;

namespace RollRecall.Engine.Tests.Physics;

/// <summary>One contact or trigger event as an object received it.</summary>
public readonly record struct Hit(long Frame, string To, string Kind, string Other)
{
    public override string ToString() => $"{Frame} {To} {Kind} {Other}";
}

/// <summary>A shared event log. A class rather than a list so that clones of a probe keep writing to it.</summary>
public sealed class HitLog
{
    public readonly List<Hit> All = new();
    public IEnumerable<string> Of(string to) => All.Where(h => h.To == to).Select(h => $"{h.Kind} {h.Other}");
    public int Count(string to, string kind, string other) => All.Count(h => h.To == to && h.Kind == kind && h.Other == other);
}

/// <summary>Writes every contact and trigger event of its object into the log.</summary>
public sealed class EventProbe : Component
{
    public HitLog Sink = null!; // set as the probe is added

    protected internal override void OnContactBegin(SceneObject other) => Add("begin", other.Name);
    protected internal override void OnContactEnd(SceneObject other) => Add("end", other.Name);
    protected internal override void OnTriggerEnter(Collider other) => Add("enter", other.Owner.Name);
    protected internal override void OnTriggerExit(Collider other) => Add("exit", other.Owner.Name);

    private void Add(string kind, string other) => Sink.All.Add(new Hit(Time.FrameCount, Owner.Name, kind, other));
}

/// <summary>
/// Rolls its object one cell along X the way the game's cube rolls: teleported each physics step along a
/// quarter circle about its leading bottom edge while it turns a quarter turn about Z.
/// </summary>
public sealed class Roller : Component
{
    private const float Period = 0.3f;
    private const float Radius = 0.70710677f;
    private bool rolling;
    private float direction;
    private float time;
    private Vector3 start;
    private Quaternion from, to;

    public bool Rolling => rolling;

    public void Begin(int dir)
    {
        direction = dir;
        start = Transform.Position;
        from = Transform.Rotation;
        to = Quaternion.Normalize(Easing.Euler(0f, 0f, -90f * dir) * from);
        time = 0f;
        rolling = true;
    }

    protected internal override void OnPhysicsStep()
    {
        if (!rolling) return;
        time += Time.DeltaTime;
        float ratio = Easing.Clamp01(time / Period);
        float a = ratio * 1.5707964f + 0.7853982f;
        Transform.Position = new Vector3(
            start.X + direction * Radius * (0.70710677f - MathF.Cos(a)),
            start.Y + Radius * (MathF.Sin(a) - 0.70710677f),
            start.Z);
        Transform.Rotation = Easing.Nlerp(from, to, ratio);
        if (ratio == 1f) rolling = false;
    }
}

/// <summary>
/// A headless host with a row of static 0.98 blocks (1-unit cells centred at y = 0, so their tops are at
/// 0.49) and a 0.98 dynamic cube whose centre starts at y = 1 over cell 0. One frame is one physics step.
/// </summary>
public sealed class Board : IDisposable
{
    public const float Size = 0.98f;

    public Host Host { get; }
    public JitterPhysicsWorld World { get; }
    public HitLog Hits { get; } = new();
    public Dictionary<int, SceneObject> Blocks { get; } = new();
    public SceneObject Cube { get; }
    public RigidBody CubeBody { get; }
    public Roller Roller { get; }

    public Board(int cells = 5, params int[] missing)
    {
        Host = new Host(seed: 1);
        World = JitterPhysicsWorld.Attach(Host);
        for (int i = 0; i < cells; i++)
            if (!missing.Contains(i)) Blocks[i] = AddBlock(i);
        Cube = Host.CreateObject("Cube");
        Cube.Tag = "PlayerHolder";
        Cube.Transform.Position = new Vector3(0f, 1f, 0f);
        Cube.AddComponent<BoxCollider>(c => c.Size = new Vector3(Size));
        CubeBody = Cube.AddComponent<RigidBody>();
        Probe(Cube);
        Roller = Cube.AddComponent<Roller>();
    }

    public SceneObject AddBlock(int cell, string? name = null)
    {
        var b = Host.CreateObject(name ?? $"Block{cell}");
        b.Tag = "RoadBlock";
        b.Transform.Position = new Vector3(cell, 0f, 0f);
        b.AddComponent<BoxCollider>(c => c.Size = new Vector3(Size));
        Probe(b);
        return b;
    }

    /// <summary>A static trigger volume.</summary>
    public SceneObject AddZone(string name, Vector3 position, Vector3 size, string tag = "Untagged")
    {
        var z = Host.CreateObject(name);
        z.Tag = tag;
        z.Transform.Position = position;
        z.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        Probe(z);
        return z;
    }

    public EventProbe Probe(SceneObject o) => o.AddComponent<EventProbe>(p => p.Sink = Hits);

    public void Steps(int n) => Host.RunFrames(n, TimeState.PhysicsStep);

    /// <summary>Lets the cube drop the 0.02 gap onto its block and settle.</summary>
    public void Settle() => Steps(50);

    /// <summary>One full roll (16 steps) along +X or -X.</summary>
    public void Roll(int dir = 1)
    {
        Roller.Begin(dir);
        Steps(16);
        Assert.False(Roller.Rolling);
    }

    public void Dispose() => World.Dispose();
}
