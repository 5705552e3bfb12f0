using System.Numerics;

namespace RollRecall.Engine.Animation;

/// <summary>
/// A named animation: a duration, tweens of position, rotation, scale, group alpha and colour on the
/// animated object or on objects under it, and cues at set times that call a bound handler or show or
/// hide an object. Built declaratively:
/// <code>
/// new AnimClip("FadeOut", 0.5f).FadeTo(0f).Event(0.5f, menu.Close)
/// </code>
/// Each tween runs from <c>start</c> to <c>end</c> seconds of clip time (by default the whole clip);
/// a tween without a start value ("...To") starts from whatever the value is when the clip starts. A
/// <c>path</c> names an object under the animated one ("Panel/Title"); empty is the object itself.
/// Positions and scales are local; rotations are local Euler degrees. Clips hold no scene state, so one
/// clip may be shared by many players and by the clones of a template.
/// </summary>
public sealed class AnimClip : ICloneRemappable
{
    internal readonly List<Track> Tracks = new();
    internal List<Cue> Cues = new();

    public AnimClip(string name, float duration, bool loop = false)
    {
        Name = name;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Loop = loop;
    }

    public string Name { get; }
    public float Duration { get; }
    /// <summary>A looping clip starts over at its end, firing its cues again on every pass.</summary>
    public bool Loop { get; }

    private AnimClip Add(TrackKind kind, Vector4? from, Vector4 to, float start, float end, Ease ease, string path)
    {
        float s = float.IsFinite(start) ? Math.Clamp(start, 0f, Duration) : 0f;
        float e = float.IsFinite(end) && end >= 0f ? Math.Clamp(end, s, Duration) : Duration;
        Tracks.Add(new Track
        {
            Kind = kind, Path = path ?? "", Start = s, End = e, Ease = ease,
            HasFrom = from.HasValue, From = from ?? default, To = to,
        });
        return this;
    }

    private static Vector4 V(Vector3 v) => new(v, 0f);
    private static Vector4 C(Color c) => new(c.r, c.g, c.b, c.a);

    public AnimClip Move(Vector3 from, Vector3 to, float start = 0f, float end = -1f, Ease ease = Ease.Linear, string path = "")
        => Add(TrackKind.Position, V(from), V(to), start, end, ease, path);

    public AnimClip MoveTo(Vector3 to, float start = 0f, float end = -1f, Ease ease = Ease.Linear, string path = "")
        => Add(TrackKind.Position, null, V(to), start, end, ease, path);

    /// <summary>Turns through the Euler angles between from and to (degrees), so 0 to 360 is a full turn.</summary>
    public AnimClip Rotate(Vector3 fromEuler, Vector3 toEuler, float start = 0f, float end = -1f, Ease ease = Ease.Linear, string path = "")
        => Add(TrackKind.Rotation, V(fromEuler), V(toEuler), start, end, ease, path);

    /// <summary>Turns the shorter way from the current orientation to the given Euler angles.</summary>
    public AnimClip RotateTo(Vector3 toEuler, float start = 0f, float end = -1f, Ease ease = Ease.Linear, string path = "")
        => Add(TrackKind.Rotation, null, V(toEuler), start, end, ease, path);

    public AnimClip Scale(Vector3 from, Vector3 to, float start = 0f, float end = -1f, Ease ease = Ease.Linear, string path = "")
        => Add(TrackKind.Scale, V(from), V(to), start, end, ease, path);

    public AnimClip Scale(float from, float to, float start = 0f, float end = -1f, Ease ease = Ease.Linear, string path = "")
        => Scale(new Vector3(from), new Vector3(to), start, end, ease, path);

    public AnimClip ScaleTo(Vector3 to, float start = 0f, float end = -1f, Ease ease = Ease.Linear, string path = "")
        => Add(TrackKind.Scale, null, V(to), start, end, ease, path);

    public AnimClip ScaleTo(float to, float start = 0f, float end = -1f, Ease ease = Ease.Linear, string path = "")
        => ScaleTo(new Vector3(to), start, end, ease, path);

    /// <summary>
    /// Tweens the group alpha of an interface element (its <see cref="Ui.UiRect"/>, or the
    /// <see cref="Ui.Canvas"/> when the object is a canvas): everything under it fades together.
    /// </summary>
    public AnimClip Fade(float from, float to, float start = 0f, float end = -1f, Ease ease = Ease.Linear, string path = "")
        => Add(TrackKind.Alpha, new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), start, end, ease, path);

    public AnimClip FadeTo(float to, float start = 0f, float end = -1f, Ease ease = Ease.Linear, string path = "")
        => Add(TrackKind.Alpha, null, new Vector4(to, 0f, 0f, 0f), start, end, ease, path);

    /// <summary>
    /// Tweens a colour: of the object's text label, else its image, else its button's normal colour, else
    /// its mesh renderer's own material copy (never the shared material).
    /// </summary>
    public AnimClip Tint(Color from, Color to, float start = 0f, float end = -1f, Ease ease = Ease.Linear, string path = "")
        => Add(TrackKind.Color, C(from), C(to), start, end, ease, path);

    public AnimClip TintTo(Color to, float start = 0f, float end = -1f, Ease ease = Ease.Linear, string path = "")
        => Add(TrackKind.Color, null, C(to), start, end, ease, path);

    /// <summary>Shows or hides an object (the animated one, or one under it) at a moment of the clip.</summary>
    public AnimClip SetActive(float time, bool active, string path = "") => AddCue(new Cue(ClampTime(time), null, path ?? "", active));

    /// <summary>
    /// Calls a handler at a moment of the clip, once per pass: in the frame where clip time reaches it.
    /// Bind a component's method (<c>menu.Close</c>) so that clones call their own copy.
    /// </summary>
    public AnimClip Event(float time, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return AddCue(new Cue(ClampTime(time), handler, "", false));
    }

    private float ClampTime(float t) => float.IsFinite(t) ? Math.Clamp(t, 0f, Duration) : 0f;

    private AnimClip AddCue(Cue cue)
    {
        // Kept in time order; cues at the same moment run in the order they were added.
        int i = Cues.Count;
        while (i > 0 && Cues[i - 1].Time > cue.Time) i--;
        Cues.Insert(i, cue);
        return this;
    }

    object ICloneRemappable.RemapForClone(Func<object, object> copyOf)
    {
        List<Cue>? cues = null;
        for (int i = 0; i < Cues.Count; i++)
        {
            var h = Cues[i].Handler;
            if (h == null) continue;
            var m = (Action)copyOf(h);
            if (ReferenceEquals(m, h)) continue;
            cues ??= new List<Cue>(Cues);
            cues[i] = Cues[i] with { Handler = m };
        }
        if (cues == null) return this;
        var copy = new AnimClip(Name, Duration, Loop) { Cues = cues };
        copy.Tracks.AddRange(Tracks);
        return copy;
    }

    public override string ToString() => Name;
}
