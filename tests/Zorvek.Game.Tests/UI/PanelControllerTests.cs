/*
 * Drives the panel controller through a full game session and checks what is up, and when, by
 * running an exact number of frames or waiting on a condition. Most timing checks come in pairs,
 * one just before a change is due and one just after, with FramesFor turning game seconds into
 * frames. MakePanel builds a panel apart from the scene's own, so the base bring-up and bring-down
 * can be timed alone. Tests usually wait for the main menu first, since input and switches before
 * that meet a controller still starting up. The named panel, the panel object's active flag and
 * its _uiStat change at different moments, so they are checked separately.
 */
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Engine.Hosting;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.UI;

/// <summary>The panel switch, its timings, the dimming layer, start-up behind the loading cover and
/// the back key, on the real scene.</summary>
public class PanelControllerTests
{
    // A bare panel with n moving parts, to time the base sequences without any layout.
    private sealed class BarePanel : UIBehaviour
    {
        public int AfterUpCalls;
        public override void AfterUp() => AfterUpCalls++;
    }

    /// <summary>
    /// The root stays active and carries the component, while its child is the object that is shown
    /// and hidden. The parts' clips are given no keys, so the time measured comes from the panel's
    /// own waits. A count of 0 gives a panel with an empty animation list.
    /// </summary>
    private static BarePanel MakePanel(GameSession s, int parts)
    {
        var root = s.Runtime.CreateObject("Bare");
        var panel = s.Runtime.CreateObject("BarePanel", root.Transform);
        panel.SetActive(false);
        var bare = root.AddComponent<BarePanel>();
        bare._panel = panel;
        for (int i = 0; i < parts; i++)
        {
            var part = s.Runtime.CreateObject("Part" + i, root.Transform);
            var player = part.AddComponent<AnimationPlayer>();
            player.AddClip(new AnimationClip("UIUp", WrapMode.Once));
            player.AddClip(new AnimationClip("UIDown", WrapMode.Once));
            bare._UIAnimations.Add(player);
        }
        return bare;
    }

    /// <summary>
    /// One frame advances game time by the time scale times the frame step, and a partial frame
    /// counts as a whole one. The small subtraction keeps a float quotient such as 24.0001 from
    /// rounding up to 25. At a scale of 1 and a step of 1/60 s, 0.4 s gives 24 frames.
    /// </summary>
    private static int FramesFor(GameSession s, float gameSeconds) => (int)MathF.Ceiling(gameSeconds / (s.Runtime.Time.TimeScale * HeadlessHost.FrameStep) - 1e-3f);

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_panel_is_up_after_0_4_plus_0_05_per_part_and_gone_0_05_per_part_plus_0_3_after_its_bring_down(int parts)
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        var bare = MakePanel(s, parts);

        bare.BringUp();
        // The panel object is active at once, but the state stays down until the whole sequence
        // has ended.
        Assert.True(bare._panel!.ActiveSelf);
        Assert.Equal(UIStat.down, bare._uiStat);
        // Each wait ends in the first frame past its time, so a chain of waits may run one frame
        // late per wait.
        int upFrames = FramesFor(s, 0.4f + 0.05f * parts);
        // With 3 parts the time is 0.4 + 0.15 = 0.55 s. One frame short of that the panel must not
        // be up; the next run ends 1 + parts frames past it, one for each wait that may run late.
        s.Host.RunFrames(upFrames - 1);
        Assert.NotEqual(UIStat.up, bare._uiStat);
        s.Host.RunFrames(2 + parts);
        Assert.Equal(UIStat.up, bare._uiStat);
        Assert.Equal(1, bare.AfterUpCalls);

