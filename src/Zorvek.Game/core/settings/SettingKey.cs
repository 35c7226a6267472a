namespace Zorvek.Game;

/// <summary>Where a setting's value came from, highest precedence last.</summary>
public enum SettingSource { None, Default, Generated, File, Environment, CommandLine }

/// <summary>
/// One setting of the game: its key in settings.json ("server_url"), and from that its
/// environment variable (ZORVEK_SERVER_URL) and command-line flag (--server-url).
/// </summary>
public sealed class SettingKey
{
    private readonly Func<string, string?> _rule;
    private readonly Func<string>? _generate;

    internal SettingKey(string name, Func<string, string?> rule, string? defaultValue, Func<string>? generate, bool secret)
    {
        Name = name;
        EnvironmentVariable = "ZORVEK_" + name.ToUpperInvariant();
        Flag = "--" + name.Replace('_', '-');
        DefaultValue = defaultValue;
        Secret = secret;
        _rule = rule;
        _generate = generate;
    }

    /// <summary>The key in settings.json.</summary>
    public string Name { get; }
    public string EnvironmentVariable { get; }
    public string Flag { get; }
    /// <summary>The value when nothing sets it; null for none (or for a generated one).</summary>
    public string? DefaultValue { get; }
    /// <summary>A secret's value is never logged nor echoed in an error.</summary>
    public bool Secret { get; }
    /// <summary>A generated setting gets a fresh value when nothing sets it, saved to the file so it
    /// stays the same on later starts.</summary>
    public bool Generated => _generate != null;

    /// <summary>What is wrong with the value, or null when it is fine. Never quotes a secret.</summary>
    public string? Check(string value) => _rule(value);

    internal string Generate() => _generate!();

    public override string ToString() => Name;
}
