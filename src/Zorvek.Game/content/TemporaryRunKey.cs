using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Content;

/// <summary>Until the game-over panel exists: after a death Enter (or the gamepad's start button)
/// revives for coins while a revive is left, else restarts; a line at the foot of the screen tells
/// the keys (the menu's own run target starts a run: a click on the runner, or Enter).</summary>
public sealed class TemporaryRunKey : Component
{
    private const string MenuHint = "Click the runner or press Enter to run      Up: jump (twice in the air)      Right: dash      Down: dive";
    private const string ReviveHint = "Enter: revive for coins";
    private const string RestartHint = "Enter: next run";

    public UILabel? _hint;
    private string? _shown;

    public static TemporaryRunKey Build(Runtime rt)
    {
        var obj = rt.CreateObject("TemporaryRunKey");
        var key = obj.AddComponent<TemporaryRunKey>();
        var canvas = rt.CreateObject("HintCanvas", obj.Transform);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();
        var line = rt.CreateObject("Hint", canvas.Transform);
        line.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(1100f, 44f));
        line.AddComponent(new UIImage { Color = new Color(0.05f, 0.07f, 0.1f, 0.55f), Roundness = 0.5f });
        var text = rt.CreateObject("Text", line.Transform);
        text.AddComponent<UIRect>().Stretch();
        key._hint = text.AddComponent(new UILabel { FontSize = 22, Align = TextAlign.Center, Color = Color.White, Shadow = true });
        return key;
    }

    protected override void Update()
    {
        var game = GameController.__instance__;
        var runner = RunnerHandler._instance_;
        var ui = UIController.__instance__;
        if (game == null || runner == null || ui == null) return;
        bool over = ui._upUIPanel == UIController.UIPanel.gameOver;
        Show(runner._idle ? MenuHint : over ? (game.HasRevive() ? ReviveHint : RestartHint) : null);
        if (!Input.GetKeyDown(Key.Enter) && !Input.GetButtonDown(GamepadButton.Start)) return;
        if (over)
        {
            if (game.HasRevive() && game.ReviveByCoin())
            {
                ui.OnHudUp();
                AudioController._instance_?.PlayRewind();
            }
            else game.RestartGame();
        }
    }

    // Changes the line only when what it says changes.
    private void Show(string? text)
    {
        if (ReferenceEquals(text, _shown) || _hint == null) return;
        _shown = text;
        _hint.Transform.Parent!.SceneObject.SetActive(text != null);
        if (text != null) _hint.Text = text;
    }
}
