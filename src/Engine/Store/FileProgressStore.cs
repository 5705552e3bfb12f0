using System.Globalization;

namespace RollRecall.Engine.Store;

/// <summary>
/// The saved-progress store kept in one JSON file in a data folder. Values live in memory; <see cref="Save"/>
/// hands a copy of them to one background writer, which writes them durably, so the game thread never waits
/// for the disk. The writer always writes the latest values handed to it, never an older set after a newer
/// one, and keeps retrying while the device refuses. A damaged file is set aside (never deleted), and the
/// backup, or what can still be read of the damaged file, is used instead. Nothing here throws for bad file
/// content or for IO trouble: that goes to the warning sink (which the writer thread may call).
/// </summary>
public sealed class FileProgressStore : IProgressStore, IDisposable
{
    public const string FileName = "progress.json";
    public const string BackupFileName = FileName + ".bak";
    public const string TempFileName = FileName + ".tmp";
    public const string DamagedFilePrefix = FileName + ".damaged-";

    /// <summary>How long the writer waits before it tries a failed save again on its own.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Action<string> warn;
    private bool dirty;
    // Set when a file we could not read could not be moved out of the way either: writing would then
    // rotate it away, so we keep it untouched for this session.
    private string? writeBlockedReason;

    // Hand-over to the writer, all under `gate`: the newest values not yet taken, the number of the newest
    // hand-over, and the number the last finished attempt covered.
    private readonly object gate = new();
    private Dictionary<string, int>? queued;
    private long handedOver;
    private long attempted;
    private bool lastAttemptFailed;
    private bool stopping;
    private Thread? writer;
    private volatile string? saveProblem;

    /// <summary>
    /// Called on the writer thread at each step of a save, with the values being written: before the temp
    /// file is made ("temp"), before it is flushed ("written"), before it replaces the main file ("flushed")
    /// and after ("replaced"). Kill tests stop the process here.
    /// </summary>
    internal Action<string, IReadOnlyDictionary<string, int>>? StepHook;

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

    /// <summary>
    /// True while some change has not reached the device: not handed to the writer yet, being written,
    /// or refused by the device at the last attempt.
    /// </summary>
    public bool HasPendingChanges
    {
        get
        {
            if (dirty)
                return true;
            lock (gate)
                return attempted < handedOver || lastAttemptFailed;
        }
    }

    /// <summary>Why progress is not reaching the device at the moment, in words for the player; null while it is.</summary>
    public string? SaveProblem => saveProblem;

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

