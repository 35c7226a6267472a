using Zorvek.Engine;

namespace Zorvek.Game;

/// <summary>The runner's particle effects: run sparks from its feet, a short ground-dash trail,
/// and hit sparks where a dash or tackle strikes; recoloured for each theme.</summary>
public sealed class RunnerFxHandler : Component
{
    public Transform? _frontDashLocator;
    public Transform? _bottomDashLocator;
    public Transform? _dashHitFxTrs;
    public ParticleSystem? _dashHitFx;
    public float _dashHitEmitRate;
    public ParticleSystem? _runFx;
    public float _runEmitRate;
    public ParticleSystem? _groundDashTrailFx;
    public float _groundDashEmitRate;

    // Each burst ends its own 0.2 s (trail) or 0.1 s (hit) of game time after it began, even when a
    // later burst has started since: the moments are kept in small rings instead of a task per
    // burst, so landing after landing costs no allocation.
    private const float TrailSeconds = 0.2f, HitSeconds = 0.1f;
    private readonly BurstEnds _trailEnds = new();
    private readonly BurstEnds _hitEnds = new();

    public void SetEmissionRate(ParticleSystem? fx, float rate)
    {
        if (fx != null) fx.EmissionRate = rate;
    }

    public void ActivateRunSparks() => SetEmissionRate(_runFx, _runEmitRate);
    public void DeactivateRunSparks() => SetEmissionRate(_runFx, 0f);

    /// <summary>Theme colours: run sparks and trail share one gradient, hit sparks have their own.</summary>
    public void SetColor(Gradient runSparksGradient, Gradient hitSparksGradient)
    {
        if (_runFx != null) _runFx.ColorOverLifetime = runSparksGradient;
        if (_groundDashTrailFx != null) _groundDashTrailFx.ColorOverLifetime = runSparksGradient;
        if (_dashHitFx != null) _dashHitFx.ColorOverLifetime = hitSparksGradient;
    }

    /// <summary>The trail burst: on for 0.2 s of game time (at every landing and ground dash).</summary>
    public void EmitGroundDashTrail()
    {
        SetEmissionRate(_groundDashTrailFx, _groundDashEmitRate);
        _trailEnds.Add(Time.TimeAsDouble + TrailSeconds);
    }

    /// <summary>Hit sparks at the bottom locator (2, a tackle) or the front one (1, a dash); any
    /// other type bursts where the sparks were last.</summary>
    public void EmitDashHit(int type)
    {
        var at = type == 2 ? _bottomDashLocator : type == 1 ? _frontDashLocator : null;
        if (at != null && _dashHitFxTrs != null)
        {
            _dashHitFxTrs.LocalPosition = at.LocalPosition;
            _dashHitFxTrs.LocalRotation = at.LocalRotation;
        }
        SetEmissionRate(_dashHitFx, _dashHitEmitRate);
        _hitEnds.Add(Time.TimeAsDouble + HitSeconds);
    }

    protected override void Update()
    {
        double now = Time.TimeAsDouble;
        if (_trailEnds.TakeDue(now)) SetEmissionRate(_groundDashTrailFx, 0f);
        if (_hitEnds.TakeDue(now)) SetEmissionRate(_dashHitFx, 0f);
    }

    protected override void OnDisable()
    {
        _trailEnds.Clear();
        _hitEnds.Clear();
    }

    /// <summary>The pending end moments of overlapping bursts.</summary>
    private sealed class BurstEnds
    {
        private readonly double[] _ends = new double[16];
        private int _count;

        public void Add(double end)
        {
            if (_count == _ends.Length) { Array.Copy(_ends, 1, _ends, 0, _count - 1); _count--; }
            _ends[_count++] = end;
        }

        /// <summary>Drops every moment that has come; true if any had.</summary>
        public bool TakeDue(double now)
        {
            int kept = 0;
            for (int i = 0; i < _count; i++)
                if (_ends[i] > now) _ends[kept++] = _ends[i];
            bool any = kept != _count;
            _count = kept;
            return any;
        }

        public void Clear() => _count = 0;
    }
}
