namespace Zorvek.Game;

public sealed partial class UIController
{
    /// <summary>The worlds panel, where the player picks the theme of the next run.</summary>
    public UIEnvSelection? _envSelection;

    /// <summary>The main menu's worlds button.</summary>
    public void OnEnvSelectionUp() => SwitchWithClick(_envSelection);
}
