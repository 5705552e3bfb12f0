using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace RollRecall.Engine.Physics;

/// <summary>
/// Rigid-body physics on Jitter2. Every scene object with colliders or a rigid body gets one Jitter body:
/// static when it has colliders and no rigid body, kinematic or dynamic when it has one. Box colliders
/// become box shapes sized by the object's world scale and offset by their centre.
/// </summary>
/// <remarks>
/// <para>Changes that the host reports (colliders and bodies added, removed, enabled, resized, objects
/// activated or moved by code) are collected and applied at the start of the next step, so any number of
/// them within a frame costs one update and nothing touches Jitter while it steps.</para>
/// <para>A step: apply those changes (a pose set by code is a teleport: the body goes there and its
/// velocities are zeroed, unless code also set a velocity, which then wins); step Jitter single-threaded;
/// write dynamic and kinematic poses back to their transforms; work out which object pairs touch and
/// which trigger pairs overlap; deliver the differences from the previous step as begin/end and
/// enter/exit events to both objects. Events are only ever delivered there, after the solver.</para>
/// <para>Contacts need a dynamic body on one side and are reported once per pair of objects, however
/// many box pairs touch. Triggers need a dynamic or kinematic body on one side; they are found by
/// overlap queries after the step, never by the solver, so a body at rest keeps seeing them. A collider
/// that is disabled or destroyed, a body removed, or an object deactivated ends its contacts and
/// overlaps: the end/exit events come after the next step, with every other event of that step.</para>
/// <para>Within a step, contact ends come first, then contact begins, trigger exits and trigger enters,
/// each in a fixed order (by when the objects and colliders joined the world), so a run repeats exactly.
/// Objects on layers set apart by <see cref="IgnoreLayerCollision"/> neither touch nor trigger.</para>
/// <para>A body that has just been added or switched from static starts accelerating under gravity from
/// its second step: Jitter applies no gravity in a body's first step.</para>
/// <para>A static object set inactive keeps its body and boxes, out of the simulation, and comes back with
/// them (where and as it is by then), so hazards that switch their volumes all through a run make no garbage;
/// destroyed, it lets them go.</para>
/// <para>Dynamic and kinematic bodies never sleep: the game has a handful of them and needs their events
/// every step. Static bodies sleep, which keeps a large board cheap.</para>
/// <para>A collider on a child of a moving object is not merged into the parent's body: it is a static
/// body that follows its object after every step, and it never collides with or triggers its own
/// ancestors or descendants.</para>
/// </remarks>
public sealed class JitterPhysicsWorld : IPhysicsWorld, IDisposable
{
    private enum Motion : byte { None, Static, Kinematic, Dynamic }

    private enum Kind : byte { ContactEnd, ContactBegin, TriggerExit, TriggerEnter }

    private readonly record struct Event(Kind Kind, SceneObject To, SceneObject Other, Collider? OtherCollider);

    /// <summary>The physics side of one scene object.</summary>
    private sealed class Node(SceneObject obj, long id)
    {
        public readonly SceneObject Obj = obj;
        public readonly long Id = id;
        public readonly List<Part> Parts = new();
        /// <summary>The boxes of a static object set inactive, kept with its body until it comes back.</summary>
        public readonly List<Part> Parked = new();
        public JBody? Body;
        public Motion Mode;
        public RigidBody? Comp;
        public Vector3 Scale = Vector3.One;
        /// <summary>The velocities last written into the component; a difference means code set them.</summary>
        public Vector3 Velocity, AngularVelocity;
        public float Mass = float.NaN;
        /// <summary>The pose last written to the transform, and the transform's version just after.</summary>
        public JVector WrittenPosition;
        public JQuaternion WrittenOrientation;
        public int WrittenVersion = -1;
        public int Layer;
        public bool Dirty, Posed, Nested;
        public bool Moves => Mode is Motion.Kinematic or Motion.Dynamic;
    }

