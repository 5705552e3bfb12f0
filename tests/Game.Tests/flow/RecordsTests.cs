/*
 * Checks how a finished run changes the stored records and statistics, and what the panels then
 * show. RecordsTests calls Records directly on an in-memory store with values put in by hand, then
 * plays one win and one death through the fixture's scene to see that each is saved.
 * RecordPanelTests lets bots play whole runs and reads the end panel's card, and fills a store by
 * hand for the statistics panel. Times are whole hundredths of a second throughout, and a map's
 * records sit under keys ending in its number, such as BestTime3.
 */
using RollRecall.Engine;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using RollRecall.Game.Tests.Fixtures;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Flow;

public class RecordsTests
{
    /// <summary>
    /// The ceiling at which stored counts and times stop; a sum that went past it would wrap to a
    /// negative number.
    /// </summary>
    private const int Max = int.MaxValue;

    // Stored best and fewest (0: never won), the run's time and rolls, then what the map keeps.
    [Theory]
    [InlineData(0, 0, 1234, 9, 1234, 9, true, true)]        // the first win sets both
    [InlineData(1500, 9, 1234, 11, 1234, 9, true, false)]   // faster with more rolls: the time alone
    [InlineData(1000, 9, 1234, 7, 1000, 7, false, true)]    // slower with fewer rolls: the rolls alone
    [InlineData(1000, 9, 1234, 12, 1000, 9, false, false)]  // slower and longer: both kept
    [InlineData(1000, 9, 1000, 9, 1000, 9, false, false)]   // a tie is no record
    [InlineData(0, 0, 0, 0, 1, 1, true, true)]              // nothing measured still leaves a record, not "never won"
    [InlineData(Max, Max, Max, Max, Max, Max, false, false)]
    public void A_win_beats_only_what_it_bettered(int best, int fewest, int time, int rolls, int keptBest, int keptFewest, bool newTime, bool newRolls)
    {
        var store = new MemoryProgressStore();
        store.SetInt("BestTime3", best);
        store.SetInt("FewestRolls3", fewest);
        var win = Records.CountWin(store, 3, time, rolls);
        Assert.Equal((keptBest, keptFewest), (store.GetInt("BestTime3"), store.GetInt("FewestRolls3")));
        // NewRecord is true when either flag is. With 1500 and 9 stored, a win of 1234 and 11
        // betters the time only, so the three read true, false, true.
        Assert.Equal((newTime, newRolls, newTime || newRolls), (win.NewTime, win.NewRolls, win.NewRecord));
        // The returned win carries the bests as they stand after the update, so a caller need not
        // read the store again.
        Assert.Equal((keptBest, keptFewest), (win.BestTime, win.FewestRolls));
        Assert.Equal(0, store.GetInt("BestTime2")); // other maps keep their own
    }

    [Fact]
    public void A_win_off_the_map_counts_as_a_win_and_leaves_the_map_records()
    {
        var store = new MemoryProgressStore();
        // The 900 under map 0 catches a null map being taken for 0: the win's 300 would then
        // replace it.
        store.SetInt("BestTime0", 900);
        var win = Records.CountWin(store, null, 300, 5);
        Assert.Equal((900, 0, 1, 300), (store.GetInt("BestTime0"), store.GetInt("FewestRolls0"), store.GetInt(Keys.Wins), store.GetInt(Keys.PlayTime)));
        Assert.False(win.NewRecord);
    }

    [Fact]
    public void A_loss_ends_the_streak_but_not_its_best_and_the_counts_stop_at_the_limit()
    {
        var store = new MemoryProgressStore();
        Records.CountWin(store, 0, 300, 5);
        Records.CountWin(store, 1, 400, 5);
        // The loss takes the streak from 2 to 0 and the next win makes it 1, while the best stays
        // 2. Its time counts as well: 300 + 400 + 250 + 500 = 1450.
        Records.CountLoss(store, 250);
        Records.CountWin(store, 1, 500, 5);
        Assert.Equal((3, 1, 2, 1450), (store.GetInt(Keys.Wins), store.GetInt(Keys.Streak), store.GetInt(Keys.BestStreak), store.GetInt(Keys.PlayTime)));

        // One below the limit, so the first win brings the three counts exactly to it and the
        // second would go over. The play time would already overflow on the first, with 9000 added
        // to Max - 1.
        foreach (var k in new[] { Keys.Wins, Keys.Streak, Keys.BestStreak, Keys.PlayTime }) store.SetInt(k, Max - 1);
        Records.CountWin(store, 0, 9000, 5);
        Records.CountWin(store, 0, 9000, 5);
        Assert.Equal((Max, Max, Max, Max), (store.GetInt(Keys.Wins), store.GetInt(Keys.Streak), store.GetInt(Keys.BestStreak), store.GetInt(Keys.PlayTime)));
        Records.CountLoss(store, Max);
        Assert.Equal((0, Max, Max), (store.GetInt(Keys.Streak), store.GetInt(Keys.BestStreak), store.GetInt(Keys.PlayTime)));
    }

