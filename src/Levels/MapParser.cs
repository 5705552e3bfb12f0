/*
 * Turns map text into a LevelMap and reports bad input as a MapFormatException with file, line and
 * column. Parse wraps ParseCore, which goes through the lines once, collecting headers and checked
 * grid rows. Build then fills the cell arrays from those rows and proves that the road is one
 * unbranched path from start to crystal, in walking order. Feature values are resolved last,
 * because that needs the finished map. Cells count from 0 in the code, lines and columns from 1 in
 * messages, and this class keeps no state between calls.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Text;

namespace RollRecall.Game.Levels;

/// <summary>
/// Reads the map text format described in FORMAT.md. Whatever the input, it returns a map or throws
/// <see cref="MapFormatException"/>; nothing else escapes.
/// </summary>
public static class MapParser
{
    public const int MaxWidth = 48;
    public const int MaxHeight = 48;

    /// <summary>Longest text accepted, in UTF-16 characters: a full 48x48 grid with room for comments.</summary>
    public const int MaxTextLength = 65536;

    /// <summary>
    /// Counted in UTF-16 units. A longer 'name' header is an error, while a longer name taken from
    /// the file name is cut.
    /// </summary>
    public const int MaxNameLength = 64;

    /// <summary>Largest reveal speed the format accepts at all; the validator is stricter.</summary>
    public const float MaxPaceValue = 100f;

    /// <summary>
    /// Stands in both for a missing file name in messages and for a map name that would come out
    /// empty.
    /// </summary>
    private const string FallbackFileName = "map";

    public static LevelMap Parse(string? text, string? fileName)
    {
        string file = string.IsNullOrEmpty(fileName) ? FallbackFileName : fileName;
        try
        {
            return ParseCore(text, file);
        }
        catch (MapFormatException)
        {
            // Rethrown as it is, because the general catch below would replace its line and column
            // with 1, 1.
            throw;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Any other exception is a parser bug (the fuzz tests call ParseCore to find those);
            // callers are promised a format error, so they never crash on a bad file.
            throw new MapFormatException(file, 1, 1, $"cannot read the map ({ex.GetType().Name})", ex);
        }
    }

    /// <summary>
    /// Checks run in a fixed order: size, then line by line, then the grid as a whole, so the first
    /// fault met is the one reported.
    /// </summary>
    internal static LevelMap ParseCore(string? text, string file)
    {
        if (text is null)
        {
            throw new MapFormatException(file, 1, 1, "no map text");
        }

        // Tested before any splitting, so an oversized text costs no more than this comparison.
        if (text.Length > MaxTextLength)
        {
            throw new MapFormatException(file, 1, 1,
                $"map text too large: {text.Length} characters (at most {MaxTextLength})");
        }

        string? name = null;
        float? pace = null;
        // Stays 0 when there is no 'pace' header, in which case pace stays null too.
        int paceLine = 0;
        bool nameSeen = false;
        var rows = new List<string>();
        // Parallel to rows: entry i is the text line of grid row i. The two can't be derived from
        // each other, because headers, blank lines and comments take up lines of their own.
        var rowLines = new List<int>();
        bool gridEnded = false;
        var values = new FeatureValueReader(file);

        int lineNumber = 0;
        foreach (string rawLine in SplitLines(text))
        {
            lineNumber++;
            string line = lineNumber == 1 && rawLine.StartsWith('\uFEFF') ? rawLine[1..] : rawLine;
            string trimmed = line.Trim();

            // Tested before the header split, so a comment holding a colon is not taken for a
            // header. Skipping it leaves gridEnded alone: a comment between two rows doesn't end
            // the grid.
            if (trimmed.StartsWith(MapSymbols.CommentPrefix, StringComparison.Ordinal))
            {
                continue;
            }

            if (trimmed.Length == 0)
            {
                // Blank lines before the first row change nothing. After it they close the grid,
                // and only blank lines and comments may follow.
                gridEnded |= rows.Count > 0;
                continue;
            }

            if (TrySplitHeader(trimmed, out string key, out string value))
            {
                if (rows.Count > 0)
                {
                    throw new MapFormatException(file, lineNumber, 1,
                        $"header '{key}' after the grid (headers go before the first grid row)");
                }

                // Finds the 1-based column of the value in the untrimmed line. For "pace: 2.5" the
                // colon is at index 4, so the search begins at 5, skips the blank to 6, and the
                // final increment gives 7, the column of the '2'.
                int valueColumn = line.IndexOf(':') + 1;
                while (valueColumn < line.Length && char.IsWhiteSpace(line[valueColumn]))
                {
                    valueColumn++;
                }

                valueColumn++;
                // Keys ignore case, so 'Name' after 'name' counts as a second header.
                switch (key.ToLowerInvariant())
                {
                    case "name":
                        if (nameSeen)
                        {
                            throw new MapFormatException(file, lineNumber, 1, "second 'name' header");
                        }

                        nameSeen = true;
                        name = ReadName(value, file, lineNumber, valueColumn);
                        break;
                    case "pace":
                        if (pace is not null)
                        {
                            throw new MapFormatException(file, lineNumber, 1, "second 'pace' header");
                        }

                        pace = ReadPace(value, file, lineNumber, valueColumn);
                        paceLine = lineNumber;
                        break;
                    // Feature keys have no duplicate test here; each such line goes to the shared
                    // reader, which is resolved once the grid is known.
                    case string k when FeatureValueReader.IsKey(k):
                        values.Read(k, line, lineNumber, valueColumn);
                        break;
                    default:
                        throw new MapFormatException(file, lineNumber, 1,
                            $"unknown header '{Shorten(key)}' (known: name, pace, laser, sword, trap, move)");
                }

                continue;
            }

            if (gridEnded)
            {
                throw new MapFormatException(file, lineNumber, 1,
                    "text after the grid (a blank line ends the grid)");
            }

            // Only the end is trimmed. Leading blanks stay and are rejected by CheckRow, since
            // dropping them would shift the row's cells to the left.
            string row = line.TrimEnd();
            CheckRow(row, rows, file, lineNumber);
            rows.Add(row);
            rowLines.Add(lineNumber);
        }

        if (rows.Count == 0)
        {
            throw new MapFormatException(file, 1, 1, "empty map: no grid rows");
        }

        // Also covers a 'name' header with nothing after the colon, which is accepted and gives
        // the default name.
        if (string.IsNullOrEmpty(name))
        {
            name = DefaultName(file);
        }

        var map = Build(rows, rowLines.ToImmutableArray(), name, file, paceLine, pace);
        map.Values = values.Resolve(map.Width, map.Height, map.FeatureAt);
        return map;
    }

    /// <summary>
    /// Called before the row is added, so rows holds only earlier rows. Build relies on what this
    /// enforces: known characters and equal row lengths.
    /// </summary>
    private static void CheckRow(string row, List<string> rows, string file, int lineNumber)
    {
        for (int i = 0; i < row.Length; i++)
        {
            // Comes before the symbol test, so a 49th character gives the size error whatever it
            // is.
            if (i >= MaxWidth)
            {
                throw new MapFormatException(file, lineNumber, i + 1,
                    $"map too large: more than {MaxWidth} columns");
            }

            if (!MapSymbols.TryRead(row[i], out _, out _))
            {
                throw new MapFormatException(file, lineNumber, i + 1,
                    $"unknown character {Describe(row, i)}");
            }
        }

        if (rows.Count >= MaxHeight)
        {
            throw new MapFormatException(file, lineNumber, 1, $"map too large: more than {MaxHeight} rows");
        }

        if (rows.Count > 0 && row.Length != rows[0].Length)
        {
            // Points at the first column that only one of the two rows has: 5 cells against 7
            // gives column 6.
            throw new MapFormatException(file, lineNumber, Math.Min(row.Length, rows[0].Length) + 1,
                $"ragged row: {row.Length} cells, but the first row has {rows[0].Length}");
        }
    }

    private static LevelMap Build(List<string> rows, ImmutableArray<int> rowLines, string name, string file, int paceLine, float? pace)
    {
        int height = rows.Count;
        int width = rows[0].Length;
        var kinds = new CellKind[width * height];
        var features = new FeatureKind?[width * height];
        Cell? start = null;
        Cell? crystal = null;

        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                // The result can be ignored because CheckRow has accepted every character. A
                // lower-case feature comes back as Road, so it counts as road in all the tests
                // below.
                MapSymbols.TryRead(rows[row][column], out CellKind kind, out FeatureKind? feature);
                var cell = new Cell(column, row);
                kinds[row * width + column] = kind;
                features[row * width + column] = feature;
                if (kind == CellKind.Start)
                {
                    if (start is { } first)
                    {
                        throw Error(file, rowLines, cell,
                            $"several starts: another 'S' here (the first is at {Where(rowLines, first)})");
                    }

                    start = cell;
                }
                else if (kind == CellKind.Crystal)
                {
                    if (crystal is { } first)
                    {
                        throw Error(file, rowLines, cell,
                            $"several crystals: another 'C' here (the first is at {Where(rowLines, first)})");
                    }

                    crystal = cell;
                }
            }
        }

        if (start is not { } s)
        {
            throw new MapFormatException(file, rowLines[0], 1, "no start 'S' on the map");
        }

        if (crystal is not { } c)
        {
            throw new MapFormatException(file, rowLines[0], 1, "no crystal 'C' on the map");
        }

        // The bounds tests must come before the index. With width 10, column -1 of row 1 would
        // give index 9, the last cell of row 0.
        bool IsRoad(Cell cell) =>
            cell.Column >= 0 && cell.Column < width && cell.Row >= 0 && cell.Row < height
            && kinds[cell.Row * width + cell.Column] is CellKind.Road or CellKind.Start or CellKind.Crystal;

        int RoadNeighbours(Cell cell) => cell.Neighbours().Count(IsRoad);

        // The crystal counts as a road neighbour, so a start directly beside the crystal passes
        // and gives a walk of two cells.
        int startLinks = RoadNeighbours(s);
        if (startLinks == 0)
        {
            throw Error(file, rowLines, s, "the road breaks: no road block next to the start");
        }

        if (startLinks > 1)
        {
            throw Error(file, rowLines, s,
                $"the road branches at the start: {startLinks} road blocks next to it (it must leave the start one way)");
        }

        int crystalLinks = RoadNeighbours(c);
        if (crystalLinks == 0)
        {
            throw Error(file, rowLines, c, "crystal off the road: no road block next to it");
        }

        if (crystalLinks > 1)
        {
            throw Error(file, rowLines, c,
                $"crystal off the road's end: {crystalLinks} road blocks next to it (it must end the road)");
        }

        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                var cell = new Cell(column, row);
                int links;
                // Start and crystal are left out because they have already passed the stricter
                // test of exactly one link.
                if (kinds[row * width + column] == CellKind.Road && (links = RoadNeighbours(cell)) > 2)
                {
                    throw Error(file, rowLines, cell, $"the road branches here: {links} road blocks next to this one");
                }
            }
        }

        // Every road block now has at most two road neighbours, so the walk from the start is unique.
        var visited = new bool[width * height];
        var walk = ImmutableArray.CreateBuilder<Cell>();
        Cell current = s;
        Cell? previous = null;
        while (true)
        {
            walk.Add(current);
            visited[current.Row * width + current.Column] = true;
            if (current == c)
            {
                break;
            }

            Cell? next = null;
            foreach (Cell n in current.Neighbours())
            {
                // The visited test means each step enters a new cell, so the loop must end, at the
                // crystal or at a dead end.
                if (IsRoad(n) && n != previous && !visited[n.Row * width + n.Column])
                {
                    next = n;
                    break;
                }
            }

            if (next is not { } step)
            {
                throw Error(file, rowLines, current,
                    "the road breaks here: the walk from the start ends at this block, not at the crystal");
            }

            previous = current;
            current = step;
        }

        for (int row = 0; row < height; row++)
        {
            for (int column = 0; column < width; column++)
            {
                // Catches road the walk never touched, such as a closed ring: each of its blocks
                // has two neighbours, so it passes the branch test.
                if (kinds[row * width + column] == CellKind.Road && !visited[row * width + column])
                {
                    throw Error(file, rowLines, new Cell(column, row),
                        "the road breaks: this road block is not on the road from the start to the crystal");
                }
            }
        }

        return new LevelMap(name, file, rowLines, paceLine, pace, width, height, kinds, features, walk.ToImmutable());
    }

    /// <summary>A header is "key: value" with a key of ASCII letters; grid rows never hold a ':'.</summary>
    private static bool TrySplitHeader(string trimmed, out string key, out string value)
    {
        key = value = string.Empty;
        int colon = trimmed.IndexOf(':');
        // No colon, or one in first place, means no header. The line then goes on as a grid row,
        // where the colon is an unknown character.
        if (colon <= 0)
        {
            return false;
        }

        string candidate = trimmed[..colon].TrimEnd();
        if (candidate.Length == 0 || !candidate.All(char.IsAsciiLetter))
        {
            return false;
        }

        key = candidate;
        value = trimmed[(colon + 1)..].Trim();
        return true;
    }

    private static string ReadName(string value, string file, int line, int column)
    {
        if (value.Length > MaxNameLength)
        {
            throw new MapFormatException(file, line, column, $"name too long: {value.Length} characters (at most {MaxNameLength})");
        }

        for (int i = 0; i < value.Length; i++)
        {
            // A valid surrogate pair is let through whole. The index then skips its low half,
            // which would be rejected if looked at alone.
            if (char.IsControl(value[i]) || char.IsSurrogate(value[i]) && !IsValidSurrogatePair(value, i))
            {
                throw new MapFormatException(file, line, column + i, $"name holds the character {Describe(value, i)}");
            }

            if (char.IsHighSurrogate(value[i]))
            {
                i++;
            }
        }

        return value;
    }

    private static float ReadPace(string value, string file, int line, int column)
    {
        // The invariant culture makes "2.5" read alike on every machine. The finite test is needed
        // because "NaN" parses and is neither below 0 nor above the maximum.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float pace)
            || !float.IsFinite(pace) || pace <= 0f || pace > MaxPaceValue)
        {
            throw new MapFormatException(file, line, column,
                $"pace must be a number of blocks per second above 0 and at most {MaxPaceValue:0}, not '{Shorten(value)}'");
        }

        return pace;
    }

    private static string DefaultName(string file)
    {
        // "maps/map07.txt" gives "map07"; ".txt" gives an empty stem and so the fallback.
        string stem = Path.GetFileNameWithoutExtension(file.AsSpan()).ToString();
        if (stem.Length == 0)
        {
            stem = FallbackFileName;
        }

        // The name must parse back through ToText: keep it one clean line.
        var clean = new StringBuilder(Math.Min(stem.Length, MaxNameLength));
        foreach (char ch in stem)
        {
            if (clean.Length == MaxNameLength)
            {
                break;
            }

            // Each half of a surrogate pair becomes its own '?', so the cut at the maximum length
            // can't leave half a character.
            clean.Append(char.IsControl(ch) || char.IsSurrogate(ch) ? '?' : ch);
        }

        // Trimmed after the cut, because ReadName gets its value trimmed and a blank at either end
        // would be lost on reading back.
        string name = clean.ToString().Trim();
        return name.Length == 0 ? FallbackFileName : name;
    }

    /// <summary>Splits on "\r\n", "\n" or "\r", as text editors do.</summary>
    private static IEnumerable<string> SplitLines(string text)
    {
        int begin = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n' || text[i] == '\r')
            {
                yield return text[begin..i];
                // Skips the second half of "\r\n". Otherwise each such break would add an empty
                // line, and that would end the grid after its first row.
                if (text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                {
                    i++;
                }

                begin = i + 1;
            }
        }

        // A final line break adds no empty line, and an empty text yields no lines at all, which
        // ParseCore reports as an empty map.
        if (begin < text.Length)
        {
            yield return text[begin..];
        }
    }

    private static MapFormatException Error(string file, ImmutableArray<int> rowLines, Cell cell, string reason) =>
        new(file, rowLines[cell.Row], cell.Column + 1, reason);

    private static string Where(ImmutableArray<int> rowLines, Cell cell) =>
        $"line {rowLines[cell.Row]}, column {cell.Column + 1}";

    private static bool IsValidSurrogatePair(string s, int i) =>
        char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);

    /// <summary>'x' for a visible character, with its code point when it is not ASCII; U+XXXX otherwise.</summary>
    private static string Describe(string s, int i)
    {
        char ch = s[i];
        // Pairs come first, because the surrogate test below would show only the code of one half.
        if (IsValidSurrogatePair(s, i))
        {
            int codePoint = char.ConvertToUtf32(ch, s[i + 1]);
            return $"'{s.Substring(i, 2)}' (U+{codePoint:X4})";
        }

        // Characters that can't be seen are given by code alone, so a zero-width space reads
        // U+200B and not as empty quotes.
        if (char.IsSurrogate(ch) || char.IsControl(ch) || char.IsWhiteSpace(ch)
            || CharUnicodeInfo.GetUnicodeCategory(ch) is UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.PrivateUse or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
        {
            return $"U+{(int)ch:X4}";
        }

        return ch < 128 ? $"'{ch}'" : $"'{ch}' (U+{(int)ch:X4})";
    }

    /// <summary>Keeps a quoted piece of the input short and printable in a message.</summary>
    private static string Shorten(string s)
    {
        var clean = new StringBuilder();
        foreach (char ch in s)
        {
            // Reached only when a 25th character exists, so a text of exactly 24 gets no dots.
            if (clean.Length == 24)
            {
                clean.Append("...");
                break;
            }

            clean.Append(char.IsControl(ch) || char.IsSurrogate(ch) ? '?' : ch);
        }

        return clean.ToString();
    }
}
