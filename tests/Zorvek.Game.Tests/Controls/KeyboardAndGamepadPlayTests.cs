using Zorvek.Engine;
using static Zorvek.Game.Tests.Controls.ControlsPlay;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.Controls;

/// <summary>The whole game by keys only, and by gamepad buttons only: every menu panel opened and
/// closed, a run started, paused, resumed, revived and left.</summary>
public class KeyboardAndGamepadPlayTests
{
    private static IEnumerable<(UIButton Opener, UIBehaviour Panel, UIPanel Value)> MenuPanels(GameSession s)
    {
        var menu = s.UI._mainMenu!;
        yield return (menu._settingBttn!, s.UI._setting!, UIPanel.settings);
        yield return (menu._storeBttn!, s.UI._store!, UIPanel.store);
        yield return (menu._upgradeBttn!, s.UI._upgrade!, UIPanel.upgrade);
        yield return (menu._controlsBttn!, s.UI._controls!, UIPanel.controls);
    }

    private static int Played(GameSession s, AudioClip? clip) => s.Runtime.Audio.Plays.Count(p => p.ClipName == clip!.Name);

    private static void DieAndWaitForGameOver(GameSession s)
    {
        // The fall itself is the track's doing, not the player's.
        RunnerHandler._instance_!.Dead(RunnerHandler.DeadType.deadByFalling);
        WaitFor(s, UIPanel.gameOver);
    }

