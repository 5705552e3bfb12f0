namespace RollRecall.Engine.Physics;

/// <summary>No simulation: colliders exist as data and nothing touches. Used until a world is plugged in.</summary>
public sealed class NullPhysicsWorld : IPhysicsWorld
{
    public void ColliderAdded(Collider c) { }
    public void ColliderRemoved(Collider c) { }
    public void ColliderChanged(Collider c) { }
    public void BodyAdded(RigidBody b) { }
    public void BodyRemoved(RigidBody b) { }
    public void BodyChanged(RigidBody b) { }
    public void PoseSet(SceneObject obj) { }
    public void Step(float dt) { }
    public void Clear() { }
}
