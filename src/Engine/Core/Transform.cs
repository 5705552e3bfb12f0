using System.Numerics;

namespace RollRecall.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the
/// world values derived from them. The world is left-handed with +Y up; only the window mirrors it.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    internal readonly List<Transform> children = new();

    internal Transform(SceneObject owner) { Owner = owner; }

    public SceneObject Owner { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Moved(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Moved(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Moved(); }
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set { localPosition = Parent == null ? value : Parent.InverseTransformPoint(value); Moved(); }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set
        {
            var v = Quaternion.Normalize(value);
            localRotation = Parent == null ? v : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * v);
            Moved();
        }
    }

    /// <summary>World scale, ignoring any skew that rotated parents with uneven scale would bring.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 EulerAngles
    {
        get => Easing.ToEuler(Rotation);
        set => Rotation = Easing.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Easing.ToEuler(localRotation);
        set => LocalRotation = Easing.Euler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Local-to-world matrix in System.Numerics' row-vector convention (scale, then rotate, then move).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return world;
        }
    }

    // The world matrix is asked for by every drawn item every frame, and most things stand still; it
    // is kept and made again only when this placement, the parent or the parent's own world changed.
    // Each remade matrix takes a fresh stamp, which is how the children notice a change above them.
    private static long stamps;
    private Matrix4x4 world;
    private long worldStamp;
    private int worldVersion;
    private Transform? worldParent;
    private long worldParentStamp;

    private void UpdateWorld()
    {
        long parentStamp = 0;
        if (Parent != null)
        {
            Parent.UpdateWorld();
            parentStamp = Parent.worldStamp;
        }
        if (worldStamp != 0 && worldVersion == Version && worldParent == Parent && worldParentStamp == parentStamp) return;
        var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        world = Parent == null ? m : m * Parent.world;
        worldVersion = Version;
        worldParent = Parent;
        worldParentStamp = parentStamp;
        worldStamp = Interlocked.Increment(ref stamps);
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        return Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(p, inv) : p - Position;
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var v = Quaternion.Normalize(rotation);
        localPosition = Parent == null ? position : Parent.InverseTransformPoint(position);
        localRotation = Parent == null ? v : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * v);
        Moved();
    }

    /// <summary>Turns by Euler angles in degrees, about world axes or the object's own.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Easing.Euler(eulerDegrees);
        Rotation = relativeTo == Space.World ? q * Rotation : Rotation * q;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.World ? delta : TransformDirection(delta);
    }

    /// <summary>Direct child with the given name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.Owner.Name == name) return c;
        return null;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Owner.ParentChanged();
        Moved();
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Physics writes simulated poses back through this, so it is not mistaken for a teleport.</summary>
    internal void SetWorldPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        var v = Quaternion.Normalize(rotation);
        localPosition = Parent == null ? position : Parent.InverseTransformPoint(position);
        localRotation = Parent == null ? v : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * v);
        Version++;
    }

    /// <summary>Grows whenever this placement changes; renderers and physics use it to notice moves.</summary>
    public int Version { get; private set; }

    private void Moved()
    {
        Version++;
        Owner.PoseSetByCode();
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        Version++;
    }

    internal void RawSetParent(Transform? parent)
    {
        Parent = parent;
        parent?.children.Add(this);
    }

    /// <summary>Cuts the link to the parent; a parent that goes with its children clears its own list.</summary>
    internal void RawDetach(bool leaveParentList = false)
    {
        if (!leaveParentList) Parent?.children.Remove(this);
        Parent = null;
    }
}
