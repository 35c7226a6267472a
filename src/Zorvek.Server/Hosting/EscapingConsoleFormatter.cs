using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;
using Zorvek.Server.Endpoints;

namespace Zorvek.Server.Hosting;

/// <summary>
/// The console's log format: one line per entry, "level: category[event] message", with control
/// characters escaped, so text from a request (a name, a path, a JSON member) cannot end the line,
/// fake another entry or send escape sequences to the terminal. An exception follows on lines of
/// its own, each indented and escaped.
/// </summary>
internal sealed class EscapingConsoleFormatter() : ConsoleFormatter(FormatterName)
{
    public const string FormatterName = "zorvek";

    public override void Write<TState>(in LogEntry<TState> logEntry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
    {
        string message = logEntry.Formatter(logEntry.State, logEntry.Exception);
        if (string.IsNullOrEmpty(message) && logEntry.Exception == null) return;
        textWriter.Write(Level(logEntry.LogLevel));
        textWriter.Write(": ");
        textWriter.Write(ControlText.Escape(logEntry.Category));
        textWriter.Write('[');
        textWriter.Write(logEntry.EventId.Id);
        textWriter.Write("] ");
        textWriter.WriteLine(ControlText.Escape(message));
        if (logEntry.Exception == null) return;
        foreach (string line in logEntry.Exception.ToString().Split('\n'))
        {
            textWriter.Write("      ");
            textWriter.WriteLine(ControlText.Escape(line.TrimEnd('\r')));
        }
    }

    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        LogLevel.Critical => "crit",
        _ => "none",
    };
}
