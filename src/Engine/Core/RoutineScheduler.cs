using System.Collections;

namespace RollRecall.Engine;

/// <summary>
/// Runs timed routines: seconds of scaled time, the end of the frame, or the next frame. Each kind of
/// wait has its own queue, so a pass looks only at the routines that can be due in it: seconds-waits
/// in order of their end, the others as lists.
/// </summary>
public sealed class RoutineScheduler
{
    // A wait counts as over this close to its end, so that waits built from whole frames do not slip by
    // a frame because of float rounding in the frame times.
    private const double Slack = 1e-5;
    private readonly Host host;
    private List<Routine> nextFrame = new(), endOfFrame = new();
    private List<Routine> spareNext = new(), spareEnd = new();
    private readonly PriorityQueue<Routine, (double at, long order)> seconds = new();
    private readonly List<Routine> due = new();
    private readonly List<Routine> notYet = new();
    private long started;

    internal RoutineScheduler(Host host) { this.host = host; }

    /// <summary>Routines waiting in the queues; a stopped one may be counted until its wait comes up.</summary>
    public int Count => nextFrame.Count + endOfFrame.Count + seconds.Count;

    internal Routine? Start(Component owner, IEnumerator body)
    {
        var obj = owner.Owner;
        if (obj.IsTemplate || !obj.ActiveInHierarchy || owner.IsDestroyed)
        {
            host.Errors.Add($"routine of {owner.GetType().Name} on '{obj.Name}' not started: the object is inactive");
            return null;
        }
        var r = new Routine(owner, body, started++);
        (obj.routines ??= new()).Add(r);
        Step(r);
        return r;
    }

    /// <summary>The frame's pass: routines waiting for the next frame, and seconds-waits that are over.</summary>
    internal void ResumeFrame()
    {
        long frame = host.Time.FrameCount;
        double now = host.Time.Time;
        due.Clear();
        // Swapped out first: a routine that waits for the next frame again goes into the fresh list.
        var waiting = nextFrame;
        nextFrame = spareNext;
        foreach (var r in waiting)
        {
            if (r.IsDone) continue;
            if (r.StepFrame < frame) due.Add(r);
            else nextFrame.Add(r);
        }
        waiting.Clear();
        spareNext = waiting;
        while (seconds.TryPeek(out var r, out var key) && now + Slack >= key.at)
        {
            seconds.Dequeue();
            if (r.IsDone) continue;
            // Started in this very frame after the pass would have seen it: it waits one more frame.
            if (r.StepFrame >= frame) notYet.Add(r);
            else due.Add(r);
        }
        foreach (var r in notYet) seconds.Enqueue(r, (r.ResumeAt, r.Order));
        notYet.Clear();
        if (due.Count > 1) due.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var r in due) if (!r.IsDone) Step(r);
        due.Clear();
    }

    /// <summary>The end-of-frame pass, after drawing.</summary>
    internal void ResumeEndOfFrame()
    {
        var waiting = endOfFrame;
        endOfFrame = spareEnd;
        if (waiting.Count > 1) waiting.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var r in waiting) if (!r.IsDone) Step(r);
        waiting.Clear();
        spareEnd = waiting;
    }

    private void Step(Routine r)
    {
        r.StepFrame = host.Time.FrameCount;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            host.Errors.Report(r.Owner, "routine", ex);
            more = false;
        }
        if (!more || r.IsDone) { r.Stop(); return; }
        switch (r.Body.Current)
        {
            case Wait.SecondsWait s:
                r.ResumeAt = host.Time.Time + s.Duration;
                seconds.Enqueue(r, (r.ResumeAt, r.Order));
                break;
            case Wait.EndOfFrameWait:
                // Asked for in the end-of-frame pass itself, it is the end of the next frame.
                endOfFrame.Add(r);
                break;
            default:
                nextFrame.Add(r);
                break;
        }
    }

    /// <summary>Deactivating or destroying an object ends the routines of its components.</summary>
    internal static void StopAllOf(SceneObject obj)
    {
        if (obj.routines == null) return;
        foreach (var r in obj.routines) r.IsDone = true;
        obj.routines.Clear();
    }

    /// <summary>Drops the stopped routines that still wait in the queues.</summary>
    internal void Compact()
    {
        nextFrame.RemoveAll(static r => r.IsDone);
        endOfFrame.RemoveAll(static r => r.IsDone);
        if (seconds.Count == 0) return;
        var live = new List<(Routine, (double, long))>(seconds.Count);
        while (seconds.TryDequeue(out var r, out var key)) if (!r.IsDone) live.Add((r, key));
        seconds.EnqueueRange(live);
    }
}
