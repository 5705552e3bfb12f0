using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;
using static RollRecall.Engine.Ui.Shapes;

namespace RollRecall.Game.Content;

/// <summary>What the game's house advert card says and shows: the game itself.</summary>
public static class HouseAdvert
{
    public const string Title = "RollRecall";
    public const string Tagline = "Watch the road light up. Remember it. Roll.";

    private static readonly Color Road = new(0.33f, 0.72f, 0.93f, 1f);
    private static readonly Color Ground = new(0.8f, 0.8f, 0.84f, 1f);

    private static readonly bool[,] BoardRoad =
    {
        { true, true, false, false, false, false, false },
        { false, true, true, true, false, false, false },
        { false, false, false, true, true, true, true },
    };

    private static readonly Lazy<Sprite> picture = new(PaintBoard);

    /// <summary>A little board: a diagonal road of tiles among ground tiles, the cube on the last one.</summary>
    public static Sprite Picture => picture.Value;

    // Laid out in tiles of 34 and gaps of 6 (the picture's 274 x 114), painted at twice that.
    private const float Tile = 34f, Gap = 6f, Width = 7 * Tile + 6 * Gap, Height = 3 * Tile + 2 * Gap;

    private static Sprite PaintBoard()
    {
        var p = new SpritePainter((int)(Width * 2), (int)(Height * 2));
        // The painter spans 0 to 1 along the picture's width.
        Shape Square(float x, float y, float size, float radius) =>
            Box(new Vector2(x + size / 2f, y + size / 2f) / Width, new Vector2(size / 2f) / Width, radius / Width);
        const float step = Tile + Gap;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 7; col++)
                p.Fill(Square(col * step, row * step, Tile, 6f), BoardRoad[row, col] ? Road : Ground);
        p.Fill(Square(6 * step + Tile * 0.15f, 2 * step + Tile * 0.15f, Tile * 0.7f, 4f), Color.Yellow);
        return p.ToSprite("HouseAdvertBoard");
    }
}
