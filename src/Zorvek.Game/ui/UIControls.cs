using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The controls page, from the main menu and the settings: the keys as bound (each one a button
/// that rebinds it: press it, then the new key), the gamepad's fixed layout and the swipes. A key
/// the game keeps, or one another move already has, is refused with a message; Escape (or the
/// gamepad's B) while waiting for a key leaves the old one.
/// </summary>
// Before the runner: a key that answers a rebinding is swallowed before the runner reads it.
[PhaseOrder(GamePhaseOrder.InputFirst)]
public sealed class UIControls : UIBehaviour
{
    /// <summary>One button and its label per move, in the order of <see cref="KeyBindings.Actions"/>.</summary>
    public UIButton?[] _keyBttns = new UIButton?[4];
    public UILabel?[] _keyTxts = new UILabel?[4];
    public UILabel?[] _padTxts = new UILabel?[5];
    public UIButton? _backBttn;

    private BoundAction? _waitingFor;
    private int _waitFrom;
    // The key (or gamepad B) that ended the wait: its release must not reach the back key.
    private Key _swallowRelease;
    private GamepadButton _swallowButton;

    public override UISelectable? MainAction => _backBttn;

    /// <summary>The move waiting for its new key, or null.</summary>
    public BoundAction? WaitingFor => _waitingFor;

    public override void ActivateUI(bool active)
    {
        if (!active) EndWait();
        foreach (var b in _keyBttns) SetInteractable(active, b);
        SetInteractable(active, _backBttn);
    }

    public override UIController.UIPanel Kind => UIController.UIPanel.controls;

    public override void SetUI() => ShowKeys();

    /// <summary>A key button: waits for the next key to put the move on it (pressed again, it stops waiting).</summary>
    public void OnRebind(int action)
    {
        if ((uint)action >= (uint)KeyBindings.Actions.Count) return;
        var move = KeyBindings.Actions[action];
        AudioController._instance_?.PlayButtonClick(true);
        if (_waitingFor == move) { EndWait(); return; }
        EndWait();
        _waitingFor = move;
        _waitFrom = Time.FrameCount;
        Runtime.UI.NavigationLocked = true;
        if (_keyTxts[action] is { } label) label.Text = PersianShaper.Shape(UiText.Get(UiTextKey.PressAKey));
    }

    protected override void Update()
    {
        if (_swallowRelease != Key.None && (Input.GetKeyUp(_swallowRelease) || !Input.GetKey(_swallowRelease)))
        {
            _swallowRelease = Key.None;
            Input.ClearFrame();
        }
        if (_swallowButton != GamepadButton.None && (Input.GetButtonUp(_swallowButton) || !Input.GetButton(_swallowButton)))
        {
            _swallowButton = GamepadButton.None;
            Input.ClearFrame();
        }
        // The key that asked for the wait (Enter, Space) is not the answer.
        if (_waitingFor is not { } move || Time.FrameCount <= _waitFrom) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButton.FaceRight))
        {
            if (Input.GetButtonDown(GamepadButton.FaceRight)) _swallowButton = GamepadButton.FaceRight;
            Swallow(Key.Escape);
            EndWait();
            return;
        }
        var key = Input.FirstKeyDown();
        if (key == Key.None) return;
        Swallow(key);
        var result = KeyBindings.Rebind(move, key, Log);
        EndWait();
        switch (result)
        {
            case RebindResult.done:
                AudioController._instance_?.PlayUpgradeDone();
                break;
            case RebindResult.taken:
                Say($"{KeyNames.Display(key)} is already the {KeyBindings.ActionOn(key)} key");
                break;
            case RebindResult.reserved:
                Say($"{KeyNames.Display(key)} is kept by the game");
                break;
        }
    }

    private void Swallow(Key key)
    {
        Input.ClearFrame();
        _swallowRelease = key;
    }

    private void Say(string message)
    {
        UIDialogBox._instance_?.Show(PersianShaper.Shape(message), UIDialogBox.MsgType.misc, 2f, true);
        AudioController._instance_?.PlayUpgradeComplete();
    }

    private void EndWait()
    {
        if (_waitingFor != null) Runtime.UI.NavigationLocked = false;
        _waitingFor = null;
        ShowKeys();
    }

    protected override void OnDisable()
    {
        if (_waitingFor != null) EndWait();
    }

    private void ShowKeys()
    {
        for (int i = 0; i < _keyTxts.Length && i < KeyBindings.Actions.Count; i++)
            if (_keyTxts[i] is { } label) label.Text = KeyBindings.DisplayOf(KeyBindings.Actions[i]);
    }
}
