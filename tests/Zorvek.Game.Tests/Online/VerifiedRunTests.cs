/*
 * Records one real run through the game against a test server, then submits its bytes over HTTP,
 * honest or altered, and checks the verdict, the leaderboard and the stored replay. A ticket
 * carries a single submission, so TicketAsync writes fresh ones with the recorded seed straight
 * into the store and OnTicket puts their ids in the recording, which lets one recording serve many
 * cases. Time comes from a ManualClock, so a ticket's age is set by dating it back. The later
 * tests hold runs in the queue with zero workers, then let a restarted or second server judge
 * them.
 */
using System.Net;
using Zorvek.Engine;
using Zorvek.Engine.Replay;
using Zorvek.Game.Tests.Replay;
using Zorvek.Server;
using Zorvek.Server.Tests;
using static Zorvek.Game.Tests.Online.VerifiedRuns;

namespace Zorvek.Game.Tests.Online;

/// <summary>
/// Runs played in the game, submitted to our own server and re-simulated there: an honest run is
/// verified, ranked with the re-simulated distance, marked and watchable; a tampered one is judged
/// for what was done to it and ranks nothing; verdicts, replays and queued runs outlast a restart.
/// Each on the three set-ups of the store.
/// </summary>
public sealed class VerifiedRunTests
{
    private const string Runner = "Honest Runner", Other = "Other Runner";

    /// <summary>
    /// With 0 workers submissions are accepted but not judged, which leaves them queued. The replay
    /// limit of 256 KiB belongs with the oversized case below, whose 300 KiB of padding exceeds it
    /// whatever the run's length.
    /// </summary>
    private static Task<TestServer> StartAsync(Setup setup, ManualClock clock, int workers = 2, BoardMode mode = BoardMode.Mark) =>
        TestServer.StartAsync(setup, o => o.With(clock: clock, verifyWorkers: workers, maxReplayBytes: 256 * 1024, boardMode: mode));

    private const byte Held = FrameInput.Held, Pressed = FrameInput.Pressed, Released = FrameInput.Released;

    // Every jump after the start pressed one frame later.
    private static ReplayFile JumpsALater(ReplayFile file)
    {
        var frames = ReplayEdit.Frames(file);
        int enter = frames.FindIndex(f => (f.Input.Keys[(int)Key.Enter] & Pressed) != 0);
        // Only taps held for a single frame match, and starting at Count - 3 keeps i + 2 in range.
        // The walk must go backwards: a tap at frame 10 moves to 11, and the next look, at 9, does
        // not see it again. Going forwards, frame 11 would match in its turn and the tap would be
        // pushed further on. It also makes room for a tap two frames earlier, since frame 10 is
        // already 0 when frame 8 is tested.
        for (int i = frames.Count - 3; i > enter; i--)
            if (frames[i].Input.Keys[(int)Key.Up] == (Held | Pressed) && frames[i + 1].Input.Keys[(int)Key.Up] == Released && frames[i + 2].Input.Keys[(int)Key.Up] == 0)
                (frames[i].Input.Keys[(int)Key.Up], frames[i + 1].Input.Keys[(int)Key.Up], frames[i + 2].Input.Keys[(int)Key.Up]) = (0, Held | Pressed, Released);
        return ReplayEdit.With(file, frames);
    }

    private static ReplayFile OneFrameTimeChanged(ReplayFile file)
    {
        var frames = ReplayEdit.Frames(file);
        // Counted from the frame where the ticket's seed went in, so the change lies in the part
        // the ticket covers. The recording must reach 200 frames past it, or the index is out of
        // range.
        int at = RunHeader.Decode(file.GameHeader).Ticket!.Frame + 200;
        // Swaps between two values so that the time does change: 1/50 becomes 1/60, and whatever
        // else was there becomes 1/50.
        frames[at].Delta = frames[at].Delta == 1f / 50f ? 1f / 60f : 1f / 50f;
        return ReplayEdit.With(file, frames);
    }

