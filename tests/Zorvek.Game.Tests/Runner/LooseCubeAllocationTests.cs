using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Tests.Runner;

/// <summary>Cubes set loose (a cow's at a ground-dash kill, the runner's at its death) allocate
/// nothing as they fly, land and heap up on the real track, in the runs after a restart too: each
/// new scene's physics starts with every pool and buffer the runs before it needed.</summary>
public class LooseCubeAllocationTests
{
    private static RunnerHandler Runner => RunnerHandler._instance_!;

    [Fact]
    public void A_dash_kill_and_a_death_allocate_nothing_once_warm_restarts_included()
    {
        using var s = new GameSession(expectedFrames: 8_000);
        s.Runtime.Audio.RecordPlays = false; // a test aid, not part of the game's frame
        var measured = new List<string>();
        // The first run makes what the game keeps for the process (compiled code, task records,
        // the panels' and the host's lists); every run after a restart, on its new scene and its
        // new physics world, must then come out at zero.
        for (int run = 1; run <= 3; run++)
        {
            if (run > 1) s.Restart();
            StartRun(s);
            long kill = DashKill(s);
            long death = Death(s);
            if (run > 1) measured.Add($"run {run}: kill {kill} B, death {death} B");
        }
        Assert.All(measured, m => Assert.EndsWith("kill 0 B, death 0 B", m));
    }

    /// <summary>Starts a run as the menu's Enter does, with the tutorial's stretches retired so
    /// their prompts do not hold the runner.</summary>
    private static void StartRun(GameSession s)
    {
        s.WaitUntil(() => Runner._idle && s.UI._runTrigger, 600);
        s.Game.OnRun();
        s.UI.OnHudUp();
        s.WaitUntil(() => Runner._touchActive, 600);
        if (TrainingManager._instance_ is { } training)
            foreach (var end in training._endTrainingTriggers) end.DeactivateTriggers();
    }

    /// <summary>An enemy of the kind from its pool, standing on the runner's ground ahead of it
    /// (the opening stretch is flat for the first 15 m).</summary>
    private static EnemyHandler Ahead(EnemyManager.EnemyType type, float metres)
    {
        var obj = EnemyManager._instance_!.SpawnEnemy(type)!;
        var at = Runner._rigidbody.Position;
        obj.Transform.Position = new Vector3(at.X + metres, at.Y - 0.06f, 0f);
        return obj.GetComponent<EnemyHandler>()!;
    }

    /// <summary>Bytes allocated from a ground dash into a cow until its cubes have landed.</summary>
    private static long DashKill(GameSession s)
    {
        var cow = Ahead(EnemyManager.EnemyType.cow, 4f);
        s.WaitUntil(() => cow.Transform.Position.X - Runner._rigidbody.Position.X < 2.5f, 600);
        s.Host.PressKey(Key.Right);
        long bytes = 0;
        for (int i = 0; i < 60 && !cow._dead; i++) bytes += Frame(s);
        Assert.True(cow._dead, "the dash did not kill the cow");
        for (int i = 0; i < 60; i++) bytes += Frame(s);
        Assert.False(Runner._dead, "the runner died after the kill");
        return bytes;
    }

    /// <summary>Bytes allocated from the runner's death against a zombie through its collapse, up to
    /// the game over (a second of game time after the last cube falls).</summary>
    private static long Death(GameSession s)
    {
        Ahead(EnemyManager.EnemyType.zombie, 3f);
        long bytes = 0;
        for (int i = 0; i < 300 && !Runner._dead; i++) bytes += Frame(s);
        Assert.True(Runner._dead, "the runner never met the zombie");
        for (int i = 0; i < 50; i++) bytes += Frame(s);
        Assert.NotEqual(UIController.UIPanel.gameOver, s.UI._upUIPanel);
        return bytes;
    }

    private static long Frame(GameSession s)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.RunFrame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
