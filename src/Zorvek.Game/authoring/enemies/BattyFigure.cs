/*
 * Builds a chubby bat from cubes and bakes one slow flap into a clip. Build sets up the builder
 * and rig, then hangs everything from a single body group, so its bob and roll carry face, ears,
 * feet and wings along. Ears and wings add their own groups on top, made in a loop that runs once
 * per side. Once all groups exist, the rig bakes their poses and the builder finishes the object.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Enemies.Flyers;

namespace Zorvek.Game.Authoring.Enemies;

/// <summary>A round, chubby bat with big ears and amber eyes: slow heavy flaps, wobbling as it hovers.</summary>
public static class BattyFigure
{
    /// <summary>
    /// Each pose here runs one cycle per clip, so this is also the duration of one flap; raising it
    /// slows the wings, ears and wobble together.
    /// </summary>
    private const float Length = 0.8f;

    public static SceneObject Build(Runtime rt, EnemyKind kind, Material m)
    {
        var b = new EnemyBuilder(rt, kind, m);
        var rig = new FlierRig(b);
        // Heavier than the bat: it sags on the upstroke, is lifted by the downstroke, and rolls a little.
        int body = rig.Group(new Vector3(0f, 0.5f, 0f), p => new GroupPose(
            new Vector3(0f, 0.07f * Cycle.Sin(p, 1, 0.3f), 0f), new Vector3(5f * Cycle.Sin(p, 1, 0.15f), 0f, 6f * Cycle.Sin(p, 1, 0.05f))));

        // Two crossed blocks make a round ball of a body.
        var wide = rig.Cube("bodyWide", body, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.34f, 0.38f), reviveTrigger: true);
        // Shares its centre with the wide block: that one stands out 0.08 at front and back, this
        // one 0.08 above and below.
        rig.Cube("bodyTall", body, new Vector3(0f, 0.5f, 0f), new Vector3(0.34f, 0.5f, 0.42f));
        var face = rig.Cube("face", body, new Vector3(-0.2f, 0.56f, 0f), new Vector3(0.14f, 0.26f, 0.3f));
        rig.Cube("tuft", body, new Vector3(0.04f, 0.77f, 0f), new Vector3(0.1f, 0.07f, 0.1f), restEuler: new Vector3(0f, 0f, -20f));
        b.Detail(face, new Vector3(-0.06f, 0.05f, 0.08f), new Vector3(0.06f, 0.09f, 0.08f), FlierMaterials.Amber);
        b.Detail(face, new Vector3(-0.06f, 0.05f, -0.08f), new Vector3(0.06f, 0.09f, 0.08f), FlierMaterials.Amber);
        b.Detail(face, new Vector3(-0.05f, -0.1f, 0.04f), new Vector3(0.04f, 0.06f, 0.04f), FlierMaterials.Ivory);
        b.Detail(wide, new Vector3(-0.1f, -0.12f, 0f), new Vector3(0.2f, 0.08f, 0.3f), FlierMaterials.Ivory);

        for (int side = 1; side >= -1; side -= 2)
        {
            string s = side > 0 ? "N" : "F";
            float z = side;
            // Big ears that flick back a little on every beat.
            int ear = rig.Group(new Vector3(-0.04f, 0.74f, 0.12f * z), p => GroupPose.Turn(-z * 6f, 0f, -10f * Cycle.Sin(p, 1, 0.25f)), body);
            // Base and tip share the ear group, so the fixed 6 degree lean and the moving flick
            // turn them as one piece; restEuler only slants each cube within it.
            rig.Cube("ear" + s, ear, new Vector3(-0.05f, 0.84f, 0.13f * z), new Vector3(0.14f, 0.18f, 0.07f), restEuler: new Vector3(0f, 0f, -8f));
            rig.Cube("earTip" + s, ear, new Vector3(-0.02f, 0.98f, 0.14f * z), new Vector3(0.08f, 0.12f, 0.05f), restEuler: new Vector3(0f, 0f, -16f));
            rig.Cube("foot" + s, body, new Vector3(0.04f, 0.22f, 0.09f * z), new Vector3(0.07f, 0.1f, 0.07f));

            int wing = rig.Group(new Vector3(0.02f, 0.56f, 0.19f * z), p => GroupPose.Turn(-z * (10f + 45f * Cycle.Beat(p, 1, 0f, 0.45f)), 0f, 0f), body);
            // Pivots at z 0.4, where the inner cube (0.19 to 0.41) meets the outer one (0.4 to
            // 0.58). The 0.12 lag makes the fold trail the shoulder.
            int outer = rig.Group(new Vector3(0.02f, 0.56f, 0.4f * z), p => GroupPose.Turn(-z * 25f * Cycle.Beat(p, 1, 0.12f, 0.45f), 0f, 0f), wing);
            rig.Cube("wingIn" + s, wing, new Vector3(0.04f, 0.56f, 0.3f * z), new Vector3(0.28f, 0.06f, 0.22f));
            rig.Cube("wingOut" + s, outer, new Vector3(0.07f, 0.56f, 0.49f * z), new Vector3(0.22f, 0.06f, 0.18f));
            rig.Cube("wingTip" + s, outer, new Vector3(0.1f, 0.54f, 0.61f * z), new Vector3(0.12f, 0.06f, 0.08f));
        }

        var clip = rig.Bake(Length, 32);
        return b.Finish(clip);
    }
}