    private static ReplayFile DistanceRaised(ReplayFile file)
    {
        // Only the summary is rewritten; frames, checkpoints and final hash stay the recorded
        // ones, so the lie is in the claim alone.
        var claimed = RunSummary.Decode(file.GameSummary);
        return new ReplayFile
        {
            BuildId = file.BuildId, Start = file.Start, GameHeader = file.GameHeader, FrameCount = file.FrameCount, Frames = file.Frames,
            Checkpoints = file.Checkpoints, FinalHash = file.FinalHash, GameSummary = (claimed with { Distance = claimed.Distance + 500 }).Encode(),
        };
    }

    // A tampering: the bytes sent, whose ticket they go on and when it was issued (seconds before
    // the submission), and the verdict or refusal expected.
    private sealed record Tampering(string What, Func<ReplayFile, string, byte[]> Bytes, string Owner, Func<double, double> IssuedAgo,
        string Expected, HttpStatusCode Http = HttpStatusCode.OK);

    /// <summary>
    /// Age of the ticket for a run of that many seconds, one second more than the run needs. For a
    /// 20 s run the honest age is 21 s, the slowed case 120 s, the expired one 14,420 s and the
    /// too-fast one 1 s.
    /// </summary>
    private static double Honest(double seconds) => seconds + 1;

