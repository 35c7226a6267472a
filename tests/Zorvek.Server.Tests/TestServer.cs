using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Zorvek.Server.Tests;

/// <summary>The three ways the server keeps its board.</summary>
public enum Setup
{
    /// <summary>SQLite file + rank index in the process (the embedded default).</summary>
    Sqlite,
    /// <summary>PostgreSQL + rank index in the process (one server process).</summary>
    Postgres,
    /// <summary>PostgreSQL + Redis sorted set (several server processes).</summary>
    PostgresRedis,
}

/// <summary>A real server on a loopback port of its own — its SQLite file in a temp folder, or a
/// PostgreSQL schema and a Redis board name of its own — and a client that posts the game's form.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public static TheoryData<Setup> Setups => new(Enum.GetValues<Setup>());

    public const string Prefix = "pre!fix#23charactersXYZ";
    public const string Suffix = "suf~fix15charsQ";

    public string Folder { get; }
    public Setup Setup { get; private init; }
    public ServiceSet? Services { get; private init; }
    public string? Schema { get; private init; }
    public string Board { get; } = "t" + Guid.NewGuid().ToString("N");
    public string DatabasePath => Path.Combine(Folder, "leaderboard.db");
    public EmbeddedLeaderboard Server { get; private set; } = null!;
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(20) };
    public List<string> LogLines { get; } = new();

    private TestServer(string folder) => Folder = folder;

    public static Task<TestServer> StartAsync(Func<LeaderboardServerOptions, LeaderboardServerOptions>? change = null, string? folder = null) =>
        StartAsync(Setup.Sqlite, change, folder);

    public static async Task<TestServer> StartAsync(Setup setup, Func<LeaderboardServerOptions, LeaderboardServerOptions>? change = null, string? folder = null, ServiceSet? services = null)
    {
        if (setup != Setup.Sqlite) services ??= await Tests.Services.SharedAsync();
        var server = new TestServer(folder ?? Path.Combine(Path.GetTempPath(), "zorvek-server-tests", Guid.NewGuid().ToString("N")))
        {
            Setup = setup,
            Services = services,
            Schema = services == null ? null : await services.CreateSchemaAsync(),
        };
        try { await server.RestartAsync(change, first: true); }
        catch
        {
            await server.CleanUpAsync();
            throw;
        }
        return server;
    }

    public BoardClient Client => new(Server.BaseUrl, Http);

    /// <summary>The board as the store holds it, in rank order (PostgreSQL set-ups only).</summary>
    public async Task<List<(string Name, int Distance)>> StoredBoardAsync()
    {
        var board = new List<(string, int)>();
        await using var connection = new Npgsql.NpgsqlConnection(Services!.Postgres(Schema) + ";Pooling=false");
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand("SELECT username, best_distance FROM users ORDER BY best_distance DESC, best_seq;", connection);
        await using var rows = await command.ExecuteReaderAsync();
        while (await rows.ReadAsync()) board.Add((rows.GetString(0), (int)rows.GetInt64(1)));
        return board;
    }

    /// <summary>The connection string of this server's PostgreSQL schema.</summary>
    public string? PostgresConnection => Schema == null ? null : Services!.Postgres(Schema);

    public LeaderboardServerOptions Options(Func<LeaderboardServerOptions, LeaderboardServerOptions>? change = null)
    {
        var o = new LeaderboardServerOptions
        {
            HashPrefix = Prefix,
            HashSuffix = Suffix,
            DatabasePath = DatabasePath,
            Urls = "http://127.0.0.1:0",
            RateLimitPerSecond = 0,
            Log = line => { lock (LogLines) LogLines.Add(line); },
            LogEveryRequest = true,
            Postgres = Setup == Setup.Sqlite ? null : PostgresConnection,
            Redis = Setup == Setup.PostgresRedis ? Services!.Redis : null,
            RedisBoard = Board,
            RedisCheckInterval = TimeSpan.FromMilliseconds(200),
        };
        return change?.Invoke(o) ?? o;
    }

    /// <summary>Stops the server and starts a new one on the same database file.</summary>
    public async Task RestartAsync(Func<LeaderboardServerOptions, LeaderboardServerOptions>? change = null, bool first = false)
    {
        if (!first) await Server.DisposeAsync();
        Server = await LeaderboardServer.StartAsync(Options(change));
    }

    public static string HashOf(string name) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(Prefix + name + Suffix)));

    /// <summary>The game's request text, all eight members in order.</summary>
    public static string RequestText(string name, string? hash = null, int distance = 0, int pageNo = 0) =>
        JsonSerializer.Serialize(new { username = name, hash = hash ?? HashOf(name), score = 0, distance, pageNo, mobileNum = "", email = "", password = "" });

    public async Task<Answer> PostFormAsync(string endpoint, string webData)
    {
        using var content = new FormUrlEncodedContent([new("web_data", webData)]);
        using var response = await Http.PostAsync(new Uri(Server.BaseUrl, endpoint), content);
        return await Answer.ReadAsync(response);
    }

    public async Task<Answer> SendAsync(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        return await Answer.ReadAsync(response);
    }

    /// <summary>The game's request text with the later members the verified board reads (each
    /// written only when set, after the eight, in the game's order).</summary>
    public static string RunRequestText(string name, string? token, string? ticket = null, string? replay = null, string? submission = null,
        string? player = null, string? day = null, int pageNo = 0) =>
        JsonSerializer.Serialize(new
        {
            username = name, hash = HashOf(name), score = 0, distance = 0, pageNo, mobileNum = "", email = "", password = "",
            token, ticket, replay, submission, player, day,
        }, s_skipNulls);

    private static readonly JsonSerializerOptions s_skipNulls = new() { DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull };

    public Task<Answer> RegisterAsync(string name, string? hash = null) => PostFormAsync("register_user/", RequestText(name, hash));
    public Task<Answer> UpdateAsync(string name, int distance, string? hash = null) => PostFormAsync("update_my_user/", RequestText(name, hash, distance: distance));
    public Task<Answer> PageAsync(int pageNo, string asName = "viewer") => PostFormAsync("fetch_users/", RequestText(asName, pageNo: pageNo));
    public Task<Answer> MyRankAsync(string name) => PostFormAsync("fetch_my_user/", RequestText(name));

    public async Task<long> UserCountAsync()
    {
        using var doc = JsonDocument.Parse(await Http.GetStringAsync(new Uri(Server.BaseUrl, "health")));
        return doc.RootElement.GetProperty("users").GetInt64();
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        await CleanUpAsync();
    }

    private async Task CleanUpAsync()
    {
        Http.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        if (Services != null && Schema != null)
        {
            await Services.DropSchemaAsync(Schema);
            await Services.DeleteBoardAsync(Board);
        }
    }
}

