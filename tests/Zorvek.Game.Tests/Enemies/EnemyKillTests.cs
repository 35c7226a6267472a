/*
 * Puts pooled enemies in the way of a running runner, steps the host frame by frame, and checks
 * who dies and what the level counts. A RunnerFixture must exist before an enemy is spawned,
 * because the EnemyManager instance is reached through a static field.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Tests.Runner;

namespace Zorvek.Game.Tests.Enemies;

/// <summary>The runner against real enemies from the pools, end to end.</summary>
public class EnemyKillTests
{
    /// <summary>
    /// Builds the fixture, spawns and places the enemy, and only then starts the run, so the enemy
    /// is there from the start. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static (RunnerFixture F, EnemyHandler Enemy) Place(EnemyManager.EnemyType type, float x, float y)
    {
        var f = new RunnerFixture();
        var obj = EnemyManager._instance_!.SpawnEnemy(type)!;
        obj.Transform.Position = new Vector3(x, y - 0.06f, 0f);
        f.StartRun();
        return (f, obj.GetComponent<EnemyHandler>()!);
    }

    [Fact]
    public void A_ground_dash_through_a_cow_collapses_it_and_counts()
    {
        var (f, cow) = Place(EnemyManager.EnemyType.cow, 5f, 0f);
        using var _ = f;
        // The dash is held back until the runner is near the cow at 5, so that it is still dashing
        // on contact.
        f.WaitUntil(() => f.Position.X > 3f, 600);
        f.Press(Key.Right);
        f.WaitUntil(() => cow._dead, 60);
        Assert.False(f.Runner._dead);
        Assert.Equal((1, 1), (f.Level._enemyKilled, f.Level._groundDased));
        f.Host.RunFrames(10);
        Assert.All(cow._cubeHandlers, c => Assert.True(c._collapsing));
    }

    [Fact]
    public void Running_into_a_zombie_kills_the_runner_and_the_zombie_collapses_too()
    {
        var (f, zombie) = Place(EnemyManager.EnemyType.zombie, 5f, 0f);
        using var _ = f;
        f.WaitUntil(() => f.Runner._dead, 600);
        Assert.True(zombie._dead);
        // A collision that kills the runner does not count as a kill, though the zombie dies too.
        Assert.Equal(0, f.Level._enemyKilled);
    }

    [Fact]
    public void A_revive_rewinds_a_killed_enemy_only_while_it_is_placed()
    {
        using var f = new RunnerFixture();
        var manager = EnemyManager._instance_!;
        var kept = manager.SpawnEnemy(EnemyManager.EnemyType.bat)!.GetComponent<EnemyHandler>()!;
        var gone = manager.SpawnEnemy(EnemyManager.EnemyType.bat)!.GetComponent<EnemyHandler>()!;
        kept.OnCollapse();
        gone.OnCollapse();
        f.Host.RunSeconds(3f);
        // The enemy is put back in shape before it returns to the pool. From then on it is no
        // longer placed, so the revive must pass it by.
        gone.ResetCubes();
        manager.RepoolEnemy(gone); // its chunk was taken away
        manager.ReviveEnemies();
        Assert.All(kept._cubeHandlers, c => Assert.True(c._reviving));
        Assert.All(gone._cubeHandlers, c => Assert.False(c._reviving));
        f.WaitUntil(() => !kept._dead, 800);
    }
}
