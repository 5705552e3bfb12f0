/*
 * Checks the geometry of the meshes in GameMeshes. The theory takes each listed name, finds its
 * mesh through Get, and walks the triangles once, testing their facing while tallying directed
 * edges; the tally then shows whether the surface is closed. The fact covers shape details
 * particular to single meshes.
 */
using System.Numerics;
using RollRecall.Engine.Rendering;
using RollRecall.Game.Content;

namespace RollRecall.Game.Tests.Content;

public class GameMeshTests
{
    /// <summary>
    /// A mesh missing from this list skips the solid checks; a listed name must match exactly one
    /// mesh, or Single throws.
    /// </summary>
    public static TheoryData<string> Named => new() { "RoundedCube", "Spike", "Gem", "Coin", "LaserBeam", "Blade", "LoosenedBlock" };

    private static Mesh Get(string name) => GameMeshes.All.Single(m => m.Name == name);

    [Theory]
    [MemberData(nameof(Named))]
    public void Mesh_is_a_closed_solid_facing_outwards_centred_in_the_unit_cube(string name)
    {
        var m = Get(name);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.All(m.Vertices, v => Assert.True(Vector3.Abs(v).X <= 0.5001f && Vector3.Abs(v).Y <= 0.5001f && Vector3.Abs(v).Z <= 0.5001f, $"{v} is outside the unit cube"));
        Assert.True(((m.BoundsMin + m.BoundsMax) / 2f).Length() < 1e-4f, "off centre");

        // Each is convex round the origin: every triangle's front (Cross(b - a, c - a)) looks away from it.
        var ids = new Dictionary<(int, int, int), int>();
        int Id(Vector3 v)
        {
            // Corners are matched by position, not index, so faces with their own vertex copies
            // still share edges. Coordinates round to steps of 0.0001: 0.5 becomes 5000.
            var k = ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
            if (!ids.TryGetValue(k, out var id)) ids[k] = id = ids.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]]; var b = m.Vertices[m.Indices[t + 1]]; var c = m.Vertices[m.Indices[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.Length() > 1e-7f, $"{name}: triangle {t / 3} is degenerate");
            Assert.True(Vector3.Dot(cross, (a + b + c) / 3f) > 0f, $"{name}: triangle {t / 3} faces inwards");
            for (int k = 0; k < 3; k++)
            {
                // The modulo closes the triangle, giving edges 0-1, 1-2 and 2-0 in winding order.
                var e = (Id(m.Vertices[m.Indices[t + k]]), Id(m.Vertices[m.Indices[t + (k + 1) % 3]]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        // Neighbours with the same facing cross a shared edge in opposite directions, so both
        // counts must match. An edge with no partner compares 1 with 0 and fails.
        foreach (var (e, count) in edges)
            Assert.True(count == edges.GetValueOrDefault((e.Item2, e.Item1)), $"{name}: edge {e} is open or wound twice the same way");
    }

    [Fact]
    public void The_cube_is_rounded_and_the_crystal_and_spike_point_up()
    {
        var cube = GameMeshes.RoundedCube;
        // A sharp corner would reach sqrt(3)/2 = 0.866 along the diagonal.
        Assert.InRange(cube.Vertices.Max(v => Vector3.Dot(v, Vector3.Normalize(Vector3.One))), 0.7f, 0.84f);
        // Distinct merges exact copies of the tip held by several faces.
        Assert.Single(GameMeshes.Spike.Vertices.Where(v => v.Y > 0.49f).Distinct());
        Assert.Equal(0.5f, GameMeshes.Gem.BoundsMax.Y, 4);
        // Repeated reads must return the same instance, not a rebuilt mesh.
        Assert.Same(GameMeshes.Gem, GameMeshes.Gem);
    }
}
