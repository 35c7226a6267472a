/*
 * Assembles a bat from cubes and bakes its hover and wing beat into one clip. Build wraps an
 * EnemyBuilder in a FlierRig, then declares moving groups from the body outwards, since a child
 * group or cube needs the int handle of its parent. Positions of groups and cubes are given in
 * figure space, while a detail is placed relative to the cube it sits on. Bake turns the pose
 * functions into the clip, and Finish hands back the object with it.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Enemies.Flyers;

namespace Zorvek.Game.Authoring.Enemies;

/// <summary>A small bat: pointed ears, red eyes and fangs, wings that beat fast while it bobs on the spot.</summary>
public static class BatFigure
{
    private const float Length = 0.4f;

    public static SceneObject Build(Runtime rt, EnemyKind kind, Material m)
    {
        var b = new EnemyBuilder(rt, kind, m);
        var rig = new FlierRig(b);
        // The body rises on each downstroke and sinks as the wings come back up.
        int body = rig.Group(new Vector3(0f, 0.55f, 0f), p => new GroupPose(
            new Vector3(0f, 0.05f * Cycle.Sin(p, 1, 0.3f), 0f), new Vector3(0f, 0f, 4f * Cycle.Sin(p, 1, 0.1f))));

        rig.Cube("body", body, new Vector3(0.02f, 0.55f, 0f), new Vector3(0.28f, 0.32f, 0.26f), reviveTrigger: true);
        var head = rig.Cube("head", body, new Vector3(-0.1f, 0.8f, 0f), new Vector3(0.24f, 0.2f, 0.22f));
        var snout = rig.Cube("snout", body, new Vector3(-0.25f, 0.76f, 0f), new Vector3(0.08f, 0.1f, 0.12f));
        rig.Cube("tail", body, new Vector3(0.2f, 0.44f, 0f), new Vector3(0.1f, 0.1f, 0.1f), restEuler: new Vector3(0f, 0f, 30f));
        // The figure faces −x. The head reaches 0.12 forward of its centre and the eye 0.11 +
        // 0.025 = 0.135, so 0.015 of it shows.
        b.Detail(head, new Vector3(-0.11f, 0.02f, 0.07f), new Vector3(0.05f, 0.06f, 0.05f), FlierMaterials.Glow);
        b.Detail(head, new Vector3(-0.11f, 0.02f, -0.07f), new Vector3(0.05f, 0.06f, 0.05f), FlierMaterials.Glow);
        b.Detail(snout, new Vector3(-0.02f, -0.07f, 0.035f), new Vector3(0.025f, 0.05f, 0.025f), FlierMaterials.Ivory);
        b.Detail(snout, new Vector3(-0.02f, -0.07f, -0.035f), new Vector3(0.025f, 0.05f, 0.025f), FlierMaterials.Ivory);

        for (int side = 1; side >= -1; side -= 2)
        {
            string s = side > 0 ? "N" : "F";
            float z = side;
            rig.Cube("ear" + s, body, new Vector3(-0.06f, 0.96f, 0.07f * z), new Vector3(0.07f, 0.15f, 0.05f), restEuler: new Vector3(0f, 0f, -14f));
            rig.Cube("foot" + s, body, new Vector3(0.06f, 0.33f, 0.07f * z), new Vector3(0.05f, 0.12f, 0.05f));

            // Each wing turns about its shoulder; the outer half folds about the elbow a moment later.
            int wing = rig.Group(new Vector3(0f, 0.62f, 0.13f * z), p => GroupPose.Turn(-z * (12f + 52f * Cycle.Beat(p)), 0f, 0f), body);
            // Parented to the wing, so this fold adds to the shoulder's turn instead of replacing
            // it.
            int outer = rig.Group(new Vector3(0f, 0.62f, 0.38f * z), p => GroupPose.Turn(-z * 22f * Cycle.Beat(p, 1, 0.1f), 0f, 0f), wing);
            rig.Cube("wingIn" + s, wing, new Vector3(0.03f, 0.62f, 0.26f * z), new Vector3(0.26f, 0.05f, 0.26f));
            // Spans z 0.38 to 0.62, starting exactly at the elbow pivot; the inner cube ends at
            // 0.39, so no gap opens as the wing folds. Move pivot and cubes together.
            rig.Cube("wingOut" + s, outer, new Vector3(0.06f, 0.62f, 0.5f * z), new Vector3(0.22f, 0.05f, 0.24f));
            rig.Cube("wingTip" + s, outer, new Vector3(-0.02f, 0.62f, 0.66f * z), new Vector3(0.08f, 0.06f, 0.1f));
        }

        var clip = rig.Bake(Length, 24);
        return b.Finish(clip);
    }
}
