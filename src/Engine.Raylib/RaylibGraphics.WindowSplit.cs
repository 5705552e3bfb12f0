using System.Numerics;
using System.Runtime.InteropServices;
using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Raylib;

/// <summary>
/// The window in parts: rows of tiles where the world drew, which the pass reads, and rows of
/// tiles of sky alone, which it lays without reading the picture.
/// </summary>
internal sealed class WindowSplit(float lineSpacing)
{
    /// <summary>How far around what the world drew the pass still reads: the filter's neighbourhood and a rounding pixel.</summary>
    private const int Margin = 4;

    /// <summary>The side of the window's tiles, in pixels.</summary>
    private const int Tile = 32;

    private bool[] tiles = [];

    /// <summary>The parts (left, top, right, bottom, in pixels) where the world drew, and those of sky alone.</summary>
    public readonly List<(int x0, int y0, int x1, int y1)> World = new(), Sky = new();

    /// <summary>
    /// Splits the window into rows of tiles where the world drew (each thing's rectangle on screen
    /// with the pass's reach around it) and rows of tiles of sky alone; the whole window is the
    /// world's when it cannot be told (a perspective view).
    /// </summary>
    public void Split(RenderFrame frame, int w, int h)
    {
        World.Clear();
        Sky.Clear();
        var view = frame.Camera;
        if (!view.Orthographic)
        {
            World.Add((0, 0, w, h));
            return;
        }
        int cols = (w + Tile - 1) / Tile, rows = (h + Tile - 1) / Tile;
        if (tiles.Length < cols * rows) tiles = new bool[cols * rows];
        Array.Clear(tiles, 0, cols * rows);
        var size = new Vector2(w, h);
        var items = CollectionsMarshal.AsSpan(frame.Items);
        for (int i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            if (item.Mesh == null || item.Mesh.Indices.Length == 0) continue;
            if (item.Color.a <= 0f && item.Emission == Color.Black) continue;
            var lo = item.Mesh.BoundsMin;
            var hi = item.Mesh.BoundsMax;
            float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                var s = view.WorldToScreen(Vector3.Transform(corner, item.World), size);
                minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
                minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
            }
            MarkTiles(minX, minY, maxX, maxY, cols, rows);
        }
        // Text is given by its middle: it reaches no further than a square of its line height per
        // letter on every side, whatever way it is turned.
        float pixelsPerUnit = h / (2f * MathF.Max(view.OrthographicSize, 1e-4f));
        foreach (var t in frame.Texts3D)
        {
            if (string.IsNullOrEmpty(t.Text) || !(t.Size > 0f)) continue;
            var s = view.WorldToScreen(t.Position, size);
            float r = t.Size * lineSpacing * (t.Text.Length + 1) * pixelsPerUnit;
            MarkTiles(s.X - r, s.Y - r, s.X + r, s.Y + r, cols, rows);
        }
        for (int row = 0; row < rows; row++)
        {
            int y0 = row * Tile, y1 = Math.Min(y0 + Tile, h);
            for (int c0 = 0; c0 < cols;)
            {
                bool world = tiles[row * cols + c0];
                int c1 = c0 + 1;
                while (c1 < cols && tiles[row * cols + c1] == world) c1++;
                (world ? World : Sky).Add((c0 * Tile, y0, Math.Min(c1 * Tile, w), y1));
                c0 = c1;
            }
        }
    }

    private void MarkTiles(float minX, float minY, float maxX, float maxY, int cols, int rows)
    {
        // Anything not a plain number (a thing at infinity, a broken placement) counts as everywhere.
        if (!(float.IsFinite(minX) && float.IsFinite(minY) && float.IsFinite(maxX) && float.IsFinite(maxY)))
        {
            minX = minY = float.MinValue;
            maxX = maxY = float.MaxValue;
        }
        // Clamped while still a float: a cast of a number beyond an int's range gives nonsense.
        int c0 = (int)Math.Clamp(MathF.Floor((minX - Margin) / Tile), 0f, cols), c1 = (int)Math.Clamp(MathF.Floor((maxX + Margin) / Tile) + 1f, 0f, cols);
        int r0 = (int)Math.Clamp(MathF.Floor((minY - Margin) / Tile), 0f, rows), r1 = (int)Math.Clamp(MathF.Floor((maxY + Margin) / Tile) + 1f, 0f, rows);
        for (int r = r0; r < r1; r++)
            Array.Fill(tiles, true, r * cols + c0, Math.Max(0, c1 - c0));
    }
}
