using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// Starts with bad settings, folders and displays: each gives one clear line and either a start that
/// works or exit 2 (bad input) or 3 (no usable display). Never a crash.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class StartupTests : IDisposable
{
    private const int ScreenW = 1600, ScreenH = 1200;

    // Every folder a test made, removed when it ends (a fresh instance serves each test).
    private readonly List<TestFolder> folders = new();

    private string TempDir(string name)
    {
        var d = new TestFolder($"rr-start-{name}");
        folders.Add(d);
        return d.Path;
    }

    public void Dispose()
    {
        foreach (var f in folders) f.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A private X server (optionally without OpenGL); disposed with the test.</summary>
    private sealed class Display : IDisposable
    {
        private readonly Process xvfb;
        public readonly string Name;

        public Display(bool withGl = true)
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
            var args = new List<string> { "-displayfd", "1", "-screen", "0", $"{ScreenW}x{ScreenH}x24", "-nolisten", "tcp", "-noreset" };
            if (!withGl) args.AddRange(["-extension", "GLX"]);
            foreach (var a in args) psi.ArgumentList.Add(a);
            xvfb = Process.Start(psi)!;
            _ = xvfb.StandardError.ReadToEndAsync();
            var line = xvfb.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result)) throw new InvalidOperationException("Xvfb did not start");
            Name = ":" + line.Result.Trim();
        }

        public void Dispose()
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit();
        }
    }

    private sealed record Outcome(int Code, string Error, bool WindowShowed, string Output = "");

    /// <summary>
    /// Runs the game; when a window shows, it is asked to stop (SIGTERM) once its loop runs, which a
    /// screenshot proves. Without a window the exit is awaited.
    /// </summary>
    private Outcome Start(string? display, IDictionary<string, string?>? env, params string[] args) => Start(display, env, null, args);

    private Outcome Start(string? display, IDictionary<string, string?>? env, Action<string>? whileRunning, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DOTNET_EnableDiagnostics"] = "0"; // a killed game would leave its diagnostic pipes in the temporary folder
        psi.ArgumentList.Add(AppDriver.AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A screenshot folder of the test's own unless the case is about that folder.
        var shots = args.Contains("--shot-dir") ? args[Array.IndexOf(args, "--shot-dir") + 1] : TempDir("shots");
        if (!args.Contains("--shot-dir")) { psi.ArgumentList.Add("--shot-dir"); psi.ArgumentList.Add(shots); }
        psi.Environment["DISPLAY"] = display;
        psi.Environment["WAYLAND_DISPLAY"] = null;
        if (env != null) foreach (var kv in env) psi.Environment[kv.Key] = kv.Value;
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        string window = "";
        var sw = Stopwatch.StartNew();
        while (display != null && !p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(60))
        {
            window = Xdo(display, "search", "--onlyvisible", "--pid", p.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
            if (window.Length > 0) break;
            Thread.Sleep(200);
        }
        if (window.Length > 0)
        {
            // The window shows before the loop starts; a stop asked for before then would not end it cleanly.
            Assert.True(PressUntil(display!, window, "F12", () => Directory.Exists(shots) && Directory.EnumerateFiles(shots, "*.png").Any(), () => p.HasExited),
                "the game took no screenshot: its loop never ran");
            whileRunning?.Invoke(window);
            AppDriver.Tool(display!, "kill", "-TERM", p.Id.ToString());
        }
        if (!p.WaitForExit(60000)) { p.Kill(true); throw new TimeoutException("the game did not end"); }
        return new Outcome(p.ExitCode, error.Result, window.Length > 0, output.Result);
    }

    /// <summary>
    /// Presses a key until <paramref name="done"/> holds: a press and release inside one long frame is never
    /// seen, so one press is not enough on a busy machine. False when the bound passes or the game ends first.
    /// </summary>
    private static bool PressUntil(string display, string window, string key, Func<bool> done, Func<bool> gone)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(30))
        {
            Xdo(display, "windowfocus", window);
            Xdo(display, "keydown", "--window", window, key);
            Thread.Sleep(120);
            Xdo(display, "keyup", "--window", window, key);
            var pressed = Stopwatch.StartNew();
            while (pressed.Elapsed < TimeSpan.FromSeconds(1))
            {
                if (done()) return true;
                if (gone()) return false;
                Thread.Sleep(50);
            }
        }
        return done();
    }

    private static string Xdo(string display, params string[] args) => AppDriver.Tool(display, "xdotool", args).output;

    /// <summary>The game's own lines on stderr (the sound library's are not the game's).</summary>
    private static string[] GameLines(string error) =>
        error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith("RollRecall:", StringComparison.Ordinal)).ToArray();

    [WindowTheory]
    [InlineData("{\"WindowWidth\":100000,\"WindowHeight\":100000}", "outside")]
    [InlineData("{\"WindowWidth\":65536,\"WindowHeight\":1000}", "outside")]
    [InlineData("{\"WindowWidth\":32767,\"WindowHeight\":32767}", "outside")]
    [InlineData("{\"WindowWidth\":1,\"WindowHeight\":1}", "outside")]
    [InlineData("{\"WindowWidth\":-5,\"WindowHeight\":700}", "outside")]
    [InlineData("{\"WindowWidth\":16384,\"WindowHeight\":16384}", "larger than the screen")]
    [InlineData("{\"WindowWidth\":\"wide\"}", "could not be read")]
    [InlineData("[1,2", "could not be read")]
    public void A_bad_kept_window_size_is_named_and_the_game_starts_in_a_size_that_fits(string windowJson, string said)
    {
        var data = TempDir("window");
        File.WriteAllText(Path.Combine(data, "window.json"), windowJson);
        using var display = new Display();

        var r = Start(display.Name, null, "--data-dir", data);

        Assert.True(r.WindowShowed, $"no window: exit {r.Code}: {r.Error}");
        Assert.Equal(0, r.Code);
        var line = Assert.Single(GameLines(r.Error), l => l.Contains("settings:"));
        Assert.Contains(said, line);
        // What is kept for next time is a size that opens.
        using var kept = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "window.json")));
        int w = kept.RootElement.GetProperty("WindowWidth").GetInt32(), h = kept.RootElement.GetProperty("WindowHeight").GetInt32();
        Assert.InRange(w, 200, ScreenW);
        Assert.InRange(h, 200, ScreenH);
    }

    [WindowFact]
    public void A_save_file_that_cannot_be_written_is_named_and_the_game_starts()
    {
        var data = TempDir("folder");
        // The backup holds a map number no map has: the level scene settles it and saves at once.
        var earlier = TempDir("earlier");
        using (var store = new RollRecall.Engine.Store.FileProgressStore(earlier)) { store.SetInt(Keys.MapNumber, -4); store.Save(); }
        File.Copy(Path.Combine(earlier, "progress.json"), Path.Combine(data, "progress.json.bak"));
        Directory.CreateDirectory(Path.Combine(data, "progress.json", "something"));
        using var display = new Display();

        var r = Start(display.Name, null, "--data-dir", data, "--scene", "Game");

        Assert.True(r.WindowShowed, $"no window: exit {r.Code}: {r.Error}");
        Assert.Equal(0, r.Code);
        // The folder in the way is said plainly, not as "already exists".
        var line = Assert.Single(GameLines(r.Error), l => l.Contains("Could not save progress"));
        Assert.Contains("is a folder, not a file", line);
        Assert.DoesNotContain("already exists", line);
    }

    [WindowFact]
    public void A_plain_start_prints_only_the_games_own_lines_and_the_window_librarys_go_to_the_log()
    {
        var data = TempDir("quiet");
        using var display = new Display();

        var r = Start(display.Name, null, "--data-dir", data, "--windowed", "600x800");

        Assert.True(r.WindowShowed, $"no window: exit {r.Code}: {r.Error}");
        Assert.Equal(0, r.Code);
        Assert.Equal("", r.Output);
        Assert.All(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.StartsWith("RollRecall:", l));
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "rollrecall.log")), l => l.StartsWith("raylib ", StringComparison.Ordinal));
        // Whoever reads a log a player sends knows which build wrote it.
        foreach (var log in new[] { "rollrecall.log", "errors.log" })
            Assert.Equal($"RollRecall {CommandLineTests.BuildPropsVersion()}", File.ReadLines(Path.Combine(data, log)).First());
    }

    [WindowFact]
    public void A_screenshot_folder_that_goes_bad_while_playing_costs_the_picture_not_the_game()
    {
        var data = TempDir("shots");
        var shots = Path.Combine(data, "shots");
        using var display = new Display();

        var log = Path.Combine(data, "rollrecall.log");
        bool Said() => File.Exists(log) && File.ReadAllText(log).Contains("screenshot: cannot write to");
        var r = Start(display.Name, null, window =>
        {
            // The folder was fine at start; now a file stands in its place. A late press of the start-up
            // shot may still be making the folder again: try until the file is in place.
            var sw = Stopwatch.StartNew();
            while (!File.Exists(shots))
            {
                try
                {
                    if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
                    File.WriteAllText(shots, "in the way");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException && sw.Elapsed < TimeSpan.FromSeconds(20)) { Thread.Sleep(100); }
            }
            Assert.True(PressUntil(display.Name, window, "F12", Said, () => false), "a failed screenshot was never reported");
        }, "--data-dir", data, "--windowed", "600x800", "--shot-dir", shots);

        Assert.True(r.WindowShowed, $"no window: exit {r.Code}: {r.Error}");
        Assert.True(r.Code == 0, $"exit {r.Code}: {r.Error}");
        Assert.Contains(GameLines(r.Error), l => l.Contains("screenshot: cannot write to"));
    }

    // FILE in a case stands for a plain file the test makes: the table is read when the tests are
    // found, which is no time to make anything on disk.
    private const string PlainFile = "FILE";

    public static TheoryData<string, string[], string> BadInput() => new()
    {
        { "data folder is a file", ["--data-dir", PlainFile], "is a file, not a folder" },
        { "data folder under a file", ["--data-dir", Path.Combine(PlainFile, "sub")], "cannot use the data folder" },
        { "shot folder is a file", ["--shot-dir", PlainFile], "cannot use the screenshot folder" },
        { "shot folder under a file", ["--shot-dir", Path.Combine(PlainFile, "sub")], "cannot use the screenshot folder" },
        { "unknown scene", ["--scene", "Nowhere"], "there is no scene 'Nowhere'" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_is_refused_with_exit_2_before_any_window(string what, string[] args, string said)
    {
        var data = TempDir("input");
        var file = Path.Combine(TempDir("file"), "plain.txt");
        File.WriteAllText(file, "x");
        args = args.Select(a => a == PlainFile || a.StartsWith(PlainFile + "/", StringComparison.Ordinal) ? file + a[PlainFile.Length..] : a).ToArray();
        // No display at all: these are refused before the game looks for one.
        var r = Start(null, null, ["--data-dir", data, .. args]);
        Assert.True(r.Code == 2, $"{what}: exit {r.Code}: {r.Error}");
        var line = Assert.Single(GameLines(r.Error));
        Assert.Contains(said, line);
    }

    /// <summary>
    /// A display that takes the connection and never says a word, as a stopped X server does: a port of
    /// the X range that only listens (the system completes the connection; nothing ever answers).
    /// </summary>
    private static (TcpListener listener, string display) SilentDisplay()
    {
        for (int n = 50 + Random.Shared.Next(400); ; n++)
        {
            var listener = new TcpListener(IPAddress.Loopback, 6000 + n);
            try
            {
                listener.Start();
                return (listener, $"127.0.0.1:{n}");
            }
            catch (SocketException) when (n < 1000) { listener.Dispose(); }
        }
    }

    [WindowTheory]
    [InlineData("missing server")]
    [InlineData("only wayland")]
    [InlineData("no opengl")]
    [InlineData("silent server")]
    public void A_display_that_cannot_be_used_is_named_in_one_line_with_exit_3(string what)
    {
        var data = TempDir("display");
        using var noGl = what == "no opengl" ? new Display(withGl: false) : null;
        var silent = what == "silent server" ? SilentDisplay() : default;
        using var listening = silent.listener;
        var (display, env) = what switch
        {
            "missing server" => (":" + (4000 + Random.Shared.Next(1000)), (IDictionary<string, string?>?)null),
            "only wayland" => ((string?)null, new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = "wayland-7" }),
            "silent server" => (silent.display, null),
            _ => (noGl!.Name, null),
        };
        var r = Start(null, new Dictionary<string, string?>(env ?? new Dictionary<string, string?>()) { ["DISPLAY"] = display }, "--data-dir", data);
        Assert.True(r.Code == 3, $"{what}: exit {r.Code}: {r.Error}");
        var line = Assert.Single(GameLines(r.Error));
        Assert.Contains(what switch
        {
            "missing server" => "cannot reach the X display",
            "only wayland" => "only WAYLAND_DISPLAY",
            "silent server" => "did not answer within",
            _ => "no OpenGL",
        }, line);
    }
}
