using Zorvek.Engine;
using Zorvek.Engine.Replay;
using Zorvek.Game.Tests.Replay;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.Online;

/// <summary>The leaderboard's verified rows: the seal and a Watch button on those only; Watch asks
/// the server for that row's run and plays it with the replay player, by keyboard, gamepad or mouse;
/// a run that cannot be had or played says so on the panel.</summary>
public sealed class WatchFromBoardTests
{
    // A short run of this build, recorded once for all the cases.
    private static readonly Lazy<byte[]> s_run = new(() => RecordedPlay.Record(s =>
    {
        RecordedPlay.StartRun(s);
        RecordedPlay.Keys(s, Key.Up, Key.Right);
        RecordedPlay.WaitForGameOver(s);
        RecordedPlay.GoHome(s);
    }).Encode());

    private static LeaderboardStub Board(Func<Received, Reply> fetchReplay)
    {
        var stub = new LeaderboardStub();
        stub.Answer = r => r.Endpoint switch
        {
            "fetch_users/" => Reply.Ok(new
            {
                status = "success",
                userList = new object[]
                {
                    new { username = "alpha", score = 0, distance = 900, verified = true },
                    new { username = "beta", score = 0, distance = 800, verified = false },
                    new { username = "gamma", score = 0, distance = 700 },
                },
            }),
            "fetch_my_user/" => Reply.Ok(new { status = "success", rank = 4 }),
            "fetch_replay/" => fetchReplay(r),
            _ => new Reply(404, """{"status":"no_such_endpoint"}"""),
        };
        return stub;
    }

    private static void OpenBoard(OnlineSession o)
    {
        o.RegisterLocally("watcher");
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.leaderboard);
        o.WaitUntil(() => o.Board._uiRecords[0]._nameTxt!.Text == "alpha", "the page's rows");
        // Past the moment after a panel takes the focus in which a press does nothing.
        o.Host.RunSeconds(0.5f);
    }

    public enum Route { Keyboard, Gamepad, Mouse }

    [Theory]
    [InlineData(Route.Keyboard)]
    [InlineData(Route.Gamepad)]
    [InlineData(Route.Mouse)]
    public void A_verified_rows_Watch_button_fetches_that_run_and_plays_it(Route route)
    {
        byte[] run = s_run.Value;
        using var stub = Board(_ => Reply.Ok(new { status = "success", replay = Convert.ToBase64String(run), distance = 900 }));
        using var o = new OnlineSession(stub.BaseUrl);
        try
        {
            OpenBoard(o);
            string hash = o.Game.HashCode();
            var rows = o.Board._uiRecords;
            // The seal and the Watch button on the verified row only.
            Assert.Equal([true, false, false, false], rows.Take(4).Select(r => r._verifiedMark!.ActiveSelf));
            Assert.Equal([true, false, false, false], rows.Take(4).Select(r => r._watchBttn!.SceneObject.ActiveSelf));
            var watch = rows[0]._watchBttn!;
            switch (route)
            {
                case Route.Keyboard:
                    // The focus starts on Back; Up takes it to the one control above, Enter presses it.
                    o.Host.PressKey(Key.Up);
                    o.Host.RunFrames(2);
                    Assert.Same(watch, o.Session.Runtime.UI.Selected);
                    o.Host.PressKey(Key.Enter);
                    break;
                case Route.Gamepad:
                    o.Host.PressButton(GamepadButton.DpadUp);
                    o.Host.RunFrames(2);
                    Assert.Same(watch, o.Session.Runtime.UI.Selected);
                    o.Host.PressButton(GamepadButton.FaceDown);
                    break;
                case Route.Mouse:
                    o.Click(watch);
                    break;
            }
            o.WaitUntil(() => ReplayWatch.Current != null, "the run to play");
            var asked = Assert.Single(stub.To("fetch_replay/"));
            Assert.Equal("alpha", asked.Json.GetProperty("player").GetString());
            Assert.Equal(("watcher", hash), (asked.Username, asked.Hash));
            Assert.Equal(RunSummary.Decode(ReplayFile.Decode(run).GameSummary), ReplaySession.Current!.Claimed);

            // Leaving the replay brings the player's own game back.
            o.Host.RunFrames(30);
            o.Host.PressKey(Key.Escape);
            o.Session.WaitForMainMenu();
            Assert.Null(ReplayWatch.Current);
            Assert.False(ReplayBooking.Active);
            Assert.Equal("watcher", o.Game.Username());
        }
        finally { ReplayWatch.Current?.Leave(); }
    }

    public enum Answer { OtherBuild, NoneKept, NotAReplay, ServerGone }

    [Theory]
    [InlineData(Answer.OtherBuild, ServerMessages.OtherVersion)]
    [InlineData(Answer.NoneKept, ServerMessages.ReplayNotKept)]
    [InlineData(Answer.NotAReplay, ServerMessages.ReplayUnplayable)]
    [InlineData(Answer.ServerGone, ServerMessages.Unreachable)]
    public void A_run_that_cannot_be_had_or_played_says_so_on_the_panel_and_plays_nothing(Answer answer, string line)
    {
        byte[] run = s_run.Value;
        byte[] other = ReplayEdit.With(ReplayFile.Decode(run), buildId: "another-build").Encode();
        LeaderboardStub? stub = null;
        stub = Board(_ => answer switch
        {
            Answer.OtherBuild => Reply.Ok(new { status = "success", replay = Convert.ToBase64String(other), distance = 900 }),
            Answer.NoneKept => new Reply(404, """{"status":"no_replay"}"""),
            Answer.NotAReplay => Reply.Ok(new { status = "success", replay = Convert.ToBase64String(run.AsSpan(0, run.Length / 2)), distance = 900 }),
            _ => throw new InvalidOperationException("gone"),
        });
        using var o = new OnlineSession(stub.BaseUrl);
        try
        {
            OpenBoard(o);
            // A server gone: nothing listens any more.
            if (answer == Answer.ServerGone) stub.Dispose();
            o.Click(o.Board._uiRecords[0]._watchBttn!);
            o.WaitUntil(() => o.Board._statusTxt!.Text == line, "the panel to say why");
            o.Settle();
            Assert.Null(ReplayWatch.Current);
            Assert.False(ReplayBooking.Active);
            Assert.Equal(UIPanel.leaderboard, o.UI._upUIPanel);
            // The Watch button works again.
            Assert.True(o.Board._watchDone && o.Board._uiRecords[0]._watchBttn!.IsInteractable);
        }
        finally { stub.Dispose(); }
    }
}
