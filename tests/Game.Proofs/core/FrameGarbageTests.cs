using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Game.Levels;
using RollRecall.Game.Tests.Fixtures;
using RollRecall.Game.TestSupport;

namespace RollRecall.Game.Tests.Core;

/// <summary>Steady frames make no garbage: labels keep their strings, and the real scene allocates nothing.</summary>
[Collection(GarbageCollection.Name)]
public class FrameGarbageTests
{
    [Fact]
    public void The_timer_and_coin_labels_get_a_new_string_only_when_their_number_changes()
    {
        var f = new GameFixture(GameFixture.PastTheTutorial);
        f.Play();
        f.Seconds(2.1f);
        f.KeySwipe(Key.E);
        f.PlayerM.coin = 1234; // small numbers have shared strings anyway; this one does not
        f.Seconds(0.6f); // the label counts the seconds left: "50" until a whole second has gone
        var timer = f.TimerLabel.Text;
        var coins = f.CoinLabel.Text;
        Assert.Equal("50", timer);
        Assert.Equal("1234", coins);
        f.Frames(10);
        Assert.Same(timer, f.TimerLabel.Text);
        Assert.Same(coins, f.CoinLabel.Text);

        f.Seconds(1f);
        Assert.Equal("49", f.TimerLabel.Text);
        f.PlayerM.coin += 5;
        f.Frames(1);
        Assert.Equal(f.PlayerM.coin.ToString(System.Globalization.CultureInfo.InvariantCulture), f.CoinLabel.Text);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(50, 0)] // the largest board without hazards
    public void The_main_scene_allocates_nothing_in_steady_frames_at_the_menu(int map, int cycleBytes)
    {
        var (host, physics, sink) = MainScene(map);
        using var _ = physics;
        int drawn = sink.FramesDrawn; // the scene's first frame
        // The cube spawns and settles; lists and caches grow to their size, and every hazard on the
        // board (a sword's four-second turn, a laser's cycle) has been through its whole cycle once.
        host.RunFrames(600, 1f / 60f);
        Assert.NotNull(host.FindWithTag(SceneNames.Tags.PlayerHolder));

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300, 1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(drawn + 900, sink.FramesDrawn);
        Assert.True(bytes <= cycleBytes, $"300 frames on map {map} allocated {bytes} bytes ({bytes / 300.0:F1} a frame)");
    }

    [Fact]
    public void Standing_still_in_play_makes_no_garbage_while_the_timer_counts_down()
    {
        const int map = 50; // the largest board without hazards
        var (host, physics, _) = MainScene(map);
        using var _ = physics;
        var store = host.Store;
        var input = (HeadlessInput)host.Input;
        host.RunFrames(200, 1f / 60f);
        Assert.True(host.Find("Play")!.GetComponent<RollRecall.Engine.Ui.Button>()!.Click());
        // The whole reveal goes by (each block's routines are over), then one roll starts the timer.
        var level = MapLibrary.Get(map);
        host.RunSeconds(LevelRules.RevealSeconds(level.Road.Length, level.ColorChangeSpeed) + 1f, 1f / 60f);
        input.Tap(LevelBot.KeyFor(LevelBot.SwipeFor(level.RoadMoves()[0])));
        host.RunFrames(60, 1f / 60f);
        Assert.Equal(1, store.GetInt(Keys.Move));

        // Five seconds: the steering's two-second start comes due twice and the timer's label changes five times.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300, 1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"300 frames standing on map {map} allocated {bytes} bytes");
        Assert.NotNull(host.FindWithTag(SceneNames.Tags.PlayerHolder));
    }

    [Fact]
    public void The_reveal_makes_garbage_only_as_each_road_block_lights_and_fades_never_every_frame()
    {
        const int map = 50; // the largest board without hazards
        RevealBytes(map, 60); // the runtime optimises the reveal's code; it allocates less after
        long at60 = RevealBytes(map, 60), at240 = RevealBytes(map, 240);
        // A block's light and fade cost the same at any frame rate (its routine, its clip's first run, its
        // own material for the fade); four times the frames must not cost more.
        Assert.True(at240 <= at60 + 256, $"the reveal on map {map} allocated {at60} bytes at 60 fps and {at240} at 240 fps");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(50)]
    public void The_reveal_costs_at_most_a_little_per_road_block(int map)
    {
        // A block's routine, its clip's first run and its own material come to about 600 bytes. A list
        // grown in the middle of the reveal (the frame's draw list when the road's studs show) is far more.
        RevealBytes(map, 60);
        long bytes = RevealBytes(map, 60);
        int road = MapLibrary.Get(map).Road.Length;
        Assert.True(bytes <= road * 1536L, $"the reveal of {road} road blocks on map {map} allocated {bytes} bytes");
    }

    /// <summary>The bytes the game thread allocates from PLAY to a second after the road's reveal is over.</summary>
    private static long RevealBytes(int map, int fps)
    {
        var (host, physics, _) = MainScene(map);
        using var _ = physics;
        host.RunFrames(200, 1f / 60f);
        var level = MapLibrary.Get(map);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(host.Find("Play")!.GetComponent<RollRecall.Engine.Ui.Button>()!.Click());
        host.RunSeconds(LevelRules.RevealSeconds(level.Road.Length, level.ColorChangeSpeed) + 1f, 1f / fps);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotNull(host.FindWithTag(SceneNames.Tags.PlayerHolder));
        return bytes;
    }

