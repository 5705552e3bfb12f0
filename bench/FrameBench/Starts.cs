using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace RollRecall.FrameBench;

/// <summary>
/// Starts of the real executable (the Release build, and a published build) and of the minimal Raylib-cs
/// window, each a fresh process under a virtual display of its own, one of each per round, the order
/// turning. The game's time is the one it logs from its process's start to its first drawn frame, with
/// the steps it logs after it; the empty window prints the same span.
/// </summary>
internal sealed partial class Starts
{
    private readonly string work;
    private readonly List<(string Kind, string Exe)> kinds = new();
    private readonly Dictionary<string, List<double>> times = new();
    private readonly Dictionary<string, Dictionary<string, List<double>>> steps = new();
    private readonly Dictionary<string, List<double>> ratios = new();
    private readonly List<string> loads = new();

    public Starts(string repo, string work, string? published)
    {
        this.work = work;
        kinds.Add(("empty window", Path.Combine(repo, "bench", "EmptyWindow", "bin", "Release", "net10.0", "EmptyWindow")));
        kinds.Add(("Release build", Path.Combine(repo, "src", "App", "bin", "Release", "net10.0", "RollRecall")));
        if (published == "auto") published = Publish(repo);
        if (published != null) kinds.Add(("published build", published));
        foreach (var (kind, exe) in kinds)
            if (!File.Exists(exe)) throw new FileNotFoundException($"{kind}: no executable at {exe} (build it first)");
    }

