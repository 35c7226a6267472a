using System.Collections.Generic;

namespace Zorvek.Engine;

/// <summary>
/// The scene runtime: every object, component, the clock, tasks, scenes, physics, audio, input and UI
/// of one game. A host (<see cref="Hosting.GameHost"/>) runs the frame around <see cref="Tick"/>; the
/// frame's sequence is written down once, in docs/ENGINE.md ("The frame").
/// </summary>
public sealed class Runtime
{
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _guiComponents = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<SceneObject> _batch = new();
    // Snapshots for loops whose callbacks may add, destroy or re-parent what is being walked.
    private readonly Stack<List<Component>> _componentSnapshots = new();
    private readonly Stack<List<Transform>> _childSnapshots = new();
    private readonly Stack<List<SceneObject>> _batchSnapshots = new();
    private readonly Dictionary<Type, object> _registries = new();
    private int _batchDepth;
    private int _phaseDepth;
    private readonly List<Component> _joiningPhases = new();
    private bool _compactNeeded;
    private readonly List<(IInputSource Source, int Order)> _inputSources = new();
    private (IInputSource Source, int Order)[] _inputSnapshot = [];
    private bool _inputSourcesChanged;

    public Runtime(int seed = 0)
    {
        Random = new GameRandom(seed);
        Tasks = new TaskScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new Physics.PhysicsWorld2D(this);
        Audio = new AudioSystem(this);
        UI = new UISystem(this);
        // Turning an object on inside another's turn-on (a chunk placing its enemy) walks nested
        // snapshots; a stock of them made now keeps that walk from making any mid-run.
        for (int i = 0; i < SnapshotStock; i++)
        {
            _componentSnapshots.Push(new List<Component>(8));
            _childSnapshots.Push(new List<Transform>(8));
        }
    }

    private const int SnapshotStock = 32;

    public Time Time { get; } = new();
    public EngineLog Log { get; } = new();
    public GameRandom Random { get; }
    public InputState Input { get; } = new();
    public TaskScheduler Tasks { get; }
    public SceneManager Scenes { get; }
    public Physics.PhysicsWorld2D Physics { get; }
    public AudioSystem Audio { get; }
    public UISystem UI { get; }
    /// <summary>Size of the window's drawable area in pixels (set by the host).</summary>
    public ScreenInfo Screen { get; } = new();
    /// <summary>Free-form services a host offers the game (text measuring, the device kind…).</summary>
    public HostServices Host { get; } = new();
    /// <summary>Scene-wide look: sky, ambient light, fog.</summary>
    public RenderSettings Render { get; } = new();

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Adds a source of input, asked at the start of every frame; lower orders first.</summary>
    public void AddInputSource(IInputSource source, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(source);
        RemoveInputSource(source);
        int at = _inputSources.Count;
        while (at > 0 && _inputSources[at - 1].Order > order) at--;
        _inputSources.Insert(at, (source, order));
        _inputSourcesChanged = true;
    }

    public void RemoveInputSource(IInputSource source)
    {
        for (int i = 0; i < _inputSources.Count; i++)
            if (ReferenceEquals(_inputSources[i].Source, source)) { _inputSources.RemoveAt(i); _inputSourcesChanged = true; return; }
    }

    private void FeedInputSources()
    {
        if (_inputSourcesChanged)
        {
            _inputSnapshot = _inputSources.ToArray();
            _inputSourcesChanged = false;
        }
        var sources = _inputSnapshot;
        for (int i = 0; i < sources.Length; i++)
        {
            try { sources[i].Source.Feed(Input, Screen); }
            catch (Exception e) { Log.Error($"{sources[i].Source}.Feed failed: {e}"); }
        }
    }

    public ComponentRegistry<T> Registry<T>() where T : class
    {
        if (!_registries.TryGetValue(typeof(T), out var r)) _registries[typeof(T)] = r = new ComponentRegistry<T>();
        return (ComponentRegistry<T>)r;
    }

