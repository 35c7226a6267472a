namespace Zorvek.Server.Stores;

/// <summary>One registered player as the store keeps them.</summary>
/// <param name="Username">The name as it was typed at registration.</param>
/// <param name="BestSequence">When the best distance was reached, as a number from one counter
/// shared by all users: a lower number was reached earlier. Registration takes one too.</param>
/// <param name="TokenHash">SHA-256 of the player's secret token, given once at registration;
/// null for a user registered before tokens were given (and in records read for ranking only).</param>
public sealed record UserRecord(long Id, string Username, long BestDistance, long BestSequence, byte[]? TokenHash = null);

/// <summary>
/// The durable list of players. The store decides a taken name (one uniqueness rule on the name's
/// key, so two registrations of one name at once give exactly one success) and keeps every best
/// distance monotonic on its own, whatever order updates arrive in.
/// </summary>
public interface IUserStore : IAsyncDisposable
{
    /// <summary>The user whose name key is <paramref name="nameKey"/>, or null.</summary>
    ValueTask<UserRecord?> FindAsync(string nameKey, CancellationToken ct = default);

    /// <summary>Registers a name with best distance 0 and the hash of its token; null when its key is taken.</summary>
    ValueTask<UserRecord?> TryAddAsync(string username, string nameKey, byte[]? tokenHash = null, CancellationToken ct = default);

    /// <summary>Sets the user's best distance when <paramref name="distance"/> is higher than the
    /// stored one, stamping it with a new sequence number; returns the new record, or null when the
    /// stored best is already at least as high (or the user is gone).</summary>
    ValueTask<UserRecord?> RaiseBestAsync(long id, long distance, CancellationToken ct = default);

    /// <summary>Every user, for rebuilding the rank index at start.</summary>
    IAsyncEnumerable<UserRecord> ReadAllAsync(CancellationToken ct = default);

    /// <summary>How many users there are.</summary>
    ValueTask<long> CountAsync(CancellationToken ct = default);
}
