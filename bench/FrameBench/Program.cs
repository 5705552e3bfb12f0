using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Raylib;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.FrameBench;
using RollRecall.Game;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using RollRecall.Game.TestSupport;
using RL = Raylib_cs.Raylib;

// The game's frame at every quality level against the bare raylib reference (BareBoard: the same
// picture with nothing but raylib calls) and against an empty window, on map 0, a middle map and the
// largest map; and the start to the first frame against an empty window's. Each round runs every
// case in fresh processes, each under its own virtual display (one window per process: Plain and Best
// in a window without multisampling, Smooth in one with 4x, as the game opens them), the reference
// and the game side by side in the same window; the table gives medians over the rounds.
// Not a test: run it and read the table (it starts xvfb-run itself).
//   dotnet run -c Release --project bench/FrameBench [-- --rounds 5] [--frames 300] [--start-pairs 4] [--start-only]
// One window's cases alone, with a screenshot of the game and of the reference for each:
//   xvfb-run -a -s "-screen 0 1280x720x24" bench/FrameBench/bin/Release/net10.0/FrameBench --frames-child 0 --frames 30 --shots DIR
var inv = CultureInfo.InvariantCulture;
int rounds = 5, frames = 300, startPairs = 4;
bool startOnly = args.Contains("--start-only");
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--start-pairs" && int.TryParse(args[i + 1], out var sp) && sp > 0) startPairs = sp;
    if (args[i] == "--rounds" && int.TryParse(args[i + 1], out var r) && r > 0) rounds = r;
    if (args[i] == "--frames" && int.TryParse(args[i + 1], out var f) && f > 0) frames = f;
}
if (args.Length > 0 && args[0] == "--frames-child") return Child.Frames(int.Parse(args[1], inv), frames, args.SkipWhile(a => a != "--shots").Skip(1).FirstOrDefault());
if (args.Length > 0 && args[0] == "--start-child") return Child.Start(args[1]);

int largest = Enumerable.Range(0, MapLibrary.HandMadeCount + 271).MaxBy(n => MapLibrary.Get(n).Blocks().Count());
int middle = MapLibrary.HandMadeCount / 2;
Console.WriteLine($"FrameBench: 1280x720 under Xvfb (software GL), no vsync, no frame cap; {rounds} rounds, {frames} timed frames per case and round; " +
                  $"maps 0 ({MapLibrary.Get(0).Blocks().Count()} blocks), {middle} ({MapLibrary.Get(middle).Blocks().Count()}), {largest} ({MapLibrary.Get(largest).Blocks().Count()}, the largest)");
Console.WriteLine($"{Environment.ProcessorCount} cores, load {Child.Load()} at the start");

var results = new Dictionary<string, List<double>>();
void Add(string key, double v) { if (!results.TryGetValue(key, out var l)) results[key] = l = new(); l.Add(v); }
for (int round = 0; round < rounds; round++)
{
    // The order turns each round, so that no case always runs first on a cold machine.
    // A start takes a third of a second, and the machine's own start-up time drifts by a quarter from one
    // to the next, so starts are timed in pairs, an empty window's and the game's back to back (which
    // goes first alternates), and each pair gives a ratio.
    var jobs = startOnly ? new List<string[]> { new[] { "--start-pairs" } }
        : new List<string[]> { new[] { "--frames-child", "0" }, new[] { "--frames-child", "1" }, new[] { "--start-pairs" } };
    for (int k = 0; k < round % jobs.Count; k++) { jobs.Add(jobs[0]); jobs.RemoveAt(0); }
    foreach (var job in jobs)
    {
        if (job[0] == "--start-pairs")
        {
            for (int pair = 0; pair < startPairs; pair++)
            {
                var order = (round + pair) % 2 == 0 ? new[] { "empty", "game" } : new[] { "game", "empty" };
                var times = new Dictionary<string, double>();
                foreach (var what in order)
                    foreach (var line in RunChild(new[] { "--start-child", what }, frames))
                    {
                        var parts = line.Split(' ');
                        if (parts[0] != "RESULT") continue;
                        double v = double.Parse(parts[^1], inv);
                        string key = string.Join(' ', parts[1..^1]);
                        Add(key, v);
                        times[key] = v;
                    }
                Add("start.ratio", times["start.game"] / times["start.empty"]);
            }
            continue;
        }
        foreach (var line in RunChild(job, frames))
        {
            var parts = line.Split(' ');
            if (parts[0] == "RESULT") Add(string.Join(' ', parts[1..^1]), double.Parse(parts[^1], inv));
        }
    }
    Console.WriteLine($"round {round + 1}: load {Child.Load()}");
}

