/*
 * Builds small interfaces on a headless host, runs a frame to lay them out, then checks the draw
 * list that Render returns, so no window is needed. Expected rectangles are worked out by hand
 * from the canvas scale, min(width / 1080, height / 1920), and draws are expected in paint order,
 * with a button's background before its label. Interface positions are window pixels with Y
 * growing downwards.
 */
using System.Numerics;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;

namespace RollRecall.Engine.Tests.Ui;

public class DrawTests
{
    /// <summary>
    /// Compares to two decimals, since the scaled positions are float products.
    /// </summary>
    private static void AssertDraw(UiDraw d, UiDrawKind kind, float x, float y, float w, float h)
    {
        Assert.Equal(kind, d.Kind);
        Assert.Equal(x, d.X, 2);
        Assert.Equal(y, d.Y, 2);
        Assert.Equal(w, d.Width, 2);
        Assert.Equal(h, d.Height, 2);
    }

    [Fact]
    public void A_simple_canvas_draws_label_button_and_image_at_the_expected_pixels()
    {
        // 1920 x 1080 landscape: scale 1080 / 1920 = 0.5625; the canvas is 3413.33 x 1920 units.
        var f = new UiFixture(1920, 1080);
        var canvas = f.Host.CreateCanvas("Canvas");
        var sprite = new Sprite("dot", 2, 2, new byte[16]);
        var label = canvas.Owner.AddLabel("LevelNumber", "LEVEL 3", 64, Anchor.Top, new Vector2(800, 100), new Vector2(0, 60), Color.Yellow);
        // A Y offset of -100 from Anchor.Bottom lifts the button, so its top is 100 + 160 = 260
        // units above the lower edge: 1080 - 146.25 = 933.75 pixels.
        var button = canvas.Owner.AddButton("Play", Anchor.Bottom, new Vector2(400, 160), new Vector2(0, -100),
            new Color(0.2f, 0.6f, 0.3f), text: "PLAY", fontSize: 56, cornerRadius: 40);
        // The box starts 40 units in; the 2 x 2 sprite fits its height of 100 and is centred,
        // leaving 50 units each side, so it is drawn at X 90 * 0.5625 = 50.625.
        var image = canvas.Owner.AddImage("Sound", sprite, Anchor.TopLeft, new Vector2(200, 100), new Vector2(40, 40));
        f.Frame();
        var ui = f.Render().Ui;

        const float s = 0.5625f;
        Assert.Equal(4, ui.Count);
        AssertDraw(ui[0], UiDrawKind.Text, 960 - 400 * s, 60 * s, 800 * s, 100 * s);
        Assert.Equal("LEVEL 3", ui[0].Text);
        Assert.Equal(64 * s, ui[0].FontSize, 3);
        Assert.Equal(Color.Yellow, ui[0].Color);
        Assert.Equal(TextAlign.Center, ui[0].Align);

        // The button's background, then its label across the same rectangle.
        AssertDraw(ui[1], UiDrawKind.Rect, 960 - 200 * s, 1080 - 260 * s, 400 * s, 160 * s);
        Assert.Equal(40 * s, ui[1].Radius, 3);
        Assert.Equal(button.NormalColor, ui[1].Color);
        AssertDraw(ui[2], UiDrawKind.Text, 960 - 200 * s, 1080 - 260 * s, 400 * s, 160 * s);
        Assert.Equal(56 * s, ui[2].FontSize, 3);

        // The image keeps the sprite square inside its 200 x 100 box.
        AssertDraw(ui[3], UiDrawKind.Image, (40 + 50) * s, 40 * s, 100 * s, 100 * s);
        Assert.Same(sprite, ui[3].Sprite);

        // Deactivating an object and disabling a component both drop the draw; the button's
        // background and text are the two left.
        label.Owner.SetActive(false);
        image.Enabled = false;
        Assert.Equal(2, f.Render().Ui.Count);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1080, 1920)]
    public void Stretched_panels_follow_the_window_and_their_insets(float w, float h)
    {
        var f = new UiFixture(w, h);
        var canvas = f.Host.CreateCanvas("Canvas");
        var panel = canvas.Owner.AddFill("Backdrop", 20).Owner.AddComponent<Image>();
        var bar = canvas.Owner.CreateChild("Bar").AddComponent<UiRect>(r => r.StretchWidth(150, Anchor.Bottom, 30, 60));
        f.Frame();
        // At 800 x 600 the height decides: min(0.741, 0.3125) = 0.3125, so the 20-unit inset is
        // 6.25 pixels.
        float s = MathF.Min(w / 1080f, h / 1920f);
        // The bar has no drawing component, so the backdrop is the single draw.
        var d = f.Render().Ui.Single();
        AssertDraw(d, UiDrawKind.Rect, 20 * s, 20 * s, w - 40 * s, h - 40 * s);
        Assert.Equal(30 * s, bar.PixelRect.X, 2);
        // The insets of 30 left and 60 right take 90 units off the width.
        Assert.Equal(w - 90 * s, bar.PixelRect.Width, 2);
        Assert.Equal(h, bar.PixelRect.Bottom, 2);
        Assert.NotNull(panel);
    }

    [Fact]
    public void Scale_position_and_group_alpha_reach_everything_under_an_element()
    {
        var f = new UiFixture(1080, 1920);
        var canvas = f.Host.CreateCanvas("Canvas");
        var panel = canvas.Owner.AddPanel("Panel", Anchor.Center, new Vector2(400, 400), default, Color.White);
        var title = panel.Owner.AddLabel("Title", "Hi", 40, Anchor.Top, new Vector2(400, 100));
        var group = panel.Owner.GetComponent<UiRect>()!;
        // Half scale turns the 400-unit panel into 200 pixels and the title's 400 x 100 box into
        // 200 x 50, font 40 into 20.
        panel.Owner.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        panel.Owner.Transform.LocalPosition = new Vector3(100, -50, 0);
        group.Alpha = 0.5f;
        f.Frame();
        var ui = f.Render().Ui;

        // Scaled about its centre (540, 960) moved by (100, -50).
        AssertDraw(ui[0], UiDrawKind.Rect, 640 - 100, 910 - 100, 200, 200);
        Assert.Equal(0.5f, ui[0].Color.a, 3);
        AssertDraw(ui[1], UiDrawKind.Text, 540, 810, 200, 50);
        Assert.Equal(20f, ui[1].FontSize, 3);
        Assert.Equal(0.5f, ui[1].Color.a, 3);
        Assert.Equal(540f, title.Owner.GetComponent<UiRect>()!.PixelRect.X, 2);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_and_their_own_image_fills_the_window()
    {
        var f = new UiFixture(1280, 720);
        // Created first but sorted last, so creation order alone would give the wrong sequence.
        var top = f.Host.CreateCanvas("Top", sortOrder: 2);
        top.Owner.AddComponent<Image>(i => i.Color = Color.Black);
        var bottom = f.Host.CreateCanvas("Bottom", sortOrder: 1);
        bottom.Owner.AddComponent<Image>(i => i.Color = Color.White);
        f.Frame();
        var ui = f.Render().Ui;
        Assert.Equal(new[] { Color.White, Color.Black }, ui.Select(d => d.Color));
        AssertDraw(ui[1], UiDrawKind.Rect, 0, 0, 1280, 720);
    }

    [Fact]
    public void Labels_in_the_world_become_world_texts()
    {
        var f = new UiFixture();
        var o = f.Host.CreateObject("TimerText");
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var t = o.AddComponent<TextLabel3D>(l => { l.Text = "12"; l.Size = 0.5f; });
        f.Frame();
        var w = Assert.Single(f.Render().Texts3D);
        Assert.Equal("12", w.Text);
        Assert.Equal(new Vector3(1, 2, 3), w.Position);
        // World size is the label's Size times the object's scale: 0.5 * 2 = 1.
        Assert.Equal(1f, w.Size, 4);
        t.Text = "";
        Assert.Empty(f.Render().Texts3D);
    }
}
