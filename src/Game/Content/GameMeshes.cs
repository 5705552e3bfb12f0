using System.Numerics;
using RollRecall.Engine.Rendering;

namespace RollRecall.Game.Content;

/// <summary>
/// The game's own meshes, built once in code from the engine's mesh builders. Each is centred on the
/// origin and fits the unit cube (-0.5..0.5 on every axis) unless its summary says otherwise; scale it
/// with its object.
/// </summary>
public static class GameMeshes
{
    private static readonly Lazy<Mesh> roundedCube = new(() => Meshes.RoundedBox("RoundedCube", Vector3.One, 0.12f, 3));
    private static readonly Lazy<Mesh> spike = new(BuildSpike);
    private static readonly Lazy<Mesh> gem = new(BuildGem);
    private static readonly Lazy<Mesh> coin = new(() => Meshes.Cylinder("Coin", 0.5f, 0.1f, 24));
    private static readonly Lazy<Mesh> laserBeam = new(() => Meshes.Box("LaserBeam", new Vector3(0.06f, 0.06f, 1f)));
    private static readonly Lazy<Mesh> blade = new(BuildBlade);
    // Rounded by the shading, not by triangles: a large board is hundreds of blocks, and the 108
    // triangles of a real rounding were most of the frame's on software GL.
    private static readonly Lazy<Mesh> block = new(() => Meshes.ShadedRoundBox("Block", BlockSize, BlockRounding, withBottom: false));
    private static readonly Lazy<Mesh> loosenedBlock = new(() => Meshes.ShadedRoundBox("LoosenedBlock", BlockSize, BlockRounding));
    private static readonly Vector3 BlockSize = new(0.94f, 1f, 0.94f);
    private const float BlockRounding = 0.06f;

    /// <summary>A unit cube with rounded edges and corners (radius 0.12): the player.</summary>
    public static Mesh RoundedCube => roundedCube.Value;
    /// <summary>A four-sided pyramid: square base at y = -0.5, point at y = +0.5.</summary>
    public static Mesh Spike => spike.Value;
    /// <summary>A six-sided crystal: a short crown above y = 0.15 and a long point below it.</summary>
    public static Mesh Gem => gem.Value;
    /// <summary>A flat disc: diameter 1, thickness 0.1, its faces looking along ±Y.</summary>
    public static Mesh Coin => coin.Value;
    /// <summary>A thin beam 0.06 wide, 1 long along Z; scale Z to the beam's length.</summary>
    public static Mesh LaserBeam => laserBeam.Value;
    /// <summary>A flat blade 1 long along Y, 0.2 wide at its root (y = -0.5) narrowing to 0.02 at its tip, 0.04 thick.</summary>
    public static Mesh Blade => blade.Value;

    /// <summary>
    /// A block of the board, 0.94 by 1 by 0.94, its edges shaded round: open below, since a board's
    /// block stands on nothing the camera can see under.
    /// </summary>
    public static Mesh Block => block.Value;
    /// <summary>The same block closed below, for a piece that has come loose and may tumble as it falls.</summary>
    public static Mesh LoosenedBlock => loosenedBlock.Value;

    public static IReadOnlyList<Mesh> All => new[] { RoundedCube, Spike, Gem, Coin, LaserBeam, Blade, LoosenedBlock };

    private static Mesh BuildSpike() => Meshes.ConvexSolid("Spike",
        new[]
        {
            new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f),
            new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0f, 0.5f, 0f),
        },
        new[] { new[] { 0, 1, 2, 3 }, new[] { 0, 1, 4 }, new[] { 1, 2, 4 }, new[] { 2, 3, 4 }, new[] { 3, 0, 4 } });

    private static Mesh BuildGem()
    {
        const int sides = 6;
        var corners = new Vector3[sides + 2];
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            corners[i] = new Vector3(MathF.Cos(a) * 0.5f, 0.15f, MathF.Sin(a) * 0.5f);
        }
        corners[sides] = new Vector3(0f, 0.5f, 0f);
        corners[sides + 1] = new Vector3(0f, -0.5f, 0f);
        var faces = new List<int[]>();
        for (int i = 0; i < sides; i++)
        {
            faces.Add(new[] { i, (i + 1) % sides, sides });
            faces.Add(new[] { i, (i + 1) % sides, sides + 1 });
        }
        return Meshes.ConvexSolid("Gem", corners, faces.ToArray());
    }

    private static Mesh BuildBlade()
    {
        const float root = 0.1f, tip = 0.01f, t = 0.02f;
        var corners = new[]
        {
            new Vector3(-root, -0.5f, -t), new Vector3(root, -0.5f, -t), new Vector3(root, -0.5f, t), new Vector3(-root, -0.5f, t),
            new Vector3(-tip, 0.5f, -t), new Vector3(tip, 0.5f, -t), new Vector3(tip, 0.5f, t), new Vector3(-tip, 0.5f, t),
        };
        var faces = new[]
        {
            new[] { 0, 1, 2, 3 }, new[] { 4, 5, 6, 7 }, new[] { 0, 1, 5, 4 },
            new[] { 1, 2, 6, 5 }, new[] { 2, 3, 7, 6 }, new[] { 3, 0, 4, 7 },
        };
        return Meshes.ConvexSolid("Blade", corners, faces);
    }
}
