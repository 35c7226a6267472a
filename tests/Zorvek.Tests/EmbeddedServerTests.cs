/*
 * Runs the embedded leaderboard server over real loopback sockets and checks when it starts, when
 * it moves to another port and when it leaves the work to a server already there. Settings are
 * loaded from a data folder, handed to EmbeddedServerLauncher.StartIfDefault, and the launcher's
 * WhenReadyAsync is awaited before any request goes out. OccupyAsync and PortOf prepare a port
 * that is already in use, and Exchange sends requests the way the game does. Tests that apply
 * settings to the static GameConfig put the defaults back in a finally block, because that state
 * outlives them.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Zorvek.Engine;
using Zorvek.Game;
using Zorvek.Online;
using Zorvek.Server;
using LogLevel = Zorvek.Engine.LogLevel;

namespace Zorvek.Tests;

/// <summary>The game's own leaderboard server: started for the built-in server URL, not for a set
/// one; moved to a free port when its own is taken by a server the game cannot use. The game's
/// server URL is shared by every scene, so these run beside none of them.</summary>
[Collection(ZorvekSceneCollection.Name)]
public class EmbeddedServerTests
{
    [Fact]
    public async Task The_default_server_url_starts_a_server_that_takes_the_game_requests_and_keeps_its_file()
    {
        // A fresh GUID per run keeps one test's settings and database away from another's.
        var dir = Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"));
        var log = new EngineLog();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        try
        {
            // The lookup that returns null takes the place of the environment, so a variable set
            // on the developer's machine cannot configure a server URL and stop the server from
            // starting.
            var settings = GameSettings.Load(dir, new SettingsOverrides(), _ => null, log);
            Assert.False(settings.ServerUrlConfigured);

            // Port 0 lets the system pick a free port, so the real address is known only from
            // WhenReadyAsync. The block disposes the launcher before the database file is checked
            // and the folder deleted.
            await using (var launcher = EmbeddedServerLauncher.StartIfDefault(settings, dir, log, listenUrl: "http://127.0.0.1:0"))
            {
                Assert.NotNull(launcher);
                var baseUrl = await launcher.WhenReadyAsync();
                Assert.NotNull(baseUrl);
                Assert.EndsWith("/zorvek/", baseUrl.AbsoluteUri, StringComparison.Ordinal);

                // A registration as the game sends it, hashed with the game's own texts.
                string hash = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(settings.HashPrefix + "Embedded" + settings.HashSuffix)));
                // Written out by hand rather than through RequestJson, so the wire format itself
                // is tested. The username must be the same text that went into the hash; doubled
                // braces come out as single ones.
                string request = $"{{\"username\":\"Embedded\",\"hash\":\"{hash}\",\"score\":0,\"distance\":0,\"pageNo\":0,\"mobileNum\":\"\",\"email\":\"\",\"password\":\"\"}}";
                using var http = new HttpClient();
                // The slash that ends baseUrl matters here: with it "register_user/" is added
                // after "/zorvek/", while without it the last segment would be replaced.
                using var response = await http.PostAsync(new Uri(baseUrl, "register_user/"), new FormUrlEncodedContent([new(GameConfig.__web_data_varName__, request)]));
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                Assert.Contains("\"status\":\"success\"", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            }
            // Checked after the launcher is disposed, so the file has to outlast the server.
            Assert.True(File.Exists(Path.Combine(dir, EmbeddedServerLauncher.DatabaseFileName)));
            Assert.Contains(capture.Lines, l => l.Message.Contains("the game's own server is up", StringComparison.Ordinal));
            // The prefix goes into the hash of each request, so no captured message may show it.
            Assert.DoesNotContain(capture.Lines, l => l.Message.Contains(settings.HashPrefix, StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Every value but SilentListener answers over HTTP; BoardWithOtherHashTexts is a real
    /// leaderboard that differs from the game's own in its hash texts.
    /// </summary>
    public enum Occupant { SilentListener, NotFoundServer, ForbiddingServer, WebPage, BoardWithOtherHashTexts }

    // What already listens on the port the settings name, when it is not a board this game can use.
    private static async Task<IAsyncDisposable> OccupyAsync(Occupant occupant, string dir)
    {
        switch (occupant)
        {
            case Occupant.SilentListener:
                return new HeldListener();
            // The database goes into a subfolder, so it cannot be mistaken for the game's own
            // file, which the test later looks for directly in the data folder.
            case Occupant.BoardWithOtherHashTexts:
                return await LeaderboardServer.StartAsync(new LeaderboardServerOptions
                {
                    HashPrefix = "another-folder-prefix23",
                    HashSuffix = "another-suffix1",
                    DatabasePath = Path.Combine(dir, "other", "leaderboard.db"),
                    Urls = "http://127.0.0.1:0",
                    Log = _ => { },
                });
            default:
                var builder = WebApplication.CreateSlimBuilder();
                builder.Logging.ClearProviders();
                builder.WebHost.UseUrls("http://127.0.0.1:0");
                var app = builder.Build();
                // WebPage falls to the last arm: it answers 200, so the status alone does not give
                // it away and the body has to.
                var (status, body) = occupant switch
                {
                    Occupant.NotFoundServer => (404, "not here"),
                    Occupant.ForbiddingServer => (403, "go away"),
                    _ => (200, "<html>a web page</html>"),
                };
                app.Run(context =>
                {
                    context.Response.StatusCode = status;
                    return context.Response.WriteAsync(body);
                });
                // Once StartAsync returns, app.Urls holds the port really bound instead of the 0
                // asked for, and PortOf relies on that.
                await app.StartAsync();
                return app;
        }
    }

    /// <summary>
    /// Matches on the runtime type OccupyAsync returned. An occupant of a new type needs an arm
    /// here, or the test ends with the exception.
    /// </summary>
    private static int PortOf(IAsyncDisposable occupant) => occupant switch
    {
        HeldListener held => held.Port,
        EmbeddedLeaderboard board => board.BaseUrl.Port,
        WebApplication app => new Uri(app.Urls.First()).Port,
        _ => throw new ArgumentException("unknown occupant"),
    };

    // The game's own requests, through its own exchange and its URLs in force.
    private static ServerExchange Exchange(string url, RequestJson request, EngineLog log)
    {
        // The send runs in the background, so the test thread polls for up to ten seconds. Finish
        // then gives the outcome, and callers may read Result only after it.
        var exchange = ServerExchange.Send(url, request);
        SpinWait.SpinUntil(() => exchange.IsDone, TimeSpan.FromSeconds(10));
        Assert.Equal(ExchangeOutcome.Answered, exchange.Finish(log));
        return exchange;
    }

    /// <summary>
    /// The second value is the piece of the log message that must explain why the port could not be
    /// used.
    /// </summary>
    [Theory]
    [InlineData(Occupant.SilentListener, "did not answer")]
    [InlineData(Occupant.NotFoundServer, "HTTP 404")]
    [InlineData(Occupant.ForbiddingServer, "HTTP 403")]
    [InlineData(Occupant.WebPage, "is not a leaderboard's")]
    [InlineData(Occupant.BoardWithOtherHashTexts, "other hash texts")]
    public async Task A_port_taken_by_a_server_the_game_cannot_use_moves_the_games_own_board_to_a_free_port(Occupant kind, string why)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"));
        var log = new EngineLog();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        // The occupant has to hold its port before the launcher tries it, and it stays up for the
        // whole test.
        await using var occupant = await OccupyAsync(kind, dir);
        int taken = PortOf(occupant);
        var settings = GameSettings.Load(dir, new SettingsOverrides(), _ => null, log);
        // Applied before the launcher starts, because the launcher must then change
        // GameConfig.__server_url__ to the address it moved to.
        GameConfig.Apply(settings);
        try
        {
            await using (var launcher = EmbeddedServerLauncher.StartIfDefault(settings, dir, log, listenUrl: $"http://127.0.0.1:{taken}"))
            {
                Assert.NotNull(launcher);
                var baseUrl = await launcher.WhenReadyAsync();
                Assert.NotNull(baseUrl);
                Assert.Equal("127.0.0.1", baseUrl.Host);
                Assert.NotEqual(taken, baseUrl.Port);
                Assert.Equal(baseUrl.AbsoluteUri, GameConfig.__server_url__);

                // Exactly one line may report the move, and it must name the old address, the new
                // port and the reason.
                var moved = Assert.Single(capture.Lines, l => l.Message.Contains("is taken", StringComparison.Ordinal));
                Assert.Contains($"127.0.0.1:{taken}", moved.Message, StringComparison.Ordinal);
                Assert.Contains($"port {baseUrl.Port}", moved.Message, StringComparison.Ordinal);
                Assert.Contains(why, moved.Message, StringComparison.Ordinal);

                // The game registers and finds its rank on its own board.
                var registered = Exchange(GameConfig.__registration_url__, new RequestJson("Mover"), log);
                Assert.Equal("success", registered.Result!.status);
                var own = Exchange(GameConfig.__fetch_my_user_url__, new RequestJson("Mover", RequestJson.MakeHash("Mover")), log);
                // Rank 1 follows from a new database in which Mover is the only player registered.
                Assert.Equal(1, own.Result!.rank);
            }
            Assert.True(File.Exists(Path.Combine(dir, EmbeddedServerLauncher.DatabaseFileName)));
        }
        finally
        {
            // Without this, later tests would keep the URL of a server that has stopped.
            GameConfig.Apply(GameSettings.Defaults());
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_uses_the_first_games_server()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"));
        var log = new EngineLog();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        var settings = GameSettings.Load(dir, new SettingsOverrides(), _ => null, log);
        try
        {
            // The first server logs to an EngineLog of its own, so the lines captured below about
            // a taken port can only come from the second launcher.
            await using var first = EmbeddedServerLauncher.StartIfDefault(settings, dir, new EngineLog(), listenUrl: "http://127.0.0.1:0");
            var firstUrl = await first!.WhenReadyAsync();
            Assert.NotNull(firstUrl);

            var second = GameSettings.Load(dir, new SettingsOverrides(), _ => null, log);
            // Equal prefixes are the precondition: with different ones the first server would
            // count as a board with other hash texts, and the second game would move to a free
            // port.
            Assert.Equal(settings.HashPrefix, second.HashPrefix);
            GameConfig.Apply(second);
            string before = GameConfig.__server_url__;
            await using (var launcher = EmbeddedServerLauncher.StartIfDefault(second, dir, log, listenUrl: $"http://127.0.0.1:{firstUrl.Port}"))
            {
                // A launcher exists here but has no server of its own to report, hence null, and
                // the URL in force stays as it was.
                Assert.Null(await launcher!.WhenReadyAsync());
                Assert.Equal(before, GameConfig.__server_url__);
                Assert.Contains(capture.Lines, l => l.Level == LogLevel.Info && l.Message.Contains($"127.0.0.1:{firstUrl.Port} is taken by a leaderboard server with this game's hash texts", StringComparison.Ordinal));
            }
            // The second game's requests are the first server's to take.
            var registered = Exchange(new Uri(firstUrl, "register_user/").AbsoluteUri, new RequestJson("Sharer"), log);
            // The request named firstUrl outright, since GameConfig still holds the URL from the
            // settings and not the free port the first server was given.
            Assert.Equal("success", registered.Result!.status);
        }
        finally
        {
            GameConfig.Apply(GameSettings.Defaults());
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("command line")]
    [InlineData("environment")]
    public void A_set_server_url_starts_nothing(string source)
    {
        var dir = Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"));
        const string url = "http://192.0.2.10:6000/zorvek/";
        var log = new EngineLog();
        try
        {
            // Each row sets the URL through one source and leaves the other empty, so either one
            // alone must be enough to count as configured.
            var settings = GameSettings.Load(dir,
                source == "command line" ? new SettingsOverrides { ServerUrl = url } : new SettingsOverrides(),
                name => source == "environment" && name == "ZORVEK_SERVER_URL" ? url : null, log);
            // Here StartIfDefault itself returns null, unlike the shared-folder case, where the
            // launcher is there and only its address is null.
            Assert.Null(EmbeddedServerLauncher.StartIfDefault(settings, dir, log));
            Assert.False(File.Exists(Path.Combine(dir, EmbeddedServerLauncher.DatabaseFileName)));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }
}

/// <summary>A TCP port held open that takes connections and never answers: a program that is no
/// web server at all.</summary>
internal sealed class HeldListener : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    /// <summary>
    /// Start binds and listens, but nothing here accepts. The system still completes connections
    /// from its backlog, so a client connects and then waits in vain for a reply.
    /// </summary>
    public HeldListener() => _listener.Start();

    /// <summary>
    /// Valid only once Start has run, when the endpoint carries the port the system chose in place
    /// of 0.
    /// </summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>
    /// Stop frees the port synchronously, so there is nothing left to await.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        _listener.Stop();
        return ValueTask.CompletedTask;
    }
}
