/*
 * Builds a dragonfly from cubes and bakes a hover with one forward dart into a clip. Dart gives
 * the lunge as an amount from 0 to 1, which the body group turns into a push and a pitch; the two
 * tail groups read it slightly later, so the tail trails. The four wings are made by nested loops
 * over side and pair, each a rigid group beating WingBeats times per clip.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Enemies.Flyers;

namespace Zorvek.Game.Authoring.Enemies;

/// <summary>A dragonfly: a long thin body with a curling tail, big amber eyes and four wings in a
/// blur, hovering and darting at the runner now and then.</summary>
public static class DragonflyFigure
{
    private const float Length = 1.0f;
    /// <summary>
    /// Kept whole so the wings finish the clip in the pose they started from.
    /// </summary>
    private const int WingBeats = 9;

    public static SceneObject Build(Runtime rt, EnemyKind kind, Material m)
    {
        var b = new EnemyBuilder(rt, kind, m);
        var rig = new FlierRig(b);
        int body = rig.Group(new Vector3(-0.2f, 0.5f, 0f), p =>
        {
            // Forward is −x, so a full dart moves the body 0.14 ahead and tips its nose down by 7
            // degrees.
            float dart = Dart(p);
            return new GroupPose(new Vector3(-0.14f * dart, 0.03f * Cycle.Sin(p, 2), 0f), new Vector3(0f, 0f, 7f * dart + 2f * Cycle.Sin(p, 2, 0.2f)));
        });
        // The tail curls down and up, a beat behind the body.
        int tail = rig.Group(new Vector3(-0.16f, 0.5f, 0f), p => GroupPose.Turn(0f, 0f, 4f * Cycle.Sin(p, 2, 0.15f) - 5f * Dart(p - 0.05f)), body);
        // Reads the dart 0.1 late, against 0.05 for the tail's first half, so the lunge runs down
        // the tail.
        int tailEnd = rig.Group(new Vector3(0.18f, 0.52f, 0f), p => GroupPose.Turn(0f, 0f, 6f * Cycle.Sin(p, 2, 0.3f) - 6f * Dart(p - 0.1f)), tail);

        var head = rig.Cube("head", body, new Vector3(-0.46f, 0.52f, 0f), new Vector3(0.13f, 0.13f, 0.15f));
        b.Detail(head, new Vector3(-0.02f, 0.03f, 0.07f), new Vector3(0.1f, 0.1f, 0.06f), FlierMaterials.Amber);
        b.Detail(head, new Vector3(-0.02f, 0.03f, -0.07f), new Vector3(0.1f, 0.1f, 0.06f), FlierMaterials.Amber);
        b.Detail(head, new Vector3(-0.07f, -0.04f, 0f), new Vector3(0.03f, 0.04f, 0.06f), FlierMaterials.Ivory);
        rig.Cube("thorax", body, new Vector3(-0.29f, 0.52f, 0f), new Vector3(0.2f, 0.17f, 0.15f), reviveTrigger: true);
        rig.Cube("tail1", tail, new Vector3(-0.13f, 0.5f, 0f), new Vector3(0.13f, 0.1f, 0.1f));
        rig.Cube("tail2", tail, new Vector3(-0.01f, 0.5f, 0f), new Vector3(0.12f, 0.085f, 0.085f));
        var t3 = rig.Cube("tail3", tail, new Vector3(0.11f, 0.51f, 0f), new Vector3(0.12f, 0.075f, 0.075f));
        rig.Cube("tail4", tailEnd, new Vector3(0.23f, 0.52f, 0f), new Vector3(0.12f, 0.07f, 0.07f));
        var t5 = rig.Cube("tail5", tailEnd, new Vector3(0.35f, 0.54f, 0f), new Vector3(0.12f, 0.06f, 0.06f), restEuler: new Vector3(0f, 0f, 8f));
        rig.Cube("tailTip", tailEnd, new Vector3(0.45f, 0.57f, 0f), new Vector3(0.08f, 0.07f, 0.05f), restEuler: new Vector3(0f, 0f, 20f));
        // A thin ring round the segment: 0.08 across against 0.075, so it shows on each side.
        b.Detail(t3, new Vector3(0f, 0f, 0f), new Vector3(0.03f, 0.08f, 0.08f), FlierMaterials.Amber);
        b.Detail(t5, new Vector3(0f, 0f, 0f), new Vector3(0.03f, 0.065f, 0.065f), FlierMaterials.Amber);

        for (int side = 1; side >= -1; side -= 2)
        {
            string s = side > 0 ? "N" : "F";
            float z = side;
            rig.Cube("leg" + s, body, new Vector3(-0.3f, 0.4f, 0.05f * z), new Vector3(0.035f, 0.12f, 0.035f), restEuler: new Vector3(0f, 0f, -20f));
            // Front and back pairs beat in turn, too fast to follow.
            for (int pair = 0; pair < 2; pair++)
            {
                string w = (pair == 0 ? "fore" : "hind") + s;
                float x = pair == 0 ? -0.33f : -0.25f;
                float sweep = pair == 0 ? 8f : 22f;
                // Half a beat apart: the hind pair is up while the fore pair is down.
                float lag = pair * 0.5f;
                int wing = rig.Group(new Vector3(x, 0.6f, 0.06f * z), p => GroupPose.Turn(-z * (8f + 38f * Cycle.Sin(p, WingBeats, lag)), 0f, 0f), body);
                // Unit vector from the wing root outwards, swept towards the tail. A sweep of 22
                // degrees gives about (0.375, 0, ±0.927), and euler turns the cubes to lie along
                // it.
                var dir = new Vector3(DetMath.Sin(sweep * MathF.PI / 180f), 0f, z * DetMath.Cos(sweep * MathF.PI / 180f));
                var root = new Vector3(x, 0.6f, 0.06f * z);
                var euler = new Vector3(0f, z * sweep, 0f);
                rig.Cube(w + "In", wing, root + dir * 0.14f, new Vector3(0.11f, 0.025f, 0.22f), restEuler: euler);
                // Covers 0.24 to 0.44 along dir; the inner cube covers 0.03 to 0.25, so the two
                // overlap by 0.01.
                rig.Cube(w + "Out", wing, root + dir * 0.34f, new Vector3(0.09f, 0.025f, 0.2f), restEuler: euler);
            }
        }

        // Eight steps for each of the nine beats; fewer would blur the fast sine into a wrong
        // motion, so keep the 9 equal to WingBeats.
        var clip = rig.Bake(Length, 9 * 8);
        return b.Finish(clip);
    }

    /// <summary>0 while hovering, a quick lunge forward at 0.45 of the cycle, then a slow drift back.</summary>
    private static float Dart(float p)
    {
        // Wraps into 0 to 1, because the tail passes p − 0.05 and p − 0.1, which are negative
        // early on: −0.03 becomes 0.97, the end of the previous cycle.
        p -= MathF.Floor(p);
        if (p < 0.45f) return 0f;
        if (p < 0.55f) return Cycle.Smooth((p - 0.45f) / 0.1f);
        // Returns over 0.4 of the cycle, four times as long as the lunge; past 0.95 the argument
        // exceeds 1, so staying at 0 relies on Smooth levelling off.
        return 1f - Cycle.Smooth((p - 0.55f) / 0.4f);
    }
}
