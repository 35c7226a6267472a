using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>How keys are written in settings.json and shown to the player, and which keys the
/// game keeps for itself (they cannot be bound to a move).</summary>
public static class KeyNames
{
    /// <summary>Back, press, focus, mute, help, the debug overlay and full screen.</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.Enter, Key.Tab, Key.M, Key.F1, Key.F3, Key.F11];

    public static bool IsReserved(Key key) => Array.IndexOf(Reserved, key) >= 0;

    /// <summary>A key by its setting name, any case ("up", "Space", "p"); never a number.</summary>
    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0])) return false;
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k is Key.None or Key.Count) continue;
            if (!string.Equals(k.ToString(), name, StringComparison.OrdinalIgnoreCase)) continue;
            key = k;
            return true;
        }
        return false;
    }

    /// <summary>The key's name on a keycap, as the player sees it.</summary>
    public static string Display(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.None => "—",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };
}
