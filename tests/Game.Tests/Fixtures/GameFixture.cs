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
using RollRecall.Game.Content;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Tests.Fixtures;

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
    /// A row of four road blocks (numbers 0, 0.3, 0.6 and 0.9 along it, the crystal last), first in
    /// the scene, and below it three of ground and a bonus block beside the road; revealed at one
    /// number a second.
    /// </summary>
    public const string SmallMap = """
        name: Fixture
        pace: 1
        S##C
        ..B.
        """;

    /// <summary>The scene the game opens on; the main scene is the one built over <see cref="Map"/>.</summary>
    public string Scene { get; set; } = GameScene.Name;

    /// <summary>The progress the game finds on disk.</summary>
    public Dictionary<string, int> Stored { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The save as the game keeps it in a file, in place of the fixture's memory store; the values of
    /// <see cref="Stored"/> are written to it first. The test owns it and disposes of it.
    /// </summary>
    public IProgressStore? SaveFile { get; set; }

    /// <summary>The board, in the map format, played at the stored map number; null plays that number's own map.</summary>
    public string? Map { get; set; } = SmallMap;

    public int Seed { get; set; } = 7;
    public bool AdsSupported { get; set; } = true;
    public bool AdsReady { get; set; }
    public string? AdGameId { get; set; } = "1234567";

    /// <summary>The window the game draws into, in pixels.</summary>
    public Vector2? ScreenSize { get; set; }

    /// <summary>The machine's other services the game reads (clipboard, calendar), put in place before it starts.</summary>
    public Action<Host>? Machine { get; set; }

    /// <summary>What the frames are drawn into; the host's own headless sink when not set.</summary>
    public IGraphics? Graphics { get; set; }

    /// <summary>
    /// A real physics world: the cube falls, lands and meets triggers by itself. Without it nothing
    /// moves by physics and a test delivers contacts and triggers by hand.
    /// </summary>
    public bool Physics { get; set; }

    /// <summary>Starts the test once the cube has come onto the board, as a player first sees the menu.</summary>
    public bool AwaitCube { get; set; } = true;

    /// <summary>Seconds from the level's start to the cube's coming, in place of the scene's own.</summary>
    public float? SpawnDelay { get; set; }

    /// <summary>
    /// Values no map or save can state (a reveal number, a pace past the format's range, a delay),
    /// set on the built scene before its first frame. Runs on every build of the scene.
    /// </summary>
    public Action<GameFixture>? Adjust { get; set; }

    /// <summary>
    /// The game as it ships: the stored map number's own map in a physics world, run from its first
    /// frame by the test itself.
    /// </summary>
    public void Shipped(int? mapNumber = null, int seed = 3)
    {
        Map = null;
        Physics = true;
        AwaitCube = false;
        Seed = seed;
        AdsSupported = false;
        AdGameId = null;
        if (mapNumber is { } n) Stored[Keys.MapNumber] = n;
    }

    /// <summary>Blocks of the older kind, added to the scene after its own pieces.</summary>
    public List<ContBlockDef> ContBlocks { get; set; } = new();
}

/// <summary>
/// The game's own main scene over a small map, built headless and driven frame by frame. What the
/// setup changes are the inputs a player's machine would give it (the save, the map, the window) and
/// a few component values set after the build; the rest is the scene as the game builds it.
/// </summary>
public sealed class GameFixture : IDisposable
{
    /// <summary>
    /// Length of one driven frame in seconds: Frames(50) advances the game by 50 * 0.02 = 1 second.
    /// </summary>
    public const float Dt = 0.02f;

    /// <summary>A save past the first map, whose tutorial holds the keys until it is read.</summary>
    public static readonly Action<GameSetup> PastTheTutorial = s => s.Stored[Keys.MapNumber] = 1;

    private readonly LevelMap? board;
    private readonly MemoryProgressStore? memory;
    private readonly HeadlessGame game;

    public GameSetup Setup { get; }
    public Host Host => game.Host;
    /// <summary>The save in memory the game reads and writes (not there when the setup gives a save file).</summary>
    public MemoryProgressStore Store => memory ?? throw new InvalidOperationException("this fixture plays over the setup's save file: read Host.Store");
    public RecordingAds Ads { get; }
    public JitterPhysicsWorld? Physics => game.Physics;
    public HeadlessAudio Audio => (HeadlessAudio)Host.AudioDevice;
    public HeadlessInput Input => (HeadlessInput)Host.Input;

