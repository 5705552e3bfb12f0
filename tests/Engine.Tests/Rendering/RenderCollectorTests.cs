/*
 * Checks what a build of the renderer hands on for drawing, and the camera arithmetic behind
 * placing and picking. The collector tests start from a seeded Host with one camera, add
 * components, run one Frame, then call host.Renderer.Build and look at the RenderFrame it returns.
 * They then often change the scene and build again without another Frame, so a build has to read
 * the state of components and materials as it is at that moment. The camera view tests need no
 * host: they fill in a CameraView by hand and compare its projection and picking rays with pixel
 * values worked out from the window size.
 */
using System.Numerics;
using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Tests.Rendering;

public class RenderCollectorTests
{
    private static readonly Color Red = new(1f, 0f, 0f), Green = new(0f, 1f, 0f), Blue = new(0f, 0f, 1f);

    private static (Host host, Camera cam) SceneWithCamera()
    {
        var host = new Host(seed: 1);
        var cam = host.CreateObject("Main Camera").AddComponent<Camera>();
        return (host, cam);
    }

    /// <summary>
    /// The material goes in through SharedMaterial, so blocks given the same Material show one
    /// instance and later writes to it reach them together. A block has a mesh without being given
    /// one, which is why the case of a missing mesh has to set Mesh to null.
    /// </summary>
    private static MeshRenderer Block(Host host, string name, Material m, Vector3 at)
    {
        var o = host.CreateObject(name);
        o.Transform.Position = at;
        return o.AddComponent<MeshRenderer>(r => r.SharedMaterial = m);
    }

    /// <summary>
    /// Finds an item by exact equality of its position. Single throws when nothing is drawn there
    /// and also when two items are, so each block in a test needs a position of its own.
    /// </summary>
    private static DrawItem ItemAt(RenderFrame f, Vector3 at) => f.Items.Single(i => i.World.Translation == at);

    [Fact]
    public void Sky_comes_from_the_first_active_enabled_gradient_sky()
    {
        var (host, _) = SceneWithCamera();
        var first = host.CreateObject("Sky A").AddComponent<GradientSky>(s => { s.Top = Red; s.Bottom = Green; });
        host.CreateObject("Sky B").AddComponent<GradientSky>(s => { s.Top = Blue; s.Bottom = Blue; });
        host.Frame(0.02f);

        Assert.Equal(new SkyGradient(Red, Green), host.Renderer.Build(host).Sky);

        // An inactive owner takes its sky out of the choice, and the next one in line, Sky B, is
        // used whole: both colours change, not just one.
        first.Owner.SetActive(false);
        Assert.Equal(new SkyGradient(Blue, Blue), host.Renderer.Build(host).Sky);

        // With no enabled sky left, the build gives null and not the last gradient or a made-up
        // one.
        foreach (var s in host.ComponentsOf<GradientSky>()) s.Enabled = false;
        Assert.Null(host.Renderer.Build(host).Sky);
    }

    [Fact]
    public void Colour_grade_follows_the_drawn_camera_and_its_enabled_flag()
    {
        var (host, cam) = SceneWithCamera();
        var grade = cam.Owner.AddComponent<ColorGrade>(g => { g.Saturation = 1.5f; g.Vignette = 0.1f; });
        // A grade on a camera that is not drawn does nothing.
        var other = host.CreateObject("Other Camera").AddComponent<Camera>(c => c.Depth = -1);
        other.Owner.AddComponent<ColorGrade>(g => g.Saturation = 0.2f);
        host.Frame(0.02f);

        var f = host.Renderer.Build(host);
        Assert.True(f.ColorGrade);
        Assert.Equal(1.5f, f.Grade.Saturation);
        Assert.Equal(0.1f, f.Grade.Vignette);

        // Switching the grade off must also put the settings back to Default. Otherwise the
        // saturation of 1.5 from the build before would linger in the frame.
        grade.Enabled = false;
        f = host.Renderer.Build(host);
        Assert.False(f.ColorGrade);
        Assert.Equal(ColorGradeSettings.Default, f.Grade);

        // The camera with the higher depth is drawn: at -1 the other one lost to the main camera,
        // at 5 it wins. The grade goes with it, so 0.2 now applies although the main camera's
        // grade is still disabled.
        other.Depth = 5;
        f = host.Renderer.Build(host);
        Assert.True(f.ColorGrade);
        Assert.Equal(0.2f, f.Grade.Saturation);
    }