double M(string key) => results.TryGetValue(key, out var l) ? Median(l) : double.NaN;
Console.WriteLine();
if (!startOnly) Console.WriteLine("Frame time (ms, median of the rounds' medians); ratios of the game to the bare reference and to the empty window of the same kind");
if (!startOnly) Console.WriteLine($"{"map",-5} {"quality",-8} {"empty",7} {"bare",7} {"game",7} {"game/bare",10} {"game/empty",11} {"game fps",9} {"bare fps",9} {"draws",6}");
foreach (int map in startOnly ? Array.Empty<int>() : new[] { 0, middle, largest })
    foreach (int q in new[] { 0, 1, 2 })
    {
        int msaa = q == 1 ? 1 : 0;
        double empty = M($"empty.{msaa}"), bare = M($"bare.{map}.{q}"), game = M($"game.{map}.{q}");
        Console.WriteLine($"{map,-5} {Child.QualityNames[q],-8} {empty,7:F2} {bare,7:F2} {game,7:F2} {game / bare,10:F2} {game / empty,11:F2} {1000 / game,9:F0} {1000 / bare,9:F0} {M($"draws.{map}.{q}"),6:F0}");
    }
Console.WriteLine();
double se = M("start.empty"), sg = M("start.game");
var ratios = results["start.ratio"].Order().ToArray();
Console.WriteLine($"Start to the first frame (ms from process start, medians of {ratios.Length} pairs): empty window {se:F0}, game {sg:F0}; " +
                  $"ratio of the pairs {Median(ratios.ToList()):F2} (quartiles {ratios[ratios.Length / 4]:F2} - {ratios[3 * ratios.Length / 4]:F2})");
foreach (var part in results.Keys.Where(k => k.StartsWith("startpart.", StringComparison.Ordinal)).Order())
    Console.WriteLine($"  {part["startpart.".Length..],-28} {M(part),7:F0} ms");
Console.WriteLine($"load at the end: {Child.Load()}");
return 0;

static double Median(List<double> v)
{
    var s = v.Order().ToArray();
    return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
}

static IEnumerable<string> RunChild(string[] job, int frames)
{
    var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", Environment.ProcessPath! }) psi.ArgumentList.Add(a);
    foreach (var a in job) psi.ArgumentList.Add(a);
    psi.ArgumentList.Add("--frames");
    psi.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
    using var p = Process.Start(psi)!;
    var err = p.StandardError.ReadToEndAsync();
    var lines = new List<string>();
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null) lines.Add(line);
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', job)} failed ({p.ExitCode}): {string.Join('\n', lines)}\n{err.Result}");
    return lines;
}

/// <summary>What one child process measures.</summary>
internal static class Child
{
    public static readonly string[] QualityNames = Enum.GetNames<RollRecall.Engine.Rendering.Quality>();
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    private static void Result(string key, double value) => Console.WriteLine($"RESULT {key} {value.ToString("R", Inv)}");

    private static double MedianOf(double[] t) { Array.Sort(t); return t[t.Length / 2]; }

