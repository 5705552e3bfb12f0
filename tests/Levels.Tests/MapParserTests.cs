/*
 * Pins down what MapParser.Parse makes of a text: the exact message for a broken map, and for a
 * good one its road, headers, features, world positions and blocks. Error places count lines and
 * columns of the whole text from 1, headers and comments included. Cells count from 0 within the
 * grid, with row 0 the first grid row. The last test closes the circle by writing maps with ToText
 * and parsing the result.
 */
using System.Numerics;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.Levels;

public class MapParserTests
{
    /// <summary>
    /// Each row is a text and its full message. Something absent, such as a missing start, has no
    /// place of its own and is put at 1:1. A ragged row is named at the first column where it
    /// differs in width: 3 cells against 4 and 5 against 3 both give column 4. The size limits are
    /// tested one step over: 3 + 46 = 49 columns, 1 + 48 = 49 rows, a name of 65 characters. A pace
    /// of 1e39 is refused because it is beyond the range of a float.
    /// </summary>
    public static TheoryData<string?, string> BrokenMaps() => new()
    {
        // Characters.
        { "S#C\n.x.\n", "map07.txt:2:2: unknown character 'x'" },
        { "S#C\n.\u00e9.\n", "map07.txt:2:2: unknown character '\u00e9' (U+00E9)" },
        { "S#C\n.\t.\n", "map07.txt:2:2: unknown character U+0009" },
        { " S#C\n", "map07.txt:1:1: unknown character U+0020" },
        { "S#C\n.\U0001F600.\n", "map07.txt:2:2: unknown character '\U0001F600' (U+1F600)" },
        { "S#C\n\0..\n", "map07.txt:2:1: unknown character U+0000" },
        // Line breaks of every kind count, and comment lines keep their numbers.
        { "S#C\r\n.x.\r\n", "map07.txt:2:2: unknown character 'x'" },
        { "S#C\r.x.\r", "map07.txt:2:2: unknown character 'x'" },
        { "S#.\n// note\n.x.\n", "map07.txt:3:2: unknown character 'x'" },
        { "S#C\n// note\n...\n.#.\n", "map07.txt:4:2: the road breaks: this road block is not on the road from the start to the crystal" },
        // Start and crystal.
        { "..#C\n", "map07.txt:1:1: no start 'S' on the map" },
        { "S#C\n...\nS#.\n", "map07.txt:3:1: several starts: another 'S' here (the first is at line 1, column 1)" },
        { "S##\n", "map07.txt:1:1: no crystal 'C' on the map" },
        { "name: x\n\nS#C\n..C\n", "map07.txt:4:3: several crystals: another 'C' here (the first is at line 3, column 3)" },
        // The road's shape.
        { "#S#C\n", "map07.txt:1:2: the road branches at the start: 2 road blocks next to it (it must leave the start one way)" },
        { "S.#C\n", "map07.txt:1:1: the road breaks: no road block next to the start" },
        { "S#.C\n", "map07.txt:1:4: crystal off the road: no road block next to it" },
        { "S#C#\n", "map07.txt:1:3: crystal off the road's end: 2 road blocks next to it (it must end the road)" },
        { "..#..\nS###C\n", "map07.txt:2:3: the road branches here: 3 road blocks next to this one" },
        { "S#..\n....\n.#C.\n", "map07.txt:1:2: the road breaks here: the walk from the start ends at this block, not at the crystal" },
        { "S#C\n...\n.#.\n", "map07.txt:3:2: the road breaks: this road block is not on the road from the start to the crystal" },
        { "S#..\n.##.\n.##C\n", "map07.txt:2:2: the road branches here: 3 road blocks next to this one" },
        // Size and shape of the grid.
        { "S#C" + new string('.', 46) + "\n", "map07.txt:1:49: map too large: more than 48 columns" },
        { "S#C\n" + string.Concat(Enumerable.Repeat("...\n", 48)), "map07.txt:49:1: map too large: more than 48 rows" },
        { new string('.', 70000), "map07.txt:1:1: map text too large: 70000 characters (at most 65536)" },
        { "", "map07.txt:1:1: empty map: no grid rows" },
        { "// only a comment\n\n  \n", "map07.txt:1:1: empty map: no grid rows" },
        { "name: nothing\n", "map07.txt:1:1: empty map: no grid rows" },
        { "S#C.\n...\n", "map07.txt:2:4: ragged row: 3 cells, but the first row has 4" },
        { "S#C\n.....\n", "map07.txt:2:4: ragged row: 5 cells, but the first row has 3" },
        { "S#C\n\n...\n", "map07.txt:3:1: text after the grid (a blank line ends the grid)" },
        // Headers.
        { "S#C\npace: 3\n", "map07.txt:2:1: header 'pace' after the grid (headers go before the first grid row)" },
        { "size: 3\nS#C\n", "map07.txt:1:1: unknown header 'size' (known: name, pace, laser, sword, trap, move)" },
        { "pace: fast\nS#C\n", "map07.txt:1:7: pace must be a number of blocks per second above 0 and at most 100, not 'fast'" },
        { "pace:NaN\nS#C\n", "map07.txt:1:6: pace must be a number of blocks per second above 0 and at most 100, not 'NaN'" },
        { "pace: 0\nS#C\n", "map07.txt:1:7: pace must be a number of blocks per second above 0 and at most 100, not '0'" },
        { "pace: 1e39\nS#C\n", "map07.txt:1:7: pace must be a number of blocks per second above 0 and at most 100, not '1e39'" },
        { "pace: 3\npace: 4\nS#C\n", "map07.txt:2:1: second 'pace' header" },
        { "name: a\nname: b\nS#C\n", "map07.txt:2:1: second 'name' header" },
        { "name: " + new string('n', 65) + "\nS#C\n", "map07.txt:1:7: name too long: 65 characters (at most 64)" },
        { "name: a\u0007b\nS#C\n", "map07.txt:1:8: name holds the character U+0007" },
        { null, "map07.txt:1:1: no map text" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void Broken_map_gets_its_exact_message(string? text, string expected)
    {
        var error = Assert.Throws<MapFormatException>(() => MapParser.Parse(text, "map07.txt"));
        Assert.Equal(expected, error.Message);
        // The error's parts must agree with its message: file name, line and column in front, the
        // reason at the end.
        Assert.Equal("map07.txt", error.FileName);
        Assert.StartsWith($"map07.txt:{error.Line}:{error.Column}: ", error.Message);
        Assert.EndsWith(error.Reason, error.Message);
    }

    [Fact]
    public void Lone_surrogate_is_named_by_its_code()
    {
        // Kept out of the theory table: test data there is passed as UTF-8, which cannot hold it.
        var error = Assert.Throws<MapFormatException>(() => MapParser.Parse("S#C\n.\uD800.\n", "map07.txt"));
        // The character itself is left out of the message, unlike 'é' in the table, which is shown
        // along with its code.
        Assert.Equal("map07.txt:2:2: unknown character U+D800", error.Message);
    }

    [Fact]
    public void Missing_file_name_still_gives_a_located_message()
    {
        // With no file name the message starts with 'map', so it keeps the same file:line:column
        // form.
        var error = Assert.Throws<MapFormatException>(() => MapParser.Parse("", null));
        Assert.Equal("map:1:1: empty map: no grid rows", error.Message);
    }

    [Fact]
    public void Road_is_numbered_from_the_start_along_the_walk()
    {
        // The road snakes, so reading order and road order differ.
        var map = MapParser.Parse("""
            // a comment before the headers
            name:  Snake  
            pace: 2.5
            C#.
            .#.
            S#.
            """, "snake.txt");

        // The header has blanks on both sides of the name, and they are trimmed.
        Assert.Equal("Snake", map.Name);
        Assert.Equal(2.5f, map.ColorChangeSpeed);
        Assert.Equal((3, 3), (map.Width, map.Height));
        // The start is in the last row of the text, so its row is 2: rows are counted downwards.
        Assert.Equal(new Cell(0, 2), map.Start);
        Assert.Equal(new Cell(0, 0), map.Crystal);
        // The walk goes right from the start, up two rows and left to the crystal. Read row by
        // row, the crystal would come first.
        Assert.Equal(
            [new Cell(0, 2), new Cell(1, 2), new Cell(1, 1), new Cell(1, 0), new Cell(0, 0)],
            map.Road.Select(r => r.Cell).ToArray());
        // The first blocks light in a quick burst, so the start of the road is gone before a chaser gets far.
        Assert.Equal(Enumerable.Range(0, 5).Select(LevelRules.BlockNumFor).ToArray(), map.Road.Select(r => r.ThisBlockNum).ToArray());
        // With even steps the fifth block, index 4, would get exactly four steps; the quick start
        // must put it below that.
        Assert.True(map.Road[4].ThisBlockNum < 4 * LevelRules.BlockNumStep);
        Assert.Equal(4, map.GridFirstLine);
        Assert.Equal(6, map.LineOf(2));
    }

    [Fact]
    public void Without_headers_the_name_is_the_file_name_and_the_pace_the_default()
    {
        // The byte order mark in front and the three blanks behind are not cells: the width stays
        // 3. The name drops both the folder and the extension.
        var map = MapParser.Parse("\uFEFFS#C   \n", "levels/map03.txt");
        Assert.Equal("map03", map.Name);
        // PaceOverride stays null when the text gives no pace, while ColorChangeSpeed falls back
        // to the default. That keeps a map without a pace distinct from one that writes the
        // default itself.
        Assert.Null(map.PaceOverride);
        Assert.Equal(LevelRules.DefaultColorChangeSpeed, map.ColorChangeSpeed);
        Assert.Equal(3, map.Width);
    }

    [Fact]
    public void Features_bonus_and_holes_are_read_with_their_base_block()
    {
        // The first row has the feature letters in upper case, the second in lower case between
        // start and crystal, with the last two in another order so that a fixed order of kinds
        // would not pass.
        var map = MapParser.Parse("""
            LWTMUF..
            SlwtmfuC
            B_......
            """, "features.txt");

        // Features come row by row, left to right. The last argument is true for the lower-case
        // letters, those on the road.
        Assert.Equal(
        [
            new MapFeature(FeatureKind.LaserEmitter, new Cell(0, 0), false),
            new MapFeature(FeatureKind.Sword, new Cell(1, 0), false),
            new MapFeature(FeatureKind.SpikeTrap, new Cell(2, 0), false),
            new MapFeature(FeatureKind.SinkingBlock, new Cell(3, 0), false),
            new MapFeature(FeatureKind.LiftingBlock, new Cell(4, 0), false),
            new MapFeature(FeatureKind.FallingPiece, new Cell(5, 0), false),
            new MapFeature(FeatureKind.LaserEmitter, new Cell(1, 1), true),
            new MapFeature(FeatureKind.Sword, new Cell(2, 1), true),
            new MapFeature(FeatureKind.SpikeTrap, new Cell(3, 1), true),
            new MapFeature(FeatureKind.SinkingBlock, new Cell(4, 1), true),
            new MapFeature(FeatureKind.FallingPiece, new Cell(5, 1), true),
            new MapFeature(FeatureKind.LiftingBlock, new Cell(6, 1), true),
        ], map.Features.ToArray());
        // Symbol gives back the letter with its case, so kind and base block can both be read from
        // it.
        Assert.Equal("LWTMUFlwtmfu", string.Concat(map.Features.Select(f => f.Symbol)));

        // Lower-case features are road blocks: the walk runs through them.
        Assert.Equal(8, map.Road.Length);
        // The same kind of letter stands on different blocks: 'L' leaves ground under it, while
        // 'm' counts as road.
        Assert.Equal(CellKind.Ground, map.KindAt(0, 0));
        Assert.Equal(CellKind.Road, map.KindAt(4, 1));
        Assert.Equal(FeatureKind.SinkingBlock, map.FeatureAt(new Cell(4, 1)));
        Assert.Equal([new Cell(0, 2)], map.BonusCells.ToArray());
        Assert.Equal(CellKind.Hole, map.KindAt(1, 2));
        // Asking outside the grid gives a hole and does not throw. With 8 columns, -1 and 8 are
        // the first ones outside on either side.
        Assert.Equal(CellKind.Hole, map.KindAt(-1, 0));
        Assert.Equal(CellKind.Hole, map.KindAt(8, 0));
    }

    [Fact]
    public void Cells_map_to_world_positions_with_row_zero_far_away()
    {
        // World z runs against the rows: z is height - 1 - row, so with three rows row 0 is at z =
        // 2 and row 2 at z = 0. Column and x are the same number.
        var map = MapParser.Parse("""
            ..C_
            .B#.
            .S#.
            """, "world.txt");

        Assert.Equal(new Vector3(0, 0, 2), map.CellToWorld(new Cell(0, 0)));
        Assert.Equal(new Vector3(3, 0, 0), map.CellToWorld(new Cell(3, 2)));
        Assert.Equal(new Vector3(1, LevelMap.CubeRestY, 0), map.StartSpawnPosition);
        Assert.Equal(new Vector3(2, LevelMap.BlockTopY, 2), map.CrystalPosition);
        // The middle between the outer cells' centres: x = (4 - 1) / 2 = 1.5 and z = (3 - 1) / 2 =
        // 1.
        Assert.Equal(new Vector3(1.5f, 0, 1), map.Centre);
        // A cell reaches half a unit to each side of its centre. Here x 2.3 is nearest to 2 and z
        // 0.8 to 1, which is row 2 - 1 = 1. Below, -0.6 and 2.6 are nearest to -1 and 3, both
        // outside the grid, so they give null, as NaN does.
        Assert.Equal(new Cell(2, 1), map.WorldToCell(new Vector3(2.3f, 0.9f, 0.8f)));
        Assert.Null(map.WorldToCell(new Vector3(-0.6f, 0, 0)));
        Assert.Null(map.WorldToCell(new Vector3(0, 0, 2.6f)));
        Assert.Null(map.WorldToCell(new Vector3(float.NaN, 0, 0)));

        // Road moves: +X from the start, then +Z twice (towards the far side).
        Assert.Equal([Vector3.UnitX, Vector3.UnitZ, Vector3.UnitZ], map.RoadMoves().ToArray());
    }

    [Fact]
    public void Blocks_carry_the_flags_and_reveal_numbers_a_scene_needs()
    {
        var map = MapParser.Parse("""
            ..C_
            .B#.
            .Sf.
            """, "blocks.txt");

        // ToDictionary throws on a repeated key, so this also proves that no cell has two blocks.
        var blocks = map.Blocks().ToDictionary(b => b.Cell);
        // Twelve cells less the one hole. A hole has no block: it is missing from Blocks() and
        // BlockAt gives null for it.
        Assert.Equal(11, blocks.Count);
        Assert.False(blocks.ContainsKey(new Cell(3, 0)));
        Assert.Null(map.BlockAt(new Cell(3, 0)));

        var start = blocks[new Cell(1, 2)];
        // The start is the first road block and has reveal number 0.
        Assert.Equal((CellKind.Start, true, false, 0f), (start.Kind, start.B_Road, start.B_Bonus, start.ThisBlockNum));
        var falling = blocks[new Cell(2, 2)];
        // The 'f' is road index 1, so it takes the number of that place on the walk like a plain
        // road block, and carries its feature besides.
        Assert.Equal((CellKind.Road, true, LevelRules.BlockNumFor(1), (FeatureKind?)FeatureKind.FallingPiece),
            (falling.Kind, falling.B_Road, falling.ThisBlockNum, falling.Feature));
        // The road is S, f, #, C, so the crystal is index 3.
        Assert.Equal(LevelRules.BlockNumFor(3), blocks[new Cell(2, 0)].ThisBlockNum);

        // The bonus block is safe to land on but never lights up with the road.
        var bonus = blocks[new Cell(1, 1)];
        // B_Road is true here although the walk does not pass this block. Code that wants the road
        // itself cannot go by that flag alone.
        Assert.Equal((true, true, MapBlock.NeverRevealed), (bonus.B_Road, bonus.B_Bonus, bonus.ThisBlockNum));
        var ground = blocks[new Cell(0, 0)];
        Assert.Equal((false, false, MapBlock.NeverRevealed), (ground.B_Road, ground.B_Bonus, ground.ThisBlockNum));
        Assert.Equal(new Vector3(0, 0, 2), ground.Position);
    }

    [Theory]
    [InlineData("S#C\n")]
    [InlineData("name: Über · 🙂 // not a comment\npace: 3.1415927\n.L.._\nSlmfC\n")]
    [InlineData("pace: 0.1\n_B_\nS#C\n")]
    public void ToText_round_trips(string text)
    {
        // Both parses use the same file name, because a map without a name header is named after
        // it. In the second case the '//' belongs to the name and must not be cut off as a
        // comment.
        var map = MapParser.Parse(text, "round.txt");
        string written = map.ToText();
        var again = MapParser.Parse(written, "round.txt");
        // The written text may differ from the input, but writing it a second time must change
        // nothing.
        Assert.Equal(written, again.ToText());
        Assert.Equal(map.Name, again.Name);
        // Compared as floats: 3.1415927 and 0.1 come back equal only if ToText writes enough
        // digits. For the map without a pace, null must stay null.
        Assert.Equal(map.PaceOverride, again.PaceOverride);
        Assert.Equal(map.Road.ToArray(), again.Road.ToArray());
        Assert.Equal(map.Features.ToArray(), again.Features.ToArray());
    }
}
