using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Replay;
using Zorvek.Game;

namespace Zorvek;

/// <summary><c>--verify-replay</c> and <c>--replay</c>: a recorded run re-simulated headless, or
/// watched in the window. Neither writes anything: no data folder is made, no log file opened, no
/// server started, and the game books nothing (<see cref="ReplayBooking"/>).</summary>
public static class ReplayCommands
{
    /// <summary>Exit code of a file that is refused (unreadable, damaged, another version or build).</summary>
    public const int Refused = 2;
    /// <summary>Exit code of a replay that re-simulated to another result than the one recorded.</summary>
    public const int Differs = 1;

    /// <summary>Reads a replay file; null with the reason said on stderr when it is refused.</summary>
    public static (ReplayFile File, RunHeader Header)? Load(string path, TextWriter errors)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException("there is no such file");
            if (info.Length > ReplayFile.MaxFileBytes) throw new ReplayFormatException($"the file is {info.Length} bytes, more than a replay's {ReplayFile.MaxFileBytes}");
            return ReplaySession.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"zorvek: cannot play the replay {path}: {e.Message}");
            return null;
        }
    }

    // A runtime that writes nowhere: its data folder is a path that is never made.
    private static Runtime NewRuntime()
    {
        var runtime = new Runtime();
        runtime.Host.DataFolder = Path.Combine(Path.GetTempPath(), "zorvek-replay-writes-nothing", Guid.NewGuid().ToString("N"));
        return runtime;
    }

    // The replay's scene set up to play, or null with the reason said.
    private static ReplaySession? Open(Runtime runtime, (ReplayFile File, RunHeader Header) replay, string path, TextWriter errors)
    {
        try { return ReplaySession.Open(runtime, replay.File, replay.Header); }
        catch (ReplayFormatException e)
        {
            errors.WriteLine($"zorvek: cannot play the replay {path}: {e.Message}");
            return null;
        }
    }

    public static int Verify(string path, TextWriter output, TextWriter errors)
    {
        if (Load(path, errors) is not { } replay) return Refused;
        var runtime = NewRuntime();
        using var log = new GameLog(runtime.Log, errors, LogLevel.Error);
        if (Open(runtime, replay, path, errors) is not { } session) return Refused;
        try
        {
            var host = new HeadlessHost(runtime, new HostOptions { Playback = session.Player });
            var clock = Stopwatch.StartNew();
            int cap = replay.File.FrameCount + ReplayPlayer.MaxWarmUpFrames + 2;
            while (!session.Player.Done && session.Player.Divergence == null && host.Frame < cap) host.RunFrame();
            double ms = clock.Elapsed.TotalMilliseconds;
            string verdict = session.Verdict();
            output.WriteLine(Json(session, verdict, ms));
            return verdict == "ok" ? 0 : Differs;
        }
        finally
        {
            runtime.Shutdown();
            session.Dispose();
        }
    }

    private static string Json(ReplaySession session, string verdict, double ms)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            var played = session.Played;
            w.WriteStartObject();
            w.WriteNumber("frames", session.Player.Frame);
            w.WriteNumber("distance", Math.Round(played.Distance, 2));
            w.WriteNumber("coins", played.Coins);
            w.WriteNumber("deaths", played.Deaths);
            w.WriteString("state_hash", StateHasher.Hex(session.Player.Hash()));
            w.WriteString("build_id", session.File.BuildId);
            w.WriteString("verdict", verdict);
            w.WriteNumber("claimed_distance", Math.Round(session.Claimed.Distance, 2));
            if (session.Header.Ticket is { } ticket)
            {
                // What a server needs to judge a ticketed run: whose ticket, when its seed went in, and the time since.
                w.WriteString("ticket", ticket.Id);
                w.WriteNumber("ticket_frame", ticket.Frame);
                w.WriteBoolean("ticket_before_start", session.TicketMixedBeforeStart);
                w.WriteNumber("seconds_since_ticket", Math.Round(session.SecondsSinceTicket, 3));
            }
            w.WriteNumber("ms", Math.Round(ms, 1));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Watches the replay in the window until it is left or the window closes.</summary>
    public static int Watch(string path, Func<int, int, HostOptions> window, TextWriter errors)
    {
        if (Load(path, errors) is not { } replay) return Refused;
        var runtime = NewRuntime();
        using var log = new GameLog(runtime.Log, errors, LogLevel.Warning);
        if (Open(runtime, replay, path, errors) is not { } session) return Refused;
        try
        {
            ReplayWatch.Attach(runtime, session, leave: () => runtime.Host.QuitRequested = true);
            var hostOptions = window(replay.File.Start.ScreenWidth, replay.File.Start.ScreenHeight);
            Zorvek.Game.Authoring.Ui.OpeningLook.Put(runtime);
            Zorvek.Engine.Raylib.DesktopHost.Run(runtime, hostOptions);
            return 0;
        }
        catch (Zorvek.Engine.Raylib.NoDisplayException e)
        {
            errors.WriteLine($"zorvek: {e.Message}");
            return 3;
        }
        finally
        {
            runtime.Shutdown();
            session.Dispose();
        }
    }
}
