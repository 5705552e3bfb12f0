namespace RollRecall.Engine.Rendering;

/// <summary>
/// A screen-space drawing command in window pixels, origin top-left, drawn in list order after the
/// world. Rect: a filled rectangle, corners rounded by Radius pixels. Text: FontSize pixels per line,
/// lines split at '\n', aligned by Align within X..X+Width and centred vertically in Y..Y+Height.
/// Image: the Sprite stretched over the rectangle, tinted by Color.
/// </summary>
public struct UiDraw
{
    public UiDrawKind Kind;
    public float X, Y, Width, Height;
    public Color Color;
    public float Radius;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    /// <summary>The picture of an image.</summary>
    public Sprite? Sprite;
    /// <summary>Text in the bold face.</summary>
    public bool Bold;
}
