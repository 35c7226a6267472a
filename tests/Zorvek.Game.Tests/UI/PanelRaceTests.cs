using Zorvek.Engine;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.UI;

/// <summary>Keys and switches that arrive while a panel is still on its way: a slide-out still
/// running when the panel is wanted again.</summary>
public class PanelRaceTests
{
    private static void PauseMidRun(GameSession s)
    {
        PanelRun.Start(s);
        s.Host.PressKey(Key.Escape);
        Assert.True(s.Host.RunUntil(() => s.UI._upUIPanel == UIPanel.pause));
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
            Assert.True(s.Host.RunUntil(() => s.UI._upUIPanel == UIPanel.hud, 120));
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

        Assert.True(s.Host.RunUntil(() => s.UI._upUIPanel == UIPanel.pause, 120));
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
