using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Replay;

namespace Zorvek.Game;

/// <summary>What re-simulating a replay came to, beside what the replay says of itself.</summary>
public sealed record ReplayCheckResult(string Verdict, int Frames, double Distance, int Coins, int Deaths, string StateHash,
    string BuildId, double ClaimedDistance, RunTicket? Ticket, bool TicketBeforeStart, double SecondsSinceTicket, double Milliseconds)
{
    public bool Ok => Verdict == ReplayCheck.Ok;
}

/// <summary>
/// Re-simulates a recorded run headless, as fast as it goes, in a runtime that writes nothing: the
/// check behind <c>--verify-replay</c> and the leaderboard's verification of submitted runs.
/// </summary>
public static class ReplayCheck
{
    public const string Ok = "ok";

    /// <summary>A runtime that writes nowhere: its data folder is a path that is never made.</summary>
    public static Runtime NewRuntime()
    {
        var runtime = new Runtime();
        runtime.Host.DataFolder = Path.Combine(Path.GetTempPath(), "zorvek-replay-writes-nothing", Guid.NewGuid().ToString("N"));
        return runtime;
    }

    /// <summary>Plays the session's replay to its end (or to where it differs, or is cancelled).</summary>
    /// <exception cref="OperationCanceledException">Cancelled: the time allowed ran out.</exception>
    public static ReplayCheckResult Play(Runtime runtime, ReplaySession session, CancellationToken cancel = default) => Play(runtime, session, null, cancel);

    /// <param name="ghost">Given, it records the runner's pose at the end of every frame played.</param>
    public static ReplayCheckResult Play(Runtime runtime, ReplaySession session, GhostRecorder? ghost, CancellationToken cancel = default)
    {
        var host = new HeadlessHost(runtime, new HostOptions { Playback = session.Player });
        var clock = Stopwatch.StartNew();
        int cap = session.File.FrameCount + ReplayPlayer.MaxWarmUpFrames + 2;
        while (!session.Player.Done && session.Player.Divergence == null && host.Frame < cap)
        {
            host.RunFrame();
            ghost?.Observe();
            if ((host.Frame & 63) == 0) cancel.ThrowIfCancellationRequested();
        }
        var played = session.Played;
        return new ReplayCheckResult(session.Verdict(), session.Player.Frame, Math.Round(played.Distance, 2), played.Coins, played.Deaths,
            StateHasher.Hex(session.Player.Hash()), session.File.BuildId, Math.Round(session.Claimed.Distance, 2), session.Header.Ticket,
            session.TicketMixedBeforeStart, Math.Round(session.SecondsSinceTicket, 3), Math.Round(clock.Elapsed.TotalMilliseconds, 1));
    }

    /// <summary>
    /// Reads, checks and plays a replay in a runtime of its own, then shuts it down: the whole
    /// verification in one call, for a caller that keeps the game in an assembly load context of its
    /// own and so passes only bytes and text across. The answer is the JSON of <see cref="ToJson"/>,
    /// or <c>{"refused": "…"}</c> when the replay cannot be played here.
    /// </summary>
    public static string Verify(byte[] replay, CancellationToken cancel) => Verify(replay, withGhost: false, cancel);

    /// <summary>
    /// <see cref="Verify(byte[], CancellationToken)"/>, recording the run's ghost track while it
    /// plays: a run that plays through as recorded answers it too, as the member "ghost" (the
    /// track's bytes, standard base64). What a ghost shows is then the server's re-simulation of
    /// the run, never a client's word.
    /// </summary>
    public static string VerifyWithGhost(byte[] replay, CancellationToken cancel) => Verify(replay, withGhost: true, cancel);

    private static string Verify(byte[] replay, bool withGhost, CancellationToken cancel)
    {
        (ReplayFile File, RunHeader Header) read;
        try { read = ReplaySession.Read(replay); }
        catch (ReplayFormatException e) { return Refused(e.Message); }
        var runtime = NewRuntime();
        ReplaySession? session = null;
        try
        {
            session = ReplaySession.Open(runtime, read.File, read.Header);
            var ghost = withGhost ? new GhostRecorder(runtime) : null;
            var result = Play(runtime, session, ghost, cancel);
            return ToJson(result, ghost != null && result.Ok ? ghost.Track.Encode() : null);
        }
        catch (ReplayFormatException e) { return Refused(e.Message); }
        finally
        {
            runtime.Shutdown();
            session?.Dispose();
        }
    }

    private static string Refused(string reason)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("refused", reason);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The result as <c>--verify-replay</c> prints it, one JSON object.</summary>
    public static string ToJson(ReplayCheckResult r) => ToJson(r, null);

    private static string ToJson(ReplayCheckResult r, byte[]? ghost)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frames", r.Frames);
            w.WriteNumber("distance", r.Distance);
            w.WriteNumber("coins", r.Coins);
            w.WriteNumber("deaths", r.Deaths);
            w.WriteString("state_hash", r.StateHash);
            w.WriteString("build_id", r.BuildId);
            w.WriteString("verdict", r.Verdict);
            w.WriteNumber("claimed_distance", r.ClaimedDistance);
            if (r.Ticket is { } ticket)
            {
                // What a server needs to judge a ticketed run: whose ticket, when its seed went in, and the time since.
                w.WriteString("ticket", ticket.Id);
                w.WriteNumber("ticket_frame", ticket.Frame);
                w.WriteBoolean("ticket_before_start", r.TicketBeforeStart);
                w.WriteNumber("seconds_since_ticket", r.SecondsSinceTicket);
            }
            w.WriteNumber("ms", r.Milliseconds);
            if (ghost != null) w.WriteBase64String("ghost", ghost);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
