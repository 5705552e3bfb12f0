namespace RollRecall.Engine;

/// <summary>The game's diagnostic log: plain lines, kept in memory and, when a folder is given, in a file.</summary>
public sealed class DiagnosticLog
{
    private readonly List<string> lines = new();
    private readonly object gate = new();
    private StreamWriter? writer;
    private const int MemoryLimit = 10_000;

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
}

/// <summary>Failures caught by the host's guard. Kept apart from the game's diagnostic log.</summary>
public sealed class ErrorLog
{
    private readonly List<string> entries = new();
    private const int MemoryLimit = 1000;
    public IReadOnlyList<string> Entries => entries;
    public int Count { get; private set; }
    public Action<string>? Sink { get; set; }

    public void Add(string text)
    {
        Count++;
        if (entries.Count >= MemoryLimit) entries.RemoveRange(0, MemoryLimit / 2);
        entries.Add(text);
        Sink?.Invoke(text);
    }

    internal void Report(Component c, string hook, Exception ex)
    {
        var name = c.ownerRef?.Name ?? "?";
        Add($"{c.GetType().Name}.{hook} on '{name}': {ex.GetType().Name}: {ex.Message}");
    }

    public void Clear() => entries.Clear();
}
