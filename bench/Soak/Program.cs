using System.Diagnostics;
using System.Globalization;
using RollRecall.Engine.Store;
using RollRecall.Game;
using RollRecall.Game.Levels;

// A long session in the real window: the game is played like a person would (PLAY clicked, the road
// rolled by keys), winning, falling off the board and dying on spikes by turns, and its memory is sampled
// once a minute. Not a test: run it and read the table.
//   dotnet run -c Release --project bench/Soak [-- --minutes 30] [--app path/to/RollRecall.dll]
// Needs Xvfb and xdotool (scripts/test.sh installs both). After a spike death that brings the advert
// (every fourth one) the card is closed with Enter once it can be, as a player would.
double minutes = 30;
for (int i = 0; i < args.Length - 1; i++)
    if (args[i] == "--minutes" && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var m) && m > 0) minutes = m;
string? appArg = null;
for (int i = 0; i < args.Length - 1; i++)
    if (args[i] == "--app") appArg = args[i + 1];

const int W = 540, H = 960;
var appDll = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "App", "bin", "Release", "net10.0", "RollRecall.dll");
// --app runs a copy of the built game, so rebuilding the tree cannot change files under a running soak.
appDll = Path.GetFullPath(appArg ?? appDll);
if (!File.Exists(appDll)) { Console.Error.WriteLine($"build the app first: {appDll}"); return 1; }
var data = Path.Combine(Path.GetTempPath(), "rr-soak-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(data);
// Start past the tutorial, on map 1.
using (var seed = new FileProgressStore(data)) { seed.SetInt(Keys.MapNumber, 1); seed.Save(); }

var xvfb = Start("Xvfb", "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset");
var display = ":" + xvfb.StandardOutput.ReadLine()!.Trim();
var game = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = data };
game.Environment["DISPLAY"] = display;
foreach (var a in new[] { appDll, "--data-dir", data, "--windowed", $"{W}x{H}" }) game.ArgumentList.Add(a);
var app = Process.Start(game)!;
var appErr = app.StandardError.ReadToEndAsync();
_ = app.StandardOutput.ReadToEndAsync();
string window = "";
for (int i = 0; i < 240 && window.Length == 0; i++)
{
    Thread.Sleep(250);
    window = Xdo("search", "--onlyvisible", "--pid", app.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
}
if (window.Length == 0) { Console.Error.WriteLine("no window"); Kill(); return 1; }
Thread.Sleep(4000); // the splash

var errorsLog = Path.Combine(data, "errors.log");
int errorLinesAtStart = Lines(errorsLog);
var clock = Stopwatch.StartNew();
var samples = new List<(double Minute, long RssKb, int Wins, int Deaths, int ErrorLines)>();
int wins = 0, falls = 0, spikes = 0, failedRuns = 0, runs = 0, adverts = 0;
void Sample()
{
    samples.Add((clock.Elapsed.TotalMinutes, Rss(app.Id), wins, falls + spikes, Lines(errorsLog) - errorLinesAtStart));
    var s = samples[^1];
    Console.WriteLine($"{s.Minute,6:F1} min  RSS {s.RssKb / 1024.0,7:F1} MB  wins {s.Wins,4}  deaths {s.Deaths,4} (spikes {spikes,3})  errors.log +{s.ErrorLines}");
}
Console.WriteLine($"soak: {minutes} minutes in a {W}x{H} window on {display}, data {data}");
Sample();
double nextSample = 1;
while (clock.Elapsed.TotalMinutes < minutes && !app.HasExited)
{
    var kind = (runs++ % 3) switch { 0 => "win", 1 => "fall", _ => "spike" };
    bool advert = kind == "spike" && Counters.NextAdvertStep(Stored(Keys.deadad)) == 3;
    if (PlayOnce(kind)) { if (kind == "win") wins++; else if (kind == "fall") falls++; else spikes++; }
    else failedRuns++;
    if (advert && Stored(Keys.deadad) == 3)
    {
        // The card can be closed 3 seconds after it shows; Enter does nothing once it has gone.
        adverts++;
        Thread.Sleep(3500);
        for (int i = 0; i < 6; i++) { Press("Return"); Thread.Sleep(400); }
    }
    Thread.Sleep(4500); // end panel, reload, menu
    if (clock.Elapsed.TotalMinutes >= nextSample) { Sample(); nextSample = Math.Floor(clock.Elapsed.TotalMinutes) + 1; }
}
Sample();
bool crashed = app.HasExited;
Kill();

var steady = samples.Where(s => s.Minute >= 1).Select(s => s.RssKb / 1024.0).ToList();
Console.WriteLine();
Console.WriteLine($"runs {runs}: {wins} wins, {falls} falls, {spikes} spike deaths ({adverts} of them with the advert), {failedRuns} runs that did not end as planned{(crashed ? "; THE GAME EXITED" : "")}");
if (steady.Count >= 2)
{
    // Flat: after the first minute the resident size moves within a band and shows no steady climb.
    var first = samples.First(s => s.Minute >= 1);
    var last = samples[^1];
    double slope = (last.RssKb - first.RssKb) / 1024.0 / Math.Max(1e-6, last.Minute - first.Minute) * 10;
    Console.WriteLine($"RSS after the first minute: min {steady.Min():F1} MB, max {steady.Max():F1} MB, band {steady.Max() - steady.Min():F1} MB, trend {slope:+0.0;-0.0} MB per 10 minutes");
    // The boards grow with the map number for the first dozen or so wins, and the heaps settle on their
    // sizes; a leak shows as a climb that goes on. So the verdict is read from the second half alone:
    // flat when it climbs by less than 2 MB per 10 minutes.
    var half = samples.Where(x => x.Minute >= last.Minute / 2).ToList();
    if (half.Count >= 2)
    {
        double late = (half[^1].RssKb - half[0].RssKb) / 1024.0 / Math.Max(1e-6, half[^1].Minute - half[0].Minute) * 10;
        Console.WriteLine($"second half ({half[0].Minute:F1} to {half[^1].Minute:F1} min): {half[0].RssKb / 1024.0:F1} to {half[^1].RssKb / 1024.0:F1} MB, trend {late:+0.0;-0.0} MB per 10 minutes: {(late < 2 ? "flat" : "NOT FLAT")}");
    }
}
Console.WriteLine($"errors.log grew by {Lines(errorsLog) - errorLinesAtStart} lines; the game's stderr said:\n{(appErr.IsCompleted ? appErr.Result : "")}");
return crashed ? 2 : 0;

bool PlayOnce(string kind)
{
    int map = Stored(Keys.MapNumber), moves0 = Stored(Keys.Move), deaths0 = Stored(Keys.Death);
    var level = MapLibrary.Get(map);
    var road = level.RoadMoves();
    // Where the run leaves the road: a fall needs a hole beside the road, a spike plain ground.
    int leaveAt = road.Length;
    Cell? target = null;
    if (kind != "win")
        for (int k = 0; k < road.Length && target == null; k++)
            if (LevelBot.OffRoadBeside(level, k, kind == "fall" ? CellKind.Hole : CellKind.Ground) is { } c) { leaveAt = k; target = c; }
    if (kind != "win" && target == null) kind = "win";
    // PLAY, then steering comes 2 s later; a missed click shows as a first roll that never lands.
    for (int attempt = 0; ; attempt++)
    {
        Click(W / 2, (int)(H - 470 * Math.Min(W / 1080.0, H / 1920.0) - 95 * Math.Min(W / 1080.0, H / 1920.0)));
        Thread.Sleep(2300);
        if (leaveAt == 0) break;
        Press(KeyFor(road[0]));
        if (WaitFor(Keys.Move, moves0 + 1, 2.5)) break;
        if (attempt == 2) return false;
    }
    for (int i = 1; i < leaveAt; i++)
    {
        Thread.Sleep(150);
        Press(KeyFor(road[i]));
        if (!WaitFor(Keys.Move, moves0 + i + 1, 2.5)) return false;
    }
    if (kind == "win") return WaitFor(Keys.MapNumber, map + 1, 3);
    Thread.Sleep(150);
    var from = level.Road[leaveAt].Cell;
    Press(KeyFor(level.CellToWorld(target!.Value) - level.CellToWorld(from)));
    return WaitFor(Keys.Death, deaths0 + 1, 6);
}

static string KeyFor(System.Numerics.Vector3 move) => LevelBot.KeyFor(LevelBot.SwipeFor(move)).ToString().ToLowerInvariant();

bool WaitFor(string key, int value, double seconds)
{
    var sw = Stopwatch.StartNew();
    while (sw.Elapsed.TotalSeconds < seconds)
    {
        if (Stored(key) >= value) return true;
        Thread.Sleep(50);
    }
    return false;
}

void Click(int x, int y)
{
    Xdo("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
    Thread.Sleep(60);
    Xdo("mousedown", "1");
    Thread.Sleep(60);
    Xdo("mouseup", "1");
}

void Press(string key)
{
    Xdo("keydown", key);
    Thread.Sleep(60);
    Xdo("keyup", key);
}

int Stored(string key)
{
    // Read a copy: opening a store tidies its folder, which must not happen under the running game.
    var copy = Path.Combine(Path.GetTempPath(), "rr-soak-read-" + Guid.NewGuid().ToString("N")[..8]);
    Directory.CreateDirectory(copy);
    try
    {
        foreach (var name in new[] { FileProgressStore.FileName, FileProgressStore.BackupFileName })
            try { File.Copy(Path.Combine(data, name), Path.Combine(copy, name)); } catch (FileNotFoundException) { }
        using var store = new FileProgressStore(copy, _ => { });
        return store.GetInt(key);
    }
    finally { Directory.Delete(copy, recursive: true); }
}

string Xdo(params string[] a)
{
    var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
    psi.Environment["DISPLAY"] = display;
    foreach (var x in a) psi.ArgumentList.Add(x);
    using var p = Process.Start(psi)!;
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    return output;
}

static Process Start(string file, params string[] a)
{
    var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var x in a) psi.ArgumentList.Add(x);
    var p = Process.Start(psi)!;
    _ = p.StandardError.ReadToEndAsync();
    return p;
}

static long Rss(int pid)
{
    try
    {
        var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return line == null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }
    catch (IOException) { return 0; }
}

static int Lines(string path) => File.Exists(path) ? File.ReadAllLines(path).Length : 0;

void Kill()
{
    if (!app.HasExited) { Process.Start("kill", ["-TERM", app.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit(); app.WaitForExit(15000); }
    if (!app.HasExited) app.Kill();
    if (!xvfb.HasExited) xvfb.Kill();
}
