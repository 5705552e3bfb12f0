using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Scenes;

/// <summary>What the main scene's other objects link to in its menus.</summary>
public sealed record MenuLinks(
    SceneObject CanvasM, SceneObject MainMenu, Image SoundImage,
    SceneObject TutorialCanvas, SceneObject TutorialFirstPanel,
    SceneObject SkinRoomFade, SceneObject OtherLevel);

/// <summary>
/// The main scene's interface, laid out for a phone held upright (1080 x 1920 canvas units) and fitted
/// to any window: main menu, settings, in-play bar, tutorial and the fades to other scenes.
/// </summary>
public static class GameMenus
{
    public const string SkinRoomScene = "SkinRoom";
    /// <summary>The roll reminder; <see cref="KeyHint"/> writes the player's keys into it.</summary>
    public const string KeyHintTemplate = "Drag diagonally, or press {rolls}";

    /// <summary>The settings card: tall enough for every row, and still inside a landscape window at 100 %.</summary>
    public static readonly Vector2 SettingsCardSize = new(900, 1440);

    public static MenuLinks Build(Host host, GameManage game, CameraRotate rig, int mapNumber, int crystals)
    {
        var canvasObj = host.CreateCanvas(Names.CanvasM, sortOrder: 10).Owner;
        var menuA = canvasObj.AddComponent<GameMenuA>();
        var extra = canvasObj.AddComponent<ExtraLevelLoad>();
        var reset = canvasObj.AddComponent<ResetLevel>();

        // Always on screen: the level and the crystals.
        var top = canvasObj.AddGroup("TopBar", Anchor.Top, new Vector2(1080, 200), new Vector2(0, 0)).Fits(InterfaceFit.TopBand).Owner;
        top.AddPanel("LevelPill", Anchor.Top, new Vector2(380, 110), new Vector2(0, 50), GameLook.Panel, 55f).Owner
            .AddLabel(Names.LevelNumber, "LEVEL " + mapNumber, 58, Anchor.Center, new Vector2(360, 100), Vector2.Zero, GameLook.Text);
        // Up to ten digits must fit beside the icon: the pill widens a little (never into the level pill)
        // and the digits shrink to the room left. A digit is about 0.64 of the font size wide.
        string count = crystals.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int digits = Math.Max(4, count.Length);
        float grow = Math.Min(40f, (digits - 4) * 10f);
        float countFont = MathF.Min(56f, (150f + grow) / (digits * 0.64f));
        var counter = canvasObj.AddPanel("Crystals", Anchor.TopRight, new Vector2(260 + grow, 110), new Vector2(-40, 50), GameLook.Panel, 55f).Fits(InterfaceFit.TopBand).Owner;
        counter.AddImage("Icon", Icons.Crystal, Anchor.Left, new Vector2(80, 80), new Vector2(20, 0));
        var coinLabel = counter.AddLabel(Names.Coins, count, countFont, Anchor.Right, new Vector2(150 + grow, 100), new Vector2(-24, 0), GameLook.Text, TextAlign.Right);
        coinLabel.Owner.Tag = Tags.CoinText;

        // The main menu: faded out by the play button, hidden by the fade's closing event.
        var menu = canvasObj.AddFill("GameMenu").Fits(InterfaceFit.Room).Owner;
        // Below the STATS / CLASSIC / EDIT column: a narrow window leaves the title no room beside it.
        menu.AddLabel("Title", "RollRecall", 150, Anchor.Top, new Vector2(1000, 200), new Vector2(0, 400), GameLook.Text);
        // On a pill, so it reads on the lightest skies too.
        menu.AddPanel("TaglinePill", Anchor.Top, new Vector2(860, 90), new Vector2(0, 585), GameLook.Panel, 45f).Owner
            .AddLabel("Tagline", "Watch the road. Remember it. Roll.", 46, Anchor.Center, new Vector2(840, 80), Vector2.Zero, GameLook.Text);
        var play = menu.AddButton("Play", Anchor.Bottom, new Vector2(560, 190), new Vector2(0, -470), GameLook.Accent,
            menuA.OnButtonPlay, "PLAY", 80, GameLook.AccentText, cornerRadius: 95f);
        play.Bind(game.OnPlayClickSound).Bind(rig.OnButtonStartPlay);
        play.IsDefault = true; // Enter or Space plays
        var row = menu.AddGroup("Row", Anchor.Bottom, new Vector2(900, 170), new Vector2(0, -230)).Owner;
        RoundButton(row, "Settings", Icons.Settings, -330, game.ShowSettings, game.OnButtonClickSound);
        RoundButton(row, "Skins", Icons.Skin, -110, game.OnButtonLoadChLevel, game.OnButtonClickSound);
        RoundButton(row, "FreeCrystals", Icons.Coin, 110, game.OnButtonLoad, game.OnButtonClickSound);
        RoundButton(row, "Extra", Icons.Star, 330, extra.OnButtonLoadExtra, game.OnButtonClickSound);
        menu.AddPanel("KeysPill", Anchor.Bottom, new Vector2(1000, 90), new Vector2(0, -70), GameLook.Panel, 45f).Owner
            .AddLabel("Keys", "", 38, Anchor.Center, new Vector2(980, 80), Vector2.Zero, GameLook.Text).KeysHint(KeyHintTemplate);
        menu.AddComponent<ClipPlayer>().AddClip(new AnimClip(Clips.FadeOutAnim, 0.35f).FadeTo(0f, ease: Ease.OutQuad).Event(0.35f, menuA.animCloseThisMenu));

        // During play: a restart button and a reminder of the keys.
        var playCanvas = canvasObj.AddFill(Names.PlayCanvas).Fits(InterfaceFit.Room).Owner;
        playCanvas.AddComponent<PlayMenu>();
        playCanvas.AddButton("Restart", Anchor.TopLeft, new Vector2(130, 130), new Vector2(40, 40), GameLook.Panel,
            reset.OnButtonReset, icon: Icons.Restart, iconSize: 84, textColor: GameLook.Text, cornerRadius: 65f);
        var hintPanel = playCanvas.AddPanel("Hint", Anchor.Bottom, new Vector2(620, 100), new Vector2(0, -140), GameLook.Panel, 50f);
        hintPanel.RaycastTarget = false; // a drag that starts on the reminder still rolls the cube
        var hint = hintPanel.Owner;
        hint.AddLabel("Text", "Remember the road", 50, Anchor.Center, new Vector2(600, 90), Vector2.Zero, GameLook.Text);
        hint.AddComponent<ClipPlayer>(p => p.PlayOnStart = true)
            .AddClip(new AnimClip("HintFade", 6f).Fade(0f, 1f, 0f, 0.4f).Fade(1f, 0f, 4.5f, 6f));
        menuA.animationHolder = menu;
        menuA.GameMenuCanvas = menu;
        menuA.PlayCanvas = playCanvas;

        var soundImage = BuildSettings(canvasObj, game);
        extra.ExtraPanel = BuildExtraPanel(canvasObj, extra, game);
        MenuPanels.Build(host, canvasObj, menu, game);
        AddEditButton(menu, game);
        ShareMenus.Build(canvasObj, menu, menuA, game);
        var (tutorialCanvas, firstPanel) = BuildTutorial(host, menu, game);

        // Fades that lead to other scenes once activated.
        var fade = host.CreateCanvas("SkinRoomFade", sortOrder: 60, blocksInput: true).Owner;
        var loader = fade.AddComponent<LoadChLevel>(l => l.LoadThisLevel = SkinRoomScene);
        fade.AddFill("Black").Owner.AddComponent<Image>(i => i.Color = new Color(0.02f, 0.02f, 0.04f, 1f));
        fade.AddComponent<ClipPlayer>(p => p.PlayOnStart = true)
            .AddClip(new AnimClip("FadeIn", 0.4f).Fade(0f, 1f).Event(0.4f, loader.LoadLevel));
        fade.SetActive(false);
        var other = host.CreateObject("OtherLevel");
        other.SetActive(false);

        return new MenuLinks(canvasObj, menu, soundImage, tutorialCanvas, firstPanel, fade, other);
    }

