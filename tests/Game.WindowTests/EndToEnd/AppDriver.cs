using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using RollRecall.Engine.Store;

namespace RollRecall.Game.Tests.EndToEnd;

/// <summary>
/// Runs the real executable in a window and plays it like a person: mouse drags and key presses
/// through xdotool, screenshots through the game's own F12. Each driver starts its own virtual
/// display, so no pointer or key of one game reaches another (the window tests still run one at a
/// time: see <see cref="WindowCollection"/>).
/// </summary>
/// <remarks>
/// On a busy machine a frame can take longer than a press is held, and the game never sees a press
/// that begins and ends between two of its frames. So every action waits for what it should cause
/// (a picture, a saved value) and is done again, held longer, only while the state from before it
/// stays put; it never sleeps for a fixed time where a state can be awaited.
/// </remarks>
internal sealed class AppDriver : IDisposable
{
    private readonly Process process;
    private readonly Process xvfb;
    private readonly Process? windowManager;
    private readonly string display;
    private readonly string windowId;
    private int shots;
    // The folders that go with the driver: its pictures', its data folder when it made it, and any the test handed it.
    private readonly List<TestFolder> owned = new();
    public readonly string DataDir;
    /// <summary>Where the game saves its F12 pictures: private to this run, so two runs never take each other's.</summary>
    public readonly string ShotDir;
    /// <summary>Where every labelled picture is also copied, to be looked at: NAME in this run's <see cref="LookFolder"/>.</summary>
    public readonly string LookDir;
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

    /// <summary>Starts the game and returns once its window shows; the test awaits whatever it needs from there.</summary>
    public AppDriver(string name, int width = 900, int height = 700, string? dataDir = null, params string[] extra)
        : this(name, false, width, height, dataDir, extra) { }

    /// <summary>
    /// As the other constructor, with a window manager (openbox) on the display when
    /// <paramref name="withWindowManager"/> is set: it frames, minimises and closes the window as a desktop does.
    /// </summary>
    public AppDriver(string name, bool withWindowManager, int width = 900, int height = 700, string? dataDir = null, params string[] extra)
        : this(name, withWindowManager, null, null, width, height, dataDir, extra) { }

    /// <summary>
    /// Starts a built executable (a release's) rather than the working tree's build, in the environment
    /// given: a variable set to null is removed for the game.
    /// </summary>
    public static AppDriver Executable(string name, string executable, IReadOnlyDictionary<string, string?> environment, int width, int height, params string[] extra) =>
        new(name, false, executable, environment, width, height, null, extra);