    /// <summary>
    /// Alterations are made after the entry's own ticket id is in the recording, so a changed run
    /// still travels on a matching ticket. Three entries expect the request itself to be refused
    /// with an HTTP error; the rest expect 200 and read the outcome from the body.
    /// </summary>
    private static readonly Tampering[] s_tamperings =
    [
        new("an input moved by a frame", (f, t) => JumpsALater(OnTicket(f, t)).Encode(), Runner, Honest, "mismatch"),
        new("a frame time changed", (f, t) => OneFrameTimeChanged(OnTicket(f, t)).Encode(), Runner, Honest, "mismatch"),
        new("the claimed distance raised", (f, t) => DistanceRaised(OnTicket(f, t)).Encode(), Runner, Honest, "mismatch"),
        new("another build", (f, t) => ReplayEdit.With(OnTicket(f, t), buildId: "00000000deadbeef").Encode(), Runner, Honest, "wrong_build"),
        new("truncated", (f, t) => OnTicket(f, t).Encode()[..^40], Runner, Honest, "bad_replay", HttpStatusCode.BadRequest),
        new("oversized", (f, t) => [.. OnTicket(f, t).Encode(), .. new byte[300 * 1024]], Runner, Honest, "payload_too_large", HttpStatusCode.RequestEntityTooLarge),
        new("random bytes", (_, _) => RandomBytes(5000), Runner, Honest, "bad_replay", HttpStatusCode.BadRequest),
        new("another user's ticket", (f, t) => OnTicket(f, t).Encode(), Other, Honest, "bad_ticket"),
        new("an expired ticket", (f, t) => OnTicket(f, t).Encode(), Runner, s => s + 4 * 3600, "bad_ticket"),
        new("a slowed run", (f, t) => OnTicket(f, t).Encode(), Runner, s => 3 * s + 60, "slowed"),
        new("more time than passed", (f, t) => OnTicket(f, t).Encode(), Runner, _ => 1, "too_fast"),
    ];

    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task Each_tampering_gets_its_verdict_and_ranks_nothing_then_the_honest_run_is_verified_ranked_marked_and_watchable(Setup setup)
    {
        var clock = new ManualClock();
        await using var server = await StartAsync(setup, clock);
        string token = await RegisterAsync(server, Runner);
        await RegisterAsync(server, Other);
        var run = RecordTicketedRun(server, Runner, token);
        var ticket = RunHeader.Decode(run.GameHeader).Ticket!;
        double seconds = SecondsAfterTicket(run);
        // The too-fast case dates its ticket 1 s back, so the run has to last clearly longer than
        // that for the case to mean anything.
        Assert.True(seconds > 5, $"the run took {seconds} s after its ticket");

        string? usedTicket = null;
        foreach (var t in s_tamperings)
        {
            // The clock stands still through the loop, so the ticket's age is exactly what the
            // entry asks for. The ticket may belong to Other, but the submission below is sent by
            // Runner.
            string id = await TicketAsync(server, t.Owner, ticket.Seed, clock.GetUtcNow() - TimeSpan.FromSeconds(t.IssuedAgo(seconds)));
            var answer = await JudgeAsync(server, Runner, token, id, t.Bytes(run, id));
            Assert.True((t.Http, t.Expected) == (answer.Http, Verdict(answer)), $"{t.What}: {answer.Http} {answer.Body}");
            Assert.True(answer.Json.TryGetProperty("reason", out _), $"{t.What}: no reason in {answer.Body}");
            if (t.Expected == "mismatch") usedTicket ??= id;
        }
        // A ticket that carried a submission carries no second one, even of the honest run.
        var reused = await JudgeAsync(server, Runner, token, usedTicket!, OnTicket(run, usedTicket!).Encode());
        Assert.Equal("bad_ticket", Verdict(reused));
        // The game reported the run's distance itself at its game over: it ranks, unmarked.
        var unmarked = (await server.PageAsync(1)).Json.GetProperty("userList").EnumerateArray().ToArray();
        Assert.All(unmarked, u => Assert.False(u.GetProperty("verified").GetBoolean()));
        // The raised claim is the real distance plus 500, so it would show as 500 or more. The
        // check relies on the recorded run itself staying under 500.
        Assert.True(unmarked.All(u => u.GetProperty("distance").GetInt32() < 500), "a tampered claim ranked");

        string honest = await TicketAsync(server, Runner, ticket.Seed, clock.GetUtcNow() - TimeSpan.FromSeconds(seconds + 1));
        var verified = await JudgeAsync(server, Runner, token, honest, OnTicket(run, honest).Encode());
        Assert.True(Verdict(verified) == "verified", verified.Body);
        // The summary's distance is rounded down to compare with the server's whole number: 123.9
        // counts as 123.
        int distance = (int)Math.Floor(RunSummary.Decode(run.GameSummary).Distance);
        Assert.Equal(distance, verified.Json.GetProperty("distance").GetInt32());
        var top = (await server.PageAsync(1)).Json.GetProperty("userList")[0];
        Assert.Equal((Runner, distance, true), (top.GetProperty("username").GetString(), top.GetProperty("distance").GetInt32(), top.GetProperty("verified").GetBoolean()));

        // Anyone can watch it: the replay that comes down re-simulates to the run's own hash.
        var watched = await server.PostFormAsync("fetch_replay/", Request("Some Viewer", "", player: Runner));
        Assert.Equal(HttpStatusCode.OK, watched.Http);
        var downloaded = ReplayFile.Decode(Convert.FromBase64String(watched.Json.GetProperty("replay").GetString()!));
        var replayed = ReplayVerifier.Run(downloaded);
        Assert.True(replayed.Verdict == "ok", replayed.ToString());
        Assert.Equal(StateHasher.Hex(run.FinalHash), replayed.Hash);
        Assert.Equal(HttpStatusCode.NotFound, (await server.PostFormAsync("fetch_replay/", Request("Some Viewer", "", player: Other))).Http);

        // The restart keeps the verdicts, the replay and the mark.
        await server.RestartAsync(o => o.With(clock: clock, verifyWorkers: 1));
        string submission = verified.Json.GetProperty("submission").GetString()!;
        Assert.Equal("verified", Verdict(await VerdictAsync(server, Runner, token, submission)));
        Assert.True((await server.PageAsync(1)).Json.GetProperty("userList")[0].GetProperty("verified").GetBoolean());
        Assert.Equal(HttpStatusCode.OK, (await server.PostFormAsync("fetch_replay/", Request("Some Viewer", "", player: Runner))).Http);
    }

