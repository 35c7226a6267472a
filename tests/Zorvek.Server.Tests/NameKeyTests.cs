using System.Net;
using Microsoft.Data.Sqlite;

namespace Zorvek.Server.Tests;

/// <summary>Names that differ only in blanks are one name; boards stored under the old key rule
/// are brought to the new one at start, every user kept.</summary>
public class NameKeyTests
{
    public static TheoryData<Setup, string, string> Variants
    {
        get
        {
            var cases = new TheoryData<Setup, string, string>();
            foreach (var setup in Enum.GetValues<Setup>())
                foreach (var (first, variant) in new[] { ("seed001", " seed001"), ("seed001", "seed001 "), ("seed 001", "seed  001"), (" Seed 001", "SEED   001  ") })
                    cases.Add(setup, first, variant);
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public async Task A_name_that_differs_only_in_blanks_is_taken(Setup setup, string first, string variant)
    {
        await using var server = await TestServer.StartAsync(setup);
        Assert.Equal("success", (await server.RegisterAsync(first)).Status);
        Assert.Equal("user_already_exist", (await server.RegisterAsync(variant)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await server.MyRankAsync(variant)).Http);
        Assert.Equal([(first, 0)], (await server.PageAsync(1)).Users);
    }

    // Users registered under the old rule (keys folded for case only). "seed001" holds the new key
    // already; of "ab  c" and " ab c" neither does, so the earlier takes it; "Lone  Wolf " is alone.
    private static readonly (string Name, string OldKey, int Distance)[] s_oldBoard =
    [
        ("seed001", "seed001", 700), (" seed001", " seed001", 600), ("seed001 ", "seed001 ", 500),
        ("ab  c", "ab  c", 400), (" ab c", " ab c", 300), ("Lone  Wolf ", "lone  wolf ", 200),
    ];

    [Theory]
    [InlineData(Setup.Sqlite)]
    [InlineData(Setup.Postgres)]
    public async Task A_board_keyed_by_the_old_rule_is_rekeyed_at_start_and_keeps_every_user(Setup setup)
    {
        await using var server = await TestServer.StartAsync(setup);
        await server.Server.DisposeAsync();
        await WriteOldBoardAsync(server, setup);

        await server.RestartAsync();

        Assert.Equal(s_oldBoard.Select(u => (u.Name, u.Distance)), (await server.PageAsync(1)).Users);
        for (int place = 1; place <= s_oldBoard.Length; place++)
        {
            var (name, _, distance) = s_oldBoard[place - 1];
            Assert.Equal(place, (await server.MyRankAsync(name)).Rank);
            Assert.Equal("success", (await server.UpdateAsync(name, distance + 1)).Status);
        }
        foreach (var taken in new[] { "SEED001", "ab c", "  AB C", "lone wolf", "Lone Wolf" })
            Assert.Equal("user_already_exist", (await server.RegisterAsync(taken)).Status);
        Assert.Equal(s_oldBoard.Length, await server.UserCountAsync());
        Assert.Equal(s_oldBoard.Select(u => (u.Name, u.Distance + 1)), (await server.PageAsync(1)).Users);
    }

    // The schema as the previous version left it, holding the old board.
    private static async Task WriteOldBoardAsync(TestServer server, Setup setup)
    {
        var rows = string.Join(", ", s_oldBoard.Select((u, i) => $"('{u.Name}', '{u.OldKey}', {u.Distance}, {i + 1}, '2020-01-01')"));
        string insert = $"DELETE FROM users; INSERT INTO users (username, name_key, best_distance, best_seq, registered_at) VALUES {rows};";
        if (setup == Setup.Sqlite)
        {
            await using var connection = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=false");
            await connection.OpenAsync();
            await using var command = new SqliteCommand(insert + "PRAGMA user_version=0;", connection);
            await command.ExecuteNonQueryAsync();
        }
        else
        {
            await server.Services!.ExecuteAsync(insert + "UPDATE zorvek_schema SET version = 2; SELECT setval('rank_seq', 100);", server.Schema);
        }
    }
}
