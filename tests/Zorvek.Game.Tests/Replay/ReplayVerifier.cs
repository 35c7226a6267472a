/*
 * Starts the game's executable from the test's own folder, waits for it to end and returns its
 * exit code and trimmed output. Both Run overloads end in Game: the one taking a ReplayFile first
 * writes it to a temporary file, then passes the path on.
 */
using System.Diagnostics;
using System.Text.Json;
using Zorvek.Engine.Replay;

namespace Zorvek.Game.Tests.Replay;

/// <summary>The game's executable re-simulating a replay in a process of its own
/// (<c>Zorvek --verify-replay FILE</c>), with the environment a test gives it.</summary>
public static class ReplayVerifier
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        /// <summary>
        /// Parsed again on each access, and throws when the output is not one JSON document, so
        /// check ExitCode first.
        /// </summary>
        public JsonElement Json => JsonDocument.Parse(Output).RootElement;
        public string Verdict => Json.GetProperty("verdict").GetString()!;
        public string Hash => Json.GetProperty("state_hash").GetString()!;
        public override string ToString() => $"exit {ExitCode}\n{Output}\n{Errors}";
    }

    public static Result Run(string path, IReadOnlyDictionary<string, string>? environment = null, string? dataFolder = null) =>
        Game(environment, dataFolder == null ? ["--verify-replay", path] : ["--verify-replay", path, "--data-dir", dataFolder]);

    /// <summary>The game's executable with these arguments, to its end.</summary>
    public static Result Game(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Zorvek.exe" : "Zorvek");
        var start = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DOTNET_gcServer"] = "0";
        // Applied after the setting above, so a caller's entry of the same name wins.
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        // Both streams are read while the process runs; if one were left unread, its pipe could
        // fill and block the game until the timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(true); throw new TimeoutException($"the game with {string.Join(' ', args)} did not end"); }
        return new Result(p.ExitCode, output.Result.Trim(), errors.Result.Trim());
    }

    /// <summary>Writes the replay to a file of its own and re-simulates it.</summary>
    public static Result Run(ReplayFile replay, IReadOnlyDictionary<string, string>? environment = null)
    {
        // The GUID keeps tests running side by side from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"zorvek-replay-test-{Guid.NewGuid():N}.zrp");
        File.WriteAllBytes(path, replay.Encode());
        try { return Run(path, environment); }
        finally { File.Delete(path); }
    }
}
