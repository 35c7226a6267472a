using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
using Prometheus;
using Zorvek.Server.Endpoints;
using Zorvek.Server.Ranking;
using Zorvek.Server.Runs;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Hosting;

/// <summary>Wires one leaderboard web application: limits, logging, the endpoints, the board.</summary>
internal static class ServerApp
{
    /// <summary>The figures' path under the base path.</summary>
    public const string MetricsPath = "metrics";

    /// <summary>Opens the store, fills the rank index and builds the application (not yet listening).</summary>
    public static async Task<(WebApplication App, Leaderboard Board)> BuildAsync(WebApplicationBuilder builder, LeaderboardServerOptions o, CancellationToken ct)
    {
        var problems = o.Problems();
        if (problems.Count > 0) throw new ArgumentException(string.Join("; ", problems), nameof(o));

        var metrics = o.Metrics ? new ServerMetrics() : null;
        var proxies = new TrustedProxies(o.KnownProxies, o.KnownNetworks);
        var perAddress = o.MaxConnectionsPerAddress > 0 ? new AddressConnectionLimit(o.MaxConnectionsPerAddress, proxies.Trusts, metrics) : null;
        builder.WebHost.UseUrls(o.Urls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = o.MaxRequestBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            // A client trickling its headers, or holding connections open and idle, is cut off.
            kestrel.Limits.RequestHeadersTimeout = o.HeaderTimeout;
            kestrel.Limits.KeepAliveTimeout = o.KeepAliveTimeout;
            if (o.MaxConnections > 0) kestrel.Limits.MaxConcurrentConnections = o.MaxConnections;
            if (perAddress != null) kestrel.ConfigureEndpointDefaults(listen => listen.Use(perAddress.Wrap));
        });
        if (proxies.Any)
        {
            builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
            {
                forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                // Only the proxies listed: not the loopback ones trusted by default.
                forwarded.KnownProxies.Clear();
                forwarded.KnownIPNetworks.Clear();
                foreach (var proxy in proxies.Addresses) forwarded.KnownProxies.Add(proxy);
                foreach (var network in proxies.Networks) forwarded.KnownIPNetworks.Add(network);
                // Through several trusted proxies in a row, back to the first address none of them owns.
                forwarded.ForwardLimit = null;
            });
        }
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueLengthLimit = o.MaxRequestBytes;
            form.KeyLengthLimit = 64;
            form.ValueCountLimit = 8;
            form.MultipartBodyLengthLimit = o.MaxRequestBytes;
        });
        ConfigureLogging(builder.Logging, o);
        RequestOutcomes? outcomes = null;
        if (o.RateLimitPerSecond > 0) AddRateLimits(builder.Services, o, () => outcomes!, metrics);

        var app = builder.Build();
        var loggers = app.Services.GetRequiredService<ILoggerFactory>();
        Leaderboard board;
        try { board = await OpenBoardAsync(o, loggers.CreateLogger("Zorvek.Server.Ranking"), ct); }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var tickets = new RunTickets((IRunTicketStore)board.Store, o.Clock, o.RunTicketLifetime);
        board.Tickets = tickets;
        var judge = new RunJudge(board, (IRunSubmissionStore)board.Store, tickets, new JudgingRules(o.ClockSlack, o.SlowedTolerance, o.KeptReplays, o.MaxDistance), o.Clock);
        var limits = new SubmitLimits(o.SubmitRateLimitPerMinute, o.SubmitRateLimitBurst, o.SubmitAddressRateLimitPerMinute, o.SubmitAddressRateLimitBurst);
        var endpoints = new LeaderboardEndpoints(board, new RequestHash(o.HashPrefix, o.HashSuffix),
            new FormRequestReader(o.MaxRequestBytes), o.MaxDistance, app.Services.GetRequiredService<ILogger<LeaderboardEndpoints>>())
        {
            Tickets = tickets,
            Judge = judge,
            Mode = o.BoardMode,
            // Base64 and the form's escapes make a replay's bytes up to about twice as many.
            SubmitReader = new FormRequestReader(o.MaxReplayBytes * 2 + o.MaxRequestBytes, ownLimits: true),
            MaxReplayBytes = o.MaxReplayBytes,
            Limits = o.RateLimitPerSecond > 0 ? limits : null,
        };
        app.Lifetime.ApplicationStopped.Register(limits.Dispose);
        await StartVerifiersAsync(app, board, judge, o, loggers.CreateLogger("Zorvek.Server.Runs"), ct);
        var serverLog = loggers.CreateLogger("Zorvek.Server");
        var refusals = new RefusalLog(serverLog, o.RefusalLogLinesPerSecond, metrics);
        app.Lifetime.ApplicationStopped.Register(refusals.Dispose);
        outcomes = new RequestOutcomes(o.BasePath, refusals, metrics);
        metrics?.Watch(board.Index);
        WatchTheClaim(board, serverLog);

        if (proxies.Any) app.UseForwardedHeaders();
        app.Use(outcomes.InvokeAsync);
        app.Use(AnswerFaults(serverLog, refusals, metrics));
        // The figures are the operator's: not counted against a client's rate limit.
        if (metrics != null) app.UseMetricServer(o.BasePath + MetricsPath, metrics.Registry);
        if (o.RateLimitPerSecond > 0) app.UseRateLimiter();
        if (o.RateLimitPerSecond > 0 && o.RegisterRateLimitPerMinute > 0) app.Use(LimitRegistrations(o, outcomes, metrics));
        var health = new HealthAnswer(board, string.IsNullOrWhiteSpace(o.Postgres) ? "sqlite" : "postgres");
        string healthPath = o.BasePath + LeaderboardEndpoints.Health;
        app.Use((context, next) => HttpMethods.IsGet(context.Request.Method) && context.Request.Path.Equals(healthPath, StringComparison.Ordinal)
            ? health.WriteAsync(context) : next(context));
        endpoints.Map(app, o.BasePath);
        return (app, board);
    }

    // The verifiers start with the board and stop before it closes. The board's only process (the
    // index in this process) knows that runs leased before its start lost their workers.
    private static async Task StartVerifiersAsync(WebApplication app, Leaderboard board, RunJudge judge, LeaderboardServerOptions o, ILogger log, CancellationToken ct)
    {
        if (board.Index is InProcessRankIndex) await judge.Store.ReleaseLeasesAsync(ct);
        var verifiers = new RunVerifiers(judge, o.VerifyWorkers, o.VerifyTimeLimit, o.Clock, log);
        board.Verifiers = verifiers;
        verifiers.Start();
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
                : await SharedRankIndex.ConnectAsync(o.Redis, o.RedisBoard, store, log, o.RedisCheckInterval,
                    new SharedIndexLimits(o.RedisRebuildLockTime, o.RedisRebuildBatch, o.StoreRankConcurrency, o.StoreRankDeadline));
            return await Leaderboard.OpenAsync(store, index, ct);
        }
        catch
        {
            if (index is IAsyncDisposable disposable) await disposable.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }
    }

    // A claim that dropped (a PostgreSQL restart) is taken again, and the index brought up to date
    // with the store before writes are taken again: the index only ever raises, so filling it from
    // the store again adds whatever another process may have written meanwhile.
    private static void WatchTheClaim(Leaderboard board, ILogger log)
    {
        if (board.Store is not PostgresUserStore store || board.Index is not InProcessRankIndex) return;
        store.ClaimLost = log.ClaimLost;
        store.ClaimTaken = log.ClaimTaken;
        store.Reclaimed = async ct =>
        {
            await board.Index.FillAsync(store, ct);
            log.Reclaimed();
        };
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
        // Kestrel warns once per connection turned away over the cap: a flood of them is counted
        // (zorvek_connections_refused_total) rather than logged line by line.
        logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
    }

    // Console lines with request text escaped (see EscapingConsoleFormatter).
    private static void UseEscapingConsole(ILoggingBuilder logging)
    {
        logging.AddConsole(console => console.FormatterName = EscapingConsoleFormatter.FormatterName);
        logging.AddConsoleFormatter<EscapingConsoleFormatter, ConsoleFormatterOptions>();
    }

    // One token bucket per client address; the refusal is an answer like any other, with a 429.
    private static void AddRateLimits(IServiceCollection services, LeaderboardServerOptions o, Func<RequestOutcomes> outcomes, ServerMetrics? metrics)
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
                metrics?.RateLimited(outcomes().EndpointName(rejected.HttpContext.Request.Path), "requests");
                rejected.HttpContext.Response.Headers.RetryAfter = "1";
                return new ValueTask(LeaderboardEndpoints.WriteAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests,
                    new ResultJson { status = Status.TooManyRequests, reason = $"more than {o.RateLimitPerSecond} requests a second from this address; wait and try again" }));
            };
        });
    }

    // A second, lower limit on registrations from one address, beside the general one.
    private static Func<HttpContext, RequestDelegate, Task> LimitRegistrations(LeaderboardServerOptions o, RequestOutcomes outcomes, ServerMetrics? metrics)
    {
        var limiter = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address => RateLimitPartition.GetTokenBucketLimiter(address,
            _ => SubmitLimits.PerMinuteBucket(o.RegisterRateLimitPerMinute, o.RegisterRateLimitBurst)));
        return async (context, next) =>
        {
            if (outcomes.EndpointName(context.Request.Path) != LeaderboardEndpoints.Register)
            {
                await next(context);
                return;
            }
            using var lease = limiter.AttemptAcquire(context.Connection.RemoteIpAddress ?? IPAddress.None);
            if (lease.IsAcquired)
            {
                await next(context);
                return;
            }
            metrics?.RateLimited(LeaderboardEndpoints.Register, "registrations");
            context.Response.Headers.RetryAfter = "60";
            await LeaderboardEndpoints.WriteAsync(context, StatusCodes.Status429TooManyRequests,
                new ResultJson { status = Status.TooManyRequests, reason = $"more than {o.RegisterRateLimitPerMinute} registrations a minute from this address; wait and try again" });
        };
    }

    // A fault while serving still gets a protocol answer: a bad request the server itself noticed
    // (for example a body over the limit) keeps its 4xx, anything else is logged and answered 500.
    private static Func<HttpContext, RequestDelegate, Task> AnswerFaults(ILogger log, RefusalLog refusals, ServerMetrics? metrics) => async (context, next) =>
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
            metrics?.StoreError("unreachable");
            if (refusals.Take("store_unreachable")) log.StoreUnreachable(context.Request.Path, e.InnerException?.Message ?? e.Message);
            context.Response.Headers.RetryAfter = "1";
            await LeaderboardEndpoints.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, new ResultJson { status = Status.ServiceUnavailable, reason = "the leaderboard's database cannot be reached just now; try again shortly" });
        }
        catch (RanksBusyException e) when (!context.Response.HasStarted)
        {
            // Redis is away and the store, answering ranks meanwhile, is at its limit: no queue.
            metrics?.StoreError("busy");
            context.Response.Headers.RetryAfter = "1";
            await LeaderboardEndpoints.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, new ResultJson { status = Status.ServiceUnavailable, reason = e.Message + "; try again shortly" });
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody to answer.
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            if (refusals.Take("server_fault")) log.RequestFailed(e, context.Request.Path);
            await LeaderboardEndpoints.WriteAsync(context, StatusCodes.Status500InternalServerError, new ResultJson { status = Status.ServerError, reason = "the server failed to handle the request" });
        }
    };
}
