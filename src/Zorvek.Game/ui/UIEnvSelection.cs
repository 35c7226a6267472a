using System.Collections;
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The worlds panel: the four themes as cards, the current one marked. Choosing a card reloads the
/// start scene in that theme behind the loading cover; the restarts after it carry on from there.
/// Mouse: click a card. Keyboard: Left and Right choose a card, Down and Up move between the cards
/// and the back button, Enter or Space picks. Gamepad: the D-pad chooses, A picks, B goes back.
/// Escape goes back, as on every menu panel.
/// </summary>
public sealed class UIEnvSelection : UIBehaviour
{
    public const int WorldCount = 4;
    /// <summary>The focus index of the back button, after the cards.</summary>
    public const int BackFocus = WorldCount;

    public UIButton[] _worldBttns = [];
    public UIButton? _backBttn;
    /// <summary>Per card: the ring that shows the keyboard focus, and the "you are here" badge.</summary>
    public SceneObject[] _focusRings = [];
    public SceneObject[] _hereBadges = [];
    public SceneObject? _backFocusRing;

    private int _focus;
    private bool _choosing;

    /// <summary>The card (0..3) or the back button (<see cref="BackFocus"/>) the keys act on.</summary>
    public int Focus => _focus;
    public bool Choosing => _choosing;

    public override void SetUI()
    {
        _choosing = false;
        int current = GameController.__instance__?.__env_index ?? 0;
        for (int i = 0; i < _hereBadges.Length; i++) _hereBadges[i]?.SetActive(i == current);
        SetFocus(current is >= 0 and < WorldCount ? current : 0);
    }

    public override void ActivateUI(bool active)
    {
        foreach (var b in _worldBttns) if (b != null) b.Interactable = active;
        SetInteractable(active, _backBttn);
    }

    public override void AfterUp() => MarkUp(UIController.UIPanel.envSelection);

    protected override void Update()
    {
        if (_choosing || UIController.__instance__ is not { _upUIPanel: UIController.UIPanel.envSelection }) return;
        if (Pressed(Key.Left, GamepadButton.DpadLeft)) SetFocus(_focus == BackFocus ? WorldCount - 1 : (_focus + WorldCount - 1) % WorldCount);
        else if (Pressed(Key.Right, GamepadButton.DpadRight)) SetFocus(_focus == BackFocus ? 0 : (_focus + 1) % WorldCount);
        else if (Pressed(Key.Down, GamepadButton.DpadDown)) SetFocus(BackFocus);
        else if (Pressed(Key.Up, GamepadButton.DpadUp) && _focus == BackFocus) SetFocus(CurrentOr0());
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetButtonDown(GamepadButton.FaceDown))
        {
            if (_focus == BackFocus) OnBack();
            else OnWorld(_focus);
        }
        else if (Input.GetButtonDown(GamepadButton.FaceRight)) OnBack();
    }

    private bool Pressed(Key key, GamepadButton button) => Input.GetKeyDown(key) || Input.GetButtonDown(button);

    private static int CurrentOr0() => GameController.__instance__?.__env_index is int e and >= 0 and < WorldCount ? e : 0;

    private void SetFocus(int focus)
    {
        _focus = focus;
        for (int i = 0; i < _focusRings.Length; i++)
        {
            _focusRings[i]?.SetActive(i == focus);
            if (i < _worldBttns.Length && _worldBttns[i]?.SceneObject.GetComponent<UIRect>() is { } rect)
                rect.LocalScale = i == focus ? new Vector2(1.04f, 1.04f) : Vector2.One;
        }
        _backFocusRing?.SetActive(focus == BackFocus);
    }

    /// <summary>A card's button: reload the scene in that world.</summary>
    public void OnWorld(int envIndex)
    {
        if (_choosing || envIndex is < 0 or >= WorldCount) return;
        _choosing = true;
        SetFocus(envIndex);
        AudioController._instance_?.PlayButtonClick(true);
        StartTask(LoadWorldCo(envIndex));
    }

    /// <summary>The back button (and the gamepad's B): the main menu.</summary>
    public void OnBack()
    {
        if (_choosing) return;
        UIController.__instance__?.OnMainMenuUp(true);
    }

    // The panel slides out while the loading cover fades in; once it is opaque the scene reloads.
    private IEnumerator LoadWorldCo(int envIndex)
    {
        // Nothing more is done on this panel: the back key waits for the reloaded menu.
        if (UIController.__instance__ is { } up) up._upUIPanel = UIController.UIPanel.noPanel;
        BringDown();
        UILoading._instance_?.Show();
        while (UILoading._instance_ is { _fadeInDone: false }) yield return null;
        if (UIController.__instance__ is { } ui) ui._backDimVal = 0f;
        GameController.__instance__?.LoadEnv(envIndex);
    }
}
