using RollRecall.Engine.Platform;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Editor;

/// <summary>What a click on the editor's board paints: every cell kind and feature of the map format, and the eraser.</summary>
public enum EditorTool
{
    Ground,
    Road,
    Hole,
    Start,
    Crystal,
    Bonus,
    Laser,
    Sword,
    Trap,
    Moving,
    Lifting,
    Falling,
    Eraser,
}

/// <summary>The palette's words, keys and the features behind its tools.</summary>
public static class EditorTools
{
    public static readonly EditorTool[] All = Enum.GetValues<EditorTool>();

    /// <summary>The feature a tool places, or null for the plain cells and the eraser.</summary>
    public static FeatureKind? FeatureOf(EditorTool tool) => tool switch
    {
        EditorTool.Laser => FeatureKind.LaserEmitter,
        EditorTool.Sword => FeatureKind.Sword,
        EditorTool.Trap => FeatureKind.SpikeTrap,
        EditorTool.Moving => FeatureKind.SinkingBlock,
        EditorTool.Lifting => FeatureKind.LiftingBlock,
        EditorTool.Falling => FeatureKind.FallingPiece,
        _ => null,
    };

    public static string Label(EditorTool tool) => tool switch
    {
        EditorTool.Moving => "Sinking",
        _ => tool.ToString(),
    };

    /// <summary>
    /// Each tool's key is the letter the map file writes for it where there is one (S, C, B, L, W, T, M,
    /// U, F), so the keys teach the format; the plain cells take G, R and H, the eraser E.
    /// </summary>
    public static Key KeyOf(EditorTool tool) => tool switch
    {
        EditorTool.Ground => Key.G,
        EditorTool.Road => Key.R,
        EditorTool.Hole => Key.H,
        EditorTool.Start => Key.S,
        EditorTool.Crystal => Key.C,
        EditorTool.Bonus => Key.B,
        EditorTool.Laser => Key.L,
        EditorTool.Sword => Key.W,
        EditorTool.Trap => Key.T,
        EditorTool.Moving => Key.M,
        EditorTool.Lifting => Key.U,
        EditorTool.Falling => Key.F,
        _ => Key.E,
    };
}

/// <summary>A side of the board, where it grows or shrinks.</summary>
public enum BoardEdge
{
    Left,
    Right,
    Top,
    Bottom,
}
