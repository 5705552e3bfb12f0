using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Ads;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Replays;
using RollRecall.Game.Scenes;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Scenes;

/// <summary>
/// Every panel of the game at the largest interface size in a portrait and a landscape window: the
/// boxes drawn (panels, buttons, pictures) stay inside the window and clear of each other, unless one
/// is drawn on the other.
/// </summary>
public class InterfaceSizeLayoutTests
{
    private static Host Start(string scene, int width, int height, int percent, int map = 3)
    {
        var host = new GameFixture(s =>
        {
            s.Shipped(map);
            s.Scene = scene;
            s.ScreenSize = new Vector2(width, height);
            s.Stored[Keys.CrystalCoin] = 1234567;
            s.Stored[Keys.InterfaceScale] = percent;
        }).Host;
        host.RunFrames(20);
        return host;
    }

    private static SceneObject Path(Host host, string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = host.Objects.First(o => o.Parent == null && o.Name == (slash < 0 ? path : path[..slash]));
        return slash < 0 ? root : root.FindPath(path[(slash + 1)..])!;
    }

    /// <summary>Each panel, opened as the game opens it.</summary>
    private static readonly Dictionary<string, (string scene, int map, Action<Host> open)> Panels = new()
    {
        ["menu"] = (GameScene.Name, 3, _ => { }
        ),
        ["settings"] = (GameScene.Name, 3, h => h.ComponentsOf<GameManage>().Single().ShowSettings()),
        ["statistics"] = (GameScene.Name, 3, h => Path(h, MenuPanels.StatsButtonPath).GetComponent<Button>()!.Click()),
        ["extra card"] = (GameScene.Name, 3, h => Path(h, Names.CanvasM + "/ExtraPanel").SetActive(true)),
        ["tutorial 1"] = (GameScene.Name, 0, _ => { }
        ),
        ["tutorial 2"] = (GameScene.Name, 0, h => h.ComponentsOf<Tutorial>().Single().OnButtonOk()),
        ["play bar"] = (GameScene.Name, 3, h => h.ComponentsOf<GameMenuA>().Single().OnButtonPlay()),
        ["pause"] = (GameScene.Name, 3, h => h.ComponentsOf<PauseMenu>().Single().Pause()),
        ["quit question"] = (GameScene.Name, 3, h => h.ComponentsOf<PauseMenu>().Single().AskQuit()),
        ["end of run"] = (GameScene.Name, 3, h => h.Instantiate(GameTemplates.EndOfRun(h))),
        ["bonus"] = (GameScene.Name, 3, h => h.Instantiate(GameTemplates.Bonus(h))),
        ["skin room"] = (SkinRoomScene.Name, 3, _ => { }
        ),
        ["generator"] = (SkinGeneratorScene.Name, 3, _ => { }
        ),
        ["generator result"] = (SkinGeneratorScene.Name, 3, h => Path(h, "ResultCanvas/CoinsGot").SetActive(true)),
        ["extra scene"] = (ExtraScene.Name, 3, _ => { }
        ),
        ["classic panel"] = (ClassicScene.Name, 3, h => Path(h, Names.EndGameUI).SetActive(true)),
        ["progress page"] = (GameScene.Name, 3, h => h.ComponentsOf<ProgressPage>().Single().Open()),
        ["reset question"] = (GameScene.Name, 3, h => { var p = h.ComponentsOf<ProgressPage>().Single(); p.Open(); p.OnButtonReset(); }
        ),
        ["reset second question"] = (GameScene.Name, 3, h => { var p = h.ComponentsOf<ProgressPage>().Single(); p.Open(); p.OnResetFirstYes(); }
        ),
        ["controls page"] = (GameScene.Name, 3, h => ControlsScreen.Open(Path(h, Names.CanvasM), h.ComponentsOf<GameManage>().Single())),
        ["editor"] = (EditorScene.Name, 3, _ => { }
        ),
        ["editor slots"] = (EditorScene.Name, 3, h => Path(h, "SlotCanvas/SlotPanel").SetActive(true)),
        ["editor share"] = (EditorScene.Name, 3, h => h.ComponentsOf<ShareCard>().Single().Show(Levels.MapLibrary.Get(12))),
        ["advert card"] = (GameScene.Name, 3, h =>
        {
            var ads = new LocalAdvertising();
            ads.Attach(h);
            ads.Initialize("1234567", testMode: false);
            h.RunSeconds(2f);
            ads.Show("video");
        }
        ),
        ["splash"] = (SplashScene.Name, 3, _ => { }
        ),
        ["daily card"] = (GameScene.Name, 3, h => h.ComponentsOf<DailyCard>().Single().OnButtonDaily()),
        ["share panel"] = (GameScene.Name, 3, h => h.ComponentsOf<ShareCard>().Single().Show(Levels.MapLibrary.Get(12))),
        ["paste offer"] = (GameScene.Name, 3, h => h.ComponentsOf<PasteCode>().Single().Opened(Levels.ShareCode.Open(Levels.ShareCode.Encode(Levels.MapLibrary.GetHandMadeText(12))))),
        ["paste refused"] = (GameScene.Name, 3, h => h.ComponentsOf<PasteCode>().Single().Opened(Levels.ShareCode.Open("RR1-" + new string('x', 40)))),
        // Its banner at the foot, with the run's own play bar and its reminder above it.
        ["replay"] = (GameScene.Name, 3, h =>
        {
            var replay = TestSupport.RecordedRuns.Record(3);
            Assert.Null(ReplayWatch.Start(h, replay));
            var watch = ReplayWatch.Of(h)!;
            var playback = h.GetSystem<ReplayPlayback>()!;
            var hands = new Engine.Platform.HeadlessInput();
            for (int i = 0; i < 10_000 && playback.FramesRun < replay.Inputs[0].Frame + 30; i++) watch.RealFrame(1f / 60f, hands);
        }
        ),
    };

