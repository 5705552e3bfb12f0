using System.Diagnostics;

namespace RollRecall.Engine;

/// <summary>
/// Collects the managed heap in the frame a new scene is built, behind the change of scene. The old
/// scene is garbage then and the new one freshly made; left to itself the collector lets a few
/// scenes' worth of garbage pile up first (its first budget is sized from the processor's cache, tens
/// of megabytes), and every page that garbage touched stays in the process's resident memory.
/// </summary>
public sealed class CollectBetweenScenes : IHostSystem
{
    private readonly Host host;
    private int seen;

    private CollectBetweenScenes(Host host)
    {
        this.host = host;
        seen = host.SceneLoads;
    }

    public static CollectBetweenScenes Attach(Host host) => host.GetOrAddSystem(static h => new CollectBetweenScenes(h));

    /// <summary>How long the last collection held the game thread, in milliseconds.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>Collections made so far.</summary>
    public int Collections { get; private set; }

    public void Clock(float realSeconds)
    {
        if (host.SceneLoads == seen) return;
        seen = host.SceneLoads;
        long start = Stopwatch.GetTimestamp();
        Collect();
        LastMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Collections++;
        if (host.Log.DebugEnabled)
            host.Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"collected between scenes in {LastMilliseconds:F2} ms, managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB"));
    }

    private static void Collect() => GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: true);
}
