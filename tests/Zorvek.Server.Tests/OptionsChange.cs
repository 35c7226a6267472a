/*
 * Builds a new options object from an existing one, taking the arguments that are given and the
 * old values for the rest. Tests hand it to TestServer.StartAsync or RestartAsync as a change, for
 * example o => o.With(clock: clock), and so name just the settings they are about. Nothing is
 * assigned on the source object.
 */
namespace Zorvek.Server.Tests;

/// <summary>Options changed in a few places, the rest kept.</summary>
internal static class OptionsChange
{
    /// <summary>
    /// Null means "keep", because each argument goes through the ?? operator:
    /// With(rateLimitPerSecond: 0) sets 0, while leaving it out keeps the old number. A setting
    /// therefore can't be turned back to null here; With(redis: null) leaves Redis as it was. The
    /// new object starts from the class defaults, so a setting that is to be kept has to be listed
    /// in the initializer, and one without a parameter is copied straight from the source.
    /// </summary>
    public static LeaderboardServerOptions With(this LeaderboardServerOptions o, string? redis = null, int? rebuildBatch = null,
        int? storeRankConcurrency = null, TimeSpan? storeRankDeadline = null, Action<string>? log = null, bool? logEveryRequest = null,
        int? rateLimitPerSecond = null, int? rateLimitBurst = null, int? registerPerMinute = null, int? registerBurst = null,
        TimeSpan? headerTimeout = null, long? maxConnections = null, int? maxConnectionsPerAddress = null,
        string[]? knownProxies = null, string[]? knownNetworks = null, int? refusalLinesPerSecond = null, bool? metrics = null,
        TimeProvider? clock = null, TimeSpan? ticketLifetime = null) => new()
        {
            HashPrefix = o.HashPrefix,
            HashSuffix = o.HashSuffix,
            DatabasePath = o.DatabasePath,
            Postgres = o.Postgres,
            Redis = redis ?? o.Redis,
            RedisBoard = o.RedisBoard,
            RedisCheckInterval = o.RedisCheckInterval,
            Urls = o.Urls,
            BasePath = o.BasePath,
            RateLimitPerSecond = rateLimitPerSecond ?? o.RateLimitPerSecond,
            RateLimitBurst = rateLimitBurst ?? o.RateLimitBurst,
            MaxRequestBytes = o.MaxRequestBytes,
            MaxDistance = o.MaxDistance,
            Log = log ?? o.Log,
            LogEveryRequest = logEveryRequest ?? o.LogEveryRequest,
            RegisterRateLimitPerMinute = registerPerMinute ?? o.RegisterRateLimitPerMinute,
            RegisterRateLimitBurst = registerBurst ?? o.RegisterRateLimitBurst,
            HeaderTimeout = headerTimeout ?? o.HeaderTimeout,
            KeepAliveTimeout = o.KeepAliveTimeout,
            MaxConnections = maxConnections ?? o.MaxConnections,
            MaxConnectionsPerAddress = maxConnectionsPerAddress ?? o.MaxConnectionsPerAddress,
            KnownProxies = knownProxies ?? o.KnownProxies,
            KnownNetworks = knownNetworks ?? o.KnownNetworks,
            RefusalLogLinesPerSecond = refusalLinesPerSecond ?? o.RefusalLogLinesPerSecond,
            Metrics = metrics ?? o.Metrics,
            RedisRebuildLockTime = o.RedisRebuildLockTime,
            RedisRebuildBatch = rebuildBatch ?? o.RedisRebuildBatch,
            StoreRankConcurrency = storeRankConcurrency ?? o.StoreRankConcurrency,
            StoreRankDeadline = storeRankDeadline ?? o.StoreRankDeadline,
            Clock = clock ?? o.Clock,
            RunTicketLifetime = ticketLifetime ?? o.RunTicketLifetime,
        };
}
