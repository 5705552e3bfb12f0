/*
 * Tests how a PlayerTrigger on a kinematic trigger volume treats the blocks inside it: for a road
 * block that enters, it writes a log line and switches off the first box collider. Both tests
 * build a PhysicsScene, move the cube out of the way, add the volume and step until the entry is
 * reported. The second then brings the cube back to show that the block no longer carries it.
 */
using System.Numerics;
using RollRecall.Engine.Physics;

namespace RollRecall.Game.Tests.Core;

public class PlayerTriggerTests
{
    private const string Line = "BLOCK IS IN TRIGGER, BLOCK :";

    [Fact]
    public void RoadBlocksEnteringTheVolumeWriteTheLineAndLoseTheirBoxCollider()
    {
        using var s = new PhysicsScene(cells: 3, dress: (i, b) =>
        {
            // Block1 has a second box, and its first is off already; Block2 is no road block.
            if (i == 1)
            {
                b.GetComponent<BoxCollider>()!.Enabled = false;
                b.AddComponent<BoxCollider>(c => c.Size = new Vector3(PhysicsScene.Size));
            }
            if (i == 2) b.Tag = "Untagged";
        });
        s.Cube.Transform.Position = new Vector3(0f, 5f, 0f);
        s.Steps(1);
        // Centred at 1 and 3 wide, the volume spans X from -0.5 to 2.5 and so reaches all three
        // blocks at once.
        var sweeper = s.Volume("Sweeper", "Untagged", new Vector3(1f, 0f, 0f), new Vector3(3f, 0.5f, 0.5f));
        sweeper.AddComponent<RigidBody>(r => r.IsKinematic = true);
        sweeper.AddComponent<PlayerTrigger>();
        s.Steps(1);

        Assert.Equal(new[] { Line, Line }, s.Host.Log.Lines);
        Assert.False(s.Blocks[0].GetComponent<BoxCollider>()!.Enabled);
        // On Block1 the first box is the one found, though already off, so the line is written but
        // the second box stays on.
        var boxes1 = s.Blocks[1].GetComponents<BoxCollider>().ToList();
        Assert.False(boxes1[0].Enabled);
        Assert.True(boxes1[1].Enabled);
        Assert.True(s.Blocks[2].GetComponent<BoxCollider>()!.Enabled);

        s.Steps(20);
        Assert.Equal(2, s.Host.Log.Lines.Count); // staying inside writes nothing more
        Assert.Empty(s.Host.Errors.Entries);
    }

    [Fact]
    public void ABlockWhoseColliderWasSwitchedOffNoLongerHoldsTheCube()
    {
        using var s = new PhysicsScene(cells: 2);
        s.Cube.Transform.Position = new Vector3(5f, 1f, 0f);
        // Half a unit wide, it touches Block0 only; Block1 begins at 0.51.
        var sweeper = s.Volume("Sweeper", "Untagged", new Vector3(0f, 0f, 0f), new Vector3(0.5f));
        sweeper.AddComponent<RigidBody>(r => r.IsKinematic = true);
        sweeper.AddComponent<PlayerTrigger>();
        s.Steps(2);
        Assert.Single(s.Host.Log.Lines);

        s.Cube.Transform.Position = new Vector3(0f, 1f, 0f);
        s.Steps(30);
        // On a solid block the cube would rest near 0.98; a height below 0 means it passed right
        // through.
        Assert.True(s.Cube.Transform.Position.Y < 0f, $"cube at {s.Cube.Transform.Position}");
        Assert.DoesNotContain(PhysicsScene.Heard(s.Cube).Kinds, k => k.StartsWith("begin"));
    }
}
