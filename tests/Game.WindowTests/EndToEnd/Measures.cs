using RollRecall.Engine.Rendering;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// Colour classes the window tests look for, each chosen to miss the other things on screen in every
/// colour set. Those that a sky could match are only counted on the board, off the shot's backdrop.
/// </summary>
internal static class Colours
{
    public static int Luma(byte r, byte g, byte b) => (299 * r + 587 * g + 114 * b) / 1000;

    /// <summary>The interface accent (buttons, panel titles). Drawn after the colour grade, so its blue stays well above the graded cube's.</summary>
    public static bool Accent(byte r, byte g, byte b) => r >= 235 && g >= 160 && g <= 212 && b >= 20 && b <= 105;

    /// <summary>The interface's dark panels, over any sky.</summary>
    public static bool Dark(byte r, byte g, byte b) => Luma(r, g, b) < 58;

    /// <summary>The interface's white text.</summary>
    public static bool WhiteText(byte r, byte g, byte b) => r >= 205 && g >= 205 && b >= 205;

    /// <summary>The first skin's orange body, lit and graded.</summary>
    public static bool CubeOrange(byte r, byte g, byte b) => r >= 190 && g >= 90 && g <= 200 && b <= 60 && r - g >= 45;

    /// <summary>A block painted in the death colour, and the red of the death burst.</summary>
    public static bool DeathRed(byte r, byte g, byte b) => r >= 140 && g * 100 <= r * 42 && b * 100 <= r * 52;

    /// <summary>The spike's pale steel: light and almost without colour.</summary>
    public static bool Steel(byte r, byte g, byte b) => Math.Min(r, Math.Min(g, b)) >= 140 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) <= 26;

    /// <summary>Lit well above any ground colour: a revealed road block (or the cube, the crystal).</summary>
    public static bool Light(byte r, byte g, byte b) => Luma(r, g, b) >= 165;

    /// <summary>
    /// Light and pale: a revealed road block, but not the orange cube or the blue crystal, whose
    /// bright faces would hide how much of the road has gone dark.
    /// </summary>
    public static bool PaleLight(byte r, byte g, byte b) => Luma(r, g, b) >= 165 && Math.Min(r, Math.Min(g, b)) >= 150;
}

/// <summary>
/// The background of one screenshot, learnt from the shot itself. The sky is a vertical gradient and
/// the colour grade changes every pixel by the same affine map before darkening it by the vignette, so
/// a row's background is the same colour across the row apart from the vignette. It is read from the
/// window's left and right edge columns (where the board should never be), with a straight-line fit
/// down the window for rows where an edge is covered.
/// </summary>
internal sealed class Backdrop
{
    private readonly Picture picture;
    private readonly float vignette;
    private readonly float[] rows; // pre-vignette colour per row, 3 floats each
    private const int EdgeInset = 2;

    private Backdrop(Picture picture, float vignette, float[] rows)
    {
        this.picture = picture; this.vignette = vignette; this.rows = rows;
    }

    /// <summary>How much the post effect darkens a pixel: the shader's vignette, 1 where there is none.</summary>
    public static float VignetteFactor(float strength, int x, int y, int w, int h)
    {
        if (strength <= 0f) return 1f;
        float dx = (x + 0.5f) / w - 0.5f, dy = (y + 0.5f) / h - 0.5f;
        float t = Math.Clamp((dx * dx + dy * dy - 0.15f) / 0.35f, 0f, 1f);
        return 1f - strength * t * t * (3f - 2f * t);
    }

    /// <summary>
    /// The backdrop of a shot of the main scene. The colour grade (with its vignette) is on only at the
    /// best quality, so both are tried and the one that explains the window's edges better is taken.
    /// </summary>
    public static Backdrop Of(Picture p)
    {
        var graded = Build(p, ColorGradeSettings.Default.Vignette, out float gradedError);
        var plain = Build(p, 0f, out float plainError);
        return plainError <= gradedError ? plain : graded;
    }