    // A roll still makes a little garbage of its own (the swipe's routine, the save's copy of the
    // values, the physics' contacts; more in a Debug build, where the compiler and the JIT keep
    // allocations an optimised build drops). What must not come back is garbage every frame of the
    // roll (a camera follow that made arrays cost 6.7 KB a roll) or garbage that grows with the board
    // (component lists rebuilt at every object made cost 12 KB a roll on the largest board). Garbage
    // against board size is compared in bench/HeadlessBench: in a test run busy with other tests, code
    // not yet optimised by the runtime makes a varying amount of its own that grows with the board.
    private const long BytesPerRoll = 4096;

    [Theory]
    [InlineData(3)]
    [InlineData(103)] // the largest board
    public void Rolling_along_the_road_makes_no_garbage_every_frame(int map)
    {
        var (bytes, rolls) = BytesRolling(map);
        Assert.True(bytes <= rolls * BytesPerRoll, $"{rolls} rolls on map {map} allocated {bytes} bytes ({bytes / (rolls * 30.0):F1} a frame)");
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(50, false)]
    [InlineData(3, true)] // the run's replay kept, as the game keeps every run's: the swipe is recorded in that frame
    public void The_frame_a_roll_is_keyed_in_makes_no_garbage(int map, bool recorded)
    {
        var (host, physics, _) = MainScene(map, recorded);
        using var _ = physics;
        var input = (HeadlessInput)host.Input;
        host.RunFrames(200, 1f / 60f);
        Assert.True(host.Find("Play")!.GetComponent<RollRecall.Engine.Ui.Button>()!.Click());
        // The whole reveal goes by first: each road block starts its own routines while it lights.
        var level = MapLibrary.Get(map);
        host.RunSeconds(LevelRules.RevealSeconds(level.Road.Length, level.ColorChangeSpeed) + 1f, 1f / 60f);
        var moves = level.RoadMoves();
        long keyed = 0;
        for (int i = 0; i < 6; i++)
        {
            input.Tap(LevelBot.KeyFor(LevelBot.SwipeFor(moves[i])));
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(1f / 60f);
            // The first rolls grow the lists and pools to their size.
            if (i >= 3) keyed += GC.GetAllocatedBytesForCurrentThread() - before;
            host.RunFrames(30, 1f / 60f);
        }
        Assert.Equal(6, host.Store.GetInt(Keys.Move));
        if (recorded) Assert.True(host.GetSystem<RollRecall.Game.Replays.ReplayRecording>()!.InputCount >= 7, "the swipes and PLAY were recorded");
        Assert.True(keyed == 0, $"the frames of three keyed rolls on map {map} allocated {keyed} bytes");
    }

    /// <summary>The main scene loaded headless on a map, its frames collected into a sink that counts them.</summary>
    private static (Host host, JitterPhysicsWorld physics, HeadlessGraphics sink) MainScene(int map, bool recorded = false)
    {
        // Collected as a window would need it, so the count covers the frame's list too.
        var sink = new HeadlessGraphics { CollectsFrames = true };
        var f = new GameFixture(s => { s.Shipped(map); s.Graphics = sink; });
        if (recorded)
        {
            // The recorder looks for the recording as the scene starts: the scene again, with one.
            RollRecall.Game.Replays.ReplayRecording.Attach(f.Host, _ => { });
            f.Host.LoadScene(RollRecall.Game.Scenes.GameScene.Name);
            f.Host.Frame(0f);
        }
        return (f.Host, f.Physics!, sink);
    }

    /// <summary>The bytes the game thread allocates over several rolls along the road, after a few to warm up.</summary>
    private static (long bytes, int rolls) BytesRolling(int map)
    {
        var (host, physics, _) = MainScene(map);
        using var _ = physics;
        var store = host.Store;
        var input = (HeadlessInput)host.Input;
        host.Frame(1f / 60f);
        host.RunFrames(200, 1f / 60f);
        Assert.True(host.Find("Play")!.GetComponent<RollRecall.Engine.Ui.Button>()!.Click());
        host.RunFrames(150, 1f / 60f); // steering comes on 2 s after PLAY

        var moves = MapLibrary.Get(map).RoadMoves();
        int made = 0;
        void Roll(int count)
        {
            for (int i = 0; i < count; i++, made++)
            {
                input.Tap(LevelBot.KeyFor(LevelBot.SwipeFor(moves[made])));
                host.RunFrames(30, 1f / 60f);
            }
        }
        Roll(3); // the first rolls grow the lists and pools to their size
        int rolls = Math.Min(8, moves.Length - 2 - made); // short of the crystal, so the run goes on
        Assert.True(rolls >= 4, $"map {map} has too short a road for this check");
        long before = GC.GetAllocatedBytesForCurrentThread();
        Roll(rolls);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(3 + rolls, store.GetInt(Keys.Move));
        return (bytes, rolls);
    }
}
