/*
 * Builds a totem of stacked cubes whose breathing is baked from group poses, while the eyes get
 * hand-made colour and scale tracks. The groups form a chain, d1 to d2 to d3 to top, so each
 * stone's swell also moves what stands on it. Build names the eye details through Eye, bakes the
 * rig, then adds tracks that find those eyes by path. EyeSize ties the eyes' creation to their
 * blink, and Finish comes last, when the clip holds both kinds of motion.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Game.Authoring.Enemies.Flyers;

namespace Zorvek.Game.Authoring.Enemies;

/// <summary>A stone totem: stacked drums under a horned head with glowing eyes. It breathes, a swell
/// running up the stones, its eyes brighten with each breath and blink once.</summary>
public static class ColumnFigure
{
    private const float Length = 1.5f;

    private static readonly Color EyeDim = new(0.55f, 0.08f, 0.05f);
    private static readonly Color EyeBright = new(1f, 0.35f, 0.2f);

    public static SceneObject Build(Runtime rt, EnemyKind kind, Material m)
    {
        var b = new EnemyBuilder(rt, kind, m);
        var rig = new FlierRig(b);
        // Plinth and foot hang from Still rather than a group, so the base stays put while the
        // stones above it breathe.
        rig.Cube("plinth", FlierRig.Still, new Vector3(0f, 0.07f, 0f), new Vector3(0.58f, 0.14f, 0.56f));
        rig.Cube("foot", FlierRig.Still, new Vector3(0f, 0.19f, 0f), new Vector3(0.46f, 0.1f, 0.46f), restEuler: new Vector3(0f, 5f, 0f));

        // Each stone swells about its own foot a little after the one below; the stones above ride on it.
        int d1 = rig.Group(new Vector3(0f, 0.24f, 0f), p => Breath(p, 0f, 0.035f));
        // Each pivot lies on the joint between two stones: drum1 is centred at 0.42 and 0.36 high,
        // so its top is 0.6, which is this pivot. Change a drum's height and the pivots and cubes
        // above it must shift too.
        int d2 = rig.Group(new Vector3(0f, 0.6f, 0f), p => Breath(p, 0.07f, 0.035f), d1);
        int d3 = rig.Group(new Vector3(0f, 0.97f, 0f), p => Breath(p, 0.14f, 0.03f), d2);
        // Written out instead of using Breath because the head also nods; its lag of 0.21
        // continues the 0.07 steps of the drums.
        int top = rig.Group(new Vector3(0f, 1.3f, 0f), p => new GroupPose(Vector3.Zero, new Vector3(0f, 0f, -3f * Cycle.Sin(p, 1, 0.3f)), 1f + 0.02f * Cycle.Sin(p, 1, 0.21f)), d3);

        var drum1 = rig.Cube("drum1", d1, new Vector3(0f, 0.42f, 0f), new Vector3(0.4f, 0.36f, 0.4f), restEuler: new Vector3(0f, -6f, 0f));
        var drum2 = rig.Cube("drum2", d2, new Vector3(0f, 0.785f, 0f), new Vector3(0.37f, 0.37f, 0.37f), reviveTrigger: true, restEuler: new Vector3(0f, 8f, 0f));
        var drum3 = rig.Cube("drum3", d3, new Vector3(0f, 1.135f, 0f), new Vector3(0.4f, 0.33f, 0.4f), restEuler: new Vector3(0f, -4f, 0f));
        b.Detail(drum1, new Vector3(-0.19f, 0.02f, 0f), new Vector3(0.04f, 0.05f, 0.3f), FlierMaterials.Amber);
        b.Detail(drum3, new Vector3(-0.19f, -0.04f, 0f), new Vector3(0.04f, 0.05f, 0.3f), FlierMaterials.Amber);
        for (int side = 1; side >= -1; side -= 2)
        {
            string s = side > 0 ? "N" : "F";
            float z = side;
            // Stubby stone arms folded at the sides.
            rig.Cube("arm" + s, d2, new Vector3(0.02f, 0.76f, 0.24f * z), new Vector3(0.14f, 0.3f, 0.12f), restEuler: new Vector3(z * 8f, 0f, -6f));
            rig.Cube("horn" + s, top, new Vector3(0.04f, 1.78f, 0.16f * z), new Vector3(0.1f, 0.16f, 0.1f), restEuler: new Vector3(z * 14f, 0f, -12f));
        }
        rig.Cube("collar", top, new Vector3(0f, 1.35f, 0f), new Vector3(0.5f, 0.1f, 0.5f), restEuler: new Vector3(0f, 3f, 0f));
        var head = rig.Cube("head", top, new Vector3(0f, 1.53f, 0f), new Vector3(0.42f, 0.28f, 0.42f));
        rig.Cube("brow", top, new Vector3(-0.05f, 1.695f, 0f), new Vector3(0.5f, 0.08f, 0.46f));
        rig.Cube("nose", top, new Vector3(-0.25f, 1.52f, 0f), new Vector3(0.1f, 0.14f, 0.1f));
        var jaw = rig.Cube("jaw", top, new Vector3(-0.16f, 1.44f, 0f), new Vector3(0.14f, 0.1f, 0.3f));
        b.Detail(jaw, new Vector3(-0.06f, 0.0f, 0f), new Vector3(0.06f, 0.04f, 0.24f), FlierMaterials.Glow);

        // Eyes sit proud of the face's front corners, so they show from the side as well.
        Eye(b, head, "eyeN", new Vector3(-0.21f, 0.06f, 0.13f));
        Eye(b, head, "eyeF", new Vector3(-0.21f, 0.06f, -0.13f));

        var clip = rig.Bake(Length, 45);
        // The path is the part's name, its cube child, then the name set by Eye. Renaming the head
        // or an eye means changing it here as well.
        foreach (var eye in (ReadOnlySpan<string>)["head/cube/eyeN", "head/cube/eyeF"])
        {
            // First and last keys are both dim so the loop joins without a jump; brightening takes
            // 0.55 and fading the remaining 0.95.
            clip.Add(AnimationTrack.Color<MeshRenderer>(eye, static (r, c) => r.Material.Color = c,
                Keyframe.Ease(0f, EyeDim), Keyframe.Ease(0.55f, EyeBright), Keyframe.Ease(Length, EyeDim)));
            var open = EyeScale(head, 1f);
            var shut = EyeScale(head, 0.15f);
            // The blink closes in 0.05, stays shut for 0.07 and opens in 0.07, falling while the
            // glow fades.
            clip.Add(AnimationTrack.LocalScale(eye, Keyframe.At(0f, open), Keyframe.At(1.05f, open), Keyframe.At(1.1f, shut),
                Keyframe.At(1.17f, shut), Keyframe.At(1.24f, open), Keyframe.At(Length, open)));
        }
        return b.Finish(clip);
    }

    /// <summary>
    /// Used both to create the eyes and to work out their animated scale, so the open key matches
    /// the eye as built.
    /// </summary>
    private static readonly Vector3 EyeSize = new(0.1f, 0.08f, 0.1f);

    private static GroupPose Breath(float p, float lag, float amount) =>
        new(Vector3.Zero, Vector3.Zero, 1f + amount * Cycle.Sin(p, 1, lag));

    private static void Eye(EnemyBuilder b, Transform head, string name, Vector3 at)
    {
        b.Detail(head, at, EyeSize, FlierMaterials.Glow);
        // The new detail is taken to be the last child of the head's cube, so this lookup must
        // directly follow the Detail call.
        var cube = head.GetChild(0);
        cube.GetChild(cube.ChildCount - 1).SceneObject.Name = name;
    }

    /// <summary>A detail's scale is kept in its cube's units.</summary>
    private static Vector3 EyeScale(Transform head, float open)
    {
        // Divides by the cube's scale to undo what the eye inherits from it. With a cube height of
        // 0.28, an open eye gets 0.08 / 0.28 ≈ 0.286 and a shut one 0.15 of that, ≈ 0.043; only y
        // changes. The scale must not be zero on any axis.
        var s = head.GetChild(0).LocalScale;
        return new Vector3(EyeSize.X / s.X, EyeSize.Y * open / s.Y, EyeSize.Z / s.Z);
    }
}
