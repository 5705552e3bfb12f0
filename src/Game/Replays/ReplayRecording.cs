using RollRecall.Engine;

namespace RollRecall.Game.Replays;

/// <summary>A finished run's replay, and whether it set one of the map's personal records.</summary>
public sealed record RecordedRun(Replay Replay, bool Best);

/// <summary>
/// Records every run of the level scene while it is plugged into the host: the scene's recorder writes
/// into buffers kept here, made once and reused run after run, so recording costs a frame nothing but
/// a store into an array. Each ended run is handed to <see cref="Finished"/> on the game thread.
/// </summary>
public sealed class ReplayRecording : IHostSystem
{
    /// <summary>Frames a buffer holds before it grows: over four minutes at 60 frames a second.</summary>
    private const int StartFrames = 1 << 14;

    internal float[] FrameTimes = new float[StartFrames];
    internal int FrameCount;
    internal ReplayInput[] Inputs = new ReplayInput[512];
    internal int InputCount;

    /// <summary>Told of each run that ended (won, lost or left), with its replay.</summary>
    public Action<RecordedRun>? Finished { get; set; }

    public static ReplayRecording Attach(Host host, Action<RecordedRun> finished)
    {
        var r = host.GetOrAddSystem(static _ => new ReplayRecording());
        r.Finished = finished;
        return r;
    }

    internal void Begin()
    {
        FrameCount = 0;
        InputCount = 0;
    }

    internal void AddFrame(float dt)
    {
        if (FrameCount == FrameTimes.Length) Array.Resize(ref FrameTimes, FrameTimes.Length * 2);
        FrameTimes[FrameCount++] = dt;
    }

    internal void AddInput(ReplayInput input)
    {
        if (InputCount == Inputs.Length) Array.Resize(ref Inputs, Inputs.Length * 2);
        Inputs[InputCount++] = input;
    }
}
