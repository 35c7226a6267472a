using Zorvek.Engine;
using static Zorvek.Game.UIController;

namespace Zorvek.Game.Tests.Controls;

/// <summary>Steps of play by keys and gamepad buttons only, on the real scene.</summary>
internal static class ControlsPlay
{
    public static UISelectable? Focused(GameSession s) => s.Runtime.UI.Selected;

    public static string FocusedName(GameSession s) => Focused(s)?.SceneObject.Name ?? "-";

    public static void Press(GameSession s, Key key, int frames = 3, bool shift = false)
    {
        s.Host.PressKey(key, shift);
        s.Host.RunFrames(frames);
    }

    public static void PressPad(GameSession s, GamepadButton button, int frames = 3)
    {
        s.Host.PressButton(button);
        s.Host.RunFrames(frames);
    }

    /// <summary>Runs until the panel is fully up and its last parts have settled.</summary>
    public static void WaitFor(GameSession s, UIPanel panel)
    {
        s.WaitUntil(() => s.UI._upUIPanel == panel, 600, $"{panel} to come up");
        s.Host.RunFrames(20);
    }

    /// <summary>Tab until the control has the focus.</summary>
    public static void TabTo(GameSession s, UISelectable target)
    {
        for (int i = 0; i < 30 && !ReferenceEquals(Focused(s), target); i++) Press(s, Engine.Key.Tab, 1);
        Assert.Same(target, Focused(s));
    }

    /// <summary>The D-pad, towards the control, until it has the focus.</summary>
    public static void PadTo(GameSession s, UISelectable target)
    {
        for (int i = 0; i < 30 && !ReferenceEquals(Focused(s), target); i++)
        {
            var from = Focused(s)!.Rect.Center;
            var to = target.Rect.Center;
            var d = to - from;
            var first = MathF.Abs(d.Y) >= MathF.Abs(d.X)
                ? (d.Y < 0 ? GamepadButton.DpadUp : GamepadButton.DpadDown)
                : (d.X < 0 ? GamepadButton.DpadLeft : GamepadButton.DpadRight);
            var before = Focused(s);
            PressPad(s, first, 1);
            if (!ReferenceEquals(before, Focused(s))) continue;
            var second = MathF.Abs(d.Y) >= MathF.Abs(d.X)
                ? (d.X < 0 ? GamepadButton.DpadLeft : GamepadButton.DpadRight)
                : (d.Y < 0 ? GamepadButton.DpadUp : GamepadButton.DpadDown);
            PressPad(s, second, 1);
        }
        Assert.Same(target, Focused(s));
    }

    /// <summary>The Tab order of the focused panel, from the focused control round to it again.</summary>
    public static List<UISelectable> TabOrder(GameSession s)
    {
        var start = Focused(s)!;
        var order = new List<UISelectable> { start };
        for (int i = 0; i < 40; i++)
        {
            Press(s, Engine.Key.Tab, 1);
            if (ReferenceEquals(Focused(s), start)) return order;
            order.Add(Focused(s)!);
        }
        throw new InvalidOperationException("the Tab order did not come round");
    }

    /// <summary>Fresh settings for the test (the game's settings are one per process), put back after.</summary>
    public static void WithFreshSettings(Action body, GameSettings? settings = null)
    {
        var before = GameConfig.Settings;
        GameConfig.Apply(settings ?? GameSettings.Defaults());
        try { body(); }
        finally { GameConfig.Apply(before); }
    }
}
