using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Raylib;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.FrameBench;
using RollRecall.Game;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using RollRecall.Game.TestSupport;
using RL = Raylib_cs.Raylib;

// What a player meets, timed in fresh processes:
// - The start to the first drawn frame of the real executable (the Release build, and the published
//   build of scripts/release.sh) against a separate minimal Raylib-cs window (bench/EmptyWindow), each
//   under a virtual display of its own, in rounds of one start of each (the order turning), so every
//   round gives ratios under the same load; the game's log says where its milliseconds went.
// - The game's frame at every quality level, at 1280x720 and 1920x1080, on map 0, a middle map and the
//   largest map, against the empty window's frame and two references drawing the same board: the look's
//   own method with nothing but raylib calls (BareBoard), and the floor, every block a box by raylib's
//   cube call. The four take turns within each case, so they meet the same moments of the machine's
//   load. One window per process (Plain and Best without multisampling, Smooth with 4x, as the game
//   opens them).
// - A rolling-and-dying round: the game on a hazard map, the cube rolled along the road at a player's
//   pace into the hazards and, past them, onto a spike, the level reloading and PLAY clicked again.
// Not a test: run it and read the tables (it starts xvfb-run itself). The load is printed with them.
//   dotnet run -c Release --project bench/FrameBench [-- --rounds 3] [--frames 300] [--start-pairs 6]
//       [--start-only | --frames-only] [--sizes 1280x720,1920x1080] [--published PATH | --published none]
//   (--published: the published executable; by default scripts/release.sh builds one for this machine)
// One window's cases alone, with a screenshot of the game and of both references for each:
//   xvfb-run -a -s "-screen 0 1680x1020x24" bench/FrameBench/bin/Release/net10.0/FrameBench --frames-child 0 1280 720 --frames 30 --shots DIR
var inv = CultureInfo.InvariantCulture;
int rounds = 3, frames = 300, startPairs = 6;
bool startOnly = args.Contains("--start-only"), framesOnly = args.Contains("--frames-only");
string? published = "auto";
var sizes = new List<(int W, int H)> { (1280, 720), (1920, 1080) };
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--start-pairs" && int.TryParse(args[i + 1], out var sp) && sp > 0) startPairs = sp;
    if (args[i] == "--rounds" && int.TryParse(args[i + 1], out var r) && r > 0) rounds = r;
    if (args[i] == "--frames" && int.TryParse(args[i + 1], out var f) && f > 0) frames = f;
    if (args[i] == "--published") published = args[i + 1] == "none" ? null : args[i + 1];
    if (args[i] == "--sizes") sizes = args[i + 1].Split(',').Select(x => x.Split('x')).Select(x => (int.Parse(x[0], inv), int.Parse(x[1], inv))).ToList();
}
if (args.Length > 0 && args[0] == "--frames-child")
    return Child.Frames(int.Parse(args[1], inv), int.Parse(args[2], inv), int.Parse(args[3], inv), frames, args.SkipWhile(a => a != "--shots").Skip(1).FirstOrDefault());

var repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
var work = Directory.CreateTempSubdirectory("framebench-");
try
{
    int largest = Child.Largest, middle = MapLibrary.HandMadeCount / 2;
    Console.WriteLine($"FrameBench: under Xvfb (software GL), no vsync, no frame cap; {rounds} rounds of {frames} timed frames per case; start rounds: {startPairs}; " +
                      $"maps 0 ({MapLibrary.Get(0).Blocks().Count()} blocks), {middle} ({MapLibrary.Get(middle).Blocks().Count()}), {largest} ({MapLibrary.Get(largest).Blocks().Count()}, the largest); " +
                      $"rolling and dying on map {Child.HazardMap} ({MapLibrary.Get(Child.HazardMap).Blocks().Count()} blocks, {MapLibrary.Get(Child.HazardMap).Features.Length} hazards and features)");
    Console.WriteLine($"{Environment.ProcessorCount} cores, load {Child.Load()} at the start");
    var starts = new Starts(repo, work.FullName, startOnly || !framesOnly ? published : null);
    if (!framesOnly) starts.Run(startPairs);
    if (!startOnly) FrameRounds(rounds, frames, sizes);
    if (!framesOnly) starts.Print();
    Console.WriteLine($"load at the end: {Child.Load()}");
}
finally { work.Delete(recursive: true); }
return 0;

