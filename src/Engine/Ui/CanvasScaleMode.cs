namespace RollRecall.Engine.Ui;

/// <summary>How a canvas turns its reference resolution into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The whole reference rectangle fits the window: scale = min(width / refWidth, height / refHeight).
    /// The canvas grows along the other axis, so a layout made for a portrait phone keeps every element
    /// on screen in a landscape or odd-sized window, with edge-anchored elements moving out to the edges.
    /// </summary>
    Fit,
    /// <summary>
    /// A logarithmic blend of the width and height ratios by <see cref="Canvas.Match"/> (0 follows the
    /// width, 1 the height). Elements may leave the screen when the window's shape is far from the
    /// reference.
    /// </summary>
    Blend,
}
