using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Ui;

namespace RollRecall.Game.Editor;

/// <summary>
/// Lays the editor's panels out for the window's shape: in a tall window they stack above and below the
/// board, the palette in two rows at the bottom; in a wide one the palette stands in two columns at the
/// left and the rest in a column at the right. The board takes the room between.
/// </summary>
public sealed class EditorLayout : Component
{
    public const float ColumnWidth = 1040f;
    public const float ProofWidth = ColumnWidth;
    /// <summary>The height the proof panel's text may take.</summary>
    public const float ProofTextHeight = 160f;
    public const float Gap = 12f;
    /// <summary>A canvas this many units wide or wider (a window about 5:4 or wider) takes the wide layout.</summary>
    public const float WideFrom = 2400f;

    public Canvas Canvas;
    /// <summary>The panels from the top of the column down, each with its height.</summary>
    public UiRect[] Top;
    /// <summary>The panels from the bottom of the column up (the palette is placed apart).</summary>
    public UiRect[] Bottom;
    public UiRect Palette;
    public UiRect[] Tools;
    public const float ToolSize = 138f;

    public bool Wide { get; private set; }

    /// <summary>Places every panel for a window of this size; returns the board's room in window pixels.</summary>
    public RectF Arrange(Vector2 screen)
    {
        float s = UiSystem.Of(Host).ScaleOf(Canvas, screen);
        if (screen.X <= 0f || screen.Y <= 0f || s <= 0f) return default;
        float w = screen.X / s, h = screen.Y / s;
        Wide = w >= WideFrom;
        float columnX = Wide ? w - ColumnWidth - 20f : (w - ColumnWidth) / 2f;

        float y = 20f;
        foreach (var r in Top)
        {
            r.Place(Anchor.TopLeft, new Vector2(ColumnWidth, r.SizeDelta.Y), new Vector2(columnX, y));
            y += r.SizeDelta.Y + Gap;
        }
        float topEnd = y;
        float b = 20f;
        foreach (var r in Bottom)
        {
            r.Place(Anchor.BottomLeft, new Vector2(ColumnWidth, r.SizeDelta.Y), new Vector2(columnX, -b));
            b += r.SizeDelta.Y + Gap;
            if (!Wide && r == Bottom[0]) b += PlaceToolsBelow(columnX, b);
        }
        if (Wide) PlaceToolsLeft(h);

        // The board's room, in canvas units, then in pixels.
        RectF room = Wide
            ? new RectF(2 * ToolSize + 3 * Gap + 40f, 20f, columnX - (2 * ToolSize + 3 * Gap + 60f), h - 40f)
            : new RectF(0f, topEnd, w, h - b - topEnd);
        return new RectF(room.X * s, room.Y * s, room.Width * s, room.Height * s);
    }

    private float PlaceToolsBelow(float columnX, float from)
    {
        int perRow = (Tools.Length + 1) / 2;
        float size = (ColumnWidth - (perRow - 1) * Gap) / perRow;
        float height = 2 * size + Gap;
        Palette.Place(Anchor.BottomLeft, new Vector2(ColumnWidth, height), new Vector2(columnX, -from));
        for (int i = 0; i < Tools.Length; i++)
            Tools[i].Place(Anchor.TopLeft, new Vector2(size, size), new Vector2(i % perRow * (size + Gap), i / perRow * (size + Gap)));
        return height + Gap;
    }

    private void PlaceToolsLeft(float h)
    {
        int rows = (Tools.Length + 1) / 2;
        float size = MathF.Min(ToolSize, (h - 40f - (rows - 1) * Gap) / rows);
        float width = 2 * size + Gap;
        Palette.Place(Anchor.Left, new Vector2(width, rows * (size + Gap)), new Vector2(20f, 0f));
        // Two a row, in the palette's reading order, as the tall layout reads them.
        for (int i = 0; i < Tools.Length; i++)
            Tools[i].Place(Anchor.TopLeft, new Vector2(size, size), new Vector2(i % 2 * (size + Gap), i / 2 * (size + Gap)));
    }
}
