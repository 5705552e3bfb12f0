namespace RollRecall.Game.Levels;

/// <summary>The characters of the map text format (see FORMAT.md).</summary>
public static class MapSymbols
{
    public const char Ground = '.';
    public const char Road = '#';
    public const char Hole = '_';
    public const char Start = 'S';
    public const char Crystal = 'C';
    public const char Bonus = 'B';

    // Features: upper case stands on a ground block, lower case on a road block (part of the road).
    public const char LaserEmitter = 'L';
    public const char Sword = 'W';
    public const char SpikeTrap = 'T';
    public const char SinkingBlock = 'M';
    public const char LiftingBlock = 'U';
    public const char FallingPiece = 'F';

    /// <summary>A line whose first non-blank characters are these is a comment.</summary>
    public const string CommentPrefix = "//";

    public static char FeatureSymbol(FeatureKind kind, bool onRoad)
    {
        char upper = kind switch
        {
            FeatureKind.LaserEmitter => LaserEmitter,
            FeatureKind.Sword => Sword,
            FeatureKind.SpikeTrap => SpikeTrap,
            FeatureKind.SinkingBlock => SinkingBlock,
            FeatureKind.LiftingBlock => LiftingBlock,
            FeatureKind.FallingPiece => FallingPiece,
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown feature"),
        };
        return onRoad ? char.ToLowerInvariant(upper) : upper;
    }

    public static char CellSymbol(CellKind kind) => kind switch
    {
        CellKind.Hole => Hole,
        CellKind.Ground => Ground,
        CellKind.Road => Road,
        CellKind.Start => Start,
        CellKind.Crystal => Crystal,
        CellKind.Bonus => Bonus,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown cell kind"),
    };

    /// <summary>Reads one grid character; false for a character the format does not know.</summary>
    public static bool TryRead(char c, out CellKind kind, out FeatureKind? feature)
    {
        feature = null;
        switch (c)
        {
            case Ground: kind = CellKind.Ground; return true;
            case Road: kind = CellKind.Road; return true;
            case Hole: kind = CellKind.Hole; return true;
            case Start: kind = CellKind.Start; return true;
            case Crystal: kind = CellKind.Crystal; return true;
            case Bonus: kind = CellKind.Bonus; return true;
        }

        feature = char.ToUpperInvariant(c) switch
        {
            LaserEmitter => FeatureKind.LaserEmitter,
            Sword => FeatureKind.Sword,
            SpikeTrap => FeatureKind.SpikeTrap,
            SinkingBlock => FeatureKind.SinkingBlock,
            LiftingBlock => FeatureKind.LiftingBlock,
            FallingPiece => FeatureKind.FallingPiece,
            _ => null,
        };
        // ToUpperInvariant maps a few non-ASCII letters onto ASCII ones; only ASCII letters count.
        if (feature is null || c > 'z')
        {
            feature = null;
            kind = CellKind.Hole;
            return false;
        }

        kind = char.IsLower(c) ? CellKind.Road : CellKind.Ground;
        return true;
    }
}
