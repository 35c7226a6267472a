/*
 * Drives the controls and settings pages through key and gamepad input and checks each choice in
 * up to three places: on screen, in the running game and in settings.json. Tests open a session,
 * then run their body inside WithFreshSettings with settings loaded from that session's own
 * folder. FromFile loads the file anew whenever a saved value is checked, so what is compared
 * comes from disk and not from the page's memory. Key bindings, label language and the sound
 * switch are reached through static members, so a body must not leave its changes behind.
 */
using Zorvek.Engine;
using static Zorvek.Game.Tests.Controls.ControlsPlay;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.Controls;

/// <summary>Rebinding the keys on the controls page, the mute and the master volume, and the
/// reduced-motion choice, all kept in settings.json.</summary>
public class RebindAndSoundTests
{
    /// <summary>
    /// No overrides are passed and the environment lookup answers null, so a value can come only
    /// from the file, a default or generation. Loading is not purely a read: hash texts missing
    /// from the file are generated and saved into it.
    /// </summary>
    private static GameSettings FromFile(GameSession s) => GameSettings.Load(s.DataFolder, SettingsOverrides.None, _ => null, s.Runtime.Log);

    /// <summary>
    /// Goes in by Tab and Enter, as a player would, so the page comes up with the focus already in
    /// place. The session must not have left the main menu yet.
    /// </summary>
    private static UIControls OpenControls(GameSession s)
    {
        s.WaitForMainMenu();
        s.Host.RunFrames(20);
        TabTo(s, s.UI._mainMenu!._controlsBttn!);
        Press(s, Key.Enter);
        WaitFor(s, UIPanel.controls);
        return s.UI._controls!;
    }

    // Tab to the key button of a move, Enter, then the new key.
    private static void Rebind(GameSession s, UIControls page, BoundAction move, Key key)
    {
        // The buttons stand in the order of BoundAction, so the enum value is the index;
        // reordering either one alone would rebind the wrong move.
        TabTo(s, page._keyBttns[(int)move]!);
        Press(s, Key.Enter);
        Assert.Equal(move, page.WaitingFor);
        Press(s, key);
        // The waiting ends whether the key was taken or refused, which lets the refusal test use
        // this helper too. Callers check the binding themselves.
        Assert.Null(page.WaitingFor);
    }

    [Fact]
    public void The_gamepad_column_speaks_the_label_language_and_follows_a_switch()
    {
        using var s = new GameSession();
        WithFreshSettings(() =>
        {
            var page = OpenControls(s);
            // Must stand in the same order as the page's gamepad labels, because the two sequences
            // are compared item by item.
            UiTextKey[] pad = [UiTextKey.PadJump, UiTextKey.PadDash, UiTextKey.PadDive, UiTextKey.PadPause, UiTextKey.PadBack];
            // The language is shared by the whole process, so it is put back in the finally block
            // even when an assertion fails.
            var before = UiText.Language;
            try
            {
                UiText.SetLanguage(LabelLanguage.Persian);
                // The labels get one frame to follow the switch; the page is neither closed nor
                // reopened.
                s.Host.RunFrame();
                Assert.Equal(pad.Select(k => PersianShaper.Shape(UiText.Get(k, LabelLanguage.Persian))), page._padTxts.Select(t => t!.Text));
                Assert.DoesNotContain(page._padTxts, t => t!.Text.Contains("D-pad", StringComparison.Ordinal));

                UiText.SetLanguage(LabelLanguage.English);
                s.Host.RunFrame();
                Assert.Equal(["A / D-pad up", "D-pad right", "D-pad down", "Start", "B"], page._padTxts.Select(t => t!.Text));
            }
            finally { UiText.SetLanguage(before); }
        }, NewFileSettings(s));
    }

    [Fact]
    public void A_rebound_jump_key_is_saved_shown_and_jumps_and_the_old_key_no_longer_does()
    {
        using var s = new GameSession();
        WithFreshSettings(() =>
        {
            var page = OpenControls(s);
            Assert.Equal(["Up", "Right", "Down", "P"], page._keyTxts.Select(t => t!.Text));

            Rebind(s, page, BoundAction.jump, Key.W);
            Assert.Equal("W", page._keyTxts[0]!.Text);
            // The label alone would not prove the save, so the file is loaded again.
            Assert.Equal("W", FromFile(s).Get(SettingKeys.KeyJump));
            Assert.Equal(UIPanel.controls, s.UI._upUIPanel);

            Rebind(s, page, BoundAction.pause, Key.Space);
            Assert.Equal("Space", page._keyTxts[3]!.Text);

            Press(s, Key.Escape);
            WaitFor(s, UIPanel.mainMenu);
            Press(s, Key.Enter);
            WaitFor(s, UIPanel.hud);
            s.Host.RunSeconds(1f);
            var runner = RunnerHandler._instance_!;
            // The old key goes first, while the counter is still 0. After a jump by W, a counter
            // of 1 would be harder to read as proof that Up did nothing.
            Press(s, Key.Up, 2);
            Assert.Equal(0, runner._jumpCounter);
            Press(s, Key.W, 2);
            Assert.Equal(1, runner._jumpCounter);

            Press(s, Key.Space);
            WaitFor(s, UIPanel.pause);
            // With the pause panel up, the pause key would resume the run, so a panel that stays
            // up shows that P has lost its meaning.
            Press(s, Key.P);
            Assert.Equal(UIStat.up, s.UI._pause!._uiStat); // P is no longer the pause key
        }, NewFileSettings(s));
    }

