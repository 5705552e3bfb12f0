using System.Diagnostics;
using System.Globalization;
using RollRecall.Engine.Store;
using RollRecall.Game;
using RollRecall.Soak;

// A long session in the real window: the game is played like a person would (PLAY clicked, the road
// rolled by keys, lasers, swords and trap plates waited out as the level bots plan them), winning,
// falling off the board and dying on spikes by turns, and closing the advert card whenever it shows.
// Its memory is sampled every half minute. Not a test: run it and read the figures.
//   xvfb-run -a dotnet run -c Release --project bench/Soak [-- --minutes 30] [--app path/to/RollRecall.dll]
//     [--map N]            start on map N (default 1)
//     [--freeze-after M]   stop the game (SIGSTOP) after M minutes, to see the stall check fire
//     [--idle-after M]     stop playing after M minutes (the game runs on), likewise
//     [--stay]             falls and spike deaths only: the same board all along, so memory that
//                          climbs is not the boards growing with the map number
//     [--quality Q]        the look: 0 Plain (the default, as a new player has it), 1 Smooth, 2 Best
// The game gets a display of its own (Xvfb and xdotool are needed, which scripts/test.sh installs, and
// ImageMagick's import, to see the advert card). Exit codes: 0 played to the end, 1 could not start, 2 the game exited, 3 play stopped.
double minutes = 30, freezeAfter = -1, idleAfter = -1;
int startMap = 1, quality = 0;
bool stay = false;
string? appArg = null;
for (int i = 0; i < args.Length; i++)
{
    string? value = i + 1 < args.Length ? args[i + 1] : null;
    bool Number(out double v) => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v >= 0;
    switch (args[i])
    {
        case "--minutes" when Number(out var m) && m > 0: minutes = m; i++; break;
        case "--freeze-after" when Number(out var f): freezeAfter = f; i++; break;
        case "--idle-after" when Number(out var d): idleAfter = d; i++; break;
        case "--stay": stay = true; break;
        case "--map" when int.TryParse(value, CultureInfo.InvariantCulture, out var n) && n >= 1: startMap = n; i++; break;
        case "--quality" when int.TryParse(value, CultureInfo.InvariantCulture, out var q) && q is >= 0 and <= 2: quality = q; i++; break;
        case "--app" when value != null: appArg = value; i++; break;
        default:
            Console.Error.WriteLine($"soak: cannot use '{args[i]}'{(value == null ? "" : $" '{value}'")}; options: --minutes M, --map N, --freeze-after M, --idle-after M, --stay, --quality Q, --app DLL");
            return 1;
    }
}

const int W = 540, H = 960;
// No run ended (win or death) for this long means play has stopped. A run at the scripted pace takes
// 10 to 25 seconds (menu, reveal, road, end panel); a level's own clock ends any run 50 s after its first
// roll, so a minute is several runs missed, not a slow one.
const double StallSeconds = 60;
// Memory samples after the first minute are fitted by a straight line: flat when it climbs by less than
// this many MiB per 10 minutes.
const double FlatMiBPer10Minutes = 2.0;
const double SampleSeconds = 30;

