using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game;

/// <summary>
/// One cube of a body made of cubes (the runner's, an enemy's). It rides its bone or part while the
/// body lives; when the body falls it is thrown up and forward, tumbles for a while of game time
/// recording its pose every frame, and freezes. A revive replays the recording backwards until the
/// cube snaps back onto the body. What differs between bodies is in its <see cref="Kind"/>.
/// </summary>
// After the runner: it hears that its cubes are back on the next frame.
[PhaseOrder(GamePhaseOrder.AfterRunner)]
public sealed class CubeHandler : Component
{
    private Transform _transform = null!;
    private Rigidbody2D _rigidbody = null!;
    /// <summary>Collider width × height × 100, from the collider's size in the world.</summary>
    public float colliderSize;
    /// <summary>This cube tells its body when the body's rewind is over (one cube per body).</summary>
    public bool _reviveTrigger;
    public bool _collapsing;
    public bool _reviving;
    public Vector2[] _xyRecList = [];
    public float[] _rRecList = [];
    private int _recIndx;
    private const int RecListSize = 550;

    /// <summary>The runner's unless the builder says otherwise.</summary>
    public CubeBodyKind Kind { get; init; } = CubeBodyKind.Runner;

    // The freeze task's steps, kept and restarted, so a collapse makes nothing.
    private WaitThenAct? _freezeCo;
    private TaskHandle? _freeze;
    private bool _ready;

    /// <summary>Poses recorded so far (during a rewind, the pose being replayed).</summary>
    public int RecordedPoses => _recIndx;

    protected override void Awake() => Ready();

    // The set-up is done on first use as well, since a fall may come before the cube's first frame.
    private void Ready()
    {
        if (_ready) return;
        _ready = true;
        _transform = Transform;
        _rigidbody = GetComponent<Rigidbody2D>()!;
        _freezeCo = new WaitThenAct(Kind.FreezeWait, Freeze);
        _xyRecList = new Vector2[RecListSize];
        _rRecList = new float[RecListSize];
    }

    protected override void Start()
    {
        Ready();
        var box = GetComponent<BoxCollider2D>()!;
        var scale = _transform.LossyScale;
        colliderSize = box.Size.X * MathF.Abs(scale.X) * box.Size.Y * MathF.Abs(scale.Y) * 100f;
        _rigidbody.Mass = Kind.Mass(colliderSize, Random);
    }

    public void Collapse()
    {
        Ready();
        var body = Kind.BodyOf(this);
        _rigidbody.BodyType = RigidbodyType2D.Dynamic;
        _rigidbody.Simulated = true;
        float r1 = Random.Range(0.8f, 1f), r2 = Random.Range(0.8f, 1f), r3 = Random.Range(0.8f, 1f);
        float up = body?.CubeUpForce ?? 0f, forward = body?.CubeForwardForce ?? 0f, torque = body?.CubeTorque ?? 0f;
        _rigidbody.AddForce((new Vector2(0f, r1 * up) + new Vector2(r2 * forward, 0f)) * 0.2f);
        // Negative torque turns clockwise, so the cube tumbles forward.
        _rigidbody.AddTorque(r3 * torque * -0.1f);
        _collapsing = true;
        StopTask(_freeze);
        _freeze = StartTask(_freezeCo!.Restart());
    }

    /// <summary>The end of the freeze task: the cube lies still where it fell.</summary>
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
            if (_reviveTrigger) Kind.BodyOf(this)?.CubesBack();
        }
    }

    public void Revive() => _reviving = true;

    public void Alive()
    {
        Ready();
        _recIndx = 0;
        _reviving = _collapsing = false;
        _rigidbody.GravityScale = 1f;
        _rigidbody.Simulated = false;
    }

    public void ResetCube()
    {
        Alive();
        StopTask(_freeze);
        _freeze = null;
        _transform.LocalPosition = Vector3.Zero;
        _transform.LocalRotation = Quaternion.Identity;
        _rigidbody.Simulated = false;
    }
}
