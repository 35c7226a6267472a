using System.Text;

namespace Zorvek.Server.Endpoints;

/// <summary>The user-name rules the game checks before it sends a name, applied again here with
/// the game's own messages: ASCII letters, digits and blanks, not blanks only, 3 to 15 long.</summary>
public static class NameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 15;

    /// <summary>What is wrong with the name, in the game's words; null when it is fine.</summary>
    public static string? Problem(string name)
    {
        bool allowed = true, onlyBlanks = true;
        foreach (char c in name)
        {
            if (c != ' ') onlyBlanks = false;
            if (!(c == ' ' || char.IsAsciiLetterOrDigit(c))) allowed = false;
        }
        // The empty name fails on its length, as on the device.
        if (!allowed || (onlyBlanks && name.Length > 0)) return "Just you alphanumeric characters";
        if (name.Length < MinLength) return "Use minimum 3 characters for username";
        if (name.Length > MaxLength) return "Use maximum 15 characters for username";
        return null;
    }

    /// <summary>The key two names share when they differ only in ASCII case or in blanks: the
    /// blanks at the ends are dropped and a run of blanks inside counts as one, so " Max  Power"
    /// and "max power" are one name and cannot belong to two users.</summary>
    public static string Key(string name)
    {
        var key = new StringBuilder(name.Length);
        bool blank = false;
        foreach (char c in name.AsSpan().Trim(' '))
        {
            if (c == ' ')
            {
                blank = true;
                continue;
            }
            if (blank) key.Append(' ');
            blank = false;
            key.Append(char.IsAsciiLetterUpper(c) ? (char)(c | 0x20) : c);
        }
        return key.ToString();
    }

    /// <summary>The key as it was made before blanks counted (ASCII case only): a user stored under
    /// it whose name now shares its key with another's keeps it, and is found by it.</summary>
    public static string LegacyKey(string name) => string.Create(name.Length, name, static (span, n) =>
    {
        for (int i = 0; i < n.Length; i++) span[i] = char.IsAsciiLetterUpper(n[i]) ? (char)(n[i] | 0x20) : n[i];
    });
}
