using System.Globalization;

namespace RollRecall.Engine.Store;

/// <summary>
/// The saved-progress store kept in one JSON file in a data folder. Values live in memory; <see cref="Save"/>
/// writes them durably. A damaged file is set aside (never deleted) and the backup or an empty store is
/// used instead. Nothing here throws for bad file content or for IO trouble: that goes to the warning sink.
/// </summary>
public sealed class FileProgressStore : IProgressStore
{
    public const string FileName = "progress.json";
    public const string BackupFileName = FileName + ".bak";
    public const string TempFileName = FileName + ".tmp";
    public const string DamagedFilePrefix = FileName + ".damaged-";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Action<string> warn;
    private bool dirty;
    private bool lastSaveFailed;
    // Set when a file we could not read could not be moved out of the way either: writing would then
    // rotate it away, so we keep it untouched for this session.
    private string? writeBlockedReason;

    public FileProgressStore(string dataFolder, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        DataFolder = Path.GetFullPath(dataFolder);
        this.warn = warn ?? (line => Console.Error.WriteLine(line));
        FilePath = Path.Combine(DataFolder, FileName);
        BackupPath = Path.Combine(DataFolder, BackupFileName);
        TempPath = Path.Combine(DataFolder, TempFileName);
        Load();
    }

    public string DataFolder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    private string TempPath { get; }

    /// <summary>True while some change has not reached the device (nothing saved yet, or the last save failed).</summary>
    public bool HasPendingChanges => dirty;

    /// <summary>
    /// The user's data folder for an app of that folder name: $XDG_DATA_HOME/NAME or ~/.local/share/NAME
    /// on Linux, NAME in the application-data folder elsewhere.
    /// </summary>
    public static string DefaultDataFolder(string appFolder)
    {
        if (OperatingSystem.IsLinux())
            return LinuxDataFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), appFolder);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), appFolder);
    }

    // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
    internal static string LinuxDataFolder(string? xdgDataHome, string home, string appFolder) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome)
            ? Path.Combine(xdgDataHome, appFolder)
            : Path.Combine(home, ".local", "share", appFolder);

    public int GetInt(string key) => values.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // JSON text cannot carry a lone surrogate; the writer would silently turn it into U+FFFD, so two
        // such keys could collide and make the whole file unreadable next launch.
        if (!IsValidUtf16(key))
            throw new ArgumentException("A progress key must be valid Unicode text (it has a lone surrogate).", nameof(key));
        if (values.TryGetValue(key, out var old) && old == value)
            return;
        values[key] = value;
        dirty = true;
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(values, StringComparer.Ordinal);

    public void Save()
    {
        if (!dirty)
            return;
        if (writeBlockedReason != null)
        {
            ReportSaveFailure(writeBlockedReason);
            return;
        }
        try
        {
            Directory.CreateDirectory(DataFolder);
            var bytes = ProgressFileFormat.Encode(values);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // File.Replace keeps the old file as the backup before the new one takes its name, so at each
            // instant the main file or the backup holds a complete save.
            if (File.Exists(FilePath))
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, FilePath);
            dirty = false;
            if (lastSaveFailed)
            {
                lastSaveFailed = false;
                warn($"Saved progress to '{FilePath}' again after an earlier failure.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportSaveFailure(e.Message);
        }
    }

    private void ReportSaveFailure(string reason)
    {
        // The game saves after every change; one line per outage is enough for the log.
        if (lastSaveFailed)
            return;
        lastSaveFailed = true;
        warn($"Could not save progress to '{FilePath}': {reason} The values are kept in memory and saving is retried on the next save.");
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"Could not open the data folder '{DataFolder}': {e.Message} Starting with empty progress.");
            return;
        }
        RemoveLeftoverTemp();

        var main = ReadFile(FilePath);
        if (main.Values != null)
        {
            Adopt(main.Values);
            return;
        }
        if (main.Problem == null)
        {
            // No main file: a fresh install, or a previous run set a damaged one aside.
            var fromBackup = ReadFile(BackupPath);
            if (fromBackup.Values != null)
            {
                Adopt(fromBackup.Values);
                warn($"Saved progress file '{FilePath}' is missing; loaded the backup '{BackupPath}' instead.");
            }
            else if (fromBackup.Problem != null)
            {
                warn($"Saved progress file '{FilePath}' is missing, and the backup '{BackupPath}' is damaged ({fromBackup.Problem}); "
                     + $"{SetAside(BackupPath)} Starting with empty progress.");
            }
            return;
        }

        var message = $"Saved progress file '{FilePath}' is damaged ({main.Problem}); {SetAside(FilePath)}";
        var backup = ReadFile(BackupPath);
        if (backup.Values != null)
        {
            Adopt(backup.Values);
            warn($"{message} Loaded the backup '{BackupPath}' (the save before the last) instead.");
        }
        else if (backup.Problem != null)
            warn($"{message} The backup '{BackupPath}' is damaged too ({backup.Problem}); {SetAside(BackupPath)} Starting with empty progress.");
        else
            warn($"{message} There is no backup; starting with empty progress.");
    }

    private void Adopt(Dictionary<string, int> loaded)
    {
        foreach (var (key, value) in loaded)
            values[key] = value;
    }

    private void RemoveLeftoverTemp()
    {
        // A temp file is only ever a save that did not finish; the main file or the backup is newer or equal.
        try
        {
            if (File.Exists(TempPath))
                File.Delete(TempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next save overwrites it.
        }
    }

    private readonly record struct ReadResult(Dictionary<string, int>? Values, string? Problem);

    /// <summary>Values when the file is sound; a problem when it exists but is not; neither when it is absent.</summary>
    private static ReadResult ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return default;
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(null, "cannot be read: " + e.Message);
        }
        return ProgressFileFormat.TryDecode(bytes, out var decoded, out var problem)
            ? new ReadResult(decoded, null)
            : new ReadResult(null, problem);
    }

    /// <summary>Moves a bad file to a unique damaged-* name and returns the sentence that says where it went.</summary>
    private string SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = Path.Combine(DataFolder, DamagedFilePrefix + stamp);
        try
        {
            // Never overwrite an earlier damaged file: it may be the only copy of something.
            for (var n = 2; ; n++)
            {
                try
                {
                    File.Move(path, target, overwrite: false);
                    return $"moved it to '{target}'.";
                }
                catch (IOException) when (File.Exists(target) && n < 1000)
                {
                    target = Path.Combine(DataFolder, $"{DamagedFilePrefix}{stamp}-{n}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlockedReason = $"the damaged file '{path}' could not be set aside, so it is left untouched.";
            return $"could not move it aside ({e.Message}), so progress will not be saved this session to keep it intact.";
        }
    }

    private static bool IsValidUtf16(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                i++;
            else if (char.IsSurrogate(s[i]))
                return false;
        }
        return true;
    }
}
