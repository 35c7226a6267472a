/*
 * Breaks Redis, PostgreSQL or the server process on purpose and checks what clients see meanwhile
 * and what is stored afterwards. The tests that run under load share one course: register the
 * users, start LoadAsync without awaiting it, cause the fault, cancel the token, and await the
 * load for its Outcome records. Those records are then checked against the protocol, and
 * AssertAcknowledgedBestsKeptAsync compares them with the stored board. One test sends no requests
 * during the outage, to see whether the server notices an emptied Redis by itself. The board is
 * compared only after the load has ended, since it changes until then.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Zorvek.Server.Ranking;

namespace Zorvek.Server.Tests;

/// <summary>The shared set-ups under faults of their parts, each on PostgreSQL and Redis of its own
/// (they are stopped and restarted here), under a bounded load.</summary>
public class FaultTests
{
    /// <summary>
    /// At nine to a page, 60 users fill seven pages. NameOf writes two digits, which suits numbers
    /// up to 99.
    /// </summary>
    private const int Users = 60;
    private static string NameOf(int i) => $"Load {i:00}";

    /// <summary>One answer of the load, or the exception that came instead.</summary>
    private sealed record Outcome(string Kind, string User, int Distance, HttpStatusCode? Http, string? Status, string? Error, TimeSpan At)
    {
        /// <summary>
        /// An exception is recorded under the kind "?", so its endpoint is not known here.
        /// </summary>
        public string Endpoint => Kind switch { "update" => "update_my_user/", "rank" => "fetch_my_user/", "page" => "fetch_users/", _ => "(no answer)" };

        public override string ToString() =>
            $"{Endpoint} for {User} at {At.TotalSeconds:0.000} s: " + (Http == null ? Error : $"{(int)Http} {Status} ({Error})");
    }

    /// <summary>Pages, own ranks and updates from a few workers until stopped (or at most
    /// <paramref name="maxSeconds"/>, <paramref name="maxRequests"/>).</summary>
    private static async Task<List<Outcome>> LoadAsync(BoardClient client, CancellationToken stop, int workers = 8, int maxSeconds = 60, int maxRequests = 200_000)
    {
        var outcomes = new ConcurrentQueue<Outcome>();
        var clock = Stopwatch.StartNew();
        // Shared by all workers and raised through Interlocked, so maxRequests bounds them
        // together and not each one.
        int sent = 0;
        await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            // Random is not thread-safe, so each worker has its own. Seeding it with the worker's
            // number gives that worker the same sequence of requests in every run.
            var random = new Random(w);
            // The token is looked at only between requests and is not passed to the client. After
            // a cancel each worker still finishes and records the request it is on.
            while (!stop.IsCancellationRequested && clock.Elapsed.TotalSeconds < maxSeconds && Interlocked.Increment(ref sent) <= maxRequests)
            {
                // Kinds 0 to 3 are updates, 4 to 6 ranks and 7 to 9 pages: 40, 30 and 30 percent.
                // Pages run from 1 to 8, so with 60 users page 8 lies past the end and answers
                // "no_user_list".
                int kind = random.Next(10), user = random.Next(Users), distance = random.Next(1, 1_000_000);
                string name = NameOf(user);
                try
                {
                    var answer = kind < 4 ? await client.UpdateAsync(name, distance)
                        : kind < 7 ? await client.MyRankAsync(name)
                        : await client.PageAsync(1 + random.Next(8));
                    outcomes.Enqueue(new(kind < 4 ? "update" : kind < 7 ? "rank" : "page", name, distance, answer.Http, answer.Status,
                        answer.Http == HttpStatusCode.OK ? null : answer.Json.TryGetProperty("reason", out var reason) ? reason.GetString() : answer.Body, clock.Elapsed));
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // The request may have reached the store before the connection broke, so its
                    // distance is kept as one that was possibly written.
                    outcomes.Enqueue(new("?", name, distance, null, null, e.GetType().Name + ": " + e.Message, clock.Elapsed));
                    // Without this pause the workers would spin through refused connections while
                    // the server is down.
                    await Task.Delay(10);
                }
            }
        })));
        return outcomes.ToList();
    }

    /// <summary>
    /// Registers one user after another, so the order among users still at 0 is fixed. A failed
    /// registration ends the test before any fault is caused.
    /// </summary>
    private static async Task RegisterAllAsync(BoardClient client)
    {
        for (int i = 0; i < Users; i++) Assert.Equal("success", (await client.RegisterAsync(NameOf(i))).Status);
    }

    /// <summary>What a failed load tells: how many, the first failing request, and what the
    /// server logged about its faults.</summary>
    private static string FailureReport(TestServer server, List<Outcome> failed, int total, string what)
    {
        string[] logged;
        // At most three lines containing " failed" go into the report, copied under the lock
        // because the server may still be logging.
        lock (server.LogLines) logged = server.LogLines.Where(l => l.Contains(" failed", StringComparison.Ordinal)).Take(3).ToArray();
        return $"{failed.Count} of {total} requests {what}; first: {failed.FirstOrDefault()}"
            + (logged.Length == 0 ? "; the server logged no fault" : "; the server logged:\n" + string.Join('\n', logged));
    }

    /// <summary>
    /// Tests the condition first and the time after, so a condition that already holds returns at
    /// once. A single check that hangs is not cut short.
    /// </summary>
    private static async Task WaitUntilAsync(Func<Task<bool>> condition, int seconds, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!await condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{what} did not happen within {seconds} s");
            await Task.Delay(100);
        }
    }

    // Every update that was answered "success" is kept: the stored best is at least as high.
    private static async Task AssertAcknowledgedBestsKeptAsync(TestServer server, IEnumerable<Outcome> outcomes)
    {
        // ToDictionary throws on a repeated name, so a user stored twice fails here as well.
        var stored = (await server.StoredBoardAsync()).ToDictionary(u => u.Name, u => u.Distance);
        // "At least" is enough because a later update may have raised the best: after successes
        // with 500 and 900 the store holds 900, which satisfies both. Updates without a "success"
        // prove nothing either way and are left out.
        foreach (var update in outcomes.Where(o => o.Kind == "update" && o.Status == "success"))
            Assert.True(stored[update.User] >= update.Distance, $"{update.User}'s acknowledged best {update.Distance} is lost (stored {stored[update.User]})");
    }

    [Fact]
    public async Task Redis_stopped_mid_load_leaves_every_answer_served_from_the_store_and_the_index_is_rebuilt_when_it_returns()
    {
        // The test stops Redis, so it needs services that no other test uses.
        await using var services = await ServiceSet.StartPrivateAsync();
        await using var server = await TestServer.StartAsync(Setup.PostgresRedis, services: services);
        var index = (SharedRankIndex)server.Server.Board.Index;
        await RegisterAllAsync(server.Client);
        // Redis has to be in use before the fault; otherwise the wait for AnswersFromRedis to turn
        // false would end at once and show nothing.
        Assert.True(index.AnswersFromRedis);

        using var stop = new CancellationTokenSource();
        // Not awaited here: the load runs alongside the steps below until the token is cancelled.
        var load = LoadAsync(server.Client, stop.Token);
        await Task.Delay(1500);
        Assert.Equal(0, (await services.StopRedisAsync()).Code);
        await WaitUntilAsync(() => Task.FromResult(!index.AnswersFromRedis), 20, "noticing that Redis is away");
        await Task.Delay(1500); // answers from the store for a while
        Assert.Equal(0, (await services.StartAsync()).Code); // back, and empty
        await WaitUntilAsync(() => Task.FromResult(index.AnswersFromRedis), 30, "rebuilding the index in Redis");
        await Task.Delay(1000);
        stop.Cancel();
        var outcomes = await load;

        Assert.NotEmpty(outcomes);
        // && binds tighter than ||, so an answer passes only with 200 and one of the two statuses.
        // Even a 503 counts as a failure, since the loss of Redis must stay invisible to clients.
        var failed = outcomes.Where(o => o.Http != HttpStatusCode.OK || o.Status != "success" && o.Status != "no_user_list").ToList();
        Assert.True(failed.Count == 0, FailureReport(server, failed, outcomes.Count, "failed"));
        await AssertAcknowledgedBestsKeptAsync(server, outcomes);
        var stored = await server.StoredBoardAsync();
        Assert.Equal(stored, await server.Client.WholeBoardAsync());
        var redis = await services.RedisDatabaseAsync();
        // Doubled braces stand for literal ones, so a board "b1" gives the key "{b1}:order". Its
        // 60 members show that the rebuild covered every user.
        Assert.Equal(Users, await redis.SortedSetLengthAsync($"{{{server.Board}}}:order"));
        // Every seventh place is sampled, 1, 8, 15 and on to 57, which makes nine rank requests.
        for (int place = 1; place <= stored.Count; place += 7)
            Assert.Equal(place, (await server.MyRankAsync(stored[place - 1].Name)).Rank);
    }

    [Fact]
    public async Task A_Redis_restarted_empty_between_requests_is_not_read_from_until_it_is_rebuilt()
    {
        await using var services = await ServiceSet.StartPrivateAsync();
        // The watcher looks once an hour here, so only the dropped connection can tell the server.
        await using var server = await TestServer.StartAsync(Setup.PostgresRedis, o => new LeaderboardServerOptions
        {
            HashPrefix = o.HashPrefix, HashSuffix = o.HashSuffix, Urls = o.Urls, Log = o.Log, RateLimitPerSecond = 0,
            Postgres = o.Postgres, Redis = o.Redis, RedisBoard = o.RedisBoard, RedisCheckInterval = TimeSpan.FromHours(1),
        }, services: services);
        var index = (SharedRankIndex)server.Server.Board.Index;
        // The distances are 0, 50 and so on up to 550, all different, so the order does not depend
        // on ties. The fifth place, checked below, is Load 07 with 350.
        for (int i = 0; i < 12; i++)
        {
            Assert.Equal("success", (await server.RegisterAsync(NameOf(i))).Status);
            Assert.Equal("success", (await server.UpdateAsync(NameOf(i), 50 * i)).Status);
        }
        Assert.True(index.AnswersFromRedis);

        // No request while Redis is away: nothing of ours fails, it is simply gone and back, empty.
        Assert.Equal(0, (await services.StopRedisAsync()).Code);
        // Both waits watch the client's connection. Without the first, the second could pass on
        // the old connection before the client had noticed the stop.
        await WaitUntilAsync(() => Task.FromResult(!index.RedisConnected), 20, "the client seeing Redis go");
        Assert.Equal(0, (await services.StartAsync()).Code);
        await WaitUntilAsync(() => Task.FromResult(index.RedisConnected), 20, "the client reconnecting");

        var stored = await server.StoredBoardAsync();
        // Twelve users are more than a page holds, so the stored board is cut to the page size. An
        // answer read from the empty Redis would lack these users.
        Assert.Equal(stored.Take(Leaderboard.PageSize), (await server.PageAsync(1)).Users);
        Assert.Equal(5, (await server.MyRankAsync(stored[4].Name)).Rank);
        Assert.Equal(stored.Count, await server.UserCountAsync());
        // Still false after the three reads, so they were answered without the index.
        Assert.False(index.AnswersFromRedis);
    }

    [Theory]
    [InlineData(Setup.Postgres)]
    [InlineData(Setup.PostgresRedis)]
    public async Task PostgreSQL_restarted_mid_load_gives_clean_503s_then_recovers(Setup setup)
    {
        await using var services = await ServiceSet.StartPrivateAsync();
        await using var server = await TestServer.StartAsync(setup, services: services);
        await RegisterAllAsync(server.Client);
        using var stop = new CancellationTokenSource();
        var load = LoadAsync(server.Client, stop.Token);
        await Task.Delay(1500);
        var restarted = Stopwatch.StartNew();
        // The command is awaited while the load goes on, so requests meet PostgreSQL both going
        // down and coming up.
        Assert.Equal(0, (await services.RestartPostgresAsync()).Code);
        var back = restarted.Elapsed;
        // Recovery is judged by the last 1.5 seconds of the load, which leaves the server about
        // 2.5 of these 4 seconds to get its connections back.
        await Task.Delay(4000);
        stop.Cancel();
        var outcomes = await load;

        // Every answer is the protocol's: served, or 503 "service_unavailable"; never a 500 or a dropped connection.
        var unexpected = outcomes.Where(o => !(o.Http == HttpStatusCode.OK && o.Status is "success" or "no_user_list"
            || o.Http == HttpStatusCode.ServiceUnavailable && o.Status == "service_unavailable")).ToList();
        Assert.True(unexpected.Count == 0, FailureReport(server, unexpected, outcomes.Count, "were answered neither 200 nor 503"));
        Assert.Contains(outcomes, o => o.Http == HttpStatusCode.ServiceUnavailable); // the restart was seen
        // Once PostgreSQL is back, the requests succeed again.
        var end = outcomes.Max(o => o.At);
        var last = outcomes.Where(o => o.At > end - TimeSpan.FromSeconds(1.5)).ToList();
        Assert.NotEmpty(last);
        Assert.True(last.All(o => o.Http == HttpStatusCode.OK), $"still failing after the restart: {last.FirstOrDefault(o => o.Http != HttpStatusCode.OK)}");
        await AssertAcknowledgedBestsKeptAsync(server, outcomes);
        Assert.Equal(await server.StoredBoardAsync(), await server.Client.WholeBoardAsync());
        // The load stops by itself after 60 seconds, so a slower restart would leave no requests
        // to show the recovery.
        Assert.True(back < TimeSpan.FromSeconds(60));
    }

    [Fact]
    public async Task A_server_process_killed_mid_update_leaves_nothing_half_written()
    {
        // This set-up provides the store, the index and the HTTP client. Its own server only
        // registers the users and is then disposed, and the separate process takes its place on
        // the same data.
        await using var setup = await TestServer.StartAsync(Setup.PostgresRedis);
        await RegisterAllAsync(setup.Client);
        await setup.Server.DisposeAsync();
        var process = await ServerProcess.StartAsync(setup);
        var client = new BoardClient(process.BaseUrl, setup.Http);

        using var stop = new CancellationTokenSource();
        var load = LoadAsync(client, stop.Token, workers: 16);
        // Registrations racing the kill as well.
        var registering = Task.Run(async () =>
        {
            var answers = new List<(string, Answer?)>();
            // After the kill the remaining names fail with HttpRequestException and are recorded
            // with a null answer until the token is cancelled.
            for (int i = 0; i < 500 && !stop.IsCancellationRequested; i++)
            {
                string name = $"Late {i:000}";
                try { answers.Add((name, await client.RegisterAsync(name))); }
                catch (HttpRequestException) { answers.Add((name, null)); }
            }
            return answers;
        });
        await Task.Delay(2000);
        // The kill comes before the cancel on purpose: stopping the load first would leave no
        // request in flight to be cut off.
        await process.KillAsync();
        await process.DisposeAsync();
        stop.Cancel();
        var outcomes = await load;
        var registrations = await registering;

        // The store: every acknowledged registration and best is there, and every best is one that was sent.
        await AssertAcknowledgedBestsKeptAsync(setup, outcomes);
        var stored = await setup.StoredBoardAsync();
        // "?" is included because an update cut off by the kill may be stored though nobody got an
        // answer. Rank and page requests that failed add their unsent distances too, so the set is
        // slightly wider than what was sent.
        var sentDistances = outcomes.Where(o => o.Kind is "update" or "?").GroupBy(o => o.User).ToDictionary(g => g.Key, g => g.Select(o => o.Distance).ToHashSet());
        foreach (var (name, distance) in stored.Where(u => u.Distance > 0))
            Assert.Contains(distance, sentDistances[name]);
        // A registration without an answer may or may not be stored, so only the acknowledged ones
        // are required.
        foreach (var (name, answer) in registrations.Where(r => r.Item2?.Status == "success"))
            Assert.Contains(stored, u => u.Name == name);
        // Names that differ only in capitals count as one, so equal counts mean that no name was
        // stored twice.
        Assert.Equal(stored.Count, stored.Select(u => u.Name.ToLowerInvariant()).Distinct().Count());

        // A new server on the same store and index shows exactly the stored board.
        await setup.RestartAsync();
        Assert.Equal(stored, await setup.Client.WholeBoardAsync());
        for (int place = 1; place <= stored.Count; place += 11)
            Assert.Equal(place, (await setup.MyRankAsync(stored[place - 1].Name)).Rank);
    }
}
