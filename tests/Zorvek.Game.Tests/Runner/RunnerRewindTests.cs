/*
 * Checks the way back from death and from a pause, on courses laid by RunnerFixture. While the
 * runner runs, its path goes into a ring of 300 entries; a revive first plays the cubes' recorded
 * poses backwards, then carries the body back along the ring, then counts down and resumes with a
 * short shield. The tests stop at points along that path by waiting on the runner's own state
 * fields. The last one checks how a cube's mass follows from its size.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game.Tests.Runner;

public class RunnerRewindTests
{
    /// <summary>
    /// Waits on the record counter rather than on host frames, so only recorded frames count.
    /// Callers pass the target minus the current count: with 30 already recorded, 50 - 30 waits for
    /// 20 more and stops at 50.
    /// </summary>
    private static void ActiveFrames(RunnerFixture f, int frames)
    {
        int start = f.Runner._recParam;
        f.WaitUntil(() => f.Runner._recParam >= start + frames, 2 * frames + 600, $"{frames} recorded frames");
    }

    /// <summary>
    /// With 50 entries recorded there are fewer than the 120 a full rewind takes, so it stops at
    /// entry 0 and the counter starts again from there.
    /// </summary>
    [Fact]
    public void Dying_early_rewinds_to_the_first_entry_and_the_record_restarts_there()
    {
        using var f = new RunnerFixture();
        f.StartRun();
        ActiveFrames(f, 50 - f.Runner._recParam);
        Assert.Equal(50, f.Runner._recIndx);
        f.Runner.Dead(RunnerHandler.DeadType.deadByFalling);
        f.Host.RunSeconds(2f);
        Assert.True(GameController.__instance__!.ReviveByCoin());
        Assert.Equal(0, f.Runner._reviveIndx);
        Assert.Equal(0, f.Runner._recParam);
        Assert.True(f.Runner.Reviving);
        Assert.Equal(RunnerHandler.Status.revive, f.Runner._status);
    }

    [Fact]
    public void Dying_late_rewinds_exactly_120_frames_across_the_ring_end()
    {
        using var f = new RunnerFixture();
        f.StartRun();
        ActiveFrames(f, 1000 - f.Runner._recParam);
        Assert.Equal(1000 % 300, f.Runner._recIndx);
        f.Runner.Dead(RunnerHandler.DeadType.deadByFalling);
        f.Runner.Revive();
        // The ring index is 1000 % 300 = 100, and 120 entries back crosses the start: 100 - 120 +
        // 300 = 280. Adding 300 is needed because % keeps the minus sign in C#. The total count
        // stays at 1000, unlike after an early death.
        Assert.Equal((100 - 120 + 300) % 300, f.Runner._reviveIndx);
        Assert.Equal(1000, f.Runner._recParam);
    }

    [Fact]
    public void A_revive_brings_the_cubes_home_rides_back_counts_down_and_resumes_with_grace()
    {
        using var f = new RunnerFixture((rt, p) => { RunnerFixture.Flat(rt, p); RunnerFixture.Block(rt, p, 12, 0, 2, 3); });
        f.StartRun();
        f.WaitUntil(() => f.Runner._dead, 900);
        float deathX = f.Position.X;
        // Long enough for the cubes to come to rest, so the number of recorded poses read below is
        // final.
        f.Host.RunSeconds(3f);
        var cube = f.Runner._cubeHandlers[3];
        int recorded = cube.RecordedPoses;
        Assert.True(recorded > 30, $"cube recorded {recorded} poses");
        Assert.False(cube._collapsing);

        Assert.True(GameController.__instance__!.ReviveByCoin());
        int framesToHome = f.FramesUntil(() => f.Runner._cubesReversed, 2000);
        // The cubes go back one recorded pose per frame, with up to two frames to spare for
        // starting and finishing.
        Assert.InRange(framesToHome, recorded, recorded + 2);
        Assert.All(f.Runner._cubeHandlers, c => Assert.Equal(Vector3.Zero, c.Transform.LocalPosition));

        f.WaitUntil(() => f.Runner.BodyReversed, 200);
        // Two seconds of running at 3 units is 6 units at game speed 1; the upper limit of 7.5
        // leaves room for a speed of up to 1.25.
        Assert.InRange(deathX - f.Position.X, 5.5f, 7.5f); // 120 frames at 3 units per game second
        Assert.Equal(f.Position.X - f.Runner.InitX, f.Level._distanceRan.Value, 2);
        Assert.True(UIHud._instance_!.CountingDown);

        // The runner counts as dead through the whole rewind and countdown, and only the resume
        // clears it.
        f.WaitUntil(() => !f.Runner._dead, 400);
        Assert.True(f.Runner._countDownDone);
        Assert.True(f.Runner._touchActive);
        Assert.True(f.Runner.ShieldRevive);
        Assert.Contains(f.Host.Log.Lines, l => l.Message == "Alive Called!!");
        Assert.Equal(RunnerHandler.Status.run, f.Runner._status);
        Assert.True(f.Runner._animation!.IsPlaying("Run"));
        f.Host.RunSeconds(1.2f);
        Assert.False(f.Runner.ShieldRevive);
    }

    /// <summary>
    /// At game speed 2 a countdown kept in game time would be over after 1.5 s and fail the first
    /// check. The two checks put the end between 2.9 and 3.1 s.
    /// </summary>
    [Fact]
    public void The_countdown_lasts_its_real_seconds_at_any_game_speed()
    {
        using var f = new RunnerFixture();
        f.StartRun();
        f.HoldGameSpeed(2f);
        f.Runner.Pause();
        f.Runner.CountToResume();
        f.Host.RunSeconds(2.9f);
        Assert.True(f.Runner._paused);
        f.Host.RunSeconds(0.2f);
        Assert.False(f.Runner._paused);
        Assert.True(f.Runner.ShieldRevive);
    }

    [Fact]
    public void An_enemy_met_in_the_grace_second_is_survived_once_and_collapses()
    {
        EnemyHandler? first = null, second = null;
        using var f = new RunnerFixture((rt, p) =>
        {
            RunnerFixture.Flat(rt, p);
            // The boxes span x = 1.0 to 1.4 and 1.6 to 2.0. At about 3 units a second the second
            // follows some 0.2 s after the first, so the runner dies there because the shield was
            // spent, not because its second ran out.
            first = RunnerFixture.Enemy(rt, p, 1.2f, 0.5f, 0.4f);
            second = RunnerFixture.Enemy(rt, p, 1.8f, 0.5f, 0.4f);
        });
        GameController.__instance__!.OnRun();
        f.Runner.Pause();
        f.Runner.Resume(true);
        f.Runner._touchActive = true;
        f.WaitUntil(() => first!._dead, 120);
        Assert.False(f.Runner._dead);
        Assert.False(f.Runner.ShieldRevive);
        f.WaitUntil(() => second!._dead || f.Runner._dead, 120);
        Assert.True(f.Runner._dead);
    }

    [Fact]
    public void Pause_freezes_the_runner_in_the_air_and_keeps_the_game_speed()
    {
        using var f = new RunnerFixture();
        f.StartRun();
        f.Press(Key.Up);
        f.Host.RunFrames(12);
        float speed = f.Runtime.Time.TimeScale;
        f.Runner.Pause();
        var at = f.Position;
        f.Host.RunSeconds(2f);
        Assert.Equal(at.X, f.Position.X, 3);
        Assert.Equal(at.Y, f.Position.Y, 3);
        Assert.True(at.Y > 0.3f);
        // The time scale is untouched, so the freeze has to come from the runner and its animation
        // states, whose speeds are checked next.
        Assert.Equal(speed, f.Runtime.Time.TimeScale);
        Assert.All(f.Runner._animation!.States, s => Assert.Equal(0f, s.Speed));
        Assert.False(UIHud._instance_!.PauseButtonInteractable);
    }

    /// <summary>
    /// Mass is the collider size within limits. For a runner cube, 0.1 gives 0.1 * 0.1 * 100 = 1
    /// and is used as it is, 0.01 gives 0.01 and is raised to the lightest mass, and 0.3 gives 9
    /// and is cut to 3.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f, 0.9999f, 1.0001f)]
    [InlineData(false, 0.01f, 0.15f, 0.25f)]
    [InlineData(false, 0.3f, 3f, 3f)]
    // An enemy's cubes are heavier: a lightest of 1.2–1.5 and a heaviest of 2.9–3.2.
    [InlineData(true, 0.12f, 1.43999f, 1.44001f)]
    [InlineData(true, 0.01f, 1.2f, 1.5f)]
    [InlineData(true, 0.3f, 2.9f, 3.2f)]
    public void Cube_masses_follow_their_collider_size(bool enemy, float size, float low, float high)
    {
        using var f = new RunnerFixture();
        var cube = f.Runtime.CreateObject("probe");
        cube.Transform.LocalScale = new Vector3(size);
        cube.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic, Simulated = false });
        cube.AddComponent(new BoxCollider2D { Size = Vector2.One });
        var handler = cube.AddComponent(new CubeHandler { Kind = enemy ? CubeBodyKind.Enemy : CubeBodyKind.Runner });
        // The handler works out its size and mass once the host steps, so a frame has to pass
        // before either is read.
        f.Host.RunFrame();
        Assert.Equal(size * size * 100f, handler.colliderSize, 3);
        Assert.InRange(cube.GetComponent<Rigidbody2D>()!.Mass, low, high);
    }
}
