/*
 * Builds the store panel on the root PanelKit supplies, then attaches UIStore and stores the panel
 * in it.
 */
using Zorvek.Engine;

namespace Zorvek.Game.Content.Ui;

/// <summary>The store panel's layout.</summary>
public static class StoreView
{
    public static UIStore Build(Runtime rt, Transform parent)
    {
        var (root, panel, _) = PanelKit.PanelRoot(rt, parent, "Store");
        var view = root.AddComponent<UIStore>();
        view._panel = panel;
        return view;
    }
}
