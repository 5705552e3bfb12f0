using System.Numerics;
using Raylib_cs;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>A screenshot read back as pixels, with the few measures the window tests need.</summary>
internal sealed class Picture
{
    public readonly int Width, Height;
    private readonly byte[] rgba;

    /// <summary>The file the picture was read from.</summary>
    public readonly string Path;

    private Picture(int w, int h, byte[] data, string path) { Width = w; Height = h; rgba = data; Path = path; }

    public static unsafe Picture Load(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var img = Raylib.LoadImage(path);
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
            return new Picture(img.Width, img.Height, data, path);
        }
        finally { Raylib.UnloadImage(img); }
    }

    public (byte r, byte g, byte b) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>Centre and count of the pixels that pass the test, or null when none do.</summary>
    public (Vector2 centre, int count)? Centroid(Func<byte, byte, byte, bool> match)
    {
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

    /// <summary>Share of the pixels of a rectangle that pass the test.</summary>
    public double Fraction(Func<byte, byte, byte, bool> match, PixelRect area)
    {
        int x0 = Math.Max(0, (int)area.X), y0 = Math.Max(0, (int)area.Y);
        int x1 = Math.Min(Width, (int)area.Right), y1 = Math.Min(Height, (int)area.Bottom);
        int total = Math.Max(0, x1 - x0) * Math.Max(0, y1 - y0);
        return total == 0 ? 0 : Count(match, x0, y0, x1, y1) / (double)total;
    }

    public int Count(Func<byte, byte, byte, bool> match, PixelRect area) =>
        Count(match, (int)area.X, (int)area.Y, (int)area.Right, (int)area.Bottom);

    /// <summary>Pixels of a rectangle that pass the test in one picture and not in the other (same size pictures).</summary>
    public int Differences(Picture other, Func<byte, byte, byte, bool> match, PixelRect area)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)area.Y); y < Math.Min(Height, (int)area.Bottom); y++)
            for (int x = Math.Max(0, (int)area.X); x < Math.Min(Width, (int)area.Right); x++)
            {
                var (r, g, b) = At(x, y);
                var (r2, g2, b2) = other.At(x, y);
                if (match(r, g, b) != match(r2, g2, b2)) n++;
            }
        return n;
    }

    /// <summary>How many columns of a rectangle hold a pixel that passes the test: the width of a line of text.</summary>
    public int Columns(Func<byte, byte, byte, bool> match, PixelRect area)
    {
        int n = 0;
        for (int x = Math.Max(0, (int)area.X); x < Math.Min(Width, (int)area.Right); x++)
            for (int y = Math.Max(0, (int)area.Y); y < Math.Min(Height, (int)area.Bottom); y++)
            {
                var (r, g, b) = At(x, y);
                if (match(r, g, b)) { n++; break; }
            }
        return n;
    }
}
