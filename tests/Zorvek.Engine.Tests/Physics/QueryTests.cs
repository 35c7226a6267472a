/*
 * Exercises the physics queries against small scenes whose answers can be worked out by hand. The
 * 2D tests cast a ray and probe points and boxes against box colliders, varying layer masks and
 * the trigger setting, and one test feeds arguments that must throw. The 3D test goes through a
 * camera: a world point is projected to the screen, turned back into a ray, and that ray is cast
 * at a box target. Each case builds its own runtime, so settings such as QueriesHitTriggers do not
 * carry over.
 */
using System.Numerics;
using Zorvek.Engine.Physics;

namespace Zorvek.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +x from the origin: a box "near" at x 2 and a box "far" at x 4, on layers 8 and 9.</summary>
    [Theory]
    [InlineData(~0, false, true, "near", 1.5f)]
    [InlineData(~(1 << 8), false, true, "far", 3.5f)]
    [InlineData(1 << 9, false, true, "far", 3.5f)]
    [InlineData(1 << 0, false, true, null, 0f)]
    [InlineData(~0, true, true, "near", 1.5f)]
    [InlineData(~0, true, false, "far", 3.5f)]
    public void Ray_takes_the_nearest_box_the_mask_and_trigger_setting_allow(int mask, bool nearIsTrigger, bool hitTriggers,
        string? expected, float distance)
    {
        var scene = new PhysicsScene();
        scene.Box("near", new Vector2(2, 0), trigger: nearIsTrigger, layer: 8);
        scene.Box("far", new Vector2(4, 0), layer: 9);
        scene.Runtime.Physics.QueriesHitTriggers = hitTriggers;

        // The direction has length 3 on purpose: a near hit must still report distance 1.5, not
        // 0.5, so distance is in world units whatever the vector's length. The fraction is taken
        // over the maximum distance, here 1.5 / 10 = 0.15.
        var hit = scene.Runtime.Physics.Raycast(Vector2.Zero, new Vector2(3, 0), 10f, mask);

        Assert.Equal(expected, hit.Collider?.SceneObject.Name);
        // A miss is a hit whose Collider is null; its other fields are not checked.
        if (expected == null) return;
        Assert.Equal(distance, hit.Distance, 0.0001f);
        Assert.Equal(new Vector2(distance, 0), hit.Point);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
        Assert.Equal(distance / 10f, hit.Fraction, 0.0001f);
    }

    [Fact]
    public void Overlap_queries_respect_layers()
    {
        var scene = new PhysicsScene();
        scene.Box("a", new Vector2(0, 0), layer: 2);
        var physics = scene.Runtime.Physics;
        Assert.Equal("a", physics.OverlapPoint(new Vector2(0.4f, 0.4f))?.SceneObject.Name);
        Assert.Null(physics.OverlapPoint(new Vector2(0.4f, 0.4f), ~(1 << 2)));
        Assert.Null(physics.OverlapPoint(new Vector2(0.6f, 0)));
        Assert.Equal("a", physics.OverlapBox(new Vector2(1, 0), new Vector2(1.2f, 0.2f))?.SceneObject.Name);
        Assert.Null(physics.OverlapBox(new Vector2(1.5f, 0), new Vector2(0.8f, 0.2f)));
    }

    [Fact]
    public void Bad_query_input_is_refused()
    {
        var physics = new Runtime().Physics;
        Assert.Throws<ArgumentException>(() => physics.Raycast(Vector2.Zero, Vector2.Zero, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.Raycast(Vector2.Zero, Vector2.UnitX, -1f));
        // Layers are bits of a 32-bit mask, so 31 is the last. In C# 1 << 32 equals 1 << 0, so an
        // unchecked 32 would quietly mean layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.IgnoreLayerCollision(0, 32));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BoxCollider2D { Size = new Vector2(0, 1) });
    }

    public static TheoryData<Vector3, float> Targets() => new()
    {
        // target position, rotation about y (degrees)
        { new Vector3(2, 1, 0), 0f },
        { new Vector3(-3, -1, -2), 45f },
    };

    [Theory, MemberData(nameof(Targets))]
    public void Camera_ray_through_a_screen_point_hits_the_box_target(Vector3 position, float yaw)
    {
        var rt = new Runtime();
        var cam = rt.CreateObject("camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, 10);
        var target = rt.CreateObject("play");
        target.Layer = 5;
        target.Transform.Position = position;
        target.Transform.EulerAngles = new Vector3(0, yaw, 0);
        target.AddComponent(new BoxTarget3D { Size = new Vector3(1, 1, 1) });
        var physics = rt.Physics;

        // Projecting the target's centre and casting back through the same pixel must aim at that
        // centre, so this also checks that the two camera conversions are inverses.
        var screen = cam.WorldToScreenPoint(position);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.True(physics.Raycast3D(ray, 100f, out var hit));
        Assert.Same(target.GetComponent<BoxTarget3D>(), hit.Target);
        // The ray enters through the face turned to the camera.
        Assert.True(Vector3.Dot(hit.Normal, ray.Direction) < 0);
        Assert.Equal(Vector3.Distance(ray.Origin, hit.Point), hit.Distance, 0.001f);
        var local = target.Transform.InverseTransformPoint(hit.Point);
        // In the target's own space a point on the unit cube's surface has 0.5 as its largest
        // absolute coordinate, however the target is turned.
        Assert.Equal(0.5f, MathF.Max(MathF.Abs(local.X), MathF.Max(MathF.Abs(local.Y), MathF.Abs(local.Z))), 0.001f);

        Assert.False(physics.Raycast3D(ray, 100f, out _, ~(1 << 5)));
        // The target is more than 10 units from the camera, so a range of 1 falls short.
        Assert.False(physics.Raycast3D(ray, 1f, out _));
        var beside = cam.ScreenPointToRay(new Vector2(screen.X + 200, screen.Y));
        Assert.False(physics.Raycast3D(beside, 100f, out _));
    }
}
