using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>Pauses the run (the pause panel comes up) when the window loses the focus or is
/// minimised while the runner runs, if the player has not turned it off in the settings.</summary>
public sealed class FocusPause : Component
{
    private bool _wasAway;

    protected override void Update()
    {
        bool away = !Runtime.Host.IsFocused || Runtime.Host.IsMinimized;
        bool left = away && !_wasAway;
        _wasAway = away;
        if (!left || !GameConfig.Settings.GetBool(SettingKeys.PauseOnFocusLoss)) return;
        if (UIController.__instance__ is not { _upUIPanel: UIController.UIPanel.hud } ui) return;
        if (RunnerHandler._instance_ is not { } runner || runner._paused || runner._idle) return;
        if (runner._status is RunnerHandler.Status.dead or RunnerHandler.Status.revive) return;
        ui.OnPauseUp();
    }
}