    /// <summary>EDIT, under STATS and CLASSIC: the map editor, where players make maps of their own.</summary>
    private static void AddEditButton(SceneObject menu, GameManage game)
    {
        var side = menu.FindChild("Side") ?? menu;
        var edit = side.AddButton("EditButton", Anchor.TopLeft, new Vector2(260, 100), new Vector2(0, 240), GameLook.PanelLight,
            game.OnButtonClickSound, "EDIT", 46, GameLook.Text, cornerRadius: 50f);
        edit.Bind(edit.Owner.AddComponent<LoadChLevel>(l => l.LoadThisLevel = EditorScene.Name).LoadLevel);
    }

    /// <summary>Lets the label name the player's keys where its template says <c>{rolls}</c> or <c>{pause}</c>.</summary>
    public static TextLabel KeysHint(this TextLabel label, string template)
    {
        if (!template.Contains('{', StringComparison.Ordinal)) return label;
        label.Owner.AddComponent<KeyHint>(h => { h.Label = label; h.Template = template; }).Write(label.Owner.Host.Bindings);
        return label;
    }

    /// <summary>
    /// The button is created without an action and each handler is bound in the order given. The
    /// corner radius is half of 170, which makes it a circle.
    /// </summary>
    private static void RoundButton(SceneObject row, string name, Sprite icon, float x, params Action[] handlers)
    {
        var b = row.AddButton(name, Anchor.Center, new Vector2(170, 170), new Vector2(x, 0), GameLook.PanelLight,
            icon: icon, iconSize: 100, textColor: GameLook.Text, cornerRadius: 85f);
        foreach (var h in handlers) b.Bind(h);
    }

