namespace RollRecall.Engine.Animation;

/// <summary>Plays named clips, or its default clip.</summary>
public sealed class ClipPlayer : Component
{
    public string? DefaultClip { get; set; }
    public string? Playing { get; private set; }
    public int PlayCount { get; private set; }

    public void Play() { if (DefaultClip != null) Play(DefaultClip); }

    public void Play(string clip)
    {
        Playing = clip;
        PlayCount++;
    }
}

/// <summary>An animation state machine driven by named boolean parameters.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
}
