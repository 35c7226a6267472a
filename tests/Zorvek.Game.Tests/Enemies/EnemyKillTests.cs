/*
 * Plays short runs in which the runner meets an enemy, and checks who dies, what is counted and
 * what is heard. Place puts an enemy of the game's own table in the way, while PlaceKind first
 * installs a template made from an altered row. Both create the fixture before they use the static
 * EnemyManager instance, and start the run only once the enemy is in position. The tests then
 * press keys when the runner reaches a chosen distance and read the dead flags and the level's
 * counters.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Enemies;
using Zorvek.Game.Tests.Runner;

namespace Zorvek.Game.Tests.Enemies;

/// <summary>The runner against real enemies from the pools, end to end.</summary>
public class EnemyKillTests
{
    /// <summary>
    /// The caller owns the fixture returned and must dispose of it, which the tests do with a using
    /// of their own after taking the pair apart.
    /// </summary>
    private static (RunnerFixture F, EnemyHandler Enemy) Place(EnemyManager.EnemyType type, float x, float y)
    {
        var f = new RunnerFixture();
        var obj = EnemyManager._instance_!.SpawnEnemy(type)!;
        obj.Transform.Position = new Vector3(x, y - 0.06f, 0f);
        f.StartRun();
        return (f, obj.GetComponent<EnemyHandler>()!);
    }

    // An enemy of the kind as the row gives it, built from its own template (the pool emptied of
    // any made from the game's row).
    private static (RunnerFixture F, EnemyHandler Enemy) PlaceKind(EnemyKind kind, float x)
    {
        // The template is set and the pool emptied before the spawn, so that the spawn has to
        // build from the new template. Only the cow's pool is emptied, so the kind passed must be
        // a cow.
        var f = new RunnerFixture();
        var manager = EnemyManager._instance_!;
        manager.SetTemplate(kind.Type, EnemyFigures.Template(kind, new Material("t")));
        manager._cowPool.Clear();
        var obj = manager.SpawnEnemy(kind.Type)!;
        obj.Transform.Position = new Vector3(x, -0.06f, 0f);
        f.StartRun();
        return (f, obj.GetComponent<EnemyHandler>()!);
    }

    /// <summary>
    /// Jumps 2.6 before the enemy and presses Down 0.9 before it, so that the tackle starts from
    /// the air. The last wait ends when either of them dies, which lets one helper serve both
    /// outcomes.
    /// </summary>
    private static void TackleOnto(RunnerFixture f, EnemyHandler enemy)
    {
        f.WaitUntil(() => f.Position.X > enemy.Transform.Position.X - 2.6f, 600);
        f.Press(Key.Up);
        f.WaitUntil(() => f.Position.X > enemy.Transform.Position.X - 0.9f, 120);
        f.Press(Key.Down);
        f.WaitUntil(() => enemy._dead || f.Runner._dead, 120);
    }

    [Theory]
    [InlineData(EnemyTackle.kills)]
    [InlineData(EnemyTackle.fails)]
    public void What_a_tackle_does_to_an_enemy_is_its_kinds_row(EnemyTackle tackle)
    {
        // The 'with' makes a changed copy, so the game's own row stays as it is for the other
        // tests.
        var cow = EnemyKinds.Game[EnemyManager.EnemyType.cow] with { Tackle = tackle };
        var (f, enemy) = PlaceKind(cow, 9f);
        using var _ = f;
        TackleOnto(f, enemy);
        // The enemy falls in both cases; what tells them apart is whether the runner dies and
        // whether the kill is counted.
        Assert.True(enemy._dead);
        // A tackle that kills bounces the runner off the collapsing enemy; one that fails is no
        // defence, and the runner dies meeting it.
        Assert.Equal(tackle == EnemyTackle.fails, f.Runner._dead);
        Assert.Equal(tackle == EnemyTackle.kills ? (1, 1) : (0, 0), (f.Level._enemyKilled, f.Level._tackleDashed));
    }

    [Theory]
    [InlineData(EnemyTackle.kills)]
    [InlineData(EnemyTackle.fails)]
    public void The_bot_foresees_what_a_tackle_does_to_an_enemy_from_its_kinds_row(EnemyTackle tackle)
    {
        var cow = EnemyKinds.Game[EnemyManager.EnemyType.cow] with { Tackle = tackle };
        var (f, enemy) = PlaceKind(cow, 9f);
        using var _ = f;
        f.Host.RunFrames(2);
        var at = new System.Numerics.Vector2(enemy.Transform.Position.X, 0f);
        var sight = new Zorvek.Game.Bot.BotSight();
        sight.Look(f.Runtime.Physics, at);
        Assert.Equal(1, sight.EnemyCount);
        // Exactly one enemy was seen, so index 0 is the one placed.
        Assert.Equal(tackle == EnemyTackle.kills, sight.EnemyFallsToTackle[0]);

        // Diving onto it from above: a tackle that kills takes it away, one that fails is a death.
        var body = new Zorvek.Game.Bot.BotBody();
        body.ReadFrom(f.Runner);
        // Starts just behind the enemy and 1.6 up, moving forward with one jump used.
        var state = new Zorvek.Game.Bot.BotBodyState { X = at.X - 0.2f, Y = 1.6f, Vx = 3f, GravityOn = true, JumpCounter = 1 };
        body.Make(ref state, Zorvek.Game.Bot.BotMove.Tackle);
        // At most 60 steps are simulated, stopping at the first death. If neither happens in that
        // time, one of the two checks below fails in either case.
        for (int step = 0; step < 60 && !state.Dead && state.EnemiesGone == 0; step++) body.Advance(ref state, sight);
        Assert.Equal(tackle == EnemyTackle.fails, state.Dead);
        Assert.Equal(tackle == EnemyTackle.kills, state.EnemiesGone == 1);
    }

    /// <summary>
    /// The tackled sound differs from both expected sounds in the first two rows and is none in the
    /// third, so playing it on a dash would be noticed. A collapse sound of none leaves only the
    /// hit.
    /// </summary>
    [Theory]
    [InlineData(EnemySound.tackleHit, EnemySound.dashHit, EnemySound.collapse, "enemyDashHit", "runnerCollapse")]
    [InlineData(EnemySound.tackleHit, EnemySound.collapse, EnemySound.none, "runnerCollapse", null)]
    [InlineData(EnemySound.none, EnemySound.tackleHit, EnemySound.dashHit, "enemyTackleHit", "enemyDashHit")]
    public void A_dash_kill_plays_the_sounds_of_the_kinds_row(EnemySound tackled, EnemySound dashed, EnemySound collapse, string hit, string? falls)
    {
        var cow = EnemyKinds.Game[EnemyManager.EnemyType.cow] with { TackledSound = tackled, DashedSound = dashed, CollapseSound = collapse };
        var (f, enemy) = PlaceKind(cow, 5f);
        using var _ = f;
        f.WaitUntil(() => f.Position.X > 3f, 600);
        // Plays made before the dash are skipped by this count, and the filter below drops clips
        // that are not among the three an enemy can use here.
        int before = f.Runtime.Audio.Plays.Count;
        f.Press(Key.Right);
        f.WaitUntil(() => enemy._dead, 60);
        var played = f.Runtime.Audio.Plays.Skip(before).Select(p => p.ClipName).Where(n => n is "enemyTackleHit" or "enemyDashHit" or "runnerCollapse").ToList();
        // The collapse sound comes before the hit, and the order is part of the check.
        Assert.Equal(falls == null ? [hit] : (string[])[falls, hit], played);
    }

    [Fact]
    public void A_ground_dash_through_a_cow_collapses_it_and_counts()
    {
        var (f, cow) = Place(EnemyManager.EnemyType.cow, 5f, 0f);
        using var _ = f;
        f.WaitUntil(() => f.Position.X > 3f, 600);
        f.Press(Key.Right);
        f.WaitUntil(() => cow._dead, 60);
        Assert.False(f.Runner._dead);
        // One dash raises two counters, the enemies killed and the ground dashes.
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
        // The zombie's fall is a result of the runner's death and must not count as a kill.
        Assert.Equal(0, f.Level._enemyKilled);
    }

    [Fact]
    public void A_revive_rewinds_a_killed_enemy_only_while_it_is_placed()
    {
        using var f = new RunnerFixture();
        var manager = EnemyManager._instance_!;
        // Both bats are out of the pool at the same time, so they are two different objects.
        var kept = manager.SpawnEnemy(EnemyManager.EnemyType.bat)!.GetComponent<EnemyHandler>()!;
        var gone = manager.SpawnEnemy(EnemyManager.EnemyType.bat)!.GetComponent<EnemyHandler>()!;
        kept.OnCollapse();
        gone.OnCollapse();
        f.Host.RunSeconds(3f);
        // Its cubes are put back before it returns to the pool. From then on it is no longer
        // placed, and ReviveEnemies must pass it over.
        gone.ResetCubes();
        manager.RepoolEnemy(gone); // its chunk was taken away
        manager.ReviveEnemies();
        Assert.All(kept._cubeHandlers, c => Assert.True(c._reviving));
        Assert.All(gone._cubeHandlers, c => Assert.False(c._reviving));
        // Reviving takes time: the enemy still counts as dead while its cubes rewind, so the flag
        // is waited for.
        f.WaitUntil(() => !kept._dead, 800);
    }
}
