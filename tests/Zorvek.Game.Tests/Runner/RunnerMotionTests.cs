/*
 * Checks how the runner moves, first in the game's own state and then as it is drawn. The tests
 * build a RunnerFixture, start a run, act on the runner through key presses or direct calls such
 * as Jump and Dash, and let the host run frames before they read the runner's fields. An assertion
 * placed straight after a direct call therefore sees what that call did by itself, without a frame
 * in between. The second class samples poses frame by frame and compares how unevenly they
 * advance.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Tests.Runner;

public class RunnerMotionTests
{
    [Fact]
    public void Idle_in_the_menu_then_running_right_on_the_floor()
    {
        using var f = new RunnerFixture();
        Assert.Equal(RunnerHandler.Status.idle, f.Runner._status);
        Assert.True(f.Runner._grounded);
        var start = f.Position;
        f.Host.RunFrames(60);
        Assert.Equal(start.X, f.Position.X, 4);
        Assert.InRange(f.Position.Y, -0.02f, 0.02f);
        Assert.Equal(0f, f.Level._timeRan);

        f.StartRun();
        f.Host.RunSeconds(2f);
        Assert.Equal(RunnerHandler.Status.run, f.Runner._status);
        Assert.True(f.Runner._grounded);
        Assert.InRange(f.Position.Y, -0.02f, 0.02f);
        Assert.True(f.Position.X > start.X + 4f, $"ran to {f.Position.X}");
        Assert.Equal(f.Position.X - f.Runner.InitX, f.Level._distanceRan.Value, 3);
        Assert.True(f.Level._timeRan > 1.9f);
    }

    /// <summary>
    /// Both rows end at the same game time. At speed 1 a frame lasts 1/60 s, so 30 frames make 0.5
    /// game seconds; at speed 1.5 it takes 20. The expected counts are one frame more, 31 and 21,
    /// which a phase counted in plain frames could not give.
    /// </summary>
    [Theory]
    [InlineData(1f, 31)]
    [InlineData(1.5f, 21)]
    public void A_jump_phase_ends_on_its_counted_frame(float speed, int endFrame)
    {
        using var f = new RunnerFixture();
        f.StartRun();
        f.HoldGameSpeed(speed);
        f.Runner.Jump(false);
        int frames = f.FramesUntil(() => !f.Runner._jumping, 100);
        Assert.Equal(endFrame, frames);
    }

    [Theory]
    [InlineData(1f, 31)]
    [InlineData(1.5f, 21)]
    public void A_dash_phase_ends_on_its_counted_frame(float speed, int endFrame)
    {
        using var f = new RunnerFixture();
        f.StartRun();
        f.HoldGameSpeed(speed);
        f.Runner.Dash();
        Assert.Equal(RunnerHandler.Status.groundDash, f.Runner._status);
        int frames = f.FramesUntil(() => !f.Runner._dashing, 100);
        Assert.Equal(endFrame, frames);
        Assert.Equal(RunnerHandler.Status.run, f.Runner._status);
        // A dash can run with gravity scale 0, as the tackle dash test below shows, so its end has
        // to put the runner's own gravity back or the next jump would not come down.
        Assert.Equal(f.Runner._gravity, f.Runner._rigidbody.GravityScale);
    }

    [Fact]
    public void The_game_speed_grows_only_up_to_its_bound()
    {
        using var f = new RunnerFixture();
        f.Runner._gameMaxSpeed = 0.5f; // below the start speed
        f.StartRun();
        // The bound applies from the start of the run, not just to later growth, and the engine's
        // time scale has to carry the same value as the runner's speed.
        Assert.Equal(0.5f, f.Runner._gameSpeed);
        Assert.Equal(0.5f, f.Runtime.Time.TimeScale);

        f.Runner._gameMaxSpeed = 1.2f;
        f.Runner._gameAccel = 5f;
        f.Host.RunSeconds(1f);
        // Compared without tolerance: growth must stop on the bound itself, so a speed that
        // overshot 1.2 by part of its last increase would fail.
        Assert.Equal(1.2f, f.Runner._gameSpeed);
        Assert.Equal(1.2f, f.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_jump_clears_a_one_block_step_and_a_double_jump_a_two_block_wall()
    {
        float single = PeakHeight(doubleJump: false), both = PeakHeight(doubleJump: true);
        // The runner stands at a height of about 0, so the peak reads directly in blocks: a single
        // jump clears 1 with 0.15 to spare and does not pass 2, a double jump clears 2 with 0.3 to
        // spare.
        Assert.InRange(single, 1.15f, 2f);
        Assert.InRange(both, 2.3f, 4f);
    }

    /// <summary>
    /// Returns the greatest height reached in the 120 frames (2 s) after the first press. The peak
    /// starts at 0, the floor's height, so dips below it do not count.
    /// </summary>
    private static float PeakHeight(bool doubleJump)
    {
        using var f = new RunnerFixture();
        f.StartRun();
        f.Press(Key.Up);
        float peak = 0f;
        for (int i = 0; i < 120; i++)
        {
            // The second press comes at frame 20, inside the first jump's 31-frame phase. It goes
            // in before the loop's own RunFrame, so the height after that frame is sampled as
            // well.
            if (doubleJump && i == 20) f.Host.PressKey(Key.Up);
            f.Host.RunFrame();
            peak = MathF.Max(peak, f.Position.Y);
        }
        return peak;
    }

    [Fact]
    public void A_jump_during_a_tackle_ends_it_and_starts_from_zero_vertical_speed()
    {
        using var f = new RunnerFixture();
        f.StartRun();
        f.Press(Key.Up);
        f.Host.RunFrames(10);
        f.Press(Key.Down);
        Assert.True(f.Runner._tackling);
        f.Host.RunFrames(2);
        // Makes sure there is a real fall to cancel. If the jump were added to this speed, more
        // than 5 units a second would be missing from the result checked below.
        Assert.True(f.Runner._rigidbody.Velocity.Y < -5f);
        f.Runner.Jump(false);
        Assert.False(f.Runner._tackling);
        Assert.Equal(RunnerHandler.Status.doubleJump, f.Runner._status);
        f.Host.RunFrame();
        Assert.True(f.Runner._rigidbody.Velocity.Y > 3f, $"vy {f.Runner._rigidbody.Velocity.Y}");
    }

    /// <summary>
    /// The dash is called directly and no frame runs before the assertions, so Dash itself must set
    /// the status, the dash speed and the zero gravity, even over a tackle in progress.
    /// </summary>
    [Fact]
    public void A_dash_during_a_tackle_keeps_the_tackle_status_but_flies_level()
    {
        using var f = new RunnerFixture();
        f.StartRun();
        f.Press(Key.Up);
        f.Host.RunFrames(34); // the jump's phase is over, the runner still in the air
        f.Press(Key.Down);
        f.Runner.Dash();
        Assert.Equal(RunnerHandler.Status.tackleDash, f.Runner._status);
        Assert.Equal(f.Runner._dashSpeed, f.Runner._motionSpeed);
        Assert.Equal(0f, f.Runner._rigidbody.GravityScale);
    }

    [Fact]
    public void A_jump_phase_ending_in_the_air_keeps_its_clip_and_a_dash_ending_there_plays_suspend()
    {
        using var f = new RunnerFixture();
        f.StartRun();
        f.Press(Key.Up);
        f.Host.RunFrames(8);
        f.Press(Key.Up); // double jump: stays in the air past its phase
        f.WaitUntil(() => !f.Runner._doubleJumping, 600);
        // Status and clip are separate here: the end of a jump's phase in the air changes the
        // status to suspend but leaves the Jump clip playing, while the end of a dash reaches the
        // same status and does switch the clip.
        Assert.Equal(RunnerHandler.Status.suspend, f.Runner._status);
        Assert.True(f.Runner._animation!.IsPlaying("Jump"));
        Assert.False(f.Runner._animation.IsPlaying("Suspend"));

        f.Runner.Dash();
        Assert.Equal(RunnerHandler.Status.airDash, f.Runner._status);
        f.WaitUntil(() => !f.Runner._dashing, 600);
        Assert.Equal(RunnerHandler.Status.suspend, f.Runner._status);
        Assert.True(f.Runner._animation.IsPlaying("Suspend"));
    }

    [Fact]
    public void Two_ground_dashes_alternate_their_clips_and_landing_keeps_the_run_clip()
    {
        using var f = new RunnerFixture();
        f.StartRun();
        var anim = f.Runner._animation!;
        f.Press(Key.Right);
        Assert.True(anim.IsPlaying("GroundDash2"));
        f.WaitUntil(() => !f.Runner._dashing, 600);
        f.Press(Key.Up);
        // The runner has to be back on the floor with the jump's phase over, because a dash in the
        // air takes the airDash status and would not show the second ground clip.
        f.WaitUntil(() => f.Runner._grounded && !f.Runner._jumping, 600);
        f.Host.RunFrames(5);
        f.Press(Key.Right);
        Assert.True(anim.IsPlaying("GroundDash1"));
        f.WaitUntil(() => !f.Runner._dashing, 600);
        Assert.True(anim.IsPlaying("Run"));
        // No frame runs between the two readings, so an equal time proves that setting run again
        // does not restart a Run clip that is already playing.
        float t = anim["Run"].Time;
        f.Runner.SetStatus(RunnerHandler.Status.run, true);
        Assert.Equal(t, anim["Run"].Time);
    }
}

/// <summary>Physics steps every 0.02 s of game time while frames come every 1/60 s of real time: some
/// frames take no step and some two. The runner is drawn between its last two steps and the camera's
/// drawn framing follows that pose, so both move evenly on screen at any game speed.</summary>
public class RunnerDrawnMotionTests
{
    /// <summary>
    /// Gives the mean and the spread of the differences between neighbouring values, dividing by
    /// their count. Positions 0, 0.06, 0.06, 0.12 have steps 0.06, 0, 0.06: mean 0.04, spread about
    /// 0.028. The list needs at least two values, since Average throws on an empty array.
    /// </summary>
    private static (double Mean, double Sd) Steps(IReadOnlyList<float> xs)
    {
        var d = new double[xs.Count - 1];
        for (int i = 1; i < xs.Count; i++) d[i - 1] = xs[i] - xs[i - 1];
        double mean = d.Average();
        return (mean, Math.Sqrt(d.Sum(v => (v - mean) * (v - mean)) / d.Length));
    }

    /// <summary>
    /// The speeds give about 0.83, 1.08 and 1.42 physics steps a frame, none of them whole, so the
    /// step poses must advance unevenly.
    /// </summary>
    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.3f)]
    [InlineData(1.7f)]
    public void The_running_runner_is_drawn_moving_evenly_and_the_drawn_framing_keeps_it_steady(float speed)
    {
        using var f = new RunnerFixture();
        var rig = Zorvek.Game.Authoring.Runner.CameraRig.Build(f.Runtime, f.Runner.Transform);
        f.StartRun();
        f.HoldGameSpeed(speed);
        f.Host.RunFrames(90); // the pivot catches up with the held speed
        var runner = f.Runner.Transform;
        var pivot = rig.Transform;
        List<float> stepped = [], drawn = [], onScreenStepped = [], onScreenDrawn = [];
        for (int i = 0; i < 120; i++)
        {
            f.Host.RunFrame();
            Assert.Equal(f.Runner._rigidbody.Position.X, runner.Position.X); // the game keeps the step pose
            stepped.Add(runner.Position.X);
            drawn.Add(runner.DrawnPosition.X);
            onScreenStepped.Add(runner.Position.X - pivot.Position.X);
            onScreenDrawn.Add(runner.DrawnPosition.X - pivot.DrawnPosition.X);
        }
        var (mean, sdStepped) = Steps(stepped);
        var (_, sdDrawn) = Steps(drawn);
        // Dividing by the mean lets one limit serve all three speeds. Mixing whole step counts
        // gives a spread of about 0.45, 0.26 and 0.35 of the mean, so 0.2 lies just under the
        // smallest.
        Assert.True(sdStepped / mean > 0.2, $"the step poses judder: spread {sdStepped / mean:F3}");
        Assert.True(sdDrawn / mean < 0.01, $"drawn evenly: spread {sdDrawn / mean:F4}");
        // On screen (against the camera that follows it) the drawn runner holds still to a tenth of a
        // millimetre a frame; the stepped one against the stepped camera jumps by centimetres.
        Assert.True(Steps(onScreenStepped).Sd > 0.005, $"stepped on screen: {Steps(onScreenStepped).Sd:F4}");
        Assert.True(Steps(onScreenDrawn).Sd < 0.0005, $"drawn on screen: {Steps(onScreenDrawn).Sd:F5}");
    }
}
