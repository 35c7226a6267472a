/*
 * Exercises the shared board on real PostgreSQL and Redis: making and upgrading the schema, odd
 * names, repairing the index at start, running without Redis, and two server processes on one
 * board. PostgreSQL holds the truth, so expected results come from the stored board or from the
 * distances the test sent, and the Redis index has to agree. Since the store can give the same
 * answers as Redis, AnswersFromRedis is checked where it matters which of them is in use.
 */
using System.Net;
using Zorvek.Server.Ranking;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Tests;

/// <summary>The PostgreSQL schema, the Redis index kept right from the store, and two server
/// processes sharing one board.</summary>
public class SharedBoardTests
{
    [Fact]
    public async Task The_schema_is_made_once_when_servers_start_together_brought_up_from_an_older_version_and_a_newer_one_refused()
    {
        var services = await Services.SharedAsync();
        string fresh = await services.CreateSchemaAsync(), older = await services.CreateSchemaAsync(), newer = await services.CreateSchemaAsync();
        try
        {
            // Select is lazy, so the four opens begin when WhenAll enumerates them. None is
            // awaited before the others have started, which makes them race on an empty schema.
            var opening = Enumerable.Range(0, 4).Select(_ => PostgresUserStore.OpenAsync(services.Postgres(fresh)));
            foreach (var store in await Task.WhenAll(opening)) await store.DisposeAsync();
            Assert.Equal(PostgresUserStore.SchemaVersion, await services.ScalarAsync<int>("SELECT version FROM zorvek_schema;", fresh));
            // A second row would mean that two of the racing stores had each set up the schema.
            Assert.Equal(1L, await services.ScalarAsync<long>("SELECT count(*) FROM zorvek_schema;", fresh));

            // A board made by the first version: the table and its user, no rank index yet.
            await services.ExecuteAsync("""
                CREATE TABLE zorvek_schema (version int NOT NULL); INSERT INTO zorvek_schema VALUES (1);
                CREATE SEQUENCE rank_seq;
                CREATE TABLE users (id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, username text NOT NULL, name_key text NOT NULL UNIQUE,
                    best_distance bigint NOT NULL CHECK (best_distance >= 0), best_seq bigint NOT NULL, registered_at timestamptz NOT NULL DEFAULT now());
                INSERT INTO users (username, name_key, best_distance, best_seq) VALUES ('Old Timer', 'old timer', 900, nextval('rank_seq'));
                """, older);
            // Opening the store is what performs the upgrade. The row inserted above must still be
            // found afterwards, so rebuilding the table from nothing would fail.
            await using (var store = await PostgresUserStore.OpenAsync(services.Postgres(older)))
            {
                Assert.Equal(900, (await store.FindAsync("old timer"))!.BestDistance);
            }
            Assert.Equal(PostgresUserStore.SchemaVersion, await services.ScalarAsync<int>("SELECT version FROM zorvek_schema;", older));
            // The view pg_indexes covers the whole database, so the schema is named in the
            // condition; other tests' schemas have an index of the same name.
            Assert.Equal(1L, await services.ScalarAsync<long>($"SELECT count(*) FROM pg_indexes WHERE schemaname = '{older}' AND indexname = 'users_rank';"));

            await services.ExecuteAsync("CREATE TABLE zorvek_schema (version int NOT NULL); INSERT INTO zorvek_schema VALUES (99);", newer);
            var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => PostgresUserStore.OpenAsync(services.Postgres(newer)));
            Assert.Contains("newer", refused.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs after a failed assertion too, so no schema stays behind in the database that
            // the tests share.
            foreach (var schema in new[] { fresh, older, newer }) await services.DropSchemaAsync(schema);
        }
    }

    [Fact]
    public async Task A_name_and_quotes_reach_the_database_only_as_values()
    {
        await using var server = await TestServer.StartAsync(Setup.PostgresRedis);
        string[] names = ["x'); DROP TABLE users;--", "Robert' OR 1=1", "a\\b $1 ::"];
        // Not the game's names (refused before the store), so straight at the store as well.
        await using var store = await PostgresUserStore.OpenAsync(server.PostgresConnection!);
        // TryAddAsync gives null when the name key is taken, so a non-null result means that the
        // row was added.
        foreach (var name in names) Assert.NotNull(await store.TryAddAsync(name, name.ToLowerInvariant()));
        foreach (var name in names) Assert.Equal(name, (await store.FindAsync(name.ToLowerInvariant()))!.Username);
        // The key is the lower-case form of the second name, already stored above, so this must be
        // refused as a duplicate and not fail as broken SQL.
        Assert.Null(await store.TryAddAsync("Robert' OR 1=1", "robert' or 1=1"));
        // A count of three shows that the users table still exists and that the refused name added
        // nothing.
        Assert.Equal(3, await store.CountAsync());
    }

