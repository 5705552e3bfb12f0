/*
 * Builds a small headless "Game" scene for tests and gives them handles to drive and inspect it.
 * The constructor applies the caller's changes to a GameSetup, fills the progress store, creates
 * the Host, makes the templates, then registers Build as the scene's builder and loads it. Build
 * creates the scene's objects first and their components second, and refreshes the properties that
 * point into the scene. Templates, materials, clips and sprites are made once per fixture and
 * shared by successive loads. Tests then advance time with Frames or Seconds, and inject swipes,
 * contacts and triggers through the small driving methods.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Audio;
using RollRecall.Engine.Input;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Fixtures;

/// <summary>One block of the fixture's level map.</summary>
public sealed record BlockDef(bool Road, float Num, bool Bonus = false)
{
    /// <summary>
    /// Local to the map root, because BuildMap copies it to LocalPosition on a child of the map
    /// template.
    /// </summary>
    public Vector3 Position { get; init; }
    public Vector3 Scale { get; init; } = Vector3.One;
}

/// <summary>One block of the older kind, placed straight in the scene.</summary>
public sealed record ContBlockDef(bool Road, float Num, bool BonusLvl = false)
{
    /// <summary>
    /// A world position, unlike that of BlockDef: these blocks are created as scene objects of
    /// their own, not as children of a map.
    /// </summary>
    public Vector3 Position { get; init; }
}

/// <summary>What the fixture's main scene is built with; change it before the fixture starts.</summary>
public sealed class GameSetup
{
    /// <summary>
    /// Written to the store as integers before the Host is created, so the game finds them at its
    /// first start. A key that is also in a store passed to the fixture is overwritten with the
    /// value given here.
    /// </summary>
    public Dictionary<string, int> Stored { get; } = new(StringComparer.Ordinal);
    /// <summary>Blocks of every level map, in scene order.</summary>
    public List<BlockDef> Blocks { get; set; } = new()
    {
        new(true, 0f) { Position = new(0, 0, 0) },
        new(true, 1f) { Position = new(1, 0, 0) },
        new(true, 2f) { Position = new(2, 0, 0) },
        new(false, 0f) { Position = new(0, 0, 1) },
        new(true, 0f, Bonus: true) { Position = new(3, 0, 0) },
    };
    /// <summary>
    /// Read at each build of the scene, whereas Blocks is read once, when the constructor makes the
    /// map templates. A change to Blocks after construction therefore has no effect on the maps.
    /// </summary>
    public List<ContBlockDef> ContBlocks { get; set; } = new();
    /// <summary>
    /// How many map templates are made. They differ by name alone (Map0, Map1, Map2 for 3), since
    /// they are all built from the same Blocks.
    /// </summary>
    public int MapCount { get; set; } = 3;
    /// <summary>False: the cube is cloned by an <see cref="InstantiatePlayer"/> after <see cref="SpawnDelay"/>.</summary>
    public bool PlayerInScene { get; set; } = true;
    /// <summary>
    /// In seconds; it matters only when PlayerInScene is false, because no spawner exists
    /// otherwise.
    /// </summary>
    public float SpawnDelay { get; set; } = 1f;
    public bool AdsSupported { get; set; } = true;
    /// <summary>
    /// Copied to the ads object once, in the constructor. To change readiness during a test, set it
    /// on the fixture's Ads, not here.
    /// </summary>
    public bool AdsReady { get; set; }
    /// <summary>
    /// Null leaves the build setting out altogether, which is how a test gets a game with no
    /// advertising id.
    /// </summary>
    public string? AdGameId { get; set; } = "1234567";
    public float ColorChangeSpeed { get; set; } = 1f;
    public bool ColorGradeEnabled { get; set; } = true;
    public bool WithPlayGround { get; set; }
    /// <summary>
    /// Number of inactive Skin children put under the cube; 0 gives PlayerManager an empty list,
    /// not a null one.
    /// </summary>
    public int SkinCount { get; set; } = 3;
    public int Seed { get; set; } = 7;
    /// <summary>Rates of the follow camera and the end zoom on the cube.</summary>
    public float FollowStep { get; set; } = 5f;
    public float ZoomTo { get; set; } = 6f;
    public float ZoomSpeed { get; set; } = 2f;
}

/// <summary>
/// A headless main scene with every object the game's components look up, driven frame by frame.
/// Contacts and triggers are delivered by hand, so no physics world is needed.
/// </summary>
public sealed class GameFixture
{
    /// <summary>
    /// Length of one driven frame in seconds: Frames(50) advances the game by 50 * 0.02 = 1 second.
    /// </summary>
    public const float Dt = 0.02f;

    public GameSetup Setup { get; }
    public Host Host { get; }
    public MemoryProgressStore Store { get; }
    public RecordingAds Ads { get; }
    /// <summary>
    /// The casts here and in Input rely on the Host having headless devices; with another device
    /// they throw InvalidCastException.
    /// </summary>
    public HeadlessAudio Audio => (HeadlessAudio)Host.AudioDevice;
    public HeadlessInput Input => (HeadlessInput)Host.Input;

    // Assets: they outlive scene loads, as assets do.
    public Material Ground { get; } = new("Ground", new Color(0.5f, 0.5f, 0.5f));
    /// <summary>
    /// Blocks are built showing this material, and the same instance goes to BlockManager as
    /// endColor. A colour written to it is therefore seen on the blocks that still show it, and is
    /// still there after a reload.
    /// </summary>
    public Material End { get; } = new("End", new Color(0.1f, 0.2f, 0.3f));
    public Material Death { get; } = new("Death", new Color(0.8f, 0.1f, 0.1f));
    public Material Road { get; } = new("Road", new Color(0.2f, 0.8f, 0.2f));
    public AudioClip MoveClip { get; } = new("move", new float[10]);
    public AudioClip CoinClip { get; } = new("coin", new float[10]);
    public AudioClip CrushClip { get; } = new("crush", new float[10]);
    public AudioClip FallClip { get; } = new("fall", new float[10]);
    public AudioClip ButtonClip { get; } = new("button", new float[10]);
    public AudioClip PlayClip { get; } = new("play", new float[10]);
    public Sprite SoundOnSprite { get; } = new("SoundOn", 1, 1, new byte[4]);
    public Sprite SoundOffSprite { get; } = new("SoundOff", 1, 1, new byte[4]);

    // Templates.
    public SceneObject DeathTemplate { get; }
    public SceneObject EndCanvasTemplate { get; }
    public SceneObject BonusCanvasTemplate { get; }
    public SceneObject SpikeTemplate { get; }
    /// <summary>
    /// Null when the cube stands in the scene from the start. PlayerInScene must keep its value
    /// after construction: if it were turned off later, the next build would create a spawner with
    /// no template to clone.
    /// </summary>
    public SceneObject? PlayerTemplate { get; }
    public List<SceneObject> MapTemplates { get; } = new();

    // The scene as last built (refreshed by every load of "Game").
    public SceneObject MainCamera { get; private set; }
    public Camera Camera { get; private set; }
    public ColorGrade Grade { get; private set; }
    public SwipeBlockContoll Swipe { get; private set; }
    public SceneObject SwipeController { get; private set; }
    public GameMenuA Menu { get; private set; }
    public SceneObject MainMenu { get; private set; }
    public SceneObject FadeHolder { get; private set; }
    public SceneObject PlayCanvas { get; private set; }
    public SceneObject TutCanvas { get; private set; }
    public SceneObject TutPanel1 { get; private set; }
    public SceneObject TutPanel2 { get; private set; }
    public Tutorial Tutorial { get; private set; }
    public CameraRotate CamRotate { get; private set; }
    public GameManage Manage { get; private set; }
    public MapManager Maps { get; private set; }
    public BlockManager Palette { get; private set; }
    public Animator SettingsAnimator { get; private set; }
    public TextLabel LevelLabel { get; private set; }
    public TextLabel3D TimerLabel { get; private set; }
    public AudioSource MoveSound { get; private set; }
    public AudioSource UiSound { get; private set; }
    public Image SoundImage { get; private set; }
    public SceneObject ChLevelFade { get; private set; }
    public SceneObject OtherLevel { get; private set; }
    /// <summary>
    /// One list instance for the life of the fixture, cleared and refilled by Build, so its
    /// contents change under a test that holds on to it across a reload.
    /// </summary>
    public List<SceneObject> Skies { get; } = new();
    public TextLabel CoinLabel { get; private set; }
    public SceneObject KillZone { get; private set; }
    public SceneObject? Spawner { get; private set; }
    public PlayGroundManage? PlayGround { get; private set; }
    public List<BlockCont> ContBlocks { get; } = new();
    /// <summary>
    /// Goes up by one with each run of Build, so a test can detect a scene reload by comparing it
    /// before and after.
    /// </summary>
    public int Builds { get; private set; }

    /// <summary>
    /// Passing the store of an earlier fixture carries its progress over, as a restart of the game
    /// would. The order inside matters: configure runs before Setup is read, the store is filled
    /// before the Host receives it, and the templates exist before the first Build, which hands
    /// them to components.
    /// </summary>
    public GameFixture(Action<GameSetup>? configure = null, MemoryProgressStore? store = null, RecordingAds? ads = null)
    {
        Setup = new GameSetup();
        configure?.Invoke(Setup);
        Store = store ?? new MemoryProgressStore();
        foreach (var (k, v) in Setup.Stored) Store.SetInt(k, v);
        Host = new Host(Store, Setup.Seed);
        Ads = ads ?? new RecordingAds();
        // These two flags are also overwritten on an ads object passed in by the caller, so set
        // them through GameSetup and not on the object beforehand.
        Ads.IsSupported = Setup.AdsSupported;
        Ads.Ready = Setup.AdsReady;
        Host.Ads = Ads;
        if (Setup.AdGameId != null) Host.Settings[BuildSettings.AdvertisingGameId] = Setup.AdGameId;

        DeathTemplate = Host.CreateTemplate("DeathEffect");
        EndCanvasTemplate = Host.CreateTemplate("EndCanvas");
        var endPanel = EndCanvasTemplate.CreateChild("EndPanel");
        EndCanvasTemplate.AddComponent<ReloadLevelAtEnd>(r => r.EndGameCanva = endPanel);
        BonusCanvasTemplate = Host.CreateTemplate("BonusCanvas");
        SpikeTemplate = Host.CreateTemplate("Spike");
        SpikeTemplate.Tag = Tags.Spike;
        SpikeTemplate.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        // Made before the scene is loaded, because Build copies MapTemplates into MapManager.
        for (int i = 0; i < Setup.MapCount; i++) MapTemplates.Add(BuildMap(i));
        if (!Setup.PlayerInScene)
        {
            PlayerTemplate = Host.CreateTemplate("Player");
            BuildPlayer(PlayerTemplate);
        }

        // Registered as the builder instead of being called directly, so that a reload started by
        // the game itself goes through the same Build.
        Host.RegisterScene(SceneNames.Scenes.Game, Build);
        Host.LoadScene(SceneNames.Scenes.Game);
        Host.Frame(0f); // builds the scene and runs every start; no time passes
    }

    // ------------------------------------------------------------------ driving

    public void Frames(int n) => Host.RunFrames(n, Dt);
    public void Seconds(float s) => Host.RunSeconds(s, Dt);
    public void Play() => Host.Invoke(Menu.OnButtonPlay);
    /// <summary>
    /// Hands the direction straight to the steering component, past the input and SwipeDetector,
    /// and runs no frame. Use KeySwipe to cover the path from the key onwards.
    /// </summary>
    public void Gesture(SwipeDirection d) => Swipe.MyCallbackMethod((int)d);

    /// <summary>A key swipe through the detector, seen in the next frame.</summary>
    public void KeySwipe(Key key)
    {
        // The tap must be given before the frame that is to see it; in the other order the frame
        // would run without the key.
        Input.Tap(key);
        Host.Frame(Dt);
    }

    /// <summary>The cube lands on a block: both sides get the contact, as the physics world reports it.</summary>
    public void Land(SceneObject block)
    {
        // Delivered twice with the roles swapped, so that components on the cube and on the block
        // both hear of it. One call alone would leave one side unaware of the landing.
        Host.DeliverContact(Player, block, true);
        Host.DeliverContact(block, Player, true);
    }

    /// <summary>The cube enters a trigger volume.</summary>
    public void Enter(SceneObject volume) => Host.DeliverTrigger(Player, volume.GetComponent<Collider>()!, true);

    // ------------------------------------------------------------------ looking

    /// <summary>The cube, active or not (null before it is spawned).</summary>
    public SceneObject Player => Host.Objects.FirstOrDefault(o => !o.IsDestroyed && o.CompareTag(Tags.PlayerHolder))!;
    /// <summary>
    /// Player is looked up afresh on each use and is null until a cube exists, so with a spawner
    /// this throws NullReferenceException before the cube is cloned.
    /// </summary>
    public PlayerManager PlayerM => Player.GetComponent<PlayerManager>()!;
    /// <summary>
    /// Covers the blocks of maps only; those of the older kind are in ContBlocks.
    /// </summary>
    public IReadOnlyList<Block_M> Blocks => Host.ComponentsOf<Block_M>();
    /// <summary>
    /// Looked up by name on each use. The null-forgiving mark does not check anything: when no such
    /// object is found the result is null, in spite of the declared type.
    /// </summary>
    public SceneObject Crystal => Host.Find(Names.Crystal)!;
    /// <summary>
    /// Matches the exact clone name, so Clones("Spike") finds objects named "Spike(Clone)". The
    /// list is a snapshot without destroyed objects; call again after more frames to see new
    /// clones.
    /// </summary>
    public List<SceneObject> Clones(string templateName) =>
        Host.Objects.Where(o => !o.IsDestroyed && o.Name == templateName + "(Clone)").ToList();
    public SceneObject Target(string name) => Host.Find(name)!;
    /// <summary>
    /// Returns the shared material itself, so a test can compare it by reference with End, Road,
    /// Death or Ground. The block must have a MeshRenderer.
    /// </summary>
    public static Material? Shown(Component block) => block.GetComponent<MeshRenderer>()!.SharedMaterial;
    /// <summary>
    /// An object whose routine list was never created counts as 0.
    /// </summary>
    public static int AliveRoutines(SceneObject o) => o.routines?.Count ?? 0;

    // ------------------------------------------------------------------ building

    private SceneObject BuildMap(int index)
    {
        var map = Host.CreateTemplate("Map" + index);
        int n = 0;
        foreach (var def in Setup.Blocks)
        {
            // Names follow the order of Setup.Blocks, starting at Block0, so a test can find the
            // block for a given definition by its index.
            var b = map.CreateChild("Block" + n++);
            b.Tag = Tags.RoadBlock;
            b.Transform.LocalPosition = def.Position;
            b.Transform.LocalScale = def.Scale;
            // Slightly under one unit, so neighbours do not touch: at scale 1, the blocks at x = 0
            // and x = 1 have facing sides at 0.49 and 0.51 when the boxes are centred.
            b.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.98f));
            b.AddComponent<MeshRenderer>(r => r.SharedMaterial = End);
            b.AddComponent<ClipPlayer>(c => c.DefaultClip = "BlockPulse");
            b.AddComponent<Block_M>(m =>
            {
                m.B_Road = def.Road;
                m.B_Bonus = def.Bonus;
                m.ThisBlockNum = def.Num;
                m.Spike = SpikeTemplate;
            });
        }
        var crystal = map.CreateChild(Names.Crystal);
        crystal.Tag = Tags.Crystal;
        // Fixed, whatever Setup.Blocks holds. With the default blocks it is one step beyond the
        // bonus block at x = 3 and one unit higher.
        crystal.Transform.LocalPosition = new Vector3(4, 1, 0);
        crystal.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        var model = crystal.CreateChild("CrystalModel");
        model.AddComponent<ClipPlayer>(c => c.DefaultClip = "CrystalTake");
        return map;
    }

    /// <summary>
    /// Serves both the cube placed in the scene and the template for the spawner, so the two ways
    /// of getting a cube give the same components and values.
    /// </summary>
    private void BuildPlayer(SceneObject cube)
    {
        cube.Tag = Tags.PlayerHolder;
        // One unit above the default block at the origin.
        cube.Transform.LocalPosition = new Vector3(0, 1, 0);
        var skins = new List<SceneObject>();
        for (int i = 0; i < Setup.SkinCount; i++)
        {
            var skin = cube.CreateChild("Skin" + i);
            // Skins start hidden; which one is shown is left to the game's own code.
            skin.SetActive(false);
            skins.Add(skin);
        }
        cube.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.98f));
        cube.AddComponent<RigidBody>();
        cube.AddComponent<RollCube>();
        cube.AddComponent<PlayerManager>(p =>
        {
            p.DeathPrefab = DeathTemplate;
            p.EndLevelCanva = EndCanvasTemplate;
            p.BonusCanva = BonusCanvasTemplate;
            p.step = Setup.FollowStep;
            p.zoomTo = Setup.ZoomTo;
            p.zoomSpeed = Setup.ZoomSpeed;
            p.Skins = skins;
            p.sound = MoveClip;
            p.CoinCollect = CoinClip;
            p.crush = CrushClip;
            p.fall = FallClip;
        });
    }

    /// <summary>The "Game" scene. Objects are created first, in the order their starts must run.</summary>
    private void Build(Host h)
    {
        Builds++;
        // The lists outlive the scene, so they must be emptied first: without this a second load
        // would leave 18 skies, nine of them from the earlier scene.
        Skies.Clear();
        ContBlocks.Clear();

        // The manager starts before the steering, so steering is off before it registers for swipes.
        var gameManager = h.CreateObject(Names.GameManager);
        MainCamera = h.CreateObject(Names.MainCamera);
        MainCamera.Transform.Position = new Vector3(-5, 10, -5);
        SwipeController = h.CreateObject(Names.SwipeController);
        var canvasM = h.CreateObject(Names.CanvasM);
        MainMenu = canvasM.CreateChild("MainMenu");
        FadeHolder = MainMenu.CreateChild("FadeHolder");
        PlayCanvas = canvasM.CreateChild("PlayCanvas");
        TutCanvas = h.CreateObject("TutCanvas");
        TutCanvas.SetActive(false);
        TutPanel1 = TutCanvas.CreateChild("TutPanel1");
        // The panels are switched off on their own as well as through their canvas, so activating
        // TutCanvas does not by itself show either of them.
        TutPanel1.SetActive(false);
        TutPanel2 = TutCanvas.CreateChild("TutPanel2");
        TutPanel2.SetActive(false);
        var cameraHolder = h.CreateObject(Names.CameraHolder);
        var blockManager = h.CreateObject(Names.BlockManager);
        var settings = h.CreateObject(Names.SettingsMenu);
        var levelNumber = h.CreateObject(Names.LevelNumber);
        var timerText = h.CreateObject(Names.TimerText);
        var moveSound = h.CreateObject(Names.PlayerMoveSound);
        var uiSound = h.CreateObject("UiSound");
        var soundButton = h.CreateObject("SoundButton");
        ChLevelFade = h.CreateObject("ChLevelFade");
        ChLevelFade.SetActive(false);
        OtherLevel = h.CreateObject("OtherLevel");
        OtherLevel.SetActive(false);
        h.CreateObject(Names.PlayerPref);
        string[] targets = { Names.TargetRotateCam, Names.TargetRotateCam2, Names.TargetRotateCam3, Names.TargetRotateCam4 };
        for (int i = 0; i < targets.Length; i++)
        {
            var t = h.CreateObject(targets[i]);
            // Gives each target its own pose, so a test can tell which one the camera went to: the
            // first is at (1, 10, -1) with angles (30, 45, 0), the fourth at (4, 13, -4) with (45,
            // 75, 0).
            t.Transform.SetPositionAndRotation(new Vector3(i + 1, 10 + i, -(i + 1)), Easing.Euler(30 + 5 * i, 45 + 10 * i, 0));
        }
        for (int i = 0; i < 9; i++)
        {
            var sky = h.CreateObject("Sky" + i);
            sky.SetActive(false);
            sky.AddComponent<GradientSky>();
            Skies.Add(sky);
        }
        var coinLabel = h.CreateObject("CoinLabel");
        coinLabel.Tag = Tags.CoinText;
        KillZone = h.CreateObject("KillZone");
        KillZone.Tag = Tags.OffGround;
        KillZone.Transform.Position = new Vector3(0, -5, 0);

        // Either a cube or a spawner is created, not both; Player finds the cube by its tag and
        // would return just the first of two.
        if (Setup.PlayerInScene) BuildPlayer(h.CreateObject("Cube"));
        else Spawner = h.CreateObject("PlayerSpawner");
        var playGround = Setup.WithPlayGround ? h.CreateObject("PlayGround") : null;
        int n = 0;
        foreach (var def in Setup.ContBlocks)
        {
            var b = h.CreateObject("ContBlock" + n++);
            b.Tag = Tags.RoadBlock;
            b.Transform.Position = def.Position;
            b.AddComponent<MeshRenderer>(r => r.SharedMaterial = End);
            b.AddComponent<ClipPlayer>(c => c.DefaultClip = "BlockPulse");
            ContBlocks.Add(b.AddComponent<BlockCont>(c =>
            {
                c.B_Road = def.Road;
                c.B_BonusLVL = def.BonusLvl;
                c.ThisBlockNum = def.Num;
                c.SpikePref = SpikeTemplate;
            }));
        }

        // Components, once every object exists.
        Manage = gameManager.AddComponent<GameManage>(g =>
        {
            g.MenuM = canvasM;
            // A copy, because Skies is cleared at the next build and the component's list must not
            // be emptied with it.
            g.GradientSky = new List<SceneObject>(Skies);
            g.ChLevelFade = ChLevelFade;
            g.OtherLevel = OtherLevel;
            g.sound = new List<AudioClip> { ButtonClip, PlayClip };
            g.SoundOn = SoundOnSprite;
            g.SoundOff = SoundOffSprite;
        });
        Maps = gameManager.AddComponent<MapManager>(m =>
        {
            // Also a copy: if the component changed its list, the fixture's MapTemplates would
            // still be complete for the next load.
            m.LevelMap = new List<SceneObject>(MapTemplates);
            m.tutPanel = TutPanel1;
            m.GameMenu = MainMenu;
            m.tutCanva = TutCanvas;
        });
        gameManager.AddComponent<GameManager>();

        // Neither starting value equals a zoom target (by default 6 for the cube, 9 for
        // CameraRotate), so a zoom that has run can be told from one that has not.
        Camera = MainCamera.AddComponent<Camera>(c => { c.OrthographicSize = 10f; c.FieldOfView = 50f; });
        Swipe = MainCamera.AddComponent<SwipeBlockContoll>();
        Grade = MainCamera.AddComponent<ColorGrade>();
        Grade.Enabled = Setup.ColorGradeEnabled;
        SwipeController.AddComponent<SwipeDetector>();

        FadeHolder.AddComponent<ClipPlayer>();
        PlayCanvas.AddComponent<PlayMenu>();
        Menu = canvasM.AddComponent<GameMenuA>(m =>
        {
            m.animationHolder = FadeHolder;
            m.GameMenuCanvas = MainMenu;
            m.PlayCanvas = PlayCanvas;
        });
        TutPanel1.AddComponent<Animator>();
        TutPanel2.AddComponent<Animator>();
        Tutorial = TutCanvas.AddComponent<Tutorial>(t =>
        {
            t.Tut1panel = TutPanel1;
            t.Tut2panel = TutPanel2;
            t.gameMenuCanva = MainMenu;
            t.tutCanva = TutCanvas;
        });

        CamRotate = cameraHolder.AddComponent<CameraRotate>(c =>
        {
            c.speed = 30f;
            c.CanRotate = true;
            c.step = 2f;
            // Needs the Camera component made above; adding this one earlier would pass null on
            // the first build and the old scene's camera on a reload.
            c.cam = Camera;
            c.zoomTo = 9f;
            c.zoomSpeed = 1f;
        });
        Palette = blockManager.AddComponent<BlockManager>(b =>
        {
            // These are the fixture's own material instances, so tests can read the colours that
            // BlockManager writes directly from Ground, End, Death and Road.
            b.startColor = Ground;
            b.endColor = End;
            b.deathBlockColor = Death;
            b.roadShowColor = Road;
            b.ColorChangeSpeed = Setup.ColorChangeSpeed;
            // The red channel identifies each colour: the first decimal is the set, the second is
            // 1 for ground, 2 for emission and 3 for road. A red of 0.32 is thus the emission
            // colour of set 3. Keep the values distinct, or a test could not tell which set was
            // applied.
            b.GroundColor_1 = new Color(0.11f, 0.11f, 0.11f); b.EmissionColor_1 = new Color(0.12f, 0, 0); b.RoadColor_1 = new Color(0.13f, 1, 0);
            b.GroundColor_2 = new Color(0.21f, 0.21f, 0.21f); b.EmissionColor_2 = new Color(0.22f, 0, 0); b.RoadColor_2 = new Color(0.23f, 1, 0);
            b.GroundColor_3 = new Color(0.31f, 0.31f, 0.31f); b.EmissionColor_3 = new Color(0.32f, 0, 0); b.RoadColor_3 = new Color(0.33f, 1, 0);
            b.GroundColor_4 = new Color(0.41f, 0.41f, 0.41f); b.EmissionColor_4 = new Color(0.42f, 0, 0); b.RoadColor_4 = new Color(0.43f, 1, 0);
            b.GroundColor_5 = new Color(0.51f, 0.51f, 0.51f); b.EmissionColor_5 = new Color(0.52f, 0, 0); b.RoadColor_5 = new Color(0.53f, 1, 0);
        });
        SettingsAnimator = settings.AddComponent<Animator>();
        LevelLabel = levelNumber.AddComponent<TextLabel>();
        TimerLabel = timerText.AddComponent<TextLabel3D>();
        MoveSound = moveSound.AddComponent<AudioSource>();
        UiSound = uiSound.AddComponent<AudioSource>();
        SoundImage = soundButton.AddComponent<Image>(i => i.Sprite = SoundOnSprite);
        // Assigned here because the audio source and the image did not exist yet when GameManage
        // was added.
        Manage.audioS = UiSound;
        Manage.SoundImage = SoundImage;
        CoinLabel = coinLabel.AddComponent<TextLabel>();
        KillZone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(100, 1, 100); });
        // A spawner exists only when PlayerInScene is false, the same condition under which the
        // constructor made PlayerTemplate, so the template is not null here.
        if (Spawner != null)
            Spawner.AddComponent<InstantiatePlayer>(s => { s.Player = PlayerTemplate!; s.TimeToSpawnPlayer = Setup.SpawnDelay; });
        if (playGround != null)
            PlayGround = playGround.AddComponent<PlayGroundManage>(p => { p.speedMove = 1f; p.speedRotate = 1f; });
    }
}
