using System.Numerics;

namespace RollRecall.Engine.Rendering;

/// <summary>
/// Basic meshes and the builders for others, made in code. Each named mesh is centred on the origin and fits the
/// unit cube (-0.5..0.5 on every axis) unless its summary says otherwise; scale it with its object.
/// Every triangle winds so that Cross(b - a, c - a) points out of the solid, along its normals.
/// </summary>
public static class Meshes
{
    private static readonly Lazy<Mesh> cube = new(() => Box("Cube", Vector3.One));
    private static readonly Lazy<Mesh> plane = new(BuildPlane);
    private static readonly Lazy<Mesh> sphere = new(() => UvSphere("Sphere", 0.5f, 8, 12));

    public static Mesh Cube => cube.Value;
    /// <summary>A one-sided square 1 by 1 in the XZ plane, facing +Y.</summary>
    public static Mesh Plane => plane.Value;
    /// <summary>A low-poly ball of diameter 1.</summary>
    public static Mesh Sphere => sphere.Value;

    /// <summary>An axis-aligned box centred on the origin, flat-shaded.</summary>
    public static Mesh Box(string name, Vector3 size) => Box(name, size, withBottom: true);

    /// <summary>
    /// A flat box whose edges the renderer shades as rounded with the given radius (see
    /// <see cref="Mesh.EdgeRounding"/>): the look of <see cref="RoundedBox"/> for 12 triangles in place of
    /// 108. Without its bottom it is 10, for boxes that stand on something and are only seen from above.
    /// </summary>
    public static Mesh ShadedRoundBox(string name, Vector3 size, float radius, bool withBottom = true)
    {
        var box = Box(name, size, withBottom);
        var h = size / 2f;
        return new Mesh(name, box.Vertices, box.Normals, box.Indices) { EdgeRounding = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z))) };
    }

    private static Mesh Box(string name, Vector3 size, bool withBottom)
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
        if (withBottom) Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return new Mesh(name, verts.ToArray(), norms.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// A box whose edges and corners are rounded with the given radius; <paramref name="steps"/> rows
    /// of faces bend each rounded edge. Normals are smooth over the rounding and flat on the faces.
    /// </summary>
    public static Mesh RoundedBox(string name, Vector3 size, float radius, int steps)
    {
        var h = size / 2f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        steps = Math.Max(1, steps);
        var inner = h - new Vector3(radius);
        var b = new Builder();
        // Grid lines sit at equal angles around the rounding, so the bend is even.
        float[] Lines(float innerHalf)
        {
            var list = new List<float>();
            for (int i = steps; i >= 0; i--) list.Add(-innerHalf - radius * MathF.Tan(MathF.PI / 4f * i / steps));
            for (int i = 0; i <= steps; i++) list.Add(innerHalf + radius * MathF.Tan(MathF.PI / 4f * i / steps));
            return list.ToArray();
        }
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            float iu = Vector3.Dot(inner, Abs(u)), iv = Vector3.Dot(inner, Abs(v));
            var us = Lines(iu); var vs = Lines(iv);
            var c = n * Vector3.Dot(h, Abs(n));
            int start = b.Count;
            foreach (var sv in vs)
                foreach (var su in us)
                {
                    var p = c + u * su + v * sv;
                    var core = Vector3.Clamp(p, -inner, inner);
                    var d = p - core;
                    var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    b.Vertex(core + normal * radius, normal);
                }
            int w = us.Length;
            for (int j = 0; j + 1 < vs.Length; j++)
                for (int i = 0; i + 1 < w; i++)
                {
                    int a0 = start + j * w + i;
                    b.Quad(a0, a0 + 1, a0 + w + 1, a0 + w);
                }
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return b.Build(name);
    }

    /// <summary>An upright cylinder around the Y axis, smooth round its side, flat caps.</summary>
    public static Mesh Cylinder(string name, float radius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float y = height / 2f;
        int side = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            b.Vertex(n * radius + new Vector3(0f, -y, 0f), n);
            b.Vertex(n * radius + new Vector3(0f, y, 0f), n);
        }
        for (int s = 0; s < segments; s++)
        {
            int i = side + s * 2;
            b.Quad(i, i + 1, i + 3, i + 2);
        }
        foreach (var sign in new[] { 1f, -1f })
        {
            var n = new Vector3(0f, sign, 0f);
            int centre = b.Vertex(new Vector3(0f, sign * y, 0f), n);
            int ring = b.Count;
            for (int s = 0; s < segments; s++)
            {
                float a = MathF.Tau * s / segments;
                b.Vertex(new Vector3(MathF.Cos(a) * radius, sign * y, MathF.Sin(a) * radius), n);
            }
            for (int s = 0; s < segments; s++) b.Triangle(centre, ring + s, ring + (s + 1) % segments);
        }
        return b.Build(name);
    }

    /// <summary>A ball made of latitude rings and longitude segments, smooth-shaded.</summary>
    public static Mesh UvSphere(string name, float radius, int rings, int segments)
    {
        rings = Math.Max(2, rings); segments = Math.Max(3, segments);
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float lon = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                b.Vertex(n * radius, n);
            }
        }
        int w = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * w + s;
                // The first and last rings are single points: one triangle per segment there.
                if (r != 0) b.Triangle(a, a + 1, a + w + 1);
                if (r != rings - 1) b.Triangle(a, a + w + 1, a + w);
            }
        return b.Build(name);
    }

    /// <summary>
    /// A flat-shaded convex solid from its corner points and its faces (corner indices in order
    /// round each face, either way round: each face is turned to look away from the centre).
    /// </summary>
    public static Mesh ConvexSolid(string name, Vector3[] corners, int[][] faces)
    {
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= corners.Length;
        var b = new Builder();
        foreach (var face in faces)
        {
            var n = Vector3.Zero;
            // Newell's normal of the polygon, robust for any convex face.
            for (int i = 0; i < face.Length; i++)
            {
                var p = corners[face[i]]; var q = corners[face[(i + 1) % face.Length]];
                n += new Vector3((p.Y - q.Y) * (p.Z + q.Z), (p.Z - q.Z) * (p.X + q.X), (p.X - q.X) * (p.Y + q.Y));
            }
            var mid = Vector3.Zero;
            foreach (var i in face) mid += corners[i];
            mid /= face.Length;
            n = Vector3.Normalize(n);
            // Newell's normal follows the right-hand rule of the listed order; Cross(b-a, c-a) does too.
            bool reverse = Vector3.Dot(n, mid - centre) < 0f;
            if (reverse) n = -n;
            int start = b.Count;
            for (int i = 0; i < face.Length; i++) b.Vertex(corners[face[reverse ? face.Length - 1 - i : i]], n);
            for (int i = 1; i + 1 < face.Length; i++) b.Triangle(start, start + i, start + i + 1);
        }
        return b.Build(name);
    }

    private static Mesh BuildPlane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        b.Vertex(new Vector3(-0.5f, 0f, -0.5f), n); b.Vertex(new Vector3(0.5f, 0f, -0.5f), n);
        b.Vertex(new Vector3(0.5f, 0f, 0.5f), n); b.Vertex(new Vector3(-0.5f, 0f, 0.5f), n);
        b.Quad(0, 1, 2, 3);
        return b.Build("Plane");
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// <summary>Collects vertices and triangles; turns each triangle to agree with its vertex normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> verts = new(), norms = new();
        private readonly List<ushort> idx = new();
        public int Count => verts.Count;

        public int Vertex(Vector3 p, Vector3 n)
        {
            verts.Add(p); norms.Add(n);
            return verts.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var cross = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            if (cross.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(cross, norms[a] + norms[b] + norms[c]) < 0f) (b, c) = (c, b);
            idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
        }

        public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

        public Mesh Build(string name)
        {
            if (verts.Count > ushort.MaxValue) throw new InvalidOperationException($"mesh '{name}' has too many vertices");
            return new Mesh(name, verts.ToArray(), norms.ToArray(), idx.ToArray());
        }
    }
}
