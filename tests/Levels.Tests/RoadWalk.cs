using System.Numerics;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.Levels;

/// <summary>The check every map's road must pass, hand-made, generated or fuzzed.</summary>
internal static class RoadWalk
{
    /// <summary>The road is a walk of single rolls from start to crystal that never touches itself.</summary>
    internal static void Check(LevelMap map)
    {
        Assert.True(map.Road.Length >= 2, map.ToString());
        Assert.Equal(map.Start, map.Road[0].Cell);
        Assert.Equal(map.Crystal, map.Road[^1].Cell);
        for (int i = 0; i < map.Road.Length; i++)
        {
            Cell cell = map.Road[i].Cell;
            Assert.Equal(i, map.Road[i].Index);
            Assert.Equal(i, map.RoadIndexOf(cell));
            Assert.Equal(LevelRules.BlockNumFor(i), map.Road[i].ThisBlockNum);
            // Only the previous and the next road block may border this one.
            int[] touching = cell.Neighbours().Select(map.RoadIndexOf).Where(j => j >= 0).Order().ToArray();
            int[] expected = new[] { i - 1, i + 1 }.Where(j => j >= 0 && j < map.Road.Length).ToArray();
            Assert.Equal(expected, touching);
        }

        // Roll the road as a player would, one world move at a time from the spawn point.
        Vector3 position = map.StartSpawnPosition;
        Assert.Equal(map.Start, map.WorldToCell(position));
        var moves = map.RoadMoves();
        Assert.Equal(map.Road.Length - 1, moves.Length);
        for (int i = 0; i < moves.Length; i++)
        {
            Assert.Contains(moves[i], new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ });
            position += moves[i];
            Assert.Equal(i + 1, map.WorldToCell(position) is { } cell ? map.RoadIndexOf(cell) : -1);
        }

        Assert.Equal(map.Crystal, map.WorldToCell(position));
        Assert.Equal(map.CrystalPosition with { Y = position.Y }, position);

        int roadKinds = 0;
        for (int row = 0; row < map.Height; row++)
        {
            for (int column = 0; column < map.Width; column++)
            {
                roadKinds += map.KindAt(column, row) is CellKind.Road or CellKind.Start or CellKind.Crystal ? 1 : 0;
            }
        }

        Assert.Equal(map.Road.Length, roadKinds);
    }
}
