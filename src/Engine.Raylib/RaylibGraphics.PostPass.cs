using System.Numerics;
using Raylib_cs;
using RollRecall.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace RollRecall.Engine.Raylib;

public sealed partial class RaylibGraphics
{
    // In the window's 2D projection (depth 0 to 1 over z 0 to -1) this z lies at depth 0.5: between
    // the marks' 0 (no edge) and 1 (an edge), so the second step's depth test passes on marked pixels only.
    private const float EdgeStepZ = -0.5f;

    private readonly WindowSplit split = new(Fonts.LineSpacing);

    private void DrawPost(RenderFrame frame, int w, int h, bool smoothEdges)
    {
        SetPostUniforms(postShader, ploc, frame, smoothEdges);
        SetPostUniforms(skyShader, skloc, frame, smoothEdges);
        split.Split(frame, w, h);
        // The picture covers the whole window and is opaque: no blending under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // The edge marks start from "no edge" (a clear costs next to nothing: it is done tile by tile as they are drawn).
        if (smoothEdges) Rlgl.ClearScreenBuffers();
        // Where the world drew nothing there is only sky: laid without reading the picture.
        DrawParts(skyShader, split.Sky, 0f);
        if (!smoothEdges) DrawParts(postShader, split.World, 0f);
        else
        {
            SetPostUniforms(markShader, mkloc, frame, smoothEdges);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            DrawParts(markShader, split.World, 0f);
            Rlgl.DisableDepthMask();
            DrawParts(postShader, split.World, EdgeStepZ);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
        Rlgl.EnableColorBlend();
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
