using System.Collections;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The leaderboard: the server's ranking nine users to a page, paged forwards and backwards, and
/// the player's own rank beside the best distance this device holds. It also sends the best
/// distance after every run of a registered player, also while the panel is down (its tasks run
/// on the panel's root, which stays active).
/// </summary>
public sealed class UILeaderboard : UIBehaviour
{
    /// <summary>One row: rank, name and distance; a run the server verified carries the mark and a
    /// Watch button (the player's own row has neither).</summary>
    public sealed class UiRecordData
    {
        public UILabel? _rankTxt;
        public UILabel? _nameTxt;
        public UILabel? _distTxt;
        public SceneObject? _verifiedMark;
        public UIButton? _watchBttn;

        /// <summary>Whose run the Watch button asks for: the row's name, when its run is verified.</summary>
        public string? Player { get; private set; }

        public void Set(UserJson user)
        {
            if (_nameTxt != null) _nameTxt.Text = user.username ?? "";
            if (_distTxt != null) _distTxt.Text = Numbers.Text(user.distance);
            Player = user.verified ? user.username ?? "" : null;
            _verifiedMark?.SetActive(user.verified);
            _watchBttn?.SceneObject.SetActive(user.verified);
        }

        public void Set(int rank, UserJson user)
        {
            if (_rankTxt != null) _rankTxt.Text = Numbers.Text(rank);
            Set(user);
        }

        public void Set(int rank, string name, int distance)
        {
            if (_rankTxt != null) _rankTxt.Text = Numbers.Text(rank);
            if (_nameTxt != null) _nameTxt.Text = name;
            if (_distTxt != null) _distTxt.Text = Numbers.Text(distance);
        }

        public void Clear()
        {
            if (_rankTxt != null) _rankTxt.Text = "";
            if (_nameTxt != null) _nameTxt.Text = "";
            if (_distTxt != null) _distTxt.Text = "";
            Player = null;
            _verifiedMark?.SetActive(false);
            _watchBttn?.SceneObject.SetActive(false);
        }
    }

    /// <summary>Users to a page on the server.</summary>
    public const int PageSize = 9;

    public UiRecordData[] _uiRecords = [];
    public UiRecordData _myRecord = new();
    public UIButton? _backBttn;
    public UIButton? _prevBttn;
    public UIButton? _nextBttn;

    public override UISelectable? MainAction => _backBttn;
    /// <summary>The page asked for last, from 1.</summary>
    public int _pageNumber = 1;
    /// <summary>False while a page request is in flight: panel moves then leave the page buttons dead.</summary>
    public bool _fetchDone = true;

    private int _pagesInFlight;
    // Counts the page requests; only the answer to the one asked last is shown.
    private int _pageAsks;
    // The page the rows were last filled from (1 from each opening), where the page number goes
    // back to when the page asked last does not come.
    private int _pageOnRows = 1;
    // The last page the server has users for, once an answer has shown it (0: not known yet).
    private int _lastPage;

    /// <summary>A page before the one on the rows.</summary>
    public bool HasPrevPage => _pageOnRows > 1;

    /// <summary>A page after the one on the rows may exist: not once a short page or an empty one
    /// has shown where the ranking ends.</summary>
    public bool HasNextPage => _lastPage == 0 || _pageOnRows < _lastPage;

    public override UIController.UIPanel Kind => UIController.UIPanel.leaderboard;

    /// <summary>What the panel has to say: how a Watch went, else how the player's last run sent to
    /// be verified stands.</summary>
    public UILabel? _statusTxt;
    /// <summary>False while a Watch's replay is being fetched: the Watch buttons are dead then.</summary>
    public bool _watchDone = true;
    private int _watchAsks;
    private RunSubmission? _lastShown;
    private int _lastShownChanges;
    private bool _watchSaid;

    public override void ActivateUI(bool active)
    {
        if (_fetchDone) SetInteractable(active, _prevBttn, _nextBttn);
        SetInteractable(active, _dailyBttn);
        if (_watchDone)
            foreach (var row in _uiRecords) SetInteractable(active, row._watchBttn);
    }

