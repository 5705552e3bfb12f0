using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Effects;
using RollRecall.Engine.Ui;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// Counts the balance up by twelve crystals, one a frame, saving every step, while the crystal's
/// burst is still in the scene: the count-up on the panel of a won run. A quit part-way keeps what
/// was already counted.
/// </summary>
public sealed class CrystalCollect : Component
{
    private ParticleSystem particle;
    public int CrystalCoin;
    public TextLabel CrystalCoinText;
    public int Coin_M;
    public int CoinInt;

    /// <summary>The saved total the count started from.</summary>
    public int StartTotal { get; private set; }

    protected override void OnStart()
    {
        particle = Find(Names.CrystalCollectParticleClone).GetComponent<ParticleSystem>();
        Coin_M = Store.GetInt(Keys.CrystalCoin);
        StartTotal = Coin_M;
        CrystalCoinText.Text = Coin_M.ToString(CultureInfo.InvariantCulture);
        // A balance at the 32-bit limit stays there: the count has nothing left to add. A handed
        // map's run pays by its own rule alone (a code can be made for any map: no way to crystals).
        CoinInt = CustomRuns.Playing(Host) != null ? Coin_M : Counters.Add(Coin_M, 12);
    }

    protected override void OnFrame()
    {
        particle = Find(Names.CrystalCollectParticleClone).GetComponent<ParticleSystem>();
        CrystalCoin = particle.ParticleCount;
        CrystalCoinText.Text = Coin_M.ToString(CultureInfo.InvariantCulture);
        // A count that runs while its panel fades in is over before anyone can read it.
        if (!Readable()) return;
        if (Coin_M < CoinInt)
        {
            Coin_M++;
            Store.SetInt(Keys.CrystalCoin, Coin_M);
            Store.Save();
        }
    }

    /// <summary>
    /// Every group the count sits in is fully shown and still: its panel has finished coming in
    /// (a clip that is about to fade it in has not written its first frame yet, so its playing counts).
    /// </summary>
    private bool Readable()
    {
        for (var o = Owner; o != null; o = o.Parent)
        {
            if (o.GetComponent<UiRect>() is { Alpha: < 1f } || o.GetComponent<Canvas>() is { Alpha: < 1f }) return false;
            if (o.GetComponent<ClipPlayer>() is { IsPlaying: true }) return false;
        }
        return true;
    }
}
