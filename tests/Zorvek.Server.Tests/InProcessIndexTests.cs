using System.Net;
using Microsoft.Data.Sqlite;

namespace Zorvek.Server.Tests;

/// <summary>A rank index kept in the server's process knows only the writes made through it: one
/// process serves a PostgreSQL board that way, and a user the index has not heard of is still
/// given their place.</summary>
public class InProcessIndexTests
{
    [Fact]
    public async Task A_second_process_on_one_PostgreSQL_board_without_Redis_refuses_to_start_and_may_once_the_first_is_gone()
    {
        await using var setup = await TestServer.StartAsync(Setup.Postgres);
        await setup.Server.DisposeAsync(); // only its schema is used, by the processes
        await using var first = await ServerProcess.StartAsync(setup, redis: false);
        Assert.Equal("success", (await new BoardClient(first.BaseUrl, setup.Http).RegisterAsync("First")).Status);

        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => ServerProcess.StartAsync(setup, redis: false));
        Assert.Contains("another server process is serving this PostgreSQL board", refused.Message, StringComparison.Ordinal);
        Assert.Contains("--redis", refused.Message, StringComparison.Ordinal);
        // The embedded server refuses the same way.
        var embedded = await Assert.ThrowsAsync<InvalidOperationException>(() => LeaderboardServer.StartAsync(setup.Options()));
        Assert.Contains("another server process", embedded.Message, StringComparison.Ordinal);

        // A board in another schema of the same database is another board.
        await using (var elsewhere = await TestServer.StartAsync(Setup.Postgres))
            Assert.Equal("success", (await elsewhere.RegisterAsync("Elsewhere")).Status);

        await first.KillAsync(); // as a crash: PostgreSQL lets the claim go with the session
        await using var second = await ServerProcess.StartAsync(setup, redis: false);
        var client = new BoardClient(second.BaseUrl, setup.Http);
        Assert.Equal(1, (await client.MyRankAsync("First")).Rank);
    }

    [Fact]
    public async Task A_claim_that_drops_is_taken_again_with_the_ranks_brought_up_to_date_before_writes_are_taken()
    {
        await using var setup = await TestServer.StartAsync(Setup.Postgres);
        await setup.Server.DisposeAsync();
        await using var server = await ServerProcess.StartAsync(setup, redis: false);
        var client = new BoardClient(server.BaseUrl, setup.Http);
        Assert.Equal("success", (await client.RegisterAsync("Holder")).Status);
        Assert.Equal("success", (await client.UpdateAsync("Holder", 100)).Status);

        // The session holding the claim ends from outside, as a PostgreSQL restart ends it, and a
        // user is written past this server, as another process could while the claim is down.
        await using (var connection = new Npgsql.NpgsqlConnection(setup.PostgresConnection))
        {
            await connection.OpenAsync();
            await using var end = new Npgsql.NpgsqlCommand(
                "SELECT count(pg_terminate_backend(pid)) FROM pg_locks " +
                "WHERE locktype = 'advisory' AND granted AND classid = 1517253238 AND objid = 'users'::regclass::oid;", connection);
            Assert.Equal(1L, await end.ExecuteScalarAsync());
            await using var ghost = new Npgsql.NpgsqlCommand(
                "INSERT INTO users (username, name_key, best_distance, best_seq) VALUES ('Ghost', 'ghost', 500, nextval('rank_seq'));", connection);
            await ghost.ExecuteNonQueryAsync();
        }
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!server.Output.Contains("taken again and the ranks brought up to date", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < until, $"the claim was not taken again: {server.Output}");
            await Task.Delay(100);
        }
        Assert.Contains("claim on the PostgreSQL board dropped", server.Output, StringComparison.Ordinal);
        // The page comes from the index: the user written meanwhile is in it, above the holder.
        var page = await client.PageAsync(1);
        Assert.True(page.Body.IndexOf("Ghost", StringComparison.Ordinal) is >= 0 and var g && g < page.Body.IndexOf("Holder", StringComparison.Ordinal), page.Body);
        Assert.Equal("success", (await client.RegisterAsync("After")).Status);
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task A_stored_user_the_index_never_heard_of_gets_their_place_not_rank_0(Setup setup)
    {
        await using var server = await TestServer.StartAsync(setup);
        foreach (var (name, distance) in new[] { ("Alice", 900), ("Bob", 100) })
        {
            Assert.Equal("success", (await server.RegisterAsync(name)).Status);
            Assert.Equal("success", (await server.UpdateAsync(name, distance)).Status);
        }
        // Written past this server, as another process on the same store would.
        const string ghost = "INSERT INTO users (username, name_key, best_distance, best_seq, registered_at) VALUES ('Ghost', 'ghost', 500, 1000000, '2020-01-01');";
        if (setup == Setup.Sqlite)
        {
            await using var connection = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=false");
            await connection.OpenAsync();
            await using var command = new SqliteCommand(ghost, connection);
            await command.ExecuteNonQueryAsync();
        }
        else await server.Services!.ExecuteAsync(ghost, server.Schema);

        var answer = await server.MyRankAsync("Ghost");
        Assert.Equal(HttpStatusCode.OK, answer.Http);
        Assert.Equal(2, answer.Rank);
        Assert.Equal(1, (await server.MyRankAsync("Alice")).Rank);
    }
}
