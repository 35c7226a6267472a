/*
 * Plays the real game scene for 9000 frames under a cruise component and compares the enemies made
 * with the bounds computed from the chunk library. Enemies must all be made before play, and no
 * kind may have more active than were made.
 */
namespace Zorvek.Game.Tests.Enemies;

public class LongRunTests
{
    [Fact]
    public void A_long_run_holds_each_kind_to_the_bound_the_chunk_library_gives_and_never_runs_short()
    {
        using var s = new GameSession();
        s.Runtime.CreateObject("cruise").AddComponent<TrackCruise>();
        var manager = EnemyManager._instance_!;
        var stream = ChunkManager._instance_!;
        var bounds = EnemyManager.PoolBounds(stream._chunkPool.Concat(stream._firstChunkList).Distinct().ToList(), stream._activeChunkSize, manager._poolRules);
        // Read after the session has loaded its scene and run one frame, so it covers the pools
        // filled at start-up.
        int madeBeforeTheRun = manager.CreatedCount;
        var kinds = Zorvek.Game.Authoring.Enemies.EnemyKinds.Game.All.Select(k => k.Type).ToArray();
        var mostAtOnce = new int[kinds.Length];
        var now = new int[kinds.Length];
        for (int frame = 0; frame < 9000; frame++)
        {
            s.Host.RunFrame();
            Array.Clear(now);
            // The kind's number is the array index, so kinds must be numbered from zero without
            // gaps.
            foreach (var e in manager._activeEnemies) now[(int)e._type]++;
            for (int k = 0; k < kinds.Length; k++) mostAtOnce[k] = Math.Max(mostAtOnce[k], now[k]);
        }
        Assert.True(ChunkManager._instance_!._chunkCounter > 10, "the run did not get far");
        Assert.True(madeBeforeTheRun > 0);
        // An equal count means that no pool ran empty during the run.
        Assert.Equal(madeBeforeTheRun, manager.CreatedCount);
        var all = s.Runtime.Objects.Where(o => !o.IsDestroyed && o.GetComponent<EnemyHandler>() != null).Select(o => o.GetComponent<EnemyHandler>()!).ToList();
        Assert.Equal(manager.CreatedCount, all.Count);
        foreach (var kind in kinds)
        {
            int made = all.Count(e => e._type == kind);
            Assert.True(made == bounds[(int)kind], $"{kind}: {made} made, bound {bounds[(int)kind]}");
            Assert.True(mostAtOnce[(int)kind] <= made, $"{kind}: {mostAtOnce[(int)kind]} placed at once, only {made} made");
        }
    }
}
