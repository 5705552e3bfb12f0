/*
 * Builds a small headless physics board for tests: a row of blocks along X, a cube above the
 * first, and listeners that record what touches what. A test creates a PhysicsScene, adds trigger
 * volumes if it needs them, advances it with Steps or Roll, then reads the records through Heard.
 * Roll arms the cube's TestRoller, which moves the cube in its physics step until the quarter turn
 * is done. Dispose the scene after use, since that disposes the physics world.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;

namespace RollRecall.Game.Tests.Core;

/// <summary>Notes what its object hears: contact and trigger events with the frame and scaled time.</summary>
public sealed class Listener : Component
{
    public readonly List<(long Frame, double Time, string Kind, string Other, bool HadBody, Vector3 Position)> Heard = new();

    protected internal override void OnContactBegin(SceneObject other) => Note("begin", other.Name);
    protected internal override void OnContactEnd(SceneObject other) => Note("end", other.Name);
    protected internal override void OnTriggerEnter(Collider other) => Note("enter", other.Owner.Name);
    protected internal override void OnTriggerExit(Collider other) => Note("exit", other.Owner.Name);

    /// <summary>
    /// The body check and the position are read while the event is being delivered, so a record
    /// keeps what held at that moment even if the object changes later.
    /// </summary>
    private void Note(string kind, string other) =>
        Heard.Add((Time.FrameCount, Time.Time, kind, other, GetComponent<RigidBody>() != null, Transform.Position));

    public IEnumerable<string> Kinds => Heard.Select(h => $"{h.Kind} {h.Other}");
}

/// <summary>Rolls its object one cell along +X as the game's cube rolls, teleported along the arc each step.</summary>
public sealed class TestRoller : Component
{
    private bool rolling;
    private float time;
    private Vector3 start;
    private Quaternion from, to;

    /// <summary>
    /// The start pose is taken from where the object is now, so rolls can follow one another. The
    /// turn of -90 degrees about Z is applied on the left, about the world axis, so it tips towards
    /// +X whichever way the object already lies.
    /// </summary>
    public void Begin()
    {
        start = Transform.Position;
        from = Transform.Rotation;
        to = Quaternion.Normalize(Easing.Euler(0f, 0f, -90f) * from);
        time = 0f;
        rolling = true;
    }

    protected internal override void OnPhysicsStep()
    {
        if (!rolling) return;
        time += Time.DeltaTime;
        float ratio = Easing.Clamp01(time / 0.3f);
        // The centre swings about the bottom edge at radius 0.7071, from 45 to 135 degrees. At
        // ratio 0 both offsets are 0; at 0.5 they are 0.5 along X and about 0.207 up; at 1 they
        // are 1 and 0, one whole cell on.
        float a = ratio * 1.5707964f + 0.7853982f;
        const float r = 0.70710677f;
        Transform.Position = new Vector3(start.X + r * (0.70710677f - MathF.Cos(a)), start.Y + r * (MathF.Sin(a) - 0.70710677f), start.Z);
        Transform.Rotation = Easing.Nlerp(from, to, ratio);
        if (ratio == 1f) rolling = false;
    }
}

/// <summary>
/// A headless board as the game builds it: 0.98 blocks tagged "RoadBlock" on one cell each, on a layer
/// that ignores itself so falling pieces do not catch on standing ones, and the 0.98 player cube.
/// </summary>
public sealed class PhysicsScene : IDisposable
{
    public const int BlockLayer = 8;
    public const float Size = 0.98f;

    public Host Host { get; }
    public JitterPhysicsWorld World { get; }
    public List<SceneObject> Blocks { get; } = new();
    public SceneObject Cube { get; }
    public TestRoller Roller { get; }

    public PhysicsScene(int cells = 5, Action<int, SceneObject>? dress = null)
    {
        Host = new Host(seed: 1);
        World = JitterPhysicsWorld.Attach(Host);
        World.IgnoreLayerCollision(BlockLayer, BlockLayer);
        for (int i = 0; i < cells; i++)
        {
            var b = Host.CreateObject($"Block{i}");
            b.Tag = "RoadBlock";
            b.Layer = BlockLayer;
            b.Transform.Position = new Vector3(i, 0f, 0f);
            b.AddComponent<BoxCollider>(c => c.Size = new Vector3(Size));
            dress?.Invoke(i, b);
            b.AddComponent<Listener>();
            Blocks.Add(b);
        }
        Cube = Host.CreateObject("Cube");
        Cube.Tag = "PlayerHolder";
        // A block's top is at 0.49 and the cube's bottom at 0.51, so the cube starts just clear of
        // contact.
        Cube.Transform.Position = new Vector3(0f, 1f, 0f);
        Cube.AddComponent<BoxCollider>(c => c.Size = new Vector3(Size));
        Cube.AddComponent<RigidBody>();
        Cube.AddComponent<Listener>();
        Roller = Cube.AddComponent<TestRoller>();
    }

    public SceneObject Volume(string name, string tag, Vector3 position, Vector3 size)
    {
        var v = Host.CreateObject(name);
        v.Tag = tag;
        v.Transform.Position = position;
        v.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        return v;
    }

    public static Listener Heard(SceneObject o) => o.GetComponent<Listener>()!;

    public void Steps(int n) => Host.RunFrames(n, 0.02f);

    public void Roll()
    {
        // Sixteen steps of 0.02 s make 0.32 s, just over the 0.3 s that the turn takes.
        Roller.Begin();
        Steps(16);
    }

    public void Dispose() => World.Dispose();
}
