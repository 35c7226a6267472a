using System.Numerics;

namespace Zorvek.Engine.Physics;

/// <summary>One point of a collision: where it touched and the outward normal of the other collider's
/// struck face, as seen by the receiver.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

/// <summary>
/// A collision as one receiver sees it. The physics world reuses a single instance for every
/// callback: read what you need inside <c>OnCollisionEnter2D</c> and do not keep the object.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D _p0, _p1;

    internal Collision2D() { }

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; private set; } = null!;
    /// <summary>The receiver's own collider.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;
    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Rigidbody2D? Rigidbody { get; private set; }
    /// <summary>The receiver's own body, if any.</summary>
    public Rigidbody2D? OtherRigidbody { get; private set; }
    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public int ContactCount { get; private set; }
    /// <summary>The receiver's velocity minus the other's at the moment they met (m/s).</summary>
    public Vector2 RelativeVelocity { get; private set; }

    public ContactPoint2D GetContact(int index) => index switch
    {
        0 when ContactCount > 0 => _p0,
        1 when ContactCount > 1 => _p1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), $"contact {index} of {ContactCount}"),
    };

    internal void Set(Collider2D other, Rigidbody2D? otherBody, Collider2D own, Rigidbody2D? ownBody,
        Vector2 normal, int count, Vector2 p0, Vector2 p1, Vector2 relativeVelocity)
    {
        Collider = other; Rigidbody = otherBody; OtherCollider = own; OtherRigidbody = ownBody;
        ContactCount = count;
        _p0 = new ContactPoint2D(p0, normal);
        _p1 = new ContactPoint2D(p1, normal);
        RelativeVelocity = relativeVelocity;
    }

    internal void Clear() { Collider = null!; OtherCollider = null!; Rigidbody = null; OtherRigidbody = null; }
}
