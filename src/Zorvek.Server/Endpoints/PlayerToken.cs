using System.Security.Cryptography;
using System.Text;

namespace Zorvek.Server.Endpoints;

/// <summary>
/// The secret a player is given once, at registration: 32 random bytes as 64 lowercase hex
/// digits. Only its SHA-256 is stored (a random 256-bit secret needs no slow hash), and a given
/// token is compared with the stored hash in constant time.
/// </summary>
public static class PlayerToken
{
    public const int Length = 64;

    public static string New() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static byte[] HashOf(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>True when <paramref name="token"/> is the one whose hash is stored; a user with no
    /// stored hash (registered before tokens) matches no token.</summary>
    public static bool Matches(byte[]? storedHash, string? token)
    {
        if (storedHash is not { Length: 32 } || token == null) return false;
        Span<byte> given = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(token), given);
        return CryptographicOperations.FixedTimeEquals(storedHash, given);
    }
}
