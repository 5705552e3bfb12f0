using RollRecall.Engine.Rendering;

namespace RollRecall.Engine.Ui;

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
