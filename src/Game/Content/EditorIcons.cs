/*
 * Paints each editor tool's icon the first time it is asked for and hands back the same sprite
 * afterwards. Callers enter through Of, which looks in a shared dictionary under a lock and calls
 * Paint only on a miss. Paint builds the picture from filled and erased shapes, whose coordinates
 * are fractions of the canvas, and turns it into a named sprite.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using RollRecall.Game.Editor;
using static RollRecall.Engine.Ui.Shapes;

namespace RollRecall.Game.Content;

/// <summary>
/// The editor palette's pictures, one per tool, white on transparent for the button to tint, each a
/// different outline so a tool is told apart without its colour.
/// </summary>
public static class EditorIcons
{
    private static readonly Dictionary<EditorTool, Sprite> Made = new();
    /// <summary>
    /// Guards Made, since a Dictionary must not be read while another thread writes to it.
    /// </summary>
    private static readonly object Gate = new();

    public static Sprite Of(EditorTool tool)
    {
        lock (Gate)
        {
            // Paint finishes before the entry is stored, so if it throws nothing is cached and the
            // next call tries again. Painting inside the lock keeps two callers from making the
            // same icon twice.
            if (!Made.TryGetValue(tool, out var sprite)) Made[tool] = sprite = Paint(tool);
            return sprite;
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static Sprite Paint(EditorTool tool)
    {
        var p = new SpritePainter(Icons.Size, Icons.Size);
        var white = Color.White;
        // Box takes a centre and half-sizes, so this spans x 0.2 to 0.8 and y 0.4 to 0.84, leaving
        // room for an arrowhead at smaller y.
        var block = Box(V(0.5f, 0.62f), V(0.3f, 0.22f), 0.04f);
        switch (tool)
        {
            case EditorTool.Ground:
                p.Fill(Box(V(0.5f, 0.5f), V(0.34f, 0.34f), 0.06f), white);
                break;
            case EditorTool.Road:
                // Centres lie 0.25 apart and half-sizes are 0.12, so neighbouring tiles keep a
                // 0.01 gap.
                p.Fill(Union(Box(V(0.25f, 0.75f), V(0.12f, 0.12f), 0.03f), Box(V(0.5f, 0.75f), V(0.12f, 0.12f), 0.03f),
                    Box(V(0.5f, 0.5f), V(0.12f, 0.12f), 0.03f), Box(V(0.75f, 0.25f), V(0.12f, 0.12f), 0.03f),
                    Box(V(0.75f, 0.5f), V(0.12f, 0.12f), 0.03f)), white);
                break;
            case EditorTool.Hole:
                p.Fill(Cut(Box(V(0.5f, 0.5f), V(0.36f, 0.36f), 0.06f), Box(V(0.5f, 0.5f), V(0.24f, 0.24f), 0.03f)), white);
                break;
            case EditorTool.Start:
                p.Fill(Union(Box(V(0.3f, 0.5f), V(0.045f, 0.36f)), Polygon(0.02f, V(0.34f, 0.16f), V(0.82f, 0.32f), V(0.34f, 0.5f))), white);
                break;
            case EditorTool.Crystal:
                p.Fill(Polygon(0.02f, V(0.3f, 0.2f), V(0.7f, 0.2f), V(0.88f, 0.4f), V(0.5f, 0.9f), V(0.12f, 0.4f)), white);
                break;
            case EditorTool.Bonus:
                p.Fill(Cut(Circle(V(0.5f, 0.5f), 0.42f), Star(V(0.5f, 0.52f), 0.28f, 0.12f, 5, 0.01f)), white);
                break;
            case EditorTool.Laser:
                p.Fill(Union(Box(V(0.22f, 0.5f), V(0.14f, 0.2f), 0.04f), Segment(V(0.36f, 0.5f), V(0.92f, 0.5f), 0.08f),
                    Segment(V(0.4f, 0.3f), V(0.9f, 0.18f), 0.04f), Segment(V(0.4f, 0.7f), V(0.9f, 0.82f), 0.04f)), white);
                break;
            case EditorTool.Sword:
                p.Fill(Union(Segment(V(0.2f, 0.8f), V(0.8f, 0.2f), 0.1f), Segment(V(0.22f, 0.58f), V(0.42f, 0.78f), 0.08f),
                    Circle(V(0.2f, 0.8f), 0.08f)), white);
                break;
            case EditorTool.Trap:
                // The base bar starts at y 0.79, just overlapping the spikes' feet at 0.8, which
                // joins them into one outline.
                p.Fill(Union(Polygon(V(0.12f, 0.8f), V(0.26f, 0.22f), V(0.4f, 0.8f)), Polygon(V(0.36f, 0.8f), V(0.5f, 0.14f), V(0.64f, 0.8f)),
                    Polygon(V(0.6f, 0.8f), V(0.74f, 0.22f), V(0.88f, 0.8f)), Box(V(0.5f, 0.84f), V(0.4f, 0.05f))), white);
                break;
            case EditorTool.Moving:
                p.Fill(Union(block, Polygon(V(0.5f, 0.36f), V(0.32f, 0.14f), V(0.68f, 0.14f))), white);
                // Erasing must follow the fill, or the fill would cover the notch again.
                p.Erase(Polygon(V(0.5f, 0.78f), V(0.36f, 0.54f), V(0.64f, 0.54f)));
                break;
            case EditorTool.Lifting:
                p.Fill(Union(block, Polygon(V(0.5f, 0.08f), V(0.32f, 0.32f), V(0.68f, 0.32f))), white);
                p.Erase(Polygon(V(0.5f, 0.5f), V(0.36f, 0.74f), V(0.64f, 0.74f)));
                break;
            case EditorTool.Falling:
                p.Fill(Box(V(0.5f, 0.5f), V(0.34f, 0.34f), 0.05f), white);
                // The crack runs from y 0.1 to 0.9, past the block's 0.16 to 0.84, so it splits
                // the block right through.
                p.Erase(Polygon(V(0.46f, 0.1f), V(0.58f, 0.1f), V(0.5f, 0.38f), V(0.62f, 0.56f), V(0.5f, 0.9f), V(0.4f, 0.9f), V(0.5f, 0.6f), V(0.38f, 0.4f)));
                break;
            // A tool without its own case also lands here and shares this outline.
            default:
                p.Fill(Cut(Box(V(0.5f, 0.5f), V(0.36f, 0.2f), 0.06f, -35f), Box(V(0.36f, 0.6f), V(0.14f, 0.14f), 0f, -35f)), white);
                p.Fill(Box(V(0.5f, 0.88f), V(0.36f, 0.03f)), white);
                break;
        }
        return p.ToSprite("Editor" + tool);
    }
}
