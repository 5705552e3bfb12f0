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
        // Off 2.5 s, on 1.5 s: the beam is seen burning, then dark, then burning again.
        var (on, sawOn) = app.ShotUntil("laser-on", p => p.Count(LaserRed) > 150, TimeSpan.FromSeconds(10));
        int lit = on.Count(LaserRed);
        var (off, sawOff) = app.ShotUntil("laser-off", p => p.Count(LaserRed) < lit / 5, TimeSpan.FromSeconds(10));
        var (again, sawAgain) = app.ShotUntil("laser-on-again", p => p.Count(LaserRed) > 150, TimeSpan.FromSeconds(10));
        output.WriteLine($"red pixels: on {lit}, off {off.Count(LaserRed)}, on again {again.Count(LaserRed)}");
        Assert.True(sawOn, "a shot shows the beam");
        Assert.True(sawOff, "a later shot shows it dark");
        Assert.True(sawAgain, "the beam comes back on its cycle");
    }

    [WindowTheory]
    [InlineData(720, 1000)]
    [InlineData(1280, 720)]
    public void The_sword_is_seen_turning(int w, int h)
    {
        var screen = new GameScreen(w, h);
        using var app = Open(31, w, h, "sword");
        app.ShotUntil("menu", screen.ShowsMenu, TimeSpan.FromSeconds(8));
        // In play, once the road has gone dark and the camera has settled, only the blade moves.
        var map = MapLibrary.Get(31);
        app.Click(screen.Ui.PlayButton.Centre.X, screen.Ui.PlayButton.Centre.Y);
        var played = app.Started.Elapsed;
        app.WaitUntil(played + TimeSpan.FromSeconds(GameScreen.RevealWindow(map, map.Road.Length - 1).off + 0.4));
        var first = app.Shot("sword-first");
        var area = new PixelRect(0, 0, w, h);
        var (turned, sawTurn) = app.ShotUntil("sword-turned", p => p.Differences(first, Steel, area) > 100, TimeSpan.FromSeconds(8));
        output.WriteLine($"blade pixels that moved: {turned.Differences(first, Steel, area)}");
        Assert.True(sawTurn, "the blade is somewhere else in a later shot");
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
            // Up, up, left, left, up, up: onto the trap's plate, and stay.
            var keys = new[] { "q", "q", "z", "z", "q", "q" };
            for (int i = 0; i < keys.Length; i++) Roll(app, keys[i], Keys.Move, i + 1);
            int deaths = app.WaitForStored(Keys.Death, 1, TimeSpan.FromSeconds(6));
            Assert.Equal(1, deaths);
            var spike = app.Shot("trap-spike");
            output.WriteLine(screen.Describe(spike));
        }

        using (var app = Open(36, w, h, "sink"))
        {
            app.ShotUntil("menu", screen.ShowsMenu, TimeSpan.FromSeconds(8));
            app.Click(screen.Ui.PlayButton.Centre.X, screen.Ui.PlayButton.Centre.Y);
            Roll(app, "q", Keys.Move, 1);
            // Off the road, onto the sinking block: the wrong step ends the run before the roll counts.
            Roll(app, "e", Keys.Death, 1);
            app.Shot("sinking-block");
        }
    }

    /// <summary>
    /// Rolls once by key and waits for what the roll saves. Steering is off until the road has been
    /// shown, and a key pressed while the cube still rolls is not taken, so an unseen press is repeated.
    /// </summary>
    private static void Roll(AppDriver app, string key, string savedKey, int expected)
    {
        var within = TimeSpan.FromSeconds(12);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        int value;
        do
        {
            app.Key(key);
            value = app.WaitForStored(savedKey, expected, TimeSpan.FromSeconds(1.2));
        } while (value < expected && sw.Elapsed < within);
        Assert.True(value == expected, $"the roll by '{key}' saved {savedKey} {value}, {expected} expected");
    }
}
