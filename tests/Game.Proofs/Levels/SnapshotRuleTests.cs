using System.Globalization;
using System.Text;
using RollRecall.Game.Levels;
using RollRecall.Game.TestSupport;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.Levels;

/// <summary>Past the first ten maps, one look at the reveal never shows the whole way.</summary>
public class SnapshotRuleTests(ITestOutputHelper output)
{
    private static LevelMap Straight(int length, float pace) => MapParser.Parse(
        string.Create(CultureInfo.InvariantCulture, $"pace: {pace}\nS{new string('#', length - 2)}C\n"), "straight.txt");

    [Fact]
    public void A_road_shown_whole_at_once_is_refused_from_map_ten()
    {
        // Twelve blocks at the usual pace: the burst and the trail are all lit together as steering opens.
        var map = MapParser.Parse("S##########C\n", "whole.txt");
        var peak = SnapshotRule.PeakOf(map);
        Assert.Equal((12, false), (peak.Lit, peak.Stranded));

        var problem = Assert.Single(MapValidator.Validate(map, SnapshotRule.FirstSnapshotMap));
        Assert.Equal("whole.txt:1: one look shows the whole way: 2.3 s after play every road block between the start and the crystal is lit at once (12 of the road's 12 blocks), so nothing needs remembering; from map 10 on part of the road must be dark at every moment (make the road longer or the pace slower)", problem.ToString());
        Assert.Empty(MapValidator.Validate(map, SnapshotRule.FirstSnapshotMap - 1));
    }

    [Theory]
    // The start and the crystal are known without the light: 15 blocks at 3.5 show 14, yet the whole way.
    [InlineData(15, 3.5f, 14, false)]
    [InlineData(16, 3.5f, 14, true)]
    [InlineData(14, 3f, 12, false)]
    [InlineData(15, 3f, 12, true)]
    // A faster trail is a longer one.
    [InlineData(40, 6f, 20, true)]
    [InlineData(40, 2f, 10, true)]
    public void One_look_shows_a_stretch_as_long_as_the_pace_allows(int length, float pace, int lit, bool stranded)
    {
        var peak = SnapshotRule.PeakOf(Straight(length, pace));
        Assert.Equal((lit, stranded), (peak.Lit, peak.Stranded));
        // The generator asks before it lays the road, and must get the same answer.
        Assert.Equal(peak, SnapshotRule.PeakOf(length, pace));
    }

    [Theory]
    [InlineData(6)]  // seen whole just as steering opens
    [InlineData(10)]
    [InlineData(30)]
    [InlineData(60)]
    public void The_rule_sees_what_the_scene_shows(int number)
    {
        var peak = SnapshotRule.PeakOf(MapLibrary.Get(number));
        var seen = RevealWatch.Watch(number);
        output.WriteLine($"{seen}; rule: {peak}");
        // The scene leaves the start out (it stays lit under the cube); a look of a tenth of a second may
        // catch one block more than a single frame does.
        Assert.InRange(peak.Lit - 1, seen.MostLit, seen.MostLit + 1);
        Assert.Equal(peak.Stranded, seen.WholeWayAt == null);
    }

    [Fact]
    public void Less_of_the_road_is_lit_at_once_as_the_maps_go_on()
    {
        var rows = Enumerable.Range(0, MapLibrary.HandMadeCount + 200)
            .Select(n => (Number: n, Map: MapLibrary.Get(n), Peak: SnapshotRule.PeakOf(MapLibrary.Get(n))))
            .ToArray();
        var table = new StringBuilder("map  road  pace  lit at most  share  one look\n");
        foreach (var (n, map, peak) in rows)
        {
            table.Append(CultureInfo.InvariantCulture,
                $"{n,3}  {map.Road.Length,4}  {map.ColorChangeSpeed,4}  {peak.Lit,11}  {peak.Fraction,5:P0}  {(peak.Stranded ? "stranded" : "whole way")}\n");
        }
        output.WriteLine(table.ToString());

        Assert.All(rows.Where(r => r.Number >= SnapshotRule.FirstSnapshotMap), r => Assert.True(r.Peak.Stranded, $"map {r.Number}"));
        // The first maps stay generous; after them no map shows more than three quarters at once.
        Assert.All(rows.Take(SnapshotRule.FirstSnapshotMap), r => Assert.True(r.Peak.Fraction >= 0.75, $"map {r.Number}"));
        Assert.All(rows.Skip(SnapshotRule.FirstSnapshotMap), r => Assert.True(r.Peak.Fraction <= 0.75, $"map {r.Number}"));

        // Within each stretch (plain roads, the hazards' arrival, generated maps) every ten maps show
        // no more than the ten before; the generated maps carry on where the hand-made ones end.
        double Share(int first) => rows.Skip(first).Take(10).Average(r => r.Peak.Fraction);
        foreach (var (first, last) in new[] { (10, 20), (30, 40), (50, 240) })
        {
            for (int ten = first; ten < last; ten += 10)
                Assert.True(Share(ten + 10) <= Share(ten) + 0.01, $"maps {ten + 10}-{ten + 19}: {Share(ten + 10):P1} after {Share(ten):P1}");
        }
        Assert.True(Share(50) <= Share(40) + 0.02, $"{Share(50):P1} after {Share(40):P1}");
        Assert.True(Share(240) < Share(50) - 0.1, $"{Share(240):P1}, from {Share(50):P1}");
    }
}
