using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Store;
using RollRecall.Game.Scenes;
using RollRecall.Game.Tests.Fixtures;

namespace RollRecall.Game.Tests;

/// <summary>Steady frames make no garbage: labels keep their strings, and the real scene allocates nothing.</summary>
public class FrameGarbageTests
{
    /// <summary>Takes every frame and draws nothing, so the frame is still collected as a window would need it.</summary>
    private sealed class FrameSink : IGraphics
    {
        public int Width => 1280;
        public int Height => 720;
        public int Frames;
        public void Draw(RenderFrame frame) => Frames++;
    }

    [Fact]
    public void The_timer_and_coin_labels_get_a_new_string_only_when_their_number_changes()
    {
        var f = new GameFixture();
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
    [InlineData(3)]
    [InlineData(103)] // the largest board
    public void The_main_scene_allocates_nothing_in_steady_frames_at_the_menu(int map)
    {
        var store = new MemoryProgressStore();
        store.SetInt(Keys.MapNumber, map);
        var host = new Host(store, seed: 3);
        using var physics = JitterPhysicsWorld.Attach(host);
        var sink = new FrameSink();
        host.Graphics = sink;
        GameScenes.RegisterAll(host);
        host.LoadScene(GameScene.Name);
        // The cube spawns and settles; lists and caches grow to their size.
        host.RunFrames(200, 1f / 60f);
        Assert.NotNull(host.FindWithTag(SceneNames.Tags.PlayerHolder));

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300, 1f / 60f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(500, sink.Frames);
        Assert.True(bytes == 0, $"300 frames on map {map} allocated {bytes} bytes ({bytes / 300.0:F1} a frame)");
    }
}
