using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Input;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Scenes;

/// <summary>
/// A square board with the cube on it, for trying the roll by hand: no road, no spikes; two pieces
/// crumble behind the cube and the edge is a real fall.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const int BoardSize = 7;

    public static void Build(Host host)
    {
        var sun = host.CreateObject("Sun");
        sun.Transform.Rotation = Easing.Euler(55f, 30f, 0f);
        sun.AddComponent<DirectionalLight>();

        var camera = host.CreateObject(Names.MainCamera);
        // Looking down the +X+Z diagonal at the board's centre from twelve units back.
        camera.Transform.Position = new Vector3(-6f, 8.485281f, -6f);
        camera.Transform.Rotation = Easing.Euler(45f, 45f, 0f);
        camera.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 6f; });
        camera.AddComponent<SwipeBlockContoll>();

        host.CreateObject(Names.SwipeController).AddComponent<SwipeDetector>();

        host.Physics.IgnoreLayerCollision(GameTemplates.BlockLayer, GameTemplates.BlockLayer);
        var ground = new Material("Ground", new Color(0.36f, 0.42f, 0.55f));
        var crumbly = new Material("Crumbly", new Color(0.86f, 0.74f, 0.52f));
        var groundAlt = new Material("GroundAlt", new Color(0.42f, 0.48f, 0.62f));
        var board = host.CreateObject("Board");
        int half = BoardSize / 2;
        for (int x = -half; x <= half; x++)
            for (int z = -half; z <= half; z++)
            {
                var block = host.CreateObject($"Block {x},{z}", board);
                block.Tag = Tags.RoadBlock;
                block.Layer = GameTemplates.BlockLayer;
                block.Transform.LocalPosition = new Vector3(x, 0f, z);
                block.Transform.LocalScale = new Vector3(0.94f, 1f, 0.94f);
                bool falls = IsFallingPiece(x, z);
                block.AddComponent<MeshRenderer>(r => r.SharedMaterial = falls ? crumbly : ((x + z) & 1) == 0 ? ground : groundAlt);
                block.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.98f / 0.94f, 0.98f, 0.98f / 0.94f));
                if (falls) block.AddComponent<Fall>();
            }

        var canvas = host.CreateCanvas("Hint").FitsRoom().Owner;
        // Esc leads to the game's menu, as it does from every room off it; only the menu's own question quits.
        canvas.AddComponent<EscapeBack>(e => e.Back = canvas.AddComponent<ResetLevel>().OnButtonReset);
        canvas.AddPanel("Card", Anchor.Top, new Vector2(1000, 130), new Vector2(0, 50), GameLook.Panel, 40f).Owner
            .AddLabel("Keys", "", 40, Anchor.Center, new Vector2(980, 110), Vector2.Zero, GameLook.Text).KeysHint(GameMenus.KeyHintTemplate);

        var cube = host.CreateObject("PlayerCube");
        cube.Tag = Tags.PlayerHolder;
        cube.Transform.Position = new Vector3(0f, 1f, 0f);
        cube.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("Player", new Color(0.98f, 0.62f, 0.2f)));
        cube.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.98f));
        cube.AddComponent<RigidBody>();
        cube.AddComponent<RollCube>();

        // Below the board: pieces that leave the play area go, and a cube that falls comes back.
        var area = host.CreateObject("PlayArea");
        area.Tag = SceneNames.Tags.RTrigger;
        area.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(BoardSize + 4f, 6f, BoardSize + 4f); });
        var kill = host.CreateObject("KillVolume");
        kill.Tag = SceneNames.Tags.OffGround;
        kill.Transform.Position = new Vector3(0f, -12f, 0f);
        kill.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(100f, 2f, 100f); });
        kill.AddComponent<DemoRespawn>();
    }

    /// <summary>The two cells to the right of the centre crumble once the cube has rolled off them.</summary>
    public static bool IsFallingPiece(int x, int z) => z == 0 && (x == 1 || x == 2);
}
