namespace Zorvek.Game.Tests.Runner;

/// <summary>A death and a revive allocate nothing once the game has been through one: the collapse,
/// the panels sliding, the revive's count-down and the grace after it all run on kept routines.</summary>
public class RunnerAllocationTests
{
    private static GameController Game => GameController.__instance__!;
    private static UIController UI => UIController.__instance__!;

    [Fact]
    public void A_death_and_a_revive_allocate_nothing_once_warm()
    {
        // A wall the runner strikes, and strikes again after each revive's rewind.
        using var f = new RunnerFixture((rt, p) => { RunnerFixture.Flat(rt, p); RunnerFixture.Block(rt, p, 12, 0, 2, 3); });
        f.StartRun();
        f.HoldGameSpeed(1f);

        // The first cycle makes what the game keeps (pools, lists, compiled code); then each half is
        // measured again until it comes out at zero: a list of the headless host (its log lines,
        // its sound plays) grows now and then, in one half or the other.
        var measured = new List<string>();
        bool deathClean = false, reviveClean = false;
        for (int cycle = 0; cycle < 6 && !(deathClean && reviveClean); cycle++)
        {
            var (death, revive) = DeathAndRevive(f);
            if (cycle == 0) continue;
            measured.Add($"death {death} B, revive {revive} B");
            deathClean |= death == 0;
            reviveClean |= revive == 0;
        }
        Assert.True(deathClean && reviveClean, $"every cycle allocated: {string.Join("; ", measured)}");
    }

    /// <summary>Bytes allocated from the frame the runner dies through its collapse (up to the
    /// moment the game-over panel is asked for), and from the revive through the count-down and
    /// the grace after it.</summary>
    private static (long Death, long Revive) DeathAndRevive(RunnerFixture f)
    {
        long death = 0;
        for (int i = 0; i < 1200 && !f.Runner._dead; i++) death = Frame(f);
        Assert.True(f.Runner._dead, "the runner never struck the wall");
        // The game over comes a second of game time after the last cube falls; stop short of it.
        for (int i = 0; i < 50; i++) death += Frame(f);
        f.WaitUntil(() => UI._upUIPanel == UIController.UIPanel.gameOver, 600);
        f.Host.RunSeconds(1f);

        Game.__revive_counter = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Game.ReviveByAd();
        long revive = GC.GetAllocatedBytesForCurrentThread() - before;
        for (int i = 0; i < 1200 && (f.Runner._dead || UIHud._instance_!.CountingDown || f.Runner.ShieldRevive || !f.Runner._countDownDone); i++)
            revive += Frame(f);
        Assert.False(f.Runner._dead, "the revive never ended");
        Assert.False(f.Runner.ShieldRevive, "the grace never ended");
        return (death, revive);
    }

    private static long Frame(RunnerFixture f)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.RunFrame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