    /// <summary>
    /// The first two texts must match the case labels in the test below; any other text takes the
    /// default branch, which plants the foreign user.
    /// </summary>
    public static TheoryData<string> Tamperings => new("Redis lost the board", "an update reached the store only", "the index holds another board's user");

    [Theory]
    [MemberData(nameof(Tamperings))]
    public async Task An_index_that_is_empty_behind_or_foreign_is_rebuilt_from_the_store_at_start(string tampering)
    {
        await using var server = await TestServer.StartAsync(Setup.PostgresRedis);
        // Bert and Cleo tie on 700 with Bert first, and Dora stays at 0, so the untouched order is
        // Bert, Cleo, Anna, Dora.
        foreach (var (name, distance) in new[] { ("Anna", 300), ("Bert", 700), ("Cleo", 700), ("Dora", 0) })
        {
            await server.RegisterAsync(name);
            if (distance > 0) await server.UpdateAsync(name, distance);
        }
        // The server is stopped before the tampering, so only the check made at the next start can
        // discover it.
        await server.Server.DisposeAsync();
        var redis = await server.Services!.RedisDatabaseAsync();
        switch (tampering)
        {
            case "Redis lost the board":
                await server.Services.DeleteBoardAsync(server.Board);
                break;
            case "an update reached the store only":
                // The store now has Dora at 800 and in first place, while Redis still ranks her
                // last with 0.
                await server.Services.ExecuteAsync("UPDATE users SET best_distance = 800, best_seq = nextval('rank_seq') WHERE username = 'Dora';", server.Schema);
                break;
            default:
                // With 5000 the stranger would top the board if the index were taken as it is. It
                // goes into both the order and the members, so the two structures agree with each
                // other and only the store shows that it does not belong.
                var stranger = new RankedUser(999_999, "Stranger", new RankKey(5000, 1));
                await redis.SortedSetAddAsync($"{{{server.Board}}}:order", RedisRankIndex.Member(stranger), 5000);
                await redis.HashSetAsync($"{{{server.Board}}}:members", 999_999, RedisRankIndex.Member(stranger));
                break;
        }

        await server.RestartAsync();

        var expected = await server.StoredBoardAsync();
        Assert.Equal(expected, (await server.PageAsync(1)).Users);
        for (int place = 1; place <= expected.Count; place++)
            Assert.Equal(place, (await server.MyRankAsync(expected[place - 1].Name)).Rank);
        Assert.Equal(4, await server.UserCountAsync());
        // The real sorted set is counted, because a page read from the store would hide a stranger
        // still left in Redis.
        Assert.Equal(4, await redis.SortedSetLengthAsync($"{{{server.Board}}}:order"));
        // Without this the test could pass with every answer coming from the store and the index
        // never rebuilt.
        Assert.True(((SharedRankIndex)server.Server.Board.Index).AnswersFromRedis);
    }

    [Fact]
    public async Task A_server_whose_Redis_is_away_at_start_serves_from_the_store()
    {
        // The probe has closed again, so nothing is expected to listen on this port and connecting
        // to Redis fails.
        int nobody = Services.FreeLoopbackPort();
        // The options are built anew with only the Redis address and the rate limit set here; the
        // rest is carried over. The connect timeout of 300 ms keeps the start from waiting long
        // for a Redis that is not there.
        await using var server = await TestServer.StartAsync(Setup.PostgresRedis, o => new LeaderboardServerOptions
        {
            HashPrefix = o.HashPrefix, HashSuffix = o.HashSuffix, Urls = o.Urls, Log = o.Log, RateLimitPerSecond = 0,
            Postgres = o.Postgres, Redis = $"127.0.0.1:{nobody},connectTimeout=300", RedisBoard = o.RedisBoard, RedisCheckInterval = o.RedisCheckInterval,
        });
        foreach (var name in new[] { "Early", "Late", "Top" }) Assert.Equal("success", (await server.RegisterAsync(name)).Status);
        await server.UpdateAsync("Early", 400);
        await server.UpdateAsync("Late", 400);
        await server.UpdateAsync("Top", 900);
        // Early and Late tie on 400, and Early got there first, so the tie rule must hold without
        // Redis as well.
        Assert.Equal([("Top", 900), ("Early", 400), ("Late", 400)], (await server.PageAsync(1)).Users);
        Assert.Equal(3, (await server.MyRankAsync("Late")).Rank);
        // Three users fit on the first page, so the second has nobody to list.
        Assert.Equal("no_user_list", (await server.PageAsync(2)).Status);
        Assert.Equal(3, await server.UserCountAsync());
        Assert.False(((SharedRankIndex)server.Server.Board.Index).AnswersFromRedis);
    }

