/*
 * Posts hand-made forms to a real test server and checks the refusals a client gets when it sends
 * something that cannot be judged as a run. Each test starts its own TestServer, runs once for
 * each storage set-up, and registers its users first because tokens and tickets come from earlier
 * answers. The first test walks a table of bad requests and then reads the store directly to see
 * that the ticket survived. The others spend the submission budgets in a fixed order, and restart
 * one server under a stricter board mode to compare how a claimed distance shows.
 */
using System.Net;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Tests;

/// <summary>"submit_run/", "run_verdict/" and "fetch_replay/" refusing what is not a run to judge,
/// before anything is stored or a worker is held; the submission limits; and what a forged best
/// does under each board mode. (Runs played and judged are in the game's tests, which record them.)</summary>
public class SubmitRunTests
{
    /// <summary>
    /// Arguments left null are omitted from the JSON rather than sent as null, so a row tests a
    /// missing member simply by not passing it.
    /// </summary>
    private static string Request(string name, string? token, string? ticket = null, string? replay = null, string? submission = null, string? player = null) =>
        TestServer.RunRequestText(name, token, ticket, replay, submission, player);

    /// <summary>
    /// Gives valid Base64 of pseudo-random bytes: it passes decoding and then fails as a replay.
    /// The fixed seed yields the same bytes on each run, and the size counts decoded bytes, so 3000
    /// becomes 4000 characters.
    /// </summary>
    private static string Base64(int bytes, int seed = 3)
    {
        var b = new byte[bytes];
        new Random(seed).NextBytes(b);
        return Convert.ToBase64String(b);
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task What_is_not_a_run_to_judge_is_refused_with_its_reason_and_leaves_the_ticket_unused(Setup setup)
    {
        // The cap lies between two rows of the table: 3000 bytes fit and are refused for their
        // content, while 5000 exceed 4096 and are refused for their size.
        await using var server = await TestServer.StartAsync(setup, o => o.With(maxReplayBytes: 4096));
        string token = await RunTicketTests.RegisterAsync(server, "Submitter");
        await RunTicketTests.RegisterAsync(server, "Watched");
        // One real ticket serves all the rows that need one, so the check at the end covers every
        // refusal at once.
        string ticket = (await server.PostFormAsync("start_run/", RunTicketTests.RequestText("Submitter", token))).Json.GetProperty("ticket").GetString()!;

        // Each row is wrong in one respect. The altered token swaps its first character for a
        // different one and keeps its length; "Watched" is registered but has no replay, whereas
        // "Nobody" was never registered, hence the two different 404 reasons.
        foreach (var (endpoint, body, http, status) in new (string, string, HttpStatusCode, string)[]
        {
            ("submit_run/", Request("Submitter", token, replay: Base64(100)), HttpStatusCode.BadRequest, "bad_request"),
            ("submit_run/", Request("Submitter", token, ticket), HttpStatusCode.BadRequest, "bad_request"),
            ("submit_run/", Request("Submitter", token, ticket, "not base64 at all!"), HttpStatusCode.BadRequest, "bad_request"),
            ("submit_run/", Request("Submitter", token, ticket, Base64(3000)), HttpStatusCode.BadRequest, "bad_replay"),
            ("submit_run/", Request("Submitter", token, ticket, Convert.ToBase64String("ZRPL"u8.ToArray())), HttpStatusCode.BadRequest, "bad_replay"),
            ("submit_run/", Request("Submitter", token, ticket, Base64(5000)), HttpStatusCode.RequestEntityTooLarge, "payload_too_large"),
            ("submit_run/", Request("Submitter", (token[0] == '0' ? "1" : "0") + token[1..], ticket, Base64(100)), HttpStatusCode.Forbidden, "bad_token"),
            ("submit_run/", Request("Nobody", token, ticket, Base64(100)), HttpStatusCode.NotFound, "unknown_user"),
            ("run_verdict/", Request("Submitter", token), HttpStatusCode.BadRequest, "bad_request"),
            ("run_verdict/", Request("Submitter", token, submission: new string('a', 32)), HttpStatusCode.NotFound, "unknown_submission"),
            ("fetch_replay/", Request("Viewer", null), HttpStatusCode.BadRequest, "bad_request"),
            ("fetch_replay/", Request("Viewer", null, player: "Nobody"), HttpStatusCode.NotFound, "unknown_user"),
            ("fetch_replay/", Request("Viewer", null, player: "Watched"), HttpStatusCode.NotFound, "no_replay"),
        })
        {
            var answer = await server.PostFormAsync(endpoint, body);
            Assert.True((http, status) == (answer.Http, answer.Status), $"{endpoint} {body[..Math.Min(body.Length, 160)]}: {answer.Http} {answer.Body}");
            Assert.False(string.IsNullOrEmpty(answer.Json.GetProperty("reason").GetString()));
            // A submission id here would mean that the server had accepted the run.
            Assert.False(answer.Json.TryGetProperty("submission", out _));
        }
        // A body over the endpoint's own limit is refused unread (sent in one chunk: the server
        // answers at its limit and closes).
        string huge = "web_data=" + Uri.EscapeDataString(Request("Submitter", token, ticket, Base64(20000)));
        // Escaped text is pure ASCII, so its character count equals its byte count and the content
        // is written in a single pass.
        using (var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Server.BaseUrl, "submit_run/")) { Content = new ChunkedFormContent(huge, chunk: huge.Length) })
        {
            var tooLarge = await server.SendAsync(request);
            Assert.Equal((HttpStatusCode.RequestEntityTooLarge, "payload_too_large"), (tooLarge.Http, tooLarge.Status));
        }
        var kept = await ((IRunTicketStore)server.Server.Board.Store).FindTicketAsync(ticket);
        Assert.Null(kept!.UsedAt);
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task A_flood_of_submissions_is_turned_away_per_user_and_per_address(Setup setup)
    {
        // The general and registration limits are raised far out of reach, so a too_many_requests
        // can only come from the submission limits. At one refill a minute, the bursts of 2 per
        // user and 3 per address are effectively the whole budget.
        await using var server = await TestServer.StartAsync(setup, o => o.With(rateLimitPerSecond: 1000, rateLimitBurst: 1000,
            registerPerMinute: 1000, registerBurst: 1000, submitPerMinute: 1, submitBurst: 2, submitAddressPerMinute: 1, submitAddressBurst: 3));
        string first = await RunTicketTests.RegisterAsync(server, "Flooder"), second = await RunTicketTests.RegisterAsync(server, "Flooder Two");
        string[] statuses = new string[5];
        for (int i = 0; i < 5; i++)
        {
            // Attempts 0 to 2 come from the first user, 3 and 4 from the second. The second has
            // spent nothing of its own, so its refusal at attempt 3 shows that the first user's
            // refused third attempt also counted against the address.
            bool one = i < 3;
            var answer = await server.PostFormAsync("submit_run/", Request(one ? "Flooder" : "Flooder Two", one ? first : second, "t", Base64(200)));
            statuses[i] = answer.Status;
        }
        // Two from the first user; its third is the user's limit; then the address's three are spent.
        Assert.Equal(["bad_replay", "bad_replay", "too_many_requests", "too_many_requests", "too_many_requests"], statuses);
        // The status is the same for both limits; only the reason tells which one refused.
        var refused = await server.PostFormAsync("submit_run/", Request("Flooder Two", second, "t", Base64(200)));
        Assert.Contains("this address", refused.Json.GetProperty("reason").GetString(), StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task A_forged_best_ranks_unmarked_on_a_marking_board_and_not_at_all_where_verification_is_required(Setup setup)
    {
        await using var server = await TestServer.StartAsync(setup);
        await server.RegisterAsync("Forger");
        Assert.Equal("success", (await server.UpdateAsync("Forger", 9_999_999)).Status);
        var marked = (await server.PageAsync(1)).Json.GetProperty("userList")[0];
        Assert.Equal((9_999_999, false), (marked.GetProperty("distance").GetInt32(), marked.GetProperty("verified").GetBoolean()));

        // The restart keeps the same database but builds its options afresh, so only the board
        // mode differs from the first half.
        await server.RestartAsync(o => o.With(boardMode: BoardMode.Required));
        await server.RegisterAsync("Later Forger");
        Assert.Equal("success", (await server.UpdateAsync("Later Forger", 5_000_000)).Status);
        // The update is still answered with success, yet the claimed 5,000,000 does not reach the
        // board: the user is listed at 0.
        Assert.Equal(("Later Forger", 0), (await server.PageAsync(1)).Users.Single(u => u.Name == "Later Forger"));
    }
}
