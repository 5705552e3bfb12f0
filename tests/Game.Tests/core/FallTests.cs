/*
 * Rolls a cube along a row of floor blocks and checks when a block carrying Fall comes loose. The
 * block gets a body when its contact with the player ends, drops, and is destroyed 1.5 s after
 * leaving the play area. The scene records each block's contacts, and the tests read that record
 * for their order, time and place. The other tests cover a contact with something else and a block
 * that already owns a body.
 */
using System.Numerics;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using RollRecall.Game.Content;

namespace RollRecall.Game.Tests.Core;

public class FallTests
{
    [Fact]
    public void APieceStaysUnderTheCubeDropsOnceTheCubeLeavesAndGoesAfterLeavingThePlayArea()
    {
        using var s = new PhysicsScene(dress: (i, b) =>
        {
            if (i != 1) return;
            b.AddComponent<Fall>();
            b.AddComponent<MeshRenderer>(r => r.Mesh = GameMeshes.Block);
        });
        s.Volume("PlayArea", "R_Trigger", new Vector3(2f, 0f, 0f), new Vector3(10f, 2f, 4f));
        var piece = s.Blocks[1];
        s.Steps(50);
        // This roll brings the cube onto the piece, and being stood on must not loosen it; the
        // next roll takes the cube off.
        s.Roll();
        s.Steps(40);
        Assert.Equal(new Vector3(1f, 0f, 0f), piece.Transform.Position);
        Assert.Null(piece.GetComponent<RigidBody>());
        Assert.Null(piece.GetComponent<Fall>()!.rb);

        s.Roll();
        // The list keeps filling as the scene steps, which the loop below relies on to find the
        // exit.
        var heard = PhysicsScene.Heard(piece).Heard;
        var end = Assert.Single(heard, h => h.Kind == "end");
        Assert.Equal("Cube", end.Other);
        Assert.Equal(new Vector3(1f, 0f, 0f), end.Position); // still in place when the contact ends...
        Assert.True(end.HadBody); // ...and holds its body from that very step
        Assert.Single(piece.GetComponents<RigidBody>());
        // Loose, it may tumble: the underside a board's block leaves out is back.
        Assert.Same(GameMeshes.LoosenedBlock, piece.GetComponent<MeshRenderer>()!.Mesh);
        s.Steps(2);
        Assert.True(piece.Transform.Position.Y < 0f, $"piece at {piece.Transform.Position}");

        // It drops straight between its neighbours, touching none of them, and leaves the play area.
        double exitAt = -1;
        // The cap of 200 steps turns a piece that never leaves into a failed check instead of an
        // endless loop; -1 stands for no exit yet.
        for (int i = 0; i < 200 && exitAt < 0; i++)
        {
            s.Steps(1);
            foreach (var h in heard) if (h.Kind == "exit" && h.Other == "PlayArea") exitAt = h.Time;
        }
        Assert.True(exitAt > 0, "the piece never left the play area");
        Assert.InRange(piece.Transform.Position.X, 0.999f, 1.001f);
        Assert.DoesNotContain(heard, h => h.Other.StartsWith("Block"));
        // The neighbours' own records are checked too, so a contact noted on only one side would
        // still show.
        Assert.DoesNotContain(PhysicsScene.Heard(s.Blocks[0]).Heard, h => h.Other == "Block1");
        Assert.DoesNotContain(PhysicsScene.Heard(s.Blocks[2]).Heard, h => h.Other == "Block1");

        while (s.Host.Time.Time < exitAt + 1.45) s.Steps(1);
        // Alive at 1.45 s and gone at 1.5 s pins the delay from both sides.
        Assert.False(piece.IsDestroyed);
        while (s.Host.Time.Time < exitAt + 1.5) s.Steps(1);
        Assert.True(piece.IsDestroyed);
        Assert.Empty(s.Host.Errors.Entries);
    }

    [Fact]
    public void AContactEndWithAnythingButThePlayerLeavesThePieceResting()
    {
        using var s = new PhysicsScene(dress: (i, b) => { if (i == 3) b.AddComponent<Fall>(); });
        var crate = s.Host.CreateObject("Crate");
        crate.Transform.Position = new Vector3(3f, 1f, 0f);
        crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(PhysicsScene.Size));
        crate.AddComponent<RigidBody>();
        s.Steps(30);
        // Moving the crate away ends the contact without the cube taking part, so only who left
        // can decide whether the piece drops.
        crate.Transform.Position = new Vector3(20f, 1f, 0f);
        s.Steps(30);

        var piece = s.Blocks[3];
        Assert.Equal(new[] { "begin Crate", "end Crate" }, PhysicsScene.Heard(piece).Kinds);
        Assert.Null(piece.GetComponent<RigidBody>());
        Assert.Equal(new Vector3(3f, 0f, 0f), piece.Transform.Position);
    }

    [Fact]
    public void APieceThatAlreadyHasABodyKeepsIt()
    {
        using var s = new PhysicsScene(dress: (i, b) =>
        {
            if (i != 1) return;
            // The body is added before Fall, so it is there when Fall starts. Being kinematic it
            // ignores gravity, which is why the piece is still in place at the end.
            b.AddComponent<RigidBody>(r => r.IsKinematic = true);
            b.AddComponent<Fall>();
        });
        var piece = s.Blocks[1];
        var own = piece.GetComponent<RigidBody>();
        s.Steps(50);
        s.Roll();
        s.Steps(20);
        s.Roll();
        s.Steps(50);

        Assert.Equal(new[] { "begin Cube", "end Cube" }, PhysicsScene.Heard(piece).Kinds);
        // Exactly one body, and the same object as before: Fall neither adds a second nor replaces
        // the first.
        Assert.Same(own, Assert.Single(piece.GetComponents<RigidBody>()));
        Assert.Same(own, piece.GetComponent<Fall>()!.rb);
        Assert.Equal(new Vector3(1f, 0f, 0f), piece.Transform.Position);
    }
}
