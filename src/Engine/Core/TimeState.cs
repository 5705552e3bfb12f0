namespace RollRecall.Engine;

/// <summary>The host's clock. Scaled time drives frames, physics and routine waits.</summary>
public sealed class TimeState
{
    public const float PhysicsStep = 0.02f;
    private float timeScale = 1f;

    /// <summary>Scaled frame time; inside a physics step it is the physics step time.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => PhysicsStep;
    /// <summary>Scaled seconds since the host started.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Global time scale: 1 is normal speed, 0 stops scaled time. Survives scene loads.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : timeScale;
    }
}
