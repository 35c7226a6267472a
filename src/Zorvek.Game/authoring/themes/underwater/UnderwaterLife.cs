using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Kf = Zorvek.Engine.Animation.Keyframe;

namespace Zorvek.Game.Authoring.Themes.Underwater;

/// <summary>What moves under water: kelp, grass and anemones swaying in the swell, a school of fish
/// patrolling, and bubbles rising from the floor.</summary>
internal static class UnderwaterLife
{
    /// <summary>The three greens of kelp and sea grass: the mid stem, the dark lower stem, the light blades.</summary>
    public readonly record struct KelpMaterials(Material Kelp, Material KelpDark, Material KelpLeaf);

    public const string SwayClip = "sway";
    public const string SwimClip = "swim";

    public static SceneObject Box(Runtime rt, Transform parent, Vector3 at, Vector3 size, Material m, float rollDegrees = 0f) =>
        SceneryPiece.Cube(rt, parent, at, size, m, rollDegrees == 0f ? default : new Vector3(0f, 0f, rollDegrees));

    public static SceneObject Shape(Runtime rt, Transform parent, Mesh mesh, Vector3 at, Vector3 size, Material m, Vector3 euler = default)
    {
        var o = SceneryPiece.Cube(rt, parent, at, size, m, euler);
        o.GetComponent<MeshRenderer>()!.Mesh = mesh;
        return o;
    }

    /// <summary>A pivot at <paramref name="at"/> that rocks about z by up to <paramref name="degrees"/>,
    /// once every <paramref name="period"/> seconds, starting <paramref name="phase"/> (0..1) into the
    /// cycle. With <paramref name="upperDegrees"/>, its child "upper" rocks too, a quarter-cycle behind,
    /// so a tall strand bends rather than swinging stiffly.</summary>
    public static SceneObject Swaying(Runtime rt, Transform parent, string name, Vector3 at, float degrees, float period, float phase, float upperDegrees = 0f, float upperHeight = 0f)
    {
        var pivot = rt.CreateObject(name, parent);
        pivot.Transform.LocalPosition = at;
        var clip = new AnimationClip(SwayClip, WrapMode.Loop);
        clip.Add(AnimationTrack.LocalEulerAngles("", SineKeys(degrees, period, phase)));
        if (upperDegrees != 0f)
        {
            var upper = rt.CreateObject("upper", pivot.Transform);
            upper.Transform.LocalPosition = new Vector3(0f, upperHeight, 0f);
            clip.Add(AnimationTrack.LocalEulerAngles("upper", SineKeys(upperDegrees, period, phase - 0.25f)));
        }
        var player = pivot.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        player.PlayOnStart = SwayClip;
        return pivot;
    }

    private static Keyframe<Vector3>[] SineKeys(float degrees, float period, float phase)
    {
        const int steps = 8;
        var keys = new Keyframe<Vector3>[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = degrees * DetMath.Sin(MathF.Tau * (i / (float)steps + phase));
            keys[i] = Kf.Ease(period * i / steps, new Vector3(0f, 0f, a));
        }
        return keys;
    }

    /// <summary>A kelp strand <paramref name="height"/> tall: a stem in two swaying halves with blades
    /// off it. 6 renderers.</summary>
    public static void Kelp(Runtime rt, Transform parent, KelpMaterials m, Vector3 foot, float height, float period, float phase)
    {
        float half = height * 0.5f;
        var strand = Swaying(rt, parent, "kelp", foot, 4f, period, phase, upperDegrees: 9f, upperHeight: half);
        var t = strand.Transform;
        var upper = t.GetChild(0);
        Box(rt, t, new Vector3(0f, half * 0.5f, 0f), new Vector3(0.22f, half + 0.1f, 0.22f), m.KelpDark);
        Box(rt, t, new Vector3(0.3f, half * 0.6f, 0f), new Vector3(0.7f, 0.16f, 0.1f), m.Kelp, 35f);
        Box(rt, upper, new Vector3(0f, half * 0.5f, 0f), new Vector3(0.18f, half, 0.18f), m.Kelp);
        Box(rt, upper, new Vector3(-0.32f, half * 0.3f, 0f), new Vector3(0.8f, 0.18f, 0.1f), m.KelpLeaf, -30f);
        Box(rt, upper, new Vector3(0.3f, half * 0.75f, 0f), new Vector3(0.7f, 0.16f, 0.1f), m.KelpLeaf, 40f);
        Box(rt, upper, new Vector3(0f, half + 0.2f, 0f), new Vector3(0.35f, 0.5f, 0.1f), m.KelpLeaf, 10f);
    }

