using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Enemies.Walkers;

namespace Zorvek.Game.Authoring.Enemies;

/// <summary>A shambling zombie facing the runner: arms held out in front, a forward stoop that
/// lurches with each dragging step, a lolling head with a slack jaw and glowing eyes.</summary>
public static class ZombieFigure
{
    private const float Cycle = 1.4f;
    private const float Dx = 0.13f; // the figure is drawn round this x so its box is centred

    public static SceneObject Build(Runtime rt, EnemyKind kind, Material m)
    {
        var b = new EnemyBuilder(rt, kind, m);
        var rig = new CubeRig(b);

        // The near leg steps; the far one drags, shorter and lower.
        Leg(rig, "leg_n", 0.1f, 0f, 15f, 30f, 0.06f);
        Leg(rig, "leg_f", -0.1f, 0.5f, 9f, 16f, 0.025f);

        // Hips bob twice a cycle; the upper body stoops forward and lurches with the steps.
        int pelvis = rig.Joint(At(0.05f, 0.56f), p => JointPose.Move(new Vector3(0f, 0.015f * Gait.Cos(2f * p), 0f)));
        rig.Cube("pelvis", pelvis, At(0.05f, 0.57f), new Vector3(0.3f, 0.13f, 0.3f));
        int torso = rig.Joint(At(0.05f, 0.6f), p => new JointPose(new Vector3(5f * Gait.Wave(p), 0f, 10f + 4f * Gait.Wave(2f * p, 0.1f)), Vector3.Zero), pelvis);
        rig.Cube("belly", torso, At(0.05f, 0.72f), new Vector3(0.27f, 0.18f, 0.26f), reviveTrigger: true);
        var chest = rig.Cube("chest", torso, At(0.04f, 0.91f), new Vector3(0.32f, 0.22f, 0.32f));
        b.Detail(chest, new Vector3(0.05f, -0.07f, 0.162f), new Vector3(0.1f, 0.07f, 0.01f), WalkerMaterials.Ink);

        int neck = rig.Joint(At(0.03f, 1.02f), p => new JointPose(new Vector3(12f * Gait.Wave(p, 0.2f), 0f, 8f + 6f * Gait.Wave(p, 0.45f)), Vector3.Zero), torso);
        var head = rig.Cube("head", neck, At(0f, 1.14f), new Vector3(0.24f, 0.24f, 0.24f), restEuler: new Vector3(0f, 0f, -6f));
        Decor.GlowEyes(b, head, new Vector3(-0.07f, 0.03f, 0.122f), new Vector2(0.06f, 0.05f));
        b.Detail(head, new Vector3(0.02f, 0.125f, 0.02f), new Vector3(0.14f, 0.02f, 0.12f), WalkerMaterials.Ink);
        int jaw = rig.Joint(At(0.06f, 1.03f), p => JointPose.Turn(6f + 6f * Gait.Wave(2f * p, 0.3f)), neck);
        var jawPart = rig.Cube("jaw", jaw, At(-0.03f, 1.01f), new Vector3(0.17f, 0.06f, 0.19f));
        b.Detail(jawPart, new Vector3(-0.08f, 0.01f, 0f), new Vector3(0.02f, 0.03f, 0.1f), WalkerMaterials.Ink);

        // Arms out front, held level against the stoop, bobbing out of step with each other.
        Arm(rig, "arm_n", torso, 0.2f, 0f);
        Arm(rig, "arm_f", torso, -0.2f, 0.35f);

        return b.Finish(rig.Clip(Cycle));
    }

    /// <summary>A point of the figure as drawn, moved by <see cref="Dx"/> so its box is centred.</summary>
    private static Vector3 At(float x, float y, float z = 0f) => new(x + Dx, y, z);

    private static void Leg(CubeRig rig, string name, float z, float offset, float swing, float knee, float lift)
    {
        var leg = Gait.Leg(rig, At(0.05f, 0.52f, z), At(0.05f, 0.3f, z), At(0.05f, 0.08f, z), offset, swing, knee, lift);
        rig.Cube(name + "_thigh", leg.Hip, At(0.05f, 0.41f, z), new Vector3(0.13f, 0.23f, 0.13f));
        rig.Cube(name + "_shin", leg.Knee, At(0.05f, 0.19f, z), new Vector3(0.12f, 0.23f, 0.12f));
        rig.Cube(name + "_foot", leg.Ankle, At(0.01f, 0.04f, z), new Vector3(0.2f, 0.08f, 0.14f));
        rig.Plant(leg.Hip, name + "_foot");
    }

    private static void Arm(CubeRig rig, string name, int torso, float z, float offset)
    {
        int shoulder = rig.Joint(At(0.04f, 0.97f, z), p => JointPose.Turn(-10f + 7f * Gait.Wave(p, offset)), torso);
        rig.Cube(name + "_upper", shoulder, At(-0.08f, 0.97f, z), new Vector3(0.24f, 0.1f, 0.1f));
        int elbow = rig.Joint(At(-0.19f, 0.97f, z), p => JointPose.Turn(4f + 5f * Gait.Wave(p, offset + 0.15f)), shoulder);
        rig.Cube(name + "_fore", elbow, At(-0.3f, 0.965f, z), new Vector3(0.22f, 0.09f, 0.09f));
        var hand = rig.Cube(name + "_hand", elbow, At(-0.45f, 0.955f, z), new Vector3(0.1f, 0.11f, 0.11f));
        for (int f = -1; f <= 1; f++)
            rig.Builder.Detail(hand, new Vector3(-0.065f, -0.02f, 0.035f * f), new Vector3(0.04f, 0.025f, 0.02f), WalkerMaterials.Ivory);
    }
}
