using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.TestSupport;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// The first map won twice by keys, the second time dawdling: the map's record stays the first run's,
/// the first panel says NEW RECORD and the second does not, and the statistics panel counts both wins.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class RecordsWindowTests(ITestOutputHelper output)
{
    private static void Seed(string dir, int mapNumber)
    {
        var store = new FileProgressStore(dir);
        store.SetInt(Keys.MapNumber, mapNumber);
        store.Save();
        store.Flush(); // saves are written in the background: on disk before the game reads them
        store.Dispose();
    }

    /// <summary>
    /// Tutorial, PLAY, the road by keys, then every shot until the next map's menu; the panel shot
    /// is the one that showed the records row best. Returns it with the badge's share of accent.
    /// </summary>
    private (Picture panel, double badge) WinMapZero(AppDriver app, GameScreen screen, TimeSpan dawdle)
    {
        var ui = screen.Ui;
        TutorialCards.PassBoth(app, screen);
        Assert.True(app.ClickUntil("play", ui.PlayButton.Centre, p => !screen.ShowsMenu(p), screen.ShowsMenu).found, "PLAY starts the run");

        var map = MapLibrary.Get(0);
        var moves = map.RoadMoves();
        for (int i = 0; i < moves.Length; i++)
        {
            // A player who stops to think between rolls: the level timer runs on meanwhile. This is
            // the run's pace, not a wait for the game, which every roll below awaits in the store.
            if (i > 0 && dawdle > TimeSpan.Zero) Thread.Sleep(dawdle);
            int before = app.Stored(Keys.Move);
            string key = LevelBot.KeyFor(LevelBot.SwipeFor(moves[i])).ToString().ToLowerInvariant();
            Assert.True(app.KeyUntilStored(key, Keys.Move, before + 1) == before + 1, $"roll {i + 1} by '{key}' never happened");
        }
        Assert.Equal(1, app.WaitForStored(Keys.MapNumber, 1, TimeSpan.FromSeconds(10)));

        var badgeRect = ui.Place(ui.Window, Anchor.Center, 360, 60, 0, -265);
        var recordsRect = ui.Place(ui.Window, Anchor.Center, 800, 130, 0, 270);
        Picture? best = null;
        int bestText = -1;
        double badge = 0;
        var (_, menu) = app.ShotUntil("to-next-map", p =>
        {
            if (screen.ShowsEndPanel(p))
            {
                int text = p.Count(Colours.WhiteText, recordsRect);
                // Each try's file goes as the next is taken: the best panel is copied to be looked at.
                if (text > bestText)
                {
                    bestText = text;
                    best = p;
                    File.Copy(p.Path, Path.Combine(app.LookDir, $"panel-{(dawdle > TimeSpan.Zero ? "slower" : "first")}.png"), overwrite: true);
                }
                badge = Math.Max(badge, p.Fraction(Colours.Accent, badgeRect));
            }
            return screen.ShowsMenu(p);
        }, TimeSpan.FromSeconds(20));
        Assert.True(menu, "the scene reloads on the next map's menu");
        Assert.True(best != null && bestText > 0.004 * recordsRect.W * recordsRect.H, $"the won run's panel shows its time and rolls under the count-up ({bestText} text pixels in {recordsRect})");
        return (best, badge);
    }

    [WindowTheory]
    [InlineData(720, 1000)]
    [InlineData(1280, 720)]
    public void The_first_map_won_twice_keeps_the_faster_run_as_its_record(int w, int h)
    {
        var screen = new GameScreen(w, h);
        using var folder = new TestFolder($"rr-e2e-records-{w}x{h}");
        var dir = folder.Path;
        Seed(dir, 0);

        int best, firstRolls;
        using (var app = new AppDriver($"records-first-{w}x{h}", w, h, dir))
        {
            var (_, badge) = WinMapZero(app, screen, TimeSpan.Zero);
            best = app.Stored("BestTime0");
            firstRolls = app.Stored("FewestRolls0");
            output.WriteLine($"first win: {best} hundredths, {firstRolls} rolls; badge {badge:P0} accent");
            Assert.True(best > 0, "the first win stores the map's best time");
            Assert.Equal(MapLibrary.Get(0).Road.Length - 1, firstRolls);
            Assert.True(badge > 0.5, $"the first win's panel says NEW RECORD ({badge:P0} of its badge in accent)");
            Assert.Equal(0, app.Close());
        }

        Seed(dir, 0); // back to the first map, the records kept
        using (var app = new AppDriver($"records-second-{w}x{h}", w, h, dir))
        {
            var (_, badge) = WinMapZero(app, screen, TimeSpan.FromSeconds(2.5));
            int second = app.Stored(Keys.PlayTime) - best;
            output.WriteLine($"second win: {second} hundredths; badge {badge:P0} accent");
            Assert.True(second > best, $"the second run was slower: {second} against {best} hundredths");
            Assert.Equal((best, firstRolls), (app.Stored("BestTime0"), app.Stored("FewestRolls0")));
            Assert.True(badge < 0.05, $"a slower win's panel has no NEW RECORD ({badge:P0} of its badge in accent)");
            Assert.Equal((2, 2, 2), (app.Stored(Keys.Wins), app.Stored(Keys.Streak), app.Stored(Keys.BestStreak)));

            // The statistics panel, opened from the menu, for a look.
            var stats = screen.Ui.Place(screen.Ui.Window, Anchor.TopLeft, 260, 100, 40, 40);
            var (_, shown) = app.ClickUntil("stats", stats.Centre, p => !screen.ShowsMenu(p), screen.ShowsMenu);
            output.WriteLine($"statistics panel shown: {shown}");
            Assert.True(shown, "STATS opens the statistics panel");
            Assert.Equal(0, app.Close());
        }
    }
}
