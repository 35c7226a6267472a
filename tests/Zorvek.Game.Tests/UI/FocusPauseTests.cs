using Zorvek.Engine;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.UI;

/// <summary>Leaving the window at moments when the run is not yet moving: the pause waits for the
/// moment the run would move on, and comes then.</summary>
public class FocusPauseTests
{
    // Where the player leaves the window:
    // "countdown" — during the count-down that follows the pause panel's resume;
    // "slideIn"   — right after starting a run, while the HUD is still sliding in;
    // "rewind"    — right after a paid revive, while the runner is rewound;
    // "dead"      — as the runner falls apart: the game-over panel comes and stays.
    [Theory]
    [InlineData("countdown")]
    [InlineData("slideIn")]
    [InlineData("rewind")]
    [InlineData("dead")]
    public void Away_from_the_window_the_run_never_moves_on_without_the_player(string when)
    {
        var before = GameConfig.Settings.Get(SettingKeys.PauseOnFocusLoss)!;
        using var s = new GameSession();
        try
        {
            GameConfig.Settings.Set(SettingKeys.PauseOnFocusLoss, "true", s.Runtime.Log);
            var runner = RunnerHandler._instance_!;
            var pause = s.UI._pause!;
            s.WaitForMainMenu();
            s.Host.PressKey(Key.Enter);
            if (when == "slideIn") s.Host.RunFrames(3);
            else
            {
                s.WaitUntil(() => s.UI._upUIPanel == UIPanel.hud, 240);
                s.Host.RunSeconds(2f);
            }
            switch (when)
            {
                case "countdown":
                    s.Host.PressKey(Key.Escape);
                    s.WaitUntil(() => s.UI._upUIPanel == UIPanel.pause, 120);
                    pause._resumeBttn!.Click();
                    s.Host.RunSeconds(0.5f);
                    Assert.True(UIHud._instance_!.CountingDown);
                    break;
                case "rewind":
                    PanelRun.Die(s);
                    s.UI._gameOver!._reviveByCoinBttn!.Click();
                    s.Host.RunFrames(2);
                    Assert.Equal(RunnerHandler.Status.revive, runner._status);
                    break;
                case "dead":
                    runner.Dead(RunnerHandler.DeadType.deadByFalling);
                    break;
            }
            Assert.NotEqual(UIPanel.pause, s.UI._upUIPanel);

            s.Runtime.Host.IsFocused = false;
            s.Host.RunSeconds(8f); // long past every count-down and slide-in
            var expected = when == "dead" ? UIPanel.gameOver : UIPanel.pause;
            Assert.Equal(expected, s.UI._upUIPanel);
            float x = runner.Transform.Position.X;
            s.Host.RunSeconds(2f);
            Assert.Equal(x, runner.Transform.Position.X);
            Assert.False(UIHud._instance_!.CountingDown);
            if (when == "dead") return;
            Assert.True(runner._paused);
            Assert.True(pause._panel!.ActiveSelf);

            // Back at the window, the player resumes and the run goes on.
            s.Runtime.Host.IsFocused = true;
            s.Host.RunFrames(2);
            pause._resumeBttn!.Click();
            PanelRun.WaitUntilRunningAgain(s);
            s.Host.RunSeconds(0.5f);
            Assert.True(runner.Transform.Position.X > x);
        }
        finally { GameConfig.Settings.Set(SettingKeys.PauseOnFocusLoss, before, s.Runtime.Log); }
    }
}
