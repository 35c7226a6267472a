using System.Collections;
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game;

/// <summary>One cube of an enemy's body: rides its part while the enemy lives, flies and records
/// when it is killed, freezes after 2.4 s of game time, and replays its flight backwards on a revive.</summary>
public sealed class EnemyCubeHandler : Component
{
    private Transform _transform = null!;
    private Rigidbody2D _rigidbody = null!;
    private EnemyHandler? _enemyHandler;
    public float colliderSize;
    /// <summary>This cube brings its enemy back to life when its rewind ends (one per enemy).</summary>
    public bool _reviveTrigger;
    public bool _collapsing;
    public bool _reviving;
    public Vector2[] _xyRecList = [];
    public float[] _rRecList = [];
    private int _recIndx;
    private int _recListSize = 550;
    private TaskHandle? _freeze;
    // The freeze task's steps, kept and restarted, so a kill makes nothing.
    private WaitThenAct? _freezeCo;

    private static readonly WaitForSeconds s_freezeWait = new(2.4f);

    public int RecordedPoses => _recIndx;
    private bool _ready;

    protected override void Awake() => Ready();

    // The set-up is done on first use as well, since a kill may come before the cube's first frame.
    private void Ready()
    {
        if (_ready) return;
        _ready = true;
        _transform = Transform;
        _rigidbody = GetComponent<Rigidbody2D>()!;
        _enemyHandler = _transform.Parent?.Parent?.SceneObject.GetComponent<EnemyHandler>();
        _freezeCo = new WaitThenAct(s_freezeWait, Freeze);
        _xyRecList = new Vector2[_recListSize];
        _rRecList = new float[_recListSize];
    }

    protected override void Start()
    {
        var box = GetComponent<BoxCollider2D>()!;
        var scale = _transform.LossyScale;
        colliderSize = box.Size.X * MathF.Abs(scale.X) * box.Size.Y * MathF.Abs(scale.Y) * 100f;
        float a = Random.Range(1.2f, 1.5f);
        float b = Random.Range(2.9f, 3.2f);
        _rigidbody.Mass = Math.Clamp(colliderSize, a, b);
    }

    public void Collapse()
    {
        Ready();
        var enemy = _enemyHandler;
        _rigidbody.BodyType = RigidbodyType2D.Dynamic;
        _rigidbody.Simulated = true;
        float r1 = Random.Range(0.8f, 1f), r2 = Random.Range(0.8f, 1f), r3 = Random.Range(0.8f, 1f);
        float up = enemy?._collapseUpForce ?? 0f, forward = enemy?._collapseForwardForce ?? 0f;
        int torque = enemy?._collapseTorqueForce ?? 0;
        _rigidbody.AddForce((new Vector2(0f, 1f) * r1 * up + new Vector2(1f, 0f) * r2 * forward) * 0.2f);
        _rigidbody.AddTorque(r3 * -torque * 0.1f);
        _collapsing = true;
        StopTask(_freeze);
        _freeze = StartTask(FreezeCo());
    }

    /// <summary>The freeze task: wait 2.4 s of game time, then lie still where the cube fell.</summary>
    private WaitThenAct FreezeCo() => _freezeCo!.Restart();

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
            if (_reviveTrigger) _enemyHandler?.Alive();
        }
    }

    public void Revive() => _reviving = true;

    public void Alive()
    {
        Ready();
        _recIndx = 0;
        _reviving = false;
        _collapsing = false;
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
