/*
 * Runs a RunnerFixture over short hand-built tracks and checks what each kind of contact does to
 * the runner: death, landing, kill, spent shield or pick-up. A test lays its blocks, enemies and
 * pick-ups in the fixture's callback, starts the run, then steps the host until a condition holds
 * or a frame limit is reached. Results are read from the runner's own fields, the level's counters
 * and the host log, whose "Dead By" lines tell the causes of death apart. Block takes left,
 * bottom, width and height, so distances to a face can be worked out from its arguments.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Tests.Runner;

public class RunnerContactTests
{
    [Fact]
    public void Running_into_a_wall_kills_collapses_the_body_over_four_frames_and_ends_the_run_a_second_later()
    {
        using var f = new RunnerFixture((rt, p) => { RunnerFixture.Flat(rt, p); RunnerFixture.Block(rt, p, 4, 0, 2, 3); }, cubes: 12);
        f.StartRun();
        f.WaitUntil(() => f.Runner._dead, 600);
        Assert.Contains(f.Host.Log.Lines, l => l.Message == "Dead By Block");
        Assert.Equal(RunnerHandler.Status.dead, f.Runner._status);
        Assert.False(f.Runner._active);
        Assert.False(f.Runner._touchActive);

        var cubes = f.Runner._cubeHandlers;
        int[] collapsedPerFrame = new int[5];
        // The count is taken before the frame runs, so entry 0 is the state at the moment of death
        // and the fifth entry shows that the total holds at 12.
        for (int frame = 0; frame < 5; frame++)
        {
            collapsedPerFrame[frame] = cubes.Count(c => c._collapsing);
            f.Host.RunFrame();
        }
        // Cube 0 at once, 1–5 the next frame, 6–10 the one after, 11 the last.
        Assert.Equal([1, 6, 11, 12, 12], collapsedPerFrame);
        // The game-over panel starts to come up a second of game time after the last cube went.
        var gameOver = UIController.__instance__!._gameOver!._panel!;
        // The delay is in game time while RunSeconds takes host time, hence the division: at a
        // game speed of 1.5, 0.9 game seconds are 0.6 host seconds. The loop has already run two
        // frames past the last cube's fall, which the 0.1 s margin has to absorb.
        Assert.False(gameOver.ActiveSelf);
        f.Host.RunSeconds(0.9f / f.Runner._gameSpeed);
        Assert.False(gameOver.ActiveSelf);
        f.Host.RunSeconds(0.2f / f.Runner._gameSpeed);
        Assert.True(gameOver.ActiveSelf);
    }

    /// <summary>
    /// The log gives the same cause as for a wall, so the message alone does not tell an underside
    /// from a front face.
    /// </summary>
    [Fact]
    public void The_underside_of_a_block_kills_a_jumping_runner()
    {
        // An overhang at height 1.8: the head strikes it on the way up.
        using var f = new RunnerFixture((rt, p) => { RunnerFixture.Flat(rt, p); RunnerFixture.Block(rt, p, 2, 2, 10, 1); });
        f.StartRun();
        f.Press(Key.Up);
        f.WaitUntil(() => f.Runner._dead, 120);
        Assert.Contains(f.Host.Log.Lines, l => l.Message == "Dead By Block");
    }

    [Fact]
    public void Landing_on_top_of_a_step_is_safe()
    {
        using var f = new RunnerFixture((rt, p) => { RunnerFixture.Flat(rt, p); RunnerFixture.Block(rt, p, 6, 0, 8, 1); });
        f.StartRun();
        // Jump early enough to clear the step's face.
        f.WaitUntil(() => f.Position.X > 4.3f, 600);
        f.Press(Key.Up);
        f.Host.RunSeconds(2f);
        Assert.False(f.Runner._dead);
        Assert.True(f.Runner._grounded);
        // The step's top is at 0 + 1 = 1 and the runner's position is measured at its feet. The
        // range also shows that it is still on the step and has not dropped to the floor at 0.
        Assert.InRange(f.Position.Y, 0.97f, 1.03f);
        Assert.Equal(RunnerHandler.Status.run, f.Runner._status);
    }

    [Fact]
    public void Running_across_adjacent_blocks_stays_on_the_ground()
    {
        // Blocks 3 wide are laid every 3 units, so each starts exactly where the one before ends
        // (-10 to -7, -7 to -4) and the floor is all seams with no gap.
        using var f = new RunnerFixture((rt, p) => { for (int x = -10; x < 40; x += 3) RunnerFixture.Block(rt, p, x, -2, 3, 2); });
        f.StartRun();
        for (int i = 0; i < 400; i++)
        {
            // Grounding is checked on every frame, because a single airborne frame at a seam would
            // be over before a check at the end.
            f.Host.RunFrame();
            Assert.True(f.Runner._grounded, $"airborne at x {f.Position.X}");
            Assert.False(f.Runner._dead);
        }
        Assert.Equal(RunnerHandler.Status.run, f.Runner._status);
    }

    [Fact]
    public void Falling_into_a_gap_kills()
    {
        // The floor breaks from x 4 to x 10 and the fall zone starts at 4 and is 6 wide, matching
        // the gap. The logged cause proves that the zone killed the runner and not the far block's
        // face.
        using var f = new RunnerFixture((rt, p) =>
        {
            RunnerFixture.Block(rt, p, -10, -2, 14, 2);
            Zorvek.Game.Authoring.Track.BlockBuilder.Fall(rt, p, 4, -8, 6, 4);
            RunnerFixture.Block(rt, p, 10, -2, 30, 2);
        });
        f.StartRun();
        f.WaitUntil(() => f.Runner._dead, 600);
        Assert.Contains(f.Host.Log.Lines, l => l.Message == "Dead By Falling");
    }

    /// <summary>
    /// Returns with the run already started, so a caller must act before the runner reaches x. The
    /// caller also takes over the fixture and has to dispose it, which the tests do with "using var
    /// _ = f".
    /// </summary>
    private static (RunnerFixture F, EnemyHandler Enemy) WithEnemy(float x, float y)
    {
        EnemyHandler? enemy = null;
        var f = new RunnerFixture((rt, p) => { RunnerFixture.Flat(rt, p); enemy = RunnerFixture.Enemy(rt, p, x, y); });
        f.StartRun();
        return (f, enemy!);
    }

    [Fact]
    public void An_unshielded_runner_touching_an_enemy_dies_and_the_enemy_collapses_too()
    {
        var (f, enemy) = WithEnemy(4f, 0.5f);
        using var _ = f;
        f.WaitUntil(() => f.Runner._dead, 600);
        Assert.Contains(f.Host.Log.Lines, l => l.Message == "Dead By Enemy");
        Assert.True(enemy._dead);
        // The enemy dies in this contact too, yet it is not credited to the player as a kill.
        Assert.Equal(0, f.Level._enemyKilled);
    }

    [Fact]
    public void A_ground_dash_kills_and_counts_a_ground_dash()
    {
        var (f, enemy) = WithEnemy(4f, 0.5f);
        using var _ = f;
        // The dash starts about 1.8 units short of the enemy, so it is still under way when they
        // meet.
        f.WaitUntil(() => f.Position.X > 2.2f, 600);
        f.Press(Key.Right);
        f.WaitUntil(() => enemy._dead, 60);
        Assert.False(f.Runner._dead);
        Assert.Equal((1, 1, 0), (f.Level._enemyKilled, f.Level._groundDased, f.Level._airDashed));
        Assert.False(f.Runner._dashDone);
    }

    [Fact]
    public void A_tackle_kills_and_bounces_with_one_jump_left()
    {
        var (f, enemy) = WithEnemy(4.5f, 0.5f);
        using var _ = f;
        f.WaitUntil(() => f.Position.X > 2.6f, 600);
        f.Press(Key.Up);
        // Down has to come while the runner is airborne to start a tackle, and these twenty frames
        // carry it up and towards the enemy first. Changing the count, the jump point or the
        // enemy's x moves where the tackle comes down.
        f.Host.RunFrames(20);
        f.Press(Key.Down);
        f.WaitUntil(() => enemy._dead, 60);
        Assert.False(f.Runner._dead);
        Assert.Equal(1, f.Runner._jumpCounter);
        Assert.False(f.Runner._tackling);
        Assert.Equal((1, 1), (f.Level._enemyKilled, f.Level._tackleDashed));
    }

    [Fact]
    public void A_shielded_runner_stomps_from_above_and_keeps_the_shield()
    {
        var (f, enemy) = WithEnemy(5f, 0.5f);
        using var _ = f;
        f.Runner.Shield();
        f.WaitUntil(() => f.Position.X > 2.6f, 600);
        f.Press(Key.Up);
        // Waiting for either death lets a failed stomp show up in the asserts below instead of as
        // a timeout.
        f.WaitUntil(() => enemy._dead || f.Runner._dead, 200);
        Assert.True(enemy._dead);
        Assert.False(f.Runner._dead);
        Assert.True(f.Runner._shield);
        Assert.Equal(1, f.Level._enemyKilled);
    }

    /// <summary>
    /// Contact from the side costs the shield, on the runner and in the HUD alike, but the enemy
    /// still counts as a kill, unlike in the unshielded case.
    /// </summary>
    [Fact]
    public void A_shielded_runner_running_into_an_enemy_spends_the_shield()
    {
        var (f, enemy) = WithEnemy(4f, 0.5f);
        using var _ = f;
        f.Runner.Shield();
        f.WaitUntil(() => enemy._dead, 600);
        Assert.False(f.Runner._dead);
        Assert.False(f.Runner._shield);
        Assert.False(UIHud._instance_!._hasShield);
        Assert.Equal(1, f.Level._enemyKilled);
    }

    [Fact]
    public void A_dead_enemy_is_passed_through()
    {
        var (f, enemy) = WithEnemy(4f, 0.5f);
        using var _ = f;
        // Only the flag is set, with the enemy left standing at x 4, so the test shows that the
        // contact itself heeds the flag. Passing x 5 proves that the runner went through.
        enemy._dead = true;
        f.Host.RunSeconds(3f);
        Assert.False(f.Runner._dead);
        Assert.True(f.Position.X > 5f);
    }

    // What a measuring cruise asks of the runner: an enemy, a pick-up and a block face all let it be.
    [Fact]
    public void A_runner_that_ignores_contacts_meets_enemies_pick_ups_and_walls_unharmed()
    {
        EnemyHandler? enemy = null;
        using var f = new RunnerFixture((rt, p) =>
        {
            RunnerFixture.Flat(rt, p);
            enemy = RunnerFixture.Enemy(rt, p, 3f, 0.5f);
            RunnerFixture.Pickup(rt, p, "Coin", 5f, 0.6f);
            RunnerFixture.Block(rt, p, 8, 0, 2, 3);
        });
        // Asked for before the run starts; the checks after StartRun show that starting does not
        // clear it and that the runner is not in a revive, which could otherwise explain its
        // immunity.
        f.Runner.IgnoreContacts();
        f.StartRun();
        Assert.True(f.Runner.IgnoresContacts);
        Assert.False(f.Runner.Reviving);
        f.Host.RunSeconds(5f);
        Assert.False(f.Runner._dead);
        Assert.False(enemy!._dead);
        Assert.Equal(0, f.Level._coinPickedUp.Value);
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.Message.StartsWith("Dead By", StringComparison.Ordinal));
    }

    [Fact]
    public void Pick_ups_count_and_the_multiplier_doubles_coins()
    {
        using var f = new RunnerFixture((rt, p) =>
        {
            RunnerFixture.Flat(rt, p);
            RunnerFixture.Pickup(rt, p, "Coin", 2f, 0.6f);
            RunnerFixture.Pickup(rt, p, "PointMult", 3f, 0.6f);
            RunnerFixture.Pickup(rt, p, "Coin", 4f, 0.6f);
            RunnerFixture.Pickup(rt, p, "QozBox", 5f, 0.6f);
        });
        f.StartRun();
        f.WaitUntil(() => f.Position.X > 6f, 600);
        // The first coin adds 1 and the second, after the multiplier, adds 2, giving 3. The box
        // has its own counter and is not a power-up, and the coin sound plays once per pick-up,
        // not once per coin credited.
        Assert.Equal(3, f.Level._coinPickedUp.Value);
        Assert.Equal(1, f.Level._qozBoxPickedUp.Value);
        Assert.Equal(1, f.Level._powerupPickeUp);
        Assert.True(f.Runner._pointMult);
        Assert.Equal(2, f.Runtime.Audio.Plays.Count(p => p.ClipName == "coinPickUp"));
    }

    [Fact]
    public void Power_ups_last_their_duration_in_real_seconds_at_game_speed_two()
    {
        using var f = new RunnerFixture();
        f.StartRun();
        f.HoldGameSpeed(2f);
        float duration = GameController.__instance__!.ShieldUpgrdTime();
        f.Runner.Shield();
        f.Runner.Magnet();
        f.Host.RunSeconds(duration - 0.1f);
        Assert.True(f.Runner._shield);
        f.Host.RunSeconds(0.2f);
        Assert.False(f.Runner._shield);
        // The parameter advances in game time: at speed 2, a duration of 5 real seconds would take
        // it past 10.
        Assert.True(f.Runner._shieldParam > duration * 2f);
        Assert.False(f.Runner._shieldObj?.ActiveSelf ?? false);
        // A second magnet restarts the first.
        f.Runner.Magnet();
        Assert.Equal(0f, f.Runner._magnetParam);
    }

    [Fact]
    public void Death_puts_out_every_power_up()
    {
        using var f = new RunnerFixture();
        f.StartRun();
        f.Runner.Magnet(); f.Runner.Shield(); f.Runner.PointMult();
        // No frame runs between this call and the checks, so Dead itself must clear the runner's
        // flags and the HUD's.
        f.Runner.Dead(RunnerHandler.DeadType.deadByFalling);
        Assert.False(f.Runner._magnet || f.Runner._shield || f.Runner._pointMult);
        var hud = UIHud._instance_!;
        Assert.False(hud._hasMagnet || hud._hasShield || hud._hasDoubleCoin);
    }
}
