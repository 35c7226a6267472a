using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The moves a player can put on keys of their choice.</summary>
public enum BoundAction { jump, dash, tackle, pause }

/// <summary>What a rebinding came to.</summary>
public enum RebindResult { done, unchanged, taken, reserved }

/// <summary>
/// The keys of the runner's moves and of the pause, as settings.json has them ("key_jump" …). Read
/// once per settings in force and kept, so the runner's per-frame check is an array lookup. Two
/// moves never share a key: a file that gives one key to two moves keeps it for the first and
/// gives the later one its own default (or nothing when that is taken too), with a log line.
/// </summary>
public static class KeyBindings
{
    private static readonly SettingKey[] s_settings = [SettingKeys.KeyJump, SettingKeys.KeyDash, SettingKeys.KeyTackle, SettingKeys.KeyPause];
    private static readonly Key[] s_keys = new Key[s_settings.Length];
    private static GameSettings? s_from;

    public static IReadOnlyList<BoundAction> Actions { get; } = [BoundAction.jump, BoundAction.dash, BoundAction.tackle, BoundAction.pause];

    /// <summary>The key of a move now.</summary>
    public static Key KeyOf(BoundAction action)
    {
        Refresh(null);
        return s_keys[(int)action];
    }

    /// <summary>The move on a key, or null.</summary>
    public static BoundAction? ActionOn(Key key)
    {
        Refresh(null);
        for (int i = 0; i < s_keys.Length; i++) if (s_keys[i] == key) return (BoundAction)i;
        return null;
    }

    /// <summary>Puts a move on a key and saves it. Refused when the game keeps the key, or when
    /// another move has it (that move keeps it).</summary>
    public static RebindResult Rebind(BoundAction action, Key key, EngineLog log)
    {
        Refresh(log);
        if (KeyNames.IsReserved(key) || key is Key.None or Key.Count) return RebindResult.reserved;
        var current = ActionOn(key);
        if (current == action) return RebindResult.unchanged;
        if (current != null) return RebindResult.taken;
        GameConfig.Settings.Set(s_settings[(int)action], key.ToString(), log);
        s_keys[(int)action] = key;
        return RebindResult.done;
    }

    /// <summary>The key shown for a move: its keycap name.</summary>
    public static string DisplayOf(BoundAction action) => KeyNames.Display(KeyOf(action));

    private static void Refresh(EngineLog? log)
    {
        var settings = GameConfig.Settings;
        if (ReferenceEquals(settings, s_from)) return;
        s_from = settings;
        for (int i = 0; i < s_settings.Length; i++)
        {
            if (!KeyNames.TryParse(settings.Get(s_settings[i]), out var key)) key = Key.None;
            if (Array.IndexOf(s_keys, key, 0, i) >= 0)
            {
                if (!KeyNames.TryParse(s_settings[i].DefaultValue, out var fallback)) fallback = Key.None;
                var given = key;
                key = Array.IndexOf(s_keys, fallback, 0, i) >= 0 ? Key.None : fallback;
                (log ?? s_log)?.Warning($"settings: \"{s_settings[i].Name}\" names {given}, which another move already has; {Actions[i]} is on {(key == Key.None ? "no key" : key.ToString())} for this run");
            }
            s_keys[i] = key;
        }
    }

    private static EngineLog? s_log;

    /// <summary>Where a clash found on reading is reported when no caller gives a log.</summary>
    public static void UseLog(EngineLog log)
    {
        s_log = log;
        s_from = null;
    }
}