    // The game's assets, as the scene uses them.
    public AudioClip MoveClip => Sounds.Plink;
    public AudioClip CoinClip => Sounds.CoinChime;
    public AudioClip CrushClip => Sounds.Crush;
    public AudioClip FallClip => Sounds.Fall;
    public AudioClip ButtonClip => Sounds.ButtonClick;
    public AudioClip PlayClip => Sounds.PlayClick;
    public Sprite SoundOnSprite => Icons.SoundOn;
    public Sprite SoundOffSprite => Icons.SoundOff;

    // The scene as last built (refreshed by every load of "Game").
    public BlockManager Palette { get; private set; } = null!;
    public Material Ground => Palette.startColor;
    public Material End => Palette.endColor;
    public Material Death => Palette.deathBlockColor;
    public Material Road => Palette.roadShowColor;
    public GameManage Manage { get; private set; } = null!;
    public MapManager Maps { get; private set; } = null!;
    public List<SceneObject> MapTemplates => Maps.LevelMap;
    public SceneObject MapTemplate => MapTemplates[MapManager.MapIndex(Host.Store.GetInt(Keys.MapNumber), MapTemplates.Count)];
    public SceneObject PlayerTemplate => MapTemplate.FindChild("PlayerSpawn")!.GetComponent<InstantiatePlayer>()!.Player;
    public SceneObject DeathTemplate => PlayerTemplate.GetComponent<PlayerManager>()!.DeathPrefab;
    public SceneObject EndCanvasTemplate => PlayerTemplate.GetComponent<PlayerManager>()!.EndLevelCanva;
    public SceneObject BonusCanvasTemplate => PlayerTemplate.GetComponent<PlayerManager>()!.BonusCanva;
    public SceneObject SpikeTemplate => MapTemplate.GetComponentsInChildren<Block_M>().First().Spike;
    public SceneObject MainCamera { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public ColorGrade Grade { get; private set; } = null!;
    public SwipeBlockContoll Swipe { get; private set; } = null!;
    public SceneObject SwipeController { get; private set; } = null!;
    public CameraRotate CamRotate { get; private set; } = null!;
    public PlayGroundManage PlayGround { get; private set; } = null!;
    public GameMenuA Menu { get; private set; } = null!;
    public SceneObject MainMenu => Menu.GameMenuCanvas;
    public SceneObject FadeHolder => Menu.animationHolder;
    public SceneObject PlayCanvas => Menu.PlayCanvas;
    public SceneObject TutCanvas => Maps.tutCanva;
    public SceneObject TutPanel1 => Maps.tutPanel;
    public Tutorial Tutorial => TutCanvas.GetComponent<Tutorial>()!;
    public SceneObject TutPanel2 => Tutorial.Tut2panel;
    public Animator SettingsAnimator { get; private set; } = null!;
    public TextLabel LevelLabel { get; private set; } = null!;
    public TextLabel3D TimerLabel { get; private set; } = null!;
    public AudioSource MoveSound { get; private set; } = null!;
    public AudioSource UiSound => Manage.audioS;
    public Image SoundImage => Manage.SoundImage;
    public SceneObject ChLevelFade => Manage.ChLevelFade;
    public SceneObject OtherLevel => Manage.OtherLevel;
    public List<SceneObject> Skies => Manage.GradientSky;
    /// <summary>The crystal counter, as the cube finds it.</summary>
    public TextLabel CoinLabel => Host.FindWithTag(Tags.CoinText)!.GetComponent<TextLabel>()!;
    public SceneObject KillZone { get; private set; } = null!;
    public List<BlockCont> ContBlocks { get; } = new();
    public int Builds { get; private set; }

    public GameFixture(Action<GameSetup>? configure = null, MemoryProgressStore? store = null, RecordingAds? ads = null)
    {
        Setup = new GameSetup();
        configure?.Invoke(Setup);
        board = Setup.Map == null ? null : MapParser.Parse(Setup.Map, "fixture.txt");
        if (Setup.SaveFile == null) memory = store ?? new MemoryProgressStore();
        IProgressStore save = Setup.SaveFile ?? memory!;
        foreach (var (k, v) in Setup.Stored) save.SetInt(k, v);
        if (Setup.Stored.Count > 0) save.Save(); // on disk before the game reads it
        Ads = ads ?? new RecordingAds();
        Ads.IsSupported = Setup.AdsSupported;
        Ads.Ready = Setup.AdsReady;
        game = new HeadlessGame(save, Setup.Seed, Setup.Physics, Setup.ScreenSize, Setup.Graphics, machine: h =>
        {
            Setup.Machine?.Invoke(h);
            h.Ads = Ads;
            if (Setup.AdGameId != null) h.Settings[BuildSettings.AdvertisingGameId] = Setup.AdGameId;
        }, mainScene: Build);
        game.Start(Setup.Scene); // builds the scene and runs every start; no time passes
        if (Setup.AwaitCube) AwaitCube();
    }

    /// <summary>Runs until the cube has come onto the board and started (within two seconds).</summary>
    public void AwaitCube()
    {
        // The cube is brought in a moment after the level, and starts in the frame after that.
        for (int i = 0; Player == null && i < 100; i++) Host.Frame(Dt);
        Assert.NotNull(Player);
        Host.Frame(Dt);
    }

    public void Dispose() => game.Dispose();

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

    /// <summary>A key press, seen in the next frame.</summary>
    public void Tap(Key key)
    {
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
    public PlayerManager PlayerM => Player.GetComponent<PlayerManager>()!;
    /// <summary>The board's blocks, in the map's reading order.</summary>
    public IReadOnlyList<Block_M> Blocks => Host.ComponentsOf<Block_M>();
    /// <summary>The block of a map cell (column and row from 0, rows as the text reads).</summary>
    public Block_M Block(int column, int row) => Blocks.Single(b => b.Owner.Name == $"Block {column},{row}");
    public SceneObject Crystal => Host.Find(Names.Crystal)!;
    public SceneObject? Spawner => Host.Objects.FirstOrDefault(o => !o.IsDestroyed && o.Name == "PlayerSpawn");
    public List<SceneObject> Clones(string templateName) =>
        Host.Objects.Where(o => !o.IsDestroyed && o.Name == templateName + "(Clone)").ToList();
    public SceneObject Target(string name) => Host.Find(name)!;
    /// <summary>A button of the interface, shown or not.</summary>
    public Button Button(string name) => Host.Objects.Last(o => !o.IsDestroyed && o.Name == name && o.GetComponent<Button>() != null).GetComponent<Button>()!;
    public static Material? Shown(Component block) => block.GetComponent<MeshRenderer>()!.SharedMaterial;
    public static int AliveRoutines(SceneObject o) => o.routines?.Count ?? 0;

    // ------------------------------------------------------------------ building

    /// <summary>The game's "Game" scene over the fixture's map, then the fixture's additions.</summary>
    private void Build(Host h)
    {
        GameScene.Build(h, board);
        Builds++;
        T Live<T>() where T : Component => h.ComponentsOf<T>().Last(c => !c.IsDestroyed);
        Palette = Live<BlockManager>();
        Manage = Live<GameManage>();
        Maps = Live<MapManager>();
        Swipe = Live<SwipeBlockContoll>();
        MainCamera = Swipe.Owner;
        Camera = MainCamera.GetComponent<Camera>()!;
        Grade = MainCamera.GetComponent<ColorGrade>()!;
        SwipeController = Live<SwipeDetector>().Owner;
        CamRotate = Live<CameraRotate>();
        PlayGround = Live<PlayGroundManage>();
        Menu = Live<GameMenuA>();
        SettingsAnimator = h.Find(Names.SettingsMenu)!.GetComponent<Animator>()!;
        LevelLabel = h.Find(Names.LevelNumber)!.GetComponent<TextLabel>()!;
        TimerLabel = h.Find(Names.TimerText)!.GetComponent<TextLabel3D>()!;
        MoveSound = h.Find(Names.PlayerMoveSound)!.GetComponent<AudioSource>()!;
        KillZone = h.FindWithTag(Tags.OffGround)!;

        ContBlocks.Clear();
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
        if (Setup.SpawnDelay is { } delay) MapTemplate.FindChild("PlayerSpawn")!.GetComponent<InstantiatePlayer>()!.TimeToSpawnPlayer = delay;
        Setup.Adjust?.Invoke(this);
    }
}
