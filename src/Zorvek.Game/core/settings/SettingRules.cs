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
}
