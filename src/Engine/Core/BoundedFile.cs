using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace RollRecall.Engine;

/// <summary>What became of reading one of the game's own files.</summary>
public enum FileReadStatus
{
    /// <summary>A regular file within the bound: the bytes are there.</summary>
    Read,
    /// <summary>Nothing at the path.</summary>
    Missing,
    /// <summary>A link whose target is not there (a drive not mounted, a file moved).</summary>
    DanglingLink,
    /// <summary>A folder, a FIFO, a device or a socket: never read, never waited on.</summary>
    NotRegular,
    /// <summary>A regular file larger than the bound.</summary>
    TooLarge,
    /// <summary>There, but this user may not read it, or the system refused.</summary>
    Unreadable,
}

/// <summary>The outcome of <see cref="BoundedFile.Read(string, long)"/>.</summary>
/// <param name="Problem">Why there are no bytes, in words for the player (null when read or missing).</param>
/// <param name="Target">The file that was (or would have been) read: the path itself, or where its links end.</param>
public readonly record struct FileRead(FileReadStatus Status, byte[]? Bytes, string? Problem, string Target);

/// <summary>
/// Reads the small files the game keeps (saves, settings) so that no file can stall or sink a start: only
/// a regular file (after links) is read, and only up to a bound. A FIFO is opened without waiting for a
/// writer and a device is never read, so a FIFO or a link to /dev/zero in the data folder costs a line in
/// the log, not a hung start or all the memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>Far above any save or settings file the game writes, far below what would hurt.</summary>
    public const long DefaultLimit = 1 << 20;

    public static FileRead Read(string path, long limit = DefaultLimit) => Read(path, limit, null);

    /// <param name="denied">Test seam: paths this user is to be refused, as the system would refuse them.</param>
    internal static FileRead Read(string path, long limit, Func<string, bool>? denied)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var target = path;
        try
        {
            if (new FileInfo(path).LinkTarget != null)
            {
                var final = File.ResolveLinkTarget(path, returnFinalTarget: true);
                target = final?.FullName ?? path;
                if (final == null || !Path.Exists(target))
                    return new FileRead(FileReadStatus.DanglingLink, null,
                        $"it is a link to '{target}', which is not there (a drive not mounted, or the file moved)", target);
            }
            else if (!Path.Exists(path))
                return new FileRead(FileReadStatus.Missing, null, null, path);
            if (Directory.Exists(target))
                return new FileRead(FileReadStatus.NotRegular, null, "it is a folder, not a file", target);
            if (denied?.Invoke(target) == true)
                throw new UnauthorizedAccessException($"Access to the path '{target}' is denied.");
            using var handle = Open(target, out var kind);
            if (kind != null)
                return new FileRead(FileReadStatus.NotRegular, null, $"it is {kind}, not a regular file, so it is not read", target);
            var bytes = ReadAtMost(handle, limit);
            return bytes == null
                ? new FileRead(FileReadStatus.TooLarge, null, $"it is larger than {limit / 1024} KiB, far more than any file the game writes, so it is not read", target)
                : new FileRead(FileReadStatus.Read, bytes, null, target);
        }
        catch (FileNotFoundException)
        {
            return new FileRead(FileReadStatus.Missing, null, null, target);
        }
        catch (DirectoryNotFoundException)
        {
            return new FileRead(FileReadStatus.Missing, null, null, target);
        }
        catch (UnauthorizedAccessException)
        {
            return new FileRead(FileReadStatus.Unreadable, null, "this user may not read it (permission denied)", target);
        }
        catch (IOException e)
        {
            return new FileRead(FileReadStatus.Unreadable, null, "it cannot be read: " + e.Message, target);
        }
    }

    /// <summary>
    /// What the path is, after links, when it is there and is not a regular file ("a FIFO (named pipe)",
    /// "a folder"...); null for a regular file or nothing. For files the game writes by appending, which a
    /// FIFO would stall just as a read would.
    /// </summary>
    public static string? SpecialKind(string path)
    {
        try
        {
            if (Directory.Exists(path))
                return "a folder";
            if (!File.Exists(path))
                return null;
            using var handle = Open(path, out var kind);
            return kind;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // the write that follows says what is wrong
        }
    }

    // Null when more than `limit` bytes come: the file grew past the bound while it was read, or never ends.
    private static byte[]? ReadAtMost(SafeFileHandle handle, long limit)
    {
        var buffer = new byte[(int)Math.Min(limit + 1, Math.Max(RandomAccess.GetLength(handle) + 1, 4096))];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > limit)
                    return null;
                Array.Resize(ref buffer, (int)Math.Min(limit + 1, buffer.Length * 2L));
            }
            var n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0)
                return buffer[..total];
            total += n;
        }
    }

    /// <summary>Opens for reading without ever blocking; <paramref name="kind"/> names what it is when not a regular file.</summary>
    private static SafeFileHandle Open(string path, out string? kind)
    {
        kind = null;
        if (!OperatingSystem.IsLinux())
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var fd = open(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec);
        if (fd < 0)
            throw Failure(Marshal.GetLastPInvokeError(), path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var status = new byte[256];
            if (statx(fd, "", AtEmptyPath, StatxType, status) != 0)
                throw Failure(Marshal.GetLastPInvokeError(), path);
            kind = (BitConverter.ToUInt16(status, 28) & TypeMask) switch
            {
                TypeRegular => null,
                TypeFifo => "a FIFO (named pipe)",
                TypeCharacter => "a character device",
                TypeBlock => "a block device",
                TypeSocket => "a socket",
                TypeDirectory => "a folder",
                _ => "a special file",
            };
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Exception Failure(int errno, string path) => errno switch
    {
        ErrAccess or ErrNotPermitted => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        ErrNoEntry => new FileNotFoundException(null, path),
        _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} ('{path}')"),
    };

    private const int OpenReadOnly = 0, OpenNonBlocking = 0x800, OpenCloseOnExec = 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000, TypeSocket = 0xC000, TypeRegular = 0x8000, TypeBlock = 0x6000, TypeDirectory = 0x4000, TypeCharacter = 0x2000, TypeFifo = 0x1000;
    private const int ErrNotPermitted = 1, ErrNoEntry = 2, ErrAccess = 13;

    [DllImport("libc.so.6", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    // statx has one layout on every Linux architecture, unlike stat: the file type sits in the u16 at 28.
    [DllImport("libc.so.6", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
