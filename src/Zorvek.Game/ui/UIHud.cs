using System.Collections;
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The in-run HUD: coins, distance, the mission bar, one indicator with a draining bar per active
/// power-up, the pause button, and the count-down that precedes every resumption of a run.
/// </summary>
public sealed class UIHud : UIBehaviour
{
    public static UIHud? _instance_;

    public UILabel? _coinTxt;
    public UILabel? _distanceTxt;
    public UIRect? _missionBarTrs;
    private float _missionBarScalar;
    private bool _missionBarFull;
    public UIButton? _pauseBttn;
    /// <summary>The mission bar's name, beside it.</summary>
    public UILabel? _missionLabel;
    public bool _hasMagnet, _hasShield, _hasDoubleCoin;
    public SceneObject? _magnet, _shield, _doubleCoin;
    public UIRect? _magnetBar, _shieldBar, _doubleCoinBar;
    public SceneObject? _countDownGrp;
    public List<SceneObject> _countDownImg = [];
    /// <summary>Real seconds each count-down number stays up.</summary>
    public float _countSecond = 1f;

    public Color MissionBarColor = Color.FromHex("#FFD166");
    public Color MissionBarFullColor = Color.FromHex("#5BD16A");

    // Whole numbers shown so far, so the labels are rewritten only when a figure changes.
    private int _shownCoins = -1, _shownDistance = int.MinValue;

    public int ShownCoins => _shownCoins;
    public int ShownDistance => _shownDistance;
    public bool PauseButtonInteractable => _pauseBttn?.Interactable ?? _pauseInteractable;
    private bool _pauseInteractable = true;
    public bool CountingDown { get; private set; }
    public float MissionBarFill => _missionBarScalar;