    /// <summary>
    /// 3e7 seconds are 3e9 hundredths, more than an int holds (about 2.147e9), so the result stops
    /// at Max as it does for infinity. Negative time and NaN become 0, and 0.004 s, less than half
    /// a hundredth, is 0 too.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 1250)]
    [InlineData(0.004f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(3e7f, Max)]
    [InlineData(float.PositiveInfinity, Max)]
    public void The_timer_is_kept_in_whole_hundredths(float seconds, int hundredths) =>
        Assert.Equal(hundredths, Records.Hundredths(seconds));

    /// <summary>
    /// The clock drops the fraction and does not fold hours into days. 372399 is 3723.99 s: one
    /// hour (3600), two minutes (120) and 3 s, with the .99 cut off. Max leaves 836 s after 5965
    /// hours, which is 13:56.
    /// </summary>
    [Theory]
    [InlineData(0, "0.00 s", "0:00:00")]
    [InlineData(8307, "83.07 s", "0:01:23")]
    [InlineData(372399, "3723.99 s", "1:02:03")]
    [InlineData(Max, "21474836.47 s", "5965:13:56")]
    public void Times_read_as_seconds_on_the_panel_and_as_a_clock_on_the_statistics(int hundredths, string run, string total) =>
        Assert.Equal((run, total), (Records.RunTime(hundredths), Records.PlayTime(hundredths)));

    /// <summary>The real cube in the fixture's scene: each event's writes reach the store in its one save.</summary>
    [Fact]
    public void The_cube_saves_a_win_and_a_death_with_their_records()
    {
        var f = new GameFixture(s => s.Stored[Keys.MapNumber] = 1);
        f.Frames(2);
        // Set just before the crystal is touched, so the win is timed at 12.5 s and stored as
        // 1250.
        f.Manage.TimerTime = 12.5f;
        int saves = f.Store.Saves;
        f.Enter(f.Crystal);
        Assert.Equal(saves + 1, f.Store.Saves);
        // Saved holds what the last save wrote and Snapshot the values now; they are equal only if
        // nothing was written after that save.
        Assert.Equal(f.Store.Snapshot(), f.Store.Saved);
        Assert.Equal((1250, 1, 1, 1250), (f.Store.Saved["BestTime1"], f.Store.Saved[Keys.Wins], f.Store.Saved[Keys.Streak], f.Store.Saved[Keys.PlayTime]));
        Assert.True(f.Player.GetComponent<PlayerManager>()!.WinRecord!.Value.NewRecord);
        f.Enter(f.Crystal); // a second touch of the same run counts nothing again
        Assert.Equal(1, f.Store.GetInt(Keys.Wins));

        // Long enough for the scene to be built a second time; the death below needs a fresh run,
        // since the first has already been counted.
        f.Seconds(3.6f);
        Assert.Equal(2, f.Builds);
        f.AwaitCube();
        f.Manage.TimerTime = 4f;
        saves = f.Store.Saves;
        f.Enter(f.KillZone);
        Assert.Equal(saves + 1, f.Store.Saves);
        Assert.Equal(f.Store.Snapshot(), f.Store.Saved);
        // The death adds its 4 s to the 12.5 s of the win: 1250 + 400 = 1650. The streak falls to
        // 0 and its best stays 1.
        Assert.Equal((0, 1, 1650, 1), (f.Store.Saved[Keys.Streak], f.Store.Saved[Keys.BestStreak], f.Store.Saved[Keys.PlayTime], f.Store.Saved[Keys.Death]));
    }
}

public class RecordPanelTests
{
    /// <summary>
    /// Call it once the run has ended. It steps at most 200 frames of 0.02 s, four seconds, and
    /// fails if the panel is still hidden then.
    /// </summary>
    private static (SceneObject card, EndOfRunText text) Panel(LevelBot bot)
    {
        var panel = bot.Host.Find(LevelBot.EndCanvasName)!.FindChild("Panel")!;
        var text = panel.GetComponent<EndOfRunText>()!;
        // The panel is hidden as the canvas starts and writes its words as it first shows.
        for (int i = 0; i < 200 && text.Title.Text.Length == 0; i++) bot.Host.Frame(0.02f);
        Assert.True(panel.ActiveSelf);
        return (panel.FindChild("Card")!, text);
    }

