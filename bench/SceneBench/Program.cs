using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;

// Headless cost of the engine's scene work, all in one run so the figures stand side by side:
// loading and tearing down boards of about 200, 2,000 and 10,000 of the game's own blocks (the
// largest map's board, repeated side by side), and the frame time of the real main scene on the
// largest map with no window. Not a test: run it in Release and read the tables.
//   dotnet run -c Release --project bench/SceneBench [-- --rounds 7 --frames 3000]
int rounds = 7, frames = 3000;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--rounds" && int.TryParse(args[i + 1], out var r) && r > 0) rounds = r;
    if (args[i] == "--frames" && int.TryParse(args[i + 1], out var f) && f > 0) frames = f;
}

var candidates = Enumerable.Range(0, MapLibrary.HandMadeCount).Concat(Enumerable.Range(MapLibrary.HandMadeCount, 271));
int largest = candidates.MaxBy(n => MapLibrary.Get(n).Blocks().Count());
var map = MapLibrary.Get(largest);
int perBoard = map.Blocks().Count();

Console.WriteLine($"SceneBench: {Environment.ProcessorCount} cores; load average before: {LoadAverage()}");
Console.WriteLine($"boards made of map {largest} ({perBoard} blocks) repeated side by side; medians of {rounds} rounds, sizes interleaved");
Console.WriteLine();

// ------------------------------------------------------------------ load and teardown
var sizes = new[] { 1, 10, 50 };
var load = sizes.ToDictionary(s => s, _ => new List<double>());
var teardown = sizes.ToDictionary(s => s, _ => new List<double>());
var objectCounts = new Dictionary<int, int>();
Measure(1); // the JIT settles before anything counts
for (int round = 0; round < rounds; round++)
    foreach (int copies in sizes)
    {
        var (l, t, objects) = Measure(copies);
        load[copies].Add(l);
        teardown[copies].Add(t);
        objectCounts[copies] = objects;
    }

Console.WriteLine("| blocks | objects | load (ms) | per block (µs) | teardown (ms) | per block (µs) |");
Console.WriteLine("|---:|---:|---:|---:|---:|---:|");
double baseLoad = 0, baseTear = 0;
foreach (int copies in sizes)
{
    int blocks = copies * perBoard;
    double l = Median(load[copies]), t = Median(teardown[copies]);
    if (copies == sizes[0]) { baseLoad = l / blocks; baseTear = t / blocks; }
    Console.WriteLine(Invariant($"| {blocks:N0} | {objectCounts[copies]:N0} | {l:F1} | {l * 1000 / blocks:F1} | {t:F1} | {t * 1000 / blocks:F1} |"));
}
double growLoad = Median(load[sizes[^1]]) / (sizes[^1] * perBoard) / baseLoad;
double growTear = Median(teardown[sizes[^1]]) / (sizes[^1] * perBoard) / baseTear;
Console.WriteLine(Invariant($"cost per block at {sizes[^1] * perBoard:N0} blocks against {perBoard}: load x{growLoad:F2}, teardown x{growTear:F2} (1 is linear)"));
Console.WriteLine();

// ------------------------------------------------------------------ the main scene's frame
Console.WriteLine($"main scene \"Game\" on map {largest}, no window, each frame advancing the game by 1/60 s; {frames} frames per row");
// A busy machine stretches the wall-clock times; the game thread's own CPU time is steadier.
Console.WriteLine("| phase | mean (µs) | median (µs) | p95 (µs) | CPU of the game thread (µs) | of the mean: physics world (µs) | the rest (µs) | bytes per frame |");
Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
GameFrames(largest, true, 0, 2000); // compiled and tiered up before anything counts
foreach (var (name, play, skip) in new[] { ("main menu", false, 0), ("reveal", true, 0), ("after the reveal", true, 1200) })
{
    var (mean, median, p95, cpu, physics, bytes) = GameFrames(largest, play, skip, frames);
    Console.WriteLine(Invariant($"| {name} | {mean:F1} | {median:F1} | {p95:F1} | {cpu:F1} | {physics:F1} | {mean - physics:F1} | {bytes:F0} |"));
}
Console.WriteLine();
Console.WriteLine($"load average after: {LoadAverage()}");
return 0;

// The main scene on the largest map with copies - 1 more of its board beside it: loaded with its
// physics, one frame; then an empty scene.
(double loadMs, double teardownMs, int objects) Measure(int copies)
{
    var store = new MemoryProgressStore();
    store.SetInt(Keys.MapNumber, largest);
    var host = new Host(store, 1);
    using var physics = JitterPhysicsWorld.Attach(host);
    host.RegisterScene("Board", h => BuildBoard(h, copies));
    host.RegisterScene("Empty", h => h.CreateObject("Nothing"));
    GC.Collect();
    GC.WaitForPendingFinalizers();
    var sw = Stopwatch.StartNew();
    host.LoadScene("Board");
    host.Frame(1f / 60f);
    double l = sw.Elapsed.TotalMilliseconds;
    int objects = host.Objects.Count;
    host.Frame(1f / 60f);
    sw.Restart();
    host.LoadScene("Empty");
    host.Frame(1f / 60f);
    double t = sw.Elapsed.TotalMilliseconds;
    var unexpected = ExpectedFailures.Unexpected(host);
    if (unexpected.Count > 0) throw new InvalidOperationException(string.Join("\n", unexpected.Take(10)));
    return (l, t, objects);
}

