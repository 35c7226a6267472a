/*
 * Tests what the game-over panel shows and what its buttons do to the coins, the revive count and
 * the scene. PanelRun supplies the steps in the order they must be called: Start from the main
 * menu, Die, then WaitUntilRunningAgain after a revive; FocusPauseTests uses it too. The waits
 * watch the panel that is up and the runner's flags, with a limit of 6000 frames. Because the end
 * of a run adds its gathered coins to the total, the tests are careful whether they read or set
 * the total before or after Die.
 */
using Zorvek.Engine;
using Zorvek.Game.Authoring.Ui;

namespace Zorvek.Game.Tests.UI;

/// <summary>The steps of a run the end panels need: start one from the menu, die, come back.</summary>
internal static class PanelRun
{
    /// <summary>Enter on the main menu, then two seconds of running with the HUD up.</summary>
    public static void Start(GameSession s)
    {
        // Enter starts a run only from the main menu, so the key waits until that panel is up.
        s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.mainMenu, 6000);
        s.Host.PressKey(Key.Enter);
        s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.hud, 6000);
        s.Host.RunSeconds(2f);
        // Makes sure that the two seconds were survived, so a death seen later is the one the test
        // causes.
        Assert.False(RunnerHandler._instance_!._dead);
    }

    /// <summary>The runner dies; returns once the game-over panel is fully up.</summary>
    public static void Die(GameSession s)
    {
        // Killed by a direct call, so the death does not depend on the track ahead.
        RunnerHandler._instance_!.Dead(RunnerHandler.DeadType.deadByFalling);
        s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.gameOver, 6000);
    }

    /// <summary>Returns once the runner has rewound, counted down and runs again.</summary>
    public static void WaitUntilRunningAgain(GameSession s)
    {
        var runner = RunnerHandler._instance_!;
        // The panel alone is not enough: the runner can still be held by the count-down while the
        // HUD is up, so the pause must be over as well.
        s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.hud && !runner._dead && !runner._paused, 6000);
    }

    /// <summary>
    /// Counts the plays of a clip by name over the whole session. Where the clip may have sounded
    /// before, callers take the count first and compare the difference.
    /// </summary>
    public static int Plays(GameSession s, AudioClip? clip)
    {
        int n = 0;
        foreach (var p in s.Runtime.Audio.Plays)
            if (p.ClipName == clip!.Name) n++;
        return n;
    }
}

