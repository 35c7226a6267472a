/*
 * Checks the scalar helpers in Mathf against hand-worked values, then the poses and matrices that
 * Transform derives from position, rotation, scale and parent. The Transform tests create objects
 * through a Runtime but never tick it, so world values must be right as soon as a local value or a
 * parent changes. Floating-point results are mostly compared to four decimals.
 */
using Zorvek.Engine;

namespace Zorvek.Engine.Tests.Core;

public class MathfTests
{
    /// <summary>
    /// The result lies above -180 and up to 180. From 10 to 350 is 340, less a full turn gives -20;
    /// an exact half turn comes out as +180 in either direction; from -720 to 90 is 810, less two
    /// turns gives 90.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]  // the short way round crosses 0
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngle_takes_the_short_way(float from, float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 4);

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)] // never overshoots
    [InlineData(5f, -5f, 2f, 3f)]
    public void MoveTowards_steps_without_overshoot(float from, float to, float step, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(from, to, step), 4);

    [Fact]
    public void Repeat_and_PingPong_wrap_negative_and_large_values()
    {
        // Repeat shifts by whole lengths into the range: -2 + 3 = 1 and 6.5 - 6 = 0.5. PingPong
        // climbs to its length and comes back, so 3 over a length of 2 gives 4 - 3 = 1, and 2 is
        // the turning point itself.
        Assert.Equal(1f, Mathf.Repeat(-2f, 3f), 4);
        Assert.Equal(0.5f, Mathf.Repeat(6.5f, 3f), 4);
        Assert.Equal(1f, Mathf.PingPong(3f, 2f), 4);
        Assert.Equal(2f, Mathf.PingPong(2f, 2f), 4);
    }
}

public class TransformTests
{
    [Fact]
    public void World_pose_follows_the_parent_and_survives_reparenting()
    {
        var rt = new Runtime();
        var parent = rt.CreateObject("p");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Transform.FromEuler(new System.Numerics.Vector3(0, 0, 90));
        var child = rt.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        Assert.Equal(10f, child.Transform.Position.X, 4);
        Assert.Equal(1f, child.Transform.Position.Y, 4); // +x turned 90° about z points up

        // Only the parent moves, so the child's world Y must be worked out again from it: 1 + 5 =
        // 6.
        parent.Transform.Position += new System.Numerics.Vector3(0, 5, 0);
        Assert.Equal(6f, child.Transform.Position.Y, 4);

        var world = child.Transform.Position;
        // Detaching keeps the world pose, so the local position has to be rewritten from (1, 0, 0)
        // to the old world position.
        child.Transform.SetParent(null);
        Assert.Equal(world, child.Transform.Position);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var rt = new Runtime();
        var cam = rt.CreateObject("cam");
        cam.Transform.Position = new System.Numerics.Vector3(0, 5, 10);
        cam.Transform.LookAt(System.Numerics.Vector3.Zero);
        var expected = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(0, -5, -10));
        Assert.True(System.Numerics.Vector3.Distance(expected, cam.Transform.Forward) < 1e-4f);
        // Forward alone would also match a camera rolled upside down, so the up vector is checked
        // too.
        Assert.True(cam.Transform.Up.Y > 0);
    }
}

public class TransformMatrixTests
{
    [Theory]
    [InlineData(1f, 2f, 3f, 10f, 20f, 30f, 1f, 1f, 1f)]
    [InlineData(-4f, 0.5f, 7f, -35f, 120f, 5f, 2f, 0.5f, 3f)]
    public void Local_matrix_is_scale_then_rotation_then_translation(float px, float py, float pz, float rx, float ry, float rz, float sx, float sy, float sz)
    {
        var rt = new Runtime();
        var o = rt.CreateObject("o");
        var rot = Transform.FromEuler(new System.Numerics.Vector3(rx, ry, rz));
        o.Transform.LocalPosition = new System.Numerics.Vector3(px, py, pz);
        o.Transform.LocalRotation = rot;
        o.Transform.LocalScale = new System.Numerics.Vector3(sx, sy, sz);
        // System.Numerics multiplies row vectors from the left, so the leftmost matrix applies
        // first. The second case has unequal scales and a rotation, which makes a swapped order
        // show.
        var expected = System.Numerics.Matrix4x4.CreateScale(sx, sy, sz) * System.Numerics.Matrix4x4.CreateFromQuaternion(rot)
            * System.Numerics.Matrix4x4.CreateTranslation(px, py, pz);
        var actual = o.Transform.LocalToWorld;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 4);
    }
}
