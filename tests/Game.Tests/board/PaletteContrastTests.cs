using RollRecall.Engine;
using RollRecall.Game.Scenes;
using static RollRecall.Game.Tests.Board.ColourVision;

namespace RollRecall.Game.Tests.Board;

/// <summary>
/// Every colour set of the board, seen with each kind of colour blindness: what the player must tell
/// apart differs in lightness by at least 3:1, so no one depends on hue to see it.
/// </summary>
public class PaletteContrastTests
{
    private const float Least = 3f;

    /// <summary>The colour sets, by the scene that paints its board with them.</summary>
    private static readonly (string scene, (Color ground, Color emission, Color road)[] sets, bool hazards)[] Palettes =
    {
        ("Game", GameLook.ColourSets, true),   // the classic boards share these
        ("Extra", ExtraScene.ColourSets, false), // coins only: no lasers or traps
    };

    public static TheoryData<string, int, Sight> Cases()
    {
        var data = new TheoryData<string, int, Sight>();
        foreach (var (scene, sets, _) in Palettes)
            for (int i = 0; i < sets.Length; i++)
                foreach (var sight in Enum.GetValues<Sight>())
                    data.Add(scene, i + 1, sight);
        return data;
    }

    // A face shows its colour plus its glow; the light scales both sides of a pair alike.
    private static Color Face(Color colour, Color glow) =>
        new(MathF.Min(1f, colour.r + glow.r), MathF.Min(1f, colour.g + glow.g), MathF.Min(1f, colour.b + glow.b));

    // See-through over opaque, as the blending draws it.
    private static Color Over(Color top, Color below) => Color.Lerp(below, top with { a = 1f }, top.a);

    /// <summary>The pairs a player must tell apart on a board of <paramref name="set"/>, with what they are.</summary>
    public static IEnumerable<(string what, Color a, Color b)> Pairs((Color ground, Color emission, Color road) set, bool hazards)
    {
        var ground = Face(set.ground, set.emission);
        var road = Face(set.road, GameLook.RoadGlow);
        yield return ("lit road on the unlit board", road, ground);
        yield return ("road marker on the lit road", GameLook.RoadMark, road);
        yield return ("spike on the ground", GameLook.Spike, ground);
        yield return ("spike on the block it kills from", GameLook.Spike, Face(GameLook.DeathBlock, GameLook.DeathGlow));
        if (!hazards) yield break;
        yield return ("trap spike on the ground", Face(GameLook.Edge.colour, GameLook.Edge.emission), ground);
        // The glow lies over the core, so the beam's middle is the two blended.
        yield return ("laser beam on the board", Over(GameLook.BeamGlow, GameLook.BeamCore), ground);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_must_be_told_apart_differs_in_lightness_for_every_sight(string scene, int set, Sight sight)
    {
        var (_, sets, hazards) = Palettes.Single(p => p.scene == scene);
        var failing = Pairs(sets[set - 1], hazards)
            .Select(p => (p.what, ratio: Contrast(p.a, p.b, sight)))
            .Where(p => p.ratio < Least)
            .Select(p => $"{p.what} {p.ratio:F2}:1")
            .ToList();
        Assert.True(failing.Count == 0, $"{scene} colour set {set} seen with {sight}: below {Least}:1: {string.Join(", ", failing)}");
    }

    /// <summary>
    /// The cross on the cell a run ended on lies on the block a spike killed from, on the ground, or on
    /// the lit road (the timeout): one of its layers stands apart from each of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cross_on_the_wrong_cell_reads_on_whatever_it_lies_on(string scene, int set, Sight sight)
    {
        var (_, sets, _) = Palettes.Single(p => p.scene == scene);
        var (ground, emission, road) = sets[set - 1];
        var (edge, rim, core) = GameLook.WrongCross;
        var under = new[]
        {
            ("the block a spike killed from", Face(GameLook.DeathBlock, GameLook.DeathGlow)),
            ("the ground", Face(ground, emission)),
            ("the lit road", Face(road, GameLook.RoadGlow)),
        };
        var failing = under
            .Select(u => (what: u.Item1, ratio: new[] { edge, rim, core }.Max(layer => Contrast(layer, u.Item2, sight))))
            .Where(u => u.ratio < Least)
            .Select(u => $"on {u.what} {u.ratio:F2}:1")
            .ToList();
        Assert.True(failing.Count == 0, $"{scene} colour set {set} seen with {sight}: the cross below {Least}:1: {string.Join(", ", failing)}");
    }

    [Theory]
    // Known values: black on white is 21:1, the grey that just passes 4.5:1 on white. Greys stay grey in every
    // simulation (a matrix copied wrongly, or turned, would tint them and move the ratios).
    [InlineData(0x000000, 0xFFFFFF, 21f)]
    [InlineData(0x777777, 0x000000, 4.68f)]
    [InlineData(0x767676, 0xFFFFFF, 4.54f)]
    public void The_contrast_ratio_follows_the_standard_formula(int x, int y, float ratio)
    {
        foreach (var sight in Enum.GetValues<Sight>())
            Assert.Equal(ratio, Contrast(GameLook.Hex(x), GameLook.Hex(y), sight), 1);
    }
}
