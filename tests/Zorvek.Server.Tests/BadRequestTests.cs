/*
 * Sends the server requests it has to turn down and checks the status code, the short status text
 * and the reason of each answer. The main theory looks its case up by name in CaseTable, runs it
 * against a board holding Alice at 120 and Bob at 0, and then reads the board back to see that it
 * did not move. The other tests look closer at refusals: the wording of the reason, the escaping
 * of control characters, the connection after a body that is too large, and the rate limit. Each
 * test starts its own server, so no case sees what another left behind.
 */
using System.Net;
using System.Text;

namespace Zorvek.Server.Tests;

/// <summary>Requests the server must refuse with a 4xx and a reason, leaving the board as it was.</summary>
public class BadRequestTests
{
    /// <summary>
    /// The escaping keeps the JSON in one field: a raw &amp; or = inside it would be taken as form
    /// syntax, and a raw + or % would be decoded into something else.
    /// </summary>
    private static string Form(string webData) => "web_data=" + Uri.EscapeDataString(webData);

    /// <summary>
    /// The content type set here replaces the one StringContent makes up by itself, so a case can
    /// declare JSON, multipart or an odd charset while the bytes stay UTF-8. The endpoint is
    /// relative; the test that sends the request puts the server's address before it.
    /// </summary>
    private static HttpRequestMessage Post(string endpoint, string body, string contentType = "application/x-www-form-urlencoded") =>
        new(HttpMethod.Post, endpoint) { Content = new StringContent(body, Encoding.UTF8) { Headers = { ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType) } } };

    // name → (endpoint, request body, expected HTTP status, expected status text)
    public static TheoryData<string, Setup> Cases
    {
        get
        {
            // Pairs each name in the table with each set-up, so a new row in CaseTable is tested
            // in all of them without further work. Only the name is handed to the theory, which
            // keeps the request out of the test's arguments and gives each case a readable title.
            var cases = new TheoryData<string, Setup>();
            foreach (var setup in Enum.GetValues<Setup>())
                foreach (var name in CaseTable.Keys) cases.Add(name, setup);
            return cases;
        }
    }

    /// <summary>
    /// Each row holds a function and not a request, because HttpClient refuses to send the same
    /// HttpRequestMessage twice and a row runs once per set-up. Where an update for Alice carries
    /// 900, it beats her 120, so the board would show it if it were let through; a registration of
    /// Mallory or Zed would add a third user. Input that cannot be read as a form with the right
    /// JSON gives bad_request, while a readable value that breaks a rule has a status of its own:
    /// "900" as a string is bad_request, -5 is invalid_distance.
    /// </summary>
    private static readonly Dictionary<string, (Func<HttpRequestMessage> Request, HttpStatusCode Http, string Status)> CaseTable = new()
    {
        ["GET instead of POST"] = (() => new HttpRequestMessage(HttpMethod.Get, "fetch_users/"), HttpStatusCode.MethodNotAllowed, "method_not_allowed"),
        ["PUT instead of POST"] = (() => new HttpRequestMessage(HttpMethod.Put, "register_user/") { Content = new StringContent(Form(TestServer.RequestText("Alice")), Encoding.UTF8, "application/x-www-form-urlencoded") }, HttpStatusCode.MethodNotAllowed, "method_not_allowed"),
        ["an endpoint that does not exist"] = (() => Post("register/", Form(TestServer.RequestText("Alice"))), HttpStatusCode.NotFound, "not_found"),
        ["JSON body, not a form"] = (() => Post("register_user/", TestServer.RequestText("Mallory"), "application/json"), HttpStatusCode.UnsupportedMediaType, "unsupported_media_type"),
        ["a form in UTF-7"] = (() => Post("register_user/", Form(TestServer.RequestText("Mallory")), "application/x-www-form-urlencoded; charset=utf-7"), HttpStatusCode.UnsupportedMediaType, "unsupported_media_type"),
        ["a form in a charset nobody knows"] = (() => Post("fetch_users/", Form(TestServer.RequestText("Alice", pageNo: 1)), "application/x-www-form-urlencoded; charset=\"x-klingon\""), HttpStatusCode.UnsupportedMediaType, "unsupported_media_type"),
        ["a field with a NUL"] = (() => Post("fetch_users/", "a=%00"), HttpStatusCode.BadRequest, "bad_request"),
        ["multipart type over a body that is not multipart"] = (() => Post("fetch_my_user/", Form(TestServer.RequestText("Alice")), "multipart/form-data; boundary=x"), HttpStatusCode.BadRequest, "bad_request"),
        ["empty form"] = (() => Post("fetch_users/", ""), HttpStatusCode.BadRequest, "bad_request"),
        ["no web_data field"] = (() => Post("fetch_users/", "data=" + Uri.EscapeDataString(TestServer.RequestText("Alice", pageNo: 1))), HttpStatusCode.BadRequest, "bad_request"),
        ["web_data twice"] = (() => Post("update_my_user/", Form(TestServer.RequestText("Alice", distance: 900)) + "&" + Form(TestServer.RequestText("Alice", distance: 900))), HttpStatusCode.BadRequest, "bad_request"),
        ["not JSON"] = (() => Post("fetch_my_user/", Form("username=Alice")), HttpStatusCode.BadRequest, "bad_request"),
        ["truncated JSON"] = (() => Post("update_my_user/", Form(TestServer.RequestText("Alice", distance: 900)[..30])), HttpStatusCode.BadRequest, "bad_request"),
        ["JSON null"] = (() => Post("fetch_my_user/", Form("null")), HttpStatusCode.BadRequest, "bad_request"),
        ["JSON array"] = (() => Post("fetch_my_user/", Form("[1,2]")), HttpStatusCode.BadRequest, "bad_request"),
        ["username a number"] = (() => Post("register_user/", Form("{\"username\":12345,\"hash\":\"x\"}")), HttpStatusCode.BadRequest, "bad_request"),
        ["distance a string"] = (() => Post("update_my_user/", Form($"{{\"username\":\"Alice\",\"hash\":\"{TestServer.HashOf("Alice")}\",\"distance\":\"900\"}}")), HttpStatusCode.BadRequest, "bad_request"),
        ["distance a fraction"] = (() => Post("update_my_user/", Form($"{{\"username\":\"Alice\",\"hash\":\"{TestServer.HashOf("Alice")}\",\"distance\":900.5}}")), HttpStatusCode.BadRequest, "bad_request"),
        ["distance beyond int"] = (() => Post("update_my_user/", Form($"{{\"username\":\"Alice\",\"hash\":\"{TestServer.HashOf("Alice")}\",\"distance\":99999999999}}")), HttpStatusCode.BadRequest, "bad_request"),
        ["no username"] = (() => Post("fetch_my_user/", Form($"{{\"hash\":\"{TestServer.HashOf("Alice")}\"}}")), HttpStatusCode.BadRequest, "bad_request"),
        ["no hash"] = (() => Post("fetch_my_user/", Form("{\"username\":\"Alice\"}")), HttpStatusCode.BadRequest, "bad_request"),
        ["body over the limit"] = (() => Post("register_user/", Form(TestServer.RequestText("Alice")) + "&pad=" + new string('x', 5000)), HttpStatusCode.RequestEntityTooLarge, "payload_too_large"),
        ["chunked body over the limit"] = (() => new HttpRequestMessage(HttpMethod.Post, "register_user/") { Content = new ChunkedFormContent(Form(TestServer.RequestText("Zed")) + "&pad=" + new string('x', 9000), chunk: int.MaxValue) }, HttpStatusCode.RequestEntityTooLarge, "payload_too_large"),
        ["one huge field"] = (() => Post("register_user/", Form(new string(' ', 6000) + TestServer.RequestText("Zed"))), HttpStatusCode.RequestEntityTooLarge, "payload_too_large"),
        ["name with a hyphen"] = (() => Post("register_user/", Form(TestServer.RequestText("bad-name"))), HttpStatusCode.BadRequest, "invalid_username"),
        ["name of blanks"] = (() => Post("register_user/", Form(TestServer.RequestText("    "))), HttpStatusCode.BadRequest, "invalid_username"),
        ["name too short"] = (() => Post("register_user/", Form(TestServer.RequestText("ab"))), HttpStatusCode.BadRequest, "invalid_username"),
        ["name too long"] = (() => Post("register_user/", Form(TestServer.RequestText("abcdefghijklmnop"))), HttpStatusCode.BadRequest, "invalid_username"),
        ["empty name"] = (() => Post("register_user/", Form(TestServer.RequestText(""))), HttpStatusCode.BadRequest, "invalid_username"),
        ["non-ASCII name"] = (() => Post("register_user/", Form(TestServer.RequestText("Zoë1"))), HttpStatusCode.BadRequest, "invalid_username"),
        ["wrong hash at registration"] = (() => Post("register_user/", Form(TestServer.RequestText("Mallory", TestServer.HashOf("Alice")))), HttpStatusCode.Forbidden, "bad_hash"),
        ["another user's hash"] = (() => Post("update_my_user/", Form(TestServer.RequestText("Alice", TestServer.HashOf("Bob"), distance: 900))), HttpStatusCode.Forbidden, "bad_hash"),
        ["hash in capitals"] = (() => Post("update_my_user/", Form(TestServer.RequestText("Alice", TestServer.HashOf("Alice").ToUpperInvariant(), distance: 900))), HttpStatusCode.Forbidden, "bad_hash"),
        ["hash cut short"] = (() => Post("fetch_my_user/", Form(TestServer.RequestText("Alice", TestServer.HashOf("Alice")[..31]))), HttpStatusCode.Forbidden, "bad_hash"),
        ["negative distance"] = (() => Post("update_my_user/", Form(TestServer.RequestText("Alice", distance: -5))), HttpStatusCode.BadRequest, "invalid_distance"),
        ["implausible distance"] = (() => Post("update_my_user/", Form(TestServer.RequestText("Alice", distance: 10_000_001))), HttpStatusCode.BadRequest, "invalid_distance"),
        ["page 0"] = (() => Post("fetch_users/", Form(TestServer.RequestText("Alice", pageNo: 0))), HttpStatusCode.BadRequest, "invalid_page"),
        ["negative page"] = (() => Post("fetch_users/", Form(TestServer.RequestText("Alice", pageNo: -1))), HttpStatusCode.BadRequest, "invalid_page"),
        ["unknown user's rank"] = (() => Post("fetch_my_user/", Form(TestServer.RequestText("Nobody"))), HttpStatusCode.NotFound, "unknown_user"),
        ["unknown user's update"] = (() => Post("update_my_user/", Form(TestServer.RequestText("Nobody", distance: 900))), HttpStatusCode.NotFound, "unknown_user"),
        ["registered name in other capitals"] = (() => Post("update_my_user/", Form(TestServer.RequestText("ALICE", distance: 900))), HttpStatusCode.NotFound, "unknown_user"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Refused_with_a_reason_and_nothing_changes(string name, Setup setup)
    {
        // The starting board is checked step by step, so that a refusal later on cannot be blamed
        // on a user who was never registered: another user's hash needs Bob, and an update refused
        // for its distance needs Alice.
        await using var server = await TestServer.StartAsync(setup);
        Assert.Equal("success", (await server.RegisterAsync("Alice")).Status);
        Assert.Equal("success", (await server.UpdateAsync("Alice", 120)).Status);
        Assert.Equal("success", (await server.RegisterAsync("Bob")).Status);

        var (request, http, status) = CaseTable[name];
        using var message = request();
        // The table does not know which address the server got, so its requests carry relative
        // addresses, made absolute here. OriginalString is used because most other parts of a
        // relative Uri throw when read.
        message.RequestUri = new Uri(server.Server.BaseUrl, message.RequestUri!.OriginalString);
        var answer = await server.SendAsync(message);

        Assert.Equal(http, answer.Http);
        Assert.Equal(status, answer.Status);
        // GetProperty throws when the answer has no reason at all, so a missing one fails the test
        // just as a blank one does.
        Assert.False(string.IsNullOrWhiteSpace(answer.Json.GetProperty("reason").GetString()));
        // The count catches a user who was added, and the page, compared whole, catches a changed
        // distance, name or order.
        Assert.Equal(2, await server.UserCountAsync());
        var page = await server.PageAsync(1);
        Assert.Equal([("Alice", 120), ("Bob", 0)], page.Users);
    }

    // What the reason must say, and must not: a refusal names the real problem.
    [Theory]
    [InlineData("a=%00", "", HttpStatusCode.BadRequest, "could not be read", "larger than")]
    [InlineData("web_data=x", "; charset=utf-7", HttpStatusCode.UnsupportedMediaType, "charset 'utf-7'", "must be a form")]
    [InlineData("a=1&b=2&c=3&d=4&e=5&f=6&g=7&h=8&i=9", "", HttpStatusCode.BadRequest, "too many fields", "larger than")]
    [InlineData("kkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkk=1", "", HttpStatusCode.RequestEntityTooLarge, "too long", "larger than")]
    public async Task A_refusal_names_the_real_problem_and_logs_no_error(string body, string charset, HttpStatusCode http, string says, string doesNotSay)
    {
        // The status code cannot tell these refusals apart: a NUL in a value and nine small fields
        // are both 400. The last row is a 413 for a long field name in a small body, where talk of
        // a body larger than the limit would send the reader the wrong way. Hence each row names
        // words the reason must hold and words it must not.
        await using var server = await TestServer.StartAsync();
        // The charset is joined on as the tail of the content type, so the second row sends
        // "application/x-www-form-urlencoded; charset=utf-7".
        using var request = Post("register_user/", body, "application/x-www-form-urlencoded" + charset);
        request.RequestUri = new Uri(server.Server.BaseUrl, "register_user/");
        var answer = await server.SendAsync(request);

        Assert.Equal(http, answer.Http);
        string reason = answer.Json.GetProperty("reason").GetString()!;
        Assert.Contains(says, reason, StringComparison.Ordinal);
        Assert.DoesNotContain(doesNotSay, reason, StringComparison.Ordinal);
        // A refusal is the client's mistake, so no line may speak of something that failed. The
        // lock is needed because the server adds lines to the same list while the test reads it.
        lock (server.LogLines) Assert.DoesNotContain(server.LogLines, l => l.Contains("failed", StringComparison.Ordinal));
    }

    // A JSON member name, written with JSON escapes, reaches the reason (the member's value is
    // broken, so the reason names where): it arrives in reasons and log lines escaped.
    public static TheoryData<string> Injections => new(@"\r\nleaderboard: register_user/ admin: registered", @"\u001b[2J\u001b[31mred", @"a\u2028b\u0085c");

    /// <summary>
    /// The member names are verbatim strings, so the backslashes travel as they are and the request
    /// itself holds no control character. They turn into real ones only when the server's JSON
    /// reader decodes the name, which is the moment this test is about.
    /// </summary>
    [Theory]
    [MemberData(nameof(Injections))]
    public async Task Control_characters_from_a_request_are_escaped_in_the_reason_and_the_log(string memberName)
    {
        await using var server = await TestServer.StartAsync();
        // The body breaks off in the middle of "true", so the parsing fails at the value of the
        // named member and the reason has to say where, name included.
        var answer = await server.PostFormAsync("register_user/", $"{{\"username\":\"Alice\",\"{memberName}\":tru");

        Assert.Equal(HttpStatusCode.BadRequest, answer.Http);
        string reason = answer.Json.GetProperty("reason").GetString()!;
        // IsControl covers the carriage return, the line feed, the escape character and U+0085,
        // but not U+2028 and U+2029. Those are separators by category and yet can break a line, so
        // they are named one by one.
        Assert.DoesNotContain(reason, c => char.IsControl(c) || c is '\u2028' or '\u2029');
        Assert.Contains(" at $", reason, StringComparison.Ordinal);
        // A backslash must be there, which shows that the characters were written out as escapes
        // and not just dropped.
        Assert.True(reason.Contains('\\'), reason);
        string[] lines;
        // Copied under the lock, so the checks below run over a list that no longer changes.
        lock (server.LogLines) lines = server.LogLines.ToArray();
        Assert.Contains(lines, l => l.Contains("refused", StringComparison.Ordinal) && l.Contains('\\'));
        // Checks each line and not only the refusal's, since one raw line break anywhere would let
        // a request forge a log entry.
        Assert.All(lines, l => Assert.DoesNotContain(l, c => char.IsControl(c) || c is '\u2028' or '\u2029'));
    }

    [Theory]
    [InlineData(5000, false)]
    [InlineData(9000, true)]
    public async Task A_body_over_the_limit_closes_its_connection_so_the_clients_next_request_is_answered(int padding, bool chunked)
    {
        await using var server = await TestServer.StartAsync();
        // Three rounds on one client, each with a longer body: the padding grows from 5000 to 8000
        // and 11000, or in chunks from 9000 to 12000 and 15000. The chunked form declares no
        // length, so there the server can find the excess only while it reads.
        for (int i = 0; i < 3; i++)
        {
            string body = Form(TestServer.RequestText("Alice")) + "&pad=" + new string('x', padding + i * 3000);
            using var tooLarge = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Server.BaseUrl, "register_user/"))
            {
                Content = chunked ? new ChunkedFormContent(body, chunk: int.MaxValue) : new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"),
            };
            // Sent through the plain HttpClient, because the test needs the response's headers and
            // not just the status and the JSON.
            using var response = await server.Http.SendAsync(tooLarge);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
            // The rest of the body was never read: the connection must not be reused for another request.
            Assert.True(response.Headers.ConnectionClose, "a 413 must say Connection: close");
            // Follows at once on the same client. On a reused connection the unread rest of the
            // body would be taken for the start of this request. The number in the name makes it
            // new in each round, so "success" is the right answer each time.
            Assert.Equal("success", (await server.RegisterAsync($"Alice{i}")).Status);
        }
    }

    [Fact]
    public async Task Too_many_requests_from_one_address_are_answered_429_and_the_bucket_refills()
    {
        // Builds new options around those the test server prepared, so its hash parts, database,
        // address and log stay in use and only the limits change. An option left out of this copy
        // falls back to its default.
        await using var server = await TestServer.StartAsync(o => new LeaderboardServerOptions
        {
            HashPrefix = o.HashPrefix, HashSuffix = o.HashSuffix, DatabasePath = o.DatabasePath, Urls = o.Urls, Log = o.Log,
            RateLimitPerSecond = 2, RateLimitBurst = 3,
        });
        var answers = new List<Answer>();
        // Sent one after another: the burst lets three through, and at two a second a further one
        // is allowed only each half second. Six quick requests outrun that, but which of them is
        // refused depends on timing, so the checks ask for at least one 429 and nothing besides
        // 200 and 429.
        for (int i = 0; i < 6; i++) answers.Add(await server.PageAsync(1));
        Assert.Contains(answers, a => a.Http == HttpStatusCode.TooManyRequests && a.Status == "too_many_requests");
        Assert.DoesNotContain(answers, a => a.Http is not (HttpStatusCode.OK or HttpStatusCode.TooManyRequests));
        // One and a half seconds at two a second give back three requests, more than the single
        // one that follows needs.
        await Task.Delay(1500);
        Assert.Equal(HttpStatusCode.OK, (await server.PageAsync(1)).Http);
    }
}