    /// <summary>A part of each panel that must be among what is drawn on top, so the panel is really up.</summary>
    private static readonly Dictionary<string, string> Shows = new()
    {
        ["menu"] = "GameMenu/Play", ["settings"] = "SettingsMenu/Card/InterfaceSize", ["statistics"] = MenuPanels.StatsPanelName + "/Card",
        ["extra card"] = "ExtraPanel/Card", ["tutorial 1"] = "Tut1panel/Card/Ok", ["tutorial 2"] = "Tut2panel/Card/Ok",
        ["play bar"] = "Restart", ["pause"] = "PauseCanvas/Card", ["quit question"] = "QuitAsk/QuitGameYes",
        ["end of run"] = "Panel/Card", ["bonus"] = "Card/Go", ["skin room"] = "Canvas/Back", ["generator"] = Names.Generate,
        ["generator result"] = "CoinsGot/Done", ["extra scene"] = "StartCard/Card/Go", ["classic panel"] = Names.EndGameUI + "/Card",
        ["progress page"] = ProgressPanel.PageName + "/Card/Reset", ["reset question"] = "ResetAsk/Card/Yes",
        ["reset second question"] = "ResetSure/Card/Yes", ["splash"] = "Logo/Crystal",
        ["advert card"] = LocalAdvertising.CardName + "/Card",
        ["controls page"] = ControlsScreen.PanelName + "/Card",
        ["editor"] = EditorScene.CanvasName + "/Bar/Back",
        ["editor slots"] = "SlotPanel/Card", ["editor share"] = "SharePanel/Card",
        ["daily card"] = "DailyCard/Card/PlayDaily", ["share panel"] = ShareCardPanel.Name + "/Card/Copy",
        ["paste offer"] = "PasteOffer/Card/PlayShared", ["paste refused"] = "PasteNote", ["replay"] = "ReplayBanner/Pill",
    };

    public static TheoryData<string, int, int, int> Cases()
    {
        var data = new TheoryData<string, int, int, int>();
        foreach (var name in Panels.Keys)
            foreach (int percent in name is "menu" or "settings" or "paste refused" or "replay" ? [75, 125, 150, 175, 200] : new[] { 200 })
            {
                data.Add(name, 720, 1280, percent);
                data.Add(name, 1280, 720, percent);
            }
        return data;
    }

    private sealed record Box(string Name, SceneObject Obj, RectF Rect, bool Text);

    /// <summary>What is drawn of the layer on top: the panel in charge, else a modal canvas, else every canvas.</summary>
    private static List<Box> DrawnOnTop(Host host)
    {
        var ui = UiSystem.Of(host);
        ui.LayoutNow();
        var canvases = host.ComponentsOf<Canvas>().Where(c => c.IsActiveAndEnabled && c.Owner.Parent == null).ToList();
        SceneObject? layer = ui.Panel?.Owner
            ?? canvases.Where(c => c.BlocksInput && c.Alpha > 0f).OrderBy(c => c.SortOrder).LastOrDefault()?.Owner;
        var boxes = new List<Box>();
        foreach (var canvas in canvases)
            Walk(canvas.Owner, canvas.Alpha, inLayer: layer == null || layer == canvas.Owner);
        return boxes;

        void Walk(SceneObject o, float alpha, bool inLayer)
        {
            if (!o.ActiveInHierarchy) return;
            inLayer |= o == layer;
            var rect = o.GetComponent<UiRect>();
            if (rect != null) alpha *= rect.Alpha;
            if (alpha <= 0.001f) return;
            if (inLayer && rect != null)
            {
                bool text = o.GetComponent<TextLabel>() is { Enabled: true, Text.Length: > 0 } l && l.Color.a > 0f;
                bool box = o.GetComponent<Button>() is { Enabled: true } btn && btn.CurrentColor.a > 0.01f || o.GetComponent<Image>() is { Enabled: true } i && i.Color.a > 0.01f;
                if (text || box) boxes.Add(new Box(o.Name, o, rect.PixelRect, text && !box));
            }
            foreach (var child in o.Transform.Children) Walk(child.Owner, alpha, inLayer);
        }
    }

