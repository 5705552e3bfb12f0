namespace RollRecall.Game.Levels;

/// <summary>
/// The numbers that decide whether a map is playable: reveal pace, time budget and board size per
/// camera tier. The reasoning behind each value is in FORMAT.md.
/// </summary>
public static class LevelRules
{
    /// <summary>
    /// Default reveal speed in counter units per second (the block manager's ColorChangeSpeed).
    /// With one unit between road blocks this is 3.5 blocks per second: each block stays lit 2.5 s,
    /// so about nine blocks glow at once as a trail that moves a little faster than the cube rolls.
    /// </summary>
    public const float DefaultColorChangeSpeed = 3.5f;

    /// <summary>ThisBlockNum grows by this much per road step past the opening burst.</summary>
    public const float BlockNumStep = 1f;

    /// <summary>
    /// The first road blocks light in a quick burst, <see cref="BurstStep"/> apart: they are all lit
    /// before steering opens and gone again a few rolls later, so a player who chases the light
    /// instead of remembering it is stranded near the start (see <see cref="ChaseRule"/>).
    /// </summary>
    public const int BurstBlocks = 7;
    public const float BurstStep = 0.3f;

    /// <summary>ThisBlockNum of the road block at this index (0 is the start).</summary>
    public static float BlockNumFor(int index) =>
        index <= 0 ? 0f
        : index < BurstBlocks ? index * BurstStep
        : (BurstBlocks - 1) * BurstStep + (index - BurstBlocks + 1) * BlockNumStep;

    /// <summary>Steering opens this long after play.</summary>
    public const float SteeringDelaySeconds = 2f;

    /// <summary>Slowest and fastest reveal a valid map may ask for (blocks per second).</summary>
    public const float MinPace = 2f;
    public const float MaxPace = 6f;

    /// <summary>A road block waits this long after its counter is reached before it lights up...</summary>
    public const float RevealWaitSeconds = 0.5f;

    /// <summary>...and then shows the road colour this long.</summary>
    public const float RevealShowSeconds = 2.5f;

    /// <summary>...then fades back into the ground, its reveal routine living on this long.</summary>
    public const float RevealFadeSeconds = 5f;

    /// <summary>
    /// Where a block's reveal counter is parked once its reveal has started: far beyond any counter a
    /// level reaches (about eight hours at the slowest pace), so each road block lights once.
    /// </summary>
    public const float RevealLatch = 100000f;

    /// <summary>The older boards' blocks: a slower reveal and their own latch.</summary>
    public static class Classic
    {
        public const float RevealWaitSeconds = 1.5f;
        public const float RevealShowSeconds = 2f;
        public const float RevealFadeSeconds = 2f;
        public const float RevealLatch = 1000f;
    }

    /// <summary>Time a player needs per move besides the roll: recall the next block and swipe.</summary>
    public const float RecallSecondsPerMove = 0.4f;

    /// <summary>When the level timer reaches this, every block raises a spike.</summary>
    public const float TimeoutSeconds = 50f;

    /// <summary>
    /// A map must be finishable in this long, reveal included, so a careful player still has
    /// a fifth of the timeout to spare.
    /// </summary>
    public const float TimeBudgetSeconds = 40f;

    /// <summary>The camera tier (1 to 4) of a map number; negative numbers are tier 1.</summary>
    public static int CameraTier(int mapNumber) => mapNumber switch
    {
        <= LastMapOfTier1 => 1,
        <= LastMapOfTier2 => 2,
        <= LastMapOfTier3 => 3,
        _ => 4,
    };

    /// <summary>The last map numbers of camera tiers 1 to 3; every later map is tier 4.</summary>
    public const int LastMapOfTier1 = 25, LastMapOfTier2 = 46, LastMapOfTier3 = 89;

    /// <summary>Largest width and height, in cells, that a map of this tier may have.</summary>
    public static int MaxBoardSide(int tier) => tier switch
    {
        <= 1 => 12,
        2 => 13,
        3 => 14,
        _ => 15,
    };

    /// <summary>Largest width and height, in cells, that the map with this number may have.</summary>
    public static int MaxBoardSideFor(int mapNumber) => MaxBoardSide(CameraTier(mapNumber));

    /// <summary>Seconds from play until the last road block has gone dark again.</summary>
    public static float RevealSeconds(int roadLength, float colorChangeSpeed) =>
        roadLength <= 0
            ? 0f
            : BlockNumFor(roadLength - 1) / colorChangeSpeed + RevealWaitSeconds + RevealShowSeconds;

    /// <summary>
    /// A careful player's time for the whole map: watch the full reveal, then make every move.
    /// The level timer only starts at the first swipe, so this overestimates on purpose.
    /// </summary>
    public static float EstimatedCompletionSeconds(int roadLength, float colorChangeSpeed) =>
        RevealSeconds(roadLength, colorChangeSpeed) + Math.Max(0, roadLength - 1) * (HazardTiming.RollSeconds + RecallSecondsPerMove);
}
