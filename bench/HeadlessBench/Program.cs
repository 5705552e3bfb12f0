using System.Diagnostics;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using RollRecall.Game.TestSupport;
using static RollRecall.Game.SceneNames;

// The game's own cost of a frame without a window: the real main scene with its physics, on boards of
// about 50, 200 and 10,000 blocks, in three phases (the main menu, the road's reveal, rolling along the
// road; map 0 is left out since it opens on the tutorial), with the bytes allocated per frame on every
// thread (the save writer allocates on its own) and on the game thread alone. While rolling, the cube is
// sent on as soon as it lands, along the road and back over the stretch that no hazard reaches, and the
// share of frames it spends mid-roll is printed. Rounds alternate the boards so that the machine's load falls on all of them alike; the
// figures are medians over the rounds.
//   dotnet run -c Release --project bench/HeadlessBench [-- --frames 2000] [--rounds 5] [--trace [--small | --big]]
//     [--reloads [--trace]]   what a run costs from one scene load to the next, every thread counted
//     [--collect]             what each kind of collection costs in the frame a scene is built
int frames = 2000, rounds = 5;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames" && int.TryParse(args[i + 1], out var f) && f > 0) frames = f;
    if (args[i] == "--rounds" && int.TryParse(args[i + 1], out var r) && r > 0) rounds = r;
}

int small = Enumerable.Range(1, MapLibrary.HandMadeCount - 1).MinBy(n => Math.Abs(MapLibrary.Get(n).Blocks().Count() - 50));
int largest = Enumerable.Range(0, MapLibrary.HandMadeCount + 271).MaxBy(n => MapLibrary.Get(n).Blocks().Count());
var boards = new (string name, int map, int extra)[]
{
    ($"map {small} ({MapLibrary.Get(small).Blocks().Count()} blocks)", small, 0),
    ($"map {largest} ({MapLibrary.Get(largest).Blocks().Count()} blocks)", largest, 0),
    ($"map {largest} + ground to 10,000 blocks", largest, 10_000 - MapLibrary.Get(largest).Blocks().Count()),
};
// The last row rolls as the third does, with every run's replay kept as the game keeps it (the recorder
// writing into its buffers each frame, a writer thread for the files): beside the row above it, what
// recording costs a frame.
string[] phases = { "main menu", "reveal", "rolling", "rolling, replay kept" };

Console.WriteLine($"HeadlessBench: {frames} frames of 1/60 s per row and round, {rounds} rounds, medians; " +
                  $"{Environment.ProcessorCount} cores, load {Load()} at the start");
var time = new List<double>[boards.Length, phases.Length];
var bytes = new List<double>[boards.Length, phases.Length];
var gameBytes = new List<double>[boards.Length, phases.Length];
var rolling = new List<double>[boards.Length, phases.Length];
var perRoll = new List<double>[boards.Length, phases.Length];
for (int b = 0; b < boards.Length; b++)
    for (int p = 0; p < phases.Length; p++) { time[b, p] = new(); bytes[b, p] = new(); gameBytes[b, p] = new(); rolling[b, p] = new(); perRoll[b, p] = new(); }

