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
    /// <summary>How many entries the path ring keeps, 60 to a second of real time.</summary>
    internal int _recListSize = 300;
    private bool _reviving;
    public bool _cubesReversed;
    private bool _bodyReversed;
    /// <summary>How far a revive rewinds: entries of the path ring, 60 to a second of real time.</summary>
    public int _reviveDuration = 120;
    // Real time, at 60 a second, not yet turned into ring entries (recording) or steps back (the ride).
    private double _recClock, _rideClock;
    // Where the runner was when the ring last caught up with the clock.
    private Vector2 _recFrom;

    public bool Reviving => _reviving;
    public bool BodyReversed => _bodyReversed;
    public bool ShieldRevive => _shieldRevive;
    public int RecListSize => _recListSize;

    /// <summary>The path ring keeps an entry for every 60th of a second of an active run, whatever
    /// the frame rate: one a frame at 60, two a frame at 30 (the first halfway from the last
    /// frame's position), one every other frame at 120. So a rewind of so many entries goes back
    /// the same stretch of the run at any frame rate.</summary>
    public void RecordIt()
    {
        double from = _recClock, counts = Time.FramesAt60Hz;
        _recClock += counts;
        var to = _rigidbody.Position;
        for (int k = 1; _recClock >= 1.0; k++)
        {
            _recClock -= 1.0;
            // How far into this frame the entry falls; at 60 a second always its end.
            double along = (k - from) / counts;
            _xyRecList[_recIndx] = along >= 1.0 ? to : DetMath.Lerp(_recFrom, to, (float)along);
            _recIndx = (_recIndx + 1) % _recListSize;
            _recParam += 1;
        }
        _recFrom = to;
    }

    /// <summary>Plays the death backwards: the cubes fly home, then the runner rides back along its
    /// path by up to <see cref="_reviveDuration"/> entries, and a countdown resumes the run.</summary>
    public void Revive()
    {
        _active = true;
        _rideClock = 0.0;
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
        cam?.SetFollowDamp(cam._rewindFollowDamp);
        _reviving = true;
        SetStatus(Status.revive, true);
        for (int i = 0; i < _cubeHandlers.Length; i++) _cubeHandlers[i].Revive();
        EnemyManager._instance_?.ReviveEnemies();
        cam?.ShowRewindLine();
    }

    /// <summary>One frame of the runner's own rewind: back along the ring at the pace it was
    /// recorded, an entry for every 60th of a second.</summary>
    public void ReviveIt()
    {
        _rideClock += Time.FramesAt60Hz;
        if (_rideClock < 1.0) return;
        for (int steps = 1; _rideClock >= 1.0; steps++)
        {
            _rideClock -= 1.0;
            _recIndx = _recIndx == 0 ? _recListSize - 1 : _recIndx - 1;
            if (_recIndx == _reviveIndx)
            {
                // The ride ends on the entry after the end point, even when this frame stepped past it.
                if (steps > 1) RideTo(_xyRecList[(_recIndx + 1) % _recListSize]);
                _bodyReversed = true;
                _animation?.Stop();
                EnemyManager._instance_?.StopEnemies();
                CameraHandler._instance_?.HideRewindLine();
                CountDown();
                return;
            }
        }
        RideTo(_xyRecList[_recIndx]);
    }

    private void RideTo(Vector2 p)
    {
        _transform.Position = new Vector3(p.X, p.Y, 0f);
        _rigidbody.Position = p;
    }

    // The ring goes on from where the ride ended, with no fraction of a 60th left over from before.
    private void RestartRecording()
    {
        _recClock = 0.0;
        _recFrom = _rigidbody.Position;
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
        _maxMotionSpeed = _motionSpeed = _runSpeed;
        _rigidbody.GravityScale = _gravity;
        var cam = CameraHandler._instance_;
        cam?.SetFollowDamp(cam._resumeFollowDamp);
        if (_runnerFxHandler != null) _runnerFxHandler.SetEmissionRate(_runnerFxHandler._runFx, _runnerFxHandler._runEmitRate);
        SetBodyClipSpeed(1f);
        if (!_training) UIHud._instance_?.ActivePauseBttn(true);
        if (shield) StartGrace();
    }

    /// <summary>The next enemy contact within a second of game time is survived.</summary>
    private void StartGrace()
    {
        StopTask(_grace);
        _shieldRevive = true;
        _grace = StartTask((_graceCo ??= new WaitThenAct(s_graceWait, EndGrace)).Restart());
    }

    private void EndGrace()
    {
        _shieldRevive = false;
        _grace = null;
    }
}