static void FrameRounds(int rounds, int frames, List<(int W, int H)> sizes)
{
    var results = new Dictionary<string, List<double>>();
    var loads = new List<string>();
    void Add(string key, double v) { if (!results.TryGetValue(key, out var l)) results[key] = l = new(); l.Add(v); }
    var jobs = sizes.SelectMany(s => new[] { new[] { "--frames-child", "0", $"{s.W}", $"{s.H}" }, new[] { "--frames-child", "1", $"{s.W}", $"{s.H}" } }).ToList();
    for (int round = 0; round < rounds; round++)
    {
        // The order turns each round, so that no case always runs first on a cold machine.
        for (int k = 0; k < jobs.Count; k++)
        {
            var job = jobs[(k + round) % jobs.Count];
            foreach (var line in RunChild(job, frames, job[2], job[3]))
            {
                var parts = line.Split(' ');
                if (parts[0] == "RESULT") Add($"{job[2]}x{job[3]} {parts[1]}", double.Parse(parts[^1], CultureInfo.InvariantCulture));
            }
        }
        loads.Add(Child.Load());
        Console.WriteLine($"frame round {round + 1}: load {loads[^1]}");
    }
    double M(string key) => results.TryGetValue(key, out var l) ? Median(l) : double.NaN;
    int largest = Child.Largest, middle = MapLibrary.HandMadeCount / 2;
    Console.WriteLine();
    Console.WriteLine("Frame time (ms, median of the rounds' medians). empty: the empty window's frame, taking turns with the game; look: the board by the look's own");
    Console.WriteLine("method in raylib calls alone (BareBoard); floor: every block a box by raylib's cube call; ratios of the game to each, and frames per second;");
    Console.WriteLine("post %: Best's post pass as a share of its frame (the game's frame against the same frame drawn straight to the screen, taking turns)");
    Console.WriteLine($"{"size",-10} {"map",-5} {"quality",-8} {"empty",6} {"floor",6} {"look",6} {"game",6} {"/floor",7} {"/look",6} {"/empty",7} {"game fps",9} {"look fps",9} {"floor fps",9} {"draws",6} {"post %",6}");
    foreach (var (w, h) in sizes)
    {
        foreach (int map in new[] { 0, middle, largest })
            foreach (int q in new[] { 0, 1, 2 })
            {
                string k = $"{w}x{h} ";
                double empty = M($"{k}empty.{map}.{q}"), floor = M($"{k}floor.{map}.{q}"), bare = M($"{k}bare.{map}.{q}"), game = M($"{k}game.{map}.{q}");
                Console.WriteLine($"{$"{w}x{h}",-10} {map,-5} {Child.QualityNames[q],-8} {empty,6:F2} {floor,6:F2} {bare,6:F2} {game,6:F2} {game / floor,7:F2} {game / bare,6:F2} {game / empty,7:F2} {1000 / game,9:F0} {1000 / bare,9:F0} {1000 / floor,9:F0} {M($"{k}draws.{map}.{q}"),6:F0} {(q == 2 ? M($"{k}post.{map}.{q}").ToString("F0", CultureInfo.InvariantCulture) : ""),6}");
            }
        foreach (int q in new[] { 0, 1, 2 })
        {
            string k = $"{w}x{h} ";
            double empty = M($"{k}empty.roll.{q}"), game = M($"{k}game.roll.{q}");
            Console.WriteLine($"{$"{w}x{h}",-10} {"roll",-5} {Child.QualityNames[q],-8} {empty,6:F2} {"",6} {"",6} {game,6:F2} {"",7} {"",6} {game / empty,7:F2} {1000 / game,9:F0} {"",9} {"",9} {"",6}" +
                              $"   95th pct {M($"{k}p95.roll.{q}"),5:F2} ms; rolls {M($"{k}rolls.roll.{q}"),3:F0}, deaths {M($"{k}deaths.roll.{q}"),2:F0}, mid-roll {M($"{k}midroll.roll.{q}") * 100,3:F0} % of frames");
        }
    }
    Console.WriteLine($"roll: map {Child.HazardMap} played as above (medians over the rounds of each round's figures); load after each frame round: {string.Join("; ", loads)}");
}

