/*
 * Draws the frame's interface in window pixels, in list order, so later entries cover earlier
 * ones. Draw runs it after the world and before a pending screenshot is captured, so the shot
 * includes it. Sprites are uploaded on first use and stay in the textures dictionary until Unload.
 */
using System.Numerics;
using Raylib_cs;
using RollRecall.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace RollRecall.Engine.Raylib;

public sealed partial class RaylibGraphics
{
    private void DrawInterface(RenderFrame frame)
    {
        foreach (var d in frame.Ui)
        {
            switch (d.Kind)
            {
                case UiDrawKind.Rect: DrawRect(d); break;
                case UiDrawKind.Text: DrawText(d); break;
                case UiDrawKind.Image: DrawImage(d); break;
            }
        }
    }

    private static void DrawRect(in UiDraw d)
    {
        // Written as a negation so NaN sizes are rejected too; it also keeps shortSide above zero
        // for the division below.
        if (!(d.Width > 0f && d.Height > 0f)) return;
        var rect = new Rectangle(d.X, d.Y, d.Width, d.Height);
        var c = ToRl(d.Color);
        float shortSide = MathF.Min(d.Width, d.Height);
        // raylib takes roundness as a share of half the short side: radius 8 on a 100 by 32 box
        // gives 16 / 32 = 0.5.
        if (d.Radius > 0.5f)
            RL.DrawRectangleRounded(rect, Math.Clamp(2f * d.Radius / shortSide, 0f, 1f), 0, c);
        else
            RL.DrawRectangleRec(rect, c);
    }

    private void DrawText(in UiDraw d)
    {
        if (string.IsNullOrEmpty(d.Text) || !(d.FontSize > 0f) || fonts == null) return;
        var font = fonts.Get(d.Bold);
        var c = ToRl(d.Color);
        int count = Fonts.SplitLines(d.Text, lines);
        float step = d.FontSize * Fonts.LineSpacing;
        // The last line adds only its font size, so three lines take FontSize plus two steps; text
        // taller than the box spills equally above and below.
        float total = d.FontSize + step * (count - 1);
        float top = d.Y + (d.Height - total) / 2f;
        for (int i = 0; i < count; i++)
        {
            var (start, length) = lines[i];
            // A blank line draws nothing but still keeps its row, since the height comes from i.
            if (length == 0) continue;
            var line = d.Text.Substring(start, length);
            float width = Fonts.LineWidth(font, line, d.FontSize);
            float x = d.Align switch
            {
                TextAlign.Left => d.X,
                TextAlign.Right => d.X + d.Width - width,
                _ => d.X + (d.Width - width) / 2f,
            };
            // Whole pixels keep small text sharp.
            RL.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(top + i * step)), d.FontSize, 0f, c);
        }
    }

    private void DrawImage(in UiDraw d)
    {
        if (d.Sprite is not { } sprite || !(d.Width > 0f && d.Height > 0f)) return;
        var tex = Texture(sprite);
        RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(d.X, d.Y, d.Width, d.Height),
            Vector2.Zero, 0f, ToRl(d.Color));
    }

    private Texture2D Texture(Sprite sprite)
    {
        // Found by reference, so pixels changed after the first draw are not uploaded again.
        if (textures.TryGetValue(sprite, out var existing)) return existing;
        Texture2D tex;
        unsafe
        {
            fixed (byte* p = sprite.Rgba)
            {
                // The image only borrows the pinned array, so it must not go to UnloadImage, which
                // would free managed memory.
                var image = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.LoadTextureFromImage(image);
            }
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        textures.Add(sprite, tex);
        return tex;
    }
}
