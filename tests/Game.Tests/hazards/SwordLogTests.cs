/*
 * Runs a lone sword for a few seconds with a log file attached, then compares the file with the
 * log's lines in memory. The debug switch decides only what reaches the file.
 */
using RollRecall.Engine;

namespace RollRecall.Game.Tests.Hazards;

/// <summary>A turning sword writes a line every second: in a long session only the debug log may hold them.</summary>
public class SwordLogTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_swords_lines_reach_the_log_file_only_when_debugging_and_then_as_written(bool debugging)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"rr-swordlog-{Guid.NewGuid():N}");
        var file = Path.Combine(folder, "rollrecall.log");
        try
        {
            var host = new Host(seed: 1);
            host.Log.AttachFile(file);
            host.Log.DebugEnabled = debugging;
            host.CreateObject("Sword").AddComponent<SwordBlock>(_ => { });

            host.RunSeconds(4.5f, 0.02f);
            // Closed before the file is read back and its folder deleted.
            host.Log.Close();

            string[] turn = ["RotateStarted", "1", "2", "3", "0", "RotateStarted"];
            // Without debugging the file must exist but stay empty, while memory holds all six
            // lines either way.
            Assert.Equal(debugging ? turn : [], File.ReadAllLines(file));
            Assert.Equal(turn, host.Log.Lines);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
