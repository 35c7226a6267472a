using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>The runner's particle effects: sparks kicked back from its feet while it runs, a puff
/// trail behind a ground dash, and the burst of a dash or tackle strike with the two places it
/// happens. All start silent (emission 0); the runner turns them on.</summary>
public static class RunnerEffects
{
    /// <summary>Where a dash strikes: in front of the chest, and under the feet for a tackle.</summary>
    public static readonly Vector3 FrontDashAt = new(0.5f, 0.8f, 0f);
    public static readonly Vector3 BottomDashAt = new(0f, 0.05f, 0f);

    /// <summary>Sunny white to coral: the beach's run sparks and dash trail.</summary>
    public static Gradient DefaultRunGradient() => new(
        [new(Color.FromHex("#FFFBEA"), 0f), new(Color.FromHex("#FFD23F"), 0.3f), new(Color.FromHex("#FF8C42"), 0.7f), new(Color.FromHex("#E8505B"), 1f)],
        [new(1f, 0f), new(0.9f, 0.6f), new(0f, 1f)]);

    /// <summary>White-hot through gold to red: the beach's strike sparks.</summary>
    public static Gradient DefaultHitGradient() => new(
        [new(Color.White, 0f), new(Color.FromHex("#FFE15C"), 0.25f), new(Color.FromHex("#FF7B25"), 0.65f), new(Color.FromHex("#D7263D"), 1f)],
        [new(1f, 0f), new(1f, 0.5f), new(0f, 1f)]);

    public static RunnerFxHandler Build(Runtime rt, Transform runnerRoot)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(runnerRoot);

        var fx = rt.CreateObject("Fx", runnerRoot);
        var handler = fx.AddComponent<RunnerFxHandler>();
        var tuning = TuningSet.Game.Runner;
        handler._runEmitRate = tuning.RunEmitRate;
        handler._groundDashEmitRate = tuning.GroundDashEmitRate;
        handler._dashHitEmitRate = tuning.DashHitEmitRate;

        var runGradient = DefaultRunGradient();
        var glow = new Material("runner-fx-glow", ShaderKind.Unlit);
        handler._runFx = BuildRunSparks(rt, fx.Transform, glow, runGradient);
        handler._groundDashTrailFx = BuildDashTrail(rt, fx.Transform, runGradient);

        // The hit node and its two locators share a parent: the handler copies a locator's local pose.
        var front = rt.CreateObject("FrontDashLocator", fx.Transform);
        front.Transform.LocalPosition = FrontDashAt;
        front.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, 0f, -90f)); // burst forwards (+x)
        var bottom = rt.CreateObject("BottomDashLocator", fx.Transform);
        bottom.Transform.LocalPosition = BottomDashAt; // bursts upwards
        handler._frontDashLocator = front.Transform;
        handler._bottomDashLocator = bottom.Transform;

        var hit = rt.CreateObject("DashHitFx", fx.Transform);
        hit.Transform.LocalPosition = FrontDashAt;
        hit.Transform.LocalRotation = front.Transform.LocalRotation;
        handler._dashHitFxTrs = hit.Transform;
        handler._dashHitFx = BuildHitSparks(hit, glow);
        return handler;
    }

    // Small bright chips off the heels, thrown back and up; left behind in the world as the runner goes.
    private static ParticleSystem BuildRunSparks(Runtime rt, Transform parent, Material mat, Gradient gradient)
    {
        var o = rt.CreateObject("RunSparks", parent);
        o.Transform.LocalPosition = new Vector3(-0.1f, 0.05f, 0f);
        o.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, 0f, 55f)); // +y leans back towards −x
        return o.AddComponent(new ParticleSystem
        {
            Material = mat,
            EmissionRate = 0f,
            StartLifetime = new FloatRange(0.3f, 0.65f),
            StartSpeed = new FloatRange(2.5f, 4.5f),
            StartSize = new FloatRange(0.07f, 0.13f),
            StartRotation = new FloatRange(0f, 90f),
            GravityModifier = 0.9f,
            Shape = ParticleShape.Cone(22f, 0.12f),
            StartColor = Color.White,
            ColorOverLifetime = gradient,
            SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.3f),
            SimulationSpace = ParticleSimulationSpace.World,
            MaxParticles = 80,
        });
    }

    // Soft puffs hugging the ground behind the feet that swell and fade.
    private static ParticleSystem BuildDashTrail(Runtime rt, Transform parent, Gradient gradient)
    {
        var o = rt.CreateObject("GroundDashTrail", parent);
        o.Transform.LocalPosition = new Vector3(-0.2f, 0.12f, 0f);
        return o.AddComponent(new ParticleSystem
        {
            Material = new Material("runner-fx-dust", ShaderKind.Unlit),
            EmissionRate = 0f,
            StartLifetime = new FloatRange(0.35f, 0.7f),
            StartSpeed = new FloatRange(0.3f, 1.1f),
            StartSize = new FloatRange(0.14f, 0.26f),
            StartRotation = new FloatRange(0f, 90f),
            GravityModifier = -0.05f,
            Drag = 2.5f,
            Shape = new ParticleShape { Kind = ParticleShapeKind.Box, BoxSize = new Vector3(0.45f, 0.15f, 0.4f) },
            StartColor = new ColorRange(new Color(1f, 0.97f, 0.9f, 0.85f), new Color(0.95f, 0.9f, 0.8f, 0.7f)),
            ColorOverLifetime = gradient,
            SizeOverLifetime = Curve.Linear(0f, 0.7f, 1f, 1.6f),
            SimulationSpace = ParticleSimulationSpace.World,
            MaxParticles = 160,
        });
    }

    // A short, fierce spray from the strike point along the locator's +y.
    private static ParticleSystem BuildHitSparks(SceneObject o, Material mat) => o.AddComponent(new ParticleSystem
    {
        Material = mat,
        EmissionRate = 0f,
        StartLifetime = new FloatRange(0.2f, 0.45f),
        StartSpeed = new FloatRange(4f, 9f),
        StartSize = new FloatRange(0.06f, 0.13f),
        StartRotation = new FloatRange(0f, 90f),
        GravityModifier = 0.6f,
        Drag = 3f,
        Shape = ParticleShape.Hemisphere(0.15f),
        StartColor = Color.White,
        ColorOverLifetime = DefaultHitGradient(),
        SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.2f),
        SimulationSpace = ParticleSimulationSpace.World,
        MaxParticles = 120,
    });
}
