using System.Numerics;

namespace RollRecall.Game.Levels;

/// <summary>What stands in a cell. Features (hazards, moving pieces) sit on a Ground or Road cell.</summary>
public enum CellKind
{
    /// <summary>No block: rolling here is a fall.</summary>
    Hole,
    /// <summary>A block off the road: landing on it raises a spike.</summary>
    Ground,
    /// <summary>A road block between the start and the crystal.</summary>
    Road,
    /// <summary>The road's first block; the cube spawns above it.</summary>
    Start,
    /// <summary>The road's last block; the goal crystal stands on it.</summary>
    Crystal,
    /// <summary>A safe block off the road's walk that opens the bonus scene when landed on.</summary>
    Bonus,
}

/// <summary>Hazards and moving pieces a map can place on a block.</summary>
public enum FeatureKind
{
    LaserEmitter,
    Sword,
    SpikeTrap,
    /// <summary>A block that moves when the cube lands on it: a ground block sinks, a road block settles.</summary>
    SinkingBlock,
    /// <summary>A block that rises by half a unit when the level starts.</summary>
    LiftingBlock,
    /// <summary>A piece of board that drops away once the cube has rolled off it.</summary>
    FallingPiece,
}

/// <summary>A feature on a block. <see cref="OnRoad"/> tells whether that block is part of the road.</summary>
public readonly record struct MapFeature(FeatureKind Kind, Cell Cell, bool OnRoad)
{
    /// <summary>The grid character that writes this feature.</summary>
    public char Symbol => MapSymbols.FeatureSymbol(Kind, OnRoad);
}

/// <summary>
/// One block of the road in reveal order. <see cref="ThisBlockNum"/> is the value of a block's reveal
/// counter at which it lights up.
/// </summary>
public readonly record struct RoadCell(Cell Cell, int Index, float ThisBlockNum);

/// <summary>
/// Everything a scene builder needs to make one block: where it stands, its block-component flags
/// and its reveal number.
/// </summary>
/// <param name="B_Road">The block is safe to land on (road, start, crystal, bonus).</param>
/// <param name="B_Bonus">The block is the bonus block.</param>
/// <param name="ThisBlockNum">Reveal number; <see cref="NeverRevealed"/> for blocks outside the road's walk.</param>
/// <param name="Feature">The feature on this block, if any. A builder that does not build it yet
/// still builds the plain block.</param>
public readonly record struct MapBlock(
    Cell Cell,
    Vector3 Position,
    CellKind Kind,
    bool B_Road,
    bool B_Bonus,
    float ThisBlockNum,
    FeatureKind? Feature)
{
    /// <summary>
    /// ThisBlockNum for blocks that must never light up. The same value the block component writes
    /// after a reveal has started, so a mis-set flag cannot start one either.
    /// </summary>
    public const float NeverRevealed = LevelRules.RevealLatch;
}
