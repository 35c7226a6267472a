using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>
/// The master volume over every sound, and the mute: M toggles it anywhere (not while a text field
/// takes the typing), the message box says so briefly, and the settings show it. Muted is silent,
/// not quiet: the mix is zero. Both are desktop choices kept in settings.json.
/// </summary>
public sealed class SoundSwitch : Component
{
    public static SoundSwitch? _instance_;

    private static readonly string s_soundOff = PersianShaper.Shape("Sound off (M)");
    private static readonly string s_soundOn = PersianShaper.Shape("Sound on");

    public bool Muted { get; private set; }
    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Fires when the mute or the volume changes, so the settings can show it.</summary>
    public event Action? Changed;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref _instance_, this)) return;
        var s = GameConfig.Settings;
        Muted = s.GetBool(SettingKeys.Mute);
        MasterVolume = float.TryParse(s.Get(SettingKeys.MasterVolume), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out float v) ? Math.Clamp(v, 0f, 1f) : 1f;
        Apply();
    }

    protected override void OnDestroy() => Singleton.Release(ref _instance_, this);

    protected override void Update()
    {
        // Not while typing, nor while a control waits for the player's next key (M may be the answer).
        if (Input.GetKeyDown(Key.M) && !Runtime.UI.WantsKeyboard && !Runtime.UI.NavigationLocked) ToggleMute();
    }

    public void ToggleMute()
    {
        Muted = !Muted;
        GameConfig.Settings.Set(SettingKeys.Mute, Muted ? "true" : "false", Log);
        Apply();
        UIDialogBox._instance_?.Show(Muted ? s_soundOff : s_soundOn, UIDialogBox.MsgType.misc, 1.5f, true);
        Changed?.Invoke();
    }

    /// <summary>Heard at once; <see cref="SaveMasterVolume"/> keeps it.</summary>
    public void SetMasterVolume(float volume)
    {
        MasterVolume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        Apply();
        Changed?.Invoke();
    }

    public void SaveMasterVolume() =>
        GameConfig.Settings.Set(SettingKeys.MasterVolume, MasterVolume.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture), Log);

    private void Apply() => Runtime.Audio.MasterVolume = Muted ? 0f : MasterVolume;
}
