/*
 * Plays the map editor scene in a headless game through simulated pointer, key and pad input, then
 * checks the draft, the words on screen and the files kept on disk. The constructor starts a game
 * over a temporary data folder and loads the editor; xUnit makes a new instance for each test, so
 * no state passes between them. The input helpers set the input and then run frames themselves,
 * because the game moves on only when a frame is run. Proofs and slot lists also need real time,
 * so waiting for them mixes short sleeps with frames.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Editor;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Editor;

/// <summary>The editor scene driven headlessly by pointer and keys, as a player would.</summary>
public sealed class EditorSceneTests : IDisposable
{
    /// <summary>
    /// A fixed step in seconds, so a count of frames means the same game time on a slow machine as
    /// on a fast one.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly string data = Directory.CreateTempSubdirectory("rr-editor-").FullName;
    /// <summary>
    /// Collects the messages the game reports through its callback instead of throwing. A test has
    /// to assert that this is empty, or a reported error goes unnoticed.
    /// </summary>
    private readonly List<string> errors = new();
    private readonly HeadlessGame game;
    private readonly Host host;
    private readonly HeadlessInput input;

    public EditorSceneTests()
    {
        // Progress stays in memory while the data folder points at the temporary directory, so
        // saved maps land where Dispose removes them.
        game = new HeadlessGame(new MemoryProgressStore(), 3, screenSize: new Vector2(1280, 720),
            machine: h => h.Settings[BuildSettings.DataFolder] = data, errors: f => errors.Add(f.Message));
        host = game.Host;
        input = game.Input;
        host.LoadScene(EditorScene.Name);
        // The scene gets a few frames to start before a test reads Screen, whose index of 0 throws
        // while no MapEditorScreen exists.
        Frames(3);
    }

    public void Dispose()
    {
        // The game goes first, so it is no longer running over the folder when that is deleted.
        game.Dispose();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Looked up at each use and not kept in a field: a play test leaves the editor scene and comes
    /// back, and a stored reference would still point at the screen from before.
    /// </summary>
    private MapEditorScreen Screen => host.ComponentsOf<MapEditorScreen>()[0];
    private MapDraft Draft => Screen.Draft;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) host.Frame(Dt);
    }

    /// <summary>
    /// Control is held across both frames, so the tap is read together with it, and is lifted
    /// afterwards so that the next key counts as a plain one.
    /// </summary>
    private void Key(Key key, bool ctrl = false)
    {
        // Inside this class the simple name Key finds this method, so the enum's values are
        // reached through their namespace.
        if (ctrl) input.Hold(Engine.Platform.Key.Control);
        input.Tap(key);
        Frames(2);
        if (ctrl) input.Lift(Engine.Platform.Key.Control);
    }

    /// <summary>
    /// Projects a cell to the pixel where the camera shows it, using the top height of a block. The
    /// view is rebuilt from the live camera on each call, so the result follows a changed screen
    /// size or camera. CellToWorld is relative to the board, which is why the board's own position
    /// is added.
    /// </summary>
    private Vector2 PixelOf(Cell cell)
    {
        var t = Screen.Camera.Owner.Transform;
        var view = new CameraView { Position = t.Position, Rotation = t.Rotation, Orthographic = true, OrthographicSize = Screen.Camera.OrthographicSize };
        var board = host.ComponentsOf<EditorBoard>()[0];
        return view.WorldToScreen(board.Owner.Transform.Position + board.CellToWorld(cell) + new Vector3(0f, LevelMap.BlockTopY, 0f), input.ScreenSize);
    }

    /// <summary>
    /// Presses on the first cell, then jumps to each further cell with one frame per jump, so cells
    /// in between are never under the pointer. A single cell makes a press and release in place; at
    /// least one is required.
    /// </summary>
    private void Drag(params Cell[] cells)
    {
        input.Press(PixelOf(cells[0]));
        Frames(1);
        foreach (var c in cells.Skip(1))
        {
            input.MovePointer(PixelOf(c));
            Frames(1);
        }
        input.Release();
        Frames(1);
    }

    private void Click(string name)
    {
        var button = host.Find(name)!.GetComponent<Button>()!;
        // A hidden button fails here under its own name, not later as a click that did nothing.
        Assert.True(button.Owner.ActiveInHierarchy, name);
        var at = button.Owner.GetComponent<UiRect>()!.PixelRect.Center;
        input.Press(at);
        // Press and release need a frame between them, so that the button is seen going down
        // before it comes up.
        Frames(1);
        input.Release(at);
        Frames(2);
    }

    /// <summary>
    /// Polls for up to 1000 rounds of 5 ms, running a frame each time so the screen can pick up a
    /// finished proof. Callers that have just edited rely on Proved being null until the proof of
    /// the newest state is in; otherwise they would get the previous verdict.
    /// </summary>
    private ProofResult AwaitProof()
    {
        for (int i = 0; i < 1000; i++)
        {
            if (Screen.Proved is { } p) return p;
            Thread.Sleep(5);
            Frames(1);
        }
        throw new TimeoutException("the proof never came back");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_map_is_drawn_by_drag_and_keys_proved_as_it_goes_and_play_tested_back_to_the_editor(int width, int height)
    {
        // The upright case changes the size the constructor set, so the layout and camera need
        // frames before any pixel is worked out.
        input.ScreenSize = new Vector2(width, height);
        Frames(2);
        // Keys pick the tools; a drag paints the road in one stroke.
        Key(Engine.Platform.Key.S);
        // Cells count columns and rows from 0. The start goes at the bottom of a straight line up
        // column 1, the road fills rows 4 to 2, and row 1 is left for the crystal.
        Drag(new Cell(1, 5));
        Key(Engine.Platform.Key.R);
        Drag(new Cell(1, 4), new Cell(1, 3), new Cell(1, 2));
        Assert.Equal(MapSymbols.Road, Draft.SymbolAt(new Cell(1, 3)));
        Assert.Equal(MapSymbols.Start, Draft.SymbolAt(new Cell(1, 5)));

        var broken = AwaitProof();
        Assert.False(broken.Valid);
        string text = host.Find("ProofText")!.GetComponent<TextLabel>()!.Text;
        Assert.Contains("no crystal 'C' on the map", text);

        // The crystal through the palette's button, a laser by its key; a right drag clears.
        Click("ToolCrystal");
        // This closes the line from start to crystal. The laser that follows stands three columns
        // away from the road, and the map must still prove valid with it.
        Drag(new Cell(1, 1));
        Key(Engine.Platform.Key.L);
        Drag(new Cell(4, 4));
        Assert.Equal(MapSymbols.LaserEmitter, Draft.SymbolAt(new Cell(4, 4)));
        Assert.Equal(new Cell(4, 4), Draft.Selected);
        var proved = AwaitProof();
        Assert.True(proved.Valid, string.Join("; ", proved.Problems));
        Assert.Equal(MapEditorScreen.ValidText, host.Find("ProofText")!.GetComponent<TextLabel>()!.Text);

        // Ctrl+Z takes the laser back, Ctrl+Y brings it again.
        Key(Engine.Platform.Key.Z, ctrl: true);
        Assert.Equal(MapSymbols.Ground, Draft.SymbolAt(new Cell(4, 4)));
        Key(Engine.Platform.Key.Y, ctrl: true);
        Assert.Equal(MapSymbols.LaserEmitter, Draft.SymbolAt(new Cell(4, 4)));

        string before = Draft.ToText();
        // Undo and redo changed the draft, so its proof is awaited again before the play test is
        // pressed.
        AwaitProof();
        Click("PlayTest");
        Frames(3);
        Assert.Equal(SceneNames.Scenes.Game, host.ActiveScene);
        Assert.NotNull(CustomRuns.CurrentOf(host));
        CustomRuns.Leave(host);
        Frames(3);
        Assert.Equal(EditorScene.Name, host.ActiveScene);
        // Draft is now read from the screen of the reloaded scene, so equal text shows that the
        // map survived the trip.
        Assert.Equal(before, Draft.ToText());
        Assert.True(Draft.CanUndo); // the steps came back too
        Assert.Empty(errors);
    }

    [Fact]
    public void A_problem_at_a_cell_is_said_in_words_and_ringed_on_the_board()
    {
        Key(Engine.Platform.Key.S);
        Drag(new Cell(1, 3));
        Key(Engine.Platform.Key.R);
        // The stroke turns back through (3,3) on its way from (3,2) to (3,4). That block ends up
        // with three road neighbours, (2,3), (3,2) and (3,4), which makes it the branch.
        Drag(new Cell(2, 3), new Cell(3, 3), new Cell(3, 2), new Cell(3, 4));
        Key(Engine.Platform.Key.C);
        Drag(new Cell(3, 1));
        var p = AwaitProof();
        Assert.False(p.Valid);
        string text = host.Find("ProofText")!.GetComponent<TextLabel>()!.Text;
        // Messages count from 1, so cell (3,3) reads as column 4, row 4. The label wraps its text,
        // hence the line breaks turned into spaces.
        Assert.StartsWith("Column 4, row 4: the road branches here", text.Replace("\n", " "));
        var mark = host.Find("ProblemMark")!;
        var board = host.ComponentsOf<EditorBoard>()[0];
        Assert.Equal(board.CellToWorld(new Cell(3, 3)).X, mark.Transform.LocalPosition.X, 3);
        Assert.Equal(board.CellToWorld(new Cell(3, 3)).Z, mark.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void A_long_problem_is_said_whole_down_to_the_words_that_say_what_is_wrong()
    {
        // The laser line also counts from 1 and names the L in the second row. Its downward beam
        // meets the road two rows below, and it is off for 1 second against 4 seconds on.
        const string LaserOverTheRoad = "name: Always on\nlaser: 3,2 right,left,up,down off=1 on=4\n.......\n..L....\n.......\nS###C..\n.......\n";
        Screen.Edit(MapDraft.FromText(LaserOverTheRoad, "laser.txt")!, "");
        var p = AwaitProof();
        Assert.False(p.Valid);
        var label = host.Find("ProofText")!.GetComponent<TextLabel>()!;
        string said = label.Text.Replace("\n", " ");
        // An ellipsis would mean that the message had been cut short to fit.
        Assert.DoesNotContain("\u2026", said);
        Assert.EndsWith("never leaves a careful player time to pass", said);
        // It still fits the panel it is drawn in.
        Assert.True(label.Text.Split('\n').Length * label.FontSize * 1.15f <= EditorLayout.ProofTextHeight, label.Text);
    }

    [Fact]
    public void Save_keeps_a_broken_draft_and_the_slot_list_offers_play_only_for_a_valid_map()
    {
        Key(Engine.Platform.Key.S);
        // A start alone is no valid map, yet it must still be saved.
        Drag(new Cell(1, 3));
        Click("Save");
        Assert.True(File.Exists(Path.Combine(data, "maps", "My map.txt")));
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue it, so the file does not
        // decode as text.
        File.WriteAllBytes(Path.Combine(data, "maps", "junk.txt"), [0xC3, 0x28]);

        Click("Slots");
        var list = host.ComponentsOf<SlotList>()[0];
        for (int i = 0; i < 1000 && list.Reading; i++) { Thread.Sleep(5); Frames(1); }
        Frames(1);
        Assert.Equal(2, list.Entries.Count);
        var junk = list.Entries.Single(e => e.Slot.Name == "junk");
        Assert.Contains("set aside as junk.txt.damaged-", junk.Slot.Damage);
        var mine = list.Entries.Single(e => e.Slot.Draft != null);
        Assert.False(mine.Valid);
        // Entries and the button lists share their row order, so one index serves all three.
        int row = list.Entries.ToList().IndexOf(mine);
        Assert.False(list.PlayButtons[row].Owner.ActiveSelf);
        Assert.True(list.EditButtons[row].Owner.ActiveSelf);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_drag_that_jumps_cells_between_frames_paints_every_cell_it_crossed_as_one_unbroken_road()
    {
        Key(Engine.Platform.Key.R);
        // Straight down a column, then a slant: every step of the stroke is one roll from the last.
        Drag(new Cell(1, 6), new Cell(1, 2), new Cell(4, 0));
        // Written as column,row from 1. Five cells go down the column to (1,2); the slant to (4,0)
        // then needs three steps across and two up, taken one at a time, which adds five more.
        string[] road = ["2,7", "2,6", "2,5", "2,4", "2,3", "3,3", "3,2", "4,2", "4,1", "5,1"];
        // Checks the whole board, so a stray painted cell fails as well as a missing one. The cell
        // sits in both tuples only so that a failure names it.
        foreach (var cell in Enumerable.Range(0, Draft.Width).SelectMany(c => Enumerable.Range(0, Draft.Height).Select(r => new Cell(c, r))))
            Assert.Equal((cell, road.Contains($"{cell.Column + 1},{cell.Row + 1}")), (cell, Draft.SymbolAt(cell) == MapSymbols.Road));
        Assert.Empty(errors);
    }

    [Fact]
    public void The_picked_tools_name_and_icon_go_dark_on_its_yellow_and_the_others_stay_white()
    {
        // Two picks in turn, so the second round also shows the first tool going back to white.
        foreach (var (key, picked) in new[] { (Engine.Platform.Key.H, EditorTool.Hole), (Engine.Platform.Key.E, EditorTool.Eraser) })
        {
            Key(key);
            foreach (var tool in EditorTools.All)
            {
                // Buttons are indexed by the enum's number, so their order must match EditorTool.
                var button = Screen.ToolButtons[(int)tool].Owner;
                var ink = tool == picked ? GameLook.AccentText : GameLook.Text;
                Assert.Equal((tool, ink), (tool, button.FindChild("Caption")!.GetComponent<TextLabel>()!.Color));
                Assert.Equal((tool, ink), (tool, button.FindChild("Icon")!.GetComponent<Image>()!.Color));
            }
        }
    }

    [Fact]
    public void A_kept_map_renamed_in_its_name_field_and_saved_leaves_no_file_under_its_old_name()
    {
        Key(Engine.Platform.Key.S);
        Drag(new Cell(1, 3));
        Click("Save");
        Click("Name");
        // Six presses empty the field, which holds the default name "My map".
        for (int i = 0; i < 6; i++) Key(Engine.Platform.Key.Backspace);
        input.Type("Ann");
        Key(Engine.Platform.Key.Enter);
        Click("Save");

        Assert.Equal(["Ann.txt"], Directory.GetFiles(Path.Combine(data, "maps")).Select(Path.GetFileName));
        Assert.Equal("Kept in maps/Ann.txt", Screen.NoticeText.Text);
        Assert.Empty(errors);
    }

    [Fact]
    public void Without_a_mouse_the_arrows_walk_a_cursor_over_the_board_space_paints_delete_clears_and_esc_leaves()
    {
        // The cursor starts in the middle of the 7 x 7 board.
        Key(Engine.Platform.Key.R);
        // From the middle cell (3,3), one step left and one up lead to (2,2).
        Key(Engine.Platform.Key.Left);
        Key(Engine.Platform.Key.Up);
        Key(Engine.Platform.Key.Space);
        Assert.Equal(MapSymbols.Road, Draft.SymbolAt(new Cell(2, 2)));
        Key(Engine.Platform.Key.Delete);
        Assert.Equal(MapSymbols.Ground, Draft.SymbolAt(new Cell(2, 2)));
        Key(Engine.Platform.Key.Q); // the next tool, for a pad
        Assert.Equal(EditorTool.Hole, Draft.Tool);
        Click("GrowLeft");
        Assert.Equal(8, Draft.Width);

        // The name and pace fields take typing; Enter keeps it, and a pace the format cannot read is refused.
        Click("Name");
        for (int i = 0; i < 6; i++) Key(Engine.Platform.Key.Backspace);
        input.Type("Ann's road");
        Key(Engine.Platform.Key.Enter);
        Assert.Equal("Ann's road", Draft.Name);
        Click("Pace");
        input.Type("x");
        Key(Engine.Platform.Key.Enter);
        Assert.Null(Draft.Pace);
        Click("Pace");
        input.Type("4.5");
        Key(Engine.Platform.Key.Enter);
        Assert.Equal(4.5f, Draft.Pace);
        Key(Engine.Platform.Key.Escape);
        Frames(2);
        Assert.Equal(SceneNames.Scenes.Game, host.ActiveScene);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_pads_Back_walks_the_editors_buttons_A_presses_them_and_past_the_last_the_cross_moves_the_cursor_again()
    {
        var ui = UiSystem.Of(host);
        void Pad(Key k) { input.TapPad(k); Frames(2); }

        // The cross moves the cursor (from the middle) and A paints, as the arrows and Space do.
        Pad(Engine.Platform.Key.C);
        Assert.Equal(EditorTool.Crystal, Draft.Tool);
        Pad(Engine.Platform.Key.Left);
        Pad(Engine.Platform.Key.Enter);
        Assert.Equal(MapSymbols.Crystal, Draft.SymbolAt(new Cell(2, 3)));
        // With nothing focused, Enter goes to the board and not to a button.
        Assert.Null(ui.Focused);

        // Back is Tab: it reaches UNDO, which A presses.
        for (int i = 0; i < 40 && ui.Focused?.Owner.Name != "Undo"; i++) Pad(Engine.Platform.Key.Tab);
        // The walk also stops after 40 taps, so the focus is confirmed before Enter presses
        // whatever holds it.
        Assert.Equal("Undo", ui.Focused?.Owner.Name);
        Pad(Engine.Platform.Key.Enter);
        Assert.Equal(MapSymbols.Ground, Draft.SymbolAt(new Cell(2, 3)));

        // Walked past the last button, the selection rests and the cross is the cursor's again.
        for (int i = 0; i < 60 && ui.Focused != null; i++) Pad(Engine.Platform.Key.Tab);
        Assert.Null(ui.Focused);
        // The cursor stayed at (2,3) during the walk, so one step up paints (2,2) with the crystal
        // tool still picked.
        Pad(Engine.Platform.Key.Up);
        Pad(Engine.Platform.Key.Enter);
        Assert.Equal(MapSymbols.Crystal, Draft.SymbolAt(new Cell(2, 2)));
        Assert.Empty(errors);
    }
}
