/*
 * Tests maps that carry coins at three points: the texts built into ExtraMapLibrary, short texts
 * read by ExtraMapParser, and a coin list altered in code. The parser throws on text it cannot
 * read, while ExtraMapValidator takes a parsed map and returns its problems as a list. So a text
 * meant for the validator has to parse first, and its test then looks for a message in that list.
 */
using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.Levels;

public class ExtraMapTests
{
    [Fact]
    public void Every_extra_map_is_valid_with_its_coins_on_the_road()
    {
        for (int i = 0; i < ExtraMapLibrary.Count; i++)
        {
            var extra = ExtraMapLibrary.Get(i);
            var problems = ExtraMapValidator.Validate(extra);
            Assert.True(problems.Count == 0, $"{ExtraMapLibrary.FileName(i)}: {string.Join("; ", problems)}");
            Assert.Equal(ExtraMapLibrary.CoinsPerMap, extra.Coins.Length);
        }
    }

    [Fact]
    public void Coins_are_read_from_grid_rows_only_and_errors_keep_their_place()
    {
        // The comment and the name hold an 'o' too, yet give no coin. The comment between the rows
        // is not counted as a row: the second coin is in grid row 2, at (3,2), not in row 3.
        const string text = "// a coin trail\nname: Two coins\n_____\n_So#_\n// between rows\n_..o_\n_.C#_\n_____\n";
        var extra = ExtraMapParser.Parse(text, "x.txt");
        Assert.Equal("Two coins", extra.Map.Name);
        Assert.Equal(new[] { new Cell(2, 1), new Cell(3, 2) }, extra.Coins);
        Assert.All(extra.Coins, c => Assert.True(extra.Map.IsRoad(c)));

        var ex = Assert.Throws<MapFormatException>(() => ExtraMapParser.Parse("name: bad\n.So.\n.x#.\n..C.\n", "bad.txt"));
        Assert.Equal((3, 2), (ex.Line, ex.Column));
    }

    [Theory]
    [InlineData("name: none\nS###.\n...#.\n..C#.\n.....\n.....\n", "no coins")]
    [InlineData("name: few\nSo##.\n...#.\n..C#.\n.....\n.....\n", "1 coins; every extra map carries 6")]
    [InlineData("name: bonus\nSo##.\n...#B\n..C#.\n.....\n.....\n", "bonus block on an extra map")]
    [InlineData("name: feature\nSo#f.\n...#.\n..C#.\n.....\n.....\n", "FallingPiece on an extra map")]
    [InlineData("name: off centre\nSo##..\n...#..\n..C#..\n......\n......\n", "the crystal's cell must be the middle")]
    public void The_validator_names_what_would_keep_the_prize_away(string text, string problem)
    {
        var extra = ExtraMapParser.Parse(text, "t.txt");
        var problems = ExtraMapValidator.Validate(extra).Select(p => p.Message).ToList();
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_coin_list_made_by_hand_must_stay_on_the_road_before_the_crystal()
    {
        var good = ExtraMapLibrary.Get(0);
        var ground = good.Map.Blocks().First(b => !good.Map.IsRoad(b.Cell)).Cell;
        // The copy skips the parser. In a text the start and a coin are different characters, so
        // one cell cannot be both; only a list set in code can. Slots 0 and 1 are replaced
        // together, and both problems must be reported from one call.
        var wrong = good with { Coins = good.Coins.SetItem(0, good.Map.Start).SetItem(1, ground) };
        var problems = ExtraMapValidator.Validate(wrong).Select(p => p.Message).ToList();
        Assert.Contains("coin on the start or the crystal's cell", problems);
        Assert.Contains("coin off the road: it cannot be reached", problems);
    }
}