// --trace: which types the frames allocate (sampled by the runtime, about one sample per 100 KB), and
// every frame in which the game thread allocated, with its bytes: a few bytes a frame on average are
// usually a few frames that allocate, and their phase and place in the run say which event it is.
if (args.Contains("--trace") && !args.Contains("--reloads"))
{
    var tr = new AllocTrace();
    int traced = args.Contains("--small") ? small : largest;
    using var run = new Run(traced, args.Contains("--big") ? 10_000 - MapLibrary.Get(traced).Blocks().Count() : 0);
    foreach (var p in new[] { 0, 1, 2 })
    {
        run.Enter(p);
        tr.On = true;
        var allocating = new List<(int frame, long bytes)>();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Step();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made != 0) allocating.Add((i, made));
        }
        tr.On = false;
        Console.WriteLine($"{phases[p]}: {allocating.Sum(a => a.bytes)} bytes on the game thread in {allocating.Count} of {frames} frames" +
                          (allocating.Count == 0 ? "" : ": " + string.Join(", ", allocating.Take(40).Select(a => $"#{a.frame} {a.bytes}"))));
        if (tr.Types.Count > 0)
            Console.WriteLine("  sampled types: " + string.Join(", ", tr.Types.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
        tr.Types.Clear();
    }
    Console.WriteLine($"moves made: {run.Moves}");
    return 0;
}
// --collect: what a collection costs in the frame a scene is built, by kind, the kinds by turns.
if (args.Contains("--collect"))
{
    var kinds = new (string Name, Action Collect)[]
    {
        ("gen 0", () => GC.Collect(0, GCCollectionMode.Forced, true, true)),
        ("gen 1", () => GC.Collect(1, GCCollectionMode.Forced, true, true)),
        ("gen 1 sweeping", () => GC.Collect(1, GCCollectionMode.Forced, true, false)),
        ("gen 2 compacting", () => GC.Collect(2, GCCollectionMode.Forced, true, true)),
        ("aggressive", () => GC.Collect(2, GCCollectionMode.Aggressive, true, true)),
    };
    var ms = kinds.Select(_ => new List<double>()).ToArray();
    var loads = new List<double>();
    using var run = new Run(largest, 0, keepReplays: true);
    for (int i = 0; i < Math.Max(8, frames / 100); i++)
        for (int k = 0; k < kinds.Length; k++)
        {
            var sw = Stopwatch.StartNew();
            run.Reload();
            if (i >= 2) loads.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            kinds[k].Collect();
            if (i >= 2) ms[k].Add(sw.Elapsed.TotalMilliseconds);
        }
    for (int k = 0; k < kinds.Length; k++)
        Console.WriteLine($"{kinds[k].Name,-18} median {Median(ms[k]):F2} ms, max {ms[k].Max():F2} ms over {ms[k].Count} scene loads of map {largest}");
    Console.WriteLine($"{"the load's frame",-18} median {Median(loads):F2} ms, max {loads.Max():F2} ms (the scene built, without a collection)");
    Console.WriteLine($"heap after: {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F1} MiB; load {Load()}");
    return 0;
}
// --reloads: what a run costs from one load of the scene to the next, on every thread, with the
// sampled types when --trace is given too.
if (args.Contains("--reloads"))
{
    var tr = args.Contains("--trace") ? new AllocTrace() : null;
    foreach (var (name, map, extra) in boards.Take(2))
        foreach (bool keep in new[] { false, true })
        {
            using var run = new Run(map, extra, keep);
            if (tr != null) tr.On = true;
            var m = run.MeasureReloads(Math.Max(5, frames / 100));
            if (tr != null) tr.On = false;
            Console.WriteLine($"{name,-38} {(keep ? "replays kept" : "no replays"),-13} {m.Bytes / 1024,9:F1} KiB a run on all threads, {m.GameThreadBytes / 1024,9:F1} KiB on the game thread, {m.Rolls:F1} rolls a run");
            if (tr is { Types.Count: > 0 })
            {
                Console.WriteLine("  sampled types: " + string.Join(", ", tr.Types.OrderByDescending(kv => kv.Value).Take(30).Select(kv => $"{kv.Key} {kv.Value}")));
                tr.Types.Clear();
            }
        }
    Console.WriteLine($"load at the end: {Load()}");
    return 0;
}
// One unmeasured round first: the runtime compiles the hot paths again, optimised, after their first
// few thousand calls, and the first round would otherwise time the code before that.
for (int b = 0; b < boards.Length; b++)
{
    using var warm = new Run(boards[b].map, boards[b].extra);
    for (int p = 0; p < 3; p++) { warm.Enter(p); warm.Measure(Math.Min(frames, 1000)); }
    using var warmKept = Run.Rolling(boards[b].map, boards[b].extra, keepReplays: true, revealFrames: Math.Min(frames, 1000) + 60);
    warmKept.Measure(Math.Min(frames, 1000));
}
for (int round = 0; round < rounds; round++)
    for (int b = 0; b < boards.Length; b++)
    {
        var (_, mapNumber, extra) = boards[b];
        using var run = new Run(mapNumber, extra);
        using var kept = Run.Rolling(mapNumber, extra, keepReplays: true, revealFrames: frames + 60);
        for (int p = 0; p < phases.Length; p++)
        {
            if (p < 3) run.Enter(p);
            var m = (p < 3 ? run : kept).Measure(frames);
            time[b, p].Add(m.MsPerFrame * 1000.0);
            bytes[b, p].Add(m.BytesPerFrame);
            gameBytes[b, p].Add(m.GameThreadBytesPerFrame);
            rolling[b, p].Add(m.MidRollShare * 100.0);
            perRoll[b, p].Add(m.BytesPerRoll);
        }
    }

Console.WriteLine();
for (int b = 0; b < boards.Length; b++)
    Console.WriteLine($"{boards[b].name}: rolls over road cells 0 to {Run.SafeStretchEnd(MapLibrary.Get(boards[b].map))} and back");
Console.WriteLine($"{"board",-38} {"phase",-21} {"µs/frame",9} {"min µs",8} {"bytes/frame",12} {"game thread",12} {"bytes/roll",11} {"mid-roll",9}");
for (int b = 0; b < boards.Length; b++)
    for (int p = 0; p < phases.Length; p++)
        Console.WriteLine($"{boards[b].name,-38} {phases[p],-21} {Median(time[b, p]),9:F1} {time[b, p].Min(),8:F1} {Median(bytes[b, p]),12:F1} {Median(gameBytes[b, p]),12:F1} " +
                          (p >= 2 ? $"{Median(perRoll[b, p]),11:F0} " : $"{"",11} ") +
                          (p >= 2 ? $"{rolling[b, p].Min(),4:F0}-{rolling[b, p].Max():F0} %" : ""));
Console.WriteLine("bytes/frame counts every thread; bytes/roll too, the save and replay writers' work for the timed rolls awaited; mid-roll: the least and most of the rounds' shares of timed frames the cube spent rolling");
Console.WriteLine($"load at the end: {Load()}");
return 0;

static double Median(List<double> v)
{
    var s = v.OrderBy(x => x).ToArray();
    return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
}

static string Load()
{
    try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
    catch (IOException) { return "unknown"; }
}

/// <summary>The main scene on one board, headless, walked through the phases of a run.</summary>
internal sealed class Run : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Host host;
    private readonly JitterPhysicsWorld world;
    private readonly FileProgressStore store;
    private readonly DirectoryInfo folder;
    private readonly LevelMap map;
    private readonly HeadlessInput input;
    private readonly System.Collections.Immutable.ImmutableArray<Vector3> moves;
    private int phase;
    // Rolling: the road cell the cube stands on (or rolls from), the way it goes along the road, whether a
    // roll was asked for and has not landed yet, and where it last came to rest.
    private int along, way, sinceTap, lastMove;
    private bool asked;
    private Transform? cube;
    private Vector3 rest;
    private long timedFrames, midRollFrames;
    private bool timing;
    private readonly int turnAt;

    /// <summary>
    /// The last road cell the cube rolls to before it turns back: short of the crystal, so the run goes
    /// on, and short of any cell a hazard ever reaches or a piece that drops away behind the cube, since
    /// the rolls keep a fixed pace and come back over their cells.
    /// </summary>
    public static int SafeStretchEnd(LevelMap map)
    {
        var hazards = new HazardTimeline(map, LevelRules.TimeoutSeconds + 10f);
        int end = 0;
        while (end + 2 < map.Road.Length)
        {
            var next = map.Road[end + 1].Cell;
            if (hazards.EverReached(next) || map.FeatureAt(next) == FeatureKind.FallingPiece) break;
            end++;
        }
        if (end == 0) throw new InvalidOperationException("the road has no safe cell to roll to");
        return end;
    }

    private readonly RollRecall.Game.Replays.ReplayFolder? replays;

    /// <summary>A run walked on to its rolling phase, past the reveal as long as the measured rows spend on it.</summary>
    public static Run Rolling(int mapNumber, int extraBlocks, bool keepReplays, int revealFrames)
    {
        var run = new Run(mapNumber, extraBlocks, keepReplays);
        run.Enter(0);
        run.Enter(1);
        for (int i = 0; i < revealFrames; i++) run.Step();
        run.Enter(2);
        return run;
    }

    public Run(int mapNumber, int extraBlocks, bool keepReplays = false)
    {
        // The game's own store, on a folder of its own: its saves (every roll) are part of the frame's cost.
        folder = Directory.CreateTempSubdirectory("headlessbench-");
        store = new FileProgressStore(folder.FullName, _ => { });
        store.SetInt(Keys.MapNumber, mapNumber);
        store.SetInt(Keys.Quality, 0);
        // The frame is still collected for drawing, as in the window; only the drawing is left out. The
        // sounds go to a device that plays nothing, as the window's plays them without keeping them: the
        // headless default records every sound for the tests, and its growing record was garbage here.
        var game = new HeadlessGame(store, 1, graphics: new HeadlessGraphics { CollectsFrames = true },
            machine: h => h.AudioDevice = new SilentAudio());
        host = game.Host;
        input = game.Input;
        world = game.Physics!;
        if (keepReplays)
        {
            // As the window keeps them: into replays/ of the data folder, by the writer's own thread.
            var folderOfReplays = new RollRecall.Game.Replays.ReplayFolder(folder.FullName, _ => { });
            replays = folderOfReplays;
            RollRecall.Game.Replays.ReplayRecording.Attach(host, r => folderOfReplays.Add(r, store.Snapshot()));
        }
        host.LoadScene(GameScene.Name);
        map = MapLibrary.Get(mapNumber);
        moves = map.RoadMoves();
        turnAt = SafeStretchEnd(map);
        host.Frame(Dt);
        if (extraBlocks > 0) AddGround(extraBlocks);
        for (int i = 0; i < 120; i++) host.Frame(Dt);
    }

    // More ground around the board, cloned from one of its own off-road blocks, far enough out that
    // the cube never meets them.
    private void AddGround(int count)
    {
        var block = host.ComponentsOf<Block_M>().FirstOrDefault(b => !b.B_Road)?.Owner ?? throw new InvalidOperationException("the board has no ground block");
        var parent = block.Transform.Parent?.Owner;
        int side = (int)MathF.Ceiling(MathF.Sqrt(count)) + 1;
        int made = 0;
        for (int x = 0; made < count; x++)
            for (int z = 0; z < side && made < count; z++, made++)
                host.Instantiate(block, new Vector3(x + 60, 0, z + 60), Quaternion.Identity, parent);
    }

    public void Enter(int next)
    {
        phase = next;
        if (phase == 1)
        {
            var play = host.Find("Play")?.GetComponent<Button>() ?? throw new InvalidOperationException("no PLAY button");
            if (!play.Click()) throw new InvalidOperationException("PLAY did not click");
            host.Frame(Dt);
        }
        else if (phase == 2)
        {
            // Steering comes on 2 s after PLAY.
            for (int i = 0; i < 150; i++) host.Frame(Dt);
            cube = host.FindWithTag(Tags.PlayerHolder)?.Transform ?? throw new InvalidOperationException("no cube");
            rest = cube.Position;
            lastMove = host.Store.GetInt(Keys.Move);
            along = 0;
            way = 1;
            asked = false;
        }
    }

    public (double MsPerFrame, double BytesPerFrame, double GameThreadBytesPerFrame, double MidRollShare, double BytesPerRoll) Measure(int frames)
    {
        // One unmeasured stretch first, so that lists and pools reach their steady size.
        for (int i = 0; i < 60; i++) Step();
        timedFrames = midRollFrames = 0;
        timing = true;
        int movesBefore = Moves;
        long before = GC.GetTotalAllocatedBytes(precise: true), gameBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Step();
        sw.Stop();
        long after = GC.GetTotalAllocatedBytes(precise: true), gameAfter = GC.GetAllocatedBytesForCurrentThread();
        timing = false;
        // Saves and replay files are written by threads of their own: wait for them, so a roll's bytes are all in.
        store.Flush();
        replays?.Flush(TimeSpan.FromSeconds(10));
        long settled = GC.GetTotalAllocatedBytes(precise: true);
        int rolls = Moves - movesBefore;
        return (sw.Elapsed.TotalMilliseconds / frames, (after - before) / (double)frames, (gameAfter - gameBefore) / (double)frames,
            timedFrames == 0 ? 0 : midRollFrames / (double)timedFrames, rolls == 0 ? double.NaN : (settled - before) / (double)rolls);
    }

    public void Step()
    {
        if (phase != 2)
        {
            host.Frame(Dt);
            return;
        }
        // The next roll is asked for as soon as the cube lands, as a player who knows the road keys it;
        // a request lost on the way is asked for again.
        if (!asked || ++sinceTap > 60)
        {
            var step = way > 0 ? moves[along] : -moves[along - 1];
            input.Tap(LevelBot.KeyFor(LevelBot.SwipeFor(step)));
            asked = true;
            sinceTap = 0;
        }
        host.Frame(Dt);
        int made = host.Store.GetInt(Keys.Move);
        bool landed = made != lastMove;
        if (landed)
        {
            lastMove = made;
            rest = cube!.Position;
            asked = false;
            along += way;
            // Back and forth along the road's safe stretch.
            if (along >= turnAt) way = -1;
            else if (along == 0) way = 1;
        }
        if (timing)
        {
            timedFrames++;
            // Mid-roll: the cube is off its resting place at the frame's end, or landed during it.
            if (landed || Vector3.DistanceSquared(cube!.Position, rest) > 1e-8f) midRollFrames++;
        }
    }

    /// <summary>
    /// Runs left and begun again, as Restart does after a few rolls: the scene loaded anew, PLAY, the
    /// reveal, a second of rolling, then the next load. The bytes of every thread per run, and of the
    /// game thread alone; with replays kept the writer's thread writes one file a run.
    /// </summary>
    public (double Bytes, double GameThreadBytes, double Rolls) MeasureReloads(int runs)
    {
        void Once()
        {
            Reload();
            for (int i = 0; i < 120; i++) host.Frame(Dt);
            Enter(1);
            Enter(2);
            for (int i = 0; i < 60; i++) Step();
            replays?.Flush(TimeSpan.FromSeconds(10));
        }
        // The first loads fill the pools and the caches that the later ones reuse.
        for (int i = 0; i < 3; i++) Once();
        int movesBefore = Moves;
        long before = GC.GetTotalAllocatedBytes(precise: true), gameBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++) Once();
        long after = GC.GetTotalAllocatedBytes(precise: true), gameAfter = GC.GetAllocatedBytesForCurrentThread();
        return ((after - before) / (double)runs, (gameAfter - gameBefore) / (double)runs, (Moves - movesBefore) / (double)runs);
    }

    /// <summary>Asks for the scene again and runs the frame that builds it.</summary>
    public void Reload()
    {
        host.LoadScene(GameScene.Name);
        host.Frame(Dt);
    }

    public int Moves => host.Store.GetInt(Keys.Move);
    public void Dispose()
    {
        replays?.Dispose();
        world.Dispose();
        store.Dispose();
        folder.Delete(recursive: true);
    }
}

/// <summary>Takes every sound and plays nothing.</summary>
internal sealed class SilentAudio : RollRecall.Engine.Audio.IAudioDevice
{
    public bool Available => false;
    public float MasterVolume { get; set; } = 1f;
    public void PlayOneShot(RollRecall.Engine.Audio.AudioClip clip, float pitch, float volume) { }
}

/// <summary>Counts the runtime's allocation samples by type.</summary>
internal sealed class AllocTrace : System.Diagnostics.Tracing.EventListener
{
    public readonly Dictionary<string, int> Types = new();
    public bool On;
    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource s)
    {
        if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)1);
    }
    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        lock (Types) Types[t] = Types.GetValueOrDefault(t) + 1;
    }
}
