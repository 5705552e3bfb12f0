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