    /// <summary>
    /// Right fails because dash holds it; M and Tab fail because the game reserves them. Each
    /// refusal has its own wording, so the message shows which rule was met.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, "Right is already the dash key")]
    [InlineData(Key.M, "M is kept by the game")]
    [InlineData(Key.Tab, "Tab is kept by the game")]
    public void A_key_another_move_has_or_the_game_keeps_is_refused_with_a_message_and_nothing_changes(Key key, string message)
    {
        using var s = new GameSession();
        WithFreshSettings(() =>
        {
            var page = OpenControls(s);
            // Taken before the attempt, so that exactly one message is required, not merely the
            // right last one.
            int shown = s.DialogBox.ShownCount;
            Rebind(s, page, BoundAction.jump, key);
            Assert.Equal(shown + 1, s.DialogBox.ShownCount);
            Assert.Equal(message, s.DialogBox.LastMessage);
            Assert.Equal(Key.Up, KeyBindings.KeyOf(BoundAction.jump));
            Assert.Equal(Key.Right, KeyBindings.KeyOf(BoundAction.dash));
            Assert.Equal("Up", page._keyTxts[0]!.Text);
            Assert.Equal("Up", FromFile(s).Get(SettingKeys.KeyJump));
            Assert.False(SoundSwitch._instance_!.Muted); // M was the answer, not a mute
        }, NewFileSettings(s));
    }

    [Fact]
    public void Escape_or_B_while_waiting_for_a_key_keeps_the_old_one_and_stays_on_the_page()
    {
        using var s = new GameSession();
        WithFreshSettings(() =>
        {
            var page = OpenControls(s);
            TabTo(s, page._keyBttns[1]!);
            Press(s, Key.Enter);
            // Escape has two meanings here: it cancels the waiting, and otherwise it closes the
            // page. One press may do only the first, so the page must still be up afterwards.
            Press(s, Key.Escape, 6);
            Assert.Null(page.WaitingFor);
            Assert.Equal(UIStat.up, page._uiStat);
            Assert.Equal(Key.Right, KeyBindings.KeyOf(BoundAction.dash));
            Assert.Equal("Right", page._keyTxts[1]!.Text);

            PressPad(s, GamepadButton.FaceDown);    // the gamepad's B does the same
            // The focus stayed on the dash button after the cancel, so A starts the waiting again
            // without any Tab.
            Assert.Equal(BoundAction.dash, page.WaitingFor);
            // B held down for a few frames, as a thumb does, then let go.
            s.Runtime.Input.PressButton(GamepadButton.FaceRight);
            // B cancels the waiting early in the hold. The frames after that still see it down and
            // must not take it for the back button.
            s.Host.RunFrames(4);
            s.Runtime.Input.ReleaseButton(GamepadButton.FaceRight);
            s.Host.RunFrames(3);
            Assert.Null(page.WaitingFor);
            Assert.Equal(UIStat.up, page._uiStat); // not on its way back to the menu
            Press(s, Key.Escape);       // now the back key
            WaitFor(s, UIPanel.mainMenu);
        }, NewFileSettings(s));
    }

    [Fact]
    public void A_settings_file_giving_one_key_to_two_moves_keeps_it_for_the_first_and_says_so()
    {
        using var s = new GameSession();
        // Has to be written before FromFile runs in the argument below, or the doubled key would
        // never be loaded.
        File.WriteAllText(Path.Combine(s.DataFolder, GameSettings.FileName), """{ "key_jump": "Space", "key_dash": "Space" }""");
        WithFreshSettings(() =>
        {
            Assert.Equal(Key.Space, KeyBindings.KeyOf(BoundAction.jump));
            // Jump comes first and keeps Space; dash falls back to its default, Right, so no key
            // ends up with two moves.
            Assert.Equal(Key.Right, KeyBindings.KeyOf(BoundAction.dash));
        }, FromFile(s));
        Assert.Contains(s.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("key_dash") && l.Message.Contains("another move"));
    }