    private static Backdrop Build(Picture p, float v, out float error)
    {
        int w = p.Width, h = p.Height;
        int[] xs = { EdgeInset, w - 1 - EdgeInset };
        var samples = new List<(int y, float r, float g, float b)>(2 * h);
        foreach (int x in xs)
            for (int y = 0; y < h; y++)
            {
                var (r, g, b) = p.At(x, y);
                float f = VignetteFactor(v, x, y, w, h);
                samples.Add((y, r / f, g / f, b / f));
            }

        // A straight line per channel, refitted without the samples far from it (board, interface, clipping).
        var keep = samples;
        var line = Fit(keep);
        for (int round = 0; round < 4; round++)
        {
            var residuals = samples.Select(s => Residual(s, line)).OrderBy(e => e).ToArray();
            float limit = Math.Max(10f, 3f * residuals[residuals.Length / 2]);
            keep = samples.Where(s => Residual(s, line) <= limit).ToList();
            if (keep.Count < 8) break;
            line = Fit(keep);
        }

        // Each row from the edge samples that agree with the line, or from the line where none does.
        var rows = new float[h * 3];
        for (int y = 0; y < h; y++)
        {
            float sr = 0, sg = 0, sb = 0; int n = 0;
            foreach (var s in new[] { samples[y], samples[h + y] })
            {
                if (Residual(s, line) > 14f) continue;
                sr += s.r; sg += s.g; sb += s.b; n++;
            }
            if (n == 0) { (sr, sg, sb) = Eval(line, y); n = 1; }
            rows[y * 3] = sr / n; rows[y * 3 + 1] = sg / n; rows[y * 3 + 2] = sb / n;
        }
        var all = samples.Select(q => Residual(q, line)).OrderBy(e => e).ToArray();
        error = all[all.Length / 2];
        return new Backdrop(p, v, rows);
    }

    private static float Residual((int y, float r, float g, float b) s, float[] line)
    {
        var (r, g, b) = Eval(line, s.y);
        return Math.Abs(s.r - r) + Math.Abs(s.g - g) + Math.Abs(s.b - b);
    }

    private static (float r, float g, float b) Eval(float[] line, int y) =>
        (line[0] + line[1] * y, line[2] + line[3] * y, line[4] + line[5] * y);

    private static float[] Fit(List<(int y, float r, float g, float b)> s)
    {
        double n = s.Count, sy = 0, syy = 0;
        foreach (var q in s) { sy += q.y; syy += (double)q.y * q.y; }
        double det = n * syy - sy * sy;
        var line = new float[6];
        for (int c = 0; c < 3; c++)
        {
            double sv = 0, syv = 0;
            foreach (var q in s)
            {
                float v = c == 0 ? q.r : c == 1 ? q.g : q.b;
                sv += v; syv += q.y * (double)v;
            }
            double slope = Math.Abs(det) < 1e-9 ? 0 : (n * syv - sy * sv) / det;
            line[c * 2] = (float)((sv - slope * sy) / n);
            line[c * 2 + 1] = (float)slope;
        }
        return line;
    }

    /// <summary>True where the pixel is the backdrop (sky) rather than something drawn over it.</summary>
    public bool IsBackground(int x, int y, int tolerance = 36)
    {
        float f = VignetteFactor(vignette, x, y, picture.Width, picture.Height);
        var (r, g, b) = picture.At(x, y);
        float er = Math.Clamp(rows[y * 3] * f, 0f, 255f), eg = Math.Clamp(rows[y * 3 + 1] * f, 0f, 255f), eb = Math.Clamp(rows[y * 3 + 2] * f, 0f, 255f);
        return Math.Abs(r - er) + Math.Abs(g - eg) + Math.Abs(b - eb) <= tolerance;
    }
}

/// <summary>What of a shot of the main scene is the board: everything that is not backdrop, outside the interface.</summary>
internal sealed class BoardMask
{
    private readonly bool[] on;
    public readonly int Width, Height;
    public readonly Picture Picture;

