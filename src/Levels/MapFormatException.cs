namespace RollRecall.Game.Levels;

/// <summary>
/// A map text that cannot be a level. The message reads "file:line:column: reason", with line and
/// column counted from 1.
/// </summary>
public sealed class MapFormatException : Exception
{
    public MapFormatException(string fileName, int line, int column, string reason, Exception? inner = null)
        : base($"{fileName}:{line}:{column}: {reason}", inner)
    {
        FileName = fileName;
        Line = line;
        Column = column;
        Reason = reason;
    }

    public string FileName { get; }

    public int Line { get; }

    public int Column { get; }

    /// <summary>The message without its "file:line:column: " prefix.</summary>
    public string Reason { get; }
}
