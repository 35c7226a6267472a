namespace Zorvek.Engine;

/// <summary>Named scenes built by code. <see cref="LoadScene"/> completes at the start of a later
/// frame: objects not marked to survive are destroyed, the builder runs, the new objects wake, then
/// <see cref="Loaded"/> fires.</summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    /// <summary>Name of the scene loaded last, or null before the first load.</summary>
    public string? ActiveScene { get; private set; }
    public bool IsLoadPending => _pending != null;
    /// <summary>Fires when a pending load begins, before the old scene goes: everything is still as
    /// the last frame left it (where a recorded run ends).</summary>
    public event Action<string>? Loading;
    /// <summary>Fires once the old scene has gone and before the new one is built: the clock, the
    /// generator and the surviving objects are what the new scene starts from (where a recorded run
    /// starts).</summary>
    public event Action<string>? Building;
    /// <summary>Scene loads completed so far (a reload of the same scene counts again).</summary>
    public int Loads { get; private set; }
    /// <summary>Fires after a scene has been built and its objects have woken.</summary>
    public event Action<string>? Loaded;

    public void Register(string name, Action<Runtime> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public bool Has(string name) => _builders.ContainsKey(name);

    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pending = name;
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        root.SceneObject.SurvivesLoad = true;
    }

    internal void ProcessPending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        try { Loading?.Invoke(name); }
        catch (Exception e) { _runtime.Log.Error($"scene loading handler failed: {e}"); }
        _runtime.DestroyNonSurvivors();
        _runtime.Physics.ResetWhenEmpty();
        try { Building?.Invoke(name); }
        catch (Exception e) { _runtime.Log.Error($"scene building handler failed: {e}"); }
        _runtime.BeginBatch();
        try { _builders[name](_runtime); }
        finally { _runtime.EndBatch(); }
        ActiveScene = name;
        Loads++;
        try { Loaded?.Invoke(name); }
        catch (Exception e) { _runtime.Log.Error($"scene loaded handler failed: {e}"); }
    }
}
