using Zorvek.Engine;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.UI;

/// <summary>The main menu's hint names the input the player used last, in either label language,
/// and each input it names starts a run.</summary>
public class MenuHintTests
{
    public enum Device { Keyboard, Gamepad, Mouse }

    [Theory]
    [InlineData(Device.Keyboard, LabelLanguage.English, "Press Enter or Space to run")]
    [InlineData(Device.Gamepad, LabelLanguage.English, "Press A to run")]
    [InlineData(Device.Mouse, LabelLanguage.English, "Click the runner to run")]
    [InlineData(Device.Keyboard, LabelLanguage.Persian, "برای دویدن Enter یا Space را بزنید")]
    [InlineData(Device.Gamepad, LabelLanguage.Persian, "برای دویدن A را بزنید")]
    public void The_hint_follows_the_last_device_used(Device device, LabelLanguage language, string hint)
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        s.NoAttractRun();
        try
        {
            UiText.SetLanguage(language);
            s.Host.RunFrames(2);
            var text = s.UI._mainMenu!._runHint!._label!;
            Assert.Equal(PersianShaper.Shape(UiText.Get(UiTextKey.TapToRun)), text.Text); // nothing pressed yet

            // Something else first, so the change is seen.
            if (device == Device.Mouse) Use(s, Device.Keyboard);
            Use(s, device);
            Assert.Equal(PersianShaper.Shape(hint), text.Text);
            Assert.Equal(UIPanel.mainMenu, s.UI._upUIPanel); // none of these presses left the menu
        }
        finally { UiText.SetLanguage(LabelLanguage.Persian); }
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void The_input_the_hint_names_starts_the_run(Device device)
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        Use(s, device);
        if (device == Device.Keyboard) s.Host.PressKey(Key.Enter);
        else s.Host.PressButton(GamepadButton.FaceDown);
        s.WaitUntil(() => s.UI._upUIPanel == UIPanel.hud, 240);
    }

    // A press that changes nothing on the menu: a key and a gamepad button bound to nothing there, a
    // click on the title.
    private static void Use(GameSession s, Device device)
    {
        switch (device)
        {
            case Device.Keyboard: s.Host.PressKey(Key.K); break;
            case Device.Gamepad: s.Host.PressButton(GamepadButton.FaceUp); break;
            case Device.Mouse: s.Host.Click(200f, 80f); break;
        }
        s.Host.RunFrames(3);
    }
}
