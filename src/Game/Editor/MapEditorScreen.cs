/*
 * Runs the map editor's screen on two passes a frame: OnFrame turns input into edits of the
 * session's draft, and OnLateFrame moves the camera when the window, the view or the board's size
 * changed. An edit that took effect ends in Changed, which redraws the board, asks the LiveProof
 * worker for a verdict on the new text and refreshes the panels. Verdicts and pasted codes come
 * back later and are polled at the top of OnFrame. Play test and sharing go through ProvenMap,
 * which accepts a verdict only for the draft's current version.
 */
using System.Globalization;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Editor;

/// <summary>
/// The editor's hands: turns clicks, drags and keys into edits of the session's draft, keeps the board,
/// the panels and the live proof in step with it, and leads to the play test, the slots and sharing.
/// Work happens only when something was done: an idle editor reads its input and draws.
/// </summary>
public sealed class MapEditorScreen : Component
{
    public const string ValidText = "The map is sound: PLAY TEST or SHARE it.";
    public const string CheckingText = "Checking the map...";
    public const string ReturnScene = "Editor";

    /// <summary>
    /// The fields from here to Share are never assigned in this class and are used without null
    /// checks. OnStart already reaches the board, the labels and the buttons through Changed, so
    /// they must be filled before it runs.
    /// </summary>
    public EditorBoard Board;
    public Camera Camera;
    public EditorLayout Layout;
    public TextLabel NameText;
    public TextLabel PaceText;
    public TextLabel ViewText;
    public TextLabel ProofText;
    public TextLabel NoticeText;
    public TextLabel ValuesTitle;
    public Button[] ToolButtons;
    public ValueRow[] Rows;
    public Button[] Toggles;
    public TextLabel[] ToggleTexts;
    public SlotList Slots;
    public ShareCard Share;

    private EditorSession session;
    /// <summary>
    /// The same object as session.Draft. Edit replaces both in one statement; setting just one
    /// would leave the screen editing a draft the session does not keep.
    /// </summary>
    private MapDraft draft;
    private readonly LiveProof proof = new();
    /// <summary>
    /// The last verdict taken, which may belong to an older state. Read it through Proved, which
    /// compares versions, and not directly.
    /// </summary>
    private ProofResult? proved;
    /// <summary>
    /// The field being typed into, "name" or "pace", or null when none is. The text gathers in
    /// typed and reaches the draft in EndTyping, so dropping this value is enough to cancel.
    /// </summary>
    private string? typing;
    private string typed = "";
    /// <summary>
    /// The keyboard's cell and also the last cell a stroke touched: Pointer draws the next piece of
    /// a drag from here. It can lie outside the board after a shrink or an undo, hence Clamped.
    /// </summary>
    private Cell cursor;
    /// <summary>
    /// Set by the keys and not by the pointer, so the mark stays hidden for someone who works with
    /// the mouse alone.
    /// </summary>
    private bool cursorShown;
    private bool stroking;
    private readonly List<Cell> stroke = new();
    /// <summary>
    /// The tool fixed when the stroke began. Picking another tool during a drag changes the draft's
    /// tool but not what this drag paints.
    /// </summary>
    private EditorTool strokeTool;
    private bool secondaryWas;
    /// <summary>
    /// What the camera was last framed for, down to framedHeight; OnLateFrame compares these with
    /// the present and does nothing while they agree.
    /// </summary>
    private Vector2 framedFor;
    private bool framedTopDown;
    private int framedWidth, framedHeight;
    private bool reframe = true;
    private CodeOpening? pasted;

    public MapDraft Draft => draft;

    /// <summary>The validator's last word on the draft as it stands now; null while it is being checked.</summary>
    public ProofResult? Proved => proved is { } p && p.Version == draft.Version ? p : null;

    /// <summary>
    /// Takes over the session's draft instead of making one, then runs Changed once so that the
    /// board, the panels and the first proof exist before any input.
    /// </summary>
    protected override void OnStart()
    {
        // The saved look, also when the game was started straight in the editor.
        Host.SetQualityLevel(Store.GetInt(Game.Keys.Quality), true);
        session = EditorSession.Of(Host);
        draft = session.Draft;
        cursor = new Cell(draft.Width / 2, draft.Height / 2);
        Changed();
    }

