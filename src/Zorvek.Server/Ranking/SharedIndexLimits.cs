namespace Zorvek.Server.Ranking;

/// <summary>How a shared rank index rebuilds itself and how much the store answers while it is away.</summary>
/// <param name="RebuildLockTime">How long a rebuild's lock in Redis lasts unless renewed (the
/// rebuilding process renews it with each batch); after a crashed rebuild, another process takes over this much later.</param>
/// <param name="RebuildBatch">Users per ZADD / HSET command of a rebuild.</param>
/// <param name="StoreRankConcurrency">Ranks, pages and counts the store works on at once while the index is away.</param>
/// <param name="StoreRankDeadline">The longest one of them may wait for its turn and run; past it the answer is 503.</param>
public sealed record SharedIndexLimits(TimeSpan RebuildLockTime, int RebuildBatch, int StoreRankConcurrency, TimeSpan StoreRankDeadline)
{
    public static SharedIndexLimits Default { get; } = new(TimeSpan.FromSeconds(10), 5000, 8, TimeSpan.FromSeconds(2));
}
