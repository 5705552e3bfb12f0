using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Audio;
using RollRecall.Engine.Input;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Scenes;

/// <summary>The palette's materials, as the blocks and the player components share them.</summary>
public sealed record LevelMaterials(Material Ground, Material Road, Material Death, Material End);

/// <summary>What a level scene's other objects link to in its rig and interface.</summary>
public sealed record LevelRig(GameManage Manage, GameMenuA Menu, CameraRotate Rotate, SceneObject CanvasM, SceneObject StartCard,
    IReadOnlyList<SceneObject> Skies, SwipeBlockContoll Steering, TextLabel LevelLabel, SceneObject Leave);

/// <summary>The kit's rig around a board: what a scene's own interface and pieces link to.</summary>
public sealed record LevelStage(CameraRotate Rotate, Camera Camera, SwipeBlockContoll Steering, IReadOnlyList<SceneObject> Skies);

/// <summary>A level scene's interface over the rig, with the objects its manager links to in it.</summary>
public sealed record LevelInterface(SceneObject CanvasM, SceneObject ChLevelFade, SceneObject OtherLevel, Image? SoundImage = null);

/// <summary>
/// What a level scene adds to the kit's rig. Each addition is built where the kit's order puts it,
/// since the components start and run in the order they entered the scene.
/// </summary>
public sealed class RigAdditions
{
    /// <summary>Keeps the timer label in view as the camera moves; for the scene whose clock is shown there.</summary>
    public bool PlaceTimer { get; init; }

    /// <summary>Built right after the framing, so it starts before the input, the sounds and the interface.</summary>
    public Action<Host>? AfterFraming { get; init; }
}

/// <summary>
/// The parts that every level scene shares: the palette, light and skies, the camera rig with its
/// tier targets, steering, the player's sound and the volumes below the board, and an interface
/// (by default a start card whose button starts play, the crystal counter and a way back; the main
/// scene brings its own menus). Each scene adds its board and its own player.
/// </summary>
public static class LevelSceneKit
{
    /// <summary>
    /// The last three parts repeat object names set in Interface; renaming one there breaks this
    /// path without a compile error.
    /// </summary>
    public const string StartButtonPath = "Canvas_M/StartCard/Card/Go";

    public static LevelMaterials Palette(Host host, float pace, (Color ground, Color emission, Color road)[] sets)
    {
        var ground = new Material("Ground", sets[0].ground);
        var road = new Material("Road", sets[0].road);
        road.SetColor(ShaderProperties.EmissionColor, GameLook.RoadGlow);
        var death = new Material("Death", GameLook.DeathBlock);
        death.SetColor(ShaderProperties.EmissionColor, GameLook.DeathGlow);
        var end = new Material("End", GameLook.Hex(0x8AB4F8));
        host.CreateObject(Names.BlockManager).AddComponent<BlockManager>(b =>
        {
            b.startColor = ground; b.endColor = end; b.deathBlockColor = death; b.roadShowColor = road;
            b.ColorChangeSpeed = pace;
            (b.GroundColor_1, b.EmissionColor_1, b.RoadColor_1) = sets[0];
            (b.GroundColor_2, b.EmissionColor_2, b.RoadColor_2) = sets[1];
            (b.GroundColor_3, b.EmissionColor_3, b.RoadColor_3) = sets[2];
            (b.GroundColor_4, b.EmissionColor_4, b.RoadColor_4) = sets[3];
            (b.GroundColor_5, b.EmissionColor_5, b.RoadColor_5) = sets[4];
        });
        return new LevelMaterials(ground, road, death, end);
    }

    /// <summary>The manager, created before the steering so that it switches steering off before play.</summary>
    public static GameManage Manager(Host host)
    {
        // Both components share one object, but only GameManage is returned, because Build and
        // Interface set its fields and bind its sound method.
        var manager = host.CreateObject(Names.GameManager);
        var manage = manager.AddComponent<GameManage>();
        manager.AddComponent<GameManager>();
        return manage;
    }

    /// <summary>
    /// The rig with the kit's start card over it: <paramref name="title"/> and <paramref name="text"/>
    /// on the card, the level shown in the top bar or the title in its place.
    /// </summary>
    public static LevelRig Build(Host host, GameManage manage, Vector3 centre, float width, float depth,
        (Color top, Color bottom)[] skies, string title, string text, bool showLevel, int crystals, Action<SceneObject>? playBar = null)
    {
        StartCard? ui = null;
        var stage = Build(host, manage, centre, width, depth, skies, s =>
        {
            // The manager looks the settings panel up; these scenes have none to show.
            host.CreateObject(Names.SettingsMenu).AddComponent<Animator>();
            ui = Interface(host, manage, s.Rotate, title, text, showLevel, crystals, playBar);
            var idle = host.CreateObject("OtherLevel");
            idle.SetActive(false);
            return new LevelInterface(ui.Canvas, idle, idle);
        });
        return new LevelRig(manage, ui!.Menu, stage.Rotate, ui.Canvas, ui.Card, stage.Skies, stage.Steering, ui.Level, ui.Leave);
    }

