/*
 * Builds the three power-up visuals as children of the runner's root and hands them back hidden,
 * as a tuple in the order magnet, shield, multiplier. Each has the same two levels: a root that
 * holds the fixed offset and the animation player, and a named child that the looping clip moves
 * or scales. The magnet and the "x2" are assembled from small cubes and animated by a shared spin
 * helper, while the shield is one sphere with its own clip. Clips find the child by name, so a
 * renamed child needs its clip path changed too.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Kf = Zorvek.Engine.Animation.Keyframe;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>What the runner wears while a power-up lasts: a spinning horseshoe magnet over its head,
/// a see-through bubble for the shield, and a golden "x2" for the point multiplier. All start hidden
/// and carry no physics; the runner shows and hides them.</summary>
public static class PowerUpVisuals
{
    /// <summary>
    /// Offsets are in the runner's local space. The magnet reaches about 0.16 either side of x =
    /// -0.35 and the "x2" about 0.21 either side of x = 0.4, so both can show at once without
    /// touching.
    /// </summary>
    public static readonly Vector3 MagnetAt = new(-0.35f, 2.05f, 0f);
    public static readonly Vector3 ShieldCentre = new(0f, 0.8f, 0f);
    public const float ShieldDiameter = 2.1f;
    public static readonly Vector3 PointMultAt = new(0.4f, 2.0f, 0f);

    private static readonly Color MagnetRed = Color.FromHex("#D62828");
    private static readonly Color MagnetSteel = Color.FromHex("#DDE2E8");
    private static readonly Color ShieldTint = Color.FromHex("#5CE1FF").WithAlpha(0.28f);
    private static readonly Color Gold = Color.FromHex("#FFC93C");

    public static (SceneObject Magnet, SceneObject Shield, SceneObject PointMult) Build(Runtime rt, Transform runnerRoot)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(runnerRoot);
        var magnet = BuildMagnet(rt, runnerRoot);
        var shield = BuildShield(rt, runnerRoot);
        var pointMult = BuildPointMult(rt, runnerRoot);
        // Hiding the roots hides their children with them, so the caller only has to toggle the
        // three returned objects.
        magnet.SetActive(false);
        shield.SetActive(false);
        pointMult.SetActive(false);
        return (magnet, shield, pointMult);
    }

    // A U of red cubes, open end down, with steel pole tips; turns about y and bobs.
    private static SceneObject BuildMagnet(Runtime rt, Transform runnerRoot)
    {
        var root = rt.CreateObject("MagnetFx", runnerRoot);
        root.Transform.LocalPosition = MagnetAt;
        var model = rt.CreateObject("model", root.Transform);
        var red = new Material("magnet-red") { Color = MagnetRed, Emission = MagnetRed * 0.25f };
        var steel = new Material("magnet-steel") { Color = MagnetSteel, Emission = new Color(0.2f, 0.2f, 0.22f) };
        // Cell positions below are in units of c: (-1.25, 0) lands at x = -0.1125. The raised
        // middle cell and the legs set a quarter cell outwards round off the U.
        const float c = 0.09f;
        (float X, float Y, Material Mat)[] cells =
        [
            (-1, 1, red), (0, 1.25f, red), (1, 1, red),
            (-1.25f, 0, red), (1.25f, 0, red),
            (-1.25f, -1, steel), (1.25f, -1, steel),
        ];
        foreach (var (x, y, mat) in cells) Cube(rt, model.Transform, new Vector3(x * c, y * c, 0f), c, mat);
        Spin(root, "model", bob: 0.06f, period: 1.6f, swing: 360f);
        return root;
    }

    // One bubble around the whole body that breathes slowly.
    private static SceneObject BuildShield(Runtime rt, Transform runnerRoot)
    {
        var root = rt.CreateObject("ShieldFx", runnerRoot);
        root.Transform.LocalPosition = ShieldCentre;
        var bubble = rt.CreateObject("bubble", root.Transform);
        bubble.Transform.LocalScale = new Vector3(ShieldDiameter);
        bubble.AddComponent(new MeshRenderer
        {
            Mesh = Mesh.Sphere,
            SharedMaterial = new Material("shield-bubble") { Color = ShieldTint, Emission = new Color(0.1f, 0.35f, 0.45f) },
        });
        var breathe = new AnimationClip("breathe", WrapMode.Loop);
        // The track sets the scale outright, so its keys carry the full diameter: 2.1 swells to
        // 2.205 and returns to 2.1, which closes the loop without a jump.
        breathe.Add(AnimationTrack.LocalScale("bubble",
            Kf.Ease(0f, new Vector3(ShieldDiameter)), Kf.Ease(0.6f, new Vector3(ShieldDiameter * 1.05f)), Kf.Ease(1.2f, new Vector3(ShieldDiameter))));
        var player = root.AddComponent<AnimationPlayer>();
        player.AddClip(breathe);
        player.PlayOnStart = breathe.Name;
        return root;
    }

    // "x2" laid out in cubes on a 3×5 grid per glyph, rocking gently.
    private static SceneObject BuildPointMult(Runtime rt, Transform runnerRoot)
    {
        var root = rt.CreateObject("PointMultFx", runnerRoot);
        root.Transform.LocalPosition = PointMultAt;
        var model = rt.CreateObject("model", root.Transform);
        var gold = new Material("point-mult-gold") { Color = Gold, Emission = Gold * 0.35f };
        const float c = 0.06f;
        // Only '#' makes a cube; dots and spaces are both empty. Columns 0 to 2 hold the x, column
        // 3 is the gap and columns 4 to 6 hold the 2.
        string[] rows =
        [
            "    ###",
            "#.#   #",
            " #  ###",
            "#.# #  ",
            "    ###",
        ];
        // Column 3 and row 2 are the centre, and rows count downwards while y points up, hence 2 -
        // r. The first '#' of the top row, column 4, lands at (0.06, 0.12).
        for (int r = 0; r < rows.Length; r++)
            for (int col = 0; col < rows[r].Length; col++)
                if (rows[r][col] == '#')
                    Cube(rt, model.Transform, new Vector3((col - 3f) * c, (2 - r) * c, 0f), c, gold);
        Spin(root, "model", bob: 0.05f, period: 1.4f, swing: 0f);
        return root;
    }

    private static void Cube(Runtime rt, Transform parent, Vector3 at, float size, Material mat)
    {
        var cube = rt.CreateObject("cube", parent);
        cube.Transform.LocalPosition = at;
        // Cubes are 5% smaller than their cell, which leaves a thin seam between neighbours.
        cube.Transform.LocalScale = new Vector3(size * 0.95f);
        cube.AddComponent(new MeshRenderer { SharedMaterial = mat });
    }

    /// <summary>A looping bob, with a full turn about y over two bobs (or a gentle rock when swing is 0).</summary>
    private static void Spin(SceneObject root, string path, float bob, float period, float swing)
    {
        var clip = new AnimationClip("spin", WrapMode.Loop);
        float half = period * 0.5f;
        // These keys replace the child's local position, which is why the placement offset sits on
        // the root. With a period of 1.6 the peaks fall at 0.8 and 2.4, and the clip ends at 3.2.
        clip.Add(AnimationTrack.LocalPosition(path,
            Kf.Ease(0f, Vector3.Zero), Kf.Ease(half, new Vector3(0f, bob, 0f)), Kf.Ease(period, Vector3.Zero),
            Kf.Ease(period + half, new Vector3(0f, bob, 0f)), Kf.Ease(period * 2f, Vector3.Zero)));
        // The last key has to match the first pose or the loop snaps: 360 degrees equals 0,
        // whereas a swing of 180 would jump.
        if (swing != 0f)
            clip.Add(AnimationTrack.LocalEulerAngles(path, Kf.At(0f, Vector3.Zero), Kf.At(period * 2f, new Vector3(0f, swing, 0f))));
        else
            clip.Add(AnimationTrack.LocalEulerAngles(path,
                Kf.Ease(0f, new Vector3(0f, -15f, 0f)), Kf.Ease(period, new Vector3(0f, 15f, 0f)), Kf.Ease(period * 2f, new Vector3(0f, -15f, 0f))));
        var player = root.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        player.PlayOnStart = clip.Name;
    }
}