        bare.BringDown();
        Assert.Equal(UIStat.bringingDown, bare._uiStat);
        // With 3 parts this is 0.15 + 0.3 = 0.45 s, and with none 0.3 s. The panel object must
        // stay active until then, or the slide-out would be cut off.
        int downFrames = FramesFor(s, 0.05f * parts + 0.3f);
        s.Host.RunFrames(downFrames - 1);
        Assert.True(bare._panel.ActiveSelf);
        s.Host.RunFrames(2 + parts);
        Assert.False(bare._panel.ActiveSelf);
        Assert.Equal(UIStat.down, bare._uiStat);
    }

    [Fact]
    public void Start_up_waits_for_the_loading_cover_and_then_slides_the_main_menu_in_without_a_click()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        // Raising the cover and calling Init again replays start-up in a session that is already
        // running.
        UILoading._instance_!.Show();
        s.UI.Init();
        Assert.Equal(UIPanel.noPanel, s.UI._upUIPanel);
        int clicksBefore = s.Runtime.Audio.Plays.Count(p => p.ClipName == s.Audio._buttonClick?.Name);
        // Dividing by the time scale makes this 2.5 s of game time, which is still before the
        // cover is done.
        s.Host.RunSeconds(2.5f / s.Runtime.Time.TimeScale);
        Assert.False(UILoading._instance_._loadingDone);
        Assert.Equal(UIPanel.noPanel, s.UI._upUIPanel);
        s.WaitForMainMenu();
        Assert.True(UILoading._instance_._loadingDone);
        Assert.Equal(clicksBefore, s.Runtime.Audio.Plays.Count(p => p.ClipName == s.Audio._buttonClick?.Name));
    }

    [Fact]
    public void For_the_first_0_4_s_of_a_switch_the_previous_panel_is_still_named_up()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        s.UI.OnSettingUp();
        // Two frames short of 0.4 s the old name must still stand; three more frames end one past
        // it, where it must have gone.
        s.Host.RunFrames(FramesFor(s, 0.4f) - 2);
        Assert.Equal(UIPanel.mainMenu, s.UI._upUIPanel);
        s.Host.RunFrames(3);
        Assert.NotEqual(UIPanel.mainMenu, s.UI._upUIPanel); // noPanel while the parts slide in
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.settings, 120);
        s.WaitUntil(() => !s.UI._mainMenu!._panel!.ActiveSelf, 60); // slid out meanwhile
    }

    [Fact]
    public void The_dimming_layer_fades_to_0_75_in_0_15_s_stays_between_menu_panels_and_fades_out_for_the_main_menu()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        Assert.Equal(0f, s.UI.BackDim);
        s.UI.OnSettingUp();
        // Halfway through the 0.15 s fade the level should be near 0.375, and the range leaves
        // room for whole frames. The next 0.08 s brings the total to 0.155 s, just past the end.
        s.Host.RunFrames(FramesFor(s, 0.075f));
        Assert.InRange(s.UI.BackDim, 0.3f, 0.45f);
        s.Host.RunFrames(FramesFor(s, 0.08f));
        Assert.Equal(0.75f, s.UI.BackDim, 4);
        Assert.Equal(new Color(0f, 0f, 0f, 0.75f), s.UI._backDimPanel!.Color);

        s.Host.RunSeconds(1f);
        s.UI.OnUpgradeUp();
        // Checked on each of the 30 frames, because a dip and recovery between two dimmed panels
        // would not show at the end.
        for (int i = 0; i < 30; i++)
        {
            s.Host.RunFrame();
            Assert.Equal(0.75f, s.UI.BackDim, 4);
        }

        s.UI.OnMainMenuUp(true);
        s.Host.RunFrames(FramesFor(s, 0.15f) + 1);
        Assert.Equal(0f, s.UI.BackDim);
        // At zero the layer is also disabled, not merely transparent.
        Assert.False(s.UI._backDimPanel.Enabled);
    }

    [Fact]
    public void A_click_on_the_runner_during_the_menu_slide_in_does_nothing()
    {
        using var s = new GameSession();
        var runner = RunnerHandler._instance_!;
        // Aims 0.8 above the runner's position. The height is flipped because the projected point
        // counts up from the bottom of the screen and a click counts down from the top. It is
        // worked out anew for each click, so it follows the runner and camera.
        System.Numerics.Vector2 RunnerOnScreen()
        {
            var p = Camera.MainOf(s.Runtime)!.WorldToScreenPoint(runner.Transform.Position + new System.Numerics.Vector3(0f, 0.8f, 0f));
            return new System.Numerics.Vector2(p.X, s.Runtime.Screen.Height - p.Y);
        }
        // No wait for the main menu here: the click has to land while the menu is still coming up,
        // and the assertion after this confirms that it does.
        s.Host.RunFrames(20);
        Assert.NotEqual(UIPanel.mainMenu, s.UI._upUIPanel);
        s.Host.Click(RunnerOnScreen());
        s.Host.RunFrames(2);
        Assert.Equal(RunnerHandler.Status.idle, runner._status);

        s.WaitForMainMenu();
        s.Host.Click(RunnerOnScreen());
        s.Host.RunFrames(2);
        Assert.Equal(RunnerHandler.Status.start, runner._status);
        Assert.Equal(UIPanel.mainMenu, s.UI._upUIPanel); // until the HUD takes over after 0.4 s
    }

    [Fact]
    public void The_leaderboard_button_brings_up_the_registration_for_a_player_not_registered()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        s.Host.RunSeconds(0.5f); // the button column ends its slide after the menu counts as up
        s.Host.Click(s.UI._mainMenu!._leaderboardBttn!.Rect.Center);
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.register, 120);
        Assert.False(s.UI._leaderboard!._panel!.ActiveSelf);
        // _backDimVal is the level a switch sets for the layer to reach, while BackDim is the
        // level it has at the moment.
        Assert.Equal(0.75f, s.UI._backDimVal);
        Assert.False(s.UI._runTrigger);
    }

    /// <summary>
    /// The word is the outcome that the test's assertions look for. "restart" has no case in the
    /// test's switch, because the check on the loading cover already covers it.
    /// </summary>
    public static TheoryData<UIPanel, string> BackKeyCases => new()
    {
        { UIPanel.noPanel, "nothing" },
        { UIPanel.mainMenu, "minimise" },
        { UIPanel.settings, "menu" },
        { UIPanel.store, "menu" },
        { UIPanel.upgrade, "menu" },
        { UIPanel.envSelection, "menu" },
        { UIPanel.controls, "menu" },
        { (UIPanel)40, "menu" }, // a kind no panel has
        { UIPanel.register, "menu" },
        { UIPanel.regVerify, "menu" },
        { UIPanel.leaderboard, "menu" },
        { UIPanel.gameOver, "restart" },
        { UIPanel.pause, "restart" },
        { UIPanel.hud, "pause" },
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void The_back_key_takes_one_step_back_per_panel(UIPanel up, string expected)
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        int minimised = 0;
        // Replaces the host's minimise action with a counter, so the test can tell one call from
        // none.
        s.Runtime.Host.Minimize = () => minimised++;
        if (up == UIPanel.hud)
        {
            s.Host.PressKey(Key.Enter);
            s.WaitUntil(() => s.UI._upUIPanel == UIPanel.hud, 240);
        }
        else if (up != UIPanel.mainMenu)
        {
            // Naming the panel up directly tests only the key's choice, without bringing the panel
            // up. The field is cleared first so that nothing from the main menu's own switch stays
            // in it. The HUD goes through a real run instead, as its outcome is a paused runner.
            s.UI.bringLastPanelDown = null;
            s.UI._upUIPanel = up;
        }

        s.Host.PressKey(Key.Escape);
        s.Host.RunFrames(2);

        Assert.Equal(expected == "minimise" ? 1 : 0, minimised);
        // Compared in both directions: a restart must raise the cover, and the other outcomes must
        // leave it done.
        Assert.Equal(expected == "restart", !UILoading._instance_!._loadingDone);
        switch (expected)
        {
            case "nothing":
                Assert.Equal(UIPanel.noPanel, s.UI._upUIPanel);
                // The main menu may be hidden or fully up, but not active in between, which would
                // mean the key had set it moving.
                Assert.False(s.UI._mainMenu!._panel!.ActiveSelf && s.UI._mainMenu._uiStat != UIStat.up);
                break;
            case "minimise":
                Assert.Equal(UIPanel.mainMenu, s.UI._upUIPanel);
                break;
            case "menu":
                s.WaitForMainMenu(2f);
                break;
            case "pause":
                Assert.True(RunnerHandler._instance_!._paused);
                s.WaitUntil(() => s.UI._upUIPanel == UIPanel.pause, 120);
                break;
        }
    }

    [Fact]
    public void The_back_key_on_the_game_over_panel_restarts_and_never_revives()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        // Gives the player coins so that a paid revive would show as a drop in the total.
        s.Game.__game_data__.__total_coin = 10_000;
        s.Game.GameOver();
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.gameOver, 120);
        int inits = s.UI.InitCount;
        s.Host.PressKey(Key.Escape);
        // A higher InitCount marks the restart. The coins and the unused revive are checked after
        // it, so a revive at any point before would be seen.
        s.WaitUntil(() => s.UI.InitCount > inits, 240);
        Assert.Equal(10_000, s.Game.GetTotalCoin());
        Assert.True(s.Game.HasRevive());
        s.WaitForMainMenu();
    }

    [Fact]
    public void A_pause_during_the_count_down_keeps_the_runner_still_until_the_next_resume()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        var runner = RunnerHandler._instance_!;
        var hud = UIHud._instance_!;
        s.Host.PressKey(Key.Enter);
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.hud, 240);
        s.Host.RunSeconds(1f);
        s.UI.OnPauseUp();
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.pause, 120);
        s.UI._pause!.OnResume();
        s.Host.RunSeconds(1f);
        Assert.True(hud.CountingDown);

        s.UI.OnPauseUp(); // the back key again, mid count-down
        Assert.False(hud.CountingDown);
        // The pause has to cancel the count-down, not just hide it: these four seconds give one
        // left running the time to release the runner.
        s.Host.RunSeconds(4f);
        Assert.True(runner._paused);

        s.UI._pause.OnResume();
        s.WaitUntil(() => !runner._paused, 400);
        Assert.False(hud.CountingDown);
    }

    [Fact]
    public void The_back_key_does_not_pause_while_the_runner_is_being_rewound()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        var runner = RunnerHandler._instance_!;
        s.Host.PressKey(Key.Enter);
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.hud, 240);
        s.Host.RunSeconds(1f);
        runner.Dead(RunnerHandler.DeadType.deadByFalling);
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.gameOver, 600);
        s.UI._gameOver!.OnReviveByCoin();
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.hud, 120);
        // The HUD is already named up while the runner is still in revive, so the panel alone
        // would let the back key pause; the runner's status has to prevent it.
        Assert.Equal(RunnerHandler.Status.revive, runner._status);

        s.Host.PressKey(Key.Escape);
        s.Host.RunFrames(2);
        Assert.False(runner._paused);
        // Waits out the rewind to show that the key press was dropped and not kept for later.
        s.WaitUntil(() => runner._status != RunnerHandler.Status.revive, 600);
        Assert.Equal(UIPanel.hud, s.UI._upUIPanel);
    }
}
