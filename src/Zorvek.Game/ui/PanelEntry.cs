namespace Zorvek.Game;

/// <summary>How the panel controller brings a panel up: the opacity the dimming layer behind it
/// moves to, whether a tap on the runner may start a run while it is up, and whether the switch
/// plays the button click.</summary>
public readonly record struct PanelEntry(float Dim, bool RunTrigger, bool Clicks)
{
    /// <summary>A menu panel over the dimmed scene, opened by a button.</summary>
    public static readonly PanelEntry Menu = new(0.75f, RunTrigger: false, Clicks: true);
}
