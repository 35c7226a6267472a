using System.Globalization;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Game;
using Zorvek.Game.Bot;

namespace Zorvek.Bench;

/// <summary>
/// <c>--scene autoplay</c>: the bot plays headless for a stretch of game time, run after run (each
/// restart reloads the start scene). A few seconds into each run, once the loading cover has gone,
/// one line: the managed heap after a full collection, the runtime's heap size, the working set,
/// the scene objects, and the frames since the last line that allocated in play and behind the
/// cover (a reload's own).
/// </summary>
internal static class RunMemory
{
    private const int SettleFrames = 300;

    public static int Run(int env, float minutes, bool types, bool server, bool trace = false)
    {
        // The reloads' own, not the first build's (the pictures, sounds and texts made once).
        bool firstBuilt = false;
        using var tally = types ? new AllocationTypes { Counting = () => firstBuilt && BehindCover() } : null;
        var runtime = new Runtime(seed: 1);
        runtime.Log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        runtime.Host.DataFolder = Path.Combine(Path.GetTempPath(), "zorvek-bench-" + Environment.ProcessId);
        // As the game starts: its settings, and its own leaderboard server in the same process.
        Zorvek.Online.EmbeddedServerLauncher? board = null;
        if (server)
        {
            GameConfig.Apply(GameSettings.Load(runtime.Host.DataFolder, new SettingsOverrides(), Environment.GetEnvironmentVariable, runtime.Log));
            board = Zorvek.Online.EmbeddedServerLauncher.StartIfDefault(GameConfig.Settings, runtime.Host.DataFolder, runtime.Log);
        }
        Zorvek.Game.Authoring.ZorvekScene.Register(runtime, new Zorvek.Game.Authoring.ZorvekSceneOptions { EnvIndex = env });
        var bot = runtime.CreateObject("autoplay");
        runtime.Scenes.DontDestroyOnLoad(bot);
        var pilot = bot.AddComponent<BotPilot>();
        int loads = 0;
        runtime.Scenes.Loaded += _ => loads++;
        runtime.Scenes.LoadScene(Zorvek.Game.Authoring.ZorvekScene.Name);

        int expected = (int)(minutes * 60f * 60f) + 1;
        var stats = new FrameStats(Math.Min(expected, 1 << 22)) { WarmupFrames = 0, Covered = BehindCover };
        var host = new HeadlessHost(runtime, new HostOptions(), stats);
        runtime.Audio.RecordPlays = false;
        runtime.Log.RemoveSink(host.Log);

        var inv = CultureInfo.InvariantCulture;
        int sampledLoads = 0, loadFrame = 0, lastAlloc = 0, lastCovered = 0;
        long lastCoveredBytes = 0;
        double endTime = minutes * 60.0;
        while (runtime.Time.TimeAsDouble < endTime)
        {
            int allocBefore = stats.AllocatingFrames;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            firstBuilt |= !BehindCover();
            if (trace && firstBuilt && stats.AllocatingFrames != allocBefore)
            {
                var r = RunnerHandler._instance_;
                Console.WriteLine(string.Create(inv, $"  alloc frame {host.Frame}: {GC.GetAllocatedBytesForCurrentThread() - bytesBefore} B, runner {r?._status} dead {r?._dead} idle {r?._idle} paused {r?._paused}, distance {LevelManager._instance_?._distanceRan.Value:F0}"));
            }
            if (loads != sampledLoads && loadFrame == 0) loadFrame = host.Frame;
            if (loadFrame == 0 || host.Frame - loadFrame < SettleFrames) continue;
            sampledLoads = loads;
            loadFrame = 0;
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
            Console.WriteLine(string.Create(inv,
                $"{{\"run\":{loads},\"game_minutes\":{runtime.Time.TimeAsDouble / 60.0:F1},\"frames\":{host.Frame},\"runs_ended\":{pilot.Runs},\"deaths\":{pilot.Deaths},\"managed_mb\":{heap / 1048576.0:F1},\"gc_heap_mb\":{info.HeapSizeBytes / 1048576.0:F1},\"gc_committed_mb\":{info.TotalCommittedBytes / 1048576.0:F1},\"fragmented_mb\":{info.FragmentedBytes / 1048576.0:F1},\"working_set_mb\":{Environment.WorkingSet / 1048576.0:F1},\"objects\":{runtime.Objects.Count},\"alloc_frames\":{stats.AllocatingFrames - lastAlloc},\"cover_alloc_frames\":{stats.CoveredAllocatingFrames - lastCovered},\"cover_alloc_kb\":{(stats.CoveredAllocatedBytes - lastCoveredBytes) / 1024.0:F0}}}"));
            lastAlloc = stats.AllocatingFrames;
            lastCovered = stats.CoveredAllocatingFrames;
            lastCoveredBytes = stats.CoveredAllocatedBytes;
        }
        Console.WriteLine(string.Create(inv,
            $"{{\"end\":true,\"game_minutes\":{runtime.Time.TimeAsDouble / 60.0:F1},\"frames\":{host.Frame},\"runs\":{loads},\"deaths\":{pilot.Deaths},\"median_ms\":{stats.MedianMs:F3},\"p99_ms\":{stats.P99Ms:F3},\"alloc_frames\":{stats.AllocatingFrames},\"cover_alloc_frames\":{stats.CoveredAllocatingFrames},\"working_set_mb\":{Environment.WorkingSet / 1048576.0:F1}}}"));
        Console.WriteLine("resident MB by mapping: " + Smaps.Top(14));
        long soundBytes = 0;
        var set = Zorvek.Game.Authoring.Audio.GameSoundSet.Shared;
        foreach (var p in set.GetType().GetProperties())
        {
            if (p.GetValue(set) is AudioClip c) soundBytes += c.Samples.Length * 4L;
            else if (p.GetValue(set) is AudioClip[] cs) foreach (var x in cs) soundBytes += x.Samples.Length * 4L;
        }
        Console.WriteLine($"the sounds' samples MB: {soundBytes / 1048576.0:F1}");
        if (tally != null)
        {
            Console.WriteLine("allocated behind the loading cover, by type (sampled):");
            tally.Print(40);
        }
        runtime.Shutdown();
        board?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    /// <summary>The loading cover is up (a reload under way), or the scene has not yet been built.</summary>
    private static bool BehindCover() => UILoading._instance_ is not { _loadingDone: true };
}
