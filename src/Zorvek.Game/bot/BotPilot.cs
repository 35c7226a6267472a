using Zorvek.Engine;
using Zorvek.Game.Authoring;

namespace Zorvek.Game.Bot;

/// <summary>
/// The game's own player at the controls: from the main menu it starts a run (Enter), plays it
/// with a <see cref="BotPlayer"/>, and on the game-over panel revives for coins while it can (a
/// click on the revive button, where a player clicks) or goes home (Escape) and starts again. It
/// presses keys and clicks through the frame's input, like a person. Keeps the figures of its runs.
/// </summary>
public sealed class BotPilot : Component, IInputSource
{
    private BotPlayer _player = new();
    private bool _wasDead, _wasRunning;
    // Real time the panel up has been up, in 60ths of a second, now and at the frame before
    // (−1 on the frame it came up): the pilot reads a panel as long at any frame rate.
    private double _panelCounts, _panelCountsBefore;
    private UIController.UIPanel _lastPanel;
    private bool _clickUp;
    private System.Numerics.Vector2 _clickAt;
    private float _runDistance;
    private bool _runBooked;
    private Key _held;
    private RunnerHandler? _runner;

    /// <summary>Revive for coins on the game-over panel while revives and coins last.</summary>
    public bool Revive = true;
    /// <summary>Start the next run from the main menu by itself.</summary>
    public bool StartRuns = true;
    /// <summary>How long it looks at the main menu before starting a run, in 60ths of a second of
    /// real time (frames at 60 a second). The track is drawn from the game clock, so a different
    /// wait meets a different track.</summary>
    public int MenuWaitFrames = BotTuning.PanelReadFrames;

    public float ReactionSeconds
    {
        get => _player.ReactionSeconds;
        set => _player.ReactionSeconds = value;
    }

    public BotPlayer Player => _player;
    public int Runs { get; private set; }
    public int Deaths { get; private set; }
    public int Revives { get; private set; }
    /// <summary>Each finished run's distance, in the order they ended.</summary>
    public List<float> Distances { get; } = new();
    public float BestDistance => Distances.Count == 0 ? 0f : Distances.Max();
    public float MedianDistance => Median(Distances.Order().ToList());

    /// <summary>The middle of sorted values (the mean of the middle two for an even count); 0 for none.</summary>
    public static float Median(IReadOnlyList<float> sorted) =>
        sorted.Count == 0 ? 0f : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) * 0.5f;

    /// <summary>A run has started and not yet been left for the main menu.</summary>
    public bool RunInProgress => _wasRunning && !_runBooked;

    /// <summary>Game distance of the run under way, or of the last one.</summary>
    public float RunDistance => _runDistance;

    /// <summary>Raised when a run is over (the pilot goes home from it).</summary>
    public event Action<float>? RunEnded;

    protected override void OnEnable() => Runtime.AddInputSource(this);
    protected override void OnDisable() => Runtime.RemoveInputSource(this);
    protected override void OnDestroy() => Runtime.RemoveInputSource(this);

    public void Feed(InputState input, ScreenInfo screen)
    {
        // A key goes up the frame after it went down, as on a keyboard (the back key acts on release).
        if (_held != Key.None) { input.ReleaseKey(_held); _held = Key.None; }
        if (_clickUp)
        {
            input.SetMouse(_clickAt, held: false, pressed: false, released: true);
            _clickUp = false;
        }
        var runner = RunnerHandler._instance_;
        var ui = UIController.__instance__;
        if (runner == null || ui == null || runner.IsDestroyed) return;

        // A reloaded scene brings a new runner, standing in the menu.
        if (!ReferenceEquals(runner, _runner))
        {
            _runner = runner;
            _wasRunning = false;
            _wasDead = runner._dead;
            _player.Forget();
        }
        if (runner._dead != _wasDead)
        {
            _wasDead = runner._dead;
            if (runner._dead) Deaths++;
        }
        bool running = !runner._idle;
        if (running && !_wasRunning) { Runs++; _runDistance = 0f; _runBooked = false; }
        _wasRunning = running;
        if (running && LevelManager._instance_ is { } level) _runDistance = level._distanceRan.Value;

        var panel = ui._upUIPanel;
        if (panel != _lastPanel) { _lastPanel = panel; _panelCounts = 0; _panelCountsBefore = -1; }
        else { _panelCountsBefore = _panelCounts; _panelCounts += Time.FramesAt60Hz; }

        switch (panel)
        {
            case UIController.UIPanel.mainMenu:
                if (StartRuns && runner._idle && ui._runTrigger && PanelReached(MenuWaitFrames)) Press(input, Key.Enter);
                return;
            case UIController.UIPanel.gameOver:
                // Pressed again now and then, in case the panel was still sliding in.
                if (PanelReachedEvery(BotTuning.PanelReadFrames, BotTuning.PanelReadFrames * 3)) OnGameOver(input, screen, ui);
                return;
            case UIController.UIPanel.hud:
            case UIController.UIPanel.noPanel:
                _player.Feed(input, Runtime, runner);
                return;
            default:
                // Any other panel (pause, a menu panel): back to where the run or the menu is.
                if (PanelReached(BotTuning.PanelReadFrames * 4)) Press(input, Key.Escape);
                return;
        }
    }

    // The panel has been up this long as of this frame, and was not at the frame before.
    private bool PanelReached(double counts) => _panelCountsBefore < counts && _panelCounts >= counts;

    // As PanelReached, for the moments first, first + every, first + 2 × every, ...
    private bool PanelReachedEvery(double first, double every) =>
        _panelCounts >= first && Math.Floor((_panelCounts - first) / every) > Math.Floor((_panelCountsBefore - first) / every);

    private void OnGameOver(InputState input, ScreenInfo screen, UIController ui)
    {
        var game = GameController.__instance__;
        var revive = ui._gameOver?._reviveByCoinBttn;
        if (Revive && game != null && revive is { IsInteractable: true } && revive.SceneObject.ActiveInHierarchy
            && game.HasRevive() && game.GetTotalCoin() >= game.__revive_coin_count)
        {
            Revives++;
            Click(input, screen, revive.ReferenceRect.Center);
            return;
        }
        if (!_runBooked)
        {
            _runBooked = true;
            Distances.Add(_runDistance);
            RunEnded?.Invoke(_runDistance);
        }
        Press(input, Key.Escape);
    }

    private void Press(InputState input, Key key)
    {
        input.PressKey(key);
        _held = key;
    }

    private void Click(InputState input, ScreenInfo screen, System.Numerics.Vector2 reference)
    {
        _clickAt = Engine.Hosting.InputScript.ToScreen(UICanvasScale.For(screen.Width, screen.Height), screen, reference);
        input.SetMouse(_clickAt, held: true, pressed: true, released: false);
        _clickUp = true;
    }
}