var appDll = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "App", "bin", "Release", "net10.0", "RollRecall.dll");
// --app runs a copy of the built game, so rebuilding the tree cannot change files under a running soak.
appDll = Path.GetFullPath(appArg ?? appDll);
if (!File.Exists(appDll)) { Console.Error.WriteLine($"soak: build the app first: {appDll}"); return 1; }
var data = Path.Combine(Path.GetTempPath(), "rr-soak-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(data);
using (var seed = new FileProgressStore(data)) { seed.SetInt(Keys.MapNumber, startMap); seed.SetInt(Keys.Quality, quality); seed.Save(); }

bool frozen = false;
var x = Desktop.Start();
if (x == null) { Console.Error.WriteLine("soak: Xvfb did not start"); return 1; }
using var desk = x;
// The executable beside the assembly, as a player starts it, where the build made one.
var appExe = Path.ChangeExtension(appDll, null);
var game = new ProcessStartInfo(File.Exists(appExe) ? appExe : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = data };
game.Environment["DISPLAY"] = desk.Display;
foreach (var a in (File.Exists(appExe) ? [] : new[] { appDll }).Concat(["--data-dir", data, "--windowed", $"{W}x{H}", "--debug-log"])) game.ArgumentList.Add(a);
var app = Process.Start(game)!;
// An empty Raylib-cs window of the same size, on a display of its own, for the whole soak: the game's
// memory is held against it, sampled at the same moments.
var emptyDesk = Desktop.Start();
Process? empty = null;
var emptyExe = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "EmptyWindow", "bin", "Release", "net10.0", "EmptyWindow");
if (emptyDesk != null && File.Exists(emptyExe))
{
    var e = new ProcessStartInfo(emptyExe) { RedirectStandardOutput = true, RedirectStandardError = true };
    e.Environment["DISPLAY"] = emptyDesk.Display;
    foreach (var a in new[] { $"{W}", $"{H}", "--stay", $"{(int)(minutes * 60 + 120)}" }) e.ArgumentList.Add(a);
    empty = Process.Start(e);
    _ = empty?.StandardOutput.ReadToEndAsync();
    _ = empty?.StandardError.ReadToEndAsync();
}
var appErr = app.StandardError.ReadToEndAsync();
_ = app.StandardOutput.ReadToEndAsync();
if (!desk.FindWindow(app)) { Console.Error.WriteLine("soak: the game's window did not appear"); Close(); return 1; }
if (desk.Shot() == null) { Console.Error.WriteLine("soak: cannot take a picture of the window (is ImageMagick's import installed?)"); Close(); return 1; }

var clock = Stopwatch.StartNew();
var watch = new Watch(data, clock);
var samples = new List<(double Minute, double RssMiB)>();
var emptySamples = new List<double>();
double nextSample = 0;
var notes = new List<string>();
int planned = 0, offPlan = 0, adverts = 0;
int[] kinds = new int[3];
string? stall = null;

void Sample()
{
    // /proc gives VmRSS in kB that are KiB (1024 bytes): one more 1024 makes MiB.
    samples.Add((clock.Elapsed.TotalMinutes, Rss(app.Id) / 1024.0));
    var s = samples[^1];
    double emptyRss = empty is { HasExited: false } ? Rss(empty.Id) / 1024.0 : double.NaN;
    emptySamples.Add(emptyRss);
    // Anonymous memory is the GC heap and the native heaps (raylib's, the GL driver's); file-backed is the mapped code.
    Console.WriteLine($"{s.Minute,6:F1} min  RSS {s.RssMiB,7:F1} MiB (anon {Status(app.Id, "RssAnon:") / 1024.0,6:F1}, file {Status(app.Id, "RssFile:") / 1024.0,5:F1}; empty window {emptyRss,6:F1}, {s.RssMiB / emptyRss:F2}x)  {ManagedHeap()}  wins {watch.Wins,4}  deaths {watch.Deaths,4}  map {watch.Now.MapNumber,3}  adverts closed {adverts,3}  errors.log {ErrorLines().Count(IsError)} errors");
    nextSample += SampleSeconds / 60;
}

// Every wait of the script goes through here: it keeps the samples coming, follows the saved progress
// and gives up once no run has ended for StallSeconds.
void Tick()
{
    if (app.HasExited) throw new GameExited();
    if (freezeAfter >= 0 && !frozen && clock.Elapsed.TotalMinutes >= freezeAfter)
    {
        frozen = Signal("STOP");
        Console.WriteLine($"{clock.Elapsed.TotalMinutes,6:F1} min  the game is stopped (SIGSTOP), as --freeze-after asks");
    }
    if (clock.Elapsed.TotalMinutes >= nextSample) Sample();
    watch.Poll();
    double quiet = clock.Elapsed.TotalSeconds - watch.LastEndSeconds;
    if (quiet > StallSeconds)
        throw new Stalled($"STALLED: no run ended (win or death) for {quiet:F0} s, since {watch.LastEndSeconds / 60:F1} min; the game's saved state: map {watch.Now.MapNumber}, {watch.Now.Move} rolls, {watch.Now.Death} deaths{(AdvertOnScreen() ? "; the advert card is on screen" : "")}");
}

void Pause(double seconds)
{
    var until = clock.Elapsed.TotalSeconds + seconds;
    do { Tick(); Thread.Sleep(40); } while (clock.Elapsed.TotalSeconds < until);
}

