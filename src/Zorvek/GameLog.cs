using Zorvek.Engine;

namespace Zorvek;

/// <summary>
/// Where the executable's log goes: the console from the start, and "zorvek.log" in the data folder
/// once the command line and the settings have been accepted (a refused flag leaves no log file
/// behind). A fault that ends the game puts one clear line on the console; its details (the stack
/// trace) go to the log file only.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string FileName = "zorvek.log";

    private readonly EngineLog _log;
    private readonly TextWriter _errors;
    private FileLogSink? _file;
    // What was logged before the file opened, written into it when it does.
    private CaptureLogSink? _early = new();

    /// <param name="errors">The console's error stream (the fault lines).</param>
    public GameLog(EngineLog log, TextWriter errors, LogLevel consoleLevel)
    {
        _log = log;
        _errors = errors;
        log.AddSink(new ConsoleLogSink { MinimumLevel = consoleLevel });
        log.AddSink(_early);
    }

    /// <summary>The log file, once opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Opens the log file in the data folder; a folder that cannot take it is said on the
    /// console and the game goes on without the file.</summary>
    public void OpenFile(string dataFolder)
    {
        if (_early is not { } early) return; // opened already (or tried)
        string path = Path.Combine(dataFolder, FileName);
        _log.RemoveSink(early);
        _early = null;
        try
        {
            _file = new FileLogSink(path);
            foreach (var (level, message) in early.Lines) _file.Write(level, message);
            _log.AddSink(_file);
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _errors.WriteLine($"zorvek: cannot write the log in {dataFolder}: {e.Message}");
        }
    }

    /// <summary>A fault that stops the game before or as it starts: one line on the console (and in
    /// the log file); the exception's details in the log file only. Returns the exit code, 2.</summary>
    public int Fault(string line, Exception? details = null)
    {
        _errors.WriteLine($"zorvek: {line}");
        if (_file != null)
        {
            _file.Write(LogLevel.Error, line);
            if (details != null) _file.Write(LogLevel.Error, details.ToString());
        }
        return 2;
    }

    public void Dispose()
    {
        if (_early != null) _log.RemoveSink(_early);
        _early = null;
        if (_file == null) return;
        _log.RemoveSink(_file);
        _file.Dispose();
        _file = null;
    }
}
