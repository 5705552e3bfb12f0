/*
 * Drives moving blocks, the grid builder and spike plates by hand: a test creates a fresh host,
 * adds components, runs one frame so they can start, then delivers contacts or trigger events
 * itself. Nothing has to roll into anything, so the positions of the player and holder do not
 * matter. After that, frames of fixed length move the clock, and the checks read positions,
 * children, clones and flags. The spike tests share the Trap helper, which builds a new host for
 * each test, so no state passes between them.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Game.Tests.Fixtures;

namespace RollRecall.Game.Tests.Hazards;

/// <summary>Moving blocks, the grid builder and spike traps on small headless boards.</summary>
public class BoardPieceTests
{
    /// <summary>
    /// Fifty frames make a second. The step is not exact in float, so sums of it can land a hair
    /// beside a round time.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// The two bodies differ in their tag, which is what the blocks look at: the public move block
    /// answers to Player, the sinking and road blocks to PlayerHolder.
    /// </summary>
    private static (Host host, SceneObject player, SceneObject holder) Bodies()
    {
        var host = new Host(seed: 1);
        var player = host.CreateObject("P");
        player.Tag = "Player";
        var holder = host.CreateObject("H");
        holder.Tag = "PlayerHolder";
        return (host, player, holder);
    }

    [Theory]
    // seconds, frames run after the contact, expected height (BlockMovePublic from 0 to 1);
    // the first step runs with the contact, then one step at the end of each frame
    [InlineData(1f, 0, 0f)]     // the first step has t = 0
    [InlineData(1f, 25, 0.5f)]
    [InlineData(1f, 52, 1f)]    // accumulated 1.0 (in float steps of 0.02): on the end exactly
    [InlineData(0f, 0, 1f)]     // no time at all: placed on the end at the first step
    public void A_public_move_block_reaches_its_height_exactly_when_its_time_is_used(float seconds, int frames, float expected)
    {
        // With one second to travel, 25 frames after the contact add 25 x 0.02 = 0.5 s, hence
        // height 0.5. The last frames of the 52 only prove that the block stops at its target
        // instead of passing it.
        var (host, player, _) = Bodies();
        var block = host.CreateObject("B");
        block.AddComponent<BlockCont>(c => c.B_BonusLVL = true);
        var move = block.AddComponent<BlockMovePublic>(m => { m.targetY = 1f; m.time = seconds; });
        host.Frame(Dt);
        host.DeliverContact(block, player, true);
        host.RunFrames(frames, Dt);
        Assert.Equal(expected, block.Transform.Position.Y, 4);
        // The check above allows rounding; at the end of the move the height must be the target
        // itself, with no remainder left.
        if (expected == 1f) Assert.Equal(1f, block.Transform.Position.Y);
    }

    [Fact]
    public void A_public_move_block_moves_only_for_the_player_on_a_bonus_level()
    {
        // Each block fails one condition only: the first gets the right body without the bonus
        // flag, the second has the flag but meets the wrong body. With a time of 0 a wrongly
        // started move would already stand at 1, so three frames are enough to expose it.
        var (host, player, holder) = Bodies();
        var off = host.CreateObject("Off");
        off.AddComponent<BlockCont>(c => c.B_BonusLVL = false);
        off.AddComponent<BlockMovePublic>(m => { m.targetY = 1f; m.time = 0f; });
        var on = host.CreateObject("On");
        on.AddComponent<BlockCont>(c => c.B_BonusLVL = true);
        on.AddComponent<BlockMovePublic>(m => { m.targetY = 1f; m.time = 0f; });
        host.Frame(Dt);
        host.DeliverContact(off, player, true);
        host.DeliverContact(on, holder, true);
        host.RunFrames(3, Dt);
        Assert.Equal(0f, off.Transform.Position.Y);
        Assert.Equal(0f, on.Transform.Position.Y);
    }

    [Fact]
    public void A_sinking_ground_block_drops_at_once_and_a_road_block_settles_from_four_tenths()
    {
        var (host, player, holder) = Bodies();
        var dust = host.CreateTemplate("Dust");
        SceneObject Block(bool road, float y)
        {
            var b = host.CreateObject(road ? "Road" : "Ground");
            b.Transform.Position = new Vector3(0f, y, 0f);
            b.AddComponent<Block_M>(m => m.B_Road = road);
            b.AddComponent<BlockMovement>(m => m.ParticleGround = dust);
            return b;
        }
        var ground = Block(false, 0f);
        var road = Block(true, 1f);
        // Block_M's own start looks up the scene; the move only needs the flags.
        host.Frame(Dt);
        // If this contact counted, it would also leave a burst of its own, and the count of three
        // below would be wrong.
        host.DeliverContact(ground, player, true); // the wrong tag moves nothing
        host.DeliverContact(ground, holder, true);
        host.DeliverContact(road, holder, true);
        // Both heights are read before another frame runs, so they show what the contact itself
        // does: the ground block goes from 0 to -0.25, the road block from 1 to 0.6. Only the road
        // block's remaining way down to 0 needs time.
        Assert.Equal(-0.25f, ground.Transform.Position.Y, 5);
        Assert.Equal(0.6f, road.Transform.Position.Y, 4);
        host.RunSeconds(1.5f, Dt);
        Assert.Equal(0f, road.Transform.Position.Y, 5);

        // Two landings: two runs, two bursts, at the block's (0.5, 1.05, -0.5).
        host.DeliverContact(ground, holder, true);
        var bursts = host.Objects.Where(o => o.Name == "Dust(Clone)").ToList();
        // One burst from the road block and two from the ground block. The earlier ones still
        // exist after 1.5 s, so they are counted too.
        Assert.Equal(3, bursts.Count);
        // The height 0.8 is the offset 1.05 added to the dropped block's -0.25, so a burst has to
        // be placed from the lowered position.
        Assert.Contains(bursts, b => Vector3.Distance(b.Transform.Position, new Vector3(0.5f, 0.8f, -0.5f)) < 1e-4f);
    }

    [Fact]
    public void Sinking_and_falling_pieces_wear_their_own_marks_alike_on_and_off_the_road()
    {
        // Upper-case letters stand off the road and lower-case ones on it: M at (1,0) pairs with m
        // at (2,1), and F at (1,2) with f at (3,1). The dot at (0,0) and the # at (1,1) are the
        // plain blocks.
        var map = RollRecall.Game.Levels.MapParser.Parse(".M...\nS#mfC\n.F...\n", "marks.txt");
        var host = new Host(seed: 1);
        var root = RollRecall.Game.Scenes.GameTemplates.Map(host, map, host.CreateTemplate("P"), host.CreateTemplate("S"), new Engine.Rendering.Material("Ground", Color.White));
        // Names are made distinct and sorted, so two blocks compare equal whatever the number or
        // order of their mark objects.
        string Marks(int column, int row)
        {
            var block = root.FindChild($"Block {column},{row}")!;
            // Marks are drawn: each is a renderer of the block's own, so it sinks or falls with it. The
            // road's own marker is hidden until the road's light shows it.
            return string.Join(",", block.Transform.Children.Select(t => t.Owner).Where(c => c.GetComponent<Engine.Rendering.MeshRenderer>() is { Visible: true } && c.Name != "Flash")
                .Select(c => c.Name).Distinct().Order(StringComparer.Ordinal));
        }
        Assert.Equal("", Marks(0, 0));
        Assert.Equal("", Marks(1, 1));
        Assert.Equal("Gap,GapEdge,Seam", Marks(1, 0));
        Assert.Equal(Marks(1, 0), Marks(2, 1));
        Assert.Equal("Crack,CrackEdge", Marks(1, 2));
        Assert.Equal(Marks(1, 2), Marks(3, 1));
    }

    [Fact]
    public void Moving_up_takes_the_block_to_half_a_unit_in_a_tenth_of_a_second()
    {
        // Three frames are 0.06 s, inside the tenth of a second, so the block must be under way.
        // Eight are 0.16 s, past it, and the exact comparison shows that it stops on 0.5 with X
        // and Z untouched.
        var host = new Host(seed: 1);
        var b = host.CreateObject("B");
        b.Transform.Position = new Vector3(3f, 0f, 4f);
        b.AddComponent<MoveUp>();
        host.RunFrames(3, Dt);
        Assert.True(b.Transform.Position.Y is > 0f and < 0.5f);
        host.RunFrames(5, Dt);
        Assert.Equal(new Vector3(3f, 0.5f, 4f), b.Transform.Position);
    }

    [Theory]
    // width, height, pauses until done, blocks
    [InlineData(10, 10, 110, 100)]
    [InlineData(0, 10, 0, 0)]
    [InlineData(3, 0, 3, 0)]
    [InlineData(2, 3, 8, 6)]
    public void The_grid_builder_fills_row_by_row_with_a_pause_before_each_row_and_cell(int width, int height, int pauses, int blocks)
    {
        // Pauses come to width x (1 + height): 10 x 11 = 110, 2 x 4 = 8, and 3 x 1 = 3 when the
        // rows are empty. A width of 0 never pauses.
        var host = new Host(seed: 1);
        var block = host.CreateTemplate("Cell");
        var root = host.CreateObject("World");
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        var spawn = root.AddComponent<Spawn>(s => { s.block1 = block; s.worldWidth = width; s.worldHeight = height; s.spawnSpeed = 0.1f; });
        // This frame starts the routine but is far shorter than a pause, so the count of pauses
        // below begins from zero.
        host.Frame(0.001f);
        Assert.Equal(0, root.Transform.ChildCount);
        // One frame per pause; the last one must finish the routine and place the last block.
        for (int i = 0; i < pauses; i++) host.Frame(0.1f);
        Assert.Equal(blocks, root.Transform.ChildCount);
        Assert.Equal(0, GameFixture.AliveRoutines(root));
        // Only the 10 by 10 case has the cells looked up here. The local position equals the
        // indices although the root stands at x = 10, so cells are placed relative to their
        // parent.
        if (width == 10)
        {
            Assert.Equal(new Vector3(3f, 0f, 7f), spawn.gridArray[3, 7].Transform.LocalPosition);
            Assert.Same(root, spawn.gridArray[9, 9].Parent);
        }
    }

    private sealed class Trap
    {
        public Host Host = new(seed: 1);
        public SpikeTrig Trig;
        public List<SpikeTriggers> Plates = new();
        public SceneObject Holder;
        public Collider HolderCollider;
        public Collider Other;

        /// <summary>
        /// Plates and trap refer to each other: each plate holds the trap, and the trap lists the
        /// plates in order. A plate's index therefore also picks its entry in SpikeInstaNum, which
        /// needs one zero per plate.
        /// </summary>
        public Trap(float spawnTime)
        {
            var spike = Host.CreateTemplate("S");
            var t = Host.CreateObject("Trap");
            t.Transform.Position = new Vector3(1f, 0f, 2f);
            Trig = t.AddComponent<SpikeTrig>(s => { s.Spike = spike; s.SpawnTime = spawnTime; s.SpikeInstaNum = new() { 0, 0, 0, 0 }; });
            for (int i = 0; i < 4; i++)
            {
                var p = Host.CreateObject($"Plate{i}");
                Plates.Add(p.AddComponent<SpikeTriggers>(s => s._SpikeTrig = Trig));
                Trig.Triggers.Add(p);
            }
            Holder = Host.CreateObject("H");
            Holder.Tag = "PlayerHolder";
            HolderCollider = Holder.AddComponent<BoxCollider>();
            var other = Host.CreateObject("O");
            other.Tag = "Player";
            Other = other.AddComponent<BoxCollider>();
            // Lets the components start before a test delivers its first trigger event.
            Host.Frame(Dt);
        }

        public void Enter(int plate) => Host.DeliverTrigger(Plates[plate].Owner, HolderCollider, true);
        public void Leave(int plate) => Host.DeliverTrigger(Plates[plate].Owner, HolderCollider, false);
        /// <summary>
        /// Searches anew at each call, so a test sees the clones that exist at that moment.
        /// </summary>
        public List<SceneObject> Spikes => Host.Objects.Where(o => o.Name == "S(Clone)").ToList();
    }

    [Fact]
    public void Staying_on_a_plate_raises_one_spike_towards_it_after_the_delay()
    {
        var trap = new Trap(1f);
        trap.Enter(2);
        trap.Host.RunSeconds(0.9f, Dt);
        Assert.Empty(trap.Spikes);
        // Nearly two seconds pass beyond the delay, so a plate that kept firing while occupied
        // would show more than one spike.
        trap.Host.RunSeconds(2f, Dt);
        var spike = Assert.Single(trap.Spikes);
        // Measured from the trap at (1, 0, 2), the spike sits at (0.335, 0.66, -0.49), shifted
        // towards plate 2 on the -Z side.
        Assert.Equal(new Vector3(1.335f, 0.66f, 1.51f), spike.Transform.Position);
        // The point faces -Z.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, spike.Transform.Up) < 1e-5f);
        Assert.True(trap.Trig.TrigBoolMZ);
        Assert.False(trap.Trig.TrigBoolX || trap.Trig.TrigBoolMX || trap.Trig.TrigBoolZ);
    }

    [Fact]
    public void A_plate_left_early_still_arms_and_raises_its_spike()
    {
        var trap = new Trap(1f);
        trap.Enter(0);
        trap.Host.RunSeconds(0.3f, Dt);
        // The cube leaves at 0.3 s of a 1 s delay. Leaving does not cancel the wait, and as the
        // plate arms only afterwards, nothing resets OnTrig.
        trap.Leave(0);
        trap.Host.RunSeconds(1f, Dt);
        var spike = Assert.Single(trap.Spikes);
        Assert.True(Vector3.Distance(Vector3.UnitX, spike.Transform.Up) < 1e-5f);
        Assert.True(trap.Plates[0].OnTrig);
    }

    [Fact]
    public void Leaving_one_armed_plate_clears_every_mark_so_an_armed_neighbour_fires_again()
    {
        var trap = new Trap(0.2f);
        trap.Enter(0);
        trap.Enter(1);
        trap.Host.RunSeconds(0.5f, Dt);
        Assert.Equal(2, trap.Spikes.Count);
        // Leaving plate 1 zeroes the whole SpikeInstaNum list, including the mark that held plate
        // 0 back. Plate 0 is still armed, so on the next frame it raises the third spike and sets
        // its own mark again, giving 1, 0, 0, 0.
        trap.Leave(1);
        trap.Host.Frame(Dt);
        Assert.Equal(3, trap.Spikes.Count);
        Assert.False(trap.Plates[1].OnTrig);
        Assert.Equal(new[] { 1, 0, 0, 0 }, trap.Trig.SpikeInstaNum);
    }

    [Fact]
    public void Only_the_players_holder_starts_or_stops_a_plate()
    {
        var trap = new Trap(0.2f);
        trap.Host.DeliverTrigger(trap.Plates[3].Owner, trap.Other, true);
        trap.Host.RunSeconds(1f, Dt);
        Assert.Empty(trap.Spikes);
        trap.Enter(3);
        trap.Host.RunSeconds(0.5f, Dt);
        // The other body's exit must not disarm the plate: OnTrig stays set, and with the marks
        // kept no second spike rises.
        trap.Host.DeliverTrigger(trap.Plates[3].Owner, trap.Other, false);
        trap.Host.RunSeconds(0.5f, Dt);
        Assert.True(trap.Plates[3].OnTrig);
        Assert.Single(trap.Spikes);
    }
}
