/*
 * Starts a real server for each test, drives it over HTTP with a known number of good and refused
 * requests, and checks that what it reports about itself adds up. ScrapeAsync reads the figures,
 * while LeftOutLine reads from the server's LogLines how many lines were held back. Both log tests
 * keep one order: cause the refusals, wait for the summaries, then check that logged and left-out
 * lines together equal the requests sent.
 */
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zorvek.Server.Tests;

/// <summary>What an operator sees: the figures at {base}metrics, the sampled refusal lines, and
/// the health check's store and index.</summary>
public partial class ObservabilityTests
{
    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task The_figures_count_requests_refusals_and_limits_by_endpoint_and_never_show_a_name_or_hash(Setup setup)
    {
        // The burst of 4 matches the four posts below, refused ones included, so each gets its own
        // answer rather than too_many_requests, and the bucket is then empty for the rank
        // look-ups.
        await using var server = await TestServer.StartAsync(setup, o => o.With(metrics: true, rateLimitPerSecond: 1, rateLimitBurst: 4));
        const string name = "Visible Runner";
        Assert.Equal("success", (await server.RegisterAsync(name)).Status);
        Assert.Equal("success", (await server.UpdateAsync(name, 120)).Status);
        Assert.Equal("bad_hash", (await server.UpdateAsync(name, 130, TestServer.HashOf("Someone Else"))).Status);
        Assert.Equal("not_found", (await server.PostFormAsync("no_such_endpoint/", TestServer.RequestText(name))).Status);
        // The burst is spent; the next asks meet the limit (one more token may come in meanwhile).
        for (int i = 0; i < 5 && (await server.MyRankAsync(name)).Status != "too_many_requests"; i++) { }

        // The loop stopped at its first refusal, so the limit figures below are exactly 1. The
        // scrape follows at once and must answer 200, even with the bucket empty.
        string figures = await ScrapeAsync(server);
        Assert.Contains("zorvek_requests_total{endpoint=\"register_user/\",code=\"200\"} 1", figures, StringComparison.Ordinal);
        Assert.Contains("zorvek_requests_total{endpoint=\"update_my_user/\",code=\"200\"} 1", figures, StringComparison.Ordinal);
        Assert.Contains("zorvek_refusals_total{endpoint=\"update_my_user/\",reason=\"bad_hash\"} 1", figures, StringComparison.Ordinal);
        // The unknown path is counted under the fixed label other, so a path made up by a caller
        // does not become a label of its own.
        Assert.Contains("zorvek_refusals_total{endpoint=\"other\",reason=\"not_found\"} 1", figures, StringComparison.Ordinal);
        Assert.Contains("zorvek_refusals_total{endpoint=\"fetch_my_user/\",reason=\"too_many_requests\"} 1", figures, StringComparison.Ordinal);
        Assert.Contains("zorvek_rate_limited_total{endpoint=\"fetch_my_user/\",limit=\"requests\"} 1", figures, StringComparison.Ordinal);
        // Histogram buckets are cumulative and +Inf holds every observation, so this is 1 however
        // long the registration took.
        Assert.Contains("zorvek_request_duration_seconds_bucket{endpoint=\"register_user/\",le=\"+Inf\"} 1", figures, StringComparison.Ordinal);
        Assert.Contains("zorvek_rank_index_state{state=\"filled\"} 1", figures, StringComparison.Ordinal);
        Assert.Contains("zorvek_rank_index_state{state=\"away\"} 0", figures, StringComparison.Ordinal);
        Assert.Contains("zorvek_rank_index_users 1", figures, StringComparison.Ordinal);
        // One word of the name is enough: a form with the blank encoded, or in another case, would
        // be found too.
        Assert.DoesNotContain("Visible", figures, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(TestServer.HashOf(name), figures, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(TestServer.HashOf("Someone Else"), figures, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task The_figures_are_off_unless_asked_for()
    {
        await using var server = await TestServer.StartAsync();
        using var response = await server.Http.GetAsync(new Uri(server.Server.BaseUrl, "metrics"));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task A_flood_of_refusals_logs_a_few_lines_a_second_and_says_how_many_it_left_out()
    {
        await using var server = await TestServer.StartAsync(o => o.With(metrics: true, logEveryRequest: false, refusalLinesPerSecond: 3));
        Assert.Equal("success", (await server.RegisterAsync("Target")).Status);
        const int flood = 40;
        // Each request is awaited before the next, so all 40 are answered before the wait starts.
        // Within one second 3 would be logged and 37 left out; over more seconds the split changes
        // but not the sum.
        for (int i = 0; i < flood; i++)
            Assert.Equal("bad_hash", (await server.UpdateAsync("Target", 10 + i, TestServer.HashOf("Forger"))).Status);
        await Task.Delay(2500); // the seconds of the flood are over and said

        string[] lines;
        lock (server.LogLines) lines = server.LogLines.ToArray();
        int logged = lines.Count(l => l.Contains("refused from", StringComparison.Ordinal) && l.Contains("bad_hash", StringComparison.Ordinal));
        // A flood that crosses into another second can leave more than one summary, so the counts
        // in group 1 are added up for the reason in group 2.
        long leftOut = lines.Select(l => LeftOutLine().Match(l)).Where(m => m.Success && m.Groups[2].Value == "bad_hash").Sum(m => long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        // Without this check the sum below would also hold for a server that logs all 40 lines and
        // leaves none out.
        Assert.True(leftOut > 0, $"{logged} refusal lines, none left out:\n{string.Join('\n', lines.TakeLast(5))}");
        Assert.Equal(flood, logged + leftOut);
        Assert.Contains($"zorvek_log_lines_left_out_total{{reason=\"bad_hash\"}} {leftOut}", await ScrapeAsync(server), StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.Contains(TestServer.HashOf("Forger"), StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// In the last row nothing listens where Redis should be: registration must still succeed and
    /// health must still say ok with 200, and only indexReachable and indexState show the trouble.
    /// The index is still named redis, after what is configured.
    /// </summary>
    [Theory]
    [InlineData(Setup.Sqlite, false, "sqlite", "in_process", true, "filled")]
    [InlineData(Setup.Postgres, false, "postgres", "in_process", true, "filled")]
    [InlineData(Setup.PostgresRedis, false, "postgres", "redis", true, "filled")]
    [InlineData(Setup.PostgresRedis, true, "postgres", "redis", false, "away")]
    public async Task Health_says_which_store_and_index_serve_and_whether_each_answers(Setup setup, bool redisAway, string store, string index, bool indexReachable, string state)
    {
        int nobody = Services.FreeLoopbackPort();
        await using var server = await TestServer.StartAsync(setup, o => redisAway ? o.With(redis: $"127.0.0.1:{nobody},connectTimeout=300") : o);
        Assert.Equal("success", (await server.RegisterAsync("Healthy")).Status);

        using var response = await server.Http.GetAsync(new Uri(server.Server.BaseUrl, "health"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var health = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var root = health.RootElement;
        Assert.Equal("ok", root.GetProperty("status").GetString());
        Assert.Equal(1, root.GetProperty("users").GetInt64());
        Assert.Equal(store, root.GetProperty("store").GetString());
        Assert.True(root.GetProperty("storeReachable").GetBoolean());
        Assert.Equal(index, root.GetProperty("index").GetString());
        Assert.Equal(indexReachable, root.GetProperty("indexReachable").GetBoolean());
        Assert.Equal(state, root.GetProperty("indexState").GetString());
    }

    private static async Task<string> ScrapeAsync(TestServer server)
    {
        using var response = await server.Http.GetAsync(new Uri(server.Server.BaseUrl, "metrics"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.StartsWith("text/plain", response.Content.Headers.ContentType?.MediaType, StringComparison.Ordinal);
        return await response.Content.ReadAsStringAsync();
    }

    [Fact]
    public async Task A_store_that_stops_answering_under_a_crowd_logs_a_few_lines_a_second_not_one_a_request()
    {
        // The options are built anew, so whatever is not copied from o falls back to its default.
        // Command Timeout=1 makes Npgsql give up on a blocked command after a second, and the rate
        // limit of 0 lets all twelve requests through to the store.
        await using var server = await TestServer.StartAsync(Setup.Postgres, o => new LeaderboardServerOptions
        {
            HashPrefix = o.HashPrefix, HashSuffix = o.HashSuffix, Urls = o.Urls, Log = o.Log, RateLimitPerSecond = 0,
            Postgres = o.Postgres + ";Command Timeout=1", RefusalLogLinesPerSecond = 2,
        });
        Assert.Equal("success", (await server.RegisterAsync("Waiting")).Status);

        // The users' table held here: every look-up times out in the store, as against a store gone away.
        await using (var blocker = new Npgsql.NpgsqlConnection(server.PostgresConnection + ";Pooling=false"))
        {
            await blocker.OpenAsync();
            await using var transaction = await blocker.BeginTransactionAsync();
            // ACCESS EXCLUSIVE conflicts even with a plain SELECT and lasts until the transaction
            // ends, so the rollback must come after all answers are in.
            await using (var lockTable = new Npgsql.NpgsqlCommand("LOCK TABLE users IN ACCESS EXCLUSIVE MODE;", blocker, transaction))
                await lockTable.ExecuteNonQueryAsync();
            var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.MyRankAsync("Waiting")));
            Assert.All(answers, a => Assert.Equal(HttpStatusCode.ServiceUnavailable, a.Http));
            await transaction.RollbackAsync();
        }
        await Task.Delay(2500);

        string[] lines;
        lock (server.LogLines) lines = server.LogLines.ToArray();
        int logged = lines.Count(l => l.Contains("the store cannot be reached", StringComparison.Ordinal));
        long leftOut = lines.Select(l => LeftOutLine().Match(l)).Where(m => m.Success && m.Groups[2].Value == "store_unreachable")
            .Sum(m => long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(leftOut > 0, $"{logged} lines for an unreachable store, none left out");
        // Twelve requests give twelve lines, written or counted: with all in one second, 2 are
        // logged and 10 left out.
        Assert.Equal(12, logged + leftOut);
    }

    /// <summary>
    /// The pattern has to follow the server's wording, since a summary it does not match adds
    /// nothing to leftOut and fails the log tests. The \w+ takes in the underscores of bad_hash and
    /// store_unreachable.
    /// </summary>
    [GeneratedRegex(@"… (\d+) (\w+) lines not logged")]
    private static partial Regex LeftOutLine();
}
