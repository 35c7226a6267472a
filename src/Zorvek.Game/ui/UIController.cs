using System.Collections;
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The panel controller, which lives as long as the game and owns every panel: it knows which
/// panel is up, switches from one to the next (the old one slides out while the new one slides
/// in), dims the scene behind menu panels, starts a run when the runner is tapped on the main
/// menu, and maps the back key (Escape) to one step back per panel.
/// <para>It holds no list of its own: each panel registers itself under its kind when it wakes, and
/// says in its own class how it comes up and what the back key and the pause key do while it is up
/// (see <see cref="UIBehaviour"/>). The named panels and switches below are that registry's shortcuts.</para>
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
    // Every panel built under the controller's object, by kind; each registers itself as it wakes.
    private readonly Dictionary<UIPanel, UIBehaviour> _panels = [];
    public UIMainMenu? _mainMenu => PanelOf(UIPanel.mainMenu) as UIMainMenu;
    public UISettings? _setting => PanelOf(UIPanel.settings) as UISettings;
    public UIUpgrade? _upgrade => PanelOf(UIPanel.upgrade) as UIUpgrade;
    public UIStore? _store => PanelOf(UIPanel.store) as UIStore;
    public UIRegister? _register => PanelOf(UIPanel.register) as UIRegister;
    public UIRegVerify? _regVerify => PanelOf(UIPanel.regVerify) as UIRegVerify;
    public UILeaderboard? _leaderboard => PanelOf(UIPanel.leaderboard) as UILeaderboard;
    public UIGameOver? _gameOver => PanelOf(UIPanel.gameOver) as UIGameOver;
    public UIHud? _hud => PanelOf(UIPanel.hud) as UIHud;
    public UIPause? _pause => PanelOf(UIPanel.pause) as UIPause;
    public UIControls? _controls => PanelOf(UIPanel.controls) as UIControls;
    /// <summary>The worlds panel, where the player picks the theme of the next run.</summary>
    public UIEnvSelection? _envSelection => PanelOf(UIPanel.envSelection) as UIEnvSelection;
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

    /// <summary>The panel registered under <paramref name="kind"/>, or null (noPanel, or no such panel
    /// in the scene).</summary>
    public UIBehaviour? PanelOf(UIPanel kind) => _panels.GetValueOrDefault(kind);

    /// <summary>Takes a panel into the controller under its kind; a panel does it itself when it wakes
    /// under the controller's object. A panel of no kind is not taken; a second panel of a kind taken
    /// already is refused, and the first one stays.</summary>
    public void Register(UIBehaviour panel)
    {
        var kind = panel.Kind;
        if (kind == UIPanel.noPanel) return;
        if (_panels.TryGetValue(kind, out var taken) && taken != panel)
            throw new InvalidOperationException(
                $"two panels of kind {kind}: '{taken.SceneObject.Name}' ({taken.GetType().Name}) and '{panel.SceneObject.Name}' ({panel.GetType().Name})");
        _panels[kind] = panel;
    }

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

    public void OnMainMenuUp(bool playAudio) => PanelUp(UIPanel.mainMenu, playAudio);

    public void OnSettingUp() => PanelUp(UIPanel.settings);
    public void OnUpgradeUp() => PanelUp(UIPanel.upgrade);
    public void OnStoreUp() => PanelUp(UIPanel.store);
    public void OnControlsUp() => PanelUp(UIPanel.controls);
    /// <summary>The main menu's worlds button.</summary>
    public void OnEnvSelectionUp() => PanelUp(UIPanel.envSelection);

    /// <summary>The leaderboard for a registered player, else the registration.</summary>
    public void OnLeaderboardUp() =>
        PanelUp(GameController.__instance__?.IsRegistered() ?? false ? UIPanel.leaderboard : UIPanel.register);

    public void OnRegisterUp() => PanelUp(UIPanel.register);
    public void RegVerifyUp() => PanelUp(UIPanel.regVerify);

    public void OnHudUp() => PanelUp(UIPanel.hud);

    public void GameOverUp() => PanelUp(UIPanel.gameOver);

    public void OnPauseUp() => PanelUp(UIPanel.pause);

    /// <summary>Switches to the panel of <paramref name="kind"/> as it asks (<see cref="UIBehaviour.Entry"/>):
    /// the dimming, the last panel down while this one comes up, the run trigger, the click (when it
    /// clicks and <paramref name="click"/> allows). A panel missing from the scene is not switched to:
    /// the one up stays.</summary>
    public void PanelUp(UIPanel kind, bool click = true)
    {
        if (PanelOf(kind) is not { _panel: not null } panel) return;
        var entry = panel.Entry;
        _backDimVal = entry.Dim;
        panel.OnSwitchStarting(this);
        // The last panel starts down, then the new one starts up (storing its own bring-down).
        bringLastPanelDown?.Invoke();
        panel.BringUp();
        _runTrigger = entry.RunTrigger;
        if (entry.Clicks) AudioController._instance_?.PlayButtonClick(click);
        panel.OnSwitchDone(this);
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
        // Escape, or the gamepad's B: the panel up decides; a kind no panel has goes to the main menu.
        if (!Input.GetKeyUp(Key.Escape) && !Input.GetButtonUp(GamepadButton.FaceRight)) return;
        if (_upUIPanel == UIPanel.noPanel) return;
        if (PanelOf(_upUIPanel) is { } up)
        {
            if (!up.OnBackKey(this, Input.GetKeyUp(Key.Escape))) return;
        }
        else OnMainMenuUp(true);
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
        if (PanelOf(_upUIPanel) is not { } up || !up.OnPauseKey(this)) return;
        Input.ClearFrame();
    }
}
