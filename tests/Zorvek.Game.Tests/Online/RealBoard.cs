using Zorvek.Server;

namespace Zorvek.Game.Tests.Online;

/// <summary>Our own leaderboard server on a free loopback port with its database in a folder of
/// its own, and the recording stub in front of it that passes every request on.</summary>
internal sealed class RealBoard : IDisposable
{
    private readonly TempFolder _folder = new();

    private RealBoard(TimeProvider? clock, BoardMode mode)
    {
        Server = LeaderboardServer.StartAsync(new LeaderboardServerOptions
        {
            Clock = clock ?? TimeProvider.System,
            BoardMode = mode,
            VerifyWorkers = 2,
            HashPrefix = OnlineSession.HashPrefix,
            HashSuffix = OnlineSession.HashSuffix,
            DatabasePath = Path.Combine(_folder.Path, "leaderboard.db"),
            Urls = "http://127.0.0.1:0",
            RateLimitPerSecond = 0,
        }).GetAwaiter().GetResult();
        Stub = new LeaderboardStub(new ForwardingBackend(Server.BaseUrl));
    }

    /// <param name="clock">The server's clock (tickets, the time a run may have taken).</param>
    public static RealBoard Start(TimeProvider? clock = null, BoardMode mode = BoardMode.Mark) => new(clock, mode);

    public EmbeddedLeaderboard Server { get; }
    public LeaderboardStub Stub { get; }

    public void Dispose()
    {
        Stub.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _folder.Dispose();
    }
}
