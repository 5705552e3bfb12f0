using System.Numerics;

namespace RollRecall.Engine.Ui;

/// <summary>
/// Places an interface element inside its parent's rectangle. Everything is in canvas units with the
/// origin at the top left and y growing downwards, as on the screen.
/// <para>
/// The anchors (fractions of the parent, 0 to 1) pick a point or a span of the parent; the element's
/// size is that span plus <see cref="SizeDelta"/>; its <see cref="Pivot"/> (a fraction of its own
/// rectangle) sits at the matching point of the span moved by <see cref="Position"/>. Equal anchors
/// give a fixed-size element hung on one point; anchors 0 and 1 stretch it with the parent.
/// </para>
/// <para>
/// The object's transform also counts: its local position (x, y) moves the element in canvas units
/// and its local scale (x, y) scales it, and everything under it, about the pivot, so clips that move
/// and scale objects work on interface elements too. Rotation is ignored. An object under a canvas
/// with no <see cref="UiRect"/> fills its parent.
/// </para>
/// </summary>
public sealed class UiRect : Component
{
    private float alpha = 1f;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from its anchor point, canvas units, y down.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Size beyond the anchor span: the size itself when both anchors are equal.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>
    /// Group alpha: multiplies the alpha of everything drawn at and under this element. At 0 the group
    /// is invisible and takes no pointer input.
    /// </summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>
    /// The room (canvas units) the element needs in its parent, or null. Where the parent is smaller
    /// along either axis, as at a large <see cref="UiSystem.InterfaceScale"/> in a small window, the
    /// element and everything under it are drawn smaller by the shortfall, about the element's anchor
    /// point, instead of reaching out of the parent or over its neighbours: a card needs its size and a
    /// margin; a full-screen group of edge-anchored parts needs the room it was laid out for.
    /// </summary>
    public Vector2? FitSize { get; set; }

    /// <summary>
    /// For a fixed-size element (both anchors equal): the margin (canvas units) it keeps from its
    /// parent's edges, on top of its offset, when the parent is too small to hold it; the room it needs
    /// follows its size as that changes. Ignored while <see cref="FitSize"/> is set.
    /// </summary>
    public float? FitMargin { get; set; }

    /// <summary>The room the element needs in its parent, from <see cref="FitSize"/> or <see cref="FitMargin"/>.</summary>
    internal Vector2? FitNeed()
    {
        if (FitSize is { } size) return size;
        if (FitMargin is not { } m || AnchorMin != AnchorMax) return null;
        // Off-centre by its offset, it needs that much more on one side: counted on both keeps it simple.
        return SizeDelta + 2f * (new Vector2(m) + Vector2.Abs(Position));
    }

    /// <summary>Where the element was laid out in the last pass, in window pixels.</summary>
    public RectF PixelRect { get; internal set; }

    /// <summary>The normalised point of a parent (or of an element) that an anchor preset names.</summary>
    public static Vector2 PointOf(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => new(0f, 0f),
        Anchor.Top => new(0.5f, 0f),
        Anchor.TopRight => new(1f, 0f),
        Anchor.Left => new(0f, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1f, 0.5f),
        Anchor.BottomLeft => new(0f, 1f),
        Anchor.Bottom => new(0.5f, 1f),
        Anchor.BottomRight => new(1f, 1f),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>
    /// A fixed-size element hung on a point of its parent, with the same point of itself there, moved by
    /// offset (canvas units, x right, y down): Place(Anchor.TopRight, (160, 160), (-40, 40)) sits 40 units
    /// in from the top-right corner.
    /// </summary>
    public UiRect Place(Anchor anchor, Vector2 size, Vector2 offset = default)
    {
        var p = PointOf(anchor);
        AnchorMin = p; AnchorMax = p; Pivot = p;
        SizeDelta = size;
        Position = offset;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins in canvas units.</summary>
    public UiRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One;
        var p = Pivot;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        Position = new Vector2(left * (1f - p.X) - right * p.X, top * (1f - p.Y) - bottom * p.Y);
        return this;
    }

    /// <summary>
    /// Spans the parent's width (inset left and right), with a fixed height hung on the top, middle or
    /// bottom edge (anchor Top, Center or Bottom; y offset moves it).
    /// </summary>
    public UiRect StretchWidth(float height, Anchor edge = Anchor.Top, float left = 0f, float right = 0f, float offsetY = 0f)
    {
        float y = PointOf(edge).Y;
        AnchorMin = new Vector2(0f, y); AnchorMax = new Vector2(1f, y);
        Pivot = new Vector2(0.5f, y);
        SizeDelta = new Vector2(-(left + right), height);
        Position = new Vector2((left - right) / 2f, offsetY);
        return this;
    }

    /// <summary>This element's rectangle inside a parent rectangle, before its transform is applied.</summary>
    public RectF Layout(RectF parent)
    {
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + Position;
        var min = pivotPoint - Pivot * size;
        return new RectF(min.X, min.Y, size.X, size.Y);
    }
}
