/*
 * Checks how touches, keys and the gamepad become runner moves. The tests put raw input into the
 * runtime and call HandleTouch or HandleKeyboard themselves, so they can read the returned gesture
 * without stepping a frame; the training test instead goes through Press and whole frames. Swipe
 * plays the start and the move of a touch, with Drag finding an end point at the exact angle.
 * Touch tests need the handheld fixture, and a run must be started before a gesture counts.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Tests.Runner;

public class RunnerInputTests
{
    private static readonly Vector2 Origin = Vector2.Zero;

    /// <summary>
    /// Plays one touch in two steps and returns what the second gives. The first call lets the
    /// runner note where the touch began and must report nothing. The touch is never ended, so a
    /// test can go on moving it, while another Swipe starts afresh with Began.
    /// </summary>
    private static RunnerHandler.InputType Swipe(RunnerFixture f, float length, float degrees)
    {
        var input = f.Runtime.Input;
        input.SetTouchCount(1);
        input.SetTouch(0, new Touch { FingerId = 0, Phase = TouchPhase.Began, Position = Origin });
        Assert.Equal(RunnerHandler.InputType.na, f.Runner.HandleTouch());
        input.SetTouch(0, new Touch { FingerId = 0, Phase = TouchPhase.Moved, Position = Origin + Drag(length, degrees) });
        return f.Runner.HandleTouch();
    }

    // A drag whose angle, measured as the recogniser measures it, is exactly the one asked for,
    // so the boundary cases test the boundary and not a rounding of it.
    private static Vector2 Drag(float length, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float x = length * MathF.Cos(a), y0 = length * MathF.Sin(a);
        float up = y0, down = y0;
        // Converting to radians and back seldom returns the same float, so y is moved one
        // representable value at a time, both ways, until the measured angle matches. The steps
        // are so small that the length hardly changes.
        for (int k = 0; k < 4000; k++)
        {
            if (Measured(x, up) == degrees) return new Vector2(x, up);
            if (Measured(x, down) == degrees) return new Vector2(x, down);
            up = MathF.BitIncrement(up);
            down = MathF.BitDecrement(down);
        }
        // Failing here is better than returning a near miss, which could land on the wrong side of
        // a boundary.
        throw new InvalidOperationException($"no drag measures exactly {degrees} degrees");
    }

    /// <summary>
    /// The grouping matters: 180 / π is worked out first and then multiplied, and another order
    /// could round differently at the edges.
    /// </summary>
    private static float Measured(float x, float y) => MathF.Atan2(y, x) * (180f / MathF.PI);

    // Angles and lengths at the recogniser's edges; the runner in the air, free to do anything.
    [Theory]
    [InlineData(35f, 90f, RunnerHandler.InputType.na)]
    [InlineData(35.01f, 90f, RunnerHandler.InputType.up)]
    [InlineData(60f, 55f, RunnerHandler.InputType.right)]
    [InlineData(60f, 55.5f, RunnerHandler.InputType.up)]
    [InlineData(60f, -55f, RunnerHandler.InputType.right)]
    [InlineData(60f, -55.5f, RunnerHandler.InputType.down)]
    [InlineData(60f, 144.5f, RunnerHandler.InputType.up)]
    [InlineData(60f, 145f, RunnerHandler.InputType.na)]
    [InlineData(60f, -145f, RunnerHandler.InputType.na)]
    [InlineData(60f, -144.5f, RunnerHandler.InputType.down)]
    [InlineData(60f, 170f, RunnerHandler.InputType.na)]
    public void Swipe_boundaries(float length, float degrees, RunnerHandler.InputType expected)
    {
        using var f = new RunnerFixture(device: DeviceKind.Handheld);
        f.StartRun();
        f.Runner._training = true; // report only, so the runner stays as it is for every case
        // On the ground a downward swipe gives no gesture, so the two down cases need the runner
        // in the air.
        f.Runner._grounded = false;
        // The table fixes these rules: a drag must be longer than 35; -55 to 55 degrees, ends
        // included, is right; beyond 55 and short of 145 is up, with down as its mirror; from 145
        // on, backwards, is nothing.
        Assert.Equal(expected, Swipe(f, length, degrees));
    }

    [Fact]
    public void A_downward_swipe_on_the_ground_keeps_the_touch_open_for_an_upward_one()
    {
        using var f = new RunnerFixture(device: DeviceKind.Handheld);
        f.StartRun();
        Assert.Equal(RunnerHandler.InputType.na, Swipe(f, 80f, -90f));
        f.Runtime.Input.SetTouch(0, new Touch { Phase = TouchPhase.Moved, Position = Origin + new Vector2(0, 60) });
        Assert.Equal(RunnerHandler.InputType.up, f.Runner.HandleTouch());
        Assert.Equal(RunnerHandler.Status.jump, f.Runner._status);
        // One gesture per touch: moving on does nothing more.
        f.Runtime.Input.SetTouch(0, new Touch { Phase = TouchPhase.Moved, Position = Origin + new Vector2(200, 60) });
        // This drag is about 209 long at 17 degrees and would count as right on a new touch, so na
        // shows that the jump has used this one up.
        Assert.Equal(RunnerHandler.InputType.na, f.Runner.HandleTouch());
    }

    [Fact]
    public void A_third_jump_is_not_taken_and_nothing_is_read_before_the_run()
    {
        using var f = new RunnerFixture(device: DeviceKind.Handheld);
        Assert.Equal(RunnerHandler.InputType.na, Swipe(f, 80f, 90f));
        f.StartRun();
        Assert.Equal(RunnerHandler.InputType.up, Swipe(f, 80f, 90f));
        Assert.Equal(RunnerHandler.InputType.up, Swipe(f, 80f, 90f));
        Assert.Equal(2, f.Runner._jumpCounter);
        // At 100 degrees this is still a clear upward swipe. It is refused because two jumps have
        // been counted and no frame has run in which the runner could land.
        Assert.Equal(RunnerHandler.InputType.na, Swipe(f, 80f, 100f));
    }

    [Fact]
    public void Keys_start_one_move_a_frame_up_before_right_before_down()
    {
        using var f = new RunnerFixture();
        f.StartRun();
        f.Runtime.Input.PressKey(Key.Up);
        f.Runtime.Input.PressKey(Key.Right);
        Assert.Equal(RunnerHandler.InputType.up, f.Runner.HandleKeyboard());
        Assert.False(f.Runner._dashing);
        // Pressed keys stay set until the frame is cleared. Without this, Up would still be down
        // and win again over Right.
        f.Runtime.Input.ClearFrame();
        f.Runtime.Input.PressKey(Key.Right);
        f.Runtime.Input.PressKey(Key.Down);
        Assert.Equal(RunnerHandler.InputType.right, f.Runner.HandleKeyboard());
        Assert.False(f.Runner._tackling);
    }

    [Fact]
    public void The_gamepad_stick_pushes_count_once()
    {
        using var f = new RunnerFixture();
        f.StartRun();
        var input = f.Runtime.Input;
        input.SetAxis(GamepadAxis.LeftY, 0.9f);
        Assert.Equal(RunnerHandler.InputType.up, f.Runner.HandleKeyboard());
        // A held stick must not repeat its move, or one push would use up both jumps within two
        // frames.
        Assert.Equal(RunnerHandler.InputType.na, f.Runner.HandleKeyboard()); // still held
        input.SetAxis(GamepadAxis.LeftY, 0f);
        // The handler learns of the release only by reading the stick, so this call is needed
        // before the next push; its result does not matter.
        f.Runner.HandleKeyboard();
        input.SetAxis(GamepadAxis.LeftX, 1f);
        Assert.Equal(RunnerHandler.InputType.right, f.Runner.HandleKeyboard());
        input.SetAxis(GamepadAxis.LeftX, 0f);
        f.Runner.HandleKeyboard();
        input.PressButton(GamepadButton.FaceDown);
        Assert.Equal(RunnerHandler.InputType.up, f.Runner.HandleKeyboard());
    }

    [Fact]
    public void While_training_only_the_awaited_gesture_releases_the_runner()
    {
        using var f = new RunnerFixture();
        f.StartRun();
        f.Runner._training = true;
        f.Runner._trainingInput = RunnerHandler.InputType.right;
        // The awaited gesture is set and the runner paused, as in a lesson waiting for the player.
        // Up is then ignored completely, while Right ends the pause, clears the awaited gesture
        // and starts the dash in the same frame.
        f.Runner.Pause();
        float x = f.Position.X;
        f.Press(Key.Up);
        Assert.True(f.Runner._paused);
        Assert.Equal(0, f.Runner._jumpCounter);
        f.Press(Key.Right);
        Assert.False(f.Runner._paused);
        Assert.True(f.Runner._dashing);
        Assert.Equal(RunnerHandler.InputType.na, f.Runner._trainingInput);
        f.Host.RunFrames(10);
        // Measured from the place of the pause, this shows that the runner really moves again and
        // that more than the flags have changed.
        Assert.True(f.Position.X > x + 0.5f);
    }
}
