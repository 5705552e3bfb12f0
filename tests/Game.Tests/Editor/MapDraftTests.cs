using RollRecall.Game.Editor;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.Editor;

public class MapDraftTests
{
    /// <summary>A draft drawn from rows of map characters, as a map file would hold them.</summary>
    private static MapDraft Drawn(params string[] rows) =>
        MapDraft.FromText("name: Test\n" + string.Join('\n', rows) + "\n", "test.txt")!;

    private static string Grid(MapDraft d) =>
        string.Join('\n', Enumerable.Range(0, d.Height).Select(r => new string(Enumerable.Range(0, d.Width).Select(c => d.SymbolAt(new Cell(c, r))).ToArray())));

    [Fact]
    public void Every_hand_made_map_reads_into_the_editor_and_writes_back_as_the_same_map()
    {
        for (int i = 0; i < MapLibrary.HandMadeCount; i++)
        {
            var draft = MapDraft.FromText(MapLibrary.GetHandMadeText(i), $"map{i:00}.txt");
            Assert.NotNull(draft);
            var original = MapLibrary.Get(i);
            var again = MapParser.Parse(draft.ToText(), $"map{i:00}.txt");
            Assert.Equal(original.ToText(), again.ToText());
        }
    }

    [Theory]
    // tool, cell painted, grid before -> grid after
    [InlineData(EditorTool.Laser, 1, 0, "...|.#.|...", ".L.|.#.|...")]
    [InlineData(EditorTool.Falling, 1, 1, "...|.#.|...", "...|.f.|...")] // on a road block a feature is part of the road
    [InlineData(EditorTool.Sword, 1, 1, "...|.m.|...", "...|.w.|...")] // and stays on it when swapped
    [InlineData(EditorTool.Trap, 0, 0, "S..|...|...", "T..|...|...")] // a start under a feature becomes its ground block
    [InlineData(EditorTool.Start, 2, 2, "S..|...|...", "...|...|..S")] // one start: placing it again moves it
    [InlineData(EditorTool.Crystal, 0, 0, "..C|...|...", "C..|...|...")]
    [InlineData(EditorTool.Road, 1, 1, "...|.L.|...", "...|.#.|...")] // a plain cell replaces the feature
    [InlineData(EditorTool.Eraser, 1, 1, "...|.w.|...", "...|...|...")]
    [InlineData(EditorTool.Hole, 1, 1, "...|.B.|...", "...|._.|...")]
    public void A_tool_paints_the_cell_as_the_map_format_writes_it(EditorTool tool, int column, int row, string before, string after)
    {
        var draft = Drawn(before.Split('|'));
        draft.Apply(new Cell(column, row), tool);
        Assert.Equal(after.Replace('|', '\n'), Grid(draft));
    }

    [Fact]
    public void Values_stay_in_the_formats_ranges_and_go_with_their_feature()
    {
        var draft = Drawn("....", ".L..", "..W.", "...T");
        var laser = new Cell(1, 1);
        Assert.True(draft.SetLaser(laser, new LaserValues(GridDirections.Up | GridDirections.Left, 75f, -3f)));
        Assert.Equal(new LaserValues(GridDirections.Up | GridDirections.Left, 60f, 0f), draft.LaserAt(laser));
        draft.SetSword(new Cell(2, 2), new SwordValues(500f, 9, true));
        Assert.Equal(new SwordValues(100f, 3, true), draft.SwordAt(new Cell(2, 2)));
        Assert.False(draft.SetTrap(laser, new TrapValues(1f))); // no trap there
        Assert.Contains("laser: 2,2 left,up off=60 on=0", draft.ToText());

        // The file parses, values and all: what the panel sets is what a player gets.
        var text = draft.ToText().Replace("...T", "S#C.");
        Assert.Equal(60f, MapParser.Parse(text, "t.txt").Values.LaserAt(laser).OffSeconds);

        draft.Apply(laser, EditorTool.Ground);
        Assert.DoesNotContain("laser:", draft.ToText());
        draft.Apply(laser, EditorTool.Laser);
        Assert.Equal(LaserValues.Default, draft.LaserAt(laser)); // a new laser starts from the defaults
    }