    private static Image BuildSettings(SceneObject canvas, GameManage game)
    {
        var settings = canvas.AddFill(Names.SettingsMenu).Owner;
        settings.AddComponent<Animator>()
            .AddState("Hidden", new AnimClip("Hide", 0.25f).MoveTo(new Vector3(0f, 2200f, 0f), ease: Ease.InCubic).FadeTo(0f))
            .AddState("Shown", new AnimClip("Show", 0.35f).MoveTo(Vector3.Zero, ease: Ease.OutCubic).FadeTo(1f))
            .AddTransition("Hidden", "Shown", Params.ShowS)
            .AddTransition("Shown", "Hidden", Params.ShowS, false);
        settings.Transform.LocalPosition = new Vector3(0f, 2200f, 0f);
        settings.AddComponent<UiRect>().Alpha = 0f;
        settings.AddFill("Shade").Owner.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.6f));
        var card = settings.AddPanel("Card", Anchor.Center, SettingsCardSize, Vector2.Zero, GameLook.Panel.WithAlpha(1f), 56f).FitsCard().Owner;
        card.AddLabel("Title", "SETTINGS", 80, Anchor.Top, new Vector2(800, 120), new Vector2(0, 50), GameLook.Text);
        card.AddLabel("GraphicsLabel", "Graphics", 48, Anchor.Top, new Vector2(800, 70), new Vector2(0, 220), GameLook.MutedText);
        var plain = card.AddButton("Plain", Anchor.Top, new Vector2(250, 130), new Vector2(-270, 310), GameLook.Secondary,
            game.OnButtonQualityPlain, "Plain", 52, GameLook.Text).Bind(game.OnButtonClickSound);
        var smooth = card.AddButton("Smooth", Anchor.Top, new Vector2(250, 130), new Vector2(0, 310), GameLook.Secondary,
            game.OnButtonQualityMidlle, "Smooth", 52, GameLook.Text).Bind(game.OnButtonClickSound);
        var best = card.AddButton("Best", Anchor.Top, new Vector2(250, 130), new Vector2(270, 310), GameLook.Secondary,
            game.OnButtonQualityBest, "Best", 52, GameLook.Text).Bind(game.OnButtonClickSound);
        // What the look in use does, and when it shows (the highlight writes it).
        var hint = card.AddLabel("QualityCost", "", 30, Anchor.Top, new Vector2(860, 84), new Vector2(0, 448), GameLook.MutedText);
        card.AddComponent<QualityHighlight>(q => { q.Plain = plain; q.Smooth = smooth; q.Best = best; q.Hint = hint; });
        card.AddLabel("SoundLabel", "Sound", 48, Anchor.Top, new Vector2(800, 70), new Vector2(0, 540), GameLook.MutedText);
        var sound = card.AddButton("Sound", Anchor.Top, new Vector2(180, 180), new Vector2(-320, 630), GameLook.PanelLight,
            game.SoundOnOff, cornerRadius: 90f);
        sound.Bind(game.OnButtonClickSound);
        var soundImage = sound.Owner.AddImage("SoundIcon", Icons.SoundOn, Anchor.Center, new Vector2(120, 120), tint: GameLook.Text);
        BuildVolume(card, game);
        // Under the sound row: less camera and burst motion, for players it unsettles.
        card.AddLabel("MotionLabel", "Reduced motion", 48, Anchor.Top, new Vector2(500, 70), new Vector2(-150, 880), GameLook.MutedText, TextAlign.Left);
        var motion = card.AddButton("ReducedMotion", Anchor.Top, new Vector2(220, 110), new Vector2(270, 860), GameLook.Secondary,
            game.OnButtonReducedMotion, "OFF", 52, GameLook.Text, cornerRadius: 55f);
        motion.Bind(game.OnButtonClickSound);
        game.MotionButton = motion;
        game.MotionText = motion.Owner.FindChild(UiBuild.LabelChild)!.GetComponent<TextLabel>()!;
        SettingsRows.BuildInterfaceSize(card, game, 1000);
        SettingsRows.BuildProgressButton(card, game, 1195);
        ControlsScreen.AddTo(card, canvas, game, 1195);
        SettingsRows.BuildWhereItWentWrong(card, game, 1318);
        // Under the title, so the foot of the card has room for a last row.
        card.AddLabel("Version", "RollRecall " + BuildVersion.Text, 28, Anchor.Top, new Vector2(800, 44), new Vector2(0, 162), GameLook.MutedText);
        var close = card.AddButton("Close", Anchor.TopRight, new Vector2(110, 110), new Vector2(-30, 30), GameLook.PanelLight,
            game.CloseSettings, icon: Icons.Close, iconSize: 64, textColor: GameLook.Text, cornerRadius: 55f).Bind(game.OnButtonClickSound);
        // Shown (slid in), it owns the keys: Tab and the arrows reach the looks and the sound switch.
        settings.AddComponent<ModalPanel>(p => p.Cancel = close);
        return soundImage;
    }

    /// <summary>
    /// Beside the switch: the volume bar between its - and + buttons, its value above it. Left and
    /// Right move the selected bar by ten; a press or a drag on it sets it where the pointer is.
    /// </summary>
    private static void BuildVolume(SceneObject card, GameManage game)
    {
        game.VolumeText = card.AddLabel("VolumeValue", "100 %", 44, Anchor.Top, new Vector2(360, 60), new Vector2(90, 612), GameLook.Text);
        card.AddButton("VolumeDown", Anchor.Top, new Vector2(100, 100), new Vector2(-160, 670), GameLook.PanelLight,
            game.OnButtonVolumeDown, "-", 72, GameLook.Text, cornerRadius: 50f);
        var bar = card.AddButton("Volume", Anchor.Top, new Vector2(360, 80), new Vector2(90, 680), GameLook.Secondary, cornerRadius: 40f);
        bar.Bind(game.OnButtonClickSound);
        var fill = bar.Owner.AddPanel("Fill", Anchor.Left, new Vector2(60, 60), new Vector2(10, 0), GameLook.Accent, 30f).Owner.GetComponent<UiRect>()!;
        game.VolumeBar = bar.Owner.AddComponent<Slider>(sl => { sl.Min = 0; sl.Max = 100; sl.Step = 10; sl.Fill = fill; sl.Value = 100; });
        game.VolumeBar.Bind(game.OnVolumeChanged);
        card.AddButton("VolumeUp", Anchor.Top, new Vector2(100, 100), new Vector2(340, 670), GameLook.PanelLight,
            game.OnButtonVolumeUp, "+", 72, GameLook.Text, cornerRadius: 50f);
    }

    private static SceneObject BuildExtraPanel(SceneObject canvas, ExtraLevelLoad extra, GameManage game)
    {
        var panel = canvas.AddFill("ExtraPanel").Owner;
        panel.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.5f));
        var card = panel.AddPanel("Card", Anchor.Center, new Vector2(880, 640), Vector2.Zero, GameLook.Panel.WithAlpha(1f), 48f).FitsCard().Owner;
        card.AddImage("Star", Icons.Star, Anchor.Top, new Vector2(150, 150), new Vector2(0, 50), GameLook.Accent);
        card.AddLabel("Title", "EXTRA LEVEL", 80, Anchor.Top, new Vector2(800, 110), new Vector2(0, 215), GameLook.Text);
        card.AddLabel("Text", "Watch a short advert to play it", 46, Anchor.Top, new Vector2(800, 70), new Vector2(0, 330), GameLook.MutedText);
        card.AddButton("Claim", Anchor.Bottom, new Vector2(560, 140), new Vector2(0, -60), GameLook.Accent,
            extra.OnExtraClaim, "WATCH", 56, GameLook.AccentText).Bind(game.OnButtonClickSound).IsDefault = true;
        var close = card.AddButton("Close", Anchor.TopRight, new Vector2(100, 100), new Vector2(-26, 26), GameLook.PanelLight,
            () => panel.SetActive(false), icon: Icons.Close, iconSize: 60, textColor: GameLook.Text, cornerRadius: 50f);
        panel.AddComponent<ModalPanel>(p => p.Cancel = close);
        panel.SetActive(false);
        return panel;
    }

    private static (SceneObject canvas, SceneObject first) BuildTutorial(Host host, SceneObject mainMenu, GameManage game)
    {
        var canvas = host.CreateCanvas("TutorialCanvas", sortOrder: 20).Owner;
        var tutorial = canvas.AddComponent<Tutorial>();
        var first = TutorialPanel(canvas, "Tut1panel", "1 / 2", "Watch closely",
            new[] { "When you press play, the safe", "road lights up block by block,", "then fades away." },
            Params.OkClick, tutorial.OnButtonOk, game);
        var second = TutorialPanel(canvas, "Tut2panel", "2 / 2", "Roll along it",
            new[] { "Drag diagonally (or press {rolls})", "to roll the cube. Reach the crystal", "before the timer shows 0: then", "every block raises a spike." },
            Params.OkClick2, tutorial.OnButtonOk2, game);
        second.SetActive(false);
        first.SetActive(false);
        tutorial.Tut1panel = first;
        tutorial.Tut2panel = second;
        tutorial.gameMenuCanva = mainMenu;
        tutorial.tutCanva = canvas;
        canvas.SetActive(false);
        return (canvas, first);
    }

    private static SceneObject TutorialPanel(SceneObject canvas, string name, string step, string title, string[] lines,
        string parameter, Action ok, GameManage game)
    {
        var panel = canvas.AddFill(name).Owner;
        panel.AddComponent<Image>(i => i.Color = new Color(0.02f, 0.03f, 0.06f, 0.6f));
        // Nothing to close: Esc does nothing here, rather than pausing a run that has not begun.
        panel.AddComponent<ModalPanel>();
        panel.AddComponent<Animator>()
            .AddState("Shown", new AnimClip("In", 0.3f).Fade(0f, 1f, ease: Ease.OutQuad))
            .AddState("Gone", new AnimClip("Out", 0.3f).FadeTo(0f).MoveTo(new Vector3(-1400f, 0f, 0f), ease: Ease.InCubic))
            .AddTransition("Shown", "Gone", parameter);
        var card = panel.AddPanel("Card", Anchor.Center, new Vector2(900, 820), new Vector2(0, 60), GameLook.Panel.WithAlpha(0.97f), 56f).FitsCard().Owner;
        card.AddLabel("Step", step, 40, Anchor.Top, new Vector2(800, 60), new Vector2(0, 50), GameLook.MutedText);
        card.AddLabel("Title", title, 86, Anchor.Top, new Vector2(820, 120), new Vector2(0, 130), GameLook.Accent);
        // Labels draw one line each, so the text comes broken into lines; at 50 the line naming the
        // keys ran to the card's very edges.
        for (int i = 0; i < lines.Length; i++)
            card.AddLabel($"Line{i}", lines[i], 44, Anchor.Top, new Vector2(840, 70), new Vector2(0, 300 + 72 * i), GameLook.Text).KeysHint(lines[i]);
        card.AddButton("Ok", Anchor.Bottom, new Vector2(420, 140), new Vector2(0, -60), GameLook.Accent, ok, "OK", 64, GameLook.AccentText)
            .Bind(game.OnButtonClickSound).IsDefault = true;
        return panel;
    }
}
