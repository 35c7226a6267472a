/*
 * Feeds the level, the runner and the mission data of a session and checks what the HUD makes of
 * them: texts, mission bar, power-up indicator, slides and pause button. The HUD is reached
 * through its static instance, so each test creates its session before asking for it. Bar and
 * slide lengths are in game time, which is why several waits are divided by the time scale.
 */
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Tests.UI;

public class HudTests
{
    [Fact]
    public void Figures_show_whole_numbers_and_the_distance_is_cut_toward_zero()
    {
        using var s = new GameSession();
        var hud = UIHud._instance_!;
        s.Level.OnDistanceRan(99.9f);
        s.Level.OnCoinPickedUp(2);
        Assert.Equal("99", hud._distanceTxt!.Text);
        Assert.Equal("2", hud._coinTxt!.Text);
    }

    [Fact]
    public void The_mission_bar_fills_at_most_a_bar_a_second_and_stays_green_once_full()
    {
        using var s = new GameSession();
        // Set before the reload so that the HUD starts out with this mission; the references to
        // the HUD and its bar are taken afterwards.
        s.Game.__game_data__.__current_mission = 1; // gather 40 coins
        s.Restart();
        var hud = UIHud._instance_!;
        var bar = hud._missionBarTrs!;
        var image = bar.GetComponent<UIImage>()!;
        s.Level.OnCoinPickedUp(20); // half of 40
        s.Host.RunSeconds(0.25f / s.Runtime.Time.TimeScale);
        // The target is already 20 / 40 = 0.5, but at one bar a second a quarter of a second fills
        // only about 0.25.
        Assert.InRange(hud.MissionBarFill, 0.2f, 0.3f);
        s.Host.RunSeconds(1f);
        Assert.Equal(0.5f, hud.MissionBarFill, 3);
        s.Level.OnCoinPickedUp(20); // accomplished
        s.Host.RunSeconds(1.5f);
        Assert.Equal(hud.MissionBarFullColor, image.Color);
        Assert.Equal(1f, bar.LocalScale.X, 2);
        // Progress falls back to nothing, yet the colour must stay; it takes ResetHud to bring
        // back the normal colour.
        hud.SetMissionBar(0f, 40);
        Assert.Equal(hud.MissionBarFullColor, image.Color);
        hud.ResetHud();
        Assert.Equal(hud.MissionBarColor, image.Color);
        Assert.Equal(0f, bar.LocalScale.X);
    }

    [Fact]
    public void A_power_up_indicator_shows_full_drains_with_the_timer_and_reset_leaves_it()
    {
        using var s = new GameSession();
        var hud = UIHud._instance_!;
        var runner = RunnerHandler._instance_!;
        runner.Shield();
        Assert.True(hud._shield!.ActiveSelf);
        Assert.Equal(Vector2.One, hud._shieldBar!.LocalScale);
        // A quarter of the shield's time is used up, which leaves 1 - 0.25 = 0.75 of the bar. The
        // frame that follows drains a little more, hence a range reaching mostly below 0.75.
        runner._shieldParam = runner._shieldDuration * runner._gameSpeed * 0.25f;
        s.Host.RunFrame();
        Assert.InRange(hud._shieldBar.LocalScale.X, 0.7f, 0.76f);
        hud.ResetHud();
        Assert.True(hud._shield.ActiveSelf);
        runner.Shield(); // picked up again: full at once
        Assert.Equal(1f, hud._shieldBar.LocalScale.X);
        hud.HideShield();
        Assert.False(hud._shield.ActiveSelf);
    }

    [Fact]
    public void The_hud_slides_in_for_a_run_and_out_at_the_game_over()
    {
        using var s = new GameSession();
        var hud = UIHud._instance_!;
        s.Game.OnRun();
        s.UI.OnHudUp();
        Assert.True(hud._panel!.ActiveSelf);
        // The panel is active from the first moment, but its state stays down until the slide has
        // ended.
        Assert.Equal(UIController.UIStat.down, hud._uiStat);
        s.Host.RunSeconds(0.5f / s.Runtime.Time.TimeScale);
        Assert.Equal(UIController.UIStat.up, hud._uiStat);
        Assert.Equal(UIController.UIPanel.hud, s.UI._upUIPanel);
        s.Game.GameOver();
        // Has to cover both the HUD's slide out and the game-over panel's slide in.
        s.Host.RunSeconds(1.5f / s.Runtime.Time.TimeScale);
        Assert.False(hud._panel.ActiveSelf);
        Assert.Equal(UIController.UIPanel.gameOver, s.UI._upUIPanel);
    }

    [Fact]
    public void The_pause_button_pauses_the_run_and_is_dead_while_the_runner_is()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        var hud = UIHud._instance_!;
        s.Host.PressKey(Key.Enter);
        s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.hud, 240);
        hud._pauseBttn!.Click();
        Assert.True(RunnerHandler._instance_!._paused);
        // The button is locked by the click itself, before the pause panel is up, so a second
        // click cannot pause again.
        Assert.False(hud._pauseBttn.Interactable);
        s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.pause, 120);
    }
}
