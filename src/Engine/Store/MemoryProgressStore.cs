namespace RollRecall.Engine.Store;

/// <summary>A store that lives only in memory: for tests and for runs with nowhere to write.</summary>
public sealed class MemoryProgressStore : IProgressStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private Dictionary<string, int> saved = new(StringComparer.Ordinal);
    public int Saves { get; private set; }
    /// <summary>The values as of the last save: what a file store would still hold after a kill now.</summary>
    public IReadOnlyDictionary<string, int> Saved => saved;
    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;
    public void SetInt(string key, int value) => values[key] = value;
    public void Save()
    {
        Saves++;
        saved = new Dictionary<string, int>(values, StringComparer.Ordinal);
    }
    public void ReplaceAll(IReadOnlyDictionary<string, int> replacement)
    {
        values.Clear();
        foreach (var (key, value) in replacement) values[key] = value;
    }
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(values, StringComparer.Ordinal);
}
