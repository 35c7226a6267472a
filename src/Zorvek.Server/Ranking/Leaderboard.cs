using Zorvek.Server.Endpoints;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Ranking;

/// <summary>
/// The board itself: the user store for what must last and the rank index for the order, kept in
/// step. Requests reach it already read and checked (see <see cref="LeaderboardEndpoints"/>).
/// </summary>
public sealed class Leaderboard : IAsyncDisposable
{
    /// <summary>Users on one page of the game's leaderboard.</summary>
    public const int PageSize = 9;

    private readonly IUserStore _store;
    private readonly IRankIndex _index;

    private Leaderboard(IUserStore store, IRankIndex index)
    {
        _store = store;
        _index = index;
    }

    /// <summary>Takes over the store and fills the index from it.</summary>
    public static async Task<Leaderboard> OpenAsync(IUserStore store, IRankIndex index, CancellationToken ct = default)
    {
        await index.FillAsync(store, ct);
        return new Leaderboard(store, index);
    }

    public ValueTask<long> CountAsync() => _index.CountAsync();

    internal IRankIndex Index => _index;

    internal IUserStore Store => _store;

    /// <summary>The run tickets served beside the board (set when the server is built).</summary>
    internal Runs.RunTickets? Tickets { get; set; }

    /// <summary>The workers re-simulating submitted runs; stopped before the store closes.</summary>
    internal Runs.RunVerifiers? Verifiers { get; set; }

    /// <summary>Registers the name as typed, with the hash of its token; null when a name equal to
    /// it but for ASCII case and blanks is taken.</summary>
    public async ValueTask<UserRecord?> RegisterAsync(string username, byte[]? tokenHash = null, CancellationToken ct = default)
    {
        var user = await _store.TryAddAsync(username, NameRules.Key(username), tokenHash, ct);
        if (user != null) await _index.RaiseAsync(ToRanked(user));
        return user;
    }

    /// <summary>The user registered under exactly this name (as typed), or null.</summary>
    public async ValueTask<UserRecord?> FindAsync(string username, CancellationToken ct = default)
    {
        string key = NameRules.Key(username);
        var user = await _store.FindAsync(key, ct);
        if (user == null || IsNamed(user, username)) return user;
        return await FindUnderLegacyKeyAsync(username, key, ct);
    }

    // A user registered before blanks counted in the key, whose name now shares its key with an
    // earlier user's, kept the old key (see NameKeyMigration).
    private async ValueTask<UserRecord?> FindUnderLegacyKeyAsync(string username, string key, CancellationToken ct)
    {
        string legacy = NameRules.LegacyKey(username);
        if (legacy == key) return null;
        var user = await _store.FindAsync(legacy, ct);
        return user != null && IsNamed(user, username) ? user : null;
    }

    private static bool IsNamed(UserRecord user, string username) => string.Equals(user.Username, username, StringComparison.Ordinal);

    /// <summary>The user's 1-based place on the board, the same place the pages show them at;
    /// never 0 for a stored user.</summary>
    /// <exception cref="StoreUnavailableException">Neither the index nor the store can place the user.</exception>
    public async ValueTask<long> PositionOfAsync(UserRecord user)
    {
        long position = await _index.PositionOfAsync(user.Id);
        return position > 0 ? position : await PositionOfUnindexedAsync(user);
    }

    // The index has not heard of a user the store holds (a write it never saw): the store places
    // them when it can; otherwise the index learns the user from the stored record.
    private async ValueTask<long> PositionOfUnindexedAsync(UserRecord user)
    {
        long position;
        if (_store is IStoreRanking ranking) position = await ranking.PositionOfAsync(user.Id);
        else
        {
            await _index.RaiseAsync(ToRanked(user));
            position = await _index.PositionOfAsync(user.Id);
        }
        // Gone from the store since it was found: refused for now rather than answered with no place.
        return position > 0 ? position
            : throw new StoreUnavailableException("neither the rank index nor the store can place the user", new InvalidOperationException($"user {user.Id} is not ranked"));
    }

    /// <summary>The users of page <paramref name="pageNo"/> (from 1): places 9(n−1)+1 to 9n.</summary>
    public ValueTask<IReadOnlyList<RankedUser>> PageAsync(int pageNo)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageNo, 1);
        return _index.RangeAsync((long)PageSize * (pageNo - 1) + 1, PageSize);
    }

    /// <summary>Keeps <paramref name="distance"/> as the user's best when it beats the stored one;
    /// a lower or equal distance changes nothing (the best never goes down, and an equal one does
    /// not lose the user their earlier place among ties). True when it was raised.</summary>
    public async ValueTask<bool> ReportDistanceAsync(UserRecord user, long distance, CancellationToken ct = default)
    {
        if (distance <= user.BestDistance) return false;
        var raised = await _store.RaiseBestAsync(user.Id, distance, ct);
        if (raised == null) return false;
        await _index.RaiseAsync(ToRanked(raised));
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        if (Verifiers != null) await Verifiers.DisposeAsync();
        if (_index is IAsyncDisposable index) await index.DisposeAsync();
        await _store.DisposeAsync();
    }

    private static RankedUser ToRanked(UserRecord user) =>
        new(user.Id, user.Username, new RankKey(user.BestDistance, user.BestSequence));
}
