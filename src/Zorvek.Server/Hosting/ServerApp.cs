using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
using Zorvek.Server.Endpoints;
using Zorvek.Server.Ranking;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Hosting;

/// <summary>Wires one leaderboard web application: limits, logging, the endpoints, the board.</summary>
internal static class ServerApp
{
    /// <summary>Opens the store, fills the rank index and builds the application (not yet listening).</summary>
    public static async Task<(WebApplication App, Leaderboard Board)> BuildAsync(WebApplicationBuilder builder, LeaderboardServerOptions o, CancellationToken ct)
    {
        var problems = o.Problems();
        if (problems.Count > 0) throw new ArgumentException(string.Join("; ", problems), nameof(o));

        builder.WebHost.UseUrls(o.Urls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = o.MaxRequestBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueLengthLimit = o.MaxRequestBytes;
            form.KeyLengthLimit = 64;
            form.ValueCountLimit = 8;
            form.MultipartBodyLengthLimit = o.MaxRequestBytes;
        });
        ConfigureLogging(builder.Logging, o);
        if (o.RateLimitPerSecond > 0) AddRateLimits(builder.Services, o);

        var app = builder.Build();
        var loggers = app.Services.GetRequiredService<ILoggerFactory>();
        Leaderboard board;
        try { board = await OpenBoardAsync(o, loggers.CreateLogger("Zorvek.Server.Ranking"), ct); }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var endpoints = new LeaderboardEndpoints(board, new RequestHash(o.HashPrefix, o.HashSuffix),
            new FormRequestReader(o.MaxRequestBytes), o.MaxDistance, app.Services.GetRequiredService<ILogger<LeaderboardEndpoints>>());
        app.Use(AnswerFaults(loggers.CreateLogger("Zorvek.Server")));
        if (o.RateLimitPerSecond > 0) app.UseRateLimiter();
        endpoints.Map(app, o.BasePath);
        return (app, board);
    }

    // The three set-ups: SQLite + the index in this process (the default), PostgreSQL + the index in
    // this process (one server process), PostgreSQL + Redis (several processes behind one address).
    private static async Task<Leaderboard> OpenBoardAsync(LeaderboardServerOptions o, ILogger log, CancellationToken ct)
    {
        if (string.IsNullOrWhiteSpace(o.Postgres))
        {
            var sqlite = SqliteUserStore.Open(o.DatabasePath);
            try { return await Leaderboard.OpenAsync(sqlite, new InProcessRankIndex(), ct); }
            catch
            {
                await sqlite.DisposeAsync();
                throw;
            }
        }
        var store = await PostgresUserStore.OpenAsync(o.Postgres, ct);
        IRankIndex? index = null;
        try
        {
            index = string.IsNullOrWhiteSpace(o.Redis)
                ? await SoleInProcessIndexAsync(store, ct)
                : await SharedRankIndex.ConnectAsync(o.Redis, o.RedisBoard, store, log, o.RedisCheckInterval);
            return await Leaderboard.OpenAsync(store, index, ct);
        }
        catch
        {
            if (index is IAsyncDisposable disposable) await disposable.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }
    }

    // An index in this process is right only while no other process writes to the board.
    private static async Task<IRankIndex> SoleInProcessIndexAsync(PostgresUserStore store, CancellationToken ct)
    {
        await store.ClaimSoleServerAsync(ct);
        return new InProcessRankIndex();
    }

    private static void ConfigureLogging(ILoggingBuilder logging, LeaderboardServerOptions o)
    {
        if (o.Log != null)
        {
            logging.ClearProviders();
            logging.AddProvider(new LineLoggerProvider(o.Log));
            logging.SetMinimumLevel(LogLevel.Information);
            logging.AddFilter("Microsoft", LogLevel.Warning);
        }
        else UseEscapingConsole(logging);
        if (o.LogEveryRequest) logging.AddFilter("Zorvek.Server", LogLevel.Debug);
    }

    // Console lines with request text escaped (see EscapingConsoleFormatter).
    private static void UseEscapingConsole(ILoggingBuilder logging)
    {
        logging.AddConsole(console => console.FormatterName = EscapingConsoleFormatter.FormatterName);
        logging.AddConsoleFormatter<EscapingConsoleFormatter, ConsoleFormatterOptions>();
    }

    // One token bucket per client address; the refusal is an answer like any other, with a 429.
    private static void AddRateLimits(IServiceCollection services, LeaderboardServerOptions o)
    {
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "", _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = o.RateLimitBurst,
                    TokensPerPeriod = o.RateLimitPerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
            limiter.OnRejected = (rejected, ct) =>
            {
                rejected.HttpContext.Response.Headers.RetryAfter = "1";
                return new ValueTask(LeaderboardEndpoints.WriteAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests,
                    new ResultJson { status = Status.TooManyRequests, reason = $"more than {o.RateLimitPerSecond} requests a second from this address; wait and try again" }));
            };
        });
    }

    // A fault while serving still gets a protocol answer: a bad request the server itself noticed
    // (for example a body over the limit) keeps its 4xx, anything else is logged and answered 500.
    private static Func<HttpContext, RequestDelegate, Task> AnswerFaults(ILogger log) => async (context, next) =>
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            await LeaderboardEndpoints.WriteAsync(context, e.StatusCode, new ResultJson { status = e.StatusCode == 413 ? Status.PayloadTooLarge : Status.BadRequest, reason = e.Message });
        }
        catch (StoreUnavailableException e) when (!context.Response.HasStarted)
        {
            // The store is down or restarting: nothing was written; the game may try again.
            log.StoreUnreachable(context.Request.Path, e.InnerException?.Message ?? e.Message);
            context.Response.Headers.RetryAfter = "1";
            await LeaderboardEndpoints.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, new ResultJson { status = Status.ServiceUnavailable, reason = "the leaderboard's database cannot be reached just now; try again shortly" });
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody to answer.
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            log.RequestFailed(e, context.Request.Path);
            await LeaderboardEndpoints.WriteAsync(context, StatusCodes.Status500InternalServerError, new ResultJson { status = Status.ServerError, reason = "the server failed to handle the request" });
        }
    };
}
