using System.Diagnostics;

namespace Zorvek.Bench;

/// <summary><c>--env all</c>: the same benchmark once per theme, each in a fresh process (so each
/// theme's start-up and working set are its own), their lines passed through in theme order.</summary>
internal static class ThemeRuns
{
    public static int EachInItsOwnProcess(string[] args)
    {
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path to start the theme runs");
        for (int env = 0; env < Zorvek.Game.Authoring.Themes.ThemeScene.ThemeCount; env++)
        {
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            // A framework-dependent apphost or `dotnet Zorvek.Bench.dll`: pass the dll on when it is the host.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(ThemeRuns).Assembly.Location);
            for (int i = 0; i < args.Length; i++)
                start.ArgumentList.Add(i > 0 && args[i - 1] == "--env" ? env.ToString(System.Globalization.CultureInfo.InvariantCulture) : args[i]);
            using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start a theme run");
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null) Console.WriteLine(line);
            child.WaitForExit();
            if (child.ExitCode != 0) return child.ExitCode;
        }
        return 0;
    }
}
