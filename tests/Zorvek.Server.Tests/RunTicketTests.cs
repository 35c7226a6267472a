/*
 * Checks how run tickets are given out over HTTP at "start_run/" and then used up. The tests
 * register their users first, because a ticket is asked for with the name's token, and run once
 * for each setup. Claims are made directly on the server's Tickets object instead of through a
 * request, so each TicketProblem can be seen by itself. Where time matters, a ManualClock passed
 * in through With lets a test reach an expiry without waiting.
 */
using System.Net;
using System.Text.Json;
using Zorvek.Server.Runs;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Tests;

/// <summary>"start_run/": a ticket for a user who proves their name with their token, kept in the
/// store, good for one submission of theirs before it expires.</summary>
public class RunTicketTests
{
    internal static string RequestText(string name, string? token) => TestServer.RunRequestText(name, token);

    /// <summary>
    /// The name must still be free on this server: a refused registration carries no token, and
    /// GetProperty then throws and ends the test here.
    /// </summary>
    internal static async Task<string> RegisterAsync(TestServer server, string name) =>
        (await server.RegisterAsync(name)).Json.GetProperty("token").GetString()!;

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task A_ticket_is_given_for_the_names_own_token_only(Setup setup)
    {
        var clock = new ManualClock();
        await using var server = await TestServer.StartAsync(setup, o => o.With(clock: clock));
        string token = await RegisterAsync(server, "Ticket Taker");
        string other = await RegisterAsync(server, "Someone Else");

        var answer = await server.PostFormAsync("start_run/", RequestText("Ticket Taker", token));
        Assert.Equal((HttpStatusCode.OK, "success"), (answer.Http, answer.Status));
        Assert.Matches("^[0-9a-f]{32}$", answer.Json.GetProperty("ticket").GetString());
        Assert.True(answer.Json.GetProperty("seed").GetInt64() >= 0);
        // An exact match to the millisecond is possible because the server reads the same clock
        // object the test holds.
        Assert.Equal(clock.GetUtcNow().ToUnixTimeMilliseconds(), answer.Json.GetProperty("serverTime").GetInt64());
        var again = await server.PostFormAsync("start_run/", RequestText("Ticket Taker", token));
        Assert.NotEqual(answer.Json.GetProperty("ticket").GetString(), again.Json.GetProperty("ticket").GetString());
        Assert.NotEqual(answer.Json.GetProperty("seed").GetInt64(), again.Json.GetProperty("seed").GetInt64());

        // The second case changes the last character to one that surely differs: a token ending in
        // 7 then ends in 0, and one ending in 0 ends in 1, so length and alphabet stay right and
        // only the value is wrong. An unknown name is answered 404 even with a token that is good
        // for somebody else.
        foreach (var (name, given, http, status) in new[]
        {
            ("Ticket Taker", other, HttpStatusCode.Forbidden, "bad_token"),
            ("Ticket Taker", token[..^1] + (token[^1] == '0' ? '1' : '0'), HttpStatusCode.Forbidden, "bad_token"),
            ("Ticket Taker", null, HttpStatusCode.Forbidden, "bad_token"),
            ("Ticket Taker", "", HttpStatusCode.Forbidden, "bad_token"),
            ("Nobody Here", token, HttpStatusCode.NotFound, "unknown_user"),
        })
        {
            var refused = await server.PostFormAsync("start_run/", RequestText(name, given));
            Assert.Equal((http, status), (refused.Http, refused.Status));
            Assert.False(refused.Json.TryGetProperty("ticket", out _));
        }
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task A_user_from_before_tokens_is_told_they_cannot_have_runs_verified(Setup setup)
    {
        await using var server = await TestServer.StartAsync(setup);
        await RegisterAsync(server, "Old Timer");
        // The hash is cleared behind the server's back, so the restart has to follow: it makes the
        // server read the user anew, and under SQLite it also brings back the server that
        // ForgetTokenAsync shut down.
        await ForgetTokenAsync(server, "Old Timer");
        await server.RestartAsync();

        // A user without a stored hash gets "no_token", not "bad_token", whatever token is sent.
        var refused = await server.PostFormAsync("start_run/", RequestText("Old Timer", "whatever"));
        Assert.Equal((HttpStatusCode.Forbidden, "no_token"), (refused.Http, refused.Status));
        Assert.Contains("register a new name", refused.Json.GetProperty("reason").GetString(), StringComparison.Ordinal);
        // The rest of the board serves them as before.
        Assert.Equal("success", (await server.UpdateAsync("Old Timer", 300)).Status);
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task A_ticket_carries_one_submission_of_its_own_user_before_it_expires_also_after_a_restart(Setup setup)
    {
        var clock = new ManualClock();
        await using var server = await TestServer.StartAsync(setup, o => o.With(clock: clock));
        string token = await RegisterAsync(server, "Claimer");
        await RegisterAsync(server, "Thief");
        async Task<string> TicketAsync() => (await server.PostFormAsync("start_run/", RequestText("Claimer", token))).Json.GetProperty("ticket").GetString()!;
        // One ticket for each story below: claimed twice, tried by another user first, raced for,
        // and left to expire. All four are issued at the same clock time.
        string used = await TicketAsync(), fresh = await TicketAsync(), racing = await TicketAsync(), old = await TicketAsync();
        // The same clock is passed again so that Advance still reaches the restarted server.
        // Claims made from here on succeed only if the tickets were kept in the store.
        await server.RestartAsync(o => o.With(clock: clock));

        var tickets = server.Server.Tickets!;
        var board = server.Server.Board;
        var claimer = (await board.FindAsync("Claimer"))!;
        var thief = (await board.FindAsync("Thief"))!;
        clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(TicketProblem.None, (await tickets.ClaimAsync(used, claimer)).Problem);
        Assert.Equal(TicketProblem.Reused, (await tickets.ClaimAsync(used, claimer)).Problem);
        // A refused claim must not use the ticket up: its own user takes the same one two steps
        // further down.
        Assert.Equal(TicketProblem.AnotherUsers, (await tickets.ClaimAsync(fresh, thief)).Problem);
        // Has the right form, 32 hex digits, but was not issued by this server.
        Assert.Equal(TicketProblem.Unknown, (await tickets.ClaimAsync("0123456789abcdef0123456789abcdef", claimer)).Problem);
        var claimed = await tickets.ClaimAsync(fresh, claimer);
        Assert.Equal(TicketProblem.None, claimed.Problem);
        Assert.Equal(clock.GetUtcNow(), claimed.Ticket!.UsedAt);
        // Two submissions on one ticket at once: exactly one takes it.
        var race = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => tickets.ClaimAsync(racing, claimer).AsTask()));
        // Of eight claims one gets None and the other seven must all get Reused; any other refusal
        // fails the test.
        Assert.Single(race, r => r.Problem == TicketProblem.None);
        Assert.All(race.Where(r => r.Problem != TicketProblem.None), r => Assert.Equal(TicketProblem.Reused, r.Problem));
        // The ticket is ten minutes old already, so another full lifetime puts it ten minutes past
        // its end, clear of the exact boundary.
        clock.Advance(tickets.Lifetime);
        Assert.Equal(TicketProblem.Expired, (await tickets.ClaimAsync(old, claimer)).Problem);
    }

    /// <summary>
    /// Puts a user into the state of having no token by setting the hash to NULL in the database.
    /// With PostgreSQL the server keeps running; with SQLite it is stopped, and the caller must
    /// restart it before the next request.
    /// </summary>
    private static async Task ForgetTokenAsync(TestServer server, string name)
    {
        string sql = $"UPDATE users SET token_hash = NULL WHERE username = '{name}';";
        if (server.Setup != Setup.Sqlite)
        {
            await server.Services!.ExecuteAsync(sql, server.Schema);
            return;
        }
        // The server is closed first so that the file is changed while no server has it open.
        await server.Server.DisposeAsync();
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={server.DatabasePath};Pooling=false");
        await connection.OpenAsync();
        await using var command = new Microsoft.Data.Sqlite.SqliteCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
