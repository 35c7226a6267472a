using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Web;
using Zorvek.TestKit;

namespace Zorvek.Game.Tests.Online;

/// <summary>One request the stub received: its endpoint ("fetch_users/"), content type, raw form
/// body and the request record decoded from its "web_data" field (null when missing or not JSON).</summary>
internal sealed record Received(string Endpoint, string? ContentType, string Body, string? WebData)
{
    public JsonElement Json => JsonDocument.Parse(WebData ?? "null").RootElement;
    public string Username => Json.GetProperty("username").GetString()!;
    public string Hash => Json.GetProperty("hash").GetString()!;
    public int Distance => Json.GetProperty("distance").GetInt32();
    public int PageNo => Json.GetProperty("pageNo").GetInt32();
}

/// <summary>What the stub answers: an HTTP status and a body, optionally after a delay.</summary>
internal sealed record Reply(int Status, string Body, int DelayMs = 0)
{
    public static Reply Ok(object result) => new(200, JsonSerializer.Serialize(result));
    public static Reply With(string status) => Ok(new { status });
}

/// <summary>What answers behind the stub: a stand-in that keeps users, or a real server.</summary>
internal interface ILeaderboardBackend
{
    Reply Answer(Received request);
    /// <summary>Puts a user with a best distance on the board (later users reach it later).</summary>
    void Add(string name, string hash, int distance);
    /// <summary>The best distance the board holds for a name, or null.</summary>
    int? DistanceOf(string name);
}

/// <summary>
/// A real HTTP server on a free loopback port, under "/zorvek/", answering whatever the test
/// scripts (by default what its backend answers: a server that keeps its users). Every request is
/// kept for the test to look at.
/// </summary>
internal sealed class LeaderboardStub : IDisposable
{
    private const string Under = "/zorvek/";
    private readonly LoopbackHttp _http;

    public LeaderboardStub(ILeaderboardBackend? backend = null)
    {
        Fake = backend ?? new FakeLeaderboard();
        Answer = Fake.Answer;
        _http = new LoopbackHttp(Handle);
    }

    public int Port => _http.Port;
    public string BaseUrl => _http.Root + "zorvek/";
    /// <summary>The board behind the stub.</summary>
    public ILeaderboardBackend Fake { get; }
    /// <summary>Swapped freely by the test; runs on the server's threads.</summary>
    public volatile Func<Received, Reply> Answer;
    public ConcurrentQueue<Received> Requests { get; } = new();

    public Received[] To(string endpoint) => Requests.Where(r => r.Endpoint == endpoint).ToArray();

    /// <summary>A port nothing listens on (bound to port 0 and released at once).</summary>
    public static int FreePort() => LoopbackHttp.FreePort();

    private HttpAnswer Handle(HttpSeen request)
    {
        string endpoint = request.Path.StartsWith(Under, StringComparison.Ordinal) ? request.Path[Under.Length..] : request.Path;
        var received = new Received(endpoint, request.ContentType, request.Body, HttpUtility.ParseQueryString(request.Body)["web_data"]);
        Requests.Enqueue(received);
        var reply = Answer(received);
        return new HttpAnswer(reply.Status, reply.Body, "application/json; charset=utf-8", DelayMs: reply.DelayMs);
    }

    public void Dispose() => _http.Dispose();
}

/// <summary>A stand-in that behaves like the game's server: keeps users, refuses a taken name
/// (without regard to ASCII case), keeps each best distance monotonic, ranks by best distance and
/// then by who reached it first, and pages nine to a page.</summary>
internal sealed class FakeLeaderboard : ILeaderboardBackend
{
    private sealed class User(string name, string hash, int distance, long reached)
    {
        public string Name = name, Hash = hash;
        public int Distance = distance;
        public long Reached = reached;
    }

    private readonly List<User> _users = new();
    private long _clock;

    public void Add(string name, string hash, int distance)
    {
        lock (_users) _users.Add(new User(name, hash, distance, ++_clock));
    }

    public int? DistanceOf(string name)
    {
        lock (_users) return _users.FirstOrDefault(u => u.Name == name)?.Distance;
    }

    public Reply Answer(Received r)
    {
        lock (_users)
        {
            var ranked = _users.OrderByDescending(u => u.Distance).ThenBy(u => u.Reached).ToList();
            User? Me() => _users.FirstOrDefault(u => u.Name == r.Username && u.Hash == r.Hash);
            switch (r.Endpoint)
            {
                case "register_user/":
                    if (_users.Any(u => string.Equals(u.Name, r.Username, StringComparison.OrdinalIgnoreCase))) return Reply.With("user_already_exist");
                    _users.Add(new User(r.Username, r.Hash, 0, ++_clock));
                    return Reply.With("success");
                case "fetch_users/":
                    var page = ranked.Skip(9 * (r.PageNo - 1)).Take(9).Select(u => new { username = u.Name, score = 0, distance = u.Distance }).ToArray();
                    return page.Length == 0 || r.PageNo < 1 ? Reply.With("no_user_list") : Reply.Ok(new { status = "success", userList = page });
                case "fetch_my_user/":
                    var me = Me();
                    return me == null ? Reply.With("no_user") : Reply.Ok(new { status = "success", rank = ranked.IndexOf(me) + 1 });
                case "update_my_user/":
                    var self = Me();
                    if (self == null) return Reply.With("no_user");
                    if (r.Distance > self.Distance) { self.Distance = r.Distance; self.Reached = ++_clock; }
                    return Reply.With("success");
                default:
                    return new Reply(404, "{\"status\":\"no_such_endpoint\"}");
            }
        }
    }
}

/// <summary>Passes every request on to a real server and its answer back, so the stub still sees
/// what the game sends.</summary>
internal sealed class ForwardingBackend(Uri baseUrl) : ILeaderboardBackend
{
    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public Reply Answer(Received request) => Post(request.Endpoint, request.Body);

    private Reply Post(string endpoint, string formBody)
    {
        using var content = new StringContent(formBody, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = s_http.PostAsync(new Uri(baseUrl, endpoint), content).GetAwaiter().GetResult();
        return new Reply((int)response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    private static string Form(RequestJson r) => "web_data=" + Uri.EscapeDataString(r.GetJson());

    public void Add(string name, string hash, int distance)
    {
        var registered = Post("register_user/", Form(new RequestJson(name)));
        if (!registered.Body.Contains("\"success\"", StringComparison.Ordinal)) throw new InvalidOperationException($"{name}: {registered.Body}");
        if (distance > 0) Post("update_my_user/", Form(new RequestJson(name, RequestJson.MakeHash(name), 0, distance)));
    }

    public int? DistanceOf(string name)
    {
        for (int page = 1; page < 1000; page++)
        {
            var reply = Post("fetch_users/", Form(new RequestJson(name, RequestJson.MakeHash(name), page)));
            using var doc = JsonDocument.Parse(reply.Body);
            if (!doc.RootElement.TryGetProperty("userList", out var users)) return null;
            foreach (var u in users.EnumerateArray())
                if (u.GetProperty("username").GetString() == name) return u.GetProperty("distance").GetInt32();
        }
        return null;
    }
}
