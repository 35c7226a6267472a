using System.Collections;
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The panel controller, which lives as long as the game and owns every panel: it knows which
/// panel is up, switches from one to the next (the old one slides out while the new one slides
/// in), dims the scene behind menu panels, starts a run when the runner is tapped on the main
/// menu, and maps the back key (Escape) to one step back per panel.
/// </summary>
public sealed partial class UIController : Component
{
    public enum UIPanel
    {
        noPanel = 0,
        mainMenu = 1,
        settings = 2,
        store = 3,
        upgrade = 4,
        register = 5,
        regVerify = 6,
        leaderboard = 7,
        envSelection = 8,
        gameOver = 9,
        pause = 10,
        hud = 11,
        /// <summary>The controls page: keys (rebound there), gamepad, swipes.</summary>
        controls = 12,
    }

    public enum UIStat
    {
        up = 0,
        down = 1,
        bringignUp = 2,
        bringingDown = 3,
    }

    public static UIController? __instance__;

    /// <summary>The panel that is fully up, or noPanel while one is still coming up.</summary>
    public UIPanel _upUIPanel = UIPanel.noPanel;
    /// <summary>Brings the panel that came up last down again.</summary>
    public Action? bringLastPanelDown;
    /// <summary>The black layer behind the panels.</summary>
    public UIImage? _backDimPanel;
    private float _backDimParam;
    /// <summary>The opacity the dimming layer moves toward.</summary>
    public float _backDimVal;
    public UIMainMenu? _mainMenu;
    public UISettings? _setting;
    public UIUpgrade? _upgrade;
    public UIStore? _store;
    public UIRegister? _register;
    public UIRegVerify? _regVerify;
    public UILeaderboard? _leaderboard;
    public UIGameOver? _gameOver;
    public UIHud? _hud;
    public UIPause? _pause;
    public UIControls? _controls;
    /// <summary>Held for the tutorial, which takes them when it starts.</summary>
    public SceneObject? _trainingHand;
    public SceneObject? _trainingText;
    /// <summary>While true (and the main menu is up) a tap on the run target starts a run.</summary>
    public bool _runTrigger = true;
    /// <summary>The layers of the run target (the box around the runner in the menu).</summary>
    public int _runTriggerMask;

