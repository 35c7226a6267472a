using System.Collections;
using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game;

/// <summary>
/// The base of every panel: the same slide-in and slide-out for all. Bring-up fills the panel,
/// shows it with its controls dead, waits 0.4 s, plays "UIUp" on each moving piece, 0.05 s apart,
/// then wakes the controls and tells the controller it is up. Bring-down plays "UIDown" from the
/// last part to the first, waits 0.3 s and hides the panel. The latest of the two called wins: a
/// sequence overtaken by a newer one on the same panel stops where it stands, so a slide-out still
/// running never hides a panel brought up again since, nor does an old slide-in mark up a panel
/// sent down since.
/// <para>Every panel is reachable by keyboard and gamepad: its panel object carries a focus scope,
/// and the focus starts on the control <see cref="MainAction"/> names. A panel that must leave the
/// keys to the game (the in-run HUD) turns <see cref="TakesFocus"/> off.</para>
/// <para>A panel says in its own class what the panel controller needs of it: its <see cref="Kind"/>
/// (the controller's up panel while it is up), how it comes up (<see cref="Entry"/>, with
/// <see cref="OnSwitchStarting"/> and <see cref="OnSwitchDone"/> for more), what the back key and the
/// pause key do while it is up (<see cref="OnBackKey"/>, <see cref="OnPauseKey"/>) and its focus.
/// Built under the controller's object, it registers itself with that controller when it wakes.</para>
/// </summary>
public abstract class UIBehaviour : Component
{
    public SceneObject? _panel;
    public List<AnimationPlayer> _UIAnimations = [];
    public UIController.UIStat _uiStat = UIController.UIStat.down;

    private static readonly WaitForSeconds s_beforeUp = new(0.4f);
    private static readonly WaitForSeconds s_betweenParts = new(0.05f);
    private static readonly WaitForSeconds s_afterDown = new(0.3f);
    private readonly Action _bringDown;
    // Counts the bring-ups and bring-downs started on this panel; each sequence holds its number.
    private int _sequenceTurn;
    private readonly PanelSequence _up, _down;
    private TaskHandle? _upTask, _downTask;

    protected UIBehaviour()
    {
        _bringDown = BringDown;
        _up = new PanelSequence(this, up: true);
        _down = new PanelSequence(this, up: false);
    }

    /// <summary>Which panel this is: the controller's <c>_upUIPanel</c> once it is fully up, and the
    /// key the controller finds it by. <c>noPanel</c> (the default) for a panel the controller does not
    /// know: it is marked nothing and registers nowhere.</summary>
    public virtual UIController.UIPanel Kind => UIController.UIPanel.noPanel;

    /// <summary>How the controller switches to the panel: a menu panel by default (the scene dimmed to
    /// 0.75, no run from a tap on the runner, a click).</summary>
    public virtual PanelEntry Entry => PanelEntry.Menu;

    /// <summary>As the controller switches to this panel: after the dimming is set, before the last
    /// panel starts down.</summary>
    protected internal virtual void OnSwitchStarting(UIController ui) { }

    /// <summary>As the controller switches to this panel: after it has started up, the run trigger is
    /// set and the click played.</summary>
    protected internal virtual void OnSwitchDone(UIController ui) { }

    /// <summary>The back key while this panel is up: Escape (<paramref name="byEscape"/>) or the
    /// gamepad's B. True when the key did something, which then uses up the frame's input. By
    /// default the main menu comes back.</summary>
    protected internal virtual bool OnBackKey(UIController ui, bool byEscape)
    {
        ui.OnMainMenuUp(true);
        return true;
    }

    /// <summary>The pause key or the gamepad's Start while this panel is up; true when it did
    /// something. By default nothing.</summary>
    protected internal virtual bool OnPauseKey(UIController ui) => false;

    /// <summary>The control the focus starts on when the panel comes up: resume, revive, home…
    /// Null leaves it to the first control in the panel's order.</summary>
    public virtual UISelectable? MainAction => null;

    /// <summary>Whether the keyboard and gamepad move a focus over the panel's controls.</summary>
    public virtual bool TakesFocus => true;

    /// <summary>Names the main action to the focus again (when it changes while the panel is up).</summary>
    protected void RefreshFocus()
    {
        if (!TakesFocus || _panel == null) return;
        var scope = _panel.GetComponent<FocusScope>() ?? _panel.AddComponent<FocusScope>();
        scope.DefaultSelection = MainAction;
        scope.Enabled = true;
    }

    // A panel on its way out never holds the focus (its swatches and sliders stay live while it
    // slides, and a key meant for what comes next must not press them).
    private void ReleaseFocus()
    {
        if (_panel?.GetComponent<FocusScope>() is { } scope) scope.Enabled = false;
    }

    /// <summary>Brought up and not sent down since: on screen or on its way in. An answer that
    /// comes back for a panel no longer showing must not act as if the player were still on it.</summary>
    public bool Showing { get; private set; }

