using System.Diagnostics;
using RollRecall.Engine;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Raylib;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using RollRecall.Game;
using RollRecall.Game.Editor;
using RollRecall.Game.Levels;
using RollRecall.Game.Scenes;
using RollRecall.Game.TestSupport;

// Frames per second of the real main scene ("Game": board, menus, physics, the road's reveal) with the
// biggest map the game has, and with the map with the most hazards against the largest map without
// any, against an empty window, in one run through the real window and drawing path; the last table
// gives the ratios side by side. Not a test: run it under xvfb-run and read the tables.
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/GameBench [-- --frames 600] [--map N]
// With --editor: the map editor idle and painting beside the main menu, over the same map, in one run.
// Smooth is drawn as the game draws it, in a window with 4x multisampling: a window's multisampling is
// chosen when it opens, so those rows run in a second process of this benchmark (--multisampled) under a
// virtual display of its own, and its rows join the table.
int frames = 600, warmup = 60;
int? forcedMap = null;
bool editorRows = args.Contains("--editor");
bool multisampled = args.Contains("--multisampled");
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames" && int.TryParse(args[i + 1], out var f) && f > 0) frames = f;
    if (args[i] == "--map" && int.TryParse(args[i + 1], out var m) && m >= 0) forcedMap = m;
}

// The biggest board: every hand-made map and a good run of generated ones (they grow until map 150).
var candidates = Enumerable.Range(0, MapLibrary.HandMadeCount).Concat(Enumerable.Range(MapLibrary.HandMadeCount, 271));
int mapNumber = forcedMap ?? candidates.MaxBy(n => MapLibrary.Get(n).Blocks().Count());
var map = MapLibrary.Get(mapNumber);
int handMadeBest = Enumerable.Range(0, MapLibrary.HandMadeCount).MaxBy(n => MapLibrary.Get(n).Blocks().Count());
// The board with the most lasers, swords and traps, against the largest one with none of them.
static int Hazards(LevelMap m) => m.Features.Count(f => f.Kind is FeatureKind.LaserEmitter or FeatureKind.Sword or FeatureKind.SpikeTrap);
int hazardMap = candidates.MaxBy(n => (Hazards(MapLibrary.Get(n)), MapLibrary.Get(n).Blocks().Count()));
int plainMap = candidates.Where(n => Hazards(MapLibrary.Get(n)) == 0).MaxBy(n => MapLibrary.Get(n).Blocks().Count());

var worlds = new List<JitterPhysicsWorld>();

