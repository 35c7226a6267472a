/*
 * Takes EmbeddedServerLauncher.StartIfDefault through three outcomes: a running server with a base
 * URL, a launcher whose WhenReadyAsync gives null because the port is in use, and no launcher at
 * all when the settings name a server. Each test loads GameSettings from a folder named by a fresh
 * GUID and hands the same folder and log to the launcher, so runs share neither files nor log
 * lines. What happened is then read from the returned launcher, the database file in that folder
 * and, where a server was wanted, the captured log.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Zorvek.Engine;
using Zorvek.Game;
using Zorvek.Online;

namespace Zorvek.Tests;

/// <summary>The game's own leaderboard server: started for the built-in server URL, not for a set one.</summary>
public class EmbeddedServerTests
{
    [Fact]
    public async Task The_default_server_url_starts_a_server_that_takes_the_game_requests_and_keeps_its_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"));
        var log = new EngineLog();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        try
        {
            // The lookup that returns null stands for an empty environment, so a ZORVEK_SERVER_URL
            // set on the machine running the tests can't turn the default URL into a configured
            // one.
            var settings = GameSettings.Load(dir, new SettingsOverrides(), _ => null, log);
            Assert.False(settings.ServerUrlConfigured);

            // Port 0 lets the system pick a free port, so the real address is known only from
            // WhenReadyAsync. The block form disposes the launcher before the file and log checks
            // below and before the folder is deleted.
            await using (var launcher = EmbeddedServerLauncher.StartIfDefault(settings, dir, log, listenUrl: "http://127.0.0.1:0"))
            {
                Assert.NotNull(launcher);
                var baseUrl = await launcher.WhenReadyAsync();
                Assert.NotNull(baseUrl);
                // The closing slash matters to the relative URL built below: with it,
                // "register_user/" lands under /zorvek/; without it, Uri would replace the last
                // segment and give /register_user/.
                Assert.EndsWith("/zorvek/", baseUrl.AbsoluteUri, StringComparison.Ordinal);

                // A registration as the game sends it, hashed with the game's own texts.
                string hash = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(settings.HashPrefix + "Embedded" + settings.HashSuffix)));
                // The username here must be the very text that went into the hash, which is
                // lower-case hex MD5 over prefix, name and suffix. Doubled braces are literal
                // braces in an interpolated string.
                string request = $"{{\"username\":\"Embedded\",\"hash\":\"{hash}\",\"score\":0,\"distance\":0,\"pageNo\":0,\"mobileNum\":\"\",\"email\":\"\",\"password\":\"\"}}";
                using var http = new HttpClient();
                using var response = await http.PostAsync(new Uri(baseUrl, "register_user/"), new FormUrlEncodedContent([new(GameConfig.__web_data_varName__, request)]));
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                Assert.Contains("\"status\":\"success\"", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            }
            Assert.True(File.Exists(Path.Combine(dir, EmbeddedServerLauncher.DatabaseFileName)));
            Assert.Contains(capture.Lines, l => l.Message.Contains("the game's own server is up", StringComparison.Ordinal));
            // The prefix is part of what request hashes are made from, so no log message may
            // contain it.
            Assert.DoesNotContain(capture.Lines, l => l.Message.Contains(settings.HashPrefix, StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public async Task A_taken_port_is_logged_and_left_to_whatever_listens_there()
    {
        using var other = new TcpListener(IPAddress.Loopback, 0);
        other.Start();
        // The endpoint shows the port the system chose only once the listener has started, and the
        // listener stays open to the end of the test so that the port remains taken.
        int port = ((IPEndPoint)other.LocalEndpoint).Port;
        var dir = Path.Combine(Path.GetTempPath(), "zorvek-tests", Guid.NewGuid().ToString("N"));
        var log = new EngineLog();
        var capture = new CaptureLogSink();
        log.AddSink(capture);
        try
        {
            var settings = GameSettings.Load(dir, new SettingsOverrides(), _ => null, log);
            await using var launcher = EmbeddedServerLauncher.StartIfDefault(settings, dir, log, listenUrl: $"http://127.0.0.1:{port}");
            Assert.NotNull(launcher);
            // A port in use comes back as a null address, not as an exception, and is logged at
            // Info level.
            Assert.Null(await launcher.WhenReadyAsync());
            Assert.Contains(capture.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("is taken", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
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
            // Just one source carries the URL per run: for "environment" the overrides stay empty
            // and the lookup answers only to ZORVEK_SERVER_URL.
            var settings = GameSettings.Load(dir,
                source == "command line" ? new SettingsOverrides { ServerUrl = url } : new SettingsOverrides(),
                name => source == "environment" && name == "ZORVEK_SERVER_URL" ? url : null, log);
            Assert.Null(EmbeddedServerLauncher.StartIfDefault(settings, dir, log));
            Assert.False(File.Exists(Path.Combine(dir, EmbeddedServerLauncher.DatabaseFileName)));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }
}
