using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Ui;

/// <summary>Interface text: its text, font size (in canvas units), colour and alignment.</summary>
/// <remarks>
/// Drawn on one line inside the element's rectangle, vertically centred. Text takes no pointer input
/// unless <see cref="RaycastTarget"/> is set, so a label on a button never steals its press.
/// </remarks>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool RaycastTarget { get; set; }
}

/// <summary>Text shown in the world, facing the way its object faces.</summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";
    /// <summary>Line height in world units.</summary>
    public float Size { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;

    internal override void EnteredScene() => UiSystem.Of(Owner.Host);
}

/// <summary>Shows a sprite, tinted.</summary>
/// <remarks>
/// With no sprite it fills its rectangle with <see cref="Color"/>, corners rounded by
/// <see cref="CornerRadius"/>: the panel background. An image takes the pointer by default, so a
/// panel shields the controls behind it; clear <see cref="RaycastTarget"/> for decoration.
/// </remarks>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Corner radius in canvas units, for an image without a sprite.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Fits the sprite inside the rectangle keeping its proportions, centred.</summary>
    public bool PreserveAspect { get; set; }
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>What a button looks like right now.</summary>
public enum ButtonState { Normal, Hover, Pressed, Disabled }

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

/// <summary>Pointer-down and pointer-up events of a control, for handlers bound by the scene.</summary>
/// <remarks>
/// Down is raised when a press starts on the control (or on an element under it); up is raised on the
/// same control when that press ends, wherever the pointer is then.
/// </remarks>
public sealed class PointerEvents : Component
{
    public readonly List<Action> OnPointerDown = new();
    public readonly List<Action> OnPointerUp = new();

    /// <summary>True between this control's pointer-down and pointer-up.</summary>
    public bool IsPressed { get; internal set; }

    internal override void AfterClone(Component source) => IsPressed = false;
}
