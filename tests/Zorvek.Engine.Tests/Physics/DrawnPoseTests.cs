/*
 * Checks the pose used for drawing against the pose the physics last computed. Position and
 * Rotation stay on whole fixed steps, while DrawnPosition and DrawnPose lie between the last two
 * steps according to the clock's leftover fraction. The tests tick a Runtime directly with chosen
 * frame lengths, because PhysicsScene ticks one whole step a frame and would leave no fraction to
 * interpolate. Moving supplies a body at constant velocity, so the expected lag can be worked out
 * from its speed. Placing, pooling, parenting, switching interpolation off and draw offsets are
 * each checked against that rule.
 */
using System.Numerics;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Physics;

namespace Zorvek.Engine.Tests.Physics;

/// <summary>Bodies are drawn between their last two physics poses; the game keeps the step poses.</summary>
public class DrawnPoseTests
{
    private const float Speed = 6f;

    /// <summary>
    /// Gravity is off and rotation frozen, so a dynamic body keeps its speed just as a kinematic
    /// one does: 6 m/s, or 0.12 m per fixed step. The time scale changes how much game time a frame
    /// brings, and with it how many steps fall in that frame.
    /// </summary>
    private static (Runtime Runtime, SceneObject Box, Rigidbody2D Body) Moving(RigidbodyType2D type, float timeScale)
    {
        var rt = new Runtime();
        rt.Physics.Gravity = Vector2.Zero;
        rt.Time.TimeScale = timeScale;
        var box = rt.CreateObject("box");
        var body = box.AddComponent(new Rigidbody2D { BodyType = type, FreezeRotation = true });
        box.AddComponent(new BoxCollider2D { Size = Vector2.One });
        body.Velocity = new Vector2(Speed, 0f);
        return (rt, box, body);
    }

