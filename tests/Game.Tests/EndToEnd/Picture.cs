/*
 * Copies a screenshot into managed memory once, so the measures need no native image afterwards.
 * Load is the only way to make one; Centroid and Count then scan the pixels through At, leaving
 * the colour test to the caller.
 */
using System.Numerics;
using Raylib_cs;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>A screenshot read back as pixels, with the few measures the window tests need.</summary>
internal sealed class Picture
{
    public readonly int Width, Height;
    /// <summary>
    /// Four bytes a pixel in the order R, G, B, A, row after row.
    /// </summary>
    private readonly byte[] rgba;

    private Picture(int w, int h, byte[] data) { Width = w; Height = h; rgba = data; }

    public static unsafe Picture Load(string path)
    {
        var img = Raylib.LoadImage(path);
        // A failed load gives an image of zero width, caught here before there is anything to
        // release.
        if (img.Width <= 0) throw new InvalidOperationException($"cannot read {path}");
        try
        {
            var colors = Raylib.LoadImageColors(img);
            var data = new byte[img.Width * img.Height * 4];
            for (int i = 0; i < img.Width * img.Height; i++)
            {
                var c = colors[i];
                data[i * 4] = c.R; data[i * 4 + 1] = c.G; data[i * 4 + 2] = c.B; data[i * 4 + 3] = c.A;
            }
            Raylib.UnloadImageColors(colors);
            return new Picture(img.Width, img.Height, data);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Drops alpha. Keep x below Width: x equal to Width lands on the next row's first pixel.
    /// </summary>
    public (byte r, byte g, byte b) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>Centre and count of the pixels that pass the test, or null when none do.</summary>
    public (Vector2 centre, int count)? Centroid(Func<byte, byte, byte, bool> match)
    {
        // Doubles keep the sums exact: a fully matching 720x1000 picture adds up to 258,840,000 in
        // x, beyond float's exact integers.
        double sx = 0, sy = 0; int n = 0;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var (r, g, b) = At(x, y);
            if (!match(r, g, b)) continue;
            sx += x; sy += y; n++;
        }
        return n == 0 ? null : (new Vector2((float)(sx / n), (float)(sy / n)), n);
    }

    /// <summary>
    /// The end coordinates are exclusive, a negative one means the full size, and the area is
    /// clipped to the picture: x0 = -5 with x1 = 10 scans columns 0 to 9.
    /// </summary>
    public int Count(Func<byte, byte, byte, bool> match, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        if (x1 < 0) x1 = Width; if (y1 < 0) y1 = Height;
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
        {
            var (r, g, b) = At(x, y);
            if (match(r, g, b)) n++;
        }
        return n;
    }
}
