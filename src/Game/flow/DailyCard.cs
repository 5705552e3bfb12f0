using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;

namespace RollRecall.Game;

/// <summary>
/// The daily card on the main menu: today's date (UTC) and how hard the day is, today's best time and
/// the streak of days, PLAY for today's map and SHARE for its code.
/// </summary>
public sealed class DailyCard : Component
{
    public SceneObject Panel;
    public TextLabel Date;
    public TextLabel Day;
    public TextLabel Best;
    public TextLabel Streak;
    public ShareCard? Share;

    /// <summary>The day the card was opened on: PLAY plays that day's map even past midnight.</summary>
    public DateOnly Shown { get; private set; }

    public void OnButtonDaily()
    {
        Shown = DailyRun.Today(Host);
        var standing = DailyRun.StandingOn(Store, Shown);
        Date.Text = Shown.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture);
        int weekday = ((int)Shown.DayOfWeek + 6) % 7;
        Day.Text = string.Create(CultureInfo.InvariantCulture, $"The same map for everyone today, difficulty {weekday + 1} of 7");
        Best.Text = standing.WonToday
            ? "Best today: " + Seconds(standing.BestTime)
            : string.Create(CultureInfo.InvariantCulture, $"Not won yet today: +{DailyRun.Reward} crystals");
        Streak.Text = StreakLine(standing);
        Panel.SetActive(true);
    }

    public void OnButtonPlayDaily()
    {
        Panel.SetActive(false);
        CustomRuns.Play(Host, DailyRun.RunFor(Shown));
    }

    public void OnButtonShareDaily()
    {
        if (Share == null) return;
        Share.Show(ShareCode.Encode(DailyMap.TextFor(Shown)), DailyMap.NameOf(Shown));
    }

    public void Close() => Panel.SetActive(false);

    public static string StreakLine(DailyStanding s)
    {
        string days = s.Streak == 1 ? "1 day" : string.Create(CultureInfo.InvariantCulture, $"{s.Streak} days");
        string best = s.BestStreak > s.Streak ? string.Create(CultureInfo.InvariantCulture, $" (best {s.BestStreak})") : "";
        return s.Streak == 0 && s.BestStreak == 0 ? "Win a day to start a streak" : $"Streak: {days} in a row{best}";
    }

    private static string Seconds(int hundredths) =>
        (hundredths / 100.0).ToString("0.00", CultureInfo.InvariantCulture) + " s";
}
