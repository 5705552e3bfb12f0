using System.Buffers;
using System.Globalization;
using System.Text.Json;
using RollRecall.Engine;

namespace RollRecall.Game.Replays;

/// <summary>
/// The data folder's <c>replays/</c>: every run's replay, written by a thread of its own so the game
/// never waits for the disk, with the store's care (a temp file, flushed, then renamed into place, so a
/// kill leaves the whole file or none). The last <see cref="KeepLast"/> runs stay, and every run that
/// still holds one of its map's personal records; older ones go.
/// </summary>
public sealed class ReplayFolder : IHostSystem, IDisposable
{
    public const string FolderName = "replays";
    public const int KeepLast = 50;
    private const string TempSuffix = ".tmp";

    private readonly Action<string> warn;
    private readonly object gate = new();
    private readonly Queue<(RecordedRun Run, IReadOnlyDictionary<string, int> Records)> queue = new();
    private readonly Thread writer;
    private readonly HashSet<string> warnedDamaged = new(StringComparer.Ordinal);
    private bool stopping;
    private int busy;
    private long sequence;
    private bool failing;
    // The writer's own buffer and JSON writer, kept from run to run.
    private ArrayBufferWriter<byte> buffer = new(BufferBytes);
    private Utf8JsonWriter? json;
    private const int BufferBytes = 64 << 10;
    // The kept files as the folder was read once and as this folder's writes and prunes changed it
    // since, so neither a run's prune nor the end panel's look for a best reads the directory again.
    private readonly object entriesGate = new();
    private List<Entry>? entries;
    private bool tempsSwept;

