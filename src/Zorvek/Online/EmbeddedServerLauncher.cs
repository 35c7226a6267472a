using Zorvek.Engine;
using Zorvek.Game;
using Zorvek.Server;

namespace Zorvek.Online;

/// <summary>
/// The game's own leaderboard server. While the server URL is the built-in loopback default the
/// game serves the leaderboard itself: the server starts on a background thread (the menu does not
/// wait for it) with its database in the data folder and the game's own hash texts. When the port
/// is taken by a leaderboard server that takes this game's requests (a second game window on the
/// same data folder, or a standalone server with the same hash texts) the game simply uses it.
/// When what listens there is something else (another program, or the server of a game with
/// another data folder, which refuses these hash texts), the game's own server goes on a free port
/// of the same host and the game's requests follow it; the log says which port and why. With a
/// server URL set, nothing is started.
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

    /// <summary>The base URL the started server answers at (another port than the settings name
    /// when theirs was taken by a server this game cannot use), or null when it did not start (the
    /// port was taken by a server the game uses, or the database could not be opened; the log
    /// says which).</summary>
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
        string databasePath = Path.Combine(Path.GetFullPath(dataFolder), DatabaseFileName);
        LeaderboardServerOptions OptionsAt(string urls) => new()
        {
            HashPrefix = settings.HashPrefix,
            HashSuffix = settings.HashSuffix,
            DatabasePath = databasePath,
            Urls = urls,
            BasePath = url.AbsolutePath,
            // Only this machine's games reach it; the limit is kept far above what a player does.
            RateLimitPerSecond = 200,
            RateLimitBurst = 400,
            // One player's runs: one worker re-simulates them, beside the game's own frames.
            VerifyWorkers = 1,
            Log = log.Info,
        };
        string urls = listenUrl ?? url.GetLeftPart(UriPartial.Authority);
        return new EmbeddedServerLauncher(Task.Run(() => StartAsync(settings, OptionsAt(urls), OptionsAt, log)), log);
    }

    private static async Task<EmbeddedLeaderboard?> StartAsync(GameSettings settings, LeaderboardServerOptions options,
        Func<string, LeaderboardServerOptions> optionsAt, EngineLog log)
    {
        try
        {
            var server = await LeaderboardServer.StartAsync(options);
            log.Info($"leaderboard: the game's own server is up at {server.BaseUrl}");
            return server;
        }
        catch (AddressTakenException)
        {
            // Another game window, a standalone server, or a program that is no leaderboard at all.
            var taken = new Uri(new Uri(options.Urls), options.BasePath);
            string? whyNot = await BoardProbe.WhyNotUsableAsync(taken, options.HashPrefix, options.HashSuffix);
            if (whyNot == null)
            {
                log.Info($"leaderboard: {Authority(taken)} is taken by a leaderboard server with this game's hash texts (another game window, or a server already there); using it");
                return null;
            }
            var elsewhere = new UriBuilder(options.Urls) { Port = 0 }.Uri.GetLeftPart(UriPartial.Authority);
            return await StartElsewhereAsync(settings, optionsAt(elsewhere), Authority(taken), whyNot, log);
        }
        catch (Exception e) when (IsStartFault(e))
        {
            log.Warning($"leaderboard: the game's own server did not start ({e.Message}); the leaderboard needs a server");
        }
        return null;
    }

    // The port the settings name is taken by a server this game cannot use: the game's own board
    // goes on a free port of the same host, and the game's requests follow it there.
    private static async Task<EmbeddedLeaderboard?> StartElsewhereAsync(GameSettings settings, LeaderboardServerOptions options, string taken, string whyNot, EngineLog log)
    {
        try
        {
            var server = await LeaderboardServer.StartAsync(options);
            bool followed = GameConfig.UseServer(settings, server.BaseUrl.AbsoluteUri);
            log.Info($"leaderboard: {taken} is taken and {whyNot}; the game's own server is up at {server.BaseUrl} instead (port {server.BaseUrl.Port}){(followed ? ", and the game's requests go there" : "")}");
            return server;
        }
        catch (Exception e) when (IsStartFault(e))
        {
            log.Warning($"leaderboard: {taken} is taken and {whyNot}; the game's own server did not start on another port either ({e.Message}); the leaderboard needs a server");
        }
        return null;
    }

    private static bool IsStartFault(Exception e) =>
        e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException or ArgumentException;

    private static string Authority(Uri url) => $"{url.Host}:{url.Port}";

    /// <summary>Stops the server (waiting for a start still under way).</summary>
    public async ValueTask DisposeAsync()
    {
        var server = await _starting;
        if (server == null) return;
        await server.DisposeAsync();
        _log.Info("leaderboard: the game's own server has stopped");
    }
}
