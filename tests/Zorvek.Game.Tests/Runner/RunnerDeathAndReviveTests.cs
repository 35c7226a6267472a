using Zorvek.Engine;
using Zorvek.Game.Authoring.Track;

namespace Zorvek.Game.Tests.Runner;

/// <summary>Deaths that come in pairs, pauses in the middle of a move, and revives that have to
/// carry the runner back across the path ring's end or happen more than once in a run.</summary>
public class RunnerDeathAndReviveTests
{
    private static GameController Game => GameController.__instance__!;
    private static UIController UI => UIController.__instance__!;

    private static int Deaths(RunnerFixture f) => f.Host.Log.Lines.Count(l => l.Message.StartsWith("Dead By", StringComparison.Ordinal));

    /// <summary>Runs until the game-over panel is up and settled, after a death.</summary>
    private static void WaitForGameOver(RunnerFixture f)
    {
        f.WaitUntil(() => UI._upUIPanel == UIController.UIPanel.gameOver, 600);
        f.Host.RunSeconds(1f);
    }

    /// <summary>Pays for a revive and runs until the runner is alive again.</summary>
    private static void ReviveAndWait(RunnerFixture f)
    {
        UI._gameOver!.OnReviveByCoin();
        Assert.True(f.Runner.Reviving);
        f.WaitUntil(() => !f.Runner._dead, 1200, "the revive to end");
    }

    [Fact]
    public void Striking_two_stacked_blocks_at_once_ends_the_run_once_and_leaves_the_game_over_panel_up()
    {
        // Two separate blocks, one on the other, their left faces in line: both are struck in one step.
        using var f = new RunnerFixture((rt, p) =>
        {
            RunnerFixture.Flat(rt, p);
            RunnerFixture.Block(rt, p, 6, 0, 2, 1);
            RunnerFixture.Block(rt, p, 6, 1, 2, 1);
        });
        f.StartRun();
        int writes = Game.DataFile!.WritesCompleted;
        f.WaitUntil(() => f.Runner._dead, 600);
        WaitForGameOver(f);
        f.Host.RunSeconds(2f);

        Assert.Equal(1, Deaths(f));
        Assert.Equal(writes + 1, Game.DataFile!.WritesCompleted);
        Assert.Equal(1, f.Runtime.Audio.Plays.Count(p => p.ClipName.StartsWith("runnerHits", StringComparison.Ordinal)));
        Assert.Equal(UIController.UIPanel.gameOver, UI._upUIPanel);
        Assert.True(UI._gameOver!._panel!.ActiveInHierarchy);
        Assert.True(UI._gameOver._reviveByCoinBttn!.SceneObject.ActiveInHierarchy);
        Assert.True(UI._gameOver._reviveByCoinBttn.Interactable);
    }