bool PauseUntil(Func<bool> done, double seconds)
{
    var until = clock.Elapsed.TotalSeconds + seconds;
    while (true)
    {
        Tick();
        if (done()) return true;
        if (clock.Elapsed.TotalSeconds >= until) return false;
        Thread.Sleep(40);
    }
}

bool AdvertOnScreen() => desk.Shot() is { } shot && AdvertCard.Seen(shot);

// The card can be closed 3 s after it shows (its close control turns green); Return closes it then.
bool CloseAdvert()
{
    bool seen = false;
    for (int i = 0; i < 40; i++)
    {
        var shot = desk.Shot();
        if (shot == null || !AdvertCard.Seen(shot))
        {
            if (seen) adverts++;
            return seen;
        }
        seen = true;
        if (AdvertCard.Closable(shot)) desk.Key("Return", 0.1);
        Pause(0.5);
    }
    notes.Add($"{clock.Elapsed.TotalMinutes:F1} min: the advert card stayed up for 20 s of pressing Return");
    return seen;
}

Console.WriteLine($"soak: {minutes} minutes in a {W}x{H} window on {desk.Display}, data {data}, from map {startMap}{(stay ? ", staying on it" : "")}, look {(new[] { "Plain", "Smooth", "Best" })[quality]}; load {File.ReadAllText("/proc/loadavg").Trim()}");
Console.WriteLine($"      stalled when no run ends for {StallSeconds:F0} s; memory flat when the fitted line climbs less than {FlatMiBPer10Minutes:F1} MiB per 10 minutes");
var player = new Player(desk, watch, Pause, PauseUntil, CloseAdvert, notes.Add, () => clock.Elapsed.TotalSeconds);
int exit = 0;
try
{
    Pause(4); // the splash
    for (int run = 0; clock.Elapsed.TotalMinutes < minutes; run++)
    {
        if (idleAfter >= 0 && clock.Elapsed.TotalMinutes >= idleAfter)
        {
            Console.WriteLine($"{clock.Elapsed.TotalMinutes,6:F1} min  the soak stops playing, as --idle-after asks");
            while (true) Pause(1);
        }
        var kind = stay ? (RunKind)(1 + run % 2) : (RunKind)(run % 3);
        var result = player.PlayOnce(kind);
        planned++;
        kinds[(int)kind]++;
        if (!result) offPlan++;
    }
}
catch (Stalled s) { stall = s.Message; exit = 3; }
catch (GameExited) { exit = 2; }
Sample();
Close();

Console.WriteLine();
if (stall != null) Console.WriteLine(stall);
if (exit == 2) Console.WriteLine($"THE GAME EXITED (code {app.ExitCode})");
Console.WriteLine($"runs ended: {watch.Wins + watch.Deaths} ({watch.Wins} wins, {watch.Deaths} deaths) in {clock.Elapsed.TotalMinutes:F1} min; runs played {planned} ({kinds[0]} wins, {kinds[1]} falls, {kinds[2]} spike deaths), {offPlan} of them not ended as planned; adverts closed {adverts}; last map {watch.Now.MapNumber}");
foreach (var n in notes.Take(20)) Console.WriteLine("  " + n);
if (notes.Count > 20) Console.WriteLine($"  ... and {notes.Count - 20} more notes");

