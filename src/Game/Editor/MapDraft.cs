using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Editor;

/// <summary>
/// The map being made in the editor: its grid in the map format's own characters, its feature values,
/// name and pace, the tool in hand and the steps to undo and redo. A draft may be in any state (no
/// start yet, a road that branches); the validator says what is wrong with it. It knows nothing of the
/// scene that shows it, so every rule of editing is tested without a window.
/// </summary>
public sealed class MapDraft
{
    public const int MinSide = 3;
    public const int MaxSide = MapParser.MaxWidth;
    public const int DefaultSide = 7;
    /// <summary>Undo keeps at least this many steps; the oldest go first.</summary>
    public const int UndoDepth = 200;
    public const float MinPace = 0.5f;
    public const float PaceStep = 0.5f;

    private readonly Stack<Sheet> undo = new();
    private readonly Stack<Sheet> redo = new();
    private Sheet sheet;
    private bool inStroke, strokeChanged;
    private string? lastField;

    public MapDraft(int width = DefaultSide, int height = DefaultSide, string name = "My map")
    {
        width = Math.Clamp(width, MinSide, MaxSide);
        height = Math.Clamp(height, MinSide, MaxSide);
        var cells = new char[width * height];
        Array.Fill(cells, MapSymbols.Ground);
        sheet = new Sheet(width, height, cells, CleanName(name), null, Values.Empty);
    }

    private MapDraft(Sheet sheet) => this.sheet = sheet;

    public int Width => sheet.Width;
    public int Height => sheet.Height;
    public string Name => sheet.Name;
    /// <summary>The pace the map asks for, or null for the game's default.</summary>
    public float? Pace => sheet.Pace;
    public EditorTool Tool { get; set; } = EditorTool.Road;
    /// <summary>The feature cell whose values the panel shows: the last one painted or picked.</summary>
    public Cell? Selected { get; private set; }
    /// <summary>Grows with every change, so a result worked out for an older state can be told apart.</summary>
    public int Version { get; private set; }
    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;
    public int UndoSteps => undo.Count;

    public bool Contains(Cell cell) => cell.Column >= 0 && cell.Column < Width && cell.Row >= 0 && cell.Row < Height;

    /// <summary>The map character in a cell ('.', '#', 'S', 'l'...).</summary>
    public char SymbolAt(Cell cell) => Contains(cell) ? sheet.Cells[Index(cell)] : MapSymbols.Hole;

    public CellKind KindAt(Cell cell)
    {
        MapSymbols.TryRead(SymbolAt(cell), out var kind, out _);
        return kind;
    }

    public FeatureKind? FeatureAt(Cell cell)
    {
        MapSymbols.TryRead(SymbolAt(cell), out _, out var feature);
        return feature;
    }

    public Cell? Find(char symbol)
    {
        int i = Array.IndexOf(sheet.Cells, symbol);
        return i < 0 ? null : new Cell(i % Width, i / Width);
    }

    // ------------------------------------------------------------------ painting

    /// <summary>A drag is one step to undo: changes between the two calls go back together.</summary>
    public void BeginStroke()
    {
        inStroke = true;
        strokeChanged = false;
    }

    public void EndStroke() => inStroke = false;

    /// <summary>Paints a cell with the tool in hand; true when the map changed.</summary>
    public bool Paint(Cell cell) => Apply(cell, Tool);

    /// <summary>Paints a cell with a tool; true when the map changed.</summary>
    public bool Apply(Cell cell, EditorTool tool)
    {
        if (!Contains(cell)) return false;
        char now = SymbolAt(cell);
        char next = SymbolFor(now, tool);
        if (EditorTools.FeatureOf(tool) is not null) Selected = cell;
        if (next == now) return false;

        Change();
        var cells = (char[])sheet.Cells.Clone();
        // One start and one crystal: placing another moves it.
        if (next is MapSymbols.Start or MapSymbols.Crystal)
        {
            int old = Array.IndexOf(cells, next);
            if (old >= 0) cells[old] = MapSymbols.Ground;
        }
        cells[Index(cell)] = next;
        var values = sheet.Values.Keep(c => FeatureOf(cells[Index(c)]));
        sheet = sheet with { Cells = cells, Values = values };
        if (Selected is { } s && FeatureOf(cells[Index(s)]) is null) Selected = null;
        return true;
    }