    public static readonly TheoryData<string> Moves = new() { "jump", "tackle", "airDash" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_pause_freezes_the_runner_in_any_move_over_a_pit(string move)
    {
        // The floor ends at x 3; below the gap lies a fall zone.
        using var f = new RunnerFixture((rt, p) =>
        {
            RunnerFixture.Block(rt, p, -10, -2, 13, 2);
            BlockBuilder.Fall(rt, p, 3, -12, 40, 8);
        });
        f.StartRun();
        f.WaitUntil(() => f.Position.X > 2.4f, 600);
        f.Press(Key.Up);
        f.Host.RunFrames(16);
        if (move == "tackle") f.Press(Key.Down);
        if (move == "airDash") f.Press(Key.Right);
        f.Host.RunFrames(2);
        var status = f.Runner._status;
        f.Runner.Pause();
        var at = f.Position;

        f.Host.RunSeconds(3f);
        Assert.False(f.Runner._dead);
        Assert.Equal(at.X, f.Position.X, 3);
        Assert.Equal(at.Y, f.Position.Y, 3);
        Assert.Equal(status, f.Runner._status);
        Assert.False(f.Runner._grounded);
    }

    [Fact]
    public void A_runner_that_died_mid_dash_can_dash_again_once_revived()
    {
        // A wall to dash into, far enough that the rewind puts the runner back on open floor.
        using var f = new RunnerFixture((rt, p) => { RunnerFixture.Flat(rt, p); RunnerFixture.Block(rt, p, 12, 0, 2, 3); });
        f.StartRun();
        f.WaitUntil(() => f.Position.X > 10f, 900);
        f.Press(Key.Right);
        f.WaitUntil(() => f.Runner._dead, 60);
        Assert.False(f.Runner._dashDone);
        WaitForGameOver(f);
        ReviveAndWait(f);

        Assert.True(f.Runner._grounded);
        Assert.False(f.Runner._dashDone);
        f.Press(Key.Right);
        Assert.True(f.Runner._dashing);
        Assert.Equal(RunnerHandler.Status.groundDash, f.Runner._status);
    }

    [Fact]
    public void A_revive_after_the_ring_has_wrapped_rides_back_across_its_end_and_a_second_death_ends_the_run_again()
    {
        // A wall reached after the ring has wrapped, close enough that the ride back crosses entry 0.
        using var f = new RunnerFixture((rt, p) => { RunnerFixture.Flat(rt, p); RunnerFixture.Block(rt, p, 17, 0, 2, 3); });
        f.StartRun();
        f.WaitUntil(() => f.Runner._dead, 1200);
        int size = f.Runner.RecListSize;
        int recorded = f.Runner._recParam, deathIndx = f.Runner._recIndx;
        Assert.True(recorded > size, $"died after {recorded} recorded frames");
        Assert.InRange(deathIndx, 1, f.Runner._reviveDuration - 1);
        var ring = (System.Numerics.Vector2[])f.Runner._xyRecList.Clone();
        float deathX = f.Position.X;
        WaitForGameOver(f);
        Assert.Equal(0, Game.__revive_counter);
        int writes = Game.DataFile!.WritesCompleted;

        UI._gameOver!.OnReviveByCoin();
        int end = (deathIndx - f.Runner._reviveDuration + size) % size;
        Assert.Equal(end, f.Runner._reviveIndx);
        f.WaitUntil(() => f.Runner._cubesReversed, 600);
        // The ride back: one recorded entry a frame, from the newest down across entry 0 to the end point.
        float lastX = f.Position.X;
        int steps = 0;
        while (!f.Runner.BodyReversed && steps < size)
        {
            f.Host.RunFrame();
            steps++;
            if (f.Runner.BodyReversed) break;
            Assert.Equal(ring[f.Runner._recIndx].X, f.Position.X, 4);
            Assert.True(MathF.Abs(lastX - f.Position.X) < 0.2f, $"the ride back jumped from x {lastX} to {f.Position.X}");
            lastX = f.Position.X;
        }
        Assert.Equal(f.Runner._reviveDuration, steps);
        Assert.Equal(end, f.Runner._recIndx);
        Assert.Equal(ring[(end + 1) % size].X, f.Position.X, 4);
        Assert.InRange(deathX - f.Position.X, 5f, 7.5f);

        f.WaitUntil(() => !f.Runner._dead, 400);
        Assert.Equal(RunnerHandler.Status.run, f.Runner._status);
        // Recording goes on from the end point, over the abandoned frames.
        f.Host.RunFrames(10);
        Assert.Equal((end + 10) % size, f.Runner._recIndx);

        // The same wall again: a second death, a second game over with its save, one revive left.
        f.WaitUntil(() => f.Runner._dead, 900);
        Assert.Equal(2, Deaths(f));
        f.WaitUntil(() => f.Runner._cubeHandlers.All(c => c._collapsing), 30);
        WaitForGameOver(f);
        Assert.Equal(writes + 1, Game.DataFile!.WritesCompleted);
        Assert.True(Game.HasRevive());
        Assert.True(UI._gameOver._reviveByCoinBttn!.SceneObject.ActiveInHierarchy);

        // The second revive works as the first did; the third death offers none.
        ReviveAndWait(f);
        Assert.Equal(RunnerHandler.Status.run, f.Runner._status);
        Assert.All(f.Runner._cubeHandlers, c => Assert.False(c._collapsing));
        f.WaitUntil(() => f.Runner._dead, 900);
        WaitForGameOver(f);
        Assert.Equal(3, Deaths(f));
        Assert.False(Game.HasRevive());
        Assert.False(UI._gameOver._reviveByCoinBttn.SceneObject.ActiveInHierarchy);
    }
}
