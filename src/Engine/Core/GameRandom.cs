namespace RollRecall.Engine;

/// <summary>Integer random numbers in [min, max), the upper bound excluded.</summary>
public sealed class GameRandom
{
    private Random random;
    public GameRandom(int? seed = null) { random = seed is { } s ? new Random(s) : new Random(); }

    /// <summary>A whole number from min up to but not including max; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [min, max], for effects only; the game's own rules draw integers.</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
