/*
 * Checks that hand-made and generated maps can be played, get harder as their numbers rise and
 * come out the same each time. A shared walk check follows a map's road cell by cell, then again
 * as world moves from the spawn point; the validity tests run it once MapValidator has found no
 * problem. Difficulty is judged mostly by averages over groups of maps, so one map may be easier
 * than its predecessor. Other tests pin the generator's output with a hash and try far numbers,
 * the fallback text and numbers outside the library's range.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.Levels;

public class RoadTests
{
    /// <summary>The road is a walk of single rolls from start to crystal that never touches itself.</summary>
    internal static void AssertRoadIsAWalk(LevelMap map)
    {
        Assert.True(map.Road.Length >= 2, map.ToString());
        Assert.Equal(map.Start, map.Road[0].Cell);
        Assert.Equal(map.Crystal, map.Road[^1].Cell);
        for (int i = 0; i < map.Road.Length; i++)
        {
            Cell cell = map.Road[i].Cell;
            // Road and RoadIndexOf must be inverse to each other. A cell listed twice would fail
            // here, because one lookup cannot give both of its indices.
            Assert.Equal(i, map.Road[i].Index);
            Assert.Equal(i, map.RoadIndexOf(cell));
            Assert.Equal(LevelRules.BlockNumFor(i), map.Road[i].ThisBlockNum);
            // Only the previous and the next road block may border this one.
            int[] touching = cell.Neighbours().Select(map.RoadIndexOf).Where(j => j >= 0).Order().ToArray();
            // On a road of five blocks, i = 0 expects [1], i = 2 expects [1, 3] and i = 4 expects
            // [3]. Both arrays are in ascending order, which the comparison depends on.
            int[] expected = new[] { i - 1, i + 1 }.Where(j => j >= 0 && j < map.Road.Length).ToArray();
            Assert.Equal(expected, touching);
        }

        // Roll the road as a player would, one world move at a time from the spawn point.
        Vector3 position = map.StartSpawnPosition;
        Assert.Equal(map.Start, map.WorldToCell(position));
        var moves = map.RoadMoves();
        Assert.Equal(map.Road.Length - 1, moves.Length);
        for (int i = 0; i < moves.Length; i++)
        {
            Assert.Contains(moves[i], new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ });
            position += moves[i];
            // Move i leads from road block i to block i + 1. A position with no cell gives null,
            // turned into -1 so that it fails the comparison instead of throwing.
            Assert.Equal(i + 1, map.WorldToCell(position) is { } cell ? map.RoadIndexOf(cell) : -1);
        }

        Assert.Equal(map.Crystal, map.WorldToCell(position));
        // Only X and Z have to agree: the crystal's height is replaced by the walker's, which
        // these level moves leave unchanged.
        Assert.Equal(map.CrystalPosition with { Y = position.Y }, position);

        // Counts road cells over the whole board to find any that Road does not list: nine blocks
        // in Road and ten road cells on the board fail.
        int roadKinds = 0;
        for (int row = 0; row < map.Height; row++)
        {
            for (int column = 0; column < map.Width; column++)
            {
                roadKinds += map.KindAt(column, row) is CellKind.Road or CellKind.Start or CellKind.Crystal ? 1 : 0;
            }
        }

        Assert.Equal(map.Road.Length, roadKinds);
    }

    public static TheoryData<int> HandMadeNumbers() => new(Enumerable.Range(0, MapLibrary.HandMadeCount));

    [Theory]
    [MemberData(nameof(HandMadeNumbers))]
    public void Hand_made_map_is_valid_for_its_number(int number)
    {
        LevelMap map = MapLibrary.Get(number);
        Assert.Equal(MapLibrary.HandMadeFileName(number), map.FileName);
        Assert.Empty(MapValidator.Validate(map, number).Select(p => p.ToString()));
        AssertRoadIsAWalk(map);
    }

    [Fact]
    public void Hand_made_maps_ramp_up()
    {
        LevelMap[] maps = Enumerable.Range(0, MapLibrary.HandMadeCount).Select(MapLibrary.Get).ToArray();

        // The tutorial is short and slow; nothing after it is shorter.
        Assert.InRange(maps[0].Road.Length, 4, 6);
        Assert.True(maps[0].ColorChangeSpeed < LevelRules.DefaultColorChangeSpeed);
        Assert.All(maps.Skip(1), m => Assert.True(m.Road.Length > maps[0].Road.Length, m.ToString()));

        // Average road length of maps 0 to 9, 10 to 19 and so on. The first three groups are
        // compared, so there must be more than 20 hand-made maps.
        double[] byTen = [.. maps.Chunk(10).Select(c => c.Average(m => m.Road.Length))];
        Assert.True(byTen[0] < byTen[1] && byTen[1] < byTen[2], string.Join(", ", byTen));
        Assert.All(maps.Take(5), m => Assert.Empty(m.BonusCells));
        Assert.InRange(maps.Count(m => m.BonusCells.Length > 0), 3, 8);
        Assert.All(maps.Take(5), m => Assert.DoesNotContain(CellKind.Hole, m.Blocks().Select(b => b.Kind)));
        Assert.True(maps.Skip(5).Count(m => m.Blocks().Count() < m.Width * m.Height) >= 15, "too few maps with holes");

        // Maps 26 to 29 use the wider view of the second camera tier (the hazard maps after them start
        // small again, each new hazard on a board that is easy to read).
        Assert.All(maps.Take(26), m => Assert.True(m.Width <= 12 && m.Height <= 12, m.ToString()));
        Assert.All(maps.Skip(26).Take(4), m => Assert.True(m.Width == 13 || m.Height == 13, m.ToString()));
    }

    /// <summary>
    /// Starting numbers of ten runs of 20 maps: k = 0 covers the first generated map and the 19
    /// after it, k = 9 ends 199 after the first. Together they cover 200 numbers without a gap.
    /// </summary>
    public static TheoryData<int> GeneratedBlocks() => new(Enumerable.Range(0, 10).Select(k => MapLibrary.HandMadeCount + k * 20));

    [Theory]
    [MemberData(nameof(GeneratedBlocks))]
    public void Generated_maps_are_valid_and_repeatable(int first)
    {
        for (int number = first; number < first + 20; number++)
        {
            string text = MapGenerator.GenerateText(number);
            Assert.Equal(text, MapGenerator.GenerateText(number));
            LevelMap map = MapLibrary.Get(number);
            // Asked a third time after the library has fetched the map, so state left behind by
            // that call would show.
            Assert.Equal(text, MapGenerator.GenerateText(number));
            Assert.Empty(MapValidator.Validate(map, number).Select(p => p.ToString()));
            AssertRoadIsAWalk(map);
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
        // Early and middle are adjacent groups of 50, while late leaves a gap of 50 after middle.
        // Holes and the lit share are compared only between early and late.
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
    public void Generated_maps_are_pinned_across_runs_and_machines()
    {
        // The same number must give the same map everywhere: a saved game resumes on the map the player
        // saw. Changing the generator changes every player's upcoming maps; update this only on purpose.
        var all = new StringBuilder();
        foreach (int number in new[] { 50, 51, 67, 90, 500, 99_999, MapLibrary.MaxMapNumber })
        {
            all.Append(MapGenerator.GenerateText(number));
        }

        // Texts are joined in list order before hashing, so reordering the numbers changes the
        // hash just as a changed map does.
        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(all.ToString())));
        Assert.Equal(PinnedHash, hash);
    }

    [Theory]
    [InlineData(90)]
    [InlineData(MapLibrary.MaxMapNumber)]
    public void Far_maps_stay_inside_the_limits(int number)
    {
        LevelMap map = MapGenerator.Generate(number);
        Assert.Empty(MapValidator.Validate(map, number));
        Assert.True(map.EstimatedCompletionSeconds <= LevelRules.TimeBudgetSeconds);
        Assert.True(map.Road.Length <= MapGenerator.MaxRoadLength);
    }

    [Fact]
    public void The_generator_fallback_is_a_valid_map_for_any_tier()
    {
        foreach (int number in new[] { 0, 30, 60, 200 })
        {
            Assert.Empty(MapValidator.ValidateText(MapGenerator.Fallback(number), "fallback.txt", number));
        }
    }

    [Fact]
    public void Library_maps_every_number_to_a_map()
    {
        // Negative numbers give the very same object as map 0, not just an equal one; above the
        // maximum only the text is compared.
        Assert.Same(MapLibrary.Get(0), MapLibrary.Get(-5));
        Assert.Same(MapLibrary.Get(0), MapLibrary.Get(int.MinValue));
        Assert.Equal(MapLibrary.Get(MapLibrary.MaxMapNumber).ToText(), MapLibrary.Get(int.MaxValue).ToText());
        Assert.Equal("First roll", MapLibrary.Get(0).Name);
        Assert.Equal(MapGenerator.Generate(MapLibrary.HandMadeCount).ToText(), MapLibrary.Get(MapLibrary.HandMadeCount).ToText());
        Assert.Throws<ArgumentOutOfRangeException>(() => MapLibrary.GetHandMadeText(MapLibrary.HandMadeCount));
    }

    private static int Turns(LevelMap map)
    {
        var moves = map.RoadMoves();
        // Compares each move with the one before: X, X, Z, Z, X has two turns. Max keeps the count
        // at zero for an empty list, since Range throws on a negative count.
        return Enumerable.Range(1, Math.Max(0, moves.Length - 1)).Count(i => moves[i] != moves[i - 1]);
    }

    private const string PinnedHash = "672AC14AC956EAE4C6A877FC75158CD0828C8CA70D8858F56169362EC5422091";
}
