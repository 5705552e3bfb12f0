using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Store;

namespace RollRecall.Engine;

/// <summary>
/// A behaviour attached to a scene object. Game classes derive from this and override only the hooks
/// they use; the host finds the overridden hooks once per type and never calls the others.
/// </summary>
/// <remarks>
/// The hook scan reads each component type's methods and the cloner its fields, by reflection. Marking
/// the base class tells the trimmer to keep those members on every class derived from it, so a trimmed
/// build finds the same hooks and copies the same fields as a full one.
/// </remarks>
[DynamicallyAccessedMembers(ReflectedMembers)]
public abstract class Component
{
    /// <summary>What the host reads of a component type by reflection: its hooks and its fields.</summary>
    internal const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    internal SceneObject? ownerRef;
    internal bool created;
    internal bool started;
    internal bool startQueued;
    private bool enabledFlag = true;

    public SceneObject Owner => ownerRef ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => Owner.Transform;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the component's hooks run. Disabling does not stop its timed routines.</summary>
    public bool Enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (ownerRef is { InScene: true } o && !o.IsTemplate) o.Host.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object: its hooks are live.</summary>
    public bool IsActiveAndEnabled => enabledFlag && !IsDestroyed && ownerRef is { ActiveInHierarchy: true };

    // ---- hooks, in the order they first run ----
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>Input readers (the swipe detector) do their per-frame work here, after the interface has taken the pointer.</summary>
    protected internal virtual void OnInput() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnContactBegin(SceneObject other) { }
    protected internal virtual void OnContactEnd(SceneObject other) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Engine components use these to wire themselves into their systems.</summary>
    internal virtual void Attached() { }
    internal virtual void EnteredScene() { }
    internal virtual void LeftScene() { }
    internal virtual void ActivityChanged() { }
    /// <summary>Called on a fresh clone after its fields were copied and remapped.</summary>
    internal virtual void AfterClone(Component source) { }

    internal Component CloneRaw() => (Component)MemberwiseClone();

    // ---- conveniences for game code ----
    protected Host Host => Owner.Host;
    protected TimeState Time => Owner.Host.Time;
    protected IProgressStore Store => Owner.Host.Store;
    protected DiagnosticLog Log => Owner.Host.Log;

    public SceneObject? Find(string name) => Owner.Host.Find(name);
    public SceneObject? FindWithTag(string tag) => Owner.Host.FindWithTag(tag);
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => Owner.GetComponentInChildren<T>();

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation)
        => Owner.Host.Instantiate(template, position, rotation);

    public SceneObject Instantiate(SceneObject template) => Owner.Host.Instantiate(template);

    public void Destroy(SceneObject obj, float delay = 0f) => Owner.Host.Destroy(obj, delay);

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine? StartRoutine(IEnumerator routine) => Owner.Host.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();
}
