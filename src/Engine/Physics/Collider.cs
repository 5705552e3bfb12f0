using System.Numerics;

namespace RollRecall.Engine.Physics;

/// <summary>
/// A collision shape. On an object without a rigid body it is static. A disabled collider, or one on an
/// inactive object, takes no part in the simulation.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;

    /// <summary>A trigger volume: it holds nothing up and reports enter and exit instead of contacts.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger != value) { isTrigger = value; Changed(); } } }

    /// <summary>The physics world's handle for this collider.</summary>
    internal object? Handle;

    public RigidBody? AttachedBody => Owner.GetComponent<RigidBody>();

    protected void Changed() { if (ownerRef is { InScene: true }) Host.Physics.ColliderChanged(this); }

    internal override void EnteredScene() => Host.Physics.ColliderAdded(this);
    internal override void LeftScene() => Host.Physics.ColliderRemoved(this);
    internal override void ActivityChanged() => Changed();
    internal override void AfterClone(Component source) { Handle = null; }
    protected internal override void OnEnable() => Changed();
    protected internal override void OnDisable() => Changed();
}

/// <summary>A box in the object's own space, scaled by the object's world scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

    /// <summary>Full edge lengths before scaling.</summary>
    public Vector3 Size { get => size; set { size = value; Changed(); } }
    /// <summary>Offset of the box's centre from the object's origin, in the object's own space.</summary>
    public Vector3 Center { get => center; set { center = value; Changed(); } }
}

/// <summary>A simulated body: dynamic (gravity, contacts) or kinematic (moved only by code).</summary>
public sealed class RigidBody : Component
{
    private bool isKinematic;
    private bool useGravity = true;
    internal object? Handle;

    public float Mass { get; set; } = 1f;

    /// <summary>Moved only by code (poses, velocities); pushes dynamic bodies, is pushed by nothing.</summary>
    public bool IsKinematic { get => isKinematic; set { if (isKinematic != value) { isKinematic = value; Changed(); } } }
    public bool UseGravity { get => useGravity; set { if (useGravity != value) { useGravity = value; Changed(); } } }
    /// <summary>Written by the physics world after every step; a value set by code is used from the next step.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about world axes; written and read like <see cref="Velocity"/>.</summary>
    public Vector3 AngularVelocity { get; set; }

    private void Changed() { if (ownerRef is { InScene: true }) Host.Physics.BodyChanged(this); }

    internal override void EnteredScene() => Host.Physics.BodyAdded(this);
    internal override void LeftScene() => Host.Physics.BodyRemoved(this);
    internal override void ActivityChanged() => Changed();
    internal override void AfterClone(Component source) { Handle = null; }
}