    /// <summary>In a window with (1) or without (0) multisampling: the empty window, then every map at the levels that window serves, the reference and the game taking turns.</summary>
    public static int Frames(int msaa, int frames, string? shots = null)
    {
        int largest = Enumerable.Range(0, MapLibrary.HandMadeCount + 271).MaxBy(n => MapLibrary.Get(n).Blocks().Count());
        int middle = MapLibrary.HandMadeCount / 2;
        var options = new WindowOptions { Title = "FrameBench", Width = 1280, Height = 720, VSync = false, TargetFps = 0, Resizable = false, Quality = msaa == 1 ? 1 : 0 };
        if (!RaylibPlatform.TryOpen(options, out var window, out var error)) { Console.Error.WriteLine(error); return 1; }
        using (window)
        {
            var sw = new Stopwatch();
            double[] Time(Action frame, int n, int warm)
            {
                for (int i = 0; i < warm; i++) frame();
                var t = new double[n];
                for (int i = 0; i < n; i++) { sw.Restart(); frame(); t[i] = sw.Elapsed.TotalMilliseconds; }
                return t;
            }
            Result($"empty.{msaa}", MedianOf(Time(() => { RL.BeginDrawing(); RL.ClearBackground(Raylib_cs.Color.Black); RL.EndDrawing(); }, frames, 30)));
            foreach (int map in new[] { 0, middle, largest })
                foreach (int q in msaa == 1 ? new[] { 1 } : new[] { 0, 2 })
                {
                    using var game = new GameRun(map, q);
                    window!.Attach(game.Host);
                    game.Settle();
                    using var bare = new BareBoard(game.Host.Renderer.Build(game.Host), 1280, 720);
                    // Turns of a third each, so both meet the same moments of the machine's load.
                    var g = new List<double>(); var b = new List<double>();
                    int third = Math.Max(1, frames / 3);
                    for (int turn = 0; turn < 3; turn++)
                    {
                        b.AddRange(Time(bare.DrawFrame, third, turn == 0 ? 30 : 3));
                        g.AddRange(Time(() => game.Host.Frame(1f / 60f), third, turn == 0 ? 30 : 3));
                    }
                    if (shots != null)
                    {
                        var shot = Path.Combine(shots, $"game-map{map}-{QualityNames[q]}.png");
                        window.Graphics.SaveScreenshot(shot);
                        // A close-up of the board's middle, three times enlarged, to judge its edges.
                        var close = RL.LoadImage(shot);
                        RL.ImageCrop(ref close, new Raylib_cs.Rectangle(520, 400, 320, 180));
                        RL.ImageResizeNN(ref close, 960, 540);
                        RL.ExportImage(close, Path.ChangeExtension(shot, ".close.png"));
                        RL.UnloadImage(close);
                        bare.DrawFrame();
                        bare.DrawFrame();
                        var image = RL.LoadImageFromScreen();
                        RL.ExportImage(image, Path.Combine(shots, $"bare-map{map}-{QualityNames[q]}.png"));
                        RL.UnloadImage(image);
                    }
                    Result($"bare.{map}.{q}", MedianOf(b.ToArray()));
                    Result($"game.{map}.{q}", MedianOf(g.ToArray()));
                    Result($"draws.{map}.{q}", window.Graphics.LastMeshDrawCalls);
                }
        }
        return 0;
    }

