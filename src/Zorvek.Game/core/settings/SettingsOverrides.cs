namespace Zorvek.Game;

/// <summary>Setting values given on the command line; null where a flag was not given.</summary>
public sealed class SettingsOverrides
{
    public static readonly SettingsOverrides None = new();

    private readonly Dictionary<SettingKey, string> _values = new();

    public string? ServerUrl { get => this[SettingKeys.ServerUrl]; init => this[SettingKeys.ServerUrl] = value; }
    public string? HashPrefix { get => this[SettingKeys.HashPrefix]; init => this[SettingKeys.HashPrefix] = value; }
    public string? HashSuffix { get => this[SettingKeys.HashSuffix]; init => this[SettingKeys.HashSuffix] = value; }

    /// <summary>Any setting by key: <c>new SettingsOverrides { [SettingKeys.ServerUrl] = url }</c>.</summary>
    public string? this[SettingKey key]
    {
        get => _values.TryGetValue(key, out var v) ? v : null;
        init
        {
            if (value == null) _values.Remove(key);
            else _values[key] = value;
        }
    }
}
