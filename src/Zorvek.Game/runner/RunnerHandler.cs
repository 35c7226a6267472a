using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game;

/// <summary>
/// The player's character. The game speed is the engine's time scale: it grows through a run, so
/// physics, clips and waits all speed up while the runner's own speed stays a fixed number of
/// units per second of game time. This file holds the record, the frame and physics steps and the
/// three moves; input, contacts, power-ups, rewind and animation are in the other part files.
/// </summary>
public sealed partial class RunnerHandler : Component
{
    /// <summary>
    /// Update and FixedUpdate branch on the bool flags, not on this value, so a new move needs its
    /// own flag as well as a status.
    /// </summary>
    public enum Status
    {
        unknown = -1,
        idle = 0,
        start = 1,
        run = 2,
        suspend = 3,
        jump = 4,
        doubleJump = 5,
        tackleDash = 6,
        groundDash = 7,
        airDash = 8,
        dead = 9,
        revive = 10,
    }

    public static RunnerHandler? _instance_;

    public Status _status = Status.unknown;
    public Transform _transform = null!;
    public Rigidbody2D _rigidbody = null!;
    public float _gameStartSpeed = 0.95f;
    public float _gameSpeed;
    public float _gameMaxSpeed;
    public float _gameAccel = 0.001f;
    private float _initX;
    public bool _active;
    public bool _idle = true;
    public bool _start;
    public float _gravity = 1.5f;
    private bool _running;
    private bool _suspending;
    public bool _grounded;
    /// <summary>The runner's forward speed, units per second of game time: what it runs at from the
    /// start clip on, after a pause and after a revive.</summary>
    public float _runSpeed = 3f;
    /// <summary>The forward speed the start clip sets the runner off at, easing up to <see cref="_runSpeed"/>.</summary>
    public float _startMoveSpeed = 2f;
    /// <summary>The forward speed the body eases to: the run speed while running, 0 while stopped.</summary>
    public float _maxMotionSpeed;
    public float _motionSpeed;
    public float _jumpForce = 300f;
    /// <summary>The jump's phase: frames at 60 a second at game speed 1 (see <see cref="Time.FramesAt60Hz"/>).</summary>
    public int _jumpDuration = 30;
    private double _jumpParam;
    public int _jumpCounter;
    public bool _jumping;
    public bool _doubleJumping;
    private bool _jumpedOnEnemy;
    private RaycastHit2D _jumpObstclRayCastHit;
    public int _enemyMask;
    public float _dashSpeed = 15f;
    public bool _dashing;
    private double _dashParam;
    /// <summary>The dash's phase, counted as the jump's is.</summary>
    public int _dashDuration = 30;
    /// <summary>
    /// Easing rate for every change of forward speed, not only after a dash: FixedUpdate uses it to
    /// close the gap between _motionSpeed and _maxMotionSpeed.
    /// </summary>
    public float _dashDamp = 3f;
    public bool _dashDone;
    public float _tackeMinSpeed;
    public float _tackeMaxSpeed;
    public float _tackleAccel;
    public bool _tackling;
    private float _tackleSpeed;

    public bool Running => _running;
    public bool Suspending => _suspending;
    public bool JumpedOnEnemy => _jumpedOnEnemy;
    public float TackleSpeed => _tackleSpeed;
    public float InitX => _initX;
    /// <summary>How long the dash under way has lasted, in frames at 60 a second (0 when none).</summary>
    public double DashFrames => _dashParam;

    protected override void Awake()
    {
        _instance_ = this;
        _gameSpeed = _gameStartSpeed;
        Time.TimeScale = _gameSpeed;
        // Made with the scene, so the first death and revive of a run make nothing either.
        _collapseSequence = new CollapseSequence(this);
        _graceCo = new WaitThenAct(s_graceWait, EndGrace);
    }

    protected override void OnDestroy()
    {
        // Clears the shared reference only if it is still this runner, so a late destroy can't
        // wipe out a newer one.
        if (_instance_ == this) _instance_ = null;
    }

