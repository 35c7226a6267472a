/*
 * Fans log lines out from EngineLog to ILogSink objects that print to the console, append to a
 * file or keep lines in memory. Info, Warning and Error all go through EngineLog.Write, which
 * calls the sinks in the order they were added, on the caller's thread. Filtering and formatting
 * are left to the sink, and the file and memory sinks lock their own state as well.
 */
using System.Globalization;

namespace Zorvek.Engine;

/// <summary>
/// The order matters: ConsoleLogSink compares levels with &lt;, so they must run from least to most
/// severe.
/// </summary>
public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine log: every line goes to each sink.</summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

    public void AddSink(ILogSink sink) { lock (_gate) _sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (_gate) _sinks.Remove(sink); }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        // Held across the sink calls, so lines from different threads reach every sink in the same
        // order.
        lock (_gate)
            for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(level, message);
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;
    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
#pragma warning disable RS0030 // the console sink is the log's one way to the console
        (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
#pragma warning restore RS0030
    }
}

/// <summary>Appends to a log file (for example "zorvek.log" in the data folder).</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    public FileLogSink(string path)
    {
#pragma warning disable RS0030 // the log file's sink appends to its file, each line stamped with the local time a reader expects
        // The full path is taken first because a bare file name has no directory part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }
    private readonly object _gate = new();
    private char[] _line = new char[256];

    // Put together in a kept buffer, so a line logged mid-run makes no string.
    public void Write(LogLevel level, string message)
    {
        string column = level switch { LogLevel.Info => "Info   ", LogLevel.Warning => "Warning", LogLevel.Error => "Error  ", _ => level.ToString().PadRight(7) };
        lock (_gate)
        {
            // The fixed 64 covers the 19-character time stamp and two spaces. A 300-character Info
            // message needs 64 + 7 + 300 = 371, so a 256 buffer is replaced by one of 742.
            int need = 64 + column.Length + message.Length;
            if (_line.Length < need) _line = new char[need * 2];
            var line = _line.AsSpan();
            if (!DateTime.Now.TryFormat(line, out int n, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)) n = 0;
            line[n++] = ' ';
            column.CopyTo(line[n..]);
            n += column.Length;
            line[n++] = ' ';
            message.CopyTo(line[n..]);
            n += message.Length;
            // Only the first n characters are this line's; beyond them the buffer may hold the
            // tail of a longer one.
            _writer.WriteLine(_line, 0, n);
        }
    }
#pragma warning restore RS0030

    public void Dispose() => _writer.Dispose();
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    /// <summary>
    /// Returns a copy made under the lock, so a caller can enumerate it while other threads log.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
    public bool Contains(string text) { lock (_lines) return _lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal)); }
    public void Clear() { lock (_lines) _lines.Clear(); }
}