// One window per run: Xvfb resets when its last client leaves and then refuses a second window.
var options = new WindowOptions { Title = "GameBench", Width = 1280, Height = 720, VSync = false, TargetFps = 0, Resizable = false, Quality = multisampled ? 1 : 0 };
if (!RaylibPlatform.TryOpen(options, out var window, out var error)) { Console.Error.WriteLine(error); return 1; }
using (window)
{
    ArgumentNullException.ThrowIfNull(window);
    if (!multisampled) Console.WriteLine($"GameBench: {window!.Graphics.Width}x{window.Graphics.Height}, no vsync, no frame cap, Plain and Best in a window without multisampling, Smooth in one with 4x; " +
                      $"{frames} timed frames per row after {warmup} unmeasured ones, each frame advancing the game by 1/60 s");
    if (!multisampled) Console.WriteLine($"map {mapNumber} \"{map.Name}\": {map.Width}x{map.Height}, {map.Blocks().Count()} blocks, road {map.Road.Length} " +
                      $"(largest hand-made: map {handMadeBest} with {MapLibrary.Get(handMadeBest).Blocks().Count()} blocks)");
    foreach (var (what, n) in multisampled ? [] : new[] { ("most hazards", hazardMap), ("largest without hazards", plainMap) })
    {
        var m = MapLibrary.Get(n);
        Console.WriteLine($"{what}: map {n}, {m.Width}x{m.Height}, {m.Blocks().Count()} blocks, {Hazards(m)} hazards " +
                          $"({string.Join(", ", m.Features.GroupBy(f => f.Kind).Select(g => $"{g.Count()} {g.Key}"))})");
    }
    if (!multisampled)
    {
        Console.WriteLine();
        Console.WriteLine($"{"scene",-38} {"quality",7} {"mean ms",8} {"p95 ms",8} {"fps",7} {"draws",6} {"objects",8}");
    }

    var rows = new List<(string name, int quality, Func<Host> make, Action<Host>? afterWarmup, bool drawn)>
    {
        (multisampled ? "empty window, 4x multisampling" : "empty window", multisampled ? 1 : 0, () => new Host(new MemoryProgressStore(), 1), null, true),
    };
    // Each editor frame of the painting rows moves a held pointer on by one cell.
    var eachFrame = new Dictionary<string, Action<Host, int>>();
    foreach (int quality in editorRows ? new[] { 0, 1, 2 } : [])
    {
        rows.Add(($"Game, map {mapNumber}, main menu", quality, () => GameHost(mapNumber, quality), null, true));
        rows.Add(($"Editor, map {mapNumber}, idle", quality, () => EditorHost(mapNumber, quality), null, true));
        rows.Add(($"Editor, map {mapNumber}, painting", quality, () => EditorHost(mapNumber, quality), null, true));
    }
    if (editorRows)
    {
        // Without the window: what the two scenes' own work costs, drawing left out.
        rows.Add(($"Game, map {mapNumber}, main menu, not drawn", 0, () => GameHost(mapNumber, 0), null, false));
        rows.Add(($"Editor, map {mapNumber}, idle, not drawn", 0, () => EditorHost(mapNumber, 0), null, false));
        rows.Add(($"Editor, map {mapNumber}, painting, not drawn", 0, () => EditorHost(mapNumber, 0), null, false));
        eachFrame[$"Editor, map {mapNumber}, painting, not drawn"] = Paint;
    }
    eachFrame[$"Editor, map {mapNumber}, painting"] = Paint;
    foreach (int quality in editorRows ? [] : new[] { 0, 1, 2 })
    {
        rows.Add(($"Game, map {mapNumber}, main menu", quality, () => GameHost(mapNumber, quality), null, true));
        rows.Add(($"Game, map {mapNumber}, reveal", quality, () => GameHost(mapNumber, quality), Play, true));
    }
    if (!editorRows) rows.Add(($"Game, map 1 (56 blocks), reveal", 0, () => GameHost(1, 0), Play, true));
    foreach (int quality in editorRows ? [] : new[] { 0, 2 })
    {
        rows.Add(($"Game, map {hazardMap} (hazards), reveal", quality, () => GameHost(hazardMap, quality), Play, true));
        rows.Add(($"Game, map {plainMap} (no hazards), reveal", quality, () => GameHost(plainMap, quality), Play, true));
    }
    // The same frames without a window: what the scene's own work costs, drawing left out.
    if (!editorRows) rows.Add(($"Game, map {mapNumber}, reveal, not drawn", 0, () => GameHost(mapNumber, 0), Play, false));

    var means = new Dictionary<(string, int), double>();
    // Each window runs the rows drawn as the game would draw them in it; Smooth's not drawn rows stay here.
    rows = rows.Where(r => r.name.StartsWith("empty", StringComparison.Ordinal) || (r.quality == 1 && r.drawn) == multisampled).ToList();
    foreach (var (name, quality, make, afterWarmup, drawn) in rows)
    {
        var host = make();
        if (drawn) window.Attach(host);
        eachFrame.TryGetValue(name, out var step);
        // The editor's hands are scripted: the window's own stay out of the measured frames.
        if (name.StartsWith("Editor", StringComparison.Ordinal) || !drawn)
            host.Input = new HeadlessInput { ScreenSize = new System.Numerics.Vector2(window.Graphics.Width, window.Graphics.Height) };
        host.SetQualityLevel(quality, true);
        for (int i = 0; i < warmup; i++) host.Frame(1f / 60f);
        if (afterWarmup != null)
        {
            afterWarmup(host);
            host.Frame(1f / 60f);
        }
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            step?.Invoke(host, i);
            sw.Restart();
            host.Frame(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        double mean = times.Average(), p95 = times[(int)(frames * 0.95)];
        int objects = host.ComponentsOf<RollRecall.Engine.Rendering.MeshRenderer>().Count;
        string draws = drawn ? window.Graphics.LastMeshDrawCalls.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
        Console.WriteLine($"{name,-38} {quality,7} {mean,8:F2} {p95,8:F2} {1000 / mean,7:F0} {draws,6} {objects,8}");
        means[(name, quality)] = mean;
        var unexpected = ExpectedFailures.Unexpected(host);
        if (unexpected.Count > 0) { Console.Error.WriteLine(string.Join("\n", unexpected)); return 1; }
        foreach (var world in worlds) world.Dispose();
        worlds.Clear();
    }

    if (multisampled) return 0;
    foreach (var line in SmoothRows(args))
    {
        Console.WriteLine(line);
        var cells = line[38..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        means[(line[..38].Trim(), int.Parse(cells[0], System.Globalization.CultureInfo.InvariantCulture))] = double.Parse(cells[1], System.Globalization.CultureInfo.InvariantCulture);
    }

    if (editorRows)
    {
        Console.WriteLine();
        Console.WriteLine($"{"ratio of mean frame times to the menu's",-38} {"quality",7} {"idle",8} {"painting",9}");
        foreach (int quality in new[] { 0, 1, 2 })
        {
            double menu = means[($"Game, map {mapNumber}, main menu", quality)];
            Console.WriteLine($"{"editor / main menu",-38} {quality,7} {means[($"Editor, map {mapNumber}, idle", quality)] / menu,8:F2} {means[($"Editor, map {mapNumber}, painting", quality)] / menu,9:F2}");
        }
        return 0;
    }

    // Side by side: what the hazards cost over the plain board, and what each costs over the empty window.
    Console.WriteLine();
    Console.WriteLine($"{"ratio of mean frame times",-38} {"quality",7} {"hazards/plain",14} {"hazards/empty",14} {"plain/empty",12}");
    double empty = means[("empty window", 0)];
    foreach (int quality in new[] { 0, 2 })
    {
        double hazards = means[($"Game, map {hazardMap} (hazards), reveal", quality)];
        double plain = means[($"Game, map {plainMap} (no hazards), reveal", quality)];
        Console.WriteLine($"{$"map {hazardMap} against map {plainMap}",-38} {quality,7} {hazards / plain,14:F2} {hazards / empty,14:F2} {plain / empty,12:F2}");
    }
}
return 0;

// The Smooth rows from a second run of this benchmark in a window with multisampling.
static List<string> SmoothRows(string[] args)
{
    var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, UseShellExecute = false };
    foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", Environment.ProcessPath! }) psi.ArgumentList.Add(a);
    if (!Environment.ProcessPath!.EndsWith("GameBench", StringComparison.Ordinal)) psi.ArgumentList.Add(AppContext.BaseDirectory + "GameBench.dll");
    foreach (var a in args.Append("--multisampled")) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    if (!p.WaitForExit(1_800_000) || p.ExitCode != 0) throw new InvalidOperationException("the multisampled window's rows failed:\n" + string.Join('\n', lines));
    return lines;
}

// The main scene as the game builds it, for a player on the given map at the given quality level.
Host GameHost(int mapNumber, int quality)
{
    var store = new MemoryProgressStore();
    store.SetInt(Keys.MapNumber, mapNumber);
    store.SetInt(Keys.Quality, quality);
    var game = new HeadlessGame(store, 1);
    worlds.Add(game.Physics!);
    game.Host.LoadScene(GameScene.Name);
    return game.Host;
}

// The editor over the same map as the menu's board, as a player who opened it would see it.
Host EditorHost(int mapNumber, int quality)
{
    var host = GameHost(mapNumber, quality);
    EditorSession.Of(host).Draft = MapDraft.FromText(MapLibrary.Get(mapNumber).ToText(), "bench.txt")!;
    host.LoadScene(EditorScene.Name);
    return host;
}

// A drag along the board's rows, one cell a frame, painting road one way and ground the other way
// back, so every frame changes a cell as a player's quick stroke does.
static void Paint(Host host, int frame)
{
    var input = (HeadlessInput)host.Input;
    var screen = host.ComponentsOf<MapEditorScreen>()[0];
    var draft = screen.Draft;
    int width = draft.Width, stroke = width + 2, at = frame % stroke;
    int row = frame / stroke % draft.Height;
    if (at == width)
    {
        input.Release();
        return;
    }
    if (at == width + 1)
    {
        screen.SelectTool(frame / stroke % 2 == 0 ? EditorTool.Ground : EditorTool.Road);
        return;
    }
    var pixel = screen.PixelOf(new Cell(at, row), input.ScreenSize);
    if (at == 0) input.Press(pixel);
    else input.MovePointer(pixel);
}

// PLAY on the main menu, as a tap on the button would do it.
static void Play(Host host)
{
    var play = host.Find("Play")?.GetComponent<Button>() ?? throw new InvalidOperationException("the main menu has no PLAY button");
    if (!play.Click()) throw new InvalidOperationException("the PLAY button did not click");
}
