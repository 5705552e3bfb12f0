/*
 * Runs small scenes on a Board, a world with one cube and a row of blocks a unit apart along X,
 * and checks what rigid bodies do on contact. A test usually lets the scene settle, disturbs it,
 * advances it with Steps and then reads poses, velocities and the Hits log. The log gives the
 * events one object heard as "kind other", in order, so comparing a whole list also rules out
 * extra or repeated events. The physics step is 0.02 s, which is where the expected speeds and
 * distances come from. Changes made to a component or transform are checked after a further step,
 * not straight away.
 */
using System.Numerics;

namespace RollRecall.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void CubeAtRestOnABlockSettlesStillWithOneContact()
    {
        using var b = new Board();
        b.Settle();
        var p0 = b.Cube.Transform.Position;
        var r0 = b.Cube.Transform.Rotation;
        b.Steps(500);
        var p1 = b.Cube.Transform.Position;

        // The list is compared after 500 more steps, so a contact that flickered would show here
        // as an extra "end" and "begin".
        Assert.Equal(new[] { "begin Block0" }, b.Hits.Of("Cube"));
        Assert.Equal(new[] { "begin Cube" }, b.Hits.Of("Block0"));
        Assert.InRange(p1.Y, 0.97f, 0.99f); // resting on the 0.98 block top, a few millimetres deep
        Assert.True(Vector3.Distance(p0, p1) < 1e-4f, $"drifted from {p0} to {p1}");
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(r0, b.Cube.Transform.Rotation)) > 0.999999f);
        Assert.True(b.CubeBody.Velocity.Length() < 1e-3f, $"velocity {b.CubeBody.Velocity}");
        Assert.True(b.CubeBody.AngularVelocity.Length() < 1e-3f);
    }

    [Fact]
    public void ACubeAtRestLeavesItsTransformAloneAndFollowsAgainWhenItMoves()
    {
        using var b = new Board();
        b.Settle();
        b.Steps(20);
        // The version is read only after the cube has settled and rested for 20 steps, so writes
        // from the landing itself do not count against it.
        int version = b.Cube.Transform.Version;
        var rest = b.Cube.Transform.Position;
        b.Steps(200);
        // The body creeps by billionths at rest; the transform is not rewritten for that.
        Assert.Equal(version, b.Cube.Transform.Version);
        Assert.Equal(rest, b.Cube.Transform.Position);

        // Pushed along the row, it is followed every step.
        b.CubeBody.Velocity = new Vector3(2f, 0f, 0f);
        for (int i = 0; i < 10; i++)
        {
            // The version is read afresh before each single step. One comparison across all ten
            // would pass even if just one step had written the pose.
            int before = b.Cube.Transform.Version;
            b.Steps(1);
            Assert.NotEqual(before, b.Cube.Transform.Version);
        }
        // At 2 units a second, ten steps of 0.02 s would cover 0.4 without losses. The bound of
        // 0.2 leaves room for friction and damping.
        Assert.True(b.Cube.Transform.Position.X > rest.X + 0.2f, $"cube at {b.Cube.Transform.Position}");
    }

    [Fact]
    public void RollingAcrossFiveBlocksBeginsOncePerLandingAndEndsOncePerLeaveOnBothObjects()
    {
        using var b = new Board();
        b.Settle();
        for (int i = 0; i < 4; i++)
        {
            b.Roll();
            b.Steps(10);
        }
        b.Steps(100);

        Assert.Equal(new[]
        {
            "begin Block0", "end Block0", "begin Block1", "end Block1", "begin Block2", "end Block2",
            "begin Block3", "end Block3", "begin Block4",
        }, b.Hits.Of("Cube"));
        for (int i = 0; i < 4; i++) Assert.Equal(new[] { "begin Cube", "end Cube" }, b.Hits.Of($"Block{i}"));
        Assert.Equal(new[] { "begin Cube" }, b.Hits.Of("Block4"));

        // Both sides hear of a contact in the same step.
        foreach (var h in b.Hits.All.Where(h => h.To == "Cube"))
            Assert.Contains(b.Hits.All, o => o.To == h.Other && o.Other == "Cube" && o.Kind == h.Kind && o.Frame == h.Frame);

        var p0 = b.Cube.Transform.Position;
        b.Steps(50);
        var p1 = b.Cube.Transform.Position;
        Assert.InRange(p1.X, 3.99f, 4.01f);
        Assert.InRange(p1.Y, 0.97f, 0.99f);
        Assert.InRange(p1.Z, -0.01f, 0.01f);
        Assert.True(Vector3.Distance(p0, p1) < 1e-4f, $"drifted from {p0} to {p1}");
        Assert.True(b.CubeBody.Velocity.Length() < 1e-3f, $"velocity {b.CubeBody.Velocity}");
    }

    [Fact]
    public void RollingBackAndForthKeepsOneContactPerLanding()
    {
        using var b = new Board(cells: 2);
        b.Settle();
        // Even turns roll to Block1 and odd turns back to Block0. Six rolls land three times on
        // each, and the first landing in Settle makes Block0's fourth begin. The cube leaves each
        // block three times and finishes on Block0, so that last begin has no end.
        for (int i = 0; i < 6; i++)
        {
            b.Roll(i % 2 == 0 ? 1 : -1);
            b.Steps(5);
        }
        Assert.Equal(4, b.Hits.Count("Cube", "begin", "Block0"));
        Assert.Equal(3, b.Hits.Count("Cube", "begin", "Block1"));
        Assert.Equal(3, b.Hits.Count("Cube", "end", "Block0"));
        Assert.Equal(3, b.Hits.Count("Cube", "end", "Block1"));
    }

    /// <summary>
    /// The flag says whether the block itself hears the end. It does while its object stays active
    /// and only the collider changes, and does not once the object is inactive or destroyed. The
    /// cube hears the end in all five cases.
    /// </summary>
    [Theory]
    [InlineData("disable", true)]
    [InlineData("move", true)]
    [InlineData("trigger", true)]
    [InlineData("deactivate", false)]
    [InlineData("destroy", false)]
    public void TakingAwayTheColliderUnderARestingCubeEndsTheContactAndTheCubeFalls(string how, bool blockHearsIt)
    {
        using var b = new Board();
        b.Settle();
        b.Steps(150); // resting long past the time after which Jitter would let a body sleep
        var block = b.Blocks[0];
        var box = block.GetComponent<RollRecall.Engine.Physics.BoxCollider>()!;
        switch (how)
        {
            case "disable": box.Enabled = false; break;
            // The box top drops to about -2.51. In the 28 steps that follow the cube falls roughly
            // 1.5 from 0.98, so it does not land again and add a second begin.
            case "move": box.Center = new Vector3(0f, -3f, 0f); break;
            case "trigger": box.IsTrigger = true; break;
            case "deactivate": block.SetActive(false); break;
            case "destroy": b.Host.Destroy(block); break;
        }
        b.Steps(3);

        // In the "trigger" case the cube still overlaps the box and may log enter and exit for it.
        // Those are filtered out so that one expected list serves all the cases.
        Assert.Equal(new[] { "begin Block0", "end Block0" }, b.Hits.Of("Cube").Where(s => !s.StartsWith("enter") && !s.StartsWith("exit")));
        if (blockHearsIt) Assert.Equal(1, b.Hits.Count("Block0", "end", "Cube"));
        else Assert.Equal(0, b.Hits.Count("Block0", "end", "Cube"));

        b.Steps(25);
        Assert.True(b.Cube.Transform.Position.Y < 0.3f, $"cube still at {b.Cube.Transform.Position}");
        // Counted again after the fall, to show that the end is not repeated in later steps.
        Assert.Equal(1, b.Hits.Count("Cube", "end", "Block0"));
    }

    [Fact]
    public void SwitchingTheCubeToKinematicEndsItsContactAndHoldsItWhereItIs()
    {
        using var b = new Board();
        b.Settle();
        // The block is static, and a kinematic body keeps no contact with static ones, so the
        // switch alone must end the contact although nothing has moved.
        b.CubeBody.IsKinematic = true;
        b.Steps(1);
        Assert.Equal(new[] { "begin Block0", "end Block0" }, b.Hits.Of("Cube"));

        // Moved by code into the block, a kinematic body still touches nothing static.
        b.Cube.Transform.Position = new Vector3(0f, 0.5f, 0f);
        b.Steps(20);
        Assert.Equal(0.5f, b.Cube.Transform.Position.Y, 4);
        Assert.Equal(2, b.Hits.All.Count(h => h.To == "Cube"));

        b.CubeBody.IsKinematic = false;
        // The cube is lifted out of the block in the same step that makes it dynamic again. It
        // starts just above its resting height of 0.98, so it lands normally and logs a fresh
        // begin.
        b.Cube.Transform.Position = new Vector3(0f, 1f, 0f);
        b.Steps(30);
        Assert.Equal(new[] { "begin Block0", "end Block0", "begin Block0" }, b.Hits.Of("Cube"));
    }

    [Fact]
    public void ATeleportZeroesTheVelocityUnlessCodeSetsOne()
    {
        using var b = new Board();
        // X = 10 is well past the last block at X = 4, so the cube falls freely. After 30 steps
        // gravity alone gives about 9.81 * 0.6 = 5.9 downwards, which the bound of 5 allows for
        // with damping.
        b.Cube.Transform.Position = new Vector3(10f, 5f, 0f);
        b.Steps(30);
        Assert.True(b.CubeBody.Velocity.Y < -5f);

        b.Cube.Transform.Position = new Vector3(0f, 1f, 0f);
        b.Steps(1);
        // One step of gravity from rest gives about -0.196. Had the speed of the earlier fall
        // survived the teleport, this would be near -6.
        Assert.Equal(-9.81f * 0.02f, b.CubeBody.Velocity.Y, 2);
        b.Steps(30);
        Assert.Equal(new[] { "begin Block0" }, b.Hits.Of("Cube"));
        Assert.True(b.CubeBody.Velocity.Length() < 1e-3f);

        // Position and velocity set in the same step: the velocity is kept.
        b.Cube.Transform.Position = new Vector3(20f, 1f, 0f);
        b.CubeBody.Velocity = new Vector3(0f, 5f, 0f);
        b.Steps(1);
        Assert.Equal(5f - 9.81f * 0.02f, b.CubeBody.Velocity.Y, 1); // Jitter damps a little each step
        // Rising at about 4.8 for one 0.02 s step adds some 0.096 to the height of 1, so 1.05 is
        // passed only if the set velocity was used in this step.
        Assert.True(b.Cube.Transform.Position.Y > 1.05f);
    }

    [Fact]
    public void BodiesOnLayersThatIgnoreEachOtherPassThroughWithoutEvents()
    {
        using var b = new Board();
        const int blocks = 8;
        foreach (var block in b.Blocks.Values) block.Layer = blocks;
        // Blocks and piece share layer 8, so ignoring the layer against itself is enough to part
        // them, while pairs of layer 8 with layer 0 still collide.
        b.World.IgnoreLayerCollision(blocks, blocks);

        var piece = b.Host.CreateObject("Piece");
        piece.Layer = blocks;
        piece.Transform.Position = new Vector3(2f, 1f, 0f);
        piece.AddComponent<RollRecall.Engine.Physics.BoxCollider>(c => c.Size = new Vector3(Board.Size));
        piece.AddComponent<RollRecall.Engine.Physics.RigidBody>();
        b.Probe(piece);
        b.Steps(50);

        Assert.Empty(b.Hits.Of("Piece"));
        Assert.True(piece.Transform.Position.Y < -2f);
        Assert.Equal(new[] { "begin Block0" }, b.Hits.Of("Cube")); // the cube, on layer 0, still lands
    }

    /// <summary>
    /// Boxes are 0.98 wide before scaling, and the centre is scaled along with the size. With scale
    /// 2 and centre 0.6 the box spans X 0.22 to 2.18, so it holds a cube at 1.2 and misses one at
    /// -0.6, which reaches only to -0.11. If the centre were left unscaled, the box would span
    /// -0.38 to 1.58 and overlap that second cube.
    /// </summary>
    [Theory]
    // block scale along X, collider centre X, where the cube drops, whether the block holds it
    [InlineData(1f, 0f, 1.2f, false)]
    [InlineData(3f, 0f, 1.2f, true)]
    [InlineData(1f, 1.2f, 1.2f, true)]
    [InlineData(2f, 0.6f, 1.2f, true)]
    [InlineData(2f, 0.6f, -0.6f, false)]
    public void ColliderSizeAndCentreFollowTheObjectsScale(float scaleX, float centerX, float dropX, bool held)
    {
        using var b = new Board(cells: 0);
        var block = b.AddBlock(0, "Wide");
        block.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        block.GetComponent<RollRecall.Engine.Physics.BoxCollider>()!.Center = new Vector3(centerX, 0f, 0f);
        b.Cube.Transform.Position = new Vector3(dropX, 1f, 0f);
        b.Steps(50);
        Assert.Equal(held, b.Cube.Transform.Position.Y > 0.9f);
    }

    [Fact]
    public void ACentreOffsetTurnsWithTheObject()
    {
        using var b = new Board(cells: 0);
        var block = b.AddBlock(0, "Turned");
        var rotation = Easing.Euler(0f, 90f, 0f);
        block.Transform.Rotation = rotation;
        var center = new Vector3(1.2f, 0f, 0f);
        block.GetComponent<RollRecall.Engine.Physics.BoxCollider>()!.Center = center;
        // The expected place is computed with the same rotation the block gets, so the test does
        // not depend on which way a positive quarter turn goes.
        var under = Vector3.Transform(center, rotation);
        b.Cube.Transform.Position = under + new Vector3(0f, 1f, 0f);
        var other = b.Host.CreateObject("Other");
        // A second body drops on the opposite side. If the offset turned the wrong way, this one
        // would be held and the cube would fall.
        other.Transform.Position = -under + new Vector3(0f, 1f, 0f);
        other.AddComponent<RollRecall.Engine.Physics.BoxCollider>(c => c.Size = new Vector3(Board.Size));
        other.AddComponent<RollRecall.Engine.Physics.RigidBody>();
        b.Steps(50);
        Assert.True(b.Cube.Transform.Position.Y > 0.9f, $"cube at {b.Cube.Transform.Position}");
        Assert.True(other.Transform.Position.Y < 0f, $"other at {other.Transform.Position}");
    }

    [Fact]
    public void ThePairTableStartsSmallAndAPileThatFillsItStillTouchesEverything()
    {
        using var b = new Board(cells: 1);
        b.Settle();
        Assert.Equal(RollRecall.Engine.Physics.JitterPhysicsWorld.PairTableSlots, b.World.PairTable.Slots);

        // Forty blocks in one place pair with each other: 780 candidates, more than the small table holds.
        const int pile = 40;
        // The 780 pairs are 40 * 39 / 2, since all the blocks sit in cell 3 and overlap one
        // another.
        for (int i = 0; i < pile; i++) b.AddBlock(3, $"Pile{i}");
        var faller = b.Host.CreateObject("Faller");
        faller.Transform.Position = new Vector3(3f, 1.2f, 0f);
        faller.AddComponent<RollRecall.Engine.Physics.BoxCollider>(c => c.Size = new Vector3(Board.Size));
        faller.AddComponent<RollRecall.Engine.Physics.RigidBody>();
        b.Probe(faller);
        b.Steps(50);

        Assert.True(b.World.PairTable.Slots > RollRecall.Engine.Physics.JitterPhysicsWorld.PairTableSlots, $"table {b.World.PairTable}");
        // Exactly one begin from each pile block shows that growing the table neither lost a pair
        // nor reported one twice.
        for (int i = 0; i < pile; i++) Assert.Equal(1, b.Hits.Count("Faller", "begin", $"Pile{i}"));
        Assert.InRange(faller.Transform.Position.Y, 0.95f, 0.99f); // held up, a little deeper on forty contacts
        // The cube was resting while the table grew, and its old contact must come through without
        // an end or a second begin.
        Assert.Equal(new[] { "begin Block0" }, b.Hits.Of("Cube"));
    }
}
