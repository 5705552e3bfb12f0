using System.Numerics;
using RollRecall.Engine.Ui;

namespace RollRecall.Game.Scenes;

/// <summary>
/// How the interface gives back some of a large interface size where the window cannot hold it: a card
/// shrinks to the window with a margin; the parts hung on the window's edges keep the room they were
/// laid out in, so they never run into each other.
/// </summary>
public static class InterfaceFit
{
    /// <summary>The room of the whole portrait layout, for groups of parts hung on every edge.</summary>
    public static readonly Vector2 Room = new(1080f, 1920f);

    /// <summary>The band along the top that the level pill and the crystal counter share.</summary>
    public static readonly Vector2 TopBand = new(1080f, 200f);

    /// <summary>What a card keeps free round it, in canvas units, when it has to shrink.</summary>
    public const float CardMargin = 30f;

    public static UiRect Fits(this UiRect rect, Vector2 room)
    {
        rect.FitSize = room;
        return rect;
    }

    public static Image Fits(this Image image, Vector2 room)
    {
        image.Owner.GetComponent<UiRect>()!.FitSize = room;
        return image;
    }

    public static Image FitsCard(this Image card)
    {
        card.Owner.GetComponent<UiRect>()!.FitMargin = CardMargin;
        return card;
    }

    /// <summary>A canvas of parts hung on the window's edges: it grows only while the whole layout still fits.</summary>
    public static Canvas FitsRoom(this Canvas canvas)
    {
        canvas.FitSize = Room;
        return canvas;
    }
}