    [Fact]
    public void A_drag_is_one_step_to_undo_and_well_over_a_hundred_steps_go_back()
    {
        var draft = new MapDraft(12, 12);
        draft.BeginStroke();
        for (int c = 0; c < 12; c++) draft.Apply(new Cell(c, 0), EditorTool.Road);
        draft.EndStroke();
        Assert.Equal(1, draft.UndoSteps);
        Assert.True(draft.Undo());
        Assert.Equal(MapSymbols.Ground, draft.SymbolAt(new Cell(5, 0)));
        Assert.True(draft.Redo());
        Assert.Equal(MapSymbols.Road, draft.SymbolAt(new Cell(5, 0)));

        string first = draft.ToText();
        for (int i = 0; i < 132; i++) draft.Apply(new Cell(i % 12, 1 + i / 12), EditorTool.Hole);
        for (int i = 0; i < 132; i++) Assert.True(draft.Undo(), $"undo {i + 1}");
        Assert.Equal(first, draft.ToText());

        // A new change after undoing forgets the steps that could have been redone.
        draft.Apply(new Cell(0, 5), EditorTool.Start);
        Assert.False(draft.CanRedo);
    }

    [Fact]
    public void Typing_a_name_is_one_step_to_undo_and_the_name_stays_one_clean_line()
    {
        var draft = new MapDraft(name: "A");
        foreach (var name in new[] { "Ab", "Abc", "Abcd" }) draft.SetName(name);
        draft.Undo();
        Assert.Equal("A", draft.Name);
        draft.SetName("Bad\nname\u0007 " + new string('x', 100));
        Assert.Equal(64, draft.Name.Length);
        Assert.DoesNotContain('\n', draft.Name);
        Assert.Equal(draft.Name, MapDraft.FromText(draft.ToText(), "x.txt")!.Name);
    }

    [Fact]
    public void The_board_grows_and_shrinks_at_each_edge_within_three_and_the_formats_limit()
    {
        var draft = Drawn("S#.", ".#.", ".L#");
        draft.SetLaser(new Cell(1, 2), new LaserValues(GridDirections.Right, 1f, 1f));
        draft.Grow(BoardEdge.Left);
        draft.Grow(BoardEdge.Top);
        Assert.Equal("....\n.S#.\n..#.\n..L#", Grid(draft));
        Assert.Equal(1f, draft.LaserAt(new Cell(2, 3)).OffSeconds); // the values moved with their laser
        draft.Shrink(BoardEdge.Left);
        draft.Grow(BoardEdge.Right);
        draft.Shrink(BoardEdge.Left); // takes the start's column with it
        Assert.Equal("...\n#..\n#..\nL#.", Grid(draft));
        Assert.Equal(1f, draft.LaserAt(new Cell(0, 3)).OffSeconds);
        Assert.Null(draft.Find(MapSymbols.Start));

        var small = new MapDraft(3, 3);
        Assert.False(small.Shrink(BoardEdge.Right));
        Assert.False(small.Shrink(BoardEdge.Bottom));
        var large = new MapDraft(MapDraft.MaxSide, MapDraft.MaxSide);
        Assert.False(large.Grow(BoardEdge.Left));
        Assert.False(large.Grow(BoardEdge.Top));
        Assert.Equal(MapParser.MaxWidth, large.Width);
    }

    [Fact]
    public void A_problem_points_at_the_cell_the_validator_names()
    {
        // The road branches at its third block: column 3, row 2 counted from 1.
        var draft = Drawn(".....", "S##C.", "..#..", ".....");
        draft.SetPace(3f);
        var problems = MapValidator.ValidateText(draft.ToText(), "draft.txt");
        var branch = Assert.Single(problems);
        Assert.Equal(new Cell(2, 1), draft.CellOf(branch));
        Assert.Equal("Column 3, row 2: the road branches here: 3 road blocks next to this one", draft.Describe(branch));

        // A problem of the whole map (here its pace) points at no cell.
        var slow = Drawn("S#C");
        slow.SetPace(1f);
        var pace = Assert.Single(MapValidator.ValidateText(slow.ToText(), "draft.txt"));
        Assert.Null(slow.CellOf(pace));
        Assert.StartsWith("pace 1 blocks per second", slow.Describe(pace));
    }

    [Fact]
    public void A_draft_in_any_state_reads_back_as_it_was_kept_and_a_text_without_a_grid_does_not()
    {
        var draft = Drawn("S##.", "...L", ".w..");
        draft.SetPace(4.5f);
        draft.SetLaser(new Cell(3, 1), new LaserValues(GridDirections.Down, 3f, 2f));
        draft.SetSword(new Cell(1, 2), new SwordValues(7f, 1, false));
        var back = MapDraft.FromText(draft.ToText(), "kept.txt")!; // no crystal: the parser refuses it, the editor does not
        Assert.Equal(draft.ToText(), back.ToText());
        Assert.Equal(4.5f, back.Pace);

        Assert.Null(MapDraft.FromText("name: only a name\n", "x.txt"));
        Assert.Null(MapDraft.FromText("S#C\n..\n", "x.txt")); // ragged
        Assert.Null(MapDraft.FromText("S#C\n.?.\n", "x.txt"));
        Assert.Null(MapDraft.FromText(new string('.', 49) + "\n", "x.txt"));
    }
}