    private static bool Under(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static SceneObject Root(SceneObject o) => o.Parent == null ? o : Root(o.Parent);

    private static string Where(SceneObject o) => o.Parent == null ? o.Name : Where(o.Parent) + "/" + o.Name;

    [Theory]
    [MemberData(nameof(Cases))]
    public void At_large_sizes_every_panel_stays_inside_the_window_and_nothing_overlaps(string panel, int width, int height, int percent)
    {
        var (scene, map, open) = Panels[panel];
        var host = Start(scene, width, height, percent, map);
        open(host);
        // Long enough for every panel's clip to end; the splash moves on to the menu soon after.
        host.RunSeconds(scene == SplashScene.Name ? 0.6f : 1.5f);
        var boxes = DrawnOnTop(host);
        var faults = new List<string>();
        var window = new RectF(-1f, -1f, width + 2f, height + 2f);
        // Wholly outside is put away (a panel slid out of sight); partly outside is cut.
        boxes.RemoveAll(b => b.Rect.X >= width || b.Rect.Y >= height || b.Rect.X + b.Rect.Width <= 0f || b.Rect.Y + b.Rect.Height <= 0f);
        Assert.Contains(boxes, b => Where(b.Obj).EndsWith(Shows[panel], StringComparison.Ordinal));
        foreach (var b in boxes)
            if (b.Rect.X < window.X || b.Rect.Y < window.Y || b.Rect.X + b.Rect.Width > window.X + window.Width
                || b.Rect.Y + b.Rect.Height > window.Y + window.Height)
                faults.Add($"{Where(b.Obj)} {b.Rect} leaves the window");
        // Backdrops cover the window on purpose; a label's box is wider than its words.
        var solid = boxes.Where(b => !b.Text && b.Rect.Width * b.Rect.Height < 0.8f * width * height).ToList();
        for (int i = 0; i < solid.Count; i++)
            for (int j = i + 1; j < solid.Count; j++)
            {
                var (a, c) = (solid[i], solid[j]);
                if (Under(a.Obj, c.Obj) || Under(c.Obj, a.Obj)) continue;
                float w = MathF.Min(a.Rect.X + a.Rect.Width, c.Rect.X + c.Rect.Width) - MathF.Max(a.Rect.X, c.Rect.X);
                float h = MathF.Min(a.Rect.Y + a.Rect.Height, c.Rect.Y + c.Rect.Height) - MathF.Max(a.Rect.Y, c.Rect.Y);
                if (w > 1f && h > 1f) faults.Add($"{Where(a.Obj)} {a.Rect} overlaps {Where(c.Obj)} {c.Rect}");
            }
        // A last row hard against the foot of the card looks cut off (the corner button at the top is meant to sit close).
        foreach (var card in solid.Where(b => b.Obj.Name == "Card"))
        {
            float margin = 24f * card.Rect.Height / card.Obj.GetComponent<UiRect>()!.SizeDelta.Y;
            foreach (var b in solid.Where(b => b.Obj.Parent == card.Obj && b.Obj.GetComponent<Button>() != null))
                if (card.Rect.Y + card.Rect.Height - (b.Rect.Y + b.Rect.Height) < margin)
                    faults.Add($"{Where(b.Obj)} {b.Rect} is closer than {margin:0.#} to the foot of its card {card.Rect}");
        }
        // Words on a button or a pill are kept clear by their holder's own box; free words (titles, notes)
        // need a margin of their own from every button.
        foreach (var t in boxes.Where(b => b.Text && !solid.Any(s => s.Obj == b.Obj.Parent)))
        {
            var ink = Ink(t);
            foreach (var s in solid)
            {
                // Another canvas is stacked on purpose (a result card over the scene's own bar).
                if (Under(t.Obj, s.Obj) || Under(s.Obj, t.Obj) || Root(t.Obj) != Root(s.Obj)) continue;
                float w = MathF.Min(ink.X + ink.Width, s.Rect.X + s.Rect.Width) - MathF.Max(ink.X, s.Rect.X);
                float h = MathF.Min(ink.Y + ink.Height, s.Rect.Y + s.Rect.Height) - MathF.Max(ink.Y, s.Rect.Y);
                // Words that touch a button read as part of it.
                if (w > -Gap(t) && h > -Gap(t)) faults.Add($"the words of {Where(t.Obj)} {ink} touch {Where(s.Obj)} {s.Rect}");
            }
        }
        Assert.True(faults.Count == 0, $"{panel} at {percent} % in {width}x{height}:\n" + string.Join("\n", faults));
        Assert.Empty(ExpectedFailures.Unexpected(host));
    }

    /// <summary>A label's pixels per canvas unit, from its fixed height.</summary>
    private static float Scale(Box t)
    {
        var r = t.Obj.GetComponent<UiRect>()!;
        return r.SizeDelta.Y > 0f ? t.Rect.Height / r.SizeDelta.Y : 1f;
    }

    private static float Gap(Box t) => 6f * Scale(t);

    /// <summary>
    /// Where a label's words are drawn, on the safe side: the font's widest letters are about 0.62 of its
    /// size, and lines are stacked as the drawing code stacks them.
    /// </summary>
    private static RectF Ink(Box t)
    {
        var label = t.Obj.GetComponent<TextLabel>()!;
        float size = label.FontSize * Scale(t);
        var lines = label.Text.Split('\n');
        float width = MathF.Min(t.Rect.Width, lines.Max(l => l.Length) * 0.62f * size);
        float height = size * (1f + 1.15f * (lines.Length - 1));
        float x = label.Alignment switch
        {
            TextAlign.Left => t.Rect.X,
            TextAlign.Right => t.Rect.X + t.Rect.Width - width,
            _ => t.Rect.X + (t.Rect.Width - width) / 2f,
        };
        return new RectF(x, t.Rect.Y + (t.Rect.Height - height) / 2f, width, height);
    }

    /// <summary>
    /// A refused code's note stands above DAILY and PASTE, where the menu's board never is, and the
    /// longest of the fixed refusals reads whole in two lines, at every interface size in both shapes.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_refused_codes_note_stays_above_the_board_in_two_whole_lines(int width, int height)
    {
        const string checksum = "the code is damaged: its checksum does not match (a character was mistyped, changed or left out)";
        foreach (int percent in new[] { 75, 100, 150, 200 })
        {
            var host = Start(GameScene.Name, width, height, percent);
            host.ComponentsOf<PasteCode>().Single().Opened(new Levels.ShareCodeResult(Levels.ShareCodeStatus.Damaged, checksum));
            host.RunFrames(2);
            UiSystem.Of(host).LayoutNow();
            var note = Path(host, Names.CanvasM + "/GameMenu/PasteNote");
            var text = note.FindChild("Text")!.GetComponent<TextLabel>()!.Text;
            var row = Path(host, Names.CanvasM + "/GameMenu/ShareRow/" + ShareMenus.DailyButton).GetComponent<UiRect>()!.PixelRect;
            var at = note.GetComponent<UiRect>()!.PixelRect;
            string where = $"{percent} % in {width}x{height}: the note {at}, DAILY {row}: \"{text}\"";
            Assert.True(at.Y + at.Height <= row.Y, where);
            Assert.True(text.Split('\n').Length <= 2 && text.Replace('\n', ' ') == "Cannot open it: " + checksum, where);
        }
    }

    [Fact]
    public void The_size_applies_at_once_and_at_the_next_start_and_grows_the_cards_where_the_window_has_room()
    {
        float CardWidth(Host h)
        {
            UiSystem.Of(h).LayoutNow();
            return Path(h, Names.CanvasM + "/" + Names.SettingsMenu + "/Card").GetComponent<UiRect>()!.PixelRect.Width;
        }
        var widths = new[] { 75, 100, 200 }.Select(p =>
        {
            var h = Start(GameScene.Name, 1280, 720, p);
            h.ComponentsOf<GameManage>().Single().ShowSettings();
            h.RunSeconds(1f);
            return CardWidth(h);
        }).ToArray();
        // At 100 % the layout is the one fitted to the window: 720 / 1920 pixels a unit.
        Assert.Equal(GameMenus.SettingsCardSize.X * 720f / 1920f, widths[1], 1);
        Assert.True(widths[0] < widths[1] && widths[1] < widths[2], string.Join(", ", widths));

        // Moved on the bar, it applies at once and is kept for the next start.
        var host = Start(GameScene.Name, 1280, 720, 100);
        var row = host.ComponentsOf<InterfaceSizeBar>().Single();
        row.OnButtonLarger();
        host.RunFrames(2);
        Assert.Equal((125, "125 %"), (host.Store.GetInt(Keys.InterfaceScale), row.ValueText.Text));
        Assert.Equal(1.25f, UiSystem.Of(host).InterfaceScale, 3);
        var again = new GameFixture(s => { s.Shipped(); s.Physics = false; }, (MemoryProgressStore)host.Store).Host;
        again.RunFrames(5);
        Assert.Equal((1.25f, 125), (UiSystem.Of(again).InterfaceScale, again.ComponentsOf<InterfaceSizeBar>().Single().Bar.Value));
    }
}
