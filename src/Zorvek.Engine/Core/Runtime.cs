using System.Collections.Generic;

namespace Zorvek.Engine;

/// <summary>
/// The scene runtime: every object, component, the clock, tasks, scenes, physics, audio, input and UI
/// of one game. A host (desktop or headless) feeds it input, calls <see cref="Tick"/> once per frame
/// and draws what it holds. Frame order: pending scene load → input (filled by the host) → starts →
/// fixed steps (FixedUpdate of all, physics step, contact callbacks) → UI events → Update → resumable
/// tasks → LateUpdate → render (by the host).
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
    private readonly Dictionary<Type, object> _registries = new();
    private int _batchDepth;
    private bool _compactNeeded;

    public Runtime(int seed = 0)
    {
        Random = new GameRandom(seed);
        Tasks = new TaskScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new Physics.PhysicsWorld2D(this);
        Audio = new AudioSystem(this);
        UI = new UISystem(this);
    }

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
        for (int i = 0; i < _guiComponents.Count; i++)
        {
            var c = _guiComponents[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.OnGUI(overlay); }
            catch (Exception e) { Log.Error($"{c}.OnGUI failed: {e}"); }
        }
    }

    private enum Phase { Fixed, Update, Late }

    private void Invoke(List<Component> list, Phase phase)
    {
        // Components added during the loop join at the end and run next frame once started.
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
        var h = c.Hooks;
        if (h.Update) _updaters.Add(c);
        if (h.LateUpdate) _lateUpdaters.Add(c);
        if (h.FixedUpdate) _fixedUpdaters.Add(c);
        if (h.OnGUI) _guiComponents.Add(c);
        if (c.SceneObject.Pending) return; // woken with its batch
        if (c.SceneObject.ActiveInHierarchyCached)
        {
            WakeComponent(c);
            EnableComponent(c);
        }
    }

    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Wake every component of the batch before enabling any of them.
        var batch = _batch.ToArray();
        _batch.Clear();
        foreach (var o in batch) o.Pending = false;
        foreach (var o in batch) RecomputeHierarchyFlagsSilently(o);
        foreach (var o in batch)
        {
            if (o.Destroyed || !o.ActiveInHierarchyCached) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++) WakeComponent(comps[i]);
        }
        foreach (var o in batch)
        {
            if (o.Destroyed || !o.ActiveInHierarchyCached) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++) EnableComponent(comps[i]);
        }
    }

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
    /// callbacks of every object whose state changed. Deactivation stops the object's tasks.</summary>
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
        var comps = obj.Components;
        if (now)
        {
            for (int i = 0; i < comps.Count; i++) WakeComponent(comps[i]);
            for (int i = 0; i < comps.Count; i++) EnableComponent(comps[i]);
        }
        else
        {
            Tasks.StopAllOf(obj);
            for (int i = 0; i < comps.Count; i++) DisableComponent(comps[i]);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshActive(children[i].SceneObject);
    }

    /// <summary>Destroys an object and its children now: OnDisable and OnDestroy run, tasks stop,
    /// and the object leaves the hierarchy.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.Destroyed) return;
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) Destroy(children[i].SceneObject);
        Tasks.StopAllOf(obj);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) DisableComponent(comps[i]);
        obj.Destroyed = true;
        obj.ActiveInHierarchyCached = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.Destroyed = true;
            if (c.Awoken) Guard(c, "OnDestroy", static c => c.OnDestroy());
        }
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
        c.SceneObject.RemoveComponentEntry(c);
        _compactNeeded = true;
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