    protected override void OnFrame()
    {
        // Polled before the panels can end the frame early, so a proof that finishes while the
        // slots or the share card are open is still taken.
        if (proof.TryTake(out var result))
        {
            proved = result;
            ShowProof();
        }
        if (pasted?.Result is { } opened)
        {
            // Cleared before opening, or the same result would be opened again on the next frame.
            pasted = null;
            OpenPasted(opened);
        }

        if (Slots.IsOpen || Share.Code != null)
        {
            // The open panel owns the keys; Ctrl+V still opens a pasted code from the slot list.
            if (Slots.IsOpen && Ctrl() && Host.Input.KeyPressed(Key.V)) Paste();
            return;
        }
        if (typing != null)
        {
            Type();
            return;
        }
        bool changed = Keys();
        // Joined with |= so that Pointer runs even when a key already changed the map: a stroke
        // must see its button released, and secondaryWas must follow the button.
        changed |= Pointer();
        if (changed) Changed();
    }

    protected override void OnLateFrame()
    {
        var screen = Host.Input.ScreenSize;
        if (!reframe && screen == framedFor && session.TopDown == framedTopDown && draft.Width == framedWidth && draft.Height == framedHeight) return;
        // Edit sets this flag for a newly opened draft, whose size may equal the old one's and so
        // would not show up in the comparison above.
        reframe = false;
        framedFor = screen;
        framedTopDown = session.TopDown;
        framedWidth = draft.Width;
        framedHeight = draft.Height;
        var area = Layout.Arrange(screen);
        // Must come before the PixelOf calls below, which read the camera's transform and size as
        // they are at that moment.
        FrameBoard(screen, area);
        // Where the cells landed, for anyone driving the editor from outside (the window tests do).
        var a = PixelOf(new Cell(0, 0), screen);
        var c = PixelOf(new Cell(1, 0), screen) - a;
        var r = PixelOf(new Cell(0, 1), screen) - a;
        Host.Log.Line(string.Create(CultureInfo.InvariantCulture,
            $"editor: board {draft.Width}x{draft.Height} {(session.TopDown ? "from above" : "at the play angle")}, cell 1,1 at {a.X:0.0},{a.Y:0.0} px, a column {c.X:0.0},{c.Y:0.0}, a row {r.X:0.0},{r.Y:0.0}, in {(Layout.Wide ? "the wide" : "the tall")} layout"));
    }

    /// <summary>Where the top of a cell's block shows in the window.</summary>
    public Vector2 PixelOf(Cell cell, Vector2 screen)
    {
        // Uses the same block-top height as CellUnderPointer, so the two are each other's inverse:
        // a pointer at the returned pixel hits the cell's centre.
        var t = Camera.Owner.Transform;
        var view = new CameraView { Position = t.Position, Rotation = t.Rotation, Orthographic = true, OrthographicSize = Camera.OrthographicSize };
        return view.WorldToScreen(Board.Owner.Transform.Position + Board.CellToWorld(cell) + new Vector3(0f, LevelMap.BlockTopY, 0f), screen);
    }

    // ------------------------------------------------------------------ keys

    private bool Ctrl() => Host.Input.KeyDown(Key.Control);

    /// <summary>
    /// Plain keys go through the UI system's check, while the Ctrl shortcuts in Keys read the input
    /// directly.
    /// </summary>
    private bool Pressed(Key key) => UiSystem.GameKeyPressed(Host, key);

    /// <summary>
    /// Returns true when the draft needs showing again, and OnFrame then calls Changed. Saving,
    /// pasting and leaving return false because they do their own showing.
    /// </summary>
    private bool Keys()
    {
        var input = Host.Input;
        // The Ctrl branch returns in every case, so Ctrl+V pastes without also reaching the plain
        // V below, which turns the view.
        if (Ctrl())
        {
            if (input.KeyPressed(Key.Z)) return draft.Undo();
            if (input.KeyPressed(Key.Y)) return draft.Redo();
            if (input.KeyPressed(Key.S)) SaveDraft();
            if (input.KeyPressed(Key.V)) Paste();
            return false;
        }
        if (Pressed(Key.Escape))
        {
            OnBack();
            return false;
        }
        foreach (var tool in EditorTools.All)
        {
            if (Pressed(EditorTools.KeyOf(tool))) SelectTool(tool);
        }
        if (Pressed(Key.V)) OnView();
        // Q walks the palette: a pad's left face button gives Q, so a pad reaches every tool.
        if (Pressed(Key.Q)) SelectTool(EditorTools.All[((int)draft.Tool + 1) % EditorTools.All.Length]);

        // Opposite keys held to 0 cancel out, and rows grow downwards, so Down adds one. Both axes
        // may move in one frame.
        int dx = (Pressed(Key.Right) ? 1 : 0) - (Pressed(Key.Left) ? 1 : 0);
        int dy = (Pressed(Key.Down) ? 1 : 0) - (Pressed(Key.Up) ? 1 : 0);
        if (dx != 0 || dy != 0)
        {
            cursor = new Cell(Math.Clamp(cursor.Column + dx, 0, draft.Width - 1), Math.Clamp(cursor.Row + dy, 0, draft.Height - 1));
            cursorShown = true;
            Board.MarkCursor(cursor);
        }
        bool changed = false;
        if (Pressed(Key.Space) || Pressed(Key.Enter))
        {
            cursorShown = true;
            changed |= draft.Paint(Clamped(cursor));
            if (EditorTools.FeatureOf(draft.Tool) is null) changed |= draft.Select(Clamped(cursor));
            // Called even when nothing was painted: a feature tool used on a cell that already
            // holds that feature moves Selected while Paint returns false.
            ShowValues();
        }
        if (Pressed(Key.Delete) || Pressed(Key.Backspace))
        {
            cursorShown = true;
            changed |= draft.Apply(Clamped(cursor), EditorTool.Eraser);
        }
        return changed;
    }

