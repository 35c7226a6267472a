using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zorvek.TestKit;

/// <summary>A request as the loopback server received it, its body read whole.</summary>
internal sealed record HttpSeen(string Method, string Path, string? ContentType, string Body);

/// <summary>An answer: status, body and its content type, an optional Location header, and an
/// optional delay before it is sent. A 204 or 304 carries no body.</summary>
internal sealed record HttpAnswer(int Status, string Body, string ContentType = "text/plain; charset=utf-8", string? Location = null, int DelayMs = 0);

/// <summary>
/// A real HTTP server on a free loopback port (http://127.0.0.1:PORT/): each request is answered
/// by the handler the test gives, on the pool's threads, each request in a task of its own, so a
/// slow answer holds up no other. A handler that throws, or a server disposed mid-answer, aborts
/// the connection.
/// </summary>
internal sealed class LoopbackHttp : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<HttpSeen, HttpAnswer> _answer;

    public LoopbackHttp(Func<HttpSeen, HttpAnswer> answer)
    {
        _answer = answer;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }
    public string Root => $"http://127.0.0.1:{Port}/";

    /// <summary>A port nothing listens on (bound to port 0 and released at once).</summary>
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
            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        try
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            var seen = new HttpSeen(context.Request.HttpMethod, context.Request.Url!.AbsolutePath, context.Request.ContentType, body);
            var answer = _answer(seen);
            if (answer.DelayMs > 0) await Task.Delay(answer.DelayMs, _stop.Token);
            context.Response.StatusCode = answer.Status;
            if (answer.Location != null) context.Response.RedirectLocation = answer.Location;
            if (answer.Status is not (204 or 304))
            {
                byte[] bytes = Encoding.UTF8.GetBytes(answer.Body);
                context.Response.ContentType = answer.ContentType;
                context.Response.ContentLength64 = bytes.Length;
                await context.Response.OutputStream.WriteAsync(bytes, _stop.Token);
            }
            context.Response.Close();
        }
        catch (Exception)
        {
            try { context.Response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}

/// <summary>Accepts TCP connections on a loopback port and never answers, to make a client wait.</summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _held = [];

    public SilentServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }
    public string Root => $"http://127.0.0.1:{Port}/";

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