    /// <summary>Marks a feature cell as the one whose values the panel shows; false for a cell without one.</summary>
    public bool Select(Cell cell)
    {
        if (!Contains(cell) || FeatureAt(cell) is null) return false;
        Selected = cell;
        return true;
    }

    private static char SymbolFor(char now, EditorTool tool)
    {
        MapSymbols.TryRead(now, out var kind, out _);
        bool onRoad = kind == CellKind.Road;
        return tool switch
        {
            EditorTool.Ground or EditorTool.Eraser => MapSymbols.Ground,
            EditorTool.Road => MapSymbols.Road,
            EditorTool.Hole => MapSymbols.Hole,
            EditorTool.Start => MapSymbols.Start,
            EditorTool.Crystal => MapSymbols.Crystal,
            EditorTool.Bonus => MapSymbols.Bonus,
            // A feature sits on the block that is there: on a road block it is part of the road.
            _ => MapSymbols.FeatureSymbol(EditorTools.FeatureOf(tool)!.Value, onRoad),
        };
    }

    private static FeatureKind? FeatureOf(char symbol)
    {
        MapSymbols.TryRead(symbol, out _, out var feature);
        return feature;
    }

    // ------------------------------------------------------------------ board size

    public bool CanGrow(BoardEdge edge) => edge is BoardEdge.Left or BoardEdge.Right ? Width < MaxSide : Height < MaxSide;

    public bool CanShrink(BoardEdge edge) => edge is BoardEdge.Left or BoardEdge.Right ? Width > MinSide : Height > MinSide;

    /// <summary>Adds a line of ground on one side; the cells already there keep their places relative to each other.</summary>
    public bool Grow(BoardEdge edge) => Resize(edge, +1);

    /// <summary>Takes the line of cells on one side away, with whatever stood on it.</summary>
    public bool Shrink(BoardEdge edge) => Resize(edge, -1);

    private bool Resize(BoardEdge edge, int by)
    {
        if (by > 0 ? !CanGrow(edge) : !CanShrink(edge)) return false;
        bool across = edge is BoardEdge.Left or BoardEdge.Right;
        int width = Width + (across ? by : 0), height = Height + (across ? 0 : by);
        // Where an old cell lands: growing or shrinking at the left or top moves every cell.
        int dx = edge == BoardEdge.Left ? by : 0, dy = edge == BoardEdge.Top ? by : 0;
        Change();
        lastField = null;
        var cells = new char[width * height];
        Array.Fill(cells, MapSymbols.Ground);
        for (int row = 0; row < Height; row++)
        {
            for (int column = 0; column < Width; column++)
            {
                int c = column + dx, r = row + dy;
                if (c >= 0 && c < width && r >= 0 && r < height) cells[r * width + c] = sheet.Cells[row * Width + column];
            }
        }
        var values = sheet.Values.Move(dx, dy, c => c.Column >= 0 && c.Column < width && c.Row >= 0 && c.Row < height);
        if (Selected is { } s)
        {
            var moved = new Cell(s.Column + dx, s.Row + dy);
            Selected = moved.Column >= 0 && moved.Column < width && moved.Row >= 0 && moved.Row < height ? moved : null;
        }
        sheet = sheet with { Width = width, Height = height, Cells = cells, Values = values };
        return true;
    }

    // ------------------------------------------------------------------ name, pace, values

    /// <summary>Sets the name, kept to what the format takes (one line of at most 64 characters, no control characters).</summary>
    public void SetName(string name)
    {
        string clean = CleanName(name);
        if (clean == Name) return;
        ChangeField("name");
        sheet = sheet with { Name = clean };
    }

    /// <summary>Sets the pace (null: the game's default), kept within what the format reads.</summary>
    public void SetPace(float? pace)
    {
        float? clean = pace is { } p && float.IsFinite(p) ? Math.Clamp(MathF.Round(p * 100f) / 100f, MinPace, MapParser.MaxPaceValue) : null;
        if (clean == Pace) return;
        ChangeField("pace");
        sheet = sheet with { Pace = clean };
    }