    /// <summary>
    /// Brings a cell back onto the board. With the cursor at column 8 and the board undone to 7
    /// wide, it gives column 6.
    /// </summary>
    private Cell Clamped(Cell c) => new(Math.Clamp(c.Column, 0, draft.Width - 1), Math.Clamp(c.Row, 0, draft.Height - 1));

    // ------------------------------------------------------------------ pointer

    private bool Pointer()
    {
        var input = Host.Input;
        // The secondary button is read as held or not, so its press is found by comparing with the
        // last frame.
        bool secondary = input.SecondaryPointerDown;
        bool secondaryPressed = secondary && !secondaryWas;
        secondaryWas = secondary;
        bool changed = false;
        if (!stroking && (input.PointerPressed || secondaryPressed) && !Host.PointerOverInterface && CellUnderPointer() is { } first)
        {
            stroking = true;
            // When both buttons go down in the same frame the primary one wins and the tool in
            // hand is used; the secondary alone erases.
            strokeTool = secondaryPressed && !input.PointerPressed ? EditorTool.Eraser : draft.Tool;
            // Opens the undo group before the first cell is touched, so that cell is undone
            // together with the rest of the drag.
            draft.BeginStroke();
            changed |= Touch(first);
        }
        else if (stroking && (input.PointerDown || secondary))
        {
            // A quick drag, or a slow frame, can carry the pointer over several cells at once: the
            // cells it crossed are painted too, each next to the one before, so a road is never gapped.
            if (CellUnderPointer() is { } cell && cell != cursor)
                foreach (var step in StepsBetween(cursor, cell)) changed |= Touch(step);
        }
        // A separate test and not an else, so a click pressed and released within one frame also
        // ends here. The stroke lasts until both buttons are up.
        if (stroking && !input.PointerDown && !secondary)
        {
            stroking = false;
            draft.EndStroke();
            // Changed asks for no proof while a stroke runs, and the frame of the release often
            // paints nothing, so without this request the finished drag would stay unchecked.
            proof.Request(draft.Version, draft.ToText());
            Host.Log.Line($"editor: {strokeTool} to {string.Join(' ', stroke.Select(c => $"{c.Column + 1},{c.Row + 1}"))}");
            stroke.Clear();
        }
        return changed;
    }

    /// <summary>The cells from beside <paramref name="from"/> to <paramref name="to"/>, each one roll from the last.</summary>
    internal static IEnumerable<Cell> StepsBetween(Cell from, Cell to)
    {
        // Gives dx + dy cells, each sharing a side with the one before, and none when both ends
        // are equal. From 0,0 to 3,1 the tests are 1 < 3 (column), 3 < 3 (fails, so row), 3 < 9
        // and 5 < 9 (columns), giving 1,0 then 1,1 then 2,1 then 3,1.
        int dx = Math.Abs(to.Column - from.Column), dy = Math.Abs(to.Row - from.Row);
        int sx = Math.Sign(to.Column - from.Column), sy = Math.Sign(to.Row - from.Row);
        int column = from.Column, row = from.Row;
        for (int ix = 0, iy = 0; ix < dx || iy < dy;)
        {
            // Step along the axis that keeps nearer the straight line between the two cells.
            if ((1 + 2 * ix) * dy < (1 + 2 * iy) * dx) { column += sx; ix++; }
            else { row += sy; iy++; }
            yield return new Cell(column, row);
        }
    }

    /// <summary>
    /// Applies the stroke's tool to one cell and moves the cursor there, which the next piece of
    /// the drag starts from. The cell is recorded for the log line even when it did not change.
    /// </summary>
    private bool Touch(Cell cell)
    {
        stroke.Add(cell);
        cursor = cell;
        if (cursorShown) Board.MarkCursor(cursor);
        // A click on a feature with a plain tool in hand picks it for the values panel and leaves it be.
        bool changed = draft.Apply(cell, strokeTool);
        // Needed also when Apply returns false, since it may have selected another feature without
        // changing the map.
        ShowValues();
        return changed;
    }

