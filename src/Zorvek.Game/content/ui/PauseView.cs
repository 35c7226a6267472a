/*
 * Builds the pause panel on the root PanelKit supplies, then attaches UIPause and stores the panel
 * in it.
 */
using Zorvek.Engine;

namespace Zorvek.Game.Content.Ui;

/// <summary>The pause panel's layout.</summary>
public static class PauseView
{
    public static UIPause Build(Runtime rt, Transform parent)
    {
        var (root, panel, _) = PanelKit.PanelRoot(rt, parent, "Pause");
        var view = root.AddComponent<UIPause>();
        view._panel = panel;
        return view;
    }
}
