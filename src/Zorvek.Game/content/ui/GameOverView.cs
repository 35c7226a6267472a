/*
 * Builds the game-over panel on the root PanelKit supplies, then attaches UIGameOver and gives it
 * the panel object.
 */
using Zorvek.Engine;

namespace Zorvek.Game.Content.Ui;

/// <summary>The gameover panel's layout.</summary>
public static class GameOverView
{
    public static UIGameOver Build(Runtime rt, Transform parent)
    {
        var (root, panel, _) = PanelKit.PanelRoot(rt, parent, "GameOver");
        var view = root.AddComponent<UIGameOver>();
        view._panel = panel;
        return view;
    }
}
