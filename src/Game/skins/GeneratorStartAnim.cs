using System.Collections;
using System.Globalization;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// The generator's show, started by the first tap: lights and the monument come on, the camera rig
/// turns to its target, the camera zooms out, then the coin splash, the bonus and the big coin appear.
/// </summary>
public sealed class GeneratorStartAnim : Component
{
    private SceneObject Light_C;
    private SceneObject Monu_S;
    public SceneObject cam;
    public SceneObject target;
    private bool camRot;
    private bool camZoom;
    public Camera MainCamera;
    public bool chRot;
    public SceneObject CH;
    public SceneObject sunBurst;
    public SceneObject OtherCanva;
    private SkinGenerator _skinGenerator;
    public SceneObject coinSplash;
    public SceneObject BigCoin;
    public SceneObject coinsGotText;

    /// <summary>Seconds the balance at the top takes to count up to its new total once the bonus shows.</summary>
    public const float BalanceCountSeconds = 0.8f;
    private TextLabel? balance;
    private float revealed = -1f;
    private int balanceShown;
    private string? balanceText;

    protected override void OnStart()
    {
        Light_C = Find(Names.CrystalLight);
        Monu_S = Find(Names.Monu2);
        _skinGenerator = Find(Names.Manager).GetComponent<SkinGenerator>();
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (camRot) cam.Transform.Rotation = Easing.Nlerp(cam.Transform.Rotation, target.Transform.Rotation, 3f * dt);
        if (camZoom) MainCamera.OrthographicSize = Easing.Lerp(MainCamera.OrthographicSize, 14f, 3f * dt);
        if (chRot)
        {
            CH.Transform.Rotate(new Vector3(0f, 30f * dt, 0f), Space.World);
            sunBurst.Transform.Rotate(new Vector3(0f, 0f, 30f * dt), Space.Self);
        }
        if (_skinGenerator.canGenerate)
        {
            Light_C.GetComponent<Animator>().SetBool(Params.BigLActive, true);
            Monu_S.GetComponent<Animator>().SetBool(Params.MonuGen, true);
            cam.GetComponent<CameraRotate>().Enabled = false;
            camRot = true;
            StartRoutine(CamZoom());
        }
    }

    /// <summary>
    /// The bonus is saved at the tap, and the gem keeps the balance label on the saved total every
    /// frame; shown at once it would give the bonus away seconds before the show reveals it. So the
    /// label holds the balance from before the tap until the bonus appears, then counts up to the total.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (!_skinGenerator.canGenerate || _skinGenerator.CoinsGenGot == 0) return;
        balance ??= Find(Names.Coins)?.GetComponent<TextLabel>();
        if (balance == null) return;
        int from = _skinGenerator.BalanceBefore, to = _skinGenerator.CrystalCoins;
        int shown = from;
        if (coinsGotText.ActiveInHierarchy)
        {
            if (revealed < 0f) revealed = 0f;
            revealed += Time.DeltaTime;
            float k = Easing.SmoothStep(0f, 1f, revealed / BalanceCountSeconds);
            shown = (int)Math.Round(from + ((long)to - from) * (double)k);
        }
        // The gem writes the saved total every frame, so this writes after it every frame too; the
        // string is made only when the number changes.
        if (shown != balanceShown || balanceText == null)
        {
            balanceShown = shown;
            balanceText = shown.ToString(CultureInfo.InvariantCulture);
        }
        balance.Text = balanceText;
    }

    private IEnumerator CamZoom()
    {
        yield return Wait.Seconds(3f);
        camZoom = true;
        yield return Wait.Seconds(1.5f);
        coinSplash.SetActive(true);
        coinsGotText.SetActive(true);
        yield return Wait.Seconds(1f);
        BigCoin.SetActive(true);
    }

    /// <summary>Bound to the light's animation: the spin of the crystal and the sunburst begins.</summary>
    public void StartRotCH()
    {
        chRot = true;
        OtherCanva.SetActive(false);
    }
}
