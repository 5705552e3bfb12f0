using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RollRecall.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace RollRecall.Engine.Raylib;

public sealed partial class RaylibGraphics
{
    // In the window's 2D projection (depth 0 to 1 over z 0 to -1) this z lies at depth 0.5: between
    // the marks' 0 (no edge) and 1 (an edge), so the second step's depth test passes on marked pixels only.
    private const float EdgeStepZ = -0.5f;

    /// <summary>How far around what the world drew the pass still reads: the filter's neighbourhood and a rounding pixel.</summary>
    private const int WorldMargin = 4;

    /// <summary>The side of the window's tiles, in pixels, by which the pass tells where the world drew.</summary>
    private const int PostTile = 32;

    private bool[] tiles = [];
    private readonly List<(int x0, int y0, int x1, int y1)> worldParts = new(), skyParts = new();

    private void DrawPost(RenderFrame frame, int w, int h, bool smoothEdges)
    {
        SetPostUniforms(postShader, ploc, frame, smoothEdges);
        SetPostUniforms(skyShader, skloc, frame, smoothEdges);
        SplitWindow(frame, w, h);
        // The picture covers the whole window and is opaque: no blending under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // The edge marks start from "no edge" (a clear costs next to nothing: it is done tile by tile as they are drawn).
        if (smoothEdges) Rlgl.ClearScreenBuffers();
        // Where the world drew nothing there is only sky: laid without reading the picture.
        DrawParts(skyShader, skyParts, 0f);
        if (!smoothEdges) DrawParts(postShader, worldParts, 0f);
        else
        {
            SetPostUniforms(markShader, mkloc, frame, smoothEdges);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            DrawParts(markShader, worldParts, 0f);
            Rlgl.DisableDepthMask();
            DrawParts(postShader, worldParts, EdgeStepZ);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Splits the window into rows of tiles where the world drew (each thing's rectangle on screen
    /// with the pass's reach around it) and rows of tiles of sky alone; the whole window is the
    /// world's when it cannot be told (a perspective view).
    /// </summary>
    private void SplitWindow(RenderFrame frame, int w, int h)
    {
        worldParts.Clear();
        skyParts.Clear();
        var view = frame.Camera;
        if (!view.Orthographic)
        {
            worldParts.Add((0, 0, w, h));
            return;
        }
        int cols = (w + PostTile - 1) / PostTile, rows = (h + PostTile - 1) / PostTile;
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
            float r = t.Size * Fonts.LineSpacing * (t.Text.Length + 1) * pixelsPerUnit;
            MarkTiles(s.X - r, s.Y - r, s.X + r, s.Y + r, cols, rows);
        }
        for (int row = 0; row < rows; row++)
        {
            int y0 = row * PostTile, y1 = Math.Min(y0 + PostTile, h);
            for (int c0 = 0; c0 < cols;)
            {
                bool world = tiles[row * cols + c0];
                int c1 = c0 + 1;
                while (c1 < cols && tiles[row * cols + c1] == world) c1++;
                (world ? worldParts : skyParts).Add((c0 * PostTile, y0, Math.Min(c1 * PostTile, w), y1));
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
        int c0 = Math.Clamp((int)MathF.Floor((minX - WorldMargin) / PostTile), 0, cols), c1 = Math.Clamp((int)MathF.Floor((maxX + WorldMargin) / PostTile) + 1, 0, cols);
        int r0 = Math.Clamp((int)MathF.Floor((minY - WorldMargin) / PostTile), 0, rows), r1 = Math.Clamp((int)MathF.Floor((maxY + WorldMargin) / PostTile) + 1, 0, rows);
        for (int r = r0; r < r1; r++)
            Array.Fill(tiles, true, r * cols + c0, Math.Max(0, c1 - c0));
    }

    private void DrawParts(Shader shader, List<(int x0, int y0, int x1, int y1)> parts, float z)
    {
        if (parts.Count == 0) return;
        // The shader reads the picture by window pixel, so the quads only have to cover their parts of the window.
        RL.BeginShaderMode(shader);
        Rlgl.SetTexture(target.Texture.Id);
        foreach (var (x0, y0, x1, y1) in parts)
        {
            // A full batch is drawn and starts again from the default texture.
            if (Rlgl.CheckRenderBatchLimit(4)) Rlgl.SetTexture(target.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(x0, y0, z);
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(x0, y1, z);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(x1, y1, z);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(x1, y0, z);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        RL.EndShaderMode();
    }

    private void SetPostUniforms(Shader s, PostLocations l, RenderFrame frame, bool smoothEdges)
    {
        var g = frame.Grade;
        SetInt(s, l.Grade, frame.ColorGrade ? 1 : 0);
        SetInt(s, l.SmoothEdges, smoothEdges ? 1 : 0);
        SetFloat(s, l.Saturation, g.Saturation);
        SetFloat(s, l.Contrast, g.Contrast);
        SetFloat(s, l.Vignette, g.Vignette);
        SetVec3(s, l.Tint, Rgb(g.Tint));
        SetVec2(s, l.Texel, new Vector2(1f / target.Texture.Width, 1f / target.Texture.Height));
        var background = Rgb(frame.Camera.Background);
        SetVec3(s, l.SkyTop, frame.Sky is { } sky ? Over(sky.Top, background) : background);
        SetVec3(s, l.SkyBottom, frame.Sky is { } sky2 ? Over(sky2.Bottom, background) : background);
    }

    private static Vector3 Over(Color c, Vector3 below) => Vector3.Lerp(below, new Vector3(c.r, c.g, c.b), Math.Clamp(c.a, 0f, 1f));

    private readonly struct PostLocations(Shader s)
    {
        public readonly int Texel = RL.GetShaderLocation(s, "texel");
        public readonly int Grade = RL.GetShaderLocation(s, "grade");
        public readonly int SmoothEdges = RL.GetShaderLocation(s, "smoothEdges");
        public readonly int Saturation = RL.GetShaderLocation(s, "saturation");
        public readonly int Contrast = RL.GetShaderLocation(s, "contrast");
        public readonly int Vignette = RL.GetShaderLocation(s, "vignette");
        public readonly int Tint = RL.GetShaderLocation(s, "tint");
        public readonly int SkyTop = RL.GetShaderLocation(s, "skyTop");
        public readonly int SkyBottom = RL.GetShaderLocation(s, "skyBottom");
    }
}
