namespace RollRecall.Game.Levels;

/// <summary>
/// A tiny seeded random source (SplitMix64). Its own code, so a map number gives the same map on every
/// machine and every runtime version; System.Random promises no such thing.
/// </summary>
internal struct SplitMix64
{
    private ulong state;

    public SplitMix64(ulong seed) => state = seed;

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An integer in [0, bound); bound must be positive.</summary>
    public int Next(int bound)
    {
        if (bound <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(bound), bound, "must be positive");
        }

        // Multiply-shift keeps the result uniform enough for level design and is exact integer maths.
        return (int)(((NextULong() >> 32) * (ulong)bound) >> 32);
    }

    /// <summary>An integer in [low, high], both included.</summary>
    public int Between(int low, int high) => low + Next(high - low + 1);

    /// <summary>True with a chance of permille / 1000.</summary>
    public bool Chance(int permille) => Next(1000) < permille;

    public void Shuffle<T>(T[] items)
    {
        for (int i = items.Length - 1; i > 0; i--)
        {
            int j = Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
