namespace Zorvek.Engine.Physics;

/// <summary>Base of the 2D colliders (stub).</summary>
public abstract class Collider2D : Component { }

/// <summary>A collision reported to both objects (stub).</summary>
public sealed class Collision2D { }
