using System.Numerics;

namespace Zorvek.Engine.Physics;

/// <summary>A box that 3D rays (a camera ray through a screen point) can hit: <see cref="Size"/> and
/// <see cref="Center"/> in its object's local space, on its object's layer. It takes no part in the
/// 2D simulation.</summary>
public sealed class BoxTarget3D : Component
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0) || !(value.Y >= 0) || !(value.Z >= 0) || !float.IsFinite(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), $"box size must be ≥ 0 and finite, got {value}");
            _size = value;
        }
    }

    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) throw new ArgumentException("center must be finite", nameof(value));
            _center = value;
        }
    }

    protected internal override void OnEnable() => Runtime.Registry<BoxTarget3D>().Add(this);
    protected internal override void OnDisable() => Runtime.Registry<BoxTarget3D>().Remove(this);

    /// <summary>Slab test in the box's local space. A ray starting inside the box does not hit it.</summary>
    internal bool Intersect(in Ray3 ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var toWorld = Transform.LocalToWorld;
        if (!DetMath.Invert(toWorld, out var toLocal)) return false;
        // The local direction is not renormalised, so the ray parameter stays in world units.
        var o = DetMath.TransformPoint(ray.Origin, toLocal);
        var d = DetMath.TransformNormal(ray.Direction, toLocal);
        var min = _center - _size * 0.5f;
        var max = _center + _size * 0.5f;

        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        float axisSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], lo = min[i], hi = max[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t0 = (lo - oi) / di, t1 = (hi - oi) / di;
            float sign = -1f; // entering through the low face
            if (t0 > t1) { (t0, t1) = (t1, t0); sign = 1f; }
            if (t0 > enter) { enter = t0; axis = i; axisSign = sign; }
            if (t1 < exit) exit = t1;
            if (enter > exit) return false;
        }
        if (axis < 0 || enter < 0f || enter > maxDistance) return false;

        distance = enter;
        var localNormal = Vector3.Zero;
        localNormal[axis] = axisSign;
        normal = DetMath.Normalize(DetMath.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        return true;
    }
}

/// <summary>The nearest box target struck by a 3D ray.</summary>
public readonly record struct BoxTarget3DHit(BoxTarget3D Target, Vector3 Point, Vector3 Normal, float Distance);
