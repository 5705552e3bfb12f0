using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Audio;
using RollRecall.Engine.Input;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;
using RollRecall.Game.Levels;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Scenes;

/// <summary>
/// The main level scene: the map of the saved map number (or a handed one, <see cref="CustomRun"/>), the camera rig, the menus, the palette and
/// the templates the run clones.
/// </summary>
public static class GameScene
{
    public const string Name = SceneNames.Scenes.Game;

    public static void Build(Host host)
    {
        int mapNumber = SettleMapNumber(host);
        var map = CustomRunScene.MapFor(host, mapNumber);
        host.Physics.IgnoreLayerCollision(GameTemplates.BlockLayer, GameTemplates.BlockLayer);
        var centre = map.Centre;

        // Materials the palette paints and the blocks share.
        var ground = new Material("Ground", GameLook.ColourSets[0].ground);
        var road = new Material("Road", GameLook.ColourSets[0].road);
        road.SetColor(ShaderProperties.EmissionColor, GameLook.RoadGlow);
        var death = new Material("Death", GameLook.DeathBlock);
        death.SetColor(ShaderProperties.EmissionColor, GameLook.DeathGlow);
        var end = new Material("End", GameLook.Hex(0x8AB4F8));

        // Templates.
        var spike = GameTemplates.Spike(host);
        var endOfRun = GameTemplates.EndOfRun(host);
        int crystals = host.Store.GetInt(Keys.CrystalCoin);
        var player = GameTemplates.Player(host, GameTemplates.DeathBurst(host), endOfRun, GameTemplates.Bonus(host), crystals);
        var levelMaps = new List<SceneObject>(new SceneObject[Math.Max(mapNumber + 1, MapLibrary.HandMadeCount)]);
        levelMaps[mapNumber] = GameTemplates.Map(host, map, player, spike, ground);

        // The manager comes first: steering must be switched off before it can register for swipes.
        var manager = host.CreateObject(Names.GameManager);
        var gameManage = manager.AddComponent<GameManage>();
        var mapManager = manager.AddComponent<MapManager>(m => m.LevelMap = levelMaps);
        manager.AddComponent<GameManager>();

        var palette = host.CreateObject(Names.BlockManager);
        palette.AddComponent<BlockManager>(b =>
        {
            b.startColor = ground; b.endColor = end; b.deathBlockColor = death; b.roadShowColor = road;
            b.ColorChangeSpeed = map.ColorChangeSpeed;
            var s = GameLook.ColourSets;
            (b.GroundColor_1, b.EmissionColor_1, b.RoadColor_1) = s[0];
            (b.GroundColor_2, b.EmissionColor_2, b.RoadColor_2) = s[1];
            (b.GroundColor_3, b.EmissionColor_3, b.RoadColor_3) = s[2];
            (b.GroundColor_4, b.EmissionColor_4, b.RoadColor_4) = s[3];
            (b.GroundColor_5, b.EmissionColor_5, b.RoadColor_5) = s[4];
        });

        var sun = host.CreateObject("Sun");
        sun.Transform.Rotation = Easing.Euler(58f, 20f, 0f);
        sun.AddComponent<DirectionalLight>(l => { l.Intensity = 1.05f; l.Ambient = new Color(0.42f, 0.44f, 0.52f); });

        var skies = new List<SceneObject>();
        for (int i = 0; i < GameLook.Skies.Length; i++)
        {
            var sky = host.CreateObject($"Sky {i + 1}");
            var (top, bottom) = GameLook.Skies[i];
            sky.AddComponent<GradientSky>(g => { g.Top = top; g.Bottom = bottom; });
            sky.SetActive(false);
            skies.Add(sky);
        }

        // Camera rig: the holder spins over the board until play, then turns to the tier's framing.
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
        var camera = cameraObject.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = CameraTiers.FirstTierSize; c.Background = GameLook.Skies[0].top; });
        cameraObject.AddComponent<SwipeBlockContoll>();
        // The grade starts off; only the best quality turns it on.
        cameraObject.AddComponent<ColorGrade>(g => g.Enabled = false);
        var cameraRotate = holder.AddComponent<CameraRotate>(r =>
        {
            r.speed = 9f; r.CanRotate = true; r.step = 2.5f; r.cam = camera;
            // Framing keeps this fitted to the window; until its first frame, a phone's shape.
            r.zoomTo = BoardFraming.SizeFor(map.Width, map.Height, 9f / 16f); r.zoomSpeed = 1.6f;
        });
        var timer = host.CreateObject(Names.TimerText, cameraObject);
        timer.Transform.LocalPosition = new Vector3(0f, 5.2f, 12f);
        var timerLabel = timer.AddComponent<TextLabel3D>(t => { t.Text = ""; t.Size = 0.9f; t.Color = new Color(1f, 1f, 1f, 0.9f); });
        timer.AddComponent<TimerPlacement>(p => { p.Camera = camera; p.Label = timerLabel; });

        host.CreateObject(Names.Framing).AddComponent<BoardFraming>(f => { f.Rig = cameraRotate; f.Width = map.Width; f.Depth = map.Height; f.Centre = new Vector3(centre.X, 0f, centre.Z); });

        var playground = host.CreateObject("PlayGround");
        playground.Transform.Position = new Vector3(centre.X, 1f, centre.Z);
        playground.AddComponent<PlayGroundManage>(p => { p.speedMove = 2f; p.speedRotate = 2f; });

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
        area.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(map.Width + 6f, 8f, map.Height + 6f); });

        var menus = GameMenus.Build(host, gameManage, cameraRotate, mapNumber, crystals);
        PauseScreen.Build(host, gameManage, menus.CanvasM);
        gameManage.MenuM = menus.CanvasM;
        gameManage.GradientSky = skies;
        gameManage.ChLevelFade = menus.SkinRoomFade;
        gameManage.OtherLevel = menus.OtherLevel;
        gameManage.otherLevelActive = false;
        gameManage.sound = new List<AudioClip> { Sounds.ButtonClick, Sounds.PlayClick };
        gameManage.audioS = clickSound;
        gameManage.SoundImage = menus.SoundImage;
        gameManage.SoundOn = Icons.SoundOn;
        gameManage.SoundOff = Icons.SoundOff;
        mapManager.tutPanel = menus.TutorialFirstPanel;
        mapManager.GameMenu = menus.MainMenu;
        mapManager.tutCanva = menus.TutorialCanvas;
        CustomRunScene.Attach(host, menus.CanvasM, cameraRotate);
    }


    /// <summary>
    /// A stored map number that no map can honour (below 0, or past the last number the game makes
    /// maps for) can only come from a damaged or edited save. It is put back in range and saved, so
    /// the map, its label and its camera tier agree.
    /// </summary>
    private static int SettleMapNumber(Host host)
    {
        int stored = host.Store.GetInt(Keys.MapNumber);
        int settled = MapLibrary.Normalize(stored);
        if (settled != stored)
        {
            host.Store.SetInt(Keys.MapNumber, settled);
            host.Store.Save();
            host.Log.Line($"map number {stored} is out of range; using map {settled}");
        }
        return settled;
    }
}
