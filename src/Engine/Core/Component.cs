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

    // ---- hooks, in the order they first run; the numbered steps are those of Host.Frame ----

    /// <summary>
    /// Once, when the component is first on an active object in the scene: at the call that creates,
    /// clones or adds it (for a scene being built, in step 1 once the whole scene exists; for an object
    /// created inactive, when it is first activated).
    /// </summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Each time the component becomes live (enabled on an active object); the first time straight after its creation.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>
    /// Once, before the component's first physics-step, input or frame hook: at the first start pass
    /// after it became live, which is step 2, the start of each physics step in step 3, or just
    /// before the frame hooks in step 5.
    /// </summary>
    protected internal virtual void OnStart() { }
    /// <summary>Step 3: once per physics step (0.02 s of scaled time), before the world's step; none, one or several a frame.</summary>
    protected internal virtual void OnPhysicsStep() { }
    /// <summary>Step 4, after the host systems: input readers (the swipe detector) do their per-frame work here, after the interface has taken the pointer.</summary>
    protected internal virtual void OnInput() { }
    /// <summary>Step 5: once a frame, after the physics and the input of the frame.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Step 7: once a frame, after the frame hooks and the routines due in step 6; what they left is settled here.</summary>
    protected internal virtual void OnLateFrame() { }
    /// <summary>When the component stops being live: disabled, its object deactivated, or before it is destroyed.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Once, when the object goes: in step 10 for a destroy, or as the next scene replaces this one (step 1). Runs only for a created component.</summary>
    protected internal virtual void OnDestroyed() { }
    /// <summary>Step 3, after the world's step: a solid body of this object began touching another's.</summary>
    protected internal virtual void OnContactBegin(SceneObject other) { }
    /// <summary>Step 3, after the world's step: the touch that began ended.</summary>
    protected internal virtual void OnContactEnd(SceneObject other) { }
    /// <summary>Step 3, after the world's step: a trigger volume and a collider began to overlap, one of them this object's; both objects hear of it.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Step 3, after the world's step: that overlap ended.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    // Engine components use these to wire themselves into their systems; game code never sees them.

    /// <summary>As the component is put on its object, before its fields are set and whether or not the object is in the scene (templates too).</summary>
    internal virtual void Attached() { }
    /// <summary>As the component enters the scene (with its object, or added to one already there), before its creation; not for templates.</summary>
    internal virtual void EnteredScene() { }
    /// <summary>As its object leaves the scene, after its destroyed hook: the last call it gets.</summary>
    internal virtual void LeftScene() { }
    /// <summary>After the component was woken or put to sleep with its object (activated, first woken, deactivated), so a system can follow it.</summary>
    internal virtual void ActivityChanged() { }
    /// <summary>On a fresh clone, after its fields were copied and remapped and before it enters the scene.</summary>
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
