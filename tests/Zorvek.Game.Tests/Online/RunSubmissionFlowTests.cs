using System.Text.Json;
using Zorvek.Engine;
using Zorvek.Engine.Replay;
using Zorvek.Game.Tests.Replay;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.Online;

/// <summary>A registered player's run over for good goes to the server with its ticket and its
/// replay up to that frame; the game-over panel says "verifying…" while the answer is "queued" and
/// then the verdict, and nothing waits on it. The ticket comes from our own server; the verdicts are
/// the test's, answered by the stub in front of it.</summary>
public sealed class RunSubmissionFlowTests
{
    private const string SubmissionId = "5f1c0de5a11ab1e5e1ec7ed0c0ffee00";

    // The stub passes everything on to the real server but the submission and the polls, which
    // it answers: "queued" to the submission and to the first polls, then the verdict.
    private static void ScriptVerdict(RealBoard board, int queuedPolls, Func<Reply> verdict)
    {
        int polls = 0;
        var forward = board.Stub.Fake;
        board.Stub.Answer = r => r.Endpoint switch
        {
            "submit_run/" => Reply.Ok(new { status = "success", submission = SubmissionId, verdict = "queued" }),
            "run_verdict/" => Interlocked.Increment(ref polls) <= queuedPolls
                ? Reply.Ok(new { status = "success", submission = SubmissionId, verdict = "queued" })
                : verdict(),
            _ => forward.Answer(r),
        };
    }

    private static string VerdictLine(OnlineSession o) => o.UI._gameOver!._verdictTxt!.Text;

    private static void RunToGameOver(OnlineSession o)
    {
        RecordedPlay.StartRun(o.Session);
        RecordedPlay.Keys(o.Session, Key.Up, Key.Right, Key.Up, Key.Down);
        RecordedPlay.WaitForGameOver(o.Session);
    }

