/*
 * Plays whole game sessions to check that a run lives off what was made before it. The object test
 * compares counts before and after a long cruise, the pool tests work out the expected sizes apart
 * from EnemyManager.PoolBounds, and the allocation tests read the thread's allocation counter
 * around each frame. Where the run must advance, a TrackCruise is added before the first frames.
 * Managers are reached through their _instance_ fields, so the GameSession has to be built first.
 */
using Zorvek.Engine;

namespace Zorvek.Game.Tests.Track;

/// <summary>A long run on the real scene: everything the chunks place is made before the run.</summary>
public class LongRunPoolsTests
{
    [Fact]
    public void A_long_cruise_makes_no_enemy_pick_up_or_other_scene_object_once_the_run_is_under_way()
    {
        using var s = new GameSession();
        s.Runtime.CreateObject("cruise").AddComponent<TrackCruise>();
        // The baselines below are taken only after these frames, because objects made while the
        // run starts are allowed. The next check proves that it did start.
        s.Host.RunFrames(300);
        Assert.True(RunnerHandler._instance_!._touchActive, "the run did not start");
        var enemies = EnemyManager._instance_!;
        int made = enemies.CreatedCount;
        Assert.True(made > 0, "the enemy pools were not filled before the run");
        int objects = Live(s.Runtime);
        float from = s.Level._distanceRan.Value;
        s.Host.RunFrames(20_000);
        // Far enough to reach the expert chunks, every enemy kind and every pick-up kind.
        Assert.True(s.Level._distanceRan.Value - from > 1000f, $"ran only {s.Level._distanceRan.Value - from}");
        // Both counts are needed: an enemy made and another destroyed would leave the number of
        // live objects unchanged, but not CreatedCount.
        Assert.Equal(made, enemies.CreatedCount);
        Assert.Equal(objects, Live(s.Runtime));
    }

    [Fact]
    public void Each_enemy_pool_is_filled_to_what_the_chunks_on_the_track_can_hold_at_once()
    {
        using var s = new GameSession();
        var stream = ChunkManager._instance_!;
        // A chunk can be in both lists, and counting it twice would inflate the sum of the busiest
        // chunks.
        var chunks = stream._chunkPool.Concat(stream._firstChunkList).Distinct().ToList();
        var enemies = EnemyManager._instance_!;
        var bounds = EnemyManager.PoolBounds(chunks, stream._activeChunkSize, enemies._poolRules);
        // A locator counts once for a kind if its chance is above zero and at least one enabled
        // entry names that kind. If the chunks held 4, 3, 3 and 1 such points and two were alive
        // at once, the pool would need 4 + 3 = 7.
        foreach (var kind in Zorvek.Game.Authoring.Enemies.EnemyKinds.Game.All.Select(k => k.Type))
        {
            // By hand: the chunks holding the most points that may place this kind, as many as are alive at once.
            int expected = chunks
                .Select(c => c._enemyLocators.Count(l => l._chance > 0f && l._enemyLocList.Any(e => e._has && e._type == kind)))
                .OrderByDescending(n => n).Take(stream._activeChunkSize).Sum();
            Assert.Equal(expected, bounds[(int)kind]);
            // Enemies in use come from the manager's list and idle ones from the scene's inactive
            // objects. The ActiveSelf test keeps an enemy in use from being counted twice.
            int held = enemies._activeEnemies.Count(e => e._type == kind)
                + s.Runtime.Objects.Count(o => !o.IsDestroyed && !o.ActiveSelf && o.GetComponent<EnemyHandler>() is { } h && h._type == kind);
            Assert.Equal(expected, held);
        }
        // Guards against a pass in which both sides were zero for every kind.
        Assert.Contains(bounds, b => b > 0);
    }

