/*
 * Drives the game's online client through 24 cases, four endpoints times six faults, and checks
 * what each failure leaves behind. Cases supplies the rows; the theory brings a session to the
 * point just before the request, calls its local Break to set the fault, counts the message boxes
 * and record writes so far, and then triggers the request. It waits for the endpoint's log line
 * and lets the session settle before comparing. Faults with an HTTP answer come from the stub,
 * while the two connection faults point the game's configuration at another address.
 */
using Zorvek.Engine;
using Zorvek.TestKit;
using static Zorvek.Game.UIController;
using MsgType = Zorvek.Game.UIDialogBox.MsgType;

namespace Zorvek.Game.Tests.Online;

/// <summary>Every endpoint against the faults a server can have: what the player sees, what the
/// log says, controls alive again, nothing stored.</summary>
public sealed class ServerFaultTests
{
    /// <summary>
    /// The first four are answers with a body, built by FaultReply; Refused and Silent give no
    /// answer at all and are made by changing the server address.
    /// </summary>
    public enum Fault { NotFoundWithSuccess, ServerError, NotJson, UnknownStatus, Refused, Silent }

    private const string Failed = ServerMessages.ServerConnectionFailed, RegisterFailed = ServerMessages.ConnectionToServerFailed;

    /// <summary>
    /// Each row holds the endpoint, the fault, the message expected, its box type and a fragment
    /// the log must contain. A null message means that no box may appear, and the type beside it is
    /// then not checked.
    /// </summary>
    public static TheoryData<string, Fault, string?, MsgType, string> Cases()
    {
        var data = new TheoryData<string, Fault, string?, MsgType, string>();
        void Endpoint(string endpoint, string failure, MsgType failureType, string? unknown, MsgType unknownType)
        {
            data.Add(endpoint, Fault.NotFoundWithSuccess, failure, failureType, "HTTP 404");
            data.Add(endpoint, Fault.ServerError, failure, failureType, "HTTP 500");
            // An unreadable body is expected to be silent for the player on each endpoint, so only
            // the log tells of it.
            data.Add(endpoint, Fault.NotJson, null, MsgType.misc, "could not be read");
            data.Add(endpoint, Fault.UnknownStatus, unknown, unknownType, "maintenance");
            data.Add(endpoint, Fault.Refused, failure, failureType, "connection refused");
            data.Add(endpoint, Fault.Silent, failure, failureType, "timed out");
        }
        Endpoint("register_user/", RegisterFailed, MsgType.mission, null, MsgType.misc);
        Endpoint("fetch_users/", Failed, MsgType.leaderboard, null, MsgType.misc);
        Endpoint("fetch_my_user/", Failed, MsgType.leaderboard, null, MsgType.misc);
        // The only endpoint whose unknown status shows a message, and it does so in a mission box,
        // where its connection failures use a leaderboard one.
        Endpoint("update_my_user/", Failed, MsgType.leaderboard, Failed, MsgType.mission);
        return data;
    }

