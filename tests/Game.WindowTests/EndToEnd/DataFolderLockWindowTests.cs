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
        psi.Environment["DOTNET_EnableDiagnostics"] = "0"; // a killed game would leave its diagnostic pipes in the temporary folder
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
        // The folder outlives the first game, for the next one.
        using var folder = new TestFolder("rr-e2e-lock");
        var dir = folder.Path;
        var startedAt = DateTime.UtcNow - TimeSpan.FromSeconds(1);
        var first = new AppDriver("lock-first", 600, 800, dir);
        int firstId = 0;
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

            firstId = first.ProcessId;
            first.KillAbruptly();
        }
        finally { first.Dispose(); }
        // Nothing of the killed game stays in the temporary folder: not its pictures' folder, not the
        // runtime's diagnostic pipes (a pid seen again later may have old ones: only newer ones count).
        Assert.False(Directory.Exists(first.ShotDir), $"the killed game's picture folder is left: {first.ShotDir}");
        var left = Directory.GetFileSystemEntries(Path.GetTempPath(), $"*-{firstId}-*")
            .Where(e => Path.GetFileName(e).StartsWith("dotnet-diagnostic-", StringComparison.Ordinal) || Path.GetFileName(e).StartsWith("clr-debug-pipe-", StringComparison.Ordinal))
            .Where(e => File.GetLastWriteTimeUtc(e) >= startedAt);
        Assert.Empty(left);

        // The killed game's lock went with it: the next start plays and ends cleanly.
        using var next = new AppDriver("lock-next", 600, 800, dir);
        Assert.NotNull(next.Shot("next"));
        Assert.Equal(0, next.Terminate());
        Assert.Equal(next.ProcessId.ToString(), File.ReadAllText(Path.Combine(dir, "rollrecall.lock")).Trim());
    }
}
