using System.Numerics;
using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Ui;

/// <summary>
/// Paints antialiased shapes into an RGBA picture made in code: each pixel is covered by how far its
/// centre lies inside the shape, to within a pixel, so edges are smooth at any size.
/// </summary>
public sealed class SpritePainter
{
    private readonly float[] r, g, b, a; // premultiplied
    private readonly float unitsPerPixel;

    public SpritePainter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("a picture needs a size");
        Width = width; Height = height;
        r = new float[width * height]; g = new float[width * height]; b = new float[width * height]; a = new float[width * height];
        unitsPerPixel = 1f / MathF.Max(width, height);
    }

    public int Width { get; }
    public int Height { get; }

    private float Coverage(Shape shape, int x, int y)
    {
        var p = new Vector2((x + 0.5f) * unitsPerPixel, (y + 0.5f) * unitsPerPixel);
        float dPixels = shape(p) / unitsPerPixel;
        return Math.Clamp(0.5f - dPixels, 0f, 1f);
    }

    /// <summary>Paints a shape over what is there.</summary>
    public SpritePainter Fill(Shape shape, Color color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float k = Coverage(shape, x, y) * color.a;
                if (k <= 0f) continue;
                int i = y * Width + x;
                r[i] = color.r * k + r[i] * (1f - k);
                g[i] = color.g * k + g[i] * (1f - k);
                b[i] = color.b * k + b[i] * (1f - k);
                a[i] = k + a[i] * (1f - k);
            }
        return this;
    }

    /// <summary>Makes a shape transparent again: a hole through everything painted so far.</summary>
    public SpritePainter Erase(Shape shape)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float k = Coverage(shape, x, y);
                if (k <= 0f) continue;
                int i = y * Width + x;
                float keep = 1f - k;
                r[i] *= keep; g[i] *= keep; b[i] *= keep; a[i] *= keep;
            }
        return this;
    }

    /// <summary>The picture as a sprite, straight (not premultiplied) alpha.</summary>
    public Sprite ToSprite(string name)
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < a.Length; i++)
        {
            float al = a[i];
            float inv = al > 1e-6f ? 1f / al : 0f;
            bytes[i * 4 + 0] = ToByte(r[i] * inv);
            bytes[i * 4 + 1] = ToByte(g[i] * inv);
            bytes[i * 4 + 2] = ToByte(b[i] * inv);
            bytes[i * 4 + 3] = ToByte(al);
        }
        return new Sprite(name, Width, Height, bytes);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
