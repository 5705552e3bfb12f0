/*
 * Lays out one canvas in a 1280 by 720 window at several interface scales and checks the pixel
 * sizes by arithmetic. Build makes the elements, sets the scale and runs the layout before handing
 * them back, so the theory reads finished rectangles. The last test puts the limit on the canvas
 * itself and reads its Scale instead.
 */
using System.Numerics;
using RollRecall.Engine.Ui;

namespace RollRecall.Engine.Tests.Ui;

/// <summary>The interface size multiplies every canvas, and the elements that need room give it back.</summary>
public class InterfaceScaleTests
{
    // A 1080 x 1920 canvas in a landscape window: 720 / 1920 pixels a unit at 1.
    private static (UiFixture f, UiRect card, UiRect group, UiRect corner, UiRect plain) Build(float scale)
    {
        var f = new UiFixture(1280, 720);
        var canvas = f.Host.CreateCanvas("Canvas").Owner;
        var card = canvas.AddPanel("Card", Anchor.Center, new Vector2(900, 1400), Vector2.Zero, Color.White)
            .Owner.GetComponent<UiRect>()!;
        // The margin counts on both sides: 1400 + 2 * 50 = 1500 units of height, so the card stops
        // at 720 / 1500 = 0.48 pixels a unit.
        card.FitMargin = 50f;
        var group = canvas.AddFill("Group");
        group.FitSize = new Vector2(1080, 1920);
        var corner = group.Owner.AddPanel("Corner", Anchor.TopLeft, new Vector2(200, 100), new Vector2(40, 40), Color.White)
            .Owner.GetComponent<UiRect>()!;
        var plain = canvas.AddPanel("Plain", Anchor.Bottom, new Vector2(200, 100), new Vector2(0, -40), Color.White)
            .Owner.GetComponent<UiRect>()!;
        UiSystem.Of(f.Host).InterfaceScale = scale;
        // Has to come after the scale is set and before a PixelRect is read, as no frame runs here
        // to do the layout.
        UiSystem.Of(f.Host).LayoutNow();
        return (f, card, group, corner, plain);
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Elements_without_a_need_scale_with_it_and_those_with_one_stop_where_the_window_ends(float scale)
    {
        const float unit = 720f / 1920f;
        var (_, card, group, corner, plain) = Build(scale);
        Assert.Equal(200f * unit * scale, plain.PixelRect.Width, 2);
        // The offset scales along with the size: at 2 the lower edge sits 40 * 0.75 = 30 pixels
        // up, at 690.
        Assert.Equal(720f - 40f * unit * scale, plain.PixelRect.Y + plain.PixelRect.Height, 2);

        // The card grows until it and its margins fill the window's height, centred all the while.
        float cardScale = MathF.Min(unit * scale, 720f / 1500f);
        // At 2 the smaller of 0.75 and 0.48 wins: 672 pixels, with 24 left above and below.
        Assert.Equal(1400f * cardScale, card.PixelRect.Height, 2);
        Assert.Equal(new Vector2(640, 360), card.PixelRect.Center);

        // The group's whole layout needs 1920 units of height: above 1 it keeps the size of 1.
        float groupScale = MathF.Min(unit * scale, unit);
        // Only the contents are held back; the fill itself covers the window at each scale. At 2
        // the corner stays at 15, 15 and measures 75 by 37.5.
        Near(new RectF(0, 0, 1280, 720), group.PixelRect);
        Near(new RectF(40f * groupScale, 40f * groupScale, 200f * groupScale, 100f * groupScale), corner.PixelRect);
    }

    private static void Near(RectF expected, RectF actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_canvas_with_a_room_stops_growing_at_it_and_an_odd_size_reads_as_1()
    {
        var f = new UiFixture(1280, 720);
        var canvas = f.Host.CreateCanvas("Canvas");
        canvas.FitSize = new Vector2(1080, 1920);
        var ui = UiSystem.Of(f.Host);
        ui.InterfaceScale = 2f;
        ui.LayoutNow();
        Assert.Equal(720f / 1920f, canvas.Scale, 4);
        ui.InterfaceScale = 0.75f;
        ui.LayoutNow();
        Assert.Equal(0.75f * 720f / 1920f, canvas.Scale, 4);
        // The setter accepts NaN without throwing, and the property reads 1 with no layout in
        // between.
        ui.InterfaceScale = float.NaN;
        Assert.Equal(1f, ui.InterfaceScale);
    }
}