    public SceneObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>Finds the first live, active object with the name (slow; not for per-frame code).</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects) if (!o.Destroyed && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects) if (!o.Destroyed && o.ActiveInHierarchy && o.CompareTag(tag)) return o;
        return null;
    }

    // ---- frame ------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Tick(float realDelta)
    {
        Scenes.ProcessPending();
        FeedInputSources();
        Time.BeginFrame(realDelta);
        RunPendingStarts();
        while (Time.TryTakeFixedStep())
        {
            Time.InFixedStep = true;
            try
            {
                Invoke(_fixedUpdaters, Phase.Fixed);
                Physics.Step(Time.FixedDeltaTime);
                Physics.DispatchContacts();
            }
            finally { Time.InFixedStep = false; }
            RunPendingStarts();
        }
        UI.ProcessInput();
        RunPendingStarts();
        Invoke(_updaters, Phase.Update);
        Tasks.Step();
        Invoke(_lateUpdaters, Phase.Late);
        Audio.Update();
        if (_compactNeeded) Compact();
    }

    /// <summary>The immediate-mode overlay pass; the host calls it while drawing.</summary>
    public void RunGui(DebugOverlay overlay)
    {
        _phaseDepth++;
        try
        {
            int count = _guiComponents.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _guiComponents[i];
                if (!c.Started || !c.IsActiveAndEnabled) continue;
                try { c.OnGUI(overlay); }
                catch (Exception e) { Log.Error($"{c}.OnGUI failed: {e}"); }
            }
        }
        finally
        {
            if (--_phaseDepth == 0 && _joiningPhases.Count > 0) FlushJoiningPhases();
        }
    }

    private enum Phase { Fixed, Update, Late }

    private void Invoke(List<Component> list, Phase phase)
    {
        // Components added during the loop join the lists after it and run next frame once started.
        _phaseDepth++;
        try { InvokeAll(list, phase); }
        finally
        {
            if (--_phaseDepth == 0 && _joiningPhases.Count > 0) FlushJoiningPhases();
        }
    }

    private void InvokeAll(List<Component> list, Phase phase)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || c.Destroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchyCached) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Fixed: c.FixedUpdate(); break;
                    case Phase.Update: c.Update(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Error($"{c}.{phase} failed: {e}"); }
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        _startBuffer.AddRange(_pendingStart);
        _pendingStart.Clear();
        for (int i = 0; i < _startBuffer.Count; i++)
        {
            var c = _startBuffer[i];
            if (c.Started || c.Destroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // starts at its next enable
            c.Started = true;
            Guard(c, "Start", static c => c.Start());
        }
        _startBuffer.Clear();
    }

    // ---- objects and components ---------------------------------------------------------------

    internal void Register(SceneObject obj, Transform? parent)
    {
        _objects.Add(obj);
        if (_batchDepth > 0) { obj.Pending = true; _batch.Add(obj); }
        if (parent != null) obj.Transform.SetParent(parent, keepWorld: false);
        obj.ActiveInHierarchyCached = obj.ActiveSelf && (parent == null || parent.SceneObject.ActiveInHierarchyCached);
    }

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.Pending) { RecomputeHierarchyFlagsSilently(obj); return; }
        RefreshActive(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        if (_phaseDepth > 0) _joiningPhases.Add(c);
        else JoinPhases(c);
        if (c.SceneObject.Pending) return; // woken with its batch
        if (c.SceneObject.ActiveInHierarchyCached)
        {
            WakeComponent(c);
            EnableComponent(c);
        }
    }

    /// <summary>Puts a component into the phase lists it has hooks for, after every component of a
    /// lower or equal <see cref="PhaseOrderAttribute"/> order (so equal orders keep the order they
    /// were added in).</summary>
    private void JoinPhases(Component c)
    {
        var h = c.Hooks;
        if (h.Update) InsertByOrder(_updaters, c);
        if (h.LateUpdate) InsertByOrder(_lateUpdaters, c);
        if (h.FixedUpdate) InsertByOrder(_fixedUpdaters, c);
        if (h.OnGUI) InsertByOrder(_guiComponents, c);
    }

    private static void InsertByOrder(List<Component> list, Component c)
    {
        int order = c.Hooks.Order;
        int at = list.Count;
        while (at > 0 && list[at - 1].Hooks.Order > order) at--;
        list.Insert(at, c);
    }

    /// <summary>Components added while a phase walks its list join the lists once it is done (they
    /// have not started, so they would not run this frame anyway), so a walk never sees its list shift.</summary>
    private void FlushJoiningPhases()
    {
        for (int i = 0; i < _joiningPhases.Count; i++) JoinPhases(_joiningPhases[i]);
        _joiningPhases.Clear();
    }

    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Wake every component of the batch before enabling any of them. Callbacks may build another
        // batch, so this one is taken out of the shared list first.
        var batch = _batchSnapshots.Count > 0 ? _batchSnapshots.Pop() : new List<SceneObject>();
        batch.AddRange(_batch);
        _batch.Clear();
        try
        {
            foreach (var o in batch) o.Pending = false;
            foreach (var o in batch) RecomputeHierarchyFlagsSilently(o);
            foreach (var o in batch) WakeAll(o);
            foreach (var o in batch) EnableAll(o);
        }
        finally
        {
            batch.Clear();
            _batchSnapshots.Push(batch);
        }
    }

    /// <summary>Wakes the components of an active object, stopping if a callback deactivates or destroys it.</summary>
    private void WakeAll(SceneObject o)
    {
        if (o.Destroyed || !o.ActiveInHierarchyCached) return;
        var comps = SnapshotComponents(o);
        try
        {
            for (int i = 0; i < comps.Count; i++)
            {
                WakeComponent(comps[i]);
                if (o.Destroyed || !o.ActiveInHierarchyCached) return;
            }
        }
        finally { Release(comps); }
    }

    /// <summary>Enables the components of an active object, stopping if a callback deactivates or destroys it.</summary>
    private void EnableAll(SceneObject o)
    {
        if (o.Destroyed || !o.ActiveInHierarchyCached) return;
        var comps = SnapshotComponents(o);
        try
        {
            for (int i = 0; i < comps.Count; i++)
            {
                EnableComponent(comps[i]);
                if (o.Destroyed || !o.ActiveInHierarchyCached) return;
            }
        }
        finally { Release(comps); }
    }

    private List<Component> SnapshotComponents(SceneObject o)
    {
        var list = _componentSnapshots.Count > 0 ? _componentSnapshots.Pop() : new List<Component>(8);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) list.Add(comps[i]);
        return list;
    }

    private List<Transform> SnapshotChildren(SceneObject o)
    {
        var list = _childSnapshots.Count > 0 ? _childSnapshots.Pop() : new List<Transform>(8);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) list.Add(children[i]);
        return list;
    }

    private void Release(List<Component> list) { list.Clear(); _componentSnapshots.Push(list); }
    private void Release(List<Transform> list) { list.Clear(); _childSnapshots.Push(list); }

    private static void RecomputeHierarchyFlagsSilently(SceneObject o)
    {
        var p = o.Transform.Parent;
        o.ActiveInHierarchyCached = o.ActiveSelf && !o.Destroyed && (p == null || p.SceneObject.ActiveInHierarchyCached);
    }

    private void WakeComponent(Component c)
    {
        if (c.Awoken || c.Destroyed) return;
        c.Awoken = true;
        Guard(c, "Awake", static c => c.Awake());
    }

    private void EnableComponent(Component c)
    {
        if (c.EnabledCalled || c.Destroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchyCached) return;
        c.EnabledCalled = true;
        Guard(c, "OnEnable", static c => c.OnEnable());
        if (!c.Started) _pendingStart.Add(c);
    }

    private void DisableComponent(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Guard(c, "OnDisable", static c => c.OnDisable());
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.SceneObject.Pending || c.Destroyed) return;
        if (c.Enabled && c.SceneObject.ActiveInHierarchyCached) { WakeComponent(c); EnableComponent(c); }
        else DisableComponent(c);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and fires the
    /// callbacks of every object whose state changed. Deactivation stops the object's tasks.
    /// Callbacks may add, destroy or re-parent components and children (a pooled child going back
    /// to its pool in OnDisable), or flip the object back; the walk runs over snapshots and stops
    /// as soon as the object's state is no longer the one it was applying.</summary>
    internal void RefreshActive(SceneObject obj)
    {
        if (obj.Pending) { RecomputeHierarchyFlagsSilently(obj); return; }
        var p = obj.Transform.Parent;
        bool now = obj.ActiveSelf && !obj.Destroyed && (p == null || p.SceneObject.ActiveInHierarchyCached);
        if (now == obj.ActiveInHierarchyCached)
        {
            // Nothing changed here, so nothing changes below either.
            return;
        }
        obj.ActiveInHierarchyCached = now;
        var comps = SnapshotComponents(obj);
        try
        {
            if (now)
            {
                for (int i = 0; i < comps.Count; i++) { WakeComponent(comps[i]); if (obj.ActiveInHierarchyCached != now) return; }
                for (int i = 0; i < comps.Count; i++) { EnableComponent(comps[i]); if (obj.ActiveInHierarchyCached != now) return; }
            }
            else
            {
                Tasks.StopAllOf(obj);
                for (int i = 0; i < comps.Count; i++) { DisableComponent(comps[i]); if (obj.ActiveInHierarchyCached != now) return; }
            }
        }
        finally { Release(comps); }
        var children = SnapshotChildren(obj);
        try
        {
            for (int i = 0; i < children.Count; i++)
            {
                // A child re-parented away meanwhile is refreshed against its new parent (a no-op
                // when it already matches); one re-parented here was refreshed when it arrived.
                RefreshActive(children[i].SceneObject);
                if (obj.ActiveInHierarchyCached != now) return;
            }
        }
        finally { Release(children); }
    }

    /// <summary>Destroys an object and its children now: OnDisable and OnDestroy run, tasks stop,
    /// and the object leaves the hierarchy.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.Destroyed) return;
        // Callbacks below may destroy or re-parent siblings: walk a snapshot and skip the ones gone elsewhere.
        var children = SnapshotChildren(obj);
        try
        {
            for (int i = children.Count - 1; i >= 0; i--)
                if (children[i].Parent == obj.Transform) Destroy(children[i].SceneObject);
        }
        finally { Release(children); }
        Tasks.StopAllOf(obj);
        var comps = SnapshotComponents(obj);
        try
        {
            for (int i = 0; i < comps.Count; i++) DisableComponent(comps[i]);
        }
        finally { Release(comps); }
        obj.Destroyed = true;
        obj.ActiveInHierarchyCached = false;
        // Read the list again: OnDisable may have added components, which go too.
        comps = SnapshotComponents(obj);
        try
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Destroyed) continue;
                DisableComponent(c);
                c.Destroyed = true;
                if (c.Awoken) Guard(c, "OnDestroy", static c => c.OnDestroy());
            }
        }
        finally { Release(comps); }
        // A task started by OnDisable or OnDestroy must not outlive the object.
        Tasks.StopAllOf(obj);
        obj.Transform.RemoveFromParentList();
        _compactNeeded = true;
    }

    public void Destroy(Component c)
    {
        if (c.Destroyed) return;
        Tasks.StopAll(c);
        DisableComponent(c);
        c.Destroyed = true;
        if (c.Awoken) Guard(c, "OnDestroy", static c => c.OnDestroy());
        Tasks.StopAll(c);
        c.SceneObject.RemoveComponentEntry(c);
        _compactNeeded = true;
    }

    /// <summary>Ends the game: every object goes, the ones kept across scene loads too, so each
    /// component's OnDisable and OnDestroy run (singletons let go of themselves there).</summary>
    public void Shutdown()
    {
        var snapshot = _objects.ToArray();
        foreach (var o in snapshot)
            if (!o.Destroyed && o.Transform.Parent == null) Destroy(o);
        Compact();
    }

    internal void DestroyNonSurvivors()
    {
        var snapshot = _objects.ToArray();
        foreach (var o in snapshot)
            if (!o.Destroyed && o.Transform.Parent == null && !o.SurvivesLoad) Destroy(o);
        Compact();
    }

    private void Compact()
    {
        _compactNeeded = false;
        _objects.RemoveAll(static o => o.Destroyed);
        _updaters.RemoveAll(static c => c.Destroyed);
        _lateUpdaters.RemoveAll(static c => c.Destroyed);
        _fixedUpdaters.RemoveAll(static c => c.Destroyed);
        _guiComponents.RemoveAll(static c => c.Destroyed);
        _pendingStart.RemoveAll(static c => c.Destroyed);
        _joiningPhases.RemoveAll(static c => c.Destroyed);
    }

    private void Guard(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Error($"{c}.{what} failed: {e}"); }
    }
}

/// <summary>The drawable area of the window, in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}
