using Zorvek.Engine;
using Zorvek.Engine.Hosting;

namespace Zorvek.Game;

/// <summary>The settings panel: the music and sound volumes and the notification switch, stored in
/// the player record when the panel goes down; and the desktop's own settings (label language,
/// window size, full screen, pausing when the window is left, reduced motion, the daily run's
/// ghosts) with the master
/// volume and its mute, stored in settings.json at once; and the way to the controls page.</summary>
public sealed class UISettings : UIBehaviour
{
    public UISlider? _musicSlider, _soundFxSlider, _notificSlider;
    public UIButton? _backBttn;

    /// <summary>The desktop rows: each button steps its setting to the next choice.</summary>
    public UIButton? _languageBttn, _windowSizeBttn, _fullscreenBttn, _focusPauseBttn;
    public UILabel? _languageTxt, _windowSizeTxt, _fullscreenTxt, _focusPauseTxt;

    public UISlider? _masterSlider;
    /// <summary>The mute: its icon shows the state (a speaker, or a crossed-out one).</summary>
    public UIButton? _muteBttn;
    public UIImage? _muteIcon;
    public Texture2D? _soundOnSprt, _soundOffSprt;
    public UIButton? _reducedMotionBttn, _controlsBttn;
    public UILabel? _reducedMotionTxt;
    public UIButton? _ghostsBttn;
    public UILabel? _ghostsTxt;
    /// <summary>The build's version, at the foot of the panel.</summary>
    public UILabel? _versionTxt;

    private Action? _soundChanged;

    public override UISelectable? MainAction => _backBttn;