static double Median(List<double> v)
{
    var s = v.Order().ToArray();
    return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
}

static IEnumerable<string> RunChild(string[] job, int frames, string width, string height)
{
    var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    // This benchmark's own executable, also when it was started through dotnet.
    var self = Environment.ProcessPath!.EndsWith("FrameBench", StringComparison.Ordinal) ? Environment.ProcessPath : Path.Combine(AppContext.BaseDirectory, "FrameBench");
    // A display larger than the window, so the window opens at the size asked for rather than shrunk
    // to fit beside its frame.
    int screenW = int.Parse(width, CultureInfo.InvariantCulture) + 400, screenH = int.Parse(height, CultureInfo.InvariantCulture) + 300;
    foreach (var a in new[] { "-a", "-s", $"-screen 0 {screenW}x{screenH}x24", self }) psi.ArgumentList.Add(a);
    foreach (var a in job) psi.ArgumentList.Add(a);
    psi.ArgumentList.Add("--frames");
    psi.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
    using var p = Process.Start(psi)!;
    var err = p.StandardError.ReadToEndAsync();
    var lines = new List<string>();
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null) lines.Add(line);
    if (!p.WaitForExit(600_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException(string.Join(' ', job)); }
    if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', job)} failed ({p.ExitCode}): {string.Join('\n', lines)}\n{err.Result}");
    return lines;
}

/// <summary>What one child process measures.</summary>
internal static class Child
{
    public static readonly string[] QualityNames = Enum.GetNames<RollRecall.Engine.Rendering.Quality>();
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Largest { get; } = Enumerable.Range(0, MapLibrary.HandMadeCount + 271).MaxBy(n => MapLibrary.Get(n).Blocks().Count());

    /// <summary>The hand-made map with the most lasers, swords and spike traps, that has a spike beside its road to die on.</summary>
    public static int HazardMap { get; } = Enumerable.Range(1, MapLibrary.HandMadeCount - 1)
        .Where(n => Roller.SpikeStep(MapLibrary.Get(n)) != null)
        .MaxBy(n => MapLibrary.Get(n).Features.Count(f => f.Kind is FeatureKind.LaserEmitter or FeatureKind.Sword or FeatureKind.SpikeTrap));

    public static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    private static void Result(string key, double value) => Console.WriteLine($"RESULT {key} {value.ToString("R", Inv)}");

    private static double MedianOf(double[] t) { Array.Sort(t); return t[t.Length / 2]; }

