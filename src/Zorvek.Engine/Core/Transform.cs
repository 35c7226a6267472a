using System.Numerics;

namespace Zorvek.Engine;

/// <summary>Position, rotation and scale relative to the parent; world values are derived and cached.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;
    /// <summary>Bumped on every change of this transform or an ancestor; lets followers (static
    /// colliders) notice a move without callbacks.</summary>
    public int Version { get; private set; }

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="extra"/> more children than it has now, so that
    /// parenting them later (a pick-up placed on a chunk) makes nothing.</summary>
    public void ReserveChildren(int extra) => _children.EnsureCapacity(_children.Count + extra);

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Matrix4x4 LocalToWorld { get { if (_dirty) Recompute(); return _world; } }

    /// <summary>The physics body on this object while it is in the world (set by the physics).</summary>
    internal Physics.Rigidbody2D? Body;

    /// <summary>A move added to where this object and everything under it are drawn, never seen by
    /// the game, physics or queries: a camera that follows a body drawn between physics steps frames
    /// what is drawn with it.</summary>
    public Vector3 DrawOffset { get; set; }

    /// <summary>The world matrix as drawn this frame: <see cref="LocalToWorld"/>, with the nearest
    /// physics body at or above this object drawn between its last two steps
    /// (<see cref="Physics.Rigidbody2D.Interpolate"/>) and every <see cref="DrawOffset"/> on the way up
    /// added. For renderers; game rules read <see cref="LocalToWorld"/>.</summary>
    public Matrix4x4 DrawnLocalToWorld
    {
        get
        {
            var m = LocalToWorld;
            bool bodySeen = false;
            for (var t = this; t != null; t = t._parent)
            {
                if (!bodySeen && t.Body is { } rb && rb.DrawCorrection(out var correction))
                {
                    m = DetMath.Multiply(m, correction);
                    bodySeen = true;
                }
                var d = t.DrawOffset;
                if (d != Vector3.Zero) { m.M41 += d.X; m.M42 += d.Y; m.M43 += d.Z; }
            }
            return m;
        }
    }

    /// <summary>The world position as drawn this frame (see <see cref="DrawnLocalToWorld"/>).</summary>
    public Vector3 DrawnPosition { get { var m = DrawnLocalToWorld; return new Vector3(m.M41, m.M42, m.M43); } }

    public Vector3 Position
    {
        get { var m = LocalToWorld; return new Vector3(m.M41, m.M42, m.M43); }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            DetMath.Invert(_parent.LocalToWorld, out var inv);
            LocalPosition = DetMath.TransformPoint(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : DetMath.Normalize(DetMath.Multiply(_parent.Rotation, _localRotation));
        set => LocalRotation = _parent == null ? value : DetMath.Normalize(DetMath.Multiply(DetMath.Inverse(_parent.Rotation), value));
    }

    /// <summary>World scale, ignoring shear (accurate for the axis-aligned trees the game builds).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 EulerAngles { get => ToEuler(Rotation); set => Rotation = FromEuler(value); }

    public Vector3 Right => DetMath.Rotate(Vector3.UnitX, Rotation);
    public Vector3 Up => DetMath.Rotate(Vector3.UnitY, Rotation);
    /// <summary>The way a camera on this transform looks: local −Z (the world is right-handed, y up,
    /// z towards the viewer).</summary>
    public Vector3 Forward => DetMath.Rotate(-Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => DetMath.TransformPoint(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        DetMath.Invert(LocalToWorld, out var inv);
        return DetMath.TransformPoint(world, inv);
    }

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("cannot parent a transform under itself");
        var worldPos = Position; var worldRot = Rotation;
        _parent?.RemoveChildEntry(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorld) { Position = worldPos; Rotation = worldRot; }
        MarkDirty();
        SceneObject.Runtime.OnParentChanged(SceneObject);
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns so that <see cref="Forward"/> points at a world point.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, up);
    }

    /// <summary>The rotation whose forward (−Z) is <paramref name="forward"/> and whose up is as close
    /// to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = DetMath.Normalize(forward);
        if (MathF.Abs(DetMath.Dot(forward, DetMath.Normalize(up))) > 0.9999f)
            up = MathF.Abs(forward.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        return DetMath.LookRotation(forward, up);
    }

    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Recompute()
    {
        // scale × rotation × translation, composed directly: the rotation's rows scaled, the
        // translation in the last row (row-vector convention of System.Numerics).
        var local = DetMath.RotationMatrix(_localRotation);
        var s = _localScale;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
        _world = _parent == null ? local : DetMath.Multiply(local, _parent.LocalToWorld);
        _dirty = false;
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float d = MathF.PI / 180f;
        // yaw (Y), pitch (X), roll (Z): Z applied first, then X, then Y.
        return DetMath.FromYawPitchRoll(degrees.Y * d, degrees.X * d, degrees.Z * d);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        const float r = 180f / MathF.PI;
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2, sinp) : DetMath.Asin(sinp);
        float yaw = DetMath.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = DetMath.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch * r, yaw * r, roll * r);
    }

    internal void DetachChildrenList() => _children.Clear();
    internal void RemoveFromParentList() { _parent?.RemoveChildEntry(this); _parent = null; }

    // By reference, as a loop: a list's own Remove looks up an equality comparer on first use.
    private void RemoveChildEntry(Transform child)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (!ReferenceEquals(_children[i], child)) continue;
            _children.RemoveAt(i);
            return;
        }
    }
}
