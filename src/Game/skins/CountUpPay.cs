using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Ui;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// Says on a won run's panel what the run has paid: the crystal's own award, plus every crystal the
/// count-up has shown so far. It reads the count-up's label, so the two never disagree on screen.
/// The crystal counter at the top follows the count too: its own updater went with the crystal.
/// </summary>
public sealed class CountUpPay : Component
{
    public CrystalCollect Collect;
    public TextLabel Text;
    public int Award;
    private TextLabel? counter;

    protected override void OnStart()
    {
        counter = Find(Names.Coins)?.GetComponent<TextLabel>();
    }

    protected override void OnLateFrame()
    {
        if (CustomRuns.Playing(Host) is { } handed)
        {
            Text.Text = handed.Paid > 0 ? "+" + handed.Paid.ToString(CultureInfo.InvariantCulture) + " crystals" : "No crystals for this map";
            return;
        }
        // A count-up that never started (no burst in the scene) has nothing to add.
        int counted = 0;
        if (Collect.CoinInt != 0 && int.TryParse(Collect.CrystalCoinText.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown))
        {
            // From the count's own start: a balance near the limit counts fewer than twelve.
            counted = Math.Clamp((int)((long)shown - Collect.StartTotal), 0, 12);
            if (counter != null) counter.Text = Collect.CrystalCoinText.Text;
        }
        Text.Text = "+" + Counters.Add(Award, counted).ToString(CultureInfo.InvariantCulture) + " crystals";
    }
}
