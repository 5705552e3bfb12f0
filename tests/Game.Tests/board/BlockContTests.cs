/*
 * Exercises the continuation blocks of a scene built by GameFixture: their wiring at start-up, the
 * timed reveal of the road, and the spike raised on contact. Each test builds its own scene from
 * block definitions, then either steps frames or delivers contacts by hand and looks at the
 * material shown, the clip count, the live routines or the cloned spikes.
 */
using System.Numerics;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Physics;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Board;

public class BlockContTests
{
    /// <summary>
    /// The blocks come back in f.ContBlocks in the order given here, which the tests rely on when
    /// they index them.
    /// </summary>
    private static GameFixture WithContBlocks(params ContBlockDef[] blocks) =>
        new(s => { s.ContBlocks = blocks.ToList(); s.Stored[Keys.MapNumber] = 1; });

    [Fact]
    public void Start_up_takes_the_ground_material_and_sets_the_side_flag()
    {
        var f = WithContBlocks(new ContBlockDef(true, 0f));
        var block = f.ContBlocks[0];
        Assert.Same(f.Ground, GameFixture.Shown(block));
        Assert.True(block.SideBlock);
        Assert.Same(f.Palette, block.B_manage);
        Assert.Same(f.Menu, block.Menu_Manage);
    }

    /// <summary>
    /// The 2 s steps take 100 frames, so a frame is 0.02 s and 1.5 s is 75 frames. The road shows
    /// on frame 76, the ground returns on frame 176, and the routine ends on frame 276. Each change
    /// is checked on the frame before it and on the frame itself.
    /// </summary>
    [Fact]
    public void A_reveal_waits_1_5_s_shows_the_road_for_2_s_and_lives_2_s_more()
    {
        var f = WithContBlocks(new ContBlockDef(true, 0f));
        var block = f.ContBlocks[0];
        var clip = block.GetComponent<ClipPlayer>()!;
        f.Play();
        f.Frames(75);
        Assert.Same(f.Ground, GameFixture.Shown(block));
        Assert.Equal(1000f, block.ThisBlockNum);
        f.Frames(1);
        Assert.Same(f.Road, GameFixture.Shown(block));
        f.Frames(99);
        Assert.Same(f.Road, GameFixture.Shown(block));
        f.Frames(1);
        Assert.Same(f.Ground, GameFixture.Shown(block));
        Assert.Equal(1, clip.PlayCount);
        f.Frames(99);
        Assert.Equal(1, GameFixture.AliveRoutines(block.Owner));
        f.Frames(1);
        Assert.Equal(0, GameFixture.AliveRoutines(block.Owner));
    }

    [Fact]
    public void Bonus_level_and_off_road_blocks_never_reveal()
    {
        var f = WithContBlocks(new ContBlockDef(true, 0f, BonusLvl: true), new ContBlockDef(false, 0f));
        f.Play();
        // Well past the 1.5 s wait. The play count would also betray a reveal that had started and
        // finished in between.
        f.Seconds(5f);
        Assert.All(f.ContBlocks, b => Assert.Equal(0, b.GetComponent<ClipPlayer>()!.PlayCount));
        Assert.All(f.ContBlocks, b => Assert.Same(f.Ground, GameFixture.Shown(b)));
    }

    [Fact]
    public void Only_the_player_tag_raises_a_spike_and_only_off_the_road()
    {
        var f = WithContBlocks(new ContBlockDef(false, 0f) { Position = new(2, 0, 3) }, new ContBlockDef(true, 0f));
        var other = f.Host.CreateObject("Other");
        // The tag alone makes this object count as the player; its name is "Other".
        other.Tag = Tags.Player;
        other.AddComponent<BoxCollider>();
        var (offRoad, road) = (f.ContBlocks[0].Owner, f.ContBlocks[1].Owner);

        f.Host.DeliverContact(offRoad, f.Player, true); // "PlayerHolder" is not this block's player
        f.Host.DeliverContact(road, other, true);
        Assert.Empty(f.Clones("Spike"));
        // Comes after the two contacts that must do nothing, so the single spike found next can
        // only be from this one. It stands 0.5 above the block's position.
        f.Host.DeliverContact(offRoad, other, true);
        var spike = Assert.Single(f.Clones("Spike"));
        Assert.Equal(new Vector3(2, 0.5f, 3), spike.Transform.Position);
    }
}
