using System.Numerics;

namespace Zorvek.Engine;

/// <summary>A named template: a build function that makes a fresh object tree each time. The whole
/// tree is built before any of its components wakes.</summary>
public sealed class Prefab
{
    private readonly Func<Runtime, SceneObject> _build;

    public Prefab(string name, Func<Runtime, SceneObject> build)
    {
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    public SceneObject Instantiate(Runtime runtime, Transform? parent = null)
    {
        runtime.BeginBatch();
        try
        {
            var obj = _build(runtime);
            if (parent != null) obj.Transform.SetParent(parent, keepWorld: false);
            return obj;
        }
        finally { runtime.EndBatch(); }
    }

    public SceneObject Instantiate(Runtime runtime, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        runtime.BeginBatch();
        try
        {
            var obj = _build(runtime);
            if (parent != null) obj.Transform.SetParent(parent, keepWorld: false);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            return obj;
        }
        finally { runtime.EndBatch(); }
    }

    public override string ToString() => Name;
}
