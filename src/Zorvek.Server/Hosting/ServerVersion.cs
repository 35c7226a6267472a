using System.Reflection;

namespace Zorvek.Server.Hosting;

/// <summary>The server's version: the one version of the game and the server (Directory.Build.props),
/// read once from this assembly, without any "+…" build metadata.</summary>
public static class ServerVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(ServerVersion).Assembly;
        string? text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(text)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }
}
