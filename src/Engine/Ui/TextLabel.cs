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