    private Cell? CellUnderPointer()
    {
        var screen = Host.Input.ScreenSize;
        var t = Camera.Owner.Transform;
        var view = new CameraView
        {
            Position = t.Position, Rotation = t.Rotation, Orthographic = true,
            OrthographicSize = Camera.OrthographicSize, FieldOfView = Camera.FieldOfView,
        };
        var (origin, direction) = view.ScreenPointToRay(Host.Input.PointerPosition, screen);
        // A ray that runs level with the tops never meets them, and the division below would give
        // a huge or infinite distance.
        if (MathF.Abs(direction.Y) < 1e-4f) return null;
        // The blocks' tops, in the board's own frame.
        var local = Board.Owner.Transform.Position;
        // Solves for where the ray reaches the tops' height. With tops at 1, an origin at 11 and a
        // downward part of -0.5, it is (1 - 11) / -0.5 = 20 along the ray.
        float distance = (local.Y + LevelMap.BlockTopY - origin.Y) / direction.Y;
        return Board.WorldToCell(origin + direction * distance - local);
    }

    // ------------------------------------------------------------------ typing the name and pace

    private void Type()
    {
        var input = Host.Input;
        foreach (char c in input.TextTyped)
        {
            // The name's limit also caps what is typed for the pace. Characters past it are
            // dropped, not queued.
            if (typed.Length < MapParser.MaxNameLength) typed += c;
        }
        if (input.KeyPressed(Key.Backspace) && typed.Length > 0) typed = typed[..^1];
        if (input.KeyPressed(Key.Escape))
        {
            // The draft has not been touched yet, so forgetting the field brings back the old
            // text.
            typing = null;
            ShowFields();
            return;
        }
        // A click outside the interface commits the text and paints nothing, as OnFrame returns
        // after Type. A click on a button is left to that button's handler.
        if (input.KeyPressed(Key.Enter) || input.PointerPressed && !Host.PointerOverInterface)
        {
            EndTyping();
            return;
        }
        ShowFields();
    }

    private void EndTyping()
    {
        string? field = typing;
        // Cleared before Changed runs, or ShowFields would go on drawing the typed text with its
        // cursor.
        typing = null;
        if (field == "name")
        {
            draft.SetName(typed);
            NoticeText.Text = draft.Name.Length == 0 ? "A map needs a name to be kept in a slot." : "";
        }
        else if (field == "pace")
        {
            // Blank text gives the pace back to the game's default. Other text must be a number
            // with a point: "3,5" is refused and the old pace stays. An accepted value is still
            // rounded and clamped by the draft, so 0.2 becomes 0.5.
            if (typed.Trim().Length == 0) draft.SetPace(null);
            else if (float.TryParse(typed, NumberStyles.Float, CultureInfo.InvariantCulture, out float pace) && pace > 0f && pace <= MapParser.MaxPaceValue) draft.SetPace(pace);
            else NoticeText.Text = $"The pace is a number of road blocks a second, above 0 and at most {MapParser.MaxPaceValue:0}.";
        }
        Changed();
    }

    // ------------------------------------------------------------------ buttons

    public void SelectTool(EditorTool tool)
    {
        // The tool is not part of the map, so the version stays and no new proof is asked for.
        draft.Tool = tool;
        ShowTools();
        Host.Log.Line($"editor: tool {tool}");
    }

    public void OnName() => StartTyping("name", draft.Name);

    public void OnPace() => StartTyping("pace", draft.Pace?.ToString(CultureInfo.InvariantCulture) ?? "");

    /// <summary>Whether a field is being typed into (its text ends in a cursor).</summary>
    public bool Typing => typing != null;

    private void StartTyping(string field, string now)
    {
        // Enter or Space on the field's own button while typing is the typing's, not a second press.
        if (typing == field) return;
        // Moving straight from one field to the other commits the first, as Enter would.
        if (typing != null) EndTyping();
        typing = field;
        typed = now;
        ShowFields();
    }

    public void OnPaceDown() => NudgePace(-MapDraft.PaceStep);

    public void OnPaceUp() => NudgePace(MapDraft.PaceStep);

    private void NudgePace(float by)
    {
        // A draft without a pace is nudged from the default and has a pace of its own from then
        // on. The draft holds the result within its limits, and nudges in a row undo as one step.
        draft.SetPace((draft.Pace ?? LevelRules.DefaultColorChangeSpeed) + by);
        Changed();
    }

    public void OnView()
    {
        // Kept on the session; the camera follows in OnLateFrame, which notices the difference.
        session.TopDown = !session.TopDown;
        ShowFields();
    }

    public void OnUndo()
    {
        if (draft.Undo()) Changed();
    }