var steady = samples.Where(s => s.Minute >= 1).ToList();
if (steady.Count >= 5)
{
    var (slope, intercept) = LeastSquares(steady);
    double per10 = slope * 10;
    string verdict = stall != null ? "no verdict: play stopped" : per10 < FlatMiBPer10Minutes ? "flat" : "NOT FLAT";
    Console.WriteLine($"RSS after the first minute ({steady.Count} samples, {steady[0].Minute:F1} to {steady[^1].Minute:F1} min): min {steady.Min(s => s.RssMiB):F1} MiB, max {steady.Max(s => s.RssMiB):F1} MiB");
    var ratios = samples.Select((p, i) => (p.Minute, Ratio: p.RssMiB / emptySamples[i])).Where(p => p.Minute >= 1 && double.IsFinite(p.Ratio)).Select(p => p.Ratio).Order().ToList();
    if (ratios.Count > 0)
        Console.WriteLine($"RSS to the empty window's, sampled together after the first minute: median {ratios[ratios.Count / 2]:F2}x, max {ratios[^1]:F2}x (empty window median {emptySamples.Where(double.IsFinite).Order().ElementAt(emptySamples.Count(double.IsFinite) / 2):F1} MiB)");
    Console.WriteLine($"least-squares line: {intercept + slope * steady[0].Minute:F1} MiB at {steady[0].Minute:F1} min, {per10:+0.00;-0.00} MiB per 10 minutes: {verdict} (flat is under {FlatMiBPer10Minutes:+0.0} MiB per 10 minutes)");
    // The first minutes page in code and fill the driver's caches as new boards and looks come; the
    // slope after them is what a long session keeps adding.
    var late = samples.Where(s => s.Minute >= 10).ToList();
    if (late.Count >= 5)
    {
        var (lateSlope, lateIntercept) = LeastSquares(late);
        Console.WriteLine($"after the tenth minute: {lateIntercept + lateSlope * late[0].Minute:F1} MiB at {late[0].Minute:F1} min, {lateSlope * 10:+0.00;-0.00} MiB per 10 minutes");
    }
}
else Console.WriteLine($"RSS: {steady.Count} samples after the first minute, too few to fit a line");
Console.WriteLine($"load at the end: {File.ReadAllText("/proc/loadavg").Trim()}");

var errors = ErrorLines();
int errorCount = errors.Count(IsError);
Console.WriteLine($"errors.log: {errors.Count} lines, {errorCount} errors{(errors.Count > errorCount ? $" (the other {errors.Count - errorCount}: the game's name and version heading the file)" : "")}{(errors.Count == 0 ? "" : ":")}");
foreach (var line in errors.Take(40)) Console.WriteLine("  " + line);
var err = appErr.Wait(5000) ? appErr.Result.Trim() : "";
if (err.Length > 0) Console.WriteLine($"the game's stderr said:\n{err}");
return exit;

static (double Slope, double Intercept) LeastSquares(IReadOnlyList<(double Minute, double RssMiB)> points)
{
    double mx = points.Average(p => p.Minute), my = points.Average(p => p.RssMiB);
    double sxy = points.Sum(p => (p.Minute - mx) * (p.RssMiB - my)), sxx = points.Sum(p => (p.Minute - mx) * (p.Minute - mx));
    double slope = sxx > 0 ? sxy / sxx : 0;
    return (slope, my - slope * mx);
}

static long Rss(int pid) => Status(pid, "VmRSS:");

static long Status(int pid, string field)
{
    try
    {
        var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal));
        return line == null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }
    catch (IOException) { return 0; }
}

// The managed heap from the game's last memory line in its debug log (every half minute).
string ManagedHeap()
{
    try
    {
        using var f = new FileStream(Path.Combine(data, "rollrecall.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        f.Seek(Math.Max(0, f.Length - 65536), SeekOrigin.Begin);
        var last = new StreamReader(f).ReadToEnd().Split('\n').LastOrDefault(l => l.StartsWith("memory: ", StringComparison.Ordinal));
        int at = last?.IndexOf("managed heap ", StringComparison.Ordinal) ?? -1;
        return at < 0 ? "heap ?" : "heap " + last![(at + "managed heap ".Length)..].Split(' ')[0] + " MiB";
    }
    catch (IOException) { return "heap ?"; }
}

// The game heads each of its logs with its name and version; every other line of errors.log is an error.
static bool IsError(string line) => !line.StartsWith("RollRecall ", StringComparison.Ordinal);

// errors.log and the older file it may have been rotated into.
List<string> ErrorLines()
{
    var lines = new List<string>();
    foreach (var f in Directory.GetFiles(data, "errors.log*").Order(StringComparer.Ordinal).Reverse())
        try { lines.AddRange(File.ReadAllLines(f)); } catch (IOException) { }
    return lines;
}

bool Signal(string name)
{
    using var p = Process.Start("kill", ["-" + name, app.Id.ToString(CultureInfo.InvariantCulture)])!;
    return p.WaitForExit(5000) && p.ExitCode == 0;
}

void Close()
{
    if (empty is { HasExited: false }) { empty.Kill(); empty.WaitForExit(5000); }
    emptyDesk?.Dispose();
    if (frozen) Signal("CONT");
    if (!app.HasExited) { Signal("TERM"); app.WaitForExit(15000); }
    if (!app.HasExited) app.Kill();
}
