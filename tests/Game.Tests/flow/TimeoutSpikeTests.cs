/*
 * Checks that the level's timer raises one spike above every block, map blocks and the older
 * ContBlocks alike, once it reaches 50 s. Most tests write TimerTime directly and run a frame or
 * more, then count the "Spike" clones; the last one plays and lets the timer run there itself.
 */
using System.Numerics;
using RollRecall.Game.Tests.Fixtures;

namespace RollRecall.Game.Tests.Flow;

public class TimeoutSpikeTests
{
    private static GameFixture Board() => new(s =>
    {
        s.Stored[Keys.MapNumber] = 1;
        s.Map = "S#C\n.B.";
        // Scaled by 3 so that a spike placed one unit up in the block's own space would end three
        // units up and fail the position check.
        s.Adjust = f => f.MapTemplate.GetComponentsInChildren<Block_M>().Single(b => b.B_Bonus).Transform.LocalScale = new Vector3(3f);
        s.ContBlocks = new() { new(false, 0f) { Position = new(5, 0, 5) } };
    });

    /// <summary>One spike for every block of the map and the older one beside it.</summary>
    private static int Everywhere(GameFixture f) => f.Blocks.Count + 1;

    [Fact]
    public void At_50_s_every_block_raises_one_spike_above_itself_road_or_not()
    {
        var f = Board();
        f.Manage.TimerTime = 49.99f;
        f.Frames(3);
        Assert.Empty(f.Clones("Spike"));

        f.Manage.TimerTime = 50f;
        f.Frames(1);
        var spikes = f.Clones("Spike").Select(s => s.Transform.Position).OrderBy(p => (p.X, p.Z)).ToList();
        // One unit up in world axes, whatever the block's scale.
        var above = f.Blocks.Select(b => b.Owner.Transform.Position).Append(new Vector3(5, 0, 5)).Select(p => p + Vector3.UnitY);
        Assert.Equal(above.OrderBy(p => (p.X, p.Z)), spikes);
        Assert.All(f.Clones("Spike"), s => Assert.Equal(Quaternion.Identity, s.Transform.Rotation));

        // Far past the limit for 50 more frames, the count stays the same: the spikes are raised
        // once, not per frame.
        f.Manage.TimerTime = 80f;
        f.Frames(50);
        Assert.Equal(Everywhere(f), f.Clones("Spike").Count);
    }

    [Fact]
    public void The_timeout_does_not_wait_for_play()
    {
        var f = Board();
        Assert.False(f.Menu.PlayGameActive);
        f.Manage.TimerTime = 50f;
        f.Frames(1);
        Assert.Equal(Everywhere(f), f.Clones("Spike").Count);
    }

    [Fact]
    public void A_not_a_number_timer_raises_nothing()
    {
        var f = Board();
        // Every ordered comparison with NaN is false, so the limit never counts as reached.
        f.Manage.TimerTime = float.NaN;
        f.Frames(2);
        Assert.Empty(f.Clones("Spike"));
    }

    [Fact]
    public void A_played_level_raises_its_spikes_when_the_running_timer_reaches_50_s()
    {
        var f = Board();
        f.Play();
        // Steering opens two seconds after play, so an earlier swipe would be lost.
        f.Seconds(2.1f);
        f.KeySwipe(RollRecall.Engine.Platform.Key.Q);
        while (f.Manage.TimerTime < 49.9f) f.Frames(1);
        Assert.Empty(f.Clones("Spike"));
        f.Seconds(0.2f);
        Assert.Equal(Everywhere(f), f.Clones("Spike").Count);
    }
}
