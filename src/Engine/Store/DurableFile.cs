using System.Globalization;

namespace RollRecall.Engine.Store;

/// <summary>
/// Writes a small file of the player's the way the saved progress is written: into a temporary file
/// beside it, flushed to disk, then renamed over the old one, so a crash or a kill at any moment leaves
/// either the old file or the new one whole, never a half-written one.
/// </summary>
public static class DurableFile
{
    /// <summary>Replaces <paramref name="path"/> with the bytes. Throws IOException or UnauthorizedAccessException when the disk refuses.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // A name of its own per write: two writers of one file never share a temporary file.
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, fileOffset: 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>
    /// Moves a damaged file aside to a new name beside it (<c>NAME.damaged-STAMP</c>), never over an
    /// earlier one, and returns that name; null when it could not be moved.
    /// </summary>
    public static string? SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        try
        {
            for (var n = 2; ; n++)
            {
                try
                {
                    File.Move(path, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (File.Exists(target) && n < 1000)
                {
                    target = $"{path}.damaged-{stamp}-{n}";
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
