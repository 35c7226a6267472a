using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>One enemy. This first cut has what the runner asks of it; the bodies, collapse and
/// rewind arrive with the enemies.</summary>
public sealed class EnemyHandler : Component
{
    public bool _dead;
    private readonly float _contactMatgin = -0.25f;

    /// <summary>Whether a point lies over the enemy's stomp zone (its x only): from 0.625 of the
    /// collider's width behind the enemy's x to 1.3 times that ahead of it.</summary>
    public bool OnCheckContact(Vector2 contactPoint)
    {
        var box = GetComponent<Zorvek.Engine.Physics.Collider2D>();
        if (box == null) return false;
        float w = box.Bounds.Size.X;
        float h = w * (1f - _contactMatgin) * 0.5f;
        float x = Transform.Position.X;
        return x - h <= contactPoint.X && contactPoint.X <= x + 1.3f * h;
    }

    public void OnCollapse() => _dead = true;

    /// <summary>Puts the body's cubes back into shape.</summary>
    public void ResetCubes() => _dead = false;
}
