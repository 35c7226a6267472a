using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Enemies.Walkers;

/// <summary>Waves over a cycle for walking in place. A figure faces −x, so a foot swings forward
/// towards −x (lifted) and slides back along the ground.</summary>
internal static class Gait
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>sin over the cycle, shifted by <paramref name="offset"/> cycles.</summary>
    public static float Wave(float phase, float offset = 0f) => DetMath.Sin(Tau * (phase + offset));

    /// <summary>cos over the cycle, shifted by <paramref name="offset"/> cycles.</summary>
    public static float Cos(float phase, float offset = 0f) => DetMath.Cos(Tau * (phase + offset));

    /// <summary>0..1, above zero only while a leg swung by <see cref="Swing"/> moves forward.</summary>
    public static float Lift(float phase, float offset = 0f) => DetMath.Pow(MathF.Max(0f, -Cos(phase, offset)), 1.5f);

    /// <summary>Hip angle in degrees: positive swings a hanging foot back (+x).</summary>
    public static float Swing(float phase, float offset, float degrees) => degrees * Wave(phase, offset);

    /// <summary>Smoothstep of where <paramref name="phase"/> lies in [from, to]: 0 before, 1 after.</summary>
    public static float Ease(float phase, float from, float to)
    {
        float u = Math.Clamp((phase - from) / (to - from), 0f, 1f);
        return u * u * (3f - 2f * u);
    }

    /// <summary>A half sine hump over [from, to], zero outside it.</summary>
    public static float Bump(float phase, float from, float to)
    {
        if (phase <= from || phase >= to) return 0f;
        return DetMath.Sin(MathF.PI * (phase - from) / (to - from));
    }

    /// <summary>A leg on a hip joint, a knee joint under it and an ankle joint under that, walking in
    /// place: the hip swings, the knee bends while the foot is up, the ankle keeps the foot level. The
    /// hip joint is planted once the foot is added (<see cref="CubeRig.Plant"/>).</summary>
    public static (int Hip, int Knee, int Ankle) Leg(CubeRig rig, Vector3 hip, Vector3 knee, Vector3 ankle, float offset, float swing, float kneeBend, float lift)
    {
        int h = rig.Joint(hip, p => JointPose.Turn(Swing(p, offset, swing), new Vector3(0f, lift * Lift(p, offset), 0f)));
        int k = rig.Joint(knee, p => JointPose.Turn(kneeBend * Lift(p, offset)), h);
        int a = rig.Joint(ankle, p => JointPose.Turn(-Swing(p, offset, swing) - kneeBend * Lift(p, offset)), k);
        return (h, k, a);
    }
}
