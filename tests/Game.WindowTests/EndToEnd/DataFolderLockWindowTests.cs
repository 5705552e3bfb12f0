using System.Diagnostics;
using Xunit.Abstractions;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// One game per data folder: a second game started on a folder in use is turned away before it opens a
/// window, and a game that was killed leaves nothing that turns the next one away.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class DataFolderLockWindowTests(ITestOutputHelper output)
{
    /// <summary>Starts the game on a display and waits, within a bound, for it to end by itself.</summary>
    private static (int? code, string error) StartAndWait(string display, string dataDir, TimeSpan within)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { AppDriver.AppDll, "--data-dir", dataDir, "--windowed", "600x800" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(within))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (null, error.Result);
        }
        return (p.ExitCode, error.Result);
    }

    [WindowFact]
    public void A_second_game_on_a_folder_in_use_is_turned_away_and_a_killed_game_blocks_nothing()
    {
        var first = new AppDriver("lock-first", 600, 800);
        var dir = first.DataDir;
        try
        {
            Assert.NotNull(first.Shot("first")); // its loop runs

            // On the same desktop, the same folder: one line that names the game in the way, exit 2.
            var (code, error) = StartAndWait(first.Display, dir, TimeSpan.FromSeconds(30));
            output.WriteLine(error);
            Assert.True(code == 2, $"the second start: {(code == null ? "still running after 30 s" : $"exit {code}")}: {error}");
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("in use", line);
            Assert.Contains($"process {first.ProcessId}", line);

            first.KillAbruptly();
        }
        finally { first.Dispose(); }

        // The killed game's lock went with it: the next start plays and ends cleanly.
        using var next = new AppDriver("lock-next", 600, 800, dir);
        Assert.NotNull(next.Shot("next"));
        Assert.Equal(0, next.Terminate());
        Assert.Equal(next.ProcessId.ToString(), File.ReadAllText(Path.Combine(dir, "rollrecall.lock")).Trim());
    }
}