    public LaserValues LaserAt(Cell cell) => sheet.Values.Lasers.GetValueOrDefault(cell, LaserValues.Default);
    public SwordValues SwordAt(Cell cell) => sheet.Values.Swords.GetValueOrDefault(cell, SwordValues.Default);
    public TrapValues TrapAt(Cell cell) => sheet.Values.Traps.GetValueOrDefault(cell, TrapValues.Default);
    public MoveValues MoveAt(Cell cell) => sheet.Values.Moves.GetValueOrDefault(cell, MoveValues.Default);

    public bool SetLaser(Cell cell, LaserValues v)
    {
        if (FeatureAt(cell) != FeatureKind.LaserEmitter) return false;
        v = new LaserValues(v.Directions & GridDirections.All, Seconds(v.OffSeconds), Seconds(v.OnSeconds));
        return SetValue(cell, v, sheet.Values.Lasers, LaserValues.Default, (values, d) => values with { Lasers = d });
    }

    public bool SetSword(Cell cell, SwordValues v)
    {
        if (FeatureAt(cell) != FeatureKind.Sword) return false;
        v = new SwordValues(Clamp(v.Speed, 0f, FeatureValueReader.MaxSpeed), Math.Clamp(v.StartStep, -1, 3), v.Reverse);
        return SetValue(cell, v, sheet.Values.Swords, SwordValues.Default, (values, d) => values with { Swords = d });
    }

    public bool SetTrap(Cell cell, TrapValues v)
    {
        if (FeatureAt(cell) != FeatureKind.SpikeTrap) return false;
        return SetValue(cell, new TrapValues(Seconds(v.SpawnTime)), sheet.Values.Traps, TrapValues.Default, (values, d) => values with { Traps = d });
    }

    public bool SetMove(Cell cell, MoveValues v)
    {
        if (FeatureAt(cell) != FeatureKind.SinkingBlock) return false;
        v = new MoveValues(Clamp(v.TargetY, -5f, 5f), Seconds(v.Time));
        return SetValue(cell, v, sheet.Values.Moves, MoveValues.Default, (values, d) => values with { Moves = d });
    }

    private bool SetValue<T>(Cell cell, T v, ImmutableDictionary<Cell, T> now, T fallback, Func<Values, ImmutableDictionary<Cell, T>, Values> with)
        where T : struct
    {
        if (now.GetValueOrDefault(cell, fallback).Equals(v)) return false;
        ChangeField($"values {cell}");
        // A feature on its defaults writes no line, as a hand-made map would.
        var next = v.Equals(fallback) ? now.Remove(cell) : now.SetItem(cell, v);
        sheet = sheet with { Values = with(sheet.Values, next) };
        return true;
    }

    // Values are kept to the format's steps as well as its ranges, so what the panel shows is what the file says.
    private static float Seconds(float s) => Clamp(s, 0f, FeatureValueReader.MaxSeconds);

    private static float Clamp(float v, float min, float max) =>
        float.IsFinite(v) ? Math.Clamp(MathF.Round(v * 100f) / 100f, min, max) : min;

    private static string CleanName(string? name)
    {
        var s = new StringBuilder();
        foreach (char c in name ?? "")
        {
            if (s.Length == MapParser.MaxNameLength) break;
            if (!char.IsControl(c) && !char.IsSurrogate(c)) s.Append(c);
        }
        return s.ToString().Trim();
    }

    // ------------------------------------------------------------------ undo

    public bool Undo()
    {
        if (undo.Count == 0) return false;
        redo.Push(sheet);
        sheet = undo.Pop();
        AfterJump();
        return true;
    }

    public bool Redo()
    {
        if (redo.Count == 0) return false;
        undo.Push(sheet);
        sheet = redo.Pop();
        AfterJump();
        return true;
    }

    private void AfterJump()
    {
        Version++;
        lastField = null;
        inStroke = false;
        if (Selected is { } s && (!Contains(s) || FeatureAt(s) is null)) Selected = null;
    }

