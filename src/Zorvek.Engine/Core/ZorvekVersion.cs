using System.Reflection;

namespace Zorvek.Engine;

/// <summary>The version of this build (the one version of the game and the server, set in
/// Directory.Build.props), read once from the assembly.</summary>
public static class ZorvekVersion
{
    /// <summary>"0.9.0", or "0.9.0-rc1" for a pre-release.</summary>
    public static string Text { get; } = Read(typeof(ZorvekVersion).Assembly);

    /// <summary>The informational version an assembly carries, without any "+…" build metadata.</summary>
    public static string Read(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        string? text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(text)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }
}
