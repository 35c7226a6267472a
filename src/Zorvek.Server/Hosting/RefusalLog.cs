using System.Net;
using Microsoft.Extensions.Logging;

namespace Zorvek.Server.Hosting;

/// <summary>
/// Refusals in the log, sampled: at most a set number of lines a second for each reason, then, once
/// that second is over, one line saying how many were left out. A flood of refused requests thus
/// writes a few lines a second instead of one line each. With no lines a second the refusals are
/// logged only at Debug. The per-request fault lines (store unreachable, server error) share it.
/// </summary>
internal sealed class RefusalLog : IDisposable
{
    private readonly ILogger _log;
    private readonly int _linesPerSecond;
    private readonly ServerMetrics? _metrics;
    private readonly Dictionary<string, Window> _windows = new(StringComparer.Ordinal);
    private readonly Timer _flush;

    private sealed class Window
    {
        public long Second;
        public int Logged;
        public long LeftOut;
    }

    public RefusalLog(ILogger log, int linesPerSecond, ServerMetrics? metrics)
    {
        _log = log;
        _linesPerSecond = linesPerSecond;
        _metrics = metrics;
        _flush = new Timer(_ => Flush(Environment.TickCount64 / 1000), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    public void Refused(string endpoint, IPAddress? remote, int httpStatus, string status, string reason)
    {
        if (_linesPerSecond <= 0)
        {
            _log.RefusedQuietly(endpoint, remote, httpStatus, status, reason);
            return;
        }
        if (Take(status)) _log.RefusedSampled(endpoint, remote, httpStatus, status, reason);
    }

    /// <summary>True when a line of this kind fits in this second's share; otherwise it is counted
    /// as left out. For the other lines that come once per failing request (an unreachable store, a
    /// fault of the server's own), so they cannot flood the log either.</summary>
    public bool Take(string kind)
    {
        if (_linesPerSecond <= 0) return true;
        long second = Environment.TickCount64 / 1000;
        long leftOutBefore = 0;
        bool write;
        lock (_windows)
        {
            if (!_windows.TryGetValue(kind, out var window)) _windows[kind] = window = new Window { Second = second };
            if (window.Second != second)
            {
                leftOutBefore = window.LeftOut;
                window.Second = second;
                window.Logged = 0;
                window.LeftOut = 0;
            }
            write = window.Logged < _linesPerSecond;
            if (write) window.Logged++;
            else window.LeftOut++;
        }
        if (leftOutBefore > 0) LeftOut(kind, leftOutBefore);
        return write;
    }

    // Ends the windows of past seconds, saying what each left out.
    private void Flush(long now)
    {
        List<(string, long)>? leftOut = null;
        lock (_windows)
        {
            foreach (var (status, window) in _windows)
            {
                if (window.Second == now || window.LeftOut == 0) continue;
                (leftOut ??= []).Add((status, window.LeftOut));
                window.LeftOut = 0;
                window.Logged = 0;
                window.Second = now;
            }
        }
        if (leftOut == null) return;
        foreach (var (status, count) in leftOut) LeftOut(status, count);
    }

    private void LeftOut(string status, long count)
    {
        _metrics?.LogLinesLeftOut(status, count);
        _log.LinesLeftOut(count, status, _linesPerSecond);
    }

    public void Dispose() => _flush.Dispose();
}
