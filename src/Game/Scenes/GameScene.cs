using System.Numerics;
using RollRecall.Engine;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Scenes;

/// <summary>
/// The main level scene: the map of the saved map number (or a handed one, <see cref="CustomRun"/>), the camera rig, the menus, the palette and
/// the templates the run clones.
/// </summary>
public static class GameScene
{
    public const string Name = SceneNames.Scenes.Game;

    public static void Build(Host host) => Build(host, null);

    /// <summary>
    /// The scene over <paramref name="board"/> in place of the map it would play; the saved map number
    /// still decides the level's label, camera tier and what winning saves.
    /// </summary>
    public static void Build(Host host, LevelMap? board)
    {
        int mapNumber = SettleMapNumber(host);
        var map = board ?? CustomRunScene.MapFor(host, mapNumber);
        host.Physics.IgnoreLayerCollision(GameTemplates.BlockLayer, GameTemplates.BlockLayer);
        var centre = map.Centre;

        // The manager comes first: steering must be switched off before it can register for swipes.
        var manage = LevelSceneKit.Manager(host);
        var levelMaps = new List<SceneObject>(new SceneObject[Math.Max(mapNumber + 1, MapLibrary.HandMadeCount)]);
        var mapManager = manage.Owner.AddComponent<MapManager>(m => m.LevelMap = levelMaps);
        var palette = LevelSceneKit.Palette(host, map.ColorChangeSpeed, GameLook.ColourSets);

        var spike = GameTemplates.Spike(host);
        int crystals = host.Store.GetInt(Keys.CrystalCoin);
        var player = GameTemplates.Player(host, GameTemplates.DeathBurst(host), GameTemplates.EndOfRun(host), GameTemplates.Bonus(host), crystals);
        levelMaps[mapNumber] = GameTemplates.Map(host, map, player, spike, palette.Ground);

        MenuLinks menus = null!;
        var stage = LevelSceneKit.Build(host, manage, centre, map.Width, map.Height, GameLook.Skies, s =>
        {
            menus = GameMenus.Build(host, manage, s.Rotate, mapNumber, crystals);
            PauseScreen.Build(host, manage, menus.CanvasM);
            return new LevelInterface(menus.CanvasM, menus.SkinRoomFade, menus.OtherLevel, menus.SoundImage);
        }, new RigAdditions
        {
            PlaceTimer = true,
            // Eases onto the tier's placement and sets the size a level opens at.
            AfterFraming = h =>
            {
                var playground = h.CreateObject("PlayGround");
                playground.Transform.Position = new Vector3(centre.X, 1f, centre.Z);
                playground.AddComponent<PlayGroundManage>(p => { p.speedMove = 2f; p.speedRotate = 2f; });
            },
        });
        mapManager.tutPanel = menus.TutorialFirstPanel;
        mapManager.GameMenu = menus.MainMenu;
        mapManager.tutCanva = menus.TutorialCanvas;
        CustomRunScene.Attach(host, menus.CanvasM, stage.Rotate);
        // The tutorial's maps show a death's road whatever the setting: a newcomer learns there what a death means.
        bool tutorial = mapNumber < ChaseRule.FirstRememberedMap && CustomRuns.CurrentOf(host) == null;
        host.CreateObject(SceneNames.Names.WhereItWentWrong).AddComponent<WhereItWentWrong>(v => { v.Map = map; v.Always = tutorial; });
        host.CreateObject("ReplayRecorder").AddComponent<ReplayRecorder>(r => r.Menu = menus.CanvasM.GetComponent<GameMenuA>()!);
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
