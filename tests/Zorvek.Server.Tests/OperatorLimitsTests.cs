/*
 * Runs each limit against a live TestServer, set low enough for a handful of requests to reach it.
 * Where a connection has to stay open or a request unfinished, the tests speak HTTP by hand over a
 * TcpClient, through ConnectAsync, AskHealthAsync and ReadToEndAsync; the rest go through the
 * server's HttpClient. The second class starts no server: it passes settings through
 * StandaloneServer.Read and checks the options, or asks Problems what is wrong with them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Configuration;
using Zorvek.Server.Hosting;

namespace Zorvek.Server.Tests;

/// <summary>The limits an operator sets, against a real server on loopback: a header trickled in
/// is cut off, connections are capped in all and per address, a trusted proxy's clients each get a
/// rate-limit bucket of their own, and registrations have a lower limit of their own.</summary>
public class OperatorLimitsTests
{
    [Fact]
    public async Task A_request_header_trickled_one_line_at_a_time_is_cut_off_at_the_header_timeout()
    {
        await using var server = await TestServer.StartAsync(o => o.With(headerTimeout: TimeSpan.FromSeconds(1)));
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, server.Server.BaseUrl.Port);
        var stream = client.GetStream();
        // No blank line follows, so the header section stays open and the request is never
        // complete.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {server.Server.BaseUrl.AbsolutePath}health HTTP/1.1\r\nHost: localhost\r\n"));
        // Reading starts before the trickle so that an answer or a close is seen while lines are
        // still being written, which ends the loop.
        var answer = ReadToEndAsync(stream);
        var clock = Stopwatch.StartNew();
        try
        {
            for (int line = 0; !answer.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(10); line++)
            {
                // Half a second between lines is under the one-second timeout, so a limit on
                // silence would be renewed each time; only a limit on the whole header cuts this
                // off.
                await Task.Delay(500);
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"X-Slow-{line}: {line}\r\n"));
            }
        }
        catch (IOException) { } // the server closed it under a write
        Assert.True(answer.IsCompleted || await Task.WhenAny(answer, Task.Delay(1000)) == answer,
            $"the connection was still open after {clock.Elapsed.TotalSeconds:0.0} s of trickled headers");
        string text = await answer;
        // The server may send a 408 first or just drop the connection; ReadToEndAsync turns a
        // reset into the text received so far, so empty text counts as cut off.
        Assert.True(text.Length == 0 || text.StartsWith("HTTP/1.1 408", StringComparison.Ordinal), text);
    }

    /// <summary>
    /// A cap of 0 is off, so each row tests one cap alone. All connections come from loopback, so
    /// the fourth is over the cap in both rows.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]  // from one address
    [InlineData(0, 3)]  // from everyone together
    public async Task Connections_over_the_cap_are_closed_at_once_and_one_that_goes_frees_its_place(int perAddress, long inAll)
    {
        await using var server = await TestServer.StartAsync(o => o.With(maxConnectionsPerAddress: perAddress, maxConnections: inAll));
        var open = new List<TcpClient>();
        try
        {
            for (int i = 0; i < 3; i++)
            {
                var kept = await ConnectAsync(server);
                open.Add(kept);
                // An answer proves that the server has taken the connection and counted it before
                // the next one is opened.
                Assert.StartsWith("HTTP/1.1 200", await AskHealthAsync(kept), StringComparison.Ordinal);
            }
            // Connecting still succeeds over the cap; the refusal shows as a connection closed
            // without an answer.
            using (var over = await ConnectAsync(server))
                Assert.Equal("", await AskHealthAsync(over));

            open[0].Dispose();
            open.RemoveAt(0);
            // The server notices the close in its own time; a place frees up then.
            string again = "";
            var clock = Stopwatch.StartNew();
            // A refused try loses its connection, so each round opens a new one.
            while (again.Length == 0 && clock.Elapsed < TimeSpan.FromSeconds(5))
            {
                using var next = await ConnectAsync(server);
                again = await AskHealthAsync(next);
                if (again.Length == 0) await Task.Delay(100);
            }
            Assert.StartsWith("HTTP/1.1 200", again, StringComparison.Ordinal);
        }
        finally
        {
            foreach (var c in open) c.Dispose();
        }
    }

    [Theory]
    [InlineData("127.0.0.1", "", true)]
    [InlineData("", "127.0.0.0/8", true)]
    [InlineData("10.9.9.9", "", false)]   // the header comes from an address not listed
    [InlineData("", "", false)]           // off: the header is ignored
    public async Task Behind_a_trusted_proxy_each_forwarded_client_has_a_rate_limit_bucket_of_its_own(string proxy, string network, bool believed)
    {
        await using var server = await TestServer.StartAsync(o => o.With(rateLimitPerSecond: 1, rateLimitBurst: 1,
            knownProxies: proxy.Length > 0 ? [proxy] : [], knownNetworks: network.Length > 0 ? [network] : []));

        async Task<HttpStatusCode> HealthFrom(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Server.BaseUrl, "health"));
            request.Headers.Add("X-Forwarded-For", client);
            using var response = await server.Http.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, await HealthFrom("10.0.0.1"));
        Assert.Equal(believed ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await HealthFrom("10.0.0.2"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await HealthFrom("10.0.0.1"));
    }

    [Fact]
    public async Task Registrations_have_a_lower_limit_of_their_own_and_other_requests_go_on()
    {
        // The general limit is far out of reach, so a 429 here can come only from the limit on
        // registrations.
        await using var server = await TestServer.StartAsync(o => o.With(rateLimitPerSecond: 1000, rateLimitBurst: 1000, registerPerMinute: 2, registerBurst: 2));
        Assert.Equal("success", (await server.RegisterAsync("First")).Status);
        Assert.Equal("success", (await server.RegisterAsync("Second")).Status);

        using var content = new FormUrlEncodedContent([new("web_data", TestServer.RequestText("Third"))]);
        using var refused = await server.Http.PostAsync(new Uri(server.Server.BaseUrl, "register_user/"), content);
        var answer = await Answer.ReadAsync(refused);
        Assert.Equal(HttpStatusCode.TooManyRequests, answer.Http);
        Assert.Equal("too_many_requests", answer.Status);
        Assert.Contains("registrations a minute", answer.Json.GetProperty("reason").GetString(), StringComparison.Ordinal);
        Assert.Equal(TimeSpan.FromSeconds(60), refused.Headers.RetryAfter?.Delta);

        Assert.Equal("success", (await server.PageAsync(1)).Status);
        Assert.Equal("success", (await server.UpdateAsync("First", 10)).Status);
        Assert.Equal(2, await server.UserCountAsync());
    }

    private static async Task<TcpClient> ConnectAsync(TestServer server)
    {
        var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, server.Server.BaseUrl.Port);
        return client;
    }

    // One kept-alive health request on the connection: the answer's text, or "" when the server
    // closed the connection instead.
    private static async Task<string> AskHealthAsync(TcpClient client)
    {
        var stream = client.GetStream();
        // Only the connection is passed in, so the path is fixed here and must match the base path
        // the test server uses.
        string path = "/zorvek/health";
        try { await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: localhost\r\n\r\n")); }
        catch (IOException) { return ""; }
        var text = new StringBuilder();
        var buffer = new byte[4096];
        // Running out of time while reading throws an OperationCanceledException that is not
        // caught here, so a server that neither answers nor closes fails the test instead of
        // passing for one that closed.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            // The connection is kept alive, so no end of stream marks the end of the answer; the
            // closing brace of the JSON body does.
            while (!text.ToString().EndsWith('}'))
            {
                int n = await stream.ReadAsync(buffer, limit.Token);
                if (n == 0) break;
                text.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
        }
        catch (IOException) { }
        return text.ToString();
    }

    /// <summary>
    /// Reads until the server closes or resets the connection and returns what came. It has no time
    /// limit of its own; the caller sets one with Task.WhenAny.
    /// </summary>
    private static async Task<string> ReadToEndAsync(NetworkStream stream)
    {
        var text = new StringBuilder();
        var buffer = new byte[4096];
        try
        {
            int n;
            while ((n = await stream.ReadAsync(buffer)) > 0) text.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        catch (IOException) { }
        return text.ToString();
    }
}

/// <summary>The operator's settings as the standalone server reads them, and their checks.</summary>
public class OperatorSettingsTests
{
    [Fact]
    public void The_standalone_server_reads_the_limits_lists_and_seconds_from_its_settings()
    {
        var configuration = new ConfigurationManager();
        // Both ways to write a list are covered: numbered keys for KnownProxies, and one
        // comma-separated value for KnownNetworks, whose blank after the comma must not end up in
        // the entry.
        configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Leaderboard:HeaderTimeoutSeconds"] = "2.5",
            ["Leaderboard:MaxConnectionsPerAddress"] = "12",
            ["Leaderboard:MaxConnections"] = "500",
            ["Leaderboard:KnownProxies:0"] = "10.0.0.5",
            ["Leaderboard:KnownProxies:1"] = "10.0.0.6",
            ["Leaderboard:KnownNetworks"] = "192.168.0.0/16, 172.16.0.0/12",
            ["Leaderboard:RegisterRateLimitPerMinute"] = "4",
            ["Leaderboard:RefusalLogLinesPerSecond"] = "0",
            ["Leaderboard:Metrics"] = "true",
            ["Leaderboard:StoreRankDeadlineSeconds"] = "0.5",
        });
        var o = StandaloneServer.Read(configuration);
        Assert.Equal(TimeSpan.FromSeconds(2.5), o.HeaderTimeout);
        Assert.Equal(12, o.MaxConnectionsPerAddress);
        Assert.Equal(500, o.MaxConnections);
        Assert.Equal(["10.0.0.5", "10.0.0.6"], o.KnownProxies);
        Assert.Equal(["192.168.0.0/16", "172.16.0.0/12"], o.KnownNetworks);
        Assert.Equal(4, o.RegisterRateLimitPerMinute);
        Assert.Equal(0, o.RefusalLogLinesPerSecond);
        Assert.True(o.Metrics);
        Assert.Equal(TimeSpan.FromSeconds(0.5), o.StoreRankDeadline);

        var defaults = StandaloneServer.Read(new ConfigurationManager());
        Assert.False(defaults.Metrics);
        Assert.Empty(defaults.KnownProxies);
        Assert.True(defaults.HeaderTimeout <= TimeSpan.FromSeconds(10));
    }

    [Theory]
    [InlineData("10.0.0.300", "", "a known proxy must be an IP address")]
    [InlineData("", "10.0.0.0", "a known network must be written ADDRESS/PREFIX")]
    [InlineData("", "10.0.0.0/40", "a known network must be written ADDRESS/PREFIX")]
    public void A_proxy_or_network_that_cannot_be_read_is_refused_by_name(string proxy, string network, string problem)
    {
        // Everything else is valid, so Assert.Single holds only if the bad entry is the one
        // problem reported. No server starts, so x.db is just a name.
        var o = new LeaderboardServerOptions
        {
            HashPrefix = TestServer.Prefix, HashSuffix = TestServer.Suffix, DatabasePath = "x.db",
            KnownProxies = proxy.Length > 0 ? [proxy] : [], KnownNetworks = network.Length > 0 ? [network] : [],
        };
        Assert.Contains(problem, Assert.Single(o.Problems()), StringComparison.Ordinal);
    }
}
