namespace RollRecall.Engine.Store;

/// <summary>
/// The save's own format, for copies of it made and read back outside the store (an export, a backup, the
/// clipboard): the same bytes the store writes, checked by the same rules it loads with.
/// </summary>
public static class ProgressFile
{
    /// <summary>The largest copy read, as for the save itself.</summary>
    public const long MaxBytes = BoundedFile.DefaultLimit;

    public static byte[] Encode(IReadOnlyDictionary<string, int> values) => ProgressFileFormat.Encode(values);

    /// <summary>The values of a copy, or why it is no save: as a save is checked when the game starts.</summary>
    public static bool TryDecode(byte[] bytes, out Dictionary<string, int> values, out string problem) =>
        ProgressFileFormat.TryDecode(bytes, out values, out problem);

    /// <summary>
    /// Reads a copy from a file as the store reads the save: only a regular file of at most
    /// <see cref="MaxBytes"/>, a FIFO or a device never waited on. Null values come with the reason.
    /// </summary>
    public static Dictionary<string, int>? Read(string path, out string problem)
    {
        var file = BoundedFile.Read(path, MaxBytes);
        switch (file.Status)
        {
            case FileReadStatus.Read:
                if (TryDecode(file.Bytes!, out var values, out problem)) return values;
                problem = "it is not a save of this game (" + problem + ")";
                return null;
            case FileReadStatus.Missing:
                problem = "there is no such file";
                return null;
            case FileReadStatus.TooLarge:
                problem = $"it is larger than any save ({MaxBytes / 1024} KiB at most)";
                return null;
            default:
                problem = file.Problem ?? "it cannot be read";
                return null;
        }
    }
}
