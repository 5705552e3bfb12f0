using RollRecall.Engine.Store;
using RollRecall.Game.Levels;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// The hazards on their first maps in a portrait and a landscape window: a laser on and off, a sword
/// mid-turn, a trap's spike up beside a player who lingered, a block sinking under a wrong step.
/// </summary>
[Collection(WindowCollection.Name)]
public class HazardWindowTests(ITestOutputHelper output)
{
    private static bool LaserRed(byte r, byte g, byte b) => r > 200 && g < 120 && b < 140;
    private static bool Steel(byte r, byte g, byte b) => r > 185 && g > 190 && b > 200 && Math.Abs(r - b) < 40;

    private static AppDriver Open(int mapNumber, int w, int h, string label)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"rr-e2e-hazard{mapNumber}-{w}x{h}-" + Guid.NewGuid().ToString("N")[..8]);
        var store = new FileProgressStore(dir);
        store.SetInt(Keys.MapNumber, mapNumber);
        store.Save();
        return new AppDriver($"{label}-{w}x{h}", w, h, dir);
    }

    [WindowTheory]
    [InlineData(720, 1000)]
    [InlineData(1280, 720)]
    public void The_laser_flickers_on_and_goes_dark_on_its_cycle(int w, int h)
    {
        var screen = new GameScreen(w, h);
        using var app = Open(30, w, h, "laser");
        app.ShotUntil("menu", screen.ShowsMenu, TimeSpan.FromSeconds(8));
        // Off 2.5 s, on 1.5 s: within eight seconds of shots some show the beam and some do not.
        var counts = new List<int>();
        for (int i = 0; i < 14; i++)
        {
            var p = app.Shot($"laser-{i:00}");
            counts.Add(p.Count(LaserRed));
            app.Wait(0.45);
        }
        output.WriteLine("red pixels: " + string.Join(", ", counts));
        Assert.True(counts.Max() > 150, "a shot shows the beam");
        Assert.True(counts.Min() < counts.Max() / 5, "a shot shows it dark");
    }

    [WindowTheory]
    [InlineData(720, 1000)]
    [InlineData(1280, 720)]
    public void The_sword_is_seen_turning(int w, int h)
    {
        var screen = new GameScreen(w, h);
        using var app = Open(31, w, h, "sword");
        var (first, _) = app.ShotUntil("menu", screen.ShowsMenu, TimeSpan.FromSeconds(8));
        var shots = new List<Picture>();
        for (int i = 0; i < 6; i++)
        {
            app.Wait(0.37);
            shots.Add(app.Shot($"sword-{i}"));
        }
        var area = new PixelRect(0, 0, w, h);
        int moved = shots.Max(s => s.Differences(first, Steel, area));
        output.WriteLine($"blade pixels that moved: {moved}");
        Assert.True(moved > 100, "the blade is somewhere else in a later shot");
    }

    [WindowTheory]
    [InlineData(720, 1000)]
    [InlineData(1280, 720)]
    public void A_spike_shoots_from_the_trap_at_a_player_who_lingers_and_a_wrong_step_sinks_its_block(int w, int h)
    {
        var screen = new GameScreen(w, h);
        using (var app = Open(32, w, h, "trap"))
        {
            app.ShotUntil("menu", screen.ShowsMenu, TimeSpan.FromSeconds(8));
            app.Click(screen.Ui.PlayButton.Centre.X, screen.Ui.PlayButton.Centre.Y);
            app.Wait(2.6);
            // Up, up, left, left, up, up: onto the trap's plate, and stay.
            foreach (var key in new[] { "q", "q", "z", "z", "q", "q" })
            {
                app.Key(key);
                app.Wait(0.6);
            }
            app.Wait(1.1);
            var spike = app.Shot("trap-spike");
            output.WriteLine(screen.Describe(spike));
            int deaths = app.WaitForStored(Keys.Death, 1, TimeSpan.FromSeconds(6));
            Assert.Equal(1, deaths);
        }

        using (var app = Open(36, w, h, "sink"))
        {
            app.ShotUntil("menu", screen.ShowsMenu, TimeSpan.FromSeconds(8));
            app.Click(screen.Ui.PlayButton.Centre.X, screen.Ui.PlayButton.Centre.Y);
            app.Wait(2.6);
            app.Key("q");
            app.Wait(0.7);
            app.Key("e"); // off the road, onto the sinking block
            app.Wait(0.5);
            app.Shot("sinking-block");
            Assert.Equal(1, app.WaitForStored(Keys.Death, 1, TimeSpan.FromSeconds(6)));
        }
    }
}
