using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using RollRecall.Engine.Store;

// What a save costs the game thread: handing the values to the background writer, against writing them
// there and then (temp file, flush to disk, replace with backup) as the game did before, in one run on
// the same folder, with a real save's keys; and the bytes a save allocates on every thread, beside the
// writer as it was before it kept its buffers. Not a test: run it and read the table.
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
// Bytes are counted for the whole process (every thread: the writer allocates on its own), and for the
// game thread alone; the writer's share is the difference.
(double[] times, double processBytes, double gameBytes) Measure(bool waitForDisk, int count)
{
    var times = new double[count];
    long process0 = GC.GetTotalAllocatedBytes(precise: true), game0 = GC.GetAllocatedBytesForCurrentThread();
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
    long process1 = GC.GetTotalAllocatedBytes(precise: true), game1 = GC.GetAllocatedBytesForCurrentThread();
    Array.Sort(times);
    return (times, (process1 - process0) / (double)count, (game1 - game0) / (double)count);
}

// The writer as it was before it kept its buffers, on this thread, for the bytes side by side.
var oldFolder = Path.Combine(folder, "old");
Directory.CreateDirectory(oldFolder);
var oldValues = new Dictionary<string, int>(StringComparer.Ordinal);
foreach (var k in keys) oldValues[k] = 1;
double MeasureOldWriter(int count)
{
    long process0 = GC.GetTotalAllocatedBytes(precise: true);
    for (int i = 0; i < count; i++)
    {
        oldValues["Move"] = ++move;
        OldWriter.Save(oldFolder, oldValues);
    }
    return (GC.GetTotalAllocatedBytes(precise: true) - process0) / (double)count;
}

Measure(false, 50); Measure(true, 50); MeasureOldWriter(50); // warm-up
// Interleave the kinds so all see the same machine.
var background = new List<double>(); var synchronous = new List<double>();
var backgroundBytes = new List<double>(); var gameBytes = new List<double>(); var oldBytes = new List<double>();
for (int round = 0; round < 4; round++)
{
    var (t, processBytes, game) = Measure(false, saves / 4);
    background.AddRange(t); backgroundBytes.Add(processBytes); gameBytes.Add(game);
    synchronous.AddRange(Measure(true, saves / 4).times);
    oldBytes.Add(MeasureOldWriter(saves / 4));
}
background.Sort(); synchronous.Sort();
static string Row(string name, List<double> t) => string.Create(CultureInfo.InvariantCulture,
    $"{name,-34} median {t[t.Count / 2],8:F4} ms   p99 {t[(int)(t.Count * 0.99)],8:F4} ms   max {t[^1],8:F4} ms");
Console.WriteLine(Row("save, background writer (now)", background));
Console.WriteLine(Row("save, written on the game thread", synchronous));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio of medians: {synchronous[synchronous.Count / 2] / background[background.Count / 2]:F0}x; goal for the game thread: under 0.05 ms"));
Console.WriteLine();
Console.WriteLine("bytes a save, per round of " + saves / 4 + " saves (all threads counted):");
static string Bytes(string name, List<double> b) => string.Create(CultureInfo.InvariantCulture,
    $"{name,-42} {string.Join("  ", b.Select(x => x.ToString("F0", CultureInfo.InvariantCulture))),-30} median {b.Order().ElementAt(b.Count / 2),8:F0}");
Console.WriteLine(Bytes("whole process, store with its writer (now)", backgroundBytes));
Console.WriteLine(Bytes("  of which the game thread", gameBytes));
Console.WriteLine(Bytes("  so the writer thread", backgroundBytes.Zip(gameBytes, (p, g) => p - g).ToList()));
Console.WriteLine(Bytes("the writer as it was (same save)", oldBytes));
Console.WriteLine($"load average after: {File.ReadAllText("/proc/loadavg").Trim()}");
store.Dispose();
Directory.Delete(folder, recursive: true);

/// <summary>
/// The save as the writer made it before it kept its buffers: a fresh encoding of two JSON writers and a
/// hex string, a file object for each temp name, a buffered file stream, then the replace with backup.
/// Kept only to measure beside the store what the reuse saved.
/// </summary>
internal static class OldWriter
{
    private static string folder = "", path = "", temp = "", spareTemp = "", backup = "";

    public static void Save(string into, Dictionary<string, int> values)
    {
        if (folder != into)
        {
            // The store keeps its paths; so does this.
            (folder, path) = (into, Path.Combine(into, "progress.json"));
            (temp, spareTemp, backup) = (path + ".tmp", path + ".tmp.1", path + ".bak");
        }
        Directory.CreateDirectory(folder);
        foreach (var candidate in (ReadOnlySpan<string>)[temp, spareTemp])
        {
            var info = new FileInfo(candidate);
            if (info.LinkTarget != null || info.Exists)
                info.Delete();
        }
        var bytes = Encode(values);
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (!File.Exists(path))
            File.Move(temp, path);
        else if (!Directory.Exists(backup))
            File.Replace(temp, path, backup, ignoreMetadataErrors: true);
    }

    private static byte[] Encode(IReadOnlyDictionary<string, int> values)
    {
        var valuesJson = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(valuesJson))
        {
            writer.WriteStartObject();
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
                writer.WriteNumber(key, values[key]);
            writer.WriteEndObject();
        }
        var file = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(file))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", 1);
            writer.WritePropertyName("values");
            writer.WriteRawValue(valuesJson.WrittenSpan, skipInputValidation: true);
            writer.WriteString("checksum", Convert.ToHexStringLower(SHA256.HashData(valuesJson.WrittenSpan)));
            writer.WriteEndObject();
        }
        return file.WrittenSpan.ToArray();
    }
}
