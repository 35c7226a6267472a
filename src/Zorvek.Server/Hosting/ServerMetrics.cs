/*
 * Holds the counters, histogram and gauges of one server instance and the registry they are
 * collected from. Request code pushes events in through the small recording methods, while the
 * rank index's figures are pulled: Watch registers a callback that refreshes those gauges just
 * before each collection. Until Watch is called, the index gauges are never set. Label values are
 * passed by position, so each WithLabels call must keep the order of names given in the
 * constructor.
 */
using Prometheus;
using Zorvek.Server.Ranking;

namespace Zorvek.Server.Hosting;

/// <summary>
/// The server's figures in the Prometheus text format, in a registry of this server's own (the
/// game may run one next to another in a process). Labels come from small fixed sets — the
/// endpoint's name, the HTTP status, the protocol status — never from a request's name or hash.
/// </summary>
internal sealed class ServerMetrics
{
    private readonly Counter _requests, _refusals, _rateLimited, _storeErrors, _logLinesLeftOut, _connectionsRefused;
    private readonly Histogram _latency;
    private readonly Gauge _indexState, _indexRebuilds, _indexRebuildSeconds, _users;

    public ServerMetrics()
    {
        // The metrics must be made through a factory bound to this registry; one made through the
        // static Metrics methods would land in the process-wide default registry and be missing
        // here.
        Registry = Metrics.NewCustomRegistry();
        var factory = Metrics.WithCustomRegistry(Registry);
        _requests = factory.CreateCounter("zorvek_requests_total", "Requests answered, by endpoint and HTTP status.", "endpoint", "code");
        // Bucket bounds are in seconds and cumulative in the output: an answer after 0.003 s
        // counts in the 0.005 bucket and all larger ones, and one after 7 s only in the implicit
        // +Inf bucket.
        _latency = factory.CreateHistogram("zorvek_request_duration_seconds", "Time from a request's arrival to its answer, by endpoint.",
            new HistogramConfiguration
            {
                LabelNames = ["endpoint"],
                Buckets = [0.0005, 0.001, 0.002, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5],
            });
        _refusals = factory.CreateCounter("zorvek_refusals_total", "Requests refused (HTTP 4xx/5xx), by endpoint and the answer's status.", "endpoint", "reason");
        _rateLimited = factory.CreateCounter("zorvek_rate_limited_total", "Requests refused by a rate limit, by endpoint and limit.", "endpoint", "limit");
        _storeErrors = factory.CreateCounter("zorvek_store_errors_total", "Requests the store could not serve: unreachable, or too busy answering ranks in the index's place.", "kind");
        _logLinesLeftOut = factory.CreateCounter("zorvek_log_lines_left_out_total", "Refusal log lines left out by the per-reason sampling.", "reason");
        _connectionsRefused = factory.CreateCounter("zorvek_connections_refused_total", "Connections closed at once for going over the per-address cap.");
        _indexState = factory.CreateGauge("zorvek_rank_index_state", "1 for the rank index's current state: filled (answering), rebuilding (Redis answers, the board is brought back) or away (Redis unreachable).", "state");
        // A gauge, because Watch copies in the index's own running total with Set instead of
        // counting single rebuilds.
        _indexRebuilds = factory.CreateGauge("zorvek_rank_index_rebuilds", "Rebuilds of the shared rank index this process made.");
        _indexRebuildSeconds = factory.CreateGauge("zorvek_rank_index_last_rebuild_seconds", "How long this process's last rebuild of the shared rank index took.");
        _users = factory.CreateGauge("zorvek_rank_index_users", "Users the rank index holds (read when the figures are asked for, only while the index answers).");
    }

    public CollectorRegistry Registry { get; }

    /// <summary>Reads the index's state each time the figures are asked for.</summary>
    public void Watch(IRankIndex index)
    {
        // Each call adds another callback to the registry, so one call per instance is enough. The
        // work is awaited as part of the collection, so a slow CountAsync delays the figures.
        Registry.AddBeforeCollectCallback(async ct =>
        {
            // An index that is not a SharedRankIndex has no state to ask for and is reported as
            // filled.
            var state = index is SharedRankIndex shared ? shared.State : RankIndexState.Filled;
            // Each state is written, not just the current one, so the former state falls back to
            // 0: going from filled to away sets filled 0, rebuilding 0, away 1.
            foreach (var s in Enum.GetValues<RankIndexState>())
                _indexState.WithLabels(StateName(s)).Set(s == state ? 1 : 0);
            if (index is SharedRankIndex rebuilt)
            {
                var (count, seconds) = rebuilt.Rebuilds;
                _indexRebuilds.Set(count);
                _indexRebuildSeconds.Set(seconds);
            }
            // In the other states the gauge is left alone and keeps showing the last count read.
            if (state == RankIndexState.Filled)
            {
                // The state may change between the check and the count. These exceptions are
                // dropped so that an index or store outage costs only this one figure, not the
                // whole collection.
                try { _users.Set(await index.CountAsync()); }
                catch (Exception e) when (e is RankIndexUnavailableException or Stores.StoreUnavailableException or RanksBusyException) { }
            }
        });
    }

    /// <summary>
    /// Any state without its own arm becomes "away". A new enum member needs an arm here, or two
    /// states would write to the same series in Watch and the later would overwrite the earlier.
    /// </summary>
    public static string StateName(RankIndexState state) => state switch
    {
        RankIndexState.Filled => "filled",
        RankIndexState.Rebuilding => "rebuilding",
        _ => "away",
    };

    /// <summary>
    /// Counts the request and its time only; a refusal is counted in zorvek_refusals_total by a
    /// separate call to Refused. The duration must be in seconds to fit the buckets.
    /// </summary>
    public void Answered(string endpoint, int httpStatus, double seconds)
    {
        _requests.WithLabels(endpoint, StatusCode(httpStatus)).Inc();
        _latency.WithLabels(endpoint).Observe(seconds);
    }

    public void Refused(string endpoint, string reason) => _refusals.WithLabels(endpoint, reason).Inc();

    public void RateLimited(string endpoint, string limit) => _rateLimited.WithLabels(endpoint, limit).Inc();

    public void StoreError(string kind) => _storeErrors.WithLabels(kind).Inc();

    /// <summary>
    /// Adds the whole batch at once; count must not be negative, since a Prometheus counter only
    /// goes up.
    /// </summary>
    public void LogLinesLeftOut(string reason, long count) => _logLinesLeftOut.WithLabels(reason).Inc(count);

    public void ConnectionRefused() => _connectionsRefused.Inc();

    /// <summary>
    /// The texts "0" to "599", each at the index of its own number, made once so that counting a
    /// request builds no new string.
    /// </summary>
    private static readonly string[] s_codes = Enumerable.Range(0, 600).Select(c => c.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The cast turns a negative status into a very large number, so one comparison covers both
    /// ends: 404 gives "404", while -1 and 600 give "other". This also keeps the label's set of
    /// values bounded.
    /// </summary>
    private static string StatusCode(int status) => (uint)status < s_codes.Length ? s_codes[status] : "other";
}