    /// <summary>scripts/release.sh for this machine's platform, unpacked into the work folder; the executable.</summary>
    private string Publish(string repo)
    {
        var rid = RuntimeInformation.RuntimeIdentifier;
        var dist = Path.Combine(work, "dist");
        var psi = new ProcessStartInfo(Path.Combine(repo, "scripts", "release.sh")) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = repo };
        psi.ArgumentList.Add(rid);
        psi.Environment["RELEASE_DIST"] = dist;
        Run(psi, 900_000, "scripts/release.sh");
        var archive = Directory.GetFiles(dist, $"RollRecall-*-{rid}.tar.gz").Single();
        var tar = new ProcessStartInfo("tar") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-xzf", archive, "-C", work }) tar.ArgumentList.Add(a);
        Run(tar, 120_000, "tar");
        var exe = Path.Combine(work, Path.GetFileName(archive)[..^".tar.gz".Length], "RollRecall");
        Console.WriteLine($"published build: {exe}");
        return exe;
    }

    public void Run(int rounds)
    {
        // A single file unpacks its native library at its first start only: that start is made untimed,
        // the rounds time the starts after it, as a player has them.
        foreach (var (kind, exe) in kinds) StartOnce(kind, exe);
        for (int round = 0; round < rounds; round++)
        {
            var got = new Dictionary<string, double>();
            for (int k = 0; k < kinds.Count; k++)
            {
                var (kind, exe) = kinds[(k + round) % kinds.Count];
                var (total, parts) = StartOnce(kind, exe);
                got[kind] = total;
                Add(times, kind, total);
                if (!steps.TryGetValue(kind, out var mine)) steps[kind] = mine = new();
                foreach (var (step, ms) in parts) Add(mine, step, ms);
            }
            foreach (var (kind, _) in kinds.Skip(1)) Add(ratios, kind, got[kind] / got["empty window"]);
            loads.Add(Child.Load());
            Console.WriteLine($"start round {round + 1}: {string.Join(", ", kinds.Select(k => $"{k.Kind} {got[k.Kind]:F0} ms"))}; load {loads[^1]}");
        }
    }

    private static void Add(Dictionary<string, List<double>> to, string key, double v)
    {
        if (!to.TryGetValue(key, out var l)) to[key] = l = new();
        l.Add(v);
    }

    private (double Total, List<(string Step, double Ms)> Steps) StartOnce(string kind, string exe)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = Path.Combine(work, "extract");
        foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24" }) psi.ArgumentList.Add(a);
        if (kind == "empty window")
        {
            psi.ArgumentList.Add(exe);
            var line = Run(psi, 120_000, kind).FirstOrDefault(l => l.StartsWith("RESULT start.empty ", StringComparison.Ordinal))
                ?? throw new InvalidOperationException("the empty window printed no time");
            return (double.Parse(line.Split(' ')[^1], CultureInfo.InvariantCulture), new());
        }
        // The game runs until its log has the first frame's steps (bounded), then is told to stop as a
        // player closes it; the log is read back from its fresh data folder.
        var data = Directory.CreateDirectory(Path.Combine(work, "data-" + Guid.NewGuid().ToString("N")[..8])).FullName;
        var log = Path.Combine(data, "rollrecall.log");
        const string script = """
            "$1" --data-dir "$2" --windowed 1280x720 >/dev/null 2>&1 & pid=$!
            for _ in $(seq 1200); do grep -q "^start steps" "$3" 2>/dev/null && break; sleep 0.05; done
            kill -TERM $pid; wait $pid; cat "$3"
            """;
        foreach (var a in new[] { "bash", "-c", script, "start", exe, data, log }) psi.ArgumentList.Add(a);
        var lines = Run(psi, 120_000, kind);
        var first = lines.Select(l => FirstFrame().Match(l)).FirstOrDefault(m => m.Success)
            ?? throw new InvalidOperationException($"{kind}: no first frame in its log:\n{string.Join('\n', lines)}");
        var parts = new List<(string, double)> { ("runtime to Main", double.Parse(first.Groups[2].Value, CultureInfo.InvariantCulture)) };
        // The start's processor time on all threads and its compiled methods: what runs beside the window's
        // opening is not free on a busy machine, so these are held beside the wall time.
        if (Spent().Match(first.Value) is { Success: true } spent)
        {
            parts.Add(("processor time", double.Parse(spent.Groups[1].Value, CultureInfo.InvariantCulture)));
            if (spent.Groups[2].Success) parts.Add(("methods compiled", double.Parse(spent.Groups[2].Value, CultureInfo.InvariantCulture)));
        }
        var stepLine = lines.FirstOrDefault(l => l.StartsWith("start steps (ms): ", StringComparison.Ordinal));
        if (stepLine != null)
            foreach (var step in stepLine["start steps (ms): ".Length..].Split(", "))
            {
                int space = step.LastIndexOf(' ');
                if (space > 0 && double.TryParse(step[(space + 1)..], CultureInfo.InvariantCulture, out var ms)) parts.Add((step[..space], ms));
            }
        return (double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture), parts);
    }

    private static List<string> Run(ProcessStartInfo psi, int timeoutMs, string what)
    {
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(entireProcessTree: true); throw new TimeoutException(what); }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{what} failed ({p.ExitCode}): {output.Result}\n{err.Result}");
        return output.Result.Split('\n').ToList();
    }

    [GeneratedRegex(@"^first frame (\d+) ms after the start \(the runtime's start (-?\d+) ms.*$")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"(\d+) ms of processor time on all threads(?:, (\d+) methods compiled)?")]
    private static partial Regex Spent();

    public void Print()
    {
        if (times.Count == 0) return;
        static double Q(List<double> v, double q) { var s = v.Order().ToArray(); return s[(int)Math.Round(q * (s.Length - 1))]; }
        Console.WriteLine();
        Console.WriteLine($"Start to the first drawn frame, 1280x720, ms from the process's start ({times.First().Value.Count} rounds of one start each; median, quartiles):");
        foreach (var (kind, _) in kinds)
        {
            var t = times[kind];
            string ratio = ratios.TryGetValue(kind, out var r) ? $"   to the empty window in the same round {Q(r, 0.5):F2} ({Q(r, 0.25):F2} - {Q(r, 0.75):F2})" : "";
            Console.WriteLine($"  {kind,-16} {Q(t, 0.5),5:F0} ms ({Q(t, 0.25):F0} - {Q(t, 0.75):F0}){ratio}");
        }
        foreach (var (kind, per) in steps.Where(s => s.Value.Count > 0))
        {
            Console.WriteLine($"  {kind}: where the milliseconds go (medians; '(worker)' runs beside the main thread, counted from Main):");
            Console.WriteLine("    " + string.Join(", ", per.Select(p => $"{p.Key} {Q(p.Value, 0.5):F0}")));
        }
        Console.WriteLine($"  load after each start round: {string.Join("; ", loads)}");
    }
}
