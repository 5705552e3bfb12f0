/*
 * Checks the geometry that the Meshes builders give: indices, normals, bounds, winding and closed
 * edges. Three theories run once per name in Named, and Get turns each name into a mesh. A further
 * mesh is covered only when it has both a name in Named and an arm in Get. Two facts then pin what
 * those shared checks cannot see: the edge rounding of ShadedRoundBox and the shape of RoundedBox.
 */
using System.Numerics;
using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each name must have an arm in Get, which throws for an unknown one, and must equal the
    /// mesh's own Name, which the first theory compares.
    /// </summary>
    public static TheoryData<string> Named => new()
    {
        "Cube", "Plane", "Sphere", "Beam", "RoundedBox", "ShadedRoundBox", "Cylinder", "Pyramid", "Prism",
    };

    // Every builder, with the proportions the game's own meshes use them in.
    private static Mesh Get(string name) => name switch
    {
        "Cube" => Meshes.Cube,
        "Plane" => Meshes.Plane,
        "Sphere" => Meshes.Sphere,
        "Beam" => Meshes.Box("Beam", new Vector3(0.06f, 0.06f, 1f)),
        "RoundedBox" => Meshes.RoundedBox("RoundedBox", Vector3.One, 0.12f, 3),
        "ShadedRoundBox" => Meshes.ShadedRoundBox("ShadedRoundBox", new Vector3(0.94f, 1f, 0.94f), 0.06f),
        "Cylinder" => Meshes.Cylinder("Cylinder", 0.5f, 0.1f, 24),
        "Pyramid" => Meshes.ConvexSolid("Pyramid",
            new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0f, 0.5f, 0f) },
            new[] { new[] { 0, 1, 2, 3 }, new[] { 0, 1, 4 }, new[] { 1, 2, 4 }, new[] { 2, 3, 4 }, new[] { 3, 0, 4 } }),
        // Faces listed both ways round: the builder turns each to look outwards.
        "Prism" => Meshes.ConvexSolid("Prism",
            new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0f, 0.5f, -0.5f), new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f), new Vector3(0f, 0.5f, 0.5f) },
            new[] { new[] { 0, 1, 2 }, new[] { 5, 4, 3 }, new[] { 0, 1, 4, 3 }, new[] { 2, 1, 4, 5 }, new[] { 0, 2, 5, 3 } }),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Named))]
    public void Mesh_is_well_formed_centred_and_fits_the_unit_cube(string name)
    {
        var m = Get(name);
        Assert.Equal(name, m.Name);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.NotEmpty(m.Indices);
        Assert.Equal(0, m.Indices.Length % 3);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 4));
        // Half a unit each way from the origin, with 0.0001 to spare for float rounding.
        Assert.All(m.Vertices, v => Assert.True(Vector3.Abs(v).X <= 0.5001f && Vector3.Abs(v).Y <= 0.5001f && Vector3.Abs(v).Z <= 0.5001f, $"{v} is outside the unit cube"));
        var mid = (m.BoundsMin + m.BoundsMax) / 2f;
        Assert.True(mid.Length() < 1e-4f, $"bounds centre {mid}");
    }

    [Theory]
    [MemberData(nameof(Named))]
    public void Every_triangle_faces_outwards_and_agrees_with_its_normals(string name)
    {
        // Cross(b - a, c - a) is the front side the renderer keeps: it must point out of the solid
        // (every mesh here is convex and holds the origin) and along the vertex normals.
        var m = Get(name);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]]; var b = m.Vertices[m.Indices[t + 1]]; var c = m.Vertices[m.Indices[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area. It is checked first because
            // normalizing a zero vector gives NaN, and the comparisons after it would then blame
            // the winding.
            Assert.True(cross.Length() > 1e-7f, $"{name}: triangle {t / 3} is degenerate");
            var face = Vector3.Normalize(cross);
            var centroid = (a + b + c) / 3f;
            // A flat sheet has no inside to point away from, so up stands in. For a solid the
            // centroid serves: a Pyramid base triangle lies at y = -0.5 and must face (0, -1, 0),
            // so the dot product is 0.5.
            var outward = name == "Plane" ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{name}: triangle {t / 3} at {centroid} faces inwards");
            // Smooth normals lean away from the flat face, so an angle up to about 78 degrees,
            // whose cosine is 0.2, is let through.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, m.Normals[m.Indices[t + k]]) > 0.2f, $"{name}: triangle {t / 3} disagrees with its normal");
        }
    }

    [Theory]
    [MemberData(nameof(Named))]
    public void Closed_solids_have_every_edge_shared_by_two_triangles(string name)
    {
        // The sheet's border edges belong to one triangle, so they have no reverse.
        if (name == "Plane") return;
        // Weld by position so flat-shaded corners count as one; each directed edge must meet its reverse.
        var m = Get(name);
        var ids = new Dictionary<(int, int, int), int>();
        int Id(Vector3 v)
        {
            var k = ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
            // Count is read before the new entry goes in, so ids run 0, 1, 2 in order of first
            // sight.
            if (!ids.TryGetValue(k, out var id)) ids[k] = id = ids.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.Indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                var e = (Id(m.Vertices[m.Indices[t + k]]), Id(m.Vertices[m.Indices[t + (k + 1) % 3]]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        // An edge with no partner compares 1 with 0, and two triangles wound the same way compare
        // 2 with 0; a proper pair has 1 each way.
        foreach (var (e, count) in edges)
            Assert.True(count == edges.GetValueOrDefault((e.Item2, e.Item1)), $"{name}: edge {e} is open or wound twice the same way");
    }

    [Fact]
    public void A_box_rounded_by_its_shading_is_its_corners_only_and_can_leave_its_bottom_open()
    {
        var closed = Meshes.ShadedRoundBox("Closed", new Vector3(0.94f, 1f, 0.94f), 0.06f);
        var open = Meshes.ShadedRoundBox("Open", new Vector3(0.94f, 1f, 0.94f), 0.06f, withBottom: false);
        Assert.Equal((12, 10), (closed.Indices.Length / 3, open.Indices.Length / 3));
        // The shading reads the box's half size off any corner of a triangle.
        Assert.All(closed.Vertices, v => Assert.Equal(new Vector3(0.47f, 0.5f, 0.47f), Vector3.Abs(v)));
        Assert.DoesNotContain(open.Normals, n => n.Y < -0.5f);
        Assert.Equal((0.06f, 0.06f), (closed.EdgeRounding, open.EdgeRounding));
        // A rounding of 2 is more than the box can hold, so it must come back as the smallest half
        // size, 0.94 / 2 = 0.47.
        Assert.Equal(0.47f, Meshes.ShadedRoundBox("Thin", new Vector3(0.94f, 1f, 0.94f), 2f).EdgeRounding);
        Assert.Equal(0f, Meshes.Box("Plain", Vector3.One).EdgeRounding);
    }

    [Fact]
    public void Rounded_box_is_round_at_the_corners_and_flat_on_the_faces()
    {
        var m = Get("RoundedBox");
        // Projects each vertex on the diagonal and keeps the furthest. A true 0.12 rounding
        // reaches 0.38 x sqrt(3) + 0.12 = 0.778, inside the range below.
        float maxCorner = m.Vertices.Max(v => Vector3.Dot(v, Vector3.Normalize(Vector3.One)));
        // A sharp corner would reach sqrt(3)/2 = 0.866 along the diagonal.
        Assert.InRange(maxCorner, 0.7f, 0.84f);
        // Exact equality leaves out the tilted normals of the rounded edges; NotEmpty keeps the
        // height check from passing on nothing.
        var top = Enumerable.Range(0, m.Vertices.Length).Where(i => m.Normals[i] == Vector3.UnitY).ToArray();
        Assert.NotEmpty(top);
        Assert.All(top, i => Assert.Equal(0.5f, m.Vertices[i].Y, 5));
    }
}
