using RollRecall.Engine;
using RollRecall.Game.Replays;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game;

/// <summary>
/// Keeps the level scene's run as its replay: the time of every frame, each input as it enters the game
/// (the play button, every swipe at the steering, the time scale's pauses, the bonus panel's "not now")
/// with the frame and physics step it came in, and the end. While a replay plays, the same watch tells
/// the playback how the run ends, so both sides judge the end by one rule.
/// </summary>
public sealed class ReplayRecorder : Component
{
    public GameMenuA Menu;
    private ReplayRecording? recording;
    private ReplayPlayback? playback;
    private SwipeBlockContoll? steering;
    private PlayerManager? player;
    private RollCube? roll;
    private GameManage? manage;
    private int frames;
    private long steps;
    private bool played;
    private bool bonusOpen;
    private float timeScale;
    private bool ended;
    private double startTime, startCarry;
    private float startScale;
    private int mapNumber;
    private CustomRun? handed;
    private Action<int>? onSwipe;

    /// <summary>Frames of the scene so far, the current one among them once its frame hook ran.</summary>
    internal int Frames => frames;
    internal long Steps => steps;
    /// <summary>The saved map number's map the scene plays (see <see cref="Handed"/>).</summary>
    internal int MapNumber => mapNumber;
    /// <summary>The scene plays a handed map: it has no records, and no best to watch.</summary>
    internal bool Handed => handed != null;
    /// <summary>The run set one of its map's records.</summary>
    internal bool SetRecord => player?.WinRecord is { NewRecord: true };

    protected override void OnStart()
    {
        // The clock is read before this frame's time is added: the scene's start, as the replay needs it.
        startTime = Time.Time;
        startCarry = Host.PhysicsCarry;
        startScale = Time.TimeScale;
        // The map the scene was built for; a win saves the next one before the run's end is taken.
        mapNumber = Store.GetInt(Keys.MapNumber);
        handed = CustomRuns.CurrentOf(Host);
        timeScale = startScale;
        manage = Find(Names.GameManager)?.GetComponent<GameManage>();
        playback = Host.GetSystem<ReplayPlayback>() is { Playing: true } p ? p : null;
        recording = playback == null ? Host.GetSystem<ReplayRecording>() : null;
        if (playback == null && recording == null)
        {
            Enabled = false;
            return;
        }
        recording?.Begin();
        steering = Find(Names.MainCamera)?.GetComponent<SwipeBlockContoll>();
        if (recording != null && steering != null)
        {
            onSwipe ??= OnSwipe;
            steering.Heard = onSwipe;
        }
    }

    protected override void OnPhysicsStep() => steps++;

    protected override void OnFrame()
    {
        recording?.AddFrame(Time.UnscaledDeltaTime);
        frames++;
    }

    protected override void OnLateFrame()
    {
        if (ended) return;
        int frame = frames - 1;
        if (!played && Menu != null && Menu.PlayGameActive)
        {
            played = true;
            recording?.AddInput(new ReplayInput(frame, steps, ReplayInputKind.Play));
        }
        if (Time.TimeScale != timeScale)
        {
            timeScale = Time.TimeScale;
            recording?.AddInput(new ReplayInput(frame, steps, ReplayInputKind.TimeScale, timeScale));
        }
        if (player == null && FindWithTag(Tags.PlayerHolder) is { } cube)
        {
            player = cube.GetComponent<PlayerManager>();
            roll = cube.GetComponent<RollCube>();
        }
        if (player == null) { EndOfRecordedFrames(); return; }
        bool open = player.BonusShown != null;
        if (bonusOpen && !open && !player.RunOver) recording?.AddInput(new ReplayInput(frame, steps, ReplayInputKind.BonusSkip));
        bonusOpen = open;
        if (player.RunOver)
        {
            var outcome = player.CrystalCollected ? ReplayOutcome.Won : !player.Owner.ActiveSelf ? ReplayOutcome.Spiked : ReplayOutcome.Fell;
            End(outcome);
            return;
        }
        EndOfRecordedFrames();
    }

    protected override void OnDestroyed()
    {
        if (steering != null && steering.Heard == onSwipe) steering.Heard = null;
        // A run left before it ended (Restart, quitting from the pause panel, the bonus round) is a run
        // all the same; a visit to the menu that never pressed play is none.
        if (!ended && played && recording != null) End(ReplayOutcome.Left);
    }

    /// <summary>A replay of a run that was left ends where its frames end.</summary>
    private void EndOfRecordedFrames()
    {
        if (playback != null && frames >= playback.Replay.End.Frames) End(ReplayOutcome.Left);
    }

    private void OnSwipe(int direction)
    {
        if (!ended) recording?.AddInput(new ReplayInput(frames, steps, ReplayInputKind.Swipe, direction));
    }

    private void End(ReplayOutcome outcome)
    {
        ended = true;
        var end = new ReplayEnd(outcome, frames, steps, PoseHash(), Records.Hundredths(manage?.TimerTime ?? 0f), roll?.RunRolls ?? 0);
        if (playback != null)
        {
            playback.Observed(end);
            return;
        }
        if (recording == null) return;
        var replay = new Replay
        {
            GameVersion = Replay.ThisVersion,
            RecordedUtc = DateTime.UtcNow,
            MapNumber = handed == null ? mapNumber : null,
            MapCode = handed == null ? null : Levels.ShareCode.Encode(handed.Map.ToText()),
            MapLabel = handed?.Label,
            Settings = Settings(),
            StartTime = startTime,
            StartPhysicsCarry = startCarry,
            StartTimeScale = startScale,
            FrameTimes = recording.FrameTimes.AsSpan(0, recording.FrameCount).ToArray(),
            Inputs = recording.Inputs.AsSpan(0, recording.InputCount).ToArray(),
            End = end,
        };
        recording.Finished?.Invoke(new RecordedRun(replay, player?.WinRecord is { NewRecord: true }));
    }

    private Dictionary<string, int> Settings()
    {
        var s = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in Replay.SettingKeys) s[key] = Store.GetInt(key);
        return s;
    }

    private string PoseHash() => player == null ? "none" : ReplayPose.Hash(player.Transform.Position, player.Transform.Rotation);
}
