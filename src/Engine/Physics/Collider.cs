using System.Numerics;

namespace RollRecall.Engine.Physics;

/// <summary>A collision shape. On an object without a rigid body it is static.</summary>
public abstract class Collider : Component
{
    private bool isTrigger;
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

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 center;
    public Vector3 Size { get => size; set { size = value; Changed(); } }
    public Vector3 Center { get => center; set { center = value; Changed(); } }
}

/// <summary>A simulated body: dynamic (gravity, contacts) or kinematic (moved only by code).</summary>
public sealed class RigidBody : Component
{
    private bool isKinematic;
    private bool useGravity = true;
    internal object? Handle;

    public float Mass { get; set; } = 1f;
    public bool IsKinematic { get => isKinematic; set { if (isKinematic != value) { isKinematic = value; Changed(); } } }
    public bool UseGravity { get => useGravity; set { if (useGravity != value) { useGravity = value; Changed(); } } }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    private void Changed() { if (ownerRef is { InScene: true }) Host.Physics.BodyChanged(this); }

    internal override void EnteredScene() => Host.Physics.BodyAdded(this);
    internal override void LeftScene() => Host.Physics.BodyRemoved(this);
    internal override void ActivityChanged() => Changed();
    internal override void AfterClone(Component source) { Handle = null; }
}
