/*
 * Leaves a whole game session idle on its main menu until the attract run starts, then checks what
 * ends that run and what it leaves behind. Each test first waits for the menu, then passes game
 * time through the host. Two signals are read: Running on the AttractMode component, and the
 * runner's _idle flag, which is waited for separately because the run may not have begun yet when
 * Running is already true.
 */
using Zorvek.Engine;
using Zorvek.Game.Bot;

namespace Zorvek.Game.Tests.Bot;

public class AttractModeTests
{
    /// <summary>
    /// Searches the live objects for the component, so the scene must be loaded first; First throws
    /// if no object carries one.
    /// </summary>
    private static AttractMode Attract(GameSession s) => s.Runtime.Objects.Select(o => o.GetComponent<AttractMode>()).First(a => a != null)!;

    [Fact]
    public void Thirty_seconds_idle_on_the_menu_starts_a_run_that_a_key_ends_with_nothing_booked()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        s.Game.__game_data__.__total_coin = 777;
        s.Game.SaveGameData();
        // The bytes and the write count are taken after the save, as the baseline for the end. The
        // count also catches a save that rewrites identical bytes.
        var before = File.ReadAllBytes(s.RecordPath);
        int writes = s.Writes;

        // 29 s must leave the runner idle; 2 s more makes 31 s, just past the 30 s limit.
        s.Host.RunSeconds(29f);
        Assert.True(TutorialRunner._idle, "the attract run started before 30 s");
        s.Host.RunSeconds(2f);
        Assert.True(Attract(s).Running);
        s.WaitUntil(() => !TutorialRunner._idle, 300, "the attract run to start");
        s.Host.RunSeconds(12f);
        Assert.True(TutorialRunner._rigidbody.Position.X > 10f, "the bot did not play");

        s.Host.PressKey(Key.Down);
        s.Host.RunFrame();
        Assert.False(Attract(s).Running);
        s.WaitForMainMenu();
        Assert.True(TutorialRunner._idle);
        Assert.Equal(777, s.Game.GetTotalCoin());
        Assert.Equal(0, s.Game.MaxDistance());
        Assert.Equal(writes, s.Writes);
        Assert.Equal(before, File.ReadAllBytes(s.RecordPath));
    }

    [Fact]
    public void Input_on_the_menu_keeps_the_attract_run_away_and_a_click_ends_one()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        // Four waits of 20 s make 80 s in all, well over the limit, so this holds only if each
        // input starts the idle count again.
        for (int i = 0; i < 4; i++)
        {
            s.Host.RunSeconds(20f);
            // A game key, or a letter key (it types, though the game has no use for it).
            if (i % 2 == 0) s.Host.PressKey(Key.Left);
            else s.Host.Type("x");
            s.Host.RunFrame();
        }
        Assert.False(s.Host.Log.Contains("Attract run"), "an attract run started while someone was there");
        Assert.True(TutorialRunner._idle);

        s.Host.RunSeconds(31f);
        Assert.True(Attract(s).Running);
        s.Host.RunSeconds(3f);
        s.Host.Click(5f, 700f);
        s.Host.RunFrame();
        Assert.False(Attract(s).Running);
        s.WaitForMainMenu();
        Assert.Equal(UIController.UIPanel.mainMenu, s.UI._upUIPanel);
    }

    [Theory]
    [InlineData(false)] // a key ends it
    [InlineData(true)]  // the bot's own death ends it
    public void The_menu_comes_back_whole_after_an_attract_run_with_the_hud_gone(bool byDeath)
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        var attract = Attract(s);
        attract.IdleSeconds = 1f;
        s.WaitUntil(() => attract.Running && !TutorialRunner._idle, 300, "the attract run to start");
        // Kept in a local so that the checks at the end look at this run's HUD, whatever _hud
        // refers to by then.
        var hud = s.UI._hud!;
        s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.hud, 120, "the run's HUD");
        s.Host.RunSeconds(2f);

        if (byDeath) TutorialRunner.Dead(RunnerHandler.DeadType.deadByBlock);
        else s.Host.PressKey(Key.Down);
        s.WaitUntil(() => !s.Game.__attract_run, 300, "the attract run to end");
        s.WaitForMainMenu();
        // Long enough for any slide-out to end, short of the next attract run.
        attract.IdleSeconds = 60f;
        s.Host.RunSeconds(17f);

        Assert.Equal(UIController.UIPanel.mainMenu, s.UI._upUIPanel);
        Assert.True(s.UI._mainMenu!._panel!.ActiveSelf);
        Assert.Equal(UIController.UIStat.down, hud._uiStat);
        Assert.False(hud._panel!.ActiveSelf, "the run's HUD is still painted over the menu");
    }

    /// <summary>
    /// Looked up anew at each use, so no test holds on to a runner across the return to the menu.
    /// </summary>
    private static RunnerHandler TutorialRunner => Training.TutorialPlay.Runner;
}