    [Fact]
    public void A_run_over_for_good_is_sent_with_its_ticket_and_its_replay_and_the_panel_follows_it_to_the_verdict()
    {
        using var board = RealBoard.Start();
        string folder = RunTicketFlowTests.RegisteredRecord(board, "verified runner");
        RunRecording? recording = null;
        try
        {
            ScriptVerdict(board, queuedPolls: 2, () => Reply.Ok(new { status = "success", submission = SubmissionId, verdict = "verified", distance = 321 }));
            using var o = new OnlineSession(board.Stub.BaseUrl, folder, beforeStart: rt => recording = RunRecording.Attach(rt, null));
            o.Session.WaitForMainMenu();
            o.WaitUntil(() => recording!.Ticket != null, "the ticket's seed to go in");
            var ticket = recording!.Ticket!;
            // No revive the player could pay for: this game over is the last.
            o.Game.__revive_coin_count = 1_000_000;
            RunToGameOver(o);
            Assert.False(o.Game.CanRevive());

            o.WaitUntil(() => board.Stub.To("submit_run/").Length == 1, "the run to be sent");
            o.WaitUntil(() => VerdictLine(o) == ServerMessages.Verifying && board.Stub.To("run_verdict/").Length >= 1, "the panel to say it is verifying");
            // Nothing waits on the verdict: the panel's controls are live meanwhile.
            Assert.True(o.UI._gameOver!._gotoMainMenu!.IsInteractable);
            o.WaitUntil(() => VerdictLine(o) == ServerMessages.Verified, "the verdict");
            Assert.Equal(3, board.Stub.To("run_verdict/").Length);
            Assert.Equal(321, recording.Submission!.Distance);

            var sent = Assert.Single(board.Stub.To("submit_run/"));
            Assert.Equal(["username", "hash", "score", "distance", "pageNo", "mobileNum", "email", "password", "token", "ticket", "replay"],
                sent.Json.EnumerateObject().Select(p => p.Name));
            Assert.Equal(("verified runner", o.Game.HashCode(), o.Game.Token(), ticket.Id),
                (sent.Username, sent.Hash, sent.Json.GetProperty("token").GetString(), sent.Json.GetProperty("ticket").GetString()));
            Assert.All(board.Stub.To("run_verdict/"), poll =>
            {
                Assert.Equal(["username", "hash", "score", "distance", "pageNo", "mobileNum", "email", "password", "token", "submission"],
                    poll.Json.EnumerateObject().Select(p => p.Name));
                Assert.Equal((o.Game.Token(), SubmissionId), (poll.Json.GetProperty("token").GetString(), poll.Json.GetProperty("submission").GetString()));
            });

            // The replay sent is the recording up to the game over, ticket and all; the recording
            // itself goes on to the way home.
            byte[] bytes = Convert.FromBase64String(sent.Json.GetProperty("replay").GetString()!);
            Assert.Equal(recording.Submission.Replay, bytes);
            var replay = ReplayFile.Decode(bytes);
            Assert.Equal(ticket, RunHeader.Decode(replay.GameHeader).Ticket);
            Assert.Equal(1, RunSummary.Decode(replay.GameSummary).Deaths);
            // One submission to a ticket, however often the run is asked to be sent.
            Assert.Same(recording.Submission, recording.Submit());
            RecordedPlay.GoHome(o.Session);
            o.WaitUntil(() => recording.LastRun != null, "the run's recording to be kept");
            Assert.True(recording.LastRun!.FrameCount > replay.FrameCount);
            Assert.Single(board.Stub.To("submit_run/"));

            var result = ReplayVerifier.Run(replay);
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Equal("ok", result.Verdict);
            Assert.Equal(StateHasher.Hex(replay.FinalHash), result.Hash);
            Assert.Equal(ticket.Id, result.Json.GetProperty("ticket").GetString());
            Assert.True(result.Json.GetProperty("ticket_before_start").GetBoolean());
        }
        finally
        {
            recording?.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void With_a_revive_on_offer_the_run_is_sent_when_the_player_leaves_without_it_and_followed_in_the_background()
    {
        using var board = RealBoard.Start();
        string folder = RunTicketFlowTests.RegisteredRecord(board, "second chance");
        RunRecording? recording = null;
        try
        {
            ScriptVerdict(board, queuedPolls: 3, () => Reply.Ok(new { status = "success", submission = SubmissionId, verdict = "mismatch", reason = "the state hash differs at frame 600" }));
            using var o = new OnlineSession(board.Stub.BaseUrl, folder, beforeStart: rt => recording = RunRecording.Attach(rt, null));
            o.Session.WaitForMainMenu();
            o.WaitUntil(() => recording!.Ticket != null, "the ticket's seed to go in");
            o.Game.__game_data__.__total_coin = o.Game.__revive_coin_count * 3;
            RunToGameOver(o);
            Assert.True(o.Game.CanRevive());
            o.Session.Host.RunFrames(60);
            // The player may still revive: nothing is sent, the panel says nothing of it.
            Assert.Empty(board.Stub.To("submit_run/"));
            Assert.Equal("", VerdictLine(o));

            o.Host.PressKey(Key.Escape);
            o.WaitUntil(() => board.Stub.To("submit_run/").Length == 1, "the run to be sent on the way home");
            o.Session.WaitForMainMenu();
            o.Session.NoAttractRun();
            // The panel has gone; the polling goes on, and the leaderboard tells how it went.
            o.WaitUntil(() => RunSubmission.Last is { State: RunSubmission.Stage.NotVerified }, "the verdict in the background");
            Assert.Equal(ServerMessages.NotVerified("the run played differently on the server"), RunSubmission.Last!.Text);
            o.OpenLeaderboard();
            o.WaitFor(UIPanel.leaderboard);
            Assert.Equal(ServerMessages.LastRun(RunSubmission.Last.Text), o.Board._statusTxt!.Text);
        }
        finally
        {
            recording?.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Watching_the_run_from_the_game_over_panel_lets_its_verification_go_on()
    {
        using var board = RealBoard.Start();
        string folder = RunTicketFlowTests.RegisteredRecord(board, "watching runner");
        RunRecording? recording = null;
        try
        {
            // Queued for as long as the replay plays, then verified.
            ScriptVerdict(board, queuedPolls: 4, () => Reply.Ok(new { status = "success", submission = SubmissionId, verdict = "verified", distance = 99 }));
            using var o = new OnlineSession(board.Stub.BaseUrl, folder, beforeStart: rt => recording = RunRecording.Attach(rt, null));
            o.Session.WaitForMainMenu();
            o.WaitUntil(() => recording!.Ticket != null, "the ticket's seed to go in");
            o.Game.__revive_coin_count = 1_000_000;
            RunToGameOver(o);
            o.WaitUntil(() => board.Stub.To("submit_run/").Length == 1, "the run to be sent");
            o.Host.RunFrames(40);
            o.Click(o.UI._gameOver!._watchReplayBttn!);
            o.WaitUntil(() => ReplayWatch.Current != null, "the run to play again");
            var watch = ReplayWatch.Current!;
            // At half speed the replay lasts longer than a poll's second.
            watch.SetSpeed(0);
            var submission = recording!.Submission!;
            // The replay sends nothing of its own, but the player's run is still followed.
            o.WaitUntil(() => board.Stub.To("run_verdict/").Length >= 1 || watch.Player.Done, "a poll while watching");
            Assert.True(ReplayBooking.Active && !watch.Player.Done, "the replay ended before a poll");
            Assert.NotEmpty(board.Stub.To("run_verdict/"));
            o.Host.PressKey(Key.Escape);
            o.Session.WaitForMainMenu();
            o.Session.NoAttractRun();
            o.WaitUntil(() => submission.State == RunSubmission.Stage.Verified, "the verdict");
            Assert.Equal(5, board.Stub.To("run_verdict/").Length);
            Assert.Single(board.Stub.To("submit_run/"));
        }
        finally
        {
            ReplayWatch.Current?.Leave();
            recording?.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_run_without_a_ticket_sends_nothing_and_the_panel_says_nothing_new()
    {
        using var stub = new LeaderboardStub();
        RunRecording? recording = null;
        try
        {
            // Not registered: no ticket is asked for, so there is nothing to verify.
            using var o = new OnlineSession(stub.BaseUrl, beforeStart: rt => recording = RunRecording.Attach(rt, null));
            o.Session.WaitForMainMenu();
            RunToGameOver(o);
            o.Settle();
            Assert.Null(recording!.Ticket);
            Assert.Null(recording.Submission);
            Assert.Equal("", VerdictLine(o));
            o.Host.PressKey(Key.Escape);
            o.Session.WaitForMainMenu();
            o.Settle();
            Assert.Empty(stub.To("start_run/"));
            Assert.Empty(stub.To("submit_run/"));
        }
        finally { recording?.Dispose(); }
    }
}
