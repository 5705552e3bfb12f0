/*
 * Starts the extra, classic, demo and main scenes headless over an in-memory store and checks them
 * as a player would meet them. Load builds a separate game for each call and lets it settle for 30
 * frames; the store passed in decides the map and the counters shown. Tests then act through the
 * pointer helper, key taps or delivered contacts, and read the active scene, labels and objects.
 * Moving between scenes takes further frames, so the checks on the active scene come after
 * stepping the host.
 */
using RollRecall.Engine;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

/// <summary>The extra scene, the classic boards and the statistics panel as the game builds them.</summary>
public sealed class RealScenesTests : IDisposable
{
    /// <summary>
    /// Every game started by Load is kept here so that Dispose can close it, including the two that
    /// one test starts.
    /// </summary>
    private readonly List<HeadlessGame> games = new();

    public void Dispose()
    {
        foreach (var g in games) g.Dispose();
    }

    private Host Load(MemoryProgressStore store, string scene)
    {
        var game = new HeadlessGame(store, seed: 5);
        games.Add(game);
        var host = game.Start(scene);
        host.RunFrames(30);
        return host;
    }

    /// <summary>
    /// The part before the first slash is looked up in the whole scene and the rest below that
    /// object: for a path ending in /Card/Close, the panel is found first, then Card/Close inside
    /// it. A path without a slash throws.
    /// </summary>
    private static void Tap(Host host, string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var button = host.Find(path[..slash])!.FindPath(path[(slash + 1)..])!;
        var ui = UiSystem.Of(host);
        // The click aims at the button's centre in pixels, so the layout has to be current before
        // the rectangle is read, above all for a panel that has just opened.
        ui.LayoutNow();
        var at = button.GetComponent<UiRect>()!.PixelRect.Center;
        var input = (HeadlessInput)host.Input;
        // Press and release fall in separate frames at the same point, so the interface sees a
        // whole click.
        input.Press(at);
        host.Frame(0.02f);
        input.Release(at);
        host.Frame(0.02f);
    }

    [Theory]
    [InlineData(ExtraScene.Name, Tags.PlayerHolder)]
    [InlineData(ClassicScene.Name, Tags.Player)]
    public void The_scene_provides_every_name_its_components_look_up(string scene, string playerTag)
    {
        var store = new MemoryProgressStore();
        // Map 4 is what the level label and the block count are compared with further down.
        store.SetInt(Keys.MapNumber, 4);
        var host = Load(store, scene);
        foreach (var name in new[]
        {
            Names.MainCamera, Names.CanvasM, Names.CameraHolder, Names.GameManager, Names.BlockManager, Names.SettingsMenu,
            Names.LevelNumber, Names.TimerText, Names.TargetRotateCam, Names.TargetRotateCam2, Names.TargetRotateCam3,
            Names.TargetRotateCam4, Names.PlayerMoveSound, Names.PlayerPref, Names.SwipeController, Names.Coins,
        })
            Assert.True(host.Find(name) != null, $"{scene}: no active object named '{name}'");
        // The player's tag depends on the scene: the holder's tag in the extra scene, the cube's
        // own in the classic one.
        foreach (var tag in new[] { playerTag, Tags.CoinText, Tags.RoadBlock })
            Assert.True(host.FindWithTag(tag) != null, $"{scene}: no active object tagged '{tag}'");
        Assert.Empty(ExpectedFailures.Unexpected(host));
        if (scene == ExtraScene.Name)
        {
            var level = host.ComponentsOf<ExtraLevel>().Single();
            Assert.Equal((12, ExtraMapLibrary.CoinsPerMap), (level.ExtraMaps.Count, level.Coins.Count));
            // The tagged coins found in the scene match the count for a single map, not for all
            // twelve, and just one map is active.
            Assert.Equal(ExtraMapLibrary.CoinsPerMap, host.FindAllWithTag(Tags.Coin).Count());
            Assert.Single(level.ExtraMaps, m => m.ActiveSelf);
        }
        else
        {
            Assert.True(host.Find(Names.EndGameUI) == null, "the end panel shows before the run ended");
            Assert.Equal("LEVEL 4", host.Find(Names.LevelNumber)!.GetComponent<TextLabel>()!.Text);
            // The board must hold one block component for each block the library lists for map 4.
            Assert.Equal(MapLibrary.Get(4).Blocks().Count(), host.ComponentsOf<BlockCont>().Count);
        }
    }

