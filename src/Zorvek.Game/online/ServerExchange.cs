using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>How one exchange with the leaderboard server ended.</summary>
public enum ExchangeOutcome
{
    /// <summary>Still waiting for the answer.</summary>
    Pending,
    /// <summary>No answer (no connection, time-out) or an HTTP status of 400 or above.</summary>
    Failed,
    /// <summary>An answer that is not a result; logged, nothing shown.</summary>
    Malformed,
    /// <summary>A result: act on its status.</summary>
    Answered,
}

/// <summary>
/// One request to the leaderboard server: the request record posted as the single form field
/// "web_data" to an endpoint, waited for by the panel's task on the main thread. Every request has
/// the HTTP request's time-out, so a silent server ends as a failure instead of holding the
/// panel's controls for good. The error text or the answer goes to the log.
/// </summary>
public sealed class ServerExchange
{
    /// <summary>How long an answer may take; the tests shorten it.</summary>
    public static TimeSpan Timeout { get; set; } = HttpFormRequest.DefaultTimeout;

    private readonly HttpFormRequest? _request;
    private readonly string _endpoint;
    private readonly string? _refused;

    private ServerExchange(string endpoint, HttpFormRequest? request, string? refused)
    {
        _endpoint = endpoint;
        _request = request;
        _refused = refused;
    }

    /// <summary>Starts posting <paramref name="request"/> to <paramref name="url"/>. A URL the HTTP
    /// client refuses ends the exchange as a failure at once.</summary>
    /// <param name="whileWatching">The player's own business that goes on while a replay is watched
    /// (a run of theirs being verified): sent also then.</param>
    public static ServerExchange Send(string url, RequestJson request, bool whileWatching = false)
    {
        string endpoint = EndpointOf(url);
        // A replay books nothing: what it would send was sent, or not, when the run was played.
        if (ReplayBooking.Active && !whileWatching) return new ServerExchange(endpoint, null, "a replay sends nothing to the server");
        var fields = new Dictionary<string, string>(1) { [GameConfig.__web_data_varName__] = request.GetJson() };
        try
        {
            return new ServerExchange(endpoint, HttpFormRequest.Post(url, fields, Timeout), null);
        }
        catch (ArgumentException e)
        {
            return new ServerExchange(endpoint, null, e.Message);
        }
    }

    public bool IsDone => _request?.IsDone ?? true;

    /// <summary>For a resumable task: waits until the answer or the failure has arrived.</summary>
    public WaitUntil Wait() => _request?.Wait() ?? s_done;

    private static readonly WaitUntil s_done = new(static () => true);

    /// <summary>The result, once <see cref="Finish"/> has read an answer.</summary>
    public ResultJson? Result { get; private set; }

    public ExchangeOutcome Outcome { get; private set; }

    /// <summary>The HTTP status of the answer; 0 while waiting and when none came (no connection,
    /// time-out, a URL refused).</summary>
    public int StatusCode => _request?.StatusCode ?? 0;

    /// <summary>The "status" of a refusal (an answer of 400 or above whose body is a result), once
    /// <see cref="Finish"/> has said Failed: "payload_too_large", "too_many_requests"…; null otherwise.</summary>
    public string? Refusal { get; private set; }

    /// <summary>Once done: logs the error text or the answer, reads the answer and says how the
    /// exchange ended. Later calls return the same outcome.</summary>
    public ExchangeOutcome Finish(EngineLog log)
    {
        if (Outcome != ExchangeOutcome.Pending || !IsDone) return Outcome;
        if (_request == null)
        {
            log.Warning($"{_endpoint}: {_refused}");
            return Outcome = ExchangeOutcome.Failed;
        }
        if (_request.Error != null || _request.StatusCode >= 400)
        {
            log.Warning($"{_endpoint}: {_request.Error ?? $"HTTP {_request.StatusCode}"}");
            if (_request.StatusCode >= HttpFormRequest.FirstErrorStatus && ResultJson.Parse(_request.Text, out _) is { status.Length: > 0 } refused)
                Refusal = refused.status;
            return Outcome = ExchangeOutcome.Failed;
        }
        Result = ResultJson.Parse(_request.Text, out var problem);
        // The player's token never reaches the log.
        string logged = Result?.token is { Length: > 0 } token ? _request.Text.Replace(token, "(token)", StringComparison.Ordinal) : _request.Text;
        // Nor does a replay's base64, only its length.
        if (Result?.replay is { Length: > 0 } replay) logged = logged.Replace(replay, $"({replay.Length} characters)", StringComparison.Ordinal);
        log.Info($"{_endpoint}: {logged}");
        if (Result == null)
        {
            log.Warning($"{_endpoint}: the answer could not be read ({problem})");
            return Outcome = ExchangeOutcome.Malformed;
        }
        return Outcome = ExchangeOutcome.Answered;
    }

    // "…/zorvek/fetch_users/" → "fetch_users/", the name the log lines carry.
    private static string EndpointOf(string url)
    {
        string trimmed = url.TrimEnd('/');
        int slash = trimmed.LastIndexOf('/');
        return slash < 0 ? url : trimmed[(slash + 1)..] + "/";
    }
}
