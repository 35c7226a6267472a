using System.Net.Sockets;

namespace Zorvek.Engine;

/// <summary>
/// A form post (application/x-www-form-urlencoded, UTF-8) that runs in the background and is polled
/// from the main thread, typically by a resumable task: <c>yield return request.Wait();</c>. Every
/// request has a time-out. It fails on a network failure, the time-out, an abort or a status of
/// 400 or above; any other status is an answer. Read <see cref="Error"/>, <see cref="StatusCode"/> and <see cref="Text"/>
/// once <see cref="IsDone"/> is true; until then they hold null, 0 and "".
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The abort source has no timer and its wait handle is never asked for, so it holds nothing to release; the run's own timed source is disposed.")]
public sealed class HttpFormRequest
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The lowest status that counts as a failure; every status below it is an answer.</summary>
    public const int FirstErrorStatus = 400;

    // One client for the whole process, so connections are pooled; time-outs are per request.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _abort = new();
    private WaitUntil? _wait;
    private int _published;  // 0 until the result is claimed by the background run or by Abort
    private bool _done;      // written last, with release semantics, after the result fields

    private HttpFormRequest(Uri url, TimeSpan timeout)
    {
        Url = url;
        Timeout = timeout;
    }

    public Uri Url { get; }
    public TimeSpan Timeout { get; }

    public bool IsDone => Volatile.Read(ref _done);

    /// <summary>Null when an answer with a status below 400 came; otherwise why it failed
    /// ("connection refused by …", "request timed out after 10 s", "HTTP 404 Not Found", "request
    /// aborted"). Redirects are followed as the HTTP client does (a POST answered 301, 302 or 303
    /// goes on as a GET; 307 and 308 post again).</summary>
    public string? Error { get; private set; }

    /// <summary>The response status, or 0 when no response came (network failure, time-out, abort).</summary>
    public int StatusCode { get; private set; }

    /// <summary>The response body, also for error statuses; "" when there was no response.</summary>
    public string Text { get; private set; } = "";

    public bool IsSuccess => IsDone && Error == null;

    /// <summary>Starts posting <paramref name="fields"/> to <paramref name="url"/> and returns at once.</summary>
    /// <exception cref="ArgumentException">The URL is not an absolute http(s) URL, a field value is
    /// null, or the time-out is not positive.</exception>
    public static HttpFormRequest Post(string url, IReadOnlyDictionary<string, string> fields, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(fields);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"not an absolute http or https URL: '{url}'", nameof(url));
        var limit = timeout ?? DefaultTimeout;
        if (limit <= TimeSpan.Zero || limit == System.Threading.Timeout.InfiniteTimeSpan)
            throw new ArgumentOutOfRangeException(nameof(timeout), limit, "a request needs a positive, finite time-out");

        var pairs = new List<KeyValuePair<string, string>>(fields.Count);
        foreach (var field in fields)
        {
            if (field.Value is null) throw new ArgumentException($"form field '{field.Key}' has a null value", nameof(fields));
            pairs.Add(field);
        }
        // Encoded now, on the caller's thread, so later changes to the dictionary do not leak in.
        var content = new FormUrlEncodedContent(pairs);

        var request = new HttpFormRequest(uri, limit);
        _ = Task.Run(() => request.RunAsync(content));
        return request;
    }

    /// <summary>Cancels the request; it ends at once with <see cref="Error"/> "request aborted". No effect
    /// once done.</summary>
    public void Abort()
    {
        if (IsDone) return;
        _abort.Cancel();
        Publish(0, "", "request aborted");
    }

    /// <summary>A wait that ends when the request is done, for a resumable task to yield.</summary>
    public WaitUntil WaitUntilDone() => _wait ??= new WaitUntil(() => IsDone);

    /// <summary>Same as <see cref="WaitUntilDone"/>.</summary>
    public WaitUntil Wait() => WaitUntilDone();

    public override string ToString() => $"POST {Url} ({(IsDone ? Error ?? $"HTTP {StatusCode}" : "running")})";

    private async Task RunAsync(FormUrlEncodedContent content)
    {
        int status = 0;
        string text = "";
        string? error;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
        timer.CancelAfter(Timeout);
        try
        {
            using (content)
            using (var response = await Client.PostAsync(Url, content, timer.Token).ConfigureAwait(false))
            {
                text = await response.Content.ReadAsStringAsync(timer.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                // Any answer below 400 is an answer: a 204, a 304, or a redirect the client did not
                // follow (no Location, too many hops) reaches the caller as it came.
                error = status >= FirstErrorStatus ? DescribeStatus(status, response.ReasonPhrase) : null;
            }
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested)
        {
            error = "request aborted";
        }
        catch (OperationCanceledException)
        {
            error = $"request timed out after {Timeout.TotalSeconds:0.###} s";
        }
        catch (HttpRequestException e)
        {
            error = Describe(e);
        }
        catch (Exception e)
        {
            error = $"request failed: {e.Message}";
        }
        if (error != null && status == 0) text = "";
        Publish(status, text, error);
    }

    private void Publish(int status, string text, string? error)
    {
        if (Interlocked.CompareExchange(ref _published, 1, 0) != 0) return;
        StatusCode = status;
        Text = text;
        Error = error;
        Volatile.Write(ref _done, true);
    }

    private static string DescribeStatus(int status, string? reason) =>
        string.IsNullOrWhiteSpace(reason) ? $"HTTP {status}" : $"HTTP {status} {reason}";

    private string Describe(HttpRequestException e)
    {
        string where = $"{Url.Host}:{Url.Port}";
        var socket = e.InnerException as SocketException;
        return e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => $"host not found: {Url.Host}",
            HttpRequestError.ConnectionError when socket?.SocketErrorCode == SocketError.ConnectionRefused
                => $"connection refused by {where}",
            HttpRequestError.ConnectionError => $"cannot connect to {where}: {socket?.Message ?? e.Message}",
            HttpRequestError.SecureConnectionError => $"secure connection to {where} failed: {e.Message}",
            HttpRequestError.ResponseEnded => $"connection to {where} closed before the response ended",
            _ => $"request to {where} failed: {e.Message}",
        };
    }
}
