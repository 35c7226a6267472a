using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Kf = Zorvek.Engine.Animation.Keyframe;

namespace Zorvek.Game.Authoring.Themes.Industrial;

/// <summary>The moving parts of the industrial scenery: gear and winding wheels turned by looping
/// clips, a conveyor's travelling crates, chimney smoke, flare flames and welding sparks.</summary>
internal static class IndustrialMachines
{
    public const string SpinClip = "spin";

    /// <summary>A box of a piece, <paramref name="size"/> across, turned <paramref name="rollDegrees"/> about z.</summary>
    public static SceneObject Box(Runtime rt, Transform parent, Vector3 at, Vector3 size, Material m, float rollDegrees = 0f) =>
        SceneryPiece.Cube(rt, parent, at, size, m, rollDegrees == 0f ? default : new Vector3(0f, 0f, rollDegrees));

    /// <summary>An upright cylinder (tank, silo, column), <paramref name="size"/> its width, height and depth.</summary>
    public static SceneObject Cylinder(Runtime rt, Transform parent, Vector3 at, Vector3 size, Material m, Vector3 euler = default)
    {
        var o = SceneryPiece.Cube(rt, parent, at, size, m, euler);
        o.GetComponent<MeshRenderer>()!.Mesh = Mesh.Cylinder;
        return o;
    }

    /// <summary>A cylinder lying along x (a pipe), <paramref name="length"/> long.</summary>
    public static SceneObject Pipe(Runtime rt, Transform parent, Vector3 at, float length, float thickness, Material m) =>
        Cylinder(rt, parent, at, new Vector3(thickness, length, thickness), m, new Vector3(0f, 0f, 90f));

    /// <summary>
    /// A gear of cubes in the xy plane: a body of overlapping squares (a 4k-sided disc), teeth as bars
    /// through the centre, a dark cross of spokes and hub on the front. It turns a full turn every
    /// <paramref name="secondsPerTurn"/> (clockwise when <paramref name="clockwise"/>), starting at
    /// <paramref name="phaseDegrees"/> so meshing gears interlock. 4 + teeth/2 + teeth/4 renderers.
    /// </summary>
    public static SceneObject Gear(Runtime rt, Transform parent, string name, Vector3 at, float radius, int teeth, float depth,
        Material body, Material front, float secondsPerTurn, bool clockwise, float phaseDegrees = 0f)
    {
        var wheel = Wheel(rt, parent, name, at, secondsPerTurn, clockwise, phaseDegrees);
        var t = wheel.Transform;
        float tooth = MathF.Max(0.25f, radius * 0.18f);
        float inner = radius - tooth;
        int squares = Math.Max(1, teeth / 4);
        for (int i = 0; i < squares; i++)
            Box(rt, t, Vector3.Zero, new Vector3(inner * 2f, inner * 2f, depth), body, i * 90f / squares);
        int bars = teeth / 2;
        for (int i = 0; i < bars; i++)
            Box(rt, t, Vector3.Zero, new Vector3(radius * 2f, tooth * 1.1f, depth * 0.9f), body, i * 360f / teeth);
        float face = depth * 0.5f + 0.02f;
        Box(rt, t, new Vector3(0f, 0f, face), new Vector3(inner * 1.7f, inner * 0.22f, 0.05f), front);
        Box(rt, t, new Vector3(0f, 0f, face), new Vector3(inner * 0.22f, inner * 1.7f, 0.05f), front);
        Box(rt, t, new Vector3(0f, 0f, face + 0.03f), new Vector3(inner * 0.45f, inner * 0.45f, 0.08f), body, 45f);
        return wheel;
    }

