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

    private void DrawPost(RenderFrame frame, int w, int h, bool smoothEdges)
    {
        SetPostUniforms(postShader, ploc, frame, smoothEdges);
        // The picture covers the whole window and is opaque: no blending under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (!smoothEdges) DrawPicture(postShader, w, h, 0f);
        else
        {
            SetPostUniforms(markShader, mkloc, frame, smoothEdges);
            Rlgl.ClearScreenBuffers();
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            DrawPicture(markShader, w, h, 0f);
            Rlgl.DisableDepthMask();
            DrawPicture(postShader, w, h, EdgeStepZ);
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
        Rlgl.EnableColorBlend();
    }

    private void DrawPicture(Shader shader, int w, int h, float z)
    {
        // The shader reads the picture by window pixel, so the quad only has to cover the window.
        RL.BeginShaderMode(shader);
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(0f, 0f, z);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(0f, h, z);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(w, h, z);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(w, 0f, z);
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
