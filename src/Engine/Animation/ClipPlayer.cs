namespace RollRecall.Engine.Animation;

/// <summary>Plays named clips, or its default clip.</summary>
/// <remarks>
/// One clip runs at a time; playing a clip (the same one included) starts it over from its beginning.
/// The run is sampled at time 0 in the frame it was started and advances by scaled frame time (or
/// unscaled, see <see cref="UnscaledTime"/>) in every later frame's late phase while the object is
/// active. Tweens stop writing once a clip has ended, leaving its end values.
/// </remarks>
public sealed class ClipPlayer : Component
{
    private readonly List<AnimClip> clips = new();
    private ClipPlayback? playback;

    public string? DefaultClip { get; set; }
    /// <summary>The clip last started; it keeps its name after the clip ends (see <see cref="IsPlaying"/>).</summary>
    public string? Playing { get; private set; }
    public int PlayCount { get; private set; }
    /// <summary>Plays the default clip when the component starts.</summary>
    public bool PlayOnStart { get; set; }
    /// <summary>Runs on real time, so the clip plays on while the game's time scale is 0.</summary>
    public bool UnscaledTime { get; set; }

    public IReadOnlyList<AnimClip> Clips => clips;
    /// <summary>Whether a clip is running (started and not yet at its end; a looping clip runs until stopped).</summary>
    public bool IsPlaying => playback is { Finished: false, Abandoned: false };
    /// <summary>Time into the running (or last) clip, in seconds.</summary>
    public float ClipTime => playback?.Time ?? 0f;

    /// <summary>Adds a clip (replacing one of the same name); the first clip added becomes the default.</summary>
    public ClipPlayer AddClip(AnimClip clip, bool isDefault = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int at = clips.FindIndex(c => c.Name == clip.Name);
        if (at >= 0) clips[at] = clip; else clips.Add(clip);
        if (isDefault || DefaultClip == null) DefaultClip = clip.Name;
        return this;
    }

    public AnimClip? GetClip(string name)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].Name == name) return clips[i];
        return null;
    }

    public void Play() { if (DefaultClip != null) Play(DefaultClip); }

    public void Play(string clip)
    {
        Playing = clip;
        PlayCount++;
        if (playback != null) playback.Abandoned = true;
        var found = GetClip(clip);
        if (found == null)
        {
            playback = null;
            // A scene fault, not the game's business: it goes to the engine's error log.
            if (ownerRef != null) Owner.Host.Errors.Add($"clip '{clip}' is not on the clip player of '{Owner.Name}'");
            return;
        }
        // The same clip played again restarts its last run rather than making a new one, unless that run
        // is inside its own tick (a cue playing the clip again), which is left to finish.
        if (playback != null && ReferenceEquals(playback.Clip, found) && !playback.Ticking) playback.Restart();
        else playback = new ClipPlayback(found, Owner);
    }

    /// <summary>Stops the running clip where it is.</summary>
    public void Stop()
    {
        if (playback != null) playback.Abandoned = true;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnLateFrame()
    {
        var p = playback;
        if (p == null || p.Finished || p.Abandoned) return;
        p.Tick(Host, UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    internal override void AfterClone(Component source) => playback = null;
}
