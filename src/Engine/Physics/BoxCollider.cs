using System.Numerics;

namespace RollRecall.Engine.Physics;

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