    [Fact]
    public void A_kind_whose_pool_rule_is_a_number_is_pooled_to_that_number_and_the_others_to_the_busiest_chunks()
    {
        using var s = new GameSession();
        var stream = ChunkManager._instance_!;
        var chunks = stream._chunkPool.Concat(stream._firstChunkList).Distinct().ToList();
        var enemies = EnemyManager._instance_!;
        var kinds = Zorvek.Game.Authoring.Enemies.EnemyKinds.Game.All;
        // The scene's manager holds each row's rule.
        Assert.Equal(kinds.Select(k => k.Pool), enemies._poolRules);
        var busiest = EnemyManager.PoolBounds(chunks, stream._activeChunkSize, enemies._poolRules);

        // A fresh array, so the two changes below do not touch the rules the scene's manager
        // holds.
        var rules = kinds.Select(k => k.Pool).ToArray();
        int cow = (int)EnemyManager.EnemyType.cow, zombie = (int)EnemyManager.EnemyType.zombie;
        // Each override must be visible: a cow bound already at 7, or a zombie bound already at 0,
        // would pass even if the rule were ignored.
        Assert.True(busiest[cow] != 7 && busiest[zombie] > 0, "the fixture wants a cow bound other than 7 and some zombies");
        rules[cow] = new EnemyPoolRule(7);
        rules[zombie] = new EnemyPoolRule(0);
        var bounds = EnemyManager.PoolBounds(chunks, stream._activeChunkSize, rules);
        // Kinds without an override must keep their earlier bound, which shows that a rule affects
        // its own kind alone. A rule of 0 means no enemies of that kind, not a missing rule.
        for (int k = 0; k < bounds.Length; k++)
            Assert.Equal(k == cow ? 7 : k == zombie ? 0 : busiest[k], bounds[k]);
    }

    [Fact]
    public void Past_the_first_stretch_of_a_run_no_frame_allocates_chunk_placements_included()
    {
        // Covers the 6,000 warm-up frames and the 36,000 measured ones, with 1,000 to spare.
        using var s = new GameSession(expectedFrames: 43_000);
        s.Runtime.Audio.RecordPlays = false; // a test aid, not part of the game's frame
        s.Runtime.CreateObject("cruise").AddComponent<TrackCruise>();
        s.Host.RunFrames(6_000);
        int placedBefore = ChunkManager._instance_!._chunkCounter;
        int allocating = 0, firstAt = -1;
        for (int frame = 0; frame < 36_000; frame++)
        {
            // The counter is a running total for this thread that a collection does not lower, so
            // an equal value after the frame means the frame allocated nothing here. Work on other
            // threads is not seen.
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Host.RunFrame();
            if (GC.GetAllocatedBytesForCurrentThread() == before) continue;
            allocating++;
            if (firstAt < 0) firstAt = frame;
        }
        // A run that stopped early would allocate nothing and pass, so enough chunks must have
        // been placed during the measured frames.
        Assert.True(ChunkManager._instance_!._chunkCounter - placedBefore > 40, "too few chunks placed to tell");
        Assert.True(allocating == 0, $"{allocating} frames allocated, the first {firstAt} frames in");
    }

    /// <summary>The first stretch of a run: the runner's first moves and clips, the tutorial's
    /// end, the dust at speed, the first mission accomplished and its message, the first box.</summary>
    [Fact]
    public void From_the_start_of_a_run_no_frame_allocates_first_clips_messages_and_placements_included()
    {
        using var s = new GameSession(expectedFrames: 7_000);
        s.Runtime.Audio.RecordPlays = false; // test aids, not part of the game's frame
        s.Runtime.Log.RemoveSink(s.Host.Log);
        s.Runtime.CreateObject("cruise").AddComponent<TrackCruise>();
        // Kept short on purpose: the first clips, messages and placements must fall inside the
        // measured frames, unlike in the test above with its 6,000 frames of warm-up.
        s.Host.RunFrames(120);
        int shownBefore = s.DialogBox.ShownCount;
        int allocating = 0, firstAt = -1;
        for (int frame = 0; frame < 6_000; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Host.RunFrame();
            if (GC.GetAllocatedBytesForCurrentThread() == before) continue;
            allocating++;
            if (firstAt < 0) firstAt = frame;
        }
        Assert.True(s.DialogBox.ShownCount > shownBefore, "no message was shown to tell");
        int placed = ChunkManager._instance_!._chunkCounter;
        Assert.True(placed >= 5, $"only {placed} chunks placed, too few to tell");
        Assert.True(allocating == 0, $"{allocating} frames allocated, the first {firstAt} frames in");
    }

    private static int Live(Runtime rt)
    {
        int n = 0;
        // Inactive objects count too, so a pooled object going in or out of use leaves the total
        // as it was.
        foreach (var o in rt.Objects) if (!o.IsDestroyed) n++;
        return n;
    }
}