    /// <summary>The day's board is showing (the Daily tab), not the board of all time.</summary>
    public bool _daily;
    /// <summary>The tab's button, its caption, and the line naming the day's board.</summary>
    public UIButton? _dailyBttn;
    public UILabel? _dailyCaption, _boardTxt;
    /// <summary>The day the day's board showed last ("2027-01-04", the server's).</summary>
    public string _dailyDay = "";

    /// <summary>The Daily tab: the day's board, or back to the board of all time.</summary>
    public void OnToggleDaily()
    {
        AudioController._instance_?.PlayButtonClick(true);
        _daily = !_daily;
        ShowBoardKind();
        _pageNumber = 1;
        _pageOnRows = 1;
        _lastPage = 0;
        ClearUi();
        StartTask(FetchRecordsCo(0));
        if (!_daily) StartTask(FetchMyRecordsCo());
    }

    private void ShowBoardKind()
    {
        if (_dailyCaption != null) _dailyCaption.Text = PersianShaper.Shape(UiText.Get(_daily ? UiTextKey.AllTime : UiTextKey.Daily));
        if (_boardTxt != null) _boardTxt.Text = _daily && _dailyDay.Length > 0 ? PersianShaper.Shape(UiText.Format(UiTextKey.DailyBoardOf, _dailyDay)) : "";
    }

    public override void SetUI()
    {
        // Opened from the day's course, the panel shows the day's board.
        _daily = GameController.__instance__?.__daily_course != null;
        ShowBoardKind();
        _pageNumber = 1;
        _pageOnRows = 1;
        _lastPage = 0;
        _watchSaid = false;
        ShowLastRun();
        StartTask(FetchRecordsCo(0));
        if (!_daily) StartTask(FetchMyRecordsCo());
    }

    // The player's last run sent to be verified, while no Watch has anything to say.
    private void ShowLastRun()
    {
        _lastShown = RunSubmission.Last;
        _lastShownChanges = _lastShown?.Changes ?? 0;
        if (_watchSaid) return;
        SayStatus(_lastShown == null ? "" : ServerMessages.LastRun(_lastShown.Text));
    }

    private void SayStatus(string text)
    {
        if (_statusTxt != null) _statusTxt.Text = text.Length == 0 ? "" : PersianShaper.Shape(text);
    }

    protected override void Update()
    {
        if (RunSubmission.Last is { } last && (!ReferenceEquals(last, _lastShown) || last.Changes != _lastShownChanges)) ShowLastRun();

        // Page Up / Page Down page through the buttons, so a dead button stays dead; the arrows and
        // the D-pad move the panels' focus onto the page buttons like any other control.
        if (_uiStat != UIController.UIStat.up || Runtime.UI.WantsKeyboard) return;
        if (Input.GetKeyDown(Key.PageUp)) _prevBttn?.Click();
        else if (Input.GetKeyDown(Key.PageDown)) _nextBttn?.Click();
    }

    public void OnNextPage()
    {
        StartTask(FetchRecordsCo(1));
        AudioController._instance_?.PlayButtonClick(true);
    }

    public void OnPrevPage()
    {
        StartTask(FetchRecordsCo(-1));
        AudioController._instance_?.PlayButtonClick(true);
    }

    /// <summary>Sends the player's best distance to the server.</summary>
    public void UpdateMyRecord() => StartTask(UpdateMyRecordCo());

