/*
 * Steps a small built board through the timed reveal and checks which material each block shows,
 * how often its clip has played and how many of its routines are alive. Road builds a one-line
 * road with chosen reveal numbers, and the tests then press Play and advance in frames of 0.02 s.
 * A counter grows from Play on, and a road block starts its reveal once the counter reaches that
 * block's number. The start then latches the number to 100000, which normally rules out a second
 * reveal.
 */
using RollRecall.Engine.Animation;
using RollRecall.Game.Tests.Fixtures;

namespace RollRecall.Game.Tests.Board;

public class RoadBlockTests
{
    /// <summary>A straight road of as many blocks as numbers, with those reveal numbers, then a row of ground.</summary>
    private static GameFixture Road(params float[] numbers) => new(s =>
    {
        // S and C take two of the columns, so at least two numbers are needed: a single one would
        // ask for a string of length -1 and throw. Road(2f, 0f, 1f) gives "S#C" over "...".
        s.Map = "pace: 1\nS" + new string('#', numbers.Length - 2) + "C\n" + new string('.', numbers.Length);
        s.Stored[Keys.MapNumber] = 1;
        s.Adjust = f =>
        {
            // The numbers go onto the template's road blocks in component order, so the first
            // argument belongs to the first road block found there.
            var road = f.MapTemplate.GetComponentsInChildren<Block_M>().Where(b => b.B_Road).ToList();
            for (int i = 0; i < numbers.Length; i++) road[i].ThisBlockNum = numbers[i];
        };
    });

    private static List<Block_M> RoadBlocks(GameFixture f) => f.Blocks.Where(b => b.B_Road).ToList();

    /// <summary>
    /// The reveal plays the clip when it ends, not when it lights the block, so this counts
    /// finished reveals.
    /// </summary>
    private static int Pulses(Block_M b) => b.GetComponent<ClipPlayer>()!.PlayCount;

    [Fact]
    public void Every_block_takes_the_ground_material_on_start()
    {
        var f = new GameFixture();
        Assert.All(f.Blocks, b => Assert.Same(f.Ground, GameFixture.Shown(b)));
    }

    [Fact]
    public void The_road_lights_up_in_block_number_order_at_the_reveal_speed()
    {
        // Numbered out of scene order on purpose: the number decides, not the place in the scene.
        var f = Road(2f, 0f, 1f);
        var blocks = RoadBlocks(f);
        var (late, first, second) = (blocks[0], blocks[1], blocks[2]);
        f.Play();
        f.Seconds(0.6f);
        // The array follows scene order (late, first, second). At 0.6 s only number 0 has served
        // its half second of waiting; number 1 is due at about 1.5 s.
        Assert.Equal(new[] { false, true, false }, blocks.Select(b => GameFixture.Shown(b) == f.Road));
        f.Seconds(1f); // 1.6 s
        Assert.Same(f.Road, GameFixture.Shown(second));
        Assert.Same(f.Ground, GameFixture.Shown(late));
        f.Seconds(1f); // 2.6 s
        Assert.Same(f.Road, GameFixture.Shown(late));
        f.Seconds(0.6f); // 3.2 s: the first is back in the ground
        Assert.Same(f.Ground, GameFixture.Shown(first));
        Assert.Equal((1, 0, 0), (Pulses(first), Pulses(second), Pulses(late)));
        Assert.All(blocks, b => Assert.Equal(100000f, b.ThisBlockNum));
    }

    [Fact]
    public void A_reveal_waits_half_a_second_shows_the_road_for_2_5_s_and_lives_5_s_more()
    {
        var f = Road(0f, 50f);
        var block = RoadBlocks(f)[0];
        f.Play();
        f.Frames(1); // a number of 0 or below starts on the first frame of play
        Assert.Equal(1, GameFixture.AliveRoutines(block.Owner));
        // The half second is 25 frames after the starting one: 24 leave the ground showing and the
        // next lights the road. In the same way 125 frames make the 2.5 s and 250 the 5 s, each
        // checked one frame before and on the change.
        f.Frames(24);
        Assert.Same(f.Ground, GameFixture.Shown(block));
        f.Frames(1);
        Assert.Same(f.Road, GameFixture.Shown(block));
        f.Frames(124);
        Assert.Same(f.Road, GameFixture.Shown(block));
        Assert.Equal(0, Pulses(block));
        f.Frames(1);
        Assert.Same(f.Ground, GameFixture.Shown(block));
        Assert.Equal(1, Pulses(block));
        f.Frames(249);
        Assert.Equal(1, GameFixture.AliveRoutines(block.Owner));
        f.Frames(1);
        Assert.Equal(0, GameFixture.AliveRoutines(block.Owner));
    }

