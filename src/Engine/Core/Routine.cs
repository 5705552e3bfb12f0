using System.Collections;

namespace RollRecall.Engine;

public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body, long order) { Owner = owner; Body = body; Order = order; }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    /// <summary>When it was started among all routines: routines due together resume in this order.</summary>
    internal long Order { get; }
    internal double ResumeAt;
    internal long StepFrame;
    public bool IsDone { get; internal set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Owner.ownerRef?.routines?.Remove(this);
    }
}
