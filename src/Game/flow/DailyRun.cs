using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Store;
using RollRecall.Game.Levels;

namespace RollRecall.Game;

/// <summary>Where the player stands with the daily maps on a given day, as the daily card shows it.</summary>
/// <param name="WonToday">Today's map was won (and its crystals paid).</param>
/// <param name="BestTime">Today's best time in hundredths; 0 while today's map is not won.</param>
/// <param name="Streak">Days in a row won, up to today or yesterday; 0 once a day was missed.</param>
/// <param name="BestStreak">The longest run of days ever.</param>
public readonly record struct DailyStanding(bool WonToday, int BestTime, int Streak, int BestStreak);

/// <summary>
/// The daily map's run and its rules: the map of today's date (UTC, from the host's calendar), a day's
/// first win pays the usual crystals once, and a streak counts the days in a row won.
/// </summary>
public static class DailyRun
{
    /// <summary>What a day's first win pays: what a level pays.</summary>
    public const int Reward = 12;

    public static DateOnly Today(Host host) => DailyMap.DayOf(host.Calendar.GetUtcNow());

    /// <summary>The pill's words for a day: "DAILY 3 JAN".</summary>
    public static string LabelOf(DateOnly day) => "DAILY " + day.ToString("d MMM", CultureInfo.InvariantCulture).ToUpperInvariant();

    /// <summary>The run of a day's map; its win keeps the day's records and pays once a day.</summary>
    public static CustomRun RunFor(DateOnly day) =>
        new(DailyMap.For(day), LabelOf(day)) { OnWin = w => Win(w.Store, day, w.Hundredths) };

    /// <summary>Plays today's map from the next frame on.</summary>
    public static void PlayToday(Host host) => CustomRuns.Play(host, RunFor(Today(host)));

    /// <summary>
    /// Keeps a win of <paramref name="day"/>'s map and gives the crystals it pays: <see cref="Reward"/>
    /// for the day's first win, else none. Only a day after the last one won moves the record on: a
    /// clock set back replays an older day for nothing, and leaves the streak and the day alone.
    /// </summary>
    public static int Win(IProgressStore store, DateOnly day, int hundredths)
    {
        int last = store.GetInt(Keys.DailyDay);
        int number = day.DayNumber;
        int time = Math.Max(1, hundredths);
        if (number < last) return 0;
        if (number == last)
        {
            int best = store.GetInt(Keys.DailyBestTime);
            if (best <= 0 || time < best) store.SetInt(Keys.DailyBestTime, time);
            return 0;
        }

        int streak = last > 0 && number - last == 1 ? Counters.Add(store.GetInt(Keys.DailyStreak), 1) : 1;
        store.SetInt(Keys.DailyDay, number);
        store.SetInt(Keys.DailyBestTime, time);
        store.SetInt(Keys.DailyStreak, streak);
        if (streak > store.GetInt(Keys.DailyBestStreak)) store.SetInt(Keys.DailyBestStreak, streak);
        return Reward;
    }

    /// <summary>The standing on <paramref name="today"/>: a streak whose last day is before yesterday is over.</summary>
    public static DailyStanding StandingOn(IProgressStore store, DateOnly today)
    {
        int last = store.GetInt(Keys.DailyDay);
        int gap = today.DayNumber - last;
        bool wonToday = last > 0 && gap == 0;
        int streak = last > 0 && gap is 0 or 1 ? store.GetInt(Keys.DailyStreak) : 0;
        return new DailyStanding(wonToday, wonToday ? store.GetInt(Keys.DailyBestTime) : 0, Math.Max(0, streak),
            Math.Max(0, store.GetInt(Keys.DailyBestStreak)));
    }
}
