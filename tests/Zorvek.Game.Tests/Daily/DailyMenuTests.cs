/*
 * Plays the Daily button and the leaderboard's Daily tab against a local stub server. Each test
 * sets the stub's answers by endpoint, acts through an OnlineSession, waits for the game's state
 * to change, and then reads back the requests the stub received. MenuUp opens a session with a
 * pinned day for the button's tests, and Press carries out one press by keyboard, gamepad or
 * mouse. The answers are given values that differ from the local ones, so the checks can tell
 * which source the game used.
 */
using Zorvek.Engine;
using Zorvek.Game.Tests.Online;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.Daily;

/// <summary>The main menu's Daily button and the leaderboard's Daily tab, by keyboard, gamepad and
/// mouse: the day's course from the server when it answers, else from the machine's day; a player
/// not through the training is sent to it first; the tab pages the day's board.</summary>
public sealed class DailyMenuTests
{
    /// <summary>
    /// Differs from the 1 March that the stub serves, so the course that gets loaded shows whether
    /// the server's day or the machine's was taken.
    /// </summary>
    private static readonly DateOnly MachineDay = new(2027, 2, 11);

    public enum Route { Keyboard, Gamepad, Mouse }

    /// <summary>
    /// The record has to be on disk before a session opens on the folder. The caller owns the
    /// folder and deletes it.
    /// </summary>
    private static string TrainedFolder()
    {
        var folder = GameSession.NewDataFolder();
        var record = new GameData { __trained = true };
        Array.Fill(record.__training_flags, true);
        new GameDataFile(folder, new EngineLog()).Write(record);
        return folder;
    }

    // Presses a control of the panel that is up by the route: the keyboard's and the gamepad's
    // focus moves (up, then left, as far as they go) or the mouse.
    private static void Press(OnlineSession o, UIButton target, Route route)
    {
        // A click needs no focus, so the search below is for the other two routes.
        if (route == Route.Mouse) { o.Click(target); return; }
        // Presses 0 to 5 go up and 6 to 11 go left, stopping as soon as the target is selected. A
        // target in the top row, two places left, is reached at press 7 once the ups are spent.
        // Two frames follow each press so the move is handled before the selection is read again.
        for (int i = 0; i < 12 && !ReferenceEquals(o.Session.Runtime.UI.Selected, target); i++)
        {
            bool up = i < 6;
            if (route == Route.Keyboard) o.Host.PressKey(up ? Key.Up : Key.Left);
            else o.Host.PressButton(up ? GamepadButton.DpadUp : GamepadButton.DpadLeft);
            o.Host.RunFrames(2);
        }
        Assert.Same(target, o.Session.Runtime.UI.Selected);
        if (route == Route.Keyboard) o.Host.PressKey(Key.Enter);
        else o.Host.PressButton(GamepadButton.FaceDown);
    }

    private static OnlineSession MenuUp(string url, string folder)
    {
        var o = new OnlineSession(url, folder);
        // Set before the menu comes up, so the fallback course can be computed in the test as
        // DailyCourse.For(MachineDay).
        o.Session.Runtime.Host.UtcToday = static () => MachineDay;
        o.Session.WaitForMainMenu();
        o.Host.RunSeconds(0.6f);
        return o;
    }

