using System.Numerics;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.TestSupport;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// The first map won twice, the second time slower; then the statistics panel's WATCH plays the best
/// run's replay in the window: the board moves under the replay's banner, the game says the replay ended
/// as recorded, the menu comes back and nothing was counted.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class ReplayWindowTests(ITestOutputHelper output)
{
    private const int W = 720, H = 1000;

    private static void Seed(string dir)
    {
        var store = new FileProgressStore(dir);
        store.SetInt(Keys.MapNumber, 0);
        store.Save();
        store.Flush();
        store.Dispose();
    }

    private static void WinMapZero(AppDriver app, GameScreen screen, TimeSpan dawdle)
    {
        TutorialCards.PassBoth(app, screen);
        Assert.True(app.ClickUntil("play", screen.Ui.PlayButton.Centre, p => !screen.ShowsMenu(p), screen.ShowsMenu).found, "PLAY starts the run");
        var moves = MapLibrary.Get(0).RoadMoves();
        for (int i = 0; i < moves.Length; i++)
        {
            // The run's pace, not a wait for the game: every roll awaits its count in the store.
            if (i > 0 && dawdle > TimeSpan.Zero) Thread.Sleep(dawdle);
            int before = app.Stored(Keys.Move);
            string key = LevelBot.KeyFor(LevelBot.SwipeFor(moves[i])).ToString().ToLowerInvariant();
            Assert.True(app.KeyUntilStored(key, Keys.Move, before + 1) == before + 1, $"roll {i + 1} by '{key}' never happened");
        }
        Assert.Equal(1, app.WaitForStored(Keys.MapNumber, 1, TimeSpan.FromSeconds(10)));
        Assert.True(app.ShotUntil("next-map-menu", screen.ShowsMenu, TimeSpan.FromSeconds(20)).found, "the scene reloads on the next map's menu");
    }

    private static int Replays(string dir) =>
        Directory.Exists(Path.Combine(dir, "replays")) ? Directory.GetFiles(Path.Combine(dir, "replays"), "*.rreplay").Length : 0;

    /// <summary>The WATCH button: the accent pill in the lower part of the statistics card.</summary>
    private static Vector2? WatchButton(Picture p)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = (int)(p.Height * 0.6); y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                var (r, g, b) = p.At(x, y);
                if (!Colours.Accent(r, g, b)) continue;
                sx += x; sy += y; n++;
            }
        return n < 2000 ? null : new Vector2((float)(sx / n), (float)(sy / n));
    }

    /// <summary>Pixels that differ clearly between two shots of the same size.</summary>
    private static int Changed(Picture a, Picture b)
    {
        int n = 0;
        for (int y = 0; y < Math.Min(a.Height, b.Height); y++)
            for (int x = 0; x < Math.Min(a.Width, b.Width); x++)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) n++;
            }
        return n;
    }

    [WindowFact]
    public void The_best_of_two_wins_is_watched_from_the_statistics_panel()
    {
        var screen = new GameScreen(W, H);
        using var folder = new TestFolder("rr-e2e-replay");
        var dir = folder.Path;
        Seed(dir);
        int best;
        using (var app = new AppDriver("replay-first", W, H, dir))
        {
            WinMapZero(app, screen, TimeSpan.Zero);
            best = app.Stored("BestTime0");
            Assert.Equal(0, app.Close());
        }
        Assert.Equal(1, Replays(dir));

        Seed(dir);
        using (var app = new AppDriver("replay-second", W, H, dir))
        {
            WinMapZero(app, screen, TimeSpan.FromSeconds(2));
            Assert.Equal(best, app.Stored("BestTime0"));
            var counts = (app.Stored(Keys.Wins), app.Stored(Keys.Move), app.Stored(Keys.PlayTime), app.Stored(Keys.MapNumber));

            var stats = screen.Ui.Place(screen.Ui.Window, Anchor.TopLeft, 260, 100, 40, 40);
            Vector2? watch = null;
            var (panel, shown) = app.ClickUntil("stats", stats.Centre, p => !screen.ShowsMenu(p) && (watch = WatchButton(p)) != null, screen.ShowsMenu);
            Assert.True(shown, "STATS opens the statistics panel with WATCH on it");
            File.Copy(panel.Path, Path.Combine(app.LookDir, "replay-stats-panel.png"), overwrite: true);
            var started = app.ClickUntilLog(watch!.Value, l => l.Contains("watching a replay of map 0", StringComparison.Ordinal));
            Assert.True(started != null, "WATCH starts the best's replay");

            // The replay plays: the board moves between two looks (its colours and the sky's are drawn at
            // random, so any clear change of a pixel counts).
            var early = app.Shot("replay-playing-1");
            var (later, moved) = app.ShotUntil("replay-playing-2", p => Changed(p, early) > 0.02 * W * H, TimeSpan.FromSeconds(10));
            Assert.True(moved, "the watched run moves");
            File.Copy(early.Path, Path.Combine(app.LookDir, "replay-playing-1.png"), overwrite: true);
            File.Copy(later.Path, Path.Combine(app.LookDir, "replay-playing-2.png"), overwrite: true);

            var ended = app.WaitForLog(l => l.StartsWith("replay of map 0 ", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
            output.WriteLine(ended?.line ?? "no end line");
            Assert.True(ended is { line: var line } && line.Contains("ends as recorded", StringComparison.Ordinal), ended?.line ?? "the replay never ended");
            Assert.True(app.ShotUntil("after-replay-menu", screen.ShowsMenu, TimeSpan.FromSeconds(20)).found, "the menu comes back after the replay");
            Assert.Equal(counts, (app.Stored(Keys.Wins), app.Stored(Keys.Move), app.Stored(Keys.PlayTime), app.Stored(Keys.MapNumber)));
            Assert.Equal(0, app.Close());
        }
        Assert.Equal(2, Replays(dir));
    }
}
