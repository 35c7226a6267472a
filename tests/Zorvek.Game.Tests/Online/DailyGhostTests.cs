using System.Text.Json;
using Zorvek.Engine;
using Zorvek.Engine.Replay;
using Zorvek.Server.Tests;
using static Zorvek.Game.Tests.Online.VerifiedRuns;

namespace Zorvek.Game.Tests.Online;

/// <summary>The ghosts of the day come from the server: it records a daily run's ghost track while
/// it verifies the run, keeps it beside the run (past the runs whose replays are kept too) and
/// answers it with the run; the game at the day's menu fetches the leader's and its own.</summary>
public sealed class DailyGhostTests
{
    private static readonly DateTimeOffset OnTheFourth = new(2027, 1, 4, 12, 0, 0, TimeSpan.Zero);
    private static readonly DailyCourse Fourth = DailyCourse.For(new DateOnly(2027, 1, 4));

    private static async Task<ReplayFile> VerifiedDailyRunAsync(TestServer server, ManualClock clock, string name, string token)
    {
        var run = RecordTicketedRun(server, name, token, Fourth);
        clock.Advance(TimeSpan.FromSeconds(SecondsAfterTicket(run)));
        var judged = await JudgeAsync(server, name, token, RunHeader.Decode(run.GameHeader).Ticket!.Id, run.Encode(), Fourth.DayText);
        Assert.True(Verdict(judged) == "verified", judged.Body);
        return run;
    }

    // The track the game's own re-simulation of the run makes.
    private static byte[] GhostOf(ReplayFile run)
    {
        var settings = GameConfig.Settings;
        try
        {
            string text = ReplayCheck.VerifyWithGhost(run.Encode(), CancellationToken.None);
            using var answer = JsonDocument.Parse(text);
            Assert.True(answer.RootElement.TryGetProperty("ghost", out var ghost), text);
            return ghost.GetBytesFromBase64();
        }
        finally { GameConfig.Apply(settings); }
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task The_server_answers_the_ghost_of_a_verified_daily_run_and_the_game_shows_the_leaders_and_its_own(Setup setup)
    {
        var clock = new ManualClock(OnTheFourth);
        // One replay kept a day: the second run keeps its ghost all the same.
        await using var server = await TestServer.StartAsync(setup, o => o.With(clock: clock, verifyWorkers: 1, keptReplays: 1));
        const string Leader = "Day Leader", Chaser = "Day Chaser";
        string leaderToken = await RegisterAsync(server, Leader), chaserToken = await RegisterAsync(server, Chaser);
        var leaders = await VerifiedDailyRunAsync(server, clock, Leader, leaderToken);
        var chasers = await VerifiedDailyRunAsync(server, clock, Chaser, chaserToken);

        foreach (var (name, run, replayKept) in new[] { (Leader, leaders, true), (Chaser, chasers, false) })
        {
            var answer = await server.PostFormAsync("fetch_replay/", Request("Watcher", "", player: name, day: Fourth.DayText));
            Assert.True(answer.Status == "success", answer.Body);
            var ghost = answer.Json.GetProperty("ghost").GetBytesFromBase64();
            Assert.Equal(GhostOf(run), ghost);
            var track = GhostTrack.Decode(ghost);
            Assert.True(track.FrameCount > 100 && track.PoseAt(track.FrameCount - 1).Collapsed, $"{name}'s ghost: {track.FrameCount} frames");
            Assert.Equal(replayKept, answer.Json.TryGetProperty("replay", out _));
        }
        // An ordinary run has no ghost: it is not raced.
        Assert.Equal("no_replay", (await server.PostFormAsync("fetch_replay/", Request("Watcher", "", player: Chaser))).Status);

        // Played in the test's own process, so not while a game runs in it below.
        var leadersGhost = GhostOf(leaders);

        // The chaser's game at the day's menu: the leader's ghost and its own come, and follow the run.
        var folder = GameSession.NewDataFolder();
        try
        {
            var record = new GameData { __trained = true, __registered = true, __username = Chaser, __hash_code = TestServer.HashOf(Chaser), __token = chaserToken };
            Array.Fill(record.__training_flags, true);
            new GameDataFile(folder, new EngineLog()).Write(record);
            using var o = new OnlineSession(server.Server.BaseUrl.ToString(), folder, hashPrefix: TestServer.Prefix, hashSuffix: TestServer.Suffix);
            o.Session.WaitForMainMenu();
            o.Game.LoadDaily(Fourth);
            o.Session.Host.RunFrames(2);
            o.Session.WaitForMainMenu();
            o.WaitUntil(() => DailyGhosts._instance_ is { Ghosts.Count: 2 }, "the two ghosts of the day");
            var ghosts = DailyGhosts._instance_!.Ghosts;
            Assert.Equal([Leader, Chaser], ghosts.Select(g => g._name));
            Assert.Equal(leadersGhost, ghosts[0].Track!.Encode());
            Replay.RecordedPlay.StartRun(o.Session);
            o.Session.Host.RunFrames(120);
            Assert.All(ghosts, g => Assert.True(g.Frame > 60 && g.Transform.Position.X > g.Track!.PoseAt(0).X + 1f, $"{g._name}'s ghost at frame {g.Frame}"));
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }
}
