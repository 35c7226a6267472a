using Zorvek.Engine;
using Zorvek.Game.Authoring;

namespace Zorvek.Game.Bot;

/// <summary>
/// The main menu's attract run: after <see cref="BotTuning.AttractIdleSeconds"/> on the menu
/// without input, the bot starts a run and plays it for show; any key, button, click or touch ends
/// it and the menu comes back, with nothing of the run kept. It reads the frame's input before any
/// bot adds to it, so only a person's input counts.
/// </summary>
public sealed class AttractMode : Component, IInputSource
{
    /// <summary>Asked before every playing program.</summary>
    public const int Order = -100;

    private float _idle;
    private BotPilot? _pilot;

    public float IdleSeconds = BotTuning.AttractIdleSeconds;
    public bool Running => _pilot != null;

    protected override void OnEnable() => Runtime.AddInputSource(this, Order);
    protected override void OnDisable() => Runtime.RemoveInputSource(this);
    protected override void OnDestroy() => Runtime.RemoveInputSource(this);

    public void Feed(InputState input, ScreenInfo screen)
    {
        var game = GameController.__instance__;
        var ui = UIController.__instance__;
        var runner = RunnerHandler._instance_;
        if (game == null || ui == null || runner == null) return;
        bool someone = SomeoneIsThere(input);

        if (_pilot != null)
        {
            if (!someone) return;
            // The person's press ends the show and does nothing else.
            input.ClearFrame();
            Stop(game);
            return;
        }

        bool onMenu = ui._upUIPanel == UIController.UIPanel.mainMenu && ui._runTrigger && runner._idle && !game.__attract_run;
        if (!onMenu || someone) { _idle = 0f; return; }
        _idle += Time.UnscaledDeltaTime;
        if (_idle < IdleSeconds) return;
        _idle = 0f;
        game.BeginAttractRun();
        var bot = Runtime.CreateObject("attract-bot", Transform);
        _pilot = bot.AddComponent<BotPilot>();
        _pilot.Revive = false;
        Log.Info("Attract run: the game plays itself until a key or a click");
    }

    private void Stop(GameController game)
    {
        if (_pilot != null) Destroy(_pilot.SceneObject);
        _pilot = null;
        game.EndAttractRun();
    }

    private static bool SomeoneIsThere(InputState input)
    {
        // Letter keys are not game keys, but they type: any of them counts too.
        if (input.AnyKeyDown || input.MousePressed || input.TouchCount > 0 || input.TypedText.Length > 0) return true;
        for (var a = (GamepadAxis)0; a < GamepadAxis.Count; a++)
            if (MathF.Abs(input.GetAxis(a)) > 0.5f) return true;
        for (var b = (GamepadButton)1; b < GamepadButton.Count; b++)
            if (input.GetButtonDown(b)) return true;
        return false;
    }
}
