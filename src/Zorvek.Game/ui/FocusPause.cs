using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>Pauses the run (the pause panel comes up) while the window has lost the focus or is
/// minimised, if the player has not turned it off in the settings. The pause comes as soon as the
/// run would go on without the player: at once mid-run, once the HUD has slid in after a start,
/// and in place of the end of a count-down (the HUD asks <see cref="PlayerAway"/>). A runner that
/// is falling apart, being rewound or counting down is not moving on, so it waits for that moment.</summary>
public sealed class FocusPause : Component
{
    /// <summary>The player has left the window and wants the run held meanwhile.</summary>
    public static bool PlayerAway(Runtime runtime) =>
        (!runtime.Host.IsFocused || runtime.Host.IsMinimized) && GameConfig.Settings.GetBool(SettingKeys.PauseOnFocusLoss);

    protected override void Update()
    {
        if (!PlayerAway(Runtime)) return;
        if (UIController.__instance__ is not { _upUIPanel: UIController.UIPanel.hud } ui) return;
        if (RunnerHandler._instance_ is not { } runner || runner._paused || runner._idle) return;
        if (runner._status is RunnerHandler.Status.dead or RunnerHandler.Status.revive) return;
        ui.OnPauseUp();
    }
}
