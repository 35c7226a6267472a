using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using Zorvek.Server.Hosting;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Ranking;

/// <summary>
/// The rank index several server processes share: a <see cref="RedisRankIndex"/> kept in step
/// with the PostgreSQL store, which stays the truth. When Redis has lost the board (it came back
/// empty) or holds another one, one process rebuilds it — under a lock in Redis, in bulk, into
/// staging keys swapped in at the end — while the others wait for it and then use the rebuilt set.
/// A raise that fails while Redis is away is kept here and made again once Redis answers. Until the
/// index is whole again ranks and pages come from the store, a few at a time and each within a
/// deadline (past it: <see cref="RanksBusyException"/>, a 503), so Redis being away never fails a
/// request outright nor piles up counts in the store. Raises only ever move a user up, so the order
/// in which processes make them does not matter.
/// </summary>
public sealed class SharedRankIndex : IRankIndex, IAsyncDisposable
{
    // Raises kept while Redis is away; beyond this many users a rebuild is cheaper than replaying them.
    private const int PendingLimit = 100_000;
    private const int StagedBatchesInFlight = 4;
    private static readonly TimeSpan s_waitStep = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan s_settle = TimeSpan.FromMilliseconds(200);
    // A page above this place costs the store about as little as a look-up: no slot needed.
    private const long CheapPlaces = 1000;

    private readonly IConnectionMultiplexer _redis;
    private readonly RedisRankIndex _index;
    private readonly PostgresUserStore _store;
    private readonly ILogger _log;
    private readonly TimeSpan _checkEvery;
    private readonly SharedIndexLimits _limits;
    private readonly SemaphoreSlim _storeGate;
    private readonly ConcurrentDictionary<long, RankedUser> _pending = new();
    private readonly CancellationTokenSource _stop = new();
    private Task _watch = Task.CompletedTask;
    private volatile bool _whole;   // the index holds the store's board and Redis answers
    private volatile bool _pendingOverflow;
    private int _faults;            // how many times Redis failed us; a catch-up counts only if none came during it
    private long _rebuilds, _storeBusy;
    private double _lastRebuildSeconds;

    /// <param name="database">Commands go here (one of <paramref name="redis"/>'s databases); the
    /// connection's own events tell when Redis drops away.</param>
    internal SharedRankIndex(IConnectionMultiplexer redis, IDatabase database, string name, PostgresUserStore store, ILogger log, TimeSpan checkEvery, SharedIndexLimits? limits = null)
    {
        _redis = redis;
        _index = new RedisRankIndex(database, name);
        _store = store;
        _log = log;
        _checkEvery = checkEvery;
        _limits = limits ?? SharedIndexLimits.Default;
        _storeGate = new SemaphoreSlim(_limits.StoreRankConcurrency, _limits.StoreRankConcurrency);
        _redis.ConnectionFailed += OnConnectionFailed;
    }

    /// <summary>True while ranks come from Redis; false while they come from the store.</summary>
    public bool AnswersFromRedis => _whole;

    /// <summary>True while the client holds a connection to Redis.</summary>
    internal bool RedisConnected => _redis.IsConnected;

    /// <summary>Whole, being brought back (Redis answers), or away.</summary>
    public RankIndexState State => _whole ? RankIndexState.Filled : _redis.IsConnected ? RankIndexState.Rebuilding : RankIndexState.Away;

    /// <summary>Rebuilds this process made, and how long the last one took.</summary>
    public (long Count, double LastSeconds) Rebuilds => (Interlocked.Read(ref _rebuilds), Volatile.Read(ref _lastRebuildSeconds));

    /// <summary>Store answers refused for want of a slot or time (each answered 503).</summary>
    public long StoreBusyRefusals => Interlocked.Read(ref _storeBusy);

    /// <summary>True while Redis answers a ping.</summary>
    public async Task<bool> PingAsync()
    {
        try
        {
            await _index.PingAsync();
            return true;
        }
        catch (RankIndexUnavailableException) { return false; }
    }