    private static void WaitUntilRunning(GameSession s)
    {
        var runner = RunnerHandler._instance_!;
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.hud && !runner._dead && !runner._paused, 900);
    }

    [Fact]
    public void The_whole_game_by_keys_alone()
    {
        using var s = new GameSession();
        s.Game.__game_data__.__total_coin = 1000; // two revives' worth
        s.WaitForMainMenu();
        s.Host.RunFrames(20);
        var menu = s.UI._mainMenu!;
        Assert.Same(menu._runBttn, Focused(s));

        // Every menu panel: Tab to its button, Enter opens it with the focus on its way back;
        // Escape closes the first half of them, Enter on the back button the others.
        bool byEscape = true;
        foreach (var (opener, panel, value) in MenuPanels(s))
        {
            TabTo(s, opener);
            Press(s, Key.Enter);
            WaitFor(s, value);
            Assert.Same(panel.MainAction, Focused(s));
            Press(s, byEscape ? Key.Escape : Key.Enter);
            WaitFor(s, UIPanel.mainMenu);
            byEscape = !byEscape;
        }

        // Run: the focus is back on the run, Enter starts it.
        TabTo(s, menu._runBttn!);
        Press(s, Key.Enter);
        WaitFor(s, UIPanel.hud);
        Assert.NotEqual(RunnerHandler.Status.idle, RunnerHandler._instance_!._status);
        Assert.Null(Focused(s)); // mid-run the keys are the runner's
        s.Host.RunSeconds(1f);

        // P pauses, P resumes; Escape pauses, Enter on the focused resume resumes.
        Press(s, Key.P);
        WaitFor(s, UIPanel.pause);
        Assert.Same(s.UI._pause!._resumeBttn, Focused(s));
        Press(s, Key.P);
        WaitUntilRunning(s);
        Press(s, Key.Escape);
        WaitFor(s, UIPanel.pause);
        Press(s, Key.Enter);
        WaitUntilRunning(s);

        // Revive: the focus is on the revive while one is offered.
        DieAndWaitForGameOver(s);
        Assert.Same(s.UI._gameOver!._reviveByCoinBttn, Focused(s));
        int coins = s.Game.GetTotalCoin();
        Press(s, Key.Enter);
        WaitUntilRunning(s);
        Assert.Equal(coins - s.Game.__revive_coin_count, s.Game.GetTotalCoin());

        // Leave: Escape on the game-over panel goes home.
        DieAndWaitForGameOver(s);
        int inits = s.UI.InitCount;
        Press(s, Key.Escape);
        s.WaitUntil(() => s.UI.InitCount > inits, 900);
        s.WaitForMainMenu();
        s.Host.RunFrames(20);
        Assert.Same(s.UI._mainMenu!._runBttn, Focused(s));
    }

    [Fact]
    public void The_whole_game_by_gamepad_buttons_alone()
    {
        using var s = new GameSession();
        s.Game.__game_data__.__total_coin = 1000;
        s.WaitForMainMenu();
        s.Host.RunFrames(20);
        var menu = s.UI._mainMenu!;

        // Every menu panel by the D-pad and A, closed by B.
        foreach (var (opener, panel, value) in MenuPanels(s))
        {
            PadTo(s, opener);
            PressPad(s, GamepadButton.FaceDown);
            WaitFor(s, value);
            Assert.Same(panel.MainAction, Focused(s));
            PressPad(s, GamepadButton.FaceRight);
            WaitFor(s, UIPanel.mainMenu);
        }

        // A on the run starts it; Start pauses and resumes; B pauses, A on resume resumes.
        PadTo(s, menu._runBttn!);
        PressPad(s, GamepadButton.FaceDown);
        WaitFor(s, UIPanel.hud);
        s.Host.RunSeconds(1f);
        PressPad(s, GamepadButton.Start);
        WaitFor(s, UIPanel.pause);
        PressPad(s, GamepadButton.Start);
        WaitUntilRunning(s);
        PressPad(s, GamepadButton.FaceRight);
        WaitFor(s, UIPanel.pause);
        PressPad(s, GamepadButton.FaceDown);
        WaitUntilRunning(s);

        // The jump is A mid-run.
        var runner = RunnerHandler._instance_!;
        s.Host.RunSeconds(0.5f);
        PressPad(s, GamepadButton.FaceDown, 2);
        Assert.True(runner._jumpCounter >= 1);

        DieAndWaitForGameOver(s);
        Assert.Same(s.UI._gameOver!._reviveByCoinBttn, Focused(s));
        PressPad(s, GamepadButton.FaceDown);
        WaitUntilRunning(s);

        DieAndWaitForGameOver(s);
        int inits = s.UI.InitCount;
        PressPad(s, GamepadButton.FaceRight);
        s.WaitUntil(() => s.UI.InitCount > inits, 900);
        s.WaitForMainMenu();

        // B on the main menu leaves the window as it is (a gamepad could not bring it back).
        int minimised = 0;
        s.Runtime.Host.Minimize = () => minimised++;
        PressPad(s, GamepadButton.FaceRight);
        Assert.Equal(0, minimised);
        Press(s, Key.Escape);
        Assert.Equal(1, minimised);

        // Start on the main menu runs at once.
        PressPad(s, GamepadButton.Start);
        WaitFor(s, UIPanel.hud);
    }

    [Fact]
    public void The_pause_key_works_only_once_per_pause_and_never_while_the_runner_falls_apart()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        Press(s, Key.Enter);
        WaitFor(s, UIPanel.hud);
        s.Host.RunSeconds(1f);

        int pauses = Played(s, s.Audio._pause);
        Press(s, Key.P, 1);
        Press(s, Key.P, 1);             // the HUD is already going down: no second pause
        WaitFor(s, UIPanel.pause);
        Assert.Equal(pauses + 1, Played(s, s.Audio._pause));

        int clicks = Played(s, s.Audio._buttonClick);
        Press(s, Key.P, 1);
        Press(s, Key.P, 1);             // the panel is going down: not a second resume
        Assert.Equal(clicks + 1, Played(s, s.Audio._buttonClick));
        WaitUntilRunning(s);

        RunnerHandler._instance_!.Dead(RunnerHandler.DeadType.deadByFalling);
        s.Host.RunFrames(2);
        Press(s, Key.P);
        Assert.False(s.UI._pause!._panel!.ActiveSelf); // no pause came up
        WaitFor(s, UIPanel.gameOver);
    }

    [Fact]
    public void The_pause_panel_says_which_key_does_what_in_both_label_languages()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        Press(s, Key.Enter);
        WaitFor(s, UIPanel.hud);
        Press(s, Key.P);
        WaitFor(s, UIPanel.pause);
        var pause = s.UI._pause!;
        Assert.Equal(PersianShaper.Shape("Enter: ادامه"), pause._resumeKeyTxt!.Text);
        Assert.Equal(PersianShaper.Shape("Esc: ترک دور"), pause._leaveKeyTxt!.Text);

        try
        {
            UiText.SetLanguage(LabelLanguage.English);
            Press(s, Key.P);
            WaitUntilRunning(s);
            Press(s, Key.P);
            WaitFor(s, UIPanel.pause);
            Assert.Equal("Enter: resume", pause._resumeKeyTxt.Text);
            Assert.Equal("Esc: leave the run", pause._leaveKeyTxt.Text);
        }
        finally { UiText.SetLanguage(LabelLanguage.Persian); }
    }

    [Fact]
    public void A_mashed_as_the_jump_while_the_game_over_panel_comes_up_buys_no_revive()
    {
        using var s = new GameSession();
        s.Game.__game_data__.__total_coin = 1000;
        s.WaitForMainMenu();
        Press(s, Key.Enter);
        WaitFor(s, UIPanel.hud);
        s.Host.RunSeconds(1f);
        RunnerHandler._instance_!.Dead(RunnerHandler.DeadType.deadByFalling);
        int coins = s.Game.GetTotalCoin();
        // A every fifth of a second until the panel is up and a moment more.
        for (int i = 0; i < 60 && s.UI._upUIPanel != UIPanel.gameOver; i++) PressPad(s, GamepadButton.FaceDown, 12);
        PressPad(s, GamepadButton.FaceDown, 2);
        Assert.Equal(UIPanel.gameOver, s.UI._upUIPanel);
        Assert.Equal(coins, s.Game.GetTotalCoin());
        Assert.Same(s.UI._gameOver!._reviveByCoinBttn, Focused(s));
    }
}