    /// <summary>Keeps the state before a change, once per stroke, and forgets what could be redone.</summary>
    private void Change()
    {
        Version++;
        lastField = null;
        if (inStroke && strokeChanged) return;
        strokeChanged = true;
        Keep();
    }

    /// <summary>Typing a name or nudging one value again is one step to undo, not one per key.</summary>
    private void ChangeField(string field)
    {
        Version++;
        if (lastField == field) return;
        Keep();
        lastField = field;
    }

    private void Keep()
    {
        undo.Push(sheet);
        redo.Clear();
        if (undo.Count > UndoDepth)
        {
            var kept = undo.ToArray(); // newest first
            undo.Clear();
            for (int i = UndoDepth - 1; i >= 0; i--) undo.Push(kept[i]);
        }
    }

    // ------------------------------------------------------------------ text

    /// <summary>The line the grid's first row stands on in <see cref="ToText"/>.</summary>
    public int FirstGridLine => HeaderLines().Count + 1;

    /// <summary>The map in the map format, as a map file holds it.</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        foreach (string line in HeaderLines()) text.Append(line).Append('\n');
        for (int row = 0; row < Height; row++)
        {
            text.Append(sheet.Cells, row * Width, Width).Append('\n');
        }
        return text.ToString();
    }

    private List<string> HeaderLines()
    {
        var lines = new List<string>();
        if (Name.Length > 0) lines.Add("name: " + Name);
        if (Pace is { } pace) lines.Add("pace: " + pace.ToString("R", CultureInfo.InvariantCulture));
        var values = new StringBuilder();
        new FeatureValues(sheet.Values.Lasers, sheet.Values.Swords, sheet.Values.Traps, sheet.Values.Moves).AppendText(values);
        foreach (string line in values.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)) lines.Add(line);
        return lines;
    }

    /// <summary>
    /// The cell a problem of <see cref="ToText"/>'s text points at, or null for a problem of the whole
    /// map (its pace, its time).
    /// </summary>
    public Cell? CellOf(MapProblem problem)
    {
        int row = problem.Line - FirstGridLine;
        // A missing start or crystal is told at the grid's first cell, but belongs to no cell.
        if (problem.Message.StartsWith("no start", StringComparison.Ordinal) || problem.Message.StartsWith("no crystal", StringComparison.Ordinal)) return null;
        if (problem.Column <= 0 || row < 0 || row >= Height || problem.Column > Width) return null;
        return new Cell(problem.Column - 1, row);
    }

    /// <summary>A problem in plain words, with the cell it is at counted from 1 as the panel shows it.</summary>
    public string Describe(MapProblem problem) =>
        CellOf(problem) is { } c
            ? string.Create(CultureInfo.InvariantCulture, $"Column {c.Column + 1}, row {c.Row + 1}: {problem.Message}")
            : problem.Message;

    /// <summary>
    /// Reads a map file into a draft. A valid map reads exactly; a draft kept in any state reads as far
    /// as it goes (its grid, name and pace; feature lines that fit). Null when the text is no map at all:
    /// no grid, rows of different widths, a board past the format's limits or unknown characters in it.
    /// </summary>
    public static MapDraft? FromText(string? text, string fileName)
    {
        if (text is null || text.Length > MapParser.MaxTextLength) return null;
        string name = Path.GetFileNameWithoutExtension(fileName);
        string? givenName = null;
        float? pace = null;
        var rows = new List<string>();
        var featureLines = new List<(string key, string line, int number, int valueColumn)>();
        int number = 0;
        foreach (string raw in text.ReplaceLineEndings("\n").Split('\n'))
        {
            number++;
            string line = number == 1 ? raw.TrimStart('\uFEFF') : raw;
            string trimmed = line.Trim();
            if (trimmed.StartsWith(MapSymbols.CommentPrefix, StringComparison.Ordinal)) continue;
            if (trimmed.Length == 0)
            {
                if (rows.Count > 0) break;
                continue;
            }
            int colon = trimmed.IndexOf(':');
            if (rows.Count == 0 && colon > 0 && trimmed[..colon].TrimEnd().All(char.IsAsciiLetter))
            {
                string key = trimmed[..colon].TrimEnd().ToLowerInvariant(), value = trimmed[(colon + 1)..].Trim();
                if (key == "name") givenName = value;
                else if (key == "pace" && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float p)
                    && float.IsFinite(p) && p > 0f && p <= MapParser.MaxPaceValue) pace = p;
                else if (FeatureValueReader.IsKey(key))
                {
                    int valueColumn = line.IndexOf(':') + 1;
                    while (valueColumn < line.Length && char.IsWhiteSpace(line[valueColumn])) valueColumn++;
                    featureLines.Add((key, line, number, valueColumn + 1));
                }
                continue;
            }
            rows.Add(line.TrimEnd());
        }

        if (rows.Count == 0 || rows.Count > MaxSide) return null;
        int width = rows[0].Length, height = rows.Count;
        if (width == 0 || width > MaxSide || rows.Any(r => r.Length != width)) return null;
        if (rows.Any(r => r.Any(c => !MapSymbols.TryRead(c, out _, out _)))) return null;

        // Smaller boards than the editor makes are laid on ground of its smallest size.
        int w = Math.Max(width, MinSide), h = Math.Max(height, MinSide);
        var cells = new char[w * h];
        Array.Fill(cells, MapSymbols.Ground);
        for (int row = 0; row < height; row++)
            for (int column = 0; column < width; column++)
                cells[row * w + column] = rows[row][column];

        var values = Values.Empty;
        foreach (var (key, line, at, valueColumn) in featureLines)
        {
            // One reader a line: a line that does not fit the grid is dropped, the others kept.
            var reader = new FeatureValueReader(fileName);
            try
            {
                reader.Read(key, line, at, valueColumn);
                var read = reader.Resolve(w, h, c => FeatureOf(cells[c.Row * w + c.Column]));
                values = values.Merge(read);
            }
            catch (MapFormatException)
            {
            }
        }

        var draft = new MapDraft(new Sheet(w, h, cells, CleanName(givenName ?? name), pace, values));
        return draft;
    }

    private int Index(Cell cell) => cell.Row * Width + cell.Column;

    /// <summary>One state of the draft, kept whole for undo: a board of at most 48 x 48 characters is small.</summary>
    private sealed record Sheet(int Width, int Height, char[] Cells, string Name, float? Pace, Values Values);

    private sealed record Values(
        ImmutableDictionary<Cell, LaserValues> Lasers,
        ImmutableDictionary<Cell, SwordValues> Swords,
        ImmutableDictionary<Cell, TrapValues> Traps,
        ImmutableDictionary<Cell, MoveValues> Moves)
    {
        public static readonly Values Empty = new(
            ImmutableDictionary<Cell, LaserValues>.Empty, ImmutableDictionary<Cell, SwordValues>.Empty,
            ImmutableDictionary<Cell, TrapValues>.Empty, ImmutableDictionary<Cell, MoveValues>.Empty);

        /// <summary>Only the values whose cell still holds their feature.</summary>
        public Values Keep(Func<Cell, FeatureKind?> featureAt) => new(
            Lasers.Where(p => featureAt(p.Key) == FeatureKind.LaserEmitter).ToImmutableDictionary(),
            Swords.Where(p => featureAt(p.Key) == FeatureKind.Sword).ToImmutableDictionary(),
            Traps.Where(p => featureAt(p.Key) == FeatureKind.SpikeTrap).ToImmutableDictionary(),
            Moves.Where(p => featureAt(p.Key) == FeatureKind.SinkingBlock).ToImmutableDictionary());

        public Values Move(int dx, int dy, Func<Cell, bool> inside)
        {
            ImmutableDictionary<Cell, T> Shift<T>(ImmutableDictionary<Cell, T> d) => d
                .Select(p => (cell: new Cell(p.Key.Column + dx, p.Key.Row + dy), p.Value))
                .Where(p => inside(p.cell)).ToImmutableDictionary(p => p.cell, p => p.Value);
            return new(Shift(Lasers), Shift(Swords), Shift(Traps), Shift(Moves));
        }

        public Values Merge(FeatureValues read) => new(
            Lasers.SetItems(read.Lasers), Swords.SetItems(read.Swords), Traps.SetItems(read.Traps), Moves.SetItems(read.Moves));
    }
}
