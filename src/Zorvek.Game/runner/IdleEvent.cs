using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>Receives the events placed in the runner's clips and hands them to the runner.</summary>
public sealed class IdleEvent : Component
{
    /// <summary>The puzzle prop the runner fiddles with while idle.</summary>
    public SceneObject? _vexil;

    private static RunnerHandler? Runner => RunnerHandler._instance_;

    /// <summary>End of an idle clip: draw the next one.</summary>
    public void SetNextAnim() => Runner?.SetStatus(RunnerHandler.Status.idle, true);

    /// <summary>Inside the start clip: the runner begins to move.</summary>
    public void StartMoving()
    {
        var r = Runner;
        if (r == null) return;
        r._motionSpeed = r._startMoveSpeed;
        r._maxMotionSpeed = r._runSpeed;
        CameraHandler._instance_?.SetRunCamera();
    }

    /// <summary>End of the start clip: running takes over and input opens.</summary>
    public void StartToRun()
    {
        var r = Runner;
        if (r == null) return;
        r._start = false;
        r.SetStatus(RunnerHandler.Status.run, true);
        r._touchActive = true;
        CameraHandler._instance_?.SetRunCamera();
        _vexil?.SetActive(false);
    }

    public void PlayFootStep1() => AudioController._instance_?.PlayFootStep(0);
    public void PlayFootStep2() => AudioController._instance_?.PlayFootStep(1);
}
