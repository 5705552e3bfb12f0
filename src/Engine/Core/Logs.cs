namespace RollRecall.Engine;

/// <summary>The game's diagnostic log: plain lines, kept in memory and, when a folder is given, in a file.</summary>
public sealed class DiagnosticLog : IDisposable
{
    private const int MemoryLimit = 10_000;
    // Room for every kept line from the start: a game that logs every second (a turning sword) never
    // grows the list, and so never makes garbage, in play.
    private readonly List<string> lines = new(MemoryLimit);
    private readonly object gate = new();
    private StreamWriter? writer;

    public string? FilePath { get; private set; }
    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }

    public void AttachFile(string path)
    {
        lock (gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                writer?.Dispose();
                writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                writer = null;
                Console.Error.WriteLine($"{AppDomain.CurrentDomain.FriendlyName}: cannot write the log file {path}: {ex.Message}");
            }
        }
    }

    public void Line(string text)
    {
        lock (gate)
        {
            if (lines.Count >= MemoryLimit) lines.RemoveRange(0, MemoryLimit / 2);
            lines.Add(text);
            try { writer?.WriteLine(text); } catch (IOException) { writer = null; }
        }
    }

    public void Close()
    {
        lock (gate) { writer?.Dispose(); writer = null; }
    }

    public void Dispose() => Close();
}

/// <summary>Failures caught by the host's guard, as records. Kept apart from the game's diagnostic log.</summary>
public sealed class ErrorLog
{
    private readonly List<EngineFailure> entries = new();
    private const int MemoryLimit = 1000;
    /// <summary>The latest failures (the oldest are dropped past a thousand).</summary>
    public IReadOnlyList<EngineFailure> Entries => entries;
    /// <summary>Every failure since the host was made.</summary>
    public int Count { get; private set; }
    /// <summary>Sees each failure as it comes.</summary>
    public Action<EngineFailure>? Sink { get; set; }

    /// <summary>A failure of the host or one of its systems, not of a component's hook.</summary>
    public void Add(string message) => Add(EngineFailure.OfHost(message));

    public void Add(EngineFailure failure)
    {
        Count++;
        if (entries.Count >= MemoryLimit) entries.RemoveRange(0, MemoryLimit / 2);
        entries.Add(failure);
        Sink?.Invoke(failure);
    }

    internal void Report(Component c, string hook, Exception ex) => Add(EngineFailure.Of(c, hook, ex));

    public void Clear() => entries.Clear();
}
