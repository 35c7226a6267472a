using Zorvek.Server.Stores;

namespace Zorvek.Server.Ranking;

/// <summary>
/// The leaderboard's order, kept beside the user store so that a rank never costs a scan. The
/// in-process index lives in this server's memory and is rebuilt from the store at start; an
/// index shared by several server processes can stand in for it behind the same calls.
/// </summary>
public interface IRankIndex
{
    /// <summary>How many users are ranked.</summary>
    ValueTask<long> CountAsync();

    /// <summary>Puts the user at <paramref name="user"/>'s key, or moves them there when it stands
    /// above their current one; a key at or below the current one is ignored, so updates that
    /// arrive out of order never lower a user.</summary>
    ValueTask RaiseAsync(RankedUser user);

    /// <summary>The 1-based position of the user with this id; 0 when not ranked.</summary>
    ValueTask<long> PositionOfAsync(long id);

    /// <summary>Up to <paramref name="count"/> users from 1-based <paramref name="firstPosition"/>
    /// on, in rank order; empty beyond the last.</summary>
    ValueTask<IReadOnlyList<RankedUser>> RangeAsync(long firstPosition, int count);

    /// <summary>Fills the index from the store before the server serves; an index kept outside
    /// this process may find itself already up to date.</summary>
    async ValueTask FillAsync(IUserStore store, CancellationToken ct = default)
    {
        await foreach (var user in store.ReadAllAsync(ct))
            await RaiseAsync(new RankedUser(user.Id, user.Username, new RankKey(user.BestDistance, user.BestSequence)));
    }
}
