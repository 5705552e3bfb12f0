namespace RollRecall.Engine;

/// <summary>What a timed routine yields to say how long it waits. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>A wait of so many seconds; waits are never changed, so routines that wait alike share one.</summary>
    public static Wait Seconds(float seconds)
    {
        if (Shared.TryGetValue(seconds, out var w)) return w;
        // Only the round times a routine is written with (whole hundredths up to a minute) are kept. A
        // time worked out afresh at each turn (a reveal's pace over a road) is made afresh instead: it
        // would fill the table, and then the round ones a routine waits every turn could not get in.
        float hundredths = seconds * 100f;
        bool round = seconds is >= 0f and <= 60f && MathF.Abs(hundredths - MathF.Round(hundredths)) < 1e-3f;
        if (!round || Shared.Count >= SharedLimit) return new SecondsWait(seconds);
        return Shared.GetOrAdd(seconds, static s => new SecondsWait(s));
    }

    private const int SharedLimit = 8192;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, Wait> Shared = new();
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    public static readonly Wait NextFrame = new NextFrameWait();

    internal sealed class SecondsWait(float seconds) : Wait { public readonly float Duration = seconds; }
    internal sealed class EndOfFrameWait : Wait;
    internal sealed class NextFrameWait : Wait;
}
