using System.Reflection;
using System.Runtime.ExceptionServices;
using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;
using Zorvek.Server.Endpoints;
using Zorvek.Server.Ranking;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Tests;

/// <summary>The shared board on the real PostgreSQL and Redis, with the Redis client made to fail
/// under a command the ways it fails when Redis goes away: every answer still comes (from the
/// store), and the index is rebuilt once Redis answers again.</summary>
public class SharedIndexFallbackTests
{
    private static readonly Dictionary<string, Func<Exception>> s_faults = new()
    {
        ["the connection is lost"] = () => new RedisConnectionException(ConnectionFailureType.SocketClosed, "SocketClosed on 127.0.0.1"),
        ["a command times out"] = () => new RedisTimeoutException("Timeout awaiting response", CommandStatus.Sent),
        ["Redis is still loading its data"] = () => new RedisServerException("LOADING Redis is loading the dataset in memory"),
        ["the socket closes under a write"] = () => new InvalidOperationException("Writing is not allowed after writer was completed."),
        ["the socket closes under a read"] = () => new InvalidOperationException("Reading is not allowed after reader was completed."),
        ["the client is disposed"] = () => new ObjectDisposedException(nameof(ConnectionMultiplexer)),
        // Commands still pending when a frozen Redis's connection is torn down are cancelled.
        ["a pending command is cancelled"] = () => new TaskCanceledException("A task was canceled."),
    };

    public static TheoryData<string> Faults => new(s_faults.Keys);

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Each_request_a_failing_Redis_client_meets_is_answered_from_the_store_and_the_index_comes_back(string fault)
    {
        await using var shared = await FaultyBoard.OpenAsync();
        var (board, index, store) = (shared.Board, shared.Index, shared.Store);

        // Each request in turn meets the fault while the index is whole, so each one's own
        // fall-back is what answers it.
        var asks = new (string What, Func<Task<object>> Ask, Func<Task<object>> Truth)[]
        {
            ("a page", async () => Keys(await board.PageAsync(2)), async () => Keys(await store.RangeAsync(10, Leaderboard.PageSize))),
            ("a rank", async () => await board.PositionOfAsync((await board.FindAsync("Runner 04"))!), async () => await store.PositionOfAsync((await store.FindAsync(NameRules.Key("Runner 04")))!.Id)),
            ("the count", async () => await board.CountAsync(), async () => await store.CountAsync()),
            ("a new best", async () => await board.ReportDistanceAsync((await board.FindAsync("Runner 05"))!, 5000), () => Task.FromResult<object>(true)),
            ("a registration", async () => (await board.RegisterAsync("Newcomer"))?.Username ?? "taken", () => Task.FromResult<object>("Newcomer")),
        };
        foreach (var (what, ask, truth) in asks)
        {
            // Without this wait, a request could find the index already given up after the
            // previous fault and go straight to the store, never meeting its own.
            await WaitUntilAsync(() => index.AnswersFromRedis, $"the index whole again before {what}");
            shared.Faulty.Fault = s_faults[fault]();
            object answer = await ask();
            // The truth is read from the store after the answer, while the fault is still set.
            // Page two is compared with the store's range from place 10, as nine users fill the
            // first page.
            Assert.Equal(await truth(), answer);
            // Checked before the fault is cleared, because afterwards the index may recover at any
            // moment.
            Assert.False(index.AnswersFromRedis, $"{what} met the fault, yet ranks still come from Redis");
            shared.Faulty.Fault = null;
        }

        // Back: the index is rebuilt, with the best and the registration made while it failed.
        await WaitUntilAsync(() => index.AnswersFromRedis, "the index rebuilt once Redis answers");
        var whole = Keys(await store.RangeAsync(1, 100));
        // Twenty runners from OpenAsync and the Newcomer registered during a fault.
        Assert.Equal(21, whole.Count);
        Assert.Equal(whole, Keys(await board.Index.RangeAsync(1, 100)));
        // Runner 05 reported 5000 during a fault, while the others have at most 600, so a lost
        // report would show here.
        Assert.Equal("Runner 05", whole[0].Name);
        // This goes to Redis past the proxy and the index, and so proves that the sorted set
        // itself was filled again.
        Assert.Equal(21, await shared.Redis.GetDatabase().SortedSetLengthAsync($"{{{shared.Name}}}:order"));
    }

    [Fact]
    public async Task A_Redis_that_stops_answering_between_requests_is_noticed_by_the_watcher()
    {
        await using var shared = await FaultyBoard.OpenAsync();
        Assert.True(shared.Index.AnswersFromRedis);
        // No request follows, so only the index's own background check can run into this fault.
        shared.Faulty.Fault = s_faults["a command times out"]();
        await WaitUntilAsync(() => !shared.Index.AnswersFromRedis, "the watcher noticing");
        shared.Faulty.Fault = null;
        await WaitUntilAsync(() => shared.Index.AnswersFromRedis, "the index rebuilt once Redis answers");
    }

    /// <summary>
    /// Turns users into value tuples, so lists from the store and from the index compare by
    /// content, with the key included.
    /// </summary>
    private static List<(long Id, string Name, RankKey Key)> Keys(IReadOnlyList<RankedUser> users) =>
        users.Select(u => (u.Id, u.Username, u.Key)).ToList();

