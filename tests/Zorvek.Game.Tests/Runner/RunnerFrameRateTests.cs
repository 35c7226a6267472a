using System.Numerics;

namespace Zorvek.Game.Tests.Runner;

/// <summary>The same moves at 30, 60, 120 and 144 frames a second: a phase lasts its game time and
/// covers its ground whatever the frame rate, and a rewind goes back the same stretch of the run.</summary>
public class RunnerFrameRateTests
{
    private const float Speed = 1.2f;

    private static RunnerFixture RunningAt(int fps, Action<Engine.Runtime, Engine.Transform>? course = null)
    {
        var f = new RunnerFixture(course);
        f.Host.FrameSeconds = 1f / fps;
        f.StartRun();
        f.HoldGameSpeed(Speed);
        return f;
    }

    /// <summary>Runs frames while the phase lasts: its game time and the ground covered.</summary>
    private static (double Seconds, Vector2 Moved) Phase(RunnerFixture f, Func<bool> inPhase)
    {
        double from = f.Runtime.Time.TimeAsDouble;
        var at = f.Position;
        f.WaitUntil(() => !inPhase(), 2000, "the phase's end");
        return (f.Runtime.Time.TimeAsDouble - from, f.Position - at);
    }

    private static (double Seconds, Vector2 Moved) GroundDash(int fps)
    {
        using var f = RunningAt(fps);
        f.Runner.Dash();
        Assert.Equal(RunnerHandler.Status.groundDash, f.Runner._status);
        return Phase(f, () => f.Runner._dashing);
    }

    private static (double Seconds, Vector2 Moved) JumpPhase(int fps)
    {
        using var f = RunningAt(fps);
        f.Runner.Jump(false);
        return Phase(f, () => f.Runner._jumping);
    }

    private static (double Seconds, Vector2 Moved) AirDash(int fps)
    {
        using var f = RunningAt(fps);
        f.Runner.Jump(false);
        double jumped = f.Runtime.Time.TimeAsDouble;
        f.WaitUntil(() => f.Runtime.Time.TimeAsDouble - jumped >= 0.25, 2000, "a quarter second into the jump");
        f.Runner.Dash();
        Assert.Equal(RunnerHandler.Status.airDash, f.Runner._status);
        return Phase(f, () => f.Runner._dashing);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(144)]
    public void A_dash_and_a_jump_last_their_game_time_and_cover_the_same_ground_at_any_frame_rate(int fps)
    {
        // A phase of 30 counts at game speed 1 lasts half a second of game time; it ends on the
        // first frame past it, so up to one frame of game time later.
        double frameGame = Speed / (double)fps;
        var (groundSeconds, ground) = GroundDash(fps);
        var (jumpSeconds, _) = JumpPhase(fps);
        var (airSeconds, air) = AirDash(fps);
        Assert.All(new[] { groundSeconds, jumpSeconds, airSeconds }, s => Assert.InRange(s, 0.5 - 1e-4, 0.5 + frameGame + 1e-4));

        var (_, ground60) = GroundDash(60);
        var (_, air60) = AirDash(60);
        Assert.InRange(ground.X, ground60.X - 0.3f, ground60.X + 0.3f);
        Assert.InRange(air.X, air60.X - 0.3f, air60.X + 0.3f);
        // The air dash flies level for its whole phase, however many frames that is.
        Assert.InRange(air.Y, -0.05f, 0.05f);
    }

    /// <summary>Dies at a wall, revives, rides back: how far back it went and how long the ride took in real time.</summary>
    private static (float Back, double RideSeconds) Rewind(int fps)
    {
        using var f = new RunnerFixture((rt, p) => { RunnerFixture.Flat(rt, p); RunnerFixture.Block(rt, p, 12, 0, 2, 3); });
        f.Host.FrameSeconds = 1f / fps;
        f.StartRun();
        int budget = 15 * fps;
        f.WaitUntil(() => f.Runner._dead, budget);
        float deathX = f.Position.X;
        f.Host.RunSeconds(3f);
        Assert.True(GameController.__instance__!.ReviveByCoin());
        f.WaitUntil(() => f.Runner._cubesReversed, budget);
        double from = f.Runtime.Time.UnscaledTime;
        f.WaitUntil(() => f.Runner.BodyReversed, budget);
        return (deathX - f.Position.X, f.Runtime.Time.UnscaledTime - from);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    [InlineData(144)]
    public void A_rewind_goes_back_the_same_stretch_of_the_run_at_any_frame_rate(int fps)
    {
        var (back60, ride60) = Rewind(60);
        var (back, ride) = Rewind(fps);
        // 120 entries of the path ring: two seconds of the run, ridden back in two real seconds.
        Assert.InRange(ride60, 2.0 - 1e-3, 2.0 + 1.0 / 60 + 1e-3);
        Assert.InRange(ride, 2.0 - 1e-3, 2.0 + 1.0 / fps + 1e-3);
        Assert.InRange(back, back60 - 0.25f, back60 + 0.25f);
    }
}