    /// <summary>A tuft of sea grass: three blades fanning from one root. 3 renderers.</summary>
    public static void SeaGrass(Runtime rt, Transform parent, KelpMaterials m, Vector3 foot, float height, float phase)
    {
        var tuft = Swaying(rt, parent, "grass", foot, 7f, 3.2f, phase).Transform;
        Box(rt, tuft, new Vector3(-0.15f, height * 0.45f, 0f), new Vector3(0.12f, height * 0.9f, 0.08f), m.Kelp, 14f);
        Box(rt, tuft, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.12f, height, 0.08f), m.KelpLeaf);
        Box(rt, tuft, new Vector3(0.15f, height * 0.4f, 0f), new Vector3(0.12f, height * 0.8f, 0.08f), m.KelpDark, -16f);
    }

    /// <summary>A sea anemone: a squat column with a ring of tentacles that breathe in and out.
    /// 2 + <paramref name="tentacles"/> renderers.</summary>
    public static void Anemone(Runtime rt, Transform parent, Vector3 foot, float size, Material body, Material tips, int tentacles, float phase)
    {
        Shape(rt, parent, Mesh.Cylinder, foot + new Vector3(0f, size * 0.35f, 0f), new Vector3(size, size * 0.7f, size), body);
        Shape(rt, parent, Mesh.Sphere, foot + new Vector3(0f, size * 0.72f, 0f), new Vector3(size * 0.8f, size * 0.3f, size * 0.8f), tips);
        var crown = Swaying(rt, parent, "anemone", foot + new Vector3(0f, size * 0.7f, 0f), 6f, 2.6f, phase).Transform;
        for (int i = 0; i < tentacles; i++)
        {
            float spread = tentacles == 1 ? 0f : -60f + 120f * i / (tentacles - 1);
            float a = spread * MathF.PI / 180f;
            float len = size * (0.8f + 0.25f * DetMath.Cos(a * 2f));
            var at = new Vector3(-DetMath.Sin(a) * len * 0.5f, DetMath.Cos(a) * len * 0.5f, (i % 2 == 0 ? 0.08f : -0.08f) * size);
            Box(rt, crown, at, new Vector3(size * 0.12f, len, size * 0.12f), tips, spread);
        }
    }

    /// <summary>A branching coral: a trunk that forks, and forks again, in one colour with paler tips.
    /// About 1 + 2·forks renderers, capped at <paramref name="maxParts"/>.</summary>
    public static void Coral(Runtime rt, Transform parent, Vector3 foot, float height, Material m, Material tip, int seed, int maxParts = 9)
    {
        var rnd = new GameRandom(seed);
        int parts = 0;
        Branch(rt, parent, foot, height * 0.45f, 0f, height * 0.11f, m, tip, rnd, depth: 0, ref parts, maxParts);
    }

    private static void Branch(Runtime rt, Transform parent, Vector3 from, float length, float angle, float width, Material m, Material tip,
        GameRandom rnd, int depth, ref int parts, int maxParts)
    {
        if (parts >= maxParts) return;
        float a = angle * MathF.PI / 180f;
        var dir = new Vector3(-DetMath.Sin(a), DetMath.Cos(a), 0f);
        bool last = depth >= 2 || parts + 2 >= maxParts;
        Box(rt, parent, from + dir * (length * 0.5f), new Vector3(width, length + width * 0.5f, width), last ? tip : m, angle);
        parts++;
        if (last) return;
        var end = from + dir * length;
        float spread = rnd.Range(22f, 38f);
        Branch(rt, parent, end, length * rnd.Range(0.62f, 0.8f), angle - spread, width * 0.8f, m, tip, rnd, depth + 1, ref parts, maxParts);
        Branch(rt, parent, end, length * rnd.Range(0.62f, 0.8f), angle + spread, width * 0.8f, m, tip, rnd, depth + 1, ref parts, maxParts);
    }

    /// <summary>A fish: a body and a tail fin, facing +x. 2 renderers.</summary>
    public static void Fish(Runtime rt, Transform parent, Vector3 at, float size, Material body, Material fin)
    {
        Box(rt, parent, at, new Vector3(size, size * 0.45f, size * 0.3f), body);
        Box(rt, parent, at + new Vector3(-size * 0.6f, 0f, 0f), new Vector3(size * 0.3f, size * 0.4f, size * 0.08f), fin, 45f);
    }

    /// <summary>A group that swims from <paramref name="fromX"/> to <paramref name="toX"/> and back,
    /// bobbing as it goes and turning round at each end.</summary>
    public static SceneObject School(Runtime rt, Transform parent, Vector3 at, float fromX, float toX, float secondsEachWay)
    {
        var school = rt.CreateObject("school", parent);
        school.Transform.LocalPosition = new Vector3(fromX, at.Y, at.Z);
        float T = secondsEachWay, turn = 0.8f, y = at.Y, z = at.Z;
        var clip = new AnimationClip(SwimClip, WrapMode.Loop);
        clip.Add(AnimationTrack.LocalPosition("",
            Kf.Ease(0f, new Vector3(fromX, y, z)),
            Kf.Ease(T * 0.5f, new Vector3((fromX + toX) * 0.5f, y + 0.6f, z)),
            Kf.Ease(T, new Vector3(toX, y, z)),
            Kf.Ease(T + turn, new Vector3(toX, y, z)),
            Kf.Ease(T * 1.5f + turn, new Vector3((fromX + toX) * 0.5f, y - 0.5f, z)),
            Kf.Ease(2f * T + turn, new Vector3(fromX, y, z)),
            Kf.Ease(2f * (T + turn), new Vector3(fromX, y, z))));
        clip.Add(AnimationTrack.LocalEulerAngles("",
            Kf.At(0f, Vector3.Zero),
            Kf.Ease(T, Vector3.Zero),
            Kf.Ease(T + turn, new Vector3(0f, 180f, 0f)),
            Kf.Ease(2f * T + turn, new Vector3(0f, 180f, 0f)),
            Kf.Ease(2f * (T + turn), new Vector3(0f, 360f, 0f))));
        var player = school.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        player.PlayOnStart = SwimClip;
        return school;
    }

    private static readonly Gradient BubbleFade = new(
        [new(Color.White, 0f), new(Color.FromHex("#CFF6FF"), 1f)],
        [new(0f, 0f), new(0.55f, 0.1f), new(0.45f, 0.8f), new(0f, 1f)]);

    /// <summary>Bubbles (little cubes, as everything here) wobbling up from a vent or crack.</summary>
    public static ParticleSystem Bubbles(Runtime rt, Transform parent, Vector3 at, Material m, float rate = 4f, float spread = 0.3f)
    {
        var o = rt.CreateObject("bubbles", parent);
        o.Transform.LocalPosition = at;
        return o.AddComponent(new ParticleSystem
        {
            Material = m,
            Mesh = Mesh.Cube,
            EmissionRate = rate,
            StartLifetime = new FloatRange(4f, 6.5f),
            StartSpeed = new FloatRange(1f, 1.7f),
            StartSize = new FloatRange(0.12f, 0.32f),
            GravityModifier = -0.03f,
            Shape = ParticleShape.Cone(8f, spread),
            StartColor = new ColorRange(Color.White, Color.FromHex("#BFEFFF")),
            ColorOverLifetime = BubbleFade,
            SizeOverLifetime = Curve.Linear(0f, 0.7f, 1f, 1.3f),
            MaxParticles = 40,
        });
    }

    /// <summary>A shaft of light slanting down from the surface.</summary>
    public static void LightRay(Runtime rt, Transform parent, Material light, float x, float z, float width, float lean) =>
        Box(rt, parent, new Vector3(x, 8f, z), new Vector3(width, 26f, 0.1f), light, lean);
}
