/*
 * Runs small parts of the game in a GameSession and checks their state after known amounts of
 * time. The timing tests of the cover and the splash set Time.TimeScale to 1 themselves, so that a
 * frame step counts in full, then step the host and read the component's fields. Components come
 * from Find or a static _instance_, so a session must exist first. The label and focus tests
 * change state that outlives a session and restore it in a finally block. The settings file test
 * at the end needs no session, just a folder and a log.
 */
using System.Text.Json.Nodes;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.UI;

/// <summary>The loading cover, the splash, the label fixer and language, the debug overlay, the
/// pause on leaving the window, and the main menu's own buttons.</summary>
public class SmallPiecesTests
{
    /// <summary>
    /// Takes the first live object that has the component, active or not, and throws when there is
    /// none.
    /// </summary>
    private static T Find<T>(GameSession s) where T : Component =>
        s.Runtime.Objects.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<T>()).First(c => c != null)!;

    private static UILoading Cover(GameSession s, float fade = 0.5f, float damp = 2f, float duration = 3f)
    {
        // The timings are plain fields on the shared instance, so call this before Show. With the
        // defaults the fade-in takes 0.5 s at 2 per second, and the fade-out begins at 3 - 0.5 =
        // 2.5 s.
        var cover = UILoading._instance_!;
        (cover._fadingDuration, cover._fadingDamp, cover._loadingDuration) = (fade, damp, duration);
        return cover;
    }

    [Fact]
    public void The_cover_fades_in_for_0_5_s_holds_fades_out_after_2_5_s_and_ends_in_the_first_frame_past_2_9_s()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        s.Runtime.Time.TimeScale = 1f;
        var cover = Cover(s);
        cover.Show();
        // p is the test's own clock, one frame step per frame. The 4 s limit ends the loop when
        // the cover does not, and the asserts after it then name what is missing.
        float p = 0f;
        float? fadeInAt = null, doneAt = null;
        var opacity = new List<float>();
        while (doneAt == null && p < 4f)
        {
            s.Host.RunFrame();
            p += HeadlessHost.FrameStep;
            opacity.Add(cover.Opacity);
            if (fadeInAt == null && cover._fadeInDone) fadeInAt = p;
            if (cover._loadingDone) doneAt = p;
        }
        Assert.True(fadeInAt != null, "the cover did not finish fading in within 4 s");
        Assert.True(doneAt != null, "the cover did not end within 4 s");
        // The flag is read after a frame has run, so it may be seen up to one step late; the 0.001
        // allows for rounding in the summed p.
        Assert.InRange(fadeInAt.Value, 0.5f - 1e-3f, 0.5f + HeadlessHost.FrameStep);
        // The hold keeps the last fade-in value (p = 29/60 → 0.967) until p passes 2.5, then the
        // fade-out runs at k per second: 0.9 at p = 2.55.
        Assert.Equal(29f / 60f * 2f, opacity[28], 3);
        // Index i holds the opacity after frame i + 1, so 149 is p = 150/60 = 2.5, the end of the
        // hold, and 152 is p = 153/60 = 2.55. That is 0.05 s into the fade-out: 1 - 0.05 × 2 =
        // 0.9.
        Assert.Equal(opacity[28], opacity[149], 3);
        Assert.Equal(0.9f, opacity[152], 2);
        Assert.InRange(doneAt.Value, 2.9f - 1e-3f, 2.9f + HeadlessHost.FrameStep);
        Assert.True(cover._fadeOutDone);
        Assert.False(cover._loadingImg!.Enabled);
    }

    [Fact]
    public void One_5_s_step_ends_the_loading_in_that_frame_with_the_fade_in_done_too()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        var cover = Cover(s);
        s.Runtime.Time.TimeScale = 1f;
        // The limit is raised above 5 s so that one tick can carry the whole step. The step is
        // longer than the 3 s loading, so the cover must set both fade flags without a frame in
        // between.
        s.Runtime.Time.MaximumDeltaTime = 10f;
        cover.Show();
        s.Runtime.Tick(5f);
        Assert.True(cover._loadingDone);
        Assert.True(cover._fadeInDone);
        Assert.True(cover._fadeOutDone);
    }

    [Fact]
    public void Show_during_a_loading_starts_it_again_from_clear()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        s.Runtime.Time.TimeScale = 1f;
        var cover = Cover(s);
        cover.Show();
        s.Host.RunSeconds(1f);
        Assert.True(cover._fadeInDone);
        cover.Show();
        // No frame has run since Show, so the call itself clears the flag. The next frame gives
        // about 2/60 = 0.033, inside the 0.05 allowed; an opacity kept from before would be near
        // 1.
        Assert.False(cover._fadeInDone);
        s.Host.RunFrame();
        Assert.InRange(cover.Opacity, 0f, 0.05f);
    }

    [Fact]
    public void The_splash_stays_white_for_a_second_then_fades_out_and_goes_for_good_at_1_25_s()
    {
        using var s = new GameSession();
        s.Runtime.Time.TimeScale = 1f;
        var splash = Find<InitLoading>(s);
        var image = splash._loadingImg!;
        // The steps add up to 0.95, 1.12 and 1.32 s: before the fade, about halfway through its
        // 0.25 s, and after its end. The main menu is not awaited, as that would use up the same
        // time.
        s.Host.RunSeconds(0.95f);
        Assert.Equal(Color.White, image.Color);
        s.Host.RunSeconds(0.17f);
        Assert.InRange(image.Color.A, 0.3f, 0.8f);
        s.Host.RunSeconds(0.2f);
        Assert.False(splash._active);
        Assert.False(splash.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Fixed_labels_are_shaped_once_and_follow_the_label_language()
    {
        using var s = new GameSession();
        var menu = s.UI._mainMenu!;
        var caption = CaptionOf(menu._settingBttn!);
        try
        {
            Assert.Equal(PersianShaper.Shape("تنظیمات"), caption.Text);
            Assert.NotEqual("تنظیمات", caption.Text); // shaped into presentation forms
            UiText.SetLanguage(LabelLanguage.English);
            Assert.Equal("Settings", caption.Text);
        }
        finally { UiText.SetLanguage(LabelLanguage.Persian); }
        Assert.Equal(PersianShaper.Shape("تنظیمات"), caption.Text);

        // An unkeyed label is shaped as it stands when its fixer wakes.
        var holder = s.Runtime.CreateObject("Holder");
        // The holder stays inactive while it is put together, so the fixer does not wake before
        // the label is in its list.
        holder.SetActive(false);
        var label = s.Runtime.CreateObject("L", holder.Transform).AddComponent(new UILabel { Text = "کامل" });
        holder.AddComponent<FontFixer>()._textList.Add(label);
        holder.SetActive(true);
        Assert.Equal(PersianShaper.Shape("کامل"), label.Text);
    }

    private static UILabel CaptionOf(UIButton button) => Authoring.Ui.PanelBuilder.CaptionOf(button)!;

    // The frames drawn a second are real time's: the game speed (the menu's 0.95, a fast run's 2, a
    // slowed 0.25, a frozen 0) changes the game's clock, not them.
    [Theory]
    [InlineData(null)]
    [InlineData(2f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void F3_shows_the_debug_overlay_and_its_frame_rate_is_of_real_time_at_any_game_speed(float? timeScale)
    {
        using var s = new GameSession();
        var info = Find<InfoUI>(s);
        Assert.False(info.Visible);
        s.Host.PressKey(Key.F3);
        s.Host.RunFrames(2);
        Assert.True(info.Visible);
        // With null the menu's own speed stays. The check that follows makes sure the case does
        // not run at 1, where game time and real time would give the same rate.
        if (timeScale is { } scale) s.Runtime.Time.TimeScale = scale;
        Assert.NotEqual(1f, s.Runtime.Time.TimeScale);
        s.Host.RunSeconds(0.5f);
        Assert.Equal(1f / HeadlessHost.FrameStep, info.FrameRate, 1);
    }

    [Theory]
    [InlineData("hud", true, true)]
    [InlineData("hud", false, false)]
    [InlineData("menu", true, false)]
    public void Leaving_the_window_mid_run_brings_the_pause_panel_when_the_setting_is_on(string where, bool settingOn, bool pauses)
    {
        // The session is declared outside the try, because the finally block still needs its log
        // to put this value back.
        var before = GameConfig.Settings.Get(SettingKeys.PauseOnFocusLoss)!;
        using var s = new GameSession();
        try
        {
            GameConfig.Settings.Set(SettingKeys.PauseOnFocusLoss, settingOn ? "true" : "false", s.Runtime.Log);
            s.WaitForMainMenu();
            if (where == "hud")
            {
                s.Host.PressKey(Key.Enter);
                s.WaitUntil(() => s.UI._upUIPanel == UIPanel.hud, 240);
            }
            s.Runtime.Host.IsFocused = false;
            s.Host.RunFrames(2);
            // The run is paused within two frames, while the panel gets longer to come up. Without
            // a pause the same 90 are waited out, so that a late panel fails too.
            Assert.Equal(pauses, RunnerHandler._instance_!._paused);
            if (pauses) s.WaitUntil(() => s.UI._upUIPanel == UIPanel.pause, 90);
            else s.NeverWithin(() => s.UI._upUIPanel == UIPanel.pause, 90);
        }
        finally { GameConfig.Settings.Set(SettingKeys.PauseOnFocusLoss, before, s.Runtime.Log); }
    }

    [Fact]
    public void The_colour_buttons_recolour_the_runner_with_a_sound_and_the_studio_button_gives_its_address_where_no_browser_opens()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        var menu = s.UI._mainMenu!;
        var runner = RunnerHandler._instance_!;
        var before = runner._material!.MainTexture;
        menu.OnChangeRunnerColor(2);
        Assert.NotSame(before, runner._material.MainTexture);
        Assert.Contains(s.Runtime.Audio.Plays, p => p.ClipName == s.Audio._changeColor!.Name);

        var opened = new List<string>();
        int shownBefore = s.DialogBox.ShownCount;
        s.Runtime.Host.OpenUrl = opened.Add;
        menu.OnGotoVendrak();
        Assert.Equal([menu._studioUrl], opened);

        Assert.Equal(0, s.DialogBox.ShownCount - shownBefore); // a browser opened: nothing to say

        // Where no browser opens, the message box gives the address instead.
        s.Runtime.Host.OpenUrl = _ => throw new InvalidOperationException("no browser here");
        menu.OnGotoVendrak();
        Assert.True(s.Host.Log.Contains("could not open"));
        Assert.True(s.DialogBox._panel!.ActiveSelf);
        Assert.Contains(menu._studioUrl, s.DialogBox.LastMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void A_setting_changed_in_the_game_is_saved_beside_the_rest_of_the_file_and_a_broken_file_is_left_alone()
    {
        string folder = GameSession.NewDataFolder();
        string path = Path.Combine(folder, GameSettings.FileName);
        File.WriteAllText(path, """{ "server_url": "http://h:1/zorvek/", "mine": [1, 2] }""");
        var log = new EngineLog();
        var settings = GameSettings.Load(folder, SettingsOverrides.None, _ => null, log);

        Assert.True(settings.Set(SettingKeys.LabelLanguage, "en", log));
        Assert.Equal("en", settings.Get(SettingKeys.LabelLanguage));
        var saved = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        Assert.Equal("en", (string?)saved["label_language"]);
        Assert.Equal("http://h:1/zorvek/", (string?)saved["server_url"]);
        Assert.Equal(2, saved["mine"]!.AsArray().Count);

        // A value that does not fit is refused: Set returns false and the setting keeps 1280x720,
        // which the file never named.
        Assert.False(settings.Set(SettingKeys.WindowSize, "huge", log));
        Assert.Equal("1280x720", settings.Get(SettingKeys.WindowSize));

        File.WriteAllText(path, "{ not json");
        // False has another meaning here: the value is taken for this run but not saved, because
        // the file does not parse and is not overwritten.
        Assert.False(settings.Set(SettingKeys.Fullscreen, "true", log));
        Assert.True(settings.GetBool(SettingKeys.Fullscreen)); // for this run
        Assert.Equal("{ not json", File.ReadAllText(path));
    }
}
