namespace Zorvek.Server;

/// <summary>How a leaderboard server runs; the same for the standalone server and the one the game embeds.</summary>
public sealed class LeaderboardServerOptions
{
    public const int HashPrefixLength = 23;
    public const int HashSuffixLength = 15;

    /// <summary>Text before the user name in the request hash: 23 printable ASCII characters, as the game's.</summary>
    public required string HashPrefix { get; init; }
    /// <summary>Text after the user name in the request hash: 15 printable ASCII characters, as the game's.</summary>
    public required string HashSuffix { get; init; }
    /// <summary>The SQLite file of the users; created when missing. Not used with <see cref="Postgres"/>.</summary>
    public string DatabasePath { get; init; } = "";

    /// <summary>A PostgreSQL connection string (Npgsql's form): the users go there instead of the
    /// SQLite file, shared by every server process given the same one. Null or empty: SQLite.</summary>
    public string? Postgres { get; init; }

    /// <summary>A Redis configuration ("host:port,password=…"): the rank order goes there, shared
    /// by every server process given the same one. Needs <see cref="Postgres"/>. Null or empty:
    /// the order is kept in this process.</summary>
    public string? Redis { get; init; }

    /// <summary>The board's name in Redis (its keys start with it), so boards can share one Redis.</summary>
    public string RedisBoard { get; init; } = "zorvek";

    /// <summary>How often a server with a Redis index looks that Redis still holds the board, and
    /// tries to rebuild it there while it does not.</summary>
    public TimeSpan RedisCheckInterval { get; init; } = TimeSpan.FromSeconds(1);
    /// <summary>Where to listen, one http://HOST:PORT (port 0 takes a free one).</summary>
    public string Urls { get; init; } = "http://127.0.0.1:5300";
    /// <summary>The endpoints' path, starting with "/" and ending in "zorvek/".</summary>
    public string BasePath { get; init; } = "/zorvek/";

    /// <summary>Requests per second one client address may make, refilled steadily; 0 turns the rate
    /// limits off (the one on registrations too).</summary>
    public int RateLimitPerSecond { get; init; } = 10;
    /// <summary>Requests one client address may make at once before the steady rate applies.</summary>
    public int RateLimitBurst { get; init; } = 30;
    /// <summary>The longest request body, in bytes; a game's request is under 300.</summary>
    public int MaxRequestBytes { get; init; } = 4096;
    /// <summary>The highest best distance accepted: far beyond any run (the runner's top speed
    /// reaches a few hundred thousand in an hour), so only a forged number goes over it.</summary>
    public int MaxDistance { get; init; } = 10_000_000;

    /// <summary>Requests a minute one client address may make to "register_user/", on top of the
    /// general limit: registering names in bulk is refused long before the board fills with them.
    /// 0 turns this limit off (as does a <see cref="RateLimitPerSecond"/> of 0).</summary>
    public int RegisterRateLimitPerMinute { get; init; } = 6;
    /// <summary>Registrations one client address may make at once before the per-minute rate applies.</summary>
    public int RegisterRateLimitBurst { get; init; } = 3;

