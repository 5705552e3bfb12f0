using System.Diagnostics;
using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Raylib;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Store;
using RollRecall.Game;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;

// Frames per second of the main scene on the largest map during the road's reveal, at every look and
// at 1280x720 and 1920x1080, with the frame cap off, the triangles drawn a frame, and the post pass's
// share of the frame (the same frames drawn straight to the screen in turns with the pass; about 0
// for a look that draws no pass). Each case runs in
// a fresh process under its own virtual display, its window opened as the game opens it (4x
// multisampling only at Smooth). Several builds given with --build run case by case in turns, so a
// before and an after share the machine's load; the table gives medians over the rounds.
// Not a test: run it and read the table (it starts xvfb-run itself).
//   dotnet run -c Release --project bench/LookBench [-- --rounds 3] [--frames 300] [--build NAME=PATH/LookBench ...]
// One case alone, with a screenshot of its last frame when a path is given:
//   xvfb-run -a -s "-screen 0 2320x1380x24" LookBench --child QUALITY WIDTH HEIGHT FRAMES [SHOT.png]
var inv = CultureInfo.InvariantCulture;
if (args.Length is 5 or 6 && args[0] == "--child")
    return Child(int.Parse(args[1], inv), int.Parse(args[2], inv), int.Parse(args[3], inv), int.Parse(args[4], inv), args.Length == 6 ? args[5] : null);

int rounds = 3, frames = 300;
var builds = new List<(string name, string path)>();
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--rounds" && int.TryParse(args[i + 1], out var r) && r > 0) rounds = r;
    if (args[i] == "--frames" && int.TryParse(args[i + 1], out var f) && f > 0) frames = f;
    if (args[i] == "--build" && args[i + 1].Split('=', 2) is [var n, var p]) builds.Add((n, Path.GetFullPath(p)));
}
if (builds.Count == 0) builds.Add(("this", Environment.ProcessPath!));
Console.WriteLine($"LookBench: {rounds} rounds, {frames} timed frames per case after 60 unmeasured ones; {Environment.ProcessorCount} cores, load {Load()} at the start");
var results = new Dictionary<(string build, int q, int w), List<(double fps, double ms, long tris, double post)>>();
var cases = new List<(int q, int w, int h)>();
foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
    foreach (int q in new[] { 0, 1, 2 }) cases.Add((q, w, h));
for (int round = 0; round < rounds; round++)
    foreach (var (q, w, h) in cases)
        // The builds swap places each round, so neither always runs first.
        foreach (var (name, path) in round % 2 == 0 ? builds : Enumerable.Reverse(builds))
        {
            var line = RunChild(path, q, w, h, frames);
            var parts = line.Split(' ');
            if (parts.Length < 3) { Console.Error.WriteLine($"{name} q{q} {w}x{h}: {line}"); continue; }
            if (!results.TryGetValue((name, q, w), out var list)) results[(name, q, w)] = list = new();
            list.Add((double.Parse(parts[0], inv), double.Parse(parts[1], inv), long.Parse(parts[2], inv), parts.Length > 4 ? double.Parse(parts[4], inv) : double.NaN));
        }
Console.WriteLine($"load {Load()} at the end");
Console.WriteLine($"{"build",-10} {"size",10} {"look",7} {"fps",6} {"mean ms",8} {"triangles",10} {"post %",7}   (medians of {rounds}; each round's fps)");
string[] looks = ["Plain", "Smooth", "Best"];
foreach (var (q, w, h) in cases)
    foreach (var (name, _) in builds)
    {
        if (!results.TryGetValue((name, q, w), out var l)) continue;
        double Median(IEnumerable<double> xs) { var s = xs.OrderBy(x => x).ToArray(); return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2; }
        Console.WriteLine($"{name,-10} {$"{w}x{h}",10} {looks[q],7} {Median(l.Select(x => x.fps)),6:F0} {Median(l.Select(x => x.ms)),8:F2} {l[0].tris,10} {Median(l.Select(x => x.post)),7:F1}   {string.Join(" ", l.Select(x => x.fps.ToString("F0", inv)))}");
    }
