namespace RollRecall.Engine;

/// <summary>What a timed routine yields to say how long it waits. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>A wait of so many seconds; waits are never changed, so routines that wait alike share one.</summary>
    public static Wait Seconds(float seconds)
    {
        if (Shared.TryGetValue(seconds, out var w)) return w;
        // A routine that waits a different time at each turn would fill the table: past its bound they are made afresh.
        if (Shared.Count >= 256) return new SecondsWait(seconds);
        return Shared.GetOrAdd(seconds, static s => new SecondsWait(s));
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, Wait> Shared = new();
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    public static readonly Wait NextFrame = new NextFrameWait();

    internal sealed class SecondsWait(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class EndOfFrameWait : Wait;
    internal sealed class NextFrameWait : Wait;
}
