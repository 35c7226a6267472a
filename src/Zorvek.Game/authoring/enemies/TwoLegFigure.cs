using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Enemies.Walkers;

namespace Zorvek.Game.Authoring.Enemies;

/// <summary>A two-legged bird walker facing the runner: a round body on long back-bent legs with big
/// clawed feet, marching briskly in place while its head pecks forward with every step.</summary>
public static class TwoLegFigure
{
    /// <summary>
    /// Seconds for one loop, holding a step of each leg; at the rig's default 40 samples a second
    /// this gives 32 steps.
    /// </summary>
    private const float Cycle = 0.8f;

    public static SceneObject Build(Runtime rt, EnemyKind kind, Material m)
    {
        var b = new EnemyBuilder(rt, kind, m);
        var rig = new CubeRig(b);

        Leg(rig, "leg_n", 0.09f, 0f);
        Leg(rig, "leg_f", -0.09f, 0.5f);

        // The body dips on each footfall and rocks a little.
        int body = rig.Joint(new Vector3(0f, 0.7f, 0f), p => new JointPose(new Vector3(0f, 0f, 2f * Gait.Wave(p)), new Vector3(0f, 0.022f * Gait.Cos(2f * p), 0f)));
        rig.Cube("body", body, new Vector3(0.02f, 0.72f, 0f), new Vector3(0.34f, 0.28f, 0.32f), reviveTrigger: true);
        rig.Cube("rump", body, new Vector3(0.24f, 0.77f, 0f), new Vector3(0.22f, 0.2f, 0.26f), restEuler: new Vector3(0f, 0f, 15f));
        int tail = rig.Joint(new Vector3(0.32f, 0.82f, 0f), p => JointPose.Turn(6f * Gait.Wave(2f * p, 0.2f)), body);
        rig.Cube("tail", tail, new Vector3(0.42f, 0.9f, 0f), new Vector3(0.2f, 0.08f, 0.22f), restEuler: new Vector3(0f, 0f, 35f));
        for (int side = -1; side <= 1; side += 2)
        {
            string name = side > 0 ? "wing_n" : "wing_f";
            int wing = rig.Joint(new Vector3(-0.06f, 0.8f, 0.17f * side), p => new JointPose(new Vector3(-10f * side * (1f + Gait.Wave(2f * p)), 0f, 4f * Gait.Wave(2f * p)), Vector3.Zero), body);
            rig.Cube(name, wing, new Vector3(0.07f, 0.74f, 0.18f * side), new Vector3(0.26f, 0.14f, 0.05f), restEuler: new Vector3(0f, 0f, 12f));
        }

        // Neck and head: the head thrusts forward and back with each step, the way birds walk.
        int neck = rig.Joint(new Vector3(-0.12f, 0.82f, 0f), p => JointPose.Turn(4f * Gait.Wave(2f * p, 0.1f)), body);
        rig.Cube("neck_l", neck, new Vector3(-0.15f, 0.88f, 0f), new Vector3(0.1f, 0.15f, 0.12f), restEuler: new Vector3(0f, 0f, 25f));
        int head = rig.Joint(new Vector3(-0.22f, 1f, 0f), p => JointPose.Move(new Vector3(-0.045f * Gait.Cos(2f * p, 0.05f), 0.012f * Gait.Wave(2f * p), 0f)), neck);
        rig.Cube("neck_u", head, new Vector3(-0.22f, 0.99f, 0f), new Vector3(0.1f, 0.15f, 0.11f), restEuler: new Vector3(0f, 0f, 10f));
        var headPart = rig.Cube("head", head, new Vector3(-0.27f, 1.1f, 0f), new Vector3(0.22f, 0.18f, 0.2f));
        var beak = rig.Cube("beak", head, new Vector3(-0.45f, 1.08f, 0f), new Vector3(0.16f, 0.07f, 0.1f));
        Decor.Eyes(b, headPart, new Vector3(-0.03f, 0.03f, 0.102f), 0.07f);
        b.Detail(headPart, new Vector3(0.02f, 0.1f, 0f), new Vector3(0.12f, 0.04f, 0.04f), WalkerMaterials.Glow);
        b.Detail(beak, new Vector3(-0.07f, -0.005f, 0f), new Vector3(0.04f, 0.06f, 0.08f), WalkerMaterials.Ivory);

        return b.Finish(rig.Clip(Cycle));
    }

    // A back-bent leg: thigh from the hip down and back to the knee, shin down and forward to the ankle.
    private static void Leg(CubeRig rig, string name, float z, float offset)
    {
        var leg = Gait.Leg(rig, new Vector3(-0.02f, 0.6f, z), new Vector3(0.07f, 0.38f, z), new Vector3(-0.03f, 0.08f, z), offset, 22f, -34f, 0.1f);
        // Centred midway between hip and knee and tilted along the line joining them: 0.09 across
        // and 0.22 down gives about 22 degrees. The cube is 0.27 long against a gap of 0.24, so it
        // overlaps both joints.
        rig.Cube(name + "_thigh", leg.Hip, new Vector3(0.025f, 0.49f, z), new Vector3(0.1f, 0.27f, 0.1f), restEuler: new Vector3(0f, 0f, 22f));
        rig.Cube(name + "_shin", leg.Knee, new Vector3(0.02f, 0.23f, z), new Vector3(0.08f, 0.34f, 0.08f), restEuler: new Vector3(0f, 0f, -18f));
        var foot = rig.Cube(name + "_foot", leg.Ankle, new Vector3(-0.09f, 0.03f, z), new Vector3(0.3f, 0.06f, 0.16f));
        for (int t = -1; t <= 1; t++)
            rig.Builder.Detail(foot, new Vector3(-0.165f, -0.01f, 0.05f * t), new Vector3(0.05f, 0.04f, 0.035f), WalkerMaterials.Ivory);
        rig.Builder.Detail(foot, new Vector3(0.165f, 0f, 0f), new Vector3(0.04f, 0.03f, 0.03f), WalkerMaterials.Ivory);
        // Needs the foot cube already added, as it is found by name. The sole rests at 0.03 - 0.06
        // / 2 = 0, so the whole leg is raised or lowered to keep it there plus the hip's lift.
        rig.Plant(leg.Hip, name + "_foot");
    }
}