    /// <summary>Milliseconds from the process's start to its first frame: an empty raylib window, or the game as the executable starts it.</summary>
    public static int Start(string what)
    {
        var started = Process.GetCurrentProcess().StartTime;
        double Since() => (DateTime.Now - started).TotalMilliseconds;
        if (what == "empty")
        {
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            RL.InitWindow(1280, 720, "FrameBench");
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            RL.EndDrawing();
            Result("start.empty", Since());
            RL.CloseWindow();
            return 0;
        }
        // The executable's own steps, in its order, with a fresh data folder.
        var dir = Directory.CreateTempSubdirectory("framebench-");
        try
        {
            double t0 = Since();
            _ = GameScenes.WarmUp();
            var displayCheck = DisplayProbe.Start();
            var host = new Host();
            var store = new FileProgressStore(dir.FullName, _ => { });
            host.Store = store;
            if (displayCheck.Result.Problem is { } problem) { Console.Error.WriteLine(problem); return 1; }
            double t1 = Since();
            // Vsync and the frame cap off, as for the empty window: the cap pads a frame out to 1/60 s
            // after it has been shown, which would count a wait as start-up.
            var options = new WindowOptions { Width = 1280, Height = 720, VSync = false, TargetFps = 0, Quality = store.GetInt(Keys.Quality) };
            var physicsReady = Task.Run(() => new JitterPhysicsWorld(host));
            var audioReady = Task.Run(() => new RaylibAudio(_ => { }));
            if (!RaylibPlatform.TryOpen(options, out var platform, out var error))
            { Console.Error.WriteLine(error); return 1; }
            double t2 = Since();
            using var physics = physicsReady.Result;
            host.Physics = physics;
            using var audio = audioReady.Result;
            double t3 = Since();
            platform!.Attach(host);
            host.AudioDevice = audio;
            GameScenes.RegisterAll(host);
            host.LoadScene(GameScenes.FirstScene);
            // The first frame without drawing (the scene built, its start hooks run), then drawn.
            host.Graphics = new RollRecall.Engine.Platform.HeadlessGraphics();
            host.Frame(0f);
            host.Graphics = platform.Graphics;
            double t35 = Since();
            host.Frame(platform.FrameTime);
            double t4 = Since();
            Result("start.game", t4);
            Result("startpart.1 runtime to Main", t0);
            Result("startpart.2 host and store", t1 - t0);
            Result("startpart.3 window, shaders, fonts", t2 - t1);
            Result("startpart.4 physics and sound device", t3 - t2);
            Result("startpart.5 splash built and started", t35 - t3);
            Result("startpart.6 first frame drawn", t4 - t35);
            audio.Close();
            platform.Close();
        }
        finally { dir.Delete(recursive: true); }
        return 0;
    }
}

/// <summary>The main scene on a map at a quality level, as the game builds it, played into the road's reveal.</summary>
internal sealed class GameRun : IDisposable
{
    private readonly JitterPhysicsWorld world;
    public Host Host { get; }

    public GameRun(int map, int quality)
    {
        var store = new MemoryProgressStore();
        store.SetInt(Keys.MapNumber, map);
        store.SetInt(Keys.Quality, quality);
        Host = new Host(store, 1);
        world = JitterPhysicsWorld.Attach(Host);
        GameScenes.RegisterAll(Host);
        Host.LoadScene(GameScene.Name);
    }

    /// <summary>Past the spawn (and map 0's tutorial) and into play.</summary>
    public void Settle()
    {
        for (int i = 0; i < 90; i++) Host.Frame(1f / 60f);
        foreach (var path in new[] { LevelBot.TutorialOk1Path, LevelBot.TutorialOk2Path, LevelBot.PlayPath })
        {
            var parts = path.Split('/', 2);
            if (Host.Find(parts[0])?.FindPath(parts[1])?.GetComponent<Button>() is { } button) button.Click();
            for (int i = 0; i < 30; i++) Host.Frame(1f / 60f);
        }
        // The camera eases in to the board for a while after PLAY, so the board grows on screen; the
        // reference is a still of one frame, so both are timed once the camera has come to rest.
        var last = Host.Renderer.Build(Host).Camera;
        for (int i = 0, still = 0; i < 1200 && still < 30; i++)
        {
            Host.Frame(1f / 60f);
            var now = Host.Renderer.Build(Host).Camera;
            bool moved = Math.Abs(now.OrthographicSize - last.OrthographicSize) > 1e-4f || Vector3.Distance(now.Position, last.Position) > 1e-4f
                || Math.Abs(Quaternion.Dot(now.Rotation, last.Rotation)) < 1f - 1e-7f;
            still = moved ? 0 : still + 1;
            last = now;
        }
    }

    public void Dispose() => world.Dispose();
}
