using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The panel controller, which lives as long as the game and owns every panel. This first
/// cut has the singleton, the panel state and the calls the game controller makes.</summary>
public sealed class UIController : Component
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
    }

    public enum UIStat
    {
        up = 0,
        down = 1,
        bringignUp = 2,
        bringingDown = 3,
    }

    public static UIController? __instance__;

    public UIPanel _upUIPanel = UIPanel.noPanel;
    /// <summary>While true (and the main menu is up) a tap on the run target starts a run.</summary>
    public bool _runTrigger = true;
    public UILeaderboard? _leaderboard;
    public UIHud? _hud;
    /// <summary>Brings the panel that came up last down again.</summary>
    public Action? bringLastPanelDown;
    /// <summary>The opacity the dimming layer moves toward.</summary>
    public float _backDimVal;

    /// <summary>The layers of the run target (the box around the runner in the menu).</summary>
    public int _runTriggerMask;

    public int InitCount { get; private set; }

    protected override void Awake()
    {
        if (__instance__ != null && __instance__ != this && !__instance__.IsDestroyed)
        {
            Runtime.Destroy(SceneObject);
            return;
        }
        __instance__ = this;
        Runtime.Scenes.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (__instance__ == this) __instance__ = null;
    }

    protected override void Start() => Init();

    protected override void Update()
    {
        if (!_runTrigger || _upUIPanel != UIPanel.mainMenu) return;
        if (GameController.__instance__?.__isHandheld ?? false)
        {
            if (Input.TouchCount > 0)
            {
                var touch = Input.GetTouch(0);
                if (touch.Phase == TouchPhase.Began) RunRaycast(new Vector3(touch.Position, 0f));
            }
        }
        else if (Input.MousePressed) RunRaycast(new Vector3(Input.MousePosition, 0f));
        // On the desktop Enter, Space or the gamepad's start button act as a tap on the run target.
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetButtonDown(GamepadButton.Start)) StartRun();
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

    private void StartRun()
    {
        GameController.__instance__?.OnRun();
        OnHudUp();
        AudioController._instance_?.PlayMusic();
    }

    /// <summary>Resets the HUD and brings the main menu up; again after every reload.</summary>
    public void Init()
    {
        InitCount++;
        _upUIPanel = UIPanel.noPanel;
        UIHud._instance_?.ResetHud();
        bringLastPanelDown = null;
        _backDimVal = 0f;
        _runTrigger = true;
        _upUIPanel = UIPanel.mainMenu;
    }

    public void OnHudUp()
    {
        _backDimVal = 0f;
        bringLastPanelDown?.Invoke();
        if (_hud != null) _hud.BringUp();
        else _upUIPanel = UIPanel.hud;
        _runTrigger = false;
    }

    /// <summary>The game-over panel comes up; until it exists, the HUD goes down and the state says so.</summary>
    public void GameOverUp()
    {
        _backDimVal = 0.75f;
        bringLastPanelDown?.Invoke();
        bringLastPanelDown = null;
        _runTrigger = false;
        _upUIPanel = UIPanel.gameOver;
    }

    /// <summary>Shows the game-over panel with the run's results.</summary>
    public void GameOver() => GameOverUp();
}
