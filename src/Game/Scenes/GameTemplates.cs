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

/// <summary>The templates the main scene clones: player, spike, effects, canvases and the level map.</summary>
public static class GameTemplates
{
    /// <summary>Colliders a little under one cell, so neighbours never touch and contacts do not flicker.</summary>
    public const float ColliderSize = 0.98f;

    /// <summary>Blocks share a layer that does not collide with itself, so a falling piece slips past its neighbours.</summary>
    public const int BlockLayer = 8;

    public static SceneObject Player(Host host, SceneObject death, SceneObject endOfRun, SceneObject bonus, int crystals)
    {
        var p = host.CreateTemplate("Player");
        p.Tag = Tags.PlayerHolder;
        p.AddComponent<BoxCollider>(c => c.Size = new Vector3(ColliderSize));
        p.AddComponent<RigidBody>();
        p.AddComponent<RollCube>(r => { r.rotationPeriod = HazardTiming.RollSeconds; r.sideLength = 1f; });

        // One child per skin number, all asleep; the cube wakes the one of the saved skin number.
        var skins = new List<SceneObject>();
        for (int i = 0; i < SkinCatalog.All.Count; i++)
        {
            var s = p.CreateChild($"Skin {i} {SkinCatalog.All[i].Name}");
            s.SetActive(false);
            SkinCatalog.Dress(s, i);
            skins.Add(s);
        }

        p.AddComponent<PlayerManager>(m =>
        {
            m.DeathPrefab = death;
            m.EndLevelCanva = endOfRun;
            m.BonusCanva = bonus;
            m.step = 3f;
            m.zoomTo = 6.5f;
            m.zoomSpeed = 1.2f;
            // The counter shows this until the run earns crystals: the balance the scene was built with.
            m.coin = crystals;
            m.Skins = skins;
            m.sound = Sounds.Plink;
            m.CoinCollect = Sounds.CoinChime;
            m.crush = Sounds.Crush;
            m.fall = Sounds.Fall;
            m.zap = Sounds.Zap;
            m.slice = Sounds.Slice;
        });
        return p;
    }

