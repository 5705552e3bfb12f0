namespace RollRecall.Engine.Physics;

/// <summary>
/// The physics world behind colliders and rigid bodies. The host tells it what changes; it steps and
/// hands contact and trigger events back through <see cref="Host.DeliverContact"/> and
/// <see cref="Host.DeliverTrigger"/> after each step.
/// </summary>
public interface IPhysicsWorld
{
    void ColliderAdded(Collider c);
    void ColliderRemoved(Collider c);
    /// <summary>Enabled flag, trigger flag, size, centre or the object's activity changed.</summary>
    void ColliderChanged(Collider c);
    void BodyAdded(RigidBody b);
    void BodyRemoved(RigidBody b);
    void BodyChanged(RigidBody b);
    /// <summary>Game code set the pose of this object: move its body or colliders there (a teleport).</summary>
    void PoseSet(SceneObject obj);
    void Step(float dt);
    void Clear();

    /// <summary>
    /// Stops (or restarts) contacts and trigger events between objects on two layers
    /// (<see cref="SceneObject.Layer"/>, 0 to 31). Every pair of layers collides until told otherwise.
    /// </summary>
    void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) { }
}
