using System.Net;
using System.Net.Sockets;

namespace Zorvek.Engine.Tests.Http;

/// <summary>A one-route HTTP server on a free loopback port: answers every request with the given
/// status and body (the request's own body when none is given) and remembers the last request.
/// With a <c>location</c> the answer carries that Location header, and a request for the
/// location's own path is answered 200 "landed: METHOD PATH", so a followed redirect shows.</summary>
internal sealed class LoopbackServer : IDisposable
{
    public const string LandingPath = "/landing";

    private readonly HttpListener _listener = new();
    private readonly int _status;
    private readonly string? _body;
    private readonly string? _location;

    public LoopbackServer(int status = 200, string? body = null, string? location = null)
    {
        _status = status;
        _body = body;
        _location = location;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/submit";
    public string LandingUrl => $"http://127.0.0.1:{Port}{LandingPath}";
    private volatile string? _lastContentType, _lastBody, _lastMethod;
    /// <summary>The method of the last request, a followed redirect's included.</summary>
    public string? LastMethod => _lastMethod;
    public string? LastContentType => _lastContentType;
    public string? LastBody => _lastBody;

    /// <summary>A port nothing listens on (bound and released at once).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; } // stopped
            using var reader = new StreamReader(context.Request.InputStream, System.Text.Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            _lastContentType = context.Request.ContentType;
            _lastBody = body;
            _lastMethod = context.Request.HttpMethod;
            bool landed = _location != null && context.Request.Url?.AbsolutePath == LandingPath;
            int status = landed ? 200 : _status;
            byte[] reply = System.Text.Encoding.UTF8.GetBytes(landed ? $"landed: {context.Request.HttpMethod} {LandingPath}" : _body ?? body);
            context.Response.StatusCode = status;
            if (!landed && _location != null) context.Response.RedirectLocation = _location;
            // 204 and 304 carry no body.
            if (status is not (204 or 304))
            {
                context.Response.ContentType = "text/plain; charset=utf-8";
                context.Response.ContentLength64 = reply.Length;
                await context.Response.OutputStream.WriteAsync(reply);
            }
            context.Response.Close();
        }
    }

    public void Dispose() => _listener.Close();
}

/// <summary>Accepts TCP connections and never answers, to make a client wait.</summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _held = new();

    public SilentServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/submit";

    private async Task AcceptAsync()
    {
        while (true)
        {
            try
            {
                var client = await _listener.AcceptTcpClientAsync();
                lock (_held) _held.Add(client);
            }
            catch (Exception) { return; } // stopped
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
