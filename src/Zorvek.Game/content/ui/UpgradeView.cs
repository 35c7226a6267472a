/*
 * Builds the upgrade panel on the root PanelKit supplies, then attaches UIUpgrade and stores the
 * panel in it.
 */
using Zorvek.Engine;

namespace Zorvek.Game.Content.Ui;

/// <summary>The upgrade panel's layout.</summary>
public static class UpgradeView
{
    public static UIUpgrade Build(Runtime rt, Transform parent)
    {
        var (root, panel, _) = PanelKit.PanelRoot(rt, parent, "Upgrade");
        var view = root.AddComponent<UIUpgrade>();
        view._panel = panel;
        return view;
    }
}