// The blocks as the main scene makes them (templates cloned into the scene); the extra copies of the
// board have no crystal or player spawn of their own.
void BuildBoard(Host host, int copies)
{
    GameScene.Build(host);
    var ground = new Material("Ground", GameLook.ColourSets[0].ground);
    var spike = GameTemplates.Spike(host);
    var player = GameTemplates.Player(host, GameTemplates.DeathBurst(host), GameTemplates.EndOfRun(host), GameTemplates.Bonus(host), 0);
    for (int k = 1; k < copies; k++)
    {
        var part = GameTemplates.Map(host, map, player, spike, ground);
        part.FindChild(SceneNames.Names.Crystal)!.SetActive(false);
        part.FindChild("PlayerSpawn")!.SetActive(false);
        host.Instantiate(part, new Vector3(k % 8 * (map.Width + 1), 0f, (k / 8 + 1) * (map.Height + 1)), Quaternion.Identity);
    }
}

(double mean, double median, double p95, double cpu, double physics, double bytes) GameFrames(int mapNumber, bool play, int skip, int count)
{
    var store = new MemoryProgressStore();
    store.SetInt(Keys.MapNumber, mapNumber);
    var host = new Host(store, 1);
    using var physics = new JitterPhysicsWorld(host);
    var timed = new TimedWorld(physics);
    host.Physics = timed;
    GameScenes.RegisterAll(host);
    host.LoadScene(GameScene.Name);
    for (int i = 0; i < 120; i++) host.Frame(1f / 60f);
    if (play)
    {
        var button = host.Find("Play")?.GetComponent<Button>() ?? throw new InvalidOperationException("no PLAY button");
        if (!button.Click()) throw new InvalidOperationException("PLAY did not click");
    }
    for (int i = 0; i < skip + 60; i++) host.Frame(1f / 60f);
    var times = new double[count];
    var sw = new Stopwatch();
    timed.Ticks = 0;
    long before = GC.GetAllocatedBytesForCurrentThread();
    double cpuBefore = ThreadClock.Microseconds();
    for (int i = 0; i < count; i++)
    {
        sw.Restart();
        host.Frame(1f / 60f);
        times[i] = sw.Elapsed.TotalMicroseconds;
    }
    double cpu = (ThreadClock.Microseconds() - cpuBefore) / count;
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    var unexpected = ExpectedFailures.Unexpected(host);
    if (unexpected.Count > 0) throw new InvalidOperationException(string.Join("\n", unexpected));
    Array.Sort(times);
    double physicsMean = timed.Ticks * 1e6 / Stopwatch.Frequency / count;
    return (times.Average(), times[count / 2], times[(int)(count * 0.95)], cpu, physicsMean, (double)allocated / count);
}

static double Median(List<double> xs)
{
    var s = xs.OrderBy(x => x).ToArray();
    return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
}

static string LoadAverage()
{
    try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + " (1, 5, 15 min)"; }
    catch (IOException) { return "unknown"; }
}

static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

/// <summary>Times the physics world's steps (the engine's adapter and the physics library), nothing else.</summary>
sealed class TimedWorld(IPhysicsWorld inner) : IPhysicsWorld
{
    public long Ticks;
    public void ColliderAdded(Collider c) => inner.ColliderAdded(c);
    public void ColliderRemoved(Collider c) => inner.ColliderRemoved(c);
    public void ColliderChanged(Collider c) => inner.ColliderChanged(c);
    public void BodyAdded(RigidBody b) => inner.BodyAdded(b);
    public void BodyRemoved(RigidBody b) => inner.BodyRemoved(b);
    public void BodyChanged(RigidBody b) => inner.BodyChanged(b);
    public void PoseSet(SceneObject obj) => inner.PoseSet(obj);
    public void Clear() => inner.Clear();
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => inner.IgnoreLayerCollision(a, b, ignore);

    public void Step(float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        inner.Step(dt);
        Ticks += Stopwatch.GetTimestamp() - t0;
    }
}

/// <summary>The calling thread's CPU time, where the system tells it (Linux); otherwise NaN.</summary>
static class ThreadClock
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuTime = 3;

    public static double Microseconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        return ClockGetTime(ThreadCpuTime, out var t) == 0 ? t.Seconds * 1e6 + t.Nanoseconds / 1e3 : double.NaN;
    }
}
