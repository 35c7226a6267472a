/*
 * Pins the text the game exchanges with its leaderboard server: how RequestJson writes requests
 * and hashes names, how ResultJson reads answers, which names UIRegister accepts, and how
 * ServerExchange sorts answers from failures. The hash texts come from the settings applied
 * through GameConfig, which outlive a single test, so the constructor applies known ones and
 * Dispose puts the defaults back. Most tests compare strings or parsed members directly. The last
 * two send a real request to a LeaderboardStub on loopback, wait until the exchange is done, call
 * Finish and then read what the exchange kept.
 */
using Zorvek.Engine;

namespace Zorvek.Game.Tests.Online;

/// <summary>The request record, the request hash, the answer record and the name rules.</summary>
public sealed class ProtocolTests : IDisposable
{
    /// <summary>
    /// The same texts as OnlineSession's HashPrefix and HashSuffix. The literal digests in this
    /// class were computed with them, so changing either text means recomputing the digests in the
    /// "register" row and in the hash test.
    /// </summary>
    private const string Prefix = "zorvek-test-prefix-0023", Suffix = "test-suffix-015";
    private readonly TempFolder _folder = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so a case that swaps the texts doesn't pass
    /// its own on to the next.
    /// </summary>
    public ProtocolTests() => UseHashTexts(Prefix, Suffix);

    /// <summary>
    /// MakeHash takes only a name, so the texts reach it through the applied settings; calling this
    /// again changes the hashes made from then on.
    /// </summary>
    private void UseHashTexts(string prefix, string suffix) =>
        GameConfig.Apply(GameSettings.Load(_folder.Path, new SettingsOverrides { HashPrefix = prefix, HashSuffix = suffix }, static _ => null, new EngineLog()));

    public void Dispose()
    {
        // Defaults go back in before the folder that the current settings were loaded from is
        // disposed.
        GameConfig.Apply(GameSettings.Defaults());
        _folder.Dispose();
    }

