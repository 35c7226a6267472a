using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Zorvek.Engine.Physics;

/// <summary>
/// Finds trigger overlaps after each step. Aether never sees a pair with a trigger in it (its sensor
/// test allocates on every call), so this scan does the whole job: each collider that may have moved
/// — on an awake dynamic or kinematic body, or queued because it was placed, reshaped or refiltered —
/// queries the broad phase and tests exact shape overlap against colliders where one side is a
/// trigger, one side is not static, and the layers meet. Pairs of a collider that was scanned and
/// no longer overlaps end; pairs of two colliders that both stood still are kept as they are.
/// </summary>
internal sealed class TriggerScan
{
    private readonly PhysicsWorld2D _world;
    private readonly ContactTracker _contacts;
    private readonly QueryReportFixtureDelegate _onCandidate;
    private readonly List<Collider2D> _queued = new();
    private Collider2D? _probe;
    private AetherTransform _probePose;
    private int _stamp;

    public TriggerScan(PhysicsWorld2D world, ContactTracker contacts)
    {
        _world = world;
        _contacts = contacts;
        _onCandidate = OnCandidate;
    }

    /// <summary>Colliders in the world with <see cref="Collider2D.IsTrigger"/> set; no trigger, no scan.</summary>
    public int TriggerCount { get; set; }

    /// <summary>Scans the collider in the next pass even if its body sleeps or is static.</summary>
    public void Queue(Collider2D c)
    {
        if (c.QueuedStamp == _stamp + 1) return;
        c.QueuedStamp = _stamp + 1;
        _queued.Add(c);
    }

    public void Queue(Rigidbody2D rb)
    {
        for (int i = 0; i < rb.Colliders.Count; i++) Queue(rb.Colliders[i]);
    }

    public void Run(List<Rigidbody2D> bodies)
    {
        int stamp = ++_stamp;
        if (TriggerCount == 0)
        {
            // Without triggers there are no pairs to keep (removing the last one ended them).
            _queued.Clear();
            return;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            if (body.BodyType == BodyType.Static || !body.Enabled || !(body.Awake || rb.WasAwake)) continue;
            for (int k = 0; k < rb.Colliders.Count; k++) Scan(rb.Colliders[k], stamp);
        }
        for (int i = 0; i < _queued.Count; i++)
        {
            var c = _queued[i];
            if (c.InWorld && c.ScanStamp != stamp) Scan(c, stamp);
        }
        _queued.Clear();
        _probe = null;
        _contacts.EndStaleOverlaps(stamp);
    }

    private void Scan(Collider2D c, int stamp)
    {
        c.ScanStamp = stamp;
        var f = c.Fixture!;
        if (f.ProxyCount == 0) return; // its body is out of the simulation
        // Not Fixture.GetAABB: Aether leaves that stale after a teleport.
        f.Body.GetTransform(out _probePose);
        f.Shape.ComputeAABB(out AABB box, ref _probePose, 0);
        _probe = c;
        _world.World.QueryAABB(_onCandidate, ref box);
    }

    private bool OnCandidate(Fixture other)
    {
        var me = _probe!;
        var mine = me.Fixture!;
        if (other.Body == mine.Body || other.Tag is not Collider2D c) return true;
        if (!mine.IsSensor && !other.IsSensor) return true;
        if (mine.Body.BodyType == BodyType.Static && other.Body.BodyType == BodyType.Static) return true;
        if (!_world.LayersMeet(me.Layer, c.Layer)) return true;
        other.Body.GetTransform(out AetherTransform xb);
        if (ConvexOverlap.Test((PolygonShape)mine.Shape, _probePose, (PolygonShape)other.Shape, xb))
            _contacts.Overlapping(me, c, _stamp);
        return true;
    }
}
