/*
 * Throws generated bad requests at a running server and checks that each gets a 4xx with a reason
 * and leaves no trace on the board. Malformed draws an endpoint and one of eleven kinds of damage
 * from a seeded Random and names the kind for the failure message. The test sends the requests one
 * at a time, then compares the user count, first page and rank with the state before. Because
 * every draw comes from the same sequence, adding a case or a draw changes all the requests after
 * it.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Zorvek.Server.Tests;

/// <summary>Generated malformed requests at every endpoint, in each set-up: each is refused with a
/// 4xx and a reason, the server stays up, and the board is as it was. Seeded, bounded in count and time.</summary>
public class MalformedRequestTests
{
    private static readonly string[] Endpoints = ["register_user/", "fetch_users/", "fetch_my_user/", "update_my_user/"];
    private static readonly string[] ContentTypes = ["application/x-www-form-urlencoded", "application/json", "text/plain", "multipart/form-data; boundary=x", "application/x-www-form-urlencoded; charset=utf-16", ""];
    private static readonly HttpMethod[] Methods = [HttpMethod.Get, HttpMethod.Put, HttpMethod.Delete, HttpMethod.Patch, HttpMethod.Head, HttpMethod.Options];

    /// <summary>One request that must be refused, built from <paramref name="random"/>.</summary>
    private static HttpRequestMessage Malformed(Random random, Uri baseUrl, out string what)
    {
        string endpoint = Endpoints[random.Next(Endpoints.Length)];
        var url = new Uri(baseUrl, endpoint);
        // A request that is right in every respect, with a distance of 0 to 999 and a page of 1 to
        // 4, so the damage added by a case is the reason for the refusal.
        string Valid(string name) => TestServer.RequestText(name, distance: random.Next(0, 1000), pageNo: random.Next(1, 5));
        string Form(string webData) => "web_data=" + Uri.EscapeDataString(webData);
        HttpRequestMessage Post(string body, string contentType = "application/x-www-form-urlencoded") =>
            new(HttpMethod.Post, url) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) { Headers = { { "Content-Type", contentType } } } };
        // Both names are registered before the first request, so a refusal cannot be put down to
        // an unknown user.
        string known = random.Next(2) == 0 ? "Keeper" : "Holder";
        switch (random.Next(11))
        {
            case 0:
                what = "random bytes";
                // Between 0 and 599 bytes, so an empty body occurs too.
                var bytes = new byte[random.Next(0, 600)];
                random.NextBytes(bytes);
                return new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(bytes) { Headers = { { "Content-Type", "application/x-www-form-urlencoded" } } } };
            case 1:
                what = "a request cut short";
                string text = Valid(known);
                // The cut keeps at most the length minus two characters, so the text is never sent
                // whole.
                return Post(Form(text[..random.Next(0, text.Length - 1)]));
            case 2:
                what = "a wrong hash";
                var hash = TestServer.HashOf(known).ToCharArray();
                int at = random.Next(hash.Length);
                // Exactly one character changes, and always to a different one: '0' becomes '1',
                // anything else becomes '0'. The length stays right, so only comparing the hash
                // can reveal it.
                hash[at] = hash[at] == '0' ? '1' : '0';
                // 999,999 is far above Keeper's 300, so an accepted update would show on the first
                // page. An accepted "Newcomer" would raise the user count.
                return Post(Form(TestServer.RequestText(random.Next(2) == 0 ? known : "Newcomer", new string(hash), distance: 999_999, pageNo: 1)));
            case 3:
                what = "a member of the wrong type";
                // Everything here is valid until one member is replaced below, the hash included.
                var members = new Dictionary<string, object?> { ["username"] = known, ["hash"] = TestServer.HashOf(known), ["score"] = 0, ["distance"] = 5000, ["pageNo"] = 1 };
                string[] keys = ["username", "hash", "distance", "pageNo"];
                // 12.5 is not a whole number and 1e20 is too large for any integer type, so both
                // are numbers that still do not fit.
                object?[] wrong = [null, true, 12.5, "12", new[] { 1 }, new { x = 1 }, 1e20];
                string key = keys[random.Next(keys.Length)];
                var value = wrong[random.Next(wrong.Length)];
                // A string would be the right type for a name or hash, so "12" turns into the
                // number 7 there. Likewise a null distance or page turns into "x", so what is sent
                // is always a clear mismatch.
                if (key is "username" or "hash" && value is string) value = 7;
                if (key is "distance" or "pageNo" && value is null) value = "x";
                // The member is drawn independently of the endpoint, so a bad distance, for
                // example, has to be refused by register_user/ as well.
                members[key] = value;
                return Post(Form(JsonSerializer.Serialize(members)));
            case 4:
                what = "a name the game never sends";
                // Too short, too long, punctuation, letters outside ASCII, control characters and
                // blanks only. The hash is made for the same name, so the name itself must cause
                // the refusal.
                string[] names = ["", "ab", "sixteen chars xx", "bad-name", "Zoë", "tab\tname", "nul\0name", "   ", "emoji 😀", new string('x', 300)];
                string name = names[random.Next(names.Length)];
                return Post(Form(TestServer.RequestText(name, distance: 10, pageNo: 1)));
            case 5:
                what = "another method";
                return new HttpRequestMessage(Methods[random.Next(Methods.Length)], url) { Content = random.Next(2) == 0 ? null : new StringContent(Form(Valid(known))) };
            case 6:
                what = "another content type";
                // Next(1, 5) gives 1 to 4, which leaves out the valid form type at index 0. The
                // form type with a utf-16 charset is among those that must be refused.
                string type = ContentTypes[random.Next(1, ContentTypes.Length - 1)];
                return Post(random.Next(2) == 0 ? Valid(known) : Form(Valid(known)), type);
            case 7:
                what = "no, or two, web_data fields";
                // Either the field has another name or it appears twice. Both copies are valid
                // alone, but their random distances and pages can differ, so neither may simply be
                // picked.
                return Post(random.Next(2) == 0 ? "data=" + Uri.EscapeDataString(Valid(known)) : Form(Valid(known)) + "&" + Form(Valid(known)));
            case 8:
                what = "a body over the limit";
                // The web_data part is valid; the padding adds 4,100 to 19,999 characters.
                return Post(Form(Valid(known)) + "&pad=" + new string('z', random.Next(4100, 20_000)));
            case 9:
                what = "a distance or page out of range";
                // The endpoint drawn above is set aside for the two that use these values.
                // Distances are negative or run from 10,000,001 to 11,000,000, and pages run from
                // 0 downwards, so page 0 must be refused too.
                return random.Next(2) == 0
                    ? new HttpRequestMessage(HttpMethod.Post, new Uri(baseUrl, "update_my_user/")) { Content = new StringContent(Form(TestServer.RequestText(known, distance: random.Next(2) == 0 ? -random.Next(1, int.MaxValue) : 10_000_001 + random.Next(1_000_000))), Encoding.UTF8, "application/x-www-form-urlencoded") }
                    : new HttpRequestMessage(HttpMethod.Post, new Uri(baseUrl, "fetch_users/")) { Content = new StringContent(Form(TestServer.RequestText(known, pageNo: -random.Next(0, int.MaxValue))), Encoding.UTF8, "application/x-www-form-urlencoded") };
            default:
                what = "JSON that is not an object, or a broken escape";
                string[] bodies = ["null", "[]", "\"text\"", "42", "{", "{\"username\":\"\\ud800\",\"hash\":\"x\"}", "{\"username\":\"Keeper\",\"hash\":\"" + TestServer.HashOf("Keeper") + "\",\"distance\":1,\"distance\":2", "%zz", "{\"username\":\"Keeper\\u0000\",\"hash\":\"" + TestServer.HashOf("Keeper") + "\"}"];
                // One in three goes out bare, without a web_data field. "%zz" is a broken escape
                // only then; through Form it is escaped and arrives as text that is not JSON.
                return Post(random.Next(3) == 0 ? bodies[random.Next(bodies.Length)] : Form(bodies[random.Next(bodies.Length)]));
        }
    }

    private static string LastLog(TestServer server)
    {
        // Three lines are enough to show in a failure message what the server logged around the
        // request.
        lock (server.LogLines) return string.Join('\n', server.LogLines.TakeLast(3));
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task Generated_malformed_requests_are_refused_and_change_nothing(Setup setup)
    {
        const int seed = 19, count = 600;
        await using var server = await TestServer.StartAsync(setup);
        Assert.Equal("success", (await server.RegisterAsync("Keeper")).Status);
        Assert.Equal("success", (await server.UpdateAsync("Keeper", 300)).Status);
        Assert.Equal("success", (await server.RegisterAsync("Holder")).Status);
        // Keeper with 300 and Holder with 0, the state that must still stand at the end.
        var before = (await server.PageAsync(1)).Users;

        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count && clock.Elapsed < TimeSpan.FromSeconds(60); i++)
        {
            using var request = Malformed(random, server.Server.BaseUrl, out string what);
            HttpResponseMessage response;
            string body;
            try
            {
                response = await server.Http.SendAsync(request);
                body = await response.Content.ReadAsStringAsync();
            }
            catch (HttpRequestException e)
            {
                Assert.Fail($"request {i} ({what}, seed {seed}) got no answer: {e.Message} {e.InnerException?.Message}\n{LastLog(server)}");
                // Assert.Fail throws, but the compiler needs this return to accept that response
                // and body are assigned below.
                return;
            }
            using var _ = response;
            int http = (int)response.StatusCode;
            // A 2xx would mean that a bad request was accepted, a 5xx that the server stumbled
            // over it; both fail with the kind and seed needed to repeat the run.
            Assert.True(http is >= 400 and < 500, $"request {i} ({what}, seed {seed}, {request.Content?.Headers.ContentType}) got {http}: {body}\n{LastLog(server)}");
            // An answer to HEAD carries no body, so only its status can be checked.
            if (request.Method != HttpMethod.Head)
            {
                using var json = JsonDocument.Parse(body);
                Assert.False(string.IsNullOrWhiteSpace(json.RootElement.GetProperty("reason").GetString()), $"request {i} ({what}) has no reason");
                Assert.NotEqual("success", json.RootElement.GetProperty("status").GetString());
            }
        }

        Assert.Equal(2, await server.UserCountAsync());
        Assert.Equal(before, (await server.PageAsync(1)).Users);
        Assert.Equal(1, (await server.MyRankAsync("Keeper")).Rank);
        string[] lines;
        lock (server.LogLines) lines = server.LogLines.ToArray();
        // A refusal must not come out of a logged exception: a single line holding both words
        // fails the test, even if the client got a 4xx.
        Assert.DoesNotContain(lines, l => l.Contains("failed", StringComparison.Ordinal) && l.Contains("Exception", StringComparison.Ordinal));
    }
}
