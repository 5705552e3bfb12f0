using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.Levels;

/// <summary>The generated maps after the hand-made ones, two hundred of them: valid, harder as they go, varied.</summary>
public class GeneratedMapTests
{
    public static TheoryData<int> GeneratedBlocks() => new(Enumerable.Range(0, 10).Select(k => MapLibrary.HandMadeCount + k * 20));

    [Theory]
    [MemberData(nameof(GeneratedBlocks))]
    public void Generated_maps_are_valid_and_repeatable(int first)
    {
        for (int number = first; number < first + 20; number++)
        {
            // One fresh generation against the library's copy, made once for every proof that reads it
            // (by another test on another thread, as like as not): the same number gives the same map.
            string text = MapGenerator.GenerateText(number);
            LevelMap map = MapLibrary.Get(number);
            Assert.Equal(MapParser.Parse(text, map.FileName).ToText(), map.ToText());
            Assert.Empty(MapValidator.Validate(map, number).Select(p => p.ToString()));
            RoadWalk.Check(map);
            Assert.Equal($"Map {number}", map.Name);
        }
    }

    [Fact]
    public void Generated_maps_grow_harder()
    {
        static (double Road, double Turns, double Holes, double Shown) Average(int from, int to)
        {
            LevelMap[] maps = Enumerable.Range(from, to - from).Select(MapLibrary.Get).ToArray();
            return (
                maps.Average(m => m.Road.Length),
                maps.Average(Turns),
                maps.Average(m => m.Width * m.Height - m.Blocks().Count()),
                maps.Average(m => SnapshotRule.PeakOf(m).Fraction));
        }

        const int first = MapLibrary.HandMadeCount;
        var early = Average(first, first + 50);
        var middle = Average(first + 50, first + 100);
        var late = Average(first + 150, first + 200);
        string report = $"{early} / {middle} / {late}";
        Assert.True(early.Road < middle.Road && middle.Road < late.Road, report);
        Assert.True(early.Turns < middle.Turns && middle.Turns < late.Turns, report);
        Assert.True(early.Holes < late.Holes, report);
        Assert.True(early.Shown > late.Shown, report); // less of the road lit at once

        // The first generated maps carry on from the last hand-made ones rather than dropping back.
        double lastHandMade = Enumerable.Range(first - 4, 4).Average(n => MapLibrary.Get(n).Road.Length);
        Assert.True(early.Road >= lastHandMade - 3, $"{early.Road} after {lastHandMade}");
    }

    [Fact]
    public void Every_hand_made_hazard_map_and_the_generated_ones_carry_each_kind()
    {
        var kinds = Enumerable.Range(50, 200).SelectMany(n => MapLibrary.Get(n).Features.Select(f => f.Kind)).ToHashSet();
        Assert.Superset(new HashSet<FeatureKind> { FeatureKind.LaserEmitter, FeatureKind.Sword, FeatureKind.SpikeTrap, FeatureKind.SinkingBlock, FeatureKind.LiftingBlock, FeatureKind.FallingPiece }, kinds);
        // Later maps hold more timed hazards than early ones.
        int Timed(int from) => Enumerable.Range(from, 50).Sum(n => MapLibrary.Get(n).Features.Count(f => f.Kind is FeatureKind.LaserEmitter or FeatureKind.Sword or FeatureKind.SpikeTrap));
        int early = Timed(50), late = Timed(200);
        Assert.True(late > early, $"{early} in 50-99, {late} in 200-249");
    }

    private static int Turns(LevelMap map)
    {
        var moves = map.RoadMoves();
        return Enumerable.Range(1, Math.Max(0, moves.Length - 1)).Count(i => moves[i] != moves[i - 1]);
    }
}
