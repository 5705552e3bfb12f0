using RollRecall.Engine;

namespace RollRecall.Game.Replays;

/// <summary>How a recorded run ended.</summary>
public enum ReplayOutcome
{
    /// <summary>The crystal was taken.</summary>
    Won,
    /// <summary>A spike, a beam or a blade got the cube.</summary>
    Spiked,
    /// <summary>The cube left the board.</summary>
    Fell,
    /// <summary>The run was left before it ended: Restart, the pause panel's quit, the bonus round.</summary>
    Left,
}

/// <summary>What a recorded input did, as it entered the game.</summary>
public enum ReplayInputKind
{
    /// <summary>The menu's play button (or Enter on it).</summary>
    Play,
    /// <summary>A finished swipe reached the steering, with its direction class as the value.</summary>
    Swipe,
    /// <summary>The time scale was set (pause and resume), to the value.</summary>
    TimeScale,
    /// <summary>"Not now" on the bonus panel.</summary>
    BonusSkip,
}

/// <summary>One input of a run: the frame of the level scene it entered in, and the physics steps done by then.</summary>
public readonly record struct ReplayInput(int Frame, long Step, ReplayInputKind Kind, float Value = 0f);

/// <summary>The state a run ended in, which a replay must end in again.</summary>
/// <param name="Frames">Frames of the level scene up to and with the one the run ended in.</param>
/// <param name="Steps">Physics steps over those frames.</param>
/// <param name="Pose">The cube's final position and rotation, hashed (<see cref="ReplayPose"/>).</param>
/// <param name="Time">The level timer at the end, in hundredths.</param>
/// <param name="Rolls">Rolls begun in the run.</param>
public sealed record ReplayEnd(ReplayOutcome Outcome, int Frames, long Steps, string Pose, int Time, int Rolls);

/// <summary>
/// A run, whole: the map, the game's version, the saved settings the scene reads, the clock the scene
/// started from, the time of every frame and the inputs with the frame and step they came in, and the
/// end it reached. The level scene is deterministic given these, so playing them again ends the same.
/// </summary>
public sealed record Replay
{
    /// <summary>The version of the file layout; a file of a newer one is refused.</summary>
    public const int FormatVersion = 1;

    public required string GameVersion { get; init; }
    public required DateTime RecordedUtc { get; init; }
    /// <summary>The saved map number's map, or null for a handed map.</summary>
    public int? MapNumber { get; init; }
    /// <summary>A handed map's share code, or null for a numbered map.</summary>
    public string? MapCode { get; init; }
    /// <summary>What the level pill named a handed map.</summary>
    public string? MapLabel { get; init; }
    /// <summary>Saved values the level scene reads as it is built and played (skin, quality, motion).</summary>
    public required IReadOnlyDictionary<string, int> Settings { get; init; }
    /// <summary>The scaled clock when the scene's first frame began.</summary>
    public required double StartTime { get; init; }
    /// <summary>Scaled time carried into the scene towards its first physics step.</summary>
    public required double StartPhysicsCarry { get; init; }
    public required float StartTimeScale { get; init; }
    /// <summary>Each frame's real duration in seconds, from the scene's first frame to the end.</summary>
    public required float[] FrameTimes { get; init; }
    public required IReadOnlyList<ReplayInput> Inputs { get; init; }
    public required ReplayEnd End { get; init; }

    /// <summary>This build's version, as replays record it.</summary>
    public static string ThisVersion => BuildVersion.Text;

    /// <summary>Saved values copied into a replay: what the scene reads of the player's settings.</summary>
    public static readonly IReadOnlyList<string> SettingKeys = new[] { Keys.SkinNum, Keys.Quality, Keys.ReducedMotion };
}
