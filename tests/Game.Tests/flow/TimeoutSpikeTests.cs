using System.Numerics;
using RollRecall.Game.Tests.Fixtures;

namespace RollRecall.Game.Tests.Flow;

public class TimeoutSpikeTests
{
    private static GameFixture Board() => new(s =>
    {
        s.Stored[Keys.MapNumber] = 1;
        s.Blocks = new()
        {
            new(true, 0f) { Position = new(0, 0, 0) },
            new(false, 0f) { Position = new(1, 0, 0) },
            new(true, 0f, Bonus: true) { Position = new(2, 0, 0), Scale = new(3, 3, 3) },
        };
        s.ContBlocks = new() { new(false, 0f) { Position = new(5, 0, 5) } };
    });

    [Fact]
    public void At_50_s_every_block_raises_one_spike_above_itself_road_or_not()
    {
        var f = Board();
        f.Manage.TimerTime = 49.99f;
        f.Frames(3);
        Assert.Empty(f.Clones("Spike"));

        f.Manage.TimerTime = 50f;
        f.Frames(1);
        var spikes = f.Clones("Spike").Select(s => s.Transform.Position).OrderBy(p => p.X).ToList();
        // One unit up in world axes, whatever the block's scale.
        Assert.Equal(new[] { new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(2, 1, 0), new Vector3(5, 1, 5) }, spikes);
        Assert.All(f.Clones("Spike"), s => Assert.Equal(Quaternion.Identity, s.Transform.Rotation));

        f.Manage.TimerTime = 80f;
        f.Frames(50);
        Assert.Equal(4, f.Clones("Spike").Count);
    }

    [Fact]
    public void The_timeout_does_not_wait_for_play()
    {
        var f = Board();
        Assert.False(f.Menu.PlayGameActive);
        f.Manage.TimerTime = 50f;
        f.Frames(1);
        Assert.Equal(4, f.Clones("Spike").Count);
    }

    [Fact]
    public void A_not_a_number_timer_raises_nothing()
    {
        var f = Board();
        f.Manage.TimerTime = float.NaN;
        f.Frames(2);
        Assert.Empty(f.Clones("Spike"));
    }

    [Fact]
    public void A_played_level_raises_its_spikes_when_the_running_timer_reaches_50_s()
    {
        var f = Board();
        f.Play();
        f.Seconds(2.1f);
        f.KeySwipe(RollRecall.Engine.Platform.Key.Q);
        while (f.Manage.TimerTime < 49.9f) f.Frames(1);
        Assert.Empty(f.Clones("Spike"));
        f.Seconds(0.2f);
        Assert.Equal(4, f.Clones("Spike").Count);
    }
}
