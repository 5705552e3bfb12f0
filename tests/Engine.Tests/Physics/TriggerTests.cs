/*
 * Checks trigger volumes: who hears enter and exit, at which step, and which pairs are left out. A
 * test places a zone on a Board, steps the world and reads the Hits log from the side of the zone,
 * of the body, or both. Overlaps are found at the next step, even if nothing moved, and a zone
 * that is disabled or switched off is left at the next step too. Static triggers meet bodies but
 * not static colliders or each other.
 */
using System.Numerics;
using RollRecall.Engine.Physics;

namespace RollRecall.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void RollingOntoAMissingCellFallsIntoTheKillVolumeOnce()
    {
        using var b = new Board(5, missing: 2);
        // The volume spans Y -3.5 to -2.5. The falling cube enters it at a centre height of about
        // -2 and has left it at about -4, which is why the final height must be below -4 for the
        // exit to be logged.
        b.AddZone("Kill", new Vector3(2f, -3f, 0f), new Vector3(20f, 1f, 20f), tag: "offGround");
        b.Settle();
        b.Roll();
        b.Steps(10);
        b.Roll();
        b.Steps(150);

        Assert.Equal(new[] { "begin Block0", "end Block0", "begin Block1", "end Block1", "enter Kill", "exit Kill" },
            b.Hits.Of("Cube"));
        Assert.Equal(new[] { "enter Cube", "exit Cube" }, b.Hits.Of("Kill"));
        Assert.Empty(b.Hits.Of("Block3"));
        Assert.True(b.Cube.Transform.Position.Y < -4f);
        Assert.InRange(b.Cube.Transform.Position.X, 1.99f, 2.01f); // straight down the hole, touching no edge
    }

    [Fact]
    public void ATriggerMadeAroundTheRestingCubeEntersOnceAtTheNextStepAndExitsWhenDisabled()
    {
        using var b = new Board();
        b.Settle();
        b.Steps(150); // resting long past the time after which Jitter would let a body sleep
        var zone = b.AddZone("Zone", b.Cube.Transform.Position, new Vector3(2f));
        // The frame is noted before stepping, so made + 1 pins both events to the very next step,
        // with the cube's entry logged ahead of the zone's.
        long made = b.Host.Time.FrameCount;
        b.Steps(1);
        Assert.Equal(new[] { new Hit(made + 1, "Cube", "enter", "Zone"), new Hit(made + 1, "Zone", "enter", "Cube") },
            b.Hits.All.Where(h => h.Kind is "enter" or "exit"));

        b.Steps(100); // the cube rests: nothing more
        Assert.Equal(2, b.Hits.All.Count(h => h.Kind is "enter" or "exit"));

        // Only the collider is disabled and the zone object stays active, so both sides still hear
        // the exit.
        zone.GetComponent<BoxCollider>()!.Enabled = false;
        b.Steps(1);
        Assert.Equal(1, b.Hits.Count("Cube", "exit", "Zone"));
        Assert.Equal(1, b.Hits.Count("Zone", "exit", "Cube"));
        b.Steps(10);
        Assert.Equal(4, b.Hits.All.Count(h => h.Kind is "enter" or "exit"));
    }

    [Fact]
    public void DeactivatingTheCubeInsideAVolumeExitsItOnTheVolumesSideOnly()
    {
        using var b = new Board();
        b.AddZone("Spike", new Vector3(0f, 1f, 0f), new Vector3(0.5f), tag: "Spike");
        b.Steps(5);
        Assert.Equal(new[] { "enter Cube" }, b.Hits.Of("Spike"));

        b.Cube.SetActive(false);
        b.Steps(1);
        Assert.Equal(new[] { "enter Cube", "exit Cube" }, b.Hits.Of("Spike"));
        Assert.Equal(new[] { "enter Spike", "begin Block0" }, b.Hits.Of("Cube")); // an inactive object hears nothing
        Assert.Equal(1, b.Hits.Count("Block0", "end", "Cube"));

        // Coming back in the same place counts as a new entry, since the overlap was ended when
        // the cube was deactivated.
        b.Cube.SetActive(true);
        b.Steps(1);
        Assert.Equal(new[] { "enter Cube", "exit Cube", "enter Cube" }, b.Hits.Of("Spike"));
    }

    [Fact]
    public void AVolumeSwitchedOffAndOnComesBackAsItIsNowAndTheSwitchingMakesNoGarbage()
    {
        using var b = new Board();
        b.Hits.All.Capacity = 1000; // the log's own growth is not the world's
        var zone = b.AddZone("Kill", new Vector3(0f, 1f, 0f), new Vector3(0.5f), tag: "Spike");
        b.Settle();
        int bodies = b.World.BodyCount;

        long allocated = 0;
        for (int cycle = 0; cycle < 8; cycle++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            zone.SetActive(false);
            b.Steps(1);
            int off = b.World.BodyCount;
            zone.SetActive(true);
            b.Steps(1);
            // The first two cycles are left out as warm-up, when buffers may still grow. The sum
            // is taken before the assertions, because their strings and queries allocate too, and
            // it covers only the calling thread.
            if (cycle >= 2) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(bodies - 1, off);
            Assert.Equal(cycle + 1, b.Hits.Count("Cube", "exit", "Kill"));
            // Settling already logged one enter, so enters run one ahead of exits: after the last
            // cycle there are 8 exits and 9 enters.
            Assert.Equal(cycle + 2, b.Hits.Count("Cube", "enter", "Kill"));
        }
        Assert.Equal(0, allocated);

        // Moved and then grown while off, it comes back where it is and at its size.
        zone.SetActive(false);
        zone.Transform.Position = new Vector3(3f, 1f, 0f);
        b.Steps(1);
        zone.SetActive(true);
        b.Steps(2);
        // The count stays at 9 because the zone now spans X 2.75 to 3.25, away from the cube.
        // Coming back at its old position would have made it 10.
        Assert.Equal(9, b.Hits.Count("Cube", "enter", "Kill"));
        zone.SetActive(false);
        // At X = 3 a width of 7 reaches from -0.5 to 6.5 and so covers the cube at 0. The tenth
        // enter needs the new size to be used.
        zone.GetComponent<BoxCollider>()!.Size = new Vector3(7f);
        b.Steps(1);
        zone.SetActive(true);
        b.Steps(1);
        Assert.Equal(10, b.Hits.Count("Cube", "enter", "Kill"));

        // Destroyed while off, it is gone for good.
        zone.SetActive(false);
        b.Steps(1);
        // Destroyed while the world holds no active body for it, so the count must stay at one
        // less than at the start.
        b.Host.Destroy(zone);
        b.Steps(2);
        Assert.Equal(bodies - 1, b.World.BodyCount);
    }

    [Fact]
    public void TriggerEventsCarryTheOtherCollider()
    {
        using var b = new Board();
        var seen = new List<Collider>();
        var zone = b.AddZone("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f));
        zone.AddComponent<ColliderCatcher>(c => c.Seen = seen);
        b.Steps(1);
        // The volume also overlaps Block0, which is static, so a single entry shows that only the
        // cube was reported, and by its own collider instance.
        Assert.Same(b.Cube.GetComponent<BoxCollider>(), Assert.Single(seen));
    }

    [Fact]
    public void StaticTriggersAndStaticCollidersDoNotMeet()
    {
        using var b = new Board();
        b.AddZone("Zone", new Vector3(3f, 0f, 0f), new Vector3(3f)); // around blocks 2 to 4, away from the cube
        b.AddZone("Zone2", new Vector3(3f, 0.5f, 0f), new Vector3(1f)); // two static triggers overlapping
        b.Steps(20);
        Assert.DoesNotContain(b.Hits.All, h => h.Kind is "enter" or "exit");
    }

    [Fact]
    public void AKinematicTriggerMovedByCodeMeetsStaticBlocks()
    {
        using var b = new Board();
        var sweep = b.AddZone("Sweep", new Vector3(-3f, 0f, 0f), new Vector3(0.5f));
        sweep.AddComponent<RigidBody>(r => r.IsKinematic = true);
        b.Settle();
        for (int i = 0; i <= 6; i++)
        {
            // X runs from -1 to 5, one place before the row and one past it, so Block0 gets a
            // proper entry and Block4 a proper exit.
            sweep.Transform.Position = new Vector3(-1f + i, 0f, 0f);
            b.Steps(1);
        }
        // Centred on cells 0 to 4 in turn, it enters and leaves each block once, leaving before entering the next.
        Assert.Equal(new[]
        {
            "enter Block0", "exit Block0", "enter Block1", "exit Block1", "enter Block2", "exit Block2",
            "enter Block3", "exit Block3", "enter Block4", "exit Block4",
        }, b.Hits.Of("Sweep").Where(s => !s.EndsWith("Cube")));
        Assert.Equal(new[] { "enter Sweep", "exit Sweep" }, b.Hits.Of("Block2"));
        Assert.Equal(0.0f, sweep.Transform.Position.Y, 5); // kinematic: gravity leaves it alone
    }

    [Fact]
    public void LayersThatIgnoreEachOtherRaiseNoTriggerEvents()
    {
        using var b = new Board();
        b.Cube.Layer = 3;
        b.World.IgnoreLayerCollision(3, 4);
        var zone = b.AddZone("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f));
        // Both layers are set before the first step, so the pair is already ignored when the
        // overlap would first be found.
        zone.Layer = 4;
        b.Steps(10);
        Assert.Empty(b.Hits.Of("Zone"));

        // Nothing moves here. Lifting the rule must be enough for the standing overlap to be
        // reported at the next step.
        b.World.IgnoreLayerCollision(3, 4, ignore: false);
        b.Steps(1);
        Assert.Equal(new[] { "enter Cube" }, b.Hits.Of("Zone"));
    }

    /// <summary>
    /// Keeps the collider instance passed to the event, which the Hits log does not show because it
    /// records names. The test supplies the list and reads it afterwards.
    /// </summary>
    public sealed class ColliderCatcher : Component
    {
        public List<Collider> Seen = null!; // set as the catcher is added
        protected internal override void OnTriggerEnter(Collider other) => Seen.Add(other);
    }
}