    protected override void Start()
    {
        _transform = Transform;
        _rigidbody = GetComponent<Rigidbody2D>()!;
        if (_material != null) _material.Color = Color.White;
        _rigidbody.GravityScale = 0f;
        SetStatus(Status.idle, true);
        _running = _suspending = false;
        _maxMotionSpeed = 0f;
        _tackleSpeed = _tackeMinSpeed;
        _xyRecList = new Vector2[_recListSize];
        _reviveIndx = 0;
        RestartRecording();
        _initX = _transform.Position.X;
        SetColor(1);
        bool handheld = GameController.__instance__?.__isHandheld ?? false;
        handleInput = handheld ? HandleTouch : HandleKeyboard;
    }

    /// <summary>The player starts a run: the start clip plays and its events set the runner moving.</summary>
    public void Run()
    {
        var ui = UIController.__instance__;
        if (ui != null) ui._runTrigger = false;
        _rigidbody.GravityScale = _gravity;
        SetStatus(Status.start, true);
        _running = true;
        _active = true;
        _idle = false;
        _start = true;
    }

    public void SetStatus(Status status, bool setAnim)
    {
        _status = status;
        if (setAnim) SetAnimation();
    }

    protected override void Update()
    {
        var level = LevelManager._instance_;
        if (_dead)
        {
            // A dead runner does nothing until Revive sets _active. The rewind then goes in order:
            // cubes home, body back along the path, countdown, Alive.
            if (!_active) return;
            level?.OnDistanceRan(_transform.Position.X - _initX);
            if (_reviving && _cubesReversed && !_bodyReversed) ReviveIt();
            else if (_bodyReversed && _countDownDone) Alive();
            return;
        }
        // Move counters stand still during a pause, so a jump or dash under way keeps its
        // remaining frames.
        if (_paused)
        {
            if (_training) TrainingGate();
            return;
        }
        if (_active)
        {
            // Speed gains _gameAccel per second of delta time: 100 seconds at 0.001 take 0.95 to
            // 1.05. _gameMaxSpeed must be set before a run, as the clamp pulls the speed down to
            // it.
            _gameSpeed = MathF.Max(0f, MathF.Min(_gameSpeed + _gameAccel * Time.DeltaTime, _gameMaxSpeed));
            Time.TimeScale = _gameSpeed;
            handleInput?.Invoke();
            RecordIt();
        }
        if (_dashing) DashIt();
        if (_jumping || _doubleJumping) JumpIt();
        if (_tackling) TackleIt();
        if (_magnet) MagnetIt();
        if (_shield) ShieldIt();
        if (_pointMult) PointMultIt();

        // Worked out after the moves have advanced, so one that ended this frame already counts as
        // running or suspended. Input ran earlier, so Dash sees the previous frame's values when
        // called from there.
        bool free = !_jumping && !_doubleJumping && !_tackling && !_dashing;
        _running = free && _grounded;
        _suspending = free && !_grounded;

        level?.OnDistanceRan(_transform.Position.X - _initX);
        if (!_idle && level != null)
        {
            level.OnTimeRan();
            if (_grounded) level.OnGroundTime();
            else level.OnAirTime();
        }
    }

    protected override void FixedUpdate()
    {
        // A paused runner is frozen in whatever move it was in: nothing drives the body, not even a tackle.
        if (_paused)
        {
            _rigidbody.Velocity = Vector2.Zero;
            return;
        }
        // Each step closes a fraction of the gap. With a step of 0.02 and a damp of 3 the fraction
        // is 0.06, so a dash at 15 drops to 14.28 on its way to 3. The cap at 1 prevents
        // overshoot.
        float k = MathF.Min(Time.FixedDeltaTime * _dashDamp, 1f);
        _motionSpeed += (_maxMotionSpeed - _motionSpeed) * k;
        var v = _rigidbody.Velocity;
        // A tackle overrides the vertical speed on each step; otherwise gravity and jump forces
        // keep control of it.
        _rigidbody.Velocity = new Vector2(_motionSpeed, _tackling ? -_tackleSpeed : v.Y);
        // Looks for an enemy within 5 units below while airborne. A hit latches the flag, which
        // also stops further casts.
        if (!_grounded && !_jumpedOnEnemy)
        {
            _jumpObstclRayCastHit = Runtime.Physics.Raycast(_rigidbody.Position, -Vector2.UnitY, 5f, _enemyMask);
            if (_jumpObstclRayCastHit.Hit) _jumpedOnEnemy = true;
        }
    }

