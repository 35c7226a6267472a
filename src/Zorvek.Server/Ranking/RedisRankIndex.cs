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
/// Position and page are O(log N). A rebuild fills staging keys in bulk (thousands of members a
/// command) under a lock key and swaps them in with one script, which first merges the raises that
/// came in meanwhile (their ids are noted while the lock is held). Every fault of the Redis client surfaces as
/// <see cref="RankIndexUnavailableException"/>; <see cref="SharedRankIndex"/> decides what to do with it.
/// </summary>
public sealed class RedisRankIndex
{
    private const long SequenceSpan = 999_999_999_999_999; // 15 digits, exact in a double and in Lua
    private const int SequenceWidth = 15;

    // KEYS: order, members, meta, rebuild lock, noted ids. ARGV: id, member, distance. Returns 1
    // when the user moved; while a rebuild runs, a user who moved is noted for its swap.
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
        if redis.call('EXISTS', KEYS[4]) == 1 then redis.call('SADD', KEYS[5], ARGV[1]) end
        return 1
        """;

    // KEYS: lock. ARGV: token, milliseconds. Extends the lock only while it is still this rebuild's.
    private const string RenewScript = """
        if redis.call('GET', KEYS[1]) == ARGV[1] then return redis.call('PEXPIRE', KEYS[1], ARGV[2]) end
        return 0
        """;

    // KEYS: lock, noted ids, staged order, staged members. ARGV: token. Gives up a rebuild.
    private const string AbandonScript = """
        if redis.call('GET', KEYS[1]) == ARGV[1] then
          redis.call('DEL', KEYS[1], KEYS[2], KEYS[3], KEYS[4])
          return 1
        end
        return 0
        """;

    // KEYS: order, members, meta, lock, noted ids, staged order, staged members. ARGV: token, the
    // highest sequence number staged. Only while the lock is still this rebuild's: brings each noted
    // user's live member into the staged set (the higher one stays), puts the staged set in place
    // of the live one, marks the board filled and lets the lock go. Returns 1 when swapped.
    private const string SwapScript = """
        if redis.call('GET', KEYS[4]) ~= ARGV[1] then return 0 end
        local last = tonumber(ARGV[2])
        for _, id in ipairs(redis.call('SMEMBERS', KEYS[5])) do
          local m = redis.call('HGET', KEYS[2], id)
          local s = m and redis.call('ZSCORE', KEYS[1], m)
          if s then
            local keep = false
            local old = redis.call('HGET', KEYS[7], id)
            if old then
              local os = redis.call('ZSCORE', KEYS[6], old)
              if os then
                local d, nd = tonumber(os), tonumber(s)
                keep = d > nd or (d == nd and string.sub(old, 1, 15) >= string.sub(m, 1, 15))
              end
              if not keep then redis.call('ZREM', KEYS[6], old) end
            end
            if not keep then
              redis.call('ZADD', KEYS[6], s, m)
              redis.call('HSET', KEYS[7], id, m)
            end
            local seq = 999999999999999 - tonumber(string.sub(m, 1, 15))
            if seq > last then last = seq end
          end
        end
        if redis.call('EXISTS', KEYS[6]) == 1 then
          redis.call('RENAME', KEYS[6], KEYS[1])
          redis.call('RENAME', KEYS[7], KEYS[2])
        else
          redis.call('DEL', KEYS[1], KEYS[2])
        end
        redis.call('DEL', KEYS[4], KEYS[5])
        redis.call('HSET', KEYS[3], 'filled', '1', 'last_seq', string.format('%d', last))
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
    private readonly RedisKey _order, _members, _meta, _lock, _noted, _stagedOrder, _stagedMembers;
    private readonly RedisKey[] _raiseKeys, _positionKeys, _abandonKeys, _swapKeys;

    /// <param name="name">The board's name in Redis; its keys are "{name}:order", "{name}:members" and "{name}:meta".</param>
    public RedisRankIndex(IDatabase db, string name)
    {
        _db = db;
        // One hash tag, so a Redis cluster keeps the three keys together.
        _order = $"{{{name}}}:order";
        _members = $"{{{name}}}:members";
        _meta = $"{{{name}}}:meta";
        _lock = $"{{{name}}}:rebuild";
        _noted = $"{{{name}}}:noted";
        _stagedOrder = $"{{{name}}}:order:new";
        _stagedMembers = $"{{{name}}}:members:new";
        _raiseKeys = [_order, _members, _meta, _lock, _noted];
        _positionKeys = [_order, _members];
        _abandonKeys = [_lock, _noted, _stagedOrder, _stagedMembers];
        _swapKeys = [_order, _members, _meta, _lock, _noted, _stagedOrder, _stagedMembers];
    }

    /// <summary>Takes the board's rebuild lock for <paramref name="token"/> unless another process
    /// holds it; it lapses after <paramref name="expiry"/> unless renewed.</summary>
    public async Task<bool> TryLockRebuildAsync(string token, TimeSpan expiry) =>
        await Call(() => _db.StringSetAsync(_lock, token, expiry, When.NotExists));

    /// <summary>True while some process holds the rebuild lock.</summary>
    public async Task<bool> RebuildLockedAsync() => await Call(() => _db.KeyExistsAsync(_lock));

    /// <summary>Extends the lock; false when it is no longer this rebuild's (it lapsed).</summary>
    public async Task<bool> RenewRebuildLockAsync(string token, TimeSpan expiry) =>
        (long)await Call(() => _db.ScriptEvaluateAsync(RenewScript, [_lock], [token, (long)expiry.TotalMilliseconds])) == 1;

    /// <summary>Empties the staging keys before a rebuild fills them.</summary>
    public async Task ClearStagingAsync() => await Call(() => _db.KeyDeleteAsync([_stagedOrder, _stagedMembers]));

    /// <summary>Adds users to the staging keys: one ZADD and one HSET for the whole batch.</summary>
    public async Task StageAsync(IReadOnlyList<RankedUser> users)
    {
        var entries = new SortedSetEntry[users.Count];
        var members = new HashEntry[users.Count];
        for (int i = 0; i < users.Count; i++)
        {
            string member = Member(users[i]);
            entries[i] = new SortedSetEntry(member, users[i].Key.Distance);
            members[i] = new HashEntry(users[i].Id, member);
        }
        await Call(async () =>
        {
            await Task.WhenAll(_db.SortedSetAddAsync(_stagedOrder, entries), _db.HashSetAsync(_stagedMembers, members));
            return true;
        });
    }

    /// <summary>Puts the staged board in place (with the raises made meanwhile) and lets the lock
    /// go; false when the lock lapsed first, and nothing changed.</summary>
    public async Task<bool> SwapInAsync(string token, long lastSequence) =>
        (long)await Call(() => _db.ScriptEvaluateAsync(SwapScript, _swapKeys, [token, lastSequence])) == 1;

    /// <summary>Gives up this rebuild: its staging keys and lock go, when the lock is still its own.</summary>
    public async Task AbandonRebuildAsync(string token) =>
        await Call(() => _db.ScriptEvaluateAsync(AbandonScript, _abandonKeys, [token]));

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
    // after writer was completed"). A command still pending when the client tears down the connection
    // of a Redis that stopped answering (frozen) is cancelled: a TaskCanceledException, though no
    // caller asked to cancel (the client's calls take no token). Only the client's call is guarded,
    // so a fault in this class's own code is not hidden.
    private static async Task<T> Call<T>(Func<Task<T>> command)
    {
        try { return await command(); }
        catch (Exception e) when (e is RedisException or TimeoutException or InvalidOperationException or TaskCanceledException)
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
