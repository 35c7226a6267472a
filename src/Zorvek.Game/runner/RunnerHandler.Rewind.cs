using System.Collections;
using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game;

public sealed partial class RunnerHandler
{
    public bool _paused;
    public bool _countDownDone;
    private bool _shieldRevive;
    public Vector2[] _xyRecList = [];
    public int _recIndx;
    public int _reviveIndx;
    public int _recParam;
    private int _recListSize = 300;
    private bool _reviving;
    public bool _cubesReversed;
    private bool _bodyReversed;
    public int _reviveDuration = 120;

    public bool Reviving => _reviving;
    public bool BodyReversed => _bodyReversed;
    public bool ShieldRevive => _shieldRevive;
    public int RecListSize => _recListSize;

    /// <summary>One entry of the path ring per frame of an active run.</summary>
    public void RecordIt()
    {
        _xyRecList[_recIndx] = _rigidbody.Position;
        _recIndx = (_recIndx + 1) % _recListSize;
        _recParam += 1;
    }

    /// <summary>Plays the death backwards: the cubes fly home, then the runner rides back along its
    /// path by up to <see cref="_reviveDuration"/> frames, and a countdown resumes the run.</summary>
    public void Revive()
    {
        _active = true;
        UIHud._instance_?.ActivePauseBttn(false);
        _reviveIndx = _recIndx;
        if (_recParam < _recListSize)
        {
            for (int i = 0; i < _reviveDuration && _reviveIndx > 0; i++) _reviveIndx--;
            _recParam = _reviveIndx;
        }
        else
        {
            for (int i = 0; i < _reviveDuration; i++) _reviveIndx = _reviveIndx == 0 ? _recListSize - 1 : _reviveIndx - 1;
        }
        var cam = CameraHandler._instance_;
        if (cam != null) cam._followDamp = 25f;
        _reviving = true;
        SetStatus(Status.revive, true);
        for (int i = 0; i < _cubeHandlers.Length; i++) _cubeHandlers[i].Revive();
        EnemyManager._instance_?.ReviveEnemies();
        cam?.ShowRewindLine();
    }

    /// <summary>One frame of the runner's own rewind.</summary>
    public void ReviveIt()
    {
        _recIndx = _recIndx == 0 ? _recListSize - 1 : _recIndx - 1;
        if (_recIndx == _reviveIndx)
        {
            _bodyReversed = true;
            _animation?.Stop();
            EnemyManager._instance_?.StopEnemies();
            CameraHandler._instance_?.HideRewindLine();
            CountDown();
            return;
        }
        var p = _xyRecList[_recIndx];
        _transform.Position = new Vector3(p.X, p.Y, 0f);
        _rigidbody.Position = p;
    }

    /// <summary>Freezes the runner where it is, in the air too; the game speed stays.</summary>
    public void Pause()
    {
        _paused = true;
        _maxMotionSpeed = _motionSpeed = 0f;
        _rigidbody.GravityScale = 0f;
        _rigidbody.Velocity = Vector2.Zero;
        if (_runnerFxHandler != null) _runnerFxHandler.SetEmissionRate(_runnerFxHandler._runFx, 0f);
        SetBodyClipSpeed(0f);
        CameraHandler._instance_?.SetPasueCamera();
        if (!_training) UIHud._instance_?.ActivePauseBttn(false);
    }

    /// <summary>The pause panel's resume: back to the run framing and count down.</summary>
    public void CountToResume()
    {
        CameraHandler._instance_?.SetRunCamera();
        CountDown();
    }

    public void CountDown()
    {
        _countDownDone = false;
        UIHud._instance_?.CountDown();
        if (_runnerFxHandler != null) _runnerFxHandler.SetEmissionRate(_runnerFxHandler._runFx, 0f);
    }

    /// <summary>The runner moves again; with <paramref name="shield"/>, the next enemy contact within
    /// a second of game time is survived.</summary>
    public void Resume(bool shield)
    {
        _paused = false;
        _maxMotionSpeed = _motionSpeed = 3f;
        _rigidbody.GravityScale = _gravity;
        var cam = CameraHandler._instance_;
        if (cam != null) cam._followDamp = 9f;
        if (_runnerFxHandler != null) _runnerFxHandler.SetEmissionRate(_runnerFxHandler._runFx, _runnerFxHandler._runEmitRate);
        SetBodyClipSpeed(1f);
        if (!_training) UIHud._instance_?.ActivePauseBttn(true);
        if (shield) StartTask(GraceCo());
    }

    private IEnumerator GraceCo()
    {
        _shieldRevive = true;
        yield return s_graceWait;
        _shieldRevive = false;
    }
}
