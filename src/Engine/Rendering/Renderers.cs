using System.Numerics;

namespace RollRecall.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    private Material? shared;
    private bool ownCopy;

    public Mesh? Mesh { get; set; } = Meshes.Cube;
    public bool Visible { get; set; } = true;

    /// <summary>The material as shared with every other renderer that shows it.</summary>
    public Material? SharedMaterial
    {
        get => shared;
        set { shared = value; ownCopy = false; }
    }

    /// <summary>
    /// Reading gives this renderer's own copy (made on first read, private to it); writing shows the
    /// given material itself, shared.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (shared != null && !ownCopy) { shared = shared.Copy(); ownCopy = true; }
            return shared;
        }
        set { shared = value; ownCopy = false; }
    }

    public bool HasOwnCopy => ownCopy;

    internal override void AfterClone(Component source)
    {
        // A clone of a renderer with a private copy gets a private copy of its own.
        if (ownCopy && shared != null) shared = shared.Copy();
    }
}

/// <summary>A view into the world: orthographic (by half-height) or perspective (by vertical field of view).</summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;
    /// <summary>Half of the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.1f, 0.12f, 0.16f, 1f);
    public int Depth { get; set; }
}

/// <summary>Sunlight: a direction in world space, a colour and the ambient level.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.35f, 0.35f, 0.4f, 1f);
    /// <summary>The direction the light travels: the object's forward axis.</summary>
    public Vector3 Direction => Transform.Forward;
}
