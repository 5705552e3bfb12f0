using System.Numerics;

namespace RollRecall.Engine.Physics;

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
