/*
 * Plays registration and the leaderboard by key, click or direct call, then checks the panels, the
 * stored record and the requests that reached the server. Each test starts a RealBoard, points an
 * OnlineSession at its stub and seeds users through stub.Fake. Answers come some frames after a
 * request, so a test waits for the result it needs, and calls Settle before it asserts that
 * something did not happen. Some tests replace stub.Answer to delay or change one endpoint's
 * answers and pass the rest on. RegisterLocally gives the game a name without going through the
 * panel.
 */
using System.Globalization;
using System.Web;
using Zorvek.Engine;
using static Zorvek.Game.UIController;
using MsgType = Zorvek.Game.UIDialogBox.MsgType;

namespace Zorvek.Game.Tests.Online;

/// <summary>Registration and the leaderboard played through the panels against our own server on
/// loopback (a recording stub in front of it passes every request on).</summary>
public sealed class LeaderboardFlowTests
{
    /// <summary>
    /// The number in a name is also its rank, as long as nobody else is seeded among them; the
    /// paging tests rely on this. Distances stay above zero up to a count of 50.
    /// </summary>
    private static void AddRunners(LeaderboardStub stub, int count)
    {
        // runner1 is first with 5000 m, each next one 100 m behind.
        for (int i = 1; i <= count; i++) stub.Fake.Add("runner" + i, RequestJson.MakeHash("runner" + i), 5100 - 100 * i);
    }

    [Fact]
    public void A_first_registration_stores_the_name_sends_the_best_distance_and_opens_the_leaderboard()
    {
        using var board = RealBoard.Start();
        var stub = board.Stub;
        using var o = new OnlineSession(stub.BaseUrl);
        AddRunners(stub, 3);
        // The fraction is cut, not rounded: 1234.9 is sent and shown as 1234, which places the
        // player fourth, behind runner3 with 4800.
        o.Game.SetMaxDistance(1234.9f);
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.register);
        // Counted after the best distance is set, so that the one write expected below is the
        // registration's.
        int writes = o.Session.Writes;

        // The hidden mobile-number field's text goes nowhere.
        Assert.False(o.Register._mobileNumFld!.SceneObject.ActiveInHierarchy);
        o.Register._mobileNumFld.Text = "09121234567";
        // Typed at the keyboard into the field that has the focus, a slip mended, Enter to send.
        Assert.True(o.Register._usernameFld!.IsFocused);
        // The x is the slip: Backspace takes it off again and leaves " kaveh". The leading blank
        // is kept on purpose, and the hash is expected to be made from the name with it.
        o.Host.Type(" kavehx");
        o.Host.RunFrames(2);
        o.Host.PressKey(Key.Backspace);
        o.Host.RunFrames(2);
        o.Host.PressKey(Key.Enter);
        o.WaitFor(UIPanel.leaderboard);
        // The panel comes up before its own row is filled and before the best distance has been
        // sent, so both are waited for.
        o.WaitUntil(() => o.Board._myRecord._rankTxt!.Text != "" && stub.To("update_my_user/").Length == 1, "the own row and the update");

        string hash = RequestJson.MakeHash(" kaveh");
        var register = Assert.Single(stub.To("register_user/"));
        Assert.StartsWith("application/x-www-form-urlencoded", register.ContentType);
        // The form has a single field, web_data, and the request's JSON travels inside it.
        Assert.Equal("web_data", Assert.Single(HttpUtility.ParseQueryString(register.Body).AllKeys));
        Assert.Equal((" kaveh", hash), (register.Username, register.Hash)); // sent as typed, leading blank and all
        Assert.True(o.Game.IsRegistered());
        Assert.Equal((" kaveh", hash), (o.Game.Username(), o.Game.HashCode()));
        Assert.Equal(writes + 1, o.Session.Writes);
        Assert.All(stub.Requests, r => Assert.Equal("", r.Json.GetProperty("mobileNum").GetString()));
        Assert.Equal("", o.Game.MobileNum());

