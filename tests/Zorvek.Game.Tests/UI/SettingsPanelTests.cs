/*
 * Drives the settings panel inside a running GameSession and checks what is heard, shown and
 * saved. Tests bring the panel up with Open, act on its sliders and buttons, and compare saves and
 * sounds with counts taken just before. What survives a restart is checked in two ways: a second
 * session on the same folder for the volumes, and NextStart, which loads the settings again, for
 * the desktop choices. GameConfig.Settings and the label language outlive a session, so the tests
 * that change them restore them in a finally block.
 */
using System.Numerics;
using Zorvek.Engine;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.UI;

/// <summary>The settings panel on the real scene: the volumes are heard at once but stored only
/// when the panel goes down; the desktop choices are written to settings.json at once.</summary>
public class SettingsPanelTests
{
    private static UISettings Open(GameSession s)
    {
        s.WaitForMainMenu();
        s.UI.OnSettingUp();
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.settings, 120);
        s.Host.RunFrames(20); // the last parts finish their slide
        return s.UI._setting!;
    }

    // A click at a fraction of the slider's track, where the player sees it.
    private static void ClickSlider(GameSession s, UISlider slider, float fraction)
    {
        // A fraction of 0.25 on a track 200 wide lands 50 to the right of its left edge. The
        // frames afterwards let the click reach the slider before the caller reads it.
        var r = slider.Rect;
        s.Host.Click(new Vector2(r.X + r.Width * fraction, r.Center.Y));
        s.Host.RunFrames(3);
    }

    /// <summary>
    /// Matches by clip name over all the recorded plays, so callers compare two counts instead of
    /// expecting a fixed number.
    /// </summary>
    private static int Played(GameSession s, AudioClip? clip) => s.Runtime.Audio.Plays.Count(p => p.ClipName == clip!.Name);

    private static AudioSource MusicSource(GameSession s) => s.Audio.SceneObject.GetComponent<AudioSource>()!;

    // Every text the panel shows now.
    private static List<string> Texts(SceneObject root)
    {
        // The walk goes depth first. An inactive object hides its whole subtree, while a disabled
        // label drops just its own text and its children are still visited.
        var texts = new List<string>();
        void Walk(Transform t)
        {
            if (!t.SceneObject.ActiveSelf) return;
            if (t.SceneObject.GetComponent<UILabel>() is { Enabled: true } label) texts.Add(label.Text);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(root.Transform);
        return texts;
    }

    /// <summary>
    /// Labels hold the shaped form of Persian, so the raw string from UiText would not match them.
    /// </summary>
    private static string Persian(UiTextKey key) => PersianShaper.Shape(UiText.Get(key, LabelLanguage.Persian));

    // What the next start of the game reads from the data folder.
    private static GameSettings NextStart(GameSession s) => GameSettings.Load(s.DataFolder, SettingsOverrides.None, _ => null, s.Runtime.Log);

    [Fact]
    public void Closing_the_panel_stores_music_sound_and_notifications_in_three_saves_that_the_next_start_reads()
    {
        using var folder = new TempFolder();
        using (var s = new GameSession(folder.Path))
        {
            var view = Open(s);
            int writes = s.Writes, switchClicks = Played(s, s.Audio._notifStatChange);
            view._musicSlider!.Value = 0.3f;
            view._soundFxSlider!.Value = 0.6f;
            // A click at 0.8 settles on 1, not on 0.8, and the change plays one switch sound.
            ClickSlider(s, view._notificSlider!, 0.8f);
            Assert.Equal(1f, view._notificSlider!.Value);
            Assert.Equal(switchClicks + 1, Played(s, s.Audio._notifStatChange));
            Assert.Equal(writes, s.Writes);

            view._backBttn!.Click();
            s.WaitUntil(() => s.UI._upUIPanel == UIPanel.mainMenu, 120);

            // One save for each of the three values, all made after the Back click, since the
            // count had not moved before it.
            Assert.Equal(writes + 3, s.Writes);
            var d = s.Game.__game_data__;
            Assert.Equal((0.3f, 0.6f, true), (d.__music_volume, d.__soundFx_volume, d.__notification_stat));
        }
        // The first session is disposed by now, so these values have to come from the folder. The
        // floats are compared exactly: 0.3 and 0.6 must come back unchanged.
        using (var s = new GameSession(folder.Path))
        {
            var d = s.Game.__game_data__;
            Assert.Equal((0.3f, 0.6f, true), (d.__music_volume, d.__soundFx_volume, d.__notification_stat));
            var view = Open(s);
            Assert.Equal((0.3f, 0.6f, 1f), (view._musicSlider!.Value, view._soundFxSlider!.Value, view._notificSlider!.Value));
        }
    }

    [Fact]
    public void A_volume_moved_is_heard_at_once_but_not_stored_when_the_game_ends_with_the_panel_up()
    {
        using var folder = new TempFolder();
        float stored;
        using (var s = new GameSession(folder.Path))
        {
            var view = Open(s);
            stored = s.Game.__game_data__.__music_volume;
            int writes = s.Writes, blips = Played(s, s.Audio._musicVolChange);

            ClickSlider(s, view._musicSlider!, 0.25f);

            // Two decimals are enough, because the click lands on a point of the screen and may
            // miss 0.25 by a little.
            Assert.Equal(0.25f, view._musicSlider!.Value, 2);
            Assert.Equal(0.25f, MusicSource(s).Volume, 2);
            Assert.Equal(blips + 1, Played(s, s.Audio._musicVolChange));
            Assert.Equal(writes, s.Writes);
        }
        using (var s = new GameSession(folder.Path))
        {
            Assert.Equal(stored, s.Game.__game_data__.__music_volume);
            s.Host.RunFrames(2);
            Assert.Equal(stored, MusicSource(s).Volume);
        }
    }

    [Fact]
    public void The_language_button_flips_the_captions_to_English_and_back_and_the_next_start_keeps_the_choice()
    {
        // Kept for the finally block. The session is declared inside the try, so it is disposed
        // before these settings are put back.
        var before = GameConfig.Settings;
        try
        {
            using var s = new GameSession();
            // Makes the settings loaded from this session's folder the current ones, so that
            // NextStart can read back from the same folder what the button writes.
            GameConfig.Apply(NextStart(s));
            var view = Open(s);
            var root = view.SceneObject;
            Assert.Contains(Persian(UiTextKey.Music), Texts(root));

            view._languageBttn!.Click();
            s.Host.RunFrame();

            var shown = Texts(root);
            foreach (var caption in (string[])["Settings", "Music", "Sound", "Notifications", "Language", "Window size", "Full screen", "Pause when the window is left", "Back"])
                Assert.Contains(caption, shown);
            Assert.DoesNotContain(Persian(UiTextKey.Music), shown);
            Assert.Equal("English", view._languageTxt!.Text);
            Assert.Equal("Off", view._fullscreenTxt!.Text);
            // First the settings in use, then a fresh load from the folder: the second check would
            // fail if the choice stayed in memory.
            Assert.Equal("en", GameConfig.Settings.Get(SettingKeys.LabelLanguage));
            Assert.Equal("en", NextStart(s).Get(SettingKeys.LabelLanguage));

            view._languageBttn.Click();
            s.Host.RunFrame();

            shown = Texts(root);
            Assert.Contains(Persian(UiTextKey.Music), shown);
            Assert.Contains(Persian(UiTextKey.Settings), shown);
            Assert.DoesNotContain("Music", shown);
            Assert.Equal(Persian(UiTextKey.LanguageName), view._languageTxt.Text);
            Assert.Equal("fa", NextStart(s).Get(SettingKeys.LabelLanguage));
        }
        finally
        {
            UiText.SetLanguage(LabelLanguage.Persian);
            GameConfig.Apply(before);
        }
    }

    public enum Choice { WindowSize, Fullscreen, FocusPause, Ghosts }

    /// <summary>
    /// Each case gives the label before and after one click, then the stored text. The two differ
    /// in form: a window shown as 1600 × 900 is stored as 1600x900, and On and Off are stored as
    /// true and false.
    /// </summary>
    [Theory]
    [InlineData(Choice.WindowSize, "1280 × 720", "1600 × 900", "1600x900")]
    [InlineData(Choice.Fullscreen, "Off", "On", "true")]
    [InlineData(Choice.FocusPause, "On", "Off", "false")]
    [InlineData(Choice.Ghosts, "On", "Off", "false")]
    public void Each_desktop_button_steps_its_choice_shows_it_and_writes_it_to_the_settings_file(Choice choice, string shownBefore, string shownAfter, string stored)
    {
        var before = GameConfig.Settings;
        try
        {
            using var s = new GameSession();
            GameConfig.Apply(NextStart(s));
            (int, int)? windowAsked = null;
            bool? fullscreenAsked = null;
            // Recorders replace the host's window calls; a null afterwards means that the call was
            // not made.
            s.Runtime.Host.SetWindowSize = (w, h) => windowAsked = (w, h);
            s.Runtime.Host.SetFullscreen = on => fullscreenAsked = on;
            var view = Open(s);
            var (button, label, key) = choice switch
            {
                Choice.WindowSize => (view._windowSizeBttn!, view._windowSizeTxt!, SettingKeys.WindowSize),
                Choice.Fullscreen => (view._fullscreenBttn!, view._fullscreenTxt!, SettingKeys.Fullscreen),
                Choice.Ghosts => (view._ghostsBttn!, view._ghostsTxt!, SettingKeys.Ghosts),
                _ => (view._focusPauseBttn!, view._focusPauseTxt!, SettingKeys.PauseOnFocusLoss),
            };
            Assert.Equal(Shown(shownBefore), label.Text);

            s.Host.Click(button.Rect.Center);
            s.Host.RunFrames(3);

            Assert.Equal(Shown(shownAfter), label.Text);
            Assert.Equal(stored, NextStart(s).Get(key));
            // This works both ways: the chosen button must ask the host for its change, and under
            // the other choices the recorder must still be null. For Ghosts and FocusPause both
            // stay null.
            Assert.Equal(choice == Choice.WindowSize ? (1600, 900) : null, windowAsked);
            Assert.Equal(choice == Choice.Fullscreen ? true : null, fullscreenAsked);
        }
        finally
        {
            GameConfig.Apply(before);
        }
    }

    // The panel speaks Persian here: "On" and "Off" are shown in it, sizes as they are.
    private static string Shown(string text) => text switch
    {
        "On" => Persian(UiTextKey.On),
        "Off" => Persian(UiTextKey.Off),
        _ => text,
    };
}
