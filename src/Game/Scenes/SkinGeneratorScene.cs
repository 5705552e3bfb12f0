/*
 * Builds the skin generator scene in code: the stage with monument and crystal, the camera rig,
 * five canvases, and a manager object that runs the show. The helper methods make the parts, some
 * of them switched off, and Build then hands these to SkinGenerator and GeneratorStartAnim.
 * GENERATE calls the generator, and animators with one-way switches carry the moves; the end of
 * the light's clip calls back into the show. BACK, CONTINUE and Esc share one handler, and the way
 * out is a black fade whose clip loads the main scene. Many objects carry shared name constants,
 * so those names and the clip paths must stay in step.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Effects;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Scenes;

/// <summary>
/// The skin generator: a crystal on a monument under a slowly turning camera. One tap on the generate
/// button plays the show and pays a bonus once: the button's tap animation takes the button away at
/// once, so a visit (reached behind one advert) pays at most one bonus.
/// </summary>
public static class SkinGeneratorScene
{
    public const string Name = SceneNames.Scenes.SkinGenerator;

    /// <summary>The crystals a player must hold for a tap to pay; nothing is charged.</summary>
    public const int Threshold = 12;
    /// <summary>
    /// Also the first text of the result label, so it is what the result shows unless an amount is
    /// written over it.
    /// </summary>
    public const string NotEnoughText = "Not enough crystals";
    /// <summary>
    /// Scales what hangs under the stage. Lengths there are in stage units: the crystal's height of
    /// 3.6 becomes 6.48 in the world.
    /// </summary>
    private const float WorldScale = 1.8f;

    /// <summary>
    /// Order matters here: the stage is scaled before world positions are read from it, and
    /// handlers are bound only after the components that own them exist.
    /// </summary>
    public static void Build(Host host)
    {
        // The same sky colours the camera's background below, so the two must come from one entry.
        var sky = GameLook.Skies[6];
        host.CreateObject("Sky").AddComponent<GradientSky>(g => { g.Top = sky.top; g.Bottom = sky.bottom; });
        var sun = host.CreateObject("Sun");
        sun.Transform.Rotation = Easing.Euler(50f, 35f, 0f);
        sun.AddComponent<DirectionalLight>(l => { l.Intensity = 1f; l.Ambient = new Color(0.4f, 0.4f, 0.5f); });

        // The rig spins as an attract view until the show turns it to its target.
        var rigAt = new Vector3(0f, 3f, 0f);
        var finalTurn = Easing.Euler(0f, -30f, 0f);
        var target = host.CreateObject(Names.TargetRotate);
        target.Transform.Position = rigAt;
        target.Transform.Rotation = finalTurn;
        // Each camera tier gets a target with the same place and turn as the main one, so the show
        // ends on the same view whichever tier is in use.
        foreach (var tier in CameraTiers.Targets)
        {
            var t = host.CreateObject(tier);
            t.Transform.Position = rigAt;
            t.Transform.Rotation = finalTurn;
        }
        var rig = host.CreateObject(Names.CameraHolder);
        rig.Transform.Position = rigAt;
        // Starts 70 degrees of turn away from the final -30, which gives the show a visible swing.
        rig.Transform.Rotation = Easing.Euler(0f, 40f, 0f);
        var cameraObject = host.CreateObject(Names.MainCamera, rig);
        // With the rig at height 3 the camera stands at 7, 12 units out. Tilted down 14 degrees it
        // drops about 3 over that distance, so the middle of the view meets the rig's axis near
        // height 4, between the monument's top and the crystal.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 4f, -12f);
        cameraObject.Transform.LocalRotation = Easing.Euler(14f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 6f; c.Background = sky.top; });
        // The zoom starts at rest: its goal equals the camera's present size of 6 and its speed is
        // zero.
        rig.AddComponent<CameraRotate>(r => { r.speed = 14f; r.CanRotate = true; r.step = 2f; r.cam = camera; r.zoomTo = 6f; r.zoomSpeed = 0f; });

        var manager = host.CreateObject(Names.Manager);
        manager.Transform.Position = new Vector3(0f, 0f, 0f);

        // The world of the show is built at a size that still fills the view once the camera has
        // zoomed out to its final size.
        var stage = host.CreateObject("Stage");
        // Must come before the parts are built and the crystal's position is read. Scaled
        // afterwards, the crystal would move from 3.6 to 6.48 and leave the splash, which is not
        // under the stage, at the old height.
        stage.Transform.LocalScale = new Vector3(WorldScale);
        var holder = Monument(host, stage);
        // A world position, already scaled by the stage; the light, rays, splash and coin are all
        // placed from it.
        var crystalAt = holder.Transform.Position;
        var light = CrystalLight(host, stage, crystalAt);
        // The product applies the 14 degree tilt first and the turn second, as the rig and its
        // camera do together, so the rays face the camera's final view squarely.
        var sunBurst = SunBurst(light, crystalAt, finalTurn * Easing.Euler(14f, 0f, 0f));
        var splash = CoinSplash(host, crystalAt);
        // Four units from the crystal towards the camera's final side and 0.6 lower, so the coin
        // appears in front of it. Only the turn is used, without the tilt, so the coin stands
        // upright.
        var bigCoin = BigCoin(host, stage, crystalAt + Vector3.Transform(new Vector3(0f, -0.6f, -4f), finalTurn), finalTurn);

        // Interface: the threshold, the way back, the hint, the result.
        var canvas = host.CreateCanvas(Names.Canvas, sortOrder: 10).FitsRoom().Owner;
        // Bound further down, once the generator exists; the same goes for GENERATE and CONTINUE.
        var back = canvas.AddButton("Back", Anchor.TopLeft, new Vector2(240, 120), new Vector2(40, 50), GameLook.Panel, null,
            "BACK", 52, GameLook.Text, cornerRadius: 60f);
        var balance = canvas.AddPanel("Crystals", Anchor.TopRight, new Vector2(300, 120), new Vector2(-40, 50), GameLook.Panel, 60f).Owner;
        balance.AddImage("Icon", Icons.Crystal, Anchor.Left, new Vector2(84, 84), new Vector2(20, 0));
        balance.AddLabel(Names.Coins, "0", 60, Anchor.Right, new Vector2(190, 110), new Vector2(-26, 0), GameLook.Text, TextAlign.Right);
        var needs = canvas.AddPanel("Needs", Anchor.Top, new Vector2(620, 110), new Vector2(0, 210), GameLook.Panel, 55f).Owner;
        needs.AddLabel("Caption", "Works from", 46, Anchor.Left, new Vector2(300, 100), new Vector2(40, 0), GameLook.MutedText, TextAlign.Left);
        needs.AddImage("Icon", Icons.Crystal, Anchor.Right, new Vector2(70, 70), new Vector2(-170, 0));
        var genCoinText = needs.AddLabel("GenCoinText", "", 56, Anchor.Right, new Vector2(140, 100), new Vector2(-30, 0), GameLook.Text, TextAlign.Left);
        // The animator sits on the canvas but its clip names only the Needs panel, so BACK and the
        // balance stay visible. There is no transition back: once faded, the panel stays faded for
        // the visit.
        canvas.AddComponent<Animator>()
            .AddBool(Params.CoinFade)
            .AddState("Shown")
            .AddState("Faded", new AnimClip("CoinFade", 0.4f).Fade(1f, 0f, path: "Needs"))
            .AddTransition("Shown", "Faded", Params.CoinFade);

        // A canvas of its own, so the show can be given the hint alone and leave the other
        // controls untouched.
        var hint = host.CreateCanvas("HintCanvas", sortOrder: 11).FitsRoom().Owner;
        hint.AddPanel("Hint", Anchor.Bottom, new Vector2(900, 100), new Vector2(0, -420), GameLook.Panel, 50f).Owner
            .AddLabel("Text", "Tap to spin the generator", 48, Anchor.Center, new Vector2(880, 90), Vector2.Zero, GameLook.Text);

        var tapCanvas = host.CreateCanvas(Names.CanvasGenerateSkin, sortOrder: 12).FitsRoom().Owner;
        var generate = tapCanvas.AddButton(Names.Generate, Anchor.Bottom, new Vector2(640, 190), new Vector2(0, -190), GameLook.Accent, null,
            "GENERATE", 76, GameLook.AccentText, cornerRadius: 95f);
        generate.IsDefault = true; // Enter or Space: GENERATE, then CONTINUE once the result shows
        // The tap takes the button away at once: one bonus a visit, as the advert paid for one.
        tapCanvas.AddComponent<Animator>()
            .AddBool(Params.TapAnim)
            .AddState("Ready")
            .AddState("Tapped", new AnimClip("Tapped", 0.01f).SetActive(0f, false, Names.Generate))
            .AddTransition("Ready", "Tapped", Params.TapAnim);

        var result = host.CreateCanvas("ResultCanvas", sortOrder: 13).FitsRoom().Owner;
        var got = result.AddGroup("CoinsGot", Anchor.Top, new Vector2(1000, 1150), new Vector2(0, 190)).Owner;
        var gotText = got.AddLabel("CoinsGenGotText", NotEnoughText, 150, Anchor.Top, new Vector2(1000, 200), Vector2.Zero, GameLook.Accent);
        // The clip waits while the group is switched off and plays when it is shown. The fade is
        // complete at 0.2 seconds, before the scale settles at 0.45, so the overshoot is seen at
        // full strength.
        got.AddComponent<ClipPlayer>(p => p.PlayOnStart = true)
            .AddClip(new AnimClip("Pop", 0.45f).Scale(0.4f, 1f, ease: Ease.OutBack).Fade(0f, 1f, end: 0.2f));
        var done = got.AddButton("Done", Anchor.Bottom, new Vector2(520, 150), new Vector2(0, 0), GameLook.Accent, null,
            "CONTINUE", 60, GameLook.AccentText, cornerRadius: 75f);
        done.IsDefault = true;
        got.SetActive(false);

        // The way back: a fade that loads the main scene once shown.
        var fade = host.CreateCanvas("OtherLevel", sortOrder: 60, blocksInput: true).Owner;
        var loader = fade.AddComponent<LoadChLevel>(l => l.LoadThisLevel = SceneNames.Scenes.Game);
        fade.AddFill("Black").Owner.AddComponent<Image>(i => i.Color = new Color(0.02f, 0.02f, 0.04f, 1f));
        // The load is raised at 0.35 seconds, the clip's full length, so the scene changes only
        // when the screen is fully covered. Lengthen the fade and this event together.
        fade.AddComponent<ClipPlayer>(p => p.PlayOnStart = true)
            .AddClip(new AnimClip("FadeIn", 0.35f).Fade(0f, 1f).Event(0.35f, loader.LoadLevel));
        // Switched off until the generator, which holds it as OtherLevel, needs the way out. Left
        // on, it would start its clip and leave the scene at once.
        fade.SetActive(false);

        // The generator gets the result's text label, while the show below gets the group around
        // it. Both hold the same big coin, so it is one shared object and not a copy for each.
        var generator = manager.AddComponent<SkinGenerator>(g =>
        {
            g.MyCoins = Threshold; g.GenCoinText = genCoinText; g.CoinsGenGotText = gotText; g.OtherLevel = fade;
            g.LevelName = needs; g.CoinSpawnT = holder; g.GoldenCoinPref = bigCoin; g.SkinHolder = new List<SceneObject>();
        });
        var show = manager.AddComponent<GeneratorStartAnim>(a =>
        {
            // The crystal's turning starts off and waits for StartRotCH, which the light's clip
            // calls.
            a.cam = rig; a.target = target; a.MainCamera = camera; a.chRot = false; a.CH = holder; a.sunBurst = sunBurst;
            a.OtherCanva = hint; a.coinSplash = splash; a.BigCoin = bigCoin; a.coinsGotText = got;
        });
        generate.Bind(generator.TapToGenerateSkin);
        back.Bind(generator.OnButtonLoadOtherLevel);
        // Esc takes the same path as BACK, so leaving by key goes through the same fade.
        manager.AddComponent<EscapeBack>(e => e.Back = generator.OnButtonLoadOtherLevel);
        done.Bind(generator.OnButtonLoadOtherLevel);
        // The light's grow ends by setting the crystal and the sunburst turning.
        light.GetComponent<Animator>()!.States.First(s => s.Name == "On").Clip!.Event(0.8f, show.StartRotCH);
    }

    /// <summary>The monument, and above it the crystal holder that the show spins.</summary>
    private static SceneObject Monument(Host host, SceneObject stage)
    {
        // Base and Step share the stone, while Top has the trim to itself, as the animator tints
        // it.
        var stone = new Material("Monument", GameLook.Hex(0x3C4466));
        var trim = new Material("Monument Trim", GameLook.Hex(0xFFB627));
        trim.SetColor(ShaderProperties.EmissionColor, GameLook.Hex(0x5A3A00));
        var monument = host.CreateObject(Names.Monu2, stage);
        // Heights are centres, so the blocks stack without gaps: Base covers 0 to 0.8, Step 0.8 to
        // 1.3 and Top 1.3 to 1.6. Changing one height means moving those above it.
        Block(monument, "Base", new Vector3(0f, 0.4f, 0f), new Vector3(4f, 0.8f, 4f), stone);
        Block(monument, "Step", new Vector3(0f, 1.05f, 0f), new Vector3(2.8f, 0.5f, 2.8f), stone);
        Block(monument, "Top", new Vector3(0f, 1.45f, 0f), new Vector3(2f, 0.3f, 2f), trim);
        // The clip starts from Top's own height of 1.45 and its own colour, so nothing jumps when
        // it begins. It lifts Top by 0.45 stage units, 0.81 in the world.
        monument.AddComponent<Animator>()
            .AddBool(Params.MonuGen)
            .AddState("Still")
            .AddState("Generating", new AnimClip("Rise", 1.2f)
                .Move(new Vector3(0f, 1.45f, 0f), new Vector3(0f, 1.9f, 0f), ease: Ease.OutBack, path: "Top")
                .Tint(GameLook.Hex(0xFFB627), GameLook.Hex(0xFFF1B8), path: "Top"))
            .AddTransition("Still", "Generating", Params.MonuGen);

        // Beside the monument under the stage, not inside it, so the crystal keeps its height when
        // Top rises.
        var holder = host.CreateObject("CH", stage);
        holder.Transform.LocalPosition = new Vector3(0f, 3.6f, 0f);
        var gem = holder.CreateChild("Gem");
        // The stretch is on the gem and not on the holder, so the holder can be spun and used as a
        // position without a shape of its own.
        gem.Transform.LocalScale = new Vector3(1.5f, 2.1f, 1.5f);
        var gemMaterial = new Material("Generator Crystal", GameLook.Hex(0x7FDBFF));
        gemMaterial.SetColor(ShaderProperties.EmissionColor, GameLook.Hex(0x1B6CA8));
        gem.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.Gem; r.SharedMaterial = gemMaterial; });
        // The gem keeps the balance label current while it turns; it has no collider, so it never bursts.
        gem.AddComponent<CoinManage>(c => { c.speed = 0.2f; c.crystal = true; });
        return holder;
    }

    /// <summary>
    /// Builds the glow around the crystal, almost invisibly small until its switch is set. The clip
    /// also turns on a child called SunBurst at 0.5 seconds, which SunBurst adds afterwards under
    /// this object; both must keep that name.
    /// </summary>
    private static SceneObject CrystalLight(Host host, SceneObject stage, Vector3 at)
    {
        var light = host.CreateObject(Names.CrystalLight, stage);
        light.Transform.Position = at;
        var glow = light.CreateChild("Glow");
        // Equal to the first scale of the clip, so the growth starts without a jump.
        glow.Transform.LocalScale = new Vector3(0.01f);
        glow.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Sphere; r.SharedMaterial = new Material("Crystal Glow", new Color(0.55f, 0.9f, 1f, 0.28f), ShaderKind.Unlit); });
        light.AddComponent<Animator>()
            .AddBool(Params.BigLActive)
            .AddState("Off")
            .AddState("On", new AnimClip("Shine", 0.8f).Scale(new Vector3(0.01f), new Vector3(4.2f), ease: Ease.OutBack, path: "Glow")
                .SetActive(0.5f, true, "SunBurst"))
            .AddTransition("Off", "On", Params.BigLActive);
        return light;
    }

    /// <summary>Rays behind the crystal, facing where the camera ends up; they come on with the light.</summary>
    private static SceneObject SunBurst(SceneObject light, Vector3 at, Quaternion facing)
    {
        var burst = light.CreateChild("SunBurst");
        // Four units beyond the crystal as seen from the final view. The position is set in world
        // units, so the stage's scale does not stretch this distance.
        burst.Transform.Position = at + Vector3.Transform(new Vector3(0f, 0f, 4f), facing);
        burst.Transform.Rotation = facing;
        // Off until the light's clip reaches it, so the rays come on after the glow has begun to
        // grow.
        burst.SetActive(false);
        var ray = new Material("Ray", new Color(1f, 0.9f, 0.45f, 0.5f), ShaderKind.Unlit);
        for (int i = 0; i < 12; i++)
        {
            var pivot = burst.CreateChild("Ray " + i);
            // Twelve steps of 30 degrees close the circle; ray 3, for one, stands at 90 degrees.
            pivot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 6f);
            var r = pivot.CreateChild("Beam");
            // Moved out by half its length of 8, so the beam's inner end rests on the pivot and
            // the rays meet in the centre.
            r.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
            r.Transform.LocalScale = new Vector3(0.9f, 8f, 0.02f);
            r.AddComponent<MeshRenderer>(m => { m.Mesh = Meshes.Cube; m.SharedMaterial = ray; });
        }
        return burst;
    }

    /// <summary>
    /// Builds the burst of coins, switched off until the show wants it. It is not under the stage,
    /// so its sizes and speed are not enlarged by the world scale.
    /// </summary>
    private static SceneObject CoinSplash(Host host, Vector3 at)
    {
        var splash = host.CreateObject("CoinSplash");
        splash.Transform.Position = at;
        splash.AddComponent<ParticleSystem>(p =>
        {
            p.Burst = 90; p.Lifetime = 2f; p.LifetimeVariation = 0.4f; p.Speed = 12f; p.SpeedVariation = 0.4f;
            p.Shape = EmitShape.Sphere; p.Gravity = 9f; p.StartSize = 0.7f; p.EndSize = 0.4f;
            p.StartColor = GameLook.Hex(0xFFD166); p.EndColor = GameLook.Hex(0xFF9F1C); p.Unlit = false;
        });
        splash.AddComponent<CalmBurst>();
        splash.SetActive(false);
        return splash;
    }

    /// <summary>
    /// Builds the coin in two layers: the outer object holds the place, the facing and the arrival
    /// clip, and the face holds the shape. The clip sets the outer scale from 0 to 1 and would
    /// overwrite any size put there.
    /// </summary>
    private static SceneObject BigCoin(Host host, SceneObject stage, Vector3 at, Quaternion facing)
    {
        var coin = host.CreateObject("BigCoin", stage);
        coin.Transform.Position = at;
        coin.Transform.Rotation = facing;
        var face = coin.CreateChild("Face");
        // Tips the flat side up from lying level to face the viewer.
        face.Transform.LocalRotation = Easing.Euler(90f, 0f, 0f);
        face.Transform.LocalScale = new Vector3(2.4f, 3f, 2.4f);
        var gold = new Material("Big Coin", GameLook.Hex(0xFFC93C));
        gold.SetColor(ShaderProperties.EmissionColor, GameLook.Hex(0x6B4A00));
        face.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.Coin; r.SharedMaterial = gold; });
        var mark = face.CreateChild("Mark");
        // After the tip, the face's negative y points at the viewer, so this lifts the mark out of
        // the coin's front. It inherits the face's scale: 0.06 becomes 0.18, and its own size
        // comes to 1.08 by 0.9 by 1.44 before the stage's scale.
        mark.Transform.LocalPosition = new Vector3(0f, -0.06f, 0f);
        mark.Transform.LocalScale = new Vector3(0.45f, 0.3f, 0.6f);
        mark.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.Gem; r.SharedMaterial = new Material("Big Coin Mark", GameLook.Hex(0xB07D00)); });
        coin.AddComponent<ClipPlayer>(p => p.PlayOnStart = true)
            .AddClip(new AnimClip("Arrive", 0.5f).Scale(0f, 1f, ease: Ease.OutBack));
        // Switched off last, so the arrival plays when the coin is first shown.
        coin.SetActive(false);
        return coin;
    }

    /// <summary>
    /// Adds one block to a parent. The position is the block's centre in the parent's units, and
    /// the material is shared, not copied, between blocks given the same one.
    /// </summary>
    private static SceneObject Block(SceneObject parent, string name, Vector3 at, Vector3 size, Material m)
    {
        var b = parent.CreateChild(name);
        b.Transform.LocalPosition = at;
        b.Transform.LocalScale = size;
        b.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.RoundedCube; r.SharedMaterial = m; });
        return b;
    }
}