    /// <summary>Asks for the page <paramref name="page"/> steps (0, +1 or −1) from the last one;
    /// previous on page 1 asks for page 1 again. The rows are labelled by the page asked for; an
    /// answer overtaken by a later request (another step, the panel opened again) is left out.</summary>
    public IEnumerator FetchRecordsCo(int page)
    {
        _pageNumber = Math.Max(_pageNumber + page, 1);
        int asked = _pageNumber;
        int ask = ++_pageAsks;
        var game = GameController.__instance__;
        bool daily = _daily;
        var exchange = daily
            ? ServerExchange.Send(GameConfig.__fetch_daily_url__, RequestJson.FetchDaily(game?.Username() ?? "", game?.HashCode() ?? "", asked))
            : ServerExchange.Send(GameConfig.__fetch_users_url__, new RequestJson(game?.Username() ?? "", game?.HashCode() ?? "", asked));
        ActivateUI(false);
        _pagesInFlight++;
        _fetchDone = false;
        try
        {
            yield return exchange.Wait();
        }
        finally
        {
            // Also when the task is stopped: the buttons must not stay dead for good.
            if (--_pagesInFlight == 0) _fetchDone = true;
        }
        ActivateUI(true);

        var outcome = exchange.Finish(Log);
        // A later request decides what the rows show.
        if (ask != _pageAsks) yield break;
        // The day's board answers the player's own place and run of the day with each page.
        if (daily && outcome == ExchangeOutcome.Answered && exchange.Result is { status: "success" or "no_user_list" } dayAnswer)
        {
            _dailyDay = dayAnswer.day ?? "";
            ShowBoardKind();
            _myRecord.Set(dayAnswer.rank, game?.Username() ?? "", dayAnswer.distance ?? 0);
            if (dayAnswer.status == "no_user_list" && asked == 1) ClearUi();
        }
        if (outcome == ExchangeOutcome.Answered && exchange.Result!.status == "success")
        {
            ClearUi();
            _pageOnRows = asked;
            var users = exchange.Result.userList;
            if (users == null) yield break;
            for (int i = 0; i < users.Length && i < _uiRecords.Length; i++)
                if (users[i] != null) _uiRecords[i].Set(PageSize * (asked - 1) + i + 1, users[i]);
            if (users.Length < PageSize) _lastPage = asked;
            else if (_lastPage != 0 && _lastPage <= asked) _lastPage = 0;
            yield break;
        }
        // No users on the page asked for: the ranking ends before it.
        if (outcome == ExchangeOutcome.Answered && exchange.Result!.status == "no_user_list" && asked > 1)
            _lastPage = Math.Max(1, asked - 1);
        // Whatever else came back ("no_user_list", a failure, an answer not understood), the rows
        // still show the page before, so the page number goes back to it.
        _pageNumber = _pageOnRows;
        if (outcome == ExchangeOutcome.Failed)
            ServerMessages.Show(ServerMessages.ServerConnectionFailed, UIDialogBox.MsgType.leaderboard, 2f);
    }

    /// <summary>Asks for the player's own rank and shows it beside the device's best distance.</summary>
    public IEnumerator FetchMyRecordsCo()
    {
        var game = GameController.__instance__;
        string name = game?.Username() ?? "";
        var exchange = ServerExchange.Send(GameConfig.__fetch_my_user_url__, new RequestJson(name, game?.HashCode() ?? ""));
        yield return exchange.Wait();

        switch (exchange.Finish(Log))
        {
            case ExchangeOutcome.Failed:
                ServerMessages.Show(ServerMessages.ServerConnectionFailed, UIDialogBox.MsgType.leaderboard, 2f);
                break;
            case ExchangeOutcome.Answered when exchange.Result!.status == "success":
                _myRecord.Set(exchange.Result.rank, name, GameController.__instance__?.MaxDistance() ?? 0);
                break;
        }
    }

    /// <summary>Sends the best distance (score 0) under the stored name.</summary>
    public IEnumerator UpdateMyRecordCo()
    {
        var game = GameController.__instance__;
        var exchange = ServerExchange.Send(GameConfig.__update_my_user_url__,
            new RequestJson(game?.Username() ?? "", game?.HashCode() ?? "", 0, game?.MaxDistance() ?? 0));
        ActivateUI(false);
        yield return exchange.Wait();
        ActivateUI(true);

        switch (exchange.Finish(Log))
        {
            case ExchangeOutcome.Failed:
                ServerMessages.Show(ServerMessages.ServerConnectionFailed, UIDialogBox.MsgType.leaderboard, 2f);
                break;
            case ExchangeOutcome.Answered when exchange.Result!.status != "success":
                ServerMessages.Show(ServerMessages.ServerConnectionFailed, UIDialogBox.MsgType.mission, 2f);
                break;
        }
    }

