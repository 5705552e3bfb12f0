using System.Collections;
using System.Globalization;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Audio;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Levels;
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
    /// <summary>Set once the run has ended (spike, fall or crystal): the level timer stops for good.</summary>
    public bool RunOver;
    /// <summary>The bonus panel while it is open: the level timer waits for the player's choice.</summary>
    public SceneObject? BonusShown;
    public bool BonusOpen => BonusShown is { IsDestroyed: false, ActiveInHierarchy: true };
    public SceneObject PlayerPrefab;
    public int PlayerSkinNum;
    public List<SceneObject> Skins;
    private AudioSource audioS;
    public AudioClip sound;
    public AudioClip CoinCollect;
    public AudioClip crush;
    /// <summary>Played when the cube leaves the board; a spike (timeout spikes too) plays <see cref="crush"/>.</summary>
    public AudioClip fall;
    /// <summary>Played for a laser's beam; without it a beam plays <see cref="crush"/>.</summary>
    public AudioClip? zap;
    /// <summary>Played for a sword's blade; without it a blade plays <see cref="crush"/>.</summary>
    public AudioClip? slice;
    public int collectedCoins;
    public int mapNum;
    private bool _moved;
    private int deathint;
    private BoardFraming? framing;
    /// <summary>The block the cube last landed on: a spike out of a sinking block is named for it.</summary>
    private SceneObject? lastBlock;
    /// <summary>Where falling pieces dropped after the cube rolled off them, in world x and z.</summary>
    private readonly List<Vector2> droppedPieces = new();
    private int coinShown;
    private TextLabel? coinLabel;
    /// <summary>What the won run did against the map's records; the level-end panel shows it.</summary>
    public Records.Win? WinRecord;
    /// <summary>A run's time and streak count once, even should a second volume end it again.</summary>
    private bool runCounted;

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
        framing = Find(Names.Framing)?.GetComponent<BoardFraming>();
    }

    protected override void OnPhysicsStep()
    {
        // In a scene without the crystal counter the step ends here.
        if (FindWithTag(Tags.CoinText) is not { } counter) return;
        coinText = counter.GetComponent<TextLabel>();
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
            var target = new Vector3(p.X, 3f, p.Z);
            // Rolling along, the board stays in view: the camera follows only as far as that allows.
            // The end zoom closes in on the cube instead.
            var screen = Host.Input.ScreenSize;
            if (framing != null && !ThisCamEndZoom && screen.Y > 0f)
                target = BoardFraming.ClampFollow(target, Cam.Transform.Rotation, CameraC.OrthographicSize, screen.X / screen.Y,
                    framing.Centre, framing.Width, framing.Depth);
            Cam.Transform.Position = Easing.Lerp(Cam.Transform.Position, target, step * Time.DeltaTime);
        }
        if (ThisCamEndZoom)
        {
            currentFOV = CameraC.OrthographicSize;
            CameraC.OrthographicSize = Easing.Lerp(currentFOV, zoomTo, zoomSpeed * Time.DeltaTime);
        }
    }

    protected override void OnContactBegin(SceneObject other)
    {
        if (other.CompareTag(Tags.RoadBlock)) lastBlock = other;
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
            BonusShown = Instantiate(BonusCanva, Transform.Position, Quaternion.Identity);
            SwipeM.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var hit = other.Owner;
        if (hit.CompareTag(Tags.Spike))
        {
            RunOver = true;
            var cause = CauseOf(hit);
            Instantiate(DeathPrefab, Transform.Position, Quaternion.Identity);
            EndOfRun(cause);
            // The sound source is its own object, so it still plays once the cube is gone.
            audioS.PlayOneShot(DeathSound(cause));
            Owner.SetActive(false);
            // One save for the whole death (after the count below): a kill between two saves would keep
            // the cycle's step without the death, or leave 4 in the store for good.
            Store.SetInt(Keys.deadad, Counters.NextAdvertStep(Store.GetInt(Keys.deadad)));
            if (Store.GetInt(Keys.deadad) == 4) Store.SetInt(Keys.deadad, 0);
            if (Host.Ads.IsReady() && Store.GetInt(Keys.deadad) == 3) Host.Ads.Show(Placements.Video);
            CountDeath();
        }
        if (hit.CompareTag(Tags.OffGround))
        {
            RunOver = true;
            EndOfRun(FellInto());
            SwipeM.SetActive(false);
            if (fall != null) audioS.PlayOneShot(fall);
            CountDeath();
        }
        if (hit.CompareTag(Tags.Crystal))
        {
            ThisCamEndZoom = true;
            hit.GetComponentInChildren<ClipPlayer>().Play();
            CrystalCollected = true;
            RunOver = true;
            StartRoutine(CrystalCollect_I());
            SwipeM.SetActive(false);
            if (CustomRuns.Playing(Host) is { } handed)
            {
                WinHandedMap(handed);
                return;
            }
            int wonMap = mapNum;
            mapNum = Math.Min(Counters.Add(mapNum, 1), MapLibrary.MaxMapNumber);
            Store.SetInt(Keys.MapNumber, mapNum);
            StartRoutine(PlayAudios());
            coin = Counters.Add(Store.GetInt(Keys.CrystalCoin), 12);
            Store.SetInt(Keys.CrystalCoin, coin);
            if (!runCounted)
            {
                runCounted = true;
                // The bonus round's prize wins the level too, but on a board of its own: a win, with
                // no time or rolls of the map's to set a record with.
                bool onMap = Host.ActiveScene == SceneNames.Scenes.Game;
                var win = Records.CountWin(Store, onMap ? wonMap : null, RunTime(), GetComponent<RollCube>()?.RunRolls ?? 0);
                if (onMap) WinRecord = win;
            }
            // The next map, its reward and the records are one save: a kill can keep all or none.
            Store.Save();
        }
        if (hit.CompareTag(Tags.Coin))
        {
            audioS.PlayOneShot(CoinCollect);
            coin = Counters.Add(Store.GetInt(Keys.CrystalCoin), 1);
            Store.SetInt(Keys.CrystalCoin, coin);
            Store.Save();
            collectedCoins++;
        }
    }

    /// <summary>
    /// A handed map's crystal: the saved map number and its records stay as they were, and only what
    /// the run's own rule pays is paid (the won panel counts nothing up for it). The win, its pay and
    /// the run's counts are one save.
    /// </summary>
    private void WinHandedMap(CustomRuns runs)
    {
        var run = runs.Current!;
        if (!runCounted)
        {
            runCounted = true;
            int time = RunTime(), rolls = GetComponent<RollCube>()?.RunRolls ?? 0;
            Records.CountWin(Store, null, time, rolls);
            int pay = run.OnWin?.Invoke(new CustomRunWin(Store, time, rolls)) ?? 0;
            if (pay > 0)
            {
                StartRoutine(PlayAudios());
                coin = Counters.Add(Store.GetInt(Keys.CrystalCoin), pay);
                Store.SetInt(Keys.CrystalCoin, coin);
            }
            runs.MarkWon(pay);
        }
        Store.Save();
    }

    /// <summary>
    /// The player turned the bonus down: the run goes on from the bonus block, with steering back and
    /// the camera back on the whole board.
    /// </summary>
    public void ResumeAfterBonus()
    {
        ThisCamEndZoom = false;
        BonusShown = null;
        SwipeM.SetActive(true);
    }

    /// <summary>A falling piece the cube rolled off has dropped: a fall through its gap is named for it.</summary>
    public void PieceDropped(Vector3 at) => droppedPieces.Add(new Vector2(at.X, at.Z));

    /// <summary>Clones the end-of-run canvas and tells it what ended the run.</summary>
    private void EndOfRun(DeathCause cause)
    {
        var canvas = Instantiate(EndLevelCanva, Transform.Position, Quaternion.Identity);
        var text = canvas.GetComponentInChildren<EndOfRunText>(includeInactive: true);
        if (text != null) text.Cause = cause;
    }

    /// <summary>
    /// What a "Spike" volume was: a hazard names itself; a block's spike is the timeout's once the
    /// timer has run out, else the block's own, sinking or plain.
    /// </summary>
    private DeathCause CauseOf(SceneObject spike)
    {
        if (spike.GetComponent<Hazard>() is { } hazard) return hazard.Cause;
        var timer = Find(Names.GameManager)?.GetComponent<GameManage>();
        if (timer != null && timer.TimerTime >= LevelRules.TimeoutSeconds) return DeathCause.Timeout;
        return lastBlock is { IsDestroyed: false } && lastBlock.GetComponent<BlockMovement>() != null
            ? DeathCause.SinkingBlock
            : DeathCause.Spike;
    }

    /// <summary>A fall is through a dropped piece's gap when the cube went down where one stood.</summary>
    private DeathCause FellInto()
    {
        var p = new Vector2(Transform.Position.X, Transform.Position.Z);
        foreach (var d in droppedPieces)
            if (MathF.Abs(d.X - p.X) < 0.5f && MathF.Abs(d.Y - p.Y) < 0.5f) return DeathCause.FallenPiece;
        return DeathCause.Fall;
    }

    private AudioClip DeathSound(DeathCause cause) => cause switch
    {
        DeathCause.Laser when zap != null => zap,
        DeathCause.Sword when slice != null => slice,
        _ => crush,
    };

    private void CountDeath()
    {
        deathint = Counters.Add(Store.GetInt(Keys.Death), 1);
        Store.SetInt(Keys.Death, deathint);
        if (!runCounted)
        {
            runCounted = true;
            Records.CountLoss(Store, RunTime());
        }
        Store.Save();
    }

    /// <summary>The level timer's reading in hundredths; 0 in a scene without the timer.</summary>
    private int RunTime() => Records.Hundredths(Find(Names.GameManager)?.GetComponent<GameManage>()?.TimerTime ?? 0f);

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