    public static SceneObject Spike(Host host)
    {
        var s = host.CreateTemplate("Spike");
        s.Tag = Tags.Spike;
        s.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.5f, 0.8f, 0.5f); c.Center = new Vector3(0f, 0.1f, 0f); });
        var blade = s.CreateChild("Blade");
        blade.Transform.LocalScale = new Vector3(0.5f, 1.1f, 0.5f);
        blade.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.Spike; r.SharedMaterial = new Material("Spike", GameLook.Spike); });
        var rise = s.AddComponent<ClipPlayer>(c => c.PlayOnStart = true);
        rise.AddClip(new AnimClip("Rise", 0.16f).Move(new Vector3(0f, -0.9f, 0f), Vector3.Zero, ease: Ease.OutBack, path: "Blade"));
        return s;
    }

    /// <summary>
    /// The crystal's burst. It stays in the scene until the reload, because the won run's panel
    /// counts its crystals up only while this burst is there.
    /// </summary>
    public static SceneObject CrystalBurst(Host host)
    {
        var d = host.CreateTemplate("CrystalCollectParticle");
        d.AddComponent<ParticleSystem>(p =>
        {
            p.Burst = 36; p.Lifetime = 1.1f; p.LifetimeVariation = 0.3f; p.Speed = 3.5f; p.SpeedVariation = 0.4f;
            p.Shape = EmitShape.Sphere; p.Gravity = 2f; p.StartSize = 0.16f; p.EndSize = 0.03f;
            p.StartColor = GameLook.Hex(0xBFF4FF); p.EndColor = GameLook.Hex(0x1B6CA8).WithAlpha(0.5f);
        });
        d.AddComponent<CalmBurst>();
        return d;
    }

    public static SceneObject CoinBurst(Host host)
    {
        var d = host.CreateTemplate("CoinCollectParticle");
        d.AddComponent<ParticleSystem>(p =>
        {
            p.Burst = 16; p.Lifetime = 0.6f; p.Speed = 2.5f; p.Shape = EmitShape.Sphere; p.Gravity = 3f;
            p.StartSize = 0.12f; p.EndSize = 0.03f; p.StartColor = GameLook.Hex(0xFFD166); p.EndColor = GameLook.Hex(0xFF9F1C).WithAlpha(0.4f);
        });
        d.AddComponent<CalmBurst>();
        return d;
    }

    public static SceneObject DeathBurst(Host host)
    {
        var d = host.CreateTemplate("DeathBurst");
        d.AddComponent<ParticleSystem>(p =>
        {
            p.Burst = 40; p.Lifetime = 0.9f; p.LifetimeVariation = 0.3f; p.Speed = 4.5f; p.SpeedVariation = 0.4f;
            p.Shape = EmitShape.Sphere; p.Gravity = 9.81f; p.StartSize = 0.18f; p.EndSize = 0.04f;
            p.StartColor = GameLook.Hex(0xFFB627); p.EndColor = GameLook.Death.WithAlpha(0.6f);
        });
        d.AddComponent<CalmBurst>();
        return d;
    }

    /// <summary>The end-of-run canvas: its panel appears a moment after the run ends, then "Game" reloads.</summary>
    public static SceneObject EndOfRun(Host host)
    {
        var c = host.CreateTemplate("EndOfRun");
        c.AddComponent<Canvas>(k => { k.SortOrder = 40; k.BlocksInput = true; });
        var panel = c.CreateChild("Panel");
        panel.AddComponent<UiRect>(r => r.Stretch());
        panel.AddComponent<Image>(i => i.Color = new Color(0.03f, 0.04f, 0.07f, 0.55f));
        var card = panel.AddPanel("Card", Anchor.Center, new Vector2(860, 520), Vector2.Zero, GameLook.Panel, 48f).FitsCard().Owner;
        var title = card.AddLabel("Title", "", 96, Anchor.Center, new Vector2(800, 140), new Vector2(0, -110), GameLook.Accent);
        var subtitle = card.AddLabel("Subtitle", "", 52, Anchor.Center, new Vector2(800, 90), new Vector2(0, 20), GameLook.MutedText);
        var winCount = WinCountUp(card, subtitle);
        var (records, newRecord, runTime, runRolls) = WinRecords(card);
        panel.AddComponent<EndOfRunText>(t =>
        {
            t.Title = title; t.Subtitle = subtitle; t.WinCount = winCount;
            t.Card = card.GetComponent<UiRect>(); t.RecordsRow = records; t.NewRecord = newRecord; t.TimeLine = runTime; t.RollsLine = runRolls;
        });
        panel.AddComponent<ClipPlayer>(p => p.PlayOnStart = true)
            .AddClip(new AnimClip("Appear", 0.35f).Fade(0f, 1f, ease: Ease.OutQuad).Scale(0.9f, 1f, ease: Ease.OutBack, path: "Card"));
        // The panel's one button: Enter presses it.
        WatchButton(panel, anyMap: false, Anchor.Bottom, new Vector2(0, -170)).IsDefault = true;
        c.AddComponent<ReloadLevelAtEnd>(r => r.EndGameCanva = panel);
        return c;
    }

    /// <summary>
    /// WATCH: the replay of a personal best, shown only when one is kept. Enter presses it where it is
    /// the panel's one button; Tab reaches it where there are others.
    /// </summary>
    public static Button WatchButton(SceneObject parent, bool anyMap, Anchor anchor, Vector2 offset)
    {
        var watch = parent.AddComponent<WatchBest>(w => w.AnyMap = anyMap);
        var button = parent.AddButton("Watch", anchor, new Vector2(640, 120), offset, GameLook.Accent, watch.OnButtonWatch,
            "WATCH", 44, GameLook.AccentText, cornerRadius: 60f);
        watch.Button = button.Owner;
        watch.Label = button.Owner.FindChild(UiBuild.LabelChild)!.GetComponent<TextLabel>()!;
        // Shown once a replay to watch is found.
        button.Owner.SetActive(false);
        return button;
    }

    /// <summary>
    /// The balance counting up on a won run's panel. The subtitle follows the count, so the panel
    /// always says what the run has paid so far: the crystal's 12, then each counted crystal.
    /// </summary>
    private static SceneObject WinCountUp(SceneObject card, TextLabel subtitle)
    {
        var row = card.AddPanel("CountUp", Anchor.Center, new Vector2(340, 110), new Vector2(0, 140), GameLook.PanelLight, 55f).Owner;
        row.AddImage("Icon", Icons.Crystal, Anchor.Left, new Vector2(80, 80), new Vector2(24, 0));
        var balance = row.AddLabel("Balance", "", 60, Anchor.Right, new Vector2(220, 100), new Vector2(-28, 0), GameLook.Text, TextAlign.Right);
        var collect = row.AddComponent<CrystalCollect>(c => c.CrystalCoinText = balance);
        row.AddComponent<CountUpPay>(p => { p.Collect = collect; p.Text = subtitle; p.Award = 12; });
        row.SetActive(false);
        return row;
    }

    /// <summary>
    /// A won run's time and rolls beside the map's records, under the count-up, and the badge over the
    /// title when the run set one. Asleep on a lost run; a win makes the card taller to hold them.
    /// </summary>
    private static (SceneObject records, SceneObject badge, TextLabel time, TextLabel rolls) WinRecords(SceneObject card)
    {
        var records = card.AddGroup("Records", Anchor.Center, new Vector2(800, 130), new Vector2(0, 270)).Owner;
        var time = records.AddLabel("Time", "", 44, Anchor.Top, new Vector2(800, 60), Vector2.Zero, GameLook.Text);
        var rolls = records.AddLabel("Rolls", "", 44, Anchor.Bottom, new Vector2(800, 60), Vector2.Zero, GameLook.MutedText);
        records.SetActive(false);
        var badge = card.AddPanel("NewRecord", Anchor.Center, new Vector2(400, 76), new Vector2(0, -265), GameLook.Accent, 38f).Owner;
        badge.AddLabel("Text", "NEW RECORD", 44, Anchor.Center, new Vector2(380, 70), Vector2.Zero, GameLook.AccentText);
        badge.SetActive(false);
        return (records, badge, time, rolls);
    }

    /// <summary>The bonus canvas: the bonus level for free, or the run goes on.</summary>
    public static SceneObject Bonus(Host host)
    {
        var c = host.CreateTemplate("BonusCanvas");
        c.AddComponent<Canvas>(k => { k.SortOrder = 40; k.BlocksInput = true; });
        var load = c.AddComponent<BonusLevelLoad>();
        var skip = c.AddComponent<BonusSkip>();
        var back = c.AddFill("Backdrop");
        back.Owner.AddComponent<Image>(i => i.Color = new Color(0.03f, 0.04f, 0.07f, 0.5f));
        // Opaque, and tall enough that the text sits clear of the buttons under it.
        var card = c.AddPanel("Card", Anchor.Center, new Vector2(880, 830), Vector2.Zero, GameLook.Panel.WithAlpha(1f), 48f).FitsCard().Owner;
        card.AddImage("Star", Icons.Star, Anchor.Top, new Vector2(180, 180), new Vector2(0, 60), GameLook.Accent);
        card.AddLabel("Title", "BONUS!", 100, Anchor.Top, new Vector2(800, 130), new Vector2(0, 250), GameLook.Accent);
        card.AddLabel("Text", "A bonus level full of crystals", 48, Anchor.Top, new Vector2(800, 80), new Vector2(0, 380), GameLook.Text);
        card.AddButton("Go", Anchor.Bottom, new Vector2(620, 140), new Vector2(0, -185), GameLook.Accent, load.OnBonusLevelLoad,
            "PLAY BONUS", 56, GameLook.AccentText).IsDefault = true;
        card.AddButton("Skip", Anchor.Bottom, new Vector2(620, 110), new Vector2(0, -50), GameLook.Secondary, skip.OnButtonNotNow,
            "Not now", 46, GameLook.Text);
        card.AddComponent<ClipPlayer>(p => p.PlayOnStart = true)
            .AddClip(new AnimClip("Pop", 0.4f).Scale(0.6f, 1f, ease: Ease.OutBack).Fade(0f, 1f, end: 0.2f));
        return c;
    }

    private static readonly Material roadMark = new("Road Mark", GameLook.RoadMark);

    /// <summary>
    /// The stud a road block shows while it shows the road material, on the top face of a block one
    /// unit tall. Only road blocks carry one: no other block ever shows the road material. All studs
    /// share one mesh, so they are drawn together whatever their number.
    /// </summary>
    public static void RoadMark(SceneObject block)
    {
        var stud = block.CreateChild("RoadMark");
        stud.Transform.LocalPosition = new Vector3(0f, 0.515f, 0f);
        stud.Transform.LocalScale = new Vector3(0.36f, 0.4f, 0.36f);
        var mark = stud.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.Coin; r.SharedMaterial = roadMark; r.Visible = false; });
        block.AddComponent<RoadMark>(m => m.Mark = mark);
    }

    /// <summary>The blocks of a level map, its crystal and the spawner that brings the cube in.</summary>
    public static SceneObject Map(Host host, LevelMap map, SceneObject player, SceneObject spike, Material ground)
    {
        var root = host.CreateTemplate($"Map {map.Name}");
        var flashMaterial = new Material("Flash", new Color(1f, 1f, 1f, 0f), ShaderKind.Unlit);
        var pieces = new HazardPieces(host);
        foreach (var b in map.Blocks())
        {
            var block = root.CreateChild($"Block {b.Cell.Column},{b.Cell.Row}");
            block.Tag = Tags.RoadBlock;
            block.Layer = BlockLayer;
            block.Transform.LocalPosition = b.Position;
            block.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.Block; r.SharedMaterial = ground; });
            block.AddComponent<BoxCollider>(c => c.Size = new Vector3(ColliderSize));
            // The reveal ends with a flash on the block's top. Only the flash moves: a block that
            // grew would touch the cube beside it and wake falling pieces before their time.
            var flash = block.CreateChild("Flash");
            flash.Transform.LocalPosition = new Vector3(0f, 0.505f, 0f);
            flash.Transform.LocalScale = new Vector3(0.94f, 1f, 0.94f);
            flash.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Plane; r.SharedMaterial = flashMaterial; });
            flash.SetActive(false);
            block.AddComponent<ClipPlayer>().AddClip(new AnimClip("Settle", 0.45f)
                .SetActive(0f, true, "Flash")
                .Tint(new Color(1f, 1f, 1f, 0.55f), new Color(1f, 1f, 1f, 0f), ease: Ease.OutQuad, path: "Flash")
                .Scale(new Vector3(0.94f, 1f, 0.94f), new Vector3(1.08f, 1f, 1.08f), ease: Ease.OutQuad, path: "Flash")
                .SetActive(0.45f, false, "Flash"));
            block.AddComponent<Block_M>(m =>
            {
                m.B_Road = b.B_Road;
                m.B_Bonus = b.B_Bonus;
                m.Spike = spike;
                m.ThisBlockNum = b.ThisBlockNum;
            });
            if (b.B_Road) RoadMark(block);
            pieces.AddFeature(root, block, map, b);
        }

        var crystal = root.CreateChild(Names.Crystal);
        crystal.Tag = Tags.Crystal;
        crystal.Transform.LocalPosition = map.CrystalPosition + new Vector3(0f, 1f, 0f);
        crystal.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.6f, 0.8f, 0.6f); });
        crystal.AddComponent<ClipPlayer>().AddClip(new AnimClip("Collect", 0.6f)
            .Scale(1f, 1.5f, end: 0.25f, ease: Ease.OutBack).Scale(1.5f, 0f, start: 0.25f, ease: Ease.InCubic)
            .Move(Vector3.Zero, new Vector3(0f, 0.8f, 0f), path: "Gem"));
        var gem = crystal.CreateChild("Gem");
        gem.Transform.LocalScale = new Vector3(0.55f, 0.75f, 0.55f);
        var gemMaterial = new Material("Crystal", GameLook.Hex(0x7FDBFF));
        gemMaterial.SetColor(ShaderProperties.EmissionColor, GameLook.Hex(0x1B6CA8));
        gem.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.Gem; r.SharedMaterial = gemMaterial; });
        crystal.AddComponent<CoinManage>(c =>
        {
            c.speed = 0.8f; c.crystal = true;
            c.CrystalDesParticle = CrystalBurst(host); c.CoinDesParticle = CoinBurst(host);
        });

        var spawner = root.CreateChild("PlayerSpawn");
        spawner.Transform.LocalPosition = map.StartSpawnPosition + new Vector3(0f, 0.6f, 0f);
        spawner.AddComponent<InstantiatePlayer>(s => { s.Player = player; s.TimeToSpawnPlayer = 0.35f; });
        return root;
    }
}
