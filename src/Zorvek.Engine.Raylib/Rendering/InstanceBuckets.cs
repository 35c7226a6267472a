using System.Numerics;

namespace Zorvek.Engine.Raylib.Rendering;

/// <summary>Instances of one mesh in one material, gathered for a single instanced draw. Each matrix
/// is already in raylib's layout, with the per-instance tint in its bottom row (see instanced.vert).</summary>
internal sealed class InstanceBucket
{
    public InstanceBucket(Mesh mesh, Material? material) { Mesh = mesh; Material = material; }

    public Mesh Mesh { get; private set; }
    public Material? Material { get; private set; }

    /// <summary>Gives a dropped bucket (and the room it grew) to another mesh and material.</summary>
    public void Reuse(Mesh mesh, Material? material)
    {
        Mesh = mesh;
        Material = material;
        Count = 0;
    }
    public Matrix4x4[] Transforms = new Matrix4x4[16];
    public int Count;
    public int LastUsedFrame;
    /// <summary>Sized for the scene's own count of this mesh and material: kept however long unused.</summary>
    public bool Reserved;

    public ref Matrix4x4 Next()
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        return ref Transforms[Count++];
    }
}

/// <summary>Buckets keyed by (mesh, material), reused frame to frame: arrays only grow, and a bucket
/// unused for a while is let go so materials made and thrown away are not held on to; let-go
/// buckets keep their size and serve the next new key, so a material that comes back on screen
/// costs no allocation.</summary>
internal sealed class InstanceBuckets
{
    private const int DropAfterFrames = 600;

    private readonly Dictionary<(Mesh, Material?), InstanceBucket> _byKey = new();
    private readonly List<InstanceBucket> _all = new();
    private readonly Stack<InstanceBucket> _spare = new();
    private int _frame;
    private InstanceBucket? _last;

    public IReadOnlyList<InstanceBucket> All => _all;

    public void BeginFrame()
    {
        _frame++;
        _last = null;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var b = _all[i];
            b.Count = 0;
            if (!b.Reserved && _frame - b.LastUsedFrame > DropAfterFrames)
            {
                _byKey.Remove((b.Mesh, b.Material));
                _all[i] = _all[^1];
                _all.RemoveAt(_all.Count - 1);
                b.Reuse(b.Mesh, null); // no hold on the material while it waits
                _spare.Push(b);
            }
        }
    }

    /// <summary>Sizes the buckets for the counts given (a scene's own meshes and materials, counted
    /// while all of it was there) and keeps them; the buckets reserved before are let go as usual.</summary>
    public void Reserve(IReadOnlyDictionary<(Mesh Mesh, Material? Material), int> counts)
    {
        for (int i = 0; i < _all.Count; i++) _all[i].Reserved = false;
        _byKey.EnsureCapacity(counts.Count + _byKey.Count);
        _all.Capacity = Math.Max(_all.Capacity, counts.Count + _all.Count);
        foreach (var ((mesh, material), count) in counts)
        {
            var b = For(mesh, material);
            if (b.Transforms.Length < count) Array.Resize(ref b.Transforms, count);
            b.Reserved = true;
        }
        _last = null;
    }

    public InstanceBucket For(Mesh mesh, Material? material)
    {
        // Neighbouring renderers usually share a bucket; skip the lookup then.
        if (_last != null && ReferenceEquals(_last.Mesh, mesh) && ReferenceEquals(_last.Material, material)) return _last;
        if (!_byKey.TryGetValue((mesh, material), out var b))
        {
            if (_spare.TryPop(out var spare)) { spare.Reuse(mesh, material); b = spare; }
            else b = new InstanceBucket(mesh, material);
            _byKey[(mesh, material)] = b;
            _all.Add(b);
        }
        b.LastUsedFrame = _frame;
        return _last = b;
    }
}
