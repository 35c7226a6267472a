/*
 * Builds the settings panel on the root PanelKit supplies, then attaches UISettings and stores the
 * panel in it.
 */
using Zorvek.Engine;

namespace Zorvek.Game.Content.Ui;

/// <summary>The settings panel's layout.</summary>
public static class SettingsView
{
    public static UISettings Build(Runtime rt, Transform parent)
    {
        var (root, panel, _) = PanelKit.PanelRoot(rt, parent, "Settings");
        var view = root.AddComponent<UISettings>();
        view._panel = panel;
        return view;
    }
}
