using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace RollRecall.Engine;

/// <summary>
/// The steps of the process's start with when each ended, so the log of a slow start says which step
/// took the time. A step is marked from whichever thread finishes it; the marks stop after the first
/// frame's breakdown is read, so the clock costs nothing later.
/// </summary>
public static class StartClock
{
    private static readonly Lock Gate = new();
    private static readonly List<(string Step, long At, int Thread)> Marks = new(24);
    private static bool done;

    /// <summary>Notes that a step of the start has just ended.</summary>
    public static void Mark(string step)
    {
        long now = Stopwatch.GetTimestamp();
        lock (Gate)
            if (!done && Marks.Count < 64) Marks.Add((step, now, Environment.CurrentManagedThreadId));
    }

    /// <summary>
    /// The steps so far, each with the milliseconds since the step before it on the same thread (the main
    /// thread's steps follow each other; a worker's start at <paramref name="origin"/>), then ends the clock.
    /// </summary>
    public static string Breakdown(long origin, int mainThread)
    {
        lock (Gate)
        {
            done = true;
            var text = new StringBuilder();
            var last = new Dictionary<int, long>();
            foreach (var (step, at, thread) in Marks)
            {
                long from = last.TryGetValue(thread, out var l) ? l : origin;
                last[thread] = at;
                if (text.Length > 0) text.Append(", ");
                text.Append(thread == mainThread ? "" : "(worker) ").Append(step).Append(' ')
                    .Append(Stopwatch.GetElapsedTime(from, at).TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture));
            }
            return text.ToString();
        }
    }
}
