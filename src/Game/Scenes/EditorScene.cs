/*
 * Builds the map editor in one pass: camera, sky, light and board first, then the editor canvas
 * with its column of panels, then separate canvases for the slot list and the share card. The
 * MapEditorScreen component is the hub. Buttons call its methods, and the builder hands it the
 * labels, rows and buttons it has to reach later. EditorLayout receives the same panels as ordered
 * arrays. A component has to exist before the buttons that take its methods as handlers, which
 * fixes much of the order here.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;
using RollRecall.Game.Editor;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Scenes;

/// <summary>
/// The map editor: the draft's board under the play camera's angle (or from above), the palette of
/// every cell kind and feature, the name and pace, undo and redo, the board's size, the selected
/// feature's values, the live proof, and the ways to keep, play test and share the map.
/// </summary>
public static class EditorScene
{
    /// <summary>
    /// Taken from the screen's own return scene, so the two names cannot drift apart.
    /// </summary>
    public const string Name = MapEditorScreen.ReturnScene;
    public const string CanvasName = "EditorCanvas";

    public static void Build(Host host)
    {
        // One sky entry feeds both the camera's background and the gradient, so the two agree in
        // colour; the list needs at least three entries.
        var sky = GameLook.Skies[2];
        var cameraObject = host.CreateObject(Names.MainCamera);
        var camera = cameraObject.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 8f; c.Background = sky.top; });
        // The colour grade belongs to the best look, as in the level scenes.
        cameraObject.AddComponent<ColorGrade>(g => g.Enabled = host.Store.GetInt(Keys.Quality) == 2);
        host.CreateObject("Sky").AddComponent<GradientSky>(g => { g.Top = sky.top; g.Bottom = sky.bottom; });
        var sun = host.CreateObject("Sun");
        sun.Transform.Rotation = Easing.Euler(58f, 20f, 0f);
        sun.AddComponent<DirectionalLight>(l => { l.Intensity = 1.05f; l.Ambient = new Color(0.42f, 0.44f, 0.52f); });

        var board = host.CreateObject("Board").AddComponent<EditorBoard>();

        // The column is arranged for the canvas's own fit to the window: a larger interface size stops there.
        var canvas = host.CreateCanvas(CanvasName, sortOrder: 10).FitsRoom();
        // Tab (a pad's Back) walks the buttons and then hands the cross back to the cursor.
        canvas.TabRestsOnScene = true;
        var root = canvas.Owner;
        // Added before any button, because the buttons below take its methods as their click
        // handlers.
        var screen = root.AddComponent<MapEditorScreen>(s => { s.Board = board; s.Camera = camera; });
        var layout = root.AddComponent<EditorLayout>(l => l.Canvas = canvas);
        screen.Layout = layout;

        // The column's panels, top down.
        var bar = root.AddGroup("Bar", Anchor.TopLeft, new Vector2(EditorLayout.ColumnWidth, 110));
        // Each call gives a left edge and a width, so changing one width means shifting what
        // follows: the row runs 0-170, 190-630, 650-730, 740-950 and 960-1040.
        Button(bar.Owner, "Back", 0, 170, "BACK", screen.OnBack);
        screen.NameText = Label(Button(bar.Owner, "Name", 190, 440, "", screen.OnName));
        Button(bar.Owner, "PaceDown", 650, 80, "-", screen.OnPaceDown);
        screen.PaceText = Label(Button(bar.Owner, "Pace", 740, 210, "", screen.OnPace, 36));
        Button(bar.Owner, "PaceUp", 960, 80, "+", screen.OnPaceUp);

        var actions = root.AddGroup("Actions", Anchor.TopLeft, new Vector2(EditorLayout.ColumnWidth, 100));
        // Five buttons of 196 at a pitch of 211 leave gaps of 15 and end at 1040.
        screen.ViewText = Label(Button(actions.Owner, "View", 0, 196, "TOP", screen.OnView, 40, 100));
        Button(actions.Owner, "Undo", 211, 196, "UNDO", screen.OnUndo, 40, 100);
        Button(actions.Owner, "Redo", 422, 196, "REDO", screen.OnRedo, 40, 100);
        Button(actions.Owner, "Save", 633, 196, "SAVE", screen.OnSave, 40, 100);
        Button(actions.Owner, "Slots", 844, 196, "SLOTS", screen.OnSlots, 40, 100);

        // Created with no offset, like the other column panels, so its place in the column depends
        // on the layout component and not on numbers here. The label inside is 40 narrower than
        // the panel, which leaves 20 free at each side.
        var proofPanel = root.AddPanel("Proof", Anchor.TopLeft, new Vector2(EditorLayout.ColumnWidth, 170), Vector2.Zero, GameLook.Panel, 30f);
        screen.ProofText = proofPanel.Owner.AddLabel("ProofText", MapEditorScreen.CheckingText, MapEditorScreen.ProofFontSize, Anchor.Center,
            new Vector2(EditorLayout.ColumnWidth - 40, EditorLayout.ProofTextHeight), Vector2.Zero, GameLook.Text);
        var notice = root.AddGroup("Notice", Anchor.TopLeft, new Vector2(EditorLayout.ColumnWidth, 50));
        screen.NoticeText = notice.Owner.AddLabel("NoticeText", "Paint with the mouse: left paints, right clears", 30, Anchor.Center,
            new Vector2(EditorLayout.ColumnWidth, 50), Vector2.Zero, GameLook.Text);

        // The column's panels, bottom up: play test and share, (the palette), the board's size, the values.
        var play = root.AddGroup("PlayRow", Anchor.BottomLeft, new Vector2(EditorLayout.ColumnWidth, 110));
        // Two buttons of 514 with a gap of 12 fill 1040, the same right end as the rows above.
        play.Owner.AddButton("PlayTest", Anchor.TopLeft, new Vector2(514, 110), Vector2.Zero, GameLook.Accent, screen.OnPlayTest,
            "PLAY TEST", 50, GameLook.AccentText, cornerRadius: 55f);
        play.Owner.AddButton("Share", Anchor.TopLeft, new Vector2(514, 110), new Vector2(526, 0), GameLook.Secondary, screen.OnShare,
            "SHARE", 50, GameLook.Text, cornerRadius: 55f);

        var size = root.AddGroup("Size", Anchor.BottomLeft, new Vector2(EditorLayout.ColumnWidth, 90));
        var edges = new[] { (BoardEdge.Left, "LEFT"), (BoardEdge.Right, "RIGHT"), (BoardEdge.Top, "TOP"), (BoardEdge.Bottom, "BOTTOM") };
        // Each edge gets a grow and shrink pair in a step of 261. For the last edge, i = 3, they
        // cover 783-908 and 913-1038.
        for (int i = 0; i < edges.Length; i++)
        {
            // Declared inside the loop body so that each pair of handlers captures its own edge.
            // Reading edges[i] inside the lambdas would fail on a click, since i has reached 4 by
            // then.
            var (edge, word) = edges[i];
            Button(size.Owner, "Grow" + edge, i * 261, 125, "+" + word, () => screen.Grow(edge), 26, 90);
            Button(size.Owner, "Shrink" + edge, i * 261 + 130, 125, "-" + word, () => screen.Shrink(edge), 26, 90);
        }

        var values = root.AddPanel("Values", Anchor.BottomLeft, new Vector2(EditorLayout.ColumnWidth, 250), Vector2.Zero, GameLook.Panel, 30f);
        BuildValues(values.Owner, screen);

        var palette = root.AddGroup("Palette", Anchor.BottomLeft, new Vector2(EditorLayout.ColumnWidth, 300));
        var tools = new List<UiRect>();
        // Indexed below by the tool's numeric value, not by its position in the list. The values
        // must therefore stay within 0 to Length - 1 without repeats; a new tool with a larger
        // value would throw while the scene is built.
        screen.ToolButtons = new Button[EditorTools.All.Length];
        foreach (var tool in EditorTools.All)
        {
            // Every tool button starts at zero offset; the layout gets them through its Tools
            // array, in the order of EditorTools.All. The loop variable is new on each pass, so
            // each handler selects its own tool.
            var b = palette.Owner.AddButton("Tool" + tool, Anchor.TopLeft, new Vector2(EditorLayout.ToolSize, EditorLayout.ToolSize), Vector2.Zero,
                GameLook.PanelLight, () => screen.SelectTool(tool), cornerRadius: 20f);
            b.Owner.AddImage("Icon", EditorIcons.Of(tool), Anchor.Top, new Vector2(70, 70), new Vector2(0, 12), GameLook.Text);
            // The tool's name and its key, so every tool is reachable without the mouse.
            b.Owner.AddLabel("Caption", $"{EditorTools.Label(tool)} {EditorTools.KeyOf(tool)}", 22, Anchor.Bottom, new Vector2(136, 40), new Vector2(0, -8), GameLook.Text);
            screen.ToolButtons[(int)tool] = b;
            tools.Add(b.Owner.GetComponent<UiRect>()!);
        }

        // Order matters in both arrays: Top lists its panels from the top edge down, Bottom from
        // the bottom edge up. A panel added to the column has to be entered here as well, or the
        // layout never hears of it.
        layout.Top = [bar, actions, proofPanel.Owner.GetComponent<UiRect>()!, notice];
        layout.Bottom = [play, size, values.Owner.GetComponent<UiRect>()!];
        layout.Palette = palette;
        layout.Tools = tools.ToArray();

        // The screen and the list refer to each other: the list gets the screen while it is being
        // built, and the screen gets the finished list here.
        screen.Slots = BuildSlots(host, screen);
        screen.Share = BuildShare(host);
    }

    /// <summary>
    /// Places a button in a row by its left edge alone, at the top of its parent. The default
    /// height suits the 110-high bar; lower rows pass their own height, such as 100 or 90, to match
    /// their group.
    /// </summary>
    private static Button Button(SceneObject parent, string name, float x, float width, string text, Action click, float font = 44, float height = 110) =>
        parent.AddButton(name, Anchor.TopLeft, new Vector2(width, height), new Vector2(x, 0), GameLook.PanelLight, click, text, font, GameLook.Text, cornerRadius: 24f);

    /// <summary>
    /// Finds the text label inside a button so that its caption can be changed later. The button
    /// must have been built with a label child; the null-forgiving marks only quiet the compiler
    /// and check nothing at run time.
    /// </summary>
    private static TextLabel Label(Button b) => b.Owner.FindChild(UiBuild.LabelChild)!.GetComponent<TextLabel>()!;

    /// <summary>
    /// Prepares a fixed set of two value rows and four toggles, all hidden and without captions or
    /// click handlers. They are handed to the screen through its arrays, so a feature needing more
    /// than two values or four toggles needs larger arrays and more room here.
    /// </summary>
    private static void BuildValues(SceneObject panel, MapEditorScreen screen)
    {
        screen.ValuesTitle = panel.AddLabel("ValuesTitle", "", 32, Anchor.Top, new Vector2(1000, 50), new Vector2(0, 10), GameLook.MutedText);
        screen.Rows = new ValueRow[2];
        for (int i = 0; i < 2; i++)
        {
            // The rows cover 20-520 and 530-1030. Inside one, the caption ends at 190, minus
            // covers 195-275, the value 280-410 and plus 415-495, just within the row's 500.
            var row = panel.AddGroup($"Row{i}", Anchor.TopLeft, new Vector2(500, 80), new Vector2(20 + i * 510, 70)).Owner;
            var caption = row.AddLabel("Caption", "", 30, Anchor.Left, new Vector2(190, 70), Vector2.Zero, GameLook.Text, TextAlign.Left);
            var minus = row.AddButton("Minus", Anchor.Left, new Vector2(80, 70), new Vector2(195, 0), GameLook.PanelLight, null, "-", 44, GameLook.Text, cornerRadius: 20f);
            var value = row.AddLabel("Value", "", 32, Anchor.Left, new Vector2(130, 70), new Vector2(280, 0), GameLook.Text);
            var plus = row.AddButton("Plus", Anchor.Left, new Vector2(80, 70), new Vector2(415, 0), GameLook.PanelLight, null, "+", 44, GameLook.Text, cornerRadius: 20f);
            screen.Rows[i] = row.AddComponent<ValueRow>(r => { r.Caption = caption; r.Value = value; r.Minus = minus; r.Plus = plus; });
            row.SetActive(false);
        }
        screen.Toggles = new Button[4];
        screen.ToggleTexts = new TextLabel[4];
        for (int i = 0; i < 4; i++)
        {
            // Toggles sit below the rows, which end at 70 + 80 = 150. With a step of 255 and a
            // width of 235 the last one covers 785-1020.
            var t = panel.AddButton($"Toggle{i}", Anchor.TopLeft, new Vector2(235, 70), new Vector2(20 + i * 255, 165), GameLook.PanelLight, null, "", 32, GameLook.Text, cornerRadius: 20f);
            screen.Toggles[i] = t;
            screen.ToggleTexts[i] = Label(t);
            t.Owner.SetActive(false);
        }
    }

    /// <summary>
    /// Builds the slot list on its own canvas, hidden until opened. The parallel arrays share one
    /// index: entry i of each belongs to the same visible row, and the buttons pass that row
    /// number, not a slot's number in the whole list.
    /// </summary>
    private static SlotList BuildSlots(Host host, MapEditorScreen screen)
    {
        var canvas = host.CreateCanvas("SlotCanvas", sortOrder: 30).Owner;
        var panel = canvas.AddFill("SlotPanel").Owner;
        panel.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.6f));
        var card = panel.AddPanel("Card", Anchor.Center, new Vector2(1000, 1160), Vector2.Zero, GameLook.Panel.WithAlpha(0.98f), 48f).FitsCard().Owner;
        card.AddLabel("Title", "SLOTS", 70, Anchor.Top, new Vector2(800, 100), new Vector2(0, 30), GameLook.Text);
        // Added before the buttons, whose handlers call into it.
        var list = panel.AddComponent<SlotList>(l => l.Screen = screen);
        list.Status = card.AddLabel("Status", SlotList.ReadingText, 30, Anchor.Top, new Vector2(940, 90), new Vector2(0, 130), GameLook.MutedText);
        list.Rows = new SceneObject[SlotList.PerPage];
        list.Names = new TextLabel[SlotList.PerPage];
        list.States = new TextLabel[SlotList.PerPage];
        list.EditButtons = new Button[SlotList.PerPage];
        list.PlayButtons = new Button[SlotList.PerPage];
        list.ShareButtons = new Button[SlotList.PerPage];
        for (int i = 0; i < SlotList.PerPage; i++)
        {
            // A for loop has a single i shared by all its lambdas, so without this copy every
            // button would pass PerPage, one past the last row.
            int row = i;
            // Rows are 150 high in steps of 160 from 230. The footer buttons begin at 1160 - 40 -
            // 100 = 1020, exactly where a fifth row would end, so a PerPage above five needs a
            // taller card.
            var r = card.AddPanel($"Slot{i}", Anchor.Top, new Vector2(940, 150), new Vector2(0, 230 + i * 160), GameLook.PanelLight, 30f).Owner;
            list.Rows[i] = r;
            list.Names[i] = r.AddLabel("Name", "", 40, Anchor.TopLeft, new Vector2(520, 60), new Vector2(24, 14), GameLook.Text, TextAlign.Left);
            list.States[i] = r.AddLabel("State", "", 26, Anchor.BottomLeft, new Vector2(900, 60), new Vector2(24, -10), GameLook.MutedText, TextAlign.Left);
            list.EditButtons[i] = r.AddButton("Edit", Anchor.TopRight, new Vector2(120, 70), new Vector2(-290, 12), GameLook.Secondary, () => list.EditRow(row), "EDIT", 30, GameLook.Text, cornerRadius: 20f);
            list.PlayButtons[i] = r.AddButton("Play", Anchor.TopRight, new Vector2(120, 70), new Vector2(-155, 12), GameLook.Accent, () => list.PlayRow(row), "PLAY", 30, GameLook.AccentText, cornerRadius: 20f);
            list.ShareButtons[i] = r.AddButton("Share", Anchor.TopRight, new Vector2(120, 70), new Vector2(-20, 12), GameLook.Secondary, () => list.ShareRow(row), "SHARE", 30, GameLook.Text, cornerRadius: 20f);
            r.SetActive(false);
        }
        card.AddButton("Previous", Anchor.Bottom, new Vector2(110, 100), new Vector2(-330, -40), GameLook.PanelLight, list.Previous, "<", 56, GameLook.Text, cornerRadius: 24f);
        list.PageText = card.AddLabel("Page", "1 / 1", 36, Anchor.Bottom, new Vector2(160, 100), new Vector2(-175, -40), GameLook.Text);
        card.AddButton("Next", Anchor.Bottom, new Vector2(110, 100), new Vector2(-20, -40), GameLook.PanelLight, list.Next, ">", 56, GameLook.Text, cornerRadius: 24f);
        card.AddButton("New", Anchor.Bottom, new Vector2(240, 100), new Vector2(270, -40), GameLook.Accent, list.New, "NEW", 44, GameLook.AccentText, cornerRadius: 24f);
        var close = card.AddButton("Close", Anchor.TopRight, new Vector2(100, 100), new Vector2(-26, 26), GameLook.PanelLight,
            list.Close, icon: Icons.Close, iconSize: 60, textColor: GameLook.Text, cornerRadius: 50f);
        // Names the close button as the panel's cancel action, so leaving by key and by click take
        // the same path through list.Close.
        panel.AddComponent<ModalPanel>(p => p.Cancel = close);
        panel.SetActive(false);
        return list;
    }

    private static ShareCard BuildShare(Host host)
    {
        // Sort order 40 ranks the share card above the slot list at 30 and the editor at 10.
        var canvas = host.CreateCanvas("ShareCanvas", sortOrder: 40).Owner;
        // The built card must carry a ModalPanel on the same object as the ShareCard, since the
        // next step fetches it there without a check.
        var share = ShareCardPanel.Build(canvas);
        // Said in the log, so whoever drives the editor from outside knows the board is theirs again.
        share.Owner.GetComponent<ModalPanel>()!.Bind(() => host.Log.Line("editor: share card closed"));
        return share;
    }
}
