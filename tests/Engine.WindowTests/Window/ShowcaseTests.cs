/*
 * Renders one scene of builder meshes, sky, see-through cubes, UI and text lying in the world
 * through the real window, then samples the screenshot to see that each part came out where it
 * belongs. The scene is put together on the test's own thread; only the frame itself runs on the
 * window's thread, where the host is first given its graphics. Afterwards the host's camera
 * projects world points into the picture to find where to sample. Mesh and background are told
 * apart by the sky's excess of blue over red, with the blue plane checked separately.
 */
using System.Numerics;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Tests.Rendering;

namespace RollRecall.Engine.Tests.Window;

/// <summary>Meshes of every builder on a board seen the way the game sees it: from above, diagonally.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class ShowcaseTests(WindowFixture window)
{
    /// <summary>
    /// Points 0 to 3 are the square base at y -0.5 and point 4 is the tip at y 0.5. The second
    /// array lists faces as indices into them: one quad for the base, then four triangles that
    /// share the tip.
    /// </summary>
    private static readonly Mesh Pyramid = Meshes.ConvexSolid("Pyramid",
        new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, 0.5f), new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0f, 0.5f, 0f) },
        new[] { new[] { 0, 1, 2, 3 }, new[] { 0, 1, 4 }, new[] { 1, 2, 4 }, new[] { 2, 3, 4 }, new[] { 3, 0, 4 } });
    private static readonly Color SkyTop = new(0.2f, 0.3f, 0.7f), SkyBottom = new(0.6f, 0.8f, 1f);

    [WindowFact]
    public void A_diagonal_orthographic_view_from_low_above_shows_the_whole_board_and_every_mesh()
    {
        var host = new Host(seed: 5);
        var cam = host.CreateObject("Main Camera");
        // Low above the middle of the board: part of the board lies behind the camera's own plane.
        cam.Transform.Position = new Vector3(0, 3, 0);
        cam.Transform.Rotation = Easing.Euler(40, 45, 0);
        var camera = cam.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 7f; });
        var sun = host.CreateObject("Sun");
        sun.Transform.Rotation = Easing.Euler(50, -30, 0);
        sun.AddComponent<DirectionalLight>();
        host.CreateObject("Sky").AddComponent<GradientSky>(s => { s.Top = SkyTop; s.Bottom = SkyBottom; });
        var ground = new Material("Ground", new Color(0.85f, 0.8f, 0.7f));
        // Nine by nine makes 81 blocks centred one unit apart. They share one material, and the
        // draw count checked below relies on them going out as a single draw.
        for (int x = -4; x <= 4; x++)
            for (int z = -4; z <= 4; z++)
            {
                var o = host.CreateObject("Block");
                o.Transform.Position = new Vector3(x, 0, z);
                o.Transform.LocalScale = new Vector3(0.96f);
                o.AddComponent<MeshRenderer>(r => r.SharedMaterial = ground);
            }
        // The plane has to stay last, since its colour check picks it as shapes[^1]. Each entry
        // also raises the expected number of draws by one through shapes.Length.
        var shapes = new (Mesh mesh, Vector3 at, Vector3 scale, Vector3 euler, Color color)[]
        {
            (Meshes.RoundedBox("RoundedBox", Vector3.One, 0.12f, 3), new(0, 1, 0), new(0.9f, 0.9f, 0.9f), Vector3.Zero, new(0.95f, 0.3f, 0.5f)),
            (Pyramid, new(2, 0.9f, 0), new(0.7f, 0.8f, 0.7f), Vector3.Zero, new(0.7f, 0.7f, 0.75f)),
            (Meshes.Cylinder("Disc", 0.5f, 0.1f, 24), new(-2, 1, 0), new(0.7f, 0.7f, 0.7f), new(90, 0, 0), new(1f, 0.8f, 0.2f)),
            (Meshes.Box("Beam", new Vector3(0.06f, 0.06f, 1f)), new(0, 0.8f, -2), new(1, 1, 4), new(0, 90, 0), new(1f, 0.1f, 0.1f)),
            (Meshes.Sphere, new(-2, 1, 2), new(0.8f, 0.8f, 0.8f), Vector3.Zero, new(0.4f, 0.9f, 0.4f)),
            (Meshes.Plane, new(2, 0.52f, -2), new(0.9f, 1, 0.9f), Vector3.Zero, new(0.2f, 0.2f, 0.9f)),
        };
        foreach (var s in shapes)
        {
            var o = host.CreateObject(s.mesh.Name);
            o.Transform.Position = s.at;
            o.Transform.LocalScale = s.scale;
            o.Transform.Rotation = Easing.Euler(s.euler.X, s.euler.Y, s.euler.Z);
            o.AddComponent<MeshRenderer>(r => { r.Mesh = s.mesh; r.SharedMaterial = new Material(s.mesh.Name, s.color); });
        }
        // Four colours in the corners show whether a sprite comes out the right way up.
        var sprite = new Sprite("Corners", 2, 2, new byte[] { 230, 20, 20, 255, 20, 200, 20, 255, 20, 20, 230, 255, 255, 255, 255, 255 });
        var image = new UiDraw { Kind = UiDrawKind.Image, X = 20, Y = 420, Width = 200, Height = 200, Sprite = sprite, Color = Color.White };
        host.AddSystem(new DrawExtra(f =>
        {
            // Particles: see-through cubes, each of its own colour, as the particle system makes them.
            for (int i = 0; i < 60; i++)
            {
                float a = MathF.Tau * i / 60f;
                var at = new Vector3(MathF.Cos(a) * 3.5f, 1.5f, MathF.Sin(a) * 3.5f);
                // Scale stands first in the product because System.Numerics multiplies row
                // vectors: the cube shrinks about its own centre and is then moved. The other way
                // round, the ring's radius of 3.5 would shrink to 1.05.
                f.Items.Add(new DrawItem
                {
                    Mesh = Meshes.Cube, World = Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(at),
                    Color = new Color(1f, i / 60f, 1f - i / 60f, 0.6f), Emission = Color.Black,
                });
            }
            f.Ui.Add(image);
            f.Ui.Add(new UiDraw { Kind = UiDrawKind.Rect, X = 900, Y = 20, Width = 360, Height = 130, Radius = 12, Color = new Color(0f, 0f, 0f, 0.45f) });
            f.Ui.Add(new UiDraw { Kind = UiDrawKind.Text, X = 900, Y = 20, Width = 350, Height = 130, Text = "Crystals ★ 120\nÉté × ü → ✓", FontSize = 36, Color = Color.White, Align = TextAlign.Right });
            // Lying on the board, read from above with its top towards +Z.
            f.Texts3D.Add(new WorldText { Text = "START", Position = new Vector3(-2, 0.55f, -2), Rotation = Easing.Euler(90, 0, 0), Size = 0.5f, Color = new Color(0.1f, 0.1f, 0.1f), Bold = true });
        }));

        var path = Path.Combine(window.ShotDir, "showcase.png");
        // The screenshot is requested before the frame it is to capture. Run blocks until the
        // window's thread has finished and rethrows an exception from there, so the copy below
        // starts only after the frame.
        window.Run(() =>
        {
            host.Graphics = window.Platform.Graphics;
            host.SetQualityLevel(1);
            window.Platform.Graphics.RequestScreenshot(path);
            host.Frame(0.02f);
        });
        window.Keep(path);
        // One draw per solid mesh (nine kinds) and one for the sixty see-through cubes of many colours.
        Assert.Equal(shapes.Length + 2, window.Platform.Graphics.LastMeshDrawCalls);
        var pic = WindowFixture.Load(path);
        var view = host.Renderer.Build(host).Camera;
        var size = new Vector2(pic.Width, pic.Height);

        // The sky's blue exceeds its red by 0.5 at the top and 0.4 at the bottom, about 127 and
        // 102 of 255, well over the 40 asked for. The ground's own colour has more red than blue.
        bool IsSky((double r, double g, double b) c) => c.b > c.r + 40;
        // The near corner block lies behind the camera's plane and still shows.
        var nearCorner = new Vector3(-4, 0.5f, -4);
        // The view direction is about (0.54, -0.64, 0.54) and the corner is (-4, -2.5, -4) from
        // the camera, so the depth comes to about -2.7.
        var p = view.WorldToScreen(nearCorner, size, out float depth);
        Assert.True(depth < 0f, "the test wants a block behind the camera plane");
        // Picture.Mean clamps to the picture's edge, so a point outside would quietly read a
        // border pixel. Only Y needs the check: with a yaw of 45 degrees, a point with equal x and
        // z falls on the vertical middle line.
        Assert.InRange(p.Y, 0, pic.Height - 1);
        Assert.False(IsSky(pic.Mean(p, 3)), $"the block behind the camera plane is clipped: {pic.Mean(p, 3)}");
        Assert.False(IsSky(pic.Mean(view.WorldToScreen(new Vector3(4, 0.5f, 4), size), 3)), "the far corner is missing");
        foreach (var s in shapes)
        {
            var c = pic.Mean(view.WorldToScreen(s.at, size), 2);
            // The plane's own blue is 0.7 above its red, so it would pass for sky; it is left to
            // the last check.
            Assert.False(IsSky(c) && s.mesh != Meshes.Plane, $"{s.mesh.Name} does not show: {c}");
        }
        // Sprite rows run from the top: red top-left, green top-right, blue bottom-left, white bottom-right.
        var tl = pic.Mean(new Vector2(image.X + 30, image.Y + 30), 4);
        var tr = pic.Mean(new Vector2(image.X + image.Width - 30, image.Y + 30), 4);
        var bl = pic.Mean(new Vector2(image.X + 30, image.Y + image.Height - 30), 4);
        Assert.True(tl.r > 180 && tl.g < 90, $"top-left of the sprite {tl}");
        Assert.True(tr.g > 150 && tr.r < 90, $"top-right of the sprite {tr}");
        Assert.True(bl.b > 180 && bl.r < 90, $"bottom-left of the sprite {bl}");
        var plane = pic.Mean(view.WorldToScreen(shapes[^1].at, size), 3);
        // The block beneath the plane is more red than blue, so this fails if the ground shows in
        // its place.
        Assert.True(plane.b > plane.r + 60, $"the plane facing up does not show its colour: {plane}");
    }
}
