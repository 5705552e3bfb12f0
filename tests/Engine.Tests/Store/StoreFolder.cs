using RollRecall.Engine.Store;

namespace RollRecall.Engine.Tests.Store;

/// <summary>A throw-away data folder plus the warnings the stores opened on it reported.</summary>
internal sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rollrecall-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public List<string> Warnings { get; } = [];
    public string MainFile => System.IO.Path.Combine(Path, FileProgressStore.FileName);
    public string BackupFile => System.IO.Path.Combine(Path, FileProgressStore.BackupFileName);
    public string TempFile => System.IO.Path.Combine(Path, FileProgressStore.TempFileName);

    private readonly List<FileProgressStore> opened = [];

    /// <summary>A store on the folder; stores opened before it finish their saves first, as an earlier run would have.</summary>
    /// <param name="denied">The paths and kinds of access to refuse, as for a file of another user.</param>
    public FileProgressStore Open(Func<string, FileAccess, bool>? denied = null)
    {
        Settle();
        var store = new FileProgressStore(Path, Warnings.Add, denied);
        opened.Add(store);
        return store;
    }

    /// <summary>Waits for every store opened here to finish the saves handed to it.</summary>
    public void Settle()
    {
        foreach (var store in opened)
            store.Flush();
    }

    public string[] DamagedFiles() =>
        Directory.GetFiles(Path, FileProgressStore.DamagedFilePrefix + "*").Order(StringComparer.Ordinal).ToArray();

    /// <summary>Empties the folder, then puts the given bytes in place as the main file and the backup (null: absent).</summary>
    public void Reset(byte[]? main, byte[]? backup)
    {
        // The stores opened so far are done with: their writers end here, not all at the end.
        foreach (var store in opened)
            store.Dispose();
        opened.Clear();
        foreach (var file in Directory.GetFiles(Path))
            File.Delete(file);
        Warnings.Clear();
        if (main != null)
            File.WriteAllBytes(MainFile, main);
        if (backup != null)
            File.WriteAllBytes(BackupFile, backup);
    }

    public void Dispose()
    {
        foreach (var store in opened)
            store.Dispose();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
