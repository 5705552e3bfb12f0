namespace RollRecall.Engine.Ui;

/// <summary>A control that calls its bound handlers when clicked or tapped.</summary>
/// <remarks>
/// A click is a press and a release on the same button. The button shows its state by colour: with an
/// <see cref="Image"/> on the same object the colour tints that image; otherwise the button draws a
/// rounded rectangle of that colour behind its children (the label and icon it carries).
/// </remarks>
public sealed class Button : Component
{
    public readonly List<Action> OnClick = new();
    public bool Interactable { get; set; } = true;
    /// <summary>The screen's main button: Enter or Space press it while nothing else is selected.</summary>
    public bool IsDefault { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f, 1f);
    public Color DisabledColor { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);
    /// <summary>Corner radius of the background, in canvas units.</summary>
    public float CornerRadius { get; set; } = 24f;

    // Set by the interface system each frame.
    internal bool hovered, pressedInside, focused;

    public ButtonState State =>
        !Interactable ? ButtonState.Disabled
        : pressedInside ? ButtonState.Pressed
        : hovered || focused ? ButtonState.Hover
        : ButtonState.Normal;

    /// <summary>The state's colour.</summary>
    public Color CurrentColor => State switch
    {
        ButtonState.Disabled => DisabledColor,
        ButtonState.Pressed => PressedColor,
        ButtonState.Hover => HoverColor,
        _ => NormalColor,
    };

    /// <summary>True while the keyboard focus is on this button (Tab moves it, Enter or Space clicks).</summary>
    public bool HasFocus => focused;

    /// <summary>Sets the normal colour and derives a lighter hover and a darker pressed colour from it.</summary>
    public Button SetColors(Color normal)
    {
        NormalColor = normal;
        HoverColor = Mix(normal, Color.White, 0.18f);
        PressedColor = Mix(normal, Color.Black, 0.22f);
        DisabledColor = Mix(normal, new Color(0.6f, 0.6f, 0.6f, normal.a), 0.6f).WithAlpha(normal.a * 0.5f);
        return this;
    }

    /// <summary>Binds a handler; handlers run in the order bound.</summary>
    public Button Bind(Action handler) { OnClick.Add(handler); return this; }

    /// <summary>
    /// Clicks the button from code, as a tap would: the handlers run (each inside the engine's guard)
    /// when the button is interactable, enabled and on an active object. Returns whether it clicked.
    /// </summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        foreach (var h in OnClick.ToArray()) Host.Invoke(h, $"button '{Owner.Name}'");
        return true;
    }

    internal override void AfterClone(Component source) { hovered = false; pressedInside = false; focused = false; }

    private static Color Mix(Color a, Color b, float t) => new(
        a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a);
}
