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

    protected UIBehaviour() => _bringDown = BringDown;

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

    public virtual void AfterUp() { }
    public virtual void BringDown() => StartTask(BringDownCo());
    public virtual void ActivateUI(bool active) { }
    public virtual void SetUI() { }

    public void BringUp() => StartTask(BringUpCo());

    /// <summary>For AfterUp: tells the controller this panel is the one up.</summary>
    protected static void MarkUp(UIController.UIPanel panel)
    {
        if (UIController.__instance__ is { } ui) ui._upUIPanel = panel;
    }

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

    public IEnumerator BringUpCo()
    {
        int turn = ++_sequenceTurn;
        Showing = true;
        SetUI();
        RefreshFocus();
        _panel?.SetActive(true);
        ActivateUI(false);
        var ui = UIController.__instance__;
        if (ui != null) ui.bringLastPanelDown = _bringDown;
        yield return s_beforeUp;
        if (turn != _sequenceTurn) yield break;
        if (ui != null) ui._upUIPanel = UIController.UIPanel.noPanel;
        _uiStat = UIController.UIStat.bringignUp;
        for (int i = 0; i < _UIAnimations.Count; i++)
        {
            _UIAnimations[i].Rewind("UIUp");
            _UIAnimations[i].Play("UIUp");
            yield return s_betweenParts;
            if (turn != _sequenceTurn) yield break;
        }
        _uiStat = UIController.UIStat.up;
        ActivateUI(true);
        AfterUp();
    }

    public IEnumerator BringDownCo()
    {
        int turn = ++_sequenceTurn;
        Showing = false;
        ActivateUI(false);
        ReleaseFocus();
        _uiStat = UIController.UIStat.bringingDown;
        for (int i = _UIAnimations.Count - 1; i >= 0; i--)
        {
            _UIAnimations[i].Rewind("UIDown");
            _UIAnimations[i].Play("UIDown");
            yield return s_betweenParts;
            if (turn != _sequenceTurn) yield break;
        }
        yield return s_afterDown;
        if (turn != _sequenceTurn) yield break;
        _uiStat = UIController.UIStat.down;
        ActivateUI(true);
        _panel?.SetActive(false);
    }
}
