using System.Net;
using System.Threading.RateLimiting;

namespace Zorvek.Server.Runs;

/// <summary>
/// How often runs may be submitted: a token bucket per user and one per client address (all its
/// users together). The address is checked before the body is read, the user once the token has
/// proved the name — so nobody can use up another player's submissions.
/// </summary>
public sealed class SubmitLimits(int perUserPerMinute, int perUserBurst, int perAddressPerMinute, int perAddressBurst) : IDisposable
{
    private readonly PartitionedRateLimiter<long> _users = PartitionedRateLimiter.Create<long, long>(id =>
        RateLimitPartition.GetTokenBucketLimiter(id, _ => PerMinuteBucket(perUserPerMinute, perUserBurst)));
    private readonly PartitionedRateLimiter<IPAddress> _addresses = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address =>
        RateLimitPartition.GetTokenBucketLimiter(address, _ => PerMinuteBucket(perAddressPerMinute, perAddressBurst)));

    public int PerUserPerMinute => perUserPerMinute;
    public int PerAddressPerMinute => perAddressPerMinute;

    public bool TakeAddress(IPAddress? address)
    {
        using var lease = _addresses.AttemptAcquire(address ?? IPAddress.None);
        return lease.IsAcquired;
    }

    public bool TakeUser(long userId)
    {
        using var lease = _users.AttemptAcquire(userId);
        return lease.IsAcquired;
    }

    /// <summary>A token bucket of <paramref name="perMinute"/> a minute, <paramref name="burst"/> at once, no queue.</summary>
    internal static TokenBucketRateLimiterOptions PerMinuteBucket(int perMinute, int burst) => new()
    {
        TokenLimit = burst,
        TokensPerPeriod = perMinute,
        ReplenishmentPeriod = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    public void Dispose()
    {
        _users.Dispose();
        _addresses.Dispose();
    }
}
