using System.Collections;
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game;

public sealed partial class RunnerHandler
{
    public enum DeadType
    {
        deadByEnemy = 0,
        deadByFalling = 1,
        deadByBlock = 2,
    }

    public bool _dead;

    // "Block" trigger areas the runner is inside now. A floor of several blocks hands the runner
    // from one area to the next: it is airborne only when it has left the last of them.
    private int _blockAreas;

    private static readonly WaitForSeconds s_gameOverWait = new(1f);
    private static readonly WaitForSeconds s_graceWait = new(1f);
    // The collapse and the grace after a revive, kept and restarted: a death makes nothing.
    private CollapseSequence? _collapseSequence;
    private TaskHandle? _collapse;
    private WaitThenAct? _graceCo;
    private TaskHandle? _grace;

    public int BlockAreas => _blockAreas;

    // Set only by a measuring cruise: the runner is carried along the track and nothing touches it.
    private bool _untouchable;

    /// <summary>Whether contacts leave the runner alone: no block, fall or enemy kills it and it picks
    /// nothing up. So while a revive rewinds it, and for good once <see cref="IgnoreContacts"/> is called.</summary>
    public bool IgnoresContacts => _reviving || _untouchable;

    /// <summary>From now on nothing the runner meets touches it. For carrying it along the track to
    /// measure the streams; never in a played run.</summary>
    public void IgnoreContacts() => _untouchable = true;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag("Block"))
        {
            _blockAreas++;
            Land();
        }
        else if (obj.CompareTag("Enemy")) MeetEnemy(obj);
        else if (obj.CompareTag("Fall"))
        {
            if (!IgnoresContacts && !_dead) Dead(DeadType.deadByFalling);
        }
        else if (!IgnoresContacts) PickUp(obj);
    }

    private void Land()
    {
        _rigidbody.GravityScale = _gravity;
        if (!_idle && !_start) SetStatus(Status.run, true);
        _tackling = false;
        _jumpCounter = 0;
        _jumping = _doubleJumping = false;
        _dashDone = false;
        _tackleSpeed = _tackeMinSpeed;
        _grounded = true;
        if (_jumpedOnEnemy)
        {
            var enemy = EnemyOf(_jumpObstclRayCastHit.Collider?.SceneObject);
            if (enemy != null && !enemy._dead) LevelManager._instance_?.OnObstacleJumped();
            _jumpedOnEnemy = false;
        }
        if (!_idle)
        {
            StartGroundDashTrail();
            if (_runnerFxHandler != null) _runnerFxHandler.SetEmissionRate(_runnerFxHandler._runFx, _runnerFxHandler._runEmitRate);
        }
        AudioController._instance_?.PlayFootGround();
    }

    private void MeetEnemy(SceneObject obj)
    {
        var enemy = EnemyOf(obj);
        if (IgnoresContacts || enemy == null || enemy._dead) return;
        var level = LevelManager._instance_;
        var audio = AudioController._instance_;
        // The kind says what a tackle does to it; one that fails meets the runner as if it were not tackling.
        if (_tackling && enemy._tackle == EnemyTackle.kills)
        {
            Jump(true);
            EnemyDead(enemy);
            _runnerFxHandler?.EmitDashHit(2);
            level?.OnEnemyKilled();
            level?.OnTackleDashed();
            audio?.PlayEnemySound(enemy._tackledSound);
        }
        else if (_dashing)
        {
            EnemyDead(enemy);
            _runnerFxHandler?.EmitDashHit(1);
            level?.OnEnemyKilled();
            if (_grounded) level?.OnGrounDashed();
            else level?.OnAirDashed();
            audio?.PlayEnemySound(enemy._dashedSound);
        }
        else if (_shield)
        {
            if (_suspending && enemy.OnCheckContact(_rigidbody.Position) && _rigidbody.Velocity.Y < 0f)
            {
                Jump(true);
                EnemyDead(enemy);
                level?.OnEnemyKilled();
            }
            else
            {
                _shield = false;
                _shieldObj?.SetActive(false);
                UIHud._instance_?.HideShield();
                EnemyDead(enemy);
                level?.OnEnemyKilled();
            }
        }
        else
        {
            if (_shieldRevive) _shieldRevive = false;
            else Dead(DeadType.deadByEnemy);
            EnemyDead(enemy);
        }
    }

    private void PickUp(SceneObject obj)
    {
        if (obj.CompareTag("Coin")) { obj.SetActive(false); PickUpCoin(_pointMult); }
        else if (obj.CompareTag("Magnet")) { obj.SetActive(false); Magnet(); }
        else if (obj.CompareTag("Shield")) { obj.SetActive(false); Shield(); }
        else if (obj.CompareTag("PointMult")) { obj.SetActive(false); PointMult(); }
        else if (obj.CompareTag("QozBox")) { obj.SetActive(false); QozBox(); }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.SceneObject.CompareTag("Block")) return;
        if (_blockAreas > 0) _blockAreas--;
        if (_blockAreas > 0) return;
        _grounded = false;
        if (_running && !_start) SetStatus(Status.suspend, true);
        if (_runnerFxHandler != null) _runnerFxHandler.SetEmissionRate(_runnerFxHandler._runFx, 0f);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (IgnoresContacts || !collision.SceneObject.CompareTag("Block") || collision.ContactCount == 0) return;
        var n = collision.GetContact(0).Normal;
        // Exact: the underside of a block, or its left face. A landing or a slanted corner is harmless.
        if ((n.X == 0f && n.Y == -1f) || (n.X == -1f && n.Y == 0f)) Dead(DeadType.deadByBlock);
    }

    /// <summary>The runner dies: it freezes, collapses into its cubes and, a second later, ends the run.</summary>
    public void Dead(DeadType deadType)
    {
        // Two deadly contacts in one physics step (stacked blocks struck together) end the run once.
        if (IgnoresContacts || _dead) return;
        _jumping = _doubleJumping = false;
        _jumpCounter = 0;
        _dead = true;
        _tackling = _dashing = false;
        _dashDone = false;
        _touchDone = true;
        _touchActive = false;
        if (_runnerFxHandler != null) _runnerFxHandler.SetEmissionRate(_runnerFxHandler._runFx, 0f);
        UIHud._instance_?.ActivePauseBttn(false);
        _maxMotionSpeed = _motionSpeed = 0f;
        _rigidbody.GravityScale = 0f;
        _rigidbody.Velocity = Vector2.Zero;
        SetStatus(Status.dead, true);
        _rigidbody.BodyType = RigidbodyType2D.Kinematic;
        Log.Info(deadType switch
        {
            DeadType.deadByBlock => "Dead By Block",
            DeadType.deadByFalling => "Dead By Falling",
            _ => "Dead By Enemy",
        });
        StopTask(_collapse);
        _collapse = StartTask(CollapeCo());
        DeactivatePowerUps();
        _active = false;
        var audio = AudioController._instance_;
        audio?.StopMusic();
        audio?.PlayRunnerHit();
        audio?.PlayRunnerCollapse();
    }

    /// <summary>Cube 0 at once, then five cubes a frame; the game over a second after the last.</summary>
    private CollapseSequence CollapeCo() => (_collapseSequence ??= new CollapseSequence(this)).Restart();

    /// <summary><see cref="CollapeCo"/>'s steps as a kept enumerator: a death makes nothing, where
    /// an iterator method would make a new one each time.</summary>
    private sealed class CollapseSequence(RunnerHandler runner) : IEnumerator
    {
        private int _next;
        private bool _waited;

        public object? Current { get; private set; }

        public CollapseSequence Restart()
        {
            _next = 0;
            _waited = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var cubes = runner._cubeHandlers;
            while (_next < cubes.Length)
            {
                int i = _next++;
                cubes[i].Collapse();
                if (i % 5 == 0)
                {
                    Current = null;
                    return true;
                }
            }
            if (!_waited)
            {
                _waited = true;
                Current = s_gameOverWait;
                return true;
            }
            if (_next == int.MaxValue) return false;
            _next = int.MaxValue;
            Current = null;
            runner.GameOver();
            return false;
        }

        public void Reset() => Restart();
    }

    public void GameOver() => GameController.__instance__?.GameOver();

    /// <summary>An enemy the runner met collapses; a kill releases the dash and gives back a jump.</summary>
    public void EnemyDead(EnemyHandler enemy)
    {
        _dashDone = false;
        if (_jumpCounter == 2) _jumpCounter = 1;
        enemy.OnCollapse();
        AudioController._instance_?.PlayEnemySound(enemy._collapseSound);
    }

    public void DeactivatePowerUps()
    {
        var hud = UIHud._instance_;
        _magnet = false;
        _magnetObj?.SetActive(false);
        hud?.HideMagnet();
        _shield = false;
        _shieldObj?.SetActive(false);
        hud?.HideShield();
        _pointMult = false;
        _pointMultObj?.SetActive(false);
        hud?.HideDoubleCoin();
    }

    /// <summary>The end of a rewind revive: the body turns dynamic and input returns.</summary>
    public void Alive()
    {
        _touchActive = true;
        _jumping = _doubleJumping = false;
        _jumpCounter = 0;
        _tackling = _dashing = false;
        // The dash comes back with life: a runner revived on a block feels no landing to release it.
        // With every move cleared it is running or suspended from this frame on, so a dash asked
        // for at once is a ground or air dash.
        _dashDone = false;
        _running = _grounded;
        _suspending = !_grounded;
        _maxMotionSpeed = _runSpeed;
        _rigidbody.GravityScale = _gravity;
        _rigidbody.BodyType = RigidbodyType2D.Dynamic;
        _bodyReversed = _reviving = _cubesReversed = false;
        _dead = false;
        RestartRecording();
        for (int i = 0; i < _cubeHandlers.Length; i++) _cubeHandlers[i].Alive();
        SetAnimation();
        // The rewind leaves the status at revive and the clips stopped; a runner already standing on
        // a block feels no new landing, so without this it would glide on in its last pose.
        if (_status == Status.revive) SetStatus(_grounded ? Status.run : Status.suspend, true);
        EnemyManager._instance_?.PlayEnemies(1);
        Log.Info("Alive Called!!");
        UIHud._instance_?.ActivePauseBttn(true);
    }

    // The enemy behind a collider: on its own object or one of its parents.
    private static EnemyHandler? EnemyOf(SceneObject? obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
            if (t.SceneObject.TryGetComponent<EnemyHandler>(out var e)) return e;
        return null;
    }

    private void StartGroundDashTrail() => _runnerFxHandler?.EmitGroundDashTrail();
}