    /// <summary>Connects to Redis (not waiting for it: a Redis that is down is tried again in the
    /// background). Call <see cref="IRankIndex.FillAsync"/> before serving.</summary>
    /// <exception cref="ArgumentException">The Redis configuration cannot be read.</exception>
    public static async Task<SharedRankIndex> ConnectAsync(string configuration, string name, PostgresUserStore store, ILogger log, TimeSpan? checkEvery = null, SharedIndexLimits? limits = null)
    {
        var redis = await ConnectionMultiplexer.ConnectAsync(ClientOptions(configuration));
        return new SharedRankIndex(redis, redis.GetDatabase(), name, store, log, checkEvery ?? TimeSpan.FromSeconds(1), limits);
    }
    /// <summary>The client's settings: the configuration given, failing fast while Redis is away.</summary>
    /// <exception cref="ArgumentException">The Redis configuration cannot be read.</exception>
    internal static ConfigurationOptions ClientOptions(string configuration)
    {
        ConfigurationOptions options;
        try { options = ConfigurationOptions.Parse(configuration); }
        catch (Exception e) when (e is ArgumentException or FormatException or RedisException)
        {
            throw new ArgumentException($"the Redis setting cannot be read: {e.Message}", nameof(configuration), e);
        }
        options.AbortOnConnectFail = false;
        // A command while Redis is away fails at once (the store answers) instead of queueing.
        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.ReconnectRetryPolicy = new LinearRetry(500);
        if (!configuration.Contains("connectTimeout", StringComparison.OrdinalIgnoreCase)) options.ConnectTimeout = 2000;
        if (!configuration.Contains("asyncTimeout", StringComparison.OrdinalIgnoreCase)) options.AsyncTimeout = 2000;
        if (!configuration.Contains("syncTimeout", StringComparison.OrdinalIgnoreCase)) options.SyncTimeout = 2000;
        return options;
    }

    /// <summary>Brings the index up to the store (rebuilding it when it is empty, behind or
    /// another board's) and starts watching Redis. Redis being away is not an error: the store
    /// answers meanwhile.</summary>
    public async ValueTask FillAsync(IUserStore store, CancellationToken ct = default)
    {
        try { await CatchUpAsync(ct); }
        catch (RankIndexUnavailableException e)
        {
            NoteFault(e.Message);
        }
        // The watch outlives the fill: it ends with the index (its own stop source), not with ct.
        _watch = Task.Run(WatchAsync, CancellationToken.None);
    }

    public async ValueTask<long> CountAsync()
    {
        if (_whole)
        {
            try { return await _index.CountAsync(); }
            catch (RankIndexUnavailableException e) { NoteFault(e.Message); }
        }
        return await FromStoreAsync(ct => _store.CountAsync(ct));
    }

    public async ValueTask RaiseAsync(RankedUser user)
    {
        // Tried even while the index is being rebuilt: a raise never lowers anyone, and one that
        // lands while a rebuild runs is noted for its swap.
        try { await _index.RaiseAsync(user); }
        catch (RankIndexUnavailableException e)
        {
            Keep(user);
            NoteFault(e.Message);
        }
    }

    public async ValueTask<long> PositionOfAsync(long id)
    {
        if (_whole)
        {
            try
            {
                long position = await _index.PositionOfAsync(id);
                if (position > 0) return position;
                // Asked only for users the store holds: one registered a moment ago through another
                // process, or a Redis emptied without the connection dropping (which the watcher
                // notices). The store knows.
            }
            catch (RankIndexUnavailableException e) { NoteFault(e.Message); }
        }
        return await FromStoreAsync(ct => _store.PositionOfAsync(id, ct));
    }

    public async ValueTask<IReadOnlyList<RankedUser>> RangeAsync(long firstPosition, int count)
    {
        if (_whole)
        {
            try { return await _index.RangeAsync(firstPosition, count); }
            catch (RankIndexUnavailableException e) { NoteFault(e.Message); }
        }
        return await FromStoreAsync(ct => _store.RangeAsync(firstPosition, count, ct), gated: firstPosition + count > CheapPlaces);
    }

