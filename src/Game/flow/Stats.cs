using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>
/// The statistics panel: the crystals held, the runs lost, the rolls made, the levels won, the best
/// streak of wins and the time played, read once when the panel first appears. The main scene reloads after every run, so the next visit shows fresh totals.
/// </summary>
public sealed class Stats : Component
{
    public TextLabel CoinText;
    public int coins;
    public TextLabel DeathText;
    public int deathint;
    public TextLabel MoveText;
    public int moveint;
    public TextLabel WinText;
    public int winint;
    public TextLabel StreakText;
    public int bestStreak;
    /// <summary>Shows the level timer's total over every ended run, in hours, minutes and seconds.</summary>
    public TextLabel PlayTimeText;
    public int playTime;

    protected override void OnStart()
    {
        coins = Store.GetInt(Keys.CrystalCoin);
        CoinText.Text = coins.ToString(CultureInfo.InvariantCulture);
        deathint = Store.GetInt(Keys.Death);
        DeathText.Text = deathint.ToString(CultureInfo.InvariantCulture);
        moveint = Store.GetInt(Keys.Move);
        MoveText.Text = moveint.ToString(CultureInfo.InvariantCulture);
        // A panel built before these rows (a scene of an older layout) shows the first three alone.
        winint = Store.GetInt(Keys.Wins);
        if (WinText != null) WinText.Text = winint.ToString(CultureInfo.InvariantCulture);
        bestStreak = Store.GetInt(Keys.BestStreak);
        if (StreakText != null) StreakText.Text = bestStreak.ToString(CultureInfo.InvariantCulture);
        playTime = Store.GetInt(Keys.PlayTime);
        if (PlayTimeText != null) PlayTimeText.Text = Records.PlayTime(playTime);
    }
}
