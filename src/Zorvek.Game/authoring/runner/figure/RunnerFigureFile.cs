using System.Globalization;
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Engine.Physics;
using Zorvek.Game.Authoring.Enemies.Figures;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>
/// The runner's figure written as text (content/README.md, "The runner's figure"): its skeleton, its
/// cubes and their materials, the poses and the clips made of them, and the puzzle prop with its own
/// clips. The sums are <see cref="MotionExpression"/>s, worked in the order written, so a clip is
/// baked to the same floats its code gave. Read once; the clips are baked once and shared by every
/// figure built. Every mistake is a <see cref="FormatException"/> naming the file and the line.
/// </summary>
public sealed partial class RunnerFigureFile
{
    /// <summary>The first line of a runner figure: the rig its reader builds.</summary>
    public const string RigLine = "rig runner";

    private readonly RunnerRig _rig;
    private readonly List<CubeLine> _cubes;
    private readonly List<MaterialLine> _materials;
    private readonly string _paint;
    private readonly Dictionary<string, PoseLine> _poses;
    private readonly List<ClipLine> _clips;
    private readonly PropLine _prop;
    private readonly Lazy<AnimationClip[]> _bodyClips;
    private readonly Lazy<AnimationClip[]> _propClips;
    private readonly Lazy<Texture2D[]> _tiles;

    private RunnerFigureFile(string source, RunnerRig rig, List<CubeLine> cubes, List<MaterialLine> materials, string paint,
        Dictionary<string, PoseLine> poses, List<ClipLine> clips, PropLine prop)
    {
        Source = source;
        _rig = rig;
        _cubes = cubes;
        _materials = materials;
        _paint = paint;
        _poses = poses;
        _clips = clips;
        _prop = prop;
        _bodyClips = new(() => [.. _clips.Select(BakeClip)]);
        _propClips = new(() => [.. _prop.Clips.Select(c => c.Build(_prop))]);
        _tiles = new(() => [.. _prop.Tiles.Select(t => RunnerTextures.Make(t.Name, t.Face, t.Edge, t.Seed, t.Rim))]);
    }

    public string Source { get; }

    /// <summary>The body's clips, in the order written.</summary>
    public IReadOnlyList<AnimationClip> BodyClips => _bodyClips.Value;

    /// <summary>The prop's clips, in the order written.</summary>
    public IReadOnlyList<AnimationClip> PropClips => _propClips.Value;

    /// <summary>The game's runner figure (content/figures/runner.figure).</summary>
    public static RunnerFigureFile Game => EnemyFigureLibrary.Runner;

    /// <summary>Builds the game's runner figure under <paramref name="root"/>.</summary>
    public static RunnerFigureParts BuildGame(Runtime rt, Transform root) => Game.Build(rt, root);

    /// <summary>
    /// Builds the figure: a "Body" object under the runner's root carrying the body's
    /// <see cref="AnimationPlayer"/> and the <see cref="IdleEvent"/> that receives its clips' events,
    /// the skeleton's bones under it, and on the bones one socket per cube with the cube at the
    /// socket's origin. A cube put back to local zero and identity after a collapse sits exactly on
    /// its socket.
    /// </summary>
    /// <param name="root">The runner's root; its origin is at the feet, x forward.</param>
    public RunnerFigureParts Build(Runtime rt, Transform root)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(root);

        var body = rt.CreateObject("Body", root);
        body.Layer = Layers.Runner;
        var bones = new Transform[_rig.BoneCount];
        for (int b = 0; b < bones.Length; b++)
        {
            var parent = _rig.Parent(b) is int p and >= 0 ? bones[p] : body.Transform;
            var obj = rt.CreateObject(_rig.Name(b), parent);
            obj.Layer = Layers.Runner;
            obj.Transform.LocalPosition = _rig.Offset(b);
            bones[b] = obj.Transform;
        }

        var materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        foreach (var m in _materials)
        {
            var made = new Material(m.Name);
            if (m.Texture != null) made.MainTexture = RunnerTextures.Named(m.Texture);
            if (m.Colour is { } c) made.Color = c;
            if (m.Glow is { } g) made.Emission = g;
            materials[m.Name] = made;
        }

        var cubes = BuildCubes(rt, bones, materials);
        var (vexil, vexilPlayer) = BuildProp(rt, bones[_rig.Index(_prop.Bone)]);

        var player = body.AddComponent<AnimationPlayer>();
        foreach (var clip in BodyClips) player.AddClip(clip);
        var events = body.AddComponent<IdleEvent>();
        events._vexil = vexil;

        // Stand in the first pose from the first frame, before any clip has played.
        player.Sample(_clips.First(c => c.First).Name);
        vexilPlayer.Sample(_prop.Clips.First(c => c.First).Name);

