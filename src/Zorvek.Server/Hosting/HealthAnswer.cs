using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http;
using Zorvek.Server.Ranking;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Hosting;

/// <summary>
/// The health check: "ok" and the users ranked, as before, and beside them which store and which
/// rank index the server uses and whether each answers now (each look bounded by a short time-out).
/// 503 while the store cannot be reached, so a load balancer can take the process out.
/// </summary>
internal sealed class HealthAnswer(Leaderboard board, string storeName)
{
    private static readonly TimeSpan s_lookLimit = TimeSpan.FromSeconds(2);

    public async Task WriteAsync(HttpContext context)
    {
        var index = board.Index;
        var shared = index as SharedRankIndex;
        bool storeReachable = await StoreAnswersAsync(context.RequestAborted);
        // The Redis client's own time-out (2 s) bounds the ping.
        bool indexReachable = shared == null || await shared.PingAsync();
        long? users = null;
        try { users = await board.CountAsync(); }
        catch (Exception e) when (e is StoreUnavailableException or RanksBusyException or RankIndexUnavailableException) { }
        var health = new ServerHealthJson
        {
            status = storeReachable ? "ok" : "store_unreachable",
            users = users,
            store = storeName,
            storeReachable = storeReachable,
            index = shared != null ? "redis" : "in_process",
            indexReachable = indexReachable,
            indexState = ServerMetrics.StateName(shared?.State ?? RankIndexState.Filled),
        };
        context.Response.StatusCode = storeReachable ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
        context.Response.ContentType = "application/json; charset=utf-8";
        byte[] body = JsonSerializer.SerializeToUtf8Bytes(health, HostingJson.Default.ServerHealthJson);
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, context.RequestAborted);
    }

    // A look-up by a name key no user can have: one index probe, whatever the board's size.
    private async Task<bool> StoreAnswersAsync(CancellationToken ct)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(s_lookLimit);
        try
        {
            await board.Store.FindAsync("", limit.Token);
            return true;
        }
        catch (Exception e) when (e is StoreUnavailableException or OperationCanceledException or TimeoutException) { return false; }
    }
}

/// <summary>The health check's answer; the first two members are those it always had.</summary>
internal sealed class ServerHealthJson
{
    public string status { get; set; } = "ok";
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public long? users { get; set; }
    /// <summary>The server's version, the game's own.</summary>
    public string version { get; set; } = ServerVersion.Text;
    public string store { get; set; } = "";
    public bool storeReachable { get; set; }
    public string index { get; set; } = "";
    public bool indexReachable { get; set; }
    public string indexState { get; set; } = "";
}

[JsonSerializable(typeof(ServerHealthJson))]
internal sealed partial class HostingJson : JsonSerializerContext;
