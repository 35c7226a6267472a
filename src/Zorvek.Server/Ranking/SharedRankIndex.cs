using System.Diagnostics;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using Zorvek.Server.Hosting;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Ranking;

/// <summary>
/// The rank index several server processes share: a <see cref="RedisRankIndex"/> kept in step
/// with the PostgreSQL store, which stays the truth. At start, and whenever Redis may have lost
/// something (a command failed, the connection dropped, or Redis came back empty), the index is
/// rebuilt from the store; until it is whole again, ranks and pages are answered from the store
/// (slower, but right), so Redis being away never fails a request. Raises only ever move a user up,
/// so a rebuild running beside live updates from other processes leaves everyone at their best.
/// </summary>
public sealed class SharedRankIndex : IRankIndex, IAsyncDisposable
{
    private const int RebuildBatch = 2000;

    private readonly IConnectionMultiplexer _redis;
    private readonly RedisRankIndex _index;
    private readonly PostgresUserStore _store;
    private readonly ILogger _log;
    private readonly TimeSpan _checkEvery;
    private readonly CancellationTokenSource _stop = new();
    private Task _watch = Task.CompletedTask;
    private volatile bool _whole;   // the index holds the store's board and Redis answers
    private int _faults;            // how many times Redis failed us; a rebuild counts only if none came during it

    /// <param name="database">Commands go here (one of <paramref name="redis"/>'s databases); the
    /// connection's own events tell when Redis drops away.</param>
    internal SharedRankIndex(IConnectionMultiplexer redis, IDatabase database, string name, PostgresUserStore store, ILogger log, TimeSpan checkEvery)
    {
        _redis = redis;
        _index = new RedisRankIndex(database, name);
        _store = store;
        _log = log;
        _checkEvery = checkEvery;
        _redis.ConnectionFailed += OnConnectionFailed;
    }

    /// <summary>True while ranks come from Redis; false while they come from the store.</summary>
    public bool AnswersFromRedis => _whole;

    /// <summary>True while the client holds a connection to Redis.</summary>
    internal bool RedisConnected => _redis.IsConnected;

    /// <summary>Connects to Redis (not waiting for it: a Redis that is down is tried again in the
    /// background). Call <see cref="IRankIndex.FillAsync"/> before serving.</summary>
    /// <exception cref="ArgumentException">The Redis configuration cannot be read.</exception>
    public static async Task<SharedRankIndex> ConnectAsync(string configuration, string name, PostgresUserStore store, ILogger log, TimeSpan? checkEvery = null)
    {
        var redis = await ConnectionMultiplexer.ConnectAsync(ClientOptions(configuration));
        return new SharedRankIndex(redis, redis.GetDatabase(), name, store, log, checkEvery ?? TimeSpan.FromSeconds(1));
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

    /// <summary>Brings the index up to the store (rebuilding it when it is empty or behind) and
    /// starts watching Redis. Redis being away is not an error: the store answers meanwhile.</summary>
    public async ValueTask FillAsync(IUserStore store, CancellationToken ct = default)
    {
        try { await BringUpToDateAsync(force: false, ct); }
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
        return await _store.CountAsync();
    }

    public async ValueTask RaiseAsync(RankedUser user)
    {
        // Tried even while the index is being rebuilt: a raise never lowers anyone, and one that
        // lands before the rebuild reaches this user is simply confirmed by it.
        try { await _index.RaiseAsync(user); }
        catch (RankIndexUnavailableException e) { NoteFault(e.Message); }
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
        return await _store.PositionOfAsync(id);
    }

    public async ValueTask<IReadOnlyList<RankedUser>> RangeAsync(long firstPosition, int count)
    {
        if (_whole)
        {
            try { return await _index.RangeAsync(firstPosition, count); }
            catch (RankIndexUnavailableException e) { NoteFault(e.Message); }
        }
        return await _store.RangeAsync(firstPosition, count);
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
    // reading from it now; the watcher rebuilds it once it answers.
    private void OnConnectionFailed(object? sender, ConnectionFailedEventArgs e) =>
        NoteFault($"{e.FailureType}: {e.Exception?.Message ?? "the connection dropped"}");

    // Until the index is whole: try to rebuild it. While it is whole: look that Redis still holds
    // it (a Redis restarted empty has lost its "filled" mark).
    private async Task WatchAsync()
    {
        using var timer = new PeriodicTimer(_checkEvery);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                try
                {
                    if (!_whole) await BringUpToDateAsync(force: true, _stop.Token);
                    else if (!(await _index.StateAsync()).Filled)
                    {
                        NoteFault("the index is gone from Redis");
                        await BringUpToDateAsync(force: true, _stop.Token);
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

    private async Task BringUpToDateAsync(bool force, CancellationToken ct)
    {
        int faultsBefore = Volatile.Read(ref _faults);
        var (filled, lastSequence) = await _index.StateAsync();
        long indexed = await _index.CountAsync();
        long stored = await _store.CountAsync(ct);
        long storedLast = await _store.LastSequenceAsync(ct);
        if (!force && filled && indexed == stored && lastSequence == storedLast)
        {
            _whole = true;
            _log.RankIndexWhole(stored);
            return;
        }
        var watch = Stopwatch.StartNew();
        // An index ahead of the store, or holding users the store does not, is another board's.
        if (indexed > stored || lastSequence > storedLast) await _index.ClearAsync();
        var pending = new List<Task>(RebuildBatch);
        long count = 0;
        await foreach (var user in _store.ReadAllAsync(ct))
        {
            pending.Add(_index.RaiseAsync(new RankedUser(user.Id, user.Username, new RankKey(user.BestDistance, user.BestSequence))).AsTask());
            count++;
            if (pending.Count == RebuildBatch)
            {
                await Task.WhenAll(pending);
                pending.Clear();
            }
        }
        await Task.WhenAll(pending);
        await _index.MarkFilledAsync();
        if (Volatile.Read(ref _faults) == faultsBefore)
        {
            _whole = true;
            _log.RankIndexRebuilt(count, watch.Elapsed.TotalSeconds);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        try { await _watch; } catch (OperationCanceledException) { }
        _redis.ConnectionFailed -= OnConnectionFailed;
        await _redis.CloseAsync();
        _redis.Dispose();
        _stop.Dispose();
    }
}
