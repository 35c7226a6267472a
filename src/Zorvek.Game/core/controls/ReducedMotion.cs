using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The reduced-motion choice: no wavering rewind line, no pulsing widgets, a steady focus ring.</summary>
public static class ReducedMotion
{
    public static bool On => GameConfig.Settings.GetBool(SettingKeys.ReducedMotion);

    /// <summary>Puts the choice in force where the engine draws (the focus ring).</summary>
    public static void Apply(Runtime runtime) => runtime.UI.FocusRingPulse = !On;
}
