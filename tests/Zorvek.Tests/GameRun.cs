using System.Diagnostics;

namespace Zorvek.Tests;

/// <summary>The built game (Zorvek.dll beside the tests) run as a player runs it, in its own process,
/// with the home folder and working folder the test gives it.</summary>
internal static class GameRun
{
    public static (int Exit, string Out, string Err) Run(string workingFolder, IDictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zorvek.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (key, value) in environment) start.Environment[key] = value;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit: {string.Join(' ', args)}");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The version Directory.Build.props sets, read from the file itself.</summary>
    public static string PropsVersion()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (!File.Exists(props)) continue;
            var match = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(props), "<Version>([^<]+)</Version>");
            if (match.Success) return match.Groups[1].Value;
        }
        throw new FileNotFoundException("no Directory.Build.props with a <Version> above the tests");
    }

    public static string TempFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
