/*
 * Checks that panels under the controller's object register by kind, and that the controller acts
 * on what a panel declares without knowing its class. The scene's own panels are looked up by kind
 * and compared with the controller's shortcuts, also after a reload. StampPanel stands for a panel
 * added later and is taken through switch, focus and keys; SecondStore claims a kind already
 * taken. A switch sets the dimming, run trigger and click sound before it returns, while the panel
 * named up changes some frames later, so tests assert the first group directly and wait for the
 * second.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Ui;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.UI;

/// <summary>Panels registering themselves with the panel controller, and the controller doing what
/// each one declares: its kind, how it comes up, its back key and pause key, its focus.</summary>
public class PanelRegistryTests
{
    // A panel the game does not have, built the way a view builds one: under the controller's
    // object, with one button as its main action. Its kind has no name in the game.
    private sealed class StampPanel : UIBehaviour
    {
        public const UIPanel StampKind = (UIPanel)40;
        public UIButton? _okBttn;
        public int OkPresses, Starting, Done;
        public bool KeepsBackKey;

        public override UIPanel Kind => StampKind;
        /// <summary>
        /// The dimming of 0.4 differs from the 0 and 0.75 that the scene's panels use, so finding
        /// it in the controller shows that this declaration was read.
        /// </summary>
        public override PanelEntry Entry => new(0.4f, RunTrigger: false, Clicks: true);
        public override UISelectable? MainAction => _okBttn;
        protected override void OnSwitchStarting(UIController ui) => Starting++;
        protected override void OnSwitchDone(UIController ui) => Done++;
        /// <summary>
        /// When KeepsBackKey is set, the base method is not called and the result is false, so the
        /// panel stays. Otherwise the base method decides, which takes the player back to the main
        /// menu.
        /// </summary>
        protected override bool OnBackKey(UIController ui, bool byEscape) => !KeepsBackKey && base.OnBackKey(ui, byEscape);

        public static StampPanel Build(GameSession s)
        {
            var (root, panel, fixer) = PanelBuilder.PanelRoot(s.Runtime, s.UI.Transform, "Stamp");
            // Nothing here calls the controller: the panel registers by being added under its
            // object, and the test finds it by kind as soon as Build returns.
            var view = root.AddComponent<StampPanel>();
            view._panel = panel;
            view._okBttn = PanelBuilder.Button(s.Runtime, panel.Transform, fixer, "Ok", PanelBuilder.Centre, Vector2.Zero, new Vector2(240f, 64f),
                UiPalette.Slate, () => view.OkPresses++, caption: UiTextKey.Back);
            return view;
        }
    }

    // A second panel claiming the store's kind.
    private sealed class SecondStore : UIBehaviour
    {
        public override UIPanel Kind => UIPanel.store;
    }

    /// <summary>
    /// Plays keeps earlier sounds too, so callers take a count before the action and compare the
    /// difference.
    /// </summary>
    private static int Clicks(GameSession s) => s.Runtime.Audio.Plays.Count(p => p.ClipName == s.Audio._buttonClick?.Name);

    public static TheoryData<UIPanel, Type> SceneKinds => new()
    {
        { UIPanel.mainMenu, typeof(UIMainMenu) },
        { UIPanel.settings, typeof(UISettings) },
        { UIPanel.store, typeof(UIStore) },
        { UIPanel.upgrade, typeof(UIUpgrade) },
        { UIPanel.register, typeof(UIRegister) },
        { UIPanel.regVerify, typeof(UIRegVerify) },
        { UIPanel.leaderboard, typeof(UILeaderboard) },
        { UIPanel.envSelection, typeof(UIEnvSelection) },
        { UIPanel.gameOver, typeof(UIGameOver) },
        { UIPanel.pause, typeof(UIPause) },
        { UIPanel.hud, typeof(UIHud) },
        { UIPanel.controls, typeof(UIControls) },
    };

    [Theory]
    [MemberData(nameof(SceneKinds))]
    public void Every_panel_of_the_scene_is_registered_under_its_kind_and_its_shortcut_finds_it(UIPanel kind, Type type)
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        var panel = s.UI.PanelOf(kind);
        Assert.NotNull(panel);
        Assert.IsType(type, panel);
        Assert.Equal(kind, panel.Kind);
        // A kind without an arm here gives null and fails the comparison below, so a row added to
        // SceneKinds needs an arm as well.
        UIBehaviour? shortcut = kind switch
        {
            UIPanel.mainMenu => s.UI._mainMenu,
            UIPanel.settings => s.UI._setting,
            UIPanel.store => s.UI._store,
            UIPanel.upgrade => s.UI._upgrade,
            UIPanel.register => s.UI._register,
            UIPanel.regVerify => s.UI._regVerify,
            UIPanel.leaderboard => s.UI._leaderboard,
            UIPanel.envSelection => s.UI._envSelection,
            UIPanel.gameOver => s.UI._gameOver,
            UIPanel.pause => s.UI._pause,
            UIPanel.hud => s.UI._hud,
            UIPanel.controls => s.UI._controls,
            _ => null,
        };
        Assert.Same(panel, shortcut);
    }

    [Fact]
    public void Every_panel_under_the_controller_is_registered_and_the_reload_keeps_the_same_ones()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        var panels = new List<UIBehaviour>();
        // Inactive objects are included, or panels that are hidden at this moment could be left
        // out of the check.
        s.UI.SceneObject.GetComponentsInChildren(panels, includeInactive: true);
        Assert.NotEmpty(panels);
        foreach (var panel in panels)
        {
            Assert.NotEqual(UIPanel.noPanel, panel.Kind);
            // This also catches two panels sharing a kind: the lookup returns one of them, and the
            // other fails the comparison.
            Assert.Same(panel, s.UI.PanelOf(panel.Kind));
        }

        // The reloaded scene's copy of the controller and its panels register with that copy, which
        // is destroyed: the kept controller still holds the panels it woke with.
        var before = panels.ToDictionary(p => p.Kind);
        s.Restart();
        s.WaitForMainMenu();
        // Compared by reference, since a fresh panel of the same kind from the reloaded scene
        // would otherwise pass.
        foreach (var (kind, panel) in before) Assert.Same(panel, s.UI.PanelOf(kind));
        Assert.Null(s.UI.PanelOf(UIPanel.noPanel));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_panel_needs_nothing_but_its_own_class_to_come_up_take_the_focus_and_answer_the_keys(bool keepsBackKey)
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        var stamp = StampPanel.Build(s);
        stamp.KeepsBackKey = keepsBackKey;
        Assert.Same(stamp, s.UI.PanelOf(StampPanel.StampKind));

        int clicks = Clicks(s);
        s.UI.PanelUp(StampPanel.StampKind);
        // No frame has run since PanelUp, so both hooks, the click, the dimming and the run
        // trigger belong to the call itself.
        Assert.Equal((1, 1), (stamp.Starting, stamp.Done));
        Assert.Equal(clicks + 1, Clicks(s));
        Assert.Equal(0.4f, s.UI._backDimVal);
        Assert.False(s.UI._runTrigger);
        s.WaitUntil(() => s.UI._upUIPanel == StampPanel.StampKind, 120);
        s.WaitUntil(() => !s.UI._mainMenu!._panel!.ActiveSelf, 60);

        // The focus starts on its main action: Enter presses it.
        Assert.Same(stamp._okBttn, s.Runtime.UI.Selected);
        s.Host.PressKey(Key.Enter);
        s.Host.RunSeconds(0.5f);
        Assert.Equal(1, stamp.OkPresses);

        // The pause key does nothing on it; the back key does what it says.
        s.Host.PressKey(Key.P);
        s.Host.RunFrames(2);
        Assert.Equal(StampPanel.StampKind, s.UI._upUIPanel);
        s.Host.PressKey(Key.Escape);
        s.Host.RunFrames(2);
        if (keepsBackKey)
        {
            // A full second passes before the check, so a switch that began late would be seen
            // too.
            s.Host.RunSeconds(1f);
            Assert.Equal(StampPanel.StampKind, s.UI._upUIPanel);
            Assert.True(stamp._panel!.ActiveSelf);
        }
        else
        {
            s.WaitForMainMenu(2f);
            s.WaitUntil(() => !stamp._panel!.ActiveSelf, 60);
        }
    }

    [Fact]
    public void A_second_panel_of_a_kind_is_refused_by_name_and_the_first_stays_in_use()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        // The error is expected before the object is made, because it is logged while the
        // component is being added and not in a later frame.
        s.ExpectLogError("two panels of kind store");
        var store = s.UI._store;
        s.Runtime.CreateObject("SecondStore", s.UI.Transform).AddComponent<SecondStore>();

        // The message has to give object name and class for both panels, so that the clash can be
        // traced from the log alone.
        Assert.Contains(s.Host.Log.Lines, l => l.Level == LogLevel.Error
            && l.Message.Contains("two panels of kind store: 'Store' (UIStore) and 'SecondStore' (SecondStore)", StringComparison.Ordinal));
        Assert.Same(store, s.UI._store);
        // The store must still come up as before, which shows that the refused panel did not take
        // the kind over.
        s.UI.OnStoreUp();
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.store, 120);
        Assert.True(store!._panel!.ActiveSelf);
    }

    [Fact]
    public void A_switch_to_a_kind_no_panel_has_leaves_the_panel_up_as_it_is()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        int clicks = Clicks(s);
        // No StampPanel is built in this test, so the kind has no entry. The refusal must come
        // before any effect: dimming, run trigger and click count all keep the main menu's values.
        s.UI.PanelUp(StampPanel.StampKind);
        s.Host.RunSeconds(1f);
        Assert.Equal(UIPanel.mainMenu, s.UI._upUIPanel);
        Assert.True(s.UI._mainMenu!._panel!.ActiveSelf);
        Assert.Equal(0f, s.UI._backDimVal);
        Assert.True(s.UI._runTrigger);
        Assert.Equal(clicks, Clicks(s));
    }

    /// <summary>
    /// The two menu rows differ only in the click, which the argument of OnMainMenuUp decides. The
    /// name in the first column must match an arm in the test, or it throws.
    /// </summary>
    public static TheoryData<string, float, bool, bool, UIPanel> Switches => new()
    {
        // switch, dimming, run trigger, click, the panel then up
        { "menu", 0f, true, true, UIPanel.mainMenu },
        { "menu without a click", 0f, true, false, UIPanel.mainMenu },
        { "settings", 0.75f, false, true, UIPanel.settings },
        { "upgrade", 0.75f, false, true, UIPanel.upgrade },
        { "store", 0.75f, false, true, UIPanel.store },
        { "controls", 0.75f, false, true, UIPanel.controls },
        { "worlds", 0.75f, false, true, UIPanel.envSelection },
        { "register", 0.75f, false, true, UIPanel.register },
        { "regVerify", 0.75f, false, true, UIPanel.regVerify },
        { "hud", 0f, false, false, UIPanel.hud },
        { "game over", 0.75f, false, false, UIPanel.gameOver },
        { "pause", 0.75f, false, false, UIPanel.pause },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_dims_sets_the_run_trigger_and_clicks_as_its_panel_declares(string to, float dim, bool runTrigger, bool click, UIPanel up)
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        // From the settings, so the switch to the menu changes the dimming and the run trigger too.
        s.UI.OnSettingUp();
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.settings, 120);
        int clicks = Clicks(s);
        int pauseSounds = s.Runtime.Audio.Plays.Count(p => p.ClipName == s.Audio._pause?.Name);
        Action go = to switch
        {
            "menu" => () => s.UI.OnMainMenuUp(true),
            "menu without a click" => () => s.UI.OnMainMenuUp(false),
            "settings" => s.UI.OnSettingUp,
            "upgrade" => s.UI.OnUpgradeUp,
            "store" => s.UI.OnStoreUp,
            "controls" => s.UI.OnControlsUp,
            "worlds" => s.UI.OnEnvSelectionUp,
            "register" => s.UI.OnRegisterUp,
            "regVerify" => s.UI.RegVerifyUp,
            "hud" => s.UI.OnHudUp,
            "game over" => s.UI.GameOverUp,
            "pause" => s.UI.OnPauseUp,
            _ => throw new ArgumentException(to),
        };
        go();

        // Read with no frame in between, as the switch sets these at once; only the panel named up
        // needs a wait.
        Assert.Equal(dim, s.UI._backDimVal);
        Assert.Equal(runTrigger, s.UI._runTrigger);
        Assert.Equal(clicks + (click ? 1 : 0), Clicks(s));
        // Only the pause panel has its own sound, and stops the runner as it comes.
        Assert.Equal(pauseSounds + (up == UIPanel.pause ? 1 : 0), s.Runtime.Audio.Plays.Count(p => p.ClipName == s.Audio._pause?.Name));
        Assert.Equal(up == UIPanel.pause, RunnerHandler._instance_!._paused);
        s.WaitUntil(() => s.UI._upUIPanel == up, 120);
        // In the settings row the switch goes to the panel already up, which stays active, so
        // there is no slide-out to wait for.
        if (up != UIPanel.settings) s.WaitUntil(() => !s.UI._setting!._panel!.ActiveSelf, 60);
    }
}
