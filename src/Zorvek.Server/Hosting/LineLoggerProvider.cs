using Microsoft.Extensions.Logging;
using Zorvek.Server.Endpoints;

namespace Zorvek.Server.Hosting;

/// <summary>Hands each log line to a callback (the game's log when the server is embedded), its
/// control characters escaped: one entry is one line.</summary>
internal sealed class LineLoggerProvider(Action<string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new LineLogger(write);

    public void Dispose() { }

    private sealed class LineLogger(Action<string> write) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            string line = $"leaderboard: {formatter(state, exception)}";
            if (exception != null) line += $" ({exception.GetType().Name}: {exception.Message})";
            write(ControlText.Escape(line));
        }
    }
}
