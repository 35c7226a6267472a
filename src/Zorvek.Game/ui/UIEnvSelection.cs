using System.Collections;
using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The worlds panel: the themes as cards, the current one marked. Choosing a card reloads the
/// start scene in that theme behind the loading cover; the restarts after it carry on from there.
/// The keyboard and gamepad reach the cards through the panels' shared focus, which starts on the
/// current world's card. Escape and the gamepad's B go back,
/// as on every menu panel.
/// </summary>
public sealed class UIEnvSelection : UIBehaviour
{
    /// <summary>How many worlds the panel offers: a card for each theme.</summary>
    public int WorldCount => _worldBttns.Length;
    /// <summary>The focus index of the back button, after the cards.</summary>
    public int BackFocus => WorldCount;

    public UIButton[] _worldBttns = [];
    public UIButton? _backBttn;
    /// <summary>Per card: the "you are here" badge.</summary>
    public SceneObject[] _hereBadges = [];

    private bool _choosing;

    /// <summary>The card (0 to the last world) or the back button (<see cref="BackFocus"/>) that has the focus;
    /// −1 when neither has.</summary>
    public int Focus
    {
        get
        {
            var selected = Runtime.UI.Selected;
            if (selected == null) return -1;
            if (ReferenceEquals(selected, _backBttn)) return BackFocus;
            return Array.IndexOf(_worldBttns, selected as UIButton);
        }
    }

    public bool Choosing => _choosing;

    public override UISelectable? MainAction => CurrentOr0() < WorldCount ? _worldBttns[CurrentOr0()] : _backBttn;

    public override void SetUI()
    {
        _choosing = false;
        int current = GameController.__instance__?.__env_index ?? 0;
        for (int i = 0; i < _hereBadges.Length; i++) _hereBadges[i]?.SetActive(i == current);
    }

    public override void ActivateUI(bool active)
    {
        foreach (var b in _worldBttns) if (b != null) b.Interactable = active;
        SetInteractable(active, _backBttn);
    }

    public override UIController.UIPanel Kind => UIController.UIPanel.envSelection;

    private int CurrentOr0() => GameController.__instance__?.__env_index is int e && e >= 0 && e < WorldCount ? e : 0;

    /// <summary>A card's button: reload the scene in that world.</summary>
    public void OnWorld(int envIndex)
    {
        if (_choosing || envIndex < 0 || envIndex >= WorldCount) return;
        _choosing = true;
        AudioController._instance_?.PlayButtonClick(true);
        StartTask(LoadWorldCo(envIndex));
    }

    /// <summary>The back button: the main menu.</summary>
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
