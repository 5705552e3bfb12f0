using RollRecall.Engine.Input;
using RollRecall.Engine.Store;
using RollRecall.Game.Levels;
using RollRecall.Game.TestSupport;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// The hazards on their first maps in a portrait and a landscape window: a laser on and off, a sword
/// mid-turn, a trap's spike up beside a player who lingered, a block sinking under a wrong step.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class HazardWindowTests(ITestOutputHelper output)
{
    // The beam is a white-hot line tinted red, a few pixels thick. A pink road's lit top can share its
    // colour but not its thinness: a pixel counts only where the colour has ended a few pixels above
    // and below it.
    private static bool BeamHot(byte r, byte g, byte b) => r >= 240 && g >= 160 && b >= 165 && r - g >= 25 && r - b >= 15;

    private static int BeamPixels(Picture p)
    {
        const int across = 5;
        int n = 0;
        for (int y = across; y < p.Height - across; y++)
            for (int x = 0; x < p.Width; x++)
            {
                if (!Hot(p.At(x, y))) continue;
                if (!Hot(p.At(x, y - across)) && !Hot(p.At(x, y + across))) n++;
            }
        return n;

        static bool Hot((byte r, byte g, byte b) c) => BeamHot(c.r, c.g, c.b);
    }
    private static bool Steel(byte r, byte g, byte b) => r > 185 && g > 190 && b > 200 && Math.Abs(r - b) < 40;

    private static AppDriver Open(int mapNumber, int w, int h, string label)
    {
        var folder = new TestFolder($"rr-e2e-hazard{mapNumber}-{w}x{h}");
        var dir = folder.Path;
        var store = new FileProgressStore(dir);
        store.SetInt(Keys.MapNumber, mapNumber);
        store.Save();
        store.Flush(); // saves are written in the background: on disk before the game reads them
        try { return new AppDriver($"{label}-{w}x{h}", w, h, dir).Owning(folder); }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    private static void Play(AppDriver app, GameScreen screen)
    {
        var (_, menu) = app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound);
        Assert.True(menu, "the main menu shows");
        Assert.True(PlayStart.Press(app, screen), "PLAY starts the run and the menu fades away");
    }

    /// <summary>A roll by key, awaited through the saved move count (steering opens a moment after PLAY).</summary>
    private static void Roll(AppDriver app, string key)
    {
        int before = app.Stored(Keys.Move);
        Assert.Equal(before + 1, app.KeyUntilStored(key, Keys.Move, before + 1));
    }

    [WindowTheory]
    [InlineData(720, 1000)]
    [InlineData(1280, 720)]
    public void The_laser_flickers_on_and_goes_dark_on_its_cycle(int w, int h)
    {
        var screen = new GameScreen(w, h);
        using var app = Open(30, w, h, "laser");
        // In play the camera stands still once it has eased onto the board, so between shots only the
        // beam changes; on the turning menu board, or under a reddish sky, a count alone proves nothing.
        Play(app, screen);
        var (_, settled) = app.ShotUntil("laser-board", screen.Settled((_, _) => true), TimeSpan.FromSeconds(15));
        Assert.True(settled, "the camera settles on the board");
        // Off 2.5 s, on 1.5 s: shots are taken until one shows the beam and another shows it gone.
        int fewest = int.MaxValue, most = 0;
        var (_, cycled) = app.ShotUntil("laser", p =>
        {
            int beam = BeamPixels(p);
            fewest = Math.Min(fewest, beam);
            most = Math.Max(most, beam);
            return most - fewest > 150;
        }, TimeSpan.FromSeconds(20));
        output.WriteLine($"beam pixels: {fewest} at the fewest, {most} at the most");
        Assert.True(cycled, $"a shot shows the beam and another shows it dark ({fewest} to {most} beam pixels)");
    }

    [WindowTheory]
    [InlineData(720, 1000)]
    [InlineData(1280, 720)]
    public void The_sword_is_seen_turning(int w, int h)
    {
        var screen = new GameScreen(w, h);
        using var app = Open(31, w, h, "sword");
        var (first, _) = app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound);
        var area = new PixelRect(0, 0, w, h);
        var (later, turned) = app.ShotUntil("sword", p => p.Differences(first, Steel, area) > 100, TimeSpan.FromSeconds(10));
        output.WriteLine($"blade pixels that moved: {later.Differences(first, Steel, area)}");
        Assert.True(turned, "the blade is somewhere else in a later shot");
    }

    [WindowTheory]
    [InlineData(720, 1000)]
    [InlineData(1280, 720)]
    public void A_spike_shoots_from_the_trap_at_a_player_who_lingers_and_a_wrong_step_sinks_its_block(int w, int h)
    {
        var screen = new GameScreen(w, h);
        using (var app = Open(32, w, h, "trap"))
        {
            Play(app, screen);
            // Up, up, left, left, up, up: onto the trap's plate, and stay.
            foreach (var key in new[] { "q", "q", "z", "z", "q", "q" }) Roll(app, key);
            int deaths = app.WaitForStored(Keys.Death, 1, TimeSpan.FromSeconds(8));
            output.WriteLine(screen.Describe(app.Shot("trap-spike")));
            Assert.Equal(1, deaths);
        }

        using (var app = Open(36, w, h, "sink"))
        {
            Play(app, screen);
            Roll(app, "q");
            // Off the road, onto the sinking block: pressed again only while no death is saved.
            Assert.Equal(1, app.KeyUntilStored("e", Keys.Death, 1));
            app.Shot("sinking-block");
        }
    }

    /// <summary>The key that rolls the cube from one cell to its neighbour.</summary>
    private static string KeyTo(LevelMap map, Cell from, Cell to) =>
        LevelBot.SwipeFor(map.CellToWorld(to) - map.CellToWorld(from)) switch
        {
            SwipeDirection.UpRight => "e",
            SwipeDirection.UpLeft => "q",
            SwipeDirection.DownLeft => "z",
            _ => "c",
        };

    [WindowTheory]
    // map, the road cell rolled to along the road, the cell of the last roll (column, row from 0)
    [InlineData(30, 2, 5, 2, 4, "laser")]        // onto the beam's line, and wait there
    [InlineData(31, 5, 7, 5, 6, "sword")]        // beside the hub, in the blade's sweep
    [InlineData(32, 3, 6, 3, 5, "trap")]         // onto the trap's plate, and stay
    [InlineData(36, 5, 10, 6, 10, "sinking")]    // off the road onto a sinking block
    [InlineData(22, 6, 7, 6, 8, "fallen-piece")] // back into the gap the falling piece left
    public void A_death_by_a_hazard_ends_on_its_own_panel(int mapNumber, int column, int row, int lastColumn, int lastRow, string label)
    {
        const int w = 1280, h = 720;
        var map = MapLibrary.Get(mapNumber);
        var road = map.Road.Select(b => b.Cell).ToList();
        int stop = road.IndexOf(new Cell(column, row));
        Assert.True(stop >= 0, $"({column}, {row}) is on map {mapNumber}'s road");
        var screen = new GameScreen(w, h);
        using var app = Open(mapNumber, w, h, "death-" + label);
        Play(app, screen);
        for (int i = 0; i < stop; i++) Roll(app, KeyTo(map, road[i], road[i + 1]));
        // The last roll may end the run before it is counted: pressed again only while neither moved.
        string last = KeyTo(map, road[stop], new Cell(lastColumn, lastRow));
        int moves = app.Stored(Keys.Move);
        var (_, rolled) = app.KeyUntil("last-roll", last, _ => app.Stored(Keys.Move) > moves || app.Stored(Keys.Death) > 0, _ => true);
        Assert.True(rolled, "the last roll was made");
        Assert.Equal(1, app.WaitForStored(Keys.Death, 1, TimeSpan.FromSeconds(10)));
        string title = label switch
        {
            "laser" => "ZAPPED!",
            "sword" => "SLICED!",
            "trap" => "TRAPPED!",
            "sinking" => "SUNK!",
            _ => "YOU FELL",
        };
        var (shown, shot) = app.AwaitEndPanel("death-" + label, title, screen.ShowsEndPanel, TimeSpan.FromSeconds(8));
        output.WriteLine($"{label}: {shot?.Path ?? "the panel opened, but no shot caught it"}");
        Assert.True(shown, $"the end-of-run panel opens saying {title}");
    }
}
