// Particles are only drawn (nothing in a run reads them back), so they keep the C library's float math.
#pragma warning disable RS0030

using System.Numerics;
using Zorvek.Engine.Animation;

namespace Zorvek.Engine;

/// <summary>One live particle, as the renderer reads it.</summary>
public struct Particle
{
    /// <summary>World space, whatever the simulation space.</summary>
    public Vector3 Position;
    /// <summary>World units per second, world space.</summary>
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Edge length in world units (start size × size over lifetime).</summary>
    public float Size;
    /// <summary>Degrees.</summary>
    public float Rotation;
    /// <summary>Start colour × colour over lifetime.</summary>
    public Color Color;
}

/// <summary>Whether particles, once emitted, stay where they were emitted (World) or move with the
/// emitter (Local).</summary>
public enum ParticleSimulationSpace { World, Local }

/// <summary>
/// Emits and simulates particles in game time, in LateUpdate (after the game has moved the emitter
/// this frame). Particles are kept in fixed arrays that grow, at most to <see cref="MaxParticles"/>,
/// and never shrink, so a running system allocates nothing. Randomness comes from the runtime's
/// shared <see cref="GameRandom"/>, so a seeded run replays exactly.
/// <para><see cref="Particles"/> always holds world positions: in Local space the system keeps local
/// positions of its own and writes their world positions after each step.</para>
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>The gravity <see cref="GravityModifier"/> scales.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] _particles = new Particle[64];
    private ParticleStart[] _starts = new ParticleStart[64];
    private int _count;

    private readonly List<ParticleBurst> _bursts = new();
    private bool _playing;
    private bool _emitting;
    private bool _startedOnce;
    private float _cycleTime;
    private float _playbackTime;
    private int _nextBurst;
    private float _emitCredit;

    private float _duration = 5f;
    private float _emissionRate = 10f;
    private FloatRange _startLifetime = 2f;
    private FloatRange _startSpeed = 2f;
    private FloatRange _startSize = 0.1f;
    private FloatRange _startRotation = 0f;
    private float _gravityModifier;
    private float _drag;
    private int _maxParticles = 1000;
    private ParticleShape _shape = ParticleShape.Cone(25f, 0.1f);

    /// <summary>What a particle started with, and its local pose in Local space.</summary>
    private struct ParticleStart
    {
        public Color Color;
        public float Size;
        public Vector3 LocalPosition;
        public Vector3 LocalVelocity;
    }

    /// <summary>Living particles, positions in world space.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);
    /// <summary>Drawn as small cubes by default; a material's colour multiplies the particle colour.</summary>
    public Material? Material { get; set; }
    public Mesh Mesh { get; set; } = Mesh.Cube;

    // ---- settings ---------------------------------------------------------------------------------

    /// <summary>Starts playing when the component first runs, and afresh (living particles cleared)
    /// each time it is re-enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds of one emission cycle (bursts are timed within it).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "duration must be > 0");
    }

    /// <summary>Repeats the cycle forever; otherwise emission ends after <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Particles per second of game time. 0 stops new particles; living ones finish their
    /// life. Can change at any time.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "emission rate must be a finite number ≥ 0");
    }

    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    public void AddBurst(float time, int count) => AddBurst(new ParticleBurst(time, count));

    public void AddBurst(ParticleBurst burst)
    {
        burst.Check();
        int i = _bursts.Count;
        while (i > 0 && _bursts[i - 1].Time > burst.Time) i--;
        _bursts.Insert(i, burst);
        if (i < _nextBurst) _nextBurst++;
    }

    public void ClearBursts() { _bursts.Clear(); _nextBurst = 0; }

    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>Seconds a particle lives; must be above 0.</summary>
    public FloatRange StartLifetime
    {
        get => _startLifetime;
        set
        {
            value.Check(nameof(StartLifetime));
            if (value.Min <= 0 || value.Max <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "lifetime must be > 0");
            _startLifetime = value;
        }
    }

    /// <summary>World units per second along the shape's direction.</summary>
    public FloatRange StartSpeed { get => _startSpeed; set { value.Check(nameof(StartSpeed)); _startSpeed = value; } }
    public FloatRange StartSize { get => _startSize; set { value.CheckNonNegative(nameof(StartSize)); _startSize = value; } }
    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get => _startRotation; set { value.Check(nameof(StartRotation)); _startRotation = value; } }

    /// <summary>Share of <see cref="Gravity"/> the particles feel (0 floats, 1 falls).</summary>
    public float GravityModifier
    {
        get => _gravityModifier;
        set => _gravityModifier = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "gravity modifier must be finite");
    }

    /// <summary>Velocity lost per second, as a rate: speed × e^(−drag·t).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "drag must be ≥ 0");
    }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    public ParticleShape Shape
    {
        get => _shape;
        set => _shape = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Multiplies the start colour over a particle's life (0 = born, 1 = dies); null leaves it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over a particle's life (keys over 0..1); null leaves it.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Living particles at most; emission beyond it is dropped. Lowering it drops the excess.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "max particles must be ≥ 0");
            _maxParticles = value;
            if (_count > value) _count = value;
        }
    }

    // ---- state ------------------------------------------------------------------------------------

    public bool IsPlaying => _playing;
    /// <summary>Emitting or due to emit (playing with a non-zero rate or a burst to come).</summary>
    public bool IsEmitting => _playing && _emitting && (_emissionRate > 0 || BurstAhead());
    /// <summary>Particles left, or more to come.</summary>
    public bool IsAlive => _count > 0 || IsEmitting;
    public int ParticleCount => _count;
    /// <summary>Seconds since Play.</summary>
    public float PlaybackTime => _playbackTime;

    private bool BurstAhead()
    {
        if (Looping)
        {
            for (int i = 0; i < _bursts.Count; i++) if (_bursts[i].Count > 0 && _bursts[i].Time <= _duration) return true;
            return false;
        }
        for (int i = _nextBurst; i < _bursts.Count; i++) if (_bursts[i].Count > 0 && _bursts[i].Time <= _duration) return true;
        return false;
    }

    // ---- control ----------------------------------------------------------------------------------

    /// <summary>Starts emitting from the start of the cycle; does nothing while already emitting. A
    /// non-looping system past its duration starts a new cycle even while its last particles are out.</summary>
    public void Play(bool withChildren = true)
    {
        if (!_playing || !_emitting)
        {
            _playing = true;
            _emitting = true;
            _cycleTime = 0f;
            _playbackTime = 0f;
            _nextBurst = 0;
            _emitCredit = 0f;
        }
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    /// <summary>Stops emitting; living particles finish their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
        if (withChildren) ForChildren(clear ? static p => p.Stop(false, true) : static p => p.Stop(false, false));
    }

    /// <summary>Removes every living particle (playing goes on).</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "count must be ≥ 0");
        var frame = new EmitFrame(this);
        int first = _count;
        for (int i = 0; i < count; i++) if (!EmitOne(frame, 0f)) break;
        if (SimulationSpace == ParticleSimulationSpace.Local) WriteWorldPositions(first);
    }

    protected internal override void Start()
    {
        _startedOnce = true;
        if (PlayOnAwake) Play(false);
    }

    protected internal override void OnEnable()
    {
        Runtime.Registry<ParticleSystem>().Add(this);
        if (_startedOnce && PlayOnAwake)
        {
            // A pooled effect shown again starts afresh: last use's particles would hang where they froze.
            Stop(false, clear: true);
            Play(false);
        }
    }

    protected internal override void OnDisable() => Runtime.Registry<ParticleSystem>().Remove(this);

    protected internal override void LateUpdate() => Simulate(Time.DeltaTime);

    // ---- simulation -------------------------------------------------------------------------------

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds now (the frame does this in
    /// LateUpdate; call it to prewarm).</summary>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime >= 0f) || !float.IsFinite(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "delta time must be a finite number ≥ 0");
        if (deltaTime == 0f && _count == 0) return;
        var frame = new EmitFrame(this);
        Age(deltaTime, frame);
        if (_playing) EmitFor(deltaTime, frame);
        ApplyOverLifetime();
        if (SimulationSpace == ParticleSimulationSpace.Local) WriteWorldPositions(0);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    /// <summary>Ages and moves the living particles, dropping the dead.</summary>
    private void Age(float dt, in EmitFrame frame)
    {
        if (dt == 0f) return;
        float dragFactor = _drag > 0 ? MathF.Exp(-_drag * dt) : 1f;
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        var gravity = (local ? frame.LocalGravity : frame.WorldGravity) * dt;
        var particles = _particles;
        var starts = _starts;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                int last = --_count;
                particles[i] = particles[last];
                starts[i] = starts[last];
                i--;
                continue;
            }
            if (local)
            {
                ref var s = ref starts[i];
                s.LocalVelocity = (s.LocalVelocity + gravity) * dragFactor;
                s.LocalPosition += s.LocalVelocity * dt;
            }
            else
            {
                p.Velocity = (p.Velocity + gravity) * dragFactor;
                p.Position += p.Velocity * dt;
            }
        }
    }

    /// <summary>Emission over time and bursts for this step, within the cycle.</summary>
    private void EmitFor(float dt, in EmitFrame frame)
    {
        if (!_emitting) return;
        _playbackTime += dt;
        float remaining = dt;
        // A step can cross the end of one or more cycles; each cycle's bursts fire once.
        for (int guard = 0; remaining > 0f && guard < 64; guard++)
        {
            float span = MathF.Min(remaining, _duration - _cycleTime);
            float from = _cycleTime;
            _cycleTime += span;
            remaining -= span;

            if (_emissionRate > 0f)
            {
                _emitCredit += _emissionRate * span;
                int n = (int)_emitCredit;
                _emitCredit -= n;
                // Spread the step's particles over it: the earliest is the oldest.
                for (int k = 0; k < n; k++)
                {
                    float age = remaining + span * (n - 1 - k) / n;
                    if (!EmitOne(frame, age)) break;
                }
            }
            while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= _cycleTime)
            {
                var burst = _bursts[_nextBurst++];
                float age = remaining + (_cycleTime - MathF.Max(burst.Time, from));
                for (int k = 0; k < burst.Count; k++) if (!EmitOne(frame, age)) break;
            }

            if (_cycleTime >= _duration)
            {
                if (!Looping) { _emitting = false; return; }
                _cycleTime = 0f;
                _nextBurst = 0;
            }
        }
    }

    /// <summary>The emitter's pose for this step, found once.</summary>
    private readonly struct EmitFrame
    {
        public readonly Matrix4x4 LocalToWorld;
        public readonly Quaternion Rotation;
        public readonly Vector3 WorldGravity;
        public readonly Vector3 LocalGravity;

        public EmitFrame(ParticleSystem system)
        {
            var t = system.Transform;
            LocalToWorld = t.LocalToWorld;
            Rotation = t.Rotation;
            WorldGravity = Gravity * system._gravityModifier;
            LocalGravity = system.SimulationSpace == ParticleSimulationSpace.Local && system._gravityModifier != 0
                ? Vector3.Transform(WorldGravity, Quaternion.Inverse(Rotation))
                : Vector3.Zero;
        }
    }

    /// <summary>Adds one particle, already <paramref name="age"/> seconds old; false when full.</summary>
    private bool EmitOne(in EmitFrame frame, float age)
    {
        if (_count >= _maxParticles) return false;
        if (_count == _particles.Length) Grow();
        var random = Random;

        _shape.Sample(random, out var localPosition, out var direction);
        float lifetime = _startLifetime.Pick(random);
        float speed = _startSpeed.Pick(random);
        float size = _startSize.Pick(random);
        float rotation = _startRotation.Pick(random);
        var color = StartColor.Pick(random);
        if (age >= lifetime) return true; // born and gone within this step

        var localVelocity = direction * speed;
        ref var s = ref _starts[_count];
        ref var p = ref _particles[_count];
        s.Color = color;
        s.Size = size;
        p.Age = age;
        p.Lifetime = lifetime;
        p.Size = size;
        p.Rotation = rotation;
        p.Color = color;
        if (SimulationSpace == ParticleSimulationSpace.Local)
        {
            s.LocalVelocity = localVelocity + frame.LocalGravity * age;
            s.LocalPosition = localPosition + s.LocalVelocity * age;
        }
        else
        {
            p.Velocity = Vector3.Transform(localVelocity, frame.Rotation) + frame.WorldGravity * age;
            p.Position = Vector3.Transform(localPosition, frame.LocalToWorld) + p.Velocity * age;
        }
        _count++;
        return true;
    }

    /// <summary>Sizes the particle buffers for <see cref="MaxParticles"/> now, so a system that fills
    /// up mid-run never grows them then.</summary>
    public void ReserveForMax()
    {
        if (_particles.Length >= _maxParticles) return;
        Array.Resize(ref _particles, _maxParticles);
        Array.Resize(ref _starts, _maxParticles);
    }

    private void Grow()
    {
        int size = Math.Min(_maxParticles, Math.Max(16, _particles.Length * 2));
        Array.Resize(ref _particles, size);
        Array.Resize(ref _starts, size);
    }

    private void ApplyOverLifetime()
    {
        var gradient = ColorOverLifetime;
        var curve = SizeOverLifetime;
        var particles = _particles;
        var starts = _starts;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref particles[i];
            float life = p.Age / p.Lifetime;
            p.Color = gradient == null ? starts[i].Color : starts[i].Color * gradient.Evaluate(life);
            p.Size = curve == null ? starts[i].Size : starts[i].Size * curve.Evaluate(life);
        }
    }

    private void WriteWorldPositions(int from)
    {
        var m = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        for (int i = from; i < _count; i++)
        {
            _particles[i].Position = Vector3.Transform(_starts[i].LocalPosition, m);
            _particles[i].Velocity = Vector3.Transform(_starts[i].LocalVelocity, rotation);
        }
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) ForSystemsBelow(children[i], action);
    }

    private static void ForSystemsBelow(Transform t, Action<ParticleSystem> action)
    {
        var components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ParticleSystem p && !p.IsDestroyed) action(p);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) ForSystemsBelow(children[i], action);
    }
}
