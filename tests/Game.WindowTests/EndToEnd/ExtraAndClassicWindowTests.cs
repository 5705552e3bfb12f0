using System.Text.RegularExpressions;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.TestSupport;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// The executable played into the extra scene and the classic boards: a bonus block on a main map,
/// the bonus canvas to the extra scene, every coin, the prize and the next map with its crystals; the
/// statistics panel; and the classic boards to their crystal and, in another run, off the road.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public partial class ExtraAndClassicWindowTests(ITestOutputHelper output)
{
    private const int W = 720, H = 1000;

    private static AppDriver Start(string name, int mapNumber, int crystals, int moves = 0, int deaths = 0)
    {
        var folder = new TestFolder($"rr-e2e-{name}");
        var dir = folder.Path;
        var store = new FileProgressStore(dir);
        store.SetInt(Keys.MapNumber, mapNumber);
        store.SetInt(Keys.CrystalCoin, crystals);
        store.SetInt(Keys.Move, moves);
        store.SetInt(Keys.Death, deaths);
        store.Save();
        store.Flush(); // saves are written in the background: on disk before the game reads them
        try { return new AppDriver(name, W, H, dir).Owning(folder); }
        catch
        {
            folder.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A roll by key, awaited through the saved move count. Steering opens a moment after the start
    /// card, and a press can be lost in a long frame: the driver presses again while nothing moved.
    /// </summary>
    private static void Roll(AppDriver app, LevelMap map, Cell from, Cell to)
    {
        int before = app.Stored(Keys.Move);
        string key = LevelBot.KeyFor(LevelBot.SwipeFor(map.CellToWorld(to) - map.CellToWorld(from))).ToString().ToLowerInvariant();
        Assert.True(app.KeyUntilStored(key, Keys.Move, before + 1) == before + 1, $"the roll from {from} to {to} never happened");
    }

    private static bool Lit(Picture p, PixelRect button) => p.Fraction(Colours.Accent, button.Inset(0.2f)) > 0.6;

    /// <summary>Taps a control until what it brings shows; tapped again only while the control still shows.</summary>
    private static Picture Tap(AppDriver app, string label, PixelRect r, Func<Picture, bool> shows, Func<Picture, bool> before, double seconds = 20)
    {
        var (shot, found) = app.ClickUntil(label, r.Centre, shows, before, TimeSpan.FromSeconds(seconds));
        Assert.True(found, $"tapping for '{label}' never brought it");
        return shot;
    }

    private static int DrawnExtraMap(AppDriver app)
    {
        var log = Path.Combine(app.DataDir, "rollrecall.log");
        for (int i = 0; i < 100; i++)
        {
            if (File.Exists(log))
            {
                using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                var m = ExtraLine().Matches(new StreamReader(f).ReadToEnd());
                if (m.Count > 0) return int.Parse(m[^1].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the extra scene never logged its map");
    }

    [GeneratedRegex(@"extra map (\d+):")]
    private static partial Regex ExtraLine();

    [WindowFact]
    public void A_bonus_block_opens_the_extra_scene_whose_prize_brings_the_next_map_and_the_statistics_show_it()
    {
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        const int MapNumber = 7, Crystals = 10;
        var map = MapLibrary.Get(MapNumber);
        using var app = Start("extra-flow", MapNumber, Crystals, moves: 100, deaths: 3);

        var (_, menu) = app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound);
        Assert.True(menu, "the main menu shows");
        Tap(app, "play", ui.PlayButton, p => !screen.ShowsMenu(p), screen.ShowsMenu);

        // Along the road to the block beside the bonus block, then onto it.
        var bonus = map.BonusCells.Single();
        int last = map.Road.ToList().FindIndex(r => r.Cell.IsNeighbourOf(bonus));
        for (int i = 0; i < last; i++) Roll(app, map, map.Road[i].Cell, map.Road[i + 1].Cell);
        Roll(app, map, map.Road[last].Cell, bonus);
        var bonusCard = ui.Place(ui.Window, Anchor.Center, 880, 760);
        var bonusGo = ui.Place(bonusCard, Anchor.Bottom, 620, 140, 0, -190);
        var (shot, sawBonus) = app.ShotUntil("bonus-canvas", p => p.Fraction(Colours.Accent, bonusGo.Inset(0.2f)) > 0.6, TimeSpan.FromSeconds(4));
        Assert.True(sawBonus, "the bonus canvas offers the bonus level");

        // The extra scene: its start card, then the drawn map's coins along the road.
        var startCard = ui.Place(ui.Window, Anchor.Bottom, 900, 460, 0, -150);
        var go = ui.Place(startCard, Anchor.Bottom, 520, 150, 0, -36);
        Tap(app, "extra-start", bonusGo, p => Lit(p, go), p => Lit(p, bonusGo));
        int index = DrawnExtraMap(app);
        var extra = ExtraMapLibrary.Get(index);
        output.WriteLine($"extra map {index}: {extra.Map}");
        Tap(app, "extra-board", go, p => !Lit(p, go), p => Lit(p, go));

        var road = extra.Map.Road;
        for (int i = 0; i < road.Length - 2; i++) Roll(app, extra.Map, road[i].Cell, road[i + 1].Cell);
        Assert.Equal(Crystals + ExtraMapLibrary.CoinsPerMap, app.WaitForStored(Keys.CrystalCoin, Crystals + ExtraMapLibrary.CoinsPerMap, TimeSpan.FromSeconds(2)));
        app.Shot("extra-prize");
        Roll(app, extra.Map, road[^2].Cell, road[^1].Cell);
        Assert.Equal(MapNumber + 1, app.WaitForStored(Keys.MapNumber, MapNumber + 1, TimeSpan.FromSeconds(3)));
        Assert.Equal(Crystals + ExtraMapLibrary.CoinsPerMap + 12, app.Stored(Keys.CrystalCoin));
        var (sawEnd, _) = app.AwaitEndPanel("extra-complete", "LEVEL COMPLETE", screen.ShowsEndPanel, TimeSpan.FromSeconds(4));
        Assert.True(sawEnd, "the end-of-run panel follows the prize");

        // "Game" again, with the next map; the statistics panel shows what the store holds.
        var (next, backInGame) = app.ShotUntil("next-map-menu", screen.ShowsMenu, TimeSpan.FromSeconds(8));
        Assert.True(backInGame, "the main scene reloads on its menu");
        var side = ui.Place(ui.Window, Anchor.TopLeft, 300, 300, 40, 40);
        var statsCard = ui.Place(ui.Window, Anchor.Center, 880, 730);
        var stats = Tap(app, "statistics", ui.Place(side, Anchor.TopLeft, 260, 100),
            p => p.Fraction(Colours.Dark, statsCard.Inset(0.1f)) > 0.5, screen.ShowsMenu);
        int moves = app.Stored(Keys.Move);
        output.WriteLine($"store: crystals {app.Stored(Keys.CrystalCoin)}, deaths {app.Stored(Keys.Death)}, moves {moves} (shown in {stats.Path})");
        Assert.Equal(100 + last + 1 + road.Length - 1, moves);
        Assert.Equal(0, app.Close());
    }

    [WindowFact]
    public void The_classic_boards_end_at_the_crystal_with_next_and_off_the_road_with_retry()
    {
        var screen = new GameScreen(W, H);
        var ui = screen.Ui;
        const int MapNumber = 3, Crystals = 20;
        var map = MapLibrary.Get(MapNumber);
        using var app = Start("classic-flow", MapNumber, Crystals);
        var (_, menu) = app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound);
        Assert.True(menu, "the main menu shows");
        var side = ui.Place(ui.Window, Anchor.TopLeft, 300, 300, 40, 40);
        var startCard = ui.Place(ui.Window, Anchor.Bottom, 900, 460, 0, -150);
        var go = ui.Place(startCard, Anchor.Bottom, 520, 150, 0, -36);
        Tap(app, "classic-start", ui.Place(side, Anchor.TopLeft, 260, 100, 0, 120), p => Lit(p, go), screen.ShowsMenu);
        Tap(app, "classic-board", go, p => !Lit(p, go), p => Lit(p, go));
        for (int i = 0; i < map.Road.Length - 1; i++) Roll(app, map, map.Road[i].Cell, map.Road[i + 1].Cell);
        Assert.Equal(MapNumber + 1, app.WaitForStored(Keys.MapNumber, MapNumber + 1, TimeSpan.FromSeconds(2)));
        Assert.Equal(Crystals + 12, app.Stored(Keys.CrystalCoin));
        var card = ui.Place(ui.Window, Anchor.Center, 860, 620);
        var main = ui.Place(card, Anchor.Bottom, 340, 140, -190, -60);
        var (_, sawWin) = app.ShotUntil("classic-crystal", p => Lit(p, main), TimeSpan.FromSeconds(5));
        Assert.True(sawWin, "the crystal brings the panel with NEXT");

        // NEXT: the following map on the classic boards; a wrong first step ends in the retry panel.
        var nextMap = MapLibrary.Get(MapNumber + 1);
        Tap(app, "classic-next", main, p => Lit(p, go), p => Lit(p, main));
        Tap(app, "classic-board-2", go, p => !Lit(p, go), p => Lit(p, go));
        // The cube is switched off as it lands, before its roll is counted: the panel is what shows it happened.
        var wrong = GameScreen.WrongFirstStep(nextMap);
        string key = LevelBot.KeyFor(LevelBot.SwipeFor(nextMap.CellToWorld(wrong) - nextMap.CellToWorld(nextMap.Start))).ToString().ToLowerInvariant();
        // Steering opens a moment after the start card: the key is pressed again while no panel comes.
        bool sawRetry = app.KeyUntil("classic-spike", key, p => Lit(p, main), p => !Lit(p, main)).found;
        Assert.True(sawRetry, "a step off the road brings the panel with RETRY");
        Assert.Equal((MapNumber + 1, Crystals + 12), (app.Stored(Keys.MapNumber), app.Stored(Keys.CrystalCoin)));
        Assert.Equal(0, app.Close());
    }
}
