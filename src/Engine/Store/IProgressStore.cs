namespace RollRecall.Engine.Store;

/// <summary>
/// The saved-progress store: signed 32-bit integers under exact, case-sensitive keys.
/// A key that was never written reads as 0.
/// </summary>
public interface IProgressStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    /// <summary>Writes every pending change to the device.</summary>
    void Save();
    IReadOnlyDictionary<string, int> Snapshot();
    /// <summary>
    /// Puts these values in place of all the store holds (a key not among them reads 0 again), to be
    /// written by the next <see cref="Save"/> as any change is.
    /// </summary>
    void ReplaceAll(IReadOnlyDictionary<string, int> replacement);
}
