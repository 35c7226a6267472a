using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game;

/// <summary>
/// One cube of the runner's body. It rides the animation while the runner lives; on death it is
/// thrown up and forward, tumbles for two seconds of game time recording its pose every frame, and
/// freezes. A revive replays the recording backwards until the cube snaps back onto the skeleton.
/// </summary>
// After the runner: it hears that its cubes are back on the next frame.
[PhaseOrder(GamePhaseOrder.AfterRunner)]
public sealed class CubeHandler : Component
{
    private Transform _transform = null!;
    private Rigidbody2D _rigidbody = null!;
    /// <summary>Collider width × height × 100, from the collider's size in the world.</summary>
    public float colliderSize;
    /// <summary>This cube tells the runner when the body's rewind is over (one cube per body).</summary>
    public bool _reviveTrigger;
    public bool _collapsing;
    public Vector2[] _xyRecList = [];
    public float[] _rRecList = [];
    private int _recIndx;
    private int _recListSize = 550;
    public bool _reviving;

    private static readonly WaitForSeconds s_freezeWait = new(2f);
    // The freeze task's steps, kept and restarted, so a collapse makes nothing.
    private WaitThenAct? _freezeCo;
    private TaskHandle? _freeze;

    /// <summary>Poses recorded so far (during a rewind, the pose being replayed).</summary>
    public int RecordedPoses => _recIndx;

    protected override void Start()
    {
        _transform = Transform;
        _rigidbody = GetComponent<Rigidbody2D>()!;
        _freezeCo ??= new WaitThenAct(s_freezeWait, Freeze);
        _xyRecList = new Vector2[_recListSize];
        _rRecList = new float[_recListSize];
        var box = GetComponent<BoxCollider2D>()!;
        var scale = _transform.LossyScale;
        colliderSize = box.Size.X * MathF.Abs(scale.X) * box.Size.Y * MathF.Abs(scale.Y) * 100f;
        float lightest = Random.Range(0.15f, 0.25f);
        _rigidbody.Mass = Math.Clamp(colliderSize, lightest, 3f);
    }

    public void Collapse()
    {
        var runner = RunnerHandler._instance_;
        _rigidbody.BodyType = RigidbodyType2D.Dynamic;
        _rigidbody.Simulated = true;
        float r1 = Random.Range(0.8f, 1f), r2 = Random.Range(0.8f, 1f), r3 = Random.Range(0.8f, 1f);
        float up = runner?._collapseUpForce ?? 0f, forward = runner?._collapseForwardForce ?? 0f, torque = runner?._collapseTorqueForce ?? 0f;
        _rigidbody.AddForce((new Vector2(0f, r1 * up) + new Vector2(r2 * forward, 0f)) * 0.2f);
        // Negative torque turns clockwise, so the cube tumbles forward.
        _rigidbody.AddTorque(r3 * torque * -0.1f);
        _collapsing = true;
        StopTask(_freeze);
        _freeze = StartTask(FreezeCo());
    }

    /// <summary>The freeze task: wait 2 s of game time, then lie still where the cube fell.</summary>
    private WaitThenAct FreezeCo() => (_freezeCo ??= new WaitThenAct(s_freezeWait, Freeze)).Restart();

    private void Freeze()
    {
        _collapsing = false;
        PoseRecord.Freeze(_rigidbody);
        _freeze = null;
    }

    protected override void Update()
    {
        if (_collapsing) PoseRecord.Record(_rigidbody, _xyRecList, _rRecList, ref _recIndx);
        else if (_reviving && !PoseRecord.StepBack(_rigidbody, _xyRecList, _rRecList, ref _recIndx))
        {
            ResetCube();
            if (_reviveTrigger && RunnerHandler._instance_ != null) RunnerHandler._instance_._cubesReversed = true;
        }
    }

    public void Revive() => _reviving = true;

    public void Alive()
    {
        _recIndx = 0;
        _reviving = _collapsing = false;
        _rigidbody.GravityScale = 1f;
    }

    public void ResetCube()
    {
        Alive();
        _transform.LocalPosition = Vector3.Zero;
        _transform.LocalRotation = Quaternion.Identity;
        _rigidbody.Simulated = false;
    }
}
