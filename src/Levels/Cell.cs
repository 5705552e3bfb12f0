namespace RollRecall.Game.Levels;

/// <summary>
/// One cell of a map grid. Row 0 is the far side of the board (the first grid line of a map file),
/// column 0 its left edge as the file is read.
/// </summary>
public readonly record struct Cell(int Column, int Row)
{
    /// <summary>The four cells the cube can roll to, in the order +X, -X, +Z, -Z (world terms).</summary>
    public Cell[] Neighbours() =>
    [
        new(Column + 1, Row),
        new(Column - 1, Row),
        new(Column, Row - 1),
        new(Column, Row + 1),
    ];

    /// <summary>True when <paramref name="other"/> is one roll away (shares an edge).</summary>
    public bool IsNeighbourOf(Cell other) =>
        Math.Abs(Column - other.Column) + Math.Abs(Row - other.Row) == 1;

    public override string ToString() => $"({Column}, {Row})";
}
