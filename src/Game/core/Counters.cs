namespace RollRecall.Game;

/// <summary>
/// Sums for the counters the game keeps in the store. A counter that has reached the 32-bit limit
/// stays there: one more death or crystal must never turn a huge total negative.
/// </summary>
public static class Counters
{
    public static int Add(int value, int amount)
    {
        long sum = (long)value + amount;
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// The next step of the four-death advert cycle: 1, 2, 3, then 4 (reset to 0 by the caller's rule).
    /// A stored value outside 0 to 3 (an edited file, or an older build that lost the reset) starts the
    /// cycle again instead of climbing for good.
    /// </summary>
    public static int NextAdvertStep(int stored) => stored is >= 0 and <= 3 ? stored + 1 : 1;
}
