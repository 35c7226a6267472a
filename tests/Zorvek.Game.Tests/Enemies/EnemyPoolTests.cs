/*
 * Checks how enemies are placed, pooled, killed and revived, by driving a RunnerFixture session
 * and reading the state of the EnemyManager singleton. In most tests Point makes a locator,
 * LocateEnemy draws and places an enemy from the manager's pools, and the test then steps frames
 * or calls the manager to collapse, rewind, stop or play. Each test creates its own fixture first,
 * and Manager looks the singleton up at each use, so no manager is kept from one test to the next.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;
using Zorvek.Game.Authoring.Enemies;
using Zorvek.Game.Tests.Runner;

namespace Zorvek.Game.Tests.Enemies;

public class EnemyPoolTests
{
    private static EnemyManager Manager => EnemyManager._instance_!;

    /// <summary>
    /// Builds a locator at x = 6 that may place only the given kinds. It places nothing itself: the
    /// test calls LocateEnemy when it is ready.
    /// </summary>
    private static EnemyLocator Point(RunnerFixture f, float chance, params EnemyManager.EnemyType[] kinds)
    {
        var o = f.Runtime.CreateObject("point");
        o.Transform.Position = new Vector3(6f, 0f, 0f);
        var l = o.AddComponent<EnemyLocator>();
        l._chance = chance;
        // Every kind gets an entry and only the flag differs, so a call without kinds gives a full
        // list with nothing allowed, not an empty list.
        l._enemyLocList = EnemyKinds.Game.All
            .Select(k => new EnemyLocator.EnemyLoc { _name = k.Name, _type = k.Type, _has = kinds.Contains(k.Type) }).ToArray();
        return l;
    }

    /// <summary>
    /// The box is 2 wide at x = 10, so it spans 9 to 11. The zone reaches further, and unevenly:
    /// 8.75 is 0.25 past the left edge and 11.625 is 0.625 past the right, both still inside, while
    /// 8.7 and 11.7 are out.
    /// </summary>
    [Theory]
    [InlineData(8.75f, true)]
    [InlineData(11.625f, true)]
    [InlineData(11.7f, false)]
    [InlineData(8.7f, false)]
    public void The_stomp_zone_of_a_two_wide_enemy_at_ten(float x, bool inside)
    {
        using var f = new RunnerFixture();
        var e = f.Runtime.CreateObject("wide");
        e.Transform.Position = new Vector3(10f, 0f, 0f);
        e.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(2f, 1f) });
        var handler = e.AddComponent<EnemyHandler>();
        // Height plays no part in the answer: the same x must give the same result far below,
        // level with and far above the enemy.
        foreach (float y in new[] { -5f, 0f, 40f }) Assert.Equal(inside, handler.OnCheckContact(new Vector2(x, y)));
    }

    [Fact]
    public void A_point_with_no_chance_or_a_draw_equal_to_its_chance_places_nothing()
    {
        using var f = new RunnerFixture();
        var never = Point(f, 0f, EnemyManager.EnemyType.cow);
        for (int i = 0; i < 50; i++) never.LocateEnemy();
        Assert.Null(never._enemy);

        var rng = f.Runtime.Random;
        rng.InitState(4242);
        float v = rng.Value;
        var edge = Point(f, v, EnemyManager.EnemyType.cow);
        // Seeding again with the same number makes the locator's draw repeat v, which is also its
        // chance. Nothing may be placed on a tie, so a draw has to be strictly below the chance.
        rng.InitState(4242);
        edge.LocateEnemy();
        Assert.Null(edge._enemy);
        Assert.Empty(Manager._activeEnemies);
    }

    [Fact]
    public void A_point_with_one_allowed_kind_always_gets_it_at_its_place()
    {
        using var f = new RunnerFixture();
        var p = Point(f, 1f, EnemyManager.EnemyType.zombie);
        p.LocateEnemy();
        Assert.Equal(EnemyManager.EnemyType.zombie, p._enemy!._type);
        // The enemy stands 0.06 below the point, not exactly on it.
        Assert.Equal(new Vector3(6f, -0.06f, 0f), p._enemy.Transform.Position);
        Assert.Contains(p._enemy, Manager._activeEnemies);
    }

    [Fact]
    public void A_point_with_a_chance_but_no_kind_places_nothing_and_says_so_once()
    {
        using var f = new RunnerFixture();
        var p = Point(f, 1f);
        p.LocateEnemy();
        p.LocateEnemy();
        Assert.Null(p._enemy);
        // Two failed attempts must leave one line in the log, so the message is not repeated for
        // each try.
        Assert.Single(f.Host.Log.Lines, l => l.Message.Contains("no allowed kind"));
    }

    [Fact]
    public void Pools_create_only_when_empty_and_reuse_what_comes_back_in_shape_and_playing_forward()
    {
        using var f = new RunnerFixture();
        var a = Point(f, 1f, EnemyManager.EnemyType.bat);
        a.LocateEnemy();
        var first = a._enemy!;
        Assert.Equal(1, Manager.CreatedCount);
        first.OnCollapse();
        // Thirty frames let the cubes fly apart, so the checks on the reused enemy see a real
        // reset and not cubes that had hardly moved.
        f.Host.RunFrames(30);
        Assert.True(first._dead);
        a.RepoolEnemy();
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Single(Manager._batPool);

        var b = Point(f, 1f, EnemyManager.EnemyType.bat);
        var c = Point(f, 1f, EnemyManager.EnemyType.bat);
        b.LocateEnemy();
        c.LocateEnemy();
        // The pool holds one bat, so b takes it back and c, finding the pool empty, forces a
        // second creation. That is why the count is 2 for three placements.
        Assert.Same(first, b._enemy);
        Assert.NotSame(first, c._enemy);
        Assert.Equal(2, Manager.CreatedCount);
        Assert.False(first._dead);
        Assert.True(first.Animation!.IsPlaying(EnemyHandler.DefaultClip));
        Assert.All(first.Animation.States, s => Assert.Equal(1f, s.Speed));
        Assert.All(first._cubeHandlers, cube =>
        {
            Assert.Equal(Vector3.Zero, cube.Transform.LocalPosition);
            Assert.False(cube.GetComponent<Rigidbody2D>()!.Simulated);
        });
    }

    [Fact]
    public void A_killed_enemy_collapses_from_its_last_cube_freezes_and_rewinds_back_to_life()
    {
        using var f = new RunnerFixture();
        var p = Point(f, 1f, EnemyManager.EnemyType.cow);
        p.LocateEnemy();
        var enemy = p._enemy!;
        f.Host.RunFrames(5);
        enemy.OnCollapse();
        Assert.True(enemy._dead);
        Assert.False(enemy.Animation!.IsPlayingAny);
        Assert.All(enemy._cubeHandlers, c => Assert.True(c._collapsing));
        // Dividing by the time scale turns game seconds into seconds of frames: at a scale of 2,
        // 2.6 s of game time needs 1.3 s. That is just past the 2.4 s a collapse lasts.
        f.Host.RunSeconds(2.6f / f.Runtime.Time.TimeScale);
        Assert.All(enemy._cubeHandlers, c => Assert.False(c._collapsing));
        int recorded = enemy._cubeHandlers[0].RecordedPoses;
        Assert.InRange(recorded, 100, 550);

        Manager.ReviveEnemies();
        Assert.True(enemy._dead);
        int frames = f.FramesUntil(() => !enemy._dead, 1000);
        // The rewind uses up one recorded pose a frame, so coming back to life takes as many
        // frames as were recorded, with up to two more for the change of state.
        Assert.InRange(frames, recorded, recorded + 2);
        Assert.False(enemy._dead);
        // The enemy is alive again but still plays backwards; the rewind is not over until the
        // manager stops and replays the enemies.
        Assert.All(enemy.Animation.States, s => Assert.Equal(-1f, s.Speed));
        Manager.StopEnemies();
        Assert.False(enemy.Animation.IsPlayingAny);
        Manager.PlayEnemies(1f);
        Assert.True(enemy.Animation.IsPlaying(EnemyHandler.DefaultClip));
    }

    [Fact]
    public void A_revive_begun_while_cubes_still_fly_lets_them_finish_then_rewinds()
    {
        using var f = new RunnerFixture();
        var p = Point(f, 1f, EnemyManager.EnemyType.dragon);
        p.LocateEnemy();
        var enemy = p._enemy!;
        enemy.OnCollapse();
        f.Host.RunFrames(20);
        Manager.ReviveEnemies();
        Assert.All(enemy._cubeHandlers, c => Assert.True(c._collapsing && c._reviving));
        int before = enemy._cubeHandlers[0].RecordedPoses;
        f.Host.RunFrames(20);
        // A pending revive must not cut the recording short, or the rewind would lack the end of
        // the flight.
        Assert.True(enemy._cubeHandlers[0].RecordedPoses > before);
        f.WaitUntil(() => !enemy._dead, 1200);
    }

    [Fact]
    public void A_living_enemy_plays_backwards_while_the_runner_rewinds()
    {
        using var f = new RunnerFixture();
        var p = Point(f, 1f, EnemyManager.EnemyType.hammer);
        p.LocateEnemy();
        var enemy = p._enemy!;
        Manager.ReviveEnemies();
        Assert.All(enemy.Animation!.States, s => Assert.Equal(-1f, s.Speed));
        Assert.True(enemy.Animation.IsPlaying(EnemyHandler.DefaultClip));
    }

    [Fact]
    public void A_collapse_longer_than_the_record_stops_recording_at_its_end()
    {
        using var f = new RunnerFixture();
        var p = Point(f, 1f, EnemyManager.EnemyType.column);
        p.LocateEnemy();
        var enemy = p._enemy!;
        f.Runtime.Time.TimeScale = 0.1f; // 2.4 s of game time is 24 s of frames
        enemy.OnCollapse();
        // At 60 frames a second, 700 frames are about 11.7 s, or 1.17 s of game time. The collapse
        // is still under way then, so the count stops at 550 because the record is full, not
        // because the cubes have landed.
        f.Host.RunFrames(700);
        Assert.All(enemy._cubeHandlers, c => Assert.Equal(550, c.RecordedPoses));
    }

    [Fact]
    public void Every_kind_is_an_enemy_of_cubes_with_one_revive_cube_and_a_looping_clip()
    {
        using var f = new RunnerFixture();
        foreach (var type in EnemyKinds.Game.All.Select(k => k.Type))
        {
            var obj = Manager.SpawnEnemy(type)!;
            var e = obj.GetComponent<EnemyHandler>()!;
            Assert.Equal("Enemy", obj.Tag);
            Assert.Equal(type, e._type);
            Assert.Single(e._cubeHandlers, c => c._reviveTrigger);
            Assert.True(e.Animation!.IsPlaying(EnemyHandler.DefaultClip), type.ToString());
            Assert.NotNull(obj.GetComponent<BoxCollider2D>());
        }
        // The count is one past the last kind and −1 is one before the first; both must give null
        // and not throw.
        Assert.Null(Manager.SpawnEnemy((EnemyManager.EnemyType)EnemyKinds.Game.Count));
        Assert.Null(Manager.SpawnEnemy((EnemyManager.EnemyType)(-1)));
    }
}
