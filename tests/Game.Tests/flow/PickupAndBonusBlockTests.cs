/*
 * Drives a pickup and a bonus block inside a GameFixture without simulating collisions: each test
 * hands a trigger or contact event straight to the host, then steps frames and reads the result.
 * The pickup tests look at the burst and the delayed destruction, the block tests at the height
 * reached over time. The helpers build a block at height 0 and an object carrying a chosen tag, so
 * a test varies only the bonus flag, the tag or the duration.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

public class CoinManageTests
{
    [Theory]
    [InlineData(true, "CrystalBurst")]
    [InlineData(false, "CoinBurst")]
    public void The_players_cube_bursts_the_pickup_which_goes_a_tenth_of_a_second_later(bool crystal, string burst)
    {
        var f = new GameFixture(s => s.Stored[Keys.CrystalCoin] = 7);
        var label = f.CoinLabel;
        // Blanking the label first proves that the 7 read below was written during the frame that
        // follows, not left over from building the fixture.
        label.Text = "";
        var pickup = f.Host.CreateObject("Pickup");
        pickup.Transform.Position = new Vector3(1f, 2f, 3f);
        pickup.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        pickup.AddComponent<CoinManage>(c =>
        {
            c.speed = 1f; c.crystal = crystal;
            c.CrystalDesParticle = f.Host.CreateTemplate("CrystalBurst"); c.CoinDesParticle = f.Host.CreateTemplate("CoinBurst");
        });
        f.Frames(1);
        Assert.Equal("7", label.Text);

        // An object that is not the player touches first. Ten frames are more than the six that
        // suffice after the player's touch, so a pickup still there has ignored it.
        var other = f.Host.CreateObject("Other");
        f.Host.DeliverTrigger(pickup, other.AddComponent<BoxCollider>(), true);
        f.Frames(10);
        Assert.False(pickup.IsDestroyed);

        f.Host.DeliverTrigger(pickup, f.Player.GetComponent<Collider>()!, true);
        var effect = Assert.Single(f.Clones(burst));
        Assert.Empty(f.Clones(crystal ? "CoinBurst" : "CrystalBurst"));
        // The burst appears half a unit below the pickup: y goes from 2 to 1.5 while x and z stay.
        Assert.Equal(new Vector3(1f, 1.5f, 3f), effect.Transform.Position);
        f.Frames(4);
        Assert.False(pickup.IsDestroyed);
        f.Frames(2);
        Assert.True(pickup.IsDestroyed);
    }
}

public class BlockMovePublicTests
{
    private static (GameFixture f, BlockCont block) Block(bool bonus, float time = 1f)
    {
        var f = new GameFixture(s => { s.ContBlocks = new() { new(true, 0f, BonusLvl: bonus) { Position = new(2, 0, 3) } }; });
        var block = f.ContBlocks[0];
        block.Owner.AddComponent<BlockMovePublic>(m => { m.targetY = -0.4f; m.time = time; });
        f.Frames(1);
        return (f, block);
    }

    private static SceneObject Tagged(GameFixture f, string tag)
    {
        var o = f.Host.CreateObject("Lander");
        o.Tag = tag;
        return o;
    }

    [Fact]
    public void A_bonus_block_reaches_its_height_on_the_first_step_with_a_second_counted()
    {
        var (f, block) = Block(bonus: true);
        // Frames of 1/32 s add up to exactly 1 s on the 32nd.
        f.Host.Frame(1f / 32f);
        f.Host.DeliverContact(block.Owner, Tagged(f, Tags.Player), true);
        Assert.Equal(0f, block.Transform.Position.Y); // the first step is at t = 0
        for (int i = 0; i < 31; i++) f.Host.Frame(1f / 32f);
        // After the first step at t = 0, 31 more frames give t = 31/32, so the block stands at
        // -0.4 * 31/32 = -0.3875, still short of its target.
        Assert.Equal(-0.4f * 31f / 32f, block.Transform.Position.Y, 5);
        f.Host.Frame(1f / 32f);
        Assert.Equal(new Vector3(2f, -0.4f, 3f), block.Transform.Position);
    }

    [Theory]
    [InlineData(false, Tags.Player)]
    [InlineData(true, Tags.PlayerHolder)]
    public void Only_the_player_on_a_bonus_block_moves_it(bool bonus, string tag)
    {
        // Each row breaks one of the two conditions: a player on an ordinary block, then a bonus
        // block touched by an object with another tag.
        var (f, block) = Block(bonus);
        f.Host.DeliverContact(block.Owner, Tagged(f, tag), true);
        f.Frames(80);
        Assert.Equal(new Vector3(2f, 0f, 3f), block.Transform.Position);
    }

    [Fact]
    public void No_time_places_the_block_at_once()
    {
        var (f, block) = Block(bonus: true, time: 0f);
        f.Host.DeliverContact(block.Owner, Tagged(f, Tags.Player), true);
        // No frame runs between the contact and this check, so the contact itself must place the
        // block.
        Assert.Equal(-0.4f, block.Transform.Position.Y);
    }
}