    [Fact]
    public void A_road_block_stood_on_before_the_reveal_ends_stays_lit()
    {
        var f = Road(0f, 0f, 0f);
        var (early, late, never) = (RoadBlocks(f)[0], RoadBlocks(f)[1], RoadBlocks(f)[2]);
        f.Play();
        f.Seconds(1f);
        f.Land(early.Owner);
        f.Seconds(2.5f); // past the reveal's end at 3 s
        Assert.Same(f.Road, GameFixture.Shown(early));
        Assert.Same(f.Ground, GameFixture.Shown(never));
        f.Land(late.Owner); // after the reveal: the player's paint stays
        // These 6 s run to 9.5 s after Play, past the 8 s the reveal's routine lives, so nothing
        // it does late can undo the paint.
        f.Seconds(6f);
        Assert.Same(f.Road, GameFixture.Shown(late));
        Assert.True(late.WasOnBlock);
    }

    [Fact]
    public void Off_road_and_bonus_blocks_never_reveal()
    {
        // On an ordinary road block -5 would start a reveal on the first frame of play, so the
        // bonus block stays dark because of its kind and not because its turn has not come.
        var f = new GameFixture(s => s.Adjust = f => f.MapTemplate.GetComponentsInChildren<Block_M>().Single(b => b.B_Bonus).ThisBlockNum = -5f);
        var unlit = f.Blocks.Where(b => !b.B_Road || b.B_Bonus).ToList();
        var numbers = unlit.Select(b => b.ThisBlockNum).ToList();
        f.Play();
        f.Seconds(4f);
        Assert.All(unlit, b =>
        {
            Assert.Same(f.Ground, GameFixture.Shown(b));
            Assert.Equal(0, Pulses(b));
            Assert.Equal(0, GameFixture.AliveRoutines(b.Owner));
        });
        Assert.Equal(numbers, unlit.Select(b => b.ThisBlockNum)); // none was latched as revealed
    }

    [Fact]
    public void Before_play_the_counter_stands_still_and_nothing_is_revealed()
    {
        var f = Road(0f, 1f);
        var block = RoadBlocks(f)[0];
        f.Seconds(5f);
        Assert.Equal(0f, block.number);
        Assert.Same(f.Ground, GameFixture.Shown(block));
        f.Play();
        f.Frames(10);
        Assert.Equal(10 * 0.02f, block.number, 5);
    }

    [Fact]
    public void Reveals_restarted_past_the_latch_stay_bounded_and_keep_the_block_lit()
    {
        // Fast enough to pass the latch value within a second of play.
        var f = new GameFixture(s =>
        {
            // At this speed a frame adds 200000 x 0.02 = 4000, so the counter reaches 100000 after
            // about 25 frames and from then on even a latched block is due again on every frame.
            s.Map = "S#C";
            s.Stored[Keys.MapNumber] = 1;
            s.Adjust = f => f.Palette.ColorChangeSpeed = 200000f;
        });
        var block = RoadBlocks(f)[0];
        f.Play();
        int most = 0;
        for (int i = 0; i < 1000; i++) // 20 s
        {
            f.Frames(1);
            most = Math.Max(most, GameFixture.AliveRoutines(block.Owner));
            // The first 201 frames (about 4 s) are left out, because the block is still dark
            // during the first wait and the first reveal ends at about 3 s.
            if (i > 200) Assert.Same(f.Road, GameFixture.Shown(block));
        }
        Assert.InRange(most, 390, 401); // one per frame for the reveal's 8 s
    }
}
