using Zorvek.Engine;

namespace Zorvek.Game.Content;

/// <summary>Until the menus bind the run target and the game-over panel: Enter (or the gamepad's
/// start button) starts a run from the menu, and after a death revives for coins while a revive is
/// left, else restarts.</summary>
public sealed class TemporaryRunKey : Component
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Enter) && !Input.GetButtonDown(GamepadButton.Start)) return;
        var game = GameController.__instance__;
        var runner = RunnerHandler._instance_;
        var ui = UIController.__instance__;
        if (game == null || runner == null || ui == null) return;
        if (runner._idle && ui._runTrigger)
        {
            game.OnRun();
            ui.OnHudUp();
            AudioController._instance_?.PlayMusic();
        }
        else if (ui._upUIPanel == UIController.UIPanel.gameOver)
        {
            if (game.HasRevive() && game.ReviveByCoin())
            {
                ui.OnHudUp();
                AudioController._instance_?.PlayRewind();
            }
            else game.RestartGame();
        }
    }
}
