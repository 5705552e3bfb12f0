using System.Diagnostics;
using System.Reflection;
using RollRecall.Engine.Store;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// Runs the real executable in a window and plays it like a person: mouse drags and key presses
/// through xdotool, screenshots through the game's own F12. Each driver starts its own virtual
/// display, so window tests can run side by side without one test's pointer reaching another's game.
/// </summary>
internal sealed class AppDriver : IDisposable
{
    private readonly Process process;
    private readonly Process xvfb;
    private readonly string display;
    private readonly string windowId;
    private int shots;
    public readonly string DataDir;
    public readonly string ShotDir;
    public readonly int Width, Height;

    public static string? WhyUnavailable()
    {
        if (!OnPath("Xvfb")) return "Xvfb is not installed (scripts/test.sh installs it)";
        if (!OnPath("xdotool")) return "xdotool is not installed (scripts/test.sh installs it)";
        if (!File.Exists(AppDll)) return $"the app is not built at {AppDll}";
        return null;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    public static string AppDll
    {
        get
        {
            var meta = typeof(AppDriver).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "AppDll");
            return meta.Value!;
        }
    }

    public AppDriver(string name, int width = 900, int height = 700, string? dataDir = null, params string[] extra)
        : this(name, width, height, dataDir, TimeSpan.FromSeconds(1.5), extra)
    {
    }

