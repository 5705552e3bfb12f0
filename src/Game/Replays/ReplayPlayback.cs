using System.Globalization;
using RollRecall.Engine;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;
using static RollRecall.Game.SceneNames;

namespace RollRecall.Game.Replays;

/// <summary>Whether a replay played to the end it recorded, and the line that says so.</summary>
public sealed record ReplayCheck(bool AsRecorded, string Line, ReplayEnd? Played);

/// <summary>
/// Plays a replay in the level scene: the map it recorded, the clock it started from, its frames one by
/// one (the caller runs each frame with <see cref="NextFrameTime"/>) and its inputs at their frames,
/// injected where they entered the game. The player's progress is set aside meanwhile: the run plays
/// against a copy of it, so watching a run counts nothing, and <see cref="Stop"/> puts it back.
/// </summary>
public sealed class ReplayPlayback : IHostSystem
{
    private Host? host;
    private IProgressStore? saved;
    private long loadFrame;
    private int nextInput;
    private int frameIndex = -1;
    private string? divergence;
    private bool handed;

    public Replay Replay { get; private set; } = null!;
    /// <summary>From <see cref="Begin"/> until <see cref="Stop"/>.</summary>
    public bool Playing { get; private set; }
    /// <summary>The end the played run reached, once it did.</summary>
    public ReplayEnd? End { get; private set; }
    /// <summary>Recorded frames run so far.</summary>
    public int FramesRun => Math.Max(0, frameIndex + 1);
    /// <summary>Every recorded frame has run, or the run ended.</summary>
    public bool Done => End != null || FramesRun >= Replay.FrameTimes.Length;
    /// <summary>The real duration of the next recorded frame.</summary>
    public float NextFrameTime => Replay.FrameTimes[Math.Min(FramesRun, Replay.FrameTimes.Length - 1)];

    /// <summary>Why the replay cannot be played by this build, or null when it can.</summary>
    public static string? Refusal(Replay replay)
    {
        if (replay.GameVersion != Replay.ThisVersion)
            return $"the replay was recorded by RollRecall {replay.GameVersion} and this is {Replay.ThisVersion}: runs may play differently, so it is not played";
        if (replay.MapNumber is { } n)
            return n != Levels.MapLibrary.Normalize(n) ? $"the replay is of map {n}, which this build does not have" : null;
        var opened = Levels.ShareCode.Open(replay.MapCode);
        return opened.Ok ? null : $"the replay's map cannot be played: {opened.Message}";
    }

    /// <summary>Starts playing <paramref name="replay"/> from the next frame on; check <see cref="Refusal"/> first.</summary>
    public static ReplayPlayback Begin(Host host, Replay replay)
    {
        if (Refusal(replay) is { } why) throw new InvalidOperationException(why);
        var p = host.GetOrAddSystem(static _ => new ReplayPlayback());
        p.Start(host, replay);
        return p;
    }

    private void Start(Host h, Replay replay)
    {
        if (Playing) Stop();
        host = h;
        Replay = replay;
        End = null;
        divergence = null;
        nextInput = 0;
        frameIndex = -1;
        saved = h.Store;
        var copy = new MemoryProgressStore();
        foreach (var (key, value) in saved.Snapshot()) copy.SetInt(key, value);
        foreach (var (key, value) in replay.Settings) copy.SetInt(key, value);
        if (replay.MapNumber is { } number) copy.SetInt(Keys.MapNumber, number);
        // No advert interrupts a run being watched.
        copy.SetInt(Keys.deadad, 0);
        h.Store = copy;
        h.Time.TimeScale = replay.StartTimeScale;
        h.SetClock(replay.StartTime, replay.StartPhysicsCarry);
        // A handed map plays through the level scene's own way of playing one, which starts its run at once,
        // as it did when it was recorded.
        handed = replay.MapNumber == null;
        if (handed) CustomRuns.Play(h, new CustomRun(Levels.ShareCode.Open(replay.MapCode).Map!, replay.MapLabel ?? "REPLAY"));
        else h.LoadScene(SceneNames.Scenes.Game);
        loadFrame = h.Time.FrameCount;
        Playing = true;
    }