    /// <summary>
    /// Light, skies, camera rig, steering and the player's services around a board centred on
    /// <paramref name="centre"/>, <paramref name="width"/> by <paramref name="depth"/> cells, then the
    /// scene's interface, which the manager is linked to.
    /// </summary>
    public static LevelStage Build(Host host, GameManage manage, Vector3 centre, float width, float depth,
        (Color top, Color bottom)[] skies, Func<LevelStage, LevelInterface> ui, RigAdditions? additions = null)
    {
        additions ??= new RigAdditions();
        var sun = host.CreateObject("Sun");
        sun.Transform.Rotation = Easing.Euler(58f, 20f, 0f);
        sun.AddComponent<DirectionalLight>(l => { l.Intensity = 1.05f; l.Ambient = new Color(0.42f, 0.44f, 0.52f); });
        var skyObjects = new List<SceneObject>();
        for (int i = 0; i < skies.Length; i++)
        {
            var sky = host.CreateObject($"Sky {i + 1}");
            var (top, bottom) = skies[i];
            sky.AddComponent<GradientSky>(g => { g.Top = top; g.Bottom = bottom; });
            sky.SetActive(false);
            skyObjects.Add(sky);
        }

        // The holder spins over the board until play, then turns to the tier's framing.
        foreach (var name in CameraTiers.Targets)
        {
            var target = host.CreateObject(name);
            target.Transform.Position = new Vector3(centre.X, 1f, centre.Z);
            target.Transform.Rotation = Easing.Euler(0f, 45f, 0f);
        }
        var holder = host.CreateObject(Names.CameraHolder);
        holder.Transform.Position = new Vector3(centre.X, 1f, centre.Z);
        holder.Transform.Rotation = Easing.Euler(0f, 20f, 0f);
        var cameraObject = host.CreateObject(Names.MainCamera, holder);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 2f, -2f);
        cameraObject.Transform.LocalRotation = Easing.Euler(45f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = CameraTiers.FirstTierSize; c.Background = skies[0].top; });
        var steering = cameraObject.AddComponent<SwipeBlockContoll>();
        // The grade starts off; only the best quality turns it on.
        cameraObject.AddComponent<ColorGrade>(g => g.Enabled = false);
        var rotate = holder.AddComponent<CameraRotate>(r =>
        {
            r.speed = 9f; r.CanRotate = true; r.step = 2.5f; r.cam = camera;
            // Framing keeps this fitted to the window; until its first frame, a phone's shape.
            r.zoomTo = BoardFraming.SizeFor(width, depth, 9f / 16f); r.zoomSpeed = 1.6f;
        });
        var timer = host.CreateObject(Names.TimerText, cameraObject);
        timer.Transform.LocalPosition = new Vector3(0f, 5.2f, 12f);
        var timerLabel = timer.AddComponent<TextLabel3D>(t => { t.Text = ""; t.Size = 0.9f; t.Color = new Color(1f, 1f, 1f, 0.9f); });
        if (additions.PlaceTimer) timer.AddComponent<TimerPlacement>(p => { p.Camera = camera; p.Label = timerLabel; });
        host.CreateObject(Names.Framing).AddComponent<BoardFraming>(f => { f.Rig = rotate; f.Width = width; f.Depth = depth; f.Centre = new Vector3(centre.X, 0f, centre.Z); });
        var stage = new LevelStage(rotate, camera, steering, skyObjects);
        additions.AfterFraming?.Invoke(host);

        host.CreateObject(Names.SwipeController).AddComponent<SwipeDetector>();
        host.CreateObject(Names.PlayerMoveSound).AddComponent<AudioSource>(a => a.volume = 0.8f);
        var clickSound = host.CreateObject("ClickSound").AddComponent<AudioSource>(a => a.volume = 0.7f);
        host.CreateObject(Names.PlayerPref);

        // Below the board: the fall kills, and pieces that drop out of the play area go.
        var kill = host.CreateObject("KillVolume");
        kill.Tag = Tags.OffGround;
        kill.Transform.Position = new Vector3(centre.X, -7f, centre.Z);
        kill.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(400f, 2f, 400f); });
        var area = host.CreateObject("PlayArea");
        area.Tag = Tags.RTrigger;
        area.Transform.Position = new Vector3(centre.X, 0f, centre.Z);
        area.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(width + 6f, 8f, depth + 6f); });

        var links = ui(stage);
        manage.MenuM = links.CanvasM;
        manage.GradientSky = skyObjects;
        manage.ChLevelFade = links.ChLevelFade;
        manage.OtherLevel = links.OtherLevel;
        manage.otherLevelActive = false;
        manage.sound = new List<AudioClip> { Sounds.ButtonClick, Sounds.PlayClick };
        manage.audioS = clickSound;
        if (links.SoundImage != null) manage.SoundImage = links.SoundImage;
        manage.SoundOn = Icons.SoundOn;
        manage.SoundOff = Icons.SoundOff;
        return stage;
    }

    private sealed record StartCard(SceneObject Canvas, GameMenuA Menu, SceneObject Card, TextLabel Level, SceneObject Leave);

    private static StartCard Interface(Host host, GameManage game, CameraRotate rig,
        string title, string text, bool showLevel, int crystals, Action<SceneObject>? playBar)
    {
        var canvasObj = host.CreateCanvas(Names.CanvasM, sortOrder: 10).Owner;
        var menuA = canvasObj.AddComponent<GameMenuA>();
        var reset = canvasObj.AddComponent<ResetLevel>();

        var top = canvasObj.AddGroup("TopBar", Anchor.Top, new Vector2(1080, 200), new Vector2(0, 0)).Fits(InterfaceFit.TopBand).Owner;
        var pill = top.AddPanel("LevelPill", Anchor.Top, new Vector2(380, 110), new Vector2(0, 50), GameLook.Panel, 55f).Owner;
        // The manager writes the level into this label; a scene that shows no level keeps it unseen.
        var levelLabel = pill.AddLabel(Names.LevelNumber, "", 58, Anchor.Center, new Vector2(360, 100), Vector2.Zero, showLevel ? GameLook.Text : GameLook.Text.WithAlpha(0f));
        if (!showLevel) pill.AddLabel("Title", title, 58, Anchor.Center, new Vector2(360, 100), Vector2.Zero, GameLook.Accent);
        var counter = canvasObj.AddPanel("Crystals", Anchor.TopRight, new Vector2(260, 110), new Vector2(-40, 50), GameLook.Panel, 55f).Fits(InterfaceFit.TopBand).Owner;
        counter.AddImage("Icon", Icons.Crystal, Anchor.Left, new Vector2(80, 80), new Vector2(20, 0));
        var coinLabel = counter.AddLabel(Names.Coins, crystals.ToString(System.Globalization.CultureInfo.InvariantCulture), 56, Anchor.Right,
            new Vector2(150, 100), new Vector2(-24, 0), GameLook.Text, TextAlign.Right);
        coinLabel.Owner.Tag = Tags.CoinText;

        var startCard = canvasObj.AddFill("StartCard").Owner;
        startCard.AddComponent<Image>(i => i.Color = new Color(0.02f, 0.03f, 0.06f, 0.35f));
        // Low and compact: the board turns above it, its near corner a little under the window's
        // middle (the menu framing keeps it there), and the card must start below that.
        var card = startCard.AddPanel("Card", Anchor.Bottom, new Vector2(900, 460), new Vector2(0, -150), GameLook.Panel.WithAlpha(0.95f), 56f).FitsCard().Owner;
        card.AddLabel("Title", title, 86, Anchor.Top, new Vector2(820, 110), new Vector2(0, 28), GameLook.Accent);
        card.AddLabel("Text", text, 46, Anchor.Top, new Vector2(840, 66), new Vector2(0, 140), GameLook.Text);
        card.AddLabel("Keys", "", 34, Anchor.Top, new Vector2(840, 50), new Vector2(0, 208), GameLook.MutedText).KeysHint(GameMenus.KeyHintTemplate);
        card.AddButton("Go", Anchor.Bottom, new Vector2(520, 150), new Vector2(0, -36), GameLook.Accent,
            menuA.OnButtonPlay, "GO", 76, GameLook.AccentText, cornerRadius: 75f).Bind(game.OnPlayClickSound).Bind(rig.OnButtonStartPlay)
            .IsDefault = true;
        var cardBack = card.AddButton("Back", Anchor.TopLeft, new Vector2(110, 110), new Vector2(24, 24), GameLook.PanelLight,
            reset.OnButtonReset, icon: Icons.Close, iconSize: 60, textColor: GameLook.Text, cornerRadius: 55f);
        // Until GO the card owns the keys: Enter goes, Esc leads back as its close control does.
        startCard.AddComponent<ModalPanel>(p => p.Cancel = cardBack);
        startCard.AddComponent<ClipPlayer>().AddClip(new AnimClip(Clips.FadeOutAnim, 0.35f).FadeTo(0f, ease: Ease.OutQuad).Event(0.35f, menuA.animCloseThisMenu));

        // Past the card Esc does what the play bar's leave control does: back to the menu, never a quit.
        canvasObj.AddComponent<EscapeBack>(e => e.Back = reset.OnButtonReset);

        var playCanvas = canvasObj.AddFill(Names.PlayCanvas).Fits(InterfaceFit.Room).Owner;
        playCanvas.AddComponent<PlayMenu>();
        var leave = playCanvas.AddButton("Leave", Anchor.TopLeft, new Vector2(130, 130), new Vector2(40, 40), GameLook.Panel,
            reset.OnButtonReset, icon: Icons.Close, iconSize: 70, textColor: GameLook.Text, cornerRadius: 65f);
        playBar?.Invoke(playCanvas);
        menuA.animationHolder = startCard;
        menuA.GameMenuCanvas = startCard;
        menuA.PlayCanvas = playCanvas;
        return new StartCard(canvasObj, menuA, startCard, levelLabel, leave.Owner);
    }
}