    /// <summary>The Watch button of row <paramref name="row"/> (from 0): its run is fetched and,
    /// once it has come, played with the replay player from the main menu.</summary>
    public void OnWatch(int row)
    {
        if (!_watchDone || row < 0 || row >= _uiRecords.Length || _uiRecords[row].Player is not { } player) return;
        StartTask(WatchCo(player));
        AudioController._instance_?.PlayButtonClick(true);
    }

    /// <summary>Fetches <paramref name="player"/>'s best verified run and plays it; a failure, or a
    /// run this version cannot play, is said on the panel.</summary>
    public IEnumerator WatchCo(string player)
    {
        var game = GameController.__instance__;
        var exchange = ServerExchange.Send(GameConfig.__fetch_replay_url__,
            RequestJson.FetchReplay(game?.Username() ?? "", game?.HashCode() ?? "", player, _daily ? _dailyDay : ""));
        int ask = ++_watchAsks;
        _watchDone = false;
        foreach (var row in _uiRecords) SetInteractable(false, row._watchBttn);
        try
        {
            yield return exchange.Wait();
        }
        finally
        {
            // Also when the task is stopped: the buttons must not stay dead for good.
            if (ask == _watchAsks)
            {
                _watchDone = true;
                if (_uiStat == UIController.UIStat.up) foreach (var row in _uiRecords) SetInteractable(true, row._watchBttn);
            }
        }
        var outcome = exchange.Finish(Log);
        // The player has left the panel meanwhile: nothing plays behind their back.
        if (!Showing) yield break;
        _watchSaid = true;
        if (outcome != ExchangeOutcome.Answered || exchange.Result is not { status: "success", replay.Length: > 0 } answer)
        {
            SayStatus(exchange.Refusal == "no_replay" || exchange.Result?.status == "no_replay" ? ServerMessages.ReplayNotKept
                : outcome == ExchangeOutcome.Failed && exchange.StatusCode == 0 ? ServerMessages.Unreachable : ServerMessages.ReplayNotFetched);
            yield break;
        }
        byte[] bytes;
        try { bytes = Convert.FromBase64String(answer.replay!); }
        catch (FormatException)
        {
            Log.Warning($"fetch_replay/: {player}'s replay is not base64");
            SayStatus(ServerMessages.ReplayNotFetched);
            yield break;
        }
        if (WhyUnplayable(bytes) is { } why)
        {
            SayStatus(why);
            yield break;
        }
        SayStatus("");
        // The replay player starts from the main menu.
        UIController.__instance__?.OnMainMenuUp(false);
        if (!ReplayWatch.StartInGame(Runtime, bytes)) SayStatus(ServerMessages.ReplayUnplayable);
    }

    // Null when this game can play the replay; else what to say.
    private string? WhyUnplayable(byte[] bytes)
    {
        try
        {
            _ = ReplaySession.Read(bytes);
            return null;
        }
        catch (Engine.Replay.ReplayFormatException e)
        {
            Log.Warning($"fetch_replay/: the replay cannot be played: {e.Message}");
            try
            {
                if (Engine.Replay.ReplayFile.Decode(bytes).BuildId != BuildId.Current) return ServerMessages.OtherVersion;
            }
            catch (Engine.Replay.ReplayFormatException) { }
            return ServerMessages.ReplayUnplayable;
        }
    }

    /// <summary>Empties the page rows; the player's own row keeps what it shows.</summary>
    public void ClearUi()
    {
        foreach (var row in _uiRecords) row.Clear();
    }
}
