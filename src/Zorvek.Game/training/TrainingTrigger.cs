using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game;

/// <summary>A prompt point of a training stretch: the runner stops here, the hand shows the gesture,
/// and the run goes on only once the player has made it.</summary>
public sealed class TrainingTrigger : Component
{
    public bool _isTriggered;
    /// <summary>The gesture this prompt asks for.</summary>
    public RunnerHandler.InputType _trainingInput = RunnerHandler.InputType.na;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_isTriggered || !other.SceneObject.CompareTag("Runner")) return;
        var runner = RunnerHandler._instance_;
        if (runner != null)
        {
            runner._training = true;
            // The prompted move must be possible: a fresh dash, and a jump even after a double jump.
            runner._dashDone = false;
            if (runner._jumpCounter == 2) runner._jumpCounter = 1;
            runner.Pause();
            runner._trainingInput = _trainingInput;
        }
        AudioController._instance_?.PauseMusic();
        TrainingManager._instance_?.ShowHand(_trainingInput);
        _isTriggered = true;
        SceneObject.SetActive(false);
    }
}