    /// <summary>The spread of the per-frame step of x: standard deviation over mean.</summary>
    private static double Spread(IReadOnlyList<float> xs)
    {
        // Needs at least two samples and a mean step other than zero. Dividing by the mean makes
        // the result independent of speed: steps of 0 and 0.12 have mean 0.06 and deviation 0.06,
        // a spread of 1, while equal steps give 0.
        var steps = new double[xs.Count - 1];
        for (int i = 1; i < xs.Count; i++) steps[i - 1] = xs[i] - xs[i - 1];
        double mean = steps.Average();
        double sd = Math.Sqrt(steps.Sum(s => (s - mean) * (s - mean)) / steps.Length);
        return sd / mean;
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, 1.0f)]
    [InlineData(RigidbodyType2D.Kinematic, 1.3f)]
    [InlineData(RigidbodyType2D.Dynamic, 1.0f)]
    [InlineData(RigidbodyType2D.Dynamic, 1.7f)]
    public void A_body_at_a_steady_speed_is_drawn_moving_evenly_while_its_transform_keeps_the_steps(RigidbodyType2D type, float timeScale)
    {
        var (rt, box, body) = Moving(type, timeScale);
        rt.Tick(HeadlessHost.FrameStep);
        var raw = new List<float>();
        var drawn = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            rt.Tick(HeadlessHost.FrameStep);
            raw.Add(box.Transform.Position.X);
            drawn.Add(box.Transform.DrawnPosition.X);
            // The game sees the last step's pose, exactly where the physics put it.
            Assert.Equal(body.Position.X, box.Transform.Position.X);
            // The drawn x may trail the body by one step's travel at most, 6 · 0.02 = 0.12, plus a
            // little for rounding.
            Assert.Equal(body.Position.X, body.DrawnPose.Position.X, Speed * PhysicsScene.Step + 1e-4f);
        }
        // Guards the next check: if the frames took equal numbers of steps, the raw positions
        // would be even too and smooth drawing would prove nothing.
        Assert.True(Spread(raw) > 0.2, $"steps taken per frame vary, so the step poses judder: {Spread(raw):F3}");
        Assert.True(Spread(drawn) < 0.01, $"drawn x moves evenly: {Spread(drawn):F4}");
        // Drawn one step behind the clock, never ahead of the body.
        Assert.All(drawn.Zip(raw), p => Assert.True(p.First <= p.Second + 1e-5f));
    }

    [Theory]
    [InlineData(0.01f, 0.5f)]
    [InlineData(0.02f, 0f)]
    [InlineData(0.03f, 0.5f)]
    [InlineData(0.005f, 0.25f)]
    public void The_clock_tells_how_far_it_is_between_two_fixed_steps(float realDelta, float fraction)
    {
        var rt = new Runtime();
        rt.Tick(realDelta);
        // The fraction is the time left after whole steps, divided by 0.02. A tick of 0.03 runs
        // one step and leaves 0.01, so 0.5; a tick of exactly 0.02 leaves 0, not 1.
        Assert.Equal(fraction, rt.Time.FixedStepFraction, 1e-4f);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Dynamic)]
    public void A_body_placed_by_code_is_drawn_where_it_was_put_never_sweeping_from_its_old_place(RigidbodyType2D type)
    {
        var (rt, box, _) = Moving(type, 1f);
        for (int i = 0; i < 10; i++) rt.Tick(0.01f); // half a step a frame: always between two poses
        box.Transform.Position = new Vector3(-50f, 3f, 0f); // rewound, or reused from a pool

        // Read before any further tick, so placing the transform must itself discard the old drawn
        // pose. Blending from the old x near 0.6 towards -50 would draw the body somewhere along
        // the way.
        Assert.Equal(new Vector3(-50f, 3f, 0f), box.Transform.DrawnPosition);
        for (int i = 0; i < 6; i++)
        {
            rt.Tick(0.01f);
            var drawn = box.Transform.DrawnPosition;
            // From the new place the body moves right again, so the drawn x must lie between where
            // it was put and its latest step pose. A value outside that range would mean an old
            // pose still takes part.
            Assert.InRange(drawn.X, -50f, box.Transform.Position.X);
            Assert.Equal(3f, drawn.Y, 1e-4f);
        }
    }

    [Fact]
    public void A_pooled_body_turned_on_at_a_new_place_is_drawn_there()
    {
        var (rt, box, _) = Moving(RigidbodyType2D.Kinematic, 1f);
        for (int i = 0; i < 10; i++) rt.Tick(0.01f);
        box.SetActive(false);
        rt.Tick(0.01f);
        // The object is moved while inactive and drawn before the next tick, so switching it on
        // has to start from this place and not from the pose it had when it was switched off.
        box.Transform.Position = new Vector3(80f, 0f, 0f);
        box.SetActive(true);
        Assert.Equal(80f, box.Transform.DrawnPosition.X);
        for (int i = 0; i < 4; i++)
        {
            rt.Tick(0.01f);
            Assert.InRange(box.Transform.DrawnPosition.X, 80f, box.Transform.Position.X);
        }
    }

    [Fact]
    public void What_hangs_under_a_body_is_drawn_with_it_and_a_turning_body_turns_between_its_poses()
    {
        var rt = new Runtime();
        rt.Physics.Gravity = Vector2.Zero;
        var box = rt.CreateObject("box");
        var body = box.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
        box.AddComponent(new BoxCollider2D { Size = Vector2.One });
        var arm = rt.CreateObject("arm", box.Transform);
        arm.Transform.LocalPosition = new Vector3(2f, 0f, 1f);
        body.Velocity = new Vector2(Speed, 0f);
        body.AngularVelocity = 90f;
        // The first tick runs exactly one step, taking the body from 0 to x 0.12 and 1.8°. The
        // second only adds half a step of time, so the drawn pose should be halfway, at x 0.06 and
        // 0.9°.
        rt.Tick(0.02f);
        rt.Tick(0.01f);

        float half = 0.5f;
        var (p, degrees) = body.DrawnPose;
        Assert.Equal(body.Position.X - Speed * PhysicsScene.Step * half, p.X, 1e-4f);
        Assert.Equal(body.Rotation - 90f * PhysicsScene.Step * half, degrees, 1e-3f);
        // The arm's tip is drawn where the body's drawn pose puts it, z kept.
        float a = degrees * MathF.PI / 180f;
        // The arm's local offset (2, 0) is turned by the drawn angle and added to the drawn
        // position, so the child follows the interpolated parent and not the step pose.
        var expected = new Vector3(p.X + 2f * MathF.Cos(a), p.Y + 2f * MathF.Sin(a), 1f);
        var drawnArm = arm.Transform.DrawnPosition;
        Assert.Equal(expected.X, drawnArm.X, 1e-4f);
        Assert.Equal(expected.Y, drawnArm.Y, 1e-4f);
        Assert.Equal(expected.Z, drawnArm.Z, 1e-4f);
        // Makes sure the arm's drawn and step poses really differ here; otherwise the comparisons
        // above would also pass without interpolation.
        Assert.NotEqual(arm.Transform.Position, drawnArm);
    }

    [Fact]
    public void Interpolation_off_or_a_static_body_draws_the_step_pose()
    {
        var (rt, box, body) = Moving(RigidbodyType2D.Kinematic, 1f);
        body.Interpolate = false;
        // Five ticks of 0.01 s run two steps and leave half a step over, where an interpolated
        // body would be drawn 0.06 behind its transform.
        for (int i = 0; i < 5; i++) rt.Tick(0.01f);
        Assert.Equal(box.Transform.Position, box.Transform.DrawnPosition);

        // Interpolation is switched on again so that only the static body type can be what keeps
        // the drawn pose on the transform.
        body.Interpolate = true;
        body.BodyType = RigidbodyType2D.Static;
        for (int i = 0; i < 5; i++) rt.Tick(0.01f);
        Assert.Equal(box.Transform.Position, box.Transform.DrawnPosition);
    }

    [Fact]
    public void A_draw_offset_moves_what_is_drawn_and_nothing_else()
    {
        var rt = new Runtime();
        var pivot = rt.CreateObject("pivot");
        var lens = rt.CreateObject("lens", pivot.Transform);
        lens.Transform.LocalPosition = new Vector3(0f, 1f, 10f);
        pivot.Transform.DrawOffset = new Vector3(0.25f, 0f, 0f);

        // The offset sits on the parent, so the child shows both halves of the rule: its drawn
        // position takes over the 0.25 and its real position does not.
        Assert.Equal(new Vector3(0f, 1f, 10f), lens.Transform.Position);
        Assert.Equal(new Vector3(0.25f, 1f, 10f), lens.Transform.DrawnPosition);
        var camera = lens.AddComponent(new Camera());
        camera.DrawnPose(out var at, out var forward, out _);
        Assert.Equal(new Vector3(0.25f, 1f, 10f), at);
        Assert.Equal(-Vector3.UnitZ, forward);
        // M41 holds the view's x translation, the negated eye x for this unrotated camera, so
        // moving the drawn eye by +0.25 lowers it by 0.25.
        Assert.Equal(camera.ViewMatrix.M41 - 0.25f, camera.DrawnViewMatrix.M41, 1e-5f);
    }
}
