using Zorvek.Engine;
using Zorvek.Game;
using Zorvek.Server;

namespace Zorvek.Online;

/// <summary>
/// The game's own leaderboard server. While the server URL is the built-in loopback default the
/// game serves the leaderboard itself: the server starts on a background thread (the menu does not
/// wait for it) with its database in the data folder and the game's own hash texts. When the port
/// is taken — a second game window, or a server already there — the game simply uses what listens
/// there. With a server URL set, nothing is started.
/// </summary>
public sealed class EmbeddedServerLauncher : IAsyncDisposable
{
    public const string DatabaseFileName = "leaderboard.db";

    private readonly Task<EmbeddedLeaderboard?> _starting;
    private readonly EngineLog _log;

    private EmbeddedServerLauncher(Task<EmbeddedLeaderboard?> starting, EngineLog log)
    {
        _starting = starting;
        _log = log;
    }

    /// <summary>The base URL the started server answers at, or null when it did not start (the
    /// port was taken or the database could not be opened; the log says which).</summary>
    public async Task<Uri?> WhenReadyAsync() => (await _starting)?.BaseUrl;

    /// <summary>Starts the server in the background when the settings name no server of their own;
    /// null when they do.</summary>
    /// <param name="listenUrl">Where to listen instead of the default URL's host and port (tests
    /// use a free port of their own).</param>
    public static EmbeddedServerLauncher? StartIfDefault(GameSettings settings, string dataFolder, EngineLog log, string? listenUrl = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        if (settings.ServerUrlConfigured)
        {
            log.Info($"leaderboard: using the server at {settings.ServerUrl}");
            return null;
        }
        var url = new Uri(settings.ServerUrl);
        var options = new LeaderboardServerOptions
        {
            HashPrefix = settings.HashPrefix,
            HashSuffix = settings.HashSuffix,
            DatabasePath = Path.Combine(Path.GetFullPath(dataFolder), DatabaseFileName),
            Urls = listenUrl ?? url.GetLeftPart(UriPartial.Authority),
            BasePath = url.AbsolutePath,
            // Only this machine's games reach it; the limit is kept far above what a player does.
            RateLimitPerSecond = 200,
            RateLimitBurst = 400,
            Log = log.Info,
        };
        return new EmbeddedServerLauncher(Task.Run(() => StartAsync(options, log)), log);
    }

    private static async Task<EmbeddedLeaderboard?> StartAsync(LeaderboardServerOptions options, EngineLog log)
    {
        try
        {
            var server = await LeaderboardServer.StartAsync(options);
            log.Info($"leaderboard: the game's own server is up at {server.BaseUrl}");
            return server;
        }
        catch (AddressTakenException)
        {
            log.Info($"leaderboard: {options.Urls} is taken (another game window, or a server already there); using the server that listens there");
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warning($"leaderboard: the game's own server did not start ({e.Message}); the leaderboard needs a server");
        }
        return null;
    }

    /// <summary>Stops the server (waiting for a start still under way).</summary>
    public async ValueTask DisposeAsync()
    {
        var server = await _starting;
        if (server == null) return;
        await server.DisposeAsync();
        _log.Info("leaderboard: the game's own server has stopped");
    }
}