    [Fact]
    public void M_mutes_everything_to_silence_says_so_and_the_next_start_keeps_it()
    {
        using var s = new GameSession();
        WithFreshSettings(() =>
        {
            s.WaitForMainMenu();
            var sound = SoundSwitch._instance_!;
            s.Audio.PlayButtonClick(true);
            var buffer = new float[2 * 512];
            s.Runtime.Audio.Mix(buffer);
            // Proves first that a click can be heard in the mix; without this the silence checked
            // later could simply mean nothing was playing.
            Assert.Contains(buffer, v => v != 0f);

            Press(s, Key.M);
            Assert.True(sound.Muted);
            Assert.Equal("Sound off (M)", s.DialogBox.LastMessage);
            s.Audio.PlayButtonClick(true);
            // A second click is started while muted, and the buffer still holds the samples of the
            // first mix, so Mix has to write zeros over them to pass.
            s.Runtime.Audio.Mix(buffer);
            Assert.All(buffer, v => Assert.Equal(0f, v));
            Assert.Equal("true", FromFile(s).Get(SettingKeys.Mute));

            // Shown as a state in the settings: the crossed-out speaker.
            s.UI.OnSettingUp();
            WaitFor(s, UIPanel.settings);
            var settings = s.UI._setting!;
            Assert.Same(settings._soundOffSprt, settings._muteIcon!.Texture);
            // The same key now unmutes, and the icon changes while the settings panel stays open.
            Press(s, Key.M);
            Assert.Same(settings._soundOnSprt, settings._muteIcon.Texture);
            Assert.Equal("Sound on", s.DialogBox.LastMessage);
            Assert.Equal(1f, s.Runtime.Audio.MasterVolume);
        }, NewFileSettings(s));
    }

    [Fact]
    public void The_master_volume_moves_by_keys_is_heard_at_once_and_kept_and_mute_leaves_it_alone()
    {
        using var s = new GameSession();
        WithFreshSettings(() =>
        {
            s.WaitForMainMenu();
            s.UI.OnSettingUp();
            WaitFor(s, UIPanel.settings);
            var settings = s.UI._setting!;
            TabTo(s, settings._masterSlider!);
            Press(s, Key.Left);
            Press(s, Key.Left);
            // Two presses of Left take the volume from 1 to 0.8, a step of 0.1 each. The
            // comparison allows for float rounding, but the saved text must be exactly "0.8".
            Assert.Equal(0.8f, s.Runtime.Audio.MasterVolume, 4);
            Assert.Equal("0.8", FromFile(s).Get(SettingKeys.MasterVolume));

            TabTo(s, settings._muteBttn!);
            Press(s, Key.Enter);
            // Mute brings the engine's volume to 0 without overwriting the chosen 0.8, which is
            // why the second Enter can bring it back.
            Assert.Equal(0f, s.Runtime.Audio.MasterVolume);
            Press(s, Key.Enter);
            Assert.Equal(0.8f, s.Runtime.Audio.MasterVolume, 4);
        }, NewFileSettings(s));
    }

    [Fact]
    public void Reduced_motion_stills_the_rewind_line_the_pulses_and_the_focus_ring()
    {
        using var s = new GameSession();
        WithFreshSettings(() =>
        {
            s.WaitForMainMenu();
            s.UI.OnSettingUp();
            WaitFor(s, UIPanel.settings);
            var settings = s.UI._setting!;
            // Checked before the switch, so that the later False is a change and not the starting
            // state.
            Assert.True(s.Runtime.UI.FocusRingPulse);
            TabTo(s, settings._reducedMotionBttn!);
            Press(s, Key.Enter);
            Assert.Equal("true", FromFile(s).Get(SettingKeys.ReducedMotion));
            Assert.False(s.Runtime.UI.FocusRingPulse);
            Assert.Equal(PersianShaper.Shape(UiText.Get(UiTextKey.On)), settings._reducedMotionTxt!.Text);

            var line = s.Runtime.Objects.Select(o => o.GetComponent<RewindLine>()).First(l => l != null)!;
            // Switched on by hand, so the line can be watched without playing a run up to a
            // rewind.
            line.SceneObject.SetActive(true);
            var heights = new HashSet<float>();
            // A set keeps each height once, so a single entry after 30 frames means that the line
            // never moved.
            for (int i = 0; i < 30; i++) { s.Host.RunFrame(); heights.Add(line.Transform.LocalPosition.Y); }
            Assert.Single(heights);
            // The focus is still on the same button, so Enter turns reduced motion off again and
            // the ring pulses at once, without a restart.
            Press(s, Key.Enter);
            Assert.True(s.Runtime.UI.FocusRingPulse);
        }, NewFileSettings(s));
    }

    // Settings that read and write the session's own settings.json.
    private static GameSettings NewFileSettings(GameSession s) => FromFile(s);
}
