using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;
using Zorvek.Game.Authoring;

namespace Zorvek.Game;

/// <summary>
/// Carries the runner along the real track for measuring: it starts the run from the main menu
/// (HUD up), then keeps the runner
/// on the top of whatever lies under it, passing through walls, enemies and gaps, so the chunk and
/// scenery streams run for as long as a benchmark or a long test wants. Never in the game's scenes.
/// </summary>
public sealed class TrackCruise : Component
{
    private bool _cruising;
    /// <summary>Retire the tutorial's stretches as a player who has learned them would find them,
    /// so their prompts do not hold the runner.</summary>
    public bool _skipTraining = true;

    protected override void Update()
    {
        var runner = RunnerHandler._instance_;
        if (runner == null) return;
        if (!_cruising)
        {
            // Once the main menu is up, start the run as the player's Enter does: run, HUD, music.
            var ui = UIController.__instance__;
            if (runner._idle && ui != null && ui._runTrigger && Time.FrameCount > 30)
            {
                GameController.__instance__?.OnRun();
                ui.OnHudUp();
                AudioController._instance_?.PlayMusic();
            }
            if (!runner._touchActive) return;
            _cruising = true;
            if (_skipTraining && TrainingManager._instance_ is { } training)
                foreach (var end in training._endTrainingTriggers) end.DeactivateTriggers();
            // Nothing kills it and it picks nothing up, so the streams run on for as long as asked.
            runner.IgnoreContacts();
            runner._rigidbody.BodyType = RigidbodyType2D.Kinematic;
            Runtime.Physics.QueriesHitTriggers = false;
        }
        var body = runner._rigidbody;
        var at = body.Position;
        var hit = Runtime.Physics.Raycast(new Vector2(at.X + 0.3f, 40f), -Vector2.UnitY, 80f, Layers.Mask(Layers.Blocks));
        // Carried onto a new height by the next physics step, as the runner's own moves are, so it
        // is drawn moving evenly between steps (a body put in place by code is drawn where it is put).
        if (hit.Hit && hit.Point.Y != at.Y) body.MovePosition(new Vector2(at.X + runner._motionSpeed * Time.FixedDeltaTime, hit.Point.Y));
        body.Velocity = new Vector2(runner._motionSpeed, 0f);
        var states = runner._animation?.States;
        if (states != null) for (int i = 0; i < states.Count; i++) states[i].Speed = 1f;
        if (runner._animation != null && !runner._animation.IsPlayingAny) runner._animation.Play("Run");
    }
}
