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

    /// <summary>
    /// Starts turning both faces into glyph pictures, each on a worker thread. That is most of the
    /// cost of loading them and needs no window, so it runs while the window opens;
    /// <see cref="TryLoad"/> then only puts the two atlases on the graphics card.
    /// </summary>
    public static Pending Prepare() => new(Task.Run(() => Raster.Make("DejaVuSans.ttf")), Task.Run(() => Raster.Make("DejaVuSans-Bold.ttf")));

    public static bool TryLoad(Pending pending, out Fonts? fonts, out string error)
    {
        fonts = null;
        var regular = LoadOne(pending.Take(bold: false), out error);
        var bold = LoadOne(pending.Take(bold: true), out var boldError);
        if (regular == null || bold == null)
        {
            if (regular != null) Raylib_cs.Raylib.UnloadFont(regular.Value);
            if (bold != null) Raylib_cs.Raylib.UnloadFont(bold.Value);
            if (regular != null) error = boldError;
            return false;
        }
        fonts = new Fonts(regular.Value, bold.Value);
        return true;
    }

    private static unsafe Font? LoadOne(Raster raster, out string error)
    {
        error = raster.Error ?? "";
        if (raster.Error != null) return null;
        // The same font raylib's own loading from memory builds, with its atlas put on the card here.
        var font = new Font
        {
            BaseSize = AtlasSize, GlyphCount = Codepoints.Length, GlyphPadding = Raster.Padding,
            Glyphs = raster.Glyphs, Recs = raster.Recs, Texture = Raylib_cs.Raylib.LoadTextureFromImage(raster.Atlas),
        };
        Raylib_cs.Raylib.UnloadImage(raster.Atlas);
        raster.Forget();
        // A font that fails to load does not fall back to anything: say so instead of drawing nothing.
        if (!Raylib_cs.Raylib.IsFontValid(font))
        {
            Raylib_cs.Raylib.UnloadFont(font);
            error = $"the embedded font {raster.File} could not be loaded";
            return null;
        }
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>Both faces' glyph pictures on their way; taken once each, or freed unused by <see cref="Dispose"/>.</summary>
    public sealed class Pending(Task<Raster> regular, Task<Raster> bold) : IDisposable
    {
        private bool regularTaken, boldTaken;

        public Raster Take(bool bold)
        {
            if (bold) boldTaken = true; else regularTaken = true;
            return (bold ? boldTask : regularTask).GetAwaiter().GetResult();
        }

        private readonly Task<Raster> regularTask = regular, boldTask = bold;

        /// <summary>Frees what was made and not taken, as when the window did not open.</summary>
        public void Dispose()
        {
            if (!regularTaken) { regularTaken = true; regularTask.GetAwaiter().GetResult().Free(); }
            if (!boldTaken) { boldTaken = true; boldTask.GetAwaiter().GetResult().Free(); }
        }
    }

    /// <summary>One face's glyphs and atlas picture in native memory, made without the window.</summary>
    public sealed unsafe class Raster
    {
        /// <summary>Pixels around each glyph in the atlas, as raylib's own loading leaves them.</summary>
        public const int Padding = 4;

        public string File = "";
        public string? Error;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;

        public static Raster Make(string file)
        {
            var r = new Raster { File = file };
            byte[] bytes;
            try { bytes = ReadResource(file); }
            catch (InvalidOperationException ex) { r.Error = ex.Message; return r; }
            fixed (byte* data = bytes)
            fixed (int* cps = Codepoints)
                r.Glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, AtlasSize, cps, Codepoints.Length, FontType.Default);
            if (r.Glyphs == null) { r.Error = $"the embedded font {file} could not be loaded"; return r; }
            Rectangle* recs = null;
            r.Atlas = Raylib_cs.Raylib.GenImageFontAtlas(r.Glyphs, &recs, Codepoints.Length, AtlasSize, Padding, 0);
            r.Recs = recs;
            // The smaller sizes of the atlas are made here too and go up with it: the graphics card's
            // own mipmapping costs more at start on a software driver than all of this.
            if (r.Atlas.Data != null) r.Atlas = WithMipmaps(r.Atlas);
            if (r.Atlas.Data == null || recs == null) { r.Free(); r.Error = $"the embedded font {file} could not be laid out"; }
            return r;
        }

        /// <summary>
        /// The atlas with its smaller sizes after it, each the average of two by two pixels of the one
        /// before, as a graphics card makes them: a softer resampling thins small text.
        /// </summary>
        private static Image WithMipmaps(Image atlas)
        {
            int bpp = Raylib_cs.Raylib.GetPixelDataSize(1, 1, atlas.Format);
            int w = atlas.Width, h = atlas.Height, levels = 1, total = w * h * bpp;
            for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
            {
                lw = Math.Max(1, lw / 2); lh = Math.Max(1, lh / 2);
                total += lw * lh * bpp;
            }
            var data = (byte*)Raylib_cs.Raylib.MemAlloc((uint)total);
            if (data == null) return atlas;
            Buffer.MemoryCopy(atlas.Data, data, total, w * h * bpp);
            byte* src = data;
            for (int level = 1, sw = w, sh = h; level < levels; level++)
            {
                int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
                byte* dst = src + sw * sh * bpp;
                for (int y = 0; y < dh; y++)
                {
                    int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                    for (int x = 0; x < dw; x++)
                    {
                        int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                        for (int c = 0; c < bpp; c++)
                        {
                            int sum = src[(y0 * sw + x0) * bpp + c] + src[(y0 * sw + x1) * bpp + c]
                                    + src[(y1 * sw + x0) * bpp + c] + src[(y1 * sw + x1) * bpp + c];
                            dst[(y * dw + x) * bpp + c] = (byte)((sum + 2) / 4);
                        }
                    }
                }
                src = dst; sw = dw; sh = dh;
            }
            Raylib_cs.Raylib.UnloadImage(atlas);
            return new Image { Data = data, Width = w, Height = h, Mipmaps = levels, Format = atlas.Format };
        }

        /// <summary>The glyphs and rectangles now belong to a font.</summary>
        public void Forget() { Glyphs = null; Recs = null; Atlas = default; }

        public void Free()
        {
            if (Atlas.Data != null) Raylib_cs.Raylib.UnloadImage(Atlas);
            if (Glyphs != null) Raylib_cs.Raylib.UnloadFontData(Glyphs, Codepoints.Length);
            if (Recs != null) Raylib_cs.Raylib.MemFree(Recs);
            Forget();
        }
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
