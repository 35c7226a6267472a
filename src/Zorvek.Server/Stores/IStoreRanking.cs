using Zorvek.Server.Ranking;

namespace Zorvek.Server.Stores;

/// <summary>The board's order read from the store itself, for when a shared rank index cannot
/// answer: right, but each answer costs a count or a skip proportional to the place asked for.</summary>
public interface IStoreRanking
{
    /// <summary>The 1-based place of the user with this id; 0 when there is no such user.</summary>
    ValueTask<long> PositionOfAsync(long id, CancellationToken ct = default);

    /// <summary>Up to <paramref name="count"/> users from 1-based <paramref name="firstPosition"/> on.</summary>
    ValueTask<IReadOnlyList<RankedUser>> RangeAsync(long firstPosition, int count, CancellationToken ct = default);
}
