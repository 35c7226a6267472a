using System.Security.Cryptography;

namespace Zorvek.Game;

/// <summary>The checks a setting's value must pass, each returning what is wrong or null.</summary>
internal static class SettingRules
{
    private const string RandomAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>The leaderboard base URL: the request paths are appended to it as text, so it must be
    /// plain http, end in the "zorvek/" segment, and carry no query or fragment.</summary>
    public static string? ServerUrl(string value)
    {
        const string rule = "must be an absolute http:// URL whose path ends in /zorvek/ (e.g. http://127.0.0.1:5300/zorvek/)";
        bool ok = value.Length == value.Trim().Length
            && value.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
            && value.EndsWith("/zorvek/", StringComparison.Ordinal)
            && Uri.TryCreate(value, UriKind.Absolute, out var uri)
            && uri.Scheme == Uri.UriSchemeHttp
            && uri.Host.Length > 0
            && uri.Query.Length == 0 && uri.Fragment.Length == 0
            && uri.AbsolutePath.EndsWith("/zorvek/", StringComparison.Ordinal);
        return ok ? null : $"{rule}, not '{value}'";
    }

    /// <summary>Exactly <paramref name="length"/> printable ASCII characters, no spaces. The
    /// complaint gives the length found but never the text, which is a secret.</summary>
    public static Func<string, string?> PrintableAscii(int length) => value =>
    {
        string rule = $"must be exactly {length} printable ASCII characters (0x21-0x7E, no spaces)";
        if (value.Length != length) return $"{rule}; this one has {value.Length}";
        foreach (char c in value)
            if (c < '\x21' || c > '\x7E') return $"{rule}; this one holds a space, control or non-ASCII character";
        return null;
    };

    /// <summary>Letters and digits from the system's cryptographic random source.</summary>
    public static string RandomText(int length) => RandomNumberGenerator.GetString(RandomAlphabet, length);

    /// <summary>One of a fixed set of words.</summary>
    public static Func<string, string?> OneOf(params string[] words) => value =>
        Array.IndexOf(words, value) >= 0 ? null : $"must be one of {string.Join(", ", words)}, not '{value}'";

    public static readonly Func<string, string?> Bool = OneOf("true", "false");

    /// <summary>A window size written WIDTHxHEIGHT, at least 160x120 and at most 16384 a side.</summary>
    public static string? WindowSize(string value)
    {
        const string rule = "must be WIDTHxHEIGHT, at least 160x120 (e.g. 1280x720)";
        return TryWindowSize(value, out _, out _) ? null : $"{rule}, not '{value}'";
    }

    public static bool TryWindowSize(string? value, out int width, out int height)
    {
        width = height = 0;
        if (value == null) return false;
        int x = value.IndexOf('x');
        return x > 0
            && int.TryParse(value.AsSpan(0, x), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)
            && width >= 160 && height >= 120 && width <= 16384 && height <= 16384;
    }

    /// <summary>A key a move can be bound to, by its name ("Up", "Space", "P").</summary>
    public static string? BindableKey(string value) =>
        KeyNames.TryParse(value, out var key) && !KeyNames.IsReserved(key)
            ? null
            : $"must name a key that is not kept by the game ({string.Join(", ", KeyNames.Reserved)}), not '{value}'";

    /// <summary>A volume from 0 to 1, written with a dot.</summary>
    public static string? Volume(string value) =>
        float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v)
        && float.IsFinite(v) && v >= 0f && v <= 1f
            ? null
            : $"must be a number from 0 to 1, not '{value}'";
}
