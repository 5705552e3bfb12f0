using System.Globalization;
using System.Text;

namespace RollRecall.Game.Levels;

/// <summary>One thing wrong with a map. Line and column count from 1; 0 means "the whole file".</summary>
public readonly record struct MapProblem(string FileName, int Line, int Column, string Message)
{
    public override string ToString() =>
        Line <= 0 ? $"{Printable(FileName)}: {Message}"
        : Column <= 0 ? $"{Printable(FileName)}:{Line}: {Message}"
        : $"{Printable(FileName)}:{Line}:{Column}: {Message}";

    // One problem is one line: a newline or other control character in a file name is shown escaped.
    private static string Printable(string name)
    {
        if (!name.Any(char.IsControl)) return name;
        var s = new StringBuilder(name.Length + 8);
        foreach (char c in name)
        {
            if (c == '\n') s.Append("\\n");
            else if (c == '\t') s.Append("\\t");
            else if (char.IsControl(c)) s.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else s.Append(c);
        }
        return s.ToString();
    }
}

/// <summary>
/// Checks that a parsed map is a fair level: the road is sound, it can be finished in time, the board
/// fits its camera tier and every feature stands where it can be played around.
/// </summary>
public static partial class MapValidator
{
    /// <summary>Files larger than this are not read at all: no valid map comes near it.</summary>
    private const long MaxFileBytes = MapParser.MaxTextLength * 4L;

    /// <summary>Checks a map. With a map number the board must also fit that number's camera tier.</summary>
    public static IReadOnlyList<MapProblem> Validate(LevelMap map, int? mapNumber = null)
    {
        ArgumentNullException.ThrowIfNull(map);
        var problems = new List<MapProblem>();
        void Report(Cell? cell, string message) => problems.Add(new MapProblem(
            map.FileName,
            cell is { } c ? map.LineOf(c.Row) : map.GridFirstLine,
            cell is { } at ? at.Column + 1 : 0,
            message));

        CheckRoad(map, Report);

        float pace = map.ColorChangeSpeed;
        if (pace < LevelRules.MinPace || pace > LevelRules.MaxPace)
        {
            problems.Add(new MapProblem(map.FileName, map.PaceLine > 0 ? map.PaceLine : map.GridFirstLine, 0,
                string.Create(CultureInfo.InvariantCulture,
                    $"pace {pace} blocks per second cannot be followed (keep it from {LevelRules.MinPace} to {LevelRules.MaxPace})")));
        }

        float seconds = map.EstimatedCompletionSeconds;
        if (seconds > LevelRules.TimeBudgetSeconds)
        {
            Report(null, string.Create(CultureInfo.InvariantCulture,
                $"road too long for the time: about {seconds:0.0} s to watch the reveal and roll its {map.Road.Length} blocks, the budget is {LevelRules.TimeBudgetSeconds:0} s of the {LevelRules.TimeoutSeconds:0} s timeout"));
        }

        if (mapNumber is { } chased) problems.AddRange(ValidateChase(map, chased));
        if (mapNumber is { } looked) problems.AddRange(ValidateSnapshot(map, looked));

        if (mapNumber is { } number)
        {
            int tier = LevelRules.CameraTier(number);
            int side = LevelRules.MaxBoardSide(tier);
            if (map.Width > side || map.Height > side)
            {
                Report(null, $"board {map.Width}x{map.Height} too large for map {number}: camera tier {tier} shows at most {side}x{side}");
            }
        }

        int beforeFeatures = problems.Count;
        foreach (MapFeature feature in map.Features)
        {
            CheckFeature(map, feature, Report);
        }

        // Only a map whose features stand where they may is worth walking through.
        if (problems.Count == beforeFeatures)
        {
            CheckHazardWay(map, Report);
            if (mapNumber is { } remembered && remembered >= ChaseRule.FirstRememberedMap) CheckCalmOpening(map, Report);
        }

        foreach (Cell bonus in map.BonusCells)
        {
            bool reachable = bonus.Neighbours().Any(n => map.IsRoad(n) && n != map.Crystal);
            if (!reachable)
            {
                Report(bonus, "bonus block out of reach: no road block (other than the crystal) next to it");
            }
        }

        return problems;
    }