    public ReplayFolder(string dataFolder, Action<string> warn)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        this.warn = warn;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "replay writer" };
        writer.Start();
    }

    public string Folder { get; }

    /// <summary>
    /// Called at each step of a write with the file's name: before the temp file is made ("temp"), before
    /// it is flushed ("written"), before it takes its name ("flushed") and after ("replaced"). For the kill tests.
    /// </summary>
    public Action<string, string>? StepHook { get; set; }

    /// <summary>Hands a finished run to the writer; <paramref name="records"/> are the saved values as the run left them.</summary>
    public void Add(RecordedRun run, IReadOnlyDictionary<string, int> records)
    {
        lock (gate)
        {
            queue.Enqueue((run, records));
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every run handed over is written (or failed), at most <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (queue.Count > 0 || busy > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return queue.Count == 0 && busy == 0;
            }
        }
        return true;
    }

    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(5));
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        writer.Join(TimeSpan.FromSeconds(2));
    }

    private void WriteLoop()
    {
        while (true)
        {
            (RecordedRun Run, IReadOnlyDictionary<string, int> Records) next;
            lock (gate)
            {
                while (queue.Count == 0 && !stopping) Monitor.Wait(gate);
                if (queue.Count == 0) return;
                next = queue.Dequeue();
                busy++;
            }
            try
            {
                Write(next.Run);
                Prune(next.Records);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A write cut short may have left its temp file.
                tempsSwept = false;
                if (!failing) warn($"replays: cannot write into {Folder}: {ex.Message}");
                failing = true;
            }
            finally
            {
                lock (gate)
                {
                    busy--;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    /// <summary>The file name of a run: when, what map, how it ended and its time and rolls, so the folder is pruned by name.</summary>
    internal string NameOf(Replay r) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{r.RecordedUtc:yyyyMMdd-HHmmss-fff}-{Interlocked.Increment(ref sequence) % 1000:000}-{(r.MapNumber is { } n ? "m" + n.ToString(CultureInfo.InvariantCulture) : "handed")}-{ReplayFormat.OutcomeName(r.End.Outcome)}-t{r.End.Time}-r{r.End.Rolls}{ReplayFormat.Extension}");

    private void Write(RecordedRun run)
    {
        Directory.CreateDirectory(Folder);
        string name = NameOf(run.Replay);
        string path = Path.Combine(Folder, name), temp = path + TempSuffix;
        buffer.ResetWrittenCount();
        if (json == null) json = ReplayFormat.NewWriter(buffer);
        else json.Reset(buffer);
        ReplayFormat.Write(run.Replay, json);
        StepHook?.Invoke("temp", name);
        using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, buffer.WrittenSpan, fileOffset: 0);
            StepHook?.Invoke("written", name);
            RandomAccess.FlushToDisk(handle);
        }
        StepHook?.Invoke("flushed", name);
        File.Move(temp, path, overwrite: true);
        StepHook?.Invoke("replaced", name);
        // One very long run's buffer is not kept for all the short ones after it.
        if (buffer.Capacity > 16 * BufferBytes) buffer = new ArrayBufferWriter<byte>(BufferBytes);
        if (Parse(path) is { } entry) Kept(entry);
        if (failing) warn($"replays: writing into {Folder} works again");
        failing = false;
    }

    /// <summary>A kept run's file, as its name describes it.</summary>
    public readonly record struct Entry(string Path, string Name, int? Map, string Outcome, int Time, int Rolls);

    /// <summary>The replays in the folder, newest first; temp files of writes a kill cut short are not among them.</summary>
    public IReadOnlyList<Entry> List()
    {
        lock (entriesGate) return Entries().ToArray();
    }

    /// <summary>A file just written joins the list in its place, newest first; a list read after it was written has it already.</summary>
    private void Kept(Entry entry)
    {
        lock (entriesGate)
        {
            if (entries == null) return;
            int at = 0;
            for (; at < entries.Count; at++)
            {
                int order = string.CompareOrdinal(entries[at].Name, entry.Name);
                if (order == 0) return;
                if (order < 0) break;
            }
            entries.Insert(at, entry);
        }
    }

    // The caller holds entriesGate.
    private List<Entry> Entries()
    {
        if (entries != null) return entries;
        entries = new List<Entry>();
        if (Directory.Exists(Folder))
            foreach (var path in Directory.EnumerateFiles(Folder, "*" + ReplayFormat.Extension))
                if (Parse(path) is { } e) entries.Add(e);
        entries.Sort(static (a, b) => string.CompareOrdinal(b.Name, a.Name));
        return entries;
    }

    /// <summary>
    /// A kept run's file by its name (<see cref="NameOf"/>'s layout: when, a sequence number, the map or
    /// "handed", the outcome, "t" and the time, "r" and the rolls), or null for any other file.
    /// </summary>
    internal static Entry? Parse(string path)
    {
        string name = System.IO.Path.GetFileName(path);
        var s = name.AsSpan();
        if (!s.EndsWith(ReplayFormat.Extension, StringComparison.Ordinal)) return null;
        s = s[..^ReplayFormat.Extension.Length];
        // yyyyMMdd-HHmmss-fff-nnn-
        if (s.Length < 24 || !Digits(s[..8]) || s[8] != '-' || !Digits(s.Slice(9, 6)) || s[15] != '-'
            || !Digits(s.Slice(16, 3)) || s[19] != '-' || !Digits(s.Slice(20, 3)) || s[23] != '-') return null;
        s = s[24..];
        int? map = null;
        if (s.StartsWith("handed-", StringComparison.Ordinal)) s = s[7..];
        else if (s.Length > 0 && s[0] == 'm' && Field(ref s, out var m))
            map = int.TryParse(m, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
        else return null;
        int dash = s.IndexOf('-');
        if (dash < 1 || s[..dash].ContainsAnyExceptInRange('a', 'z')) return null;
        string outcome = s[..dash].ToString();
        s = s[(dash + 1)..];
        if (s.Length < 2 || s[0] != 't' || !Field(ref s, out var t)) return null;
        if (s.Length < 2 || s[0] != 'r' || !Digits(s[1..])) return null;
        int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out int time);
        int.TryParse(s[1..], NumberStyles.None, CultureInfo.InvariantCulture, out int rolls);
        return new Entry(path, name, map, outcome, time, rolls);
    }

    private static bool Digits(ReadOnlySpan<char> s) => s.Length > 0 && !s.ContainsAnyExceptInRange('0', '9');

    // The digits after a field's letter up to the next '-', with the rest after the dash left in s.
    private static bool Field(ref ReadOnlySpan<char> s, out ReadOnlySpan<char> digits)
    {
        int dash = s.IndexOf('-');
        digits = dash > 1 ? s[1..dash] : default;
        if (!Digits(digits)) return false;
        s = s[(dash + 1)..];
        return true;
    }

    /// <summary>Whether a kept run still holds one of its map's records (a tie holds it too).</summary>
    internal static bool HoldsRecord(Entry e, IReadOnlyDictionary<string, int> records) =>
        e.Map is { } map && e.Outcome == ReplayFormat.OutcomeName(ReplayOutcome.Won)
        && (records.GetValueOrDefault(Records.BestTimeKey(map)) == e.Time || records.GetValueOrDefault(Records.FewestRollsKey(map)) == e.Rolls);

    private void Prune(IReadOnlyDictionary<string, int> records)
    {
        List<Entry>? gone = null;
        lock (entriesGate)
        {
            var kept = Entries();
            for (int i = KeepLast; i < kept.Count; i++)
                if (!HoldsRecord(kept[i], records)) (gone ??= new()).Add(kept[i]);
        }
        if (gone != null)
            foreach (var e in gone)
            {
                try
                {
                    File.Delete(e.Path);
                    lock (entriesGate) entries?.Remove(e);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { warn($"replays: cannot remove {e.Name}: {ex.Message}"); }
            }
        if (tempsSwept) return;
        tempsSwept = true;
        // Temp files left by a write that a kill or a crash cut short.
        foreach (var temp in Directory.EnumerateFiles(Folder, "*" + ReplayFormat.Extension + TempSuffix))
        {
            try { File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// The replay of the run that holds map <paramref name="map"/>'s best time (else its fewest rolls), read
    /// and checked; a damaged file is skipped with one line. Null when none is kept.
    /// </summary>
    public (Replay Replay, string Path)? Best(int map, IReadOnlyDictionary<string, int> records)
    {
        int bestTime = records.GetValueOrDefault(Records.BestTimeKey(map));
        int fewest = records.GetValueOrDefault(Records.FewestRollsKey(map));
        if (bestTime <= 0 && fewest <= 0) return null;
        var won = List().Where(e => e.Map == map && e.Outcome == ReplayFormat.OutcomeName(ReplayOutcome.Won)).ToList();
        // The oldest run of a record is the one that set it; a later tie only matched it.
        won.Reverse();
        foreach (var e in won.Where(e => e.Time == bestTime).Concat(won.Where(e => e.Rolls == fewest && e.Time != bestTime)))
        {
            try { return (ReplayFormat.ReadFile(e.Path), e.Path); }
            catch (ReplayFormatException ex)
            {
                lock (warnedDamaged)
                    if (warnedDamaged.Add(e.Path)) warn($"replays: {e.Name} is skipped: {ex.Message}");
            }
        }
        return null;
    }
}
