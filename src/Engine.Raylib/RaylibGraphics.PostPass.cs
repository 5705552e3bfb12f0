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
    private const int WorldRectMargin = 4;

    private void DrawPost(RenderFrame frame, int w, int h, bool smoothEdges)
    {
        SetPostUniforms(postShader, ploc, frame, smoothEdges);
        SetPostUniforms(skyShader, skloc, frame, smoothEdges);
        var (x0, y0, x1, y1) = WorldRect(frame, w, h);
        // The picture covers the whole window and is opaque: no blending under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // The edge marks start from "no edge" (a clear costs next to nothing: it is done tile by tile as they are drawn).
        if (smoothEdges) Rlgl.ClearScreenBuffers();
        // Around the world's rectangle there is only sky: laid without reading the picture.
        DrawPicture(skyShader, 0, 0, w, y0, 0f);
        DrawPicture(skyShader, 0, y1, w, h, 0f);
        DrawPicture(skyShader, 0, y0, x0, y1, 0f);
        DrawPicture(skyShader, x1, y0, w, y1, 0f);
        if (!smoothEdges) DrawPicture(postShader, x0, y0, x1, y1, 0f);
        else
        {
            SetPostUniforms(markShader, mkloc, frame, smoothEdges);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            DrawPicture(markShader, x0, y0, x1, y1, 0f);
            Rlgl.DisableDepthMask();
            DrawPicture(postShader, x0, y0, x1, y1, EdgeStepZ);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The window rectangle (left, top, right, bottom, in pixels) that holds everything the world drew,
    /// with the pass's reach around it; the whole window when it cannot be told (a perspective view).
    /// </summary>
    private static (int x0, int y0, int x1, int y1) WorldRect(RenderFrame frame, int w, int h)
    {
        var view = frame.Camera;
        if (!view.Orthographic) return (0, 0, w, h);
        var size = new Vector2(w, h);
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        var items = CollectionsMarshal.AsSpan(frame.Items);
        for (int i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            if (item.Mesh == null || item.Mesh.Indices.Length == 0) continue;
            if (item.Color.a <= 0f && item.Emission == Color.Black) continue;
            var lo = item.Mesh.BoundsMin;
            var hi = item.Mesh.BoundsMax;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                var s = view.WorldToScreen(Vector3.Transform(corner, item.World), size);
                minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
                minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
            }
        }
        // Text is given by its middle: it reaches no further than a square of its line height per
        // letter on every side, whatever way it is turned.
        float pixelsPerUnit = h / (2f * MathF.Max(view.OrthographicSize, 1e-4f));
        foreach (var t in frame.Texts3D)
        {
            if (string.IsNullOrEmpty(t.Text) || !(t.Size > 0f)) continue;
            var s = view.WorldToScreen(t.Position, size);
            float r = t.Size * Fonts.LineSpacing * (t.Text.Length + 1) * pixelsPerUnit;
            minX = MathF.Min(minX, s.X - r); maxX = MathF.Max(maxX, s.X + r);
            minY = MathF.Min(minY, s.Y - r); maxY = MathF.Max(maxY, s.Y + r);
        }
        if (!float.IsFinite(minX) || !float.IsFinite(maxX) || !float.IsFinite(minY) || !float.IsFinite(maxY)) return (0, 0, 0, 0);
        int x0 = Math.Clamp((int)MathF.Floor(minX) - WorldRectMargin, 0, w), x1 = Math.Clamp((int)MathF.Ceiling(maxX) + WorldRectMargin, x0, w);
        int y0 = Math.Clamp((int)MathF.Floor(minY) - WorldRectMargin, 0, h), y1 = Math.Clamp((int)MathF.Ceiling(maxY) + WorldRectMargin, y0, h);
        return (x0, y0, x1, y1);
    }

    private void DrawPicture(Shader shader, int x0, int y0, int x1, int y1, float z)
    {
        if (x1 <= x0 || y1 <= y0) return;
        // The shader reads the picture by window pixel, so the quad only has to cover its part of the window.
        RL.BeginShaderMode(shader);
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(x0, y0, z);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(x0, y1, z);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(x1, y1, z);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(x1, y0, z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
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
