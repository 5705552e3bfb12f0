using RollRecall.Engine.Store;
using RollRecall.Game.TestSupport;

namespace RollRecall.Game.Tests.Flow;

public class DailyRunTests
{
    private static readonly DateOnly Day = new(2027, 1, 13);
    private const int Max = int.MaxValue;

    // Stored last day won (offset from Day; null: never), streak and best time; the win's day offset and
    // time; then the crystals paid and what is kept.
    [Theory]
    [InlineData(null, 0, 0, 0, 1500, 12, 0, 1, 1500)]       // the first daily ever
    [InlineData(-1, 4, 2000, 0, 1500, 12, 0, 5, 1500)]      // the next day: the streak grows, the day's time is its own
    [InlineData(0, 5, 1500, 0, 1700, 0, 0, 5, 1500)]        // again the same day: nothing paid, the best stands
    [InlineData(0, 5, 1500, 0, 1200, 0, 0, 5, 1200)]        // ... or is bettered
    [InlineData(-2, 5, 1500, 0, 1800, 12, 0, 1, 1800)]      // a day missed: the streak starts again
    [InlineData(3, 5, 1500, 0, 900, 0, 3, 5, 1500)]         // the clock set back: an older day pays nothing and moves nothing
    [InlineData(-1, Max, 1500, 0, 1800, 12, 0, Max, 1800)]  // the streak stops at the limit
    [InlineData(null, 0, 0, 0, 0, 12, 0, 1, 1)]             // a time of nothing still reads as won
    public void A_daily_win_pays_once_a_day_and_keeps_the_streak(int? last, int streak, int best, int winOn, int time,
        int paid, int keptDay, int keptStreak, int keptBest)
    {
        var store = new MemoryProgressStore();
        if (last is { } l) store.SetInt(Keys.DailyDay, Day.AddDays(l).DayNumber);
        store.SetInt(Keys.DailyStreak, streak);
        store.SetInt(Keys.DailyBestTime, best);
        Assert.Equal(paid, DailyRun.Win(store, Day.AddDays(winOn), time));
        Assert.Equal((Day.AddDays(keptDay).DayNumber, keptStreak, keptBest),
            (store.GetInt(Keys.DailyDay), store.GetInt(Keys.DailyStreak), store.GetInt(Keys.DailyBestTime)));
    }

    [Theory]
    [InlineData(0, true, 3)]    // won today
    [InlineData(-1, false, 3)]  // won yesterday: the streak is still there to keep
    [InlineData(-2, false, 0)]  // a day missed: over
    [InlineData(2, false, 0)]   // a win "in the future" (a clock set back): no streak to show
    public void The_card_shows_a_streak_only_while_it_can_go_on(int lastWon, bool wonToday, int streak)
    {
        var store = new MemoryProgressStore();
        store.SetInt(Keys.DailyDay, Day.AddDays(lastWon).DayNumber);
        store.SetInt(Keys.DailyStreak, 3);
        store.SetInt(Keys.DailyBestStreak, 7);
        store.SetInt(Keys.DailyBestTime, 1234);
        var s = DailyRun.StandingOn(store, Day);
        Assert.Equal((wonToday, wonToday ? 1234 : 0, streak, 7), (s.WonToday, s.BestTime, s.Streak, s.BestStreak));
    }

    [Fact]
    public void The_days_map_played_in_the_level_scene_pays_its_crystals_on_the_first_win_of_the_day_only()
    {
        var stored = new Dictionary<string, int> { [Keys.CrystalCoin] = 40, [Keys.MapNumber] = 6 };
        foreach (var (day, pay, streak) in new[] { (Day, 12, 1), (Day, 0, 1), (Day.AddDays(1), 12, 2) })
        {
            using var bot = new LevelBot(6, new BotOptions { Handed = DailyRun.RunFor(day), HandedPay = pay, Stored = stored });
            var result = bot.Run();
            Assert.True(result.Outcome == BotOutcome.Completed, $"{day}: {result}");
            Assert.Equal(streak, bot.Store.GetInt(Keys.DailyStreak));
            Assert.Equal(day.DayNumber, bot.Store.GetInt(Keys.DailyDay));
            Assert.Equal(0, bot.Store.GetInt(Records.BestTimeKey(6)));
            stored = bot.Store.Snapshot().ToDictionary();
        }
    }
}