    public int InitCount { get; private set; }
    /// <summary>A way home has begun: the cover fades in toward the reload. Until the reloaded
    /// scene starts up again, nothing begins another.</summary>
    public bool Restarting { get; private set; }
    /// <summary>The dimming layer's opacity now.</summary>
    public float BackDim => _backDimParam;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref __instance__, this)) return;
        Runtime.Scenes.DontDestroyOnLoad(SceneObject);
        KeyBindings.UseLog(Log);
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref __instance__, this);
    }

    protected override void Start() => StartTask(InitCo());

    /// <summary>Runs the start-up sequence again; the game controller calls it after each reload.</summary>
    public void Init() => StartTask(InitCo());

    private IEnumerator InitCo()
    {
        InitCount++;
        Restarting = false;
        _upUIPanel = UIPanel.noPanel;
        UIHud._instance_?.ResetHud();
        while (UILoading._instance_ is { _loadingDone: false }) yield return null;
        bringLastPanelDown = null;
        OnMainMenuUp(false);
    }

    protected override void Update()
    {
        if (_runTrigger && _upUIPanel == UIPanel.mainMenu)
        {
            // A tap or click that lands on a panel's widget (a colour swatch over the runner) is
            // the widget's alone; only one that no widget took reaches the run target.
            bool pointerFree = !Runtime.UI.IsPointerOverUI;
            if (GameController.__instance__?.__isHandheld ?? false)
            {
                if (Input.TouchCount > 0)
                {
                    var touch = Input.GetTouch(0);
                    if (touch.Phase == TouchPhase.Began && pointerFree) RunRaycast(new Vector3(touch.Position, 0f));
                }
            }
            else if (Input.MousePressed) { if (pointerFree) RunRaycast(new Vector3(Input.MousePosition, 0f)); }
            // On the desktop the gamepad's start button acts as a tap on the run target; Enter and
            // Space do too, unless they pressed the focused button (the menu's Run, by default).
            else if (Input.GetButtonDown(GamepadButton.Start)
                || (!Runtime.UI.SubmittedThisFrame && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)))) StartRun();
        }

        _backDimParam = Mathf.MoveTowards(_backDimParam, _backDimVal, 5f * Time.DeltaTime);
        if (_backDimPanel != null)
        {
            _backDimPanel.Color = new Color(0f, 0f, 0f, _backDimParam);
            _backDimPanel.Enabled = _backDimParam > 0f;
        }
    }

    /// <summary>Starts a run when the ray from the camera through the screen point meets the run
    /// target within 50 units.</summary>
    public void RunRaycast(Vector3 point)
    {
        var camera = Camera.MainOf(Runtime);
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(new Vector2(point.X, point.Y));
        if (Runtime.Physics.Raycast3D(ray, 50f, out _, _runTriggerMask)) StartRun();
    }

    /// <summary>The main menu's Run button: the same as a tap on the runner.</summary>
    public void OnRunBttn()
    {
        if (_runTrigger && _upUIPanel == UIPanel.mainMenu) StartRun();
    }

    private void StartRun()
    {
        GameController.__instance__?.OnRun();
        OnHudUp();
        AudioController._instance_?.PlayMusic();
    }

    // ---- the panel switch ---------------------------------------------------------------------

    public void OnMainMenuUp(bool playAudio)
    {
        Switch(0f, _mainMenu, runTrigger: true);
        AudioController._instance_?.PlayButtonClick(playAudio);
    }

    public void OnSettingUp() => SwitchWithClick(_setting);
    public void OnUpgradeUp() => SwitchWithClick(_upgrade);
    public void OnStoreUp() => SwitchWithClick(_store);
    public void OnControlsUp() => SwitchWithClick(_controls);

    /// <summary>The leaderboard for a registered player, else the registration.</summary>
    public void OnLeaderboardUp() =>
        SwitchWithClick(GameController.__instance__?.IsRegistered() ?? false ? _leaderboard : (UIBehaviour?)_register);

    public void OnRegisterUp() => SwitchWithClick(_register);
    public void RegVerifyUp() => SwitchWithClick(_regVerify);

    public void OnHudUp() => Switch(0f, _hud, runTrigger: false);

    public void GameOverUp() => Switch(0.75f, _gameOver, runTrigger: false);

    public void OnPauseUp()
    {
        _backDimVal = 0.75f;
        RunnerHandler._instance_?.Pause();
        _hud?.StopCountDown();
        BringUpAfterLast(_pause);
        _runTrigger = false;
        AudioController._instance_?.PauseMusic();
        AudioController._instance_?.PlayPauseComeUp();
    }

    // A panel missing from the scene is not switched to: the menu stays up.
    private void SwitchWithClick(UIBehaviour? panel)
    {
        if (panel is not { _panel: not null }) return;
        Switch(0.75f, panel, runTrigger: false);
        AudioController._instance_?.PlayButtonClick(true);
    }

    private void Switch(float dim, UIBehaviour? panel, bool runTrigger)
    {
        _backDimVal = dim;
        BringUpAfterLast(panel);
        _runTrigger = runTrigger;
    }

    // The last panel starts down, then the new one starts up (storing its own bring-down).
    private void BringUpAfterLast(UIBehaviour? panel)
    {
        bringLastPanelDown?.Invoke();
        panel?.BringUp();
    }

    /// <summary>Claims the way home for one restart; false when one is already under way.</summary>
    public bool BeginRestart()
    {
        if (Restarting) return false;
        Restarting = true;
        return true;
    }

    /// <summary>Shows the game-over panel with the run's results.</summary>
    public void GameOver()
    {
        GameOverUp();
        if (_gameOver == null) return;
        _gameOver.SetNewBest(false);
        _gameOver.SetBestScore(GameController.__instance__?.MaxDistance() ?? 0);
        var level = LevelManager._instance_;
        if (level == null) return;
        _gameOver.SetYourScore(level._distanceRan);
        // The best was stored before: it equals this run's distance when this run set it.
        float ran = level._distanceRan;
        _gameOver.SetNewBest(ran > 0f && GameController.__instance__ is { } game && game.__game_data__.__max_distance == ran);
        _gameOver.SetEnemyKilledCount(level._enemyKilled);
        _gameOver.SetQozBoxCoun(level._qozBoxPickedUp);
    }

    // ---- the back key -------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        PauseKey();
        // Escape, or the gamepad's B.
        if (!Input.GetKeyUp(Key.Escape) && !Input.GetButtonUp(GamepadButton.FaceRight)) return;
        switch (_upUIPanel)
        {
            case UIPanel.noPanel:
                return;
            case UIPanel.mainMenu:
                // The desktop's "send to background": the window is minimised, the menu stays.
                // Not by the gamepad's B: a player with only a gamepad could not bring it back.
                if (!Input.GetKeyUp(Key.Escape)) return;
                Runtime.Host.Minimize();
                break;
            case UIPanel.gameOver:
                // A revive under way (paid, or an advertisement on screen) owns the panel: going
                // home under it would lose the coins and the run, or revive a runner of the next scene.
                if (_gameOver is { ReviveUnderWay: true }) return;
                _gameOver?.OnRestart();
                break;
            case UIPanel.pause:
                _pause?.OnRestart();
                break;
            case UIPanel.hud:
                // Not while the runner is falling apart or being rewound (its pause button is dead
                // then too): the rewind would end in a count-down under the pause panel.
                if (RunnerHandler._instance_ is { _status: RunnerHandler.Status.dead or RunnerHandler.Status.revive }) return;
                // Nor inside a training stretch, where the pause button is dead too: a pause at a
                // prompt would resume the run without the gesture it waits for.
                if (RunnerHandler._instance_ is { _training: true }) return;
                OnPauseUp();
                break;
            default:
                OnMainMenuUp(true);
                break;
        }
        Input.ClearFrame();
    }

    // ---- the pause key ------------------------------------------------------------------------

    /// <summary>The pause key (P unless rebound) and the gamepad's Start pause a run and resume
    /// it. Mid-run only when the pause button would work too (not while the runner falls apart or
    /// is rewound, nor inside a training stretch); on the pause panel once, and not when Enter or
    /// Space on the same key has just pressed a button.</summary>
    private void PauseKey()
    {
        if (Restarting || Runtime.UI.WantsKeyboard) return;
        var key = KeyBindings.KeyOf(BoundAction.pause);
        if (!(key != Key.None && Input.GetKeyDown(key)) && !Input.GetButtonDown(GamepadButton.Start)) return;
        switch (_upUIPanel)
        {
            case UIPanel.hud:
                if (_hud is not { _uiStat: UIStat.up }) return;
                if (RunnerHandler._instance_ is { _status: RunnerHandler.Status.dead or RunnerHandler.Status.revive }) return;
                // As for the back key: a pause at a prompt would resume the run without its gesture.
                if (RunnerHandler._instance_ is { _training: true }) return;
                OnPauseUp();
                break;
            case UIPanel.pause:
                if (_pause is not { _uiStat: UIStat.up } || Runtime.UI.SubmittedThisFrame) return;
                _pause.OnResume();
                break;
            default:
                return;
        }
        Input.ClearFrame();
    }
}