    [Theory]
    [InlineData(Route.Keyboard)]
    [InlineData(Route.Gamepad)]
    [InlineData(Route.Mouse)]
    public void Daily_takes_the_servers_day_and_reloads_on_its_course(Route route)
    {
        var served = DailyCourse.For(new DateOnly(2027, 3, 1));
        using var stub = new LeaderboardStub();
        // Any other endpoint gets a 404, so the course can only come from the daily/ answer.
        stub.Answer = r => r.Endpoint == "daily/"
            ? Reply.Ok(new { status = "success", day = served.DayText, seed = served.Seed, theme = served.EnvIndex, dayEnd = 0L })
            : new Reply(404, """{"status":"not_found"}""");
        string folder = TrainedFolder();
        try
        {
            using var o = MenuUp(stub.BaseUrl, folder);
            Press(o, o.UI._mainMenu!._dailyBttn!, route);
            // The menu comes up on the day's course, naming it, and the daily run starts at once.
            o.WaitUntil(() => o.Game.__daily_course != null && o.Session.Runtime.Scenes.Loads > 1 && RunnerHandler._instance_ is { _idle: false },
                "the daily run to start");
            Assert.Equal(served, o.Game.__daily_course);
            Assert.Equal(served.EnvIndex, o.Game.__env_index);
            // One press asks the server once, and the reload that follows does not ask again.
            Assert.Single(stub.To("daily/"));
            Assert.Equal(PersianShaper.Shape(UiText.Format(UiTextKey.DailyRunOf, "2027-03-01")), o.UI._mainMenu!._dailyTxt!.Text);
            // A restart after it is an ordinary run again.
            o.Game.RestartGame();
            o.Session.WaitForMainMenu();
            Assert.Null(o.Game.__daily_course);
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The two cases are a 503 with no course in it, and a well-formed success whose seed does not
    /// belong to its date.
    /// </summary>
    public enum ServerSays { Nothing, AnotherCourse }

    [Theory]
    [InlineData(ServerSays.Nothing)]
    [InlineData(ServerSays.AnotherCourse)]
    public void Without_the_servers_word_for_it_the_machines_day_is_played(ServerSays says)
    {
        using var stub = new LeaderboardStub();
        // The day and theme are the true ones for 1 March and only the seed is changed, so turning
        // this answer down depends on checking the seed against the date.
        var forged = DailyCourse.For(new DateOnly(2027, 3, 1)) with { Seed = 12345 };
        stub.Answer = r => says == ServerSays.Nothing ? new Reply(503, """{"status":"service_unavailable"}""")
            : Reply.Ok(new { status = "success", day = forged.DayText, seed = forged.Seed, theme = forged.EnvIndex, dayEnd = 0L });
        string folder = TrainedFolder();
        try
        {
            using var o = MenuUp(stub.BaseUrl, folder);
            o.Click(o.UI._mainMenu!._dailyBttn!);
            o.WaitUntil(() => o.Game.__daily_course != null, "the day's course");
            // The course is 11 February's in both cases; nothing of the 1 March answer is kept.
            Assert.Equal(DailyCourse.For(MachineDay), o.Game.__daily_course);
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_player_not_through_the_training_is_sent_to_it_first()
    {
        using var stub = new LeaderboardStub();
        // A new folder holds no record, so the session starts with an untrained player.
        using var o = MenuUp(stub.BaseUrl, GameSession.NewDataFolder());
        Assert.False(o.Game.__game_data__.__trained);
        o.Click(o.UI._mainMenu!._dailyBttn!);
        o.WaitUntil(() => RunnerHandler._instance_ is { _idle: false }, "the training run to start");
        Assert.Null(o.Game.__daily_course);
        // The training check comes before the request: the click starts a run with no course, and
        // the server is not asked for the day.
        Assert.Empty(stub.To("daily/"));
    }

    [Theory]
    [InlineData(Route.Keyboard)]
    [InlineData(Route.Gamepad)]
    [InlineData(Route.Mouse)]
    public void The_leaderboards_Daily_tab_pages_the_days_board_with_the_players_place_and_watches_its_runs(Route route)
    {
        using var stub = new LeaderboardStub();
        // The two boards begin with different names, alltime and leader, so the first row's text
        // tells which one is showing. The player's rank differs too, 7 against 2.
        stub.Answer = r => r.Endpoint switch
        {
            "fetch_users/" => Reply.Ok(new { status = "success", userList = new object[] { new { username = "alltime", score = 0, distance = 5000, verified = false } } }),
            "fetch_my_user/" => Reply.Ok(new { status = "success", rank = 7 }),
            "fetch_daily/" => Reply.Ok(new
            {
                status = "success", day = "2027-01-04", rank = 2, distance = 410,
                userList = new object[] { new { username = "leader", score = 0, distance = 640, verified = true }, new { username = "daily me", score = 0, distance = 410, verified = true } },
            }),
            "fetch_replay/" => new Reply(404, """{"status":"no_replay"}"""),
            _ => new Reply(404, """{"status":"not_found"}"""),
        };
        using var o = new OnlineSession(stub.BaseUrl);
        o.RegisterLocally("daily me");
        o.OpenLeaderboard();
        o.WaitFor(UIPanel.leaderboard);
        // The all-time board must have arrived before the tab is pressed, or the later change of
        // the first row would prove nothing.
        o.WaitUntil(() => o.Board._uiRecords[0]._nameTxt!.Text == "alltime", "the board of all time");
        o.Host.RunSeconds(0.5f);

        Press(o, o.Board._dailyBttn!, route);
        o.WaitUntil(() => o.Board._uiRecords[0]._nameTxt!.Text == "leader", "the day's board");
        Assert.True(o.Board._daily);
        var asked = Assert.Single(stub.To("fetch_daily/"));
        // The request names the registered player, and its pages count from 1.
        Assert.Equal(("daily me", 1), (asked.Username, asked.PageNo));
        // The answer holds two players, so only the first two rows are compared.
        Assert.Equal(["leader", "daily me"], o.Rows(r => r._nameTxt).Take(2));
        // Rank 2 comes from the day's answer; a 7 here would be the all-time place left over.
        Assert.Equal("2", o.Board._myRecord._rankTxt!.Text);
        Assert.Equal(PersianShaper.Shape(UiText.Format(UiTextKey.DailyBoardOf, "2027-01-04")), o.Board._boardTxt!.Text);

        // Its rows' runs are the day's.
        o.Click(o.Board._uiRecords[0]._watchBttn!);
        // The stub answers that there is no replay, so no run is watched; what matters is the
        // request itself.
        o.WaitUntil(() => stub.To("fetch_replay/").Length > 0, "the day's run to be asked for");
        var watch = stub.To("fetch_replay/").First();
        // The day asked for is the one in the board's answer.
        Assert.Equal(("leader", "2027-01-04"), (watch.Json.GetProperty("player").GetString(), watch.Json.GetProperty("day").GetString()));

        // And back to all time.
        o.Click(o.Board._dailyBttn!);
        o.WaitUntil(() => o.Board._uiRecords[0]._nameTxt!.Text == "alltime", "the board of all time again");
        Assert.False(o.Board._daily);
        Assert.Equal("", o.Board._boardTxt!.Text);
    }
}
