using System.Numerics;
using RollRecall.Engine.Ui;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>A rectangle of window pixels.</summary>
internal readonly record struct PixelRect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Centre => new(X + W / 2f, Y + H / 2f);

    /// <summary>The rectangle shrunk by a share of its size on every side (rounded corners and edges left out).</summary>
    public PixelRect Inset(float share) => new(X + W * share, Y + H * share, W * (1f - 2f * share), H * (1f - 2f * share));

    /// <summary>The rectangle grown by some pixels on every side (to take in anti-aliased edges).</summary>
    public PixelRect Grow(float pixels) => new(X - pixels, Y - pixels, W + 2 * pixels, H + 2 * pixels);

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;

    public override string ToString() => $"({X:F0},{Y:F0} {W:F0}x{H:F0})";
}

/// <summary>
/// Where the game's interface sits in a window, worked out as a person measuring the layout would: the
/// canvas is 1080 x 1920 units fitted into the window (scale = min(w / 1080, h / 1920)) and grows along
/// the other axis, so centred elements stay centred and edge-anchored ones keep to the edges. The
/// sizes and offsets are those the main scene's menus are laid out with.
/// </summary>
internal sealed class CanvasLayout
{
    public readonly float Scale;
    public readonly PixelRect Window;

    public CanvasLayout(int width, int height)
    {
        Scale = MathF.Min(width / 1080f, height / 1920f);
        Window = new PixelRect(0, 0, width, height);
    }

    /// <summary>An element of the given size (units) hung on an anchor point of its parent, moved by an offset (units, y down).</summary>
    public PixelRect Place(PixelRect parent, Anchor anchor, float width, float height, float offsetX = 0f, float offsetY = 0f)
    {
        var p = UiRect.PointOf(anchor);
        var size = new Vector2(width, height) * Scale;
        var pivot = new Vector2(parent.X, parent.Y) + p * new Vector2(parent.W, parent.H) + new Vector2(offsetX, offsetY) * Scale;
        var min = pivot - p * size;
        return new PixelRect(min.X, min.Y, size.X, size.Y);
    }

    // The main menu.
    public PixelRect PlayButton => Place(Window, Anchor.Bottom, 560, 190, 0, -470);
    public PixelRect LevelPill => Place(Window, Anchor.Top, 380, 110, 0, 50);
    public PixelRect CrystalPill => Place(Window, Anchor.TopRight, 260, 110, -40, 50);
    public PixelRect CrystalCount => Place(CrystalPill, Anchor.Right, 150, 100, -24, 0);
    public PixelRect MenuRow => Place(Window, Anchor.Bottom, 900, 170, 0, -230);
    public PixelRect KeysPill => Place(Window, Anchor.Bottom, 1000, 90, 0, -70);

    // During play.
    public PixelRect RestartButton => Place(Window, Anchor.TopLeft, 130, 130, 40, 40);
    public PixelRect PauseButton => Place(Window, Anchor.TopLeft, 130, 130, 190, 40);
    public PixelRect PlayHint => Place(Window, Anchor.Bottom, 1000, 80, 0, -150);

    // The tutorial's two panels share one layout.
    public PixelRect TutorialCard => Place(Window, Anchor.Center, 900, 820, 0, 60);
    public PixelRect TutorialTitle => Place(TutorialCard, Anchor.Top, 820, 120, 0, 130);
    public PixelRect TutorialOk => Place(TutorialCard, Anchor.Bottom, 420, 140, 0, -60);

    // The end-of-run panel.
    public PixelRect EndCard => Place(Window, Anchor.Center, 860, 420);
    public PixelRect EndTitle => Place(EndCard, Anchor.Center, 800, 140, 0, -60);

    /// <summary>Interface that stays over the board during play: measures of the board leave it out.</summary>
    public PixelRect[] PlayInterface => new[] { RestartButton, PauseButton, LevelPill, CrystalPill, PlayHint };
}
