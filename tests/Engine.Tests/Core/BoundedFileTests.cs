/*
 * Checks that BoundedFile.Read gives back the bytes of a regular file up to a limit and answers
 * with a status for whatever else sits at the path. Kinds supplies the cases by name; the test
 * builds the matching file, link, folder or FIFO in a temporary folder, reads it under a time
 * limit, then compares status, problem text, length and target.
 */
using RollRecall.Engine.Tests.Store;

namespace RollRecall.Engine.Tests.Core;

public class BoundedFileTests
{
    /// <summary>
    /// A null in the last column means the problem text is not checked for that case.
    /// </summary>
    public static TheoryData<string, FileReadStatus, string?> Kinds() => new()
    {
        { "regular", FileReadStatus.Read, null },
        { "link to regular", FileReadStatus.Read, null },
        { "missing", FileReadStatus.Missing, null },
        { "dangling link", FileReadStatus.DanglingLink, "is not there" },
        { "folder", FileReadStatus.NotRegular, "a folder" },
        { "fifo", FileReadStatus.NotRegular, "a FIFO" },
        { "fifo with a writer", FileReadStatus.NotRegular, "a FIFO" },
        { "link to /dev/zero", FileReadStatus.NotRegular, "a character device" },
        { "link to a fifo", FileReadStatus.NotRegular, "a FIFO" },
        { "one byte over", FileReadStatus.TooLarge, "larger than 1 KiB" },
        { "denied", FileReadStatus.Unreadable, "may not read it" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_a_regular_file_within_the_bound_is_read_and_nothing_waits(string kind, FileReadStatus status, string? said)
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var folder = new StoreFolder();
        var path = Path.Combine(folder.Path, "file");
        var other = Path.Combine(folder.Path, "other");
        FileStream? writer = null;
        switch (kind)
        {
            // Exactly the limit of 1024 bytes, so "regular" shows that the bound is inclusive.
            // "denied" uses the same readable file and is refused only through the delegate passed
            // to Read.
            case "regular" or "denied":
                File.WriteAllBytes(path, new byte[1024]);
                break;
            case "link to regular":
                File.WriteAllBytes(other, [1, 2, 3]);
                File.CreateSymbolicLink(path, other);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, other);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                SpecialFileTests.MakeFifo(path);
                break;
            case "fifo with a writer":
                SpecialFileTests.MakeFifo(path);
                // A reader end first so that the writer's open returns; then a writer that never writes.
                var reader = File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite);
                writer = new FileStream(path, FileMode.Open, FileAccess.Write);
                reader.Dispose();
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to a fifo":
                SpecialFileTests.MakeFifo(other);
                File.CreateSymbolicLink(path, other);
                break;
            case "one byte over":
                File.WriteAllBytes(path, new byte[1025]);
                break;
        }

        FileRead read;
        // The writer stays open until the read is over, so that FIFO has a live writer and no
        // data; for the other kinds writer is null, which using accepts.
        using (writer)
            read = SpecialFileTests.Within(() => BoundedFile.Read(path, 1024, p => kind == "denied" && p == path), kind.Contains("fifo") ? path : other, TimeSpan.FromSeconds(20));

        Assert.Equal(status, read.Status);
        if (said != null)
            Assert.Contains(said, read.Problem);
        // Null bytes become -1, so a refused read cannot pass for an empty file of length 0.
        Assert.Equal(kind switch { "regular" => 1024, "link to regular" => 3, _ => -1 }, read.Bytes?.Length ?? -1);
        // Target is where the link leads, even when nothing is there; without a link it is the
        // path itself.
        Assert.Equal(kind is "link to regular" or "dangling link" or "link to a fifo" ? other : kind == "link to /dev/zero" ? "/dev/zero" : path, read.Target);
    }
}