    protected override void OnAwake()
    {
        if (!Singleton.Claim(ref _instance_, this)) return;
        // Made with the scene, so the first count-down of a run makes nothing either.
        _countDownSequence = new CountDownSequence(this);
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref _instance_, this);
    }

    public override UIController.UIPanel Kind => UIController.UIPanel.hud;

    /// <summary>Over the undimmed run, without a click.</summary>
    public override PanelEntry Entry => new(0f, RunTrigger: false, Clicks: false);

    /// <summary>The back key pauses the run, when the pause button would work.</summary>
    protected internal override bool OnBackKey(UIController ui, bool byEscape)
    {
        if (!RunnerMayPause()) return false;
        ui.OnPauseUp();
        return true;
    }

    /// <summary>The pause key pauses the run once the HUD is up, when the pause button would work.</summary>
    protected internal override bool OnPauseKey(UIController ui)
    {
        if (_uiStat != UIController.UIStat.up || !RunnerMayPause()) return false;
        ui.OnPauseUp();
        return true;
    }

    // Not while the runner is falling apart or being rewound (its pause button is dead then too):
    // the rewind would end in a count-down under the pause panel. Nor inside a training stretch,
    // where the pause button is dead too: a pause at a prompt would resume the run without the
    // gesture it waits for.
    private static bool RunnerMayPause() =>
        RunnerHandler._instance_ is not ({ _status: RunnerHandler.Status.dead or RunnerHandler.Status.revive } or { _training: true });

    /// <summary>Mid-run the keys are the runner's: the pause button is for the mouse (the keys have
    /// the pause key, Escape and the gamepad's Start).</summary>
    public override bool TakesFocus => false;

    public void SetCoinTxt(int coin)
    {
        if (coin == _shownCoins) return;
        _shownCoins = coin;
        if (_coinTxt != null) _coinTxt.Text = Numbers.Text(coin);
    }

    public void SetDistanceTxt(float distance)
    {
        int whole = (int)distance;
        if (whole == _shownDistance) return;
        _shownDistance = whole;
        if (_distanceTxt != null) _distanceTxt.Text = Numbers.Text(whole);
    }

    public void ResetHud()
    {
        SetCoinTxt(0);
        SetDistanceTxt(0);
        _missionBarScalar = 0f;
        _missionBarFull = false;
        if (_missionBarTrs != null)
        {
            _missionBarTrs.LocalScale = new Vector2(0f, 1f);
            var image = _missionBarTrs.GetComponent<UIImage>();
            if (image != null) image.Color = MissionBarColor;
        }
        _countDownGrp?.SetActive(false);
        ActivePauseBttn(true);
    }

    public void ActivePauseBttn(bool active)
    {
        _pauseInteractable = active;
        if (_pauseBttn != null) _pauseBttn.Interactable = active;
    }

    public void ShowMagnet() => Show(ref _hasMagnet, _magnet, _magnetBar);
    public void ShowShield() => Show(ref _hasShield, _shield, _shieldBar);
    public void ShowDoubleCoin() => Show(ref _hasDoubleCoin, _doubleCoin, _doubleCoinBar);
    public void HideMagnet() => Hide(ref _hasMagnet, _magnet);
    public void HideShield() => Hide(ref _hasShield, _shield);
    public void HideDoubleCoin() => Hide(ref _hasDoubleCoin, _doubleCoin);

    private static void Show(ref bool flag, SceneObject? indicator, UIRect? bar)
    {
        flag = true;
        if (bar != null) bar.LocalScale = Vector2.One;
        indicator?.SetActive(true);
    }

    private static void Hide(ref bool flag, SceneObject? indicator)
    {
        flag = false;
        indicator?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var mission = MissionManager._instance_?._mission;
        if (mission != null) SetMissionBar(mission._current, mission._missionTarget);
        var runner = RunnerHandler._instance_;
        if (runner == null) return;
        if (_hasMagnet) Drain(_magnetBar, runner._magnetParam, runner._magnetDuration * runner._gameSpeed);
        if (_hasShield) Drain(_shieldBar, runner._shieldParam, runner._shieldDuration * runner._gameSpeed);
        if (_hasDoubleCoin) Drain(_doubleCoinBar, runner._pointMultParam, runner._pointMultDuration * runner._gameSpeed);
    }

    private static void Drain(UIRect? bar, float elapsed, float limit)
    {
        if (bar == null || limit <= 0f) return;
        bar.LocalScale = new Vector2(Math.Clamp(1f - elapsed / limit, 0f, 1f), 1f);
    }

    /// <summary>The bar fills toward the mission's share at most a full bar per second of game
    /// time, and turns green for good once full.</summary>
    public void SetMissionBar(float current, int target)
    {
        if (_missionBarFull) return;
        if (_missionBarScalar < 1f)
        {
            float goal = target > 0 ? current / target : 0f;
            float step = Time.DeltaTime;
            _missionBarScalar = _missionBarScalar < goal ? MathF.Min(goal, _missionBarScalar + step) : MathF.Max(goal, _missionBarScalar - step);
            if (_missionBarTrs != null) _missionBarTrs.LocalScale = new Vector2(_missionBarScalar, 1f);
        }
        else
        {
            var image = _missionBarTrs?.GetComponent<UIImage>();
            if (image != null) image.Color = MissionBarFullColor;
            _missionBarFull = true;
        }
    }

    private TaskHandle? _countDown;
    private CountDownSequence? _countDownSequence;
    // One wait for every step of every countdown: its time is read as it is yielded.
    private readonly WaitForSeconds _countStep = new(0f);

    /// <summary>A pause during the count-down ends it: the runner must not start moving under the
    /// pause panel. Resuming counts down afresh.</summary>
    public void StopCountDown()
    {
        if (!CountingDown) return;
        StopTask(_countDown);
        _countDown = null;
        CountingDown = false;
        for (int i = 0; i < _countDownImg.Count; i++) _countDownImg[i].SetActive(false);
        _countDownGrp?.SetActive(false);
    }

    /// <summary>Counts down, then resumes the runner with its short grace.</summary>
    public void CountDown()
    {
        for (int i = 0; i < _countDownImg.Count && i < 3; i++) _countDownImg[i].SetActive(false);
        _countDownGrp?.SetActive(true);
        StopTask(_countDown);
        _countDown = StartTask(CountDownCo());
        AudioController._instance_?.PlayPauseComeDown();
        AudioController._instance_?.PlayCounDown();
    }

    private CountDownSequence CountDownCo() => (_countDownSequence ??= new CountDownSequence(this)).Restart();

    /// <summary><see cref="CountDownCo"/>'s steps as a kept enumerator (an iterator method would
    /// make a new one per count-down): each image in turn for its step, then the run goes on.</summary>
    private sealed class CountDownSequence(UIHud hud) : IEnumerator
    {
        private int _step;
        private bool _showing;

        public object? Current { get; private set; }

        public CountDownSequence Restart()
        {
            _step = -1;
            _showing = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var images = hud._countDownImg;
            if (_step == -1)
            {
                hud.CountingDown = true;
                _step = 0;
            }
            else if (_showing)
            {
                if (_step < images.Count) images[_step].SetActive(false);
                _showing = false;
                _step++;
            }
            else return false;
            int steps = images.Count > 0 ? images.Count : 3;
            if (_step < steps)
            {
                if (_step < images.Count) images[_step].SetActive(true);
                // Game time runs at the game speed, so this is _countSecond real seconds.
                float speed = RunnerHandler._instance_?._gameSpeed ?? 1f;
                hud._countStep.Seconds = hud._countSecond * speed;
                Current = hud._countStep;
                _showing = true;
                return true;
            }
            Current = null;
            hud.EndCountDown();
            return false;
        }

        public void Reset() => Restart();
    }

    private void EndCountDown()
    {
        _countDownGrp?.SetActive(false);
        CountingDown = false;
        // Nobody at the window: the run does not go on by itself; the pause panel comes instead,
        // and its resume counts down afresh.
        if (FocusPause.PlayerAway(Runtime) && UIController.__instance__ is { } ui)
        {
            _countDown = null;
            ui.OnPauseUp();
            return;
        }
        var runner = RunnerHandler._instance_;
        if (runner != null)
        {
            runner._countDownDone = true;
            runner.Resume(true);
        }
        AudioController._instance_?.PlayMusic();
    }
}