    /// <summary>Ends the playback and gives the player's progress back; the caller loads what comes next.</summary>
    public void Stop()
    {
        if (!Playing) return;
        Playing = false;
        if (host != null && saved != null)
        {
            host.Store = saved;
            host.Time.TimeScale = 1f;
        }
        saved = null;
        // The handed run is over with the playback: nothing may play it again by mistake.
        if (handed && host != null) CustomRuns.Leave(host);
    }

    void IHostSystem.Input()
    {
        if (!Playing || host == null || End != null) return;
        long f = host.Time.FrameCount - loadFrame - 1;
        if (f < 0 || f >= Replay.FrameTimes.Length) return;
        frameIndex = (int)f;
        var recorder = host.ComponentsOf<ReplayRecorder>().FirstOrDefault(static r => !r.IsDestroyed);
        var inputs = Replay.Inputs;
        while (nextInput < inputs.Count && inputs[nextInput].Frame <= frameIndex)
        {
            var input = inputs[nextInput++];
            if (recorder != null && recorder.Steps != input.Step && divergence == null)
                divergence = string.Create(CultureInfo.InvariantCulture, $"input {nextInput} ({input.Kind}) came at step {recorder.Steps}, recorded at step {input.Step}");
            Inject(input);
        }
    }

    private void Inject(ReplayInput input)
    {
        var h = host!;
        switch (input.Kind)
        {
            case ReplayInputKind.Swipe:
                h.Find(Names.MainCamera)?.GetComponent<SwipeBlockContoll>()?.MyCallbackMethod((int)input.Value);
                break;
            case ReplayInputKind.TimeScale:
                h.Time.TimeScale = input.Value;
                break;
            case ReplayInputKind.BonusSkip:
                foreach (var skip in h.ComponentsOf<BonusSkip>())
                    if (!skip.IsDestroyed && skip.Owner.ActiveInHierarchy) { h.Invoke(skip.OnButtonNotNow, "replay"); break; }
                break;
            case ReplayInputKind.Play:
                if (!handed) PressPlay(h);
                break;
        }
    }

    /// <summary>What the play button does, whatever covers it (the first map's tutorial is never clicked through again).</summary>
    private static void PressPlay(Host h)
    {
        foreach (var button in h.ComponentsOf<Button>())
        {
            if (button.IsDestroyed || !button.OnClick.Exists(static a => a.Target is GameMenuA && a.Method.Name == nameof(GameMenuA.OnButtonPlay))) continue;
            foreach (var handler in button.OnClick.ToArray()) h.Invoke(handler, "replay play");
            break;
        }
        if (h.Find(Names.GameManager)?.GetComponent<MapManager>()?.tutCanva is { } tutorial) tutorial.SetActive(false);
    }

    internal void Observed(ReplayEnd end) => End ??= end;

    /// <summary>How the played run compares with the recorded end.</summary>
    public ReplayCheck Check()
    {
        var want = Replay.End;
        string recorded = Describe(want);
        if (End is not { } got)
            return new ReplayCheck(false, $"does not end as recorded: recorded {recorded}, but the replay's frames ran out first", null);
        bool same = got.Outcome == want.Outcome && got.Frames == want.Frames && got.Steps == want.Steps && got.Pose == want.Pose;
        if (same) return new ReplayCheck(true, $"ends as recorded: {recorded}", got);
        string line = $"does not end as recorded: recorded {recorded}, played {Describe(got)}";
        if (divergence != null) line += $" ({divergence})";
        return new ReplayCheck(false, line, got);
    }

    private static string Describe(ReplayEnd e) =>
        string.Create(CultureInfo.InvariantCulture, $"{ReplayFormat.OutcomeName(e.Outcome)} at step {e.Steps} (frame {e.Frames}), pose {e.Pose}");
}
