using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using RollRecall.Engine.Store;
using RollRecall.Game.Levels;
using RollRecall.Game.TestSupport;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// A death by keys once the reveal is over, then the view of where it went wrong: the road's far part,
/// dark before, lit again; the rolls a blue line; the cell the run ended on crossed in red, edged in
/// white and dark so it reads on the red block of a spike too; then the
/// same map's menu. The game's log says where it sees each cell in the window, so the shot is read there.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public partial class WhereItWentWrongWindowTests(ITestOutputHelper output)
{
    // The cross's own red, brighter than a death block's shaded red.
    internal static bool CrossRed(byte r, byte g, byte b) => r >= 190 && g <= 95 && b <= 110 && r - g >= 120;
    private static bool PathBlue(byte r, byte g, byte b) => b >= 180 && r <= 110 && b - r >= 110 && b - g >= 60;
    // The cross's dark edge: what keeps it apart from the red block a spike killed from, where its red is lost.
    internal static bool CrossEdge(byte r, byte g, byte b) => r <= 45 && g <= 45 && b <= 50;

    [GeneratedRegex(@"(\d+),(\d+) at (-?\d+),(-?\d+)")]
    private static partial Regex CellAt();

    /// <summary>The cells the view's start line names, the marked one first, each with where the game sees it in the window.</summary>
    internal static List<(Cell cell, Vector2 at)> CellsSeen(string line) => CellAt().Matches(line).Select(m => (
        cell: new Cell(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) - 1, int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) - 1),
        at: new Vector2(int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)))).ToList();

    /// <summary>The cell the run ended on, as the view's start line names it.</summary>
    internal static (Cell cell, Vector2 at) MarkedCell(string line) => CellsSeen(line)[0];

    [WindowTheory]
    [InlineData(4, 3, false, 720, 1000, 0)]   // a spike, Plain, portrait
    [InlineData(4, 3, false, 1280, 720, 2)]   // a spike, Best, landscape
    [InlineData(5, 5, true, 720, 1000, 2)]    // a fall, Best, portrait
    [InlineData(5, 5, true, 1280, 720, 0)]    // a fall, Plain, landscape
    public void A_death_shows_the_road_the_rolls_and_the_wrong_cell_then_the_map_again(int mapNumber, int mistakeAt, bool fall, int w, int h, int quality)
    {
        var map = MapLibrary.Get(mapNumber);
        var wrong = LevelBot.OffRoadBeside(map, mistakeAt, fall ? CellKind.Hole : CellKind.Ground)!.Value;
        var screen = new GameScreen(w, h);
        float block = screen.BlockArea(mapNumber);
        using var folder = new TestFolder($"rr-e2e-wentwrong-{mapNumber}-{w}x{h}");
        var dir = folder.Path;
        using (var store = new FileProgressStore(dir))
        {
            store.SetInt(Keys.MapNumber, mapNumber);
            store.SetInt(Keys.Quality, quality);
            store.Save();
            store.Flush(); // saves are written in the background: on disk before the game reads them
        }
        using var app = new AppDriver($"went-wrong-{mapNumber}-{w}x{h}-q{quality}", w, h, dir);
        Assert.True(app.ShotUntil("menu", screen.ShowsMenu, AppDriver.StartBound).found, "the main menu shows");
        Assert.True(PlayStart.Press(app, screen), "PLAY starts the run and the menu fades away");

        // The reveal over, the board is dark but for the block under the cube: whatever road lights
        // later is the view's doing.
        float revealSeconds = GameScreen.RevealWindow(map, map.Road.Length - 1).off;
        var (dark, sawDark) = app.ShotUntil("dark", screen.Settled((_, b) => b.Count(Colours.Light) <= 2 * block, 1f), TimeSpan.FromSeconds(3 * revealSeconds + 15));
        Assert.True(sawDark, $"the road goes dark after the reveal: {screen.Describe(dark)}");

        var cells = map.Road.Take(mistakeAt + 1).Select(r => r.Cell).Append(wrong).ToList();
        int skip = app.LogLines().Length;
        string Key(int i) => LevelBot.KeyFor(LevelBot.SwipeFor(map.CellToWorld(cells[i]) - map.CellToWorld(cells[i - 1]))).ToString().ToLowerInvariant();
        for (int i = 1; i < cells.Count - 1; i++)
        {
            int before = app.Stored(Keys.Move);
            Assert.True(app.KeyUntilStored(Key(i), Keys.Move, before + 1) == before + 1, $"roll {i} by '{Key(i)}' to {cells[i]} never happened");
        }
        // The wrong step: a spike kills before the roll is counted, so the game's word is awaited instead.
        var started = app.KeyUntilLog(Key(cells.Count - 1), l => l.StartsWith(WhereItWentWrong.LogPrefix, StringComparison.Ordinal)
            && l != WhereItWentWrong.EndLine && l != WhereItWentWrong.SkippedLine);
        Assert.True(started != null, "the wrong step ends the run and the game says the view began");
        output.WriteLine(started);
        var seen = CellsSeen(started);
        Assert.Equal(wrong, seen[0].cell);
        var marked = seen[0].at;
        var roadAt = seen.Skip(1).ToDictionary(s => s.cell, s => s.at);
        Assert.Equal(map.Road.Length, roadAt.Count);

        // A box of about half a block's top around a point: the studs and the line cover less of it.
        float half = 0.3f * screen.PixelsPerUnit(mapNumber);
        PixelRect Around(Vector2 p) => new(p.X - half, p.Y - half / 2f, 2 * half, half);
        // The road past the wrong step, but the crystal's cell, which its gem hides.
        var ahead = map.Road.Skip(mistakeAt + 2).SkipLast(1).Select(r => r.Cell).Where(c => c != wrong).ToList();
        double Lit(Picture p, Cell c) => p.Fraction(Colours.Light, Around(roadAt[c]));
        var rolledMiddles = Enumerable.Range(1, mistakeAt).Select(i => (roadAt[cells[i - 1]] + roadAt[cells[i]]) / 2f).ToList();
        string Measure(Picture p) =>
            $"ahead lit {string.Join(" ", ahead.Select(c => Lit(p, c).ToString("P0", CultureInfo.InvariantCulture)))}; " +
            $"cross {p.Count(CrossRed, Around(marked).Grow(half / 2f))} px, its edge {p.Count(CrossEdge, Around(marked).Grow(half / 2f))} px; path blue {string.Join(" ", rolledMiddles.Select(m => p.Count(PathBlue, Around(m))))} px";
        bool ShowsView(Picture p) =>
            // A block behind the spike or the falling cube may be hidden: most of them is the proof.
            ahead.Count(c => Lit(p, c) >= 0.35) >= Math.Max(1, 0.8 * ahead.Count)
            && p.Count(CrossRed, Around(marked).Grow(half / 2f)) >= 0.1 * block
            // On a spike's red block the red alone is lost: the edge round it must show (a hole may be dark anyway).
            && (fall || p.Count(CrossEdge, Around(marked).Grow(half / 2f)) >= 0.01 * block)
            && rolledMiddles.All(m => p.Count(PathBlue, Around(m)) >= 0.02 * block);
        var (view, sawView) = app.ShotUntil("view", ShowsView, TimeSpan.FromSeconds(10));
        output.WriteLine($"dark: {Measure(dark)}\nview: {Measure(view)}");
        Assert.True(sawView, $"the road ahead lit, the rolls drawn and the wrong cell crossed: {Measure(view)}");
        Assert.False(ShowsView(dark), $"none of it showed before the death: {Measure(dark)}");

        // Then the run ends as before: the same map's menu comes back.
        // The shots are taken with F12, which must leave the view up for its whole time: shots go on
        // being taken until the view is over.
        bool Over(Picture _) => app.LogLines().Skip(skip).Any(l => l == WhereItWentWrong.EndLine || l == WhereItWentWrong.SkippedLine);
        app.ShotUntil("view-held", Over, TimeSpan.FromSeconds(15));
        var ended = app.WaitForLog(l => l == WhereItWentWrong.EndLine || l == WhereItWentWrong.SkippedLine, TimeSpan.FromSeconds(15), skip);
        Assert.Equal(WhereItWentWrong.EndLine, ended?.line);
        var (menu, sawMenu) = app.ShotUntil("menu-again", screen.ShowsMenu, TimeSpan.FromSeconds(20));
        Assert.True(sawMenu, $"the map comes back: {screen.Describe(menu)}");
        Assert.Equal(mapNumber, app.Stored(Keys.MapNumber));
        output.WriteLine(app.Retries.Count == 0 ? "no action had to be made again" : string.Join("\n", app.Retries));
        Assert.Equal(0, app.Close());
    }
}
