/*
 * Checks how rigid bodies and colliders behave in a PhysicsScene, which supplies the runtime,
 * boxes with a contact log, and fixed steps of 0.02 s. Run takes either a whole number of steps or
 * a float of seconds, so Run(1) is a single step and Run(2f) is two seconds; mixing them up
 * changes a test's meaning. Tests set up bodies, run the scene, then compare transforms, ray hits
 * and logged contacts with values worked out from the geometry.
 */
using System.Numerics;
using Zorvek.Engine.Physics;

namespace Zorvek.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        var scene = new PhysicsScene();
        var box = scene.Box("box", new Vector2(0, 100), RigidbodyType2D.Dynamic);
        box.GetComponent<Rigidbody2D>()!.GravityScale = scale;
        const int steps = 50;
        scene.Run(steps);

        // Semi-implicit Euler: after n steps of h the fall is g·h²·n(n+1)/2.
        float h = PhysicsScene.Step;
        // With h = 0.02 and n = 50 this is 9.81 × 0.0004 × 1275, about 5.003 m at scale 1. The
        // textbook ½gt² gives 4.905, far outside the tolerance, so the formula must match the
        // integrator.
        float expected = 9.81f * h * h * steps * (steps + 1) / 2f * scale;
        Assert.Equal(expected, 100f - box.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void Kinematic_move_lands_on_its_target_in_one_step_and_pushes_what_is_in_the_way()
    {
        var scene = new PhysicsScene(gravity: false);
        var pusher = scene.Box("pusher", Vector2.Zero, RigidbodyType2D.Kinematic);
        // The crate's left face is at 0.7 and the pusher's right face at 0.5. They start apart,
        // and the move to x = 1.5 drives the pusher into the crate.
        var crate = scene.Box("crate", new Vector2(1.2f, 0), RigidbodyType2D.Dynamic);
        var body = pusher.GetComponent<Rigidbody2D>()!;

        var target = new Vector2(1.5f, 0.25f);
        // Both calls only set a goal; the next step carries it out.
        body.MovePosition(target);
        body.MoveRotation(30f);
        scene.Run(1);

        Assert.Equal(target, body.Position);
        Assert.Equal(target, pusher.Transform.Position.XYOnly());
        Assert.Equal(30f, body.Rotation, 0.001f);
        Assert.Equal(Vector2.Zero, body.Velocity); // the move lends a velocity for one step only
        // Five more steps show that no leftover speed drifts the pusher off its target and that
        // the contact is logged once, not at each step.
        scene.Run(5);
        Assert.Equal(target, body.Position);
        Assert.Equal(new[] { "hit pusher" }, crate.Log().Events);
        Assert.True(crate.GetComponent<Rigidbody2D>()!.Velocity.X > 0);
    }

    [Fact]
    public void Static_collider_follows_its_moved_chunk()
    {
        var scene = new PhysicsScene();
        var chunk = scene.Runtime.CreateObject("chunk");
        scene.Box("block", new Vector2(1, 0), parent: chunk.Transform, size: new Vector2(2, 1));
        var physics = scene.Runtime.Physics;
        scene.Run(1);
        Assert.True(physics.Raycast(new Vector2(1, 5), -Vector2.UnitY, 10f).Hit);

        // No step runs between this move and the ray, so the query itself must pick up the changed
        // transform. The block's centre goes to (21, 3) and, being 1 high, its top to 3.5.
        chunk.Transform.Position = new Vector3(20, 3, 0); // reused further down the track
        var hit = physics.Raycast(new Vector2(21, 10), -Vector2.UnitY, 10f);
        Assert.Equal(21f, hit.Point.X, 0.0001f);
        Assert.Equal(3.5f, hit.Point.Y, 0.0001f);
        Assert.False(physics.Raycast(new Vector2(1, 5), -Vector2.UnitY, 10f).Hit);

        // And bodies land on it there.
        var box = scene.Box("box", new Vector2(21, 6), RigidbodyType2D.Dynamic);
        // Dropped from 6, the box rests half its height above the top at 3.5, so at 4; the
        // tolerance leaves room for the gap kept at contacts.
        scene.Run(2f);
        Assert.Equal(4f, box.Transform.Position.Y, 0.02f);
        Assert.Equal(new[] { "hit block" }, box.Log().Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Collider_belongs_to_its_body_whichever_is_added_first_and_turns_static_without_it(bool bodyFirst)
    {
        var scene = new PhysicsScene();
        scene.Box("floor", new Vector2(0, -3), size: new Vector2(10, 1));
        var o = scene.Runtime.CreateObject("box");
        Rigidbody2D body;
        BoxCollider2D box;
        if (bodyFirst) { body = o.AddComponent<Rigidbody2D>(); box = o.AddComponent<BoxCollider2D>(); }
        else { box = o.AddComponent<BoxCollider2D>(); body = o.AddComponent<Rigidbody2D>(); }
        Assert.Same(body, box.AttachedRigidbody);
        // Half a second is a fall of about 1.3 m: enough to prove the body drives the collider,
        // yet still short of the floor's top at -2.5.
        scene.Run(0.5f);
        Assert.True(o.Transform.Position.Y < -0.5f);

        body.Enabled = false;
        // The step after disabling lets the change take hold before the collider is examined. The
        // ray comes from above, so it meets the box before the floor.
        scene.Run(1);
        Assert.Null(box.AttachedRigidbody);
        var hit = scene.Runtime.Physics.Raycast(new Vector2(0, 5), -Vector2.UnitY, 20f);
        Assert.Same(box, hit.Collider); // still there, now as a static block
    }

    [Fact]
    public void Fast_body_is_not_capped_at_two_metres_a_step()
    {
        var scene = new PhysicsScene(gravity: false);
        var box = scene.Box("bullet", Vector2.Zero, RigidbodyType2D.Dynamic);
        box.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(250, 0);
        scene.Run(1);
        // 250 m/s × 0.02 s is 5 m in one step; a cap of two metres would leave the box at 2.
        Assert.Equal(5f, box.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void Identical_runs_are_bit_identical()
    {
        static float[] Run()
        {
            var scene = new PhysicsScene();
            scene.Box("floor", Vector2.Zero, size: new Vector2(20, 1));
            var boxes = new List<SceneObject>();
            for (int i = 0; i < 12; i++)
            {
                // Columns 0.7 apart are narrower than the boxes, so each falling box strikes
                // others, and the differing spins make the pile sensitive to the order in which
                // contacts are solved.
                var b = scene.Box("b" + i, new Vector2(i % 4 * 0.7f - 1f, 1.5f + i * 1.1f), RigidbodyType2D.Dynamic);
                b.GetComponent<Rigidbody2D>()!.FreezeRotation = false;
                b.GetComponent<Rigidbody2D>()!.AngularVelocity = i * 10f;
                boxes.Add(b);
            }
            scene.Run(150);
            return boxes.SelectMany(b => new[] { b.Transform.Position.X, b.Transform.Position.Y, b.GetComponent<Rigidbody2D>()!.Rotation }).ToArray();
        }
        // Compared without tolerance, so a single differing bit in a position or rotation fails.
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void A_body_type_that_is_none_of_the_three_is_refused_and_the_body_kept_as_it_was(int value)
    {
        var scene = new PhysicsScene();
        var body = scene.Box("box", Vector2.Zero, RigidbodyType2D.Kinematic).GetComponent<Rigidbody2D>()!;
        // C# lets any int be cast to an enum, so the setter has to check the value itself, and do
        // so before it changes anything.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.BodyType = (RigidbodyType2D)value);
        Assert.Equal(RigidbodyType2D.Kinematic, body.BodyType);
    }

    [Fact]
    public void Switching_a_body_type_allocates_nothing_after_a_full_collection()
    {
        // A reload ends in a compacting collection, which lets the runtime drop what it keeps
        // about types; a cube set loose after it must not make any of that again.
        var scene = new PhysicsScene();
        var body = scene.Box("cube", Vector2.Zero, RigidbodyType2D.Kinematic).GetComponent<Rigidbody2D>()!;
        // A round trip first gets one-time allocations out of the way, and ends on Kinematic so
        // that the measured switch is a real change.
        body.BodyType = RigidbodyType2D.Dynamic;
        body.BodyType = RigidbodyType2D.Kinematic;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        body.BodyType = RigidbodyType2D.Dynamic;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

internal static class VectorTestExtensions
{
    /// <summary>
    /// Drops Z so that a transform's position can be compared exactly with a body's 2D one.
    /// </summary>
    public static Vector2 XYOnly(this Vector3 v) => new(v.X, v.Y);
}
