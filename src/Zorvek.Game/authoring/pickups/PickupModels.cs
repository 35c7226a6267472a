using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Kf = Zorvek.Engine.Animation.Keyframe;

namespace Zorvek.Game.Authoring.Pickups;

/// <summary>
/// What the pick-ups look like: purely visual children (renderers, and one animation) centred on the
/// parent, about 0.6 units across, facing the camera and meant to spin about y. Materials are shared
/// by every instance for the life of the process: coins come by the hundred.
/// </summary>
public static class PickupModels
{
    private static readonly Material CoinGold = Glow("coin-gold", "#FFC21A", 0.35f);
    private static readonly Material CoinFace = Glow("coin-face", "#FFE066", 0.45f);
    private static readonly Material CoinMark = Glow("coin-mark", "#E8930C", 0.3f);
    private static readonly Material MagnetRed = Glow("pickup-magnet-red", "#D62828", 0.25f);
    private static readonly Material MagnetSteel = Glow("pickup-magnet-steel", "#DDE2E8", 0.2f);
    private static readonly Material ShieldBubble = new("pickup-shield-bubble")
    {
        Color = Color.FromHex("#7FE8FF").WithAlpha(0.3f),
        Emission = new Color(0.1f, 0.35f, 0.45f),
    };
    private static readonly Material ShieldCyan = Glow("pickup-shield-cyan", "#2EC4F0", 0.4f);
    private static readonly Material ShieldWhite = Glow("pickup-shield-white", "#E8FBFF", 0.4f);
    private static readonly Material MultGold = Glow("pickup-mult-gold", "#FFC93C", 0.45f);
    private static readonly Material QozPurple = Glow("pickup-qoz-purple", "#7B2FD0", 0.5f);
    private static readonly Material QozRibbon = Glow("pickup-qoz-ribbon", "#FFD24A", 0.45f);
    private static readonly Material QozHalo = new("pickup-qoz-halo", ShaderKind.Unlit) { Color = Color.FromHex("#C07BFF").WithAlpha(0.22f) };

    /// <summary>The coins' own disc: 16 sides (70 vertices) are round at the size a coin is seen,
    /// and coins are drawn by the dozen.</summary>
    private static readonly Mesh CoinDisc = ShapeMeshes.Cylinder("coin-disc", 16);

    private const float QozHaloSize = 0.66f;
    private static readonly AnimationClip QozPulse = BuildQozPulse();

    /// <summary>A gold coin seen face on: a disc with a raised face inside its rim and a diamond mark.
    /// Three renderers.</summary>
    public static void Coin(Runtime rt, Transform parent)
    {
        Check(rt, parent);
        var faceOn = new Vector3(90f, 0f, 0f); // the cylinder's axis along z
        Part(rt, parent, "coin-rim", CoinDisc, Vector3.Zero, new Vector3(0.6f, 0.1f, 0.6f), CoinGold, faceOn);
        Part(rt, parent, "coin-face", CoinDisc, Vector3.Zero, new Vector3(0.44f, 0.14f, 0.44f), CoinFace, faceOn);
        Part(rt, parent, "coin-mark", Mesh.Cube, Vector3.Zero, new Vector3(0.15f, 0.15f, 0.18f), CoinMark, new Vector3(0f, 0f, 45f));
    }

    /// <summary>A red horseshoe magnet, open end down, with steel poles.</summary>
    public static void Magnet(Runtime rt, Transform parent)
    {
        Check(rt, parent);
        const float d = 0.16f;
        Part(rt, parent, "magnet-top", Mesh.Cube, new Vector3(0f, 0.2f, 0f), new Vector3(0.56f, 0.16f, d), MagnetRed);
        Part(rt, parent, "magnet-left", Mesh.Cube, new Vector3(-0.2f, -0.02f, 0f), new Vector3(0.16f, 0.3f, d), MagnetRed);
        Part(rt, parent, "magnet-right", Mesh.Cube, new Vector3(0.2f, -0.02f, 0f), new Vector3(0.16f, 0.3f, d), MagnetRed);
        Part(rt, parent, "magnet-pole-left", Mesh.Cube, new Vector3(-0.2f, -0.23f, 0f), new Vector3(0.16f, 0.12f, d), MagnetSteel);
        Part(rt, parent, "magnet-pole-right", Mesh.Cube, new Vector3(0.2f, -0.23f, 0f), new Vector3(0.16f, 0.12f, d), MagnetSteel);
    }

