using System.Globalization;
using RollRecall.Engine;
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

    protected override void OnStart()
    {
        particle = Find(Names.CrystalCollectParticleClone).GetComponent<ParticleSystem>();
        Coin_M = Store.GetInt(Keys.CrystalCoin);
        CrystalCoinText.Text = Coin_M.ToString(CultureInfo.InvariantCulture);
        CoinInt = Coin_M + 12;
    }

    protected override void OnFrame()
    {
        particle = Find(Names.CrystalCollectParticleClone).GetComponent<ParticleSystem>();
        CrystalCoin = particle.ParticleCount;
        CrystalCoinText.Text = Coin_M.ToString(CultureInfo.InvariantCulture);
        if (Coin_M < CoinInt)
        {
            Coin_M++;
            Store.SetInt(Keys.CrystalCoin, Coin_M);
            Store.Save();
        }
    }
}
