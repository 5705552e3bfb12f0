/*
 * Holds the settings a map gives to single lasers, swords, spike traps and moving blocks, and
 * converts them to and from the header lines of the map text. While the text is being read,
 * FeatureValueReader.Read parses one header at a time and queues the result. Once the grid is
 * known, Resolve checks every queued cell against it and sorts the values into the four
 * dictionaries of a FeatureValues. Lookups there fall back to a default per kind, and AppendText
 * writes the entries out in the form Read accepts. The queue is not emptied, so a reader serves
 * one map text. Cells count from 0 in memory and from 1 in the text and its error messages.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Text;

namespace RollRecall.Game.Levels;

/// <summary>Grid directions as the map text reads: right is +X, up (towards row 0) is +Z.</summary>
[Flags]
public enum GridDirections
{
    /// <summary>
    /// Each direction has its own bit, so a set combines with OR: right and up give 1 | 4 = 5. None
    /// is a real setting, an emitter without beams, and differs from a header that names no
    /// direction, which keeps the default.
    /// </summary>
    None = 0,
    Right = 1,
    Left = 2,
    Up = 4,
    Down = 8,
    All = Right | Left | Up | Down,
}

/// <summary>A laser emitter's values: where its beams run and how long each phase lasts.</summary>
/// <param name="OffSeconds">The waiting phase (timeToSpawn): also the delay before the beams first appear.</param>
/// <param name="OnSeconds">The firing phase (timeToEnd).</param>
public readonly record struct LaserValues(GridDirections Directions, float OffSeconds, float OnSeconds)
{
    /// <summary>
    /// Serves both a laser without a header and as the starting point for a header that sets only
    /// some values.
    /// </summary>
    public static readonly LaserValues Default = new(GridDirections.All, HazardTiming.LaserOffSeconds, HazardTiming.LaserOnSeconds);
}

/// <summary>A sword's values: easing rate, the step it holds for its first second, and its turning side.</summary>
public readonly record struct SwordValues(float Speed, int StartStep, bool Reverse)
{
    public static readonly SwordValues Default = new(HazardTiming.SwordSpeed, 0, false);
}

/// <summary>A spike trap's delay between the cube reaching a plate and the plate arming.</summary>
public readonly record struct TrapValues(float SpawnTime)
{
    public static readonly TrapValues Default = new(HazardTiming.TrapDelaySeconds);
}

/// <summary>A moving block's end height and duration, for scenes whose blocks move to a set height.</summary>
public readonly record struct MoveValues(float TargetY, float Time)
{
    public static readonly MoveValues Default = new(-0.25f, 1f);
}

/// <summary>
/// The values a map gives its features, by cell. A feature without a line of its own takes the
/// defaults, so a map only writes what it changes.
/// </summary>
public sealed class FeatureValues
{
    /// <summary>
    /// One instance can serve every map without feature headers, because its dictionaries cannot
    /// change.
    /// </summary>
    public static readonly FeatureValues None = new(
        ImmutableDictionary<Cell, LaserValues>.Empty, ImmutableDictionary<Cell, SwordValues>.Empty,
        ImmutableDictionary<Cell, TrapValues>.Empty, ImmutableDictionary<Cell, MoveValues>.Empty);

    public FeatureValues(
        ImmutableDictionary<Cell, LaserValues> lasers,
        ImmutableDictionary<Cell, SwordValues> swords,
        ImmutableDictionary<Cell, TrapValues> traps,
        ImmutableDictionary<Cell, MoveValues> moves)
    {
        Lasers = lasers;
        Swords = swords;
        Traps = traps;
        Moves = moves;
    }

    /// <summary>
    /// Holds an entry only for cells that had a header of their own, keyed by the cell counted from
    /// 0. Use LaserAt to get the value in force.
    /// </summary>
    public ImmutableDictionary<Cell, LaserValues> Lasers { get; }
    public ImmutableDictionary<Cell, SwordValues> Swords { get; }
    public ImmutableDictionary<Cell, TrapValues> Traps { get; }
    public ImmutableDictionary<Cell, MoveValues> Moves { get; }

    /// <summary>
    /// Does not check what the cell holds: a cell without an entry, even one with no laser, gets
    /// the default.
    /// </summary>
    public LaserValues LaserAt(Cell cell) => Lasers.TryGetValue(cell, out var v) ? v : LaserValues.Default;
    public SwordValues SwordAt(Cell cell) => Swords.TryGetValue(cell, out var v) ? v : SwordValues.Default;
    public TrapValues TrapAt(Cell cell) => Traps.TryGetValue(cell, out var v) ? v : TrapValues.Default;
    public MoveValues MoveAt(Cell cell) => Moves.TryGetValue(cell, out var v) ? v : MoveValues.Default;

    /// <summary>The header lines that write these values back (see FORMAT.md), cells counted from 1.</summary>
    public void AppendText(StringBuilder text)
    {
        // "R" writes a float so that it parses back to the same value, and the invariant culture
        // keeps the decimal separator a point, as Number expects.
        static string N(float f) => f.ToString("R", CultureInfo.InvariantCulture);
        // Undoes the subtraction in Read: the cell at column 0, row 0 is written as "1,1".
        static string At(Cell c) => $"{c.Column + 1},{c.Row + 1}";
        // The dictionary promises no useful order, so sorting by row and then column makes equal
        // values give equal text. Column 3 of row 0 comes out as "4,1", ahead of column 0 of row 1
        // as "1,2".
        foreach (var (cell, v) in Lasers.OrderBy(p => (p.Key.Row, p.Key.Column)))
        {
            // All values are written, even those equal to the defaults, and an empty direction set
            // is written as "none". Leaving the word out would read back as the default, all four
            // directions.
            text.Append("laser: ").Append(At(cell)).Append(' ').Append(FeatureValueReader.DirectionText(v.Directions))
                .Append(" off=").Append(N(v.OffSeconds)).Append(" on=").Append(N(v.OnSeconds)).Append('\n');
        }
        foreach (var (cell, v) in Swords.OrderBy(p => (p.Key.Row, p.Key.Column)))
        {
            text.Append("sword: ").Append(At(cell)).Append(" speed=").Append(N(v.Speed))
                .Append(" step=").Append(v.StartStep.ToString(CultureInfo.InvariantCulture)).Append(v.Reverse ? " reverse\n" : "\n");
        }
        foreach (var (cell, v) in Traps.OrderBy(p => (p.Key.Row, p.Key.Column)))
        {
            text.Append("trap: ").Append(At(cell)).Append(" delay=").Append(N(v.SpawnTime)).Append('\n');
        }
        foreach (var (cell, v) in Moves.OrderBy(p => (p.Key.Row, p.Key.Column)))
        {
            text.Append("move: ").Append(At(cell)).Append(" y=").Append(N(v.TargetY)).Append(" time=").Append(N(v.Time)).Append('\n');
        }
    }
}

/// <summary>
/// Reads the feature value headers ("laser:", "sword:", "trap:", "move:"). Each names its cell first,
/// "column,row" counted from 1 as an editor shows them, then its values. The cells are checked once the
/// grid has been read, against the line and column where the header wrote them.
/// </summary>
internal sealed class FeatureValueReader
{
    /// <summary>
    /// Upper limit, itself allowed, for each duration a header can set; the lower limit is 0.
    /// </summary>
    public const float MaxSeconds = 60f;
    public const float MaxSpeed = 100f;

    private readonly string file;
    /// <summary>
    /// Kept in the order read, so Resolve reports the earliest bad header and can point a duplicate
    /// back to the first one.
    /// </summary>
    private readonly List<Pending> pending = new();

    public FeatureValueReader(string file) => this.file = file;

    /// <summary>
    /// Line and CellColumn count from 1 and serve error messages, while Column and Row are grid
    /// positions from 0. Values boxes one of the four value structs, and its type later decides the
    /// dictionary.
    /// </summary>
    private sealed record Pending(string Key, FeatureKind Kind, int Line, int CellColumn, int Column, int Row, object Values);

    /// <summary>
    /// Matches lower case exactly. Callers need this test before Read, which treats any key other
    /// than laser, sword and trap as "move".
    /// </summary>
    public static bool IsKey(string key) => key is "laser" or "sword" or "trap" or "move";

    /// <summary>Reads one header. <paramref name="line"/> is the raw line, for the columns of its parts.</summary>
    public void Read(string key, string line, int lineNumber, int valueColumn)
    {
        // Split the value into words with their columns (from 1) in the raw line.
        var words = new List<(string text, int column)>();
        // The column counts from 1 and the string index from 0. In "sword: 3,2 speed=4" the cell
        // word starts at index 7 and is recorded as column 8, whether the scan begins on it or on
        // the space before.
        int i = valueColumn - 1;
        while (i < line.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            int begin = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            // Trailing white space leaves begin at the end of the line, and this test keeps it
            // from adding an empty word.
            if (i > begin) words.Add((line[begin..i], begin + 1));
        }

        if (words.Count == 0)
        {
            throw new MapFormatException(file, lineNumber, valueColumn, $"'{key}' needs a cell: column,row counted from 1");
        }

        var (cellText, cellColumn) = words[0];
        int comma = cellText.IndexOf(',');
        // A comma at 0 or missing (-1) is refused. NumberStyles.None takes digits only, so signs,
        // a second comma and numbers too large for an int fail too. "3, 2" also fails, because the
        // space splits it and leaves "3," as the cell.
        if (comma <= 0 || !int.TryParse(cellText.AsSpan(0, comma), NumberStyles.None, CultureInfo.InvariantCulture, out int column)
            || !int.TryParse(cellText.AsSpan(comma + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int row)
            || column < 1 || row < 1)
        {
            throw new MapFormatException(file, lineNumber, cellColumn,
                $"'{key}' needs a cell first: column,row counted from 1, not '{Shorten(cellText)}'");
        }

        // The values are parsed now, so a bad number is reported before any cell is compared with
        // the grid. The cast to object gives the differing structs one common type.
        var rest = words.Skip(1).ToList();
        (FeatureKind kind, object values) = key switch
        {
            "laser" => (FeatureKind.LaserEmitter, (object)ReadLaser(rest, lineNumber)),
            "sword" => (FeatureKind.Sword, ReadSword(rest, lineNumber)),
            "trap" => (FeatureKind.SpikeTrap, ReadTrap(rest, lineNumber)),
            _ => (FeatureKind.SinkingBlock, ReadMove(rest, lineNumber)),
        };
        // Text cell "3,2" is stored as column 2, row 1.
        pending.Add(new Pending(key, kind, lineNumber, cellColumn, column - 1, row - 1, values));
    }

    /// <summary>Checks every header's cell against the grid and gathers the values.</summary>
    public FeatureValues Resolve(int width, int height, Func<Cell, FeatureKind?> featureAt)
    {
        if (pending.Count == 0) return FeatureValues.None;
        var lasers = ImmutableDictionary.CreateBuilder<Cell, LaserValues>();
        var swords = ImmutableDictionary.CreateBuilder<Cell, SwordValues>();
        var traps = ImmutableDictionary.CreateBuilder<Cell, TrapValues>();
        var moves = ImmutableDictionary.CreateBuilder<Cell, MoveValues>();
        // Maps a key and cell to the line of its first header, for the duplicate message.
        var seen = new Dictionary<(string, Cell), int>();
        foreach (var p in pending)
        {
            var cell = new Cell(p.Column, p.Row);
            // Only the upper bounds need a test, since Read refused anything below 1. It must come
            // before featureAt, which is then asked only about cells inside the grid.
            if (p.Column >= width || p.Row >= height)
            {
                throw new MapFormatException(file, p.Line, p.CellColumn,
                    $"'{p.Key}' names cell {p.Column + 1},{p.Row + 1}, outside the {width}x{height} grid");
            }
            // A cell without a feature gives null, which equals no kind and so is refused as well.
            if (featureAt(cell) != p.Kind)
            {
                throw new MapFormatException(file, p.Line, p.CellColumn,
                    $"'{p.Key}' names cell {p.Column + 1},{p.Row + 1}, which holds no {Describe(p.Kind)} ('{MapSymbols.FeatureSymbol(p.Kind, false)}' or '{MapSymbols.FeatureSymbol(p.Kind, true)}')");
            }
            // A repeated header is an error; otherwise the later one would silently replace the
            // first in the dictionary.
            if (seen.TryGetValue((p.Key, cell), out int first))
            {
                throw new MapFormatException(file, p.Line, p.CellColumn,
                    $"second '{p.Key}' for cell {p.Column + 1},{p.Row + 1} (the first is on line {first})");
            }
            seen[(p.Key, cell)] = p.Line;
            switch (p.Values)
            {
                case LaserValues l: lasers[cell] = l; break;
                case SwordValues s: swords[cell] = s; break;
                case TrapValues t: traps[cell] = t; break;
                case MoveValues m: moves[cell] = m; break;
            }
        }
        return new FeatureValues(lasers.ToImmutable(), swords.ToImmutable(), traps.ToImmutable(), moves.ToImmutable());
    }

    private LaserValues ReadLaser(List<(string text, int column)> words, int line)
    {
        var v = LaserValues.Default;
        // Null means no direction word has been seen, which must stay distinct from an explicit
        // "none".
        GridDirections? directions = null;
        foreach (var (text, column) in words)
        {
            // Words of the form name=value are settings and all others are directions, in any
            // order. A setting given twice keeps its last value.
            if (TrySplit(text, out string name, out string value, out int valueAt))
            {
                v = name switch
                {
                    "off" => v with { OffSeconds = Seconds(value, line, column + valueAt, "off") },
                    "on" => v with { OnSeconds = Seconds(value, line, column + valueAt, "on") },
                    _ => throw Unknown(line, column, name, "off=, on= and the directions"),
                };
                continue;
            }
            // The first direction word starts from an empty set, so the directions written replace
            // the default four instead of adding to them. "right,up" and "right up" both give 5.
            directions ??= GridDirections.None;
            // Tracks the column of each part for the error message: with "right,upp" at column 12,
            // the bad part is reported at 12 + 5 + 1 = 18. An empty part, as after a trailing
            // comma, is refused too.
            int at = column;
            foreach (string part in text.Split(','))
            {
                GridDirections d = part.ToLowerInvariant() switch
                {
                    "right" => GridDirections.Right,
                    "left" => GridDirections.Left,
                    "up" => GridDirections.Up,
                    "down" => GridDirections.Down,
                    "none" => GridDirections.None,
                    _ => throw new MapFormatException(file, line, at,
                        $"laser direction must be right, left, up, down or none, not '{Shorten(part)}'"),
                };
                directions |= d;
                at += part.Length + 1;
            }
        }
        return v with { Directions = directions ?? v.Directions };
    }

    private SwordValues ReadSword(List<(string text, int column)> words, int line)
    {
        var v = SwordValues.Default;
        foreach (var (text, column) in words)
        {
            // Tested before the split because it is a bare word without "=", which TrySplit would
            // turn down.
            if (text.Equals("reverse", StringComparison.OrdinalIgnoreCase))
            {
                v = v with { Reverse = true };
                continue;
            }
            if (!TrySplit(text, out string name, out string value, out int valueAt))
            {
                throw Unknown(line, column, text, "speed=, step= and reverse");
            }
            v = name switch
            {
                "speed" => v with { Speed = Number(value, line, column + valueAt, "speed", 0f, MaxSpeed) },
                "step" => v with { StartStep = Step(value, line, column + valueAt) },
                _ => throw Unknown(line, column, name, "speed=, step= and reverse"),
            };
        }
        return v;
    }

    private TrapValues ReadTrap(List<(string text, int column)> words, int line)
    {
        var v = TrapValues.Default;
        foreach (var (text, column) in words)
        {
            // Delay is the only setting, so a word without "=" and an unknown name share one error
            // that quotes the whole word.
            if (!TrySplit(text, out string name, out string value, out int valueAt) || name != "delay")
            {
                throw Unknown(line, column, text, "delay=");
            }
            v = new TrapValues(Seconds(value, line, column + valueAt, "delay"));
        }
        return v;
    }

    private MoveValues ReadMove(List<(string text, int column)> words, int line)
    {
        var v = MoveValues.Default;
        foreach (var (text, column) in words)
        {
            if (!TrySplit(text, out string name, out string value, out int valueAt))
            {
                throw Unknown(line, column, text, "y= and time=");
            }
            v = name switch
            {
                "y" => v with { TargetY = Number(value, line, column + valueAt, "y", -5f, 5f) },
                "time" => v with { Time = Seconds(value, line, column + valueAt, "time") },
                _ => throw Unknown(line, column, name, "y= and time="),
            };
        }
        return v;
    }

    private static bool TrySplit(string word, out string name, out string value, out int valueAt)
    {
        int eq = word.IndexOf('=');
        name = eq > 0 ? word[..eq].ToLowerInvariant() : "";
        value = eq > 0 ? word[(eq + 1)..] : "";
        valueAt = eq + 1;
        return eq > 0;
    }

    private float Seconds(string value, int line, int column, string what) => Number(value, line, column, what, 0f, MaxSeconds);

    private float Number(string value, int line, int column, string what, float min, float max)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
            || !float.IsFinite(f) || f < min || f > max)
        {
            throw new MapFormatException(file, line, column,
                string.Create(CultureInfo.InvariantCulture, $"{what} must be a number from {min} to {max}, not '{Shorten(value)}'"));
        }
        return f;
    }

    private int Step(string value, int line, int column)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int step) || step < -1000 || step > 1000)
        {
            throw new MapFormatException(file, line, column, $"step must be a whole number (0 to 3 turn at once), not '{Shorten(value)}'");
        }
        return step;
    }

    private MapFormatException Unknown(int line, int column, string word, string known) =>
        new(file, line, column, $"unknown value '{Shorten(word)}' (known: {known})");

    internal static string DirectionText(GridDirections d)
    {
        if (d == GridDirections.None) return "none";
        var parts = new List<string>();
        if (d.HasFlag(GridDirections.Right)) parts.Add("right");
        if (d.HasFlag(GridDirections.Left)) parts.Add("left");
        if (d.HasFlag(GridDirections.Up)) parts.Add("up");
        if (d.HasFlag(GridDirections.Down)) parts.Add("down");
        return string.Join(',', parts);
    }

    internal static string Describe(FeatureKind kind) => kind switch
    {
        FeatureKind.LaserEmitter => "laser emitter",
        FeatureKind.Sword => "sword",
        FeatureKind.SpikeTrap => "spike trap",
        FeatureKind.SinkingBlock => "moving block",
        _ => kind.ToString(),
    };

    private static string Shorten(string s)
    {
        string clean = new(s.Select(c => char.IsControl(c) || char.IsSurrogate(c) ? '?' : c).ToArray());
        return clean.Length <= 24 ? clean : clean[..24] + "...";
    }
}
