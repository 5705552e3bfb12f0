using System.Numerics;

namespace RollRecall.Engine.Rendering;

/// <summary>Triangles with normals, generated in code. Never changed once built.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, ushort[] indices)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        // With no vertices the loop never runs and min stays above max, so both bounds fall back
        // to zero.
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }
    /// <summary>
    /// Radius of the rounding the renderer shades onto the edges of a flat box (0: none). Only for a
    /// box centred on the origin whose every vertex is a corner: the shading reads the box's size from
    /// the corners, so a few flat faces look rounded without the triangles of a real rounding.
    /// </summary>
    public float EdgeRounding { get; init; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public override string ToString() => Name;
}
