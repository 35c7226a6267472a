using System.Collections;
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
    public float _dashHitEmitRate = 400f;
    public ParticleSystem? _runFx;
    public float _runEmitRate = 30f;
    public ParticleSystem? _groundDashTrailFx;
    public float _groundDashEmitRate = 120f;

    private static readonly WaitForSeconds s_trailWait = new(0.2f);
    private static readonly WaitForSeconds s_hitWait = new(0.1f);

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

    public void EmitGroundDashTrail() => StartTask(GroundDashTrailCo());

    /// <summary>The trail burst: on for 0.2 s of game time. The runner starts it on itself.</summary>
    public IEnumerator GroundDashTrailCo()
    {
        SetEmissionRate(_groundDashTrailFx, _groundDashEmitRate);
        yield return s_trailWait;
        SetEmissionRate(_groundDashTrailFx, 0f);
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
        StartTask(DashHitCo());
    }

    private IEnumerator DashHitCo()
    {
        SetEmissionRate(_dashHitFx, _dashHitEmitRate);
        yield return s_hitWait;
        SetEmissionRate(_dashHitFx, 0f);
    }
}
