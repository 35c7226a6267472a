namespace Zorvek.Game;

/// <summary>Every setting the game reads. Adding one is one line here (its flag and environment
/// variable follow from the name); <see cref="GameSettings.Get"/> reads it.</summary>
public static class SettingKeys
{
    // Declared first: the fields below register into it in textual order.
    private static readonly List<SettingKey> s_all = new();

    public static readonly SettingKey ServerUrl = Define("server_url", SettingRules.ServerUrl, defaultValue: "http://127.0.0.1:5300/zorvek/");
    public static readonly SettingKey HashPrefix = Define("hash_prefix", SettingRules.PrintableAscii(23), generate: () => SettingRules.RandomText(23), secret: true);
    public static readonly SettingKey HashSuffix = Define("hash_suffix", SettingRules.PrintableAscii(15), generate: () => SettingRules.RandomText(15), secret: true);

    public static IReadOnlyList<SettingKey> All => s_all;

    private static SettingKey Define(string name, Func<string, string?> rule, string? defaultValue = null, Func<string>? generate = null, bool secret = false)
    {
        var key = new SettingKey(name, rule, defaultValue, generate, secret);
        s_all.Add(key);
        return key;
    }
}
