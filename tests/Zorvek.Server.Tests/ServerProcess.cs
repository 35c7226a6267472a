/*
 * Runs the standalone server's executable from the test output folder as a child process.
 * StartAsync launches it, gathers both output streams into one list and returns only once a line
 * tells which address it listens on. After that a test can send requests to BaseUrl, wait for the
 * process to end by itself, or kill it; disposing kills it too. The output list is filled by
 * reader callbacks while tests read it, so it is used only under its own lock.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Zorvek.Server.Tests;

/// <summary>The standalone server in a process of its own, on a free loopback port.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _output = new();

    private ServerProcess(Process process) => _process = process;

    /// <summary>
    /// Set just before StartAsync returns, so callers don't see the null. It ends in a slash so
    /// that relative paths such as "start_run/" resolve below it.
    /// </summary>
    public Uri BaseUrl { get; private set; } = null!;
    public int Id => _process.Id;

    public string Output { get { lock (_output) return string.Join('\n', _output); } }

    /// <summary>Starts a server on the PostgreSQL schema and Redis board of <paramref name="like"/>.</summary>
    public static Task<ServerProcess> StartAsync(TestServer like, bool redis = true) =>
        StartAsync(like.PostgresConnection!, redis ? like.Services!.Redis : null, like.Board);

    /// <summary>
    /// A null redis leaves the flag out altogether. Servers given the same postgres and board
    /// values share one board.
    /// </summary>
    public static async Task<ServerProcess> StartAsync(string postgres, string? redis, string board)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Zorvek.Server.exe" : "Zorvek.Server");
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // Port 0 lets the system pick a free port, so several processes don't collide.
        // ArgumentList passes each value as one argument, so a connection string with spaces needs
        // no quoting.
        foreach (var arg in new[] { "--urls", "http://127.0.0.1:0", "--hash-prefix", TestServer.Prefix, "--hash-suffix", TestServer.Suffix,
                     "--postgres", postgres, "--Leaderboard:RedisBoard=" + board, "--Leaderboard:RateLimitPerSecond=0" })
            start.ArgumentList.Add(arg);
        if (redis != null) { start.ArgumentList.Add("--redis"); start.ArgumentList.Add(redis); }
        start.Environment["DOTNET_gcServer"] = "0"; // several of these on a shared machine
        var server = new ServerProcess(Process.Start(start)!);
        // Continuations run elsewhere, or the rest of StartAsync could run inside the output
        // callback and hold up further reading.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(object _, DataReceivedEventArgs e)
        {
            // Null data marks the end of a stream, not an empty line.
            if (e.Data == null) return;
            lock (server._output) server._output.Add(e.Data);
            var match = ListeningLine().Match(e.Data);
            if (match.Success) listening.TrySetResult(new Uri(match.Groups[1].Value.TrimEnd('/') + "/zorvek/"));
        }
        // The handlers are attached before reading begins so that no early line is lost. Both
        // streams must be read, since a full pipe would block the server.
        server._process.OutputDataReceived += Read;
        server._process.ErrorDataReceived += Read;
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        var exited = server._process.WaitForExitAsync();
        // Watching for the exit as well makes a server that fails at startup end the wait at once
        // instead of after 60 seconds.
        var first = await Task.WhenAny(listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(60)));
        if (first != listening.Task)
        {
            // Disposing first waits for the process to end and its output to be read through, so
            // the message below holds the last lines too. Output reads the list, not the process,
            // and still works afterwards.
            await server.DisposeAsync();
            throw new InvalidOperationException($"the standalone server did not start: {server.Output}");
        }
        server.BaseUrl = await listening.Task;
        return server;
    }

    /// <summary>The exit code once the process ends by itself; fails the test if it does not within <paramref name="timeout"/>.</summary>
    public async Task<int> WaitForExitAsync(TimeSpan timeout)
    {
        using var limit = new CancellationTokenSource(timeout);
        // Running out of time stops only the waiting; the process goes on until it is killed or
        // disposed.
        try { await _process.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException) { throw new TimeoutException($"the server did not end within {timeout}: {Output}"); }
        return _process.ExitCode;
    }

    /// <summary>Ends the process at once, as a crash or a kill -9 would.</summary>
    public async Task KillAsync()
    {
        // Kill returns before the process is gone, hence the wait after it. A process that has
        // already ended is skipped, so disposing after a kill works.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        _process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://[^\s]+)")]
    private static partial Regex ListeningLine();
}
