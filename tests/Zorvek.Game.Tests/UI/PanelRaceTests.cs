using Zorvek.Engine;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.UI;

/// <summary>Keys and switches that arrive while a panel is still on its way: a restart or revive
/// already begun, a slide-out still running when the panel is wanted again.</summary>
public class PanelRaceTests
{
    private static void PauseMidRun(GameSession s)
    {
        PanelRun.Start(s);
        s.Host.PressKey(Key.Escape);
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.pause, 6000);
    }

    // "pause" and "gameOver": the back key goes home, and a second one comes while the cover fades
    // in. "revive": a paid revive, and the back key comes while the game-over panel slides out.
    [Theory]
    [InlineData("pause")]
    [InlineData("gameOver")]
    [InlineData("revive")]
    public void A_back_key_while_the_panel_is_already_leaving_starts_nothing_more(string first)
    {
        using var s = new GameSession();
        var cover = UILoading._instance_!;
        if (first == "pause") PauseMidRun(s);
        else
        {
            PanelRun.Start(s);
            PanelRun.Die(s);
            s.Game.__game_data__.__total_coin = 1000;
        }
        var panel = first == "pause" ? UIPanel.pause : UIPanel.gameOver;
        int env = s.Game.__env_index, inits = s.UI.InitCount, homes = PanelRun.Plays(s, s.Audio._gotoHome);
        int coins = s.Game.GetTotalCoin();

        if (first == "revive") s.UI._gameOver!._reviveByCoinBttn!.Click();
        else s.Host.PressKey(Key.Escape);
        s.Host.RunFrames(6);
        Assert.Equal(panel, s.UI._upUIPanel); // the panel is still named up: the back key reaches it
        s.Host.PressKey(Key.Escape);

        if (first == "revive")
        {
            PanelRun.WaitUntilRunningAgain(s);
            Assert.Equal(inits, s.UI.InitCount);
            Assert.True(cover._loadingDone);
            Assert.Equal(coins - s.Game.__revive_coin_count, s.Game.GetTotalCoin());
            Assert.Equal(1, s.Game.__revive_counter);
            Assert.Equal(homes, PanelRun.Plays(s, s.Audio._gotoHome));
            return;
        }

        // The cover fades in once, never flashing back to clear, and the scene reloads once.
        float opacity = cover.Opacity;
        s.WaitUntil(() =>
        {
            Assert.True(cover.Opacity >= opacity, "the loading cover started again");
            opacity = cover.Opacity;
            return cover._fadeInDone;
        }, 600, "the loading cover to fade in");
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.mainMenu, 6000);
        s.Host.RunSeconds(1f);
        Assert.Equal(inits + 1, s.UI.InitCount);
        Assert.Equal((env + 1) % 3, s.Game.__env_index);
        Assert.Equal(homes + 1, PanelRun.Plays(s, s.Audio._gotoHome));
        Assert.Equal(coins, s.Game.GetTotalCoin());
    }

    // "resume": paused again as soon as the HUD is up, while the pause panel is still sliding out.
    // "twice": the back key twice on the HUD, the second while the pause panel is still coming up.
    [Theory]
    [InlineData("resume")]
    [InlineData("twice")]
    public void A_pause_panel_wanted_again_while_it_is_still_moving_comes_up_and_stays(string when)
    {
        using var s = new GameSession();
        var pause = s.UI._pause!;
        if (when == "resume")
        {
            PauseMidRun(s);
            pause._resumeBttn!.Click();
            s.WaitUntil(() => s.UI._upUIPanel == UIPanel.hud, 120);
            Assert.Equal(UIStat.bringingDown, pause._uiStat); // still sliding out
            s.Host.PressKey(Key.Escape);
        }
        else
        {
            PanelRun.Start(s);
            s.Host.PressKey(Key.Escape);
            s.Host.RunFrames(6);
            Assert.Equal(UIPanel.hud, s.UI._upUIPanel); // the HUD is still named up
            s.Host.PressKey(Key.Escape);
        }

        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.pause, 120);
        s.Host.RunSeconds(1f);
        Assert.Equal(UIPanel.pause, s.UI._upUIPanel);
        Assert.Equal(UIStat.up, pause._uiStat);
        Assert.True(pause._panel!.ActiveSelf);
        Assert.True(pause._resumeBttn!.Interactable);
        Assert.False(UIHud._instance_!._panel!.ActiveSelf);
        Assert.True(RunnerHandler._instance_!._paused);

        // And it still resumes.
        pause._resumeBttn.Click();
        PanelRun.WaitUntilRunningAgain(s);
        Assert.False(pause._panel.ActiveSelf);
    }
}