    /// <summary>
    /// Hands the current values to the background writer and returns at once. A save while nothing changed
    /// still retries one the device refused.
    /// </summary>
    public void Save()
    {
        if (writeBlockedReason != null)
        {
            if (dirty && saveProblem == null)
            {
                saveProblem = writeBlockedReason;
                warn($"Could not save progress to '{FilePath}': {writeBlockedReason}");
            }
            return;
        }
        lock (gate)
        {
            if (!dirty && !lastAttemptFailed)
                return;
            ObjectDisposedException.ThrowIf(stopping, this);
            // The copy is a dozen entries, made under the lock into a table the writer has finished
            // with, so that a save every roll makes no garbage.
            var copy = spares.Count > 0 ? spares.Pop() : new Dictionary<string, int>(values.Count, StringComparer.Ordinal);
            copy.Clear();
            foreach (var (key, value) in values) copy[key] = value;
            // Values handed over but not yet taken are superseded by these: the writer never sees them.
            if (queued != null && queued != lastRefused) Spare(queued);
            queued = copy;
            handedOver++;
            dirty = false;
            if (writer == null)
            {
                writer = new Thread(WriteLoop) { IsBackground = true, Name = "progress writer" };
                writer.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Waits until every save handed over so far has been written, or the device refused the latest one.
    /// True when everything is on the device.
    /// </summary>
    public bool Flush()
    {
        lock (gate)
        {
            var target = handedOver;
            while (attempted < target)
                Monitor.Wait(gate);
            return !lastAttemptFailed && !dirty;
        }
    }

    /// <summary>Writes what is pending, then stops the writer. Called before the process ends.</summary>
    public void Dispose()
    {
        lock (gate)
            if (stopping)
                return;
        Save();
        Flush();
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        writer?.Join();
    }

    private void WriteLoop()
    {
        while (true)
        {
            Dictionary<string, int> next;
            long number;
            lock (gate)
            {
                while (queued == null && !stopping)
                {
                    if (lastAttemptFailed)
                    {
                        // Nothing newer came: try the refused values again after a while.
                        if (!Monitor.Wait(gate, RetryInterval) && queued == null && !stopping && lastAttemptFailed)
                        {
                            queued = lastRefused;
                            handedOver++;
                        }
                    }
                    else
                        Monitor.Wait(gate);
                }
                if (queued == null)
                    return;
                next = queued;
                queued = null;
                number = handedOver;
            }
            var problem = Write(next);
            lock (gate)
            {
                attempted = number;
                lastAttemptFailed = problem != null;
                lastRefused = problem != null ? next : null;
                if (problem == null && next != queued) Spare(next);
                Monitor.PulseAll(gate);
            }
        }
    }

    private Dictionary<string, int>? lastRefused;

    // Tables the writer is done with, for the next hand-over; a few cover a writer that falls behind.
    private readonly Stack<Dictionary<string, int>> spares = new();

    private void Spare(Dictionary<string, int> table)
    {
        if (spares.Count < 3) spares.Push(table);
    }

    /// <summary>One durable save on the writer thread; null when it worked, else what is wrong.</summary>
    private string? Write(Dictionary<string, int> snapshot)
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
            ClearStrayTemp();
            var bytes = ProgressFileFormat.Encode(snapshot);
            StepHook?.Invoke("temp", snapshot);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                StepHook?.Invoke("written", snapshot);
                stream.Flush(flushToDisk: true);
            }
            StepHook?.Invoke("flushed", snapshot);
            // File.Replace keeps the old file as the backup before the new one takes its name, so at each
            // instant the main file or the backup holds a complete save.
            if (File.Exists(FilePath))
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, FilePath);
            StepHook?.Invoke("replaced", snapshot);
            if (saveProblem != null)
            {
                saveProblem = null;
                warn($"Saved progress to '{FilePath}' again after an earlier failure.");
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var reason = SaveFailure.Describe(e, DataFolder, FilePath, BackupPath, TempPath);
            // One line per outage is enough for the log; the notice on screen stays while it lasts.
            if (saveProblem == null)
                warn($"Could not save progress to '{FilePath}': {reason} The values are kept in memory and saving is retried.");
            saveProblem = reason;
            return reason;
        }
    }

    /// <summary>
    /// A save that was killed leaves a temp file, which the next save overwrites; but an empty folder or a
    /// link in its place would make every save fail, and is never anything of the player's.
    /// </summary>
    private void ClearStrayTemp()
    {
        var info = new FileInfo(TempPath);
        if (info.LinkTarget != null)
            info.Delete();
        else if (Directory.Exists(TempPath) && !Directory.EnumerateFileSystemEntries(TempPath).Any())
            Directory.Delete(TempPath);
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
                var setAside = SetAside(BackupPath);
                warn($"Saved progress file '{FilePath}' is missing, and the backup '{BackupPath}' is damaged ({fromBackup.Problem}); "
                     + $"{setAside} {AdoptSalvaged(fromBackup.Bytes, null)}");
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
            warn($"{message} The backup '{BackupPath}' is damaged too ({backup.Problem}); {SetAside(BackupPath)} {AdoptSalvaged(main.Bytes, backup.Bytes)}");
        else
            warn($"{message} There is no backup; {AdoptSalvaged(main.Bytes, null)}");
    }

    /// <summary>
    /// Keeps every value still readable in a damaged file (and, for keys it lacks, in a damaged backup), so
    /// one bad value does not send the player back to the first map. Returns the sentence for the warning.
    /// </summary>
    private string AdoptSalvaged(byte[]? damaged, byte[]? damagedBackup)
    {
        var kept = damaged == null ? new Dictionary<string, int>(StringComparer.Ordinal) : ProgressFileFormat.Salvage(damaged);
        if (damagedBackup != null)
            foreach (var (key, value) in ProgressFileFormat.Salvage(damagedBackup))
                kept.TryAdd(key, value);
        foreach (var key in kept.Keys.Where(k => !IsValidUtf16(k)).ToList())
            kept.Remove(key);
        Adopt(kept);
        if (kept.Count == 0)
            return "nothing in it could be read; starting with empty progress.";
        return $"kept the {kept.Count} value{(kept.Count == 1 ? "" : "s")} still readable in it ({string.Join(", ", kept.Keys.Order(StringComparer.Ordinal).Take(12).Select(k => $"\"{k}\""))}).";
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

    private readonly record struct ReadResult(Dictionary<string, int>? Values, string? Problem, byte[]? Bytes = null);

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
            : new ReadResult(null, problem, bytes);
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
