/*
 * Writes lines through DiagnosticLog to a file in a temporary folder and checks what ends up on
 * disk and in memory. The order is the same throughout: set the options, attach the file, write
 * lines; where file contents are checked, the log is closed before they are read. Covered are
 * rotation at the size limit, the heading, debug filtering and a FIFO at the log's path.
 */
using RollRecall.Engine.Tests.Store;

namespace RollRecall.Engine.Tests.Core;

public class DiagnosticLogTests
{
    [Fact]
    public void The_file_is_rotated_to_one_older_file_at_the_limit_and_never_grows_past_it()
    {
        using var folder = new StoreFolder();
        var path = Path.Combine(folder.Path, "game.log");
        using var log = new DiagnosticLog { Limit = 1000 };
        log.AttachFile(path);

        // With a one-byte newline a line takes 9 bytes, so 111 lines (999 bytes) fill a file. The
        // 500 lines rotate it four times, leaving 333 to 443 in the older file and 444 to 499 in
        // the current one.
        for (var i = 0; i < 500; i++)
            log.Line($"line {i:000}");
        log.Close();

        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        Assert.InRange(new FileInfo(DiagnosticLog.OlderFile(path)).Length, 900, 1000);
        Assert.Equal(["game.log", "game.log.1"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Nothing is lost between the two files: the newest lines run on without a gap.
        var kept = File.ReadAllLines(DiagnosticLog.OlderFile(path)).Concat(File.ReadAllLines(path)).ToArray();
        // The first expected number follows from how many lines were kept, so a gap, a repeat or a
        // lost last line fails.
        Assert.Equal(Enumerable.Range(500 - kept.Length, kept.Length).Select(i => $"line {i:000}"), kept);
    }

    [Fact]
    public void The_heading_begins_every_run_and_every_file_begun_by_rotation()
    {
        using var folder = new StoreFolder();
        var path = Path.Combine(folder.Path, "game.log");
        File.WriteAllText(path, "an older run\n");
        using var log = new DiagnosticLog { Limit = 1000, Heading = "Game 1.2.3" };

        log.AttachFile(path);
        // Enough lines for one rotation but not two; a second would replace the older file and
        // lose the earlier run's text checked below.
        for (var i = 0; i < 150; i++)
            log.Line($"line {i:000}");
        log.Close();

        Assert.Equal(["an older run", "Game 1.2.3", "line 000"], File.ReadLines(DiagnosticLog.OlderFile(path)).Take(3));
        var newer = File.ReadAllLines(path);
        Assert.Equal("Game 1.2.3", newer[0]);
        Assert.Equal("line 149", newer[^1]);
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
    }

    [Fact]
    public void A_full_log_left_by_the_last_run_is_rotated_when_attached()
    {
        using var folder = new StoreFolder();
        var path = Path.Combine(folder.Path, "game.log");
        File.WriteAllText(path, new string('x', 1200) + "\n");
        using var log = new DiagnosticLog { Limit = 1000 };

        log.AttachFile(path);
        log.Line("new run");
        log.Close();

        Assert.Equal(["new run"], File.ReadAllLines(path));
        // All 1200 characters and the newline are moved, not cut down to the limit.
        Assert.Equal(1201, new FileInfo(DiagnosticLog.OlderFile(path)).Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Debug_lines_reach_the_file_only_when_debugging_is_on_and_then_as_written(bool debugging)
    {
        using var folder = new StoreFolder();
        var path = Path.Combine(folder.Path, "game.log");
        using var log = new DiagnosticLog { DebugEnabled = debugging };
        log.AttachFile(path);

        log.Line("start");
        log.Debug("RotateStarted");
        log.Debug("1");
        log.Line("end");
        log.Close();

        Assert.Equal(debugging ? ["start", "RotateStarted", "1", "end"] : ["start", "end"], File.ReadAllLines(path));
        // The setting governs the file alone; the lines in memory include debug ones either way.
        Assert.Equal(["start", "RotateStarted", "1", "end"], log.Lines);
    }

    [Fact]
    public void A_fifo_in_the_place_of_the_log_is_not_waited_on()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var folder = new StoreFolder();
        var path = Path.Combine(folder.Path, "game.log");
        SpecialFileTests.MakeFifo(path);
        using var log = new DiagnosticLog();

        SpecialFileTests.Within(() =>
        {
            log.AttachFile(path);
            // Within takes a function with a result, so the value only signals that attaching
            // returned.
            return true;
        }, path, TimeSpan.FromSeconds(20));
        log.Line("kept in memory");
        Assert.Equal(["kept in memory"], log.Lines);
    }
}
