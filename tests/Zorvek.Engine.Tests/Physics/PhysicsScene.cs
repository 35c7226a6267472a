/*
 * Provides the small world that the physics tests share, and the components that watch it.
 * PhysicsScene owns a Runtime, fills it through Box and advances it through Run; ContactLog turns
 * the callbacks of those ticks into lists that tests read back with Log. Runner drives a body at a
 * fixed speed.
 */
using System.Numerics;
using Zorvek.Engine.Physics;

namespace Zorvek.Engine.Tests.Physics;

/// <summary>A runtime with boxes in it, stepped one fixed step (0.02 s) per frame.</summary>
internal sealed class PhysicsScene
{
    /// <summary>
    /// Tests derive expected distances from this value, so it has to equal the runtime's own fixed
    /// step: a longer or shorter tick would no longer give one step per frame.
    /// </summary>
    public const float Step = 0.02f;
    public readonly Runtime Runtime = new();

    public PhysicsScene(bool gravity = true)
    {
        if (!gravity) Runtime.Physics.Gravity = Vector2.Zero;
    }

    public SceneObject Box(string name, Vector2 position, RigidbodyType2D? body = null, Vector2? size = null,
        bool trigger = false, int layer = 0, Transform? parent = null)
    {
        // The position is local to the parent. With no body type the collider is static or joins a
        // parent's body. Rotation is frozen, so a test about turning must release it.
        var o = Runtime.CreateObject(name, parent);
        o.Layer = layer;
        o.Transform.LocalPosition = new Vector3(position, 0f);
        o.AddComponent<ContactLog>();
        if (body is { } type) o.AddComponent(new Rigidbody2D { BodyType = type, FreezeRotation = true });
        o.AddComponent(new BoxCollider2D { Size = size ?? Vector2.One, IsTrigger = trigger });
        return o;
    }

    public void Run(int steps)
    {
        for (int i = 0; i < steps; i++) Runtime.Tick(Step);
    }

    /// <summary>
    /// Rounds because 0.02 has no exact float form and truncating could lose a step: 0.5 s gives
    /// 25. Run(1) picks the other overload and runs a single step.
    /// </summary>
    public void Run(float seconds) => Run((int)MathF.Round(seconds / Step));
}

/// <summary>Records every contact callback its object receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public readonly List<Vector2> Normals = new();
    public readonly List<Vector2> Points = new();
    /// <summary>Each contact point's normal with the name of the object that was hit.</summary>
    public readonly List<(string Other, Vector2 Normal)> HitNormals = new();
    public Collider2D? LastCollider;
    public Rigidbody2D? LastRigidbody;

    public int Count(string evt) => Events.FindAll(e => e == evt).Count;

    protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.SceneObject.Name);
    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.SceneObject.Name);

    /// <summary>
    /// One collision adds one event but a normal and a point per contact, so two boxes meeting face
    /// to face give two normals. Leaving a solid contact adds no event; only triggers log an exit.
    /// </summary>
    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        Events.Add("hit " + collision.SceneObject.Name);
        LastCollider = collision.Collider;
        LastRigidbody = collision.Rigidbody;
        for (int i = 0; i < collision.ContactCount; i++)
        {
            var c = collision.GetContact(i);
            Normals.Add(c.Normal);
            HitNormals.Add((collision.SceneObject.Name, c.Normal));
            Points.Add(c.Point);
        }
    }
}

/// <summary>Holds its body's horizontal speed every fixed step, as the game's runner does.</summary>
internal sealed class Runner : Component
{
    public float Speed;
    /// <summary>Farthest x its body reached after any fixed step.</summary>
    public float MaxX = float.MinValue;

    protected internal override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody2D>()!;
        MaxX = MathF.Max(MaxX, body.Position.X);
        // Set again in each fixed step because a collision takes the speed away. The vertical part
        // is kept, so falling and landing stay with the physics.
        body.Velocity = new Vector2(Speed, body.Velocity.Y);
    }
}

internal static class SceneObjectLogs
{
    /// <summary>
    /// Only for objects that carry a ContactLog, as those made by Box do.
    /// </summary>
    public static ContactLog Log(this SceneObject o) => o.GetComponent<ContactLog>()!;
}
