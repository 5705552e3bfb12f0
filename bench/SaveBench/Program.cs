using System.Diagnostics;
using System.Globalization;
using RollRecall.Engine.Store;

// What a save costs the game thread: handing the values to the background writer, against writing them
// there and then (temp file, flush to disk, replace with backup) as the game did before, in one run on
// the same folder, with a real save's keys. Not a test: run it and read the table.
//   dotnet run -c Release --project bench/SaveBench [-- --saves 400 --dir /some/disk]
int saves = 400;
string? dir = null;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--saves" && int.TryParse(args[i + 1], out var n) && n > 0) saves = n;
    if (args[i] == "--dir") dir = args[i + 1];
}
var folder = Path.Combine(dir ?? Path.GetTempPath(), "rr-savebench-" + Guid.NewGuid().ToString("N")[..8]);
Console.WriteLine($"SaveBench: {saves} saves per row, folder {folder}");
Console.WriteLine($"load average before: {File.ReadAllText("/proc/loadavg").Trim()}, {Environment.ProcessorCount} processors");

using var store = new FileProgressStore(folder);
string[] keys = ["CrystalCoin", "MapNumber", "Move", "Death", "deadad", "Quality", "SoundOnOff", "SkinNum", "UnlockedSkinNum", "Neon", "Lava", "Frost"];
foreach (var k in keys) store.SetInt(k, 1);
store.Save();
store.Flush();

int move = 1;
double[] Measure(bool waitForDisk, int count)
{
    var times = new double[count];
    for (int i = 0; i < count; i++)
    {
        store.SetInt("Move", ++move);
        long t0 = Stopwatch.GetTimestamp();
        store.Save();
        if (waitForDisk) store.Flush(); // the old synchronous save: the game thread waits for the disk
        times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (!waitForDisk)
        {
            // A roll takes 0.3 s; give the writer its time between saves, as play does, outside the timing.
            store.Flush();
        }
    }
    Array.Sort(times);
    return times;
}

Measure(false, 50); Measure(true, 50); // warm-up
// Interleave the two kinds so both see the same machine.
var background = new List<double>(); var synchronous = new List<double>();
for (int round = 0; round < 4; round++)
{
    background.AddRange(Measure(false, saves / 4));
    synchronous.AddRange(Measure(true, saves / 4));
}
background.Sort(); synchronous.Sort();
static string Row(string name, List<double> t) => string.Create(CultureInfo.InvariantCulture,
    $"{name,-34} median {t[t.Count / 2],8:F4} ms   p99 {t[(int)(t.Count * 0.99)],8:F4} ms   max {t[^1],8:F4} ms");
Console.WriteLine(Row("save, background writer (now)", background));
Console.WriteLine(Row("save, written on the game thread", synchronous));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio of medians: {synchronous[synchronous.Count / 2] / background[background.Count / 2]:F0}x; goal for the game thread: under 0.05 ms"));
Console.WriteLine($"load average after: {File.ReadAllText("/proc/loadavg").Trim()}");
store.Dispose();
Directory.Delete(folder, recursive: true);
