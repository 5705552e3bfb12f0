using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using RollRecall.Game.Scenes;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Content;

/// <summary>One skin of the cube: its name (also its saved-progress key), its price and how it is made.</summary>
public sealed record SkinLook(string Name, int Price, Action<SceneObject> Build);

/// <summary>
/// Every skin the cube can wear, by skin number. Each is built from plain meshes and materials under a
/// root of unit size: a rounded body and the parts that make its pattern (bands, dots, pips, tiles,
/// slices, glowing edges), each part standing a hair proud of the body so it never flickers into it.
/// The player's cube and the skin room build the same looks from here, so what is bought is what rolls.
/// </summary>
public static class SkinCatalog
{
    // Parts stand this far out of a face of the unit body.
    private const float Proud = 0.506f;

    // Face normals: up, down, right, left, forward, back. Dice faces 1 to 6 follow this order, so
    // opposite faces (up/down, right/left, forward/back) add up to 7 as on a real die.
    private static readonly Vector3[] Faces =
    {
        Vector3.UnitY, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY,
    };

    public static readonly IReadOnlyList<SkinLook> All = new SkinLook[]
    {
        new("Amber", 20, r => Body(r, Lit("Amber", 0xFF9F1C))),
        new("Mint", 40, r =>
        {
            Body(r, Lit("Mint", 0x2EC4B6));
            Band(r, 0f, 0.22f, Lit("Mint Band", 0xF7FFF7));
        }),
        new("Midnight", 60, r =>
        {
            Body(r, Glow("Midnight", 0x1D1E2C, 0x2A2F6B, 0.6f));
            Band(r, 0f, 0.12f, Glow("Midnight Edge", 0x9D4EDD, 0x9D4EDD, 0.6f));
        }),
        new("Candy", 90, r =>
        {
            Body(r, Lit("Candy", 0xFFF4F2));
            var red = Lit("Candy Stripe", 0xE63946);
            foreach (float y in new[] { -0.3f, 0f, 0.3f }) Band(r, y, 0.12f, red);
        }),
        new("Polka", 120, r =>
        {
            Body(r, Lit("Polka", 0x1F6FEB));
            var white = Lit("Polka Dot", 0xFFFFFF);
            var spots = new[] { new Vector2(-0.22f, -0.22f), new Vector2(0.22f, -0.22f), new Vector2(0f, 0f), new Vector2(-0.22f, 0.22f), new Vector2(0.22f, 0.22f) };
            foreach (var face in Faces) foreach (var s in spots) Dot(r, face, s, 0.17f, white);
        }),
        new("Dice", 160, r =>
        {
            Body(r, Lit("Dice", 0xF8F8F2));
            var pip = Lit("Dice Pip", 0x14151A);
            for (int n = 1; n <= 6; n++) foreach (var s in Pips(n)) Dot(r, Faces[n - 1], s, 0.16f, pip);
        }),
        new("Checker", 200, r =>
        {
            var dark = Lit("Checker Dark", 0x202124);
            var light = Lit("Checker Light", 0xF1F3F4);
            for (int x = 0; x < 2; x++) for (int y = 0; y < 2; y++) for (int z = 0; z < 2; z++)
                Part(r, $"Tile {x}{y}{z}", GameMeshes.RoundedCube, new Vector3(x - 0.5f, y - 0.5f, z - 0.5f) * 0.5f,
                    new Vector3(0.5f), (x + y + z) % 2 == 0 ? dark : light);
        }),
        new("Sunset", 250, r =>
        {
            var from = GameLook.Hex(0xFFD166);
            var to = GameLook.Hex(0xEF476F);
            for (int i = 0; i < 5; i++)
            {
                float t = i / 4f;
                var c = new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t);
                Part(r, $"Slice {i}", Meshes.Cube, new Vector3(0f, 0.4f - 0.2f * i, 0f), new Vector3(0.96f, 0.2f, 0.96f),
                    new Material($"Sunset {i}", c));
            }
        }),
        new("Chrome", 320, r =>
        {
            // Metal is told by its reflections: bright and dark bands round a steel body.
            Body(r, Lit("Chrome", 0x8C95A1));
            Band(r, 0.3f, 0.14f, Lit("Chrome Sky", 0xEEF2F6));
            Band(r, -0.04f, 0.1f, Lit("Chrome Horizon", 0x454C57));
            Band(r, -0.32f, 0.08f, Lit("Chrome Ground", 0xC3CAD3));
        }),
        new("Neon", 400, r =>
        {
            Body(r, Lit("Neon", 0x0B0C10));
            var edge = Glow("Neon Edge", 0x39FF14, 0x39FF14, 0.9f);
            Edges(r, 0.09f, edge);
        }),
        new("Lava", 500, r =>
        {
            Body(r, Lit("Lava", 0x3A0D0D));
            var crack = Glow("Lava Crack", 0xFF6B1A, 0xFF4500, 0.9f);
            foreach (var face in Faces)
            {
                FacePlate(r, face, new Vector2(0f, 0f), new Vector2(0.9f, 0.07f), 0.6f, crack);
                FacePlate(r, face, new Vector2(0.18f, -0.1f), new Vector2(0.07f, 0.55f), 0f, crack);
            }
        }),
        new("Galaxy", 650, r =>
        {
            Body(r, Glow("Galaxy", 0x14113B, 0x241C5E, 0.5f));
            var star = new Material("Galaxy Star", new Color(1f, 1f, 0.92f), ShaderKind.Unlit);
            // A fixed scatter, so every cube of this skin shows the same sky.
            var rng = new Random(11);
            foreach (var face in Faces)
                for (int i = 0; i < 4; i++)
                    Dot(r, face, new Vector2((float)rng.NextDouble() * 0.7f - 0.35f, (float)rng.NextDouble() * 0.7f - 0.35f),
                        0.05f + 0.05f * (float)rng.NextDouble(), star);
        }),
        new("Gold", 800, r =>
        {
            Body(r, Glow("Gold", 0xD4A017, 0x3A2800, 1f));
            Band(r, 0.3f, 0.14f, Glow("Gold Shine", 0xFFE9A3, 0x5A4410, 1f));
            Band(r, -0.04f, 0.1f, Lit("Gold Shade", 0x7A5200));
            Edges(r, 0.05f, Glow("Gold Edge", 0xFFF4C9, 0x8A6A10, 1f));
        }),
        new("Rainbow", 1000, r =>
        {
            Body(r, Lit("Rainbow", 0xFFFFFF));
            int[] colours = { 0xE63946, 0xF4A261, 0xFFD166, 0x06D6A0, 0x118AB2, 0x9B5DE5 };
            for (int i = 0; i < 6; i++)
                FacePlate(r, Faces[i], Vector2.Zero, new Vector2(0.84f, 0.84f), 0f, Lit($"Rainbow {i}", colours[i]));
        }),
    };

    /// <summary>Builds the look of skin <paramref name="number"/> under <paramref name="root"/>.</summary>
    public static void Dress(SceneObject root, int number) => All[number].Build(root);

    private static IEnumerable<Vector2> Pips(int n)
    {
        const float a = 0.25f;
        bool centre = n % 2 == 1;
        if (centre) yield return Vector2.Zero;
        if (n >= 2) { yield return new(-a, -a); yield return new(a, a); }
        if (n >= 4) { yield return new(-a, a); yield return new(a, -a); }
        if (n == 6) { yield return new(-a, 0f); yield return new(a, 0f); }
    }

    private static Material Lit(string name, int hex) => new($"Skin {name}", GameLook.Hex(hex));

    private static Material Glow(string name, int hex, int emission, float strength)
    {
        var m = Lit(name, hex);
        var e = GameLook.Hex(emission);
        m.SetColor(ShaderProperties.EmissionColor, new Color(e.r * strength, e.g * strength, e.b * strength));
        return m;
    }

    private static void Body(SceneObject root, Material m) => Part(root, "Body", GameMeshes.RoundedCube, Vector3.Zero, Vector3.One, m);

    private static void Band(SceneObject root, float y, float height, Material m) =>
        Part(root, "Band", GameMeshes.RoundedCube, new Vector3(0f, y, 0f), new Vector3(1.02f, height, 1.02f), m);

    /// <summary>The twelve edges of the body as thin bars.</summary>
    private static void Edges(SceneObject root, float thickness, Material m)
    {
        const float e = 0.47f;
        float t = thickness;
        foreach (float a in new[] { -e, e })
            foreach (float b in new[] { -e, e })
            {
                Part(root, "Edge", Meshes.Cube, new Vector3(0f, a, b), new Vector3(0.98f, t, t), m);
                Part(root, "Edge", Meshes.Cube, new Vector3(a, 0f, b), new Vector3(t, 0.98f, t), m);
                Part(root, "Edge", Meshes.Cube, new Vector3(a, b, 0f), new Vector3(t, t, 0.98f), m);
            }
    }

    /// <summary>A round spot on a face, at (u, v) across it.</summary>
    private static void Dot(SceneObject root, Vector3 face, Vector2 at, float size, Material m)
    {
        var (u, v) = Across(face);
        var o = Part(root, "Dot", GameMeshes.Coin, face * Proud + u * at.X + v * at.Y, new Vector3(size, 0.12f, size), m);
        o.Transform.LocalRotation = FaceTurn(face);
    }

    /// <summary>A thin flat plate on a face, at (u, v) across it, turned in the face's plane.</summary>
    private static void FacePlate(SceneObject root, Vector3 face, Vector2 at, Vector2 size, float turn, Material m)
    {
        var (u, v) = Across(face);
        var o = Part(root, "Plate", Meshes.Cube, face * Proud + u * at.X + v * at.Y, new Vector3(size.X, 0.012f, size.Y), m);
        o.Transform.LocalRotation = FaceTurn(face) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
    }

    /// <summary>Two directions lying in a face, matching the x and z of a part turned onto it.</summary>
    private static (Vector3 u, Vector3 v) Across(Vector3 face)
    {
        var turn = FaceTurn(face);
        return (Vector3.Transform(Vector3.UnitX, turn), Vector3.Transform(Vector3.UnitZ, turn));
    }

    /// <summary>The turn that brings a part lying flat (facing +Y) onto a face.</summary>
    private static Quaternion FaceTurn(Vector3 face)
    {
        float d = Vector3.Dot(Vector3.UnitY, face);
        if (d > 0.999f) return Quaternion.Identity;
        if (d < -0.999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, face));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    private static SceneObject Part(SceneObject root, string name, Mesh mesh, Vector3 position, Vector3 scale, Material m)
    {
        var o = root.CreateChild(name);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = m; });
        return o;
    }
}