        var update = Assert.Single(stub.To("update_my_user/"));
        Assert.Equal(1234, update.Distance);
        Assert.Equal(1234, stub.Fake.DistanceOf(" kaveh"));
        // Every later request carries the hash made at registration.
        Assert.All(stub.Requests.Where(r => r.Endpoint != "register_user/"), r => Assert.Equal((" kaveh", hash), (r.Username, r.Hash)));

        Assert.Equal(ServerMessages.Registered, o.Box.LastMessage);
        Assert.Equal(MsgType.register, o.Box.LastType);
        Assert.Equal(["1", "2", "3", "4"], o.Rows(r => r._rankTxt).Take(4));
        Assert.Equal(["runner1", "runner2", "runner3", " kaveh"], o.Rows(r => r._nameTxt).Take(4));
        Assert.Equal(("4", " kaveh", "1234"), (o.Board._myRecord._rankTxt!.Text, o.Board._myRecord._nameTxt!.Text, o.Board._myRecord._distTxt!.Text));
    }

    [Fact]
    public void The_token_registration_answers_is_kept_in_the_record_and_never_logged_nor_put_in_a_replay()
    {
        using var board = RealBoard.Start();
        using var o = new OnlineSession(board.Stub.BaseUrl);
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.register);
        o.Host.Type("tokenholder");
        o.Host.RunFrames(2);
        o.Host.PressKey(Key.Enter);
        o.WaitFor(UIPanel.leaderboard);

        string token = o.Game.Token();
        Assert.Matches("^[0-9a-f]{64}$", token);
        // Read back from the file on disk, so the token is shown to be saved and not just held in
        // memory.
        Assert.Equal(token, GameDataCodec.Decode(File.ReadAllBytes(o.Session.RecordPath), out _)!.__token);
        Assert.DoesNotContain(o.Host.Log.Lines, line => line.Message.Contains(token, StringComparison.Ordinal));
        // Shows that the registration did write to the log; without this, the check above would
        // also pass on an empty log.
        Assert.Contains(o.Host.Log.Lines, line => line.Message.StartsWith("register_user/:", StringComparison.Ordinal));

        // The header of a replay carries a copy of the player record. The copy's token must be
        // blank, while the live record, checked last, must still have its own.
        var header = RunHeader.Capture("Game", firstLoad: false, hasBestRun: false);
        Assert.Equal("", GameDataCodec.Decode(header.Record, out _)!.__token);
        Assert.Equal(token, o.Game.Token());
    }

    [Fact]
    public void A_taken_name_is_refused_and_nothing_is_stored_until_another_name_is_taken()
    {
        using var board = RealBoard.Start();
        var stub = board.Stub;
        using var o = new OnlineSession(stub.BaseUrl);
        // Differs from the name typed below only in its capital, so the refusal also shows that
        // names are compared without regard to case.
        stub.Fake.Add("Kaveh", RequestJson.MakeHash("Kaveh"), 300);
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.register);
        int writes = o.Session.Writes;

        o.Host.Type("kaveh");
        o.Host.RunFrames(2);
        o.Click(o.Register._registerBttn!);
        o.WaitUntil(() => o.Box.LastMessage == ServerMessages.UsernameAlreadyExists, "the refusal");

        // A refusal by the server comes in a box of type register; one made in the game, as in the
        // next test, has type mission.
        Assert.Equal(MsgType.register, o.Box.LastType);
        Assert.Equal(ServerMessages.UsernameAlreadyExists, o.Register._ruleTxt!.Text);
        Assert.False(o.Game.IsRegistered());
        Assert.Equal(writes, o.Session.Writes);
        Assert.Equal(UIPanel.register, o.UI._upUIPanel);
        // The button must work again after a refusal, or the second name could not be sent.
        Assert.True(o.Register._registerBttn!.Interactable);

        o.Register._usernameFld!.Text = "kaveh2";
        o.Click(o.Register._registerBttn!);
        o.WaitFor(UIPanel.leaderboard);
        Assert.Equal("kaveh2", o.Game.Username());
    }

    /// <summary>
    /// The accepted lengths run from 3 to 15: "ab" is too short and the last name, with 16 letters,
    /// too long. Three blanks pass the length rule and fail the next one, though a blank before
    /// letters is accepted in the first test.
    /// </summary>
    [Theory]
    [InlineData("ab", ServerMessages.MinimumLength)]
    [InlineData("", ServerMessages.MinimumLength)]
    [InlineData("   ", ServerMessages.JustAlphanumeric)]
    [InlineData("sara-2", ServerMessages.JustAlphanumeric)]
    [InlineData("abcdefghijklmnop", ServerMessages.MaximumLength)]
    public void A_name_that_breaks_a_rule_never_reaches_the_server_and_shows_the_rule(string name, string rule)
    {
        using var board = RealBoard.Start();
        var stub = board.Stub;
        using var o = new OnlineSession(stub.BaseUrl);
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.register);

        if (name.Length > 0) o.Host.Type(name);
        o.Host.RunFrames(2);
        o.Host.PressKey(Key.Enter);
        // Gives a request that should not be sent the time to show up before the stub is found
        // empty.
        o.Settle();

        Assert.Equal(rule, o.Box.LastMessage);
        Assert.Equal(MsgType.mission, o.Box.LastType);
        Assert.Equal(rule, o.Register._ruleTxt!.Text);
        Assert.Empty(stub.Requests);
        Assert.Equal(UIPanel.register, o.UI._upUIPanel);
        // The refused name stays in the field, so the player can mend it and need not type it
        // again.
        Assert.Equal(name, o.Register._usernameFld!.Text);
    }

    [Fact]
    public void By_keyboard_the_focus_stays_in_the_name_field_through_each_refusal_until_a_name_is_taken()
    {
        using var board = RealBoard.Start();
        var stub = board.Stub;
        using var o = new OnlineSession(stub.BaseUrl);
        stub.Fake.Add("Kaveh", RequestJson.MakeHash("Kaveh"), 300);
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.register);
        var field = o.Register._usernameFld!;
        // Checks the UI's selection and the field's own focus together. The test never clicks the
        // field again, so what it types next arrives only if both have stayed.
        void AssertTypingInTheField()
        {
            Assert.Same(field, o.Session.Runtime.UI.Selected);
            Assert.True(field.IsFocused);
        }

        // Refused here: too short.
        o.Host.Type("ka");
        o.Host.RunFrames(2);
        o.Host.PressKey(Key.Enter);
        o.Settle(4);
        Assert.Equal(ServerMessages.MinimumLength, o.Register._ruleTxt!.Text);
        AssertTypingInTheField();

        // Refused by the server: taken.
        o.Host.Type("veh");
        o.Host.RunFrames(2);
        // Typing on takes the old rule away before anything is sent again.
        Assert.Equal("", o.Register._ruleTxt.Text);
        o.Host.PressKey(Key.Enter);
        o.WaitUntil(() => o.Register._ruleTxt.Text == ServerMessages.UsernameAlreadyExists, "the refusal");
        o.Settle(4);
        AssertTypingInTheField();

        o.Host.Type("2");
        o.Host.RunFrames(2);
        Assert.Equal("", o.Register._ruleTxt.Text);
        o.Host.PressKey(Key.Enter);
        o.WaitFor(UIPanel.leaderboard);
        Assert.Equal("kaveh2", o.Game.Username());
        // "ka" is missing from the requests because the game itself refused it.
        Assert.Equal(["kaveh", "kaveh2"], stub.To("register_user/").Select(r => r.Username));
    }

    /// <summary>
    /// The expected rule is that of the edited name: "ab" with "c" is valid and shows nothing, "ab"
    /// less one letter is still too short, and "sara-2" less two is "sara". Sixteen letters less
    /// one just fit. In the last case 15 deletions take a name that was too long to one that is too
    /// short, so the rule must change and not merely vanish.
    /// </summary>
    [Theory]
    [InlineData("ab", "c", 0, "")]
    [InlineData("ab", "", 1, ServerMessages.MinimumLength)]
    [InlineData("ab", "c-", 0, ServerMessages.JustAlphanumeric)]
    [InlineData("sara-2", "", 2, "")]
    [InlineData("abcdefghijklmnop", "", 1, "")]
    [InlineData("abcdefghijklmnopq", "", 15, ServerMessages.MinimumLength)]
    public void After_a_refusal_the_rule_shown_follows_the_name_as_it_is_edited(string refused, string typed, int backspaces, string rule)
    {
        using var board = RealBoard.Start();
        using var o = new OnlineSession(board.Stub.BaseUrl);
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.register);
        o.Host.Type(refused);
        o.Host.RunFrames(2);
        o.Host.PressKey(Key.Enter);
        o.Host.RunFrames(2);
        // Makes sure a rule is on show before the edit, so that an empty one at the end means the
        // edit took it away.
        Assert.NotEqual("", o.Register._ruleTxt!.Text);

        if (typed.Length > 0) o.Host.Type(typed);
        o.Host.RunFrames(2);
        for (int i = 0; i < backspaces; i++)
        {
            // One key press at a time, with frames between, so that each deletion is handled as
            // its own edit.
            o.Host.PressKey(Key.Backspace);
            o.Host.RunFrames(2);
        }
        Assert.Equal(rule, o.Register._ruleTxt.Text);
        Assert.Empty(board.Stub.Requests);
    }

    [Fact]
    public void Enter_on_the_focused_register_button_checks_the_name_once()
    {
        using var board = RealBoard.Start();
        using var o = new OnlineSession(board.Stub.BaseUrl);
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.register);
        o.Host.Type("ab");
        o.Host.RunFrames(2);
        o.Host.PressKey(Key.Tab);
        o.Host.RunFrames(2);
        o.Host.PressKey(Key.Tab);
        o.Host.RunFrames(2);
        // Two Tabs lead from the name field to the button. Should the tab order change, the test
        // stops here and not at a misleading count below.
        Assert.Same(o.Register._registerBttn, o.Session.Runtime.UI.Selected);
        // Enter could act both as a press of the focused button and as the form's own send key.
        // Counting the boxes from here shows that just one check came of it.
        int shown = o.Box.ShownCount;
        o.Host.PressKey(Key.Enter);
        o.Settle();
        Assert.Equal(shown + 1, o.Box.ShownCount);
        Assert.Equal(ServerMessages.MinimumLength, o.Box.LastMessage);
        Assert.Empty(board.Stub.Requests);
    }

    [Fact]
    public void Registering_again_replaces_name_and_hash_and_sends_no_update()
    {
        using var board = RealBoard.Start();
        var stub = board.Stub;
        using var o = new OnlineSession(stub.BaseUrl);
        o.RegisterLocally("oldname");
        // Gives the player a distance that could be sent, so the missing update below means
        // something. A first registration does send one.
        o.Game.SetMaxDistance(700f);
        o.Session.WaitForMainMenu();
        // A registered player is taken straight to the leaderboard, so the register panel is
        // called up directly.
        o.UI.OnRegisterUp();
        o.WaitFor(UIPanel.register);

        o.Register.Register("newname");
        o.WaitFor(UIPanel.leaderboard);
        // An update would follow the registration's answer, so it gets time to appear before its
        // absence is asserted.
        o.Settle();

        Assert.Equal(("newname", RequestJson.MakeHash("newname")), (o.Game.Username(), o.Game.HashCode()));
        Assert.Empty(stub.To("update_my_user/"));
    }

    [Fact]
    public void Pages_step_by_nine_and_stop_at_the_last_page_that_has_users()
    {
        using var board = RealBoard.Start();
        var stub = board.Stub;
        using var o = new OnlineSession(stub.BaseUrl);
        AddRunners(stub, 22);
        o.RegisterLocally("runner20");
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.leaderboard);
        // Counts the answers by the log lines the game writes for them, whereas the stub's list
        // counts the requests.
        int Answered() => o.Host.Log.Lines.Count(l => l.Message.StartsWith("fetch_users/", StringComparison.Ordinal));
        // A page button with no page its way stays pressable but looks dead, as a disabled one does.
        bool LooksDead(UIButton b) => b.SceneObject.GetComponent<CanvasGroup>()!.Alpha < 1f;
        void Looks(bool prevDead, bool nextDead)
        {
            Assert.Equal(prevDead, LooksDead(o.Board._prevBttn!));
            Assert.Equal(nextDead, LooksDead(o.Board._nextBttn!));
        }
        // Presses once and waits for exactly one more answer, then checks that one request was
        // made and for which page. The page asked for need not be the page shown: past the end,
        // page 4 is asked for while runner19 of page 3 stays in the first row.
        void Page(Action press, int asked, string firstName)
        {
            int before = Answered();
            press();
            o.WaitUntil(() => Answered() == before + 1, $"page {asked}");
            o.Settle(4);
            // Both buttons take a press even at the ends of the ranking, where one merely looks
            // dead.
            Assert.True(o.Board._nextBttn!.Interactable && o.Board._prevBttn!.Interactable);
            Assert.Equal(before + 1, stub.To("fetch_users/").Length);
            Assert.Equal(asked, stub.To("fetch_users/")[^1].PageNo);
            Assert.Equal(firstName, o.Board._uiRecords[0]._nameTxt!.Text);
        }
        // The first page must have been answered before Page takes its first count, or that answer
        // would be mistaken for the one to the press.
        o.WaitUntil(() => o.Board._uiRecords[0]._nameTxt!.Text == "runner1", "page 1");
        Assert.Equal(Enumerable.Range(1, 9).Select(i => i.ToString(CultureInfo.InvariantCulture)), o.Rows(r => r._rankTxt));
        o.Settle(2);
        Looks(prevDead: true, nextDead: false);

        // Previous on page 1 asks for page 1 again.
        Page(() => o.Click(o.Board._prevBttn!), 1, "runner1");
        Assert.Equal(1, o.Board._pageNumber);
        Looks(prevDead: true, nextDead: false);

        Page(() => o.Click(o.Board._nextBttn!), 2, "runner10");
        Looks(prevDead: false, nextDead: false);
        // The Page Down key must do the same as the next button.
        Page(() => o.Host.PressKey(Key.PageDown), 3, "runner19");
        Looks(prevDead: false, nextDead: true); // a short page: the ranking ends here
        Assert.Equal(3, o.Board._pageNumber);
        // 22 users fill two pages of nine and four rows of the third, so the other five must be
        // blank.
        Assert.Equal(["19", "20", "21", "22", "", "", "", "", ""], o.Rows(r => r._rankTxt));
        Assert.Equal(["runner19", "runner20", "runner21", "runner22", "", "", "", "", ""], o.Rows(r => r._nameTxt));
        Assert.Equal(["3200", "3100", "3000", "2900", "", "", "", "", ""], o.Rows(r => r._distTxt));

        // Past the last page: the server has nobody there, the last page stays, and "next" asks again.
        Page(() => o.Click(o.Board._nextBttn!), 4, "runner19");
        Assert.Equal(3, o.Board._pageNumber);
        // The second press asks for page 4 again and not 5, because an empty answer did not move
        // the page number.
        Page(() => o.Click(o.Board._nextBttn!), 4, "runner19");
        Assert.Equal(3, o.Board._pageNumber);
        Assert.Equal("22", o.Board._uiRecords[3]._rankTxt!.Text);
        Looks(prevDead: false, nextDead: true);

        // One step back from 3 is 2: the two tries past the end left nothing to undo.
        Page(() => o.Host.PressKey(Key.PageUp), 2, "runner10");
        Assert.Equal(2, o.Board._pageNumber);
        Looks(prevDead: false, nextDead: false);
    }

    /// <summary>
    /// With page 2 delayed, the request made after it is answered first. The late answer must then
    /// not overwrite page 3 in the first case, or page 1 of the reopened panel in the second.
    /// </summary>
    [Theory]
    [InlineData(false, 3, "runner19", "19")] // "next" again while page 2 is on its way
    [InlineData(true, 1, "runner1", "1")]    // the panel closed and opened again meanwhile
    public void A_late_page_answer_is_left_out_and_the_rows_show_the_page_asked_last_with_its_ranks(bool reopen, int page, string first, string firstRank)
    {
        using var board = RealBoard.Start();
        var stub = board.Stub;
        using var o = new OnlineSession(stub.BaseUrl);
        AddRunners(stub, 22);
        o.RegisterLocally("runner20");
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.leaderboard);
        o.WaitUntil(() => o.Board._uiRecords[0]._nameTxt!.Text == "runner1", "page 1");
        int Answered() => o.Host.Log.Lines.Count(l => l.Message.StartsWith("fetch_users/", StringComparison.Ordinal));

        // Page 2 comes back late; every other page at once.
        stub.Answer = r => r.Endpoint == "fetch_users/" && r.PageNo == 2 ? stub.Fake.Answer(r) with { DelayMs = 1300 } : stub.Fake.Answer(r);
        o.Click(o.Board._nextBttn!);
        o.WaitUntil(() => stub.To("fetch_users/").Length == 2, "page 2 to be asked");
        // The page buttons are dead while a page is on its way, so the second "next" is a direct
        // call to OnNextPage and not a click.
        if (reopen)
        {
            o.Host.PressKey(Key.Escape);
            o.WaitFor(UIPanel.mainMenu);
            o.OpenLeaderboard();
            o.WaitFor(UIPanel.leaderboard);
        }
        else o.Board.OnNextPage();
        o.WaitUntil(() => stub.To("fetch_users/").Length == 3, "the next page to be asked");
        Assert.Equal(page, stub.To("fetch_users/")[^1].PageNo);
        // Three answers in all: the first page, the page asked for last and the late page 2.
        // Without waiting for the late one, the test could end before it had a chance to do harm.
        o.WaitUntil(() => Answered() == 3, "both answers");
        o.Settle(4);

        Assert.Equal(page, o.Board._pageNumber);
        Assert.Equal((firstRank, first), (o.Board._uiRecords[0]._rankTxt!.Text, o.Board._uiRecords[0]._nameTxt!.Text));
        // Each row's rank is its user's place on the board: the name says which.
        for (int i = 0; i < o.Board._uiRecords.Length; i++)
        {
            string name = o.Board._uiRecords[i]._nameTxt!.Text;
            if (name != "") Assert.Equal("runner" + o.Board._uiRecords[i]._rankTxt!.Text, name);
        }
        Assert.True(o.Board._nextBttn!.Interactable && o.Board._prevBttn!.Interactable);
    }

    [Fact]
    public void The_own_row_shows_the_server_rank_beside_the_best_distance_of_this_device()
    {
        using var board = RealBoard.Start();
        var stub = board.Stub;
        using var o = new OnlineSession(stub.BaseUrl);
        AddRunners(stub, 12);
        o.RegisterLocally("runner11"); // the server holds 4000 m for this name
        // Better than the server's 4000 m, so the row can be told to mix two sources: rank 11 from
        // the server, 4321 from the device.
        o.Game.SetMaxDistance(4321.7f);
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.leaderboard);
        o.WaitUntil(() => o.Board._myRecord._rankTxt!.Text != "", "the own row");

        Assert.Equal(("11", "runner11", "4321"), (o.Board._myRecord._rankTxt!.Text, o.Board._myRecord._nameTxt!.Text, o.Board._myRecord._distTxt!.Text));
        // Opening the leaderboard does not send the better distance.
        Assert.Empty(stub.To("update_my_user/"));
    }

    [Fact]
    public void A_game_over_sends_the_best_distance_only_for_a_registered_player()
    {
        using var board = RealBoard.Start();
        var stub = board.Stub;
        using var o = new OnlineSession(stub.BaseUrl);
        stub.Fake.Add("kaveh", RequestJson.MakeHash("kaveh"), 100);
        o.Session.WaitForMainMenu();
        o.Game.SetMaxDistance(812.7f);
        // The game is ended by a direct call, with no run played. Without a registered name
        // nothing may be sent, though there is a best distance.
        o.Game.GameOver();
        o.Settle();
        Assert.Empty(stub.Requests);

        o.RegisterLocally("kaveh");
        o.Game.GameOver();
        // The same best distance is now sent, cut from 812.7 to 812, and replaces the server's
        // 100.
        o.WaitUntil(() => stub.Fake.DistanceOf("kaveh") == 812, "the update");
        Assert.Equal(812, Assert.Single(stub.To("update_my_user/")).Distance);
        Assert.True(o.UI._gameOver!._panel!.ActiveSelf);
        // The answer to this update must not bring the leaderboard up over the game-over panel.
        Assert.False(o.UI._leaderboard!._panel!.ActiveSelf);
    }

    [Fact]
    public void The_page_buttons_stay_dead_while_a_page_is_on_its_way()
    {
        using var board = RealBoard.Start();
        var stub = board.Stub;
        using var o = new OnlineSession(stub.BaseUrl);
        AddRunners(stub, 12);
        o.RegisterLocally("runner2");
        // Only the pages are held back, for a second and a half; the own row and the update are
        // answered at once.
        stub.Answer = r => r.Endpoint == "fetch_users/" ? stub.Fake.Answer(r) with { DelayMs = 1500 } : stub.Fake.Answer(r);
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.leaderboard);
        // The panel is up and the own row has come, but the first page has not.
        o.WaitUntil(() => o.Board._myRecord._rankTxt!.Text == "2", "the own row");
        o.Game.GameOver(); // a record update that ends meanwhile must not wake them either
        o.WaitUntil(() => stub.To("update_my_user/").Length == 1, "the update");
        o.Settle(10);
        // An empty first row shows that the page is still on its way, which the check of the
        // buttons depends on.
        Assert.Equal("", o.Board._uiRecords[0]._nameTxt!.Text);
        // Not interactable at all, unlike at the end of the ranking, where a button looks dead but
        // can be pressed.
        Assert.False(o.Board._nextBttn!.Interactable || o.Board._prevBttn!.Interactable);

        o.WaitUntil(() => o.Board._uiRecords[0]._nameTxt!.Text == "runner1", "page 1");
        Assert.True(o.Board._nextBttn!.Interactable && o.Board._prevBttn!.Interactable);
        Assert.Single(stub.To("fetch_users/"));
    }

    [Theory]
    [InlineData(false)] // the player waits on the main menu
    [InlineData(true)]  // the player has started a run
    public void A_registration_answer_after_the_panel_went_down_registers_and_brings_nothing_up(bool run)
    {
        using var board = RealBoard.Start();
        var stub = board.Stub;
        using var o = new OnlineSession(stub.BaseUrl);
        // The delay leaves time to close the panel, and in the second case to start a run, before
        // the answer comes.
        stub.Answer = r => r.Endpoint == "register_user/" ? stub.Fake.Answer(r) with { DelayMs = 1300 } : stub.Fake.Answer(r);
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.register);
        o.Host.Type("kaveh");
        o.Host.RunFrames(2);
        o.Host.PressKey(Key.Enter);
        // Escape must come after the request has gone out; before that, it would simply leave the
        // panel with nothing sent.
        o.WaitUntil(() => stub.To("register_user/").Length == 1, "the registration to be sent");

        // Escape while it is on its way: the panel slides out, its controls stay dead.
        o.Host.PressKey(Key.Escape);
        o.WaitFor(UIPanel.mainMenu);
        // Confirms that the answer is still to come once the menu is up, as otherwise it would not
        // be a late one.
        Assert.False(o.Register._registerDone);
        Assert.False(o.Register._registerBttn!.Interactable || o.Register._usernameFld!.Interactable || o.Register._mobileNumFld!.Interactable);
        UIPanel expected = UIPanel.mainMenu;
        if (run)
        {
            // On the main menu Enter starts a run.
            o.Host.PressKey(Key.Enter);
            o.WaitFor(UIPanel.hud);
            expected = UIPanel.hud;
        }

        // The answer is kept as any success is, and the player stays where they are.
        o.WaitUntil(() => o.Register._registerDone, "the answer");
        o.WaitUntil(() => o.Game.IsRegistered(), "the registration to be kept");
        // Sixty frames give a panel called up by mistake the time to show before the checks below.
        o.Settle(60);
        Assert.Equal(("kaveh", RequestJson.MakeHash("kaveh")), (o.Game.Username(), o.Game.HashCode()));
        // The best distance still follows the registration, although the player has left the
        // panel.
        Assert.Single(stub.To("update_my_user/"));
        Assert.Equal(expected, o.UI._upUIPanel);
        Assert.False(o.Board._panel!.ActiveSelf, "the leaderboard came up over the player");
        Assert.False(o.Register._panel!.ActiveSelf);
        Assert.Equal(run, o.UI._hud!._panel!.ActiveSelf);
        // The answer wakes the controls even on a hidden panel, so they work when it is next
        // opened.
        Assert.True(o.Register._registerBttn!.Interactable && o.Register._usernameFld!.Interactable);
    }

    [Fact]
    public void Escape_while_typing_a_name_goes_back_to_the_main_menu_and_sends_nothing()
    {
        using var board = RealBoard.Start();
        var stub = board.Stub;
        using var o = new OnlineSession(stub.BaseUrl);
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.register);
        o.Host.Type("kav");
        o.Host.RunFrames(2);
        // The field must have the focus here, so that Escape is tried while the keys are going to
        // it.
        Assert.True(o.Register._usernameFld!.IsFocused);
        o.Host.PressKey(Key.Escape);
        o.WaitFor(UIPanel.mainMenu);
        o.Settle();
        Assert.Empty(stub.Requests);
        Assert.False(o.Register._panel!.ActiveSelf);
    }

    [Fact]
    public void The_verification_panel_takes_any_code_and_goes_on_to_the_leaderboard()
    {
        using var board = RealBoard.Start();
        var stub = board.Stub;
        using var o = new OnlineSession(stub.BaseUrl);
        var verify = o.UI._regVerify!;
        o.Session.WaitForMainMenu();
        o.UI.RegVerifyUp();
        o.WaitFor(UIPanel.regVerify);
        // Any text passes, even none, so the button below goes on whatever is typed.
        Assert.True(verify.VallidateInput("") && verify.VallidateInput("not a code at all"));
        Assert.True(verify._verifyCodeFld!.IsFocused);
        o.Host.Type("1234");
        o.Host.RunFrames(2);
        o.Click(verify._verifyBttn!);
        o.WaitFor(UIPanel.register); // a player not registered yet is asked for a name
        o.Settle();
        // The code is not sent anywhere.
        Assert.Empty(stub.Requests);
    }

    [Fact]
    public void A_page_answer_without_a_user_list_empties_the_rows_and_keeps_the_page()
    {
        using var board = RealBoard.Start();
        var stub = board.Stub;
        using var o = new OnlineSession(stub.BaseUrl);
        AddRunners(stub, 12);
        o.RegisterLocally("runner1");
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.leaderboard);
        o.WaitUntil(() => o.Board._uiRecords[0]._nameTxt!.Text == "runner1", "page 1");

        // The answer reports success but has no list, which is not the same as the server saying
        // that a page has nobody on it.
        stub.Answer = r => r.Endpoint == "fetch_users/" ? Reply.With("success") : stub.Fake.Answer(r);
        o.Click(o.Board._nextBttn!);
        o.WaitUntil(() => o.Board._uiRecords[0]._nameTxt!.Text == "", "the rows to empty");
        Assert.All(o.Rows(r => r._rankTxt), rank => Assert.Equal("", rank));
        // The number does move on to 2 here, whereas going past the last page leaves it where it
        // was.
        Assert.Equal(2, o.Board._pageNumber);
        Assert.Equal("1", o.Board._myRecord._rankTxt!.Text); // the own row keeps its labels
    }
}
