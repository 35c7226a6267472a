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

    /// <summary>The panels' labels: "fa" (Persian, the game's own) or "en".</summary>
    public static readonly SettingKey LabelLanguage = Define("label_language", SettingRules.OneOf("fa", "en"), defaultValue: "fa");
    public static readonly SettingKey WindowSize = Define("window_size", SettingRules.WindowSize, defaultValue: "1280x720");
    public static readonly SettingKey Fullscreen = Define("fullscreen", SettingRules.Bool, defaultValue: "false");
    /// <summary>Bring up the pause panel when the window loses the focus or is minimised mid-run.</summary>
    public static readonly SettingKey PauseOnFocusLoss = Define("pause_on_focus_loss", SettingRules.Bool, defaultValue: "true");
    /// <summary>The store credits a pack without a payment, for trying the flow.</summary>
    public static readonly SettingKey DemoStore = Define("demo_store", SettingRules.Bool, defaultValue: "false");
    /// <summary>The game-over panel offers a placeholder advertisement that revives.</summary>
    public static readonly SettingKey DemoAds = Define("demo_ads", SettingRules.Bool, defaultValue: "false");

    /// <summary>The keys of the runner's moves and of the pause (the gamepad's layout is fixed).</summary>
    public static readonly SettingKey KeyJump = Define("key_jump", SettingRules.BindableKey, defaultValue: "Up");
    public static readonly SettingKey KeyDash = Define("key_dash", SettingRules.BindableKey, defaultValue: "Right");
    public static readonly SettingKey KeyTackle = Define("key_tackle", SettingRules.BindableKey, defaultValue: "Down");
    public static readonly SettingKey KeyPause = Define("key_pause", SettingRules.BindableKey, defaultValue: "P");
    /// <summary>The gain over every sound, 0 to 1, and the mute (M) that silences all of it.</summary>
    public static readonly SettingKey MasterVolume = Define("master_volume", SettingRules.Volume, defaultValue: "1");
    public static readonly SettingKey Mute = Define("mute", SettingRules.Bool, defaultValue: "false");
    /// <summary>No wavering rewind line, no pulsing widgets or focus ring.</summary>
    public static readonly SettingKey ReducedMotion = Define("reduced_motion", SettingRules.Bool, defaultValue: "false");
    /// <summary>A daily run shows the ghosts of the day's leader and of the player's own best try.</summary>
    public static readonly SettingKey Ghosts = Define("ghosts", SettingRules.Bool, defaultValue: "true");

    public static IReadOnlyList<SettingKey> All => s_all;

    private static SettingKey Define(string name, Func<string, string?> rule, string? defaultValue = null, Func<string>? generate = null, bool secret = false)
    {
        var key = new SettingKey(name, rule, defaultValue, generate, secret);
        s_all.Add(key);
        return key;
    }
}
