using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace RollRecall.Game.Levels;

/// <summary>
/// A parsed level map. Immutable; made only by <see cref="MapParser"/>, so every instance has one
/// start, one crystal and an unbranched road between them.
/// </summary>
public sealed class LevelMap
{
    /// <summary>World height of a block's position (the centre of a unit cube).</summary>
    public const float BlockY = 0f;

    /// <summary>World height of a block's top face.</summary>
    public const float BlockTopY = 0.5f;

    /// <summary>World height of the cube's centre when it rests on a block.</summary>
    public const float CubeRestY = 1f;

    private readonly CellKind[] kinds;
    private readonly FeatureKind?[] featureAt;
    private readonly int[] roadIndexAt;

    internal LevelMap(
        string name,
        string fileName,
        ImmutableArray<int> rowLines,
        int paceLine,
        float? paceOverride,
        int width,
        int height,
        CellKind[] kinds,
        FeatureKind?[] featureAt,
        ImmutableArray<Cell> roadInOrder)
    {
        Name = name;
        FileName = fileName;
        RowLines = rowLines;
        PaceLine = paceLine;
        PaceOverride = paceOverride;
        Width = width;
        Height = height;
        this.kinds = kinds;
        this.featureAt = featureAt;

        roadIndexAt = new int[kinds.Length];
        Array.Fill(roadIndexAt, -1);
        var road = ImmutableArray.CreateBuilder<RoadCell>(roadInOrder.Length);
        for (int i = 0; i < roadInOrder.Length; i++)
        {
            road.Add(new RoadCell(roadInOrder[i], i, LevelRules.BlockNumFor(i)));
            roadIndexAt[IndexOf(roadInOrder[i])] = i;
        }

        Road = road.MoveToImmutable();
        Start = roadInOrder[0];
        Crystal = roadInOrder[^1];

        var bonus = ImmutableArray.CreateBuilder<Cell>();
        var features = ImmutableArray.CreateBuilder<MapFeature>();
        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                var cell = new Cell(column, row);
                int i = IndexOf(cell);
                if (kinds[i] == CellKind.Bonus)
                {
                    bonus.Add(cell);
                }

                if (featureAt[i] is { } feature)
                {
                    features.Add(new MapFeature(feature, cell, kinds[i] == CellKind.Road));
                }
            }
        }

        BonusCells = bonus.ToImmutable();
        Features = features.ToImmutable();
    }

    /// <summary>The map's display name (the <c>name:</c> header, or the file name without extension).</summary>
    public string Name { get; }

    /// <summary>The file name the map was parsed from; used in problem reports.</summary>
    public string FileName { get; }

    /// <summary>The source line (from 1) of each grid row; comment lines may sit between rows.</summary>
    public ImmutableArray<int> RowLines { get; }

    /// <summary>The source line of grid row 0.</summary>
    public int GridFirstLine => RowLines[0];

    /// <summary>The source line of the <c>pace:</c> header, 0 when there is none.</summary>
    public int PaceLine { get; }

    /// <summary>The reveal speed the map asks for, or null for <see cref="LevelRules.DefaultColorChangeSpeed"/>.</summary>
    public float? PaceOverride { get; }

    /// <summary>The block manager's ColorChangeSpeed for this map: reveal counter units per second.</summary>
    public float ColorChangeSpeed => PaceOverride ?? LevelRules.DefaultColorChangeSpeed;

    /// <summary>Number of columns (world X extent).</summary>
    public int Width { get; }

    /// <summary>Number of rows (world Z extent).</summary>
    public int Height { get; }

    public Cell Start { get; }

    public Cell Crystal { get; }

    /// <summary>The road from the start (index 0) to the crystal (last), each with its ThisBlockNum.</summary>
    public ImmutableArray<RoadCell> Road { get; }

    public ImmutableArray<Cell> BonusCells { get; }

    /// <summary>The values the map gives its lasers, swords, traps and moving blocks (defaults for the rest).</summary>
    public FeatureValues Values { get; internal set; } = FeatureValues.None;

    /// <summary>Every feature, in reading order (row by row from the far side, left to right).</summary>
    public ImmutableArray<MapFeature> Features { get; }

    /// <summary>Seconds from play until the last road block has gone dark.</summary>
    public float RevealSeconds => LevelRules.RevealSeconds(Road.Length, ColorChangeSpeed);

    /// <summary>A careful player's time for this map, reveal included (see <see cref="LevelRules"/>).</summary>
    public float EstimatedCompletionSeconds => LevelRules.EstimatedCompletionSeconds(Road.Length, ColorChangeSpeed);

    /// <summary>The source line of a grid row.</summary>
    public int LineOf(int row) => RowLines[Math.Clamp(row, 0, Height - 1)];

    public bool Contains(Cell cell) =>
        cell.Column >= 0 && cell.Column < Width && cell.Row >= 0 && cell.Row < Height;

    /// <summary>The kind of a cell; everything outside the grid is a hole.</summary>
    public CellKind KindAt(Cell cell) => Contains(cell) ? kinds[IndexOf(cell)] : CellKind.Hole;

    public CellKind KindAt(int column, int row) => KindAt(new Cell(column, row));

    /// <summary>The feature on a cell, if any.</summary>
    public FeatureKind? FeatureAt(Cell cell) => Contains(cell) ? featureAt[IndexOf(cell)] : null;

    /// <summary>The cell's place on the road (0 for the start), or -1 when it is not on the road.</summary>
    public int RoadIndexOf(Cell cell) => Contains(cell) ? roadIndexAt[IndexOf(cell)] : -1;

    /// <summary>True for cells the road's walk passes through (start and crystal included).</summary>
    public bool IsRoad(Cell cell) => RoadIndexOf(cell) >= 0;

    /// <summary>
    /// World position of the block in a cell: x = column, z = Height - 1 - row, y = <see cref="BlockY"/>.
    /// One unit per cell; row 0 (the first grid line) is the far side, at the largest z.
    /// </summary>
    public Vector3 CellToWorld(Cell cell) => new(cell.Column, BlockY, Height - 1 - cell.Row);

    /// <summary>The cell under a world position (rounded to the nearest cell), or null off the grid.</summary>
    public Cell? WorldToCell(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z))
        {
            return null;
        }

        double column = Math.Round(position.X, MidpointRounding.AwayFromZero);
        double row = Height - 1 - Math.Round(position.Z, MidpointRounding.AwayFromZero);
        if (column < 0 || column >= Width || row < 0 || row >= Height)
        {
            return null;
        }

        return new Cell((int)column, (int)row);
    }

    /// <summary>Where the cube rests on the start block.</summary>
    public Vector3 StartSpawnPosition => CellToWorld(Start) with { Y = CubeRestY };

    /// <summary>Where the crystal stands: on top of the road's last block.</summary>
    public Vector3 CrystalPosition => CellToWorld(Crystal) with { Y = BlockTopY };

    /// <summary>The middle of the board at block height, for framing.</summary>
    public Vector3 Centre => new((Width - 1) / 2f, BlockY, (Height - 1) / 2f);

    /// <summary>
    /// The world direction of each move along the road: one unit along +X, -X, +Z or -Z per step.
    /// </summary>
    public ImmutableArray<Vector3> RoadMoves()
    {
        var moves = ImmutableArray.CreateBuilder<Vector3>(Math.Max(0, Road.Length - 1));
        for (int i = 1; i < Road.Length; i++)
        {
            moves.Add(CellToWorld(Road[i].Cell) - CellToWorld(Road[i - 1].Cell));
        }

        return moves.MoveToImmutable();
    }

    /// <summary>The block in a cell, or null for a hole.</summary>
    public MapBlock? BlockAt(Cell cell)
    {
        CellKind kind = KindAt(cell);
        if (kind == CellKind.Hole)
        {
            return null;
        }

        int roadIndex = RoadIndexOf(cell);
        return new MapBlock(
            cell,
            CellToWorld(cell),
            kind,
            B_Road: roadIndex >= 0 || kind == CellKind.Bonus,
            B_Bonus: kind == CellKind.Bonus,
            ThisBlockNum: roadIndex >= 0 ? Road[roadIndex].ThisBlockNum : MapBlock.NeverRevealed,
            Feature: FeatureAt(cell));
    }

    /// <summary>Every block of the board in reading order; holes have none.</summary>
    public IEnumerable<MapBlock> Blocks()
    {
        for (int row = 0; row < Height; row++)
        {
            for (int column = 0; column < Width; column++)
            {
                if (BlockAt(new Cell(column, row)) is { } block)
                {
                    yield return block;
                }
            }
        }
    }

    /// <summary>The map as text that parses back to an equal map (same name, pace and grid).</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        text.Append("name: ").Append(Name).Append('\n');
        if (PaceOverride is { } pace)
        {
            text.Append("pace: ").Append(pace.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        }

        Values.AppendText(text);

        for (int row = 0; row < Height; row++)
        {
            for (int column = 0; column < Width; column++)
            {
                int i = IndexOf(new Cell(column, row));
                text.Append(featureAt[i] is { } feature
                    ? MapSymbols.FeatureSymbol(feature, kinds[i] == CellKind.Road)
                    : MapSymbols.CellSymbol(kinds[i]));
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    public override string ToString() => $"{Name} ({Width}x{Height}, road {Road.Length})";

    private int IndexOf(Cell cell) => cell.Row * Width + cell.Column;
}
