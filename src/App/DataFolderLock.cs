using System.Globalization;
using System.Text;

namespace RollRecall.App;

/// <summary>
/// One game per data folder: two games on one folder would each save over the other's progress. The
/// claim is a lock the system holds on a file in the folder for as long as the process lives, however it
/// ends, so a game that was killed never blocks the next start. The file holds the owner's process id as
/// text, to name it to a second start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "rollrecall.lock";

    // The locked byte lies past the text, so the owner's id can be read while the lock is held (a
    // locked range cannot be read on every system).
    private const long LockedByte = 1 << 20;

    private readonly FileStream? file;

    private DataFolderLock(FileStream? file) => this.file = file;

    /// <summary>
    /// Claims the folder. Null when another game holds it, with the one line that says so; a folder that
    /// cannot hold the lock at all (read-only, something odd at the lock's name) is used without it,
    /// with a warning, since its saves will say what is wrong with it anyway.
    /// </summary>
    public static DataFolderLock? Claim(string folder, Action<string> warn, out string? inUse)
    {
        inUse = null;
        var path = Path.Combine(folder, FileName);
        FileStream? f = null;
        try
        {
            f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            if (!TryLock(ref f, path))
            {
                inUse = $"the data folder '{folder}' is in use by another {Program.Name}{Owner(f)}; close that game first, or start with another --data-dir";
                f?.Dispose();
                return null;
            }
            f!.SetLength(0);
            f.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            f.Flush();
            return new DataFolderLock(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            f?.Dispose();
            warn($"cannot lock the data folder ({e.Message}); another game started on '{folder}' would not be kept out");
            return new DataFolderLock(null);
        }
    }

    /// <summary>Takes the lock; false when another process holds it. Swaps the stream where byte locks are missing.</summary>
    private static bool TryLock(ref FileStream? f, string path)
    {
        if (OperatingSystem.IsMacOS())
        {
            // No byte-range locks here: the whole file, held open by this process alone, is the lock.
            f!.Dispose();
            f = null;
            try { f = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (File.Exists(path)) { return false; }
            return true;
        }
        try
        {
            f!.Lock(LockedByte, 1);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static string Owner(FileStream? f)
    {
        if (f == null) return "";
        try
        {
            f.Position = 0;
            var text = new byte[24];
            int n = f.Read(text);
            return int.TryParse(Encoding.ASCII.GetString(text, 0, n).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0
                ? $" (process {pid})" : "";
        }
        catch (IOException) { return ""; }
    }

    /// <summary>Lets the folder go (the file stays: removing it could let two games lock two different files).</summary>
    public void Dispose() => file?.Dispose();
}
