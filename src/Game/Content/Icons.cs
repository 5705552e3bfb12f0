/*
 * Draws the interface sprites out of simple geometric shapes. Reading a property reads its Lazy
 * field; the first read runs that field's lambda through Paint, which supplies the painter and
 * turns the result into a named sprite, and later reads return the same sprite. Positions and
 * sizes are fractions of the picture, with x to the right and y downward. Later fills cover
 * earlier ones, so the order of calls matters where colours differ or something is erased. A new
 * icon needs a field, a property and an entry in All.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using static RollRecall.Engine.Ui.Shapes;

namespace RollRecall.Game.Content;

/// <summary>
/// The interface's pictures, drawn in code once on first use. All are 128 x 128 and white on
/// transparent, to be tinted by the image that shows them, except the crystal, which carries its own
/// colours (tint it white).
/// </summary>
public static class Icons
{
    /// <summary>
    /// Paint uses this for both sides. Shapes are given in fractions, so changing it alters the
    /// resolution and not the layout.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// Lazy created from a delegate lets one thread run it while others wait, and it keeps an
    /// exception the delegate throws, rethrowing it on later reads instead of painting again.
    /// </summary>
    private static readonly Lazy<Sprite> soundOn = new(() => Paint("SoundOn", p =>
    {
        p.Fill(Speaker(), Color.White);
        p.Fill(Wave(0.2f), Color.White);
        p.Fill(Wave(0.33f), Color.White);
    }));

    private static readonly Lazy<Sprite> soundOff = new(() => Paint("SoundOff", p =>
    {
        p.Fill(Speaker(), Color.White);
        // The cross takes the place of the waves, spanning x 0.64 to 0.86, clear of the speaker,
        // which ends near 0.46.
        p.Fill(Union(Segment(V(0.64f, 0.38f), V(0.86f, 0.62f), 0.075f), Segment(V(0.86f, 0.38f), V(0.64f, 0.62f), 0.075f)), Color.White);
    }));

    private static readonly Lazy<Sprite> crystal = new(() => Paint("Crystal", p =>
    {
        // A cut gem: crown on top, pavilion to the point, lit from the upper left.
        var top = new[] { V(0.30f, 0.22f), V(0.70f, 0.22f), V(0.88f, 0.40f), V(0.50f, 0.90f), V(0.12f, 0.40f) };
        // The whole outline goes down first as a base; the six facets after it share its corners,
        // and the base colour shows wherever they leave a gap.
        p.Fill(Polygon(0.015f, top), Color.FromBytes(40, 150, 235));
        p.Fill(Polygon(V(0.30f, 0.22f), V(0.70f, 0.22f), V(0.62f, 0.40f), V(0.38f, 0.40f)), Color.FromBytes(150, 225, 255));
        p.Fill(Polygon(V(0.30f, 0.22f), V(0.38f, 0.40f), V(0.12f, 0.40f)), Color.FromBytes(105, 200, 250));
        p.Fill(Polygon(V(0.70f, 0.22f), V(0.88f, 0.40f), V(0.62f, 0.40f)), Color.FromBytes(70, 170, 240));
        p.Fill(Polygon(V(0.38f, 0.40f), V(0.62f, 0.40f), V(0.50f, 0.90f)), Color.FromBytes(60, 175, 245));
        p.Fill(Polygon(V(0.12f, 0.40f), V(0.38f, 0.40f), V(0.50f, 0.90f)), Color.FromBytes(90, 195, 250));
        p.Fill(Polygon(V(0.62f, 0.40f), V(0.88f, 0.40f), V(0.50f, 0.90f)), Color.FromBytes(25, 115, 205));
        p.Fill(Segment(V(0.36f, 0.27f), V(0.46f, 0.27f), 0.03f), Color.White.WithAlpha(0.8f));
    }));

    /// <summary>
    /// The field cannot be called lock, which is a C# keyword.
    /// </summary>
    private static readonly Lazy<Sprite> padlock = new(() => Paint("Lock", p =>
    {
        // The box keeps only y 0.17 to 0.49, dropping the bottom of the ring. The legs carry on
        // straight down at x 0.33 and 0.67, which is 0.5 ± the ring's radius of 0.17, and their
        // half width of 0.0375 is half its thickness. They end at y 0.50, inside the body, whose
        // top is at 0.46.
        var shackle = Intersect(Ring(V(0.5f, 0.40f), 0.17f, 0.075f), Box(V(0.5f, 0.33f), V(0.3f, 0.16f)));
        var legs = Union(Box(V(0.33f, 0.44f), V(0.0375f, 0.06f)), Box(V(0.67f, 0.44f), V(0.0375f, 0.06f)));
        p.Fill(Union(shackle, legs), Color.White);
        p.Fill(Box(V(0.5f, 0.66f), V(0.28f, 0.2f), 0.05f), Color.White);
        // The keyhole must come after the body's fill, which would otherwise paint over it.
        p.Erase(Union(Circle(V(0.5f, 0.62f), 0.055f), Box(V(0.5f, 0.70f), V(0.022f, 0.07f), 0.02f)));
    }));

    private static readonly Lazy<Sprite> play = new(() => Paint("Play", p =>
        p.Fill(Polygon(0.06f, V(0.30f, 0.18f), V(0.84f, 0.5f), V(0.30f, 0.82f)), Color.White)));

    private static readonly Lazy<Sprite> settings = new(() => Paint("Settings", p =>
    {
        var parts = new List<Shape> { Circle(V(0.5f, 0.5f), 0.29f) };
        for (int i = 0; i < 8; i++)
        {
            float ang = i * 45f;
            // Cos and Sin need radians, while Box is given the angle in degrees.
            float rad = ang * MathF.PI / 180f;
            var c = V(0.5f, 0.5f) + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * 0.33f;
            // The tooth at i = 0 is centred on x 0.83 and starts at 0.745, inside the disc's edge
            // at 0.79, so no gap shows between them.
            parts.Add(Box(c, V(0.085f, 0.065f), 0.02f, ang));
        }
        p.Fill(Cut(Union(parts.ToArray()), Circle(V(0.5f, 0.5f), 0.12f)), Color.White);
    }));

    private static readonly Lazy<Sprite> skin = new(() => Paint("Skin", p =>
        p.Fill(Polygon(0.025f,
            V(0.37f, 0.16f), V(0.44f, 0.16f), V(0.5f, 0.23f), V(0.56f, 0.16f), V(0.63f, 0.16f),
            V(0.90f, 0.34f), V(0.80f, 0.50f), V(0.71f, 0.45f), V(0.71f, 0.86f), V(0.29f, 0.86f),
            V(0.29f, 0.45f), V(0.20f, 0.50f), V(0.10f, 0.34f)), Color.White)));

    private static readonly Lazy<Sprite> close = new(() => Paint("Close", p =>
        p.Fill(Union(Segment(V(0.26f, 0.26f), V(0.74f, 0.74f), 0.11f), Segment(V(0.74f, 0.26f), V(0.26f, 0.74f), 0.11f)), Color.White)));

    private static readonly Lazy<Sprite> check = new(() => Paint("Check", p =>
        p.Fill(Union(Segment(V(0.2f, 0.52f), V(0.42f, 0.74f), 0.11f), Segment(V(0.42f, 0.74f), V(0.82f, 0.3f), 0.11f)), Color.White)));

    private static readonly Lazy<Sprite> star = new(() => Paint("Star", p =>
        p.Fill(Star(V(0.5f, 0.53f), 0.42f, 0.18f, 5, 0.02f), Color.White)));

    private static readonly Lazy<Sprite> restart = new(() => Paint("Restart", p =>
    {
        // The wedge opens a gap at the upper right. The arc's upper end, near (0.56, 0.26), lies
        // at the base of the arrowhead filled next, so moving either means moving both.
        var arc = Cut(Ring(V(0.5f, 0.52f), 0.27f, 0.09f), Polygon(V(0.5f, 0.52f), V(0.62f, 0.0f), V(1f, 0.0f), V(1f, 0.2f)));
        p.Fill(arc, Color.White);
        p.Fill(Polygon(0.015f, V(0.56f, 0.10f), V(0.80f, 0.25f), V(0.55f, 0.38f)), Color.White);
    }));

    private static readonly Lazy<Sprite> pause = new(() => Paint("Pause", p =>
        p.Fill(Union(Box(V(0.35f, 0.5f), V(0.09f, 0.3f), 0.04f), Box(V(0.65f, 0.5f), V(0.09f, 0.3f), 0.04f)), Color.White)));

    /// <summary>
    /// Circle and Star are also properties here, but C# ignores members that cannot be invoked when
    /// a name is called, so Circle(...) still finds the Shapes method.
    /// </summary>
    private static readonly Lazy<Sprite> circle = new(() => Paint("Circle", p =>
        p.Fill(Circle(V(0.5f, 0.5f), 0.48f), Color.White)));

    private static readonly Lazy<Sprite> coin = new(() => Paint("Coin", p =>
    {
        p.Fill(Circle(V(0.5f, 0.5f), 0.44f), Color.FromBytes(235, 170, 30));
        p.Fill(Circle(V(0.5f, 0.5f), 0.34f), Color.FromBytes(255, 205, 60));
        p.Fill(Star(V(0.5f, 0.52f), 0.2f, 0.09f, 5, 0.01f), Color.FromBytes(235, 170, 30));
    }));

    public static Sprite SoundOn => soundOn.Value;
    public static Sprite SoundOff => soundOff.Value;
    public static Sprite Crystal => crystal.Value;
    public static Sprite Lock => padlock.Value;
    public static Sprite Play => play.Value;
    public static Sprite Settings => settings.Value;
    /// <summary>A shirt, for the skin room.</summary>
    public static Sprite Skin => skin.Value;
    public static Sprite Close => close.Value;
    public static Sprite Check => check.Value;
    public static Sprite Star => star.Value;
    public static Sprite Restart => restart.Value;
    public static Sprite Pause => pause.Value;
    /// <summary>A filled disc, for round buttons and dots.</summary>
    public static Sprite Circle => circle.Value;
    /// <summary>A gold coin, in its own colours.</summary>
    public static Sprite Coin => coin.Value;

    /// <summary>
    /// Reading this paints every icon not yet painted, and each read makes a new array holding the
    /// same sprites.
    /// </summary>
    public static IReadOnlyList<Sprite> All => new[]
    {
        SoundOn, SoundOff, Crystal, Lock, Play, Settings, Skin, Close, Check, Star, Restart, Pause, Circle, Coin,
    };

    private static Vector2 V(float x, float y) => new(x, y);

    private static Shape Speaker() => Union(
        Box(V(0.22f, 0.5f), V(0.08f, 0.11f), 0.02f),
        Polygon(0.02f, V(0.22f, 0.39f), V(0.46f, 0.2f), V(0.46f, 0.8f), V(0.22f, 0.61f)));

    // An arc of sound to the right of the speaker.
    private static Shape Wave(float radius) => Intersect(
        Ring(V(0.44f, 0.5f), radius, 0.065f),
        Polygon(V(0.44f, 0.5f), V(1.2f, -0.2f), V(1.2f, 1.2f)));

    private static Sprite Paint(string name, Action<SpritePainter> draw)
    {
        var painter = new SpritePainter(Size, Size);
        draw(painter);
        return painter.ToSprite(name);
    }
}
