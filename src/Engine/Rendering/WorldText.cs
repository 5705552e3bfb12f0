using System.Numerics;

namespace RollRecall.Engine.Rendering;

/// <summary>
/// Text in the world, centred on its position, lying in the plane of its rotation's X and Y axes and
/// read by a viewer who looks along the rotation's forward axis (+Z): with no rotation it reads left
/// to right along +X for a camera behind it. Lines split at '\n'.
/// </summary>
public struct WorldText
{
    public string Text;
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Height of a line in world units.</summary>
    public float Size;
    public Color Color;
    public bool Bold;
}