        return new RunnerFigureParts
        {
            Body = player,
            Vexil = vexilPlayer,
            VexilObject = vexil,
            Cubes = cubes,
            BodyMaterial = materials[_paint],
        };
    }

    // Cubes in collapse order: from the top of the head down to the feet, the first one telling the
    // runner when a revive's rewind is over (it fell first, so it has the longest way back).
    private CubeHandler[] BuildCubes(Runtime rt, Transform[] bones, Dictionary<string, Material> materials)
    {
        var order = new int[_cubes.Count];
        var heights = new float[_cubes.Count];
        for (int i = 0; i < _cubes.Count; i++)
        {
            order[i] = i;
            heights[i] = bones[_cubes[i].Bone].TransformPoint(_cubes[i].Position).Y;
        }
        // Stable: cubes at one height keep the file's order.
        Array.Sort(order, (a, b) => heights[a] != heights[b] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));

        var cubes = new CubeHandler[_cubes.Count];
        for (int k = 0; k < order.Length; k++)
        {
            var spec = _cubes[order[k]];
            var socket = rt.CreateObject(spec.Name, bones[spec.Bone]);
            socket.Layer = Layers.Runner;
            socket.Transform.LocalPosition = spec.Position;

            var cube = rt.CreateObject("cube", socket.Transform);
            cube.Layer = Layers.RunnerCubes;
            cube.Transform.LocalScale = spec.Size;
            cube.AddComponent(new MeshRenderer { SharedMaterial = materials[spec.Material] });
            cube.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic, Simulated = false });
            cube.AddComponent(new BoxCollider2D { Size = Vector2.One });
            var handler = cube.AddComponent<CubeHandler>();
            handler._reviveTrigger = k == 0;
            cubes[k] = handler;
        }
        return cubes;
    }

    private (SceneObject Prop, AnimationPlayer Player) BuildProp(Runtime rt, Transform bone)
    {
        var prop = rt.CreateObject(_prop.Name, bone);
        prop.Layer = Layers.Runner;
        prop.Transform.LocalPosition = _prop.Position;
        prop.Transform.LocalEulerAngles = _prop.Turn;

        var tiles = _tiles.Value;
        var materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        for (int i = 0; i < tiles.Length; i++) materials[_prop.Tiles[i].Name] = new Material(_prop.Tiles[i].Name) { MainTexture = tiles[i] };

        foreach (var layerLine in _prop.Layers)
        {
            var layer = rt.CreateObject(layerLine.Name, prop.Transform);
            layer.Transform.LocalPosition = layerLine.Position;
            foreach (var c in layerLine.Cubelets)
            {
                var cube = rt.CreateObject("cubelet", layer.Transform);
                cube.Layer = Layers.Runner;
                cube.Transform.LocalPosition = c.Position;
                cube.Transform.LocalScale = new Vector3(c.Size);
                cube.AddComponent(new MeshRenderer { SharedMaterial = materials[c.Tile] });
            }
        }

        var player = prop.AddComponent<AnimationPlayer>();
        foreach (var clip in PropClips) player.AddClip(clip);
        return (prop, player);
    }

    private AnimationClip BakeClip(ClipLine c)
    {
        if (c.Sample is { } sample)
        {
            var pose = _poses[sample.Pose];
            return RunnerClipBaker.FromFunction(_rig, c.Name, c.Wrap, c.Length, t => pose.Make(this, sample.Input?.At([t]) ?? 0f), c.Events);
        }
        var keys = c.Keys.Select(k => (k.Time, _poses[k.Pose].Make(this, k.Input), k.Hold)).ToList();
        return RunnerClipBaker.FromKeys(_rig, c.Name, c.Wrap, keys, c.Events);
    }
    // ---- words ---------------------------------------------------------------------------------

    private static void Want(List<string> w, int count, string shape)
    {
        if (w.Count != count) throw new FormatException($"the line is '{shape}'");
    }

    private static string Name(string s) => FigureWords.Name(s);

    private static Side SideOf(string s) => s switch
    {
        "L" => Side.L,
        "R" => Side.R,
        _ => throw new FormatException($"a side is L (far) or R (near), not '{s}'"),
    };

    private static Color Hex(string s)
    {
        if (s.Length != 7 || s[0] != '#' || !s.Skip(1).All(char.IsAsciiHexDigit)) throw new FormatException($"a colour is #RRGGBB, not '{s}'");
        return Color.FromHex(s);
    }

    private static Vector3 Point(List<string> w, int at, float limit) =>
        new(Number(w[at], "x", -limit, limit), Number(w[at + 1], "y", -limit, limit), Number(w[at + 2], "z", -limit, limit));

    private static float Number(string s, string what, float min, float max) => FigureWords.Number(s, what, min, max);

    // A number that may be written as a sum of numbers (a time worked out from others).
    private static float Constant(string s, string what, float min, float max)
    {
        float v = MotionExpression.Parse(s, []).At([]);
        if (!float.IsFinite(v) || v < min || v > max)
            throw new FormatException($"{what} wants a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{s}'");
        return v;
    }

    private static int Whole(string s, string what, int min, int max) => FigureWords.Whole(s, what, min, max);
}
