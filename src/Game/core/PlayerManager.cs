using System.Collections;
using System.Globalization;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Audio;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// Decides what happens to the player's cube: the skin it shows, the follow camera, every block it
/// lands on and every volume it enters. A spike kills, leaving the ground is a fall, the crystal wins
/// the level and the bonus block opens the bonus canvas; the end-of-run canvas takes it from there.
/// </summary>
public sealed class PlayerManager : Component
{
    public SceneObject DeathPrefab;
    public SceneObject EndLevelCanva;
    private BlockManager B_manage;
    public SwipeBlockContoll SwipeControll;
    private SceneObject Cam;
    public float step;
    private SceneObject SwipeM;
    public SceneObject BonusCanva;
    private Camera CameraC;
    public float currentFOV;
    public float zoomTo;
    public float zoomSpeed;
    private CameraRotate camRotateSC;
    public bool ThisCamEndZoom;
    public int coin;
    private TextLabel coinText;
    public bool CrystalCollected;
    public SceneObject PlayerPrefab;
    public int PlayerSkinNum;
    public List<SceneObject> Skins;
    private AudioSource audioS;
    public AudioClip sound;
    public AudioClip CoinCollect;
    public AudioClip crush;
    public int collectedCoins;
    public int mapNum;
    private bool _moved;
    private int deathint;
    private int coinShown;
    private TextLabel? coinLabel;

    protected override void OnStart()
    {
        // Without an identifier in the build there is nothing to initialise the service with.
        if (Host.Ads.IsSupported && Host.Settings.TryGetValue(BuildSettings.AdvertisingGameId, out var gameId))
            Host.Ads.Initialize(gameId, false);
        mapNum = Store.GetInt(Keys.MapNumber);
        audioS = Find(Names.PlayerMoveSound).GetComponent<AudioSource>();
        PlayerSkinNum = Store.GetInt(Keys.SkinNum);
        // A skin number the list does not know (a skin removed since it was chosen) shows the first
        // skin rather than leaving the cube bare and the rest of the start-up undone.
        var skin = PlayerSkinNum >= 0 && PlayerSkinNum < Skins.Count ? Skins[PlayerSkinNum] : Skins[0];
        skin.SetActive(true);
        PlayerPrefab = Find(Names.PlayerPref);
        CameraC = Find(Names.MainCamera).GetComponent<Camera>();
        camRotateSC = Find(Names.CameraHolder).GetComponent<CameraRotate>();
        SwipeM = Find(Names.SwipeController);
        Cam = Find(Names.MainCamera);
        SwipeControll = Find(Names.MainCamera).GetComponent<SwipeBlockContoll>();
        B_manage = Find(Names.BlockManager).GetComponent<BlockManager>();
    }

    protected override void OnPhysicsStep()
    {
        coinText = FindWithTag(Tags.CoinText).GetComponent<TextLabel>();
        // Written only when the number or the label changed: a fresh string every step is garbage.
        if (coin != coinShown || coinText != coinLabel)
        {
            coinText.Text = coin.ToString(CultureInfo.InvariantCulture);
            coinShown = coin;
            coinLabel = coinText;
        }
    }

    protected override void OnFrame()
    {
        if (SwipeControll.CameraCanFollowPlayer && _moved)
        {
            var p = Transform.Position;
            Cam.Transform.Position = Easing.Lerp(Cam.Transform.Position, new Vector3(p.X, 3f, p.Z), step * Time.DeltaTime);
        }
        if (ThisCamEndZoom)
        {
            currentFOV = CameraC.OrthographicSize;
            CameraC.OrthographicSize = Easing.Lerp(currentFOV, zoomTo, zoomSpeed * Time.DeltaTime);
        }
    }

    protected override void OnContactBegin(SceneObject other)
    {
        if (other.CompareTag(Tags.RoadBlock) && !other.GetComponent<Block_M>().B_Road)
        {
            other.GetComponent<MeshRenderer>().SharedMaterial = B_manage.deathBlockColor;
        }
        if (other.CompareTag(Tags.RoadBlock) && other.GetComponent<Block_M>().B_Road)
        {
            _moved = true;
            audioS.PlayOneShot(sound);
            audioS.pitch += 0.05f;
            other.GetComponent<MeshRenderer>().SharedMaterial = B_manage.roadShowColor;
        }
        if (other.CompareTag(Tags.RoadBlock) && other.GetComponent<Block_M>().B_Bonus)
        {
            ThisCamEndZoom = true;
            zoomTo = 4f;
            zoomSpeed = 1.5f;
            other.GetComponent<MeshRenderer>().Material.Color = Color.Yellow;
            Instantiate(BonusCanva, Transform.Position, Quaternion.Identity);
            SwipeM.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var hit = other.Owner;
        if (hit.CompareTag(Tags.Spike))
        {
            Instantiate(DeathPrefab, Transform.Position, Quaternion.Identity);
            Instantiate(EndLevelCanva, Transform.Position, Quaternion.Identity);
            Owner.SetActive(false);
            Store.SetInt(Keys.deadad, Store.GetInt(Keys.deadad) + 1);
            Store.Save();
            // The reset to 0 rides on the save of the death count below.
            if (Store.GetInt(Keys.deadad) == 4) Store.SetInt(Keys.deadad, 0);
            if (Host.Ads.IsReady() && Store.GetInt(Keys.deadad) == 3) Host.Ads.Show(Placements.Video);
            CountDeath();
        }
        if (hit.CompareTag(Tags.OffGround))
        {
            Instantiate(EndLevelCanva, Transform.Position, Quaternion.Identity);
            SwipeM.SetActive(false);
            CountDeath();
        }
        if (hit.CompareTag(Tags.Crystal))
        {
            ThisCamEndZoom = true;
            hit.GetComponentInChildren<ClipPlayer>().Play();
            CrystalCollected = true;
            StartRoutine(CrystalCollect_I());
            SwipeM.SetActive(false);
            mapNum++;
            Store.SetInt(Keys.MapNumber, mapNum);
            Store.Save();
            StartRoutine(PlayAudios());
            coin = Store.GetInt(Keys.CrystalCoin) + 12;
            Store.SetInt(Keys.CrystalCoin, coin);
            Store.Save();
        }
        if (hit.CompareTag(Tags.Coin))
        {
            audioS.PlayOneShot(CoinCollect);
            coin = Store.GetInt(Keys.CrystalCoin) + 1;
            Store.SetInt(Keys.CrystalCoin, coin);
            Store.Save();
            collectedCoins++;
        }
    }

    private void CountDeath()
    {
        deathint = Store.GetInt(Keys.Death) + 1;
        Store.SetInt(Keys.Death, deathint);
        Store.Save();
    }

    private IEnumerator CrystalCollect_I()
    {
        yield return Wait.Seconds(1f);
        Instantiate(EndLevelCanva, Transform.Position, Quaternion.Identity);
    }

    private IEnumerator PlayAudios()
    {
        for (int i = 0; i < 12; i++)
        {
            audioS.PlayOneShot(CoinCollect);
            yield return Wait.Seconds(0.06f);
        }
    }
}
