/*
 * Builds the main menu on the root PanelKit supplies, then attaches UIMainMenu and gives it the
 * panel object.
 */
using Zorvek.Engine;

namespace Zorvek.Game.Content.Ui;

/// <summary>The main menu's layout.</summary>
public static class MainMenuView
{
    public static UIMainMenu Build(Runtime rt, Transform parent)
    {
        var (root, panel, _) = PanelKit.PanelRoot(rt, parent, "MainMenu");
        var view = root.AddComponent<UIMainMenu>();
        view._panel = panel;
        return view;
    }
}
