/*
 * Records real daily runs, sends them to a test server and reads the boards back. A ManualClock
 * gives the server its time, so a test crosses midnight by advancing it. The order of steps
 * matters: a player registers for a token, a run is recorded on a ticket, the clock moves on by
 * the run's length, and only then is the run submitted. The first test follows one accepted run
 * through its day, the next day and a restart; the second sends runs whose day does not fit and
 * expects each to be refused.
 */
using System.Net;
using Zorvek.Engine.Replay;
using Zorvek.Game.Tests.Replay;
using Zorvek.Server.Tests;
using static Zorvek.Game.Tests.Online.VerifiedRuns;

namespace Zorvek.Game.Tests.Online;

/// <summary>The day's board: verified daily runs rank on their day's board only; the board of a new
/// day starts empty at midnight (UTC) and yesterday's stays readable; a run that is not the day's
/// course is refused with its reason.</summary>
public sealed class DailyBoardTests
{
    private const string Runner = "Daily Runner";
    /// <summary>
    /// Two minutes before midnight UTC. The run must take less than that, since the board asked for
    /// without a day after it is still expected to be the 4th's.
    /// </summary>
    private static readonly DateTimeOffset LateOnTheFourth = new(2027, 1, 4, 23, 58, 0, TimeSpan.Zero);
    private static readonly DailyCourse Fourth = DailyCourse.For(new DateOnly(2027, 1, 4));

    /// <summary>
    /// Swaps the course named in the run's header, so that the run claims a course it was not
    /// played on.
    /// </summary>
    private static ReplayFile WithCourse(ReplayFile file, DailyCourse? course) =>
        ReplayEdit.With(file, gameHeader: (RunHeader.Decode(file.GameHeader) with { Daily = course }).Encode());

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task A_verified_daily_run_ranks_on_its_days_board_which_gives_way_to_an_empty_one_at_midnight(Setup setup)
    {
        var clock = new ManualClock(LateOnTheFourth);
        await using var server = await TestServer.StartAsync(setup, o => o.With(clock: clock, verifyWorkers: 2));
        // The day's course is asked for with an empty token: no registration comes before it.
        var today = await server.PostFormAsync("daily/", Request("anyone", ""));
        Assert.Equal(("2027-01-04", Fourth.Seed, Fourth.EnvIndex), (today.Json.GetProperty("day").GetString(), today.Json.GetProperty("seed").GetInt64(), today.Json.GetProperty("theme").GetInt32()));
        // The day's end is the first moment of the next day, in Unix milliseconds.
        Assert.Equal(new DateTimeOffset(2027, 1, 5, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), today.Json.GetProperty("dayEnd").GetInt64());

        string token = await RegisterAsync(server, Runner);
        var run = RecordTicketedRun(server, Runner, token, Fourth);
        var ticket = RunHeader.Decode(run.GameHeader).Ticket!;
        Assert.Equal(Fourth, RunHeader.Decode(run.GameHeader).Daily);
        // Recording does not move the server's clock, so it is advanced here by the time the run
        // would have taken since its ticket.
        clock.Advance(TimeSpan.FromSeconds(SecondsAfterTicket(run)));
        var verified = await JudgeAsync(server, Runner, token, ticket.Id, run.Encode(), "2027-01-04");
        Assert.True(Verdict(verified) == "verified", verified.Body);

        // No day is named, so the server picks the board by its clock; the same request after
        // midnight gets the 5th's.
        var board = await server.PostFormAsync("fetch_daily/", Request(Runner, token, pageNo: 1));
        Assert.Equal((1, "2027-01-04"), (board.Rank, board.Json.GetProperty("day").GetString()));
        var row = board.Json.GetProperty("userList")[0];
        Assert.Equal((Runner, (int)Math.Floor(RunSummary.Decode(run.GameSummary).Distance), true),
            (row.GetProperty("username").GetString(), row.GetProperty("distance").GetInt32(), row.GetProperty("verified").GetBoolean()));
        // Only the day's board: the ordinary board's best is the game's own report, unmarked.
        Assert.False((await server.PageAsync(1)).Json.GetProperty("userList")[0].GetProperty("verified").GetBoolean());
        // Another player, without a token, gets the replay by name and day, and re-simulating it
        // must end in the recorded run's hash.
        var ghost = await server.PostFormAsync("fetch_replay/", Request("Watcher", "", player: Runner, day: "2027-01-04"));
        Assert.Equal(StateHasher.Hex(run.FinalHash), ReplayVerifier.Run(ReplayFile.Decode(Convert.FromBase64String(ghost.Json.GetProperty("replay").GetString()!))).Hash);

        // At least 00:01 on the 5th, whatever the run's length.
        clock.Advance(TimeSpan.FromMinutes(3));
        var fresh = await server.PostFormAsync("fetch_daily/", Request(Runner, token, pageNo: 1));
        Assert.Equal(("no_user_list", 0, "2027-01-05"), (fresh.Status, fresh.Rank, fresh.Json.GetProperty("day").GetString()));
        var yesterday = await server.PostFormAsync("fetch_daily/", Request(Runner, token, pageNo: 1, day: "2027-01-04"));
        Assert.Equal(("success", 1), (yesterday.Status, yesterday.Rank));
        // Yesterday's rank has to outlive the server, so it cannot rest on what a running one
        // holds in memory.
        await server.RestartAsync(o => o.With(clock: clock));
        Assert.Equal(1, (await server.PostFormAsync("fetch_daily/", Request(Runner, token, pageNo: 1, day: "2027-01-04"))).Rank);
    }

