using System.Numerics;

namespace RollRecall.Engine.Rendering;

/// <summary>Meshes the game draws, built once in code.</summary>
public static class Meshes
{
    private static readonly Lazy<Mesh> cube = new(() => Box("Cube", Vector3.One));
    public static Mesh Cube => cube.Value;

    /// <summary>An axis-aligned box centred on the origin, flat-shaded.</summary>
    public static Mesh Box(string name, Vector3 size)
    {
        var h = size / 2f;
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var idx = new List<ushort>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // u x v points along n, so the corners wind one way as seen from outside.
            var c = n * h;
            var du = u * h; var dv = v * h;
            ushort b = (ushort)verts.Count;
            verts.Add(c - du - dv); verts.Add(c + du - dv); verts.Add(c + du + dv); verts.Add(c - du + dv);
            for (int i = 0; i < 4; i++) norms.Add(n);
            idx.AddRange(new[] { b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3) });
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return new Mesh(name, verts.ToArray(), norms.ToArray(), idx.ToArray());
    }
}