    [Fact]
    public void Items_carry_placement_colour_emission_and_shader_and_skip_what_is_not_shown()
    {
        var (host, _) = SceneWithCamera();
        var lit = new Material("Lit", Red);
        lit.SetColor(Material.EmissionProperty, new Color(0.5f, 0.25f, 0f));
        var unlit = new Material("Unlit", Blue, ShaderKind.Unlit);
        var a = Block(host, "A", lit, new Vector3(1, 2, 3));
        a.Transform.LocalScale = new Vector3(2, 1, 1);
        Block(host, "B", unlit, new Vector3(4, 0, 0));
        // This block and the next three are each hidden by a different switch: Visible, Enabled,
        // an inactive owner and a missing mesh. Each is otherwise drawable, so a switch that is
        // ignored raises the item count above 2.
        Block(host, "Hidden", lit, new Vector3(5, 0, 0)).Visible = false;
        Block(host, "Disabled", lit, new Vector3(6, 0, 0)).Enabled = false;
        Block(host, "Inactive", lit, new Vector3(7, 0, 0)).Owner.SetActive(false);
        Block(host, "No mesh", lit, new Vector3(8, 0, 0)).Mesh = null;
        host.Frame(0.02f);

        var f = host.Renderer.Build(host);
        Assert.Equal(2, f.Items.Count);
        var ia = ItemAt(f, new Vector3(1, 2, 3));
        Assert.Equal(Red, ia.Color);
        Assert.Equal(new Color(0.5f, 0.25f, 0f), ia.Emission);
        Assert.False(ia.Unlit);
        Assert.Equal(a.Transform.LocalToWorld, ia.World);
        // With no rotation, the X scale of 2 stands alone in the first matrix cell. This shows
        // that scale reaches the item, which the search by position would not notice.
        Assert.Equal(2f, ia.World.M11, 5);
        var ib = ItemAt(f, new Vector3(4, 0, 0));
        Assert.True(ib.Unlit);
        // The unlit material was never given an emission, and the item then carries black, which
        // adds no light.
        Assert.Equal(Color.Black, ib.Emission);
    }

    [Fact]
    public void A_colour_written_into_a_shared_material_reaches_every_renderer_showing_it_but_not_a_private_copy()
    {
        var (host, _) = SceneWithCamera();
        var ground = new Material("Ground", Green);
        var one = Block(host, "One", ground, new Vector3(0, 0, 0));
        Block(host, "Two", ground, new Vector3(1, 0, 0));
        var own = Block(host, "Own", ground, new Vector3(2, 0, 0));
        own.Material!.Color = Blue; // reading Material makes the private copy
        host.Frame(0.02f);

        // These writes come after the Frame, so the build must read colours from the material
        // itself and not from values taken when the renderers were set up.
        ground.Color = Red;
        ground.SetColor(Material.EmissionProperty, new Color(0.2f, 0.2f, 0.2f));
        var f = host.Renderer.Build(host);
        Assert.Equal(Red, ItemAt(f, new Vector3(0, 0, 0)).Color);
        Assert.Equal(Red, ItemAt(f, new Vector3(1, 0, 0)).Color);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), ItemAt(f, new Vector3(1, 0, 0)).Emission);
        var o = ItemAt(f, new Vector3(2, 0, 0));
        Assert.Equal(Blue, o.Color);
        // The private copy was made before the ground got its emission, so it keeps the black it
        // had at that time.
        Assert.Equal(Color.Black, o.Emission);

        // Giving a renderer a material shares it again.
        own.SharedMaterial = ground;
        // Block One leaves the ground material as Own joins it again. The green written next must
        // therefore show on Own and pass One by.
        one.SharedMaterial = new Material("Elsewhere", Blue);
        ground.Color = Green;
        f = host.Renderer.Build(host);
        Assert.Equal(Green, ItemAt(f, new Vector3(2, 0, 0)).Color);
        Assert.Equal(Blue, ItemAt(f, new Vector3(0, 0, 0)).Color);
    }

    [Fact]
    public void Camera_light_and_contributions_arrive_and_a_scene_without_light_gets_the_default_sun()
    {
        var (host, cam) = SceneWithCamera();
        cam.Transform.Position = new Vector3(0, 3, -4);
        cam.Orthographic = false;
        cam.FieldOfView = 40f;
        var sun = host.CreateObject("Sun").AddComponent<DirectionalLight>(l => { l.Intensity = 0.5f; l.Color = new Color(1f, 0.8f, 0.6f); });
        // A quarter turn about X points the light straight down, hence the expected direction with
        // X 0 and Y -1. The comparison allows for rounding in the rotation.
        sun.Transform.Rotation = Easing.Euler(90, 0, 0);
        // The system adds its text while the frame is being built. Expecting a single text also
        // shows that one build runs it once and not twice.
        host.AddSystem(new DrawExtra(frame => frame.Texts3D.Add(new WorldText { Text = "hi", Size = 1f, Color = Color.White })));
        host.Frame(0.02f);

        var f = host.Renderer.Build(host);
        Assert.True(f.HasCamera);
        Assert.Equal(new Vector3(0, 3, -4), f.Camera.Position);
        Assert.False(f.Camera.Orthographic);
        Assert.Equal(40f, f.Camera.FieldOfView);
        Assert.Equal(0, f.LightDirection.X, 4);
        Assert.Equal(-1, f.LightDirection.Y, 4);
        // The colour is multiplied by the intensity: 1, 0.8 and 0.6 at 0.5 give 0.5, 0.4 and 0.3.
        // Alpha stays 1 and is not dimmed.
        Assert.Equal(new Color(0.5f, 0.4f, 0.3f, 1f), f.LightColor);
        Assert.Single(f.Texts3D);

        // An inactive light counts as no light, so direction and colour fall back to the defaults.
        // A disabled camera has no such substitute and clears HasCamera.
        sun.Owner.SetActive(false);
        cam.Enabled = false;
        f = host.Renderer.Build(host);
        Assert.False(f.HasCamera);
        Assert.Equal(RenderFrame.DefaultLightDirection, f.LightDirection);
        Assert.Equal(Color.White, f.LightColor);
    }
}

