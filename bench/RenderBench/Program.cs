using System.Diagnostics;
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Raylib;
using RollRecall.Engine.Rendering;

// Frame time of the real drawing path (scene -> RenderFrame -> window) for boards of lit blocks,
// against an empty window in the same run. Not a test: run it under xvfb-run and read the table.
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/RenderBench [-- --frames 300] [--msaa]
int frames = 300;
bool msaa = args.Contains("--msaa");
for (int i = 0; i < args.Length - 1; i++)
    if (args[i] == "--frames" && int.TryParse(args[i + 1], out var f) && f > 0) frames = f;

// One window per run: Xvfb resets when its last client leaves and then refuses a second window.
var options = new WindowOptions
{
    Title = "RenderBench", Width = 1280, Height = 720, VSync = false, TargetFps = 0, Resizable = false,
    Quality = msaa ? 1 : 0,
};
if (!RaylibPlatform.TryOpen(options, out var window, out var error)) { Console.Error.WriteLine(error); return 1; }
using (window)
{
    Console.WriteLine($"RenderBench: {window!.Graphics.Width}x{window.Graphics.Height}, window {(msaa ? "with 4x multisampling" : "without multisampling")}, {frames} timed frames per row after 30 unmeasured ones");
    Console.WriteLine($"{"scene",-14} {"quality",7} {"grade",6} {"mean ms",8} {"p95 ms",8} {"fps",7} {"draws",6}");
    var cases = new (int blocks, int quality, bool grade)[]
    {
        (0, 0, false), (200, 0, false), (2000, 0, false),
        (200, 1, false), (2000, 1, false), (200, 1, true), (2000, 1, true),
        (200, 2, true), (2000, 2, true),
    };
    foreach (var (blocks, quality, grade) in cases)
    {
        var host = Scene(blocks, grade);
        window.Attach(host);
        host.SetQualityLevel(quality);
        var times = new double[frames];
        for (int i = 0; i < 30; i++) host.Frame(1f / 60f);
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Frame(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        double mean = times.Average(), p95 = times[(int)(frames * 0.95)];
        string scene = blocks == 0 ? "empty window" : $"{blocks} blocks";
        Console.WriteLine($"{scene,-14} {quality,7} {(grade ? "on" : "off"),6} {mean,8:F2} {p95,8:F2} {1000 / mean,7:F0} {window.Graphics.LastMeshDrawCalls,6}");
        if (host.Errors.Count > 0) { Console.Error.WriteLine(string.Join("\n", host.Errors.Entries)); return 1; }
    }
    // The engine's share: gathering the frame of 2,000 blocks, without drawing it.
    var cpu = Scene(2000, grade: false);
    cpu.Frame(1f / 60f);
    var watch = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) cpu.Renderer.Build(cpu);
    Console.WriteLine($"collecting the frame of 2000 blocks alone: {watch.Elapsed.TotalMilliseconds / frames:F3} ms");
}
return 0;

// A board like the game's: blocks on a grid under a diagonal orthographic camera, a few shared
// materials (ground, road, a glowing one), one rounded player cube. An empty scene is only a camera-less clear.
static Host Scene(int blocks, bool grade)
{
    var host = new Host(seed: 1);
    if (blocks == 0) return host;
    int side = (int)MathF.Ceiling(MathF.Sqrt(blocks));
    var cam = host.CreateObject("Main Camera");
    cam.Transform.Position = new Vector3(0, side * 0.6f, 0);
    cam.Transform.Rotation = Easing.Euler(40, 45, 0);
    cam.AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = side * 0.55f; });
    if (grade) cam.AddComponent<ColorGrade>();
    host.CreateObject("Sun").AddComponent<DirectionalLight>().Transform.Rotation = Easing.Euler(50, -30, 0);
    host.CreateObject("Sky").AddComponent<GradientSky>();
    var ground = new Material("Ground", new Color(0.8f, 0.75f, 0.65f));
    var road = new Material("Road", new Color(0.3f, 0.7f, 0.9f));
    var glow = new Material("Glow", new Color(0.9f, 0.9f, 0.5f));
    glow.SetColor(Material.EmissionProperty, new Color(0.3f, 0.3f, 0.1f));
    for (int i = 0; i < blocks; i++)
    {
        int x = i % side - side / 2, z = i / side - side / 2;
        var o = host.CreateObject("Block");
        o.Transform.Position = new Vector3(x, 0, z);
        o.Transform.LocalScale = new Vector3(0.96f);
        o.AddComponent<MeshRenderer>(r => r.SharedMaterial = i % 7 == 0 ? road : i % 31 == 0 ? glow : ground);
    }
    var player = host.CreateObject("Player");
    player.Transform.Position = new Vector3(0, 1, 0);
    player.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.RoundedBox("RoundedCube", Vector3.One, 0.12f, 3); r.SharedMaterial = new Material("Player", Color.White); });
    return host;
}
