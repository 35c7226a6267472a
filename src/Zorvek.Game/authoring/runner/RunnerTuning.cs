/*
 * Holds the runner's physics, tackle, collapse and particle numbers as an immutable record filled
 * from a tuning file. Read pulls each value from its named section with bounds passed beside the
 * key, then checks the one rule that spans two values. RunnerPrefab copies the body, tackle and
 * collapse numbers onto the runner when it builds it, so a record read later does not change a
 * runner already built.
 */
using System.Numerics;
using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>The runner's numbers as a designer sets them (content/tuning/runner.tuning).</summary>
public sealed record RunnerTuning
{
    public required float GameMaxSpeed { get; init; }
    public required float Mass { get; init; }
    /// <summary>The body's box: feet at the object's origin.</summary>
    public required Vector2 ColliderSize { get; init; }
    /// <summary>
    /// Read with bounds of -10 to 10, so it can be negative, unlike the size, whose bounds start at
    /// 0.05.
    /// </summary>
    public required Vector2 ColliderOffset { get; init; }

    /// <summary>
    /// Comes from the key 'start-speed'; Read rejects a value above TackleMaxSpeed.
    /// </summary>
    public required float TackleMinSpeed { get; init; }
    public required float TackleMaxSpeed { get; init; }
    public required float TackleAccel { get; init; }

    /// <summary>Forces for one physics step, shared out at random (0.8–1) over the body's cubes.</summary>
    public required float CollapseUpForce { get; init; }
    public required float CollapseForwardForce { get; init; }
    public required float CollapseTorqueForce { get; init; }

    /// <summary>Particles per second of the run sparks, the ground-dash trail and the strike burst.</summary>
    public required float RunEmitRate { get; init; }
    public required float GroundDashEmitRate { get; init; }
    public required float DashHitEmitRate { get; init; }

    public static RunnerTuning Read(TuningFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var body = file.Section("body");
        var tackle = file.Section("tackle");
        var collapse = file.Section("collapse");
        var effects = file.Section("effects");
        // The properties are required, so a new one does not compile until it is given a key and
        // bounds here.
        var tuning = new RunnerTuning
        {
            GameMaxSpeed = file.Section("speed").Number("game-max-speed", 0.1f, 10f),
            Mass = body.Number("mass", 0.01f, 100f),
            ColliderSize = body.Vector2("collider-size", 0.05f, 10f),
            ColliderOffset = body.Vector2("collider-offset", -10f, 10f),
            TackleMinSpeed = tackle.Number("start-speed", 0f, 200f),
            TackleMaxSpeed = tackle.Number("max-speed", 0f, 200f),
            TackleAccel = tackle.Number("accel", 0f, 10_000f),
            CollapseUpForce = collapse.Number("up-force", 0f, 100_000f),
            CollapseForwardForce = collapse.Number("forward-force", 0f, 100_000f),
            CollapseTorqueForce = collapse.Number("torque", 0f, 10_000f),
            RunEmitRate = effects.Number("run-sparks", 0f, 10_000f),
            GroundDashEmitRate = effects.Number("ground-dash-trail", 0f, 10_000f),
            DashHitEmitRate = effects.Number("dash-hit-sparks", 0f, 10_000f),
        };
        // Both speeds share the bounds 0 to 200, so their order needs its own check. Equal speeds
        // pass: 12 and 12 is accepted, while a start of 12 with a maximum of 10 throws, reported
        // against 'max-speed'.
        if (tuning.TackleMaxSpeed < tuning.TackleMinSpeed)
            throw tackle.Error("max-speed", "the tackle's 'max-speed' is below its 'start-speed'");
        return tuning;
    }
}
