using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Enemies.Walkers;

namespace Zorvek.Game.Authoring.Enemies;

/// <summary>A lobster facing the runner: two big claws raised in front that open slowly and snap
/// shut in turn, six little legs scuttling in place, a segmented tail that ripples and long feelers.</summary>
public static class LubsterFigure
{
    private const float Cycle = 1.0f;
    private const float Dx = 0.08f; // the figure is drawn round this x so its box is centred

    public static SceneObject Build(Runtime rt, EnemyKind kind, Material m)
    {
        var b = new EnemyBuilder(rt, kind, m);
        var rig = new CubeRig(b);

        // Little legs: three a side, every one a third of a step from the next, two steps a cycle.
        float[] legX = [-0.2f, -0.06f, 0.08f];
        float[] legTilt = [-15f, 0f, 15f];
        for (int i = 0; i < 3; i++)
        {
            Leg(rig, $"leg_n{i}", legX[i], 0.19f, legTilt[i], i / 3f);
            Leg(rig, $"leg_f{i}", legX[i], -0.19f, legTilt[i], i / 3f + 0.5f);
        }

        int body = rig.Joint(At(0f, 0.3f), p => new JointPose(new Vector3(0f, 0f, 1.5f * Gait.Wave(p)), new Vector3(0f, 0.01f * Gait.Cos(4f * p), 0f)));
        rig.Cube("shell", body, At(-0.08f, 0.34f), new Vector3(0.34f, 0.24f, 0.34f), reviveTrigger: true);
        var head = rig.Cube("head", body, At(-0.32f, 0.36f), new Vector3(0.2f, 0.18f, 0.26f));
        for (int side = -1; side <= 1; side += 2)
        {
            b.Detail(head, new Vector3(-0.04f, 0.11f, 0.07f * side), new Vector3(0.03f, 0.07f, 0.03f), m);
            b.Detail(head, new Vector3(-0.05f, 0.16f, 0.07f * side), new Vector3(0.055f, 0.055f, 0.055f), WalkerMaterials.Ink);
        }
        b.Detail(head, new Vector3(-0.12f, 0.02f, 0f), new Vector3(0.06f, 0.04f, 0.05f), m);

        // Feelers sweep up and back from the head and quiver.
        Feeler(rig, body, "feeler_n", 0.07f, 52f, 0f);
        Feeler(rig, body, "feeler_f", -0.07f, 62f, 0.4f);

        // The tail: each segment bends a little after the one before it.
        int t1 = rig.Joint(At(0.03f, 0.33f), p => JointPose.Turn(2.5f * Gait.Wave(2f * p)), body);
        rig.Cube("tail1", t1, At(0.14f, 0.32f), new Vector3(0.24f, 0.2f, 0.28f));
        int t2 = rig.Joint(At(0.24f, 0.31f), p => JointPose.Turn(3f * Gait.Wave(2f * p, -0.1f)), t1);
        rig.Cube("tail2", t2, At(0.31f, 0.3f), new Vector3(0.19f, 0.17f, 0.24f));
        int t3 = rig.Joint(At(0.39f, 0.29f), p => JointPose.Turn(4f * Gait.Wave(2f * p, -0.2f)), t2);
        rig.Cube("tail3", t3, At(0.45f, 0.285f), new Vector3(0.15f, 0.14f, 0.2f));
        int fan = rig.Joint(At(0.5f, 0.28f), p => JointPose.Turn(6f * Gait.Wave(2f * p, -0.3f)), t3);
        rig.Cube("fan", fan, At(0.56f, 0.27f), new Vector3(0.12f, 0.17f, 0.32f), restEuler: new Vector3(0f, 0f, -20f));

        Claw(rig, body, "claw_n", 0.2f, 0f, 0f);
        Claw(rig, body, "claw_f", -0.2f, 0.05f, 0.5f);

        return b.Finish(rig.Clip(Cycle));
    }

