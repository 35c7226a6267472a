using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Zorvek.Game;

/// <summary>
/// The body of every request to the leaderboard server, one constructor per request. The members
/// that a request does not set stay 0 or empty, and every one of the eight is written, in order.
/// </summary>
public sealed class RequestJson
{
    public string username = "";
    public string hash = "";
    public int score;
    public int distance;
    public int pageNo;
    public string mobileNum = "";
    public string email = "";
    public string password = "";
    // The player's secret token: written only when set (the requests that prove the name).
    public string token = "";
    // "fetch_replay/": whose run to send; with "fetch_daily/", the day ("2027-01-04"). Written only when set.
    public string player = "";
    public string day = "";

    /// <summary>Registration: the name as typed and its freshly made hash.</summary>
    public RequestJson(string username)
    {
        this.username = username ?? "";
        hash = MakeHash(this.username);
    }

    /// <summary>One page of the leaderboard, from 1.</summary>
    public RequestJson(string username, string hash, int pageNo)
        : this(username, hash) => this.pageNo = pageNo;

    /// <summary>The player's own rank.</summary>
    public RequestJson(string username, string hash)
    {
        this.username = username ?? "";
        this.hash = hash ?? "";
    }

    /// <summary>The player's best distance (score is always 0).</summary>
    public RequestJson(string username, string hash, int score, int distance)
        : this(username, hash)
    {
        this.score = score;
        this.distance = distance;
    }

    /// <summary>A run ticket: the name, its hash and the player's token.</summary>
    public static RequestJson StartRun(string username, string hash, string token) => new(username, hash) { token = token ?? "" };

    /// <summary>A page of a day's board, from 1.</summary>
    public static RequestJson FetchDaily(string username, string hash, int pageNo, string day) => new(username, hash, pageNo) { day = day ?? "" };

    /// <summary>A player's run of a day (its replay and ghost track).</summary>
    public static RequestJson FetchReplay(string username, string hash, string player, string day) => new(username, hash) { player = player ?? "", day = day ?? "" };

    /// <summary>The record as one JSON object with all eight members in order (and the token, when set).</summary>
    public string GetJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(192);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString(nameof(username), username);
            w.WriteString(nameof(hash), hash);
            w.WriteNumber(nameof(score), score);
            w.WriteNumber(nameof(distance), distance);
            w.WriteNumber(nameof(pageNo), pageNo);
            w.WriteString(nameof(mobileNum), mobileNum);
            w.WriteString(nameof(email), email);
            w.WriteString(nameof(password), password);
            if (token.Length > 0) w.WriteString(nameof(token), token);
            if (player.Length > 0) w.WriteString(nameof(player), player);
            if (day.Length > 0) w.WriteString(nameof(day), day);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The request hash of a user name: MD5 of the hash prefix, the name and the hash
    /// suffix (UTF-8), as 32 lowercase hexadecimal digits.</summary>
#pragma warning disable CA5351 // the leaderboard's request hash is MD5 by its wire format; it keeps no secret
    public static string MakeHash(string s) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(GameConfig.__hash_prefix__ + s + GameConfig.__hash_suffix__)));
#pragma warning restore CA5351
}
