using System.Numerics;
using RollRecall.Engine.Ads;
using RollRecall.Engine.Audio;
using RollRecall.Engine.Input;
using RollRecall.Engine.Physics;
using RollRecall.Engine.Platform;
using RollRecall.Engine.Rendering;
using RollRecall.Engine.Store;

namespace RollRecall.Engine;

/// <summary>
/// The engine: owns the scene's objects and components, calls their hooks in a fixed frame order,
/// runs timed routines, loads scenes and hands drawing, sound and input to the platform.
/// Headless by default; a caller drives it frame by frame with <see cref="Frame"/>.
/// </summary>
public sealed class Host
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> frameList = new(), physicsList = new(), inputList = new(), lateList = new();
    private readonly List<Component> startQueue = new();
    private readonly List<SceneObject> buildQueue = new();
    private readonly List<IHostSystem> systems = new();
    private List<SceneObject> destroyQueue = new(), destroying = new();
    private readonly List<(SceneObject obj, double at)> delayedDestroys = new();
    private readonly Dictionary<string, Action<Host>> scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, TypedList> typedCache = new();
    private readonly List<TypedList> typedLists = new();
    private readonly List<Component> allComponents = new();
    private int destroyVersion;
    private long nextOrder;
    private int building;
    private string? pendingScene;
    private double physicsAccumulator;
    private float listenerVolume = 1f;
    private int quality;
    private IAudioDevice audio = new HeadlessAudio();
    private IInput installedInput = new HeadlessInput();
    private readonly List<IInputFilter> inputFilters = new();
    private readonly FilteredInput filteredInput;

    internal readonly ObjectIndex Index = new();

    public Host(IProgressStore? store = null, int? seed = null)
    {
        Store = store ?? new MemoryProgressStore();
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        filteredInput = new FilteredInput(this, inputFilters);
        if (audio is HeadlessAudio h) h.Clock = () => Time.Time;
    }

    public TimeState Time { get; } = new();
    public IProgressStore Store { get; set; }
    public DiagnosticLog Log { get; } = new();
    public ErrorLog Errors { get; } = new();
    public GameRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public IPhysicsWorld Physics { get; set; } = new NullPhysicsWorld();

    /// <summary>
    /// What the game reads of the player's hands: the platform's input, less what the host's input
    /// filters hide (with no filter, the platform's input itself). Setting it installs the platform's
    /// input under the filters, whichever of the two came first.
    /// </summary>
    public IInput Input
    {
        get => inputFilters.Count == 0 ? installedInput : filteredInput;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            installedInput = value;
        }
    }

    /// <summary>The platform's input before any filter: what the interface reads.</summary>
    public IInput UnfilteredInput => installedInput;

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    /// <summary>The player's keys; every reader of the keyboard asks here. The defaults until the app loads the player's.</summary>
    public KeyBindings Bindings { get; set; } = KeyBindings.Defaults();
    public IGraphics Graphics { get; set; } = new HeadlessGraphics();
    public IAdvertising Ads { get; set; } = new NoAdvertising();
    public RenderCollector Renderer { get; } = new();
    /// <summary>Settings of the build that game code reads (the advertising identifier among them).</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);
    /// <summary>The date and time of day, for whatever goes by the calendar (never the frame's time); tests set their own.</summary>
    public TimeProvider Calendar { get; set; } = TimeProvider.System;

    public IAudioDevice AudioDevice
    {
        get => audio;
        set { audio = value; audio.MasterVolume = listenerVolume; }
    }

    /// <summary>Global listener volume, 0 to 1. Survives scene loads.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set { listenerVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); audio.MasterVolume = listenerVolume; }
    }

    /// <summary>Graphics quality, a <see cref="Quality"/> as a number. Survives scene loads.</summary>
    public int QualityLevel => quality;

    /// <summary>Sets the quality level, clamped to the levels there are.</summary>
    /// <param name="applyExpensiveChanges">Kept for the callers' sake: every change is applied with the next frame drawn.</param>
    public void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        quality = Math.Clamp(level, (int)Quality.Plain, (int)Quality.Best);
    }

    /// <summary>
    /// Whether the pointer works a host system's controls (the interface, an advert card), so a drag
    /// there is no swipe. The interface decides it at the start of the input phase.
    /// </summary>
    public bool PointerOverInterface
    {
        get
        {
            foreach (var s in systems) if (s.HoldsPointer) return true;
            return false;
        }
    }

    // ------------------------------------------------------------------ systems

    /// <summary>Plugs a system into the frame's phases, in the order systems are added.</summary>
    public void AddSystem(IHostSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (!systems.Contains(system)) systems.Add(system);
    }

    /// <summary>The host's first system of a kind, or null.</summary>
    public T? GetSystem<T>() where T : class, IHostSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The host's first system of a kind, made and added on first use.</summary>
    public T GetOrAddSystem<T>(Func<Host, T> create) where T : class, IHostSystem
    {
        if (GetSystem<T>() is { } found) return found;
        var made = create(this);
        AddSystem(made);
        return made;
    }

    public IReadOnlyList<IHostSystem> Systems => systems;

    /// <summary>Adds a filter to the input the game reads; filters begin each frame in the order they were added.</summary>
    public void AddInputFilter(IInputFilter filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        if (!inputFilters.Contains(filter)) inputFilters.Add(filter);
    }

    /// <summary>Whether the window has the keyboard and is on screen; the platform keeps it up to date.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Raised by the game's own quit; the platform's loop ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    public string? ActiveScene { get; private set; }
    /// <summary>Scenes built so far: changes once a frame at most, in the frame the new scene is built.</summary>
    public int SceneLoads { get; private set; }
    public IReadOnlyList<SceneObject> Objects => objects;

    // ------------------------------------------------------------------ scenes

    public void RegisterScene(string name, Action<Host> builder) => scenes[name] = builder;
    public bool HasScene(string name) => scenes.ContainsKey(name);

    /// <summary>Requests a scene; it replaces the current one at the start of the next frame.</summary>
    public void LoadScene(string name) => pendingScene = name;

    public string? PendingScene => pendingScene;

    private void ApplyPendingLoad()
    {
        if (pendingScene == null) return;
        var name = pendingScene;
        pendingScene = null;
        if (!scenes.TryGetValue(name, out var builder))
        {
            Errors.Add($"scene '{name}' is not registered");
            return;
        }
        // Objects that teardown hooks create are not part of the scene that goes.
        for (int i = 0, n = objects.Count; i < n; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.Parent == null && !o.Persistent) DestroyNow(o);
        }
        Compact();
        Routines.Compact();
        ActiveScene = name;
        SceneLoads++;
        building++;
        try { builder(this); }
        catch (Exception ex) { Errors.Add($"scene '{name}' failed to build: {ex.GetType().Name}: {ex.Message}"); }
        finally { building--; }
        var built = buildQueue.ToArray();
        buildQueue.Clear();
        foreach (var o in built) if (!o.IsDestroyed && o.ActiveInHierarchy) WakeObject(o);
    }

    public void MarkPersistent(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        root.Persistent = true;
    }

    // ------------------------------------------------------------------ objects

    internal SceneObject NewObject(string name, bool template) => new(this, name, template);

    /// <summary>Creates an object in the scene, active, at the origin (or under a parent).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent != null) return parent.CreateChild(name);
        var o = NewObject(name, template: false);
        RegisterCreated(o);
        return o;
    }

    /// <summary>Creates a template: stored outside the scene, never found or run, only cloned.</summary>
    public SceneObject CreateTemplate(string name) => NewObject(name, template: true);

    /// <summary>Puts a new object into the scene; <paramref name="wake"/> false leaves waking it to the caller.</summary>
    internal void RegisterCreated(SceneObject o, bool wake = true)
    {
        o.InScene = true;
        o.Order = nextOrder++;
        objects.Add(o);
        Index.Add(o);
        o.ActiveInHierarchy = o.ActiveSelf && (o.Parent == null || o.Parent.ActiveInHierarchy);
        foreach (var c in o.components) EnterScene(c);
        if (!wake) return;
        if (building > 0) { buildQueue.Add(o); return; }
        if (o.ActiveInHierarchy) WakeObject(o);
    }

    private void EnterScene(Component c)
    {
        var hooks = HookSet.Of(c.GetType());
        if ((hooks & Hooks.Frame) != 0) frameList.Add(c);
        if ((hooks & Hooks.PhysicsStep) != 0) physicsList.Add(c);
        if ((hooks & Hooks.Input) != 0) inputList.Add(c);
        if ((hooks & Hooks.LateFrame) != 0) lateList.Add(c);
        allComponents.Add(c);
        Guard(c, "enter", static c => c.EnteredScene());
    }

    internal void ComponentAdded(Component c)
    {
        EnterScene(c);
        if (building > 0 || !c.Owner.ActiveInHierarchy) return;
        Wake(c);
    }

    /// <summary>First activation of an object's components: creation, enable, and a queued start.</summary>
    private void WakeObject(SceneObject o)
    {
        var copy = Snapshot.Of(o.components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (!o.ActiveInHierarchy || o.IsDestroyed) return;
                Wake(copy[i]);
            }
        }
        finally { Snapshot.Return(copy, n); }
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.created)
        {
            c.created = true;
            Call(c, Hooks.Create);
        }
        if (c.Enabled && c.Owner.ActiveInHierarchy)
        {
            Call(c, Hooks.Enable);
            QueueStart(c);
        }
        Guard(c, "activity", static c => c.ActivityChanged());
    }

    private void QueueStart(Component c)
    {
        if (c.started || c.startQueued) return;
        c.startQueued = true;
        startQueue.Add(c);
    }

    internal void EnabledChanged(Component c)
    {
        if (!c.Owner.ActiveInHierarchy || !c.created || c.IsDestroyed) return;
        if (c.Enabled) { Call(c, Hooks.Enable); QueueStart(c); }
        else Call(c, Hooks.Disable);
    }

    /// <summary>Recomputes active-in-hierarchy under an object and runs enable/disable where it changed.</summary>
    internal void RefreshActivity(SceneObject o)
    {
        bool now = o.ActiveSelf && (o.Parent == null || o.Parent.ActiveInHierarchy);
        if (now != o.ActiveInHierarchy)
        {
            o.ActiveInHierarchy = now;
            if (building == 0)
            {
                if (now) WakeObject(o);
                else Sleep(o);
            }
        }
        if (o.Transform.children.Count == 0) return;
        var children = Snapshot.Of(o.Transform.children, out int n);
        try
        {
            for (int i = 0; i < n; i++)
                if (!children[i].Owner.IsDestroyed) RefreshActivity(children[i].Owner);
        }
        finally { Snapshot.Return(children, n); }
    }

    private void Sleep(SceneObject o)
    {
        RoutineScheduler.StopAllOf(o);
        var copy = Snapshot.Of(o.components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = copy[i];
                if (c.created && c.Enabled && !c.IsDestroyed) Call(c, Hooks.Disable);
                Guard(c, "activity", static c => c.ActivityChanged());
            }
        }
        finally { Snapshot.Return(copy, n); }
    }

    public SceneObject? Find(string name) => Index.FirstActiveByName(name);
    public SceneObject? FindWithTag(string tag) => Index.FirstActiveByTag(tag);
    public IEnumerable<SceneObject> FindAllWithTag(string tag) => Index.AllActiveByTag(tag);

    /// <summary>Every live component of a kind in the scene, active or not, in scene order.</summary>
    /// <remarks>
    /// The list is kept up to date in place: components that came since the last call are appended
    /// and destroyed ones dropped when it is asked for, so a scene that makes and removes objects
    /// while playing costs neither a new list nor a walk over the whole scene.
    /// </remarks>
    public IReadOnlyList<T> ComponentsOf<T>() where T : Component
    {
        if (!typedCache.TryGetValue(typeof(T), out var entry))
        {
            entry = new TypedList<T>();
            typedCache.Add(typeof(T), entry);
            typedLists.Add(entry);
        }
        var typed = (TypedList<T>)entry;
        var items = typed.Items;
        if (typed.DestroyVersion != destroyVersion)
        {
            items.RemoveAll(static c => c.IsDestroyed);
            typed.DestroyVersion = destroyVersion;
        }
        for (int i = typed.Scanned, n = allComponents.Count; i < n; i++)
            if (allComponents[i] is T t && !t.IsDestroyed) items.Add(t);
        typed.Scanned = allComponents.Count;
        return items;
    }

    /// <summary>The components of one kind, and how far into the scene's components they were gathered.</summary>
    private abstract class TypedList
    {
        public int Scanned;
        public int DestroyVersion;
    }

    private sealed class TypedList<T> : TypedList where T : Component
    {
        public readonly List<T> Items = new();
    }

    // ------------------------------------------------------------------ cloning and destroying

    public SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation, null);

    /// <summary>
    /// Clones an object tree; the clone is named after the original with "(Clone)" appended, and
    /// references inside the tree point at the copies.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        // A clone made while another is being woken takes a second set of tables.
        var s = cloneTables.Count > 0 ? cloneTables.Pop() : new CloneTables();
        try
        {
            var root = CopyTree(template, null, s);
            root.Name = template.Name + "(Clone)";
            foreach (var (src, dst) in s.Copies)
            {
                Cloner.Remap(dst, s.CopyOf);
                dst.AfterClone(src);
            }
            if (parent != null) root.Transform.RawSetParent(parent.Transform);
            root.Transform.SetPositionAndRotation(position, rotation);
            var created = s.Created;
            // Register parents before children, then wake the tree once it is complete.
            building++;
            try { foreach (var o in created) RegisterCreated(o, wake: false); }
            finally { building--; }
            if (building == 0) { foreach (var o in created) if (!o.IsDestroyed && o.ActiveInHierarchy) WakeObject(o); }
            else buildQueue.AddRange(created);
            return root;
        }
        finally
        {
            s.Clear();
            cloneTables.Push(s);
        }
    }

    private SceneObject CopyTree(SceneObject src, SceneObject? into, CloneTables s)
    {
        var dst = NewObject(src.Name, template: false);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveSelfRaw(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        if (into != null) dst.Transform.RawSetParent(into.Transform);
        s.CopyOf[src] = dst;
        s.CopyOf[src.Transform] = dst.Transform;
        s.Created.Add(dst);
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneRaw();
            cc.ownerRef = dst;
            cc.created = false; cc.started = false; cc.startQueued = false; cc.IsDestroyed = false;
            dst.components.Add(cc);
            s.CopyOf[c] = cc;
            s.Copies.Add((c, cc));
        }
        foreach (var child in src.Transform.children) CopyTree(child.Owner, dst, s);
        return dst;
    }

    /// <summary>
    /// What a clone maps from the template to the copy, kept from clone to clone: the level makes a
    /// cube, its trail and its marks at every start, and new tables each time were most of the cost.
    /// </summary>
    private sealed class CloneTables
    {
        // Tables grown past this by a very large tree are dropped rather than kept at its size.
        private const int KeepUpTo = 4096;
        public Dictionary<object, object> CopyOf = new(ReferenceEqualityComparer.Instance);
        public List<(Component Src, Component Dst)> Copies = new();
        public List<SceneObject> Created = new();

        public void Clear()
        {
            if (CopyOf.Count > KeepUpTo) CopyOf = new(ReferenceEqualityComparer.Instance);
            else CopyOf.Clear();
            if (Copies.Count > KeepUpTo) Copies = new();
            else Copies.Clear();
            if (Created.Count > KeepUpTo) Created = new();
            else Created.Clear();
        }
    }

    private readonly Stack<CloneTables> cloneTables = new();

    /// <summary>Removes an object and its children at the end of the frame, or that many scaled seconds later.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.IsTemplate) { Errors.Add($"templates are not destroyed ('{obj.Name}')"); return; }
        if (delay > 0f) { delayedDestroys.Add((obj, Time.Time + delay)); return; }
        if (obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Removes an object and its children now; children going with their parent leave its list in one sweep.</summary>
    private void DestroyNow(SceneObject o, bool withParent = false)
    {
        if (o.IsDestroyed) return;
        var children = o.Transform.children;
        if (children.Count > 0)
        {
            foreach (var child in children.ToArray()) DestroyNow(child.Owner, withParent: true);
            children.RemoveAll(static t => t.Owner.IsDestroyed);
        }
        if (o.ActiveInHierarchy) { o.ActiveInHierarchy = false; Sleep(o); }
        RoutineScheduler.StopAllOf(o);
        foreach (var c in o.components)
        {
            if (c.created) Call(c, Hooks.Destroyed);
            Guard(c, "leave", static c => c.LeftScene());
            c.IsDestroyed = true;
        }
        destroyVersion++;
        Index.Remove(o);
        o.Transform.RawDetach(leaveParentList: withParent);
        o.IsDestroyed = true;
        o.InScene = false;
    }

    private void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, at) = delayedDestroys[i];
                if (obj.IsDestroyed) { delayedDestroys.RemoveAt(i); continue; }
                if (Time.Time + 1e-5 >= at) { delayedDestroys.RemoveAt(i); Destroy(obj); }
            }
        }
        if (destroyQueue.Count == 0) return;
        // Destroy hooks may queue more; those wait for the next frame, as they always have.
        (destroying, destroyQueue) = (destroyQueue, destroying);
        try { foreach (var o in destroying) DestroyNow(o); }
        finally { destroying.Clear(); }
        Compact();
    }

    private void Compact()
    {
        Index.Flush();
        objects.RemoveAll(o => o.IsDestroyed);
        CompactComponents();
        frameList.RemoveAll(static c => c.IsDestroyed);
        physicsList.RemoveAll(static c => c.IsDestroyed);
        inputList.RemoveAll(static c => c.IsDestroyed);
        lateList.RemoveAll(static c => c.IsDestroyed);
        startQueue.RemoveAll(static c => c.IsDestroyed);
        destroyVersion++;
    }

    /// <summary>Drops destroyed components in one sweep, keeping each typed list's place in the scene's list.</summary>
    private void CompactComponents()
    {
        int kept = 0, n = allComponents.Count;
        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < typedLists.Count; k++) if (typedLists[k].Scanned == i) typedLists[k].Scanned = kept;
            var c = allComponents[i];
            if (!c.IsDestroyed) allComponents[kept++] = c;
        }
        for (int k = 0; k < typedLists.Count; k++) if (typedLists[k].Scanned >= n) typedLists[k].Scanned = kept;
        allComponents.RemoveRange(kept, n - kept);
    }

    // ------------------------------------------------------------------ the frame

    /// <summary>
    /// Runs one frame of the given real duration in seconds. This is the one statement of the frame's
    /// order. It opens by reading the frame's input (the platform's, then the input filters); its
    /// steps, in order:
    /// 1. apply a scene load requested during the previous frame;
    /// 2. start the components that have not started yet;
    /// 3. add the frame's scaled time; physics: while the scaled time holds a physics step, the physics-step hooks, then the world's step and its events;
    /// 4. input: the host systems (the interface first), then the input hooks (the swipe detector);
    /// 5. the frame hooks (after the starts of objects made since step 2);
    /// 6. routines waiting for the next frame or for seconds that have passed;
    /// 7. the late-frame hooks;
    /// 8. the advertising service's clock, in real time (the host systems' clock phase);
    /// 9. draw;
    /// 10. routines waiting for the end of the frame, then the destroys that are due.
    /// Within a step, components run in the order they entered the scene (scene builders add their
    /// managers first and rely on it), and routines due together in the order they were started.
    /// </summary>
    public void Frame(float dt) => Frame(dt, draw: true);

    /// <summary>
    /// A frame as <see cref="Frame(float)"/>, but without its picture when <paramref name="draw"/> is false:
    /// for frames run several at once (a replay played faster), whose pictures nobody would see and whose
    /// each drawing a window would hold to its refresh rate.
    /// </summary>
    public void Frame(float dt, bool draw)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        BeginFrame(dt);
        // Starts run before this frame's time is added, so a wait begun in a start hook counts from
        // the moment the object appeared (usually during the previous frame's physics or hooks).
        ApplyPendingLoad();
        RunStarts();
        AdvanceTime(dt);
        RunPhysics();
        RunInput();
        RunStarts();
        RunList(frameList, Hooks.Frame);
        Routines.ResumeFrame();
        RunList(lateList, Hooks.LateFrame);
        RunClocks(dt);
        if (draw) Draw();
        Routines.ResumeEndOfFrame();
        ProcessDestroys();
    }

    private void BeginFrame(float dt)
    {
        Time.FrameCount++;
        Time.UnscaledDeltaTime = dt;
        Time.UnscaledTime += dt;
        installedInput.BeginFrame();
        for (int i = 0; i < inputFilters.Count; i++)
        {
            var f = inputFilters[i];
            try { f.BeginFrame(installedInput); }
            catch (Exception ex) { Errors.Add($"{f.GetType().Name} input filter failed: {ex.GetType().Name}: {ex.Message}"); }
        }
        filteredInput.BeginFrame();
    }

    private void AdvanceTime(float dt)
    {
        float scaled = dt * Time.TimeScale;
        Time.DeltaTime = scaled;
        Time.Time += scaled;
        physicsAccumulator += scaled;
    }

    private void RunPhysics()
    {
        float frameDelta = Time.DeltaTime;
        int steps = 0;
        while (physicsAccumulator + 1e-7 >= TimeState.PhysicsStep && steps < Time.MaxPhysicsStepsPerFrame)
        {
            physicsAccumulator -= TimeState.PhysicsStep;
            steps++;
            Time.InPhysicsStep = true;
            Time.DeltaTime = TimeState.PhysicsStep;
            RunStarts();
            RunList(physicsList, Hooks.PhysicsStep);
            try { Physics.Step(TimeState.PhysicsStep); }
            catch (Exception ex) { Errors.Add($"physics step failed: {ex.GetType().Name}: {ex.Message}"); }
            Time.InPhysicsStep = false;
            Time.DeltaTime = frameDelta;
        }
        // A long stall does not leave a backlog of steps for the frames after it.
        if (steps == Time.MaxPhysicsStepsPerFrame && physicsAccumulator > TimeState.PhysicsStep)
            physicsAccumulator = TimeState.PhysicsStep;
    }

    private void RunInput()
    {
        // By index: a button handled here may add a system (the first run handed to the level scene does).
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try { s.Input(); }
            catch (Exception ex) { Errors.Add($"{s.GetType().Name} input failed: {ex.GetType().Name}: {ex.Message}"); }
        }
        RunList(inputList, Hooks.Input);
    }

    private void RunClocks(float dt)
    {
        foreach (var s in systems)
        {
            try { s.Clock(dt); }
            catch (Exception ex) { Errors.Add($"{s.GetType().Name} clock failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    private void Draw()
    {
        if (!Graphics.CollectsFrames) return;
        try { Graphics.Draw(Renderer.Build(this)); }
        catch (Exception ex) { Errors.Add($"drawing failed: {ex.GetType().Name}: {ex.Message}"); }
    }

    /// <summary>
    /// Scaled time not yet taken by a physics step. With <see cref="TimeState.Time"/> it is all the clock a
    /// scene carries over from the frames before it: which later frames run a step depends on it.
    /// </summary>
    public double PhysicsCarry => physicsAccumulator;

    /// <summary>
    /// Sets the scaled clock and its physics carry, so that frames played again from a recording step
    /// exactly where the recorded ones did. Call it between frames or after a frame's physics.
    /// </summary>
    public void SetClock(double time, double physicsCarry)
    {
        Time.Time = double.IsFinite(time) && time >= 0 ? time : 0;
        physicsAccumulator = double.IsFinite(physicsCarry) && physicsCarry >= 0 ? physicsCarry : 0;
    }

    /// <summary>Draws the scene as it stands without running a frame: a window kept fresh while nothing is due.</summary>
    public void DrawOnly() => Draw();

    /// <summary>Runs frames of a fixed duration: the headless runner's clock.</summary>
    public void RunFrames(int count, float dt = TimeState.PhysicsStep)
    {
        for (int i = 0; i < count; i++) Frame(dt);
    }

    /// <summary>Runs frames of duration dt until at least the given real seconds have passed.</summary>
    public void RunSeconds(float seconds, float dt = TimeState.PhysicsStep)
    {
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        RunFrames(n, dt);
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // Starts can clone objects, which queue starts of their own; those run in the same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.IsDestroyed || c.started) continue;
            if (!c.Enabled || !c.Owner.ActiveInHierarchy) { c.startQueued = false; continue; }
            c.started = true;
            c.startQueued = false;
            Call(c, Hooks.Start);
        }
        startQueue.RemoveAll(c => c.started || !c.startQueued);
    }

    private void RunList(List<Component> list, Hooks hook)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.started || !c.Enabled || !c.Owner.ActiveInHierarchy) continue;
            Call(c, hook);
        }
    }

    private void Call(Component c, Hooks hook)
    {
        try
        {
            switch (hook)
            {
                case Hooks.Create: c.OnCreate(); break;
                case Hooks.Enable: c.OnEnable(); break;
                case Hooks.Start: c.OnStart(); break;
                case Hooks.PhysicsStep: c.OnPhysicsStep(); break;
                case Hooks.Input: c.OnInput(); break;
                case Hooks.Frame: c.OnFrame(); break;
                case Hooks.LateFrame: c.OnLateFrame(); break;
                case Hooks.Disable: c.OnDisable(); break;
                case Hooks.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception ex)
        {
            Errors.Report(c, hook.ToString(), ex);
        }
    }

    private void Guard(Component c, string what, Action<Component> action)
    {
        try { action(c); }
        catch (Exception ex) { Errors.Report(c, what, ex); }
    }

    /// <summary>Calls a handler bound by a scene (a button, a pointer or an animation event) inside the guard.</summary>
    public void Invoke(Action handler, string what = "handler")
    {
        try { handler(); }
        catch (Exception ex) { HandlerFailed(handler, what, ex); }
    }

    /// <summary>Logs a bound handler's failure as <see cref="Invoke"/> does, for callers that name it only when it fails.</summary>
    internal void HandlerFailed(Action handler, string what, Exception ex)
    {
        var target = handler.Target as Component;
        if (target != null) Errors.Report(target, handler.Method.Name, ex);
        else Errors.Add($"{what}: {ex.GetType().Name}: {ex.Message}");
    }

    // ------------------------------------------------------------------ physics events

    /// <summary>Delivers a contact begin or end to every enabled component of an active object.</summary>
    public void DeliverContact(SceneObject to, SceneObject other, bool begin)
    {
        if (to.IsDestroyed || !to.ActiveInHierarchy) return;
        var copy = Snapshot.Of(to.components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
                DeliverContactTo(copy[i], other, begin);
        }
        finally { Snapshot.Return(copy, n); }
    }

    private void DeliverContactTo(Component c, SceneObject other, bool begin)
    {
        if (!c.IsActiveAndEnabled || !c.created) return;
        var h = HookSet.Of(c.GetType());
        try
        {
            if (begin && (h & Hooks.ContactBegin) != 0) c.OnContactBegin(other);
            else if (!begin && (h & Hooks.ContactEnd) != 0) c.OnContactEnd(other);
        }
        catch (Exception ex) { Errors.Report(c, begin ? "OnContactBegin" : "OnContactEnd", ex); }
    }

    /// <summary>Delivers a trigger enter or exit to every enabled component of an active object.</summary>
    public void DeliverTrigger(SceneObject to, Collider other, bool enter)
    {
        if (to.IsDestroyed || !to.ActiveInHierarchy) return;
        var copy = Snapshot.Of(to.components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
                DeliverTriggerTo(copy[i], other, enter);
        }
        finally { Snapshot.Return(copy, n); }
    }

    private void DeliverTriggerTo(Component c, Collider other, bool enter)
    {
        if (!c.IsActiveAndEnabled || !c.created) return;
        var h = HookSet.Of(c.GetType());
        try
        {
            if (enter && (h & Hooks.TriggerEnter) != 0) c.OnTriggerEnter(other);
            else if (!enter && (h & Hooks.TriggerExit) != 0) c.OnTriggerExit(other);
        }
        catch (Exception ex) { Errors.Report(c, enter ? "OnTriggerEnter" : "OnTriggerExit", ex); }
    }
}
