namespace RollRecall.Engine.Animation;

/// <summary>An animation state machine driven by named boolean parameters.</summary>
/// <remarks>
/// <para>
/// States each play a clip when entered (tweens without start values start from wherever the object
/// is then, so a state entered half-way through another's tween carries on smoothly). The first state
/// added is the default, entered in the component's first late phase. Every late phase the transitions
/// out of the current state are tried in the order added (those from <see cref="AnyState"/> with them)
/// and the first whose condition holds is taken: its target is entered and sampled at time 0 at once.
/// When none holds, the state's clip advances by the frame time and the transitions are tried once
/// more (so one waiting for the clip's end is taken in the frame it ends). One transition at most is
/// taken per frame.
/// </para>
/// <code>
/// animator.AddState("Hidden", hideClip).AddState("Shown", showClip)
///         .AddTransition("Hidden", "Shown", p => p["Open"])
///         .AddTransition("Shown", "Hidden", p => !p["Open"]);
/// </code>
/// </remarks>
public sealed class Animator : Component
{
    /// <summary>Use as the source of a transition that may be taken from any other state.</summary>
    public const string AnyState = "*";

    private Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly List<AnimState> states = new();
    private readonly List<AnimTransition> transitions = new();
    private AnimState? current;
    private ClipPlayback? playback;
    private List<ClipPlayback>? runs;
    private AnimatorParameters? view;

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>Declares a parameter with its starting value.</summary>
    public Animator AddBool(string name, bool value = false) { bools[name] = value; return this; }

    /// <summary>The state entered first; by default the first state added.</summary>
    public string? DefaultState { get; set; }
    public string? CurrentState => current?.Name;
    /// <summary>Time since the current state was entered, as far as its clip has run.</summary>
    public float StateTime => playback?.Time ?? 0f;
    /// <summary>Whether the current state's clip has run to its end.</summary>
    public bool StateClipFinished => playback == null || playback.Finished;
    public bool UnscaledTime { get; set; }
    public IReadOnlyList<AnimState> States => states;

    public Animator AddState(string name, AnimClip? clip = null)
    {
        int at = states.FindIndex(s => s.Name == name);
        var s = new AnimState(name, clip);
        if (at >= 0) states[at] = s; else states.Add(s);
        return this;
    }

    /// <summary>
    /// A transition taken when its condition holds; with <paramref name="afterClip"/> only once the
    /// source state's clip has run to its end.
    /// </summary>
    public Animator AddTransition(string from, string to, Func<AnimatorParameters, bool> when, bool afterClip = false)
    {
        ArgumentNullException.ThrowIfNull(when);
        transitions.Add(new AnimTransition(from, to, when, afterClip));
        return this;
    }

    /// <summary>A transition taken while a boolean parameter has the given value.</summary>
    public Animator AddTransition(string from, string to, string parameter, bool value = true, bool afterClip = false)
        => AddTransition(from, to, p => p[parameter] == value, afterClip);

    /// <summary>Enters a state now, whatever the transitions say; false when there is no such state.</summary>
    public bool Play(string state)
    {
        var s = states.Find(x => x.Name == state);
        if (s == null) return false;
        Enter(s);
        return true;
    }

    private void Enter(AnimState s)
    {
        if (playback != null) playback.Abandoned = true;
        current = s;
        playback = s.Clip == null ? null : RunOf(s.Clip);
    }

    /// <summary>
    /// A fresh run of the clip. Each clip's last run is kept and restarted when the clip plays again, so a
    /// machine switching between its states (a laser's) makes no garbage; a run still inside its own tick
    /// (a cue entering the state it plays in) is left to finish, and a new one takes its place.
    /// </summary>
    private ClipPlayback RunOf(AnimClip clip)
    {
        runs ??= new List<ClipPlayback>(states.Count);
        for (int i = 0; i < runs.Count; i++)
        {
            var kept = runs[i];
            if (!ReferenceEquals(kept.Clip, clip)) continue;
            if (kept.Ticking) return runs[i] = new ClipPlayback(clip, Owner);
            kept.Restart();
            return kept;
        }
        var run = new ClipPlayback(clip, Owner);
        runs.Add(run);
        return run;
    }

    protected internal override void OnLateFrame()
    {
        if (current == null)
        {
            var first = DefaultState != null ? states.Find(s => s.Name == DefaultState) : null;
            first ??= states.Count > 0 ? states[0] : null;
            if (first == null) return;
            Enter(first);
        }
        // Parameters set since the last frame act at once; a transition waiting for the clip is taken
        // in the frame the clip ends.
        var next = NextState();
        if (next == null)
        {
            playback?.Tick(Host, UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
            next = NextState();
            if (next == null) return;
        }
        Enter(next);
        playback?.Tick(Host, 0f);
    }

    private AnimState? NextState()
    {
        view ??= new AnimatorParameters(this);
        var here = current!;
        foreach (var t in transitions)
        {
            bool fromHere = t.From == here.Name || (t.From == AnyState && t.To != here.Name);
            if (!fromHere) continue;
            if (t.AfterClip && playback is { Finished: false }) continue;
            bool take;
            try { take = t.When(view); }
            catch (Exception ex)
            {
                Host.Errors.Add($"transition {t.From} -> {t.To} of the animator on '{Owner.Name}': {ex.GetType().Name}: {ex.Message}");
                continue;
            }
            if (!take) continue;
            var to = StateNamed(t.To);
            if (to != null) return to;
        }
        return null;
    }

    // A loop rather than a lambda: a lambda capturing the transition would cost an allocation per
    // transition and frame, taken or not.
    private AnimState? StateNamed(string name)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == name) return states[i];
        return null;
    }

    internal override void AfterClone(Component source)
    {
        // A clone has its own parameters and starts in its default state.
        bools = new Dictionary<string, bool>(((Animator)source).bools, StringComparer.Ordinal);
        current = null;
        playback = null;
        runs = null;
        view = null;
    }
}
