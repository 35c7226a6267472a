/*
 * Builds a small dragon from cubes and bakes its flight into one clip holding two wing beats and
 * one sway of neck and tail. Everything hangs from the body group, with chains of groups for the
 * neck, tail and wings, in which each link inherits the turns of those before it. Growing lags
 * along a chain make the motion travel outwards. Whole numbers of cycles let each sine end where
 * it began, and Bake must follow the last group.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Enemies.Flyers;

namespace Zorvek.Game.Authoring.Enemies;

/// <summary>A small cube dragon: horned head on a curved neck, spiked back, a long tail with a spade,
/// and bat wings that flap twice a cycle while the neck and tail sway.</summary>
public static class DragonFigure
{
    private const float Length = 1.2f;

    public static SceneObject Build(Runtime rt, EnemyKind kind, Material m)
    {
        var b = new EnemyBuilder(rt, kind, m);
        var rig = new FlierRig(b);
        // Bobs twice per clip to keep step with the two wing beats, while the pitch swings only
        // once with the neck and tail.
        int body = rig.Group(new Vector3(0f, 0.55f, 0f), p => new GroupPose(
            new Vector3(0f, 0.06f * Cycle.Sin(p, 2, 0.3f), 0f), new Vector3(0f, 0f, 3f * Cycle.Sin(p, 1))));

        var torso = rig.Cube("torso", body, new Vector3(0.12f, 0.55f, 0f), new Vector3(0.42f, 0.28f, 0.3f), reviveTrigger: true);
        var chest = rig.Cube("chest", body, new Vector3(-0.16f, 0.56f, 0f), new Vector3(0.24f, 0.3f, 0.27f));
        // Spines at x −0.12, 0 and 0.12; each rises to 0.195 above the torso's centre, 0.055 clear
        // of its top.
        for (int i = 0; i < 3; i++)
            b.Detail(torso, new Vector3(-0.12f + 0.12f * i, 0.16f, 0f), new Vector3(0.06f, 0.07f, 0.05f), FlierMaterials.Ivory);
        b.Detail(chest, new Vector3(-0.06f, -0.1f, 0f), new Vector3(0.14f, 0.08f, 0.28f), FlierMaterials.Amber);

        // Neck: three joints, each swaying a little later than the one below it, the head nodding last.
        int neck1 = rig.Group(new Vector3(-0.24f, 0.62f, 0f), p => GroupPose.Turn(0f, 4f * Cycle.Sin(p, 1, 0.05f), 5f * Cycle.Sin(p, 1)), body);
        int neck2 = rig.Group(new Vector3(-0.4f, 0.74f, 0f), p => GroupPose.Turn(0f, 4f * Cycle.Sin(p, 1, 0.1f), 6f * Cycle.Sin(p, 1, 0.08f)), neck1);
        // Turns against the neck so the head stays more level: at equal phase, 5 + 6 − 7 leaves 4
        // degrees.
        int head = rig.Group(new Vector3(-0.5f, 0.92f, 0f), p => GroupPose.Turn(0f, 0f, -7f * Cycle.Sin(p, 1, 0.16f)), neck2);
        // A positive z turn lowers the −x end, so the jaw opens downwards, between 0.55 and 0.85
        // of the cycle only.
        int jaw = rig.Group(new Vector3(-0.58f, 0.94f, 0f), p => GroupPose.Turn(0f, 0f, 10f * Cycle.Pulse(p, 0.55f, 0.85f)), head);
        rig.Cube("neck1", neck1, new Vector3(-0.34f, 0.68f, 0f), new Vector3(0.17f, 0.17f, 0.17f), restEuler: new Vector3(0f, 0f, -30f));
        rig.Cube("neck2", neck2, new Vector3(-0.44f, 0.8f, 0f), new Vector3(0.15f, 0.15f, 0.15f), restEuler: new Vector3(0f, 0f, -20f));
        // Hangs from the head group almost on its pivot, so it turns nearly in place and keeps the
        // joint covered.
        rig.Cube("neck3", head, new Vector3(-0.5f, 0.93f, 0f), new Vector3(0.14f, 0.14f, 0.14f));
        var skull = rig.Cube("head", head, new Vector3(-0.62f, 1.02f, 0f), new Vector3(0.24f, 0.17f, 0.19f));
        var snout = rig.Cube("snout", head, new Vector3(-0.8f, 0.99f, 0f), new Vector3(0.14f, 0.11f, 0.14f));
        var jawCube = rig.Cube("jaw", jaw, new Vector3(-0.74f, 0.92f, 0f), new Vector3(0.22f, 0.05f, 0.12f));
        b.Detail(skull, new Vector3(-0.04f, 0.04f, 0.1f), new Vector3(0.06f, 0.04f, 0.03f), FlierMaterials.Glow);
        b.Detail(skull, new Vector3(-0.04f, 0.04f, -0.1f), new Vector3(0.06f, 0.04f, 0.03f), FlierMaterials.Glow);
        b.Detail(skull, new Vector3(0.1f, 0.11f, 0.06f), new Vector3(0.12f, 0.04f, 0.04f), FlierMaterials.Ivory);
        b.Detail(skull, new Vector3(0.1f, 0.11f, -0.06f), new Vector3(0.12f, 0.04f, 0.04f), FlierMaterials.Ivory);
        b.Detail(snout, new Vector3(-0.02f, -0.065f, 0.05f), new Vector3(0.025f, 0.04f, 0.025f), FlierMaterials.Ivory);
        b.Detail(snout, new Vector3(-0.02f, -0.065f, -0.05f), new Vector3(0.025f, 0.04f, 0.025f), FlierMaterials.Ivory);
        b.Detail(jawCube, new Vector3(0.02f, 0.03f, 0f), new Vector3(0.14f, 0.02f, 0.1f), FlierMaterials.Glow);

        // Tail: a wave running from the hips to the spade.
        int tail = body;
        // Parallel arrays of centre x, centre y and thickness, one entry per tail segment; the
        // loop counts by tx, so all three need the same length.
        float[] tx = [0.4f, 0.56f, 0.7f, 0.82f];
        float[] ty = [0.52f, 0.5f, 0.51f, 0.54f];
        float[] ts = [0.17f, 0.14f, 0.11f, 0.09f];
        for (int i = 0; i < tx.Length; i++)
        {
            // A local declared inside the loop gives each pose function its own lag: 0.08, 0.16,
            // 0.24, 0.32. Using i inside the lambda would share one variable, which ends at 4.
            float lag = 0.08f * (i + 1);
            // Pivots just ahead of the segment's front face: for the first, 0.4 − 0.17 × 0.6 =
            // 0.298 against a face at 0.3065. Reassigning tail makes the next segment a child of
            // this one.
            tail = rig.Group(new Vector3(tx[i] - ts[i] * 0.6f, ty[i], 0f), p => GroupPose.Turn(0f, 5f * Cycle.Sin(p, 1, lag + 0.1f), 7f * Cycle.Sin(p, 1, lag)), tail);
            rig.Cube("tail" + (i + 1), tail, new Vector3(tx[i], ty[i], 0f), new Vector3(ts[i] * 1.1f, ts[i], ts[i]));
        }
        // After the loop, tail holds the last segment's group, so the spade follows the whole
        // wave.
        var spade = rig.Cube("spade", tail, new Vector3(0.92f, 0.58f, 0f), new Vector3(0.12f, 0.12f, 0.05f), restEuler: new Vector3(0f, 0f, 45f));
        b.Detail(spade, Vector3.Zero, new Vector3(0.08f, 0.08f, 0.06f), FlierMaterials.Amber);

        for (int side = 1; side >= -1; side -= 2)
        {
            string s = side > 0 ? "N" : "F";
            float z = side;
            // One leg per side, set apart along x: the near one forward at −0.14, the far one back
            // at 0.24.
            var leg = rig.Cube("leg" + s, body, new Vector3(side > 0 ? -0.14f : 0.24f, 0.36f, 0.09f * z), new Vector3(0.08f, 0.16f, 0.08f), restEuler: new Vector3(0f, 0f, -15f));
            b.Detail(leg, new Vector3(-0.04f, -0.08f, 0f), new Vector3(0.06f, 0.03f, 0.07f), FlierMaterials.Ivory);

            // Wings raised over the back, two slow beats a cycle, the tips trailing.
            int wing = rig.Group(new Vector3(0.04f, 0.68f, 0.13f * z), p => GroupPose.Turn(-z * (25f + 45f * Cycle.Beat(p, 2, 0f, 0.4f)), 0f, 0f), body);
            // The elbow sits at z 0.42, which the inner cubes overrun (to 0.47 and 0.45), hiding
            // the joint as the outer half folds.
            int outer = rig.Group(new Vector3(0.04f, 0.68f, 0.42f * z), p => GroupPose.Turn(-z * 25f * Cycle.Beat(p, 2, 0.1f, 0.4f), 0f, 0f), wing);
            rig.Cube("wingArm" + s, wing, new Vector3(-0.06f, 0.7f, 0.3f * z), new Vector3(0.08f, 0.08f, 0.34f));
            rig.Cube("wingIn" + s, wing, new Vector3(0.1f, 0.68f, 0.3f * z), new Vector3(0.26f, 0.04f, 0.3f));
            rig.Cube("wingOut" + s, outer, new Vector3(0.12f, 0.68f, 0.56f * z), new Vector3(0.3f, 0.04f, 0.26f));
            rig.Cube("wingTip" + s, outer, new Vector3(-0.04f, 0.7f, 0.66f * z), new Vector3(0.08f, 0.08f, 0.14f));
        }

        var clip = rig.Bake(Length, 48);
        return b.Finish(clip);
    }
}
