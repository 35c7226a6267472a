using System.Diagnostics;
using System.Text.Json;
using Zorvek.Engine;
using Zorvek.Engine.Replay;
using Zorvek.Game.Tests.Replay;
using Zorvek.Server.Tests;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.Online;

/// <summary>The whole way, against our own server: a run the bot plays is sent by the game at its
/// end, re-simulated by the server and verified; it ranks with the seal and a Watch button, and the
/// replay anyone can download re-simulates to the same hash.</summary>
public sealed class BotRunVerifiedTests
{
    /// <summary>Moves the server's clock with the session's frames, so a headless run, whose frames
    /// come faster than real time, takes on the server the time its frames say.</summary>
    private sealed class ClockFollower : Component
    {
        public ManualClock? _clock;
        protected internal override void Update() => _clock?.Advance(TimeSpan.FromSeconds(Time.UnscaledDeltaTime));
    }

    // Upper bound so a stuck verification fails the test instead of hanging it; not a timing assertion.
    private static void WaitLong(OnlineSession o, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(3)) throw o.Session.GaveUp(what, "3 minutes");
            o.Host.RunFrame();
            Thread.Sleep(2);
        }
    }

    // "fetch_replay/" as any player asks it: the bytes of the named player's verified run.
    private static byte[] Download(Uri server, string player)
    {
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent([new("web_data", RequestJson.FetchReplay("viewer", RequestJson.MakeHash("viewer"), player).GetJson())]);
        var answer = http.PostAsync(new Uri(server, "fetch_replay/"), form).GetAwaiter().GetResult();
        using var json = JsonDocument.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        return Convert.FromBase64String(json.RootElement.GetProperty("replay").GetString()!);
    }

    [Fact]
    public void A_run_the_bot_plays_is_sent_verified_ranked_marked_and_watchable()
    {
        var clock = new ManualClock();
        using var board = RealBoard.Start(clock);
        const string name = "bot runner";
        string folder = RunTicketFlowTests.RegisteredRecord(board, name);
        RunRecording? recording = null;
        try
        {
            using var o = new OnlineSession(board.Stub.BaseUrl, folder, beforeStart: rt =>
            {
                recording = RunRecording.Attach(rt, null);
                var follower = rt.CreateObject("server clock");
                rt.Scenes.DontDestroyOnLoad(follower);
                follower.AddComponent(new ClockFollower { _clock = clock });
            });
            o.Session.WaitForMainMenu();
            o.WaitUntil(() => recording!.Ticket != null, "the ticket's seed to go in");
            var pilot = Bot.BotTrack.Pilot(o.Session, reactionSeconds: 0.2f, revive: false);
            // One run: home after it, and no second.
            pilot.RunEnded += _ => pilot.StartRuns = false;
            WaitLong(o, () => recording!.Submission != null, "the bot's run to end and be sent");
            var submission = recording!.Submission!;
            WaitLong(o, () => submission.State != RunSubmission.Stage.Verifying, "the server's verdict");
            Assert.True(submission.State == RunSubmission.Stage.Verified, $"{submission.Verdict}: {submission.Text}");
            var sent = ReplayFile.Decode(submission.Replay);
            int distance = (int)Math.Floor(RunSummary.Decode(sent.GameSummary).Distance);
            Assert.True(distance > 20, $"the bot ran {distance} m");
            Assert.Equal(distance, submission.Distance);

            // Ranked with the seal and a Watch button.
            o.Session.WaitForMainMenu();
            o.Session.NoAttractRun();
            o.OpenLeaderboard();
            o.WaitFor(UIPanel.leaderboard);
            o.WaitUntil(() => o.Rows(r => r._nameTxt).Contains(name), "the bot's row");
            var row = o.Board._uiRecords.Single(r => r._nameTxt!.Text == name);
            Assert.Equal(Numbers.Text(distance), row._distTxt!.Text);
            Assert.True(row._verifiedMark!.ActiveSelf && row._watchBttn!.SceneObject.ActiveSelf);

            // The replay anyone downloads re-simulates to the run's own hash.
            var downloaded = ReplayFile.Decode(Download(board.Server.BaseUrl, name));
            Assert.Equal(StateHasher.Hex(sent.FinalHash), StateHasher.Hex(downloaded.FinalHash));
            var result = ReplayVerifier.Run(downloaded);
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Equal("ok", result.Verdict);
            Assert.Equal(StateHasher.Hex(sent.FinalHash), result.Hash);

            // And the row's Watch plays it in the game.
            o.Host.RunSeconds(0.5f);
            o.Click(row._watchBttn!);
            o.WaitUntil(() => ReplayWatch.Current != null, "the run to play");
            Assert.Equal(RunSummary.Decode(sent.GameSummary), ReplaySession.Current!.Claimed);
        }
        finally
        {
            ReplayWatch.Current?.Leave();
            recording?.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
