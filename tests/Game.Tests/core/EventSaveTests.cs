/*
 * Seeds a store, causes one event in a running scene and checks the counters and the number of
 * saves that follow. Cause turns an Event into the contact that triggers it, and Cases gives the
 * stored values before and after. The last test does the same for the move counter with a real
 * roll.
 */
using System.Numerics;
using RollRecall.Game.Levels;
using RollRecall.Game.Tests.Fixtures;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Core;

/// <summary>Each game event reaches the store as one save, with counters that never wrap.</summary>
public class EventSaveTests
{
    public enum Event { Spike, Fall, Crystal, Coin }

    private static void Cause(GameFixture f, Event e)
    {
        switch (e)
        {
            case Event.Spike: f.Enter(f.Host.Instantiate(f.SpikeTemplate, new Vector3(0, 1, 0), Quaternion.Identity)); break;
            case Event.Fall: f.Enter(f.KillZone); break;
            case Event.Crystal: f.Enter(f.Crystal); break;
            // The coin is built here from what the contact needs: the tag and a trigger collider.
            case Event.Coin:
                var coin = f.Host.CreateObject("Coin");
                coin.Tag = Tags.Coin;
                coin.AddComponent<Engine.Physics.BoxCollider>(c => c.IsTrigger = true);
                f.Enter(coin);
                break;
        }
    }

    /// <summary>
    /// The step under deadad runs 0, 1, 2, 3 and back to 0, and a value outside that range counts
    /// as 0, so 7 and -3 both become 1. A fall leaves it alone. A crystal adds 12 coins (7 becomes
    /// 19) and moves on one map, up to the last. Sums stop at int.MaxValue. Keys missing from the
    /// first dictionary are not stored beforehand.
    /// </summary>
    public static TheoryData<Event, Dictionary<string, int>, Dictionary<string, int>> Cases => new()
    {
        { Event.Spike, new() { [Keys.deadad] = 0, [Keys.Death] = 4 }, new() { [Keys.deadad] = 1, [Keys.Death] = 5 } },
        { Event.Spike, new() { [Keys.deadad] = 3, [Keys.Death] = 9 }, new() { [Keys.deadad] = 0, [Keys.Death] = 10 } },
        // A stored step past the cycle (left by an older build) starts a new cycle instead of climbing for good.
        { Event.Spike, new() { [Keys.deadad] = 7 }, new() { [Keys.deadad] = 1, [Keys.Death] = 1 } },
        { Event.Spike, new() { [Keys.deadad] = -3 }, new() { [Keys.deadad] = 1 } },
        { Event.Spike, new() { [Keys.deadad] = int.MaxValue, [Keys.Death] = int.MaxValue }, new() { [Keys.deadad] = 1, [Keys.Death] = int.MaxValue } },
        { Event.Fall, new() { [Keys.deadad] = 2, [Keys.Death] = int.MaxValue }, new() { [Keys.deadad] = 2, [Keys.Death] = int.MaxValue } },
        { Event.Crystal, new() { [Keys.MapNumber] = 5, [Keys.CrystalCoin] = 7 }, new() { [Keys.MapNumber] = 6, [Keys.CrystalCoin] = 19 } },
        { Event.Crystal, new() { [Keys.CrystalCoin] = int.MaxValue - 5 }, new() { [Keys.MapNumber] = 1, [Keys.CrystalCoin] = int.MaxValue } },
        { Event.Crystal, new() { [Keys.MapNumber] = MapLibrary.MaxMapNumber }, new() { [Keys.MapNumber] = MapLibrary.MaxMapNumber, [Keys.CrystalCoin] = 12 } },
        { Event.Coin, new() { [Keys.CrystalCoin] = int.MaxValue }, new() { [Keys.CrystalCoin] = int.MaxValue } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_event_is_saved_whole_in_one_save(Event e, Dictionary<string, int> before, Dictionary<string, int> after)
    {
        var f = new GameFixture(s =>
        {
            foreach (var (k, v) in before) s.Stored[k] = v;
        });
        // Saves made while the scene starts must be over before the count is taken.
        f.Frames(3);
        int saves = f.Store.Saves;

        Cause(f, e);

        Assert.Equal(saves + 1, f.Store.Saves);
        // Live and saved values must match in full, so a counter changed after the save, and so
        // lost on exit, fails here.
        Assert.Equal(f.Store.Snapshot(), f.Store.Saved);
        // The key is part of both tuples so that a failure names the counter.
        foreach (var (k, v) in after) Assert.Equal((k, v), (k, f.Store.GetInt(k)));
    }

    [Fact]
    public void A_roll_at_the_move_limit_keeps_the_limit()
    {
        var s = new RollScene(storedMoves: int.MaxValue);
        s.Swipe(Engine.Input.SwipeDirection.UpRight);
        s.Host.RunFrames(20);
        // Reads the saved values, not the live ones, so the roll must also have been written out.
        Assert.Equal(int.MaxValue, s.Store.Saved[Keys.Move]);
    }
}
