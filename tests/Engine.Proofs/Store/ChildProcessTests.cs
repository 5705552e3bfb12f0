using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace RollRecall.Engine.Tests.Store;

/// <summary>Saves made by another process, including one that is killed in the middle of saving.</summary>
public class ChildProcessTests
{
    // Must match the keys the child writes in its loop.
    private const string Counter = "counter";
    private static readonly string[] Others = ["k0", "k1", "k2", "Skin \"ü\" 😀", "z"];

    private static ProcessStartInfo Child(params string[] args)
    {
        var dll = typeof(ChildProcessTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreKillChildDll").Value!;
        Assert.True(File.Exists(dll), $"child program not built: {dll}");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A killed runtime cannot remove its diagnostic pipes from the temporary folder: make none.
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        info.ArgumentList.Add(Path.GetFullPath(dll));
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        return info;
    }

    [Fact]
    public async Task Values_saved_by_another_process_are_read_back()
    {
        using var folder = new StoreFolder();
        var expected = AwkwardKeys.Values.Where(p => !p.Key.Contains('\0')).ToDictionary(StringComparer.Ordinal);
        var args = new List<string> { "set", folder.Path };
        foreach (var (key, value) in expected)
        {
            args.Add(key);
            args.Add(value.ToString(CultureInfo.InvariantCulture));
        }

        using var child = Process.Start(Child([.. args]))!;
        var stderr = child.StandardError.ReadToEndAsync();
        await child.StandardOutput.ReadToEndAsync();
        await child.WaitForExitAsync();

        Assert.True(child.ExitCode == 0, $"child exited with {child.ExitCode}: {await stderr}");
        Assert.Equal(expected, folder.Open().Snapshot());
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void A_process_killed_at_random_moments_while_saving_never_loses_a_completed_save()
    {
        using var folder = new StoreFolder();
        var random = new Random(20240611);
        var lastReported = 0;

        for (var kill = 0; kill < 40; kill++)
        {
            var saved = new List<int>();
            using var firstSave = new ManualResetEventSlim();
            var stderr = new System.Text.StringBuilder();
            using var child = new Process { StartInfo = Child("loop", folder.Path) };
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    lock (saved)
                        saved.Add(int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture));
                    firstSave.Set();
                }
            };
            child.ErrorDataReceived += (_, e) =>
            {
                lock (stderr)
                    stderr.AppendLine(e.Data);
            };
            child.Start();
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();

            // Count the delay from the first save so that the kill lands inside the save loop, not in start-up.
            if (!firstSave.Wait(TimeSpan.FromSeconds(30)) || child.HasExited)
            {
                child.Kill();
                Assert.Fail($"kill {kill}: the child did not reach its save loop: {stderr}");
            }
            Thread.Sleep(random.Next(0, 40));
            child.Kill();
            child.WaitForExit(); // also drains what the child printed before it died

            lock (saved)
            {
                Assert.True(saved.Count > 0);
                Assert.True(saved[0] == lastReported + 1 || saved[0] == lastReported + 2,
                    $"kill {kill}: the child resumed at {saved[0]} after {lastReported} had been reported");
                lastReported = saved[^1];
            }

            folder.Warnings.Clear();
            var store = folder.Open();
            var counter = store.GetInt(Counter);
            Assert.True(counter == lastReported || counter == lastReported + 1,
                $"kill {kill}: loaded counter {counter}, last completed save {lastReported}");
            foreach (var key in Others)
                Assert.Equal(counter, store.GetInt(key));
            Assert.Empty(folder.Warnings);
            Assert.Empty(folder.DamagedFiles());
            // A save the child finished but had no time to report counts as the base for the next round.
            lastReported = counter;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc.so.6")]
    private static extern uint geteuid();

    /// <summary>
    /// A save left by a run with sudo: owned by root, mode 600 (unreadable for the player) or 644 (readable,
    /// not writable). The system itself refuses here, as it would the player: run as root, the child drops
    /// root's rights (to the user "nobody") before it opens the store; run as anyone else, the file is the
    /// runner's own with the owner's read or write bit taken away.
    /// </summary>
    [Theory]
    [InlineData(false, "cannot be read")]
    [InlineData(true, "may not write to it")]
    public async Task Another_users_save_is_neither_moved_nor_saved_over(bool readable, string said)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var root = geteuid() == 0;
        var mode = (readable, root) switch
        {
            (false, true) => 0b110_000_000,
            (true, true) => 0b110_100_100,
            (false, false) => 0,
            (true, false) => 0b100_100_100,
        };
        var uid = root ? 65534u : geteuid();
        using var folder = new StoreFolder();
        // The player may change the folder (as their own data folder), not the file.
        File.SetUnixFileMode(folder.Path, (UnixFileMode)0b111_111_111);
        var saved = RollRecall.Engine.Store.ProgressFileFormat.Encode(new Dictionary<string, int> { ["CrystalCoin"] = 80, ["MapNumber"] = 2 });
        File.WriteAllBytes(folder.MainFile, saved);
        File.SetUnixFileMode(folder.MainFile, (UnixFileMode)mode);

        using var child = Process.Start(Child("as", uid.ToString(CultureInfo.InvariantCulture), folder.Path))!;
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = await child.StandardOutput.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await child.WaitForExitAsync(bound.Token);

        Assert.True(child.ExitCode == 0, $"child exited with {child.ExitCode}: {await stderr}");
        var warning = await stderr;
        Assert.Contains(said, warning);
        Assert.Contains(folder.MainFile, warning);
        Assert.DoesNotContain("damaged", warning);
        Assert.Contains(readable ? "chmod u+w" : "chown", warning);
        Assert.Contains("problem: progress.json", stdout); // the notice shows it from the start
        if (readable)
            Assert.Contains("CrystalCoin=80", stdout);
        Assert.Equal(saved, File.ReadAllBytes(folder.MainFile));
        Assert.Equal([folder.MainFile], Directory.GetFileSystemEntries(folder.Path));
    }
}
