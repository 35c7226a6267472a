using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The main menu's hint under the runner: it names the input the player used last, a
/// click on the runner, Enter or Space, or the gamepad's A. Relabels only on a change of device or
/// label language.</summary>
public sealed class RunHint : Component
{
    public UILabel? _label;
    public InputDeviceWatch? _watch;
    private UiTextKey? _shown;
    private LabelLanguage _language;

    /// <summary>The entry the hint shows for a device.</summary>
    public static UiTextKey KeyFor(InputDevice device) => device switch
    {
        InputDevice.Keyboard => UiTextKey.TapToRunKeys,
        InputDevice.Gamepad => UiTextKey.TapToRunPad,
        _ => UiTextKey.TapToRun,
    };

    protected override void LateUpdate()
    {
        if (_label == null) return;
        var key = KeyFor(_watch?.Last ?? InputDevice.Mouse);
        if (key == _shown && _language == UiText.Language) return;
        _shown = key;
        _language = UiText.Language;
        _label.Text = PersianShaper.Shape(UiText.Get(key));
    }
}
