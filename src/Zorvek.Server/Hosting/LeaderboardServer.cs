using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Zorvek.Server.Hosting;
using Zorvek.Server.Ranking;

namespace Zorvek.Server;

/// <summary>Starts a leaderboard server inside the calling process (the game embeds it this way).</summary>
public static class LeaderboardServer
{
    /// <summary>Opens the database, fills the rank index and starts listening; completes once it listens.</summary>
    /// <exception cref="ArgumentException">The options are unusable; the message says each problem.</exception>
    /// <exception cref="AddressTakenException">Something already listens at the address (an
    /// <see cref="IOException"/>).</exception>
    /// <exception cref="IOException">The address cannot be bound for another reason, or the
    /// database's folder cannot be made.</exception>
    /// <exception cref="Microsoft.Data.Sqlite.SqliteException">The database file cannot be opened.</exception>
    /// <exception cref="Stores.StoreUnavailableException">PostgreSQL (when set) cannot be reached.</exception>
    /// <exception cref="InvalidOperationException">PostgreSQL holds a schema newer than this server's.</exception>
    public static async Task<EmbeddedLeaderboard> StartAsync(LeaderboardServerOptions o, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(o);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ApplicationName = typeof(LeaderboardServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Only the options given count: no appsettings or environment of the host process.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection();
        var (app, board) = await ServerApp.BuildAsync(builder, o, ct);
        try
        {
            await app.StartAsync(ct);
        }
        catch (Exception e)
        {
            await app.DisposeAsync();
            await board.DisposeAsync();
            if (e is IOException { InnerException: Microsoft.AspNetCore.Connections.AddressInUseException })
                throw new AddressTakenException(o.Urls, e);
            throw;
        }
        return new EmbeddedLeaderboard(app, board, o.BasePath);
    }
}

/// <summary>A running embedded server; disposing it stops it and closes its database.</summary>
public sealed class EmbeddedLeaderboard : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Leaderboard _board;
    private int _disposed;

    internal EmbeddedLeaderboard(WebApplication app, Leaderboard board, string basePath)
    {
        _app = app;
        _board = board;
        var listening = new Uri(app.Urls.First());
        BaseUrl = new Uri(listening, basePath);
    }

    /// <summary>The endpoints' base, http://host:port/zorvek/, with the port actually bound.</summary>
    public Uri BaseUrl { get; }

    internal Leaderboard Board => _board;

    internal Runs.RunTickets? Tickets => _board.Tickets;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        using (var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
            await _app.StopAsync(stopping.Token);
        await _app.DisposeAsync();
        await _board.DisposeAsync();
    }
}

/// <summary>Another program (or another game window) already listens at the address.</summary>
public sealed class AddressTakenException(string urls, Exception inner)
    : IOException($"{urls} is already in use", inner)
{
    public string Urls { get; } = urls;
}
