using System.Numerics;

namespace Zorvek.Engine.Physics;

/// <summary>The nearest hit of a 2D ray cast; <see cref="Hit"/> is false when nothing was struck.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance; Fraction = fraction;
    }

    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    /// <summary>Outward normal of the struck face.</summary>
    public Vector2 Normal { get; }
    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }
    /// <summary>Distance as a fraction of the cast length.</summary>
    public float Fraction { get; }
    public bool Hit => Collider != null;
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Hit;
}
