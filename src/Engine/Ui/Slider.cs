namespace RollRecall.Engine.Ui;

/// <summary>
/// A whole number from <see cref="Min"/> to <see cref="Max"/> that the player sets on a bar. It goes
/// on an object with a <see cref="Button"/>, which gives it the keyboard focus and the pointer: while
/// it has the focus, Left and Right move it by <see cref="Step"/> (Up, Down and Tab still walk the
/// controls); a press on the bar sets it where the pointer is and a drag carries it along. Only the
/// player's moves raise <see cref="OnChanged"/>; setting <see cref="Value"/> from code does not.
/// </summary>
public sealed class Slider : Component
{
    private int value;

    public int Min { get; set; }
    public int Max { get; set; } = 100;
    public int Step { get; set; } = 10;

    /// <summary>
    /// The element that shows the value, hung on the bar's left edge (its offset is the inset): its
    /// width runs from its height (a round knob at <see cref="Min"/>) to the bar's inner width at
    /// <see cref="Max"/>. The bar must have a fixed size.
    /// </summary>
    public UiRect? Fill { get; set; }

    public readonly List<Action> OnChanged = new();

    /// <summary>The value, kept inside <see cref="Min"/> to <see cref="Max"/>.</summary>
    public int Value
    {
        get => value;
        set { this.value = Math.Clamp(value, Min, Math.Max(Min, Max)); ShowFill(); }
    }

    /// <summary>Binds a handler for the player's moves; bind a component's method, so a clone calls its own.</summary>
    public Slider Bind(Action handler) { OnChanged.Add(handler); return this; }

    /// <summary>
    /// Moves to the next mark of <see cref="Step"/> up or down (from 55 with a step of 10: 60 or 50),
    /// as a key press does, and tells the handlers when the value changed.
    /// </summary>
    public void Move(int direction)
    {
        if (direction == 0 || Step <= 0) return;
        // Marks are counted from Min; a value between two marks goes to the nearer one in that direction.
        double marks = (value - Min) / (double)Step;
        double mark = direction > 0 ? Math.Floor(marks) + 1 : Math.Ceiling(marks) - 1;
        Change((int)Math.Clamp(Min + mark * Step, Min, Math.Max(Min, Max)));
    }

    /// <summary>Sets the value for a pointer at window pixel x over the bar, as a press or a drag does.</summary>
    internal void PointAt(float x)
    {
        var bar = Owner.GetComponent<UiRect>();
        if (bar == null) return;
        var r = bar.PixelRect;
        // The knob's centre runs from one end of the bar to the other: the value is where it would sit.
        float from = r.X, span = r.Width;
        if (Fill is { } fill && fill.PixelRect.Height > 0f)
        {
            float inset = fill.PixelRect.X - r.X, knob = fill.PixelRect.Height;
            from = r.X + inset + knob / 2f;
            span = r.Width - 2f * inset - knob;
        }
        float t = span > 0f ? Math.Clamp((x - from) / span, 0f, 1f) : 0f;
        Change(Min + (int)MathF.Round(t * (Math.Max(Min, Max) - Min)));
    }

    private void Change(int to)
    {
        if (to == value) return;
        Value = to;
        foreach (var h in OnChanged.ToArray()) Host.Invoke(h, $"slider '{Owner.Name}'");
    }

    private void ShowFill()
    {
        if (Fill == null || Owner?.GetComponent<UiRect>() is not { } bar) return;
        float knob = Fill.SizeDelta.Y;
        float inner = bar.SizeDelta.X - 2f * Fill.Position.X;
        float t = Max > Min ? (value - Min) / (float)(Max - Min) : 0f;
        Fill.SizeDelta = Fill.SizeDelta with { X = knob + t * MathF.Max(0f, inner - knob) };
    }
}
