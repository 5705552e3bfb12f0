using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace RollRecall.Engine;

/// <summary>
/// Collects the managed heap in the frame a new scene is built, behind the change of scene, and hands
/// the native heap's free pages back to the system. The old scene is garbage then and the new one
/// freshly made; left to itself the collector lets a few scenes' worth of garbage pile up first (its
/// first budget is sized from the processor's cache, tens of megabytes), and every page that garbage
/// touched stays in the process's resident memory. A younger-generation collection is enough: the old
/// scene never lived long enough to grow old, and it costs a millisecond or two where a full one costs more.
/// </summary>
public sealed class CollectBetweenScenes : IHostSystem
{
    private readonly Host host;
    private int seen;
    private static volatile bool canTrim = OperatingSystem.IsLinux();

    private CollectBetweenScenes(Host host)
    {
        this.host = host;
        seen = host.SceneLoads;
    }

    public static CollectBetweenScenes Attach(Host host) => host.GetOrAddSystem(static h =>
    {
        // The collector's settings as it took them, so a setting that is not honoured shows.
        if (h.Log.DebugEnabled)
        {
            var gc = GC.GetConfigurationVariables();
            h.Log.Debug(string.Create(CultureInfo.InvariantCulture,
                $"collector: regions of {gc.GetValueOrDefault("GCRegionSize")} bytes, concurrent {gc.GetValueOrDefault("ConcurrentGC")}, gen 0 budget at most {gc.GetValueOrDefault("GCGen0MaxBudget")} bytes"));
        }
        return new CollectBetweenScenes(h);
    });

    /// <summary>How long the last collection held the game thread, in milliseconds.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>Collections made so far.</summary>
    public int Collections { get; private set; }

    public void Clock(float realSeconds)
    {
        if (host.SceneLoads == seen) return;
        seen = host.SceneLoads;
        long start = Stopwatch.GetTimestamp();
        GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: true);
        TrimNativeHeap();
        LastMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Collections++;
        if (host.Log.DebugEnabled)
            host.Log.Debug(string.Create(CultureInfo.InvariantCulture,
                $"collected between scenes in {LastMilliseconds:F2} ms, managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MiB"));
    }

    // The C library keeps the pages of freed blocks (the driver's and raylib's) for its next requests;
    // trimming returns the whole free ones. It takes half a millisecond, so a worker does it rather
    // than the frame; one trim at a time. Only the GNU library has the call.
    private static int trimming;

    private static void TrimNativeHeap()
    {
        if (!canTrim || Interlocked.Exchange(ref trimming, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try { _ = MallocTrim(0); }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { canTrim = false; }
            finally { Volatile.Write(ref trimming, 0); }
        }, null);
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