    [Fact]
    public void The_main_menu_opens_the_statistics_and_the_classic_boards()
    {
        var store = new MemoryProgressStore();
        // The values all differ, so a label showing the wrong counter would fail the comparison.
        foreach (var (k, v) in new[] { (Keys.MapNumber, 2), (Keys.CrystalCoin, 31), (Keys.Death, 4), (Keys.Move, 57) }) store.SetInt(k, v);
        var host = Load(store, SceneNames.Scenes.Game);
        Tap(host, MenuPanels.StatsButtonPath);
        var stats = host.Find(MenuPanels.StatsPanelName)!.GetComponent<Stats>()!;
        Assert.Equal(new[] { "31", "4", "57" }, new[] { stats.CoinText.Text, stats.DeathText.Text, stats.MoveText.Text });
        Tap(host, MenuPanels.StatsPanelName + "/Card/Close");
        Assert.Null(host.Find(MenuPanels.StatsPanelName));

        Tap(host, MenuPanels.ClassicButtonPath);
        // The classic board does not have to be there at once; 0.6 seconds leave time for the
        // change of scene.
        host.RunSeconds(0.6f);
        Assert.Equal(ClassicScene.Name, host.ActiveScene);
    }

    [Fact]
    public void A_classic_bonus_block_sinks_under_the_cube_and_offers_the_extra_scene()
    {
        var store = new MemoryProgressStore();
        store.SetInt(Keys.MapNumber, 7);
        var host = Load(store, ClassicScene.Name);
        // Single also requires that map 7 has exactly one bonus block; a change to that map's data
        // can fail the test here.
        var block = host.ComponentsOf<BlockCont>().Single(b => b.B_BonusLVL);
        Assert.NotNull(block.GetComponent<BlockMovePublic>());
        var cube = host.FindWithTag(Tags.Player)!;
        // A contact is delivered to one object at a time, so both directions are needed: once for
        // the cube and once for the block, whose mover reacts to the player's tag.
        host.DeliverContact(cube, block.Owner, true);
        host.DeliverContact(block.Owner, cube, true);
        host.RunSeconds(1f);
        Assert.Equal(ClassicScene.BonusBlockY, block.Transform.Position.Y);
        // The cube must survive standing on the sinking block, and the offer must be open before
        // its button can be tapped.
        Assert.True(cube.ActiveSelf);
        Assert.NotNull(host.Find("ClassicBonus"));
        Tap(host, ClassicScene.BonusButtonPath);
        host.Frame(0.02f);
        Assert.Equal(SceneNames.Scenes.Extra, host.ActiveScene);
    }

    [Theory]
    [InlineData(ExtraScene.Name)]
    [InlineData(ClassicScene.Name)]
    public void On_the_start_card_Enter_presses_GO_and_Esc_leads_back_to_the_menu(string scene)
    {
        var store = new MemoryProgressStore();
        store.SetInt(Keys.MapNumber, 4);
        var host = Load(store, scene);
        var input = (HeadlessInput)host.Input;
        var menu = host.Find(Names.CanvasM)!.GetComponent<GameMenuA>()!;
        input.Tap(Key.E); // a roll key on the card goes nowhere
        host.Frame(0.02f);
        // Took shows that the interface consumed the key, so it did not remain for the cube's
        // controls.
        Assert.True(UiSystem.Of(host).Took(Key.E));
        input.Tap(Key.Enter);
        host.Frame(0.02f);
        Assert.True(menu.PlayGameActive);

        // Enter has already left the start card in the first game, so Esc needs a new game that
        // still shows it.
        host = Load(store, scene);
        input = (HeadlessInput)host.Input;
        input.Tap(Key.Escape);
        host.Frame(0.02f);
        // Checked right after the frame that handled the key, before the next frame moves on to
        // the menu scene.
        Assert.True(UiSystem.Of(host).Took(Key.Escape), "the game would quit on this Esc");
        host.Frame(0.02f);
        Assert.Equal(SceneNames.Scenes.Game, host.ActiveScene);
    }

    // Past the start card (and on the demo board, which has none) Esc does what the leave control does:
    // back to the menu, where only the menu's own question quits. The window quits on an Esc that no
    // scene answers, so the scene must say that it answers it.
    [Theory]
    [InlineData(ExtraScene.Name)]
    [InlineData(ClassicScene.Name)]
    [InlineData(DemoScene.Name)]
    public void In_play_Esc_leads_back_to_the_menu_and_never_quits(string scene)
    {
        var store = new MemoryProgressStore();
        store.SetInt(Keys.MapNumber, 4);
        var host = Load(store, scene);
        var input = (HeadlessInput)host.Input;
        // The demo board has no such menu component, so it skips this step and takes Esc directly;
        // the other two must first leave the start card with Enter.
        if (host.Find(Names.CanvasM)?.GetComponent<GameMenuA>() is { } menu)
        {
            input.Tap(Key.Enter);
            host.RunFrames(30);
            Assert.True(menu.PlayGameActive, "GO starts play");
        }
        // The headless host has no window to quit, so the scene's claim on Esc is asked for
        // directly, besides watching where the key leads.
        Assert.True(GameScenes.AnswersEscape(scene), $"Esc in {scene} would quit the game");
        input.Tap(Key.Escape);
        host.RunFrames(3);
        Assert.Equal(SceneNames.Scenes.Game, host.ActiveScene);
    }
}
