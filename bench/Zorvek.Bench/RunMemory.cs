using System.Globalization;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Physics;
using Zorvek.Game;
using Zorvek.Game.Bot;

namespace Zorvek.Bench;

/// <summary>
/// <c>--scene autoplay</c>: the bot plays for a stretch of game time, run after run (each restart
/// reloads the start scene), headless or in the window (each window frame then advances 1/60 s, as
/// headless). A few seconds into each run, once the loading cover has gone, one line: the managed
/// heap after a full collection, the runtime's heap size, the working set (in the window also the
/// GL driver's mappings and the rest), the scene objects, and since the last line the frames that
/// allocated in play (and their bytes) and behind the cover (a reload's own).
/// </summary>
internal sealed class RunMemory
{
    private const int SettleFrames = 300;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private readonly Runtime _runtime;
    private readonly FrameStats _stats;
    private readonly BotPilot _pilot;
    private readonly bool _trace;
    private readonly bool _window;
    private int _loads, _sampledLoads, _loadFrame, _lastAlloc, _lastCovered, _lastAllocBefore;
    private long _lastCoveredBytes, _bytesBefore, _playBytes, _lastPlayBytes;

    private RunMemory(Runtime runtime, FrameStats stats, BotPilot pilot, bool trace, bool window)
    {
        _runtime = runtime;
        _stats = stats;
        _pilot = pilot;
        _trace = trace;
        _window = window;
        runtime.Scenes.Loaded += _ => _loads++;
    }

    /// <summary>The first build is over (the reloads' own allocations are counted from here).</summary>
    public bool FirstBuilt { get; private set; }

