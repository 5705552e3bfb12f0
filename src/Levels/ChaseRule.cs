namespace RollRecall.Game.Levels;

/// <summary>
/// Whether a map can be played without remembering it. A chaser watches only the light: the moment
/// steering opens it rolls onto the next road block if that block is lit, waits if it is yet to light,
/// and is stranded once the next block has gone dark, since nothing tells it the way any more. It is
/// as quick as a person can be: a roll, plus a tenth of a second to see the light and swipe.
/// </summary>
public static class ChaseRule
{
    /// <summary>Seconds the chaser takes per move: the roll itself and the least a person needs to react.</summary>
    public const float SecondsPerMove = HazardTiming.RollSeconds + 0.1f;

    /// <summary>A chaser must be stranded before it has made more rolls than this.</summary>
    public const int MaxRolls = 6;

    /// <summary>Maps below this number (the tutorial's two) may be followed by the light alone.</summary>
    public const int FirstRememberedMap = 2;

    /// <summary>
    /// The move (0 for the first roll) the chaser cannot make because the block it needs has gone dark,
    /// or null when it follows the light all the way to the crystal.
    /// </summary>
    public static int? StrandedAt(LevelMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return StrandedAt(map.Road.Length, i => map.Road[i].ThisBlockNum, map.ColorChangeSpeed);
    }

    /// <summary>The same for a road not yet built: its length and the reveal pace.</summary>
    public static int? StrandedAt(int roadLength, float pace) => StrandedAt(roadLength, LevelRules.BlockNumFor, pace);

    /// <summary>
    /// The last road index a chaser can stand on (the start and the blocks it reaches before it is
    /// stranded), or null when it follows the light to the crystal. A hazard there would end the chase
    /// before the light does, and prove nothing about remembering, so the validator keeps that
    /// opening stretch out of every hazard's reach.
    /// </summary>
    public static int? OpeningEnd(LevelMap map) => StrandedAt(map);

    private static int? StrandedAt(int roadLength, Func<int, float> blockNum, float pace)
    {
        double t = LevelRules.SteeringDelaySeconds;
        for (int k = 0; k + 1 < roadLength; k++)
        {
            double lights = blockNum(k + 1) / pace + LevelRules.RevealWaitSeconds;
            double darkens = lights + LevelRules.RevealShowSeconds;
            if (t >= darkens) return k;
            if (t < lights) t = lights; // not lit yet: the chaser waits for it
            t += SecondsPerMove;
        }
        return null;
    }
}
