using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Enemies.Walkers;

namespace Zorvek.Game.Authoring.Enemies;

/// <summary>A boxy cow facing the runner: horns, spots, a chewing snout, four legs walking in place
/// (one after another, hind then fore) and a swishing tail.</summary>
public static class CowFigure
{
    private const float Cycle = 1.2f;
    private const float Dx = 0.12f; // the figure is drawn round this x so its box is centred

    public static SceneObject Build(Runtime rt, EnemyKind kind, Material m)
    {
        var b = new EnemyBuilder(rt, kind, m);
        var rig = new CubeRig(b);

        // Legs: near (+z) and far (−z), fore (−x) and hind; a walk, each foot a quarter cycle apart.
        Leg(rig, "hind_n", 0.30f, 0.13f, 0.00f, -12f);
        Leg(rig, "fore_n", -0.30f, 0.13f, 0.25f, 18f);
        Leg(rig, "hind_f", 0.30f, -0.13f, 0.50f, -12f);
        Leg(rig, "fore_f", -0.30f, -0.13f, 0.75f, 18f);

        int body = rig.Joint(At(0f, 0.6f), p => new JointPose(new Vector3(0f, 0f, 1.2f * Gait.Wave(p, 0.1f)), new Vector3(0f, 0.012f * Gait.Cos(2f * p), 0f)));
        var torsoFront = rig.Cube("torso_f", body, At(-0.27f, 0.62f), new Vector3(0.3f, 0.34f, 0.42f));
        var torso = rig.Cube("torso_m", body, At(0.02f, 0.63f), new Vector3(0.3f, 0.35f, 0.42f), reviveTrigger: true);
        var torsoBack = rig.Cube("torso_b", body, At(0.3f, 0.62f), new Vector3(0.28f, 0.33f, 0.4f));
        rig.Cube("udder", body, At(0.16f, 0.42f), new Vector3(0.15f, 0.1f, 0.16f));
        Decor.BothSides(b, torsoFront, new Vector3(0.03f, 0.04f, 0.212f), new Vector3(0.14f, 0.12f, 0.01f), WalkerMaterials.Ink);
        Decor.BothSides(b, torso, new Vector3(0.06f, -0.06f, 0.212f), new Vector3(0.12f, 0.1f, 0.01f), WalkerMaterials.Ink);
        Decor.BothSides(b, torsoBack, new Vector3(-0.02f, 0.07f, 0.202f), new Vector3(0.1f, 0.12f, 0.01f), WalkerMaterials.Ink);

        // Head: the neck nods twice a cycle; the snout chews side to side.
        int neck = rig.Joint(At(-0.36f, 0.7f), p => JointPose.Turn(-3f + 5f * Gait.Wave(2f * p)), body);
        rig.Cube("neck", neck, At(-0.45f, 0.75f), new Vector3(0.18f, 0.22f, 0.26f));
        int head = rig.Joint(At(-0.5f, 0.8f), p => JointPose.Turn(3f * Gait.Wave(2f * p, 0.15f)), neck);
        var headPart = rig.Cube("head", head, At(-0.6f, 0.84f), new Vector3(0.28f, 0.26f, 0.3f));
        int chew = rig.Joint(At(-0.68f, 0.8f), p => new JointPose(new Vector3(0f, 6f * Gait.Wave(3f * p), 4f * Gait.Wave(3f * p, 0.25f)), new Vector3(0f, 0f, 0.012f * Gait.Wave(3f * p))), head);
        var snout = rig.Cube("snout", chew, At(-0.78f, 0.76f), new Vector3(0.16f, 0.16f, 0.26f));
        Decor.Eyes(b, headPart, new Vector3(-0.06f, 0.04f, 0.152f), 0.07f);
        for (int side = -1; side <= 1; side += 2)
        {
            b.Detail(headPart, new Vector3(0.04f, 0.15f, 0.15f * side), new Vector3(0.06f, 0.05f, 0.12f), WalkerMaterials.Ivory);
            b.Detail(headPart, new Vector3(0.04f, 0.21f, 0.2f * side), new Vector3(0.05f, 0.1f, 0.05f), WalkerMaterials.Ivory);
            b.Detail(headPart, new Vector3(0.11f, 0.07f, 0.19f * side), new Vector3(0.06f, 0.05f, 0.09f), m);
            b.Detail(snout, new Vector3(-0.081f, 0.02f, 0.06f * side), new Vector3(0.01f, 0.04f, 0.04f), WalkerMaterials.Ink);
        }

        // Tail: swings and sways from the rump, its tuft trailing behind.
        int tail = rig.Joint(At(0.44f, 0.76f), p => new JointPose(new Vector3(16f * Gait.Wave(p), 0f, 14f + 12f * Gait.Wave(p, 0.3f)), Vector3.Zero), body);
        rig.Cube("tail", tail, At(0.47f, 0.63f), new Vector3(0.07f, 0.26f, 0.07f));
        int tuft = rig.Joint(At(0.47f, 0.5f), p => JointPose.Turn(10f * Gait.Wave(p, 0.1f)), tail);
        rig.Cube("tuft", tuft, At(0.47f, 0.46f), new Vector3(0.1f, 0.1f, 0.1f));

        return b.Finish(rig.Clip(Cycle));
    }

    /// <summary>A point of the figure as drawn, moved by <see cref="Dx"/> so its box is centred.</summary>
    private static Vector3 At(float x, float y, float z = 0f) => new(x + Dx, y, z);

    private static void Leg(CubeRig rig, string name, float x, float z, float offset, float kneeBend)
    {
        var leg = Gait.Leg(rig, At(x, 0.44f, z), At(x, 0.21f, z), At(x, 0.02f, z), offset, 16f, kneeBend, 0.06f);
        rig.Cube(name + "_u", leg.Hip, At(x, 0.33f, z), new Vector3(0.12f, 0.25f, 0.12f));
        var lower = rig.Cube(name + "_l", leg.Knee, At(x, 0.105f, z), new Vector3(0.12f, 0.21f, 0.12f));
        rig.Builder.Detail(lower, new Vector3(0f, -0.068f, 0f), new Vector3(0.135f, 0.064f, 0.135f), WalkerMaterials.Ink);
        rig.Plant(leg.Hip, name + "_l");
    }
}
