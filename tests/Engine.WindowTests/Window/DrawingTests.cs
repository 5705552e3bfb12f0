/*
 * Renders a small scene through the shared window, saves each picture as a PNG and checks its
 * pixels against the scene's own numbers. BuildBoard makes a fresh host for each test, Shoot runs
 * one frame inside window.Run and hands back the file's path, and Screen projects a world point
 * with the engine's camera, so a test knows which pixel to sample. Call Screen with the camera as
 * it was for the picture, because it projects the state of the moment. Most checks compare means
 * over small patches with wide margins rather than exact colours. The window is shared, so a test
 * that resizes it has to put the size back.
 */
using System.Numerics;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Tests.Rendering;

namespace RollRecall.Engine.Tests.Window;

/// <summary>
/// Draws a small board in the real window and checks the picture as a person would see it. Every
/// picture is kept in /tmp/rr-shots/ to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class DrawingTests(WindowFixture window)
{
    /// <summary>
    /// Blue leads at the top and red at the bottom, so a sample tells which end of the gradient it
    /// came from.
    /// </summary>
    private static readonly Color SkyTop = new(0.15f, 0.35f, 0.85f), SkyBottom = new(0.95f, 0.75f, 0.55f);
    /// <summary>
    /// Green leads red and blue by 0.15, about 38 of 255. Neither end colour of the sky has green
    /// in the lead, so the perspective test can tell block from sky by it.
    /// </summary>
    private static readonly Color Ground = new(0.45f, 0.6f, 0.45f);
    private static readonly Color Red = new(0.9f, 0.1f, 0.1f);
    private static readonly Color ButtonYellow = new(1f, 0.85f, 0.1f);

    /// <summary>The board scene: its host and where things are, in the world and in the interface.</summary>
    private sealed class Board
    {
        /// <summary>
        /// BuildBoard fills these three before it returns the board, hence null! here.
        /// </summary>
        public Host Host = null!;
        public Camera Camera = null!;
        public ColorGrade Grade = null!;
        /// <summary>
        /// Centres of blocks in the 5 by 5 grid. They must stay whole numbers from -2 to 2 in x and
        /// z with y = 0, or BuildBoard's comparison finds no block to make glow or turn red.
        /// </summary>
        public Vector3 Emissive = new(-1, 0, 0), Plain = new(-1, 0, 1), Private = new(1, 0, 0), Front = new(0, 0, -2);
        public Vector3 Label3D = new(0, 1.6f, 2f);
        /// <summary>
        /// The interface's rectangles, in the coordinates the tests also use as pixel positions in
        /// the picture.
        /// </summary>
        public UiDraw Label, Button, ButtonText;
    }

    /// <summary>
    /// Builds the whole scene without graphics; Shoot attaches them later. A test may change the
    /// returned board, such as its grade or camera, before taking a picture.
    /// </summary>
    private static Board BuildBoard()
    {
        var b = new Board();
        var host = b.Host = new Host(seed: 3);
        var camObj = host.CreateObject("Main Camera");
        // Behind the board looking along +Z, tilted down: +X must show to the right.
        camObj.Transform.Position = new Vector3(0, 5, -5);
        // From (0, 5, -5) a tilt of 45 degrees aims at the origin, the middle of the board.
        camObj.Transform.Rotation = Easing.Euler(45, 0, 0);
        b.Camera = camObj.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 4f; });
        // Starts switched off, so pictures show ungraded colours until a test turns it on.
        b.Grade = camObj.AddComponent<ColorGrade>(g => g.Enabled = false);
        var sun = host.CreateObject("Sun");
        sun.Transform.Rotation = Easing.Euler(50, 30, 0);
        sun.AddComponent<DirectionalLight>();
        host.CreateObject("Sky").AddComponent<GradientSky>(s => { s.Top = SkyTop; s.Bottom = SkyBottom; });

        var ground = new Material("Ground", Ground);
        var glow = new Material("Glow", Ground);
        // The base colour is the same as the ground's, so a difference in brightness between the
        // two materials comes from the emission.
        glow.SetColor(Material.EmissionProperty, new Color(0.5f, 0.5f, 0.4f));
        for (int x = -2; x <= 2; x++)
            for (int z = -2; z <= 2; z++)
            {
                // A scale of 0.96 at a spacing of 1 leaves gaps of 0.04 and puts the faces 0.48
                // from a block's centre, which the sample points below rely on.
                var o = host.CreateObject($"Block {x} {z}");
                o.Transform.Position = new Vector3(x, 0, z);
                o.Transform.LocalScale = new Vector3(0.96f);
                var r = o.AddComponent<MeshRenderer>(m => m.SharedMaterial = ground);
                // Exact equality works here because both sides are small whole numbers, which
                // floats hold exactly.
                if (o.Transform.Position == b.Emissive) r.SharedMaterial = glow;
                // Goes through Material, not SharedMaterial, so that only this block turns red. If
                // the red reached the shared ground material, the perspective test's check for a
                // green corner block would fail.
                if (o.Transform.Position == b.Private) r.Material!.Color = Red;
            }
        var player = host.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 1, 0);
        player.Transform.LocalScale = new Vector3(0.8f);
        player.AddComponent<MeshRenderer>(m => { m.Mesh = Meshes.RoundedBox("RoundedCube", Vector3.One, 0.12f, 3); m.SharedMaterial = new Material("Player", new Color(0.95f, 0.95f, 0.95f)); });

        b.Label = new UiDraw { Kind = UiDrawKind.Text, X = 20, Y = 20, Width = 360, Height = 70, Text = "LEVEL 12", FontSize = 48, Color = Color.White, Align = TextAlign.Left, Bold = true };
        b.Button = new UiDraw { Kind = UiDrawKind.Rect, X = 1000, Y = 600, Width = 240, Height = 80, Radius = 24, Color = ButtonYellow };
        b.ButtonText = new UiDraw { Kind = UiDrawKind.Text, X = 1000, Y = 600, Width = 240, Height = 80, Text = "PLAY", FontSize = 40, Color = new Color(0.1f, 0.1f, 0.1f), Align = TextAlign.Center };
        var label3D = b.Label3D;
        // Adds the interface and the 3D letter to each frame. The three UiDraw fields are read
        // from the board every time, so later changes to them show, while label3D was copied once
        // and would not follow a change to Label3D.
        host.AddSystem(new DrawExtra(frame =>
        {
            frame.Ui.Add(b.Label);
            frame.Ui.Add(b.Button);
            frame.Ui.Add(b.ButtonText);
            // An "L" shows at once whether text is mirrored or upside down.
            frame.Texts3D.Add(new WorldText { Text = "L", Position = label3D, Rotation = Quaternion.Identity, Size = 1.4f, Color = Color.White, Bold = true });
        }));
        return b;
    }

    /// <summary>
    /// Draws one frame of the host and returns the path of its picture. The work happens inside
    /// window.Run because the window's graphics refuse calls from other threads.
    /// </summary>
    private string Shoot(Host host, string name)
    {
        var path = Path.Combine(window.ShotDir, name + ".png");
        window.Run(() =>
        {
            var g = window.Platform.Graphics;
            host.Graphics = g;
            // The request has to come before the frame, since it is that frame which writes the
            // file; only afterwards does LastScreenshotError tell how it went.
            g.RequestScreenshot(path);
            host.Frame(0.02f);
            Assert.Null(g.LastScreenshotError);
        });
        window.Keep(path);
        return path;
    }

    /// <summary>
    /// Builds a frame from the host's current state and projects with its camera, so camera changes
    /// made by a test are followed. It assumes the full window size, which is why the portrait test
    /// does its own projection.
    /// </summary>
    private Vector2 Screen(Board b, Vector3 world) =>
        b.Host.Renderer.Build(b.Host).Camera.WorldToScreen(world, new Vector2(WindowFixture.Width, WindowFixture.Height));

    /// <summary>
    /// Takes one picture and checks it region by region, with sample points from Screen for the
    /// world and from the board's rectangles for the interface.
    /// </summary>
    [WindowFact]
    public void The_board_shows_sky_lit_blocks_colours_text_and_a_button_the_right_way_round()
    {
        var b = BuildBoard();
        var pic = WindowFixture.Load(Shoot(b.Host, "board"));
        Assert.Equal(WindowFixture.Width, pic.Width);
        Assert.Equal(WindowFixture.Height, pic.Height);

        // Sky: a gradient from its top colour to its bottom colour, where no block covers it.
        var top = pic.Mean(new Vector2(640, 4), 3);
        var bottom = pic.Mean(new Vector2(40, 715), 3);
        // The top colour has a blue of about 217 and a red of about 38, so a margin of 60 leaves
        // plenty of room for the gradient.
        Assert.True(top.b > top.r + 60, $"top of the sky {top}");
        Assert.True(bottom.r > bottom.b + 40, $"bottom of the sky {bottom}");

        // The mirror: the block at +X is drawn right of the one at -X, where the camera maths puts them.
        var priv = Screen(b, b.Private + new Vector3(0, 0.5f, 0));
        // Half a unit above the centre lies just over the top face at 0.48, so the patch falls on
        // the top of the block.
        var emissive = Screen(b, b.Emissive + new Vector3(0, 0.5f, 0));
        // The camera stands at x = 0, so +X and -X have to fall on either side of column 640. This
        // checks the projection itself; the red sample below checks that the drawing agrees with
        // it.
        Assert.True(priv.X > 640 && emissive.X < 640);
        var red = pic.Mean(priv, 6);
        Assert.True(red.r > 150 && red.r > red.g + 80 && red.r > red.b + 80, $"the privately red block shows {red}");

        // The emissive block outshines its plain neighbour with the same colour and the same light.
        var glow = Picture.Brightness(pic.Mean(emissive, 6));
        // The plain block is one step further back in the same column as the glowing one.
        var plain = Picture.Brightness(pic.Mean(Screen(b, b.Plain + new Vector3(0, 0.5f, 0)), 6));
        Assert.True(glow > plain + 40, $"emissive {glow:F0} vs plain {plain:F0}");

        // Lighting: the sun from above lights the top of a block more than its front, and the front
        // still gets direct light (an inside-out cube would show unlit inner faces).
        var front = b.Front;
        var topFace = Picture.Brightness(pic.Mean(Screen(b, front + new Vector3(0, 0.48f, 0)), 4));
        // The front face is the one towards -Z, where the camera stands.
        var frontFace = Picture.Brightness(pic.Mean(Screen(b, front + new Vector3(0, 0f, -0.48f)), 4));
        // The ground's channels average 0.5, and 0.5 * 0.36 * 255 is about 46, so the front face
        // has to come out brighter than about 66.
        double ambientOnly = (Ground.r + Ground.g + Ground.b) / 3 * 0.36 * 255;
        Assert.True(topFace > frontFace + 8, $"top {topFace:F0} vs front {frontFace:F0}");
        Assert.True(frontFace > ambientOnly + 20, $"front {frontFace:F0} vs ambient alone {ambientOnly:F0}");

        // The label: white text pixels inside its rectangle, none far outside it.
        var white = pic.Where((int)b.Label.X, (int)b.Label.Y, (int)b.Label.Width, (int)b.Label.Height, c => c.r > 235 && c.g > 235 && c.b > 235);
        Assert.True(white.Count > 300, $"only {white.Count} text pixels in the label");
        // The box runs from x = 20 to 380 and the ink has to end before 320, which text aligned to
        // the right edge would not do.
        Assert.True(white.Max(p => p.x) < b.Label.X + 300, "left-aligned text reaches too far right");

        // The button: yellow, rounded (its very corner shows the sky), with dark centred text.
        var yellow = pic.Mean(new Vector2(b.Button.X + 20, b.Button.Y + b.Button.Height / 2), 3);
        // The patch sits 20 pixels in from the left edge at half height, clear of the centred
        // text.
        Assert.True(yellow.r > 220 && yellow.g > 190 && yellow.b < 80, $"button {yellow}");
        // The corner's arc has its centre 24 pixels in from both sides. This pixel is about 32
        // away from it, outside the radius of 24, so the button must not cover it.
        var corner = pic.At((int)b.Button.X + 1, (int)b.Button.Y + 1);
        Assert.False(corner.r > 220 && corner.g > 190 && corner.b < 80, $"the button's corner is square: {corner}");
        var dark = pic.Where((int)b.Button.X, (int)b.Button.Y, (int)b.Button.Width, (int)b.Button.Height, c => c.r < 60 && c.g < 60 && c.b < 60);
        Assert.True(dark.Count > 200, $"only {dark.Count} text pixels on the button");
        double darkMid = dark.Average(p => p.x);
        // The button's middle is 1000 + 120 = 1120, so the mean column of the dark pixels may lie
        // between 1105 and 1135.
        Assert.InRange(darkMid, b.Button.X + b.Button.Width / 2 - 15, b.Button.X + b.Button.Width / 2 + 15);

        // The 3D "L": its ink leans left and down from the middle of its box, so it is neither
        // mirrored nor upside down.
        var at = Screen(b, b.Label3D);
        // Searches a square of 240 pixels around the projected position, so the letter must also
        // be drawn near where the camera maths puts it.
        var ink = pic.Where((int)at.X - 120, (int)at.Y - 120, 240, 240, c => c.r > 235 && c.g > 235 && c.b > 235);
        Assert.True(ink.Count > 300, $"only {ink.Count} pixels of the 3D label");
        double minX = ink.Min(p => p.x), maxX = ink.Max(p => p.x), minY = ink.Min(p => p.y), maxY = ink.Max(p => p.y);
        Assert.True(ink.Average(p => p.x) < (minX + maxX) / 2, "the 3D label is mirrored");
        // Picture rows count downwards, so a mean row greater than the middle means that most of
        // the ink is low, where the foot of the L is.
        Assert.True(ink.Average(p => p.y) > (minY + maxY) / 2, "the 3D label is upside down");
        Assert.InRange((minX + maxX) / 2, at.X - 40, at.X + 40);
    }

    /// <summary>
    /// Compares pictures of one unchanged board, so each difference comes from the one setting
    /// changed between two shots.
    /// </summary>
    [WindowFact]
    public void Colour_grade_changes_the_picture_and_each_quality_level_draws()
    {
        var b = BuildBoard();
        var plain = WindowFixture.Load(Shoot(b.Host, "grade-off"));
        b.Grade.Enabled = true;
        var graded = WindowFixture.Load(Shoot(b.Host, "grade-on"));
        double diff = plain.MeanDifference(graded);
        Assert.True(diff > 6, $"the grade changed the picture by only {diff:F1} per channel");
        // The grade leaves the interface alone.
        Assert.Equal(plain.At(1010 + 10, 640), graded.At(1010 + 10, 640));

        // Off again, so that the quality pictures differ by level alone.
        b.Grade.Enabled = false;
        var pictures = new List<Picture>();
        foreach (var level in new[] { 0, 1, 2 })
        {
            b.Host.SetQualityLevel(level);
            // Added in level order, so the index into the list is the quality level.
            pictures.Add(WindowFixture.Load(Shoot(b.Host, $"quality-{level}")));
        }
        Assert.True(pictures[0].MeanDifference(pictures[1]) > 0.5, "quality 1 looks the same as quality 0");
        // Quality 2 smooths edges and nothing else: pixels along the edges change, flat areas stay.
        int changed = 0;
        for (int y = 0; y < pictures[1].Height; y++)
            for (int x = 0; x < pictures[1].Width; x++)
            {
                var (r1, g1, b1) = pictures[1].At(x, y);
                var (r2, g2, b2) = pictures[2].At(x, y);
                // Sums the differences of the three channels, so a pixel that is off by 8 in each
                // (24) still counts as unchanged.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 24) changed++;
            }
        // The lower bound shows that smoothing happened at all; the upper one, a twentieth of the
        // picture, fails if flat areas changed too.
        Assert.True(changed > 200 && changed < pictures[1].Width * pictures[1].Height / 20, $"quality 2 changed {changed} pixels of quality 1's picture");
        var red = pictures[2].Mean(Screen(b, b.Private + new Vector3(0, 0.5f, 0)), 6);
        Assert.True(red.r > 150 && red.r > red.g + 80, $"quality 2 lost the red block: {red}");
    }

    /// <summary>
    /// Draws the same scene by both routes and compares them at the pane and at three places of
    /// open sky.
    /// </summary>
    [WindowFact]
    public void Through_the_post_pass_the_sky_and_a_see_through_thing_over_it_look_as_drawn_straight()
    {
        var b = BuildBoard();
        // High on the right, where only the sky lies behind it.
        var at = new Vector3(2.5f, 2.3f, 2.3f);
        var pane = b.Host.CreateObject("Pane");
        pane.Transform.Position = at;
        pane.Transform.LocalScale = new Vector3(0.8f);
        pane.AddComponent<MeshRenderer>(m => m.SharedMaterial = new Material("Glass", new Color(0.9f, 0.1f, 0.1f, 0.5f)));
        // Level 1 draws straight to the window; level 2 through the pass, which lays the sky under the picture.
        b.Host.SetQualityLevel(1);
        var straight = WindowFixture.Load(Shoot(b.Host, "pass-straight"));
        b.Host.SetQualityLevel(2);
        var passed = WindowFixture.Load(Shoot(b.Host, "pass-through"));
        var centre = Screen(b, at);
        var glass = straight.Mean(centre, 4);
        // The pane's own blue is only 0.1, about 26 of 255, so a blue above 40 points to the sky
        // behind it. Without this check two equally wrong pictures could pass the comparison.
        Assert.True(glass.r > glass.g + 30 && glass.b > 40, $"the pane shows neither red nor the sky through it: {glass}");
        foreach (var point in new[] { centre, new Vector2(640, 4), new Vector2(40, 715), new Vector2(1270, 300) })
        {
            var (r1, g1, b1) = straight.Mean(point, 3);
            var (r2, g2, b2) = passed.Mean(point, 3);
            // Takes the largest difference of the three channels, so a shift in one cannot be
            // hidden by the other two.
            Assert.True(Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) <= 3,
                $"at {point}: straight ({r1:F0}, {g1:F0}, {b1:F0}), through the pass ({r2:F0}, {g2:F0}, {b2:F0})");
        }
    }

    /// <summary>
    /// Recomputes the grade for single pixels of the ungraded picture: saturation, contrast, tint,
    /// then vignette. The steps do not commute, so a change to the grade's formula or its order has
    /// to be made here as well.
    /// </summary>
    [WindowFact]
    public void The_grade_alone_colours_the_sky_and_the_board_by_its_formula()
    {
        var b = BuildBoard();
        var straight = WindowFixture.Load(Shoot(b.Host, "grade-formula-off"));
        b.Grade.Enabled = true;
        var graded = WindowFixture.Load(Shoot(b.Host, "grade-formula-on"));
        var g = b.Grade.Settings;
        var points = new[] { new Vector2(640, 4), new Vector2(40, 715), new Vector2(1270, 300), Screen(b, b.Plain + new Vector3(0, 0.5f, 0)), Screen(b, b.Private + new Vector3(0, 0.5f, 0)) };
        foreach (var point in points)
        {
            int x = (int)point.X, y = (int)point.Y;
            var (r, gr, bl) = straight.At(x, y);
            var c = new Vector3(r, gr, bl) / 255f;
            // The weights add up to 1, so a grey pixel keeps its value and saturation leaves it
            // alone.
            float luma = Vector3.Dot(c, new Vector3(0.299f, 0.587f, 0.114f));
            // A saturation of 0 gives plain grey, 1 the colour unchanged, and more than 1 pushes
            // it further from grey, as Lerp does not clamp.
            c = Vector3.Lerp(new Vector3(luma), c, g.Saturation);
            // Contrast pivots on 0.5: with a contrast of 1.1, a value of 0.7 becomes 0.72 and 0.3
            // becomes 0.28.
            c = (c - new Vector3(0.5f)) * g.Contrast + new Vector3(0.5f);
            c *= new Vector3(g.Tint.r, g.Tint.g, g.Tint.b);
            // Offset of the pixel's centre from the middle of the picture, from -0.5 to 0.5 on
            // each axis whatever the window's shape.
            var d = new Vector2((x + 0.5f) / WindowFixture.Width - 0.5f, (y + 0.5f) / WindowFixture.Height - 0.5f);
            // In the middle the squared length is 0 and t clamps to 0, so nothing darkens; in a
            // corner it is close to 0.5, which gives (0.5 - 0.15) / 0.35 = 1 and the full
            // vignette.
            float t = Math.Clamp((d.LengthSquared() - 0.15f) / 0.35f, 0f, 1f);
            c *= 1f - g.Vignette * t * t * (3f - 2f * t);
            // Clamped only at the end, since the steps before may leave the range from 0 to 1 and
            // come back into it.
            var want = Vector3.Clamp(c, Vector3.Zero, Vector3.One) * 255f;
            var got = graded.At(x, y);
            // The formula starts from channels already rounded to 8 bits, so an exact match cannot
            // be expected; 4 levels are allowed.
            Assert.True(Math.Abs(got.r - want.X) <= 4 && Math.Abs(got.g - want.Y) <= 4 && Math.Abs(got.b - want.Z) <= 4,
                $"at ({x}, {y}): {got} graded, ({want.X:F0}, {want.Y:F0}, {want.Z:F0}) by the formula from {(r, gr, bl)}");
        }
    }

    /// <summary>
    /// Switches the board's camera to perspective, then checks sample points and sizes that an
    /// orthographic view would not give.
    /// </summary>
    [WindowFact]
    public void A_perspective_view_puts_things_where_its_field_of_view_says()
    {
        var b = BuildBoard();
        b.Camera.Orthographic = false;
        b.Camera.FieldOfView = 50f;
        b.Camera.Transform.Position = new Vector3(0, 4, -5.5f);
        var pic = WindowFixture.Load(Shoot(b.Host, "perspective"));
        var priv = Screen(b, b.Private + new Vector3(0, 0.5f, 0));
        var emissive = Screen(b, b.Emissive + new Vector3(0, 0.5f, 0));
        Assert.True(priv.X > 640 && emissive.X < 640);
        var red = pic.Mean(priv, 5);
        Assert.True(red.r > 150 && red.r > red.g + 80, $"the red block is not where the perspective puts it: {red}");
        // Nearer blocks look bigger: the front row is wider on screen than the back row.
        float front = Screen(b, new Vector3(2.5f, 0.5f, -2.5f)).X - Screen(b, new Vector3(-2.5f, 0.5f, -2.5f)).X;
        float back = Screen(b, new Vector3(2.5f, 0.5f, 2.5f)).X - Screen(b, new Vector3(-2.5f, 0.5f, 2.5f)).X;
        // Both rows are 5 units wide, so an orthographic view would make them equal; here the
        // nearer one must be more than a fifth wider.
        Assert.True(front > back * 1.2f);
        var edge = pic.Mean(Screen(b, new Vector3(2.3f, 0.5f, -2.2f)), 2);
        // The corner block ends at x = 2.48, so 2.3 lies on it and 2.75 lies beyond the board.
        var past = pic.Mean(Screen(b, new Vector3(2.75f, 0.5f, -2.2f)), 2);
        Assert.True(edge.g > edge.b + 20, $"the board's near right corner {edge}");
        Assert.False(past.g > past.b + 20 && past.g > past.r + 20, $"past the board's edge {past}");
    }

    /// <summary>
    /// Resizes the shared window, takes a picture and restores the size in a single window.Run,
    /// then checks the results outside it.
    /// </summary>
    [WindowFact]
    public void A_portrait_window_keeps_the_world_in_shape_and_input_reports_the_new_size()
    {
        var b = BuildBoard();
        var path = Path.Combine(window.ShotDir, "portrait.png");
        var size = window.Run(() =>
        {
            var p = window.Platform;
            Raylib_cs.Raylib.SetWindowSize(540, 720);
            // Some frames pass before the screenshot is requested, giving the new size time to
            // take hold.
            for (int i = 0; i < 3; i++) { b.Host.Graphics = p.Graphics; b.Host.Input = p.Input; b.Host.Frame(0.02f); }
            p.Graphics.RequestScreenshot(path);
            b.Host.Frame(0.02f);
            // Has to be read before the size is put back below.
            var result = (p.Graphics.Width, p.Graphics.Height, p.Input.ScreenSize);
            Raylib_cs.Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
            for (int i = 0; i < 3; i++) b.Host.Frame(0.02f);
            // Takes the window's input off the host before leaving window.Run, since that input
            // refuses to begin a frame on another thread.
            b.Host.Input = new Platform.HeadlessInput();
            return result;
        });
        window.Keep(path);
        Assert.Equal(540, size.Width);
        Assert.Equal(720, size.Height);
        Assert.Equal(new Vector2(540, 720), size.ScreenSize);
        var pic = WindowFixture.Load(path);
        Assert.Equal(540, pic.Width);
        // Projects with 540 by 720 instead of calling Screen, which assumes the full window.
        var view = b.Host.Renderer.Build(b.Host).Camera;
        var priv = view.WorldToScreen(b.Private + new Vector3(0, 0.5f, 0), new Vector2(540, 720));
        var red = pic.Mean(priv, 5);
        Assert.True(red.r > 150 && red.r > red.g + 80, $"the red block is not where a {540}x{720} view puts it: {red}");
    }
}
