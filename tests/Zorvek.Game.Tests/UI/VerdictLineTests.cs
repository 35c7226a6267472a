using Zorvek.Engine;
using Zorvek.Engine.Replay;
using Zorvek.Game.Tests.Online;

namespace Zorvek.Game.Tests.UI;

/// <summary>The game-over panel's line for a run sent to be verified, driven by the server's
/// answers one after another: "verifying…" while they say "queued", then the verdict or why there
/// is none; a poll that reaches no server is tried again, and the line says so only once the time
/// is up.</summary>
public sealed class VerdictLineTests
{
    private const string Queued = """{"status":"success","submission":"ab12","verdict":"queued"}""";

    // Each step: "json" an answer read, "failed:STATUS[:REFUSAL]" no answer (0) or a refusal,
    // "malformed" an answer not understood.
    [Theory]
    [InlineData(ServerMessages.Verifying, RunSubmission.Stage.Verifying, Queued)]
    [InlineData(ServerMessages.Verifying, RunSubmission.Stage.Verifying, Queued, Queued, Queued)]
    [InlineData(ServerMessages.Verified, RunSubmission.Stage.Verified, Queued, """{"status":"success","submission":"ab12","verdict":"verified","distance":812}""")]
    [InlineData(ServerMessages.Verified, RunSubmission.Stage.Verified, """{"status":"success","submission":"ab12","verdict":"verified","distance":812}""")]
    [InlineData("not verified: the run played differently on the server", RunSubmission.Stage.NotVerified, Queued, """{"status":"success","submission":"ab12","verdict":"mismatch","reason":"the distance differs"}""")]
    [InlineData("not verified: this run was recorded by another version", RunSubmission.Stage.NotVerified, """{"status":"success","submission":"ab12","verdict":"wrong_build"}""")]
    [InlineData("not verified: the run's ticket was not good", RunSubmission.Stage.NotVerified, """{"status":"success","submission":"ab12","verdict":"bad_ticket"}""")]
    [InlineData("not verified: the game's clock ran slow", RunSubmission.Stage.NotVerified, """{"status":"success","submission":"ab12","verdict":"slowed"}""")]
    [InlineData("not verified: the game's clock ran fast", RunSubmission.Stage.NotVerified, """{"status":"success","submission":"ab12","verdict":"too_fast"}""")]
    [InlineData("not verified: the server could not be reached", RunSubmission.Stage.NotVerified, "failed:0")]
    [InlineData("not verified: too many runs sent; try again later", RunSubmission.Stage.NotVerified, "failed:429:too_many_requests")]
    [InlineData("not verified: the run is too long to send", RunSubmission.Stage.NotVerified, "failed:413:payload_too_large")]
    [InlineData("not verified: this device's record does not prove the name", RunSubmission.Stage.NotVerified, "failed:403:bad_token")]
    [InlineData("not verified: the server answered 500", RunSubmission.Stage.NotVerified, "failed:500")]
    [InlineData("not verified: the server's answer could not be read", RunSubmission.Stage.NotVerified, "malformed")]
    [InlineData("not verified: the server's answer could not be read", RunSubmission.Stage.NotVerified, """{"status":"success"}""")]
    // A poll that reaches nothing keeps the run verifying; the next answer decides.
    [InlineData(ServerMessages.Verifying, RunSubmission.Stage.Verifying, Queued, "failed:0", "failed:0")]
    [InlineData(ServerMessages.Verified, RunSubmission.Stage.Verified, Queued, "failed:0", """{"status":"success","submission":"ab12","verdict":"verified","distance":5}""")]
    [InlineData("not verified: the server no longer knows the run", RunSubmission.Stage.NotVerified, Queued, "failed:404:unknown_submission")]
    // A verdict stays: a later answer changes nothing.
    [InlineData(ServerMessages.Verified, RunSubmission.Stage.Verified, """{"status":"success","submission":"ab12","verdict":"verified","distance":5}""", "failed:0", Queued)]
    public void The_line_follows_the_answers(string line, RunSubmission.Stage stage, params string[] answers)
    {
        using var s = new GameSession();
        var panel = s.UI._gameOver!;
        PanelRun.Start(s);
        PanelRun.Die(s);
        Assert.Equal("", panel._verdictTxt!.Text);
        var submission = new RunSubmission("kaveh", "h", "tok", "t-1", s.Runtime.Log);
        panel.Follow(submission);
        Assert.Equal(ServerMessages.Verifying, panel._verdictTxt.Text);
        foreach (var step in answers)
        {
            var parts = step.Split(':');
            if (step.StartsWith('{')) submission.Apply(ExchangeOutcome.Answered, 200, null, ResultJson.Parse(step, out _));
            else if (parts[0] == "failed") submission.Apply(ExchangeOutcome.Failed, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts.Length > 2 ? parts[2] : null, null);
            else submission.Apply(ExchangeOutcome.Malformed, 200, null, null);
            s.Host.RunFrame();
        }
        Assert.Equal((line, stage), (panel._verdictTxt.Text, submission.State));
        // The panel stays as it was: its controls live, the way home and the revive where they were.
        Assert.True(panel._gotoMainMenu!.IsInteractable);
        Assert.True(panel._reviveByCoinBttn!.SceneObject.ActiveSelf);
    }

    /// <summary>A clock the test moves by hand: the polls' real seconds without waiting them out.</summary>
    private sealed class HandClock : TimeProvider
    {
        private long _ticks;
        public override long GetTimestamp() => Interlocked.Read(ref _ticks);
        public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, (long)(by.TotalSeconds * TimestampFrequency));
    }

    [Fact]
    public void When_the_server_goes_away_while_the_run_is_verifying_the_line_says_so_once_the_time_is_up()
    {
        var clock = new HandClock();
        var stub = new LeaderboardStub();
        stub.Answer = r => r.Endpoint switch
        {
            "submit_run/" or "run_verdict/" => new Reply(200, Queued),
            _ => new Reply(404, "{}"),
        };
        RunSubmission.Clock = clock;
        try
        {
            using var o = new OnlineSession(stub.BaseUrl);
            var s = o.Session;
            var submission = new RunSubmission("kaveh", "h", "tok", "t-1", s.Runtime.Log);
            s.Game.StartTask(submission.Run());
            submission.Send(new ReplayFile
            {
                BuildId = BuildId.Current, Start = ReplayStart.Capture(s.Runtime), GameHeader = [1], FrameCount = 0, Frames = [],
                Checkpoints = [], FinalHash = 7, GameSummary = [2],
            });
            o.WaitUntil(() => submission.Id == "ab12", "the submission to be queued");
            Assert.Empty(stub.To("run_verdict/"));
            // A poll about once a second of real time, not once a frame.
            o.Settle(20);
            Assert.Empty(stub.To("run_verdict/"));
            clock.Advance(TimeSpan.FromSeconds(1.1));
            o.WaitUntil(() => stub.To("run_verdict/").Length == 1, "the first poll");
            o.Settle(20);
            Assert.Single(stub.To("run_verdict/"));

            stub.Dispose();
            clock.Advance(TimeSpan.FromSeconds(1.1));
            o.Settle(40);
            Assert.Equal((RunSubmission.Stage.Verifying, ServerMessages.Verifying), (submission.State, submission.Text));
            clock.Advance(RunSubmission.GiveUpAfter);
            o.WaitUntil(() => submission.State != RunSubmission.Stage.Verifying, "the polling to give up");
            Assert.Equal(ServerMessages.NotVerified(ServerMessages.Unreachable), submission.Text);
        }
        finally
        {
            RunSubmission.Clock = TimeProvider.System;
            stub.Dispose();
        }
    }
}
