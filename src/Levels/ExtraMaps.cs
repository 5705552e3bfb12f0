using System.Collections.Immutable;

namespace RollRecall.Game.Levels;

/// <summary>
/// A map of the extra scene: a level map whose road carries coins. The prize appears on the crystal's
/// cell once every coin is taken, so the crystal cell holds no crystal of its own.
/// </summary>
public sealed record ExtraMap(LevelMap Map, ImmutableArray<Cell> Coins);

/// <summary>
/// Reads extra maps: the level map format (FORMAT.md) plus one grid character, <c>o</c>, a road block
/// carrying a coin. Everything else, errors included, is the level map parser's.
/// </summary>
public static class ExtraMapParser
{
    public const char Coin = 'o';

    public static ExtraMap Parse(string? text, string? fileName)
    {
        if (text is null || text.Length > MapParser.MaxTextLength) return new ExtraMap(MapParser.Parse(text, fileName), []);
        var coins = ImmutableArray.CreateBuilder<Cell>();
        string[] lines = text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None);
        int row = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            string trimmed = line.Trim();
            // Headers carry a colon and comments their prefix; neither is a grid row, and their words may hold an 'o'.
            if (trimmed.Length == 0 || trimmed.StartsWith(MapSymbols.CommentPrefix, StringComparison.Ordinal) || line.Contains(':', StringComparison.Ordinal))
                continue;
            for (int column = 0; column < line.Length; column++)
                if (line[column] == Coin) coins.Add(new Cell(column, row));
            lines[i] = line.Replace(Coin, MapSymbols.Road);
            row++;
        }
        var map = MapParser.Parse(string.Join('\n', lines), fileName);
        return new ExtraMap(map, coins.ToImmutable());
    }
}

/// <summary>The twelve extra maps, embedded as extra00.txt to extra11.txt.</summary>
public static class ExtraMapLibrary
{
    public const int Count = 12;

    /// <summary>
    /// Coins on every extra map. The extra scene holds one coin list for whichever map it draws, so
    /// the maps agree on it.
    /// </summary>
    public const int CoinsPerMap = 6;

    private const string ResourcePrefix = "RollRecall.Game.Levels.ExtraMaps.";

    private static readonly Lazy<ExtraMap[]> All = new(() => Enumerable.Range(0, Count).Select(i => ExtraMapParser.Parse(GetText(i), FileName(i))).ToArray());

    public static string FileName(int index) => $"extra{index:00}.txt";

    public static ExtraMap Get(int index) => All.Value[index];

    public static string GetText(int index)
    {
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"extra maps are 0 to {Count - 1}");
        string resource = ResourcePrefix + FileName(index);
        using Stream stream = typeof(ExtraMapLibrary).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"the game was built without its extra map {resource}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

/// <summary>
/// What an extra map needs beyond a sound level map. The scene counts coins against one number and
/// only an exact match brings the prize, so the count must be met exactly once: at least one coin
/// (with none the prize would be due before anything was collected), one coin a cell and only on
/// the road's walk (the cube enters one cell per roll, so no physics step takes two coins), and
/// every coin before the crystal's cell, where the prize stands.
/// </summary>
public static class ExtraMapValidator
{
    public static IReadOnlyList<MapProblem> Validate(ExtraMap extra, int coinsRequired = ExtraMapLibrary.CoinsPerMap)
    {
        ArgumentNullException.ThrowIfNull(extra);
        var map = extra.Map;
        // Extra maps share the first camera tier's framing.
        var problems = new List<MapProblem>(MapValidator.Validate(map, 0));
        void Report(Cell? cell, string message) => problems.Add(new MapProblem(
            map.FileName, cell is { } c ? map.LineOf(c.Row) : map.GridFirstLine, cell is { } at ? at.Column + 1 : 0, message));

        if (extra.Coins.Length == 0)
            Report(null, "no coins: the prize would be due before the first coin");
        else if (extra.Coins.Length != coinsRequired)
            Report(null, $"{extra.Coins.Length} coins; every extra map carries {coinsRequired}, the number the scene counts");
        foreach (var coin in extra.Coins)
        {
            if (!map.IsRoad(coin)) Report(coin, "coin off the road: it cannot be reached");
            else if (coin == map.Start || coin == map.Crystal) Report(coin, "coin on the start or the crystal's cell");
        }
        foreach (var feature in map.Features)
            Report(feature.Cell, $"{feature.Kind} on an extra map: the extra scene builds plain tiles only");
        foreach (var bonus in map.BonusCells)
            Report(bonus, "bonus block on an extra map: it would lead back into the extra scene");
        if (map.Width % 2 == 0 || map.Height % 2 == 0 || map.Crystal != new Cell(map.Width / 2, map.Height / 2))
            Report(map.Crystal, $"the crystal's cell must be the middle of an odd-sized board ({map.Width}x{map.Height}): the prize appears there on every extra map");
        return problems;
    }
}
