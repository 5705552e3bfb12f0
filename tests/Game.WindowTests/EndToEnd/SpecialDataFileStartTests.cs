using System.Diagnostics;
using System.Runtime.InteropServices;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// The files the game reads at start, each replaced by something that is no file: a FIFO nobody writes
/// to, a link to an endless device. The start reads its data folder before it looks for a display, so
/// with none it must get as far as saying so (exit 3) in a bounded time, having named each file.
/// </summary>
public class SpecialDataFileStartTests
{
    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    public async Task A_start_never_waits_on_or_fills_memory_from_a_file_in_the_data_folder(string what)
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var folder = new TestFolder("rr-special");
        var data = folder.Path;
        string[] names = ["progress.json", "progress.json.bak", "window.json"];
        foreach (var name in names)
        {
            var path = Path.Combine(data, name);
            if (what == "fifo")
                Assert.True(mkfifo(path, 0x180) == 0, $"mkfifo: errno {Marshal.GetLastPInvokeError()}");
            else
                File.CreateSymbolicLink(path, what);
        }

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };

        psi.Environment["DOTNET_EnableDiagnostics"] = "0"; // a killed game would leave its diagnostic pipes in the temporary folder
        psi.ArgumentList.Add(AppDriver.AppDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        psi.Environment["DISPLAY"] = null;
        psi.Environment["WAYLAND_DISPLAY"] = null;
        using var game = Process.Start(psi)!;
        var error = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await game.WaitForExitAsync(bound.Token);
        }
        catch (OperationCanceledException)
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the start hung on a file in the data folder");
        }
        var said = await error;

        var lines = said.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        Assert.True(game.ExitCode == 3, $"exit {game.ExitCode}: {said}");
        foreach (var name in names)
            Assert.Contains(lines, l => l.Contains(Path.Combine(data, name), StringComparison.Ordinal)
                                        && l.Contains(what == "fifo" ? "a FIFO" : "a character device", StringComparison.Ordinal));
    }
}