    // ---- moves ----------------------------------------------------------------------------------

    /// <summary>A jump, or the second jump in the air; a bounce off an enemy counts as a fresh first jump.</summary>
    public void Jump(bool selfJumped)
    {
        // True restarts the count at 1, false adds to it. Past 2 no status or flag changes but the
        // push below still happens, so callers must limit the count.
        _jumpCounter = selfJumped ? 1 : _jumpCounter + 1;
        if (_jumpCounter == 2)
        {
            SetStatus(Status.doubleJump, true);
            _jumping = false;
            _doubleJumping = true;
        }
        else if (_jumpCounter == 1)
        {
            SetStatus(Status.jump, true);
            _jumping = true;
            _doubleJumping = false;
        }
        _jumpParam = 0;
        // Must be cleared, or FixedUpdate would replace the jump's upward speed with the dive.
        _tackling = false;
        if (_grounded) _dashDone = false;
        _rigidbody.GravityScale = _gravity;
        // Dropping the old vertical speed gives the same push whether the runner was rising or
        // falling.
        _rigidbody.Velocity = new Vector2(_rigidbody.Velocity.X, 0f);
        _rigidbody.AddForce(new Vector2(0f, _jumpForce));
        AudioController._instance_?.PlayJump();
    }

    // A phase counts real time at 60 a second, so it lasts its game time at any frame rate and
    // the same number of frames as ever at 60.
    public void JumpIt()
    {
        _jumpParam += Time.FramesAt60Hz;
        if (_jumpParam > _jumpDuration / _gameSpeed)
        {
            if (_grounded) SetStatus(Status.run, true);
            else SetStatus(Status.suspend, false); // the jump clip plays on
            _jumping = _doubleJumping = false;
            _jumpParam = 0;
        }
    }

    /// <summary>A burst forward that flies level for the dash's phase.</summary>
    public void Dash()
    {
        if (_jumping || _doubleJumping || _suspending)
        {
            SetStatus(Status.airDash, true);
            AudioController._instance_?.PlayAirDash();
        }
        else if (_running)
        {
            SetStatus(Status.groundDash, true);
            StartGroundDashTrail();
            AudioController._instance_?.PlayGroundDash();
        }
        _dashing = true;
        _dashDone = true;
        // Only the current speed jumps; _maxMotionSpeed is untouched, so FixedUpdate eases the
        // burst away.
        _motionSpeed = _dashSpeed;
        _rigidbody.GravityScale = 0f;
        _rigidbody.Velocity = new Vector2(_rigidbody.Velocity.X, 0f);
        _dashParam = 0;
    }

    public void DashIt()
    {
        _dashParam += Time.FramesAt60Hz;
        if (_dashParam > _dashDuration / _gameSpeed)
        {
            SetStatus(_grounded ? Status.run : Status.suspend, true);
            _dashDone = false;
            _dashing = false;
            _dashParam = 0;
            _rigidbody.GravityScale = _gravity;
        }
    }

    /// <summary>A dive straight down, gathering speed until it lands.</summary>
    public void Tackle()
    {
        SetStatus(Status.tackleDash, true);
        _tackling = true;
        _tackleSpeed = _tackeMinSpeed;
        AudioController._instance_?.PlayTackle();
    }

    /// <summary>
    /// Only gathers speed and never ends the dive; _tackling has to be cleared elsewhere, as Jump
    /// does.
    /// </summary>
    public void TackleIt() =>
        _tackleSpeed = MathF.Max(_tackeMinSpeed, MathF.Min(_tackleSpeed + _tackleAccel * Time.DeltaTime, _tackeMaxSpeed));
}
