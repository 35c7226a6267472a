using System.Diagnostics;
namespace Zorvek.Server.Tests;

/// <summary>The SQLite file under a long stream of writes: its write-ahead log stays bounded.</summary>
public class SqliteStoreTests
{
    // A long-lived server on a small board: a log that is never checkpointed grew to 51 MB here.
    [Fact]
    public async Task The_write_ahead_log_stays_bounded_through_thousands_of_registrations_and_raises()
    {
        const int users = 2500, raisesEach = 2, workers = 16;
        await using var server = await TestServer.StartAsync();
        var clock = Stopwatch.StartNew();
        int next = -1;
        async Task Work()
        {
            for (int i = Interlocked.Increment(ref next); i < users && clock.Elapsed < TimeSpan.FromSeconds(90); i = Interlocked.Increment(ref next))
            {
                string name = $"Seed {i:0000}";
                Assert.Equal("success", (await server.RegisterAsync(name)).Status);
                for (int r = 1; r <= raisesEach; r++) Assert.Equal("success", (await server.UpdateAsync(name, r * 100 + i)).Status);
            }
        }
        await Task.WhenAll(Enumerable.Range(0, workers).Select(_ => Task.Run(Work)));
        Assert.Equal(users, await server.UserCountAsync());

        // While the server still runs (closing it folds the log into the file and removes it).
        long wal = new FileInfo(server.DatabasePath + "-wal").Length;
        Assert.True(wal <= 8 << 20,
            $"the write-ahead log is {wal / 1024} KiB after {users} registrations and {users * raisesEach} raises (database {new FileInfo(server.DatabasePath).Length / 1024} KiB)");
        Assert.Equal((2 * 100 + users - 1), (await server.PageAsync(1)).Users[0].Distance);
    }
}