return 0;

static string RunChild(string exe, int q, int w, int h, int frames)
{
    var psi = new ProcessStartInfo("timeout") { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in new[] { "300", "xvfb-run", "-a", "-s", $"-screen 0 {w + 400}x{h + 300}x24", exe, "--child", $"{q}", $"{w}", $"{h}", $"{frames}" })
        psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    var err = p.StandardError.ReadToEndAsync();
    string output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith("fps ", StringComparison.Ordinal));
    return last?[4..] ?? $"failed ({p.ExitCode}): {err.Result.Trim()}";
}

static string Load() => File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

static int Child(int quality, int width, int height, int frames, string? shot)
{
    // LOOKBENCH_WINDOW_QUALITY opens the window as another level would (e.g. 0: no multisampling), to
    // tell the multisampling's or the off-screen pass's share of a look.
    int windowQuality = int.TryParse(Environment.GetEnvironmentVariable("LOOKBENCH_WINDOW_QUALITY"), out var wq) ? wq : quality;
    var options = new WindowOptions { Title = "LookBench", Width = width, Height = height, VSync = false, TargetFps = 0, Resizable = false, Quality = windowQuality };
    if (!RaylibPlatform.TryOpen(options, out var window, out var error)) { Console.Error.WriteLine(error); return 1; }
    using (window)
    {
        int largest = Enumerable.Range(0, MapLibrary.HandMadeCount + 271).MaxBy(n => MapLibrary.Get(n).Blocks().Count());
        var store = new MemoryProgressStore();
        store.SetInt(Keys.MapNumber, largest);
        store.SetInt(Keys.Quality, quality);
        var host = new Host(store, 1);
        using var world = JitterPhysicsWorld.Attach(host);
        GameScenes.RegisterAll(host);
        host.LoadScene(GameScene.Name);
        window!.Attach(host);
        host.SetQualityLevel(quality, true);
        for (int i = 0; i < 30; i++) host.Frame(1f / 60f);
        var play = host.Find("Play")?.GetComponent<RollRecall.Engine.Ui.Button>() ?? throw new InvalidOperationException("no PLAY button");
        if (!play.Click()) throw new InvalidOperationException("PLAY did not click");
        for (int i = 0; i < 30; i++) host.Frame(1f / 60f);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) host.Frame(1f / 60f);
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        // The post pass's share: the same frames with the world drawn straight to the screen, in turns
        // of 10 frames with the pass, so both meet the same moments of the machine's load; the median
        // of the pairs' shares, as a spike of load in one turn would sway a sum.
        var shares = new List<double>();
        for (int pair = 0; pair < Math.Max(1, frames / 20); pair++)
        {
            double with = 0, without = 0;
            foreach (bool skip in pair % 2 == 0 ? new[] { false, true } : new[] { true, false })
            {
                window.Graphics.SkipPostPass = skip;
                host.Frame(1f / 60f);
                sw.Restart();
                for (int i = 0; i < 10; i++) host.Frame(1f / 60f);
                if (skip) without = sw.Elapsed.TotalMilliseconds; else with = sw.Elapsed.TotalMilliseconds;
            }
            shares.Add((with - without) / with * 100);
        }
        shares.Sort();
        window.Graphics.SkipPostPass = false;
        host.Frame(1f / 60f);
        long triangles = 0;
        foreach (var r in host.ComponentsOf<MeshRenderer>())
            if (r.IsActiveAndEnabled && r.Mesh != null) triangles += r.Mesh.Indices.Length / 3;
        if (shot != null && !window.Graphics.SaveScreenshot(shot)) Console.Error.WriteLine(window.Graphics.LastScreenshotError);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fps {1000 / ms:F1} {ms:F3} {triangles} {window.Graphics.Width}x{window.Graphics.Height} {shares[shares.Count / 2]:F1}"));
    }
    return 0;
}
