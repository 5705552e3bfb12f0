/*
 * Builds the classic board scene in code. Build picks the map from the store, makes its board as a
 * template, sets up the shared level kit, then adds the cards, the cube and last the ClassicRun
 * component, which is given references to them. Board turns the map's blocks and crystal into
 * objects; Card is the base of the end, win and bonus panels, and Buttons fills the first two.
 * Order matters, because some objects are found by name or passed on as soon as they exist.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Effects;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;
using RollRecall.Game.Levels;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Scenes;

/// <summary>
/// The classic boards: the current map built of the older, square blocks, played with the second
/// player controller. It has no level clock: its manager only holds the timer the blocks read, and
/// the run's end is carried on by <see cref="ClassicRun"/>'s panels (retry after a spike or a fall,
/// next after the crystal).
/// </summary>
public static class ClassicScene
{
    public const string Name = "Classic";
    /// <summary>
    /// Each path is the canvas name, then Card, then the button's name, so renaming an object in
    /// the panel methods means changing its path here too.
    /// </summary>
    public const string RetryButtonPath = "EndGameUI/Card/Retry";
    public const string NextButtonPath = "WinPanel/Card/Next";
    public const string BonusButtonPath = "ClassicBonus/Card/Go";

    // Square, flat-shaded blocks with a gap between them: the older look.
    private static readonly Lazy<Mesh> blockMesh = new(() => Meshes.Box("Classic Block", new Vector3(0.92f, 1f, 0.92f)));

    /// <summary>Height a bonus block sinks to under the cube.</summary>
    public const float BonusBlockY = -0.2f;

    /// <summary>
    /// Takes its inputs from the store: the map number chooses the board and the crystal count goes
    /// to the level kit. Loading the scene again therefore shows whatever the store holds at that
    /// moment.
    /// </summary>
    public static void Build(Host host)
    {
        // Everything below uses the normalised number, so the map, its slot in the list and the
        // level label agree.
        int mapNumber = MapLibrary.Normalize(host.Store.GetInt(Keys.MapNumber));
        var map = MapLibrary.Get(mapNumber);
        // Blocks share one layer that ignores itself, so neighbours, and a bonus block sinking
        // between them, do not push on each other.
        host.Physics.IgnoreLayerCollision(GameTemplates.BlockLayer, GameTemplates.BlockLayer);
        var centre = map.Centre;

        var manage = LevelSceneKit.Manager(host);
        var palette = LevelSceneKit.Palette(host, map.ColorChangeSpeed, GameLook.ColourSets);
        var spike = GameTemplates.Spike(host);
        // The list is indexed by map number. For map 3 it has four entries: the first three stay
        // null and the board goes in at index 3.
        var levelMaps = new List<SceneObject>(new SceneObject[mapNumber + 1]);
        levelMaps[mapNumber] = Board(host, map, spike, palette.Ground);
        var mapManager = manage.Owner.AddComponent<MapManager>(m => m.LevelMap = levelMaps);

        var rig = LevelSceneKit.Build(host, manage, centre, map.Width, map.Height, GameLook.Skies, "CLASSIC",
            "The old blocks: watch the road, then roll", showLevel: true, host.Store.GetInt(Keys.CrystalCoin));
        // The manager stays off: it would look for the main game's player every step and never hand
        // over the steering. It still holds the timer the blocks read, which stays at 0.
        manage.Enabled = false;
        rig.Skies[host.Random.Range(0, rig.Skies.Count)].SetActive(true);
        rig.LevelLabel.Text = "LEVEL " + mapNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // Map 0 carries the main scene's tutorial; these boards show none.
        var noTutorial = host.CreateObject("NoTutorial");
        noTutorial.SetActive(false);
        // All three slots hold the same object, so switching one on or off does it for the others
        // as well.
        mapManager.tutCanva = noTutorial;
        mapManager.tutPanel = noTutorial;
        mapManager.GameMenu = noTutorial;

        // Made before the player, whose component looks the end card up while it is active. The
        // win and bonus cards are passed by reference, so they can start hidden.
        var (endPanel, endTitle, endText) = EndPanel(host);
        var winPanel = WinPanel(host);
        var bonus = BonusPanel(host);

        var player = host.CreateObject("ClassicCube");
        player.Tag = Tags.Player;
        player.Transform.Position = map.StartSpawnPosition + new Vector3(0f, 0.05f, 0f);
        player.AddComponent<BoxCollider>(c => c.Size = new Vector3(GameTemplates.ColliderSize));
        player.AddComponent<RigidBody>();
        player.AddComponent<RollCube>(r => { r.rotationPeriod = HazardTiming.RollSeconds; r.sideLength = 1f; });
        // The mesh sits on a child, so scaling or moving the visible body leaves the collider and
        // rigid body on the parent alone.
        var body = player.CreateChild("Body");
        body.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.SharedMaterial = new Material("Classic Cube", GameLook.Hex(0xE9C46A)); });
        var outcome = player.AddComponent<PlayerManage>(p =>
        {
            p.DeathPrefab = GameTemplates.DeathBurst(host);
            p.LoadBonusLevelCanva = bonus;
            p.zoomTo = 7f;
            p.zoomSpeed = 1.2f;
            p.step = 2f;
            p.targetRotate = player.Transform;
        });

        // Comes last because it needs the player, the cards and the kit's rig. The counter and the
        // camera are looked up by name, and a missing object throws here rather than later in the
        // run.
        host.CreateObject("ClassicRun").AddComponent<ClassicRun>(r =>
        {
            r.Player = outcome; r.Menu = rig.Menu; r.Steering = rig.Steering;
            r.EndPanel = endPanel; r.EndTitle = endTitle; r.EndText = endText; r.WinPanel = winPanel;
            r.Counter = host.Find(Names.Coins)!.GetComponent<TextLabel>()!;
            r.Grade = host.Find(Names.MainCamera)!.GetComponent<ColorGrade>()!;
        });
    }

    /// <summary>The map of plain square blocks; bonus blocks sink under the cube.</summary>
    private static SceneObject Board(Host host, LevelMap map, SceneObject spike, Material ground)
    {
        var root = host.CreateTemplate($"Classic {map.Name}");
        foreach (var b in map.Blocks())
        {
            var block = root.CreateChild($"Block {b.Cell.Column},{b.Cell.Row}");
            block.Tag = Tags.RoadBlock;
            block.Layer = GameTemplates.BlockLayer;
            block.Transform.LocalPosition = b.Position;
            // One mesh and the palette's ground material serve the whole board, so a colour change
            // to that material shows on all its blocks at once.
            block.AddComponent<MeshRenderer>(r => { r.Mesh = blockMesh.Value; r.SharedMaterial = ground; });
            // The collider has the same size constant as the cube's and does not follow the
            // 0.92-wide mesh, so changing the look leaves the physics as it is.
            block.AddComponent<BoxCollider>(c => c.Size = new Vector3(GameTemplates.ColliderSize));
            // The block narrows to 0.9 across in the first 0.12 seconds and widens again in the
            // rest of the 0.3-second clip. Height stays at 1, so the top does not move.
            block.AddComponent<ClipPlayer>().AddClip(new AnimClip("Pulse", 0.3f)
                .Scale(new Vector3(1f), new Vector3(0.9f, 1f, 0.9f), end: 0.12f).Scale(new Vector3(0.9f, 1f, 0.9f), new Vector3(1f), start: 0.12f));
            block.AddComponent<BlockCont>(c =>
            {
                c.B_Road = b.B_Road;
                c.B_BonusLVL = b.B_Bonus;
                c.SpikePref = spike;
                // The older blocks count the reveal in their own units; never-lit blocks park past their latch.
                c.ThisBlockNum = b.ThisBlockNum;
            });
            if (b.B_Road) GameTemplates.RoadMark(block);
            if (b.B_Bonus) block.AddComponent<BlockMovePublic>(m => { m.targetY = BonusBlockY; m.time = 0.6f; });
        }

        var crystal = root.CreateChild(Names.Crystal);
        crystal.Tag = Tags.Crystal;
        crystal.Transform.LocalPosition = map.CrystalPosition + new Vector3(0f, 1f, 0f);
        // A trigger reports the cube's touch without stopping its roll.
        crystal.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.6f, 0.8f, 0.6f); });
        // Swells to 1.5 in the first 0.25 seconds, then shrinks to nothing by 0.6. It scales this
        // object, so the gem below it goes along.
        crystal.AddComponent<ClipPlayer>().AddClip(new AnimClip("Collect", 0.6f)
            .Scale(1f, 1.5f, end: 0.25f, ease: Ease.OutBack).Scale(1.5f, 0f, start: 0.25f, ease: Ease.InCubic));
        // Both particle slots share one burst template; the second is copied from the first, so
        // they must be set in this order.
        crystal.AddComponent<CoinManage>(c => { c.speed = 0.6f; c.CrystalDesParticle = CrystalBurst(host); c.CoinDesParticle = c.CrystalDesParticle; });
        // The gem's stretched shape lives on a child because the collect clip writes the parent's
        // scale and would overwrite it there.
        var gem = crystal.CreateChild("Gem");
        gem.Transform.LocalScale = new Vector3(0.55f, 0.75f, 0.55f);
        var gemMaterial = new Material("Crystal", GameLook.Hex(0x7FDBFF));
        gemMaterial.SetColor(ShaderProperties.EmissionColor, GameLook.Hex(0x1B6CA8));
        gem.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.Gem; r.SharedMaterial = gemMaterial; });
        return root;
    }

    private static SceneObject CrystalBurst(Host host)
    {
        var d = host.CreateTemplate("CrystalCollectParticle");
        d.AddComponent<ParticleSystem>(p =>
        {
            p.Burst = 30; p.Lifetime = 0.8f; p.Speed = 3.5f; p.Shape = EmitShape.Sphere; p.Gravity = 3f;
            p.StartSize = 0.16f; p.EndSize = 0.03f; p.StartColor = GameLook.Hex(0x7FDBFF); p.EndColor = GameLook.Hex(0x1B6CA8, 0.5f);
        });
        d.AddComponent<CalmBurst>();
        return d;
    }

    /// <summary>
    /// Returns the canvas rather than the card, so hiding the result hides the shade too and stops
    /// it blocking input. Callers reach the card again through its child name, Card.
    /// </summary>
    private static SceneObject Card(Host host, string name, string title, string text, out TextLabel titleLabel, out TextLabel textLabel)
    {
        var canvas = host.CreateCanvas(name, sortOrder: 40, blocksInput: true).Owner;
        canvas.AddFill("Shade").Owner.AddComponent<Image>(i => i.Color = new Color(0.03f, 0.04f, 0.07f, 0.55f));
        var card = canvas.AddPanel("Card", Anchor.Center, new Vector2(860, 620), Vector2.Zero, GameLook.Panel, 48f).FitsCard().Owner;
        titleLabel = card.AddLabel("Title", title, 96, Anchor.Top, new Vector2(800, 140), new Vector2(0, 50), GameLook.Accent);
        textLabel = card.AddLabel("Subtitle", text, 52, Anchor.Top, new Vector2(800, 90), new Vector2(0, 200), GameLook.MutedText);
        card.AddComponent<ClipPlayer>(p => p.PlayOnStart = true)
            .AddClip(new AnimClip("Appear", 0.35f).Fade(0f, 1f, ease: Ease.OutQuad).Scale(0.9f, 1f, ease: Ease.OutBack));
        return canvas;
    }

    /// <summary>
    /// The main button loads this same scene for both Retry and Next. Next shows another map only
    /// if the stored map number has changed by then, since Build reads it afresh.
    /// </summary>
    private static void Buttons(SceneObject canvas, string main, string mainText)
    {
        var card = canvas.FindPath("Card")!;
        var again = canvas.AddComponent<LoadChLevel>(l => l.LoadThisLevel = Name);
        var menu = canvas.AddComponent<ResetLevel>();
        card.AddButton(main, Anchor.Bottom, new Vector2(340, 140), new Vector2(-190, -60), GameLook.Accent, again.LoadLevel, mainText, 56, GameLook.AccentText)
            .IsDefault = true;
        card.AddButton("Menu", Anchor.Bottom, new Vector2(340, 140), new Vector2(190, -60), GameLook.Secondary, menu.OnButtonReset, "MENU", 56, GameLook.Text);
    }

    /// <summary>"EndGameUI": found by the player's component while active, so it is built shown.</summary>
    private static (SceneObject panel, TextLabel title, TextLabel text) EndPanel(Host host)
    {
        var panel = Card(host, Names.EndGameUI, "SPIKED!", "Stay on the road you saw", out var title, out var text);
        Buttons(panel, "Retry", "RETRY");
        return (panel, title, text);
    }

    /// <summary>
    /// The crystal amount is fixed text, so it has to be kept in step with the award by hand.
    /// </summary>
    private static SceneObject WinPanel(Host host)
    {
        var panel = Card(host, "WinPanel", "LEVEL COMPLETE", "+12 crystals", out _, out _);
        Buttons(panel, "Next", "NEXT");
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BonusPanel(Host host)
    {
        var panel = Card(host, "ClassicBonus", "BONUS!", "A bonus level full of crystals", out _, out _);
        var card = panel.FindPath("Card")!;
        var load = panel.AddComponent<BonusLevelLoad>();
        card.AddButton("Go", Anchor.Bottom, new Vector2(340, 140), new Vector2(-190, -60), GameLook.Accent, load.OnBonusLevelLoad, "PLAY", 56, GameLook.AccentText)
            .IsDefault = true;
        // Only hides the card: nothing is loaded, so the current board stays in place.
        card.AddButton("Skip", Anchor.Bottom, new Vector2(340, 140), new Vector2(190, -60), GameLook.Secondary, () => panel.SetActive(false), "LATER", 56, GameLook.Text);
        card.AddImage("Star", Icons.Star, Anchor.Top, new Vector2(120, 120), new Vector2(0, -70), GameLook.Accent);
        panel.SetActive(false);
        return panel;
    }
}
