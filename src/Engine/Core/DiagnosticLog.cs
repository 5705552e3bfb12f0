using System.Text;

namespace RollRecall.Engine;

/// <summary>
/// The game's diagnostic log: plain lines, kept in memory and, when a folder is given, in a file. The file
/// never grows past <see cref="FileLimit"/>: it is then renamed to the one older file (NAME.1, replacing
/// the one before) and a new one is begun, so a log takes at most twice the limit on disk. Debug lines (a
/// sword's every turn) are kept in memory but reach the file only while <see cref="DebugEnabled"/> is on.
/// </summary>
public sealed class DiagnosticLog : IDisposable
{
    /// <summary>The size at which the file is rotated: 1 MiB.</summary>
    public const long FileLimit = 1 << 20;
    private const int MemoryLimit = 10_000;
    // Room for every kept line from the start: a game that logs every second (a turning sword) never
    // grows the list, and so never makes garbage, in play.
    private readonly List<string> lines = new(MemoryLimit);
    private readonly object gate = new();
    private StreamWriter? writer;
    private long fileBytes;

    public string? FilePath { get; private set; }
    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }

    /// <summary>Whether <see cref="Debug"/> lines are written to the file as well (off unless asked for).</summary>
    public bool DebugEnabled { get; set; }

    /// <summary>
    /// A line that begins each run's part of the file and every file begun by rotation (the game's name
    /// and version): whoever reads a log, or only its newer file, knows which build wrote it.
    /// </summary>
    public string? Heading { get; set; }

    /// <summary>Test seam: a smaller rotation size.</summary>
    internal long Limit { get; set; } = FileLimit;

    /// <summary>The older file a full log is renamed to.</summary>
    public static string OlderFile(string path) => path + ".1";

    public void AttachFile(string path)
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // Appending to a FIFO would wait for a reader: the start must not.
                if (BoundedFile.SpecialKind(path) is { } kind)
                    throw new IOException($"it is {kind}, not a regular file");
                FilePath = path;
                Open(File.Exists(path) && new FileInfo(path).Length >= Limit);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                writer = null;
                Console.Error.WriteLine($"{AppDomain.CurrentDomain.FriendlyName}: cannot write the log file {path}: {ex.Message}");
            }
        }
    }

    private void Open(bool rotate)
    {
        var path = FilePath!;
        if (rotate)
            File.Move(path, OlderFile(path), overwrite: true);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = stream.Length;
        writer = new StreamWriter(stream) { AutoFlush = true };
        if (Heading == null) return;
        writer.WriteLine(Heading);
        fileBytes += Encoding.UTF8.GetByteCount(Heading) + Environment.NewLine.Length;
    }

    public void Line(string text) => Add(text, toFile: true);

    /// <summary>A line for finding faults, not for every run: in memory always, in the file only when debugging.</summary>
    public void Debug(string text) => Add(text, toFile: DebugEnabled);

    private void Add(string text, bool toFile)
    {
        lock (gate)
        {
            if (lines.Count >= MemoryLimit) lines.RemoveRange(0, MemoryLimit / 2);
            lines.Add(text);
            if (!toFile || writer == null)
                return;
            try
            {
                var bytes = Encoding.UTF8.GetByteCount(text) + Environment.NewLine.Length;
                if (fileBytes > 0 && fileBytes + bytes > Limit)
                {
                    writer.Dispose();
                    writer = null;
                    Open(rotate: true);
                }
                writer!.WriteLine(text);
                fileBytes += bytes;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                writer = null;
            }
        }
    }

    public void Close()
    {
        lock (gate) { writer?.Dispose(); writer = null; }
    }

    public void Dispose() => Close();
}
