/*
 * Checks when objects enter and leave the physics world: made inactive, cloned from a template,
 * given a body late, nested under a moving parent, cleared, or made before the world exists.
 * Several tests note World.BodyCount before a change and compare it after some steps, and use the
 * Hits log to show that the objects really take part or stay out. Most run on a Board, while the
 * last builds a plain Host and attaches the world itself, which has to happen before the frames
 * are run.
 */
using System.Numerics;
using RollRecall.Engine.Physics;

namespace RollRecall.Engine.Tests.Physics;

public class LifecycleTests
{
    [Fact]
    public void ObjectsCreatedInactiveTakeNoPartUntilActivated()
    {
        using var b = new Board();
        b.Settle();
        int bodies = b.World.BodyCount;

        var zone = b.AddZone("Zone", b.Cube.Transform.Position, new Vector3(2f));
        zone.SetActive(false);
        var holder = b.Host.CreateObject("Holder");
        holder.SetActive(false);
        // The child is not switched off itself. It must stay out of the world because its parent
        // is inactive, and join when the parent is activated.
        var child = holder.CreateChild("ChildZone");
        child.Transform.Position = b.Cube.Transform.Position;
        child.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2f); c.IsTrigger = true; });
        b.Probe(child);
        var dropped = b.Host.CreateObject("Dropped");
        dropped.SetActive(false);
        dropped.Transform.Position = new Vector3(2f, 1f, 0f);
        dropped.AddComponent<BoxCollider>(c => c.Size = new Vector3(Board.Size));
        dropped.AddComponent<RigidBody>();
        b.Probe(dropped);
        b.Steps(20);

        Assert.Equal(bodies, b.World.BodyCount);
        // Exact equality is meant: an inactive body must not be moved by gravity, nor have its
        // position written back.
        Assert.Equal(new Vector3(2f, 1f, 0f), dropped.Transform.Position);
        Assert.Equal(2, b.Hits.All.Count); // the cube's landing, on both sides

        zone.SetActive(true);
        holder.SetActive(true);
        dropped.SetActive(true);
        b.Steps(30);
        // Zone and ChildZone reach only to X = 1, while Dropped begins at about 1.51, so the cube
        // is the one body they can meet.
        Assert.Equal(new[] { "enter Cube" }, b.Hits.Of("Zone"));
        Assert.Equal(new[] { "enter Cube" }, b.Hits.Of("ChildZone"));
        Assert.Equal(new[] { "begin Block2" }, b.Hits.Of("Dropped"));
        Assert.True(dropped.Transform.Position.Y < 1f);
    }

    [Fact]
    public void ClonesOfATemplateCarryTheirCollidersAndBodies()
    {
        using var b = new Board();
        var template = b.Host.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>(c => c.Size = new Vector3(Board.Size));
        template.AddComponent<RigidBody>();
        // The probe's sink is set on the template, and the clones' events are then read from the
        // same log, so the clones must carry this reference too.
        template.AddComponent<EventProbe>(p => p.Sink = b.Hits);
        b.Steps(1);
        // Counted with the template already present and a step taken, so the later difference of
        // two comes from the clones alone.
        int bodies = b.World.BodyCount;

        var one = b.Host.Instantiate(template, new Vector3(2f, 1f, 0f), Quaternion.Identity);
        var two = b.Host.Instantiate(template, new Vector3(4f, 1f, 0f), Quaternion.Identity);
        b.Steps(30);

        Assert.Equal(bodies + 2, b.World.BodyCount);
        // Both clones have the same name, so the log cannot tell them apart. The sum shows two
        // landings, and the next two checks show one on each block.
        Assert.Equal(2, b.Hits.Count("Crate(Clone)", "begin", "Block2") + b.Hits.Count("Crate(Clone)", "begin", "Block4"));
        Assert.Equal(1, b.Hits.Count("Block2", "begin", "Crate(Clone)"));
        Assert.Equal(1, b.Hits.Count("Block4", "begin", "Crate(Clone)"));
        Assert.InRange(one.Transform.Position.Y, 0.97f, 0.99f);
        Assert.InRange(two.Transform.Position.Y, 0.97f, 0.99f);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
        // With no handle, the template's own collider was never taken into the world, although its
        // clones' colliders were.
        Assert.Null(template.GetComponent<BoxCollider>()!.Handle);
    }

    [Fact]
    public void ABodyAddedAtRunTimeMakesAStaticObjectFall()
    {
        using var b = new Board();
        b.Settle();
        var block = b.Blocks[3];
        // The block already has a collider and has been resting as a static object, so adding the
        // body must turn it dynamic in place.
        block.AddComponent<RigidBody>();
        // Jitter applies gravity from a new body's second step on.
        b.Steps(2);
        Assert.True(block.Transform.Position.Y < 0f);
        b.Steps(30);
        Assert.True(block.Transform.Position.Y < -1f);
        // The gap to each neighbour is only about 0.02, so even a small sideways push or a tilt
        // against a neighbour would be likely to show in X.
        Assert.InRange(block.Transform.Position.X, 2.999f, 3.001f); // a straight drop between its neighbours
    }

    [Fact]
    public void CollidersOnAChildFollowTheirMovingParentAndIgnoreIt()
    {
        using var b = new Board();
        b.Settle();
        var crate = b.Host.CreateObject("Crate");
        crate.Transform.Position = new Vector3(3f, 3f, 0f);
        crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(Board.Size));
        crate.AddComponent<RigidBody>();
        b.Probe(crate);
        var sensor = crate.CreateChild("Sensor");
        sensor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.5f); c.IsTrigger = true; });
        b.Probe(sensor);
        b.Steps(60);

        // Comparing the whole list covers the crate's side as well: meeting its own sensor would
        // have added an "enter Sensor" here.
        Assert.Equal(new[] { "begin Block3" }, b.Hits.Of("Crate"));
        // The sensor came down with the crate and now sits around it; it never met its own parent.
        Assert.DoesNotContain("enter Crate", b.Hits.Of("Sensor"));
        // The zone lies inside both the crate and the larger sensor, so a missing "enter Sensor"
        // comes from the pairing rules and not from lack of reach.
        var zone = b.AddZone("Probe", new Vector3(3f, 1f, 0f), new Vector3(0.2f)); // static: meets only bodies
        b.Steps(1);
        Assert.Contains("enter Crate", b.Hits.Of("Probe"));
        Assert.DoesNotContain("enter Sensor", b.Hits.Of("Probe"));
        Assert.Equal(crate.Transform.Position, sensor.Transform.Position);
        _ = zone;
    }

    [Fact]
    public void ClearDropsEverythingQuietlyAndTakesUpTheSceneAgain()
    {
        using var b = new Board();
        b.Settle();
        int bodies = b.World.BodyCount;
        // Clear is called while the cube rests on Block0, so there is a live contact that could
        // wrongly raise an end.
        b.World.Clear();
        b.Steps(30);
        Assert.Equal(bodies, b.World.BodyCount);
        // The contact is found afresh: one new begin, no end.
        Assert.Equal(new[] { "begin Block0", "begin Block0" }, b.Hits.Of("Cube"));
    }

    [Fact]
    public void AWorldAttachedLateTakesUpObjectsMadeBeforeIt()
    {
        // There is no world yet while these components are added, so Attach has to find them in
        // the host by itself.
        var host = new Host();
        var block = host.CreateObject("Block");
        block.AddComponent<BoxCollider>(c => c.Size = new Vector3(Board.Size));
        var cube = host.CreateObject("Cube");
        cube.Transform.Position = new Vector3(0f, 1f, 0f);
        cube.AddComponent<BoxCollider>(c => c.Size = new Vector3(Board.Size));
        cube.AddComponent<RigidBody>();
        using var world = JitterPhysicsWorld.Attach(host);
        host.RunFrames(30);
        Assert.InRange(cube.Transform.Position.Y, 0.97f, 0.99f);
        // The block counts as well as the cube: a collider without a RigidBody still has a static
        // body in the world.
        Assert.Equal(2, world.BodyCount);
    }
}
