using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game;

/// <summary>The start or the end point of a training stretch. The start turns training on (the
/// runner's gestures wait for the prompts, the pause button is dead, the text blinks); the end turns
/// it off and marks the stretch as learned.</summary>
public sealed class ChunkTrainingTrigger : Component
{
    public bool _isTriggered;
    /// <summary>True on a start point (training on), false on an end point (training off).</summary>
    public bool _trigger = true;
    /// <summary>On an end point: the training id that passing it marks as learned.</summary>
    public int _triggerId;
    /// <summary>On an end point: the stretch's start point and its prompts.</summary>
    public ChunkTrainingTrigger? _startTrainingTrigger;
    public TrainingTrigger[] _trainingTriggers = [];

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_isTriggered || !other.SceneObject.CompareTag("Runner")) return;
        var runner = RunnerHandler._instance_;
        if (runner != null) runner._training = _trigger;
        UIHud._instance_?.ActivePauseBttn(!_trigger);
        Log.Info(_trigger ? "True" : "False");
        TrainingManager._instance_?.ShowTrainingText(_trigger);
        if (!_trigger) GameController.__instance__?.SetTrainingFlag(_triggerId);
        _isTriggered = true;
    }

    /// <summary>Retires a learned stretch: its start and prompts go, this end point stays.</summary>
    public void DeactivateTriggers()
    {
        _startTrainingTrigger?.SceneObject.SetActive(false);
        foreach (var t in _trainingTriggers) t?.SceneObject.SetActive(false);
    }
}