public class GameOverPanelTests
{
    /// <summary>
    /// The tuning allows two revives in a run, so the button is still there after none or one and
    /// gone after the second.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_revive_button_shows_while_the_run_has_revives_left(int revivesUsed, bool shown)
    {
        using var s = new GameSession();
        var panel = s.UI._gameOver!;
        PanelRun.Start(s);
        PanelRun.Die(s);
        for (int i = 0; i < revivesUsed; i++)
        {
            // Each click pays the revive price, so the case with two revives needs a record that
            // can pay it twice.
            panel._reviveByCoinBttn!.Click();
            PanelRun.WaitUntilRunningAgain(s);
            PanelRun.Die(s);
        }
        Assert.Equal(shown, panel._reviveByCoinBttn!.SceneObject.ActiveSelf);
        // The price is written even when the button itself is hidden.
        Assert.Equal(Numbers.Text(s.Game.__revive_coin_count), panel._reviveCostTxt!.Text);
        // The desktop has no advertisements: no "watch" button, whatever the revives.
        Assert.False(panel._watchAdBttn!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Uses one coin less than the price, the largest total that must still be refused: 249 against
    /// 250.
    /// </summary>
    [Fact]
    public void Too_few_coins_for_a_revive_say_so_and_change_nothing()
    {
        using var s = new GameSession();
        var panel = s.UI._gameOver!;
        PanelRun.Start(s);
        PanelRun.Die(s);
        int coins = s.Game.__revive_coin_count - 1;
        // Set after the death, because the end of the run would otherwise add gathered coins to
        // it.
        s.Game.__game_data__.__total_coin = coins;
        int clicks = PanelRun.Plays(s, s.Audio._buttonClick);

        panel._reviveByCoinBttn!.Click();
        s.Host.RunSeconds(1f);

        Assert.Equal("Not enough coin to revive", s.DialogBox.LastMessage);
        Assert.Equal(UIDialogBox.MsgType.pointMult, s.DialogBox.LastType);
        // A refused click still sounds like any other, exactly once.
        Assert.Equal(clicks + 1, PanelRun.Plays(s, s.Audio._buttonClick));
        Assert.Equal(coins, s.Game.GetTotalCoin());
        Assert.Equal(0, s.Game.__revive_counter);
        Assert.True(RunnerHandler._instance_!._dead);
        Assert.Equal(UIController.UIPanel.gameOver, s.UI._upUIPanel);
        Assert.True(panel._panel!.ActiveSelf);
        // The button stays usable, so the player can try again.
        Assert.True(panel._reviveByCoinBttn.Interactable);
    }

    [Fact]
    public void A_revive_takes_the_price_once_and_brings_the_hud_back()
    {
        using var s = new GameSession();
        var panel = s.UI._gameOver!;
        PanelRun.Start(s);
        PanelRun.Die(s);
        // Read after the death, when the run's coins are already in the total, so the price is the
        // only difference left.
        int coins = s.Game.GetTotalCoin();

        panel._reviveByCoinBttn!.Click();
        // No frame has run since the click, so the sound has to start in the click itself.
        Assert.Equal(1, PanelRun.Plays(s, s.Audio._rewind));
        PanelRun.WaitUntilRunningAgain(s);

        Assert.Equal(coins - s.Game.__revive_coin_count, s.Game.GetTotalCoin());
        Assert.Equal(1, s.Game.__revive_counter);
        Assert.False(panel._panel!.ActiveSelf);
        Assert.True(UIHud._instance_!._panel!.ActiveSelf);
    }

    /// <summary>
    /// A few seconds of running beat a best of 0 but not one of 5000, so the two cases give a new
    /// best and an ordinary run.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(5000f)]
    public void The_card_shows_the_runs_figures_and_the_best_distance_as_stored_and_tags_a_new_best(float bestBefore)
    {
        using var s = new GameSession();
        var panel = s.UI._gameOver!;
        s.Game.__game_data__.__max_distance = bestBefore;
        PanelRun.Start(s);
        s.Level.OnCoinPickedUp(7);
        s.Level._qozBoxPickedUp.Add(2);
        // The expected total is worked out before the death: the stored coins plus those gathered,
        // the 7 picked up above included.
        int coins = s.Game.GetTotalCoin() + s.Level._coinGathered;
        int cheersBefore = PanelRun.Plays(s, s.Audio._missionDone);
        PanelRun.Die(s);
        s.Host.RunFrames(2);

        // The fraction is cut off and not rounded, so 12.9 counts as 12.
        int run = (int)(float)s.Level._distanceRan;
        // A run past the best is tagged, with one cheer once the card is up; the distance has its unit beside it.
        bool newBest = run > bestBefore;
        Assert.Equal(newBest, panel._newBest!.ActiveInHierarchy);
        Assert.Equal(newBest ? 1 : 0, PanelRun.Plays(s, s.Audio._missionDone) - cheersBefore);
        var unit = panel._yourScoreTxt!.SceneObject.Transform.Parent!.SceneObject.Find("Unit")!.GetComponent<UILabel>()!;
        Assert.Equal("m", unit.Text);
        var (number, unitRect) = (panel._yourScoreTxt.GetComponent<UIRect>()!.Rect, unit.GetComponent<UIRect>()!.Rect);
        // The unit may stand on either side of the number, but the two rectangles may not overlap
        // across.
        Assert.True(unitRect.X >= number.Right || unitRect.Right <= number.X, $"the unit {unitRect} sits on the number {number}");
        Assert.True(run > 0);
        // Decoded from the file on disk, so the figures must have been saved by now and not merely
        // held in memory.
        var stored = GameDataCodec.Decode(File.ReadAllBytes(s.RecordPath), out _)!;
        Assert.Equal((int)MathF.Max(bestBefore, run), (int)stored.__max_distance);
        // The best shown already includes this run, so after a new best both labels carry the same
        // number.
        Assert.Equal(Numbers.Text((int)stored.__max_distance), panel._bestScoreTxt!.Text);
        Assert.Equal(Numbers.Text(run), panel._yourScoreTxt!.Text);
        Assert.Equal(Numbers.Text(s.Level._enemyKilled), panel._enemyKilledTxt!.Text);
        Assert.Equal("2", panel._qozTxt!.Text);
        Assert.Equal(Numbers.Text(coins), panel._totalCoinTxt!.Text);
        Assert.Equal(coins, stored.__total_coin);
    }

    /// <summary>
    /// The button and the back key must take the same way home. InitCount rises with each load of
    /// the scene, so it marks the moment of the reload and also shows how many there were.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Main_menu_or_the_back_key_goes_home_under_the_cover_with_one_reload(bool backKey)
    {
        using var s = new GameSession();
        var panel = s.UI._gameOver!;
        var cover = UILoading._instance_!;
        PanelRun.Start(s);
        PanelRun.Die(s);
        int inits = s.UI.InitCount, coins = s.Game.GetTotalCoin();

        if (backKey) s.Host.PressKey(Key.Escape);
        else panel._gotoMainMenu!.Click();
        s.WaitUntil(() => s.UI.InitCount != inits, 6000);

        // The reload came once the cover had faded in over the panel sliding out.
        Assert.True(cover._fadeInDone);
        // The cover may be slightly short of full opacity when the reload comes.
        Assert.InRange(cover.Opacity, 0.95f, 1f);
        Assert.Equal(0f, s.UI._backDimVal);
        s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.mainMenu, 6000);
        Assert.False(panel._panel!.ActiveSelf);
        Assert.True(cover._loadingDone);
        Assert.Equal(0f, cover.Opacity);
        s.Host.RunSeconds(2f);
        // The two seconds before this give a second reload time to show itself.
        Assert.Equal(inits + 1, s.UI.InitCount);
        // Going home never revives.
        Assert.Equal(coins, s.Game.GetTotalCoin());
        Assert.Equal(RunnerHandler.Status.idle, RunnerHandler._instance_!._status);
    }

    /// <summary>
    /// Puts the demo card in as the advertisement service, which brings up the watch button that
    /// the desktop normally hides.
    /// </summary>
    [Fact]
    public void The_demo_advertisement_revives_after_five_real_seconds()
    {
        // The service is static and outlives the session, so it is kept here and put back in the
        // finally block even when a check fails.
        var service = AdvertisementService.Current;
        try
        {
            using var s = new GameSession();
            var panel = s.UI._gameOver!;
            var ad = CoverViews.AdCard(s.Runtime, s.UI.Transform);
            // Installed before the run ends, so the panel finds a service when it comes up.
            AdvertisementService.Current = ad;
            PanelRun.Start(s);
            PanelRun.Die(s);
            Assert.True(panel._watchAdBttn!.SceneObject.ActiveSelf);
            int coins = s.Game.GetTotalCoin();

            panel._watchAdBttn.Click();
            Assert.True(ad._card!.ActiveSelf);
            Assert.Equal("5", ad._secondsTxt!.Text);
            Assert.False(panel._gotoMainMenu!.Interactable);
            s.Host.PressKey(Key.Escape); // the back key does not go home under the advertisement
            s.Host.RunSeconds(4.5f);
            // Had the back key gone home, the cover would have been loading by now.
            Assert.True(UILoading._instance_!._loadingDone);
            // Half a second is left of the five, and the label rounds it up to 1.
            Assert.Equal("1", ad._secondsTxt.Text);
            Assert.Equal(0, s.Game.__revive_counter);
            // Brings the total to 5.1 seconds, just past the end of the advertisement.
            s.Host.RunSeconds(0.6f);
            Assert.False(ad._card.ActiveSelf);
            Assert.Equal(1, s.Game.__revive_counter);
            PanelRun.WaitUntilRunningAgain(s);
            // This way back uses up one revive but takes no coins.
            Assert.Equal(coins, s.Game.GetTotalCoin());
        }
        finally
        {
            AdvertisementService.Current = service;
        }
    }
}
