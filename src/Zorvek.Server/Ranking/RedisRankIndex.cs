using System.Globalization;
using StackExchange.Redis;

namespace Zorvek.Server.Ranking;

/// <summary>
/// The rank order in one Redis sorted set, shared by every server process that points at it. The
/// score is the best distance; ties are ordered by the member, which starts with the complement
/// of the sequence number in fixed width, so the sorted set's reverse order is the board's order
/// (higher best first, then who reached it first). The member also carries the id and name, so a
/// page needs no second look-up. A hash maps each id to its current member. A raise is one script
/// that moves a user only upwards, so racing updates from several processes keep the best.
/// Position and page are O(log N). Every fault of the Redis client surfaces as
/// <see cref="RankIndexUnavailableException"/>; <see cref="SharedRankIndex"/> decides what to do with it.
/// </summary>
public sealed class RedisRankIndex
{
    private const long SequenceSpan = 999_999_999_999_999; // 15 digits, exact in a double and in Lua
    private const int SequenceWidth = 15;

    // KEYS: order, members, meta. ARGV: id, member, distance. Returns 1 when the user moved.
    private const string RaiseScript = """
        local old = redis.call('HGET', KEYS[2], ARGV[1])
        if old then
          local oldScore = redis.call('ZSCORE', KEYS[1], old)
          if oldScore then
            local d = tonumber(oldScore)
            local nd = tonumber(ARGV[3])
            if d > nd or (d == nd and string.sub(old, 1, 15) >= string.sub(ARGV[2], 1, 15)) then return 0 end
          end
          redis.call('ZREM', KEYS[1], old)
        end
        redis.call('ZADD', KEYS[1], ARGV[3], ARGV[2])
        redis.call('HSET', KEYS[2], ARGV[1], ARGV[2])
        local seq = 999999999999999 - tonumber(string.sub(ARGV[2], 1, 15))
        local last = tonumber(redis.call('HGET', KEYS[3], 'last_seq') or '0')
        if seq > last then redis.call('HSET', KEYS[3], 'last_seq', tostring(seq)) end
        return 1
        """;

    // KEYS: order, members. ARGV: id. Returns the 0-based place, or -1 when not ranked.
    private const string PositionScript = """
        local m = redis.call('HGET', KEYS[2], ARGV[1])
        if not m then return -1 end
        local r = redis.call('ZREVRANK', KEYS[1], m)
        if not r then return -1 end
        return r
        """;

    private readonly IDatabase _db;
    private readonly RedisKey _order, _members, _meta;
    private readonly RedisKey[] _raiseKeys, _positionKeys;

    /// <param name="name">The board's name in Redis; its keys are "{name}:order", "{name}:members" and "{name}:meta".</param>
    public RedisRankIndex(IDatabase db, string name)
    {
        _db = db;
        // One hash tag, so a Redis cluster keeps the three keys together.
        _order = $"{{{name}}}:order";
        _members = $"{{{name}}}:members";
        _meta = $"{{{name}}}:meta";
        _raiseKeys = [_order, _members, _meta];
        _positionKeys = [_order, _members];
    }

    public async ValueTask<long> CountAsync() => await Call(() => _db.SortedSetLengthAsync(_order));

    public async ValueTask<bool> RaiseAsync(RankedUser user)
    {
        RedisValue[] values = [user.Id, Member(user), user.Key.Distance];
        return (long)await Call(() => _db.ScriptEvaluateAsync(RaiseScript, _raiseKeys, values)) == 1;
    }

    public async ValueTask<long> PositionOfAsync(long id)
    {
        long place = (long)await Call(() => _db.ScriptEvaluateAsync(PositionScript, _positionKeys, [id]));
        return place < 0 ? 0 : place + 1;
    }

    public async ValueTask<IReadOnlyList<RankedUser>> RangeAsync(long firstPosition, int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(firstPosition, 1);
        if (count <= 0) return Array.Empty<RankedUser>();
        var entries = await Call(() => _db.SortedSetRangeByRankWithScoresAsync(_order, firstPosition - 1, firstPosition - 2 + count, Order.Descending));
        var users = new RankedUser[entries.Length];
        for (int i = 0; i < entries.Length; i++) users[i] = Parse(entries[i].Element!, (long)entries[i].Score);
        return users;
    }

    /// <summary>The board's state as this index last recorded it: whether it was ever filled, and
    /// the highest sequence number it holds.</summary>
    public async ValueTask<(bool Filled, long LastSequence)> StateAsync()
    {
        var values = await Call(() => _db.HashGetAsync(_meta, ["filled", "last_seq"]));
        return (values[0].HasValue, values[1].HasValue ? (long)values[1] : 0);
    }

    public async Task MarkFilledAsync() => await Call(() => _db.HashSetAsync(_meta, "filled", 1));

    /// <summary>Forgets the whole board (before a rebuild from a store that disagrees with it).</summary>
    public async Task ClearAsync() => await Call(() => _db.KeyDeleteAsync([_order, _members, _meta]));

    public async Task<TimeSpan> PingAsync() => await Call(() => _db.PingAsync());

    // One Redis command, its faults turned into the one the board falls back on. The client fails
    // in more ways than RedisException: a time-out is a TimeoutException, a closed multiplexer an
    // ObjectDisposedException (an InvalidOperationException), and a socket that dies while a command
    // is written or read surfaces from its pipe as InvalidOperationException ("Writing is not allowed
    // after writer was completed"). Only the client's call is guarded, so a fault in this class's own
    // code is not hidden.
    private static async Task<T> Call<T>(Func<Task<T>> command)
    {
        try { return await command(); }
        catch (Exception e) when (e is RedisException or TimeoutException or InvalidOperationException)
        {
            throw new RankIndexUnavailableException($"the rank index in Redis cannot be reached: {e.Message}", e);
        }
    }

    internal static string Member(RankedUser user)
    {
        if ((ulong)user.Key.Sequence > SequenceSpan) throw new ArgumentOutOfRangeException(nameof(user), "sequence number beyond 15 digits");
        return string.Create(CultureInfo.InvariantCulture, $"{(SequenceSpan - user.Key.Sequence).ToString("D15", CultureInfo.InvariantCulture)}:{user.Id}:{user.Username}");
    }

    internal static RankedUser Parse(string member, long distance)
    {
        var text = member.AsSpan();
        long sequence = SequenceSpan - long.Parse(text[..SequenceWidth], CultureInfo.InvariantCulture);
        text = text[(SequenceWidth + 1)..];
        int colon = text.IndexOf(':');
        long id = long.Parse(text[..colon], CultureInfo.InvariantCulture);
        return new RankedUser(id, text[(colon + 1)..].ToString(), new RankKey(distance, sequence));
    }
}