    /// <summary>The standard window sizes, smallest first; only those that fit the monitor are offered.</summary>
    public static IReadOnlyList<(int W, int H)> WindowSizes => s_windowSizes;
    private static readonly (int W, int H)[] s_windowSizes = [(1024, 768), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>The sizes the window-size button steps through: the standard ones that fit the
    /// monitor the window is on, and the monitor's own size.</summary>
    public IReadOnlyList<(int Width, int Height)> OfferedWindowSizes =>
        WindowFit.Offered(s_windowSizes, Runtime.Host.MonitorWidth, Runtime.Host.MonitorHeight);

    /// <summary>The saved window size as the window can have it on this monitor.</summary>
    private (int Width, int Height) FittedWindowSize
    {
        get
        {
            var (w, h) = GameConfig.Settings.WindowSize;
            return WindowFit.Reduce(w, h, Runtime.Host.MonitorWidth, Runtime.Host.MonitorHeight);
        }
    }

    protected override void Start()
    {
        if (_notificSlider != null) _notificSlider.WholeNumbers = true;
        // M pressed while the panel is up shows at once.
        _soundChanged = SetSoundUI;
        if (SoundSwitch._instance_ is { } sound) sound.Changed += _soundChanged;
    }

    protected override void OnDestroy()
    {
        if (_soundChanged != null && SoundSwitch._instance_ is { } sound) sound.Changed -= _soundChanged;
    }

    public override void ActivateUI(bool active) =>
        SetInteractable(active, _musicSlider, _soundFxSlider, _notificSlider, _backBttn, _languageBttn, _windowSizeBttn, _fullscreenBttn, _focusPauseBttn,
            _masterSlider, _muteBttn, _reducedMotionBttn, _ghostsBttn, _controlsBttn);

    public override UIController.UIPanel Kind => UIController.UIPanel.settings;

    public override void SetUI()
    {
        VolumeSliders.Show(_musicSlider, _soundFxSlider);
        if (GameController.__instance__?.__game_data__ is { } data) _notificSlider?.SetValueWithoutNotify(data.__notification_stat ? 1f : 0f);
        SetDesktopUI();
    }

    public override void BringDown()
    {
        base.BringDown();
        VolumeSliders.Keep(_musicSlider, _soundFxSlider);
        if (_notificSlider != null) GameController.__instance__?.SetNotificationStat(_notificSlider.Value != 0f);
    }

    public void OnMusicVolChanged() => VolumeSliders.HearMusic(_musicSlider);
    public void OnSoundFxVolChanged() => VolumeSliders.HearSoundFx(_soundFxSlider);

    public void OnNotifStatChanged() => Log.Info("Notif Stat Changed");

    public void OnMusicBarPointerUp() => AudioController._instance_?.PlayMusicVolChange();
    public void OnSoundFxBarPointerUp() => AudioController._instance_?.PlaySoundFxVolChange();
    public void OnNotifBarPointerUp() => AudioController._instance_?.PlayNotifStatChange();

    // ---- desktop settings ---------------------------------------------------------------------

    public void OnLanguage()
    {
        var next = UiText.Language == LabelLanguage.Persian ? LabelLanguage.English : LabelLanguage.Persian;
        GameConfig.Settings.Set(SettingKeys.LabelLanguage, UiText.Code(next), Log);
        UiText.SetLanguage(next);
        Changed();
    }

    public void OnWindowSize()
    {
        var offered = OfferedWindowSizes;
        // A size not in the list (given on the command line) steps to the first one.
        int i = -1;
        for (int k = 0; k < offered.Count; k++) if (offered[k] == FittedWindowSize) i = k;
        var next = offered[(i + 1) % offered.Count];
        GameConfig.Settings.Set(SettingKeys.WindowSize, $"{next.Width}x{next.Height}", Log);
        Runtime.Host.SetWindowSize(next.Width, next.Height);
        Changed();
    }

    public void OnFullscreen()
    {
        bool on = !GameConfig.Settings.GetBool(SettingKeys.Fullscreen);
        GameConfig.Settings.Set(SettingKeys.Fullscreen, on ? "true" : "false", Log);
        Runtime.Host.SetFullscreen(on);
        Changed();
    }

    public void OnFocusPause()
    {
        bool on = !GameConfig.Settings.GetBool(SettingKeys.PauseOnFocusLoss);
        GameConfig.Settings.Set(SettingKeys.PauseOnFocusLoss, on ? "true" : "false", Log);
        Changed();
    }

    public void OnMasterVolChanged()
    {
        if (_masterSlider != null) SoundSwitch._instance_?.SetMasterVolume(_masterSlider.Value);
    }

    public void OnMasterBarPointerUp()
    {
        SoundSwitch._instance_?.SaveMasterVolume();
        AudioController._instance_?.PlaySoundFxVolChange();
    }

    public void OnMute()
    {
        SoundSwitch._instance_?.ToggleMute();
        AudioController._instance_?.PlayButtonClick(true);
    }

    public void OnReducedMotion()
    {
        GameConfig.Settings.Set(SettingKeys.ReducedMotion, ReducedMotion.On ? "false" : "true", Log);
        ReducedMotion.Apply(Runtime);
        Changed();
    }

    public void OnGhosts()
    {
        GameConfig.Settings.Set(SettingKeys.Ghosts, DailyGhosts.On ? "false" : "true", Log);
        Changed();
    }

    private void Changed()
    {
        SetDesktopUI();
        AudioController._instance_?.PlayButtonClick(true);
    }

    private void SetDesktopUI()
    {
        var s = GameConfig.Settings;
        if (_languageTxt != null) _languageTxt.Text = PersianShaper.Shape(UiText.Get(UiTextKey.LanguageName));
        if (_windowSizeTxt != null) { var (w, h) = FittedWindowSize; _windowSizeTxt.Text = $"{w} × {h}"; }
        if (_fullscreenTxt != null) _fullscreenTxt.Text = OnOff(s.GetBool(SettingKeys.Fullscreen));
        if (_focusPauseTxt != null) _focusPauseTxt.Text = OnOff(s.GetBool(SettingKeys.PauseOnFocusLoss));
        if (_reducedMotionTxt != null) _reducedMotionTxt.Text = OnOff(ReducedMotion.On);
        if (_ghostsTxt != null) _ghostsTxt.Text = OnOff(DailyGhosts.On);
        SetSoundUI();
    }

    private void SetSoundUI()
    {
        if (SoundSwitch._instance_ is not { } sound) return;
        _masterSlider?.SetValueWithoutNotify(sound.MasterVolume);
        if (_muteIcon != null) _muteIcon.Texture = sound.Muted ? _soundOffSprt : _soundOnSprt;
    }

    private static string OnOff(bool on) => PersianShaper.Shape(UiText.Get(on ? UiTextKey.On : UiTextKey.Off));
}
