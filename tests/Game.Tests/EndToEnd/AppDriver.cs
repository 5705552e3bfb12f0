using System.Diagnostics;
using System.Reflection;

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
    private readonly System.Text.StringBuilder output = new(), errors = new();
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
    {
        Width = width; Height = height;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "rr-e2e-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        ShotDir = Path.Combine("/tmp/rr-shots", name);
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(ShotDir);
        foreach (var f in Directory.GetFiles(ShotDir, "*.png")) File.Delete(f);
        (xvfb, display) = StartDisplay();
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            psi.Environment["DISPLAY"] = display;
            foreach (var a in new[] { AppDll, "--data-dir", DataDir, "--windowed", $"{width}x{height}", "--shot-dir", ShotDir }.Concat(extra))
                psi.ArgumentList.Add(a);
            process = Process.Start(psi)!;
            // Drain both pipes, or a chatty game would block on a full one.
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) errors.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            windowId = WaitForWindow();
        }
        catch
        {
            if (!xvfb.HasExited) xvfb.Kill();
            throw;
        }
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

    private string WaitForWindow()
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (process.HasExited) throw new InvalidOperationException($"the game exited with {process.ExitCode}: {StdErr}");
            var id = Xdo("search", "--onlyvisible", "--pid", process.Id.ToString()).Trim().Split('\n').LastOrDefault(s => s.Length > 0);
            if (!string.IsNullOrEmpty(id)) { Thread.Sleep(1500); return id; }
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

    public void Key(string key)
    {
        Xdo("windowfocus", windowId);
        Xdo("keydown", "--window", windowId, key);
        Thread.Sleep(70);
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
        while (sw.Elapsed < TimeSpan.FromSeconds(15))
        {
            var fresh = Directory.GetFiles(ShotDir, "*.png").Where(f => !before.Contains(f)).ToList();
            if (fresh.Count > 0)
            {
                Thread.Sleep(300);
                var target = Path.Combine(ShotDir, $"{++shots:00}-{label}.png");
                File.Move(fresh[0], target, overwrite: true);
                return Picture.Load(target);
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no screenshot for '{label}'");
    }

    public int Close()
    {
        if (!process.HasExited)
        {
            Key("Escape");
            if (!process.WaitForExit(10000)) process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public string StdErr { get { lock (output) return errors.ToString(); } }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
        if (!xvfb.HasExited) xvfb.Kill();
        xvfb.Dispose();
    }
}
