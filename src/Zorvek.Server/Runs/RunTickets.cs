using System.Security.Cryptography;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Runs;

/// <summary>Why a ticket cannot carry a submission; <see cref="None"/> when it can.</summary>
public enum TicketProblem
{
    None,
    Unknown,
    Reused,
    Expired,
    AnotherUsers,
}

/// <summary>
/// Run tickets: a random id and a random seed per run, issued to a user who proved their name with
/// their token. The seed goes into the run's random state at its start, so no track can be played
/// out before the ticket exists; the ticket's time bounds how long the run can have taken. A ticket
/// carries one submission, from its own user, before it expires.
/// </summary>
public sealed class RunTickets(IRunTicketStore store, TimeProvider clock, TimeSpan lifetime)
{
    public TimeSpan Lifetime => lifetime;

    public DateTimeOffset Now => clock.GetUtcNow();

    public async ValueTask<RunTicketRecord> IssueAsync(UserRecord user, CancellationToken ct = default)
    {
        var ticket = new RunTicketRecord(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), user.Id,
            BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8)) & long.MaxValue,
            clock.GetUtcNow(), null);
        await store.AddTicketAsync(ticket, ct);
        return ticket;
    }

    /// <summary>The ticket with this id, used or not, or null.</summary>
    public ValueTask<RunTicketRecord?> FindAsync(string id, CancellationToken ct = default) => store.FindTicketAsync(id, ct);

    /// <summary>Takes the ticket for one submission of <paramref name="user"/>'s: the ticket, or why not.</summary>
    public async ValueTask<(RunTicketRecord? Ticket, TicketProblem Problem)> ClaimAsync(string id, UserRecord user, CancellationToken ct = default)
    {
        var ticket = await store.FindTicketAsync(id, ct);
        if (ticket == null) return (null, TicketProblem.Unknown);
        if (ticket.UserId != user.Id) return (null, TicketProblem.AnotherUsers);
        if (ticket.UsedAt != null) return (null, TicketProblem.Reused);
        var now = clock.GetUtcNow();
        if (now - ticket.IssuedAt > lifetime) return (null, TicketProblem.Expired);
        if (!await store.UseTicketAsync(id, now, ct)) return (null, TicketProblem.Reused);
        return (ticket with { UsedAt = now }, TicketProblem.None);
    }
}
