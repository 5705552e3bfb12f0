/*
 * Compares a warning shape with the state it stands for on every frame, so that a shape shown too
 * early, too late or too long fails at once. The laser test reads the animator's state in the real
 * main scene, while the plate test instantiates a small map and delivers the trigger events
 * itself.
 */
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Physics;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Hazards;

/// <summary>The shapes that warn of a hazard's dangerous states, beside their colours.</summary>
public class HazardWarningTests
{
    [Fact]
    public void A_laser_shows_its_dashes_exactly_while_it_warms_up_and_never_while_it_burns()
    {
        // Map 30's laser, in the real scene, over three of its cycles (off 2.5 s, on 1.5 s).
        using var b = new HazardDeathTests.Board(30);
        SceneObject? laser = null;
        var states = new List<string>();
        int warmFrames = 0, dashedFrames = 0;
        // 650 frames of 0.02 s make 13 s, enough for three cycles of 2.5 + 1.5 = 4 s.
        for (int frame = 0; frame < 650; frame++)
        {
            b.Host.Frame(0.02f);
            // The laser is looked up until it is found and then kept; frames before that have
            // nothing to compare.
            laser ??= b.Host.Find(Names.LaserSClone);
            if (laser == null) continue;
            var state = laser.GetComponent<Animator>()!.CurrentState!;
            // Only changes are recorded, so a warm-up lasting many frames counts as a single entry
            // in the list.
            if (states.Count == 0 || states[^1] != state) states.Add(state);
            bool dashes = laser.FindChild("Dashes")!.ActiveSelf, burning = laser.FindChild("Kill")!.ActiveSelf;
            Assert.True(dashes == (state == "WarmUp"), $"frame {frame}: state {state}, dashes {(dashes ? "shown" : "hidden")}");
            Assert.False(dashes && burning, $"frame {frame}: the dashes show on a burning beam");
            if (state == "WarmUp") warmFrames++;
            if (dashes) dashedFrames++;
        }
        Assert.True(laser != null, "the map's laser appears");
        // Two warm-ups seen from their start: the first as the laser appears, one after the first off phase.
        Assert.True(states.Count(s => s == "WarmUp") >= 2, $"states: {string.Join(" > ", states)}");
        Assert.Equal(warmFrames, dashedFrames);
    }

    [Fact]
    public void An_armed_plate_shows_its_cross_exactly_while_it_is_armed()
    {
        // The trap lies in the top row, so one of its four plates falls outside the map and three
        // remain to be checked.
        var map = MapParser.Parse("..T..\nS###C\n.....\n", "trap.txt");
        var host = new Host(seed: 1);
        host.Instantiate(GameTemplates.Map(host, map, host.CreateTemplate("P"), host.CreateTemplate("S"), new Engine.Rendering.Material("Ground", Color.White)));
        var holder = host.CreateObject("H");
        holder.Tag = Tags.PlayerHolder;
        var cube = holder.AddComponent<BoxCollider>();
        host.Frame(0.02f);
        // The plate off the board's top edge has no look, so no cross either.
        var plates = host.ComponentsOf<SpikeTriggers>().Where(p => p.Owner.FindChild("Armed") != null).ToList();
        Assert.Equal(3, plates.Count);
        var plate = plates[0];
        var cross = plate.Owner.FindChild("Armed")!;
        // Read from the trap itself, so the loop below outlasts the delay by half a second
        // whatever its value.
        float delay = plate._SpikeTrig.SpawnTime;

        // Looks at all three plates, not just the entered one, so a cross lighting up on an
        // unarmed neighbour fails as well.
        void Check(string when)
        {
            foreach (var p in plates)
                Assert.True(p.Owner.FindChild("Armed")!.ActiveSelf == p.OnTrig, $"{when}: {p.Owner.Name} armed {p.OnTrig}, cross {(p.OnTrig ? "hidden" : "shown")}");
        }
        Check("before anyone came");
        host.DeliverTrigger(plate.Owner, cube, true);
        for (float t = 0f; t < delay + 0.5f; t += 0.02f)
        {
            host.Frame(0.02f);
            Check($"{t:0.00} s on the plate");
        }
        Assert.True(cross.ActiveSelf, "the plate armed under the cube");
        host.DeliverTrigger(plate.Owner, cube, false);
        // The cross is compared after one more frame, which lets the plate's change reach its
        // look.
        host.Frame(0.02f);
        Check("after leaving");
        Assert.False(cross.ActiveSelf);
    }
}