    /// <summary>A winding wheel: an eight-sided rim, four bars making eight spokes, and a hub.
    /// 13 renderers.</summary>
    public static SceneObject SpokedWheel(Runtime rt, Transform parent, string name, Vector3 at, float radius,
        Material rim, Material hub, float secondsPerTurn, bool clockwise)
    {
        var wheel = Wheel(rt, parent, name, at, secondsPerTurn, clockwise, 0f);
        var t = wheel.Transform;
        float segment = 2f * radius * DetMath.Tan(MathF.PI / 8f) + 0.12f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Box(rt, t, new Vector3(DetMath.Cos(a) * radius, DetMath.Sin(a) * radius, 0f), new Vector3(segment, 0.28f, 0.3f), rim, i * 45f + 90f);
        }
        for (int i = 0; i < 4; i++)
            Box(rt, t, Vector3.Zero, new Vector3(radius * 2f, 0.12f, 0.16f), rim, i * 45f);
        Box(rt, t, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.45f), hub, 45f);
        return wheel;
    }

    // The wheel's own object turns: the marker says what it is, the clip does the turning.
    private static SceneObject Wheel(Runtime rt, Transform parent, string name, Vector3 at, float secondsPerTurn, bool clockwise, float phaseDegrees)
    {
        var wheel = rt.CreateObject(name, parent);
        wheel.Transform.LocalPosition = at;
        wheel.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, 0f, phaseDegrees));
        wheel.AddComponent<IndusrtialWheel>();
        var player = wheel.AddComponent<AnimationPlayer>();
        player.AddClip(Spin(secondsPerTurn, clockwise, phaseDegrees));
        player.PlayOnStart = SpinClip;
        return wheel;
    }

    private static AnimationClip Spin(float secondsPerTurn, bool clockwise, float phaseDegrees)
    {
        float turn = clockwise ? -360f : 360f;
        var clip = new AnimationClip(SpinClip, WrapMode.Loop);
        clip.Add(AnimationTrack.LocalEulerAngles("",
            Kf.At(0f, new Vector3(0f, 0f, phaseDegrees)),
            Kf.At(secondsPerTurn, new Vector3(0f, 0f, phaseDegrees + turn))));
        return clip;
    }

    /// <summary>Crates riding a belt from <paramref name="fromX"/> to <paramref name="toX"/> (local to the
    /// belt's object) and starting over, evenly spaced, one clip for the lot.</summary>
    public static SceneObject Conveyor(Runtime rt, Transform parent, Vector3 at, float fromX, float toX, int crates, float crateSize,
        float secondsPerPass, Material crate)
    {
        var belt = rt.CreateObject("belt-load", parent);
        belt.Transform.LocalPosition = at;
        var clip = new AnimationClip("carry", WrapMode.Loop);
        float y = crateSize * 0.5f;
        for (int i = 0; i < crates; i++)
        {
            string name = "crate" + i;
            var c = Box(rt, belt.Transform, new Vector3(fromX, y, 0f), new Vector3(crateSize), crate);
            c.Name = name;
            // Each crate starts a share of the way along, reaches the end, and reappears at the start.
            float share = i / (float)crates;
            float startX = fromX + (toX - fromX) * share;
            float atEnd = secondsPerPass * (1f - share);
            clip.Add(AnimationTrack.LocalPosition(name,
                Kf.At(0f, new Vector3(startX, y, 0f)),
                Kf.Step(atEnd, new Vector3(toX, y, 0f)),
                Kf.At(atEnd + 0.001f, new Vector3(fromX, y, 0f)),
                Kf.At(secondsPerPass, new Vector3(startX, y, 0f))));
        }
        var player = belt.AddComponent<AnimationPlayer>();
        player.AddClip(clip);
        player.PlayOnStart = clip.Name;
        return belt;
    }

    private static readonly Gradient SmokeFade = new(
        [new(Color.White, 0f), new(Color.FromHex("#C9BFB4"), 0.5f), new(Color.FromHex("#A89E94"), 1f)],
        [new(0f, 0f), new(0.75f, 0.12f), new(0.45f, 0.6f), new(0f, 1f)]);

    /// <summary>Grey smoke swelling up from a chimney's mouth, leaning back as if in a breeze.</summary>
    public static ParticleSystem Smoke(Runtime rt, Transform parent, Vector3 at, float width, Material m, Color tint)
    {
        var o = rt.CreateObject("smoke", parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, 0f, 14f));
        return o.AddComponent(new ParticleSystem
        {
            Material = m,
            EmissionRate = 5f,
            StartLifetime = new FloatRange(4.5f, 6.5f),
            StartSpeed = new FloatRange(1.1f, 1.8f),
            StartSize = new FloatRange(width * 0.7f, width * 1.1f),
            StartRotation = new FloatRange(0f, 90f),
            GravityModifier = -0.015f,
            Drag = 0.15f,
            Shape = ParticleShape.Cone(10f, width * 0.35f),
            StartColor = new ColorRange(tint, tint * 0.8f),
            ColorOverLifetime = SmokeFade,
            SizeOverLifetime = Curve.Linear(0f, 0.8f, 1f, 2.6f),
            MaxParticles = 40,
        });
    }

    private static readonly Gradient FlameFade = new(
        [new(Color.White, 0f), new(Color.FromHex("#FFD25A"), 0.25f), new(Color.FromHex("#FF7A1F"), 0.6f), new(Color.FromHex("#5A3A2A"), 1f)],
        [new(1f, 0f), new(0.9f, 0.5f), new(0f, 1f)]);

    /// <summary>A gas flare's flickering flame.</summary>
    public static ParticleSystem Flame(Runtime rt, Transform parent, Vector3 at, Material m)
    {
        var o = rt.CreateObject("flame", parent);
        o.Transform.LocalPosition = at;
        return o.AddComponent(new ParticleSystem
        {
            Material = m,
            EmissionRate = 22f,
            StartLifetime = new FloatRange(0.5f, 0.9f),
            StartSpeed = new FloatRange(1.5f, 2.6f),
            StartSize = new FloatRange(0.3f, 0.55f),
            StartRotation = new FloatRange(0f, 90f),
            Shape = ParticleShape.Cone(12f, 0.2f),
            ColorOverLifetime = FlameFade,
            SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.4f),
            MaxParticles = 30,
        });
    }

    private static readonly Gradient SparkFade = new(
        [new(Color.White, 0f), new(Color.FromHex("#FFE680"), 0.3f), new(Color.FromHex("#FF8A2A"), 1f)],
        [new(1f, 0f), new(1f, 0.6f), new(0f, 1f)]);

    /// <summary>A shower of welding sparks falling from a point.</summary>
    public static ParticleSystem WeldingSparks(Runtime rt, Transform parent, Vector3 at, Material m)
    {
        var o = rt.CreateObject("welding-sparks", parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Transform.FromEuler(new Vector3(0f, 0f, 180f)); // spray downwards
        var ps = o.AddComponent(new ParticleSystem
        {
            Material = m,
            EmissionRate = 0f,
            Duration = 1.6f,
            StartLifetime = new FloatRange(0.5f, 1.1f),
            StartSpeed = new FloatRange(1.5f, 3.5f),
            StartSize = new FloatRange(0.05f, 0.1f),
            GravityModifier = 0.8f,
            Shape = ParticleShape.Cone(50f, 0.05f),
            ColorOverLifetime = SparkFade,
            MaxParticles = 60,
        });
        // Bursts of sparks, then a pause, like a welder at work.
        ps.AddBurst(0f, 14);
        ps.AddBurst(0.15f, 10);
        ps.AddBurst(0.3f, 12);
        ps.AddBurst(0.8f, 8);
        return ps;
    }
}
