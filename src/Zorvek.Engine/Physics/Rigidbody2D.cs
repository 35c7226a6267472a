using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Zorvek.Engine.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>
/// A 2D body for the colliders on its object and below. Dynamic bodies are moved by the simulation
/// and written back into their transform after each fixed step (world x, y and the rotation about z;
/// z is kept). Kinematic bodies move by their velocity or <see cref="MovePosition"/>. Moving the
/// transform from code teleports the body at the next step. Angles are in degrees.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private bool _simulated = true;
    private float _gravityScale = 1f;
    private float _mass = 1f;
    private bool _freezeRotation;
    // Kept while the body is out of the world.
    private Vector2 _velocity;
    private float _angularVelocity;

    // Owned by PhysicsWorld2D.
    internal Body? Body;
    internal bool InWorld;
    internal int WorldIndex = -1;
    internal readonly List<Collider2D> Colliders = new(2);
    internal Vector2 PendingForce;
    internal float PendingTorque;
    internal bool HasMoveTarget, HasRotationTarget, MoveActive;
    internal Vector2 MoveTarget;
    internal float RotationTarget;
    internal AVec SavedVelocity;
    internal float SavedAngularVelocity;
    internal int SyncedVersion;
    internal float SyncedAngle;
    internal bool WasAwake;
    // Poses at the start and the end of the last fixed step this body took part in (PoseStep), for drawing.
    internal Vector2 PreviousPosition, LastPosition;
    internal float PreviousAngle, LastAngle;
    internal int PoseStep = -1;
    private Matrix4x4 _drawCorrection;
    private bool _hasDrawCorrection;
    private int _correctionFrame = -1, _correctionVersion = -1, _correctionStep = -1;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            // A range check, not Enum.IsDefined: that rebuilds the enum's names and values whenever
            // the runtime has let its type cache go (a full collection at a reload), at a kill mid-run.
            if ((uint)value > (uint)RigidbodyType2D.Static) throw new ArgumentOutOfRangeException(nameof(value));
            if (_bodyType == value) return;
            _bodyType = value;
            HasMoveTarget = HasRotationTarget = false;
            _correctionFrame = -1;
            if (Body != null) ApplySettings();
            if (InWorld) Runtime.Physics.BodyTypeChanged(this);
        }
    }

    /// <summary>False takes the body and its colliders out of the simulation entirely: no contacts,
    /// no triggers, no ray hits. Overlapping triggers report an exit.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (InWorld) Runtime.Physics.SetSimulated(this, value);
        }
    }

    /// <summary>Multiplier of the world gravity for this body (0 floats, 2 falls twice as fast).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "gravity scale must be finite");
            _gravityScale = value;
            if (Body != null) Body.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>Mass in kg, whatever the collider sizes (inertia follows the shapes).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            _mass = value;
            if (Body != null) ApplyMass();
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body != null) { Body.FixedRotation = value; ApplyMass(); }
        }
    }

    public Vector2 Velocity
    {
        get => InWorld ? Body!.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            if (!AetherConvert.IsFinite(value)) throw new ArgumentException("velocity must be finite", nameof(value));
            _velocity = value;
            if (InWorld) Body!.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => (InWorld ? Body!.AngularVelocity : _angularVelocity) * AetherConvert.Rad2Deg;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentException("angular velocity must be finite", nameof(value));
            _angularVelocity = value * AetherConvert.Deg2Rad;
            if (InWorld) Body!.AngularVelocity = _angularVelocity;
        }
    }

    /// <summary>World position of the body. Setting it teleports the body (through its transform).</summary>
    public Vector2 Position
    {
        get => InWorld && Transform.Version == SyncedVersion ? Body!.Position.ToNumerics() : Transform.Position.XY();
        set
        {
            if (!AetherConvert.IsFinite(value)) throw new ArgumentException("position must be finite", nameof(value));
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>World rotation about z in degrees. Setting it teleports the body (through its transform).</summary>
    public float Rotation
    {
        get => (InWorld && Transform.Version == SyncedVersion ? Body!.Rotation : AetherConvert.WorldAngle(Transform)) * AetherConvert.Rad2Deg;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentException("rotation must be finite", nameof(value));
            Transform.Rotation = DetMath.FromAngleZ(value * AetherConvert.Deg2Rad);
        }
    }

    /// <summary>Whether the body is drawn between its poses after the last two fixed steps, as far
    /// as the game clock has gone past the last (<see cref="Time.FixedStepFraction"/>), so that it
    /// moves smoothly when frames and steps do not fall together. Drawing only: the transform, the
    /// body and every query keep the last step's pose. Default true.</summary>
    public bool Interpolate
    {
        get => _interpolate;
        set { _interpolate = value; _correctionFrame = -1; }
    }
    private bool _interpolate = true;

    /// <summary>Where the body is drawn this frame (world x, y and degrees about z): between its last
    /// two step poses; its own pose when it is not interpolated, has not stepped since it was put in
    /// the world, or was moved by code since the last step.</summary>
    public (Vector2 Position, float Rotation) DrawnPose
    {
        get
        {
            if (!TryDrawnPose(out var p, out float a)) return (Position, Rotation);
            return (p, a * AetherConvert.Rad2Deg);
        }
    }

    private bool TryDrawnPose(out Vector2 position, out float radians)
    {
        position = default;
        radians = 0f;
        if (!_interpolate || !InWorld || !Body!.Enabled || _bodyType == RigidbodyType2D.Static) return false;
        if (PoseStep != Runtime.Physics.StepCount || Transform.Version != SyncedVersion) return false;
        float t = Time.FixedStepFraction;
        position = DetMath.Lerp(PreviousPosition, LastPosition, t);
        radians = PreviousAngle + (LastAngle - PreviousAngle) * t;
        return true;
    }

    /// <summary>The world-space move from the body's transform to its drawn pose this frame, for
    /// everything drawn on its object and below; false when there is none.</summary>
    internal bool DrawCorrection(out Matrix4x4 correction)
    {
        var t = Transform;
        int frame = Time.FrameCount, step = Runtime.Physics.StepCount;
        if (frame != _correctionFrame || t.Version != _correctionVersion || step != _correctionStep)
        {
            _correctionFrame = frame;
            _correctionVersion = t.Version;
            _correctionStep = step;
            _hasDrawCorrection = TryDrawnPose(out var p, out float a);
            if (_hasDrawCorrection)
            {
                var from = t.Position;
                var to = new Vector3(p.X, p.Y, from.Z);
                float turn = a - LastAngle;
                _drawCorrection = turn == 0f
                    ? Matrix4x4.CreateTranslation(to - from)
                    : DetMath.Multiply(DetMath.Multiply(Matrix4x4.CreateTranslation(-from), DetMath.RotationZ(turn)), Matrix4x4.CreateTranslation(to));
            }
        }
        correction = _drawCorrection;
        return _hasDrawCorrection;
    }

    /// <summary>Until its next step the body is drawn where it is.</summary>
    internal void ForgetPoses()
    {
        PoseStep = -1;
        _correctionFrame = -1;
    }

    public bool IsSleeping => InWorld && _simulated && !Body!.Awake;

    public void WakeUp() { if (InWorld) Body!.Awake = true; }
    public void Sleep() { if (InWorld && _bodyType != RigidbodyType2D.Static) Body!.Awake = false; }

    /// <summary>Adds a force (N) at the centre of mass, applied over the next fixed step. Wakes the body.</summary>
    public void AddForce(Vector2 force)
    {
        if (!AetherConvert.IsFinite(force)) throw new ArgumentException("force must be finite", nameof(force));
        PendingForce += force;
    }

    /// <summary>Adds a torque (N·m, counter-clockwise positive) applied over the next fixed step.</summary>
    public void AddTorque(float torque)
    {
        if (!float.IsFinite(torque)) throw new ArgumentException("torque must be finite", nameof(torque));
        PendingTorque += torque;
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next fixed step, sweeping through
    /// the space between so contacts and triggers on the way are found. Meant for kinematic bodies; a
    /// static body, or one out of the world (disabled, or its object inactive), simply teleports, so
    /// no stale move is left to replay when it comes back.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!AetherConvert.IsFinite(position)) throw new ArgumentException("position must be finite", nameof(position));
        if (_bodyType == RigidbodyType2D.Static || !InWorld) { HasMoveTarget = false; Position = position; return; }
        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="degrees"/> during the next fixed step (at once when
    /// static or out of the world, as <see cref="MovePosition"/>).</summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees)) throw new ArgumentException("rotation must be finite", nameof(degrees));
        if (_bodyType == RigidbodyType2D.Static || !InWorld) { HasRotationTarget = false; Rotation = degrees; return; }
        RotationTarget = degrees * AetherConvert.Deg2Rad;
        HasRotationTarget = true;
    }

    protected internal override void OnEnable() => Runtime.Physics.AddBody(this);
    protected internal override void OnDisable() => Runtime.Physics.RemoveBody(this);

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Dynamic => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
    };

    /// <summary>Pushes every setting into the Aether body (after creation or a type change).</summary>
    internal void ApplySettings()
    {
        var b = Body!;
        b.BodyType = ToAether(_bodyType);
        b.FixedRotation = _freezeRotation;
        b.IgnoreGravity = _gravityScale != 1f;
        ApplyMass();
    }

    internal void RestoreVelocities()
    {
        Body!.LinearVelocity = _velocity.ToAether();
        Body.AngularVelocity = _angularVelocity;
    }

    internal void KeepVelocities()
    {
        _velocity = Body!.LinearVelocity.ToNumerics();
        _angularVelocity = Body.AngularVelocity;
    }

    /// <summary>Aether derives mass from shape areas; override it with ours and scale the inertia to match.</summary>
    internal void ApplyMass()
    {
        var b = Body!;
        if (b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        b.ResetMassData();
        float computed = b.Mass;
        float inertia = b.Inertia;
        b.Mass = _mass;
        if (!_freezeRotation && inertia > 0 && computed > 0) b.Inertia = inertia * (_mass / computed);
    }
}
