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
