using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Zorvek.Engine.Physics;

/// <summary>
/// Keeps bodies from catching on the seams of static boxes laid edge to edge. Where a dynamic body
/// slides across the joint of two flush boxes, the narrow phase can briefly pick the next box's
/// side as the contact face (an internal edge: nothing can ever reach it). Such a contact is left
/// unsolved and unreported. A face counts as covered when another static solid collider (or one on
/// the struck collider's own body) that the body collides with has an opposite face in the same
/// plane spanning every contact point. Neighbours are looked up in the broad phase on each check,
/// so colliders added, removed, moved, resized or switched on and off need no bookkeeping here.
/// </summary>
internal sealed class SeamFilter
{
    /// <summary>How far apart (m) two faces may lie and still be one plane.</summary>
    private const float PlaneTolerance = 0.01f;
    /// <summary>How far (m) contact points may reach past the covering face: the two skins, and the plane tolerance.</summary>
    private const float SpanTolerance = 2f * Settings.PolygonRadius + PlaneTolerance;
    /// <summary>Faces are opposite when their normals are this close (cos) to antiparallel.</summary>
    private const float OppositeCos = 0.999f;

    private readonly World _world;
    private readonly QueryReportFixtureDelegate _onCandidate;
    // The check in progress.
    private Fixture? _struck, _mover;
    private AVec _faceNormal;
    private float _faceOffset, _spanMin, _spanMax;
    private bool _covered;

    public SeamFilter(World world)
    {
        _world = world;
        _onCandidate = OnCandidate;
    }

    /// <summary>Whether the contact is a dynamic body against a static or kinematic collider's face
    /// that a flush neighbour covers where they touch.</summary>
    public bool IsCovered(in StruckFace hit)
    {
        var points = hit.Points;
        _faceNormal = hit.Normal;
        _faceOffset = Dot(_faceNormal, hit.Vertex(hit.Face));
        var tangent = new AVec(-_faceNormal.Y, _faceNormal.X);
        var p0 = points[0];
        var p1 = hit.PointCount > 1 ? points[1] : p0;
        float s0 = Dot(tangent, p0), s1 = Dot(tangent, p1);
        _spanMin = MathF.Min(s0, s1);
        _spanMax = MathF.Max(s0, s1);

        var box = new AABB(
            new AVec(MathF.Min(p0.X, p1.X) - SpanTolerance, MathF.Min(p0.Y, p1.Y) - SpanTolerance),
            new AVec(MathF.Max(p0.X, p1.X) + SpanTolerance, MathF.Max(p0.Y, p1.Y) + SpanTolerance));
        _struck = hit.Struck;
        _mover = hit.Mover;
        _covered = false;
        _world.QueryAABB(_onCandidate, ref box);
        _struck = _mover = null;
        return _covered;
    }

    private bool OnCandidate(Fixture other)
    {
        var struck = _struck!;
        var mover = _mover!;
        if (other == struck || other.IsSensor || other.Shape is not PolygonShape shape) return true;
        if (other.Body.BodyType != BodyType.Static && other.Body != struck.Body) return true;
        if ((other.CollisionCategories & mover.CollidesWith) == 0 || (mover.CollisionCategories & other.CollidesWith) == 0) return true;

        other.Body.GetTransform(out AetherTransform xf);
        var normals = shape.Normals;
        var vertices = shape.Vertices;
        var tangent = new AVec(-_faceNormal.Y, _faceNormal.X);
        for (int i = 0; i < normals.Count; i++)
        {
            if (Dot(ConvexOverlap.Rotate(xf, normals[i]), _faceNormal) > -OppositeCos) continue;
            var v0 = ConvexOverlap.Apply(xf, vertices[i]);
            if (MathF.Abs(Dot(_faceNormal, v0) - _faceOffset) > PlaneTolerance) continue;
            var v1 = ConvexOverlap.Apply(xf, vertices[i + 1 < vertices.Count ? i + 1 : 0]);
            float s0 = Dot(tangent, v0), s1 = Dot(tangent, v1);
            if (_spanMin >= MathF.Min(s0, s1) - SpanTolerance && _spanMax <= MathF.Max(s0, s1) + SpanTolerance)
            {
                _covered = true;
                return false;
            }
        }
        return true;
    }

    private static float Dot(AVec a, AVec b) => a.X * b.X + a.Y * b.Y;
}
