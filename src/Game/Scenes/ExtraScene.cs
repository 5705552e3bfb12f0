/*
 * Assembles a scene in which all the extra maps are built up front and left inactive. Build first
 * makes what the boards share (manager, palette, spike, player and coin burst), then calls Board
 * once per map for its tiles, coins and spawner. The resulting roots go to one ExtraLevel
 * component, together with the prize template and the frame it is placed in. LevelSceneKit.Build
 * comes last and receives a board size large enough for the biggest map.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Effects;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using RollRecall.Game.Content;
using RollRecall.Game.Levels;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Scenes;

/// <summary>
/// The extra scene: one of twelve coin trails, drawn at random, on rounded tiles floating in a warm
/// sky. Every coin pays a crystal; once all are taken the prize appears in the middle of the board,
/// and taking it completes a level as the main scene's crystal does.
/// </summary>
public static class ExtraScene
{
    public const string Name = SceneNames.Scenes.Extra;
    public const string PrizeName = "Prize";

    /// <summary>Teal, plum and night grounds under gold and amber roads: a treasure hunt, not a memory test.</summary>
    public static readonly (Color ground, Color emission, Color road)[] ColourSets =
    {
        (GameLook.Hex(0x1F6F78), GameLook.Hex(0x06181A), GameLook.Hex(0xFFE066)),
        (GameLook.Hex(0x5C3C92), GameLook.Hex(0x120A20), GameLook.Hex(0xFFC857)),
        (GameLook.Hex(0x22577A), GameLook.Hex(0x060F18), GameLook.Hex(0xF9F871)),
        (GameLook.Hex(0x7A3E48), GameLook.Hex(0x180A0C), GameLook.Hex(0xFFD6A5)),
        (GameLook.Hex(0x2D6A4F), GameLook.Hex(0x08140F), GameLook.Hex(0xFFE8A3)),
    };

    /// <summary>
    /// Top colour, then bottom colour. Skies and ColourSets are passed on separately and nothing
    /// here pairs them, so a new sky has to suit all five grounds.
    /// </summary>
    public static readonly (Color top, Color bottom)[] Skies =
    {
        (GameLook.Hex(0xF7797D), GameLook.Hex(0xFBD786)),
        (GameLook.Hex(0x7F00FF), GameLook.Hex(0xE100FF)),
        (GameLook.Hex(0x1A2980), GameLook.Hex(0x26D0CE)),
        (GameLook.Hex(0xFF512F), GameLook.Hex(0xF09819)),
        (GameLook.Hex(0x614385), GameLook.Hex(0x516395)),
        (GameLook.Hex(0x02AAB0), GameLook.Hex(0x00CDAC)),
        (GameLook.Hex(0xDA4453), GameLook.Hex(0x89216B)),
        (GameLook.Hex(0x5614B0), GameLook.Hex(0xDBD65C)),
        (GameLook.Hex(0x136A8A), GameLook.Hex(0x267871)),
    };

    /// <summary>
    /// Built on first use, then shared by the tiles of every board, so changing this mesh changes
    /// them all.
    /// </summary>
    private static readonly Lazy<Mesh> tileMesh = new(() => Meshes.RoundedBox("Tile", new Vector3(0.9f, 1f, 0.9f), 0.16f, 1));

    /// <summary>Where the prize stands: on the middle cell's top, at the crystal's height, for every map.</summary>
    public static readonly Vector3 PrizePosition = new(0f, LevelMap.BlockTopY + 1f, 0f);

    public static void Build(Host host)
    {
        // Takes effect on the tiles because Board puts each one on BlockLayer; tile against tile
        // is then left out of collision.
        host.Physics.IgnoreLayerCollision(GameTemplates.BlockLayer, GameTemplates.BlockLayer);
        // The library must hold at least one map: Max throws on an empty list, and maps[0]
        // supplies the palette's colour change speed for all boards.
        var maps = Enumerable.Range(0, ExtraMapLibrary.Count).Select(ExtraMapLibrary.Get).ToList();
        // The two maxima are taken independently, so maps of 7 x 9 and 9 x 5 give 9 x 9, which
        // covers either one.
        float width = maps.Max(m => m.Map.Width), depth = maps.Max(m => m.Map.Height);
        // Read once and passed to both the player template and the scene kit, so the two start
        // from the same count.
        int crystals = host.Store.GetInt(Keys.CrystalCoin);

        var manage = LevelSceneKit.Manager(host);
        var palette = LevelSceneKit.Palette(host, maps[0].Map.ColorChangeSpeed, ColourSets);
        var spike = GameTemplates.Spike(host);
        var player = GameTemplates.Player(host, GameTemplates.DeathBurst(host), GameTemplates.EndOfRun(host), GameTemplates.Bonus(host), crystals);

        // Each map is laid so that its crystal cell, the middle of its board, sits at the origin.
        var burst = CoinBurst(host);
        var extraMaps = new List<SceneObject>();
        // Filled by the first pass of the loop only: ??= keeps the coins of map 0 and ignores the
        // later lists.
        List<SceneObject>? firstCoins = null;
        for (int i = 0; i < maps.Count; i++)
        {
            var (root, coins) = Board(host, i, maps[i], player, spike, palette.Ground, burst);
            root.SetActive(false);
            extraMaps.Add(root);
            firstCoins ??= coins;
        }

        // Subtracting the offset puts this object at (-0.5, BlockTopY, 0.5); adding (0.5, 1, -0.5)
        // to that gives (0, BlockTopY + 1, 0), which is PrizePosition. The offset and the prize's
        // placement must change together.
        var target = host.CreateObject("PrizeTarget");
        // The prize is placed at (0.5, 1, -0.5) in this frame.
        target.Transform.Position = PrizePosition - new Vector3(0.5f, 1f, -0.5f);
        var level = host.CreateObject("ExtraLevel");
        level.AddComponent<ExtraLevel>(e =>
        {
            e.Coins = firstCoins!;
            e.ExtraMaps = extraMaps;
            e.TargetToInstantiateCrystal = target.Transform;
            e.Prize = Prize(host);
        });
        level.AddComponent<BonusLevelManager>();

        LevelSceneKit.Build(host, manage, Vector3.Zero, width, depth, Skies, "BONUS",
            $"Take all {ExtraMapLibrary.CoinsPerMap} coins, then the crystal", showLevel: false, crystals);
    }

    private static (SceneObject root, List<SceneObject> coins) Board(Host host, int index, ExtraMap extra, SceneObject player, SceneObject spike, Material ground, SceneObject burst)
    {
        var map = extra.Map;
        var root = host.CreateObject($"Extra Map {index:00} {map.Name}");
        var middle = map.CellToWorld(map.Crystal);
        // Tiles and coins keep map coordinates as local positions, and the root moves them all at
        // once. With the crystal cell at x 3, z -4 the root goes to (3 - 6, 0, 4), that is (-3, 0,
        // 4), and the cell lands on x 0, z 0. Y stays 0, so heights are those of the map.
        root.Transform.Position = new Vector3(-middle.X, 0f, -middle.Z);
        root.AddComponent<ExtraMapNote>(n => { n.Index = index; n.MapName = map.Name; });
        foreach (var b in map.Blocks())
        {
            var block = root.CreateChild($"Tile {b.Cell.Column},{b.Cell.Row}");
            block.Tag = Tags.RoadBlock;
            block.Layer = GameTemplates.BlockLayer;
            block.Transform.LocalPosition = b.Position;
            block.AddComponent<MeshRenderer>(r => { r.Mesh = tileMesh.Value; r.SharedMaterial = ground; });
            // The collider takes its size from GameTemplates, not from the mesh, so reshaping the
            // visible tile leaves the collision as it was.
            block.AddComponent<BoxCollider>(c => c.Size = new Vector3(GameTemplates.ColliderSize));
            // The tile swells by 6 % until 0.15 s, then shrinks back. Y stays at 1 throughout, so
            // the top surface does not move; both halves must meet at 1.06.
            block.AddComponent<ClipPlayer>().AddClip(new AnimClip("Bob", 0.4f)
                .Scale(new Vector3(1f), new Vector3(1.06f, 1f, 1.06f), end: 0.15f, ease: Ease.OutQuad)
                .Scale(new Vector3(1.06f, 1f, 1.06f), new Vector3(1f), start: 0.15f, ease: Ease.InOutQuad));
            block.AddComponent<Block_M>(m =>
            {
                m.B_Road = b.B_Road;
                m.B_Bonus = b.B_Bonus;
                m.Spike = spike;
                m.ThisBlockNum = b.ThisBlockNum;
            });
            if (b.B_Road) GameTemplates.RoadMark(block);
        }

        var coinMaterial = new Material("Coin", GameLook.Hex(0xFFC93C));
        coinMaterial.SetColor(ShaderProperties.EmissionColor, GameLook.Hex(0x6B4A00));
        var coins = new List<SceneObject>();
        foreach (var cell in extra.Coins)
        {
            var coin = root.CreateChild($"Coin {cell.Column},{cell.Row}");
            coin.Tag = Tags.Coin;
            // X and Z come from the cell, while the height is replaced by the one the cube rests
            // at, so a cube on that cell overlaps the coin's trigger.
            coin.Transform.LocalPosition = map.CellToWorld(cell) with { Y = LevelMap.CubeRestY };
            // The trigger sits on the coin, not on the flattened disc below, so the disc's scale
            // does not squash it.
            coin.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.5f); });
            // The coin spins about the vertical: a gold lens standing on its rim.
            var disc = coin.CreateChild("Disc");
            disc.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.16f);
            disc.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Sphere; r.SharedMaterial = coinMaterial; });
            coin.AddComponent<CoinManage>(c => { c.speed = 0.8f; c.crystal = false; c.CoinDesParticle = burst; c.CrystalDesParticle = burst; });
            coins.Add(coin);
        }

        // A child of the root, so each board brings its own spawner and it is inactive along with
        // the board.
        var spawner = root.CreateChild("PlayerSpawn");
        spawner.Transform.LocalPosition = map.StartSpawnPosition + new Vector3(0f, 0.6f, 0f);
        spawner.AddComponent<InstantiatePlayer>(s => { s.Player = player; s.TimeToSpawnPlayer = 0.35f; });
        return (root, coins);
    }

    private static SceneObject CoinBurst(Host host)
    {
        // One template serves the coins of all boards, as both their coin and their crystal
        // particle.
        var d = host.CreateTemplate("CoinBurst");
        d.AddComponent<ParticleSystem>(p =>
        {
            p.Burst = 18; p.Lifetime = 0.6f; p.LifetimeVariation = 0.2f; p.Speed = 3f; p.SpeedVariation = 0.4f;
            p.Shape = EmitShape.Sphere; p.Gravity = 4f; p.StartSize = 0.14f; p.EndSize = 0.03f;
            p.StartColor = GameLook.Hex(0xFFE066); p.EndColor = GameLook.Hex(0xFFB627, 0.5f);
        });
        d.AddComponent<CalmBurst>();
        return d;
    }

    /// <summary>
    /// The prize, tagged as the level's crystal. It is cloned tipped by -100 degrees about x, so its
    /// gem stands on a child turned back upright, and its volume is a cube that any tilt leaves in place.
    /// </summary>
    private static SceneObject Prize(Host host)
    {
        var p = host.CreateTemplate(PrizeName);
        p.Tag = Tags.Crystal;
        p.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.7f); });
        var upright = p.CreateChild("Upright");
        // Cancels the -100 degree tip of the clone. The spin therefore runs on the gem below: a
        // rotation clip on this object would overwrite the correction.
        upright.Transform.LocalRotation = Easing.Euler(100f, 0f, 0f);
        // The root grows to 1.5 by 0.25 s, then shrinks to nothing. The lift moves the gem inside
        // the upright frame, so it rises vertically despite the tipped root; renaming either child
        // breaks the path.
        p.AddComponent<ClipPlayer>().AddClip(new AnimClip("Collect", 0.6f)
            .Scale(1f, 1.5f, end: 0.25f, ease: Ease.OutBack).Scale(1.5f, 0f, start: 0.25f, ease: Ease.InCubic)
            .Move(Vector3.Zero, new Vector3(0f, 0.8f, 0f), path: "Upright/Gem"));
        // Scales this object and not the gem, whose own uneven scale would be overwritten. Collect
        // scales the root, so the two clips multiply if they overlap.
        upright.AddComponent<ClipPlayer>(c => c.PlayOnStart = true)
            .AddClip(new AnimClip("Appear", 0.5f).Scale(0f, 1f, ease: Ease.OutBack));
        var gem = upright.CreateChild("Gem");
        gem.Transform.LocalScale = new Vector3(0.8f, 1.1f, 0.8f);
        var gemMaterial = new Material("Prize", GameLook.Hex(0xFFE066));
        gemMaterial.SetColor(ShaderProperties.EmissionColor, GameLook.Hex(0x8A5A00));
        gem.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.Gem; r.SharedMaterial = gemMaterial; });
        gem.AddComponent<ClipPlayer>(c => c.PlayOnStart = true)
            .AddClip(new AnimClip("Spin", 2f, loop: true).Rotate(Vector3.Zero, new Vector3(0f, 360f, 0f)));
        return p;
    }
}
