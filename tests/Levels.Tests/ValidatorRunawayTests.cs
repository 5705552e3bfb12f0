/*
 * Feeds odd map folders to MapValidator.ValidateFolder and checks the exact problems it reports.
 * The constructor makes a fresh folder holding only map00.txt, a test adds its own files, and
 * Check returns the problems as strings. xUnit builds a new instance for each test case, so no two
 * cases share a folder, and Dispose deletes it afterwards.
 */
using System.Diagnostics;
using RollRecall.Game.Levels;

namespace RollRecall.Game.Tests.Levels;

/// <summary>
/// Folders that used to make the map check run away (millions of lines, a hang, memory without end).
/// Each check runs on its own thread with a generous bound, so a regression fails instead of hanging the
/// suite, and its allocations are held to a bound far below what the runaway took.
/// </summary>
public sealed class ValidatorRunawayTests : IDisposable
{
    /// <summary>
    /// 64 MiB, a sixteenth of the 1 GiB file in the size-limit test, so reading that file whole
    /// would break the bound.
    /// </summary>
    private const long AllocationBound = 64L << 20;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "rr-runaway-" + Guid.NewGuid().ToString("N")[..8]);

    public ValidatorRunawayTests()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "map00.txt"), MapLibrary.GetHandMadeText(0));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Runs args[0] with the rest passed as separate arguments, so paths need no quoting; a nonzero
    /// exit code fails the test.
    /// </summary>
    private static void Shell(params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(args[0], args[1..]) { RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }

    private List<string> Check()
    {
        List<string>? lines = null;
        long allocated = 0;
        // The allocation counter covers only the calling thread, so both readings are taken inside
        // the worker, and ToList finishes the enumeration before the second. As a background
        // thread, a stuck check cannot keep the test process alive.
        var worker = new Thread(() =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            lines = MapValidator.ValidateFolder(folder).Select(p => p.ToString()).ToList();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        })
        { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromMinutes(2)), "the check did not end");
        Assert.InRange(allocated, 0, AllocationBound);
        Assert.All(lines!, l => Assert.DoesNotContain('\n', l));
        return lines!;
    }

    [Fact]
    public void A_far_map_number_is_one_missing_range()
    {
        // With maps 0, 3 and 9999999 present, the gaps are 1 to 2 and 4 to 9999998: two lines,
        // where one per missing number would be 9,999,997.
        File.WriteAllText(Path.Combine(folder, "map9999999.txt"), MapLibrary.GetHandMadeText(1));
        File.WriteAllText(Path.Combine(folder, "map03.txt"), MapLibrary.GetHandMadeText(3));

        var lines = Check();

        Assert.Equal(
        [
            "map01.txt to map02.txt: missing: the maps must cover every number from 0 to 9999999",
            "map04.txt to map9999998.txt: missing: the maps must cover every number from 0 to 9999999",
        ], lines.Where(l => l.Contains("missing")));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("dangling")]
    public void A_map_that_is_no_regular_file_is_named_and_never_read(string what)
    {
        var path = Path.Combine(folder, "map01.txt");
        // Opening a fifo to read blocks until a writer comes, the two devices never reach an end,
        // and the dangling link's target is never created.
        if (what == "fifo") Shell("mkfifo", path);
        else if (what == "dangling") File.CreateSymbolicLink(path, Path.Combine(folder, "gone"));
        else File.CreateSymbolicLink(path, what);

        // Single also requires that map 1 is not reported as missing as well.
        var line = Assert.Single(Check());

        Assert.StartsWith("map01.txt: ", line);
        Assert.Contains("not a regular file", line);
    }

    [Fact]
    public void A_file_past_the_size_limit_is_refused_without_being_read_whole()
    {
        using (var f = new FileStream(Path.Combine(folder, "map01.txt"), FileMode.CreateNew))
            f.SetLength(1L << 30); // sparse: a gigabyte on paper

        Assert.Contains("file too large", Assert.Single(Check()));
    }

    [Fact]
    public void Names_the_game_would_not_build_in_or_print_badly_are_named_on_one_line()
    {
        File.WriteAllText(Path.Combine(folder, "MAP01.TXT"), MapLibrary.GetHandMadeText(1));
        File.WriteAllText(Path.Combine(folder, "notes\nabout.txt"), "x");

        var lines = Check();

        Assert.Equal(
        [
            "MAP01.TXT: the game only builds in map files named in lower case: rename it to map01.txt",
            "notes\\nabout.txt:1:1: unknown character 'x'",
        ], lines);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 1)] // the second mark is a character of the line, where an editor shows it
    public void One_leading_byte_order_mark_is_dropped_and_a_second_counts_as_a_column(int marks, int column)
    {
        byte[] mark = [0xEF, 0xBB, 0xBF];
        // With one mark dropped, Q is the third character of "..Q", hence column 3; with two, the
        // remaining mark is itself the unknown character at column 1.
        var bytes = Enumerable.Repeat(mark, marks).SelectMany(b => b).Concat("..Q\n"u8.ToArray()).ToArray();
        File.WriteAllBytes(Path.Combine(folder, "map01.txt"), bytes);

        Assert.StartsWith($"map01.txt:1:{column}: unknown character", Assert.Single(Check()));
    }
}
