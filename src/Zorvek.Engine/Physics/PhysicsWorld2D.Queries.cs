using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Zorvek.Engine.Physics;

// Ray casts and overlap queries. They first bring Aether up to date with transforms moved since the
// last step, so a chunk moved this frame is found where it now is. Bodies with Simulated = false are
// invisible to them. A ray that starts inside a box does not hit it.
public sealed partial class PhysicsWorld2D
{
    /// <summary>The length of a ray cast given an infinite distance.</summary>
    public const float MaxRayDistance = 10_000f;

    private RayCastReportFixtureDelegate _onRayFixture = null!;
    private QueryReportFixtureDelegate _onPointFixture = null!;
    private QueryReportFixtureDelegate _onBoxFixture = null!;
    private PolygonShape _queryBox = null!;
    private int _queryMask;
    private Collider2D? _rayCollider;
    private AVec _rayPoint, _rayNormal;
    private float _rayFraction;
    private AVec _queryPoint;
    private AetherTransform _queryBoxPose;
    private Collider2D? _queryFirst;
    private List<Collider2D>? _queryResults;

    private void InitQueries()
    {
        _onRayFixture = OnRayFixture;
        _onPointFixture = OnPointFixture;
        _onBoxFixture = OnBoxFixture;
        var unit = new Vertices(4) { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };
        _queryBox = new PolygonShape(unit, 1f) { Radius = 0f };
    }

    /// <summary>Casts a ray and returns the nearest collider on a layer in <paramref name="layerMask"/>.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0)
    {
        if (!AetherConvert.IsFinite(origin)) throw new ArgumentException("ray origin must be finite", nameof(origin));
        if (!AetherConvert.IsFinite(direction) || direction == Vector2.Zero)
            throw new ArgumentException("ray direction must be finite and non-zero", nameof(direction));
        if (!(distance >= 0)) throw new ArgumentOutOfRangeException(nameof(distance), "ray distance must be ≥ 0");
        if (distance > MaxRayDistance) distance = MaxRayDistance;
        if (distance == 0f) return default;

        SyncIn();
        var dir = DetMath.Normalize(direction);
        _queryMask = layerMask;
        _rayCollider = null;
        World.RayCast(_onRayFixture, origin.ToAether(), (origin + dir * distance).ToAether());
        var hit = _rayCollider;
        _rayCollider = null;
        if (hit == null) return default;
        return new RaycastHit2D(hit, _rayPoint.ToNumerics(), _rayNormal.ToNumerics(), _rayFraction * distance, _rayFraction);
    }

    private float OnRayFixture(Fixture fixture, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(fixture, out var c)) return -1f; // ignore it, keep going
        _rayCollider = c;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        return fraction; // clip the ray: only nearer hits follow
    }

    /// <summary>A collider containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        if (!AetherConvert.IsFinite(point)) throw new ArgumentException("point must be finite", nameof(point));
        SyncIn();
        _queryMask = layerMask;
        _queryPoint = point.ToAether();
        _queryFirst = null;
        var e = new AVec(1e-4f, 1e-4f);
        var box = new AABB(_queryPoint - e, _queryPoint + e);
        World.QueryAABB(_onPointFixture, ref box);
        var found = _queryFirst;
        _queryFirst = null;
        return found;
    }

    private bool OnPointFixture(Fixture fixture)
    {
        if (!Accepts(fixture, out var c) || !fixture.TestPoint(ref _queryPoint)) return true;
        _queryFirst = c;
        return false;
    }

    /// <summary>A collider overlapping the box (centre, size, rotation in degrees), or null.</summary>
    public Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0f, int layerMask = ~0)
    {
        _queryResults = null;
        QueryBox(center, size, angle, layerMask);
        var found = _queryFirst;
        _queryFirst = null;
        return found;
    }

    /// <summary>Adds every collider overlapping the box to <paramref name="results"/>; returns how many.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angle, List<Collider2D> results, int layerMask = ~0)
    {
        ArgumentNullException.ThrowIfNull(results);
        int before = results.Count;
        _queryResults = results;
        QueryBox(center, size, angle, layerMask);
        _queryResults = null;
        _queryFirst = null;
        return results.Count - before;
    }

    private void QueryBox(Vector2 center, Vector2 size, float angle, int layerMask)
    {
        if (!AetherConvert.IsFinite(center)) throw new ArgumentException("box centre must be finite", nameof(center));
        if (!(size.X > 0) || !(size.Y > 0) || !AetherConvert.IsFinite(size))
            throw new ArgumentOutOfRangeException(nameof(size), "box size must be positive and finite");
        if (!float.IsFinite(angle)) throw new ArgumentException("angle must be finite", nameof(angle));

        SyncIn();
        // The query shape is a unit box resized in place: its face normals stay valid, nothing allocates.
        var v = _queryBox.Vertices;
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        for (int i = 0; i < v.Count; i++) v[i] = new AVec(MathF.CopySign(hx, v[i].X), MathF.CopySign(hy, v[i].Y)); // keeps Aether's vertex order
        _queryBoxPose = new AetherTransform(center.ToAether(), angle * AetherConvert.Deg2Rad);
        _queryBox.ComputeAABB(out AABB box, ref _queryBoxPose, 0);
        _queryMask = layerMask;
        _queryFirst = null;
        World.QueryAABB(_onBoxFixture, ref box);
    }

    private bool OnBoxFixture(Fixture fixture)
    {
        if (!Accepts(fixture, out var c)) return true;
        fixture.Body.GetTransform(out AetherTransform pose);
        if (fixture.Shape is not PolygonShape shape || !ConvexOverlap.Test(_queryBox, _queryBoxPose, shape, pose)) return true;
        _queryFirst ??= c;
        if (_queryResults == null) return false;
        _queryResults.Add(c);
        return true;
    }

    private bool Accepts(Fixture fixture, out Collider2D collider)
    {
        collider = (fixture.Tag as Collider2D)!;
        if (collider == null) return false;
        if ((_queryMask & (1 << collider.Layer)) == 0) return false;
        return QueriesHitTriggers || !collider.IsTrigger;
    }

    /// <summary>Casts a 3D ray (such as <see cref="Camera.ScreenPointToRay"/>) against the enabled
    /// <see cref="BoxTarget3D"/>s on layers in <paramref name="layerMask"/>; the nearest wins.</summary>
    public bool Raycast3D(Ray3 ray, float maxDistance, out BoxTarget3DHit hit, int layerMask = ~0)
    {
        var o = ray.Origin;
        var d = ray.Direction;
        if (!float.IsFinite(o.X + o.Y + o.Z)) throw new ArgumentException("ray origin must be finite", nameof(ray));
        if (!float.IsFinite(d.X + d.Y + d.Z) || d == Vector3.Zero) throw new ArgumentException("ray direction must be finite and non-zero", nameof(ray));
        if (!(maxDistance >= 0)) throw new ArgumentOutOfRangeException(nameof(maxDistance), "distance must be ≥ 0");

        var unit = new Ray3(o, DetMath.Normalize(d));
        hit = default;
        float best = maxDistance;
        bool any = false;
        var targets = _runtime.Registry<BoxTarget3D>().Items;
        for (int i = 0; i < targets.Length; i++)
        {
            var t = targets[i];
            if ((layerMask & (1 << t.SceneObject.Layer)) == 0) continue;
            if (!t.Intersect(unit, best, out float dist, out var normal)) continue;
            if (any && dist >= best) continue;
            best = dist;
            hit = new BoxTarget3DHit(t, unit.GetPoint(dist), normal, dist);
            any = true;
        }
        return any;
    }
}