    public void OnRedo()
    {
        if (draft.Redo()) Changed();
    }

    public void Grow(BoardEdge edge)
    {
        if (draft.Grow(edge)) Changed();
        else NoticeText.Text = $"The board is at its largest, {MapDraft.MaxSide} cells.";
    }

    public void Shrink(BoardEdge edge)
    {
        if (draft.Shrink(edge)) Changed();
        else NoticeText.Text = $"The board is at its smallest, {MapDraft.MinSide} cells.";
    }

    public void OnBack()
    {
        // Comes before keeping, so a name or pace still being typed is part of what is kept.
        FinishTyping();
        KeepIfChanged();
        Host.Log.Line("editor: back to the menu");
        Host.LoadScene(SceneNames.Scenes.Game);
    }

    public void OnSave()
    {
        FinishTyping();
        SaveDraft();
    }

    public void OnSlots()
    {
        FinishTyping();
        KeepIfChanged();
        Slots.Open(SlotStore());
    }

    private void FinishTyping()
    {
        if (typing != null) EndTyping();
    }

    /// <summary>PLAY TEST: the draft in the real level scene, and back here with it as it was.</summary>
    public void OnPlayTest()
    {
        // Committing a field that really changed raises the version, so ProvenMap then answers
        // that the map is still being checked and the button has to be pressed again once the
        // proof is in.
        FinishTyping();
        if (ProvenMap() is not { } map) return;
        KeepIfChanged();
        Host.Log.Line($"editor: play test of \"{draft.Name}\"");
        CustomRuns.Play(Host, new CustomRun(map, draft.Name.Length > 0 ? draft.Name : "Play test", ReturnScene));
    }

    public void OnShare()
    {
        FinishTyping();
        if (ProvenMap() is null) return;
        ShowCode(draft.Name, draft.ToText());
    }

    /// <summary>SHARE: the map's code on the share panel, and on the clipboard at once.</summary>
    public void ShowCode(string name, string mapText)
    {
        string code = ShareCode.Encode(mapText);
        Share.Show(code, name.Length > 0 ? name : "My map");
        // Copies through the card's own button handler, so Show has to put the code on the card
        // first.
        Share.OnButtonCopy();
        Host.Log.Line($"editor: share code {code}");
    }

    /// <summary>The draft as a level, when the validator has passed it as it stands; otherwise says why not.</summary>
    private LevelMap? ProvenMap()
    {
        if (Proved is not { } p)
        {
            NoticeText.Text = "One moment: the map is still being checked.";
            return null;
        }
        if (!p.Valid)
        {
            NoticeText.Text = "Mend the map first: " + draft.Describe(p.Problems[0]);
            return null;
        }
        // Parses the very text that was proved, not a fresh ToText, so the level played is the one
        // the verdict is about.
        return MapParser.Parse(p.Text, LiveProof.FileName);
    }

    // ------------------------------------------------------------------ slots and codes

    private MapSlots? SlotStore() => EditorSession.SlotsOf(Host);

