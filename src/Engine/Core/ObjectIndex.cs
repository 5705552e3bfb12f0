namespace RollRecall.Engine;

/// <summary>Name and tag indexes in scene order, so per-frame look-ups do not scan every object.</summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);
    // Names and tags whose lists hold destroyed objects; look-ups skip those (they are inactive) until
    // the host flushes after its batch of destroys, so a scene's teardown does not search a list per object.
    private readonly HashSet<string> staleNames = new(StringComparer.Ordinal), staleTags = new(StringComparer.Ordinal);

    public void Add(SceneObject o)
    {
        Insert(byName, o.Name, o);
        Insert(byTag, o.Tag, o);
    }

    /// <summary>Marks a destroyed object's entries for the next <see cref="Flush"/>.</summary>
    public void Remove(SceneObject o)
    {
        staleNames.Add(o.Name);
        staleTags.Add(o.Tag);
    }

    /// <summary>Drops the destroyed objects from the lists they are in.</summary>
    public void Flush()
    {
        Sweep(byName, staleNames);
        Sweep(byTag, staleTags);
    }

    private static void Sweep(Dictionary<string, List<SceneObject>> index, HashSet<string> stale)
    {
        foreach (var key in stale)
        {
            if (!index.TryGetValue(key, out var list)) continue;
            list.RemoveAll(static o => o.IsDestroyed);
            if (list.Count == 0) index.Remove(key);
        }
        stale.Clear();
    }

    public void Renamed(SceneObject o, string old) { Delete(byName, old, o); Insert(byName, o.Name, o); }
    public void Retagged(SceneObject o, string old) { Delete(byTag, old, o); Insert(byTag, o.Tag, o); }

    public SceneObject? FirstActiveByName(string name) => FirstActive(byName, name);
    public SceneObject? FirstActiveByTag(string tag) => FirstActive(byTag, tag);

    public IEnumerable<SceneObject> AllActiveByTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) yield break;
        foreach (var o in list.ToArray()) if (o.ActiveInHierarchy) yield return o;
    }

    private static SceneObject? FirstActive(Dictionary<string, List<SceneObject>> index, string key)
    {
        if (key == null || !index.TryGetValue(key, out var list)) return null;
        foreach (var o in list) if (o.ActiveInHierarchy) return o;
        return null;
    }

    private static void Insert(Dictionary<string, List<SceneObject>> index, string key, SceneObject o)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<SceneObject>();
        if (list.Count == 0 || list[^1].Order < o.Order) { list.Add(o); return; }
        int lo = 0, hi = list.Count;
        while (lo < hi) { int mid = (lo + hi) / 2; if (list[mid].Order < o.Order) lo = mid + 1; else hi = mid; }
        list.Insert(lo, o);
    }

    private static void Delete(Dictionary<string, List<SceneObject>> index, string key, SceneObject o)
    {
        if (!index.TryGetValue(key, out var list)) return;
        list.Remove(o);
        if (list.Count == 0) index.Remove(key);
    }
}
