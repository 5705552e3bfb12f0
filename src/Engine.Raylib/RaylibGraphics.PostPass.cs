using System.Numerics;
using Raylib_cs;
using RollRecall.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Color = RollRecall.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace RollRecall.Engine.Raylib;

public sealed partial class RaylibGraphics
{
    private void DrawPost(RenderFrame frame, int w, int h, bool smoothEdges)
    {
        var g = frame.Grade;
        SetInt(postShader, ploc.Grade, frame.ColorGrade ? 1 : 0);
        SetInt(postShader, ploc.SmoothEdges, smoothEdges ? 1 : 0);
        SetFloat(postShader, ploc.Saturation, g.Saturation);
        SetFloat(postShader, ploc.Contrast, g.Contrast);
        SetFloat(postShader, ploc.Vignette, g.Vignette);
        SetVec3(postShader, ploc.Tint, Rgb(g.Tint));
        SetVec2(postShader, ploc.Texel, new Vector2(1f / target.Texture.Width, 1f / target.Texture.Height));
        var background = Rgb(frame.Camera.Background);
        SetVec3(postShader, ploc.SkyTop, frame.Sky is { } sky ? Over(sky.Top, background) : background);
        SetVec3(postShader, ploc.SkyBottom, frame.Sky is { } sky2 ? Over(sky2.Bottom, background) : background);
        // The picture covers the whole window and is opaque: no clearing and no blending under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(postShader);
        // Render textures are stored bottom-up: a negative source height turns the picture upright.
        RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height),
            new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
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
