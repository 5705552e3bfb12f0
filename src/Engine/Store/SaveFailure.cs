namespace RollRecall.Engine.Store;

/// <summary>
/// Says in plain words why a save failed. The system's own messages often mislead here: a folder in the
/// place of the save file reads as "already exists", a read-only folder as "access denied".
/// </summary>
internal static class SaveFailure
{
    private const int NoSpace = 28;      // ENOSPC
    private const int ReadOnlyFs = 30;   // EROFS
    private const int QuotaExceeded = 122; // EDQUOT

    public static string Describe(Exception e, string folder, params string[] files)
    {
        foreach (var file in files)
            if (Directory.Exists(file))
                return $"'{file}' is a folder, not a file; move it out of the way.";
        if (!Directory.Exists(folder))
            return $"the data folder '{folder}' cannot be created.";
        if (Errno(e) is NoSpace or QuotaExceeded || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase))
            return $"the disk holding '{folder}' is full.";
        if (Errno(e) == ReadOnlyFs || e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
            return $"the data folder '{folder}' is on a read-only disk.";
        if (e is UnauthorizedAccessException)
            return $"the data folder '{folder}' is not writable for this user.";
        return e.Message;
    }

    private static int Errno(Exception e) => e.HResult & 0xFFFF;
}
