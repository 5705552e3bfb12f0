/*
 * Draws text standing in the world as textured quads, one per glyph, through raylib's batch.
 * DrawWorldTexts sets the render state around the whole list, and DrawWorldText lays out one text
 * and turns its flat layout into world positions. It must run inside the 3D mode set up by
 * DrawWorld, whose mirror also applies to these vertices.
 */
using System.Numerics;
using Raylib_cs;
using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Raylib;

public sealed partial class RaylibGraphics
{
    private void DrawWorldTexts(RenderFrame frame)
    {
        if (frame.Texts3D.Count == 0 || fonts == null) return;
        // Glyphs are see-through at their edges: drawn after the solids, tested against depth but not
        // writing it, from both sides.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        try
        {
            foreach (var t in frame.Texts3D) DrawWorldText(t);
            // The quads are only queued until now; they must be drawn before the finally block
            // restores culling and depth writing.
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// Position is the centre of the whole block, and each line is centred on it by its own width.
    /// </summary>
    private void DrawWorldText(WorldText t)
    {
        if (string.IsNullOrEmpty(t.Text) || !(t.Size > 0f) || fonts == null) return;
        var font = fonts.Get(t.Bold);
        // An unset rotation is all zeros and would normalise to NaN, so it counts as no rotation.
        var rot = t.Rotation == default ? Quaternion.Identity : Quaternion.Normalize(t.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var upAxis = Vector3.Transform(Vector3.UnitY, rot);
        var c = ToRl(t.Color);
        float texW = font.Texture.Width, texH = font.Texture.Height;
        int count = Fonts.SplitLines(t.Text, lines);
        float lineStep = t.Size * Fonts.LineSpacing;
        float total = t.Size + lineStep * (count - 1);
        Rlgl.SetTexture(font.Texture.Id);
        for (int li = 0; li < count; li++)
        {
            var span = t.Text.AsSpan(lines[li].start, lines[li].length);
            float width = Fonts.LineWidth(font, span, t.Size);
            // Layout runs y downwards from the line's top; the world's up is +Y of the text.
            var origin = new Vector2(-width / 2f, -total / 2f + li * lineStep);
            var pos = t.Position;
            Fonts.Layout(font, span, t.Size, origin, (at, size, src) =>
            {
                // Makes room for the quad's four vertices before Begin, so a full batch is not
                // flushed in the middle of a glyph.
                Rlgl.CheckRenderBatchLimit(4);
                // Layout's y grows downwards, so it is subtracted along the up axis: a single line
                // of size 1 starts at y = -0.5, which puts its top 0.5 above Position.
                var tl = pos + right * at.X - upAxis * at.Y;
                var tr = tl + right * size.X;
                var bl = tl - upAxis * size.Y;
                var br = bl + right * size.X;
                float u0 = src.X / texW, v0 = src.Y / texH, u1 = (src.X + src.Width) / texW, v1 = (src.Y + src.Height) / texH;
                Rlgl.Begin(7); // quads
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
                Rlgl.End();
            });
        }
        Rlgl.SetTexture(0);
    }
}
