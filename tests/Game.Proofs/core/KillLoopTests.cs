using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using RollRecall.Engine.Store;

namespace RollRecall.Game.Tests.Core;

/// <summary>
/// The real game, killed at every step of the save that carries a game event, keeps the event whole or
/// not at all. Each case starts a child process (tests/GameKillChild) that plays the event headlessly
/// through the level scene against a real progress file. A new event (a purchase) is one row in the
/// child's event table and one row here.
/// </summary>
public class KillLoopTests
{
    private static readonly Dictionary<string, int> Start = new(StringComparer.Ordinal)
    {
        [Keys.MapNumber] = 2, [Keys.CrystalCoin] = 300, [Keys.Death] = 5, [Keys.deadad] = 3, [Keys.Move] = 10, ["Polka"] = 0,
    };

    /// <summary>The keys an event changes, as they stand after it.</summary>
    public static TheoryData<string, Dictionary<string, int>> Events => new()
    {
        { "win", new() { [Keys.MapNumber] = 3, [Keys.CrystalCoin] = 312 } },
        { "spike", new() { [Keys.Death] = 6, [Keys.deadad] = 0 } },
        { "fall", new() { [Keys.Death] = 6, [Keys.deadad] = 3 } },
        // Polka, fifth in the room, costs 120; the purchase pays and unlocks in one save.
        { "buy", new() { [Keys.CrystalCoin] = 180, ["Polka"] = 1 } },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void A_kill_at_any_step_of_the_events_save_keeps_the_event_whole_or_not_at_all(string kind, Dictionary<string, int> after)
    {
        var seen = new List<string>();
        // Steps 0 to 2 come before the new file takes the main file's place, 3 after; -1 lets the run finish.
        foreach (var step in new[] { 0, 1, 2, 3, -1 })
        {
            var folder = Path.Combine(Path.GetTempPath(), "rr-kill-" + Guid.NewGuid().ToString("N")[..8]);
            try
            {
                using (var seed = new FileProgressStore(folder))
                {
                    foreach (var (k, v) in Start) seed.SetInt(k, v);
                }
                var (code, output) = RunChild(folder, kind, Start[Keys.MapNumber], step);
                bool killed = step >= 0;
                Assert.True(killed ? code != 0 && !output.Contains("done") : code == 0 && output.Contains("done"),
                    $"step {step}: exit {code}, output: {output}");

                var warnings = new List<string>();
                using var loaded = new FileProgressStore(folder, warnings.Add);
                Assert.Empty(warnings);
                var changed = after.Keys.Where(k => loaded.GetInt(k) != Start[k]).ToList();
                bool whole = after.All(p => loaded.GetInt(p.Key) == p.Value);
                bool none = after.Keys.All(k => loaded.GetInt(k) == Start[k]);
                if (!whole && !none)
                    Assert.Fail($"{kind}, killed at step {step}: the store holds part of the event: "
                        + string.Join(", ", after.Keys.Select(k => $"{k} {Start[k]} -> {loaded.GetInt(k)} (whole: {after[k]})")));
                // The kill must land where it was aimed: before the replace the old save stands, after it the new.
                Assert.Equal(step is 0 or 1 or 2 ? "none" : "whole", whole ? "whole" : "none");
                seen.Add(whole ? "whole" : "none");
            }
            finally
            {
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
            }
        }
        Assert.Equal(new[] { "none", "none", "none", "whole", "whole" }, seen);
    }

    [Fact]
    public void A_kill_at_any_step_of_a_replays_write_leaves_the_whole_replay_or_none()
    {
        var seen = new List<string>();
        foreach (var step in new[] { 0, 1, 2, 3, -1 })
        {
            var folder = Path.Combine(Path.GetTempPath(), "rr-kill-" + Guid.NewGuid().ToString("N")[..8]);
            try
            {
                Directory.CreateDirectory(folder);
                var (code, output) = RunChild(folder, "replay", 1, step);
                Assert.True(step >= 0 ? code != 0 && !output.Contains("done") : code == 0 && output.Contains("done"),
                    $"step {step}: exit {code}, output: {output}");
                using var replays = new RollRecall.Game.Replays.ReplayFolder(folder, _ => { });
                var kept = replays.List();
                foreach (var entry in kept)
                {
                    var check = RollRecall.Game.Replays.ReplayVerifier.Verify(RollRecall.Game.Replays.ReplayFormat.ReadFile(entry.Path));
                    Assert.True(check.AsRecorded, $"step {step}: {entry.Name}: {check.Line}");
                }
                seen.Add(kept.Count == 0 ? "none" : kept.Count == 1 ? "whole" : $"{kept.Count} files");
            }
            finally
            {
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
            }
        }
        Assert.Equal(new[] { "none", "none", "none", "whole", "whole" }, seen);
    }

    private static (int Code, string Output) RunChild(string folder, string kind, int map, int step)
    {
        var dll = typeof(KillLoopTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GameKillChildDll").Value!;
        Assert.True(File.Exists(dll), $"child program not built: {dll}");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A killed runtime cannot remove its diagnostic pipes from the temporary folder: it makes none,
        // and the child gets a temporary folder of its own, which goes with the run.
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        var temp = Path.Combine(Path.GetTempPath(), "rr-kill-tmp-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(temp);
        info.Environment["TMPDIR"] = temp;
        foreach (var a in new[] { Path.GetFullPath(dll), folder, kind, map.ToString(CultureInfo.InvariantCulture), step.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        try
        {
            using var child = Process.Start(info)!;
            var stderr = child.StandardError.ReadToEndAsync();
            var stdout = child.StandardOutput.ReadToEnd();
            if (!child.WaitForExit(120_000)) child.Kill();
            child.WaitForExit();
            // Each kill of a proof run left three such entries behind, tens of thousands in a day.
            Assert.Empty(Directory.GetFileSystemEntries(temp, "dotnet-diagnostic-*").Concat(Directory.GetFileSystemEntries(temp, "clr-debug-pipe-*")));
            return (child.ExitCode, stdout + stderr.Result);
        }
        finally { Directory.Delete(temp, recursive: true); }
    }
}
