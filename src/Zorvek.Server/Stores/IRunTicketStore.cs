namespace Zorvek.Server.Stores;

/// <summary>A run ticket as the store keeps it: whose it is, the seed the run mixes into its
/// random state, when it was issued and, once a run was submitted on it, when.</summary>
public sealed record RunTicketRecord(string Id, long UserId, long Seed, DateTimeOffset IssuedAt, DateTimeOffset? UsedAt);

/// <summary>The run tickets, kept beside the users so a restart keeps them. The store decides a
/// ticket's one use: of two submissions on one ticket at once exactly one takes it.</summary>
public interface IRunTicketStore
{
    ValueTask AddTicketAsync(RunTicketRecord ticket, CancellationToken ct = default);

    /// <summary>The ticket with this id, or null.</summary>
    ValueTask<RunTicketRecord?> FindTicketAsync(string id, CancellationToken ct = default);

    /// <summary>Marks the ticket used at <paramref name="at"/>; false when it was used already (or is unknown).</summary>
    ValueTask<bool> UseTicketAsync(string id, DateTimeOffset at, CancellationToken ct = default);
}
