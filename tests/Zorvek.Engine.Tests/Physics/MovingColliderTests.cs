/*
 * Checks that a collider's polygon can be rewritten inside its existing Aether shape, and that
 * doing so in a running world allocates nothing. The shape tests call
 * PhysicsWorld2D.ReshapeInPlace directly and use a newly built PolygonShape, or a copy of the old
 * corners, as the reference. The last test swings a child collider on a kinematic body and checks
 * both the push and the allocated bytes. Outlines are flat x, y arrays, which Turned rotates,
 * Points pairs up and Vertices converts for Aether.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Zorvek.Engine.Physics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Zorvek.Engine.Tests.Physics;

/// <summary>A collider moved against its body every step (an enemy's clip swinging its parts):
/// its shape is rewritten where it is, as Aether would have made it anew.</summary>
public class MovingColliderTests
{
    /// <summary>
    /// The cases vary corner count, winding and starting corner, because the vertex lists are
    /// compared in order. In the box turned 90°, the corners (2.25, -1) and (2.25, 1) tie for
    /// rightmost, so the choice between them must match too.
    /// </summary>
    public static TheoryData<string, float[]> Outlines => new()
    {
        { "box", [-0.5f, -0.5f, 0.5f, -0.5f, 0.5f, 0.5f, -0.5f, 0.5f] },
        { "box turned 30°", Turned([-0.5f, -0.5f, 0.5f, -0.5f, 0.5f, 0.5f, -0.5f, 0.5f], 30f, 0.3f, -1.2f) },
        { "box turned 90°, so two corners share the rightmost x", Turned([-1f, -0.25f, 1f, -0.25f, 1f, 0.25f, -1f, 0.25f], 90f, 2f, 0f) },
        { "box given clockwise", [-0.5f, 0.5f, 0.5f, 0.5f, 0.5f, -0.5f, -0.5f, -0.5f] },
        { "triangle, counter-clockwise", [0f, 0f, 1f, 0f, 0f, 1f] },
        { "triangle, clockwise", [0f, 0f, 0f, 1f, 1f, 0f] },
        { "pentagon", [1f, 0f, 0.31f, 0.95f, -0.81f, 0.59f, -0.81f, -0.59f, 0.31f, -0.95f] },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void A_shape_rewritten_in_place_equals_one_made_anew(string _, float[] xy)
    {
        var outline = Points(xy);
        var made = new PolygonShape(Vertices(outline), 1f);
        // Any earlier shape with as many corners: the last pose of the collider.
        var earlier = Points(Turned(xy, 11f, -3f, 4f));
        // The earlier pose is turned 11° and shifted by (-3, 4). It has the same corner count but
        // other coordinates, so anything left unwritten shows up against the new shape.
        var shape = new PolygonShape(Vertices(earlier), 1f);

        Assert.True(PhysicsWorld2D.ReshapeInPlace(shape, outline));

        Assert.Equal(made.Vertices, shape.Vertices);
        Assert.Equal(made.Normals, shape.Normals);
        // Mass data depends on the outline as well, so corners and normals alone would not make
        // the shapes equal; both use density 1.
        Assert.Equal(made.MassData, shape.MassData);
    }

    [Fact]
    public void A_hull_with_another_count_of_corners_is_left_to_a_new_shape()
    {
        // A box with a point in the middle of one side: the hull drops it, four corners against five.
        var fivePoints = Points([-0.5f, -0.5f, 0f, -0.5f, 0.5f, -0.5f, 0.5f, 0.5f, -0.5f, 0.5f]);
        // The shape to be rewritten has three corners, which fits neither the five points given
        // nor their four-corner hull.
        var triangle = new PolygonShape(Vertices(Points([0f, 0f, 1f, 0f, 0f, 1f])), 1f);
        // A copy is needed because Vertices belongs to the shape under test. A refused rewrite
        // must leave it wholly untouched.
        var before = triangle.Vertices.ToArray();

        Assert.False(PhysicsWorld2D.ReshapeInPlace(triangle, fivePoints));
        Assert.Equal(before, triangle.Vertices);
    }

    [Fact]
    public void A_part_swinging_on_its_body_every_step_still_pushes_and_allocates_nothing()
    {
        var scene = new PhysicsScene();
        var rt = scene.Runtime;
        SceneObject Part(string name, Vector2 at, Vector2 size, Transform? parent = null, RigidbodyType2D? body = null)
        {
            // No contact log here: its text would be the only thing allocating.
            var o = rt.CreateObject(name, parent);
            o.Transform.LocalPosition = new Vector3(at, 0f);
            // Without a body type the collider is static, or belongs to the parent's body if there
            // is one. That is how the arm becomes part of the enemy.
            if (body is { } type) o.AddComponent(new Rigidbody2D { BodyType = type, FreezeRotation = true });
            o.AddComponent(new BoxCollider2D { Size = size });
            return o;
        }
        Part("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var enemy = Part("enemy", Vector2.Zero, new Vector2(0.2f, 0.2f), body: RigidbodyType2D.Kinematic);
        var arm = Part("arm", new Vector2(0, 1f), new Vector2(0.4f, 2f), parent: enemy.Transform);
        var ball = Part("ball", new Vector2(0.8f, 0.25f), new Vector2(0.5f, 0.5f), body: RigidbodyType2D.Dynamic);

        void Swing(int step)
        {
            // The swing sin(3t) repeats after about 105 steps. It carries the arm up to 1 m to
            // each side, far enough to reach the ball standing at x 0.8.
            float t = step * PhysicsScene.Step;
            arm.Transform.LocalPosition = new Vector3(MathF.Sin(t * 3f), 1f, 0f);
            arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f * MathF.Abs(MathF.Sin(t * 3f)));
        }
        // These 120 steps cover more than one full swing, so first-time allocations for contacts
        // and buffers fall before the count starts. The arm is posed before the step, so that step
        // sees its new place.
        for (int i = 0; i < 120; i++) { Swing(i); scene.Run(1); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 120; i < 720; i++) { Swing(i); scene.Run(1); }
        // Read before the assertions, because building the message text below allocates on this
        // same thread.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ball.Transform.Position.X > 1.5f, $"the swinging arm should have pushed the ball right, it is at {ball.Transform.Position.X}");
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Turns counter-clockwise about the origin and then shifts, in that order, into a new array:
    /// (1, 0) turned 90° and shifted by (2, 0) becomes (2, 1). The array must hold whole x, y
    /// pairs.
    /// </summary>
    private static float[] Turned(float[] xy, float degrees, float dx, float dy)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        var r = new float[xy.Length];
        for (int i = 0; i < xy.Length; i += 2)
        {
            r[i] = xy[i] * c - xy[i + 1] * s + dx;
            r[i + 1] = xy[i] * s + xy[i + 1] * c + dy;
        }
        return r;
    }

    private static Vector2[] Points(float[] xy)
    {
        var p = new Vector2[xy.Length / 2];
        for (int i = 0; i < p.Length; i++) p[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p;
    }

    private static Vertices Vertices(Vector2[] points)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points) v.Add(new AVec(p.X, p.Y));
        return v;
    }
}
