using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using RollRecall.Engine.Physics;

namespace RollRecall.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>The event log of <see cref="Script"/>; a change here means the simulation's outcome changed.</summary>
    private const string PinnedEventHash = "4A47655D4B0834533CCC51B6DCECE4BBEA20EEB47283F1003FF47D1D8F23BCCF";

    [Fact]
    public void TheSameScriptedRunGivesTheSameEventsAndPoses()
    {
        var (events1, poses1) = Script();
        var (events2, poses2) = Script();

        Assert.Equal(events1, events2);
        Assert.Equal(poses1, poses2);
        Assert.Equal(Hash(events1), Hash(events2));
        Assert.Contains("Cube enter Kill", events1);
        Assert.Equal(PinnedEventHash, Hash(events1));
    }

    /// <summary>
    /// A run with most of what the game does: rolls across blocks, a crate dropped on the board, a block
    /// that falls once the cube has left it, a kinematic sweeper and a kill volume under a missing cell.
    /// </summary>
    private static (string Events, string Poses) Script()
    {
        using var b = new Board(6, missing: 4);
        b.AddZone("Kill", new Vector3(2f, -3f, 0f), new Vector3(20f, 1f, 20f), tag: "offGround");
        var crate = b.Host.CreateObject("Crate");
        crate.Transform.Position = new Vector3(5f, 2f, 0f);
        crate.Transform.Rotation = Easing.Euler(0f, 20f, 0f);
        crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.6f));
        crate.AddComponent<RigidBody>(r => r.Mass = 2f);
        b.Probe(crate);
        var sweep = b.AddZone("Sweep", new Vector3(-1f, 0f, 0f), new Vector3(0.3f));
        sweep.AddComponent<RigidBody>(r => r.IsKinematic = true);

        b.Settle();
        for (int roll = 0; roll < 4; roll++)
        {
            b.Roll();
            if (roll == 1) b.Blocks[1].AddComponent<RigidBody>();
            for (int i = 0; i < 10; i++)
            {
                sweep.Transform.Position += new Vector3(0.05f, 0f, 0f);
                b.Steps(1);
            }
        }
        b.Steps(100);

        var events = string.Join("\n", b.Hits.All);
        var poses = string.Join("\n", new[] { b.Cube, crate, b.Blocks[1] }.Select(o =>
            $"{o.Name} {F(o.Transform.Position)} {o.Transform.Rotation.ToString()}"));
        return (events, poses);
    }

    private static string F(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:R} {v.Y:R} {v.Z:R}");

    private static string Hash(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