    /// <summary>The longest a client may take to send a request's headers; a connection that trickles
    /// them is closed. (Kestrel's own default is 30 s.)</summary>
    public TimeSpan HeaderTimeout { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>How long an idle kept-alive connection stays open between requests.</summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>Connections open at once, from all clients together; more are closed at once. 0: no cap.</summary>
    public long MaxConnections { get; init; } = 10_000;
    /// <summary>Connections open at once from one client address (trusted proxies excepted); more
    /// are closed at once. 0: no cap.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 256;

    /// <summary>Proxies (IP addresses) whose X-Forwarded-For header is believed: a request that
    /// comes through one counts under the client address it names, for the rate limits and the log.
    /// Empty (the default) with <see cref="KnownNetworks"/> empty: the header is ignored.</summary>
    public IReadOnlyList<string> KnownProxies { get; init; } = [];
    /// <summary>Networks ("10.0.0.0/8") of trusted proxies, as <see cref="KnownProxies"/>.</summary>
    public IReadOnlyList<string> KnownNetworks { get; init; } = [];

    /// <summary>Refusal lines logged a second for each refusal status; what goes over is counted and
    /// said in one line once the second is over. 0: refusals are logged only at Debug.</summary>
    public int RefusalLogLinesPerSecond { get; init; } = 5;

    /// <summary>Serves the server's figures in the Prometheus text format at {base}metrics. Off by
    /// default: the figures are for the operator, and the port is the public one.</summary>
    public bool Metrics { get; init; }

    /// <summary>How long a shared index's rebuild lock in Redis lasts unless renewed (the rebuilding
    /// process renews it with each batch): after a rebuilding process dies, another takes over this much later.</summary>
    public TimeSpan RedisRebuildLockTime { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Users per Redis command when the shared index is rebuilt.</summary>
    public int RedisRebuildBatch { get; init; } = 5000;
    /// <summary>Ranks, pages and counts the store answers at once while the shared index is away.</summary>
    public int StoreRankConcurrency { get; init; } = 8;
    /// <summary>The longest one of those may wait and run; past it the answer is 503 with Retry-After.</summary>
    public TimeSpan StoreRankDeadline { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How long a run ticket from "start_run/" can carry a submission after it was issued;
    /// a run longer than this cannot be verified.</summary>
    public TimeSpan RunTicketLifetime { get; init; } = TimeSpan.FromHours(3);
    /// <summary>The server's clock for tickets and verdicts (tests move a fake one).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>How the board treats distances that were not verified (see <see cref="BoardMode"/>).</summary>
    public BoardMode BoardMode { get; init; } = BoardMode.Mark;
    /// <summary>Workers re-simulating submitted runs at once in this process. The default leaves
    /// half the cores to serving.</summary>
    public int VerifyWorkers { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);
    /// <summary>The longest one re-simulation may take; a run that takes longer is judged "bad_replay".</summary>
    public TimeSpan VerifyTimeLimit { get; init; } = TimeSpan.FromMinutes(2);
    /// <summary>The largest replay "submit_run/" takes, in bytes (as recorded, before base64): a
    /// three-hour run is well under it.</summary>
    public int MaxReplayBytes { get; init; } = 1 << 20;
    /// <summary>How many users' best verified runs keep their replay to be watched, the longest first.</summary>
    public int KeptReplays { get; init; } = 1000;
    /// <summary>Submissions a minute one user may make (token bucket), and at once.</summary>
    public int SubmitRateLimitPerMinute { get; init; } = 6;
    public int SubmitRateLimitBurst { get; init; } = 3;
    /// <summary>Submissions a minute from one client address, all its users together, and at once.</summary>
    public int SubmitAddressRateLimitPerMinute { get; init; } = 30;
    public int SubmitAddressRateLimitBurst { get; init; } = 10;
    /// <summary>The time a run's frames may differ from the time that passed on the server between
    /// its ticket and its submission, for the answers' travel and the clocks' steps.</summary>
    public TimeSpan ClockSlack { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>The share of the time that passed a run's frames may fall short by before the run is
    /// "slowed" (hitches and a window held still lose a little time honestly).</summary>
    public double SlowedTolerance { get; init; } = 0.25;

    /// <summary>Where the server's log lines go when embedded (the game's log); null for the console.</summary>
    public Action<string>? Log { get; init; }
    /// <summary>Writes each request's outcome to the log too (off by default: one line per request is a lot under load).</summary>
    public bool LogEveryRequest { get; init; }

    /// <summary>Everything wrong with these options, one sentence each; empty when they can be used.</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        CheckHashText(problems, "hash prefix", HashPrefix, HashPrefixLength, "--hash-prefix or ZORVEK_HASH_PREFIX");
        CheckHashText(problems, "hash suffix", HashSuffix, HashSuffixLength, "--hash-suffix or ZORVEK_HASH_SUFFIX");
        bool postgres = !string.IsNullOrWhiteSpace(Postgres);
        if (!postgres && string.IsNullOrWhiteSpace(DatabasePath)) problems.Add("the database file is missing: set --db FILE (or --postgres CONNECTION)");
        if (!string.IsNullOrWhiteSpace(Redis) && !postgres)
            problems.Add("a Redis rank index needs the PostgreSQL store: set --postgres CONNECTION as well (every server process must share the store)");
        if (string.IsNullOrWhiteSpace(RedisBoard) || RedisBoard.Any(c => c is '{' or '}' || char.IsWhiteSpace(c) || char.IsControl(c)))
            problems.Add("the board's Redis name must be a word without blanks or braces");
        if (!Uri.TryCreate(Urls, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.AbsolutePath != "/")
            problems.Add($"the listening address must be one http://HOST:PORT, not '{Urls}'");
        if (!BasePath.StartsWith('/') || !BasePath.EndsWith("zorvek/", StringComparison.Ordinal) || BasePath.Contains("//", StringComparison.Ordinal))
            problems.Add($"the base path must start with / and end in zorvek/, not '{BasePath}'");
        if (RateLimitPerSecond < 0 || RateLimitBurst < 0) problems.Add("the rate limits must not be negative");
        if (RateLimitPerSecond > 0 && RateLimitBurst < 1) problems.Add("the rate limit burst must be at least 1");
        if (MaxRequestBytes < 512) problems.Add("the request size limit must be at least 512 bytes");
        if (RedisCheckInterval <= TimeSpan.Zero) problems.Add("the Redis check interval must be positive");
        if (MaxDistance < 1) problems.Add("the distance ceiling must be positive");
        if (RegisterRateLimitPerMinute < 0 || RegisterRateLimitBurst < 0) problems.Add("the registration rate limits must not be negative");
        if (RegisterRateLimitPerMinute > 0 && RegisterRateLimitBurst < 1) problems.Add("the registration rate limit burst must be at least 1");
        if (HeaderTimeout <= TimeSpan.Zero || KeepAliveTimeout <= TimeSpan.Zero) problems.Add("the header and keep-alive time-outs must be positive");
        if (MaxConnections < 0 || MaxConnectionsPerAddress < 0) problems.Add("the connection caps must not be negative");
        if (RefusalLogLinesPerSecond < 0) problems.Add("the refusal log lines a second must not be negative");
        foreach (string proxy in KnownProxies)
            if (!System.Net.IPAddress.TryParse(proxy, out _)) problems.Add($"a known proxy must be an IP address, not '{proxy}'");
        foreach (string network in KnownNetworks)
            if (!System.Net.IPNetwork.TryParse(network, out _)) problems.Add($"a known network must be written ADDRESS/PREFIX (10.0.0.0/8), not '{network}'");
        if (RedisRebuildLockTime < TimeSpan.FromSeconds(1)) problems.Add("the Redis rebuild lock time must be at least 1 s");
        if (RedisRebuildBatch < 1) problems.Add("the Redis rebuild batch must be at least 1");
        if (StoreRankConcurrency < 1) problems.Add("the store's rank concurrency must be at least 1");
        if (StoreRankDeadline <= TimeSpan.Zero) problems.Add("the store's rank deadline must be positive");
        if (RunTicketLifetime < TimeSpan.FromMinutes(1)) problems.Add("the run ticket lifetime must be at least 60 s");
        if (VerifyWorkers < 0) problems.Add("the verify workers must not be negative (0 verifies nothing in this process)");
        if (VerifyTimeLimit < TimeSpan.FromSeconds(1)) problems.Add("the verify time limit must be at least 1 s");
        if (MaxReplayBytes < 1024 || MaxReplayBytes > Zorvek.Engine.Replay.ReplayFile.MaxFileBytes)
            problems.Add($"the replay size limit must be from 1024 to {Zorvek.Engine.Replay.ReplayFile.MaxFileBytes} bytes");
        if (KeptReplays < 0) problems.Add("the kept replays must not be negative");
        if (SubmitRateLimitPerMinute < 1 || SubmitRateLimitBurst < 1 || SubmitAddressRateLimitPerMinute < 1 || SubmitAddressRateLimitBurst < 1)
            problems.Add("the submission rate limits must be at least 1");
        if (ClockSlack < TimeSpan.Zero) problems.Add("the clock slack must not be negative");
        if (!(SlowedTolerance is >= 0 and < 1)) problems.Add("the slowed tolerance must be from 0 to below 1");
        return problems;
    }

    // The message names the setting and the length found, never the text: it is a secret.
    private static void CheckHashText(List<string> problems, string what, string? value, int length, string where)
    {
        if (string.IsNullOrEmpty(value)) { problems.Add($"the {what} is missing: set {where} (the game's own, {length} characters)"); return; }
        if (value.Length != length) { problems.Add($"the {what} must be exactly {length} printable ASCII characters; this one has {value.Length}"); return; }
        foreach (char c in value)
            if (c < '\x21' || c > '\x7E') { problems.Add($"the {what} must be printable ASCII without spaces"); return; }
    }
}

/// <summary>What ranks on the board.</summary>
public enum BoardMode
{
    /// <summary>Every best ranks as the game reports it; the verified ones are marked.</summary>
    Mark,
    /// <summary>Only verified runs rank: "update_my_user/" is answered as ever and changes nothing.</summary>
    Required,
}