    private AppDriver(string name, bool withWindowManager, string? executable, IReadOnlyDictionary<string, string?>? environment, int width, int height, string? dataDir, string[] extra)
    {
        WindowTrait.RequireOfCaller(offTestAllowed: true);
        Width = width; Height = height;
        // A folder the test gave stays the test's; the ones made here go with the driver.
        if (dataDir == null) owned.Add(new TestFolder("rr-e2e-" + name));
        DataDir = dataDir ?? owned[0].Path;
        owned.Add(new TestFolder("rr-e2e-shots-" + name));
        ShotDir = owned[^1].Path;
        LookDir = Path.Combine(LookFolder.Path, name);
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(LookDir);
        foreach (var f in Directory.GetFiles(LookDir))
        {
            try { File.Delete(f); } catch (IOException) { }
        }
        (xvfb, display) = StartDisplay();
        try
        {
            if (withWindowManager) windowManager = StartWindowManager(display);
            var psi = new ProcessStartInfo(executable ?? "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = DataDir };
            foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
            {
                if (value == null) psi.Environment.Remove(key);
                else psi.Environment[key] = value;
            }
            psi.Environment["DISPLAY"] = display;
            // A game the test kills cannot remove the runtime's diagnostic pipes from the temporary
            // folder; none are made, since no test attaches to the game.
            psi.Environment["DOTNET_EnableDiagnostics"] = "0";
            var args = new[] { "--data-dir", DataDir, "--windowed", $"{width}x{height}", "--shot-dir", ShotDir }.Concat(extra);
            foreach (var a in executable == null ? args.Prepend(AppDll) : args)
                psi.ArgumentList.Add(a);
            process = Process.Start(psi)!;
            // Read both pipes as they fill, so a chatty game can never block on a full pipe.
            stdout = process.StandardOutput.ReadToEndAsync();
            stderr = process.StandardError.ReadToEndAsync();
            windowId = WaitForWindow();
        }
        catch
        {
            if (windowManager is { HasExited: false }) windowManager.Kill();
            if (!xvfb.HasExited) xvfb.Kill();
            if (process is { HasExited: false }) process.Kill(entireProcessTree: true);
            process?.WaitForExit();
            foreach (var f in owned) f.Dispose();
            throw;
        }
        Started = Stopwatch.StartNew();
    }

    /// <summary>Starts openbox on the display and waits until it answers as a window manager.</summary>
    internal static Process StartWindowManager(string display)
    {
        var psi = new ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        var wm = Process.Start(psi)!;
        _ = wm.StandardOutput.ReadToEndAsync();
        _ = wm.StandardError.ReadToEndAsync();
        var sw = Stopwatch.StartNew();
        while (Tool(display, "wmctrl", "-m").code != 0)
        {
            if (wm.HasExited || sw.Elapsed > TimeSpan.FromSeconds(20))
            {
                if (!wm.HasExited) wm.Kill();
                throw new InvalidOperationException("the window manager did not start");
            }
            Thread.Sleep(50);
        }
        return wm;
    }

    /// <summary>How long one run of a tool (xdotool, wmctrl...) may take before it is ended.</summary>
    public static readonly TimeSpan ToolBound = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Runs a tool on a display, ended if it takes longer than <see cref="ToolBound"/>; its exit code (-1
    /// when ended, which <paramref name="ended"/> is told of) and output. A tool that is not installed is an error.
    /// </summary>
    public static (int code, string output) Tool(string display, string tool, string[] args, Action<string>? ended)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process started;
        try { started = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException($"{tool} could not start ({e.Message}); scripts/test.sh installs it", e); }
        using var p = started;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(ToolBound))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            ended?.Invoke($"{tool} {string.Join(' ', args)} did not finish in {ToolBound.TotalSeconds} s and was ended");
            return (-1, "");
        }
        return (p.ExitCode, output.Result);
    }

    /// <summary>Runs a tool on a display within <see cref="ToolBound"/>; its exit code (-1 when it was ended) and output.</summary>
    public static (int code, string output) Tool(string display, string tool, params string[] args) => Tool(display, tool, args, null);

    /// <summary>Runs a tool (wmctrl, xdotool...) on this game's display, within a bound.</summary>
    public (int code, string output) Tool(string tool, params string[] args) => Tool(display, tool, args, Note);

    // A tool that hung was ended: said in the test's output, and the action that ran it is tried again
    // by the wait around it.
    private void Note(string what)
    {
        lock (Retries) Retries.Add($"{Started?.Elapsed.TotalSeconds ?? 0:F2} s: {what}");
    }

    public int ProcessId => process.Id;
    /// <summary>The game's private display, for a second program to start on.</summary>
    public string Display => display;
    public string WindowId => windowId;
    public bool HasExited => process.HasExited;

    /// <summary>Waits up to the bound for the game to end; its exit code, or null while it still runs.</summary>
    public int? WaitForExit(TimeSpan within) => process.WaitForExit(within) ? process.ExitCode : null;

    /// <summary>A private virtual display; Xvfb picks a free number and tells it on the given descriptor.</summary>
    internal static (Process, string) StartDisplay()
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

    /// <summary>Every action the driver had to make again, to tell in the test's output.</summary>
    public readonly List<string> Retries = new();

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

    private string Xdo(params string[] args) => Tool(display, "xdotool", args, Note).output;

    // ---------------------------------------------------------------- the hand

    // Each try of an action holds it longer than the one before: the first as a person taps, the
    // last longer than any frame of a busy machine.
    private static readonly double[] Holds = { 0.1, 0.25, 0.5, 1.0 };

    /// <summary>How long the state from before an action may stay put before the action is done again.</summary>
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(2.5);

    private static string Secs(double s) => s.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
    private static string Px(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // One xdotool run per gesture: its own pauses between the steps hold the press over frames.
    private void Gesture(IEnumerable<string> steps) => Xdo(steps.ToArray());

    private void ClickOnce(float x, float y, int attempt)
    {
        var hold = Secs(Holds[attempt]);
        Gesture(new[] { "mousemove", "--window", windowId, Px(x), Px(y), "sleep", hold, "mousedown", "1", "sleep", hold, "mouseup", "1" });
    }

    private void DragOnce(float x0, float y0, float x1, float y1, int attempt)
    {
        const int steps = 8;
        var hold = Holds[attempt];
        var g = new List<string> { "mousemove", "--window", windowId, Px(x0), Px(y0), "sleep", Secs(hold), "mousedown", "1", "sleep", Secs(hold) };
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            g.AddRange(new[] { "mousemove", "--window", windowId, Px(x0 + (x1 - x0) * t), Px(y0 + (y1 - y0) * t), "sleep", Secs(hold / 4) });
        }
        g.AddRange(new[] { "sleep", Secs(hold), "mouseup", "1" });
        Gesture(g);
    }

    private void KeyOnce(string key, int attempt)
    {
        Xdo("windowfocus", windowId);
        Gesture(new[] { "keydown", "--window", windowId, key, "sleep", Secs(Holds[attempt]), "keyup", "--window", windowId, key });
    }

    /// <summary>
    /// Does an action and waits for what it should cause. Tries again, held longer, only once the state
    /// from before it has stayed put for <see cref="Grace"/>; while the game shows neither (a panel
    /// sliding, a roll under way) it keeps waiting, up to <paramref name="within"/> in all.
    /// Returns the last observation and whether it was the awaited one.
    /// </summary>
    private (T seen, bool done) Until<T>(Action<int> act, Func<T> observe, Func<T, bool> done, Func<T, bool> before, TimeSpan within)
    {
        var total = Stopwatch.StartNew();
        T seen = default!;
        for (int attempt = 0; attempt < Holds.Length; attempt++)
        {
            act(attempt);
            var since = Stopwatch.StartNew();
            TimeSpan? stillSince = null;
            while (true)
            {
                seen = observe();
                if (done(seen)) return (seen, true);
                if (process.HasExited) throw new InvalidOperationException($"the game exited with {process.ExitCode}: {stderr.Result}");
                if (total.Elapsed > within) return (seen, false);
                if (before(seen))
                {
                    stillSince ??= since.Elapsed;
                    if (since.Elapsed - stillSince.Value >= Grace)
                    {
                        Retries.Add($"{Started.Elapsed.TotalSeconds:F2} s: try {attempt + 1} changed nothing in {Grace.TotalSeconds} s; trying again, held longer");
                        break;
                    }
                }
                else stillSince = null;
                Thread.Sleep(50);
            }
        }
        return (seen, false);
    }

    /// <summary>
    /// A fresh data folder (its name starts with NAME) holding the given saved values, on disk before
    /// the game reads them: saves are written in the background.
    /// </summary>
    public static TestFolder SeededData(string name, params (string key, int value)[] values)
    {
        var data = new TestFolder("rr-e2e-" + name);
        using var seed = new FileProgressStore(data.Path);
        foreach (var (key, value) in values) seed.SetInt(key, value);
        seed.Save();
        Assert.True(seed.Flush(), "the seeded progress is on disk");
        return data;
    }

    /// <summary>
    /// How long a fresh game may take to show its menu: one bound for every test, generous for a busy CI
    /// machine drawing in software (a wait returns as soon as the menu shows, so it costs nothing when idle).
    /// </summary>
    public static readonly TimeSpan StartBound = TimeSpan.FromSeconds(30);

    /// <summary>Clicks a point until a screenshot shows what the click should bring; the last shot is kept and returned.</summary>
    public (Picture shot, bool found) ClickUntil(string label, Vector2 at, Func<Picture, bool> shows, Func<Picture, bool> before, TimeSpan? within = null)
    {
        string? previous = null;
        var r = Until(a => ClickOnce(at.X, at.Y, a), () => KeepLast(label, ref previous), shows, before, within ?? TimeSpan.FromSeconds(20));
        return (r.seen, r.done);
    }

    /// <summary>
    /// Clicks a point until the game's log has a line that <paramref name="matches"/>, written after the
    /// click: for a change the screen shows only in passing (panels crossing), where a shot of the
    /// moment proves nothing and a click made again could land on what came in. Clicked again, held
    /// longer, only when no such line came in <see cref="LogGrace"/>. The line, or null when the bound passes.
    /// </summary>
    public string? ClickUntilLog(Vector2 at, Func<string, bool> matches, TimeSpan? within = null)
    {
        var total = Stopwatch.StartNew();
        var bound = within ?? TimeSpan.FromSeconds(20);
        int skip = LogLines().Length;
        for (int attempt = 0; attempt < Holds.Length && total.Elapsed < bound; attempt++)
        {
            ClickOnce(at.X, at.Y, attempt);
            var wait = TimeSpan.FromTicks(Math.Min(LogGrace.Ticks, Math.Max(0, (bound - total.Elapsed).Ticks)));
            if (WaitForLog(matches, wait, skip) is { } found) return found.line;
            if (process.HasExited) throw new InvalidOperationException($"the game exited with {process.ExitCode}: {stderr.Result}");
            Retries.Add($"{Started.Elapsed.TotalSeconds:F2} s: a click at {at} wrote no line in {LogGrace.TotalSeconds} s; clicking again, held longer");
        }
        return null;
    }

    /// <summary>Presses a key until the game's log has a line that <paramref name="matches"/>, as <see cref="ClickUntilLog"/>.</summary>
    public string? KeyUntilLog(string key, Func<string, bool> matches, TimeSpan? within = null) =>
        UntilLog(a => KeyOnce(key, a), $"{key} wrote", matches, within);

    /// <summary>Drags between two window points until the game's log has a line that <paramref name="matches"/>.</summary>
    public string? DragUntilLog(Vector2 from, Vector2 to, Func<string, bool> matches, TimeSpan? within = null) =>
        UntilLog(a => DragOnce(from.X, from.Y, to.X, to.Y, a), $"a drag from {from} to {to} wrote", matches, within);

    private string? UntilLog(Action<int> act, string what, Func<string, bool> matches, TimeSpan? within)
    {
        var total = Stopwatch.StartNew();
        var bound = within ?? TimeSpan.FromSeconds(20);
        int skip = LogLines().Length;
        for (int attempt = 0; attempt < Holds.Length && total.Elapsed < bound; attempt++)
        {
            act(attempt);
            var wait = TimeSpan.FromTicks(Math.Min(LogGrace.Ticks, Math.Max(0, (bound - total.Elapsed).Ticks)));
            if (WaitForLog(matches, wait, skip) is { } found) return found.line;
            if (process.HasExited) throw new InvalidOperationException($"the game exited with {process.ExitCode}: {stderr.Result}");
            Retries.Add($"{Started.Elapsed.TotalSeconds:F2} s: {what} no line in {LogGrace.TotalSeconds} s; again, held longer");
        }
        return null;
    }

    /// <summary>
    /// How long a click may go without its log line before it is made again: longer than <see cref="Grace"/>,
    /// as a second click that lands is worse here than a late one.
    /// </summary>
    private static readonly TimeSpan LogGrace = TimeSpan.FromSeconds(5);

    /// <summary>Drags from the window's centre (dy up is negative) until a screenshot shows what the drag should bring; the last shot is kept and returned.</summary>
    public (Picture shot, bool found) SwipeUntil(string label, float dx, float dy, Func<Picture, bool> shows, Func<Picture, bool> before, TimeSpan? within = null)
    {
        string? previous = null;
        var r = Until(a => DragOnce(Width / 2f, Height / 2f, Width / 2f + dx, Height / 2f + dy, a), () => KeepLast(label, ref previous), shows, before, within ?? TimeSpan.FromSeconds(20));
        return (r.seen, r.done);
    }

    /// <summary>Presses a key until a screenshot shows what the key should bring; the last shot is kept and returned.</summary>
    public (Picture shot, bool found) KeyUntil(string label, string key, Func<Picture, bool> shows, Func<Picture, bool> before, TimeSpan? within = null)
    {
        string? previous = null;
        var r = Until(a => KeyOnce(key, a), () => KeepLast(label, ref previous), shows, before, within ?? TimeSpan.FromSeconds(20));
        return (r.seen, r.done);
    }

    /// <summary>Presses a key until the game has ended by itself (a quit it was asked for); its exit code, or null.</summary>
    public int? KeyUntilExit(string key, TimeSpan within)
    {
        var total = Stopwatch.StartNew();
        for (int attempt = 0; attempt < Holds.Length && total.Elapsed < within; attempt++)
        {
            KeyOnce(key, attempt);
            var wait = TimeSpan.FromTicks(Math.Min(Grace.Ticks, Math.Max(0, (within - total.Elapsed).Ticks)));
            if (process.WaitForExit(wait)) return process.ExitCode;
            Retries.Add($"{Started.Elapsed.TotalSeconds:F2} s: {key} did not end the game in {Grace.TotalSeconds} s; pressed again, held longer");
        }
        return process.HasExited ? process.ExitCode : null;
    }

    /// <summary>
    /// Drags from the window's centre (dy up is negative) until a saved value reaches
    /// <paramref name="expected"/>; returns the last value read. The drag is made again only while
    /// the value has not moved and, when <paramref name="steady"/> is given, two screenshots in a
    /// row show nothing under way (a roll the game took but has not saved yet).
    /// </summary>
    public int SwipeUntilStored(float dx, float dy, string key, int expected, Func<Picture, Picture, bool>? steady = null) =>
        UntilStored(a => DragOnce(Width / 2f, Height / 2f, Width / 2f + dx, Height / 2f + dy, a), key, expected, steady);

    /// <summary>Presses a key until a saved value reaches <paramref name="expected"/>, as <see cref="SwipeUntilStored"/>.</summary>
    public int KeyUntilStored(string keyName, string key, int expected, Func<Picture, Picture, bool>? steady = null) =>
        UntilStored(a => KeyOnce(keyName, a), key, expected, steady);

    private int UntilStored(Action<int> act, string key, int expected, Func<Picture, Picture, bool>? steady)
    {
        int start = Stored(key);
        Picture? last = null;
        bool Before(int v)
        {
            if (v != start) return false;
            if (steady == null) return true;
            // Only a game at rest may be asked again: compare this shot with the one before it.
            var shot = Shot("steady", keep: false);
            File.Delete(shot.Path);
            bool still = last != null && steady(last, shot) && Stored(key) == start;
            last = shot;
            return still;
        }
        return Until(act, () => Stored(key), v => v == expected, Before, TimeSpan.FromSeconds(30)).seen;
    }

    /// <summary>
    /// Asks the game for a screenshot and waits until it has saved one taken after the request: a
    /// picture from an earlier press that arrives late is never passed off as this one.
    /// </summary>
    public Picture Shot(string label) => Shot(label, keep: true);

    private Picture Shot(string label, bool keep)
    {
        // File times come from a coarse clock that may lag the precise one by a tick.
        var asked = DateTime.UtcNow - TimeSpan.FromMilliseconds(20);
        var sw = Stopwatch.StartNew();
        int presses = 0;
        var pressed = TimeSpan.Zero;
        while (sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            // A key pressed and released within one long frame is never seen: press again, held longer.
            if (presses == 0 || sw.Elapsed - pressed > TimeSpan.FromSeconds(1))
            {
                if (presses > 0) Retries.Add($"{Started.Elapsed.TotalSeconds:F2} s: F12 for '{label}' brought no picture; pressed again");
                KeyOnce("F12", Math.Min(presses, Holds.Length - 1));
                presses++;
                pressed = sw.Elapsed;
            }
            string? fresh = null;
            foreach (var f in Directory.GetFiles(ShotDir, "shot-*.png").Order(StringComparer.Ordinal))
            {
                if (!IsCompletePng(f)) continue;
                if (File.GetLastWriteTimeUtc(f) < asked) File.Delete(f);
                else if (fresh == null) fresh = f;
                else { File.Delete(fresh); fresh = f; }
            }
            if (fresh != null)
            {
                var target = Path.Combine(ShotDir, $"{++shots:00}-{label}.png");
                File.Move(fresh, target, overwrite: true);
                if (keep)
                {
                    try { File.Copy(target, Path.Combine(LookDir, Path.GetFileName(target)), overwrite: true); } catch (IOException) { }
                }
                return Picture.Load(target);
            }
            if (process.HasExited) throw new InvalidOperationException($"the game exited with {process.ExitCode} before the screenshot '{label}': {stderr.Result}");
            Thread.Sleep(40);
        }
        throw new TimeoutException($"no screenshot for '{label}'");
    }

    // Takes a shot; the one taken before it under the same label is deleted, so only the last stays.
    private Picture KeepLast(string label, ref string? previous)
    {
        var shot = Shot(label);
        if (previous != null)
        {
            File.Delete(previous);
            File.Delete(Path.Combine(LookDir, Path.GetFileName(previous)));
        }
        previous = shot.Path;
        return shot;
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
            var shot = KeepLast(label, ref previous);
            if (shows(shot)) return (shot, true);
            if (sw.Elapsed > within || process.HasExited) return (shot, false);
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
        while ((v = Stored(key)) != expected && sw.Elapsed < within && !process.HasExited) Thread.Sleep(50);
        return v;
    }

    /// <summary>The game's log (rollrecall.log in its data folder) as far as it is written; empty before it exists.</summary>
    public string[] LogLines()
    {
        var path = Path.Combine(DataDir, "rollrecall.log");
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
        catch (FileNotFoundException) { return []; }
        catch (DirectoryNotFoundException) { return []; }
    }

    /// <summary>
    /// Waits until the game's log has a line that <paramref name="matches"/>, after the first
    /// <paramref name="skip"/> lines; the line and its index, or null when the bound passes or the game ends.
    /// A state that shows only briefly is awaited so rather than by catching it in a screenshot.
    /// </summary>
    public (string line, int index)? WaitForLog(Func<string, bool> matches, TimeSpan within, int skip = 0)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var lines = LogLines();
            for (int i = skip; i < lines.Length; i++)
                if (matches(lines[i])) return (lines[i], i);
            if (sw.Elapsed > within || process.HasExited) return null;
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Waits for the end-of-run panel by the line the game writes as it opens (with its title), since the
    /// panel stands for only about a second before the reload. Then shots are taken for a moment to catch
    /// it for the eye: the picture, or null when a busy machine's shots came too late.
    /// </summary>
    public (bool opened, Picture? shot) AwaitEndPanel(string label, string title, Func<Picture, bool> shows, TimeSpan within)
    {
        bool opened = WaitForLog(l => l == RollRecall.Game.EndOfRunText.LogPrefix + title, within) != null;
        if (!opened) return (false, null);
        var (shot, found) = ShotUntil(label, shows, TimeSpan.FromSeconds(2));
        return (true, found ? shot : null);
    }

    /// <summary>Asks the game to stop as a session manager would (SIGTERM) and waits for its exit code.</summary>
    public int Terminate()
    {
        Tool(display, "kill", new[] { "-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, Note);
        if (!process.WaitForExit(15000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Kills the game as a crash or an out-of-memory killer would (SIGKILL): nothing of it runs after.</summary>
    public void KillAbruptly()
    {
        process.Kill();
        process.WaitForExit();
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
        process.WaitForExit();
        process.Dispose();
        if (windowManager is { HasExited: false }) windowManager.Kill();
        windowManager?.Dispose();
        if (!xvfb.HasExited) xvfb.Kill();
        xvfb.Dispose();
        // The game is gone (killed above, and waited for), so nothing writes into its folders any more.
        foreach (var f in owned) f.Dispose();
    }

    /// <summary>Hands the driver a folder the test made for this game alone: it goes when the driver does.</summary>
    public AppDriver Owning(TestFolder folder)
    {
        owned.Add(folder);
        return this;
    }
}
