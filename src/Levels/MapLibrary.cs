using System.Collections.Concurrent;

namespace RollRecall.Game.Levels;

/// <summary>
/// Every map the game can reach: the hand-made maps 0 to <see cref="HandMadeCount"/> - 1 (embedded
/// text files) and generated maps after them.
/// </summary>
public static class MapLibrary
{
    public const int HandMadeCount = 50;

    /// <summary>
    /// Highest map number with a map of its own. The saved map number grows by one per win, so this is
    /// never reached in play; a larger stored number (a damaged save) gets this map, which keeps the
    /// camera tier of every large number.
    /// </summary>
    public const int MaxMapNumber = 1_000_000;

    private const string ResourcePrefix = "RollRecall.Game.Levels.Maps.";

    private static readonly Lazy<LevelMap[]> HandMade = new(LoadHandMade);

    /// <summary>
    /// Generated maps already made: a map is built, parsed and proved again on every reload after a
    /// death otherwise, tens of milliseconds each. A map is immutable, so one copy serves every caller;
    /// the store is emptied once it holds <see cref="GeneratedKept"/>, which bounds it without bookkeeping.
    /// </summary>
    private static readonly ConcurrentDictionary<int, Lazy<LevelMap>> Generated = new();
    private const int GeneratedKept = 1024;

    /// <summary>The number whose map <see cref="Get"/> returns: negative numbers are 0, too large ones the maximum.</summary>
    public static int Normalize(int mapNumber) => Math.Clamp(mapNumber, 0, MaxMapNumber);

    public static bool IsHandMade(int mapNumber) => mapNumber >= 0 && mapNumber < HandMadeCount;

    /// <summary>The map for a saved map number; never fails (see <see cref="Normalize"/>).</summary>
    public static LevelMap Get(int mapNumber)
    {
        int number = Normalize(mapNumber);
        if (IsHandMade(number)) return HandMade.Value[number];
        if (Generated.TryGetValue(number, out var made)) return made.Value;
        if (Generated.Count >= GeneratedKept) Generated.Clear();
        // Callers that ask for the same new map at once (the scene and a warm-up, or tests on several
        // threads) wait for the one generation rather than each making it again.
        return Generated.GetOrAdd(number, n => new Lazy<LevelMap>(() => MapGenerator.Generate(n))).Value;
    }

    /// <summary>The file name of a hand-made map: map00.txt, map01.txt, ...</summary>
    public static string HandMadeFileName(int mapNumber) => $"map{mapNumber:00}.txt";

    /// <summary>The embedded text of a hand-made map.</summary>
    public static string GetHandMadeText(int mapNumber)
    {
        if (!IsHandMade(mapNumber))
        {
            throw new ArgumentOutOfRangeException(nameof(mapNumber), mapNumber, $"hand-made maps are 0 to {HandMadeCount - 1}");
        }

        string resource = ResourcePrefix + HandMadeFileName(mapNumber);
        using Stream stream = typeof(MapLibrary).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"the game was built without its map {resource}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static LevelMap[] LoadHandMade()
    {
        var maps = new LevelMap[HandMadeCount];
        for (int i = 0; i < HandMadeCount; i++)
        {
            // A broken embedded map is a build fault; the tests parse and validate every one.
            maps[i] = MapParser.Parse(GetHandMadeText(i), HandMadeFileName(i));
        }

        return maps;
    }
}
