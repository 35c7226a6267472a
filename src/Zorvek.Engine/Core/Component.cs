using System.Collections;
using System.Numerics;
using Zorvek.Engine.Physics;

namespace Zorvek.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The lifecycle, written once:
/// <list type="number">
/// <item><c>Awake</c> — when the object is created active, or at its first activation. Objects built
/// together (a scene, a prefab) all wake before any of them is enabled.</item>
/// <item><c>OnEnable</c> — each time the component becomes active and enabled.</item>
/// <item><c>Start</c> — once, before the component's first fixed step or frame update.</item>
/// <item>Each frame: fixed steps (<c>FixedUpdate</c> of all, physics, contact callbacks) →
/// <c>Update</c> → resumable tasks → <c>LateUpdate</c> → render (<c>OnGUI</c> overlay).</item>
/// <item><c>OnDisable</c> — each time it stops being active and enabled; also before destroy.</item>
/// <item><c>OnDestroy</c> — once, when the object or component is destroyed (if it woke).</item>
/// </list>
/// Deactivating or destroying the owner stops the tasks started on it.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal readonly ComponentHooks Hooks;

    protected Component() => Hooks = ComponentHooks.For(GetType());

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Runtime Runtime => SceneObject.Runtime;
    public Time Time => SceneObject.Runtime.Time;
    public InputState Input => SceneObject.Runtime.Input;
    public EngineLog Log => SceneObject.Runtime.Log;
    public GameRandom Random => SceneObject.Runtime.Random;
    public string Tag => SceneObject.Tag;
    public bool IsDestroyed => Destroyed;

    /// <summary>Whether this component takes part in updates (and its object is active).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Runtime.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && SceneObject.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Immediate-mode debug overlay pass, once per rendered frame.</summary>
    protected internal virtual void OnGUI(DebugOverlay gui) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }

    /// <summary>Starts a resumable task; its first step runs inside this call.</summary>
    public TaskHandle StartTask(IEnumerator routine) => Runtime.Tasks.Start(this, routine);
    public void StopTask(TaskHandle? handle) { if (handle is { } h) Runtime.Tasks.Stop(h); }
    public void StopAllTasks() => Runtime.Tasks.StopAll(this);

    public SceneObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(Runtime, parent);
    public SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        => prefab.Instantiate(Runtime, position, rotation, parent);
    public void Destroy(SceneObject obj) => Runtime.Destroy(obj);
    public void Destroy(Component component) => Runtime.Destroy(component);

    public override string ToString() => $"{SceneObject?.Name}:{GetType().Name}";
}