    /// <summary>
    /// In a window of the size with (1) or without (0) multisampling: every map at the levels that window
    /// serves, the empty frame, the floor, the look's reference and the game taking turns; then the
    /// rolling-and-dying round beside the empty frame.
    /// </summary>
    public static int Frames(int msaa, int width, int height, int frames, string? shots = null)
    {
        int middle = MapLibrary.HandMadeCount / 2;
        var options = new WindowOptions { Title = "FrameBench", Width = width, Height = height, VSync = false, TargetFps = 0, Resizable = false, Quality = msaa == 1 ? 1 : 0 };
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
            static void Empty() { RL.BeginDrawing(); RL.ClearBackground(Raylib_cs.Color.Black); RL.EndDrawing(); }
            int third = Math.Max(1, frames / 3);
            foreach (int map in new[] { 0, middle, Largest })
                foreach (int q in msaa == 1 ? new[] { 1 } : new[] { 0, 2 })
                {
                    using var game = new GameRun(map, q);
                    window!.Attach(game.Host);
                    game.Settle();
                    using var bare = new BareBoard(game.Host.Renderer.Build(game.Host), width, height);
                    // Turns of a third each, so all four meet the same moments of the machine's load.
                    var g = new List<double>(); var b = new List<double>(); var e = new List<double>(); var f = new List<double>(); var n = new List<double>();
                    for (int turn = 0; turn < 3; turn++)
                    {
                        int warm = turn == 0 ? 30 : 3;
                        e.AddRange(Time(Empty, third, warm));
                        f.AddRange(Time(bare.DrawCheapFrame, third, warm));
                        b.AddRange(Time(bare.DrawFrame, third, warm));
                        g.AddRange(Time(() => game.Host.Frame(1f / 60f), third, warm));
                        if (q != 2) continue;
                        // Best's post pass: the same frame with the world drawn straight to the screen.
                        window.Graphics.SkipPostPass = true;
                        n.AddRange(Time(() => game.Host.Frame(1f / 60f), third, warm));
                        window.Graphics.SkipPostPass = false;
                    }
                    if (shots != null) Shots(shots, window, game, bare, map, q, width, height);
                    Result($"empty.{map}.{q}", MedianOf(e.ToArray()));
                    Result($"floor.{map}.{q}", MedianOf(f.ToArray()));
                    Result($"bare.{map}.{q}", MedianOf(b.ToArray()));
                    Result($"game.{map}.{q}", MedianOf(g.ToArray()));
                    Result($"draws.{map}.{q}", window.Graphics.LastMeshDrawCalls);
                    if (n.Count > 0) Result($"post.{map}.{q}", (MedianOf(g.ToArray()) - MedianOf(n.ToArray())) / MedianOf(g.ToArray()) * 100);
                }
            foreach (int q in msaa == 1 ? new[] { 1 } : new[] { 0, 2 })
            {
                using var game = new GameRun(HazardMap, q);
                window!.Attach(game.Host);
                var roller = new Roller(game.Host, MapLibrary.Get(HazardMap));
                // Into the first run before timing, then long enough for several runs and deaths.
                for (int i = 0; i < 240; i++) roller.Frame();
                roller.Count = true;
                var g = new List<double>(); var e = new List<double>();
                int turnFrames = Math.Max(frames, 600);
                for (int turn = 0; turn < 4; turn++)
                {
                    e.AddRange(Time(Empty, third, 3));
                    g.AddRange(Time(roller.Frame, turnFrames, 0));
                }
                var all = g.ToArray();
                Result($"empty.roll.{q}", MedianOf(e.ToArray()));
                Result($"game.roll.{q}", MedianOf(all));
                Result($"p95.roll.{q}", all[(int)(all.Length * 0.95)]);
                Result($"rolls.roll.{q}", roller.Rolls);
                Result($"deaths.roll.{q}", roller.Deaths);
                Result($"midroll.roll.{q}", roller.MidRollShare);
                if (shots != null) window.Graphics.SaveScreenshot(Path.Combine(shots, $"roll-{QualityNames[q]}-{width}x{height}.png"));
            }
        }
        return 0;
    }

    private static void Shots(string shots, RaylibPlatform window, GameRun game, BareBoard bare, int map, int q, int width, int height)
    {
        var shot = Path.Combine(shots, $"game-map{map}-{QualityNames[q]}-{width}x{height}.png");
        game.Host.Frame(1f / 60f);
        window.Graphics.SaveScreenshot(shot);
        // A close-up of the board's middle, three times enlarged, to judge its edges.
        var close = RL.LoadImage(shot);
        RL.ImageCrop(ref close, new Raylib_cs.Rectangle(width / 2 - 120, height / 2 + 40, 320, 180));
        RL.ImageResizeNN(ref close, 960, 540);
        RL.ExportImage(close, Path.ChangeExtension(shot, ".close.png"));
        RL.UnloadImage(close);
        foreach (var (name, draw) in new (string, Action)[] { ("bare", bare.DrawFrame), ("floor", bare.DrawCheapFrame) })
        {
            draw();
            draw();
            var image = RL.LoadImageFromScreen();
            RL.ExportImage(image, Path.Combine(shots, $"{name}-map{map}-{QualityNames[q]}-{width}x{height}.png"));
            RL.UnloadImage(image);
        }
    }
}

