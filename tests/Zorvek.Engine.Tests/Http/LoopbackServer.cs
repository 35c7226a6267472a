using Zorvek.TestKit;

namespace Zorvek.Engine.Tests.Http;

/// <summary>A one-route HTTP server on a free loopback port: answers every request with the given
/// status and body (the request's own body when none is given) and remembers the last request.
/// With a <c>location</c> the answer carries that Location header, and a request for the
/// location's own path is answered 200 "landed: METHOD PATH", so a followed redirect shows.</summary>
internal sealed class LoopbackServer : IDisposable
{
    public const string LandingPath = "/landing";

    private readonly LoopbackHttp _http;
    private readonly int _status;
    private readonly string? _body;
    private readonly string? _location;

    public LoopbackServer(int status = 200, string? body = null, string? location = null)
    {
        _status = status;
        _body = body;
        _location = location;
        _http = new LoopbackHttp(Answer);
    }

    public int Port => _http.Port;
    public string Url => _http.Root + "submit";
    public string LandingUrl => $"http://127.0.0.1:{Port}{LandingPath}";
    private volatile string? _lastContentType, _lastBody, _lastMethod;
    /// <summary>The method of the last request, a followed redirect's included.</summary>
    public string? LastMethod => _lastMethod;
    public string? LastContentType => _lastContentType;
    public string? LastBody => _lastBody;

    /// <summary>A port nothing listens on (bound and released at once).</summary>
    public static int FreePort() => LoopbackHttp.FreePort();

    private HttpAnswer Answer(HttpSeen request)
    {
        _lastContentType = request.ContentType;
        _lastBody = request.Body;
        _lastMethod = request.Method;
        if (_location != null && request.Path == LandingPath) return new HttpAnswer(200, $"landed: {request.Method} {LandingPath}");
        return new HttpAnswer(_status, _body ?? request.Body, Location: _location);
    }

    public void Dispose() => _http.Dispose();
}