    public static int Run(int env, float minutes, bool types, bool server, bool trace, bool headless)
    {
        RunMemory? run = null;
        // The reloads' own, not the first build's (the pictures, sounds and texts made once).
        using var tally = types ? new AllocationTypes { Counting = () => run is { FirstBuilt: true } && BehindCover() } : null;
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
        runtime.Scenes.LoadScene(Zorvek.Game.Authoring.ZorvekScene.Name);

        int expected = (int)(minutes * 60f * 60f) + 1;
        var stats = new FrameStats(Math.Min(expected, 1 << 22)) { WarmupFrames = 0, Covered = BehindCover };
        run = new RunMemory(runtime, stats, pilot, trace, !headless);
        double endTime = minutes * 60.0;
        if (headless)
        {
            var host = new HeadlessHost(runtime, new HostOptions(), stats);
            runtime.Audio.RecordPlays = false;
            runtime.Log.RemoveSink(host.Log);
            while (runtime.Time.TimeAsDouble < endTime)
            {
                run.BeforeFrame();
                host.RunFrame();
                run.AfterFrame(host.Frame);
            }
        }
        else
        {
            var options = new HostOptions { FixedStep = true, TargetFps = 0, VSync = false };
            // The window host measures from its opening frame; the per-frame hook sees each frame after it.
            Zorvek.Engine.Raylib.DesktopHost.Run(runtime, options, stats, (_, frame) =>
            {
                run.AfterFrame(frame);
                if (runtime.Time.TimeAsDouble >= endTime) runtime.Host.QuitRequested = true;
                run.BeforeFrame();
            });
        }
        Console.WriteLine(string.Create(Inv,
            $"{{\"end\":true,\"host\":\"{(headless ? "headless" : "desktop")}\",\"game_minutes\":{runtime.Time.TimeAsDouble / 60.0:F1},\"frames\":{stats.Frames},\"runs\":{run._loads},\"deaths\":{pilot.Deaths},\"median_ms\":{stats.MedianMs:F3},\"p99_ms\":{stats.P99Ms:F3},\"alloc_frames\":{stats.AllocatingFrames},\"alloc_bytes\":{run._playBytes},\"cover_alloc_frames\":{stats.CoveredAllocatingFrames},\"cover_alloc_kb\":{stats.CoveredAllocatedBytes / 1024.0:F0},\"working_set_mb\":{Environment.WorkingSet / 1048576.0:F1}}}"));
        Console.WriteLine("resident MB by mapping: " + Smaps.Top(14));
        Console.WriteLine(string.Create(Inv, $"the sounds' samples MB: {SoundBytes() / 1048576.0:F1}"));
        if (tally != null)
        {
            Console.WriteLine("allocated behind the loading cover, by type (sampled):");
            tally.Print(40);
        }
        runtime.Shutdown();
        board?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    private PhysicsCapacity _capacityBefore;

    private void BeforeFrame()
    {
        if (_trace) _capacityBefore = _runtime.Physics.Capacity;
        _lastAllocBefore = _stats.AllocatingFrames;
        _bytesBefore = GC.GetAllocatedBytesForCurrentThread();
    }

    private void AfterFrame(int frame)
    {
        FirstBuilt |= !BehindCover();
        if (!BehindCover()) _playBytes += GC.GetAllocatedBytesForCurrentThread() - _bytesBefore;
        if (_trace && FirstBuilt && _stats.AllocatingFrames != _lastAllocBefore)
        {
            var r = RunnerHandler._instance_;
            Console.WriteLine(string.Create(Inv, $"  alloc frame {frame}: {GC.GetAllocatedBytesForCurrentThread() - _bytesBefore} B, runner {r?._status} dead {r?._dead} idle {r?._idle} paused {r?._paused}, distance {LevelManager._instance_?._distanceRan.Value:F0}{Grown(_capacityBefore, _runtime.Physics.Capacity)}"));
        }
        if (_loads != _sampledLoads && _loadFrame == 0) _loadFrame = frame;
        if (_loadFrame == 0 || frame - _loadFrame < SettleFrames) return;
        _sampledLoads = _loads;
        _loadFrame = 0;
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        double ws = Environment.WorkingSet / 1048576.0;
        var (driver, own) = _window ? Smaps.DriverAndOwn() : (0.0, ws);
        Console.WriteLine(string.Create(Inv,
            $"{{\"run\":{_loads},\"game_minutes\":{_runtime.Time.TimeAsDouble / 60.0:F1},\"frames\":{frame},\"runs_ended\":{_pilot.Runs},\"deaths\":{_pilot.Deaths},\"managed_mb\":{heap / 1048576.0:F1},\"gc_heap_mb\":{info.HeapSizeBytes / 1048576.0:F1},\"gc_committed_mb\":{info.TotalCommittedBytes / 1048576.0:F1},\"fragmented_mb\":{info.FragmentedBytes / 1048576.0:F1},\"working_set_mb\":{ws:F1},\"gl_driver_mb\":{driver:F1},\"own_mb\":{own:F1},\"objects\":{_runtime.Objects.Count},\"alloc_frames\":{_stats.AllocatingFrames - _lastAlloc},\"alloc_bytes\":{_playBytes - _lastPlayBytes},\"cover_alloc_frames\":{_stats.CoveredAllocatingFrames - _lastCovered},\"cover_alloc_kb\":{(_stats.CoveredAllocatedBytes - _lastCoveredBytes) / 1024.0:F0}}}"));
        _lastAlloc = _stats.AllocatingFrames;
        _lastCovered = _stats.CoveredAllocatingFrames;
        _lastCoveredBytes = _stats.CoveredAllocatedBytes;
        _lastPlayBytes = _playBytes;
    }

    /// <summary>Which of the physics' pools and buffers grew in the frame, as ", physics grew: name a→b, …".</summary>
    private static string Grown(PhysicsCapacity a, PhysicsCapacity b)
    {
        var parts = new List<string>();
        void Check(string name, int x, int y) { if (y > x) parts.Add($"{name} {x}→{y}"); }
        Check("contact objects", a.ContactObjects, b.ContactObjects);
        Check("solver constraints", a.SolverConstraints, b.SolverConstraints);
        Check("island contacts", a.IslandContacts, b.IslandContacts);
        Check("island bodies", a.IslandBodies, b.IslandBodies);
        Check("search stack", a.SearchStack, b.SearchStack);
        Check("move buffer", a.MoveBuffer, b.MoveBuffer);
        Check("pair buffer", a.PairBuffer, b.PairBuffer);
        Check("tree nodes", a.TreeNodes, b.TreeNodes);
        Check("contact events", a.ContactEvents, b.ContactEvents);
        Check("trigger pairs", a.TriggerPairs, b.TriggerPairs);
        return parts.Count == 0 ? "" : ", physics grew: " + string.Join(", ", parts) + $" (contacts {b.Contacts})";
    }

    private static long SoundBytes()
    {
        long bytes = 0;
        var set = Zorvek.Game.Authoring.Audio.GameSoundSet.Shared;
        foreach (var p in set.GetType().GetProperties())
        {
            if (p.GetValue(set) is AudioClip c) bytes += Bytes(c);
            else if (p.GetValue(set) is AudioClip[] cs) foreach (var x in cs) bytes += Bytes(x);
        }
        return bytes;
    }

    private static long Bytes(AudioClip c) => (long)c.FrameCount * c.Channels * (c.IsPacked ? 2 : 4);

    /// <summary>The loading cover is up (a reload under way), or the scene has not yet been built.</summary>
    private static bool BehindCover() => UILoading._instance_ is not { _loadingDone: true };
}
