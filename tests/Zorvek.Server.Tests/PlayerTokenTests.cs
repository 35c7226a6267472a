/*
 * Registers players on a running TestServer and compares the token in the answer with what the
 * database holds, read past the server by StoredTokenHashAsync. The test runs once for each setup,
 * and looks again after a restart, when the hash can come only from the store.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Zorvek.Server.Tests;

/// <summary>The secret token a player is given at registration: answered once, stored only as its
/// hash, never logged.</summary>
public class PlayerTokenTests
{
    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task Registration_answers_a_fresh_token_whose_hash_alone_is_stored_and_which_no_log_line_holds(Setup setup)
    {
        await using var server = await TestServer.StartAsync(setup);
        var first = await server.RegisterAsync("Holder One");
        var second = await server.RegisterAsync("Holder Two");
        // Differs from the first name by case alone, and is still refused as taken.
        var taken = await server.RegisterAsync("holder one");

        string token = first.Json.GetProperty("token").GetString()!;
        Assert.Matches("^[0-9a-f]{64}$", token);
        Assert.NotEqual(token, second.Json.GetProperty("token").GetString());
        Assert.Equal("user_already_exist", taken.Status);
        Assert.False(taken.Json.TryGetProperty("token", out _));
        // The members the game reads keep their meaning.
        Assert.Equal(("success", 0), (first.Status, first.Rank));

        // The hash is taken over the UTF-8 text of the 64 hex characters, not over the 32 bytes
        // they spell.
        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(token)), await StoredTokenHashAsync(server, "Holder One"));
        await server.RestartAsync();
        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(token)), await StoredTokenHashAsync(server, "Holder One"));
        // The list is locked while it is searched, since a line added meanwhile would break the
        // enumeration.
        lock (server.LogLines) Assert.DoesNotContain(server.LogLines, line => line.Contains(token, StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives null both when no such user exists and when the column is NULL, as the SQLite branch's
    /// "as byte[]" turns DBNull into null.
    /// </summary>
    internal static async Task<byte[]?> StoredTokenHashAsync(TestServer server, string name)
    {
        const string query = "SELECT token_hash FROM users WHERE username = ";
        if (server.Setup != Setup.Sqlite)
            return await server.Services!.ScalarAsync<byte[]?>(query + $"'{name}';", server.Schema);
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // on it.
        await using var connection = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=false");
        await connection.OpenAsync();
        await using var command = new SqliteCommand(query + "$name;", connection);
        command.Parameters.AddWithValue("$name", name);
        return await command.ExecuteScalarAsync() as byte[];
    }
}
