/*
 * Checks how a run ends and how scenes follow one another: the end canvas and its reload, the
 * splash, reset and named loaders, objects that outlive a load, and the delayed player spawn.
 * Tests advance the fixture by frames of 0.02 s, so 50 frames make a second and delays are checked
 * to the frame. A scene request first shows in PendingScene and is carried out in the next frame;
 * Builds counts how often the game scene was built, the fixture's own first build included.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

public class LevelFlowTests
{
    public enum Outcome { Death, Fall, Win }

    [Theory]
    [InlineData(Outcome.Death)]
    [InlineData(Outcome.Fall)]
    [InlineData(Outcome.Win)]
    public void The_end_canvas_shows_its_panel_after_1_5_s_and_reloads_the_game_1_s_later(Outcome outcome)
    {
        var f = new GameFixture();
        f.Frames(2);
        // Kept to prove that the reload made a new manager and did not merely reset this one.
        var firstManager = f.Manage;
        switch (outcome)
        {
            case Outcome.Death: f.Enter(f.Host.Instantiate(f.SpikeTemplate, Vector3.Zero, Quaternion.Identity)); break;
            case Outcome.Fall: f.Enter(f.KillZone); break;
            case Outcome.Win: f.Enter(f.Crystal); f.Frames(50); break; // the canvas comes a second after the crystal
        }
        var canvas = Assert.Single(f.Clones("EndOfRun"));
        var panel = canvas.FindChild("Panel")!;
        f.Frames(1);
        Assert.False(panel.ActiveSelf);
        // Together with the frame before, 74 frames or 1.48 s have passed and the panel is still
        // hidden; the 75th reaches 1.5 s and shows it.
        f.Frames(73);
        Assert.False(panel.ActiveSelf);
        f.Frames(1);
        Assert.True(panel.ActiveSelf);
        // 49 frames after the panel appears nothing is requested; the 50th completes the second
        // and requests the game scene.
        f.Frames(49);
        Assert.Null(f.Host.PendingScene);
        f.Frames(1);
        Assert.Equal(SceneNames.Scenes.Game, f.Host.PendingScene);
        // The request is carried out here: the second build replaces the manager, starts the timer
        // at zero and destroys the old canvas.
        f.Frames(1);
        Assert.Equal(2, f.Builds);
        Assert.NotSame(firstManager, f.Manage);
        Assert.Equal(0f, f.Manage.TimerTime);
        Assert.True(canvas.IsDestroyed);
    }

    [Fact]
    public void After_a_win_the_reload_brings_the_next_map()
    {
        var f = new GameFixture(s => s.Stored[Keys.MapNumber] = 1);
        f.Enter(f.Crystal);
        // One second to the canvas, 1.5 s to the panel and 1 s to the reload make 3.5 s; the last
        // 0.1 s leaves a few frames to spare.
        f.Seconds(3.6f);
        Assert.Equal(2, f.Builds);
        Assert.Single(f.Clones("Map Fixture"));
        Assert.Equal("LEVEL 2", f.LevelLabel.Text);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_the_end_canvas()
    {
        var f = new GameFixture();
        var clock = f.Host.CreateObject("Clock").AddComponent<GameTime>(); // G_Time left at 0
        f.Frames(1);
        Assert.Equal(0f, f.Host.Time.TimeScale);
        f.Enter(f.KillZone);
        // 300 frames would be six seconds at normal speed, far beyond the 2.5 s the canvas needs,
        // yet neither the panel nor the reload may come.
        f.Frames(300);
        Assert.False(f.Clones("EndOfRun")[0].FindChild("Panel")!.ActiveSelf);
        Assert.Null(f.Host.PendingScene);

        clock.G_Time = 1f;
        // Enough for the whole 1.5 s and 1 s wait, which starts counting only now that the scale
        // is 1.
        f.Seconds(2.6f);
        Assert.Equal(2, f.Builds);
        Assert.Equal(1f, f.Host.Time.TimeScale); // the scale outlives the clock object
    }

    [Fact]
    public void The_splash_scene_loads_the_game()
    {
        var f = new GameFixture();
        f.Host.RegisterScene("Splash", h => h.CreateObject("Splash").AddComponent<SplashScreenManage>());
        f.Host.LoadScene("Splash");
        f.Frames(1);
        Assert.Equal("Splash", f.Host.ActiveScene);
        var splash = f.Host.Find("Splash")!.GetComponent<SplashScreenManage>()!;
        f.Host.Invoke(splash.LevelLoad);
        f.Frames(1);
        Assert.Equal(SceneNames.Scenes.Game, f.Host.ActiveScene);
        // The splash is built by its own function and does not count: one build is the fixture's,
        // the other came from LevelLoad.
        Assert.Equal(2, f.Builds);
    }

    [Fact]
    public void The_reset_button_and_the_named_loader_request_their_scenes()
    {
        var f = new GameFixture();
        var reset = f.Host.CreateObject("Reset").AddComponent<ResetLevel>();
        var loader = f.Host.CreateObject("ToSkins").AddComponent<LoadChLevel>(l => l.LoadThisLevel = "SkinRoom");
        f.Host.RegisterScene("SkinRoom", h => h.CreateObject("Room"));

        f.Host.Invoke(reset.OnButtonReset);
        Assert.Equal(SceneNames.Scenes.Game, f.Host.PendingScene);
        // No frame runs between the two requests, so the later one replaces the earlier and only
        // SkinRoom is loaded.
        f.Host.Invoke(loader.LoadLevel);
        Assert.Equal("SkinRoom", f.Host.PendingScene);
        f.Frames(1);
        Assert.Equal("SkinRoom", f.Host.ActiveScene);
    }

    [Fact]
    public void The_level_reloader_shows_its_object_for_the_player_only()
    {
        var f = new GameFixture();
        var endLevel = f.Host.CreateObject("EndLevel");
        endLevel.SetActive(false);
        var volume = f.Host.CreateObject("EndVolume");
        volume.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        volume.AddComponent<LevelReloader>(r => r.EndLevel = endLevel);
        var stranger = f.Host.CreateObject("Stranger");
        // The stranger carries the player's tag, so the test fails if the reloader goes by the tag
        // alone.
        stranger.Tag = Tags.Player;
        var strangerCollider = stranger.AddComponent<BoxCollider>();

        // Contacts are handed over directly, so the objects need not be moved into each other.
        f.Host.DeliverTrigger(volume, strangerCollider, true);
        Assert.False(endLevel.ActiveSelf);
        f.Host.DeliverTrigger(volume, f.Player.GetComponent<Collider>()!, true);
        Assert.True(endLevel.ActiveSelf);
    }

    [Fact]
    public void Persistent_objects_pile_up_one_per_load_and_the_generated_clone_goes_with_each_load()
    {
        var f = new GameFixture();
        var piece = f.Host.CreateTemplate("Piece");
        f.Host.RegisterScene("Hub", h =>
        {
            h.CreateObject("Keeper").AddComponent<DontDestroy>();
            var gen = h.CreateObject("Gen");
            gen.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Easing.Euler(0, 90, 0));
            gen.AddComponent<SceneGen>(g => g.Scene = piece);
        });
        // Loading the same scene twice shows what survives: each load adds a Keeper and a Gen,
        // while the first load's Piece is gone and only the second's remains.
        for (int i = 0; i < 2; i++)
        {
            f.Host.LoadScene("Hub");
            f.Frames(1);
        }
        Assert.Equal(2, f.Host.Objects.Count(o => o.Name == "Keeper"));
        Assert.Equal(2, f.Host.Objects.Count(o => o.Name == "Gen"));
        var clone = Assert.Single(f.Clones("Piece"));
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);

        // A load of a scene that has neither object adds none: the two Keepers stay and the last
        // Piece goes.
        f.Host.LoadScene(SceneNames.Scenes.Game);
        f.Frames(1);
        Assert.Equal(2, f.Host.Objects.Count(o => o.Name == "Keeper"));
        Assert.Empty(f.Clones("Piece"));
    }

    [Fact]
    public void The_spawner_clones_the_player_once_at_its_place_after_its_delay()
    {
        // Without AwaitCube the fixture comes back before the player exists, so the delay can be
        // watched from its start.
        var f = new GameFixture(s => { s.AwaitCube = false; s.SpawnDelay = 1f; });
        // The spawner is turned by 45 degrees on purpose: the clone must take its position but
        // keep the identity rotation.
        f.Spawner!.Transform.SetPositionAndRotation(new Vector3(2, 1, 0), Easing.Euler(0, 45, 0));
        f.Frames(49);
        Assert.Null(f.Player);
        f.Frames(1);
        var player = Assert.Single(f.Clones("Player"));
        Assert.Equal(new Vector3(2, 1, 0), player.Transform.Position);
        Assert.Equal(Quaternion.Identity, player.Transform.Rotation);
        Assert.True(player.CompareTag(Tags.PlayerHolder));
        // Three more seconds, three times the delay, show that the spawner does not fire again.
        f.Seconds(3f);
        Assert.Single(f.Clones("Player"));
        // The clone is a working player: the manager's per-step look-up finds it.
        Assert.Same(player.GetComponent<PlayerManager>(), f.Manage.Player_M);
    }
}
