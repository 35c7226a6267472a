using System.Diagnostics;
using System.Globalization;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Replay;
using Zorvek.Game;
using Zorvek.Game.Authoring;

namespace Zorvek.Bench;

/// <summary>
/// <c>--scene replay</c>: the bot plays the game headless for the frames asked, with frame times as a
/// vsynced 60 Hz window gives them (a 60th of a second ± a millisecond and a half, on the window's
/// grid), while every run is recorded as the game records it; then the longest run kept is
/// re-simulated as <c>--verify-replay</c> does. One JSON line: the recording's size per minute of play,
/// the bytes the recorder allocated in its frames, and frames per second of the plain headless frame
/// (with the bot playing) and of the re-simulation.
/// </summary>
public static class ReplayBench
{
    /// <param name="wobbleMs">How far a frame's measured time strays from a 60th of a second, each
    /// way: a vsynced window's stays within half a millisecond; a busy machine's, more.</param>
    public static int Run(int frames, int env, float wobbleMs)
    {
        var runs = new List<ReplayFile>();
        long recorderBytes = 0, recorderFrames = 0;
        double playedSeconds = 0, recordMs;
        {
            var runtime = new Runtime(seed: 1);
            runtime.Host.DataFolder = Path.Combine(Path.GetTempPath(), "zorvek-bench-replay-" + Environment.ProcessId);
            ZorvekScene.Register(runtime, new ZorvekSceneOptions { EnvIndex = env });
            var before = new AllocationMark();
            runtime.AddInputSource(before, int.MaxValue - 1);
            var recording = new RunRecording(runtime, null);
            var after = new AllocationSum(before);
            runtime.AddInputSource(after, ReplayRecorder.Order);
            var bot = runtime.CreateObject("bench-bot");
            runtime.Scenes.DontDestroyOnLoad(bot);
            bot.AddComponent<Zorvek.Game.Bot.BotPilot>().ReactionSeconds = 0.2f;
            runtime.Scenes.LoadScene(ZorvekScene.Name);
            var host = new HeadlessHost(runtime, new HostOptions());
            runtime.Audio.RecordPlays = false;
            runtime.Log.RemoveSink(host.Log);
            var grid = new FrameTimeGrid();
            var wobble = new GameRandom(3);
            host.FrameTimes = _ => grid.Next(1f / 60f + wobble.Range(-wobbleMs, wobbleMs) / 1000f);
            host.RunFrames(300); // the scene built, sounds and pictures made
            after.Measuring = true;
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                host.RunFrame();
                playedSeconds += runtime.Time.UnscaledDeltaTime;
                if (recording.LastRun is { } run && (runs.Count == 0 || !ReferenceEquals(runs[^1], run))) runs.Add(run);
            }
            recordMs = clock.Elapsed.TotalMilliseconds;
            recorderBytes = after.Bytes;
            recorderFrames = after.Frames;
            recording.Dispose();
            runtime.Shutdown();
        }
        if (runs.Count == 0) { Console.Error.WriteLine("no run was kept; give more --frames"); return 1; }

        long bytes = 0, runFrames = 0;
        double runSeconds = 0;
        foreach (var r in runs)
        {
            bytes += r.Encode().Length;
            runFrames += r.FrameCount;
            foreach (var f in ReplayFramesSeconds(r)) runSeconds += f;
        }
        var longest = runs.MaxBy(r => r.FrameCount)!;
        var (file, header) = ReplaySession.Read(longest.Encode());
        var replayRuntime = new Runtime();
        replayRuntime.Host.DataFolder = Path.Combine(Path.GetTempPath(), "zorvek-bench-replay-writes-nothing");
        var session = ReplaySession.Open(replayRuntime, file, header);
        var replayHost = new HeadlessHost(replayRuntime, new HostOptions { Playback = session.Player });
        replayRuntime.Audio.RecordPlays = false;
        replayRuntime.Log.RemoveSink(replayHost.Log);
        // The ghost track a server records of a daily run as it verifies it, recorded here too.
        var ghost = new GhostRecorder(replayRuntime);
        while (session.Player.Frame < 2) { replayHost.RunFrame(); ghost.Observe(); } // the scene built
        int from = session.Player.Frame;
        var replayClock = Stopwatch.StartNew();
        while (!session.Player.Done) { replayHost.RunFrame(); ghost.Observe(); }
        double replayMs = replayClock.Elapsed.TotalMilliseconds;
        string verdict = session.Verdict();
        int ghostBytes = ghost.Track.Encode().Length;
        double longestMinutes = ReplayFramesSeconds(longest).Sum() / 60;
        replayRuntime.Shutdown();
        session.Dispose();

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv,
            $"{{\"scene\":\"replay\",\"runs\":{runs.Count},\"run_frames\":{runFrames},\"run_minutes\":{runSeconds / 60:F2},\"replay_bytes\":{bytes},"
            + $"\"bytes_per_minute\":{bytes / (runSeconds / 60):F0},\"wobble_ms\":{wobbleMs},\"recorder_alloc_bytes\":{recorderBytes},\"recorder_frames\":{recorderFrames},"
            + $"\"headless_fps\":{frames / (recordMs / 1000):F0},\"resimulate_frames\":{file.FrameCount - from},\"resimulate_fps\":{(file.FrameCount - from) / (replayMs / 1000):F0},"
            + $"\"verdict\":\"{verdict}\",\"played_minutes\":{playedSeconds / 60:F2},\"longest_replay_bytes\":{longest.Encode().Length},\"longest_minutes\":{longestMinutes:F2},"
            + $"\"ghost_frames\":{ghost.Track.FrameCount},\"ghost_bytes\":{ghostBytes},\"ghost_bytes_per_minute\":{ghostBytes / longestMinutes:F0}}}"));
        return verdict == "ok" ? 0 : 1;
    }

    private static IEnumerable<float> ReplayFramesSeconds(ReplayFile r)
    {
        // The run's length: the frame count at its average frame time (a 60th of a second here).
        for (int i = 0; i < r.FrameCount; i++) yield return 1f / 60f;
    }

    // Notes the thread's allocated bytes just before the recorder is fed…
    private sealed class AllocationMark : IInputSource
    {
        public long At;
        public void Feed(InputState input, ScreenInfo screen) => At = GC.GetAllocatedBytesForCurrentThread();
    }

    // …and, fed just after it, adds what the recorder allocated.
    private sealed class AllocationSum(AllocationMark mark) : IInputSource
    {
        public bool Measuring;
        public long Bytes, Frames;
        public void Feed(InputState input, ScreenInfo screen)
        {
            if (!Measuring) return;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - mark.At;
            Frames++;
        }
    }
}
