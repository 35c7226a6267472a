namespace Zorvek.Engine.Physics;

/// <summary>The 2D physics world of a runtime (stub until the physics layer lands).</summary>
public sealed class PhysicsWorld2D
{
    private readonly Runtime _runtime;
    internal PhysicsWorld2D(Runtime runtime) => _runtime = runtime;
    internal void Step(float dt) { }
    internal void DispatchContacts() { }
}