    public BoardMask(Picture p, IEnumerable<PixelRect> leaveOut, int top = 0)
    {
        Picture = p; Width = p.Width; Height = p.Height;
        var backdrop = Backdrop.Of(p);
        var holes = leaveOut.ToArray();
        on = new bool[Width * Height];
        for (int y = top; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (holes.Any(r => r.Contains(x, y))) continue;
                on[y * Width + x] = !backdrop.IsBackground(x, y);
            }
    }

    public bool this[int x, int y] => on[y * Width + x];

    /// <summary>Writes the mask next to its shot as a greyscale PGM, to see what a measure saw.</summary>
    public void Save(string suffix = ".mask.pgm")
    {
        using var f = File.Create(Picture.Path + suffix);
        f.Write(System.Text.Encoding.ASCII.GetBytes($"P5\n{Width} {Height}\n255\n"));
        f.Write(on.Select(b => b ? (byte)255 : (byte)0).ToArray());
    }

    public int Size => on.Count(b => b);

    /// <summary>Board pixels of a colour class.</summary>
    public int Count(Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (on[y * Width + x]) { var (r, g, b) = Picture.At(x, y); if (match(r, g, b)) n++; }
        return n;
    }

    /// <summary>The median position of the board pixels of a colour class (stray ones do not move it), or null when there are none.</summary>
    public System.Numerics.Vector2? Median(Func<byte, byte, byte, bool> match)
    {
        var xs = new List<int>(); var ys = new List<int>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (on[y * Width + x]) { var (r, g, b) = Picture.At(x, y); if (match(r, g, b)) { xs.Add(x); ys.Add(y); } }
        if (xs.Count == 0) return null;
        xs.Sort(); ys.Sort();
        return new System.Numerics.Vector2(xs[xs.Count / 2], ys[ys.Count / 2]);
    }

    /// <summary>Board pixels of a colour class inside a rectangle.</summary>
    public int Count(Func<byte, byte, byte, bool> match, PixelRect area)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)area.Y); y < Math.Min(Height, (int)area.Bottom); y++)
            for (int x = Math.Max(0, (int)area.X); x < Math.Min(Width, (int)area.Right); x++)
                if (on[y * Width + x]) { var (r, g, b) = Picture.At(x, y); if (match(r, g, b)) n++; }
        return n;
    }

    /// <summary>Board pixels within <paramref name="frame"/> pixels of the window's edges.</summary>
    public (int left, int right, int top, int bottom) AtEdges(int frame = 3)
    {
        int l = 0, r = 0, t = 0, b = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (!on[y * Width + x]) continue;
                if (x < frame) l++;
                if (x >= Width - frame) r++;
                if (y < frame) t++;
                if (y >= Height - frame) b++;
            }
        return (l, r, t, b);
    }

    /// <summary>The box of the rows and columns holding at least a few board pixels (stray pixels ignored).</summary>
    public PixelRect Bounds(int atLeast = 4)
    {
        int x0 = Width, x1 = -1, y0 = Height, y1 = -1;
        for (int y = 0; y < Height; y++)
        {
            int n = 0;
            for (int x = 0; x < Width; x++) if (on[y * Width + x]) n++;
            if (n >= atLeast) { y0 = Math.Min(y0, y); y1 = y; }
        }
        for (int x = 0; x < Width; x++)
        {
            int n = 0;
            for (int y = 0; y < Height; y++) if (on[y * Width + x]) n++;
            if (n >= atLeast) { x0 = Math.Min(x0, x); x1 = x; }
        }
        return x1 < 0 ? new PixelRect(0, 0, 0, 0) : new PixelRect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>Share of the pixels on in either mask that are on in both (1 for the same shape).</summary>
    public double Overlap(BoardMask other)
    {
        int both = 0, either = 0;
        for (int i = 0; i < on.Length && i < other.on.Length; i++)
        {
            if (on[i] && other.on[i]) both++;
            if (on[i] || other.on[i]) either++;
        }
        return either == 0 ? 1 : both / (double)either;
    }
}