    private static async Task WaitUntilAsync(Func<bool> condition, string what)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // The condition is tested before the limit, so one that already holds returns at once, and
        // one that turns true during the last delay still counts.
        while (!condition())
        {
            if (limit.IsCancellationRequested) throw new TimeoutException($"{what} did not happen within 20 s");
            await Task.Delay(20);
        }
    }
}

/// <summary>A board on a PostgreSQL schema and a Redis board name of its own, its shared index
/// talking to Redis through a <see cref="FaultyDatabase"/>; twenty runners, with ties.</summary>
public sealed class FaultyBoard : IAsyncDisposable
{
    private readonly ServiceSet _services;
    private readonly string _schema;

    private FaultyBoard(ServiceSet services, string schema, string name, ConnectionMultiplexer redis, FaultyDatabase faulty, PostgresUserStore store, SharedRankIndex index, Leaderboard board)
    {
        (_services, _schema, Name, Redis, Faulty, Store, Index, Board) = (services, schema, name, redis, faulty, store, index, board);
    }

    public string Name { get; }
    public ConnectionMultiplexer Redis { get; }
    public FaultyDatabase Faulty { get; }
    public PostgresUserStore Store { get; }
    public SharedRankIndex Index { get; }
    public Leaderboard Board { get; }

    public static async Task<FaultyBoard> OpenAsync()
    {
        var services = await Services.SharedAsync();
        string schema = await services.CreateSchemaAsync(), name = "t" + Guid.NewGuid().ToString("N");
        var redis = await ConnectionMultiplexer.ConnectAsync(SharedRankIndex.ClientOptions(services.Redis));
        // The index is given the wrapped database but the real multiplexer, so only commands sent
        // through the database can be made to fail; the connection itself stays up.
        var (database, faulty) = FaultyDatabase.Wrap(redis.GetDatabase());
        var store = await PostgresUserStore.OpenAsync(services.Postgres(schema));
        var index = new SharedRankIndex(redis, database, name, store, NullLogger.Instance, TimeSpan.FromMilliseconds(50));
        var board = await Leaderboard.OpenAsync(store, index);
        for (int i = 0; i < 20; i++)
        {
            var user = (await board.RegisterAsync($"Runner {i:00}"))!;
            // Distances run from 0 to 600 and repeat every seven runners. Runners 04, 11 and 18
            // share 400 behind two at 600 and three at 500, so Runner 04 is sixth because it got
            // there first.
            await board.ReportDistanceAsync(user, 100 * (i % 7)); // ties among those reached in turn
        }
        return new FaultyBoard(services, schema, name, redis, faulty, store, index, board);
    }

    /// <summary>Closes the board (its index, client and store) and drops its schema and keys.</summary>
    public async ValueTask DisposeAsync()
    {
        // The board goes first, so its background work has ended before the schema and keys are
        // removed and cannot write the keys again.
        await Board.DisposeAsync();
        await _services.DropSchemaAsync(_schema);
        await _services.DeleteBoardAsync(Name);
    }
}

/// <summary>A Redis database that passes every command to the real one, or, while
/// <see cref="Fault"/> is set, fails it with that exception instead, as the client's own task would.</summary>
public class FaultyDatabase : DispatchProxy
{
    /// <summary>
    /// Task.FromException has a plain and a generic form; Single picks the generic definition,
    /// which Invoke closes over the result type it needs.
    /// </summary>
    private static readonly MethodInfo s_fromException = typeof(Task).GetMethods()
        .Single(m => m.Name == nameof(Task.FromException) && m.IsGenericMethodDefinition);

    private IDatabase _real = null!;
    /// <summary>
    /// Volatile because a test sets it while the index's background work reads it on other threads.
    /// </summary>
    private volatile Exception? _fault;

    public Exception? Fault
    {
        get => _fault;
        set => _fault = value;
    }

    public static (IDatabase Database, FaultyDatabase Control) Wrap(IDatabase real)
    {
        // Create returns one object that implements IDatabase and also derives from
        // FaultyDatabase, so both parts of the result are the same instance. It is built without
        // arguments, so the real database has to be set afterwards, before the first command.
        var database = Create<IDatabase, FaultyDatabase>();
        var control = (FaultyDatabase)(object)database;
        control._real = real;
        return (database, control);
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        var method = targetMethod!;
        // The field is read once into a local, so a test that clears the fault meanwhile cannot
        // turn it into null halfway.
        if (_fault is { } fault)
        {
            var returns = method.ReturnType;
            if (returns == typeof(Task)) return Task.FromException(fault);
            // The failed task must have the exact type the method declares: a command returning
            // Task<long> needs FromException<long>, or the proxy's cast of the result would fail.
            if (returns.IsGenericType && returns.GetGenericTypeDefinition() == typeof(Task<>))
                return s_fromException.MakeGenericMethod(returns.GetGenericArguments()[0]).Invoke(null, [fault]);
            // Methods that do not return a task have nothing to carry the failure, so they throw
            // it directly.
            throw fault;
        }
        try { return method.Invoke(_real, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps what the real method throws. Rethrowing the inner exception keeps
            // its type and stack trace, so the index can recognise it as it would without the
            // proxy.
            ExceptionDispatchInfo.Throw(e.InnerException);
            // Not reached, since Throw does not return, but the language still requires this path
            // to end in a return or a throw.
            throw;
        }
    }
}
