using System.Diagnostics;

namespace Zorvek.Tests;

/// <summary>The game's executable in a process of its own, its console read line by line.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = new();
    private readonly List<string> _errors = new();
    private readonly List<string> _standardOutput = new();

    private GameProcess(Process process) => _process = process;

    public static GameProcess Start(params string[] args) =>
        Start(AppContext.BaseDirectory, new Dictionary<string, string?>(), args);

    /// <summary>Started from <paramref name="workingFolder"/> with these environment variables
    /// (a null value takes the variable away).</summary>
    public static GameProcess Start(string workingFolder, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Zorvek.exe" : "Zorvek");
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingFolder,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DOTNET_gcServer"] = "0";
        foreach (var (key, value) in environment) start.Environment[key] = value;
        var game = new GameProcess(Process.Start(start)!);
        game._process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (game._output) { game._output.Add(e.Data); game._standardOutput.Add(e.Data); } };
        game._process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (game._output) { game._output.Add(e.Data); game._errors.Add(e.Data); } };
        game._process.BeginOutputReadLine();
        game._process.BeginErrorReadLine();
        return game;
    }

    public int Id => _process.Id;

    /// <summary>Both streams, in the order the lines came.</summary>
    public string Output { get { lock (_output) return string.Join('\n', _output); } }

    public IReadOnlyList<string> Errors { get { lock (_output) return _errors.ToArray(); } }

    /// <summary>Standard output alone, line by line.</summary>
    public string StandardOutput { get { lock (_output) return string.Join('\n', _standardOutput); } }

    public bool Said(string text) { lock (_output) return _output.Exists(l => l.Contains(text, StringComparison.Ordinal)); }

    /// <summary>Waits until the condition holds; false when the process ended or the time ran out first.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            if (_process.HasExited) return condition();
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Sends a POSIX signal ("TERM", "INT") to the game, as kill or Ctrl+C would.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-s", name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>The exit code, once the process has ended and its streams are read to the end.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) throw new TimeoutException($"the game did not end within {timeout}:\n{Output}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }
}
