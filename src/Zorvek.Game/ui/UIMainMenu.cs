using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The main menu: settings, store, upgrades, leaderboard and worlds, the runner's colours, the
/// studio's web site and Quit. A tap on the runner itself starts the run (the panel controller's job).</summary>
public sealed class UIMainMenu : UIBehaviour
{
    public UIButton? _settingBttn, _storeBttn, _envSelectionBttn, _upgradeBttn;
    /// <summary>The leaderboard (or the registration, for a player not registered yet).</summary>
    public UIButton? _leaderboardBttn;

    /// <summary>The hint under the runner, a button too: the run for the keyboard and gamepad
    /// (where the focus starts), and the controls page.</summary>
    public UIButton? _runBttn, _controlsBttn;

    /// <summary>The hint's text, naming the input used last.</summary>
    public RunHint? _runHint;

    /// <summary>Ends the game, the record saved.</summary>
    public UIButton? _quitBttn;

    public override UISelectable? MainAction => _runBttn;

    /// <summary>The studio's web site, opened by its button.</summary>
    public string _studioUrl = "https://vendrak.studio/zorvek";

    /// <summary>The best distance and the coins, shown in the corner.</summary>
    public UILabel? _bestTxt, _coinTxt;

    /// <summary>The day's course: the same track for everybody today.</summary>
    public UIButton? _dailyBttn;
    /// <summary>Says the menu stands on the day's course; shown only then.</summary>
    public UILabel? _dailyTxt;
    /// <summary>False while the day's course is asked for: the Daily button is dead meanwhile.</summary>
    public bool _dailyDone = true;

    /// <summary>The Daily button: a player who has not finished the training is sent to it first;
    /// the others get the day's course — the server's when it answers, else the machine's day's.</summary>
    public void OnDaily()
    {
        if (!_dailyDone) return;
        AudioController._instance_?.PlayButtonClick(true);
        StartTask(DailyCo());
    }

    public System.Collections.IEnumerator DailyCo()
    {
        var game = GameController.__instance__;
        if (game == null) yield break;
        if (!game.__game_data__.__trained)
        {
            UIDialogBox._instance_?.Show(PersianShaper.Shape(UiText.Get(UiTextKey.DailyTrainFirst)), UIDialogBox.MsgType.misc, 3f, true);
            UIController.__instance__?.OnRunBttn();
            yield break;
        }
        var course = DailyCourse.For(Runtime.Host.UtcToday());
        if (GameConfig.__server_url__.Length > 0 && !ReplayBooking.Active)
        {
            var exchange = ServerExchange.Send(GameConfig.__daily_url__, new RequestJson(game.Username(), game.HashCode()));
            _dailyDone = false;
            SetInteractable(false, _dailyBttn);
            try { yield return exchange.Wait(); }
            finally
            {
                _dailyDone = true;
                if (_uiStat == UIController.UIStat.up) SetInteractable(true, _dailyBttn);
            }
            if (exchange.Finish(Log) == ExchangeOutcome.Answered && exchange.Result is { status: "success", seed: long seed, theme: int theme } answer
                && DailyCourse.TryParseDay(answer.day, out var day))
            {
                // The server says which day it is; the course itself is the day's own.
                var served = new DailyCourse(day, seed, theme);
                if (served == DailyCourse.For(day)) course = served;
                else Log.Warning($"daily/: the server's course for {served.DayText} is not the day's own; the machine's day is played");
            }
        }
        // The player may have left the menu meanwhile.
        if (!Showing || UIController.__instance__ is not { _upUIPanel: UIController.UIPanel.mainMenu }) yield break;
        game.LoadDaily(course, start: true);
    }

    /// <summary>Watches the best run kept on this machine; shown when there is one.</summary>
    public UIButton? _bestRunBttn;

    public void OnWatchBestRun()
    {
        AudioController._instance_?.PlayButtonClick(true);
        ReplayWatch.StartInGame(Runtime, ReplayWatch.BestRun(Runtime));
    }

    public override void SetUI()
    {
        // Inside a replay the menu is as it was when the run was played.
        _bestRunBttn?.SceneObject.SetActive(ReplaySession.Current is { } replay ? replay.Header.HasBestRun : ReplayWatch.HasBestRun(Runtime));
        var game = GameController.__instance__;
        if (game == null) return;
        if (_dailyTxt != null)
        {
            _dailyTxt.SceneObject.SetActive(game.__daily_course != null);
            if (game.__daily_course is { } course) _dailyTxt.Text = PersianShaper.Shape(UiText.Format(UiTextKey.DailyRunOf, course.DayText));
        }
        if (_bestTxt != null) _bestTxt.Text = Numbers.Text(game.MaxDistance());
        if (_coinTxt != null) _coinTxt.Text = Numbers.Text(game.GetTotalCoin());
    }

    public override void ActivateUI(bool active) =>
        SetInteractable(active, _settingBttn, _storeBttn, _envSelectionBttn, _upgradeBttn, _leaderboardBttn, _quitBttn, _bestRunBttn, _dailyDone ? _dailyBttn : null);

    public override UIController.UIPanel Kind => UIController.UIPanel.mainMenu;

    /// <summary>Over the undimmed scene, the runner waiting for its tap.</summary>
    public override PanelEntry Entry => new(0f, RunTrigger: true, Clicks: true);

    /// <summary>The desktop's "send to background": the window is minimised, the menu stays. Not by
    /// the gamepad's B: a player with only a gamepad could not bring it back.</summary>
    protected internal override bool OnBackKey(UIController ui, bool byEscape)
    {
        if (!byEscape) return false;
        Runtime.Host.Minimize();
        return true;
    }

    public override void AfterUp()
    {
        // A notice about the record's file that came before any panel was up (a damaged record
        // found at start) is shown over the menu.
        GameController.__instance__?.ShowRecordNotice();
        // The Daily button's reload: its run starts at once.
        if (GameController.__instance__?.TakeDailyStart() == true) UIController.__instance__?.OnRunBttn();
    }

    /// <summary>The Quit button: the click, then the game ends with its record saved.</summary>
    public void OnQuit()
    {
        AudioController._instance_?.PlayButtonClick(true);
        GameController.__instance__?.Quit();
    }

    public void OnChangeRunnerColor(int colorId)
    {
        RunnerHandler._instance_?.SetColor(colorId);
        AudioController._instance_?.PlayChangeColor();
    }

    public void OnGotoVendrak()
    {
        try { Runtime.Host.OpenUrl(_studioUrl); }
        catch (Exception e)
        {
            // Nothing would show: the message box gives the address to open by hand.
            Log.Info($"could not open {_studioUrl} in a browser ({e.Message})");
            UIDialogBox._instance_?.Show(PersianShaper.Shape(UiText.Format(UiTextKey.NoBrowser, _studioUrl)), UIDialogBox.MsgType.misc, 4f, true);
        }
        AudioController._instance_?.PlayButtonClick(true);
    }
}
