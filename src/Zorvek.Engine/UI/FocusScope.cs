namespace Zorvek.Engine;

/// <summary>
/// Marks a UI subtree (a panel) whose buttons, sliders and fields the keyboard and gamepad can
/// reach. The focus lives in the top-most scope that has a control taking input now: a panel
/// coming up over another takes the focus, and one going away gives it back. Controls under no
/// scope (an in-run HUD) are never focused, so the keys stay the game's.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The control the focus starts on (the panel's main action); when it is not taking
    /// input, the first control in order.</summary>
    public UISelectable? DefaultSelection { get; set; }
}
