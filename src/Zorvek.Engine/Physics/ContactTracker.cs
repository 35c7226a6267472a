using System.Numerics;
using System.Runtime.InteropServices;

namespace Zorvek.Engine.Physics;

/// <summary>
/// Buffers collision events while Aether steps, and trigger overlaps as <see cref="TriggerScan"/> finds
/// them, and delivers them afterwards to the components of both
/// sides (each collider's object, and its body's object when that is another one). Keeps the set of
/// touching trigger pairs so every enter gets exactly one exit — also when a side is disabled,
/// destroyed, deactivated or leaves the simulation. Allocation-free once its buffers have grown.
/// Events go to every live component of an active object, enabled or not.
/// </summary>
internal sealed class ContactTracker
{
    private enum Kind : byte { TriggerEnter, TriggerExit, CollisionEnter }

    private struct Event
    {
        public Kind Kind;
        public Collider2D A, B;
        public Rigidbody2D? BodyA, BodyB;
        public Vector2 Normal; // from A towards B
        public Vector2 P0, P1;
        public int Points;
        public Vector2 VelocityA, VelocityB;
    }

    private struct Pair
    {
        public Collider2D A, B;
        /// <summary>The last scan pass that saw the two overlap.</summary>
        public int Stamp;
    }

    private const int MaxEventsPerDispatch = 100_000;

    private readonly EngineLog _log;
    private readonly List<Event> _events = new(64);
    // Sized for a busy scene up front, so a new high of overlaps mid-game grows nothing.
    private readonly Dictionary<long, Pair> _pairs = new(256);
    private readonly List<long> _stale = new(256);
    private readonly Collision2D _collision = new();

    public ContactTracker(EngineLog log) => _log = log;

    /// <summary>Events one step can buffer before the list grows.</summary>
    public int EventCapacity => _events.Capacity;

    /// <summary>Trigger pairs that can be kept before the set grows.</summary>
    public int PairCapacity => _pairs.EnsureCapacity(0);

    /// <summary>Grows the buffers to hold <paramref name="events"/> events and <paramref name="pairs"/>
    /// trigger pairs (never shrinks them): a step that sets many bodies touching at once (a heap of
    /// loose cubes landing) then buffers its events without growing anything.</summary>
    public void Reserve(int events, int pairs)
    {
        if (_events.Capacity < events) _events.Capacity = events;
        _pairs.EnsureCapacity(pairs);
        if (_stale.Capacity < pairs) _stale.Capacity = pairs;
    }

    private static long Key(Collider2D a, Collider2D b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>A trigger overlap found by the scan in pass <paramref name="stamp"/>; enters when new.</summary>
    public void Overlapping(Collider2D a, Collider2D b, int stamp)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, Key(a, b), out bool exists);
        if (exists)
        {
            pair.Stamp = stamp;
            return;
        }
        pair = new Pair { A = a, B = b, Stamp = stamp };
        Queue(Kind.TriggerEnter, a, b);
    }

    /// <summary>Ends the overlaps that pass <paramref name="stamp"/> looked at (one side was scanned)
    /// and did not see.</summary>
    public void EndStaleOverlaps(int stamp)
    {
        if (_pairs.Count == 0) return;
        foreach (var kv in _pairs)
        {
            var p = kv.Value;
            if (p.Stamp != stamp && (p.A.ScanStamp == stamp || p.B.ScanStamp == stamp)) _stale.Add(kv.Key);
        }
        EndStale();
    }

    /// <summary>Ends every trigger pair the collider is in (it is leaving the world or the simulation).</summary>
    public void ExitAllOf(Collider2D c)
    {
        if (_pairs.Count == 0) return;
        foreach (var kv in _pairs)
            if (kv.Value.A == c || kv.Value.B == c) _stale.Add(kv.Key);
        EndStale();
    }

    private void EndStale()
    {
        for (int i = 0; i < _stale.Count; i++)
            if (_pairs.Remove(_stale[i], out var pair)) Queue(Kind.TriggerExit, pair.A, pair.B);
        _stale.Clear();
    }

    public void CollisionBegan(Collider2D a, Collider2D b, Vector2 normal, int points, Vector2 p0, Vector2 p1,
        Vector2 velocityA, Vector2 velocityB)
    {
        _events.Add(new Event
        {
            Kind = Kind.CollisionEnter, A = a, B = b, BodyA = a.Attached, BodyB = b.Attached,
            Normal = normal, Points = points, P0 = p0, P1 = p1, VelocityA = velocityA, VelocityB = velocityB,
        });
    }

    private void Queue(Kind kind, Collider2D a, Collider2D b) =>
        _events.Add(new Event { Kind = kind, A = a, B = b, BodyA = a.Attached, BodyB = b.Attached });

    /// <summary>Delivers the buffered events in order. Events raised by the callbacks themselves (a
    /// trigger exit because a callback disabled something) are delivered in the same pass.</summary>
    public void Dispatch()
    {
        for (int i = 0; i < _events.Count && i < MaxEventsPerDispatch; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case Kind.CollisionEnter:
                    _collision.Set(e.B, e.BodyB, e.A, e.BodyA, -e.Normal, e.Points, e.P0, e.P1, e.VelocityA - e.VelocityB);
                    SendToSide(e.A, e.BodyA, e.Kind, e.B);
                    _collision.Set(e.A, e.BodyA, e.B, e.BodyB, e.Normal, e.Points, e.P0, e.P1, e.VelocityB - e.VelocityA);
                    SendToSide(e.B, e.BodyB, e.Kind, e.A);
                    _collision.Clear();
                    break;
                default:
                    SendToSide(e.A, e.BodyA, e.Kind, e.B);
                    SendToSide(e.B, e.BodyB, e.Kind, e.A);
                    break;
            }
        }
        _events.Clear();
    }

    private void SendToSide(Collider2D self, Rigidbody2D? body, Kind kind, Collider2D other)
    {
        var own = self.SceneObject;
        Send(own, kind, other);
        if (body != null && body.SceneObject != own) Send(body.SceneObject, kind, other);
    }

    private void Send(SceneObject target, Kind kind, Collider2D other)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case Kind.TriggerEnter: c.OnTriggerEnter2D(other); break;
                    case Kind.TriggerExit: c.OnTriggerExit2D(other); break;
                    default: c.OnCollisionEnter2D(_collision); break;
                }
            }
            catch (Exception ex)
            {
                _log.Error($"{c}.{kind} failed: {ex}");
            }
        }
    }
}