    [Fact]
    public async Task Two_server_processes_on_one_store_and_index_give_the_same_pages_and_ranks()
    {
        await using var setup = await TestServer.StartAsync(Setup.PostgresRedis);
        await setup.Server.DisposeAsync(); // only its schema and board are used, by the two processes
        await using var one = await ServerProcess.StartAsync(setup);
        await using var two = await ServerProcess.StartAsync(setup);
        var a = new BoardClient(one.BaseUrl, setup.Http);
        var b = new BoardClient(two.BaseUrl, setup.Http);

        var names = Enumerable.Range(0, 40).Select(i => $"Runner {i:00}").ToArray();
        // Even runners register through one process and odd ones through the other, all at the
        // same time.
        var registered = await Task.WhenAll(names.Select((n, i) => (i % 2 == 0 ? a : b).RegisterAsync(n)));
        Assert.All(registered, r => Assert.Equal("success", r.Status));
        // The same name through both at once: one success in all.
        var twice = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => (i % 2 == 0 ? a : b).RegisterAsync(i % 3 == 0 ? "Doubled" : "DOUBLED")));
        // The two spellings differ only in case and each goes through both processes, so
        // uniqueness has to come from the shared store and not from the memory of one server.
        Assert.Single(twice, r => r.Status == "success");

        // Interleaved, racing updates through both; each runner's best is the highest it sent.
        var random = new Random(7);
        var sent = names.ToDictionary(n => n, _ => new List<int>());
        var updates = new List<Task<Answer>>();
        for (int i = 0; i < 400; i++)
        {
            string name = names[random.Next(names.Length)];
            // The last three digits are the runner's own index: 57012 can come only from Runner
            // 12. Equal distances between runners would be ordered by arrival, which a race leaves
            // open.
            int distance = random.Next(1, 100) * 1000 + Array.IndexOf(names, name); // no two runners tie here
            sent[name].Add(distance);
            updates.Add((i % 2 == 0 ? a : b).UpdateAsync(name, distance));
        }
        Assert.All(await Task.WhenAll(updates), u => Assert.Equal("success", u.Status));
        // Ties reached one after the other through different processes: the earlier one ranks higher.
        await a.UpdateAsync("Runner 00", 500_000);
        // 500,000 beats any random distance, which is at most 99,039, so these two take the first
        // places. The first update was awaited, so Runner 00 must stay ahead although the two went
        // through different processes.
        await b.UpdateAsync("Runner 01", 500_000);
        sent["Runner 00"].Add(500_000);
        sent["Runner 01"].Add(500_000);

        // The sort is stable, so equal distances keep the order of the list: Runner 00 before
        // Runner 01, and Doubled, appended last, behind any runner at zero. DefaultIfEmpty covers
        // a runner that the random draw never picked.
        var expected = names.Append("Doubled").Select(n => (Name: n, Distance: n == "Doubled" ? 0 : sent[n].DefaultIfEmpty(0).Max()))
            .OrderByDescending(u => u.Distance).ToList();
        int doubled = expected.FindIndex(u => u.Name == "Doubled");
        var viaA = await a.WholeBoardAsync();
        var viaB = await b.WholeBoardAsync();
        // "Doubled" may be spelt either way; it registered last, so it is last among the zeros.
        var expectedNames = expected.Select(u => u.Name == "Doubled" ? viaA[doubled].Name : u.Name).ToList();
        // Both processes must agree with each other, then with the distances sent, then with the
        // store; two servers that were wrong in the same way would pass the first check alone.
        Assert.Equal(viaA, viaB);
        Assert.Equal(expectedNames, viaA.Select(u => u.Name));
        Assert.Equal(expected.Select(u => u.Distance), viaA.Select(u => u.Distance));
        Assert.Equal(await setup.StoredBoardAsync(), viaA);
        for (int place = 1; place <= viaA.Count; place++)
        {
            // A rank is asked for by name, apart from the pages, so each listed place is confirmed
            // through both processes.
            Assert.Equal(place, (await a.MyRankAsync(viaA[place - 1].Name)).Rank);
            Assert.Equal(place, (await b.MyRankAsync(viaA[place - 1].Name)).Rank);
        }
    }
}
