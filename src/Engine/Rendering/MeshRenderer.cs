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
