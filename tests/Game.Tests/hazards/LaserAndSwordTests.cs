/*
 * Runs laser emitters and turning swords on a bare Host, in steps of 0.02 s, and samples them
 * between their switching times. An emitter waits timeToSpawn, places clones of its template, and
 * then switches the same clones off and on through the animator's LaserActive flag. A sword turns
 * a quarter each second and writes its steps to the host's log, which is checked along with its
 * yaw. Samples are taken away from the exact moments of change, so a frame more or less does not
 * matter.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;

namespace RollRecall.Game.Tests.Hazards;

/// <summary>Laser emitters and swords on small headless boards.</summary>
public class LaserAndSwordTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// LaserActive starts as true, so a fresh clone is firing from the moment it is placed; the
    /// emitter only has to switch it off.
    /// </summary>
    private static SceneObject LaserTemplate(Host host)
    {
        var l = host.CreateTemplate("LaserS");
        l.AddComponent<Animator>(a => a.AddBool("LaserActive", true).AddState("Idle"));
        return l;
    }

    /// <summary>
    /// The defaults are a spawn time T1 of 1 s and an end time T2 of 0.5 s. The caller's setup runs
    /// last and may replace them; no direction is set here, so without one nothing is placed.
    /// </summary>
    private static LaserManager Emitter(Host host, SceneObject laser, Vector3 at, Action<LaserManager> setup)
    {
        var e = host.CreateObject("Emitter");
        e.Transform.Position = at;
        return e.AddComponent<LaserManager>(m =>
        {
            m.Laser = laser; m.InstaLaser = true; m.timeToSpawn = 1f; m.timeToEnd = 0.5f;
            setup(m);
        });
    }

    private static bool On(SceneObject laser) => laser.GetComponent<Animator>()!.GetBool("LaserActive");

    [Fact]
    public void An_emitter_places_its_lasers_once_and_then_switches_them_off_and_on_in_turn()
    {
        var host = new Host(seed: 1);
        var e = Emitter(host, LaserTemplate(host), new Vector3(2f, 0f, 3f), m => m.InstaPosX = true);
        // A function and not a list, so each call searches the host's current objects again.
        var lasers = () => host.Objects.Where(o => o.Name == "LaserS(Clone)").ToList();
        host.RunSeconds(0.9f, Dt);
        Assert.Empty(lasers());
        host.RunSeconds(0.2f, Dt); // 1.1 s
        var laser = Assert.Single(lasers());
        // The X direction adds (0.4, 0.4, -0.4) to the emitter's place. With T1 = 1 and T2 = 0.5
        // the laser comes at 1 s, goes off at 1.5 s, on at 2.5 s and off at 3 s; the samples fall
        // between these.
        Assert.Equal(new Vector3(2.4f, 0.4f, 2.6f), laser.Transform.Position);
        Assert.True(On(laser));
        host.RunSeconds(0.5f, Dt); // 1.6 s: past T1 + T2
        Assert.False(On(laser));
        Assert.False(e.timeEnd);
        host.RunSeconds(1f, Dt);   // 2.6 s: past 2 T1 + T2
        Assert.True(On(laser));
        host.RunSeconds(0.5f, Dt); // 3.1 s
        Assert.False(On(laser));
        // Several more cycles pass without a second clone: the laser is reused, not placed again.
        host.RunSeconds(10f, Dt);
        Assert.Single(lasers());
    }

    [Fact]
    public void Two_emitters_each_drive_their_own_laser()
    {
        var host = new Host(seed: 1);
        var template = LaserTemplate(host);
        // Both emitters share one template and one spawn time and differ in how long they fire:
        // the fast one goes off at 1 + 1 = 2 s, the slow one at 1 + 3 = 4 s. If one emitter
        // switched the other's clone, the check at 2.2 s would fail.
        var fast = Emitter(host, template, Vector3.Zero, m => { m.InstaPosX = true; m.timeToSpawn = 1f; m.timeToEnd = 1f; });
        var slow = Emitter(host, template, new Vector3(0f, 0f, 5f), m => { m.InstaPosZ = true; m.timeToSpawn = 1f; m.timeToEnd = 3f; });
        host.RunSeconds(2.2f, Dt);
        // The fast one is off after 2 s; the slow one still fires until 4 s.
        Assert.False(On(fast.Lasers.Single()));
        Assert.True(On(slow.Lasers.Single()));
        host.RunSeconds(1f, Dt); // 3.2 s: the fast one is on again
        Assert.True(On(fast.Lasers.Single()));
        Assert.True(On(slow.Lasers.Single()));
        // The fast laser came on again at 3 s and ends its second second at 4 s, just as the slow
        // one ends its first turn, so both are off.
        host.RunSeconds(1f, Dt); // 4.2 s
        Assert.False(On(fast.Lasers.Single()));
        Assert.False(On(slow.Lasers.Single()));
        Assert.NotSame(fast.Lasers[0], slow.Lasers[0]);
    }

    [Fact]
    public void X_and_XBack_give_two_lasers_at_one_place_a_quarter_turn_apart()
    {
        var host = new Host(seed: 1);
        var e = Emitter(host, LaserTemplate(host), Vector3.Zero, m => { m.InstaPosX = true; m.InstaPosXBack = true; });
        host.RunSeconds(1.1f, Dt);
        Assert.Equal(2, e.Lasers.Count);
        Assert.Equal(e.Lasers[0].Transform.Position, e.Lasers[1].Transform.Position);
        // The second laser's right axis points along -Z, a quarter turn from +X. Position alone
        // could not tell the two apart.
        Assert.True(Vector3.Distance(-Vector3.UnitZ, e.Lasers[1].Transform.Right) < 1e-5f);
        host.RunSeconds(0.5f, Dt);
        Assert.All(e.Lasers, l => Assert.False(On(l)));
    }

    [Fact]
    public void With_no_direction_no_laser_is_placed_and_the_cycle_stops_with_timeEnd_left_set()
    {
        var host = new Host(seed: 1);
        var e = Emitter(host, LaserTemplate(host), Vector3.Zero, _ => { });
        // By 1.6 s the spawn time has passed and the first switch-off at 1.5 s would have come.
        // With nothing placed, timeEnd stays true and no routine is left running.
        host.RunSeconds(1.6f, Dt);
        Assert.True(e.timeEnd);
        Assert.Equal(0, Fixtures.GameFixture.AliveRoutines(e.Owner));
        Assert.DoesNotContain(host.Objects, o => o.Name == "LaserS(Clone)");
    }

    [Fact]
    public void TimeEnd_set_by_the_scene_places_the_lasers_at_once_and_never_switches_them()
    {
        var host = new Host(seed: 1);
        // InstaLaser off and timeEnd on skip the wait, so the first frame places the laser. No
        // cycle is running, and the laser is still on after 5 s, well past T1 + T2.
        var e = Emitter(host, LaserTemplate(host), Vector3.Zero, m => { m.InstaLaser = false; m.timeEnd = true; m.InstaPosZBack = true; });
        host.Frame(Dt);
        var laser = Assert.Single(e.Lasers);
        Assert.Equal(new Vector3(0f, 0.4f, -0.6f), laser.Transform.Position);
        host.RunSeconds(5f, Dt);
        Assert.True(On(laser));
        Assert.Single(e.Lasers);
    }

    private static (Host host, SwordBlock sword) Sword(Action<SwordBlock> setup)
    {
        var host = new Host(seed: 1);
        var s = host.CreateObject("Sword");
        var sword = s.AddComponent<SwordBlock>(setup);
        return (host, sword);
    }

    /// <summary>
    /// Rounds to whole degrees, because the eased turn comes close to its angle without having to
    /// hit it.
    /// </summary>
    private static float Yaw(SwordBlock s) => MathF.Round(Easing.ToEuler(s.Transform.Rotation).Y);

    [Theory]
    // reverse, the blade's yaw (0 to 360) settled at the middle of seconds 1, 2, 3 and 4
    [InlineData(false, new[] { 90f, 180f, 270f, 0f })]
    [InlineData(true, new[] { 270f, 180f, 90f, 0f })]
    public void The_sword_turns_a_quarter_each_second_the_way_it_is_set(bool reverse, float[] yaws)
    {
        var (host, sword) = Sword(s => s.ChangeRotSide = reverse);
        // Half a second shifts the later samples to the middle of each second, when a turn begun
        // on the second has had time to settle.
        host.RunSeconds(0.5f, Dt);
        Assert.Equal(0f, Yaw(sword));
        foreach (float yaw in yaws)
        {
            host.RunSeconds(1f, Dt);
            // Brings the yaw into 0 to 360: -90 becomes 270, and 360 becomes 0.
            Assert.Equal(yaw, (Yaw(sword) + 360f) % 360f);
        }
        var log = host.Log.Lines;
        // The log counts steps, not directions, so it is the same for both settings. After step 0
        // a new round announces itself.
        Assert.Equal(new[] { "RotateStarted", "1", "2", "3", "0", "RotateStarted" }, log.Take(6));
    }

    [Fact]
    public void A_sword_with_speed_0_never_moves_and_one_with_a_large_speed_snaps()
    {
        var (still, stillSword) = Sword(s => s.speed = 0f);
        still.RunSeconds(2.5f, Dt);
        Assert.Equal(Quaternion.Identity, stillSword.Transform.Rotation);

        // The speed is 50, and 50 x 0.02 = 1, so one frame covers the whole turn. The sample at
        // 1.01 s comes directly after the first turn and leaves no time for easing.
        var (snap, snapSword) = Sword(s => s.speed = 1f / Dt);
        snap.RunSeconds(1.01f, Dt);
        Assert.Equal(90f, Yaw(snapSword));
    }

    [Fact]
    public void A_start_step_out_of_range_holds_still_for_the_first_second()
    {
        // Step 7 matches none of the four steps, 0 to 3. The sword keeps its rotation, and at the
        // first second the count begins again with the turn to 90.
        var (host, sword) = Sword(s => s.rotationNum = 7);
        host.RunSeconds(0.9f, Dt);
        Assert.Equal(Quaternion.Identity, sword.Transform.Rotation);
        host.RunSeconds(0.6f, Dt);
        Assert.Equal(90f, Yaw(sword));
    }
}