    [Fact]
    public async Task A_run_that_is_not_the_days_course_is_refused_with_its_reason()
    {
        // 11:58 on the 4th, far enough from midnight that taking a run's length off a ticket's
        // time does not change its day.
        var clock = new ManualClock(LateOnTheFourth.AddHours(-12));
        await using var server = await TestServer.StartAsync(Setup.Sqlite, o => o.With(clock: clock, verifyWorkers: 1));
        string token = await RegisterAsync(server, Runner);
        var daily = RecordTicketedRun(server, Runner, token, Fourth);
        var ordinary = RecordTicketedRun(server, Runner, token);
        long seed = RunHeader.Decode(daily.GameHeader).Ticket!.Seed;
        double seconds = SecondsAfterTicket(daily);

        // Flipping the seed's lowest bit makes sure it differs from the day's. A null day sends
        // the run without one, and the reason then comes from the ticket's date.
        foreach (var (what, file, day, issued, reason) in new (string, ReplayFile, string?, DateTimeOffset, string)[]
        {
            ("another day's course sent as today's", daily, "2027-01-05", clock.GetUtcNow(), "not of 2027-01-05"),
            ("a course seed that is not the day's", WithCourse(daily, Fourth with { Seed = Fourth.Seed ^ 1 }), "2027-01-04", clock.GetUtcNow(), "not the course of"),
            ("an ordinary run sent as daily", ordinary, "2027-01-04", clock.GetUtcNow(), "ordinary run"),
            ("a day's course on a ticket of another day", daily, null, clock.GetUtcNow().AddDays(-1), "issued on 2027-01-03"),
            ("no day at all", daily, "yesterday", clock.GetUtcNow(), "is not a day"),
        })
        {
            // Each case gets its own ticket, issued one second more than the run's length before,
            // so that the run is not too long for the time passed.
            string id = await TicketAsync(server, Runner, seed, issued.AddSeconds(-seconds - 1));
            var answer = await SubmitAsync(server, Runner, token, id, OnTicket(file, id).Encode(), day);
            Assert.True((HttpStatusCode.BadRequest, "bad_daily") == (answer.Http, answer.Status), $"{what}: {answer.Body}");
            Assert.Contains(reason, answer.Json.GetProperty("reason").GetString(), StringComparison.Ordinal);
            // A refused run leaves its ticket unused.
            Assert.Null((await ((Zorvek.Server.Stores.IRunTicketStore)server.Server.Board.Store).FindTicketAsync(id))!.UsedAt);
        }
    }
}
