/*
 * Checks the maps that players get, number by number: the hand-made ones from 0 to HandMadeCount -
 * 1 and the generated ones from there on. Hand-made maps must pass the validator and
 * RoadWalk.Check, and grow harder in a set pattern. Generated maps are held to a pinned hash, to
 * the limits at high numbers and to a fallback that is valid in each camera tier. The last test
 * covers how MapLibrary joins the two ranges and treats numbers outside them.
 */
using System.Security.Cryptography;
using System.Text;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.Levels;

public class RoadTests
{
    public static TheoryData<int> HandMadeNumbers() => new(Enumerable.Range(0, MapLibrary.HandMadeCount));

    [Theory]
    [MemberData(nameof(HandMadeNumbers))]
    public void Hand_made_map_is_valid_for_its_number(int number)
    {
        LevelMap map = MapLibrary.Get(number);
        Assert.Equal(MapLibrary.HandMadeFileName(number), map.FileName);
        Assert.Empty(MapValidator.Validate(map, number).Select(p => p.ToString()));
        // The validator judges the rules of play; this walk checks separately that the road, its
        // indexes and its world moves agree with each other.
        RoadWalk.Check(map);
    }

    [Fact]
    public void Hand_made_maps_ramp_up()
    {
        LevelMap[] maps = Enumerable.Range(0, MapLibrary.HandMadeCount).Select(MapLibrary.Get).ToArray();

        // The tutorial is short and slow; nothing after it is shorter.
        Assert.InRange(maps[0].Road.Length, 4, 6);
        Assert.True(maps[0].ColorChangeSpeed < LevelRules.DefaultColorChangeSpeed);
        Assert.All(maps.Skip(1), m => Assert.True(m.Road.Length > maps[0].Road.Length, m.ToString()));

        // Each entry averages the road length of ten maps, so byTen[1] stands for maps 10 to 19.
        // Single maps may be shorter than the one before, as long as the first three averages
        // rise.
        double[] byTen = [.. maps.Chunk(10).Select(c => c.Average(m => m.Road.Length))];
        Assert.True(byTen[0] < byTen[1] && byTen[1] < byTen[2], string.Join(", ", byTen));
        Assert.All(maps.Take(5), m => Assert.Empty(m.BonusCells));
        Assert.InRange(maps.Count(m => m.BonusCells.Length > 0), 3, 8);
        Assert.All(maps.Take(5), m => Assert.DoesNotContain(CellKind.Hole, m.Blocks().Select(b => b.Kind)));
        // A map counts when Blocks() yields fewer entries than the board has cells, for example 35
        // on a 6x6 board.
        Assert.True(maps.Skip(5).Count(m => m.Blocks().Count() < m.Width * m.Height) >= 15, "too few maps with holes");

        // Maps 26 to 29 use the wider view of the second camera tier (the hazard maps after them start
        // small again, each new hazard on a board that is easy to read).
        Assert.All(maps.Take(26), m => Assert.True(m.Width <= 12 && m.Height <= 12, m.ToString()));
        Assert.All(maps.Skip(26).Take(4), m => Assert.True(m.Width == 13 || m.Height == 13, m.ToString()));
    }

    [Fact]
    public void Generated_maps_are_pinned_across_runs_and_machines()
    {
        // The same number must give the same map everywhere: a saved game resumes on the map the player
        // saw. Changing the generator changes every player's upcoming maps; update this only on purpose.
        var all = new StringBuilder();
        // The texts are joined in this order before hashing, so reordering or extending the list
        // changes the hash even when no map has changed.
        foreach (int number in new[] { 50, 51, 67, 90, 500, 99_999, MapLibrary.MaxMapNumber })
        {
            all.Append(MapGenerator.GenerateText(number));
        }

        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(all.ToString())));
        Assert.Equal(PinnedHash, hash);
    }

    /// <summary>
    /// 90 is the first number of the last camera tier, and MaxMapNumber is the highest number the
    /// library tells apart.
    /// </summary>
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
        // One number for each camera tier: 0 is in tier 1, 30 in tier 2, 60 in tier 3 and 200 in
        // tier 4.
        foreach (int number in new[] { 0, 30, 60, 200 })
        {
            Assert.Empty(MapValidator.ValidateText(MapGenerator.Fallback(number), "fallback.txt", number));
        }
    }

    [Fact]
    public void Library_maps_every_number_to_a_map()
    {
        // Negative numbers must give the very same object as map 0, not just an equal map. Above
        // MaxMapNumber only the text has to match.
        Assert.Same(MapLibrary.Get(0), MapLibrary.Get(-5));
        Assert.Same(MapLibrary.Get(0), MapLibrary.Get(int.MinValue));
        Assert.Equal(MapLibrary.Get(MapLibrary.MaxMapNumber).ToText(), MapLibrary.Get(int.MaxValue).ToText());
        Assert.Equal("First roll", MapLibrary.Get(0).Name);
        Assert.Equal(MapGenerator.Generate(MapLibrary.HandMadeCount).ToText(), MapLibrary.Get(MapLibrary.HandMadeCount).ToText());
        // Unlike Get, which goes on with generated maps, GetHandMadeText refuses the first number
        // past the hand-made ones.
        Assert.Throws<ArgumentOutOfRangeException>(() => MapLibrary.GetHandMadeText(MapLibrary.HandMadeCount));
    }

    /// <summary>
    /// Upper-case hex, as Convert.ToHexString writes it; the comparison is case-sensitive, so a
    /// lower-case value would fail.
    /// </summary>
    private const string PinnedHash = "672AC14AC956EAE4C6A877FC75158CD0828C8CA70D8858F56169362EC5422091";
}
