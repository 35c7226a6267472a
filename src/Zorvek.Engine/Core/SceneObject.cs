/*
 * Scene objects form a tree through their transforms, and each holds its own list of components.
 * Construction creates the transform and then registers the object with its runtime, which is also
 * told of active changes and added components. Component lookups scan the list in the order of
 * adding and skip entries flagged destroyed; the searches through children recurse over the
 * transform tree and leave out inactive branches unless asked not to.
 */
namespace Zorvek.Engine;

/// <summary>A node of the scene: name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    /// <summary>
    /// Only read in this class, through ActiveInHierarchy; SetActive changes the object's own flag
    /// and leaves the hierarchy state to the runtime.
    /// </summary>
    internal bool ActiveInHierarchyCached;
    internal bool Destroyed;
    internal bool SurvivesLoad;
    /// <summary>Set while the object is being built with others; waking waits for the batch.</summary>
    internal bool Pending;

    public SceneObject(Runtime runtime, string name = "Object", Transform? parent = null)
    {
        Runtime = runtime;
        Name = name;
        // Must precede Register, which receives this object and the wanted parent.
        Transform = new Transform(this);
        runtime.Register(this, parent);
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    private int _layer;
    /// <summary>Layer 0–31, used by ray-cast masks and colliders.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast folds both bounds into one test: -1 becomes 4294967295, which is above 31.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            _layer = value;
            // Raised on every accepted assignment, even when the layer is unchanged.
            LayerChanged?.Invoke(this);
        }
    }
    internal event Action<SceneObject>? LayerChanged;
    public Transform Transform { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveInHierarchyCached;
    public bool IsDestroyed => Destroyed;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed) return;
        _activeSelf = value;
        Runtime.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (Destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        if (component.SceneObject != null) throw new InvalidOperationException("component already attached");
        // The back link and the list entry are in place before the runtime is told, so a lookup
        // made during that call already finds the component.
        component.SceneObject = this;
        _components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Takes out the list entry only; c.SceneObject stays set, and AddComponent refuses a component
    /// while it is.
    /// </summary>
    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to results without clearing, so a reused list must be emptied by the caller.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) results.Add(t);
    }

    /// <summary>
    /// Depth first: this object, then the first child's whole subtree before the second child. An
    /// inactive object ends the search of its branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("arm/hand").</summary>
    public SceneObject? Find(string path)
    {
        // Takes the first child with a matching name and never backtracks: with two children "arm"
        // where only the second holds "hand", "arm/hand" gives null. Inactive objects are matched
        // too.
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current.Transform.Children)
                if (child.SceneObject.Name == part) { next = child.SceneObject; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public override string ToString() => Name;
}
