/*
 * Tests the header lines that give values to single features, all against one fixed grid. Headers
 * count columns and rows from 1, while Cell counts from 0, so 'laser: 5,2' is read back at Cell(4,
 * 1). Good headers are checked by value and by writing the map out and parsing it again. Bad ones
 * are checked by the whole message, place included.
 */
using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.Levels;

/// <summary>The values a map writes for its lasers, swords, traps and moving blocks.</summary>
public class FeatureValueTests
{
    /// <summary>
    /// Both tests rely on where the letters stand: L at 5,2, W at 3,3, T at 6,3 and M at 4,4 as
    /// headers count them. Moving one, or changing the 7x5 size, breaks headers and expected
    /// messages below.
    /// </summary>
    private const string Grid = "S#.....\n.#..L..\n.#W..T.\n.#.M...\n.####C.\n";

    [Fact]
    public void Headers_give_each_feature_its_values_and_the_rest_keep_the_defaults()
    {
        // The upper-case TRAP and the double space before off= are part of the test: neither may
        // matter.
        var map = MapParser.Parse(
            "laser: 5,2 up,left  off=2.5 on=0.75\n" +
            "sword: 3,3 speed=12 step=2 reverse\n" +
            "TRAP: 6,3 delay=1.25\n" +
            "move: 4,4 y=0.5 time=0\n" + Grid, "m.txt");
        var v = map.Values;
        Assert.Equal(new LaserValues(GridDirections.Up | GridDirections.Left, 2.5f, 0.75f), v.LaserAt(new Cell(4, 1)));
        Assert.Equal(new SwordValues(12f, 2, true), v.SwordAt(new Cell(2, 2)));
        Assert.Equal(new TrapValues(1.25f), v.TrapAt(new Cell(5, 2)));
        Assert.Equal(new MoveValues(0.5f, 0f), v.MoveAt(new Cell(3, 3)));

        // The same grid without headers shows that the values above came from the headers and not
        // from the letters.
        var plain = MapParser.Parse(Grid, "m.txt").Values;
        Assert.Equal(LaserValues.Default, plain.LaserAt(new Cell(4, 1)));
        Assert.Equal(SwordValues.Default, plain.SwordAt(new Cell(2, 2)));

        // Written back, the map reads the same.
        var again = MapParser.Parse(map.ToText(), "m.txt").Values;
        // Whole collections are compared here, so a value lost or added by ToText shows, not just
        // one at the cells looked up above.
        Assert.Equal(v.Lasers, again.Lasers);
        Assert.Equal(v.Swords, again.Swords);
        Assert.Equal(v.Traps, again.Traps);
        Assert.Equal(v.Moves, again.Moves);
    }

    /// <summary>
    /// The column points at the part that is wrong. In 'laser: 5,2 off=NaN' the name is known, so
    /// the value at column 16 is named; in 'laser: 5,2 power=3' the name itself is unknown, so
    /// column 12 is. With nothing after 'laser:' it is column 7, one past the end. The last three
    /// rows depend on the grid or on an earlier header, yet still point back to the header's own
    /// line.
    /// </summary>
    public static TheoryData<string, string> Broken() => new()
    {
        { "laser:\n", "m.txt:1:7: 'laser' needs a cell: column,row counted from 1" },
        { "laser: 5\n", "m.txt:1:8: 'laser' needs a cell first: column,row counted from 1, not '5'" },
        { "laser: 0,2\n", "m.txt:1:8: 'laser' needs a cell first: column,row counted from 1, not '0,2'" },
        { "laser: 5,2 up,sideways\n", "m.txt:1:15: laser direction must be right, left, up, down or none, not 'sideways'" },
        { "laser: 5,2 on=-1\n", "m.txt:1:15: on must be a number from 0 to 60, not '-1'" },
        { "laser: 5,2 off=NaN\n", "m.txt:1:16: off must be a number from 0 to 60, not 'NaN'" },
        { "laser: 5,2 power=3\n", "m.txt:1:12: unknown value 'power' (known: off=, on= and the directions)" },
        { "sword: 3,3 speed=101\n", "m.txt:1:18: speed must be a number from 0 to 100, not '101'" },
        { "sword: 3,3 step=1.5\n", "m.txt:1:17: step must be a whole number (0 to 3 turn at once), not '1.5'" },
        { "sword: 3,3 fast\n", "m.txt:1:12: unknown value 'fast' (known: speed=, step= and reverse)" },
        { "trap: 6,3 wait=1\n", "m.txt:1:11: unknown value 'wait=1' (known: delay=)" },
        { "move: 4,4 y=9\n", "m.txt:1:13: y must be a number from -5 to 5, not '9'" },
        // The cell must exist and hold that feature.
        { "laser: 8,2\n", "m.txt:1:8: 'laser' names cell 8,2, outside the 7x5 grid" },
        { "// first\nsword: 5,2\n", "m.txt:2:8: 'sword' names cell 5,2, which holds no sword ('W' or 'w')" },
        { "trap: 6,3\ntrap: 6,3 delay=2\n", "m.txt:2:7: second 'trap' for cell 6,3 (the first is on line 1)" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_bad_value_is_named_by_file_line_and_column(string headers, string expected)
    {
        var ex = Assert.Throws<MapFormatException>(() => MapParser.Parse(headers + Grid, "m.txt"));
        Assert.Equal(expected, ex.Message);
    }
}
