using System.Numerics;
using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>The runner's numbers as a designer sets them (content/tuning/runner.tuning).</summary>
public sealed record RunnerTuning
{
    /// <summary>The game speed (the time scale) a run starts at, how much it grows a second, and the most it grows to.</summary>
    public required float GameStartSpeed { get; init; }
    public required float GameAccel { get; init; }
    public required float GameMaxSpeed { get; init; }
    /// <summary>Forward speed in units per second of game time, and the speed the start clip sets off at.</summary>
    public required float RunSpeed { get; init; }
    public required float StartMoveSpeed { get; init; }
    public required float Mass { get; init; }
    /// <summary>The body's box: feet at the object's origin.</summary>
    public required Vector2 ColliderSize { get; init; }
    /// <summary>
    /// Read with bounds of -10 to 10, so it can be negative, unlike the size, whose bounds start at
    /// 0.05.
    /// </summary>
    public required Vector2 ColliderOffset { get; init; }

    /// <summary>The jump's force (for one physics step), the gravity as a multiple of the world's, the
    /// phase a jump lasts (frames at 60 a second at game speed 1).</summary>
    public required float JumpForce { get; init; }
    public required float Gravity { get; init; }
    public required int JumpPhase { get; init; }
    /// <summary>The dash's speed, how fast the forward speed eases back after it (per second), its phase.</summary>
    public required float DashSpeed { get; init; }
    public required float DashDamp { get; init; }
    public required int DashPhase { get; init; }

    /// <summary>Entries of the path ring (60 to a second) kept, and how many of them a revive rides back.</summary>
    public required int PathRing { get; init; }
    public required int RewindLength { get; init; }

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
        var speed = file.Section("speed");
        var jump = file.Section("jump");
        var dash = file.Section("dash");
        var rewind = file.Section("rewind");
        var body = file.Section("body");
        var tackle = file.Section("tackle");
        var collapse = file.Section("collapse");
        var effects = file.Section("effects");
        var tuning = new RunnerTuning
        {
            GameStartSpeed = speed.Number("game-start-speed", 0.1f, 10f),
            GameAccel = speed.Number("game-accel", 0f, 10f),
            GameMaxSpeed = speed.Number("game-max-speed", 0.1f, 10f),
            RunSpeed = speed.Number("run-speed", 0.1f, 100f),
            StartMoveSpeed = speed.Number("start-move-speed", 0f, 100f),
            JumpForce = jump.Number("force", 0f, 100_000f),
            Gravity = jump.Number("gravity", 0f, 100f),
            JumpPhase = jump.WholeNumber("phase", 1, 600),
            DashSpeed = dash.Number("speed", 0f, 200f),
            DashDamp = dash.Number("damp", 0f, 100f),
            DashPhase = dash.WholeNumber("phase", 1, 600),
            PathRing = rewind.WholeNumber("path-ring", 2, 100_000),
            RewindLength = rewind.WholeNumber("length", 1, 100_000),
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
        if (tuning.GameMaxSpeed < tuning.GameStartSpeed)
            throw speed.Error("game-max-speed", "'game-max-speed' is below 'game-start-speed'");
        if (tuning.RewindLength >= tuning.PathRing)
            throw rewind.Error("length", "a rewind's 'length' must be shorter than the 'path-ring' it rides back along");
        if (tuning.TackleMaxSpeed < tuning.TackleMinSpeed)
            throw tackle.Error("max-speed", "the tackle's 'max-speed' is below its 'start-speed'");
        return tuning;
    }
}
