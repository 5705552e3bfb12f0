using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Ui;

namespace RollRecall.Game;

/// <summary>
/// The statistics panel: the crystals held, the runs lost and the rolls made, read once when the
/// panel first appears. The main scene reloads after every run, so the next visit shows fresh totals.
/// </summary>
public sealed class Stats : Component
{
    public TextLabel CoinText;
    public int coins;
    public TextLabel DeathText;
    public int deathint;
    public TextLabel MoveText;
    public int moveint;

    protected override void OnStart()
    {
        coins = Store.GetInt(Keys.CrystalCoin);
        CoinText.Text = coins.ToString(CultureInfo.InvariantCulture);
        deathint = Store.GetInt(Keys.Death);
        DeathText.Text = deathint.ToString(CultureInfo.InvariantCulture);
        moveint = Store.GetInt(Keys.Move);
        MoveText.Text = moveint.ToString(CultureInfo.InvariantCulture);
    }
}
