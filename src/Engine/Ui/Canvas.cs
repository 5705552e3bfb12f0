namespace RollRecall.Engine.Ui;

/// <summary>
/// A screen-space interface root. Its object's children are drawn over the world in hierarchy order,
/// laid out in canvas units that <see cref="ScaleMode"/> scales to window pixels. The canvas object's own
/// transform is ignored (a canvas cloned at some world position still covers the screen). A canvas
/// under another canvas is only a group of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private float alpha = 1f;

    public float ReferenceWidth { get; set; } = 1080f;
    public float ReferenceHeight { get; set; } = 1920f;
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Fit;
    /// <summary>For <see cref="CanvasScaleMode.Blend"/>: 0 matches the width, 1 the height.</summary>
    public float Match { get; set; } = 0.5f;
    /// <summary>
    /// The room (canvas units) its layout needs, or null: at a large <see cref="UiSystem.InterfaceScale"/>
    /// the canvas grows only as far as the window still holds that much. Cards and panels inside it
    /// rather take their own <see cref="UiRect.FitMargin"/>, so they grow while the rest stays.
    /// </summary>
    public System.Numerics.Vector2? FitSize { get; set; }

    /// <summary>Canvases draw in ascending sort order (then scene order); the highest gets the pointer first.</summary>
    public int SortOrder { get; set; }
    /// <summary>
    /// A modal canvas: while it is shown, no control on a canvas beneath it (lower sort order, or equal
    /// and earlier in the scene) receives the pointer, and the whole screen counts as interface.
    /// </summary>
    public bool BlocksInput { get; set; }

    /// <summary>
    /// Tab after the last button selects nothing rather than the first again, so the arrows (a pad's
    /// cross) go back to the scene beneath: a screen whose arrows move something of its own (the
    /// editor's cursor) is otherwise left with them walking the buttons for good.
    /// </summary>
    public bool TabRestsOnScene { get; set; }

    /// <summary>Alpha of the whole canvas, multiplied into everything it draws.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Pixels per canvas unit in the last layout pass.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>Window pixels per canvas unit for a window of the given size.</summary>
    public float ScaleFor(float width, float height)
    {
        if (width <= 0f || height <= 0f || ReferenceWidth <= 0f || ReferenceHeight <= 0f) return 1f;
        float sx = width / ReferenceWidth, sy = height / ReferenceHeight;
        if (ScaleMode == CanvasScaleMode.Fit) return MathF.Min(sx, sy);
        float m = Math.Clamp(Match, 0f, 1f);
        return MathF.Pow(2f, (1f - m) * MathF.Log2(sx) + m * MathF.Log2(sy));
    }

    internal override void EnteredScene() => UiSystem.Of(Owner.Host);
}