    private void SaveDraft()
    {
        if (SlotStore() is not { } slots)
        {
            NoticeText.Text = "There is no data folder to keep maps in.";
            return;
        }
        try
        {
            // Save is given the slot the draft came from and returns the path it was written to.
            // The session's path and saved text are set after it returns, so a failed write leaves
            // both as they were.
            var (path, oldLeft) = slots.Save(draft, session.SlotPath);
            session.KeptIn(draft, path);
            session.SavedText = draft.ToText();
            NoticeText.Text = $"Kept in {MapSlots.FolderName}/{Path.GetFileName(path)}"
                + (oldLeft == null ? "" : $"; {oldLeft}, so both are kept");
            Host.Log.Line($"editor: saved {path}" + (oldLeft == null ? "" : $"; {oldLeft}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NoticeText.Text = $"Could not keep the map: {e.Message}";
        }
    }

    private void KeepIfChanged()
    {
        // With no data folder this does nothing and says nothing, unlike SaveDraft, because it
        // runs on the way to something else. A disk error becomes a notice and does not stop the
        // caller.
        if (SlotStore() is not { } slots) return;
        try
        {
            if (session.KeepUnsaved(slots) is { } kept)
            {
                Host.Log.Line($"editor: kept {kept.Path}" + (kept.OldLeft == null ? "" : $"; {kept.OldLeft}"));
                if (kept.OldLeft != null) NoticeText.Text = $"The map moved, but {kept.OldLeft}, so both are kept";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NoticeText.Text = $"Could not keep the map: {e.Message}";
        }
    }

    /// <summary>Opens a draft for editing (<paramref name="slotPath"/>: the file it comes from), the current one kept in its own slot first.</summary>
    public void Edit(MapDraft next, string notice, string? slotPath = null)
    {
        // Has to run while the session still holds the old draft; after the swap below, its
        // unsaved edits would be out of reach.
        KeepIfChanged();
        session.Draft = draft = next;
        session.KeptIn(next, slotPath);
        // The text as opened is the mark for "nothing to save yet".
        session.SavedText = next.ToText();
        cursor = new Cell(draft.Width / 2, draft.Height / 2);
        // Versions are counted per draft, so an old verdict at version 0 would otherwise pass for
        // the new draft's own.
        proved = null;
        reframe = true;
        Changed();
        NoticeText.Text = notice;
    }

    /// <summary>Reads the clipboard's code on a worker: a hostile code costs the game thread nothing.</summary>
    public void Paste()
    {
        string? code = Host.Clipboard.GetText();
        if (string.IsNullOrWhiteSpace(code))
        {
            NoticeText.Text = "The clipboard holds no code.";
            if (Slots.IsOpen) Slots.Say(NoticeText.Text);
            return;
        }
        // OnFrame polls this for its result. A second paste replaces the first, whose result is
        // then never read.
        pasted = CodeOpening.Start(code);
    }

    private void OpenPasted(ShareCodeResult opened)
    {
        // Two things can fail: the code may give no text, or its text may be no map the editor can
        // hold. Either way the current draft stays open and the code's message is shown.
        if (opened.Text is { } text && MapDraft.FromText(text, "shared.txt") is { } shared)
        {
            Slots.Close();
            Edit(shared, $"Opened the shared map \"{shared.Name}\".");
            Host.Log.Line($"editor: opened the shared map \"{shared.Name}\"");
            return;
        }
        NoticeText.Text = opened.Message;
        if (Slots.IsOpen) Slots.Say(opened.Message);
    }

    // ------------------------------------------------------------------ showing

    /// <summary>After every edit: the board, the proof, the panels.</summary>
    private void Changed()
    {
        Board.Show(draft);
        if (cursorShown) Board.MarkCursor(Clamped(cursor));
        // The states a drag passes through are gone before a proof of them could come back: the drag's
        // end is proved, and the worker is left alone meanwhile.
        if (!stroking) proof.Request(draft.Version, draft.ToText());
        ShowProof();
        ShowFields();
        ShowTools();
        ShowValues();
    }

    private void ShowProof()
    {
        ProofText.FontSize = ProofFontSize;
        // An edit raises the version and so shows the checking text at once. A Changed that
        // altered nothing keeps the verdict on screen.
        if (Proved is not { } p)
        {
            ProofText.Text = CheckingText;
            return;
        }
        if (p.Valid)
        {
            ProofText.Text = ValidText;
            Board.MarkProblem(null);
            Host.Log.Line("editor: the map is sound");
            return;
        }
        string first = draft.Describe(p.Problems[0]);
        // Only the first problem is described and marked; with three, this adds "and 2 more".
        string more = p.Problems.Count > 1 ? $"\n(and {p.Problems.Count - 1} more: mend this one first)" : "";
        (ProofText.Text, ProofText.FontSize) = FitProof(first, more);
        Board.MarkProblem(draft.CellOf(p.Problems[0]));
        Host.Log.Line($"editor: {p.Problems[0]}");
    }

    public const float ProofFontSize = 34f;
    /// <summary>
    /// Must run from largest to smallest: FitProof returns the first size that fits, and falls back
    /// on the last entry with the text wrapped at that size.
    /// </summary>
    private static readonly float[] ProofSizes = [ProofFontSize, 30f, 27f, 24f];

    /// <summary>
    /// The validator's message broken into lines for the proof panel at the largest size that holds all
    /// of it: its end says what is wrong ("never leaves a careful player time to pass"), so it is the
    /// last part a player may lose; only past the smallest size is it cut.
    /// </summary>
    public static (string Text, float FontSize) FitProof(string message, string more)
    {
        int extra = more.Length == 0 ? 0 : 1;
        string text = "";
        foreach (float size in ProofSizes)
        {
            // One line is held back when there is a closing remark. Were the panel 160 high, size
            // 34 would give 160 / 39.1, so 4 lines, or 3 with the remark. There is always at least
            // one.
            int lines = Math.Max(1, (int)(EditorLayout.ProofTextHeight / (size * 1.15f)) - extra);
            text = TextWrap.Wrap(message, TextWrap.CharsPerLine(EditorLayout.ProofWidth - 40f, size), lines);
            // An ellipsis at the end is taken as the sign that the wrapped text was cut, and the
            // next smaller size is tried.
            if (!text.EndsWith('\u2026')) return (text + more, size);
        }
        return (text + more, ProofSizes[^1]);
    }

    private void ShowFields()
    {
        NameText.Text = typing == "name" ? typed + "_" : draft.Name.Length > 0 ? draft.Name : "(name)";
        // A null pace is shown as 3.5 but stays null in the draft, so the map's text gets no pace
        // line.
        string pace = draft.Pace?.ToString("0.##", CultureInfo.InvariantCulture) ?? "3.5";
        PaceText.Text = "PACE " + (typing == "pace" ? typed + "_" : pace);
        // The button names the view a press leads to, not the one on screen.
        ViewText.Text = session.TopDown ? "ANGLE" : "TOP";
    }

    private void ShowTools()
    {
        foreach (var tool in EditorTools.All)
        {
            // Indexed by the tool's enum value, so the buttons must be stored in that order.
            var b = ToolButtons[(int)tool];
            bool picked = tool == draft.Tool;
            b.SetColors(picked ? Scenes.GameLook.Accent : Scenes.GameLook.PanelLight);
            // White on the accent's yellow hardly reads: the picked tool's name and icon go dark, as a
            // picked toggle's text does.
            var ink = picked ? Scenes.GameLook.AccentText : Scenes.GameLook.Text;
            if (b.Owner.FindChild("Caption")?.GetComponent<Engine.Ui.TextLabel>() is { } caption) caption.Color = ink;
            if (b.Owner.FindChild("Icon")?.GetComponent<Engine.Ui.Image>() is { } icon) icon.Color = ink;
        }
    }

    private void ShowValues()
    {
        // Everything is hidden first because each kind uses a different number of controls: a
        // laser takes two rows and four toggles, a trap one row. Rows therefore needs at least two
        // entries and Toggles four.
        foreach (var r in Rows) r.Hide();
        foreach (var t in Toggles) t.Owner.SetActive(false);
        if (draft.Selected is not { } cell || draft.FeatureAt(cell) is not { } kind)
        {
            ValuesTitle.Text = "Pick a laser, sword, trap or sinking block to set its values";
            return;
        }
        string at = $"column {cell.Column + 1}, row {cell.Row + 1}";
        switch (kind)
        {
            case FeatureKind.LaserEmitter:
                var laser = draft.LaserAt(cell);
                ValuesTitle.Text = "Laser at " + at;
                // The handlers keep the cell and read its values again when pressed, so they work
                // on the present value and not on the one drawn here. At 0 seconds a step down
                // gives -0.25, which the draft clamps back to 0; nothing changed, so nothing is
                // redrawn.
                Rows[0].Show("Dark (off)", Seconds(laser.OffSeconds), () => Laser(cell, v => v with { OffSeconds = v.OffSeconds - 0.25f }), () => Laser(cell, v => v with { OffSeconds = v.OffSeconds + 0.25f }));
                Rows[1].Show("Firing (on)", Seconds(laser.OnSeconds), () => Laser(cell, v => v with { OnSeconds = v.OnSeconds - 0.25f }), () => Laser(cell, v => v with { OnSeconds = v.OnSeconds + 0.25f }));
                // Exclusive or flips this one direction and leaves the other three as they are.
                ShowToggle(0, "RIGHT", laser.Directions.HasFlag(GridDirections.Right), () => Laser(cell, v => v with { Directions = v.Directions ^ GridDirections.Right }));
                ShowToggle(1, "LEFT", laser.Directions.HasFlag(GridDirections.Left), () => Laser(cell, v => v with { Directions = v.Directions ^ GridDirections.Left }));
                ShowToggle(2, "UP", laser.Directions.HasFlag(GridDirections.Up), () => Laser(cell, v => v with { Directions = v.Directions ^ GridDirections.Up }));
                ShowToggle(3, "DOWN", laser.Directions.HasFlag(GridDirections.Down), () => Laser(cell, v => v with { Directions = v.Directions ^ GridDirections.Down }));
                break;
            case FeatureKind.Sword:
                var sword = draft.SwordAt(cell);
                ValuesTitle.Text = "Sword at " + at;
                Rows[0].Show("Speed", sword.Speed.ToString("0.##", CultureInfo.InvariantCulture), () => Sword(cell, v => v with { Speed = v.Speed - 1f }), () => Sword(cell, v => v with { Speed = v.Speed + 1f }));
                Rows[1].Show("First step", sword.StartStep.ToString(CultureInfo.InvariantCulture), () => Sword(cell, v => v with { StartStep = v.StartStep - 1 }), () => Sword(cell, v => v with { StartStep = v.StartStep + 1 }));
                ShowToggle(0, "REVERSE", sword.Reverse, () => Sword(cell, v => v with { Reverse = !v.Reverse }));
                break;
            case FeatureKind.SpikeTrap:
                var trap = draft.TrapAt(cell);
                ValuesTitle.Text = "Spike trap at " + at;
                Rows[0].Show("Delay", Seconds(trap.SpawnTime), () => Trap(cell, -0.25f), () => Trap(cell, 0.25f));
                break;
            case FeatureKind.SinkingBlock:
                var move = draft.MoveAt(cell);
                ValuesTitle.Text = "Sinking block at " + at;
                Rows[0].Show("Height", move.TargetY.ToString("0.##", CultureInfo.InvariantCulture), () => Move(cell, v => v with { TargetY = v.TargetY - 0.25f }), () => Move(cell, v => v with { TargetY = v.TargetY + 0.25f }));
                Rows[1].Show("Time", Seconds(move.Time), () => Move(cell, v => v with { Time = v.Time - 0.25f }), () => Move(cell, v => v with { Time = v.Time + 0.25f }));
                break;
            default:
                ValuesTitle.Text = $"{(kind == FeatureKind.LiftingBlock ? "Lifting block" : "Falling piece")} at {at}: no values to set";
                break;
        }
    }

    private static string Seconds(float s) => s.ToString("0.##", CultureInfo.InvariantCulture) + " s";

    private void ShowToggle(int i, string text, bool on, Action toggle)
    {
        Toggles[i].Owner.SetActive(true);
        // The toggle is bound again at every refresh. A handler left from the last one could flip
        // the value a second time and put it back.
        Toggles[i].OnClick.Clear();
        Toggles[i].Bind(toggle);
        Toggles[i].SetColors(on ? Scenes.GameLook.Accent : Scenes.GameLook.PanelLight);
        ToggleTexts[i].Text = text;
        ToggleTexts[i].Color = on ? Scenes.GameLook.AccentText : Scenes.GameLook.Text;
    }

    private void Laser(Cell cell, Func<LaserValues, LaserValues> change)
    {
        // The draft's setter checks the feature, rounds and clamps, and returns false when the
        // value stays the same; that is what spares a redraw and a proof at a limit. Sword, Trap
        // and Move work the same way.
        if (draft.SetLaser(cell, change(draft.LaserAt(cell)))) Changed();
    }

    private void Sword(Cell cell, Func<SwordValues, SwordValues> change)
    {
        if (draft.SetSword(cell, change(draft.SwordAt(cell)))) Changed();
    }

    private void Trap(Cell cell, float by)
    {
        if (draft.SetTrap(cell, new TrapValues(draft.TrapAt(cell).SpawnTime + by))) Changed();
    }

    private void Move(Cell cell, Func<MoveValues, MoveValues> change)
    {
        if (draft.SetMove(cell, change(draft.MoveAt(cell)))) Changed();
    }

    /// <summary>Fits the board into the part of the window the panels leave free.</summary>
    private void FrameBoard(Vector2 screen, RectF area)
    {
        // A window or free area without size would divide by zero below; the camera then keeps its
        // last framing.
        if (screen.X <= 0f || screen.Y <= 0f || area.Width <= 0f || area.Height <= 0f) return;
        var rotation = session.TopDown ? Easing.Euler(90f, 0f, 0f) : Easing.Euler(45f, 45f, 0f);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var centre = Board.Owner.Transform.Position + Board.Centre;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        // The three bits of i choose the low or high end of each axis, so 5 is far in x, low in y
        // and far in z. Cells are centred on whole numbers, which puts the board's sides half a
        // unit out.
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? -0.5f : draft.Width - 0.5f,
                (i & 2) == 0 ? -0.6f : 1.1f,
                (i & 4) == 0 ? -0.5f : draft.Height - 0.5f) + Board.Owner.Transform.Position - centre;
            float x = Vector3.Dot(corner, right), y = Vector3.Dot(corner, up);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        float margin = 1.08f;
        // An orthographic size is half the view's height in world units.
        float size = margin * MathF.Max((maxY - minY) * screen.Y / (2f * area.Height), (maxX - minX) * screen.Y / (2f * area.Width));
        float perPixel = 2f * size / screen.Y;
        // How far the free area's centre lies from the window's, in pixels. The camera moves the
        // opposite way to bring the board there; the up term has the other sign because pixel rows
        // grow downwards.
        float dx = area.X + area.Width / 2f - screen.X / 2f, dy = area.Y + area.Height / 2f - screen.Y / 2f;
        var mid = centre + right * ((minX + maxX) / 2f) + up * ((minY + maxY) / 2f);
        Camera.OrthographicSize = size;
        Camera.Owner.Transform.Rotation = rotation;
        // Stepping back along the view does not change the board's size on screen, as the
        // projection is orthographic; it puts the camera in front of the blocks.
        Camera.Owner.Transform.Position = mid - right * (dx * perPixel) + up * (dy * perPixel) - forward * 40f;
    }
}
