using System.Diagnostics.CodeAnalysis;

namespace RollRecall.Engine;

/// <summary>
/// An entity of a scene (or of a template, which lives outside the scene and is only ever cloned).
/// </summary>
public sealed class SceneObject
{
    private string name;
    private string tag = "Untagged";
    internal readonly List<Component> components = new();
    internal List<Routine>? routines;

    internal SceneObject(Host host, string name, bool template)
    {
        Host = host;
        this.name = name;
        IsTemplate = template;
        Transform = new Transform(this);
    }

    public Host Host { get; }
    public Transform Transform { get; }

    /// <summary>Templates are stored objects: never found, never run; only cloned.</summary>
    public bool IsTemplate { get; }
    public bool IsDestroyed { get; internal set; }
    internal bool InScene { get; set; }
    internal long Order { get; set; }
    internal bool Persistent { get; set; }
    internal bool PendingDestroy { get; set; }
    public int Layer { get; set; }

    public string Name
    {
        get => name;
        set
        {
            if (value == name) return;
            var old = name;
            name = value;
            if (InScene) Host.Index.Renamed(this, old);
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            if (value == tag) return;
            var old = tag;
            tag = value;
            if (InScene) Host.Index.Retagged(this, old);
        }
    }

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and through every parent; only such objects run and are found.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public SceneObject? Parent => Transform.Parent?.Owner;
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (IsDestroyed || ActiveSelf == value) return;
        ActiveSelf = value;
        if (IsTemplate || !InScene) return;
        Host.RefreshActivity(this);
    }

    /// <summary>Sets the flag without running any hooks: for building templates and clones.</summary>
    internal void SetActiveSelfRaw(bool value) => ActiveSelf = value;

    public SceneObject CreateChild(string childName)
    {
        var child = Host.NewObject(childName, IsTemplate);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        if (InScene) Host.RegisterCreated(child);
        return child;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (c.ownerRef != null) throw new InvalidOperationException("component already attached");
        c.ownerRef = this;
        components.Add(c);
        c.Attached();
        if (InScene) Host.ComponentAdded(c);
        return c;
    }

    /// <summary>Adds a component and sets its fields before any hook can see it.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        c.ownerRef = this;
        components.Add(c);
        c.Attached();
        setup(c);
        if (InScene) Host.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>The first component of the kind on this object, else on its active descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            if (!includeInactive && !child.Owner.ActiveSelf) continue;
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.children)
        {
            if (!includeInactive && !child.Owner.ActiveSelf) continue;
            foreach (var c in child.Owner.GetComponentsInChildren<T>(includeInactive)) yield return c;
        }
    }

    /// <summary>The direct child with that name, or null.</summary>
    public SceneObject? FindChild(string childName) => Transform.Find(childName)?.Owner;

    /// <summary>Follows a path of direct children, "A/B/C".</summary>
    public SceneObject? FindPath(string path)
    {
        // Walked in place, without splitting: clips and scenes follow paths while playing.
        SceneObject cur = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            foreach (var child in cur.Transform.children)
                if (part.SequenceEqual(child.Owner.Name)) { next = child.Owner; break; }
            if (next == null) return null;
            if (slash < 0) return next;
            cur = next;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>This object and its descendants, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.children.ToArray())
            foreach (var d in child.Owner.SelfAndDescendants()) yield return d;
    }

    internal void ParentChanged()
    {
        if (InScene && !IsTemplate) Host.RefreshActivity(this);
    }

    internal void PoseSetByCode()
    {
        if (InScene) Host.Physics.PoseSet(this);
    }

    public override string ToString() => name;
}
