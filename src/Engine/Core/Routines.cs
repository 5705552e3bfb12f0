using System.Collections;

namespace RollRecall.Engine;

/// <summary>What a timed routine yields to say how long it waits. Yielding null waits one frame.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    public static readonly Wait NextFrame = new NextFrameWait();

    internal sealed class SecondsWait(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class EndOfFrameWait : Wait;
    internal sealed class NextFrameWait : Wait;
}

public sealed class Routine
{
    internal enum Pending { NextFrame, Seconds, EndOfFrame }

    internal Routine(Component owner, IEnumerator body) { Owner = owner; Body = body; }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    internal Pending Kind;
    internal double ResumeAt;
    internal long StepFrame;
    internal int StepPhase;
    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}

/// <summary>Runs timed routines: seconds of scaled time, the end of the frame, or the next frame.</summary>
public sealed class RoutineScheduler
{
    // A wait counts as over this close to its end, so that waits built from whole frames do not slip by
    // a frame because of float rounding in the frame times.
    private const double Slack = 1e-5;
    private readonly Host host;
    private readonly List<Routine> all = new();
    private readonly List<Routine> due = new();

    internal RoutineScheduler(Host host) { this.host = host; }

    public int Count => all.Count;

    internal Routine? Start(Component owner, IEnumerator body)
    {
        var obj = owner.Owner;
        if (obj.IsTemplate || !obj.ActiveInHierarchy || owner.IsDestroyed)
        {
            host.Errors.Add($"routine of {owner.GetType().Name} on '{obj.Name}' not started: the object is inactive");
            return null;
        }
        var r = new Routine(owner, body);
        (obj.routines ??= new()).Add(r);
        all.Add(r);
        Step(r, phase: 0);
        return r;
    }

    /// <summary>Phase 1: the frame's routine pass; phase 2: the end-of-frame pass.</summary>
    internal void Resume(int phase)
    {
        due.Clear();
        long frame = host.Time.FrameCount;
        double now = host.Time.Time;
        foreach (var r in all)
        {
            if (r.IsDone) continue;
            bool ready = r.Kind switch
            {
                Routine.Pending.NextFrame => phase == 1 && r.StepFrame < frame,
                Routine.Pending.Seconds => phase == 1 && r.StepFrame < frame && now + Slack >= r.ResumeAt,
                Routine.Pending.EndOfFrame => phase == 2 && (r.StepFrame < frame || r.StepPhase < 2),
                _ => false,
            };
            if (ready) due.Add(r);
        }
        foreach (var r in due) if (!r.IsDone) Step(r, phase);
        if (all.Count > 64 && all.Count(r => r.IsDone) > all.Count / 2) Compact();
    }

    private void Step(Routine r, int phase)
    {
        r.StepFrame = host.Time.FrameCount;
        r.StepPhase = phase;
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
        if (!more || r.IsDone) { Finish(r); return; }
        switch (r.Body.Current)
        {
            case Wait.SecondsWait s:
                r.Kind = Routine.Pending.Seconds;
                r.ResumeAt = host.Time.Time + s.Duration;
                break;
            case Wait.EndOfFrameWait:
                r.Kind = Routine.Pending.EndOfFrame;
                break;
            default:
                r.Kind = Routine.Pending.NextFrame;
                break;
        }
    }

    private static void Finish(Routine r)
    {
        r.IsDone = true;
        r.Owner.ownerRef?.routines?.Remove(r);
    }

    /// <summary>Deactivating or destroying an object ends the routines of its components.</summary>
    internal static void StopAllOf(SceneObject obj)
    {
        if (obj.routines == null) return;
        foreach (var r in obj.routines) r.IsDone = true;
        obj.routines.Clear();
    }

    internal void Compact() => all.RemoveAll(r => r.IsDone);

    internal void Clear()
    {
        foreach (var r in all) r.IsDone = true;
        all.Clear();
    }
}