    [Fact]
    public void The_first_map_won_twice_keeps_the_faster_run_and_says_so_on_the_panels()
    {
        BotResult first, second;
        Dictionary<string, int> after;
        using (var bot = new LevelBot(0))
        {
            first = bot.Run();
            Assert.Equal(BotOutcome.Completed, first.Outcome);
            var (card, text) = Panel(bot);
            Assert.True(card.FindChild("NewRecord")!.ActiveSelf, "a map's first win is a record");
            Assert.True(card.FindChild("Records")!.ActiveSelf);
            var win = bot.Host.FindWithTag(Tags.PlayerHolder)!.GetComponent<PlayerManager>()!.WinRecord!.Value;
            Assert.Equal(Records.Hundredths(first.LevelTimer), win.Time);
            // The first cell is where the cube starts, so a road of n cells takes n - 1 rolls.
            Assert.Equal(MapLibrary.Get(0).Road.Length - 1, win.Rolls);
            Assert.Equal(EndOfRunText.RecordLines(win), (text.TimeLine!.Text, text.RollsLine!.Text));
            // A copy, because it must outlive this bot and is changed before it goes to the
            // second.
            after = new Dictionary<string, int>(bot.Store.Snapshot());
        }
        int best = after["BestTime0"];
        // Puts the second bot on the same map, whatever number the first win left in the store.
        after[Keys.MapNumber] = 0;
        using (var bot = new LevelBot(0, new BotOptions { Stored = after, ThinkSeconds = 0.5f }))
        {
            second = bot.Run();
            Assert.Equal(BotOutcome.Completed, second.Outcome);
            var (card, text) = Panel(bot);
            // Guards the checks below: they prove something about a slower run only if this one
            // really was slower.
            Assert.True(second.LevelTimer > first.LevelTimer + 1f, $"the second run dawdles: {first.LevelTimer} s, then {second.LevelTimer} s");
            Assert.False(card.FindChild("NewRecord")!.ActiveSelf, "a slower run with as many rolls sets no record");
            Assert.Equal(best, bot.Store.Saved["BestTime0"]);
            Assert.Contains("BEST " + Records.RunTime(best), text.TimeLine!.Text);
            Assert.StartsWith("TIME " + Records.RunTime(Records.Hundredths(second.LevelTimer)), text.TimeLine.Text);
            Assert.Equal((2, 2), (bot.Store.Saved[Keys.Wins], bot.Store.Saved[Keys.BestStreak]));
        }
    }

    [Fact]
    public void The_bonus_rounds_prize_is_a_win_but_sets_no_record_of_the_map()
    {
        using var bot = new SceneBot(mapNumber: 3, crystals: 40);
        Assert.Equal(BotOutcome.Completed, bot.RunExtra(0).Outcome);
        // Both keys stay 0, which reads as never won, so the map's first real win can still set
        // its records.
        Assert.Equal((1, 0, 0), (bot.Store.GetInt(Keys.Wins), bot.Store.GetInt("BestTime3"), bot.Store.GetInt("FewestRolls3")));
    }

    [Fact]
    public void A_lost_run_shows_no_records()
    {
        // Looks through maps 3 to 12 for one with a place beside the road at move 1, so that the
        // bot's mistake there has somewhere to go.
        var map = Enumerable.Range(3, 10).First(n => LevelBot.OffRoadBeside(MapLibrary.Get(n), 1) != null);
        using var bot = new LevelBot(map, new BotOptions { MistakeAtMove = 1 });
        bot.Run();
        var (card, _) = Panel(bot);
        Assert.False(card.FindChild("Records")!.ActiveSelf);
        Assert.False(card.FindChild("NewRecord")!.ActiveSelf);
    }

    [Fact]
    public void The_statistics_panel_shows_wins_the_best_streak_and_the_time_played()
    {
        var host = new GameFixture(s =>
        {
            s.Shipped(mapNumber: 1);
            // The current streak (1) differs from the best (4), so a panel that showed the wrong
            // one would be caught.
            foreach (var (k, v) in new[] { (Keys.Wins, 7), (Keys.Streak, 1), (Keys.BestStreak, 4), (Keys.PlayTime, 372399) })
                s.Stored[k] = v;
        }).Host;
        host.RunFrames(5);
        var panel = host.Find("Canvas_M")!.FindChild(MenuPanels.StatsPanelName)!;
        panel.SetActive(true);
        // The labels are read only after a frame has run with the panel active.
        host.RunFrames(1);
        string Value(string row) => panel.FindChild("Card")!.FindChild(row)!.FindChild("Value")!.GetComponent<TextLabel>()!.Text;
        Assert.Equal(("7", "4", "1:02:03"), (Value("Wins"), Value("BestStreak"), Value("PlayTime")));
    }
}
