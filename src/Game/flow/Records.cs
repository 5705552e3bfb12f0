using System.Globalization;
using RollRecall.Engine.Store;

namespace RollRecall.Game;

/// <summary>
/// The player's personal records and lifetime play counts. Times are whole hundredths of a second of
/// the level timer (scaled game time from the first roll to the end of the run). A record reads 0 while
/// the map has never been won, so a won run always stores at least 1 of each: no real run is that short.
/// Only the writes are made here; the caller saves once for the whole event, as a win or a death does.
/// </summary>
public static class Records
{
    /// <summary>What a won run did beside the map's records as they stand after it.</summary>
    public readonly record struct Win(int Time, int Rolls, int BestTime, int FewestRolls, bool NewTime, bool NewRolls)
    {
        public bool NewRecord => NewTime || NewRolls;
    }

    public static string BestTimeKey(int map) => Keys.BestTime + map.ToString(CultureInfo.InvariantCulture);
    public static string FewestRollsKey(int map) => Keys.FewestRolls + map.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level timer's seconds in whole hundredths, rounded, held inside the 32-bit range.</summary>
    public static int Hundredths(float seconds)
    {
        if (!(seconds > 0f)) return 0;
        double h = Math.Round(seconds * 100.0, MidpointRounding.AwayFromZero);
        return h >= int.MaxValue ? int.MaxValue : (int)h;
    }

    /// <summary>
    /// Counts a won run of <paramref name="map"/>: the map's best time and fewest rolls when beaten
    /// (a tie keeps the record), the wins, the streak and its best, and the play time. A level won
    /// elsewhere than on its own board (the bonus round's prize) passes no map: its time is not the map's.
    /// </summary>
    public static Win CountWin(IProgressStore store, int? map, int time, int rolls)
    {
        time = Math.Max(1, time);
        rolls = Math.Max(1, rolls);
        int best = 0, fewest = 0;
        bool newTime = false, newRolls = false;
        if (map is { } m)
        {
            best = store.GetInt(BestTimeKey(m));
            fewest = store.GetInt(FewestRollsKey(m));
            newTime = best <= 0 || time < best;
            newRolls = fewest <= 0 || rolls < fewest;
            if (newTime) store.SetInt(BestTimeKey(m), best = time);
            if (newRolls) store.SetInt(FewestRollsKey(m), fewest = rolls);
        }
        store.SetInt(Keys.Wins, Counters.Add(store.GetInt(Keys.Wins), 1));
        int streak = Counters.Add(store.GetInt(Keys.Streak), 1);
        store.SetInt(Keys.Streak, streak);
        if (streak > store.GetInt(Keys.BestStreak)) store.SetInt(Keys.BestStreak, streak);
        AddPlayTime(store, time);
        return new Win(time, rolls, best, fewest, newTime, newRolls);
    }

    /// <summary>Counts a lost run: the streak starts again (its best stays) and the run's time is played time.</summary>
    public static void CountLoss(IProgressStore store, int time)
    {
        store.SetInt(Keys.Streak, 0);
        AddPlayTime(store, time);
    }

    private static void AddPlayTime(IProgressStore store, int time) =>
        store.SetInt(Keys.PlayTime, Counters.Add(store.GetInt(Keys.PlayTime), Math.Max(0, time)));

    /// <summary>A run's time as the panel shows it: seconds with two decimals ("83.07 s").</summary>
    public static string RunTime(int hundredths) =>
        string.Create(CultureInfo.InvariantCulture, $"{hundredths / 100}.{hundredths % 100:00} s");

    /// <summary>A total play time in hours, minutes and whole seconds ("1:02:03"); hundredths are dropped.</summary>
    public static string PlayTime(int hundredths)
    {
        int seconds = Math.Max(0, hundredths) / 100;
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600}:{seconds / 60 % 60:00}:{seconds % 60:00}");
    }
}
