using System.Numerics;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Ui;

namespace RollRecall.Engine.Animation;

/// <summary>
/// One run of a clip on one object: its clock, the start values it captured, the objects its paths
/// found. A run is sampled at time 0 in the first tick after it starts and advances by the frame time
/// on every tick after that; a cue fires in the tick whose time window (previous, now] holds it.
/// </summary>
internal sealed class ClipPlayback
{
    private readonly SceneObject owner;
    private readonly SceneObject?[] targets;
    private readonly Vector4[] from;
    private readonly bool[] captured;
    private bool fresh = true;

    public ClipPlayback(AnimClip clip, SceneObject owner)
    {
        Clip = clip;
        this.owner = owner;
        targets = new SceneObject?[clip.Tracks.Count];
        from = new Vector4[clip.Tracks.Count];
        captured = new bool[clip.Tracks.Count];
    }

    public AnimClip Clip { get; }
    public float Time { get; private set; }
    public bool Finished { get; private set; }
    /// <summary>Set when the owner starts another run or stops this one, so a cue handler that does so ends this tick.</summary>
    public bool Abandoned { get; set; }
    public bool Started => !fresh;

    /// <summary>Whether the run is inside its tick (a cue handler may be starting runs).</summary>
    public bool Ticking { get; private set; }

    /// <summary>
    /// Makes this a fresh run of the same clip, as a new playback would be: the owner restarts its clip
    /// again and again (a laser switching), and a run per start would make garbage each time.
    /// </summary>
    public void Restart()
    {
        if (Ticking) throw new InvalidOperationException("a run cannot restart inside its own tick");
        fresh = true;
        Time = 0f;
        Finished = false;
        Abandoned = false;
        Array.Clear(targets);
        Array.Clear(captured);
    }

    public void Tick(Host host, float dt)
    {
        if (Finished || Abandoned) return;
        Ticking = true;
        try { Advance(host, dt); }
        finally { Ticking = false; }
    }

    private void Advance(Host host, float dt)
    {
        float prev;
        if (fresh) { fresh = false; Time = 0f; prev = -1f; }
        else { prev = Time; Time += float.IsFinite(dt) && dt > 0f ? dt : 0f; }

        float dur = Clip.Duration;
        if (Clip.Loop && dur > 0f)
        {
            // A long frame may run through several passes; each fires its cues once.
            int passes = 0;
            while (Time >= dur && passes++ < 64)
            {
                Apply(dur);
                Fire(host, prev, dur);
                if (Abandoned) return;
                Time -= dur;
                prev = -1f;
            }
            if (Time >= dur) Time %= dur;
        }
        else if (Time >= dur)
        {
            Time = dur;
            Finished = true;
        }
        Apply(Time);
        Fire(host, prev, Time);
    }

    private void Fire(Host host, float prev, float now)
    {
        var cues = Clip.Cues;
        for (int i = 0; i < cues.Count; i++)
        {
            var c = cues[i];
            if (c.Time <= prev) continue;
            if (c.Time > now) break;
            if (c.Handler != null)
            {
                // Named only when it fails: building the words for every cue would make garbage each time one fires.
                try { c.Handler(); }
                catch (Exception ex) { host.HandlerFailed(c.Handler, $"animation event of '{Clip.Name}' on '{owner.Name}'", ex); }
            }
            else if (Resolve(c.Path) is { } o) o.SetActive(c.Active);
            if (Abandoned) return;
        }
    }

    private SceneObject? Resolve(string path)
    {
        if (owner.IsDestroyed) return null;
        return path.Length == 0 ? owner : owner.FindPath(path);
    }

    private void Apply(float t)
    {
        var tracks = Clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            var target = targets[i];
            if (target == null || target.IsDestroyed)
            {
                target = targets[i] = Resolve(tr.Path);
                if (target == null) continue;
            }
            if (!captured[i])
            {
                captured[i] = true;
                from[i] = tr.HasFrom ? tr.From : Read(tr.Kind, target);
            }
            float u = tr.End > tr.Start ? (t - tr.Start) / (tr.End - tr.Start) : (t >= tr.Start ? 1f : 0f);
            float k = Eases.Apply(tr.Ease, u);
            Write(tr, target, from[i], k);
        }
    }

    private static Vector4 Read(TrackKind kind, SceneObject o)
    {
        var t = o.Transform;
        switch (kind)
        {
            case TrackKind.Position: return new Vector4(t.LocalPosition, 0f);
            case TrackKind.Scale: return new Vector4(t.LocalScale, 0f);
            case TrackKind.Rotation:
            {
                var q = t.LocalRotation;
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }
            case TrackKind.Alpha:
                if (o.GetComponent<UiRect>() is { } r) return new Vector4(r.Alpha, 0f, 0f, 0f);
                if (o.GetComponent<Canvas>() is { } c) return new Vector4(c.Alpha, 0f, 0f, 0f);
                return new Vector4(1f, 0f, 0f, 0f);
            case TrackKind.Color:
            {
                var col = ReadColor(o);
                return new Vector4(col.r, col.g, col.b, col.a);
            }
        }
        return default;
    }

    private static Color ReadColor(SceneObject o)
    {
        if (o.GetComponent<TextLabel>() is { } l) return l.Color;
        if (o.GetComponent<Image>() is { } i) return i.Color;
        if (o.GetComponent<Button>() is { } b) return b.NormalColor;
        if (o.GetComponent<MeshRenderer>() is { SharedMaterial: { } m }) return m.Color;
        return Color.White;
    }

    private static void Write(Track tr, SceneObject o, Vector4 from, float k)
    {
        var t = o.Transform;
        var a = from; var b = tr.To;
        Vector4 v = a + (b - a) * k;
        switch (tr.Kind)
        {
            case TrackKind.Position: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TrackKind.Scale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TrackKind.Rotation:
                if (tr.HasFrom) t.LocalRotation = Easing.Euler(v.X, v.Y, v.Z);
                else t.LocalRotation = Easing.Nlerp(new Quaternion(a.X, a.Y, a.Z, a.W), Easing.Euler(b.X, b.Y, b.Z), k);
                break;
            case TrackKind.Alpha:
                if (o.GetComponent<UiRect>() is { } r) r.Alpha = v.X;
                else if (o.GetComponent<Canvas>() is { } c) c.Alpha = v.X;
                break;
            case TrackKind.Color:
            {
                var col = new Color(v.X, v.Y, v.Z, v.W);
                if (o.GetComponent<TextLabel>() is { } l) l.Color = col;
                else if (o.GetComponent<Image>() is { } i) i.Color = col;
                else if (o.GetComponent<Button>() is { } btn) btn.NormalColor = col;
                else if (o.GetComponent<MeshRenderer>() is { SharedMaterial: not null } mr) mr.Material!.Color = col;
                break;
            }
        }
    }
}