    /// <summary>
    /// The 404 carries a well-formed success body on purpose: a client that read the body without
    /// checking the HTTP code would take in rank 1 and the user "ghost". The default arm serves
    /// UnknownStatus.
    /// </summary>
    private static Reply FaultReply(Fault fault) => fault switch
    {
        Fault.NotFoundWithSuccess => new Reply(404, """{"status":"success","rank":1,"userList":[{"username":"ghost","score":0,"distance":9999}]}"""),
        Fault.ServerError => new Reply(500, "internal error"),
        Fault.NotJson => new Reply(200, "<html>maintenance page</html>"),
        _ => Reply.With("maintenance"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_server_fault_shows_its_message_logs_its_cause_and_leaves_the_panel_usable(
        string endpoint, Fault fault, string? message, MsgType type, string logged)
    {
        using var stub = new LeaderboardStub();
        using var silent = new SilentServer();
        // The short timeout lets the Silent cases reach "timed out" after 400 ms.
        using var o = new OnlineSession(stub.BaseUrl, timeout: TimeSpan.FromMilliseconds(400));
        // Distances fall from 999 to 988, so runner3 has 997 and ranks third.
        for (int i = 1; i <= 12; i++) stub.Fake.Add("runner" + i, RequestJson.MakeHash("runner" + i), 1000 - i);

        void Break()
        {
            if (fault is Fault.Refused or Fault.Silent)
            {
                string url = fault == Fault.Refused ? $"http://127.0.0.1:{LeaderboardStub.FreePort()}/zorvek/" : silent.Root + "zorvek/";
                // The hash prefix and suffix are passed through unchanged, so that the address is
                // the only one of these three overrides with a new value.
                GameConfig.Apply(GameSettings.Load(o.Session.DataFolder, new SettingsOverrides
                {
                    ServerUrl = url, HashPrefix = GameConfig.__hash_prefix__, HashSuffix = GameConfig.__hash_suffix__,
                }, static _ => null, new EngineLog()));
            }
            else
            {
                var reply = FaultReply(fault);
                // Only the endpoint under test gets the bad reply; the others still reach the
                // fake, so a failure can't come from a neighbouring request.
                stub.Answer = r => r.Endpoint == endpoint ? reply : stub.Fake.Answer(r);
            }
        }

        int shownBefore, writesBefore;
        // Page 1 is fetched before the fault is set, so a fetch_users/ line naming runner1 is
        // passed over; otherwise that earlier exchange could end the wait too soon.
        bool WasLogged() => o.Host.Log.Lines.Any(l => l.Message.StartsWith(endpoint + ": ", StringComparison.Ordinal)
            && (endpoint != "fetch_users/" || !l.Message.Contains("runner1", StringComparison.Ordinal)));
        switch (endpoint)
        {
            case "register_user/":
                o.OpenLeaderboard();
                o.WaitFor(UIPanel.register);
                Break();
                o.Host.Type("kaveh");
                o.Host.RunFrames(2);
                (shownBefore, writesBefore) = (o.Box.ShownCount, o.Session.Writes);
                o.Click(o.Register._registerBttn!);
                break;
            case "fetch_users/":
                o.RegisterLocally("runner3");
                stub.Fake.Add("kaveh", "x", 0);
                o.OpenLeaderboard();
                o.WaitFor(UIPanel.leaderboard);
                // Both the list and the player's own rank must have arrived before Break, or the
                // fault could hit the setup instead of the request for the next page.
                o.WaitUntil(() => o.Board._uiRecords[0]._nameTxt!.Text == "runner1" && o.Board._myRecord._rankTxt!.Text == "3", "page 1");
                Break();
                (shownBefore, writesBefore) = (o.Box.ShownCount, o.Session.Writes);
                o.Click(o.Board._nextBttn!);
                break;
            case "fetch_my_user/":
                o.RegisterLocally("runner3");
                // Set before the leaderboard is first opened, because opening it is what asks for
                // the player's own record.
                Break();
                o.Session.WaitForMainMenu();
                (shownBefore, writesBefore) = (o.Box.ShownCount, o.Session.Writes);
                o.OpenLeaderboard();
                o.WaitFor(UIPanel.leaderboard);
                break;
            default:
                o.RegisterLocally("runner3");
                o.Session.WaitForMainMenu();
                Break();
                // Well above the 997 the server holds, so an update that got through would show in
                // the final check.
                o.Game.SetMaxDistance(5000f);
                (shownBefore, writesBefore) = (o.Box.ShownCount, o.Session.Writes + 1); // the game over saves the record
                o.Game.GameOver();
                break;
        }
        o.WaitUntil(WasLogged, $"the {endpoint} exchange to end");
        o.Settle();

        // What the player sees.
        if (message == null) Assert.Equal(shownBefore, o.Box.ShownCount);
        else
        {
            // Any rise in the count passes, since only the last box's text and type are compared.
            Assert.True(o.Box.ShownCount > shownBefore, "no message was shown");
            Assert.Equal(message, o.Box.LastMessage);
            Assert.Equal(type, o.Box.LastType);
        }
        // What the log says.
        Assert.True(o.Host.Log.Lines.Any(l => l.Message.StartsWith(endpoint, StringComparison.Ordinal) && l.Message.Contains(logged, StringComparison.Ordinal)),
            $"no log line of {endpoint} with \"{logged}\"");

        // Controls alive again, nothing stored.
        Assert.Equal(writesBefore, o.Session.Writes);
        switch (endpoint)
        {
            case "register_user/":
                Assert.Equal(UIPanel.register, o.UI._upUIPanel);
                Assert.True(o.Register._registerDone);
                Assert.True(o.Register._registerBttn!.Interactable && o.Register._usernameFld!.Interactable);
                Assert.False(o.Game.IsRegistered());
                Assert.Equal("", o.Game.Username());
                break;
            case "fetch_users/":
                Assert.True(o.Board._prevBttn!.Interactable && o.Board._nextBttn!.Interactable);
                // The failed step forward must leave the page number and the rows of page 1 as
                // they were.
                Assert.Equal(1, o.Board._pageNumber);
                Assert.Equal("runner1", o.Board._uiRecords[0]._nameTxt!.Text);
                Assert.Equal("1", o.Board._uiRecords[0]._rankTxt!.Text);
                break;
            case "fetch_my_user/":
                Assert.Equal(UIPanel.leaderboard, o.UI._upUIPanel);
                Assert.True(o.Board._prevBttn!.Interactable && o.Board._nextBttn!.Interactable);
                Assert.Equal("", o.Board._myRecord._rankTxt!.Text);
                break;
            default:
                Assert.True(o.Board._prevBttn!.Interactable && o.Board._nextBttn!.Interactable);
                Assert.True(o.UI._gameOver!._panel!.ActiveSelf);
                // The server still has the distance it was given at the start: 1000 - 3.
                Assert.Equal(997, stub.Fake.DistanceOf("runner3"));
                break;
        }
    }
}
