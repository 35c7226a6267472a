using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Zorvek.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider belongs to the <see cref="Rigidbody2D"/> on its own object or
/// the nearest ancestor; without one it is static and follows its object whenever the object (or an
/// ancestor) moves. Its layer is its object's layer. The world scale of the object scales the shape.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Most outline points a collider shape may have.</summary>
    internal const int MaxOutline = 8;

    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;
    private readonly Action<SceneObject> _onLayerChanged;

    // Owned by PhysicsWorld2D.
    internal int Id;
    internal bool InWorld;
    internal int WorldIndex = -1;
    internal Fixture? Fixture;
    internal Rigidbody2D? Attached;
    /// <summary>The static Aether body of a collider that has no rigidbody.</summary>
    internal Body? OwnBody;
    internal int SeenVersion;
    internal bool ShapeDirty = true;
    /// <summary>The outline last given to Aether, in the body's space.</summary>
    internal readonly Vector2[] BodyOutline = new Vector2[MaxOutline];
    internal int BodyOutlineCount;
    /// <summary>The last trigger scan pass that looked at this collider, and the pass it is queued for.</summary>
    internal int ScanStamp, QueuedStamp;

    protected Collider2D() => _onLayerChanged = OnLayerChanged;

    /// <summary>A trigger reports enter/exit and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (InWorld) Runtime.Physics.Readd(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (!AetherConvert.IsFinite(value)) throw new ArgumentException("offset must be finite", nameof(value));
            _offset = value;
            ShapeDirty = true;
        }
    }

    /// <summary>Friction coefficient (0 = ice). Affects contacts made after the change.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "friction must be ≥ 0");
            _friction = value;
            if (Fixture != null) Fixture.Friction = value;
        }
    }

    /// <summary>Restitution (0 = no bounce, 1 = full bounce). Affects contacts made after the change.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "bounciness must be ≥ 0");
            _bounciness = value;
            if (Fixture != null) Fixture.Restitution = value;
        }
    }

    public int Layer => SceneObject.Layer;

    /// <summary>The body this collider moves with; null when it is static.</summary>
    public Rigidbody2D? AttachedRigidbody => Attached;

    /// <summary>World-space bounds of the shape, from the object's current transform.</summary>
    public abstract Bounds2D Bounds { get; }

    /// <summary>Whether the world point lies inside the shape (false while the collider is not in the world).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!InWorld || Fixture?.Body == null) return false;
        var p = point.ToAether();
        return Fixture.TestPoint(ref p);
    }

    /// <summary>Writes the outline in the object's local space, before scale; returns the point count
    /// (3..<see cref="MaxOutline"/>, counter-clockwise).</summary>
    internal abstract int GetLocalOutline(Span<Vector2> points);

    internal void SubscribeLayer() => SceneObject.LayerChanged += _onLayerChanged;
    internal void UnsubscribeLayer() => SceneObject.LayerChanged -= _onLayerChanged;
    private void OnLayerChanged(SceneObject _) { if (InWorld) Runtime.Physics.ApplyFilter(this); }

    protected internal sealed override void OnEnable() => Runtime.Physics.AddCollider(this);
    protected internal sealed override void OnDisable() => Runtime.Physics.RemoveCollider(this);
}