    /// <summary>
    /// Starts the game and waits <paramref name="settle"/> after its window shows: short enough to
    /// catch the splash, or long enough that the first scene is surely drawing.
    /// </summary>
    public AppDriver(string name, int width, int height, string? dataDir, TimeSpan settle, params string[] extra)
    {
        Width = width; Height = height;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "rr-e2e-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        ShotDir = Path.Combine("/tmp/rr-shots", name);
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(ShotDir);
        foreach (var f in Directory.GetFiles(ShotDir)) File.Delete(f);
        (xvfb, display) = StartDisplay();
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = DataDir };
            psi.Environment["DISPLAY"] = display;
            foreach (var a in new[] { AppDll, "--data-dir", DataDir, "--windowed", $"{width}x{height}", "--shot-dir", ShotDir }.Concat(extra))
                psi.ArgumentList.Add(a);
            process = Process.Start(psi)!;
            // Read both pipes as they fill, so a chatty game can never block on a full pipe.
            stdout = process.StandardOutput.ReadToEndAsync();
            stderr = process.StandardError.ReadToEndAsync();
            windowId = WaitForWindow();
        }
        catch
        {
            if (!xvfb.HasExited) xvfb.Kill();
            throw;
        }
        Started = Stopwatch.StartNew();
        Thread.Sleep(settle);
    }

    /// <summary>A private virtual display; Xvfb picks a free number and tells it on the given descriptor.</summary>
    private static (Process, string) StartDisplay()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1600x1200x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            p.Kill();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return (p, ":" + line.Result.Trim());
    }

    /// <summary>Time since the window showed, for the test's own timeline.</summary>
    public readonly Stopwatch Started;
    private readonly Task<string> stdout, stderr;

    private string WaitForWindow()
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (process.HasExited) throw new InvalidOperationException($"the game exited with {process.ExitCode}: {stderr.Result}");
            var id = Xdo("search", "--onlyvisible", "--pid", process.Id.ToString()).Trim().Split('\n').LastOrDefault(s => s.Length > 0);
            if (!string.IsNullOrEmpty(id)) return id;
            Thread.Sleep(250);
        }
        throw new TimeoutException("the game's window did not appear");
    }

    private string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>Drags from one window point to another over a few steps, as a hand would.</summary>
    public void Drag(float x0, float y0, float x1, float y1, int steps = 8)
    {
        Xdo("mousemove", "--window", windowId, ((int)x0).ToString(), ((int)y0).ToString());
        Thread.Sleep(60);
        Xdo("mousedown", "1");
        Thread.Sleep(60);
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            Xdo("mousemove", "--window", windowId, ((int)(x0 + (x1 - x0) * t)).ToString(), ((int)(y0 + (y1 - y0) * t)).ToString());
            Thread.Sleep(15);
        }
        Thread.Sleep(40);
        Xdo("mouseup", "1");
        Thread.Sleep(60);
    }

    /// <summary>A drag of the given length from the window's centre (dy up is negative).</summary>
    public void Swipe(float dx, float dy) => Drag(Width / 2f, Height / 2f, Width / 2f + dx, Height / 2f + dy);

    public void Click(float x, float y)
    {
        Xdo("mousemove", "--window", windowId, ((int)x).ToString(), ((int)y).ToString());
        Thread.Sleep(80);
        Xdo("mousedown", "1");
        Thread.Sleep(70);
        Xdo("mouseup", "1");
        Thread.Sleep(80);
    }

    /// <summary>
    /// Presses a key in the game's window. It is held for longer than a normal frame: the game only
    /// sees a press that is still down when it reads its input.
    /// </summary>
    public void Key(string key)
    {
        Xdo("windowfocus", windowId);
        Xdo("keydown", "--window", windowId, key);
        Thread.Sleep(120);
        Xdo("keyup", "--window", windowId, key);
        Thread.Sleep(60);
    }

    public void Wait(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    /// <summary>Asks the game for a screenshot and waits until the file is complete.</summary>
    public Picture Shot(string label)
    {
        var before = Directory.GetFiles(ShotDir, "*.png").ToHashSet();
        Key("F12");
        var sw = Stopwatch.StartNew();
        var pressed = sw.Elapsed;
        int presses = 1;
        while (sw.Elapsed < TimeSpan.FromSeconds(15))
        {
            // A key pressed and released within one long frame (a scene being built) is never seen: press again.
            if (sw.Elapsed - pressed > TimeSpan.FromSeconds(0.8)) { Key("F12"); pressed = sw.Elapsed; presses++; }
            var fresh = Directory.GetFiles(ShotDir, "shot-*.png").Where(f => !before.Contains(f)).Order(StringComparer.Ordinal).ToList();
            if (fresh.Count > 0 && IsCompletePng(fresh[0]))
            {
                var target = Path.Combine(ShotDir, $"{++shots:00}-{label}.png");
                File.Move(fresh[0], target, overwrite: true);
                if (presses > 1)
                {
                    // Both presses may have been seen after all: the second picture must not pass for the next shot.
                    Thread.Sleep(600);
                    foreach (var late in Directory.GetFiles(ShotDir, "shot-*.png").Where(f => !before.Contains(f))) File.Delete(late);
                }
                return Picture.Load(target);
            }
            if (process.HasExited) throw new InvalidOperationException($"the game exited with {process.ExitCode} before the screenshot '{label}': {stderr.Result}");
            Thread.Sleep(40);
        }
        throw new TimeoutException($"no screenshot for '{label}'");
    }

    /// <summary>
    /// Takes screenshots until one shows what <paramref name="shows"/> looks for, or the time is up;
    /// the last one is kept either way (the earlier tries are deleted) and returned with the verdict.
    /// </summary>
    public (Picture shot, bool found) ShotUntil(string label, Func<Picture, bool> shows, TimeSpan within)
    {
        var sw = Stopwatch.StartNew();
        string? previous = null;
        while (true)
        {
            var shot = Shot(label);
            if (previous != null) File.Delete(previous);
            previous = Path.Combine(ShotDir, $"{shots:00}-{label}.png");
            if (shows(shot)) return (shot, true);
            if (sw.Elapsed > within) return (shot, false);
            Thread.Sleep(60);
        }
    }

    // The game writes the file in place; a PNG is whole once its closing chunk is there.
    private static bool IsCompletePng(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length < 20) return false;
            f.Seek(-8, SeekOrigin.End);
            Span<byte> tail = stackalloc byte[8];
            f.ReadExactly(tail);
            return tail[..4].SequenceEqual("IEND"u8);
        }
        catch (IOException) { return false; }
    }

    /// <summary>Sleeps until the given time on the window's clock (no sleep when it has passed).</summary>
    public void WaitUntil(TimeSpan sinceStart)
    {
        var left = sinceStart - Started.Elapsed;
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }

    /// <summary>
    /// The saved progress as the game last wrote it (it saves after every change). Read from a copy:
    /// opening a store tidies its folder (it removes a leftover temporary file), which must never
    /// happen under a running game that may be halfway through a save.
    /// </summary>
    public int Stored(string key)
    {
        var copy = Path.Combine(Path.GetTempPath(), "rr-e2e-read-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(copy);
        try
        {
            foreach (var name in new[] { FileProgressStore.FileName, FileProgressStore.BackupFileName })
            {
                try { File.Copy(Path.Combine(DataDir, name), Path.Combine(copy, name)); }
                catch (FileNotFoundException) { }
            }
            return new FileProgressStore(copy, _ => { }).GetInt(key);
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    /// <summary>Waits for a saved value to reach the expected one; returns the last value read.</summary>
    public int WaitForStored(string key, int expected, TimeSpan within)
    {
        var sw = Stopwatch.StartNew();
        int v;
        while ((v = Stored(key)) != expected && sw.Elapsed < within) Thread.Sleep(100);
        return v;
    }

    /// <summary>Asks the game to stop as a session manager would (SIGTERM) and waits for its exit code.</summary>
    public int Terminate()
    {
        using (var kill = Process.Start("kill", new[] { "-TERM", process.Id.ToString() })) kill.WaitForExit();
        if (!process.WaitForExit(15000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>
    /// Ends the game the way a desktop session does (Esc pauses the level rather than quitting),
    /// which the game handles like its own quit: progress and window saved.
    /// </summary>
    public int Close() => Terminate();

    public string StdErr => process.HasExited ? stderr.Result : "";
    public string StdOut => process.HasExited ? stdout.Result : "";

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
        if (!xvfb.HasExited) xvfb.Kill();
        xvfb.Dispose();
    }
}
