/*
 * Supplies a box's four local corners, built from its size and the inherited offset, and its world
 * bounds, which pass those same corners through the object's current transform.
 */
using System.Numerics;

namespace Zorvek.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> in the object's local units, centred on <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            // The negated comparisons also reject NaN, since NaN > 0 is false.
            if (!(value.X > 0) || !(value.Y > 0) || !AetherConvert.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"box size must be positive and finite, got {value}");
            _size = value;
            // Bounds reads the new size at once and does not depend on this flag.
            ShapeDirty = true;
        }
    }

    public override Bounds2D Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            Span<Vector2> local = stackalloc Vector2[4];
            GetLocalOutline(local);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                // Transforming each corner keeps rotation right: a unit box turned 45° gives
                // bounds about 1.41 wide.
                var w = DetMath.TransformPoint(new Vector3(local[i], 0f), m).XY();
                min = Vector2.Min(min, w);
                max = Vector2.Max(max, w);
            }
            return new Bounds2D(min, max);
        }
    }

    internal override int GetLocalOutline(Span<Vector2> points)
    {
        var h = _size * 0.5f;
        var o = Offset;
        // Size (2, 1) with offset (1, 0) starts at (0, -0.5) and ends at (0, 0.5); positive sizes
        // keep this order counter-clockwise.
        points[0] = new Vector2(o.X - h.X, o.Y - h.Y);
        points[1] = new Vector2(o.X + h.X, o.Y - h.Y);
        points[2] = new Vector2(o.X + h.X, o.Y + h.Y);
        points[3] = new Vector2(o.X - h.X, o.Y + h.Y);
        return 4;
    }
}
