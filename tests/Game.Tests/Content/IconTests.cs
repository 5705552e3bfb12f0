/*
 * Checks the icons' pixels through their alpha channel: first rules that hold for the whole set,
 * then sample points that pin down the shapes of single icons.
 */
using RollRecall.Game.Content;

namespace RollRecall.Game.Tests.Content;

public class IconTests
{
    /// <summary>
    /// Pixels lie row by row, four bytes each with alpha last: in a 128-wide icon, (1, 0) reads
    /// byte 7 and (0, 1) reads byte 515.
    /// </summary>
    private static byte Alpha(RollRecall.Engine.Rendering.Sprite s, int x, int y) => s.Rgba[(y * s.Width + x) * 4 + 3];

    [Fact]
    public void Every_icon_is_a_distinct_antialiased_picture_on_transparent_corners()
    {
        var all = Icons.All;
        Assert.Equal(all.Count, all.Select(s => s.Name).Distinct().Count());
        foreach (var s in all)
        {
            Assert.Equal((128, 128), (s.Width, s.Height));
            Assert.Equal(0, Alpha(s, 0, 0));
            Assert.Equal(0, Alpha(s, 127, 127));
            int opaque = 0, partial = 0;
            // Starting at 3 and stepping by 4 visits alpha bytes only.
            for (int i = 3; i < s.Rgba.Length; i += 4)
            {
                if (s.Rgba[i] == 255) opaque++;
                else if (s.Rgba[i] > 0) partial++;
            }
            Assert.True(opaque > 800, $"{s.Name}: {opaque} opaque pixels");
            Assert.True(partial > 40, $"{s.Name}: edges not smoothed ({partial} partial pixels)");
        }
        // The two sound states must read differently at a glance.
        Assert.NotEqual(Icons.SoundOn.Rgba, Icons.SoundOff.Rgba);
        Assert.Same(Icons.Play, Icons.Play);
    }

    [Fact]
    public void Shapes_land_where_they_are_drawn()
    {
        // Points are x, y pixels of the 128 by 128 picture with y growing downwards, so a change
        // to an icon's shape or size may need new points here.
        Assert.Equal(255, Alpha(Icons.Play, 55, 64));    // inside the triangle
        Assert.Equal(0, Alpha(Icons.Play, 100, 25));     // beside its top-right edge
        Assert.Equal(0, Alpha(Icons.Settings, 64, 64));  // the gear's hole
        Assert.Equal(255, Alpha(Icons.Settings, 64, 30));
        Assert.Equal(0, Alpha(Icons.Lock, 64, 80));      // the keyhole
        Assert.Equal(255, Alpha(Icons.Lock, 40, 90));
    }
}
