using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Ui;

/// <summary>Interface text: its text, font size (in canvas units), colour and alignment.</summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 48f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
}

/// <summary>Text shown in the world, facing the way its object faces.</summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";
    /// <summary>Line height in world units.</summary>
    public float Size { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
}

/// <summary>Shows a sprite, tinted.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
}

/// <summary>A control that calls its bound handlers when clicked or tapped.</summary>
public sealed class Button : Component
{
    public readonly List<Action> OnClick = new();
    public bool Interactable { get; set; } = true;
}

/// <summary>Pointer-down and pointer-up events of a control, for handlers bound by the scene.</summary>
public sealed class PointerEvents : Component
{
    public readonly List<Action> OnPointerDown = new();
    public readonly List<Action> OnPointerUp = new();
}
