using Zorvek.Engine.Replay;
using Zorvek.Game;

namespace Zorvek.Server.Runs;

/// <summary>
/// What can be read from a submitted replay without playing it: its build, its ticket and the real
/// time its frames after the ticket add up to. Reading is pure (no game state), so it runs on the
/// request's thread; only playing the run needs a worker.
/// </summary>
public sealed class SubmittedReplay
{
    private SubmittedReplay(ReplayFile file, RunHeader header, double secondsAfterTicket, int framesAfterTicket)
    {
        File = file;
        Header = header;
        SecondsAfterTicket = secondsAfterTicket;
        FramesAfterTicket = framesAfterTicket;
    }

    public ReplayFile File { get; }
    public RunHeader Header { get; }
    public RunTicket? Ticket => Header.Ticket;
    public string BuildId => File.BuildId;
    /// <summary>The real time of the frames after the one the ticket's seed went in at.</summary>
    public double SecondsAfterTicket { get; }
    public int FramesAfterTicket { get; }

    /// <summary>Reads the replay's parts.</summary>
    /// <exception cref="ReplayFormatException">Not a replay (truncated, damaged, random bytes, another
    /// version); the message says why.</exception>
    public static SubmittedReplay Read(byte[] bytes)
    {
        var file = ReplayFile.Decode(bytes);
        var header = RunHeader.Decode(file.GameHeader);
        _ = RunSummary.Decode(file.GameSummary);
        var (seconds, frames) = header.Ticket is { } ticket ? file.TimeAfter(ticket.Frame) : (0, 0);
        return new SubmittedReplay(file, header, seconds, frames);
    }
}