    /// <summary>
    /// Two submissions cover both states a stopped process can leave: one still queued, one claimed
    /// under a lease. Zero workers make this repeatable, as nothing can judge them in between.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestServer.Setups), MemberType = typeof(TestServer))]
    public async Task A_run_queued_or_half_verified_when_its_process_ended_is_verified_after_the_restart(Setup setup)
    {
        var clock = new ManualClock();
        // No workers: the runs stay queued, as if the process ended before a worker took them. Only
        // verified runs rank, so the game's own report of the run's distance ranks nothing.
        await using var server = await StartAsync(setup, clock, workers: 0, mode: BoardMode.Required);
        string token = await RegisterAsync(server, Runner);
        var run = RecordTicketedRun(server, Runner, token);
        var ticket = RunHeader.Decode(run.GameHeader).Ticket!;
        double seconds = SecondsAfterTicket(run);
        var submissions = new List<string>();
        foreach (int i in new[] { 0, 1 })
        {
            string id = await TicketAsync(server, Runner, ticket.Seed, clock.GetUtcNow() - TimeSpan.FromSeconds(seconds + 1));
            // SubmitAsync and not JudgeAsync, which would poll for its full 90 s because there is
            // no worker to take the run.
            var queued = await SubmitAsync(server, Runner, token, id, OnTicket(run, id).Encode());
            Assert.Equal("queued", Verdict(queued));
            submissions.Add(queued.Json.GetProperty("submission").GetString()!);
        }
        // One of them taken by a worker that died mid-run: its lease is held.
        var store = (Zorvek.Server.Stores.IRunSubmissionStore)server.Server.Board.Store;
        // The claim lasts 3 minutes on the test's clock, and the 4 minutes added after the restart
        // are enough to pass it.
        Assert.NotNull(await store.ClaimQueuedAsync(clock.GetUtcNow(), clock.GetUtcNow() + TimeSpan.FromMinutes(3)));
        Assert.Equal(0, (await server.PageAsync(1)).Users.Single().Distance);

        await server.RestartAsync(o => o.With(clock: clock, verifyWorkers: 2, boardMode: BoardMode.Required));
        // Several processes share the queue: a dead worker's lease runs out rather than being freed at a start.
        if (setup == Setup.PostgresRedis) clock.Advance(TimeSpan.FromMinutes(4));
        foreach (string submission in submissions)
            Assert.Equal("verified", Verdict(await VerdictAsync(server, Runner, token, submission)));
        Assert.Equal((int)Math.Floor(RunSummary.Decode(run.GameSummary).Distance), (await server.PageAsync(1)).Users.Single().Distance);
    }

    /// <summary>
    /// Both servers share one store through server.Options and only the second has workers, so a
    /// verdict read from the first shows that the queue and the result pass through that store.
    /// </summary>
    [Fact]
    public async Task Two_processes_on_one_shared_board_verify_and_rank_the_same()
    {
        var clock = new ManualClock();
        // This one takes the submission and verifies nothing; the other's workers judge it.
        await using var server = await StartAsync(Setup.PostgresRedis, clock, workers: 0);
        await using var other = await LeaderboardServer.StartAsync(server.Options(o => o.With(clock: clock, verifyWorkers: 2)));
        string token = await RegisterAsync(server, Runner);
        var run = RecordTicketedRun(server, Runner, token);
        var ticket = RunHeader.Decode(run.GameHeader).Ticket!;
        string id = await TicketAsync(server, Runner, ticket.Seed, clock.GetUtcNow() - TimeSpan.FromSeconds(SecondsAfterTicket(run) + 1));
        var queued = await SubmitAsync(server, Runner, token, id, OnTicket(run, id).Encode());
        Assert.Equal("verified", Verdict(await VerdictAsync(server, Runner, token, queued.Json.GetProperty("submission").GetString()!)));

        using var http = new HttpClient();
        async Task<string> PageOf(Uri baseUrl)
        {
            using var form = new FormUrlEncodedContent([new("web_data", TestServer.RequestText("viewer", pageNo: 1))]);
            return await (await http.PostAsync(new Uri(baseUrl, "fetch_users/"), form)).Content.ReadAsStringAsync();
        }
        string page = await PageOf(server.Server.BaseUrl);
        // Checked before the comparison, as two pages that both lacked the mark would be equal
        // too.
        Assert.Contains("\"verified\":true", page, StringComparison.Ordinal);
        Assert.Equal(page, await PageOf(other.BaseUrl));
    }
}
