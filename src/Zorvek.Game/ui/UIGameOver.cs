using System.Collections;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The game-over panel: the run's results, a revive for coins while revives remain, and
/// the way back to the main menu through the loading cover.</summary>
public sealed class UIGameOver : UIBehaviour
{
    public UILabel? _totalCoinTxt, _bestScoreTxt, _yourScoreTxt, _enemyKilledTxt, _qozTxt;
    public UIButton? _reviveByCoinBttn, _gotoMainMenu;
    public SceneObject? _SendQozBoxBttn, _ActivateQozBoxBttn;

    /// <summary>The "watch" button of the advertisement service; shown only when it has one.</summary>
    public UIButton? _watchAdBttn;
    /// <summary>The revive price beside the revive button.</summary>
    public UILabel? _reviveCostTxt;

    /// <summary>The "new best" tag on this run's distance.</summary>
    public SceneObject? _newBest;
    // The tag's sound is still to play: it sounds once the panel is up.
    private bool _newBestSound;

    private static readonly string s_notEnoughCoin = PersianShaper.Shape("Not enough coin to revive");

    /// <summary>How the run sent to be verified stands: "verifying…", then the verdict; empty for a
    /// run that was not sent (no ticket: offline, unregistered).</summary>
    public UILabel? _verdictTxt;
    private RunSubmission? _followed;
    private int _shownChanges;

    /// <summary>Shows how <paramref name="submission"/> stands, and keeps it shown as it changes;
    /// null empties the line.</summary>
    public void Follow(RunSubmission? submission)
    {
        _followed = submission;
        ShowVerdict();
    }

    /// <summary>The submission the panel shows, or null.</summary>
    public RunSubmission? Followed => _followed;

    protected override void Update()
    {
        if (_followed != null && _followed.Changes != _shownChanges) ShowVerdict();
    }

    private void ShowVerdict()
    {
        _shownChanges = _followed?.Changes ?? 0;
        if (_verdictTxt == null) return;
        _verdictTxt.Text = _followed == null ? "" : PersianShaper.Shape(_followed.Text);
        _verdictTxt.Color = _followed?.State switch
        {
            RunSubmission.Stage.Verified => Authoring.Ui.UiPalette.Green,
            RunSubmission.Stage.NotVerified => Authoring.Ui.UiPalette.TextDim,
            _ => Authoring.Ui.UiPalette.Gold,
        };
    }

    public override void ActivateUI(bool active) =>
        SetInteractable(active, _reviveByCoinBttn, _gotoMainMenu, _watchAdBttn, _watchReplayBttn);

    public override UIController.UIPanel Kind => UIController.UIPanel.gameOver;

    /// <summary>Over the dimmed scene, without a click: the run's end brings it.</summary>
    public override PanelEntry Entry => new(0.75f, RunTrigger: false, Clicks: false);

    /// <summary>Home through the reload; not while a revive is under way (paid, or an advertisement
    /// on screen), which owns the panel: going home under it would lose the coins and the run, or
    /// revive a runner of the next scene.</summary>
    protected internal override bool OnBackKey(UIController ui, bool byEscape)
    {
        if (ReviveUnderWay) return false;
        OnRestart();
        return true;
    }

    public override void AfterUp()
    {
        if (!_newBestSound) return;
        _newBestSound = false;
        AudioController._instance_?.PlayMissionDone();
    }

    /// <summary>Tags this run's distance as the new best, or not; the tag comes with a sound.</summary>
    public void SetNewBest(bool newBest)
    {
        _newBest?.SetActive(newBest);
        _newBestSound = newBest;
    }

    /// <summary>The revive while one is offered, else the way home.</summary>
    public override UISelectable? MainAction =>
        _reviveByCoinBttn is { SceneObject.ActiveSelf: true } ? _reviveByCoinBttn : _gotoMainMenu;

    public override void SetUI()
    {
        var game = GameController.__instance__;
        if (_totalCoinTxt != null) _totalCoinTxt.Text = Numbers.Text(game?.GetTotalCoin() ?? 0);
        bool revive = game?.HasRevive() ?? false;
        _reviveByCoinBttn?.SceneObject.SetActive(revive);
        if (_reviveCostTxt != null && game != null) _reviveCostTxt.Text = Numbers.Text(game.__revive_coin_count);
        _watchAdBttn?.SceneObject.SetActive(revive && AdvertisementService.Current.IsAvailable);
    }

    public void SetBestScore(float score) => SetNumber(_bestScoreTxt, (int)score);
    public void SetYourScore(float score) => SetNumber(_yourScoreTxt, (int)score);
    public void SetEnemyKilledCount(int enemyKilled) => SetNumber(_enemyKilledTxt, enemyKilled);
    public void SetQozBoxCoun(int qozBoxPickedUp) => SetNumber(_qozTxt, qozBoxPickedUp);

    private static void SetNumber(UILabel? label, int value)
    {
        if (label != null) label.Text = Numbers.Text(value);
    }

    public void OnReviveByCoin()
    {
        if (GameController.__instance__?.ReviveByCoin() ?? false)
        {
            UIController.__instance__?.OnHudUp();
            AudioController._instance_?.PlayRewind();
        }
        else UIDialogBox._instance_?.Show(s_notEnoughCoin, UIDialogBox.MsgType.pointMult, 2f, true);
        AudioController._instance_?.PlayButtonClick(true);
    }

    /// <summary>The "watch" button: the advertisement plays and, once watched, revives.</summary>
    public void OnWatchAd()
    {
        if (!(GameController.__instance__?.HasRevive() ?? false)) return;
        ActivateUI(false);
        AdvertisementService.Current.Show(static () => GameController.__instance__?.ReviveByAd());
        AudioController._instance_?.PlayButtonClick(true);
    }

    /// <summary>A revive has begun (paid, or an advertisement on screen) and not yet ended.</summary>
    public bool ReviveUnderWay =>
        AdvertisementService.Current.IsShowing || RunnerHandler._instance_ is { Reviving: true };

    /// <summary>Watch this run: home as the main-menu button goes, then the run plays from its
    /// recording (its end is the way home just taken).</summary>
    public UIButton? _watchReplayBttn;

    public void OnWatchReplay()
    {
        if (ReviveUnderWay) return;
        // Pressed inside a replay, it goes home as it did when the run was played, and no further.
        if (!ReplayBooking.Active && RunRecording.Current != null) ReplayWatch.WatchLastRunAtHome = true;
        OnRestart();
    }

    /// <summary>Home through the loading cover; not while a revive is under way, and only once.</summary>
    public void OnRestart()
    {
        if (ReviveUnderWay) return;
        // Leaving without the revive on offer: the run is over for good, and goes to be verified.
        if (_followed == null && Showing && !ReplayBooking.Active) Follow(RunRecording.Current?.Submit());
        if (!StartRestart(OnRestartCo())) return;
        AudioController._instance_?.PlayGotoHome();
    }

    private IEnumerator OnRestartCo() => RestartSequence.Run(this);
}

/// <summary>The way back to the main menu shared by the game-over and pause panels: the panel
/// slides out while the loading cover fades in; once it is opaque the start scene reloads.</summary>
internal static class RestartSequence
{
    public static IEnumerator Run(UIBehaviour panel)
    {
        panel.BringDown();
        UILoading._instance_?.Show();
        while (UILoading._instance_ is { _fadeInDone: false }) yield return null;
        if (UIController.__instance__ is { } ui) ui._backDimVal = 0f;
        GameController.__instance__?.RestartGame();
    }
}
