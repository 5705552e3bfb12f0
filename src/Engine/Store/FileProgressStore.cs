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

    public FileProgressStore(string dataFolder, Action<string>? warn = null) : this(dataFolder, warn, null)
    {
    }

    /// <param name="denied">Test seam: the paths and kinds of access this user is to be refused, as the
    /// system refuses a file that belongs to another user.</param>
    internal FileProgressStore(string dataFolder, Action<string>? warn, Func<string, FileAccess, bool>? denied)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        DataFolder = Path.GetFullPath(dataFolder);
        this.warn = warn ?? (line => Console.Error.WriteLine(line));
        this.denied = denied;
        FilePath = Path.Combine(DataFolder, FileName);
        SavePath = FilePath;
        Load();
    }

    private readonly Func<string, FileAccess, bool>? denied;

    public string DataFolder { get; }
    /// <summary>The save file in the data folder, as the player knows it.</summary>
    public string FilePath { get; }
    /// <summary>Where saves go: <see cref="FilePath"/>, or the file it links to, so that a link into a synced folder stays a link.</summary>
    public string SavePath
    {
        get;
        private set
        {
            field = value;
            BackupPath = value + ".bak";
            TempPath = value + ".tmp";
            // Where a folder the player keeps something in stands at the usual temp name.
            SpareTempPath = value + ".tmp.1";
        }
    }
    /// <summary>The save before the last, beside <see cref="SavePath"/>.</summary>
    public string BackupPath { get; private set; } = "";
    private string TempPath { get; set; } = "";
    private string SpareTempPath { get; set; } = "";
    // Said once per session: a folder in the backup's place means saves go on without one.
    private bool backupWarned;
    // Why the backup found at the start is left where it is (another user's, a FIFO...), or null. It may
    // hold the only copy of the player's progress, so saves go on without renaming over it.
    private string? backupLeftAlone;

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

    public void ReplaceAll(IReadOnlyDictionary<string, int> replacement)
    {
        ArgumentNullException.ThrowIfNull(replacement);
        foreach (var key in replacement.Keys)
            if (!IsValidUtf16(key))
                throw new ArgumentException("A progress key must be valid Unicode text (it has a lone surrogate).", nameof(replacement));
        values.Clear();
        foreach (var (key, value) in replacement) values[key] = value;
        dirty = true;
    }

    /// <summary>Whether saves reach the device this session: false while the store leaves a file it cannot use alone.</summary>
    public bool CanSave => writeBlockedReason == null;

    /// <summary>
    /// Hands the current values to the background writer and returns at once. A save while nothing changed
    /// still retries one the device refused.
    /// </summary>
    public void Save()
    {
        // Said at the start, and shown all along by the notice.
        if (writeBlockedReason != null)
            return;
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
                {
                    encoder.Dispose();
                    return;
                }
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

    // The writer thread's alone.
    private readonly ProgressFileFormat.Encoder encoder = new();
    // Asked again before each save (Refresh), rather than made anew each time.
    private FileInfo[]? tempInfos;

    /// <summary>One durable save on the writer thread; null when it worked, else what is wrong.</summary>
    private string? Write(Dictionary<string, int> snapshot)
    {
        var temp = TempPath;
        try
        {
            // Asked first: creating an existing folder still makes an object for it, on every save.
            if (!Directory.Exists(DataFolder))
                Directory.CreateDirectory(DataFolder);
            temp = UsableTemp();
            var bytes = encoder.Encode(snapshot);
            StepHook?.Invoke("temp", snapshot);
            // A bare handle, unbuffered: a file stream would make its own buffer and wrappers on every save.
            using (var handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes.Span, fileOffset: 0);
                StepHook?.Invoke("written", snapshot);
                RandomAccess.FlushToDisk(handle);
            }
            StepHook?.Invoke("flushed", snapshot);
            // File.Replace keeps the old file as the backup before the new one takes its name, so at each
            // instant the main file or the backup holds a complete save.
            if (!File.Exists(SavePath))
                File.Move(temp, SavePath);
            else if (!Directory.Exists(BackupPath) && backupLeftAlone == null)
                File.Replace(temp, SavePath, BackupPath, ignoreMetadataErrors: true);
            else
            {
                // Something not ours where the backup goes: the rename alone still replaces the save atomically.
                File.Move(temp, SavePath, overwrite: true);
                if (!backupWarned)
                {
                    backupWarned = true;
                    warn(backupLeftAlone != null
                        ? $"The backup of saved progress cannot be kept: '{BackupPath}' is left as it is ({backupLeftAlone}). Progress is saved without a backup."
                        : $"The backup of saved progress cannot be kept: '{BackupPath}' is a folder. Progress is saved without a backup until it is moved out of the way.");
                }
            }
            StepHook?.Invoke("replaced", snapshot);
            if (saveProblem != null)
            {
                saveProblem = null;
                warn($"Saved progress to '{SavePath}' again after an earlier failure.");
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var reason = SaveFailure.Describe(e, DataFolder, SavePath, temp);
            // One line per outage is enough for the log; the notice on screen stays while it lasts.
            if (saveProblem == null)
                warn($"Could not save progress to '{SavePath}': {reason} The values are kept in memory and saving is retried.");
            saveProblem = reason + " Retrying.";
            return reason;
        }
    }

    /// <summary>
    /// A temp name free to write: a save that was killed leaves a temp file, and a link, a FIFO or an empty
    /// folder in its place is never anything of the player's, so those go; a folder with something in it
    /// stays, and the spare name is used.
    /// </summary>
    private string UsableTemp()
    {
        tempInfos ??= [new FileInfo(TempPath), new FileInfo(SpareTempPath)];
        foreach (var info in tempInfos)
        {
            var path = info.FullName;
            info.Refresh();
            if (info.LinkTarget != null || info.Exists)
                info.Delete();
            else if (Directory.Exists(path) && !Directory.EnumerateFileSystemEntries(path).Any())
                Directory.Delete(path);
            if (!Path.Exists(path))
                return path;
        }
        return TempPath; // both hold folders: the failure names it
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

        var main = Read(FilePath);
        // Through a link to a save (or to where one was): a link to a device is no place to save.
        if (main.Status != FileReadStatus.NotRegular)
            SavePath = main.Target;
        RemoveLeftoverTemp();
        switch (main.Status)
        {
            case FileReadStatus.Missing:
                // A fresh install, or a previous run set a damaged file aside.
                LoadWithoutMain();
                return;
            case FileReadStatus.NotRegular when Directory.Exists(main.Target):
                // No save can take a folder's place: saving fails, says so and retries until it is moved.
                LoadWithoutMain();
                return;
            case FileReadStatus.DanglingLink:
                Block($"Saved progress '{FilePath}' cannot be reached: {main.Problem}. Starting with empty progress, and nothing is saved this session, so the link and what it points to are kept. To mend it: make '{main.Target}' reachable again (mount its drive) and start again, or remove the link to start afresh.",
                    $"{FileName} links to a file that is not there: mount its drive and restart.");
                return;
            case FileReadStatus.Unreadable:
                LoadBackupOnly($"Saved progress '{FilePath}' cannot be read: {main.Problem}. It is left as it is, and nothing is saved this session so as not to overwrite it.",
                    $"To mend it: give it back to this user (for instance: sudo chown {Environment.UserName} '{main.Target}') and start again.",
                    $"{FileName} cannot be read by this user: chown it and restart.");
                return;
            case FileReadStatus.NotRegular:
                LoadBackupOnly($"Saved progress '{FilePath}' is not a save: {main.Problem}. It is left as it is, and nothing is saved this session.",
                    "To mend it: move it out of the way and start again.",
                    $"{FileName} is not a regular file: move it away and restart.");
                return;
        }

        string problem;
        if (main.Status == FileReadStatus.Read)
        {
            if (ProgressFileFormat.TryDecode(main.Bytes!, out var decoded, out problem))
            {
                Adopt(decoded);
                if (Unwritable(SavePath) is { } why)
                    Block($"Saved progress '{FilePath}' was loaded, but {why}. Nothing is saved this session so as not to overwrite it. To mend it: chmod u+w '{SavePath}' (or, if it belongs to another user: sudo chown {Environment.UserName} '{SavePath}') and start again.",
                        $"{FileName} is read-only for this user: chmod u+w it and restart.");
                return;
            }
        }
        else
            problem = main.Problem!; // too large to be a save

        var message = $"Saved progress file '{FilePath}' is damaged ({problem}); {SetAside(SavePath)}";
        var backup = Read(BackupPath);
        var backupProblem = backup.Problem;
        if (backup.Status == FileReadStatus.Read && ProgressFileFormat.TryDecode(backup.Bytes!, out var fromBackup, out backupProblem))
        {
            Adopt(fromBackup);
            warn($"{message} Loaded the backup '{BackupPath}' (the save before the last) instead.");
        }
        else if (backup.Status is FileReadStatus.Read or FileReadStatus.TooLarge)
            warn($"{message} The backup '{BackupPath}' is damaged too ({backupProblem}); {SetAside(BackupPath)} {AdoptSalvaged(main.Bytes, backup.Bytes)}");
        else if (backup.Status == FileReadStatus.Missing)
            warn($"{message} There is no backup; {AdoptSalvaged(main.Bytes, null)}");
        else
        {
            backupLeftAlone = backup.Problem;
            warn($"{message} The backup '{BackupPath}' is not used and is left as it is: {backup.Problem}.{Mend(backup)} {Capitalised(AdoptSalvaged(main.Bytes, null))}");
        }
        WriteBack();
    }

    private void LoadWithoutMain()
    {
        var backup = Read(BackupPath);
        switch (backup.Status)
        {
            case FileReadStatus.Missing:
                return;
            case FileReadStatus.Read when ProgressFileFormat.TryDecode(backup.Bytes!, out var fromBackup, out _):
                Adopt(fromBackup);
                warn($"Saved progress file '{FilePath}' is missing; loaded the backup '{BackupPath}' instead.");
                break;
            case FileReadStatus.Read or FileReadStatus.TooLarge:
                var problem = backup.Problem;
                if (backup.Bytes != null)
                    ProgressFileFormat.TryDecode(backup.Bytes, out _, out problem);
                warn($"Saved progress file '{FilePath}' is missing, and the backup '{BackupPath}' is damaged ({problem}); "
                     + $"{SetAside(BackupPath)} {AdoptSalvaged(backup.Bytes, null)}");
                break;
            default:
                backupLeftAlone = backup.Problem;
                warn($"Saved progress file '{FilePath}' is missing, and the backup '{BackupPath}' is not used and is left as it is: {backup.Problem}.{Mend(backup)} Starting with empty progress.");
                return;
        }
        WriteBack();
    }

    /// <summary>The main file is something the store must not touch: show the backup's values, save nothing.</summary>
    private void LoadBackupOnly(string what, string mend, string notice)
    {
        var backup = Read(BackupPath);
        if (backup.Status == FileReadStatus.Read && ProgressFileFormat.TryDecode(backup.Bytes!, out var fromBackup, out _))
        {
            Adopt(fromBackup);
            what += $" Loaded the backup '{BackupPath}' for this session.";
        }
        else if (backup.Status == FileReadStatus.Missing)
            what += " Starting with empty progress.";
        else
            what += $" The backup '{BackupPath}' is not used either ({backup.Problem ?? "damaged"}); starting with empty progress.";
        Block($"{what} {mend}", notice);
    }

    /// <summary>
    /// Recovered values are written as one save at once: the damaged file has been moved away, so until
    /// they are on disk again a quit before the next game event would lose them.
    /// </summary>
    private void WriteBack()
    {
        if (values.Count == 0 || writeBlockedReason != null)
            return;
        dirty = true;
        Save();
        Flush();
    }

    /// <summary>Says in the log why nothing can be saved this session and how to mend it; the notice shows the short form from the start.</summary>
    private void Block(string line, string notice)
    {
        writeBlockedReason = line;
        saveProblem = notice;
        warn(line);
    }

    private FileRead Read(string path) =>
        BoundedFile.Read(path, BoundedFile.DefaultLimit, denied == null ? null : p => denied(p, FileAccess.Read));

    /// <summary>Why the loaded save could not be written over by this user, or null when it can.</summary>
    private string? Unwritable(string path)
    {
        try
        {
            if (denied?.Invoke(path, FileAccess.Write) == true)
                throw new UnauthorizedAccessException();
            // Opening without truncating changes nothing; it asks the system the question a save would.
            File.OpenHandle(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite).Dispose();
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "this user may not write to it (it is read-only, or belongs to another user)";
        }
        catch (IOException)
        {
            return null; // a read-only disk and the like: the save reports it, and keeps retrying
        }
    }

    /// <summary>How the player mends a file the store leaves alone, as a sentence with a leading space.</summary>
    private static string Mend(FileRead file) => file.Status switch
    {
        FileReadStatus.Unreadable => $" To mend it: give it back to this user (for instance: sudo chown {Environment.UserName} '{file.Target}') and start again.",
        FileReadStatus.DanglingLink => $" To mend it: make '{file.Target}' reachable again (mount its drive) and start again.",
        _ => " To mend it: move it out of the way and start again.",
    };

    private static string Capitalised(string sentence) => sentence.Length == 0 ? sentence : char.ToUpperInvariant(sentence[0]) + sentence[1..];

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
        var saved = writeBlockedReason == null ? ", and saved them as the progress file" : "";
        return $"kept the {kept.Count} value{(kept.Count == 1 ? "" : "s")} still readable in it ({string.Join(", ", kept.Keys.Order(StringComparer.Ordinal).Take(12).Select(k => $"\"{k}\""))}){saved}.";
    }

    private void Adopt(Dictionary<string, int> loaded)
    {
        foreach (var (key, value) in loaded)
            values[key] = value;
    }

    private void RemoveLeftoverTemp()
    {
        // A temp file is only ever a save that did not finish; the main file or the backup is newer or equal.
        foreach (var path in (ReadOnlySpan<string>)[TempPath, SpareTempPath])
        {
            try
            {
                if (File.Exists(path))
                    File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Harmless: the next save clears it or writes beside it.
            }
        }
    }

    /// <summary>Moves a bad file to a unique damaged-* name and returns the sentence that says where it went.</summary>
    private string SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        // Beside the save it came from, which is the file a link points to when the save is a link.
        var folder = Path.GetDirectoryName(SavePath)!;
        var prefix = Path.GetFileName(SavePath) + ".damaged-";
        var target = Path.Combine(folder, prefix + stamp);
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
                    target = Path.Combine(folder, $"{prefix}{stamp}-{n}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlockedReason = $"the damaged file '{path}' could not be set aside, so it is left untouched.";
            saveProblem = $"A damaged {Path.GetFileName(path)} could not be moved aside: move it away and restart.";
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