    /// <summary>A cyan shield with a white cross, inside a see-through bubble.</summary>
    public static void Shield(Runtime rt, Transform parent)
    {
        Check(rt, parent);
        Part(rt, parent, "shield-top", Mesh.Cube, new Vector3(0f, 0.07f, 0f), new Vector3(0.36f, 0.24f, 0.1f), ShieldCyan);
        Part(rt, parent, "shield-point", Mesh.Cube, new Vector3(0f, -0.06f, 0f), new Vector3(0.255f, 0.255f, 0.1f), ShieldCyan, new Vector3(0f, 0f, 45f));
        Part(rt, parent, "shield-cross-v", Mesh.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.06f, 0.3f, 0.13f), ShieldWhite);
        Part(rt, parent, "shield-cross-h", Mesh.Cube, new Vector3(0f, 0.08f, 0f), new Vector3(0.24f, 0.06f, 0.13f), ShieldWhite);
        Part(rt, parent, "shield-bubble", Mesh.Sphere, Vector3.Zero, new Vector3(0.68f), ShieldBubble);
    }

    /// <summary>A golden "x2" in bars: a small x and a 2 drawn like a seven-segment digit.</summary>
    public static void PointMult(Runtime rt, Transform parent)
    {
        Check(rt, parent);
        const float w = 0.08f, d = 0.12f;
        Part(rt, parent, "mult-x1", Mesh.Cube, new Vector3(-0.16f, -0.05f, 0f), new Vector3(w, 0.32f, d), MultGold, new Vector3(0f, 0f, 38f));
        Part(rt, parent, "mult-x2", Mesh.Cube, new Vector3(-0.16f, -0.05f, 0f), new Vector3(w, 0.32f, d), MultGold, new Vector3(0f, 0f, -38f));
        Part(rt, parent, "mult-2-top", Mesh.Cube, new Vector3(0.15f, 0.17f, 0f), new Vector3(0.26f, w, d), MultGold);
        Part(rt, parent, "mult-2-upper", Mesh.Cube, new Vector3(0.24f, 0.085f, 0f), new Vector3(w, 0.17f, d), MultGold);
        Part(rt, parent, "mult-2-mid", Mesh.Cube, new Vector3(0.15f, 0f, 0f), new Vector3(0.26f, w, d), MultGold);
        Part(rt, parent, "mult-2-lower", Mesh.Cube, new Vector3(0.06f, -0.085f, 0f), new Vector3(w, 0.17f, d), MultGold);
        Part(rt, parent, "mult-2-bottom", Mesh.Cube, new Vector3(0.15f, -0.17f, 0f), new Vector3(0.26f, w, d), MultGold);
    }

    /// <summary>A glowing purple gift box tied with a gold ribbon and bow, in a softly pulsing halo.</summary>
    public static void QozBox(Runtime rt, Transform parent)
    {
        Check(rt, parent);
        var model = rt.CreateObject("qoz-model", parent);
        var t = model.Transform;
        Part(rt, t, "qoz-box", Mesh.Cube, new Vector3(0f, -0.03f, 0f), new Vector3(0.44f), QozPurple);
        Part(rt, t, "qoz-ribbon-a", Mesh.Cube, new Vector3(0f, -0.03f, 0f), new Vector3(0.1f, 0.46f, 0.46f), QozRibbon);
        Part(rt, t, "qoz-ribbon-b", Mesh.Cube, new Vector3(0f, -0.03f, 0f), new Vector3(0.46f, 0.46f, 0.1f), QozRibbon);
        Part(rt, t, "qoz-bow-left", Mesh.Cube, new Vector3(-0.08f, 0.25f, 0f), new Vector3(0.16f, 0.09f, 0.09f), QozRibbon, new Vector3(0f, 0f, -30f));
        Part(rt, t, "qoz-bow-right", Mesh.Cube, new Vector3(0.08f, 0.25f, 0f), new Vector3(0.16f, 0.09f, 0.09f), QozRibbon, new Vector3(0f, 0f, 30f));
        Part(rt, t, "qoz-knot", Mesh.Cube, new Vector3(0f, 0.22f, 0f), new Vector3(0.09f), QozRibbon);
        Part(rt, t, "halo", Mesh.Cube, new Vector3(0f, -0.03f, 0f), new Vector3(QozHaloSize), QozHalo);
        var player = model.AddComponent<AnimationPlayer>();
        player.AddClip(QozPulse);
        player.PlayOnStart = QozPulse.Name;
    }

    private static AnimationClip BuildQozPulse()
    {
        var clip = new AnimationClip("qoz-pulse", WrapMode.Loop);
        clip.Add(AnimationTrack.LocalScale("halo",
            Kf.Ease(0f, new Vector3(QozHaloSize)),
            Kf.Ease(0.7f, new Vector3(QozHaloSize * 1.12f)),
            Kf.Ease(1.4f, new Vector3(QozHaloSize))));
        return clip;
    }

    private static void Part(Runtime rt, Transform parent, string name, Mesh mesh, Vector3 at, Vector3 size, Material m, Vector3 euler = default)
    {
        var o = rt.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        if (euler != default) o.Transform.LocalRotation = Transform.FromEuler(euler);
        o.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = m });
    }

    private static void Check(Runtime rt, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(parent);
    }

    private static Material Glow(string name, string hex, float strength)
    {
        var c = Color.FromHex(hex);
        return new Material(name) { Color = c, Emission = c * strength };
    }
}
