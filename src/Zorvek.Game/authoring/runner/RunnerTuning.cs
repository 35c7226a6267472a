using System.Numerics;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>The runner's numbers as a designer sets them. With the body's mass, the jump force
/// (a force for one 0.02 s step) and gravity 1.5 × 9.81, a jump rises about 1.5 units — over a
/// one-block step — and a double jump about 3, over a two-block wall.</summary>
public static class RunnerTuning
{
    public const float GameMaxSpeed = 2f;
    public const float Mass = 0.9f;
    /// <summary>The body's box: feet at the object's origin.</summary>
    public static readonly Vector2 ColliderSize = new(0.5f, 1.4f);
    public static readonly Vector2 ColliderOffset = new(0f, 0.7f);

    public const float TackleMinSpeed = 8f;
    public const float TackleMaxSpeed = 22f;
    public const float TackleAccel = 40f;

    // Forces for one physics step, shared out at random (0.8–1) over the body's cubes.
    public const float CollapseUpForce = 1400f;
    public const float CollapseForwardForce = 900f;
    public const float CollapseTorqueForce = 25f;
}