    // A rank read from the store: a few at a time, each within the deadline (waiting included), so
    // a crowd of readers while Redis is away meets a quick 503 rather than a queue of counts.
    // The pages near the top cost next to nothing and keep the deadline without waiting for a slot.
    private async ValueTask<T> FromStoreAsync<T>(Func<CancellationToken, ValueTask<T>> read, bool gated = true)
    {
        using var deadline = new CancellationTokenSource(_limits.StoreRankDeadline);
        if (gated)
        {
            try { await _storeGate.WaitAsync(deadline.Token); }
            catch (OperationCanceledException) { throw Busy("all its slots stayed taken"); }
        }
        try { return await read(deadline.Token); }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested) { throw Busy("the answer took too long"); }
        finally
        {
            if (gated) _storeGate.Release();
        }
    }

    private RanksBusyException Busy(string why)
    {
        Interlocked.Increment(ref _storeBusy);
        return new RanksBusyException($"the ranks come from the database while the rank index is rebuilt, and {why} ({_limits.StoreRankDeadline.TotalSeconds:0.#} s)");
    }

    // A raise Redis did not take: made again once it answers (the higher of two for one user).
    private void Keep(RankedUser user)
    {
        if (_pending.Count >= PendingLimit && !_pending.ContainsKey(user.Id))
        {
            _pendingOverflow = true;
            return;
        }
        _pending.AddOrUpdate(user.Id, user, (_, kept) => kept.Key <= user.Key ? kept : user);
    }

    private void NoteFault(string error)
    {
        Interlocked.Increment(ref _faults);
        if (_whole)
        {
            _whole = false;
            _log.RankIndexUnreachable(error);
        }
    }

    // The connection dropped: Redis may come back empty before any command of ours fails, so stop
    // reading from it now; the watcher brings it back once it answers.
    private void OnConnectionFailed(object? sender, ConnectionFailedEventArgs e) =>
        NoteFault($"{e.FailureType}: {e.Exception?.Message ?? "the connection dropped"}");

    // Until the index is whole: bring it back. While it is whole: look that Redis still holds it
    // (a Redis restarted empty has lost its "filled" mark).
    private async Task WatchAsync()
    {
        using var timer = new PeriodicTimer(_checkEvery);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                try
                {
                    if (!_whole) await CatchUpAsync(_stop.Token);
                    else if (!(await _index.StateAsync()).Filled)
                    {
                        NoteFault("the index is gone from Redis");
                        await CatchUpAsync(_stop.Token);
                    }
                }
                catch (OperationCanceledException) when (_stop.IsCancellationRequested) { return; }
                catch (RankIndexUnavailableException e)
                {
                    // Away (also when it was whole until this check); tried again at the next tick.
                    NoteFault(e.Message);
                }
                catch (StoreUnavailableException)
                {
                    // The store is away; tried again at the next tick.
                }
                catch (Exception e)
                {
                    _log.RankIndexRebuildFailed(e);
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    // Makes the index whole again: the raises kept here are made again, and when Redis lost the
    // board, holds another one, or holds an older one (restarted from a snapshot: its mark is there,
    // its latest bests are not), it is rebuilt — by this process when it gets the lock, else by the
    // one that has it. Whole only if Redis failed nothing meanwhile.
    private async Task CatchUpAsync(CancellationToken ct)
    {
        int faultsBefore = Volatile.Read(ref _faults);
        bool rebuild = _pendingOverflow || !(await _index.StateAsync()).Filled;
        if (!rebuild)
        {
            await ReplayKeptRaisesAsync();
            rebuild = !await MatchesStoreAsync(ct);
        }
        if (rebuild)
        {
            string token = Guid.NewGuid().ToString("N");
            if (await _index.TryLockRebuildAsync(token, _limits.RebuildLockTime))
            {
                await RebuildAsync(token, faultsBefore, ct);
                return;
            }
            // Another process is rebuilding it: wait until it is done and use its board.
            while (await _index.RebuildLockedAsync()) await Task.Delay(s_waitStep, ct);
            if (!(await _index.StateAsync()).Filled) return; // it gave up; tried again at the next tick
            await ReplayKeptRaisesAsync();
        }
        if (Volatile.Read(ref _faults) == faultsBefore && !_pendingOverflow)
        {
            long users = await _index.CountAsync();
            _whole = true;
            _log.RankIndexWhole(users);
        }
    }

    // Does Redis hold the store's board? Redis is read first, then the store; a Redis ahead of the
    // store holds another board. One behind may only lag raises in flight from other processes
    // (the store is written first), so it gets a moment to catch up.
    private async Task<bool> MatchesStoreAsync(CancellationToken ct)
    {
        var (filled, lastSequence) = await _index.StateAsync();
        long indexed = await _index.CountAsync();
        long stored = await _store.CountAsync(ct);
        long storedLast = await _store.LastSequenceAsync(ct);
        if (!filled || indexed > stored || lastSequence > storedLast) return false;
        if (indexed == stored && lastSequence == storedLast) return true;
        await Task.Delay(s_settle, ct);
        (filled, lastSequence) = await _index.StateAsync();
        return filled && await _index.CountAsync() >= stored && lastSequence >= storedLast;
    }

    private async Task ReplayKeptRaisesAsync()
    {
        var kept = _pending.ToArray();
        foreach (var chunk in kept.Chunk(1000))
            await Task.WhenAll(chunk.Select(pair => _index.RaiseAsync(pair.Value).AsTask()));
        // A user raised again meanwhile stays kept (with the newer key) for the next round.
        foreach (var pair in kept) _pending.TryRemove(pair);
    }

    // The board read from the store into staging keys, a batch per command, then swapped in with
    // the raises that came meanwhile. Raises kept before the lock are in the store, so read here too.
    private async Task RebuildAsync(string token, int faultsBefore, CancellationToken ct)
    {
        bool swapped = false;
        try
        {
            _pending.Clear();
            _pendingOverflow = false;
            var watch = Stopwatch.StartNew();
            await _index.ClearStagingAsync();
            var inFlight = new List<Task>(StagedBatchesInFlight);
            var batch = new List<RankedUser>(_limits.RebuildBatch);
            long count = 0, lastSequence = 0;
            await foreach (var user in _store.ReadAllAsync(ct))
            {
                batch.Add(new RankedUser(user.Id, user.Username, new RankKey(user.BestDistance, user.BestSequence)));
                lastSequence = Math.Max(lastSequence, user.BestSequence);
                count++;
                if (batch.Count < _limits.RebuildBatch) continue;
                inFlight.Add(_index.StageAsync(batch));
                batch = new List<RankedUser>(_limits.RebuildBatch);
                if (inFlight.Count < StagedBatchesInFlight) continue;
                await Task.WhenAll(inFlight);
                inFlight.Clear();
                if (!await _index.RenewRebuildLockAsync(token, _limits.RebuildLockTime))
                    throw Lapsed();
            }
            if (batch.Count > 0) inFlight.Add(_index.StageAsync(batch));
            await Task.WhenAll(inFlight);
            swapped = await _index.SwapInAsync(token, lastSequence);
            if (!swapped) throw Lapsed();
            Interlocked.Increment(ref _rebuilds);
            Volatile.Write(ref _lastRebuildSeconds, watch.Elapsed.TotalSeconds);
            _log.RankIndexRebuilt(count, watch.Elapsed.TotalSeconds);
            await ReplayKeptRaisesAsync();
            if (Volatile.Read(ref _faults) == faultsBefore && !_pendingOverflow) _whole = true;
        }
        finally
        {
            if (!swapped)
            {
                try { await _index.AbandonRebuildAsync(token); }
                catch (RankIndexUnavailableException) { } // the lock lapses by itself
            }
        }
    }

    private static RankIndexUnavailableException Lapsed() =>
        new("the rebuild's lock in Redis lapsed before it was done", new TimeoutException("rebuild lock lapsed"));

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        try { await _watch; } catch (OperationCanceledException) { }
        _redis.ConnectionFailed -= OnConnectionFailed;
        await _redis.CloseAsync();
        _redis.Dispose();
        _stop.Dispose();
        _storeGate.Dispose();
    }
}

/// <summary>Where a rank index stands: whole, being brought back, or out of reach.</summary>
public enum RankIndexState
{
    Filled,
    Rebuilding,
    Away,
}