    /// <summary>
    /// The road must be remembered: past the tutorial's maps, a player who only follows the light is
    /// stranded within the first <see cref="ChaseRule.MaxRolls"/> rolls.
    /// </summary>
    public static IReadOnlyList<MapProblem> ValidateChase(LevelMap map, int mapNumber)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (mapNumber < ChaseRule.FirstRememberedMap) return Array.Empty<MapProblem>();
        int? stranded = ChaseRule.StrandedAt(map);
        if (stranded is { } k && k <= ChaseRule.MaxRolls) return Array.Empty<MapProblem>();
        string how = stranded is { } late ? $"is stranded only at roll {late + 1}" : "reaches the crystal";
        return new[]
        {
            new MapProblem(map.FileName, map.PaceLine > 0 ? map.PaceLine : map.GridFirstLine, 0, string.Create(CultureInfo.InvariantCulture,
                $"the road can be chased instead of remembered: a player who rolls onto each block as it lights {how}; it must be stranded within {ChaseRule.MaxRolls} rolls (make the road longer or the pace faster)")),
        };
    }

    /// <summary>
    /// From map <see cref="SnapshotRule.FirstSnapshotMap"/> on, one look at the reveal must not be enough:
    /// a player who looks once, when the most road is lit, and rolls only over what it saw is stranded.
    /// </summary>
    public static IReadOnlyList<MapProblem> ValidateSnapshot(LevelMap map, int mapNumber)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (mapNumber < SnapshotRule.FirstSnapshotMap) return Array.Empty<MapProblem>();
        var peak = SnapshotRule.PeakOf(map);
        if (peak.Stranded) return Array.Empty<MapProblem>();
        return new[]
        {
            new MapProblem(map.FileName, map.PaceLine > 0 ? map.PaceLine : map.GridFirstLine, 0, string.Create(CultureInfo.InvariantCulture,
                $"one look shows the whole way: {peak.Seconds:0.0} s after play every road block between the start and the crystal is lit at once ({peak.Lit} of the road's {peak.RoadLength} blocks), so nothing needs remembering; from map {SnapshotRule.FirstSnapshotMap} on part of the road must be dark at every moment (make the road longer or the pace slower)")),
        };
    }

    /// <summary>Parses and checks a map text; a format error is reported as the one problem.</summary>
    public static IReadOnlyList<MapProblem> ValidateText(string? text, string fileName, int? mapNumber = null)
    {
        LevelMap map;
        try
        {
            map = MapParser.Parse(text, fileName);
        }
        catch (MapFormatException ex)
        {
            return [new MapProblem(ex.FileName, ex.Line, ex.Column, ex.Reason)];
        }

        return Validate(map, mapNumber);
    }

    /// <summary>
    /// Checks every "*.txt" file in a folder (not its subfolders). Files named mapNN.txt are checked
    /// against the camera tier of NN, and their numbers must run from 0 without a gap. Problems name
    /// files by their file name; problems with the folder itself name the folder.
    /// </summary>
    public static IReadOnlyList<MapProblem> ValidateFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var problems = new List<MapProblem>();
        string[] files;
        try
        {
            if (!Directory.Exists(folder))
            {
                return [new MapProblem(folder, 0, 0, "folder not found")];
            }

            files = MapFiles(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return [new MapProblem(folder, 0, 0, $"cannot list the folder: {ex.Message}")];
        }

        Array.Sort(files, StringComparer.Ordinal);
        var numbered = new SortedDictionary<int, string>();
        foreach (string path in files)
        {
            string name = Path.GetFileName(path);
            int? number = TryGetMapNumber(name, out int n) ? n : null;
            if (number is not null && !IsLowerCaseMapName(name))
            {
                problems.Add(new MapProblem(name, 0, 0, $"the game only builds in map files named in lower case: rename it to {name.ToLowerInvariant()}"));
            }

            if (number is { } num)
            {
                if (numbered.TryGetValue(num, out string? other))
                {
                    problems.Add(new MapProblem(name, 0, 0, $"a second file for map {num} (the first is {other})"));
                }
                else
                {
                    numbered[num] = name;
                }
            }

            string? text = ReadMapFile(path, name, problems);
            if (text is not null)
            {
                problems.AddRange(ValidateText(text, name, number));
            }
        }

        if (numbered.Count == 0)
        {
            problems.Add(new MapProblem(folder, 0, 0, "no map files (map00.txt, map01.txt, ...)"));
        }
        else
        {
            // Each gap is one line however wide: a stray map9999999.txt must not print millions of them.
            int last = numbered.Keys.Max();
            int expected = 0;
            foreach (int present in numbered.Keys.Append(last + 1))
            {
                if (present > expected)
                {
                    string missing = present - 1 == expected
                        ? MapLibrary.HandMadeFileName(expected)
                        : $"{MapLibrary.HandMadeFileName(expected)} to {MapLibrary.HandMadeFileName(present - 1)}";
                    problems.Add(new MapProblem(missing, 0, 0, $"missing: the maps must cover every number from 0 to {last}"));
                }

                expected = present + 1;
            }
        }

        return problems;
    }

    /// <summary>
    /// The files of a folder that the validator reads: every "*.txt" in any letter case, so that a map the
    /// game would not build in (MAP02.TXT) is named rather than passed over.
    /// </summary>
    public static string[] MapFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.TopDirectoryOnly)
            .Where(p => p.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
            .ToArray();

    private static bool IsLowerCaseMapName(string name) => name.StartsWith("map", StringComparison.Ordinal) && name.EndsWith(".txt", StringComparison.Ordinal);

    /// <summary>Reads the number of a file named "map" + decimal digits + ".txt" (any letter case).</summary>
    public static bool TryGetMapNumber(string fileName, out int number)
    {
        number = -1;
        if (fileName.Length < 8
            || !fileName.StartsWith("map", StringComparison.OrdinalIgnoreCase)
            || !fileName.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        ReadOnlySpan<char> digits = fileName.AsSpan(3, fileName.Length - 7);
        return digits.Length is > 0 and <= 7
            && digits.IndexOfAnyExceptInRange('0', '9') < 0
            && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    private static string? ReadMapFile(string path, string name, List<MapProblem> problems)
    {
        try
        {
            // A pipe, a device or a link to one reports no length; opening it could wait for ever or read
            // without end, so only files with something in them are opened, and never past the limit.
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                if (info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo { Exists: true } target)
                {
                    problems.Add(new MapProblem(name, 0, 0, "not a regular file (a link to a folder or to nothing)"));
                    return null;
                }

                info = target;
            }

            long length = info.Length;
            if (length == 0)
            {
                problems.Add(new MapProblem(name, 0, 0, "empty, or not a regular file (a pipe or a device): nothing to read"));
                return null;
            }

            if (length > MaxFileBytes)
            {
                problems.Add(new MapProblem(name, 0, 0, $"file too large: {length} bytes (a map is at most {MapParser.MaxTextLength} characters)"));
                return null;
            }

            var bytes = new byte[MaxFileBytes + 1];
            int read = 0;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan))
            {
                int n;
                while (read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0) read += n;
            }

            if (read > MaxFileBytes)
            {
                problems.Add(new MapProblem(name, 0, 0, $"file too large: more than {MaxFileBytes} bytes (a map is at most {MapParser.MaxTextLength} characters)"));
                return null;
            }

            // Decoded as it stands: the parser drops one leading byte-order mark, and a second one is a
            // character of the first line that counts for the columns, as in an editor.
            return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes, 0, read);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add(new MapProblem(name, 0, 0, $"cannot read the file: {ex.Message}"));
            return null;
        }
    }

    /// <summary>The parser already guarantees these; checked again so a map from any source is trusted only once checked.</summary>
    private static void CheckRoad(LevelMap map, Action<Cell?, string> report)
    {
        var road = map.Road;
        if (road.Length < 2 || road[0].Cell != map.Start || road[^1].Cell != map.Crystal)
        {
            report(map.Start, "the road must run from the start to the crystal");
            return;
        }

        for (int i = 1; i < road.Length; i++)
        {
            if (!road[i].Cell.IsNeighbourOf(road[i - 1].Cell))
            {
                report(road[i].Cell, $"the road jumps from {road[i - 1].Cell} to {road[i].Cell}: not one roll");
            }

            if (road[i].ThisBlockNum <= road[i - 1].ThisBlockNum)
            {
                report(road[i].Cell, "the reveal order does not follow the road");
            }
        }

        int roadCells = 0;
        for (int row = 0; row < map.Height; row++)
        {
            for (int column = 0; column < map.Width; column++)
            {
                var cell = new Cell(column, row);
                if (map.KindAt(cell) is not (CellKind.Road or CellKind.Start or CellKind.Crystal))
                {
                    continue;
                }

                roadCells++;
                int links = cell.Neighbours().Count(n => map.KindAt(n) is CellKind.Road or CellKind.Start or CellKind.Crystal);
                int allowed = cell == map.Start || cell == map.Crystal ? 1 : 2;
                if (links > allowed)
                {
                    report(cell, $"the road branches here: {links} road blocks next to this one");
                }
            }
        }

        if (roadCells != road.Length)
        {
            report(null, $"{roadCells - road.Length} road blocks are not on the road from the start to the crystal");
        }
    }

    private static void CheckFeature(LevelMap map, MapFeature feature, Action<Cell?, string> report)
    {
        string what = Describe(feature.Kind);
        if (feature.OnRoad && feature.Kind is FeatureKind.LaserEmitter or FeatureKind.Sword
                or FeatureKind.SpikeTrap or FeatureKind.LiftingBlock)
        {
            report(feature.Cell, $"{what} on the road would block the way (put it on a ground block: '{MapSymbols.FeatureSymbol(feature.Kind, false)}')");
            return;
        }

        // The cube waits on the start for the whole reveal: nothing may reach it there.
        Cell start = map.Start;
        bool besideStart = Math.Abs(feature.Cell.Column - start.Column) <= 1 && Math.Abs(feature.Cell.Row - start.Row) <= 1;
        if (feature.Kind is FeatureKind.Sword or FeatureKind.SpikeTrap && besideStart)
        {
            report(feature.Cell, $"{what} next to the start would hit the cube while the road is shown");
        }
        else if (feature.Kind == FeatureKind.LaserEmitter
            && (feature.Cell.Column == start.Column || feature.Cell.Row == start.Row))
        {
            report(feature.Cell, $"{what} in line with the start would hit the cube while the road is shown");
        }
    }

    private static string Describe(FeatureKind kind) => kind switch
    {
        FeatureKind.LaserEmitter => "a laser emitter",
        FeatureKind.Sword => "a sword",
        FeatureKind.SpikeTrap => "a spike trap",
        FeatureKind.SinkingBlock => "a sinking block",
        FeatureKind.LiftingBlock => "a lifting block",
        FeatureKind.FallingPiece => "a falling piece",
        _ => kind.ToString(),
    };
}
