using System.Collections.Immutable;

namespace RollRecall.Game.Levels;

/// <summary>
/// The timing of the board's dangers, stated once: the cube's roll, the laser and sword cycles and the
/// spike traps' plates. The components run on these numbers and the validator's timeline predicts
/// them from the same ones, so the two cannot drift apart when a value changes. Times of a cycle count
/// in scaled seconds from the cycle's own start (the level appearing), not from the frame a step of
/// it happened to land in: a cycle that waited from each late frame would fall behind the timeline by
/// a little every phase, and by a lot over a long level.
/// </summary>
public static class HazardTiming
{
    /// <summary>A moment of a cycle counts as reached this close to it: frame times are sums of floats.</summary>
    public const double ClockSlack = 1e-5;

    /// <summary>Whether the clock at <paramref name="now"/> has reached <paramref name="at"/>.</summary>
    public static bool Reached(double now, double at) => now + ClockSlack >= at;

    // ------------------------------------------------------------------ the cube

    /// <summary>One roll of the cube: the roll component's period.</summary>
    public const float RollSeconds = 0.3f;

    // ------------------------------------------------------------------ lasers

    /// <summary>A laser's waiting phase when the map gives none; also the delay before its beams first appear.</summary>
    public const float LaserOffSeconds = 2f;

    /// <summary>A laser's firing phase when the map gives none.</summary>
    public const float LaserOnSeconds = 1.5f;

    /// <summary>
    /// How long a beam flickers each time it is switched on before it burns and kills. The timeline
    /// counts the flicker as firing, so a plan made on it never meets a beam even as it warms up.
    /// </summary>
    public const float LaserWarmUpSeconds = 0.45f;

    /// <summary>
    /// The end of phase <paramref name="phase"/> (from 0) of a laser's cycle, from its start. Phases
    /// alternate waiting (even) and firing (odd): the beams appear at the end of phase 0, go dark at
    /// the end of phase 1, fire again at the end of phase 2, and so on for ever.
    /// </summary>
    public static double LaserPhaseEnd(int phase, float offSeconds, float onSeconds) =>
        (phase / 2 + 1) * (double)offSeconds + (phase + 1) / 2 * (double)onSeconds;

    // ------------------------------------------------------------------ swords

    /// <summary>A sword holds each step this long.</summary>
    public const float SwordStepSeconds = 1f;

    /// <summary>Steps of a full turn.</summary>
    public const int SwordSteps = 4;

    /// <summary>A sword's easing rate when the map gives none.</summary>
    public const float SwordSpeed = 10f;

    /// <summary>
    /// The step a sword holds from the end of its <paramref name="second"/>-th step (from 1): 1, 2, 3,
    /// 0 and round again. Before the first, it holds the step the scene gave it.
    /// </summary>
    public static int SwordStepAfter(int second) => second % SwordSteps;

    /// <summary>
    /// The angle in degrees about the vertical axis, from the sword's starting turn, of a step; NaN for
    /// a number that is no step (the sword then holds still). Turned the other way, every angle is negated.
    /// </summary>
    public static float SwordStepAngle(int step) => step switch
    {
        0 => 0f,
        1 => 90f,
        2 => 180f,
        3 => -90f,
        _ => float.NaN,
    };

    // ------------------------------------------------------------------ spike traps

    /// <summary>A trap's delay between the cube reaching a plate and the plate arming, when the map gives none.</summary>
    public const float TrapDelaySeconds = 1.5f;

    /// <summary>Grid step from a trap to each of its plates, by plate index: +X, -X, -Z, +Z.</summary>
    public static readonly ImmutableArray<(int column, int row)> TrapPlateSteps = [(1, 0), (-1, 0), (0, 1), (0, -1)];
}
