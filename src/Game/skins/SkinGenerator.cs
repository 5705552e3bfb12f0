using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Ui;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// The skin generator's manager: a tap on the generate button starts the show and, while the player
/// holds at least the threshold of crystals, pays a random bonus of 25 to 149 crystals.
/// </summary>
public sealed class SkinGenerator : Component
{
    /// <summary>
    /// Balance as read at start; a press tests, raises and saves this copy without reading the
    /// store again.
    /// </summary>
    public int CrystalCoins;
    public TextLabel GenCoinText;
    /// <summary>
    /// The least balance that earns a bonus. The press compares against it and takes nothing off.
    /// </summary>
    public int MyCoins;
    private SceneObject GenerateButton;
    private SceneObject GenerateButtonHolder;
    private bool GenerateActive;
    public int i;
    public SceneObject GoldenCoinPref;
    public SceneObject CoinSpawnT;
    private SceneObject target;
    public bool canGenerate;
    private SceneObject canva_H;
    public SceneObject OtherLevel;
    public SceneObject LevelName;
    private SceneObject Cam;
    public int UnlockedSkinNum;
    public List<SceneObject> SkinHolder;
    public int CoinsGenGot;
    public TextLabel CoinsGenGotText;

    /// <summary>The total before the last bonus: the balance on screen until the show reveals the bonus.</summary>
    public int BalanceBefore { get; private set; }

    protected override void OnStart()
    {
        target = Find(Names.TargetRotate);
        Cam = Find(Names.MainCamera);
        canva_H = Find(Names.Canvas);
        GenerateButtonHolder = Find(Names.CanvasGenerateSkin);
        GenerateButton = Find(Names.Generate);
        GenerateButton.SetActive(false);
        CrystalCoins = Store.GetInt(Keys.CrystalCoin);
        i = Counters.Add(CrystalCoins, -MyCoins);
        GenerateButton.SetActive(true);
    }

    protected override void OnPhysicsStep()
    {
        GenCoinText.Text = MyCoins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The generate button.</summary>
    public void TapToGenerateSkin()
    {
        canGenerate = true;
        var m = Owner.Transform.Position;
        Cam.Transform.Position = Easing.Lerp(Cam.Transform.Position, new System.Numerics.Vector3(m.X, 3f, m.Z), 2f * Time.DeltaTime);
        if (CrystalCoins < MyCoins) return;
        GenerateActive = true;
        GenerateButtonHolder.GetComponent<Animator>().SetBool(Params.TapAnim, true);
        canva_H.GetComponent<Animator>().SetBool(Params.CoinFade, true);
        CoinsGenGot = Host.Random.Range(25, 150);
        BalanceBefore = CrystalCoins;
        CrystalCoins = Counters.Add(CrystalCoins, CoinsGenGot);
        Store.SetInt(Keys.CrystalCoin, CrystalCoins);
        Store.Save();
        CoinsGenGotText.Text = "+" + CoinsGenGot.ToString(CultureInfo.InvariantCulture);
    }

    public void OnButtonLoadOtherLevel()
    {
        OtherLevel.SetActive(true);
    }
}
