using System.Security.Cryptography;
using System.Text;

namespace Zorvek.Server.Endpoints;

/// <summary>The request hash the game sends with a user name: MD5 of prefix + name + suffix as 32
/// lowercase hex digits. Checked in constant time, so a wrong hash tells nothing of the right one.</summary>
public sealed class RequestHash(string prefix, string suffix)
{
    public string Of(string username)
    {
        Span<byte> digest = stackalloc byte[16];
#pragma warning disable CA5351 // the request hash is MD5 by the game's wire format; it keeps no secret
        MD5.HashData(Encoding.UTF8.GetBytes(prefix + username + suffix), digest);
#pragma warning restore CA5351
        return Convert.ToHexStringLower(digest);
    }

    public bool Matches(string username, string hash)
    {
        Span<byte> expected = stackalloc byte[32];
        Encoding.ASCII.GetBytes(Of(username), expected);
        if (hash.Length != 32) return false;
        Span<byte> given = stackalloc byte[32];
        for (int i = 0; i < 32; i++) given[i] = hash[i] < 128 ? (byte)hash[i] : (byte)0;
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }
}
