using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Enemies.Walkers;

namespace Zorvek.Game.Authoring.Enemies;

/// <summary>A box that is all mouth, facing the runner: its lid of a head gapes open on a hinge at
/// the back, slams shut on rows of teeth as it hops, lands with a little squash and chatters.</summary>
public static class BitterFigure
{
    private const float Cycle = 1.0f;
    private const float HopHeight = 0.13f;

    public static SceneObject Build(Runtime rt, EnemyKind kind, Material m)
    {
        var b = new EnemyBuilder(rt, kind, m);
        var rig = new CubeRig(b);

        // Stubby legs hang from the body: they rise with the hop (a little less) and point their toes.
        Leg(rig, "leg_n", -0.08f, 0.1f);
        Leg(rig, "leg_f", 0.1f, -0.1f);

        int hop = rig.Joint(new Vector3(0f, 0.15f, 0f), p => new JointPose(new Vector3(0f, 0f, Tilt(p)), new Vector3(0f, Hop(p) - 0.02f * Gait.Bump(p, 0.7f, 0.84f), 0f)));
        var jawFront = rig.Cube("jaw_f", hop, new Vector3(-0.15f, 0.225f, 0f), new Vector3(0.3f, 0.15f, 0.34f));
        var jawBack = rig.Cube("jaw_b", hop, new Vector3(0.15f, 0.225f, 0f), new Vector3(0.3f, 0.15f, 0.34f), reviveTrigger: true);
        int tail = rig.Joint(new Vector3(0.3f, 0.25f, 0f), p => new JointPose(new Vector3(0f, 20f * Gait.Wave(2f * p), 10f * Gait.Wave(2f * p, 0.25f)), Vector3.Zero), hop);
        rig.Cube("tail", tail, new Vector3(0.34f, 0.25f, 0f), new Vector3(0.1f, 0.1f, 0.12f));

        // The lid: four cubes, hinged at the back of the mouth.
        int lid = rig.Joint(new Vector3(0.3f, 0.3f, 0f), p => JointPose.Turn(-36f * Gape(p)), hop);
        var lidFront = rig.Cube("head_fl", lid, new Vector3(-0.15f, 0.43f, 0f), new Vector3(0.3f, 0.25f, 0.34f));
        var lidBack = rig.Cube("head_bl", lid, new Vector3(0.15f, 0.43f, 0f), new Vector3(0.3f, 0.25f, 0.34f));
        rig.Cube("head_fu", lid, new Vector3(-0.15f, 0.68f, 0f), new Vector3(0.3f, 0.25f, 0.34f));
        rig.Cube("head_bu", lid, new Vector3(0.15f, 0.68f, 0f), new Vector3(0.3f, 0.25f, 0.34f));
        Eye(rig, lid, "eye_n", new Vector3(-0.16f, 0.87f, 0.09f));
        Eye(rig, lid, "eye_f", new Vector3(-0.1f, 0.87f, -0.09f));
        rig.Cube("spike_n", lid, new Vector3(0.17f, 0.86f, 0.1f), new Vector3(0.08f, 0.14f, 0.08f), restEuler: new Vector3(0f, 0f, -20f));
        rig.Cube("spike_f", lid, new Vector3(0.2f, 0.86f, -0.1f), new Vector3(0.08f, 0.14f, 0.08f), restEuler: new Vector3(0f, 0f, -20f));

        // Inside of the mouth and the teeth: upper teeth hang from the lid, lower ones stand on the jaw,
        // staggered so they interlock when it shuts.
        var ink = WalkerMaterials.Ink;
        var ivory = WalkerMaterials.Ivory;
        b.Detail(jawFront, new Vector3(0.14f, 0.076f, 0f), new Vector3(0.56f, 0.01f, 0.3f), ink);
        b.Detail(lidFront, new Vector3(0.14f, -0.126f, 0f), new Vector3(0.56f, 0.01f, 0.3f), ink);
        var toothDown = new Vector3(0.045f, 0.065f, 0.04f);
        var toothUp = new Vector3(0.045f, 0.055f, 0.04f);
        foreach (float z in (ReadOnlySpan<float>)[-0.12f, -0.04f, 0.04f, 0.12f])
            b.Detail(lidFront, new Vector3(-0.135f, -0.15f, z), toothDown, ivory);
        foreach (float z in (ReadOnlySpan<float>)[-0.08f, 0f, 0.08f])
            b.Detail(jawFront, new Vector3(-0.135f, 0.1f, z), toothUp, ivory);
        foreach (float x in (ReadOnlySpan<float>)[-0.06f, 0.04f])
            Decor.BothSides(b, lidFront, new Vector3(x, -0.15f, 0.16f), toothDown, ivory);
        foreach (float x in (ReadOnlySpan<float>)[-0.1f, 0f])
            Decor.BothSides(b, lidBack, new Vector3(x, -0.15f, 0.16f), toothDown, ivory);
        foreach (float x in (ReadOnlySpan<float>)[-0.01f, 0.09f])
            Decor.BothSides(b, jawFront, new Vector3(x, 0.1f, 0.16f), toothUp, ivory);
        Decor.BothSides(b, jawBack, new Vector3(-0.05f, 0.1f, 0.16f), toothUp, ivory);

        return b.Finish(rig.Clip(Cycle));
    }

    // The mouth gapes wide, snaps shut as it takes off, and chatters once after landing.
    private static float Gape(float p) =>
        Gait.Ease(p, 0.02f, 0.3f) - Gait.Ease(p, 0.3f, 0.37f) + 0.35f * Gait.Bump(p, 0.8f, 0.95f);

    private static float Hop(float p) => HopHeight * Gait.Bump(p, 0.33f, 0.7f);

    // Rears back while gaping, pitches forward into the bite.
    private static float Tilt(float p) => -6f * (Gait.Ease(p, 0.02f, 0.3f) - Gait.Ease(p, 0.3f, 0.42f)) + 7f * Gait.Bump(p, 0.36f, 0.72f);

    private static void Eye(CubeRig rig, int lid, string name, Vector3 at)
    {
        var eye = rig.Cube(name, lid, at, new Vector3(0.14f, 0.14f, 0.12f));
        var b = rig.Builder;
        b.Detail(eye, new Vector3(-0.02f, -0.005f, 0f), new Vector3(0.11f, 0.11f, 0.126f), WalkerMaterials.Ivory);
        b.Detail(eye, new Vector3(-0.077f, -0.012f, 0f), new Vector3(0.01f, 0.055f, 0.05f), WalkerMaterials.Ink);
        Decor.BothSides(b, eye, new Vector3(-0.045f, -0.012f, 0.065f), new Vector3(0.045f, 0.055f, 0.01f), WalkerMaterials.Ink);
    }

    private static void Leg(CubeRig rig, string name, float x, float z)
    {
        int hip = rig.Joint(new Vector3(x, 0.2f, z), p => JointPose.Turn(16f * Gait.Bump(p, 0.33f, 0.7f), new Vector3(0f, 0.75f * Hop(p), 0f)));
        rig.Cube(name, hip, new Vector3(x, 0.14f, z), new Vector3(0.1f, 0.16f, 0.1f));
        rig.Cube(name + "_foot", hip, new Vector3(x - 0.04f, 0.03f, z), new Vector3(0.18f, 0.06f, 0.12f));
        rig.Plant(hip, name + "_foot");
    }
}
