using System.Diagnostics;
using System.Globalization;
using System.Net;
using Npgsql;
using StackExchange.Redis;
using Zorvek.Server.Endpoints;
using Zorvek.Server.Ranking;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Tests;

/// <summary>Two servers on one board whose Redis loses it: one of them rebuilds it, in bulk, while
/// both keep answering; and while the index is away the store answers ranks within a deadline or
/// says 503, never queueing counts.</summary>
public class SharedIndexRebuildTests
{
    private const int Seeded = 30_000;

    [Fact]
    public async Task A_board_Redis_lost_is_rebuilt_once_in_bulk_while_both_servers_answer_and_keep_new_bests()
    {
        await using var first = await TestServer.StartAsync(Setup.PostgresRedis);
        await using (var store = await PostgresUserStore.OpenAsync(first.PostgresConnection!))
            await store.AddManyAsync(Enumerable.Range(0, Seeded).Select(i => ($"Seed{i:00000}", NameRules.Key($"Seed{i:00000}"), (long)(i * 7919 % 50_000))), Seeded);
        // Both start on a board Redis does not hold yet, then lose it once more below.
        await first.RestartAsync(o => o.With(rebuildBatch: 1000));
        var secondLines = new List<string>();
        await using var second = await LeaderboardServer.StartAsync(first.Options(o => o.With(rebuildBatch: 1000, log: line => { lock (secondLines) secondLines.Add(line); })));
        var a = first.Client;
        var b = new BoardClient(second.BaseUrl, first.Http);
        int rebuiltBefore = RebuildLines(first, secondLines);
        var redis = await first.Services!.RedisDatabaseAsync();
        long zaddsBefore = await CommandCallsAsync(redis, "zadd");

        await redis.KeyDeleteAsync([$"{{{first.Board}}}:order", $"{{{first.Board}}}:members", $"{{{first.Board}}}:meta"]);
        // New bests through both servers until both answer from Redis again: made before the
        // rebuild, during it and after it.
        var sent = new Dictionary<string, int>();
        var indexes = new[] { (SharedRankIndex)first.Server.Board.Index, (SharedRankIndex)second.Board.Index };
        var clock = Stopwatch.StartNew();
        for (int i = 0; clock.Elapsed < TimeSpan.FromSeconds(30); i++)
        {
            string name = $"Seed{i * 37 % Seeded:00000}";
            int distance = 60_000 + i;
            var answer = await (i % 2 == 0 ? a : b).UpdateAsync(name, distance);
            Assert.Equal("success", answer.Status);
            sent[name] = distance;
            if (i % 10 == 0) Assert.Equal(HttpStatusCode.OK, (await (i % 20 == 0 ? a : b).MyRankAsync(name)).Http);
            if (RebuildLines(first, secondLines) > rebuiltBefore && indexes.All(x => x.AnswersFromRedis)) break;
        }
        Assert.True(indexes.All(x => x.AnswersFromRedis), "the index was not whole again within 30 s");
        await Task.Delay(500); // a second rebuild, were one made, would be logged by now

        // One rebuild in all, by batches of a thousand users, not a command per user.
        Assert.Equal(rebuiltBefore + 1, RebuildLines(first, secondLines));
        long zadds = await CommandCallsAsync(redis, "zadd") - zaddsBefore;
        Assert.True(zadds < Seeded / 3, $"{zadds} ZADD calls for a rebuild of {Seeded} users");

        // Redis holds exactly the store's board, with every best sent during the rebuild.
        var stored = await first.StoredBoardAsync();
        var ranked = await first.Server.Board.Index.RangeAsync(1, Seeded + 10);
        Assert.Equal(stored, ranked.Select(u => (u.Username, (int)u.Key.Distance)).ToList());
        Assert.Equal(Seeded, await redis.HashLengthAsync($"{{{first.Board}}}:members"));
        foreach (var (name, distance) in sent) Assert.Contains((name, distance), stored);
        Assert.False(await redis.KeyExistsAsync($"{{{first.Board}}}:rebuild"), "the rebuild lock was left behind");
    }

