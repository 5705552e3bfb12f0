/*
 * Builds the opening scene in code: a tilted camera and sky, a small board behind the title, and a
 * canvas with the logo. Build sets up the camera first, then SplashBoard adds the light, a block
 * template and the spawner that lays copies of it. The scene ends through one method, LevelLoad on
 * the canvas's SplashScreenManage, reached either by the skip button or by the event closing the
 * logo's clip.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Animation;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Content;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Scenes;

/// <summary>The first scene: the name of the game for a moment, then the main scene (a click skips).</summary>
public static class SplashScene
{
    public const string Name = "Splash";
    /// <summary>
    /// Sets the logo's fade-out, the load event and the board's spawn speed together. Below 0.8 the
    /// 0.5 s fade-in and the 0.3 s fade-out would overlap.
    /// </summary>
    public const float Seconds = 1.8f;

    public static void Build(Host host)
    {
        var cam = host.CreateObject(Names.MainCamera);
        cam.AddComponent<Camera>(c => { c.Background = GameLook.Hex(0x141826); c.OrthographicSize = 8f; });
        // Looking down on the board the way the game does, aimed at the board's middle (2, 0, 2) and
        // raised so that the board sits below the title, its middle 0.55 of the half height down.
        var view = Easing.Euler(35f, 45f, 0f);
        cam.Transform.Rotation = view;
        // Backs off 20 units along the view direction, then moves 4.4 along the camera's own up
        // axis; 4.4 / 8 (the orthographic size) gives the 0.55. Change the size and this offset
        // must follow.
        cam.Transform.Position = new Vector3(2f, 0f, 2f) - 20f * Vector3.Transform(Vector3.UnitZ, view)
            + 4.4f * Vector3.Transform(Vector3.UnitY, view);
        var sky = host.CreateObject("Sky");
        sky.AddComponent<GradientSky>(g => { g.Top = GameLook.Skies[6].top; g.Bottom = GameLook.Skies[6].bottom; });

        SplashBoard(host);

        var canvas = host.CreateCanvas("SplashCanvas").FitsRoom().Owner;
        var splash = canvas.AddComponent<SplashScreenManage>();
        // Transparent and added before the logo; its click runs the same LevelLoad as the intro's
        // end.
        var skip = canvas.AddButton("Skip", Anchor.Center, new Vector2(1080, 1920), Vector2.Zero, Color.Clear, splash.LevelLoad, cornerRadius: 0f);
        skip.SetColors(Color.Clear);
        var logo = canvas.AddGroup("Logo", Anchor.Center, new Vector2(1000, 600), new Vector2(0, -60)).Owner;
        logo.AddImage("Crystal", Icons.Crystal, Anchor.Top, new Vector2(220, 220), Vector2.Zero);
        logo.AddLabel("Title", "RollRecall", 150, Anchor.Center, new Vector2(1000, 200), new Vector2(0, 60), GameLook.Text);
        logo.AddLabel("Tagline", "remember the road", 52, Anchor.Bottom, new Vector2(1000, 80), new Vector2(0, -40), GameLook.MutedText);
        // With Seconds at 1.8 the logo fades in until 0.5, holds, fades out from 1.5 and loads at
        // 1.8.
        logo.AddComponent<ClipPlayer>(p => p.PlayOnStart = true)
            .AddClip(new AnimClip("Intro", Seconds).Fade(0f, 1f, 0f, 0.5f, Ease.OutQuad).Scale(0.92f, 1f, 0f, 0.6f, Ease.OutBack)
                .Fade(1f, 0f, Seconds - 0.3f, Seconds).Event(Seconds, splash.LevelLoad));
    }

    /// <summary>A small board that lays itself down block by block behind the title while the splash shows.</summary>
    private static void SplashBoard(Host host)
    {
        var sun = host.CreateObject("Sun");
        sun.Transform.Rotation = Easing.Euler(50f, 30f, 0f);
        sun.AddComponent<DirectionalLight>(l => { l.Intensity = 1f; l.Ambient = new Color(0.45f, 0.47f, 0.55f); });
        var block = host.CreateTemplate("SplashBlock");
        block.Transform.LocalScale = new Vector3(0.92f);
        var (ground, _, road) = GameLook.ColourSets[0];
        block.AddComponent<MeshRenderer>(r => { r.Mesh = GameMeshes.RoundedCube; r.SharedMaterial = new Material("Splash Ground", ground); });
        var top = block.CreateChild("Top");
        top.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        // Child scale multiplies the block's 0.92, so the road patch spans about 0.55 units and
        // leaves a ground-coloured rim.
        top.Transform.LocalScale = new Vector3(0.6f, 1f, 0.6f);
        top.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Plane; r.SharedMaterial = new Material("Splash Road", road.WithAlpha(0.35f), ShaderKind.Unlit); });
        // The path must match the child's name, and the scale must end at the template's own 0.92.
        block.AddComponent<ClipPlayer>(p => p.PlayOnStart = true)
            .AddClip(new AnimClip("Drop", 0.25f).Move(new Vector3(0f, 0.8f, 0f), Vector3.Zero, ease: Ease.OutBack, path: "Top").Scale(0.2f, 0.92f, ease: Ease.OutBack));
        var board = host.CreateObject("SplashBoard");

        // A 5 by 5 board has its middle at (2, 0, 2), where the camera aims, so resizing it means
        // re-aiming. The speed works out at 1.8 / 32 = 0.05625.
        board.AddComponent<Spawn>(g => { g.block1 = block; g.worldWidth = 5; g.worldHeight = 5; g.spawnSpeed = Seconds / 32f; });
    }
}
