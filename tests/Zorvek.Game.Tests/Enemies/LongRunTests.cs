namespace Zorvek.Game.Tests.Enemies;

public class LongRunTests
{
    [Fact]
    public void A_long_run_creates_no_more_enemies_of_a_kind_than_were_ever_placed_at_once()
    {
        using var s = new GameSession();
        s.Runtime.CreateObject("cruise").AddComponent<TrackCruise>();
        var manager = EnemyManager._instance_!;
        var kinds = Enum.GetValues<EnemyManager.EnemyType>();
        var mostAtOnce = new int[kinds.Length];
        var now = new int[kinds.Length];
        for (int frame = 0; frame < 9000; frame++)
        {
            s.Host.RunFrame();
            Array.Clear(now);
            foreach (var e in manager._activeEnemies) now[(int)e._type]++;
            for (int k = 0; k < kinds.Length; k++) mostAtOnce[k] = Math.Max(mostAtOnce[k], now[k]);
        }
        Assert.True(ChunkManager._instance_!._chunkCounter > 10, "the run did not get far");
        Assert.True(manager.CreatedCount > 0);
        var all = s.Runtime.Objects.Where(o => !o.IsDestroyed && o.GetComponent<EnemyHandler>() != null).Select(o => o.GetComponent<EnemyHandler>()!).ToList();
        Assert.Equal(manager.CreatedCount, all.Count);
        foreach (var kind in kinds)
            Assert.True(all.Count(e => e._type == kind) <= mostAtOnce[(int)kind], $"{kind}: {all.Count(e => e._type == kind)} made, at most {mostAtOnce[(int)kind]} placed at once");
    }
}