    [Fact]
    public async Task While_the_index_is_away_a_crowd_of_rank_reads_gets_a_few_slots_in_the_store_and_503_at_the_deadline()
    {
        int nobody = Services.FreeLoopbackPort();
        await using var server = await TestServer.StartAsync(Setup.PostgresRedis, o => o.With(
            redis: $"127.0.0.1:{nobody},connectTimeout=300", storeRankConcurrency: 2, storeRankDeadline: TimeSpan.FromSeconds(1), metrics: true));
        foreach (var name in new[] { "Alpha", "Bravo", "Charlie" }) Assert.Equal("success", (await server.RegisterAsync(name)).Status);
        Assert.Equal("success", (await server.PageAsync(1)).Status);

        // Every read of the board now waits behind a lock held here, as counts wait behind each
        // other on a large board.
        await using var blocker = new NpgsqlConnection(server.PostgresConnection + ";Pooling=false");
        await blocker.OpenAsync();
        await using var transaction = await blocker.BeginTransactionAsync();
        await using (var lockTable = new NpgsqlCommand("LOCK TABLE users IN ACCESS EXCLUSIVE MODE;", blocker, transaction))
            await lockTable.ExecuteNonQueryAsync();
        bool released = false;
        // Far pages (each a skip through the board) and the first page (cheap: only the deadline).
        var crowd = Task.WhenAll(Enumerable.Range(0, 12).Select(async i =>
        {
            using var content = new FormUrlEncodedContent([new("web_data", TestServer.RequestText("Alpha", pageNo: i % 4 == 0 ? 1 : 500))]);
            using var response = await server.Http.PostAsync(new Uri(server.Server.BaseUrl, LeaderboardEndpoints.FetchUsers), content);
            return (Released: Volatile.Read(ref released), response.StatusCode, RetryAfter: response.Headers.RetryAfter?.Delta, Answer: await Answer.ReadAsync(response));
        }));
        int mostWaiting = 0;
        var watching = Stopwatch.StartNew();
        await using (var look = new NpgsqlCommand("SELECT count(*) FROM pg_locks WHERE NOT granted AND relation = 'users'::regclass;", blocker, transaction))
        {
            while (watching.Elapsed < TimeSpan.FromMilliseconds(700) && !crowd.IsCompleted)
                mostWaiting = Math.Max(mostWaiting, (int)(long)(await look.ExecuteScalarAsync())!);
        }
        var answers = await crowd.WaitAsync(TimeSpan.FromSeconds(15)).ContinueWith(async t =>
        {
            Volatile.Write(ref released, true);
            await transaction.RollbackAsync();
            return await t;
        }).Unwrap();

        // The two slots and the three first pages; never the whole crowd in the store at once.
        Assert.InRange(mostWaiting, 1, 2 + 3);
        Assert.All(answers, r =>
        {
            Assert.False(r.Released, "a page waited for the store's lock to go instead of its deadline");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
            Assert.Equal("service_unavailable", r.Answer.Status);
            Assert.Equal(TimeSpan.FromSeconds(1), r.RetryAfter);
        });
        string figures = await server.Http.GetStringAsync(new Uri(server.Server.BaseUrl, "metrics"));
        Assert.Contains("zorvek_store_errors_total{kind=\"busy\"} 12", figures, StringComparison.Ordinal);
        Assert.Contains("zorvek_rank_index_state{state=\"away\"} 1", figures, StringComparison.Ordinal);
        // The store free again: answered from it as before.
        Assert.Equal([("Alpha", 0), ("Bravo", 0), ("Charlie", 0)], (await server.PageAsync(1)).Users);
    }

    [Fact]
    public async Task A_Redis_back_from_an_older_snapshot_with_its_mark_but_not_the_latest_bests_is_rebuilt()
    {
        await using var shared = await FaultyBoard.OpenAsync();
        var (board, index) = (shared.Board, shared.Index);
        await WaitUntilAsync(() => index.AnswersFromRedis, "the index whole");
        var redis = shared.Redis.GetDatabase();
        RedisKey[] keys = [$"{{{shared.Name}}}:order", $"{{{shared.Name}}}:members", $"{{{shared.Name}}}:meta"];
        var snapshot = await Task.WhenAll(keys.Select(k => redis.KeyDumpAsync(k)));

        Assert.True(await board.ReportDistanceAsync((await board.FindAsync("Runner 05"))!, 9000));
        Assert.Equal(1, await board.PositionOfAsync((await board.FindAsync("Runner 05"))!));

        // Redis goes away and comes back with the snapshot taken before that best.
        shared.Faulty.Fault = new RedisConnectionException(ConnectionFailureType.SocketClosed, "SocketClosed on 127.0.0.1");
        await WaitUntilAsync(() => !index.AnswersFromRedis, "the index noticed away");
        await redis.KeyDeleteAsync(keys);
        for (int i = 0; i < keys.Length; i++) await redis.KeyRestoreAsync(keys[i], snapshot[i]!);
        shared.Faulty.Fault = null;
        await WaitUntilAsync(() => index.AnswersFromRedis, "the index whole again");

        Assert.Equal(1, await board.PositionOfAsync((await board.FindAsync("Runner 05"))!));
        var stored = await shared.Store.RangeAsync(1, 100);
        Assert.Equal(stored, await index.RangeAsync(1, 100));
    }

    [Fact]
    public async Task A_rebuild_lock_left_by_a_process_that_died_lapses_and_another_process_rebuilds()
    {
        await using var shared = await FaultyBoard.OpenAsync();
        var index = shared.Index;
        await WaitUntilAsync(() => index.AnswersFromRedis, "the index whole");
        var redis = shared.Redis.GetDatabase();
        long rebuiltBefore = index.Rebuilds.Count;
        // A rebuilder took the lock, then died before it swapped its board in.
        await redis.StringSetAsync($"{{{shared.Name}}}:rebuild", "gone", TimeSpan.FromSeconds(1.5));
        await redis.KeyDeleteAsync([$"{{{shared.Name}}}:order", $"{{{shared.Name}}}:members", $"{{{shared.Name}}}:meta"]);
        await WaitUntilAsync(() => !index.AnswersFromRedis, "the loss noticed");

        await WaitUntilAsync(() => index.AnswersFromRedis, "the board rebuilt once the lock lapsed");
        Assert.Equal(await shared.Store.RangeAsync(1, 100), await index.RangeAsync(1, 100));
        Assert.Equal(rebuiltBefore + 1, index.Rebuilds.Count);
    }

    private static async Task WaitUntilAsync(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException($"{what} did not happen within 20 s");
            await Task.Delay(20);
        }
    }

    private static int RebuildLines(TestServer first, List<string> second)
    {
        static int Count(List<string> lines)
        {
            lock (lines) return lines.Count(l => l.Contains("was rebuilt from the store", StringComparison.Ordinal));
        }
        return Count(first.LogLines) + Count(second);
    }

    // How often Redis has run a command since it started (calls made by scripts included).
    private static async Task<long> CommandCallsAsync(IDatabase redis, string command)
    {
        string info = (string)(await redis.ExecuteAsync("INFO", "commandstats"))!;
        foreach (var line in info.Split('\n'))
        {
            if (!line.StartsWith($"cmdstat_{command}:", StringComparison.Ordinal)) continue;
            string calls = line.Split(',')[0].Split('=')[1];
            return long.Parse(calls, CultureInfo.InvariantCulture);
        }
        return 0;
    }
}