public class CameraViewTests
{
    public static TheoryData<bool> Projections => new() { true, false };

    [Theory]
    [MemberData(nameof(Projections))]
    public void Right_is_right_up_is_up_and_picking_rays_return_to_the_same_pixel(bool orthographic)
    {
        var view = new CameraView
        {
            Position = new Vector3(1, 5, -6), Rotation = Easing.Euler(40, 10, 0), Orthographic = orthographic,
            OrthographicSize = 4f, FieldOfView = 50f,
        };
        var size = new Vector2(1280, 720);
        // A point 8 units straight ahead must fall on the middle of the 1280 by 720 window, pixel
        // 640, 360, with depth 8 measured along the view direction. Pixel Y grows downwards, so
        // moving the point up has to lower its Y.
        var centre = view.Position + view.Forward * 8f;
        var c = view.WorldToScreen(centre, size, out float depth);
        Assert.Equal(640f, c.X, 2);
        Assert.Equal(360f, c.Y, 2);
        Assert.Equal(8f, depth, 3);
        Assert.True(view.WorldToScreen(centre + view.Right, size).X > 640f);
        Assert.True(view.WorldToScreen(centre + view.Up, size).Y < 360f);

        foreach (var px in new[] { new Vector2(10, 20), new Vector2(1200, 700), new Vector2(640, 100) })
        {
            var (origin, dir) = view.ScreenPointToRay(px, size);
            Assert.Equal(1f, dir.Length(), 4);
            // Any distance along the ray would do, since all its points in front of the camera
            // project to one pixel. The direction has length 1, so 7 is a true distance in world
            // units.
            var back = view.WorldToScreen(origin + dir * 7f, size);
            Assert.Equal(px.X, back.X, 1);
            Assert.Equal(px.Y, back.Y, 1);
        }
    }

    [Fact]
    public void An_orthographic_view_shows_twice_its_size_in_height_and_follows_the_window_shape()
    {
        var view = new CameraView { Rotation = Quaternion.Identity, Orthographic = true, OrthographicSize = 2f };
        // The size is half the visible height: 2 means 4 units over 600 pixels, or 150 pixels a
        // unit. A point at Y 2 then sits on the top edge, row 0, and one at -2 on the bottom edge,
        // row 600.
        Assert.Equal(0f, view.WorldToScreen(new Vector3(0, 2, 5), new Vector2(800, 600)).Y, 3);
        Assert.Equal(600f, view.WorldToScreen(new Vector3(0, -2, 5), new Vector2(800, 600)).Y, 3);
        // Portrait: the same height, so a world unit covers the same pixels across.
        Assert.Equal(300f + 150f, view.WorldToScreen(new Vector3(1, 0, 5), new Vector2(600, 600)).X, 3);
        Assert.Equal(200f + 150f, view.WorldToScreen(new Vector3(1, 0, 5), new Vector2(400, 600)).X, 3);
    }
}
