/*
 * Paints a disc of radius 16.5 on a 64 x 64 sprite and checks its covered area, edge and colour
 * bytes.
 */
using System.Numerics;
using RollRecall.Engine.Ui;

namespace RollRecall.Engine.Tests.Ui;

public class SpritePainterTests
{
    /// <summary>
    /// Four bytes a pixel, row after row; the fourth is alpha.
    /// </summary>
    private static byte Alpha(RollRecall.Engine.Rendering.Sprite s, int x, int y) => s.Rgba[(y * s.Width + x) * 4 + 3];

    [Fact]
    public void A_painted_disc_covers_its_area_with_a_soft_edge()
    {
        var s = new SpritePainter(64, 64).Fill(Shapes.Circle(new Vector2(0.5f, 0.5f), 16.5f / 64f), Color.White).ToSprite("disc");
        float covered = 0;
        for (int i = 3; i < s.Rgba.Length; i += 4) covered += s.Rgba[i] / 255f;
        // About 855 pixels, give or take 8.
        Assert.Equal(MathF.PI * 16.5f * 16.5f, covered, 8f);
        Assert.InRange(Alpha(s, 48, 32), 100, 155);  // its centre right on the edge: half covered
        Assert.Equal(255, s.Rgba[(32 * 64 + 32) * 4]);   // straight colour inside
    }
}