    /// <summary>One box collider in the world.</summary>
    private sealed class Part(BoxCollider collider, Node node, long id, BoxShape box, ColliderShape shape, bool trigger)
    {
        public readonly BoxCollider Collider = collider;
        public readonly Node Node = node;
        public readonly long Id = id;
        public readonly BoxShape Box = box;
        public readonly ColliderShape Shape = shape;
        public readonly bool Trigger = trigger;
        public Vector3 Size, Center;
    }

    /// <summary>A box offset by its collider's centre, knowing its collider so filters need no look-up.</summary>
    private sealed class ColliderShape(BoxShape box, JVector translation) : TransformedShape(box, translation)
    {
        public Part? Part;
    }

    private sealed class PairFilter(JitterPhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not ColliderShape { Part: { } pa } || b is not ColliderShape { Part: { } pb }) return false;
            if (pa.Trigger || pb.Trigger) return false;
            return owner.NodesCollide(pa.Node, pb.Node);
        }
    }

    private const float MinExtent = 1e-4f;
    private static readonly TimeSpan NeverSleep = TimeSpan.FromDays(36500);

    private readonly Host host;
    private readonly World world;
    private readonly Dictionary<SceneObject, Node> nodes = new();
    private readonly List<Node> dirty = new();
    private readonly List<SceneObject> posed = new();
    private readonly List<SceneObject> walk = new();
    private readonly HashSet<SceneObject> posedSet = new();
    private readonly List<Node> posedNodes = new();
    private readonly List<Node> movers = new();
    private Dictionary<(long, long), (Node A, Node B)> contacts = new(), nextContacts = new();
    private Dictionary<(long, long), (Part A, Part B)> overlaps = new(), nextOverlaps = new();
    private readonly List<(long, long)> changedKeys = new();
    private List<Event> events = new(), delivering = new();
    private readonly List<IDynamicTreeProxy> hits = new();
    private readonly List<BoxCollider> wanted = new();
    private readonly List<Arbiter> arbiters = new();
    private readonly uint[] ignoredLayers = new uint[32];
    private long nextId;
    private int nestedNodes;
    private bool disposed;

    public JitterPhysicsWorld(Host host)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        world = new World { AllowDeactivation = true, Gravity = new JVector(0f, -9.81f, 0f) };
        world.BroadPhaseFilter = new PairFilter(this);
        StartPairTableSmall(world.DynamicTree);
        RegisterExisting();
    }

    /// <summary>The broad phase's pair table: its slots and the candidate pairs in it; for tests.</summary>
    internal (int Slots, int Pairs) PairTable => world.DynamicTree.HashSetInfo;

    /// <summary>Slots the broad phase's pair table starts with here: room for 512 pairs.</summary>
    internal const int PairTableSlots = 1024;

    /// <summary>
    /// Jitter keeps the broad phase's candidate pairs in an open hash table that starts at 16384 slots, and
    /// every step walks all of them: about 18 µs a step with nothing in it, a third of a frame on the largest
    /// board. A board of static blocks does not pair with itself, so the game's worlds hold a few dozen pairs;
    /// the table starts small and Jitter grows it to its usual size by itself once it fills. Jitter offers no
    /// setting for this, so the empty table is swapped for a smaller one; if its layout ever differs, nothing
    /// is touched and only the time is lost.
    /// </summary>
    /// <remarks>The table's class is internal to Jitter, so it is named here for the trimmer, which then keeps its fields.</remarks>
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields, "Jitter2.Collision.PairHashSet", "Jitter2")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The pair table's fields are kept by the DynamicDependency on this method.")]
    private static void StartPairTableSmall(DynamicTree tree)
    {
        const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var table = typeof(DynamicTree).GetField("potentialPairs", Fields)?.GetValue(tree);
        if (table == null || tree.HashSetInfo.Count != 0) return;
        var slots = table.GetType().GetField("Slots", Fields);
        if (slots?.GetValue(table) is not Array current || current.Length <= PairTableSlots) return;
        slots.SetValue(table, Array.CreateInstance(current.GetType().GetElementType()!, PairTableSlots));
    }

    /// <summary>Makes a world for the host and plugs it in.</summary>
    public static JitterPhysicsWorld Attach(Host host)
    {
        var w = new JitterPhysicsWorld(host);
        host.Physics = w;
        return w;
    }

    public Vector3 Gravity
    {
        get => FromJ(world.Gravity);
        set => world.Gravity = ToJ(value);
    }

    /// <summary>Number of bodies in the simulation (static ones included); for diagnostics and tests.</summary>
    public int BodyCount
    {
        get { int n = 0; foreach (var node in nodes.Values) if (node.Body != null && node.Mode != Motion.None) n++; return n; }
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31) throw new ArgumentOutOfRangeException(nameof(layerA), layerA, "layers are 0 to 31");
        if ((uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerB), layerB, "layers are 0 to 31");
        if (ignore)
        {
            ignoredLayers[layerA] |= 1u << layerB;
            ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            ignoredLayers[layerA] &= ~(1u << layerB);
            ignoredLayers[layerB] &= ~(1u << layerA);
        }
        // Contacts that the new rule forbids must not linger and hold bodies up.
        foreach (var m in movers) Revalidate(m.Body!);
    }

    // ------------------------------------------------------------------ what the host reports

    public void ColliderAdded(Collider c) => MarkDirty(c.Owner);
    public void ColliderRemoved(Collider c) => MarkDirty(c.Owner);
    public void ColliderChanged(Collider c) => MarkDirty(c.Owner);
    public void BodyAdded(RigidBody b) => MarkDirty(b.Owner);
    public void BodyRemoved(RigidBody b) => MarkDirty(b.Owner);
    public void BodyChanged(RigidBody b) => MarkDirty(b.Owner);

    public void PoseSet(SceneObject obj)
    {
        if (nodes.TryGetValue(obj, out var n))
        {
            bool nested = obj.Parent != null;
            if (nested != n.Nested) SetNested(n, nested);
            MarkPosed(n);
        }
        // Children with colliders move with their parent; find them when the step applies the changes.
        if (nestedNodes > 0 && obj.Transform.ChildCount > 0 && posedSet.Add(obj)) posed.Add(obj);
    }

    /// <summary>Drops the whole simulation without events, then takes up the scene's objects afresh.</summary>
    public void Clear()
    {
        foreach (var n in nodes.Values)
        {
            foreach (var p in n.Parts) { p.Shape.Part = null; p.Collider.Handle = null; }
            foreach (var p in n.Parked) p.Shape.Part = null;
            if (n.Comp != null) n.Comp.Handle = null;
            if (n.Body != null) { world.Remove(n.Body); n.Body.Tag = null; }
        }
        nodes.Clear();
        dirty.Clear();
        posed.Clear();
        posedSet.Clear();
        posedNodes.Clear();
        movers.Clear();
        contacts.Clear();
        overlaps.Clear();
        events.Clear();
        nestedNodes = 0;
        RegisterExisting();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    // ------------------------------------------------------------------ the step

    public void Step(float dt)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ApplyChanges();
        world.Step(dt, multiThread: false);
        WriteBack();
        CollectContacts();
        CollectOverlaps();
        Deliver();
    }

    private void ApplyChanges()
    {
        foreach (var o in posed)
        {
            if (o.IsDestroyed) continue;
            Descendants(o);
            for (int i = 1; i < walk.Count; i++)
                if (nodes.TryGetValue(walk[i], out var dn)) MarkPosed(dn);
        }
        posed.Clear();
        posedSet.Clear();

        for (int i = 0; i < dirty.Count; i++) Sync(dirty[i]);
        dirty.Clear();

        foreach (var n in posedNodes)
        {
            if (!n.Posed || n.Body == null || n.Moves) continue;
            n.Posed = false;
            Place(n);
        }

        foreach (var m in movers)
        {
            var comp = m.Comp!;
            var body = m.Body!;
            bool velocitySet = comp.Velocity != m.Velocity || comp.AngularVelocity != m.AngularVelocity;
            if (m.Posed)
            {
                // A teleport: the body must not carry its old speed into the new place.
                m.Posed = false;
                Place(m);
                body.Velocity = velocitySet ? ToJ(comp.Velocity) : JVector.Zero;
                body.AngularVelocity = velocitySet ? ToJ(comp.AngularVelocity) : JVector.Zero;
            }
            else if (velocitySet)
            {
                body.Velocity = ToJ(comp.Velocity);
                body.AngularVelocity = ToJ(comp.AngularVelocity);
            }
            if (m.Mode == Motion.Dynamic && !SameMass(comp.Mass, m.Mass)) SetMass(m);
            if (m.Obj.Layer != m.Layer)
            {
                m.Layer = m.Obj.Layer;
                Revalidate(body);
            }
        }

        foreach (var n in posedNodes) n.Posed = false;
        posedNodes.Clear();
    }

    private void WriteBack()
    {
        foreach (var m in movers)
        {
            var body = m.Body!;
            var t = m.Obj.Transform;
            var comp = m.Comp!;
            comp.Velocity = m.Velocity = FromJ(body.Velocity);
            comp.AngularVelocity = m.AngularVelocity = FromJ(body.AngularVelocity);
            // A body at rest still creeps by a few billionths each step. While it stays within a hundredth
            // of a millimetre and a ten-thousandth of a degree of the pose last written, its transform and
            // its children's colliders are left as they are: re-placing those costs a third of the step.
            // Anything that moved the transform since (code) shows in its version; a nested body is
            // always written, since its parent may have moved.
            var position = body.Position;
            var orientation = body.Orientation;
            if (t.Parent == null && t.Version == m.WrittenVersion && AtRest(position, orientation, m)) continue;
            t.SetWorldPoseFromPhysics(FromJ(position), FromJ(orientation));
            m.WrittenPosition = position;
            m.WrittenOrientation = orientation;
            m.WrittenVersion = t.Version;
            if (nestedNodes > 0 && t.ChildCount > 0)
            {
                Descendants(m.Obj);
                for (int i = 1; i < walk.Count; i++)
                    if (nodes.TryGetValue(walk[i], out var dn) && dn.Body != null && !dn.Moves) Place(dn);
            }
        }
    }

    private const float RestDistance = 1e-5f, RestTurn = 1e-6f;

    private static bool AtRest(JVector position, JQuaternion orientation, Node m)
    {
        var d = position - m.WrittenPosition;
        var w = m.WrittenOrientation;
        return d.LengthSquared() <= RestDistance * RestDistance
            && MathF.Abs(orientation.X - w.X) <= RestTurn && MathF.Abs(orientation.Y - w.Y) <= RestTurn
            && MathF.Abs(orientation.Z - w.Z) <= RestTurn && MathF.Abs(orientation.W - w.W) <= RestTurn;
    }

    /// <summary>
    /// Fills <see cref="walk"/> with the object (first) and its descendants, parents before children, reusing it:
    /// every physics step walks the moving bodies' children, and an iterator or a copy would allocate.
    /// Nothing in the walk's users changes the hierarchy.
    /// </summary>
    private void Descendants(SceneObject root)
    {
        walk.Clear();
        walk.Add(root);
        for (int at = 0; at < walk.Count; at++)
        {
            var children = walk[at].Transform.Children;
            for (int i = 0; i < children.Count; i++) walk.Add(children[i].Owner);
        }
    }

    private void CollectContacts()
    {
        nextContacts.Clear();
        foreach (var m in movers)
        {
            if (m.Mode != Motion.Dynamic) continue;
            foreach (var a in m.Body!.Contacts)
            {
                if (a.Body1.Tag is not Node x || a.Body2.Tag is not Node y) continue;
                var (lo, hi) = x.Id < y.Id ? (x, y) : (y, x);
                nextContacts.TryAdd((lo.Id, hi.Id), (lo, hi));
            }
        }

        Differences(contacts, nextContacts);
        foreach (var key in changedKeys)
        {
            if (contacts.TryGetValue(key, out var gone) && !nextContacts.ContainsKey(key))
            {
                events.Add(new Event(Kind.ContactEnd, gone.A.Obj, gone.B.Obj, null));
                events.Add(new Event(Kind.ContactEnd, gone.B.Obj, gone.A.Obj, null));
            }
        }
        foreach (var key in changedKeys)
        {
            if (nextContacts.TryGetValue(key, out var came) && !contacts.ContainsKey(key))
            {
                events.Add(new Event(Kind.ContactBegin, came.A.Obj, came.B.Obj, null));
                events.Add(new Event(Kind.ContactBegin, came.B.Obj, came.A.Obj, null));
            }
        }
        (contacts, nextContacts) = (nextContacts, contacts);
    }

    private void CollectOverlaps()
    {
        nextOverlaps.Clear();
        foreach (var m in movers)
        {
            foreach (var p in m.Parts)
            {
                var box = p.Shape.WorldBoundingBox;
                hits.Clear();
                world.DynamicTree.Query(hits, in box);
                foreach (var h in hits)
                {
                    if (h is not ColliderShape { Part: { } q } || q.Node == m) continue;
                    if (!p.Trigger && !q.Trigger) continue;
                    var (lo, hi) = p.Id < q.Id ? (p, q) : (q, p);
                    var key = (lo.Id, hi.Id);
                    if (nextOverlaps.ContainsKey(key)) continue;
                    if (!NodesMeet(m, q.Node)) continue;
                    var other = q.Shape.WorldBoundingBox;
                    if (JBoundingBox.Disjoint(in box, in other)) continue;
                    if (!Overlap(p, q)) continue;
                    nextOverlaps.Add(key, (lo, hi));
                }
            }
        }

        Differences(overlaps, nextOverlaps);
        foreach (var key in changedKeys)
        {
            if (overlaps.TryGetValue(key, out var gone) && !nextOverlaps.ContainsKey(key))
            {
                events.Add(new Event(Kind.TriggerExit, gone.A.Node.Obj, gone.B.Node.Obj, gone.B.Collider));
                events.Add(new Event(Kind.TriggerExit, gone.B.Node.Obj, gone.A.Node.Obj, gone.A.Collider));
            }
        }
        foreach (var key in changedKeys)
        {
            if (nextOverlaps.TryGetValue(key, out var came) && !overlaps.ContainsKey(key))
            {
                events.Add(new Event(Kind.TriggerEnter, came.A.Node.Obj, came.B.Node.Obj, came.B.Collider));
                events.Add(new Event(Kind.TriggerEnter, came.B.Node.Obj, came.A.Node.Obj, came.A.Collider));
            }
        }
        (overlaps, nextOverlaps) = (nextOverlaps, overlaps);
    }

    /// <summary>Keys present in only one of the two sets, in a fixed order so that runs repeat exactly.</summary>
    private void Differences<T>(Dictionary<(long, long), T> before, Dictionary<(long, long), T> after)
    {
        changedKeys.Clear();
        foreach (var key in before.Keys) if (!after.ContainsKey(key)) changedKeys.Add(key);
        foreach (var key in after.Keys) if (!before.ContainsKey(key)) changedKeys.Add(key);
        if (changedKeys.Count > 1) changedKeys.Sort();
    }

    private static bool Overlap(Part p, Part q)
    {
        var ba = p.Node.Body!;
        var bb = q.Node.Body!;
        RigidBodyShape sa = p.Shape, sb = q.Shape;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb);
    }

    private void Deliver()
    {
        if (events.Count == 0) return;
        // Events raised by the hooks go to the fresh list and wait for the next delivery.
        (delivering, events) = (events, delivering);
        try
        {
            foreach (var e in delivering)
            {
                switch (e.Kind)
                {
                    case Kind.ContactBegin: host.DeliverContact(e.To, e.Other, begin: true); break;
                    case Kind.ContactEnd: host.DeliverContact(e.To, e.Other, begin: false); break;
                    case Kind.TriggerEnter: host.DeliverTrigger(e.To, e.OtherCollider!, enter: true); break;
                    case Kind.TriggerExit: host.DeliverTrigger(e.To, e.OtherCollider!, enter: false); break;
                }
            }
        }
        finally { delivering.Clear(); }
    }

    // ------------------------------------------------------------------ bringing Jitter in line with the scene

    private void RegisterExisting()
    {
        foreach (var o in host.Objects)
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.Components)
                if (c is Collider or RigidBody) { MarkDirty(o); break; }
        }
    }

    private void MarkDirty(SceneObject obj)
    {
        if (!nodes.TryGetValue(obj, out var n))
        {
            n = new Node(obj, nextId++);
            nodes.Add(obj, n);
            if (obj.Parent != null) SetNested(n, true);
        }
        if (n.Dirty) return;
        n.Dirty = true;
        dirty.Add(n);
    }

    private void MarkPosed(Node n)
    {
        if (n.Posed) return;
        n.Posed = true;
        posedNodes.Add(n);
    }

    private void SetNested(Node n, bool nested)
    {
        if (n.Nested == nested) return;
        n.Nested = nested;
        nestedNodes += nested ? 1 : -1;
    }

    /// <summary>Makes the node's body, shapes and motion match its object's components.</summary>
    private void Sync(Node n)
    {
        n.Dirty = false;
        var obj = n.Obj;
        RigidBody? comp = null;
        wanted.Clear();
        if (obj.InScene && !obj.IsDestroyed && obj.ActiveInHierarchy)
        {
            var list = obj.Components;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsDestroyed) continue;
                if (c is RigidBody rb) comp ??= rb;
                else if (c is BoxCollider box && box.Enabled) wanted.Add(box);
            }
        }
        var mode = comp != null ? (comp.IsKinematic ? Motion.Kinematic : Motion.Dynamic)
                 : wanted.Count > 0 ? Motion.Static : Motion.None;

        if (mode == Motion.None && n.Body != null && !n.Moves && obj.InScene && !obj.IsDestroyed && !obj.ActiveInHierarchy)
        {
            Park(n);
            return;
        }

        for (int i = n.Parts.Count - 1; i >= 0; i--)
        {
            var p = n.Parts[i];
            if (mode != Motion.None && wanted.Contains(p.Collider) && p.Trigger == p.Collider.IsTrigger) continue;
            RemovePart(n, i);
        }

        if (mode == Motion.None)
        {
            DropParked(n);
            DropBody(n);
            if (n.Comp != null) n.Comp.Handle = null;
            n.Comp = null;
            SetNested(n, false);
            nodes.Remove(obj);
            return;
        }

        bool fresh = n.Body == null;
        if (fresh)
        {
            n.Body = world.CreateRigidBody();
            n.Body.Tag = n;
            n.Mode = Motion.Dynamic; // what Jitter makes
            n.Scale = obj.Transform.LossyScale;
        }
        var body = n.Body!;

        bool reshaped = false;
        foreach (var p in n.Parts) reshaped |= Refit(p);
        foreach (var c in wanted)
        {
            if (FindPart(n, c) != null) continue;
            if (!Unpark(n, c)) AddPart(n, c);
            reshaped = true;
        }
        DropParked(n);

        if (fresh || n.Mode != mode || !ReferenceEquals(n.Comp, comp))
        {
            bool wasMover = !fresh && n.Moves;
            if (n.Comp != null && !ReferenceEquals(n.Comp, comp)) n.Comp.Handle = null;
            n.Comp = comp;
            if (comp != null) comp.Handle = n;
            if (body.MotionType != ToMotionType(mode)) body.MotionType = ToMotionType(mode);
            n.Mode = mode;
            if (n.Moves)
            {
                if (!wasMover) movers.Add(n);
                // Moving bodies never sleep (a sleeping body would sit out contacts and a step after
                // each wake-up); a body that was static sleeps and must be woken.
                body.DeactivationTime = NeverSleep;
                body.SetActivationState(true);
                body.Velocity = ToJ(comp!.Velocity);
                body.AngularVelocity = ToJ(comp.AngularVelocity);
                n.Velocity = comp.Velocity;
                n.AngularVelocity = comp.AngularVelocity;
                n.Layer = obj.Layer;
            }
            else if (wasMover) movers.Remove(n);
            if (!fresh) Revalidate(body);
        }

        if (mode == Motion.Dynamic)
        {
            body.AffectedByGravity = comp!.UseGravity;
            if (reshaped || fresh || !SameMass(comp.Mass, n.Mass)) SetMass(n);
        }

        if (fresh || n.Posed || reshaped)
        {
            // New bodies start where their object is; a refitted body needs its bounds redone.
            if (fresh || n.Posed) n.Posed = false;
            Place(n);
        }
    }

    private static Part? FindPart(Node n, BoxCollider c)
    {
        foreach (var p in n.Parts) if (ReferenceEquals(p.Collider, c)) return p;
        return null;
    }

    private void AddPart(Node n, BoxCollider c)
    {
        var size = ScaledSize(c.Size, n.Scale);
        var center = c.Center * n.Scale;
        var box = new BoxShape(ToJ(size));
        var shape = new ColliderShape(box, ToJ(center));
        var p = new Part(c, n, nextId++, box, shape, c.IsTrigger) { Size = size, Center = center };
        shape.Part = p;
        c.Handle = p;
        n.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        n.Parts.Add(p);
    }

    /// <summary>Brings a box in line with its collider's size and centre at the object's scale.</summary>
    private static bool Refit(Part p)
    {
        var size = ScaledSize(p.Collider.Size, p.Node.Scale);
        var center = p.Collider.Center * p.Node.Scale;
        if (size == p.Size && center == p.Center) return false;
        if (size != p.Size) p.Box.Size = ToJ(size);
        if (center != p.Center) p.Shape.Translation = ToJ(center);
        p.Size = size;
        p.Center = center;
        return true;
    }

    /// <summary>
    /// Takes a static object that was set inactive out of the simulation but keeps its body and boxes, to
    /// come back with them: hazards switch their volumes on and off all through a run (a laser's beam, a
    /// trap's spike), and a body and boxes made afresh each time would make garbage each time.
    /// </summary>
    private void Park(Node n)
    {
        for (int i = n.Parts.Count - 1; i >= 0; i--)
        {
            var p = n.Parts[i];
            RemovePart(n, i);
            p.Shape.Part = p;
            n.Parked.Add(p);
        }
        n.Mode = Motion.None;
    }

    /// <summary>Puts a parked box back on its body; false when the collider has none parked.</summary>
    private static bool Unpark(Node n, BoxCollider c)
    {
        for (int i = 0; i < n.Parked.Count; i++)
        {
            var p = n.Parked[i];
            if (!ReferenceEquals(p.Collider, c) || p.Trigger != c.IsTrigger) continue;
            n.Parked.RemoveAt(i);
            Refit(p);
            c.Handle = p;
            n.Body!.AddShape(p.Shape, MassInertiaUpdateMode.Preserve);
            n.Parts.Add(p);
            return true;
        }
        return false;
    }

    private static void DropParked(Node n)
    {
        foreach (var p in n.Parked) p.Shape.Part = null;
        n.Parked.Clear();
    }

    private void RemovePart(Node n, int index)
    {
        var p = n.Parts[index];
        var body = n.Body!;
        arbiters.Clear();
        foreach (var a in body.Contacts)
        {
            ref var data = ref a.Handle.Data;
            if (data.Key.Key1 == p.Shape.ShapeId || data.Key.Key2 == p.Shape.ShapeId) arbiters.Add(a);
        }
        RemoveArbiters();
        body.RemoveShape(p.Shape, MassInertiaUpdateMode.Preserve);
        p.Shape.Part = null;
        if (ReferenceEquals(p.Collider.Handle, p)) p.Collider.Handle = null;
        n.Parts.RemoveAt(index);
    }

    private void DropBody(Node n)
    {
        if (n.Body == null) return;
        arbiters.Clear();
        foreach (var a in n.Body.Contacts) arbiters.Add(a);
        RemoveArbiters();
        world.Remove(n.Body);
        n.Body.Tag = null;
        n.Body = null;
        if (n.Moves) movers.Remove(n);
        n.Mode = Motion.None;
    }

    /// <summary>Removes contacts of a body that the pair rules no longer allow (motion or layer changed).</summary>
    private void Revalidate(JBody body)
    {
        arbiters.Clear();
        foreach (var a in body.Contacts)
            if (a.Body1.Tag is not Node x || a.Body2.Tag is not Node y || !NodesCollide(x, y)) arbiters.Add(a);
        RemoveArbiters();
    }

    /// <summary>
    /// Removes the collected arbiters in a fixed order: a body's contact set is a hash set of objects,
    /// and Jitter's storage (so its solver order) follows the order of removals.
    /// </summary>
    private void RemoveArbiters()
    {
        if (arbiters.Count > 1) arbiters.Sort(static (a, b) => KeyOf(a).CompareTo(KeyOf(b)));
        foreach (var a in arbiters)
        {
            var b1 = a.Body1;
            var b2 = a.Body2;
            world.Remove(a);
            Wake(b1);
            Wake(b2);
        }
        arbiters.Clear();
    }

    private static (ulong, ulong) KeyOf(Arbiter a)
    {
        ref var data = ref a.Handle.Data;
        return (data.Key.Key1, data.Key.Key2);
    }

    private static void Wake(JBody b)
    {
        if (b.MotionType != MotionType.Static) b.SetActivationState(true);
    }

    private static void Place(Node n)
    {
        var t = n.Obj.Transform;
        var scale = t.LossyScale;
        if (scale != n.Scale)
        {
            n.Scale = scale;
            bool reshaped = false;
            foreach (var p in n.Parts) reshaped |= Refit(p);
            if (reshaped && n.Mode == Motion.Dynamic) SetMass(n);
        }
        var body = n.Body!;
        body.Orientation = ToJ(t.Rotation);
        body.Position = ToJ(t.Position);
    }

    private static void SetMass(Node n)
    {
        float mass = n.Comp!.Mass;
        n.Mass = mass;
        n.Body!.SetMassInertia(float.IsFinite(mass) ? MathF.Max(mass, 1e-6f) : 1f);
    }

    private static bool SameMass(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));

    // ------------------------------------------------------------------ pair rules

    /// <summary>Whether two objects' solid colliders may touch: a dynamic body on one side.</summary>
    private bool NodesCollide(Node a, Node b) =>
        a != b && (a.Mode == Motion.Dynamic || b.Mode == Motion.Dynamic)
        && !LayersIgnored(a.Obj.Layer, b.Obj.Layer) && !Related(a, b);

    /// <summary>Whether a trigger pair counts: a dynamic or kinematic body on one side.</summary>
    private bool NodesMeet(Node a, Node b) =>
        a != b && (a.Moves || b.Moves) && !LayersIgnored(a.Obj.Layer, b.Obj.Layer) && !Related(a, b);

    private bool LayersIgnored(int a, int b) =>
        (uint)a <= 31 && (uint)b <= 31 && (ignoredLayers[a] & (1u << b)) != 0;

    private static bool Related(Node a, Node b)
    {
        if (!a.Nested && !b.Nested) return false;
        for (var p = a.Obj.Parent; p != null; p = p.Parent) if (p == b.Obj) return true;
        for (var p = b.Obj.Parent; p != null; p = p.Parent) if (p == a.Obj) return true;
        return false;
    }

    // ------------------------------------------------------------------ conversions

    private static MotionType ToMotionType(Motion m) => m switch
    {
        Motion.Dynamic => MotionType.Dynamic,
        Motion.Kinematic => MotionType.Kinematic,
        _ => MotionType.Static,
    };

    private static Vector3 ScaledSize(Vector3 size, Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        return new Vector3(Extent(s.X), Extent(s.Y), Extent(s.Z));
    }

    private static float Extent(float v) => float.IsFinite(v) && v > MinExtent ? v : MinExtent;

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    private static Vector3 FromJ(JVector v) => new(v.X, v.Y, v.Z);
    private static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Quaternion FromJ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