    /// <summary>A point of the figure as drawn, moved by <see cref="Dx"/> so its box is centred.</summary>
    private static Vector3 At(float x, float y, float z = 0f) => new(x + Dx, y, z);

    // 0 → 1 while the claw slowly opens, then back to 0 in a snap; <paramref name="offset"/> in cycles.
    private static float Open(float phase, float offset)
    {
        float q = phase + offset;
        q -= MathF.Floor(q);
        return Gait.Ease(q, 0.05f, 0.36f) - Gait.Ease(q, 0.4f, 0.46f);
    }

    private static void Claw(CubeRig rig, int body, string name, float z, float dx, float offset)
    {
        int shoulder = rig.Joint(At(-0.27f, 0.37f, z), p => JointPose.Turn(-8f * Open(p, offset) + 2f * Gait.Wave(p, offset)), body);
        rig.Cube(name + "_arm", shoulder, At(-0.35f + dx, 0.47f, z), new Vector3(0.22f, 0.09f, 0.09f), restEuler: new Vector3(0f, 0f, -48f));
        rig.Cube(name + "_palm", shoulder, At(-0.5f + dx, 0.61f, z), new Vector3(0.24f, 0.2f, 0.16f), restEuler: new Vector3(0f, 0f, -10f));
        int upper = rig.Joint(At(-0.6f + dx, 0.665f, z), p => JointPose.Turn(-36f * Open(p, offset)), shoulder);
        var top = rig.Cube(name + "_top", upper, At(-0.68f + dx, 0.68f, z), new Vector3(0.18f, 0.08f, 0.12f), restEuler: new Vector3(0f, 0f, -6f));
        int lower = rig.Joint(At(-0.6f + dx, 0.555f, z), p => JointPose.Turn(10f * Open(p, offset)), shoulder);
        var bottom = rig.Cube(name + "_low", lower, At(-0.67f + dx, 0.56f, z), new Vector3(0.16f, 0.07f, 0.12f), restEuler: new Vector3(0f, 0f, 4f));
        var b = rig.Builder;
        b.Detail(top, new Vector3(-0.03f, -0.048f, 0f), new Vector3(0.025f, 0.02f, 0.07f), WalkerMaterials.Ivory);
        b.Detail(top, new Vector3(0.03f, -0.048f, 0f), new Vector3(0.025f, 0.02f, 0.07f), WalkerMaterials.Ivory);
        b.Detail(bottom, new Vector3(0f, 0.043f, 0f), new Vector3(0.025f, 0.02f, 0.07f), WalkerMaterials.Ivory);
    }

    private static void Feeler(CubeRig rig, int body, string name, float z, float angle, float offset)
    {
        var root = At(-0.4f, 0.42f, z);
        const float length = 0.42f;
        float a = angle * MathF.PI / 180f;
        int j = rig.Joint(root, p => JointPose.Turn(7f * Gait.Wave(2f * p, offset)), body);
        rig.Cube(name, j, root + new Vector3(DetMath.Cos(a), DetMath.Sin(a), 0f) * (length * 0.5f), new Vector3(length, 0.03f, 0.03f), restEuler: new Vector3(0f, 0f, angle));
    }

    private static void Leg(CubeRig rig, string name, float x, float z, float tilt, float offset)
    {
        const float height = 0.24f;
        float a = tilt * MathF.PI / 180f;
        var centre = At(x, 0.126f, z);
        var top = centre + new Vector3(-DetMath.Sin(a), DetMath.Cos(a), 0f) * (height * 0.5f);
        int hip = rig.Joint(top, p => JointPose.Turn(16f * Gait.Wave(2f * p, offset), new Vector3(0f, 0.035f * Gait.Lift(2f * p, offset), 0f)));
        rig.Cube(name, hip, centre, new Vector3(0.05f, height, 0.05f), restEuler: new Vector3(0f, 0f, tilt));
        rig.Plant(hip, name);
    }
}
