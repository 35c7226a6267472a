namespace Zorvek.Tests;

/// <summary>The built game run to its end as a player runs it, from the working folder and with the
/// home folder the test gives it; and the version and folders the package tests need.</summary>
internal static class GameRun
{
    public static (int Exit, string Out, string Err) Run(string workingFolder, IDictionary<string, string?> environment, params string[] args)
    {
        using var game = GameProcess.Start(workingFolder, environment.AsReadOnly(), args);
        int exit = game.WaitForExit(TimeSpan.FromMinutes(2));
        return (exit, game.StandardOutput, string.Join('\n', game.Errors));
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
