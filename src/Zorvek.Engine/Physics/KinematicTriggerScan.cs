using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Zorvek.Engine.Physics;

/// <summary>
/// Aether only makes contacts when one side is dynamic, so a kinematic body never meets a static or
/// kinematic trigger. This scan fills the gap after each step: every kinematic collider queries the
/// broad phase and tests exact shape overlap against non-dynamic colliders where one side is a
/// trigger (and the layers meet), feeding enter/exit to the contact tracker.
/// </summary>
internal sealed class KinematicTriggerScan
{
    private readonly PhysicsWorld2D _world;
    private readonly ContactTracker _contacts;
    private readonly QueryReportFixtureDelegate _onCandidate;
    private Collider2D? _probe;
    private int _stamp;

    public KinematicTriggerScan(PhysicsWorld2D world, ContactTracker contacts)
    {
        _world = world;
        _contacts = contacts;
        _onCandidate = OnCandidate;
    }

    public void Run(List<Rigidbody2D> bodies)
    {
        _stamp++;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            if (body.BodyType != BodyType.Kinematic || !body.Enabled) continue;
            for (int k = 0; k < rb.Colliders.Count; k++)
            {
                var c = rb.Colliders[k];
                var f = c.Fixture!;
                if (f.ProxyCount == 0) continue;
                // Not Fixture.GetAABB: Aether leaves that stale after a teleport.
                body.GetTransform(out AetherTransform pose);
                f.Shape.ComputeAABB(out AABB box, ref pose, 0);
                _probe = c;
                _world.World.QueryAABB(_onCandidate, ref box);
            }
        }
        _probe = null;
        _contacts.EndStaleOverlaps(_stamp);
    }

    private bool OnCandidate(Fixture other)
    {
        var me = _probe!;
        var mine = me.Fixture!;
        if (other.Body == mine.Body || other.Body.BodyType == BodyType.Dynamic) return true;
        if (other.Tag is not Collider2D c) return true;
        if (!mine.IsSensor && !other.IsSensor) return true;
        if (!_world.LayersMeet(me.Layer, c.Layer)) return true;
        mine.Body.GetTransform(out AetherTransform xa);
        other.Body.GetTransform(out AetherTransform xb);
        if (ConvexOverlap.Test((PolygonShape)mine.Shape, xa, (PolygonShape)other.Shape, xb))
            _contacts.Overlapping(me, c, _stamp);
        return true;
    }
}
