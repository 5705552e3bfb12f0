using System.Numerics;
using Raylib_cs;

namespace RollRecall.Engine.Raylib;

/// <summary>The game's two faces of DejaVu Sans, loaded from the embedded font files.</summary>
internal sealed class Fonts
{
    /// <summary>Glyph height in the atlas: crisp when scaled down, acceptable when scaled up.</summary>
    public const int AtlasSize = 64;
    /// <summary>Distance between lines, as a share of the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>Printable ASCII, Latin-1 and the few symbols the interface uses.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    public Font Regular;
    public Font Bold;

    private Fonts(Font regular, Font bold) { Regular = regular; Bold = bold; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (var r in "–—‘’“”•…€×÷←↑→↓★☆✓♪♥●▲▼►◄".EnumerateRunes()) list.Add(r.Value);
        return list.ToArray();
    }

    public static byte[] ReadResource(string name)
    {
        using var s = typeof(Fonts).Assembly.GetManifestResourceStream("RollRecall.Fonts." + name)
            ?? throw new InvalidOperationException($"embedded font '{name}' is missing from the build");
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    public static bool TryLoad(out Fonts? fonts, out string error)
    {
        fonts = null;
        error = "";
        var regular = LoadOne("DejaVuSans.ttf", out error);
        if (regular == null) return false;
        var bold = LoadOne("DejaVuSans-Bold.ttf", out error);
        if (bold == null) { Raylib_cs.Raylib.UnloadFont(regular.Value); return false; }
        fonts = new Fonts(regular.Value, bold.Value);
        return true;
    }

    private static Font? LoadOne(string file, out string error)
    {
        error = "";
        byte[] bytes;
        try { bytes = ReadResource(file); }
        catch (InvalidOperationException ex) { error = ex.Message; return null; }
        var font = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", bytes, AtlasSize, Codepoints, Codepoints.Length);
        // A font that fails to load does not fall back to anything: say so instead of drawing nothing.
        if (!Raylib_cs.Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            error = $"the embedded font {file} could not be loaded";
            return null;
        }
        var texture = font.Texture;
        Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public void Unload()
    {
        Raylib_cs.Raylib.UnloadFont(Regular);
        Raylib_cs.Raylib.UnloadFont(Bold);
    }

    /// <summary>Width of one line of text at a pixel size, from the glyph advances.</summary>
    public static unsafe float LineWidth(Font font, ReadOnlySpan<char> line, float size)
    {
        float scale = size / font.BaseSize;
        float width = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            int index = Raylib_cs.Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            width += (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width) * scale;
        }
        return width;
    }

    /// <summary>
    /// Lays out one line as glyph quads: calls <paramref name="quad"/> with each glyph's top-left corner
    /// and size (in the units of <paramref name="size"/>, y growing downwards) and its atlas rectangle.
    /// </summary>
    public static unsafe void Layout(Font font, ReadOnlySpan<char> line, float size, Vector2 origin, GlyphSink quad)
    {
        float scale = size / font.BaseSize;
        float pen = origin.X;
        int pad = font.GlyphPadding;
        foreach (var rune in line.EnumerateRunes())
        {
            int index = Raylib_cs.Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                var at = new Vector2(pen + (glyph.OffsetX - pad) * scale, origin.Y + (glyph.OffsetY - pad) * scale);
                var extent = new Vector2((rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                quad(at, extent, src);
            }
            pen += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale;
        }
    }

    public delegate void GlyphSink(Vector2 topLeft, Vector2 size, Rectangle atlas);

    /// <summary>Splits text into lines at '\n' (a '\r' before it is dropped).</summary>
    public static int SplitLines(string text, List<(int start, int length)> into)
    {
        into.Clear();
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i;
            if (end > start && text[end - 1] == '\r') end--;
            into.Add((start, end - start));
            start = i + 1;
        }
        return into.Count;
    }
}