    // Registers with the controller whose object the panel is built under (a reloaded scene's copy of
    // the controller takes its own copies of the panels, and is destroyed with them).
    protected sealed override void Awake()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UIController>() is not { } ui) continue;
            ui.Register(this);
            break;
        }
        OnAwake();
    }

    /// <summary>The panel's own waking, after it has registered.</summary>
    protected virtual void OnAwake() { }

    public virtual void AfterUp() { }
    public virtual void BringDown() => _downTask = StartTask(BringDownCo());
    public virtual void ActivateUI(bool active) { }
    public virtual void SetUI() { }

    public void BringUp() => _upTask = StartTask(BringUpCo());

    /// <summary>For ActivateUI: makes the panel's controls interactable or not.</summary>
    protected static void SetInteractable(bool active, params ReadOnlySpan<UISelectable?> controls)
    {
        foreach (var c in controls)
            if (c != null) c.Interactable = active;
    }

    /// <summary>For a panel's way back to the main menu: starts its restart sequence unless a
    /// restart has already begun (a second back key or click while the cover fades in).</summary>
    protected bool StartRestart(IEnumerator restart)
    {
        if (UIController.__instance__ is { } ui && !ui.BeginRestart()) return false;
        StartTask(restart);
        return true;
    }

    public void EnableUI(bool enable) => _panel?.SetActive(enable);

    // The slide-in and slide-out as kept enumerators, restarted for each use (an iterator method
    // would make a new one per panel change). A sequence of the same kind still running is
    // stopped first; one of the other kind stops itself at its next step, seeing a newer turn.
    private PanelSequence BringUpCo()
    {
        StopTask(_upTask);
        return _up.Restart();
    }

    private PanelSequence BringDownCo()
    {
        StopTask(_downTask);
        return _down.Restart();
    }

    private sealed class PanelSequence(UIBehaviour panel, bool up) : IEnumerator
    {
        private const int Start = 0, AfterWait = 1, AfterPart = 2, AfterLastWait = 3, Done = 4;
        private int _state = Done;
        private int _turn;
        private int _part;
        private UIController? _ui;

        public object? Current { get; private set; }

        public PanelSequence Restart()
        {
            _state = Start;
            Current = null;
            _ui = null;
            return this;
        }

        public bool MoveNext() => up ? StepUp() : StepDown();

        private bool StepUp()
        {
            switch (_state)
            {
                case Start:
                    _turn = ++panel._sequenceTurn;
                    _state = AfterWait;
                    Current = s_beforeUp;
                    panel.Showing = true;
                    panel.SetUI();
                    panel.RefreshFocus();
                    panel._panel?.SetActive(true);
                    panel.ActivateUI(false);
                    _ui = UIController.__instance__;
                    if (_ui != null) _ui.bringLastPanelDown = panel._bringDown;
                    return true;
                case AfterWait:
                    if (_turn != panel._sequenceTurn) return Finish();
                    if (_ui != null) _ui._upUIPanel = UIController.UIPanel.noPanel;
                    panel._uiStat = UIController.UIStat.bringignUp;
                    _part = 0;
                    return NextPartUp();
                case AfterPart:
                    if (_turn != panel._sequenceTurn) return Finish();
                    return NextPartUp();
                default:
                    return false;
            }
        }

        private bool NextPartUp()
        {
            var parts = panel._UIAnimations;
            if (_part < parts.Count)
            {
                var part = parts[_part++];
                part.Rewind("UIUp");
                part.Play("UIUp");
                _state = AfterPart;
                Current = s_betweenParts;
                return true;
            }
            Finish();
            panel._uiStat = UIController.UIStat.up;
            panel.ActivateUI(true);
            if (panel.Kind != UIController.UIPanel.noPanel && UIController.__instance__ is { } ui) ui._upUIPanel = panel.Kind;
            panel.AfterUp();
            return false;
        }

        private bool StepDown()
        {
            switch (_state)
            {
                case Start:
                    _turn = ++panel._sequenceTurn;
                    panel.Showing = false;
                    panel.ActivateUI(false);
                    panel.ReleaseFocus();
                    panel._uiStat = UIController.UIStat.bringingDown;
                    _part = panel._UIAnimations.Count - 1;
                    return NextPartDown();
                case AfterPart:
                    if (_turn != panel._sequenceTurn) return Finish();
                    return NextPartDown();
                case AfterLastWait:
                    if (_turn != panel._sequenceTurn) return Finish();
                    Finish();
                    panel._uiStat = UIController.UIStat.down;
                    panel.ActivateUI(true);
                    panel._panel?.SetActive(false);
                    return false;
                default:
                    return false;
            }
        }

        private bool NextPartDown()
        {
            if (_part >= 0)
            {
                var part = panel._UIAnimations[_part--];
                part.Rewind("UIDown");
                part.Play("UIDown");
                _state = AfterPart;
                Current = s_betweenParts;
                return true;
            }
            _state = AfterLastWait;
            Current = s_afterDown;
            return true;
        }

        // Ends the sequence before anything it calls last could start it again.
        private bool Finish()
        {
            _state = Done;
            Current = null;
            _ui = null;
            return false;
        }

        public void Reset() => Restart();
    }
}
