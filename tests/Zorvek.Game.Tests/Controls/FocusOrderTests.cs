/*
 * Opens each panel in a real game session, tabs from the control that starts with the focus until
 * it comes round again, and compares the names met with a table. Open drives the session to the
 * wanted panel, TabOrder collects the controls and NameOf turns each into a name the table can
 * hold. A second test presses Tab and Space while the main menu slides out, and expects no focus
 * and no colour change.
 */
using System.Reflection;
using Zorvek.Engine;
using static Zorvek.Game.Tests.Controls.ControlsPlay;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.Controls;

/// <summary>Where the focus starts on each panel and the order Tab takes it round.</summary>
public class FocusOrderTests
{
    /// <summary>
    /// Names are the ones NameOf gives: a public field, a field with an index for an array element,
    /// or the scene object's name, as with "Studio" or "Colour1", when no such field holds the
    /// control. The first name is also the control that must have the focus on opening, since
    /// TabOrder starts its list there.
    /// </summary>
    public static TheoryData<string, string[]> Orders() => new()
    {
        { "mainMenu", ["_runBttn", "_controlsBttn", "Studio", "_dailyBttn", "_quitBttn", "_settingBttn", "_storeBttn", "_upgradeBttn", "_leaderboardBttn", "_envSelectionBttn", "Colour1", "Colour2", "Colour3", "Colour4"] },
        { "settings", ["_backBttn", "_controlsBttn", "_masterSlider", "_muteBttn", "_musicSlider", "_soundFxSlider", "_notificSlider",
            "_languageBttn", "_windowSizeBttn", "_fullscreenBttn", "_focusPauseBttn", "_reducedMotionBttn", "_ghostsBttn"] },
        { "store", ["_backBttn", "_pack1BuyBttn", "_pack2BuyBttn", "_pack3BuyBttn"] },
        { "upgrade", ["_backBttn", "_magnetBttn", "_shieldBttn", "_doubleCoinBttn"] },
        { "envSelection", ["_worldBttns[0]", "_worldBttns[1]", "_worldBttns[2]", "_worldBttns[3]", "_backBttn"] },
        { "register", ["_usernameFld", "Back", "_registerBttn"] },
        { "controls", ["_backBttn", "_keyBttns[0]", "_keyBttns[1]", "_keyBttns[2]", "_keyBttns[3]"] },
        { "pause", ["_resumeBttn", "_gotoMainMenu", "_musicSlider", "_soundFxSlider"] },
        { "gameOver", ["_reviveByCoinBttn", "_gotoMainMenu", "_watchReplayBttn"] },
        { "gameOverNoRevive", ["_gotoMainMenu", "_watchReplayBttn"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Each_panel_starts_on_its_main_action_and_tabs_round_in_order(string panel, string[] order)
    {
        using var s = new GameSession();
        s.Game.__game_data__.__total_coin = 1000;
        s.WaitForMainMenu();
        s.Host.RunFrames(20);
        var shown = Open(s, panel);
        var names = TabOrder(s).Select(c => NameOf(shown, c)).ToList();
        Assert.Equal(order, names);
    }

    private static UIBehaviour Open(GameSession s, string panel)
    {
        switch (panel)
        {
            case "mainMenu": return s.UI._mainMenu!;
            case "settings": s.UI.OnSettingUp(); WaitFor(s, UIPanel.settings); return s.UI._setting!;
            case "store": s.UI.OnStoreUp(); WaitFor(s, UIPanel.store); return s.UI._store!;
            case "upgrade": s.UI.OnUpgradeUp(); WaitFor(s, UIPanel.upgrade); return s.UI._upgrade!;
            case "controls": s.UI.OnControlsUp(); WaitFor(s, UIPanel.controls); return s.UI._controls!;
            case "envSelection": s.UI.OnEnvSelectionUp(); WaitFor(s, UIPanel.envSelection); return s.UI._envSelection!;
            case "register": s.UI.OnLeaderboardUp(); WaitFor(s, UIPanel.register); return s.UI._register!;
        }
        // The cases left, pause and the two game-over ones, need a run, which Enter starts from
        // the focused run button of the main menu.
        Press(s, Key.Enter);
        WaitFor(s, UIPanel.hud);
        s.Host.RunSeconds(1f);
        if (panel == "pause")
        {
            Press(s, Key.P);
            WaitFor(s, UIPanel.pause);
            return s.UI._pause!;
        }
        if (panel == "gameOverNoRevive") s.Game.__game_data__.__total_coin = 0;
        // Uses up the revives so that the last death offers none; the other panels make no pass.
        // The count is read once, before the first death, so a change to it during the loop does
        // not alter the number of passes.
        for (int revives = panel == "gameOverNoRevive" ? s.Game.__revive_count : 0; revives > 0; revives--)
        {
            RunnerHandler._instance_!.Dead(RunnerHandler.DeadType.deadByFalling);
            WaitFor(s, UIPanel.gameOver);
            // Refilled on each pass, so the price of one revive never stops the next.
            s.Game.__game_data__.__total_coin = 1000;
            s.UI._gameOver!.OnReviveByCoin();
            var runner = RunnerHandler._instance_!;
            // The next death must wait until the runner is alive and moving again under the HUD.
            s.WaitUntil(() => s.UI._upUIPanel == UIPanel.hud && !runner._dead && !runner._paused, 900);
        }
        RunnerHandler._instance_!.Dead(RunnerHandler.DeadType.deadByFalling);
        WaitFor(s, UIPanel.gameOver);
        return s.UI._gameOver!;
    }

    /// <summary>The panel's field holding the control, or the control's object name.</summary>
    private static string NameOf(UIBehaviour panel, UISelectable control)
    {
        // Compares by reference, so a control is named by the field that holds that very object:
        // the third entry of _worldBttns gives "_worldBttns[2]".
        foreach (var f in panel.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = f.GetValue(panel);
            if (ReferenceEquals(value, control)) return f.Name;
            if (value is Array array)
                for (int i = 0; i < array.Length; i++)
                    if (ReferenceEquals(array.GetValue(i), control)) return $"{f.Name}[{i}]";
        }
        return control.SceneObject.Name;
    }

    [Fact]
    public void A_panel_on_its_way_out_holds_no_focus_so_a_key_in_the_first_moments_of_a_run_presses_nothing()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        s.Host.RunFrames(20);
        var menu = s.UI._mainMenu!;
        TabTo(s, s.UI._mainMenu!._runBttn!);
        Press(s, Key.Enter, 1);
        // The menu slides out with its colour swatches still live: none of them takes the focus.
        Assert.Equal(UIController.UIStat.bringingDown, menu._uiStat);
        for (int i = 0; i < 4; i++)
        {
            Press(s, Key.Tab, 1);
            Assert.Null(Focused(s));
        }
        // The sound stands as witness for a pressed swatch: Space on a focused one would raise
        // this count.
        int colourChanges = s.Runtime.Audio.Plays.Count(p => p.ClipName == s.Audio._changeColor!.Name);
        Press(s, Key.Space, 1);
        Assert.Equal(colourChanges, s.Runtime.Audio.Plays.Count(p => p.ClipName == s.Audio._changeColor!.Name));
    }
}