/// <summary>One answer: the HTTP status and the body read as the game would.</summary>
public sealed record Answer(HttpStatusCode Http, string Body)
{
    public JsonElement Json => JsonDocument.Parse(Body).RootElement;
    public string Status => Json.GetProperty("status").GetString()!;
    public int Rank => Json.GetProperty("rank").GetInt32();
    public (string Name, int Distance)[] Users =>
        Json.GetProperty("userList").EnumerateArray().Select(u => (u.GetProperty("username").GetString()!, u.GetProperty("distance").GetInt32())).ToArray();

    public static async Task<Answer> ReadAsync(HttpResponseMessage response) =>
        new(response.StatusCode, await response.Content.ReadAsStringAsync());
}

/// <summary>A body sent without a length, in chunks, as some HTTP clients send forms. A body the
/// server will refuse as too large goes in one chunk: the server answers once it has read its limit
/// and closes, and a chunk written after that would fail on a closed connection before the answer is
/// read.</summary>
public sealed class ChunkedFormContent : HttpContent
{
    private readonly byte[] _body;
    private readonly int _chunk;

    public ChunkedFormContent(string body, int chunk = 1000)
    {
        _body = System.Text.Encoding.UTF8.GetBytes(body);
        _chunk = chunk;
        Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
    }

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
    {
        for (int i = 0; i < _body.Length; i += _chunk)
        {
            await stream.WriteAsync(_body.AsMemory(i, Math.Min(_chunk, _body.Length - i)));
            await stream.FlushAsync();
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = 0;
        return false;
    }
}