/// <summary>
/// Plays a hazard map in the window frame by frame as a hurried player: PLAY, then the road's rolls keyed
/// as soon as the cube lands, whatever the hazards do, and past the hazards a roll onto a spike; after a
/// death the level reloads and PLAY is clicked again.
/// </summary>
internal sealed class Roller
{
    private readonly Host host;
    private readonly HeadlessInput input = new();
    private readonly System.Collections.Immutable.ImmutableArray<Vector3> moves;
    private readonly (int At, Vector3 Step) spike;
    private int frame, along, lastMove, lastDeath, sinceTap, steerAt = int.MaxValue, nextPlay, lastLanded;
    private bool asked;
    private Transform? cube;
    private Vector3 rest;
    private long counted, midRoll;

    public bool Count;
    public int Rolls, Deaths;
    public double MidRollShare => counted == 0 ? 0 : midRoll / (double)counted;

    /// <summary>The road step from which a roll lands on a spike beside the road (the latest one), and that roll.</summary>
    public static (int At, Vector3 Step)? SpikeStep(LevelMap map)
    {
        for (int k = map.Road.Length - 2; k >= 1; k--)
            if (LevelBot.OffRoadBeside(map, k, CellKind.Ground) is { } c && map.FeatureAt(c) == null)
                return (k, map.CellToWorld(c) - map.CellToWorld(map.Road[k].Cell));
        return null;
    }

    public Roller(Host host, LevelMap map)
    {
        this.host = host;
        moves = map.RoadMoves();
        spike = SpikeStep(map) ?? throw new InvalidOperationException("no spike beside the road");
        host.Input = input;
        lastMove = host.Store.GetInt(Keys.Move);
        lastDeath = host.Store.GetInt(Keys.Death);
    }

    public void Frame()
    {
        frame++;
        if (frame >= nextPlay && frame - lastLanded > 150
            && host.Find(LevelBot.PlayPath.Split('/')[0])?.FindPath(LevelBot.PlayPath.Split('/', 2)[1])?.GetComponent<Button>() is { } play && play.Click())
        {
            // Steering comes on 2 s after PLAY.
            steerAt = frame + 130;
            nextPlay = frame + 240;
            along = 0;
            asked = false;
            cube = null;
        }
        nextPlay = Math.Max(nextPlay, frame >= nextPlay ? frame + 30 : nextPlay);
        if (frame >= steerAt && (!asked || ++sinceTap > 45))
        {
            var step = along == spike.At ? spike.Step : moves[Math.Min(along, moves.Length - 1)];
            input.Tap(LevelBot.KeyFor(LevelBot.SwipeFor(step)));
            asked = true;
            sinceTap = 0;
        }
        host.Frame(1f / 60f);
        cube ??= host.FindWithTag(SceneNames.Tags.PlayerHolder)?.Transform;
        if (cube != null && rest == default) rest = cube.Position;
        int made = host.Store.GetInt(Keys.Move), died = host.Store.GetInt(Keys.Death);
        bool landed = made != lastMove;
        if (landed)
        {
            lastMove = made;
            lastLanded = frame;
            asked = false;
            along++;
            if (Count) Rolls++;
            if (cube != null) rest = cube.Position;
        }
        if (died != lastDeath)
        {
            lastDeath = died;
            if (Count) Deaths++;
            steerAt = int.MaxValue;
            nextPlay = frame + 90;
            cube = null;
            rest = default;
        }
        if (Count)
        {
            counted++;
            if (landed || (cube != null && Vector3.DistanceSquared(cube.Position, rest) > 1e-8f)) midRoll++;
        }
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
        var game = new HeadlessGame(store, 1);
        Host = game.Host;
        world = game.Physics!;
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