    /// <summary>
    /// Each row pairs a key, which the test turns into a constructor call, with the exact text
    /// expected. Only "register" carries a real digest, because the one-argument constructor makes
    /// the hash itself; the others pass "h", which must come out unchanged.
    /// </summary>
    public static TheoryData<string, string> Requests => new()
    {
        { "register", """{"username":"kaveh","hash":"457ecd8e5d4d67155e306e276f6920e2","score":0,"distance":0,"pageNo":0,"mobileNum":"","email":"","password":""}""" },
        { "page", """{"username":"kaveh","hash":"h","score":0,"distance":0,"pageNo":2,"mobileNum":"","email":"","password":""}""" },
        { "own", """{"username":"kaveh","hash":"h","score":0,"distance":0,"pageNo":0,"mobileNum":"","email":"","password":""}""" },
        { "update", """{"username":"kaveh","hash":"h","score":0,"distance":1234,"pageNo":0,"mobileNum":"","email":"","password":""}""" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Every_request_writes_all_eight_members_in_order(string request, string json)
    {
        // The third argument lands in pageNo and the fourth in distance, so "update" passes page 0
        // to reach distance 1234. It is also the default arm: a new row needs an arm of its own,
        // or it builds an update request.
        var r = request switch
        {
            "register" => new RequestJson("kaveh"),
            "page" => new RequestJson("kaveh", "h", 2),
            "own" => new RequestJson("kaveh", "h"),
            _ => new RequestJson("kaveh", "h", 0, 1234),
        };
        // Compared as text, not as parsed JSON, so member order, spacing and the written-out zeros
        // and empty strings all count.
        Assert.Equal(json, r.GetJson());
    }

    // The verified board's requests: the eight members, then the token, the ticket, the replay, the
    // submission and the player, in that order, each only when set.
    public static TheoryData<string, string[]> LaterRequests => new()
    {
        { "submit", ["username", "hash", "score", "distance", "pageNo", "mobileNum", "email", "password", "token", "ticket", "replay"] },
        { "verdict", ["username", "hash", "score", "distance", "pageNo", "mobileNum", "email", "password", "token", "submission"] },
        { "watch", ["username", "hash", "score", "distance", "pageNo", "mobileNum", "email", "password", "player"] },
        { "ticket", ["username", "hash", "score", "distance", "pageNo", "mobileNum", "email", "password", "token"] },
    };

    [Theory]
    [MemberData(nameof(LaterRequests))]
    public void The_verified_boards_requests_add_their_members_after_the_eight_in_order(string request, string[] members)
    {
        // Bytes picked to exercise the encoding: 4C FB FF becomes "TPv/", which holds a character
        // the URL-safe alphabet replaces, and eight bytes leave two after the full groups of
        // three, which forces one "=" of padding.
        byte[] replay = [0x5A, 0x52, 0x50, 0x4C, 0xFB, 0xFF, 0x00, 0x3E];
        var r = request switch
        {
            "submit" => RequestJson.SubmitRun("kaveh", "h", "tok", "t-1", replay),
            "verdict" => RequestJson.RunVerdict("kaveh", "h", "tok", "0123456789abcdef0123456789abcdef"),
            "watch" => RequestJson.FetchReplay("kaveh", "h", "sara"),
            _ => RequestJson.StartRun("kaveh", "h", "tok"),
        };
        using var doc = System.Text.Json.JsonDocument.Parse(r.GetJson());
        // EnumerateObject yields members in document order, so this one comparison checks the
        // order and also that unset members are absent rather than written as null.
        Assert.Equal(members, doc.RootElement.EnumerateObject().Select(p => p.Name));
        var json = doc.RootElement;
        Assert.Equal("kaveh", json.GetProperty("username").GetString());
        switch (request)
        {
            case "submit":
                Assert.Equal(("tok", "t-1"), (json.GetProperty("token").GetString(), json.GetProperty("ticket").GetString()));
                // Standard base64 ("+" and "/", padded), the file's bytes exactly.
                Assert.Equal("WlJQTPv/AD4=", json.GetProperty("replay").GetString());
                break;
            case "verdict":
                Assert.Equal("0123456789abcdef0123456789abcdef", json.GetProperty("submission").GetString());
                break;
            case "watch":
                Assert.Equal("sara", json.GetProperty("player").GetString());
                break;
        }
    }

    [Fact]
    public void The_verified_boards_answers_read_their_members_and_leave_out_what_is_not_sent()
    {
        var queued = ResultJson.Parse("""{"status":"success","submission":"ab12","verdict":"queued"}""", out _)!;
        // A queued run has no distance yet, and null keeps that apart from a distance of 0.
        Assert.Equal(("ab12", "queued", null, null), (queued.submission, queued.verdict, queued.reason, queued.distance));
        var verified = ResultJson.Parse("""{"status":"success","submission":"ab12","verdict":"verified","reason":"ok","distance":1234}""", out _)!;
        Assert.Equal(("verified", "ok", 1234), (verified.verdict, verified.reason, verified.distance));
        var replay = ResultJson.Parse("""{"status":"success","replay":"WlJQTA==","distance":77}""", out _)!;
        Assert.Equal(("WlJQTA==", 77), (replay.replay, replay.distance));
        // The second user has no "verified" member and must read as false, so rows without the
        // flag still parse.
        var page = ResultJson.Parse("""{"status":"success","userList":[{"username":"a","distance":5,"verified":true},{"username":"b","distance":3}]}""", out _)!;
        Assert.Equal([true, false], page.userList!.Select(u => u.verified));
    }

    [Fact]
    public void A_name_with_quotes_and_backslashes_stays_one_valid_string()
    {
        string json = new RequestJson("a\"b\\c", "h").GetJson();
        // Read back through a parser because JSON allows a quote to be escaped in more than one
        // way; the count of eight then shows that the quote in the name did not end the string
        // early and add members.
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        Assert.Equal("a\"b\\c", doc.RootElement.GetProperty("username").GetString());
        Assert.Equal(8, doc.RootElement.EnumerateObject().Count());
    }

    [Theory]
    [InlineData("kaveh", "457ecd8e5d4d67155e306e276f6920e2")]
    [InlineData(" ab", "66edb43be8b0390e659dcb568814775c")]
    [InlineData("Sara 2", "619b4b47485b7982a48504e3af8a49ca")]
    public void The_hash_is_the_md5_of_prefix_name_and_suffix_in_lowercase_hex(string name, string hash)
    {
        Assert.Equal(hash, RequestJson.MakeHash(name));
        // The repeated call shows that the first one leaves nothing behind that alters the next
        // digest.
        Assert.Equal(hash, RequestJson.MakeHash(name));
        Assert.Matches("^[0-9a-f]{32}$", RequestJson.MakeHash(name));
    }

    [Fact]
    public void The_hash_changes_with_the_prefix_or_the_suffix()
    {
        string before = RequestJson.MakeHash("kaveh");
        UseHashTexts("zorvek-test-prefix-0024", Suffix);
        string otherPrefix = RequestJson.MakeHash("kaveh");
        // The first prefix returns here, so each variant differs from the starting hash in one
        // text only.
        UseHashTexts(Prefix, "test-suffix-016");
        string otherSuffix = RequestJson.MakeHash("kaveh");
        Assert.Equal(3, new HashSet<string> { before, otherPrefix, otherSuffix }.Count);
    }

    /// <summary>
    /// The last column is the user count, with -1 for a missing list so that it can't be mistaken
    /// for an empty one. A missing status reads as "" and a missing rank as 0, while unknown
    /// members such as "extra" are skipped.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"success","rank":7}""", "success", 7, -1)]
    [InlineData("""{"status":"success","userList":[{"username":"a","score":0,"distance":5},{"username":"b","distance":3}]}""", "success", 0, 2)]
    [InlineData("""{"rank":3}""", "", 3, -1)]
    [InlineData("""{}""", "", 0, -1)]
    [InlineData("""{"status":"no_user_list","extra":[1,2]}""", "no_user_list", 0, -1)]
    public void An_answer_keeps_empty_values_for_what_it_leaves_out(string text, string status, int rank, int users)
    {
        var r = ResultJson.Parse(text, out var problem);
        Assert.Null(problem);
        Assert.NotNull(r);
        Assert.Equal((status, rank, users), (r.status, r.rank, r.userList?.Length ?? -1));
    }

    /// <summary>
    /// "null" and "[1,2]" are valid JSON but no result object, and the last two rows are objects
    /// with a member of the wrong type; all must give null plus a reason, not an exception.
    /// </summary>
    [Theory]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("""{"status":"success","rank":"first"}""")]
    [InlineData("""{"status":"success","userList":{"username":"a"}}""")]
    public void An_answer_that_is_not_a_result_is_refused_with_a_reason(string text)
    {
        Assert.Null(ResultJson.Parse(text, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    /// <summary>
    /// The second value is the message expected, or null for an accepted name. Lengths 3 and 15
    /// pass while 2 and 16 fail. "abcdefghijklmnop-" breaks two rules and must report the character
    /// one, yet the empty name reports the length.
    /// </summary>
    public static TheoryData<string, string?> Names => new()
    {
        { "ab", ServerMessages.MinimumLength },
        { "abc", null },
        { "abcdefghijklmno", null },
        { "abcdefghijklmnop", ServerMessages.MaximumLength },
        { "   ", ServerMessages.JustAlphanumeric },
        { "  ", ServerMessages.JustAlphanumeric },     // the character rule comes before the length
        { "ab-c", ServerMessages.JustAlphanumeric },
        { "abcdefghijklmnop-", ServerMessages.JustAlphanumeric },
        { "کاوه", ServerMessages.JustAlphanumeric },
        { "é12", ServerMessages.JustAlphanumeric },
        { " ab", null },
        { "Sara 2", null },
        { "", ServerMessages.MinimumLength },
        { "a  ", null },                                // blanks count towards the length
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_is_checked_against_the_three_rules_in_order(string name, string? broken)
    {
        Assert.Equal(broken, UIRegister.RuleBroken(name));
    }

    // A result that comes with any status below 400 is read and acted on; from 400 up it is a
    // failure whatever it says.
    [Theory]
    [InlineData(200, ExchangeOutcome.Answered)]
    [InlineData(203, ExchangeOutcome.Answered)]
    [InlineData(302, ExchangeOutcome.Answered)]  // no Location: the client hands it on as it came
    [InlineData(399, ExchangeOutcome.Answered)]
    [InlineData(400, ExchangeOutcome.Failed)]
    [InlineData(404, ExchangeOutcome.Failed)]
    [InlineData(500, ExchangeOutcome.Failed)]
    public void A_result_below_status_400_is_an_answer_and_from_400_a_failure(int status, ExchangeOutcome outcome)
    {
        using var stub = new LeaderboardStub();
        // Set before Send, since the stub calls Answer on its own threads as soon as the request
        // arrives. The body is the same for every row, so only the status can decide the outcome.
        stub.Answer = _ => new Reply(status, """{"status":"success","rank":7}""");
        var exchange = ServerExchange.Send(stub.BaseUrl + "fetch_my_user/", new RequestJson("kaveh", "h"));
        // The answer arrives in the background, so Finish has to wait for IsDone; the limit keeps
        // a lost answer from hanging the run.
        SpinWait.SpinUntil(() => exchange.IsDone, TimeSpan.FromSeconds(10));
        var log = new EngineLog();

        Assert.Equal(outcome, exchange.Finish(log));
        // A failure exposes no result even though its body held a readable rank of 7.
        Assert.Equal(outcome == ExchangeOutcome.Answered ? 7 : (int?)null, exchange.Result?.rank);
        Assert.Equal(status, exchange.StatusCode);
    }

    // A refusal's body names why (the run's line says it); a body that is not a result names nothing.
    [Theory]
    [InlineData(413, """{"status":"payload_too_large"}""", "payload_too_large")]
    [InlineData(429, """{"status":"too_many_requests"}""", "too_many_requests")]
    [InlineData(403, """{"status":"bad_token"}""", "bad_token")]
    [InlineData(502, "<html>Bad Gateway</html>", null)]
    [InlineData(200, """{"status":"success"}""", null)]
    public void A_refusal_keeps_the_status_its_body_names(int status, string body, string? refusal)
    {
        using var stub = new LeaderboardStub();
        stub.Answer = _ => new Reply(status, body);
        var exchange = ServerExchange.Send(stub.BaseUrl + "submit_run/", new RequestJson("kaveh", "h"));
        SpinWait.SpinUntil(() => exchange.IsDone, TimeSpan.FromSeconds(10));
        exchange.Finish(new EngineLog());
        // Read after Finish. The 200 row gives null although its body names a status, because only
        // a failed exchange has a refusal.
        Assert.Equal(refusal, exchange.Refusal);
    }
}
