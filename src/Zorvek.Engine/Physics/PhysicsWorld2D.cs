using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Zorvek.Engine.Physics;

/// <summary>
/// The 2D physics world of a runtime, over Aether.Physics2D. Each fixed step: transforms moved by code
/// are pushed into their bodies, Aether steps, dynamic and kinematic poses are written back into their
/// transforms, and then (in <see cref="DispatchContacts"/>) the buffered trigger and collision events
/// are delivered. A layer collision matrix decides which layers meet. Resting boxes sit about 0.015 m
/// apart (Aether's polygon skin), and identical runs give bit-identical results.
/// A step allocates nothing once the world has settled: Aether's continuous collision (time of
/// impact) and its sensor contacts both build vertex lists on every call, so every body opts out of
/// the first (short sub-steps keep bodies from tunnelling instead) and triggers never reach Aether's
/// narrow phase (<see cref="TriggerScan"/> finds their overlaps); Aether's pools and buffers are sized
/// ahead (<see cref="ReserveForBodiesNow"/>, and at each reset to the most the last world needed), so
/// a heap of cubes set loose grows none of them. Contacts on the hidden faces of
/// flush static boxes are dropped (<see cref="SeamFilter"/>), so bodies slide over seams.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    /// <summary>How far a body may move in one sub-step: half our thinnest blocks (1 m), so nothing
    /// tunnels through one without continuous collision. A step whose fastest awake body would go
    /// further is split (this also keeps under Aether's compiled-in cap of 2 m per step).</summary>
    private const float MaxSubStepTranslation = 0.5f;
    private const float MaxSubStepRotation = 1.4f; // Aether's cap is π/2 per step
    private const int MaxSubSteps = 16;

    private readonly Runtime _runtime;
    internal World World;
    private ContactTracker _contacts;
    private TriggerScan _triggerScan;
    private readonly CollisionFilterDelegate _keepTriggersOut;
    private SeamFilter _seams;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    /// <summary>Colliders whose body left; they find their new body (or go static) before the next step.</summary>
    private readonly List<Collider2D> _orphans = new();
    private readonly List<Collider2D> _scratch = new();
    private readonly int[] _layerMasks = new int[32];
    private int _nextColliderId;
    private Body? _teleported;

    internal PhysicsWorld2D(Runtime runtime)
    {
        _runtime = runtime;
        Array.Fill(_layerMasks, ~0);
        _keepTriggersOut = KeepTriggersOut;
        (World, _contacts, _triggerScan, _seams) = NewWorld(new AVec(0f, -9.81f));
        InitQueries();
    }

    private (World, ContactTracker, TriggerScan, SeamFilter) NewWorld(AVec gravity)
    {
        var world = new World(gravity);
        var contacts = new ContactTracker(_runtime.Log);
        world.ContactManager.ContactFilter = _keepTriggersOut;
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.PreSolve = OnPreSolve;
        return (world, contacts, new TriggerScan(this, contacts), new SeamFilter(world));
    }

    /// <summary>With no body and no collider left (a scene gone), starts again from a new world, so
    /// the next scene's physics owes nothing to what came before it: the broad phase's proxies, the
    /// contacts' pools and the colliders' ids all begin afresh, and a replay of a run that began at
    /// a reload steps exactly as the run did. False, with nothing changed, while anything remains.</summary>
    public bool ResetWhenEmpty()
    {
        if (_bodies.Count > 0 || _colliders.Count > 0 || _orphans.Count > 0 || World.BodyList.Count > 0) return false;
        var done = World;
        _mostNeeded = PhysicsCapacity.Max(_mostNeeded, Capacity);
        (World, _contacts, _triggerScan, _seams) = NewWorld(done.Gravity);
        // What the last world's runs made, the next one has from the start (Aether's pooled contacts
        // and constraints handed on, the rest made now, while the scene is being built), so its
        // steps make nothing.
        AetherPools.Adopt(done, World);
        Reserve(_mostNeeded);
        _nextColliderId = 0;
        _teleported = null;
        return true;
    }

    /// <summary>World gravity in m/s² (default (0, −9.81)).</summary>
    public Vector2 Gravity
    {
        get => World.Gravity.ToNumerics();
        set
        {
            if (!AetherConvert.IsFinite(value)) throw new ArgumentException("gravity must be finite", nameof(value));
            World.Gravity = value.ToAether();
        }
    }

    /// <summary>Whether ray casts and overlap queries report trigger colliders (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    /// <summary>What the physics' pools and buffers hold now (Aether's are read by reflection: this
    /// allocates).</summary>
    public PhysicsCapacity Capacity =>
        AetherPools.Measure(World) with { ContactEvents = _contacts.EventCapacity, TriggerPairs = _contacts.PairCapacity };

    /// <summary>Grows every pool and buffer to hold at least <paramref name="want"/>.</summary>
    private void Reserve(PhysicsCapacity want)
    {
        AetherPools.Reserve(World, want);
        _contacts.Reserve(want.ContactEvents, want.TriggerPairs);
    }

    // ---- layers -----------------------------------------------------------------------------

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each
    /// other (or meet again), triggers included.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore) { _layerMasks[a] &= ~(1 << b); _layerMasks[b] &= ~(1 << a); }
        else { _layerMasks[a] |= 1 << b; _layerMasks[b] |= 1 << a; }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            int layer = c.Layer;
            if (layer == a || layer == b) ApplyFilter(c);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_layerMasks[a] & (1 << b)) == 0;
    }

    internal bool LayersMeet(int a, int b) => (_layerMasks[a] & (1 << b)) != 0;

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, $"layer must be 0..31, got {layer}");
    }

    internal void ApplyFilter(Collider2D c)
    {
        var f = c.Fixture!;
        int layer = c.Layer;
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)_layerMasks[layer];
        _triggerScan.Queue(c);
    }

    // ---- registration ---------------------------------------------------------------------------

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.InWorld) return;
        rb.Body ??= new Body { Tag = rb, IgnoreCCD = true };
        World.Add(rb.Body);
        rb.InWorld = true;
        rb.WorldIndex = _bodies.Count;
        _bodies.Add(rb);
        rb.ApplySettings();
        rb.Body.Enabled = rb.Simulated;
        PushPose(rb);
        rb.RestoreVelocities();
        rb.ForgetPoses();
        rb.Transform.Body = rb;

        // Colliders below that belonged elsewhere (static, or a farther ancestor's body) now belong here.
        _scratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (!c.InWorld || c.Attached == rb) continue;
            if (ResolveBody(c) != rb) continue;
            Detach(c);
            Attach(c);
        }
        _scratch.Clear();
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (!rb.InWorld) return;
        rb.KeepVelocities();
        rb.PendingForce = default;
        rb.PendingTorque = 0;
        rb.HasMoveTarget = rb.HasRotationTarget = rb.MoveActive = false;
        while (rb.Colliders.Count > 0)
        {
            var c = rb.Colliders[^1];
            Detach(c);
            if (c.InWorld) _orphans.Add(c);
        }
        World.Remove(rb.Body!);
        rb.InWorld = false;
        if (rb.Transform.Body == rb) rb.Transform.Body = null;
        SwapRemove(_bodies, rb.WorldIndex);
        rb.WorldIndex = -1;
        if (_teleported == rb.Body) _teleported = null;
    }

    internal void SetSimulated(Rigidbody2D rb, bool on)
    {
        if (!on)
            for (int i = 0; i < rb.Colliders.Count; i++) _contacts.ExitAllOf(rb.Colliders[i]);
        rb.Body!.Enabled = on;
        if (on)
        {
            rb.Body.Awake = true;
            _triggerScan.Queue(rb);
        }
    }

    /// <summary>Sizes Aether's pools and buffers for every body now in the world: the solver's
    /// per-body buffers, and as many contacts (made and pooled), contact constraints and broad-phase
    /// entries, so that a later step with no more bodies than this makes nothing, however many of
    /// them are set loose and heap up at once. Call it while the most a game ever has at once is in
    /// the world.</summary>
    public void ReserveForBodiesNow()
    {
        int bodies = World.BodyList.Count;
        var want = new PhysicsCapacity(Contacts: 0, ContactObjects: bodies, SolverConstraints: bodies, IslandContacts: bodies,
            IslandBodies: bodies, SearchStack: bodies, MoveBuffer: bodies, PairBuffer: bodies, TreeNodes: 0, ContactEvents: bodies);
        Reserve(PhysicsCapacity.Max(want, _mostNeeded));
    }

    /// <summary>The most of each pool and buffer any world so far came to hold.</summary>
    private PhysicsCapacity _mostNeeded;

    /// <summary>Makes the physics objects of every collider under <paramref name="root"/> that has
    /// never been enabled (active or not), and puts each through the world once, so that turning
    /// them on later (a track segment placed for the first time) makes nothing new. Changes nothing
    /// a collider does.</summary>
    public void Prepare(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        _preparing.Clear();
        root.GetComponentsInChildren(_preparing, includeInactive: true);
        Span<Vector2> outline = stackalloc Vector2[Collider2D.MaxOutline];
        for (int i = 0; i < _preparing.Count; i++)
        {
            var c = _preparing[i];
            if (c.InWorld || c.Fixture != null || c.IsDestroyed) continue;
            int n = c.GetLocalOutline(outline);
            c.Fixture = new Fixture(new PolygonShape(ToVertices(outline[..n]), 1f)) { Tag = c };
            if (ResolveBody(c) != null) continue; // joins its body's Aether body when enabled
            c.OwnBody ??= new Body { Tag = c, IgnoreCCD = true };
            World.Add(c.OwnBody);
            c.OwnBody.Add(c.Fixture);
            c.OwnBody.Remove(c.Fixture);
            World.Remove(c.OwnBody);
        }
        _preparing.Clear();
    }

    private readonly List<Collider2D> _preparing = new();

    internal void AddCollider(Collider2D c)
    {
        if (c.InWorld) return;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        if (c.Fixture == null)
        {
            Span<Vector2> outline = stackalloc Vector2[Collider2D.MaxOutline];
            int n = c.GetLocalOutline(outline);
            c.Fixture = new Fixture(new PolygonShape(ToVertices(outline[..n]), 1f)) { Tag = c };
        }
        c.Fixture.IsSensor = c.IsTrigger;
        if (c.IsTrigger) _triggerScan.TriggerCount++;
        c.Fixture.Friction = c.Friction;
        c.Fixture.Restitution = c.Bounciness;
        c.InWorld = true;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        c.SubscribeLayer();
        Attach(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c.InWorld) return;
        Detach(c);
        // The fixture keeps the flag it was added with; IsTrigger may have changed since (see Readd).
        if (c.Fixture!.IsSensor) _triggerScan.TriggerCount--;
        c.UnsubscribeLayer();
        c.InWorld = false;
        SwapRemove(_colliders, c.WorldIndex);
        c.WorldIndex = -1;
        _orphans.Remove(c);
    }

    /// <summary>Takes the collider out and puts it back (its trigger flag changed): overlaps restart.</summary>
    internal void Readd(Collider2D c)
    {
        RemoveCollider(c);
        AddCollider(c);
    }

    private static Rigidbody2D? ResolveBody(Collider2D c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D { InWorld: true } rb) return rb;
        }
        return null;
    }

    private void Attach(Collider2D c)
    {
        var rb = ResolveBody(c);
        var f = c.Fixture!;
        c.Attached = rb;
        RefreshOutline(c);
        if (rb != null)
        {
            rb.Colliders.Add(c);
            rb.Body!.Add(f);
            rb.ApplyMass();
        }
        else
        {
            c.OwnBody ??= new Body { Tag = c, IgnoreCCD = true };
            World.Add(c.OwnBody);
            c.OwnBody.Add(f);
            PushOwnPose(c);
        }
        ApplyFilter(c);
        c.SeenVersion = c.Transform.Version;
        c.ShapeDirty = false;
    }

    private void Detach(Collider2D c)
    {
        _contacts.ExitAllOf(c);
        var f = c.Fixture!;
        if (c.Attached is { } rb)
        {
            if (f.Body != null) rb.Body!.Remove(f);
            rb.Colliders.Remove(c);
            if (rb.InWorld) rb.ApplyMass();
            c.Attached = null;
        }
        else if (c.OwnBody is { World: not null } own)
        {
            if (f.Body != null) own.Remove(f);
            World.Remove(own);
            if (_teleported == own) _teleported = null;
        }
    }

    private static void SwapRemove<T>(List<T> list, int index) where T : class
    {
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            switch (moved)
            {
                case Rigidbody2D rb: rb.WorldIndex = index; break;
                case Collider2D c: c.WorldIndex = index; break;
            }
        }
        list.RemoveAt(last);
    }

    private static Vertices ToVertices(ReadOnlySpan<Vector2> points)
    {
        var v = new Vertices(points.Length);
        for (int i = 0; i < points.Length; i++) v.Add(points[i].ToAether());
        return v;
    }

    // ---- step -------------------------------------------------------------------------------------

    /// <summary>Fixed steps taken so far; a body drawn between poses must have taken part in the last.</summary>
    internal int StepCount { get; private set; }

    internal void Step(float dt)
    {
        if (!(dt > 0)) return;
        SyncIn();
        RecordPoses(before: true);
        PrepareMoves(dt);
        int steps = SubStepCount(dt);
        float h = dt / steps;
        for (int i = 0; i < steps; i++)
        {
            ApplyForces();
            World.Step(h);
        }
        ClearForces();
        _triggerScan.Run(_bodies);
        FinishMoves();
        WriteBack();
        StepCount++;
        RecordPoses(before: false);
    }

    /// <summary>Each body's pose as the step begins (after any teleport, so a body placed by code is
    /// never drawn sweeping from its old place) and as it ends: what it is drawn between.</summary>
    private void RecordPoses(bool before)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            var p = b.Position.ToNumerics();
            if (before) { rb.PreviousPosition = p; rb.PreviousAngle = b.Rotation; }
            else { rb.LastPosition = p; rb.LastAngle = b.Rotation; rb.PoseStep = StepCount; }
        }
    }

    /// <summary>Delivers the contact events buffered by the last step (and by removals since).</summary>
    internal void DispatchContacts() => _contacts.Dispatch();

    /// <summary>Brings Aether up to date with the scene: orphaned colliders find their body, transforms
    /// moved by code teleport their bodies, changed shapes are rebuilt.</summary>
    private void SyncIn()
    {
        for (int i = 0; i < _orphans.Count; i++)
        {
            var c = _orphans[i];
            if (!c.InWorld || c.Attached != null) continue;
            Detach(c);
            Attach(c);
        }
        _orphans.Clear();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Transform.Version != rb.SyncedVersion) PushPose(rb);
            rb.WasAwake = rb.Body!.Awake;
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Transform.Version == c.SeenVersion && !c.ShapeDirty) continue;
            c.SeenVersion = c.Transform.Version;
            c.ShapeDirty = false;
            bool reshaped = RefreshOutline(c);
            if (reshaped) _triggerScan.Queue(c);
            if (reshaped && c.Attached is { } rb)
            {
                rb.ApplyMass();
                var p = rb.Body!.Position;
                rb.Body.SetTransformIgnoreContacts(ref p, rb.Body.Rotation);
                _teleported = rb.Body;
            }
            if (c.Attached == null) PushOwnPose(c);
        }
        if (_teleported != null)
        {
            // One full SetTransform pairs every proxy moved above with what it now overlaps.
            var p = _teleported.Position;
            _teleported.SetTransform(ref p, _teleported.Rotation);
            _teleported = null;
        }
    }

    private void PushPose(Rigidbody2D rb)
    {
        var b = rb.Body!;
        var pos = rb.Transform.Position;
        float angle = AetherConvert.WorldAngle(rb.Transform);
        var p = new AVec(pos.X, pos.Y);
        b.SetTransformIgnoreContacts(ref p, angle);
        rb.SyncedVersion = rb.Transform.Version;
        rb.SyncedAngle = angle;
        _triggerScan.Queue(rb);
        if (b.BodyType == BodyType.Static) WakeTouching(b);
        else if (b.Enabled) b.Awake = true;
        _teleported = b;
    }

    private void PushOwnPose(Collider2D c)
    {
        var b = c.OwnBody!;
        var pos = c.Transform.Position;
        var p = new AVec(pos.X, pos.Y);
        b.SetTransformIgnoreContacts(ref p, AetherConvert.WorldAngle(c.Transform));
        _triggerScan.Queue(c);
        WakeTouching(b);
        _teleported = b;
    }

    /// <summary>Sleeping bodies resting on a static body that moved must notice it.</summary>
    private static void WakeTouching(Body b)
    {
        for (ContactEdge? e = b.ContactList; e != null; e = e.Next)
            if (e.Other.BodyType != BodyType.Static) e.Other.Awake = true;
    }

    /// <summary>Recomputes the collider's outline in its body's space; true (and Aether's shape
    /// updated) when it changed.</summary>
    private static bool RefreshOutline(Collider2D c)
    {
        Span<Vector2> pts = stackalloc Vector2[Collider2D.MaxOutline];
        int n = c.GetLocalOutline(pts);
        var t = c.Transform;
        var scale = t.LossyScale;
        float sx = MathF.Max(MathF.Abs(scale.X), 1e-4f), sy = MathF.Max(MathF.Abs(scale.Y), 1e-4f);

        // Pose of the collider's object relative to the body's object (identity when they are one).
        var rel = Vector2.Zero;
        float cos = 1f, sin = 0f;
        var rb = c.Attached;
        if (rb != null && rb.SceneObject != c.SceneObject)
        {
            var bt = rb.Transform;
            float ba = AetherConvert.WorldAngle(bt), ca = AetherConvert.WorldAngle(t);
            DetMath.SinCos(-ba, out float bs, out float bc);
            rel = AetherConvert.Rotate(t.Position.XY() - bt.Position.XY(), bc, bs);
            float ra = ca - ba;
            if (ra != 0f) DetMath.SinCos(ra, out sin, out cos);
        }

        bool changed = n != c.BodyOutlineCount;
        for (int i = 0; i < n; i++)
        {
            var p = rel + AetherConvert.Rotate(new Vector2(pts[i].X * sx, pts[i].Y * sy), cos, sin);
            pts[i] = p;
            if (!changed && c.BodyOutline[i] != p) changed = true;
        }
        if (!changed) return false;
        for (int i = 0; i < n; i++) c.BodyOutline[i] = pts[i];
        c.BodyOutlineCount = n;
        var shape = (PolygonShape)c.Fixture!.Shape;
        if (!ReshapeInPlace(shape, pts[..n])) shape.Vertices = ToVertices(pts[..n]);
        return true;
    }

    /// <summary>Rewrites the polygon's vertices and normals in their own lists, exactly as Aether's
    /// <see cref="PolygonShape.Vertices"/> setter would make them (same hull, same order, same normals,
    /// same mass data) but without its new lists: a collider moved against its body every step (a
    /// column enemy's clip) reshapes allocation-free. False, and nothing changed, when the hull has
    /// another vertex count than the shape holds.</summary>
    internal static bool ReshapeInPlace(PolygonShape shape, ReadOnlySpan<Vector2> outline)
    {
        Span<AVec> points = stackalloc AVec[Collider2D.MaxOutline];
        for (int i = 0; i < outline.Length; i++) points[i] = outline[i].ToAether();
        Span<int> order = stackalloc int[Collider2D.MaxOutline];
        int count = HullOrder(points[..outline.Length], order);
        var vertices = shape.Vertices;
        var normals = shape.Normals;
        if (count != vertices.Count || count != normals.Count) return false;
        for (int i = 0; i < count; i++) vertices[i] = points[order[i]];
        for (int i = 0; i < count; i++)
        {
            var edge = vertices[i + 1 < count ? i + 1 : 0] - vertices[i];
            var normal = new AVec(edge.Y, -edge.X);
            normal.Normalize();
            normals[i] = normal;
        }
        shape.Density = shape.Density; // recomputes the mass data from the new vertices
        return true;
    }

    /// <summary>The order in which Aether's setter keeps the points: a triangle made counter-clockwise,
    /// more points gift-wrapped from the rightmost (lowest on a tie), collinear ones dropped.</summary>
    private static int HullOrder(ReadOnlySpan<AVec> v, Span<int> hull)
    {
        int n = v.Length;
        if (!nkast.Aether.Physics2D.Settings.UseConvexHullPolygons || n <= 3)
        {
            float area = 0f;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                area += v[i].X * v[j].Y;
                area -= v[i].Y * v[j].X;
            }
            bool flip = nkast.Aether.Physics2D.Settings.UseConvexHullPolygons && n == 3 && !(area / 2f > 0f);
            for (int i = 0; i < n; i++) hull[i] = flip ? n - 1 - i : i;
            return n;
        }
        int i0 = 0;
        float x0 = v[0].X;
        for (int i = 1; i < n; i++)
        {
            float x = v[i].X;
            if (x > x0 || (x == x0 && v[i].Y < v[i0].Y)) { i0 = i; x0 = x; }
        }
        int m = 0, ih = i0;
        while (true)
        {
            hull[m] = ih;
            int ie = 0;
            for (int j = 1; j < n; j++)
            {
                if (ie == ih) { ie = j; continue; }
                var r = v[ie] - v[hull[m]];
                var w = v[j] - v[hull[m]];
                float cross = r.X * w.Y - r.Y * w.X;
                if (cross < 0f) ie = j;
                if (cross == 0f && w.LengthSquared() > r.LengthSquared()) ie = j;
            }
            m++;
            ih = ie;
            if (ie == i0 || m == n) break;
        }
        return m;
    }

    private void PrepareMoves(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.HasMoveTarget && !rb.HasRotationTarget) continue;
            var b = rb.Body!;
            if (!b.Enabled || b.BodyType == BodyType.Static) { rb.HasMoveTarget = rb.HasRotationTarget = false; continue; }
            rb.SavedVelocity = b.LinearVelocity;
            rb.SavedAngularVelocity = b.AngularVelocity;
            if (rb.HasMoveTarget) b.LinearVelocity = (rb.MoveTarget.ToAether() - b.Position) * (1f / dt);
            if (rb.HasRotationTarget) b.AngularVelocity = (rb.RotationTarget - b.Rotation) / dt;
            b.Awake = true;
            rb.MoveActive = true;
        }
    }

    private void FinishMoves()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.MoveActive) continue;
            var b = rb.Body!;
            if (b.BodyType == BodyType.Kinematic)
            {
                // Land exactly on the target; integration can be off in the last bit.
                var p = rb.HasMoveTarget ? rb.MoveTarget.ToAether() : b.Position;
                float a = rb.HasRotationTarget ? rb.RotationTarget : b.Rotation;
                b.SetTransformIgnoreContacts(ref p, a);
            }
            if (rb.HasMoveTarget) b.LinearVelocity = rb.SavedVelocity;
            if (rb.HasRotationTarget) b.AngularVelocity = rb.SavedAngularVelocity;
            rb.HasMoveTarget = rb.HasRotationTarget = rb.MoveActive = false;
        }
    }

    private int SubStepCount(float dt)
    {
        float maxSpeed2 = 0f, maxSpin = 0f;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i].Body!;
            if (!b.Awake || !b.Enabled || b.BodyType == BodyType.Static) continue;
            var v = b.LinearVelocity;
            maxSpeed2 = MathF.Max(maxSpeed2, v.X * v.X + v.Y * v.Y);
            maxSpin = MathF.Max(maxSpin, MathF.Abs(b.AngularVelocity));
        }
        float byMove = MathF.Sqrt(maxSpeed2) * dt / MaxSubStepTranslation;
        float bySpin = maxSpin * dt / MaxSubStepRotation;
        int n = (int)MathF.Ceiling(MathF.Max(byMove, bySpin));
        return Math.Clamp(n, 1, MaxSubSteps);
    }

    private void ApplyForces()
    {
        var g = World.Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            if (!b.Enabled || b.BodyType != BodyType.Dynamic) continue;
            var center = b.WorldCenter;
            if (rb.PendingForce != Vector2.Zero)
            {
                var f = rb.PendingForce.ToAether();
                b.ApplyForce(ref f, ref center);
            }
            if (rb.PendingTorque != 0f) b.ApplyTorque(rb.PendingTorque);
            // Aether has no per-body gravity scale: such bodies ignore world gravity and get m·g·scale.
            float scale = rb.GravityScale;
            if (scale != 1f && scale != 0f && b.Awake)
            {
                var f = g * (b.Mass * scale);
                b.ApplyForce(ref f, ref center);
            }
        }
    }

    private void ClearForces()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].PendingForce = default;
            _bodies[i].PendingTorque = 0f;
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb.Body!;
            if (!b.Enabled || b.BodyType == BodyType.Static) continue;
            if (!rb.WasAwake && !b.Awake) continue;
            var t = rb.Transform;
            var p = b.Position;
            var tp = t.Position;
            if (tp.X != p.X || tp.Y != p.Y) t.Position = new Vector3(p.X, p.Y, tp.Z);
            float a = b.Rotation;
            if (a != rb.SyncedAngle)
            {
                t.Rotation = DetMath.FromAngleZ(a);
                rb.SyncedAngle = a;
            }
            rb.SyncedVersion = t.Version;
            // Their relative poses did not change; only the body moved.
            for (int k = 0; k < rb.Colliders.Count; k++)
                rb.Colliders[k].SeenVersion = rb.Colliders[k].Transform.Version;
        }
    }

    /// <summary>A body changed type (a static one is not scanned while it stands still): its trigger
    /// pairs are looked at again in the next step.</summary>
    internal void BodyTypeChanged(Rigidbody2D rb) => _triggerScan.Queue(rb);

    // ---- Aether callbacks (buffer only; game code runs later, in DispatchContacts) ---------------

    /// <summary>Pairs with a trigger are <see cref="TriggerScan"/>'s: Aether makes no contact for them.</summary>
    private static bool KeepTriggersOut(Fixture a, Fixture b) => !a.IsSensor && !b.IsSensor;

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        // Not touching yet as far as we are concerned: asked again next step, reported once it is real.
        if (CannotBeStruck(contact)) return false;
        contact.GetWorldManifold(out var normal, out FixedArray2<AVec> points);
        int count = contact.Manifold.PointCount;
        _contacts.CollisionBegan(a, b, normal.ToNumerics(), count,
            count > 0 ? points[0].ToNumerics() : default, count > 1 ? points[1].ToNumerics() : default,
            fa.Body.LinearVelocity.ToNumerics(), fb.Body.LinearVelocity.ToNumerics());
        return true;
    }

    /// <summary>A contact already begun can slide onto a covered face at the next box's seam, or graze
    /// a corner: that step it is not solved.</summary>
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.Enabled && contact.IsTouching && CannotBeStruck(contact)) contact.Enabled = false;
    }

    /// <summary>A face the body could not truly strike: one a flush neighbour covers (a seam), or
    /// one met only at its corner from beyond the neighbouring face (a graze). The struck face is
    /// found once for both checks.</summary>
    private bool CannotBeStruck(Contact contact)
    {
        if (!StruckFace.TryFind(contact, out var hit)) return false;
        return _seams.IsCovered(hit) || CornerGraze.Grazes(hit);
    }
}
