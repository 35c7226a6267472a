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
public sealed class RunnerFigureFile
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

    // ---- reading -------------------------------------------------------------------------------

    public static RunnerFigureFile Parse(string source, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var r = new Reader();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var words = Words(lines[i]);
            if (words.Count == 0) continue;
            try
            {
                r.Line(words, i + 1);
            }
            catch (FormatException e)
            {
                throw new FormatException($"{source}:{i + 1}: {e.Message}", e);
            }
        }
        try
        {
            return r.Finish(source);
        }
        catch (FormatException e)
        {
            throw new FormatException($"{source}: {e.Message}", e);
        }
    }

    // A line's words: split at spaces outside brackets, so a bracketed sum is one word; '#' at the
    // start of a word starts a comment unless it is a colour (#RRGGBB).
    private static List<string> Words(string line)
    {
        var words = new List<string>();
        int depth = 0, start = -1;
        for (int i = 0; i <= line.Length; i++)
        {
            char c = i < line.Length ? line[i] : ' ';
            if (start < 0)
            {
                if (c is ' ' or '\t') continue;
                if (c == '#' && !IsColour(line, i)) break;
                start = i;
            }
            if (c == '(') depth++;
            else if (c == ')') depth--;
            else if (c is ' ' or '\t' && depth <= 0)
            {
                words.Add(line[start..i]);
                start = -1;
            }
        }
        if (start >= 0) words.Add(line[start..]);
        return words;
    }

    private static bool IsColour(string line, int at)
    {
        if (at + 7 > line.Length) return false;
        for (int i = at + 1; i < at + 7; i++) if (!char.IsAsciiHexDigit(line[i])) return false;
        return at + 7 == line.Length || line[at + 7] is ' ' or '\t';
    }

    private sealed class Reader
    {
        private readonly List<(string Name, string? Parent, Vector3 Offset)> _bones = [];
        private readonly List<CubeLine> _cubes = [];
        private readonly List<MaterialLine> _materials = [];
        private readonly Dictionary<string, CycleKeys> _keys = new(StringComparer.Ordinal);
        private readonly Dictionary<string, PoseLine> _poses = new(StringComparer.Ordinal);
        private readonly List<ClipLine> _clips = [];
        private readonly HashSet<string> _parts = new(StringComparer.Ordinal);
        private PropLine? _prop;
        private string? _paint;
        private bool _rig;
        private RunnerRig? _skeleton;
        // The block the indented lines below a block's opening line belong to.
        private object? _block;
        private List<(float, Vector3)>? _keyLines;
        private string? _keyName;

        public void Line(List<string> w, int line)
        {
            if (!_rig)
            {
                if (w.Count != 2 || w[0] != "rig" || w[1] != "runner") throw new FormatException($"a runner figure begins with '{RigLine}'");
                _rig = true;
                return;
            }
            switch (w[0])
            {
                case "bone": Bone(w); return;
                case "material": Material(w); return;
                case "paint":
                    Want(w, 2, "paint MATERIAL");
                    if (!_materials.Exists(m => m.Name == w[1] && m.Texture != null)) throw new FormatException($"'{w[1]}' is not a textured material above this line");
                    _paint = w[1];
                    return;
                case "cube": Cube(w); return;
                case "keys":
                    EndKeys();
                    Want(w, 2, "keys NAME");
                    _keyName = Name(w[1]);
                    if (_keys.ContainsKey(_keyName)) throw new FormatException($"the keys '{_keyName}' are given twice");
                    _keyLines = [];
                    _block = _keyLines;
                    return;
                case "pose":
                {
                    EndKeys();
                    if (w.Count is not 2 and not 3) throw new FormatException("the line is 'pose NAME', then optionally the name of its input");
                    var name = Name(w[1]);
                    if (_poses.ContainsKey(name)) throw new FormatException($"the pose '{name}' is given twice");
                    var pose = new PoseLine(name, w.Count == 3 ? Name(w[2]) : null);
                    _poses[name] = pose;
                    _block = pose;
                    return;
                }
                case "clip": Clip(w); return;
                case "prop": Prop(w); return;
                case "prop-clip": PropClip(w); return;
            }
            switch (_block)
            {
                case List<(float, Vector3)> keys when w[0] == "at":
                    Want(w, 5, "at PHASE thigh knee foot");
                    keys.Add((Number(w[1], "a phase", 0f, 1f), Point(w, 2, 360f)));
                    return;
                case PoseLine pose:
                    pose.Step(w, Skeleton(), _poses, _keys);
                    return;
                case ClipLine clip:
                    clip.Step(w, _poses);
                    return;
                case PropLine prop:
                    prop.Step(w);
                    return;
                case PropClipLine propClip when _prop != null:
                    propClip.Step(w, _prop);
                    return;
            }
            throw new FormatException($"'{w[0]}' is not a line of a runner figure here (bone, material, paint, cube, keys, pose, clip, prop, prop-clip, or a line of the block above)");
        }

        private RunnerRig Skeleton()
        {
            if (_skeleton != null) return _skeleton;
            if (RunnerRig.Fault(_bones) is { } fault) throw new FormatException(fault);
            return _skeleton = new RunnerRig(_bones);
        }

        private void EndKeys()
        {
            if (_keyLines == null || _keyName == null) return;
            if (_keyLines.Count < 3) throw new FormatException($"the keys '{_keyName}' want three 'at' lines or more, a cycle through them");
            _keys[_keyName] = new CycleKeys(_keyLines);
            _keyLines = null;
            _keyName = null;
        }

        private void Bone(List<string> w)
        {
            EndBlock();
            if (_skeleton != null) throw new FormatException("the bones come before the first pose");
            if (w.Count != 5 && !(w.Count == 7 && w[5] == "in")) throw new FormatException("the line is 'bone NAME x y z', then optionally 'in PARENT'");
            var name = Name(w[1]);
            if (_bones.Exists(b => b.Name == name)) throw new FormatException($"the bone '{name}' is given twice");
            string? parent = w.Count == 7 ? w[6] : null;
            if (parent != null && !_bones.Exists(b => b.Name == parent)) throw new FormatException($"the bone's parent '{parent}' is not a bone above it");
            _bones.Add((name, parent, Point(w, 2, 100f)));
        }

        private void Material(List<string> w)
        {
            EndBlock();
            if (w.Count is not 4 and not 5 || (w.Count == 4 && w[2] != "texture") || (w.Count == 5 && w[3] != "glow"))
                throw new FormatException("the line is 'material NAME texture TEXTURE' or 'material NAME #RRGGBB glow #RRGGBB'");
            var name = Name(w[1]);
            if (_materials.Exists(m => m.Name == name)) throw new FormatException($"the material '{name}' is given twice");
            if (w.Count == 4)
            {
                if (!RunnerTextures.Names.Contains(w[3])) throw new FormatException($"'{w[3]}' is not a runner texture ({string.Join(", ", RunnerTextures.Names)})");
                _materials.Add(new MaterialLine(name, w[3], null, null));
            }
            else _materials.Add(new MaterialLine(name, null, Hex(w[2]), Hex(w[4])));
        }

        private void Cube(List<string> w)
        {
            EndBlock();
            Want(w, 10, "cube NAME BONE x y z width height depth MATERIAL");
            var name = Name(w[1]);
            if (!_parts.Add(name)) throw new FormatException($"the part '{name}' is given twice");
            int bone = _bones.FindIndex(b => b.Name == w[2]);
            if (bone < 0) throw new FormatException($"'{w[2]}' is not a bone above this line");
            if (!_materials.Exists(m => m.Name == w[9])) throw new FormatException($"'{w[9]}' is not a material above this line");
            _cubes.Add(new CubeLine(name, bone, Point(w, 3, 10f), new Vector3(Number(w[6], "a width", 0.001f, 10f), Number(w[7], "a height", 0.001f, 10f), Number(w[8], "a depth", 0.001f, 10f)), w[9]));
        }

        private void Clip(List<string> w)
        {
            EndBlock();
            if (w.Count < 3 || w.Count > 5) throw new FormatException("the line is 'clip NAME once|loop|clamp [LENGTH] [first]'");
            var name = w[1];
            if (name.Length == 0 || _clips.Exists(c => c.Name == name)) throw new FormatException($"the clip '{name}' is given twice");
            var wrap = w[2] switch
            {
                "once" => WrapMode.Once,
                "loop" => WrapMode.Loop,
                "clamp" => WrapMode.ClampForever,
                _ => throw new FormatException($"a clip plays once, loop or clamp (holds its last pose), not '{w[2]}'"),
            };
            float length = 0f;
            bool first = false;
            for (int i = 3; i < w.Count; i++)
            {
                if (w[i] == "first") first = true;
                else length = Number(w[i], "a clip's length", 0.05f, 60f);
            }
            var clip = new ClipLine(name, wrap, length, first);
            _clips.Add(clip);
            _block = clip;
        }

        private void Prop(List<string> w)
        {
            EndBlock();
            if (_prop != null) throw new FormatException("the figure has one prop");
            if (w.Count != 10 || w[6] != "turn") throw new FormatException("the line is 'prop NAME BONE x y z turn X Y Z'");
            if (!_bones.Exists(b => b.Name == w[2])) throw new FormatException($"'{w[2]}' is not a bone above this line");
            _prop = new PropLine(Name(w[1]), w[2], Point(w, 3, 10f), Point(w, 7, 360f));
            _block = _prop;
        }

        private void PropClip(List<string> w)
        {
            EndBlock();
            if (_prop == null) throw new FormatException("a prop clip comes below its 'prop'");
            if (w.Count is not 3 and not 4 || (w.Count == 4 && w[3] != "first")) throw new FormatException("the line is 'prop-clip NAME LENGTH [first]'");
            if (_prop.Clips.Exists(c => c.Name == w[1]) || _clips.Exists(c => c.Name == w[1])) throw new FormatException($"the clip '{w[1]}' is given twice");
            var clip = new PropClipLine(w[1], Number(w[2], "a clip's length", 0.05f, 60f), w.Count == 4, _prop);
            _prop.Clips.Add(clip);
            _block = clip;
        }

        private void EndBlock()
        {
            EndKeys();
            if (_block is ClipLine c) c.Check();
            _block = null;
        }

        public RunnerFigureFile Finish(string source)
        {
            EndBlock();
            if (!_rig) throw new FormatException($"a runner figure begins with '{RigLine}'");
            var skeleton = Skeleton();
            if (_cubes.Count == 0) throw new FormatException("the figure has no cube");
            if (_paint == null) throw new FormatException("the figure misses 'paint MATERIAL' (the material the runner's colour changes)");
            if (_prop == null) throw new FormatException("the figure misses its 'prop'");
            _prop.Check();
            if (_clips.Count(c => c.First) != 1) throw new FormatException("exactly one clip is 'first' (the pose the figure stands in before any clip plays)");
            if (_prop.Clips.Count(c => c.First) != 1) throw new FormatException("exactly one prop clip is 'first'");
            return new RunnerFigureFile(source, skeleton, _cubes, _materials, _paint, _poses, _clips, _prop);
        }
    }

    // ---- lines ---------------------------------------------------------------------------------

    private sealed record CubeLine(string Name, int Bone, Vector3 Position, Vector3 Size, string Material);

    private sealed record MaterialLine(string Name, string? Texture, Color? Colour, Color? Glow);

    /// <summary>A pose: a list of steps run in order on a pose, each value a sum over the pose's
    /// input and the values worked out above it.</summary>
    private sealed class PoseLine(string name, string? input)
    {
        private readonly List<string> _names = [input ?? "-"];
        private readonly List<Action<RunnerFigureFile, RunnerRigPose, float[]>> _steps = [];
        private string? _from;
        private MotionExpression? _fromInput;

        public string Name => name;
        public bool HasInput => input != null;

        public RunnerRigPose Make(RunnerFigureFile file, float value)
        {
            var v = new float[_names.Count];
            v[0] = value;
            var pose = _from != null ? file._poses[_from].Make(file, _fromInput?.At(v) ?? 0f) : new RunnerRigPose(file._rig);
            foreach (var step in _steps) step(file, pose, v);
            return pose;
        }

        public void Step(List<string> w, RunnerRig rig, Dictionary<string, PoseLine> poses, Dictionary<string, CycleKeys> keys)
        {
            switch (w[0])
            {
                case "let":
                {
                    if (w.Count < 4 || w[2] != "=") throw new FormatException("the line is 'let NAME = SUM'");
                    var sum = Sum(string.Join(' ', w.Skip(3)));
                    var n = Name(w[1]);
                    if (_names.Contains(n)) throw new FormatException($"'{n}' is given twice in the pose '{name}'");
                    int at = _names.Count;
                    _names.Add(n);
                    _steps.Add((_, _, v) => v[at] = sum.At(v));
                    return;
                }
                case "from":
                {
                    if (_steps.Count > 0 || _from != null) throw new FormatException("'from' is a pose's first line");
                    if (w.Count is not 2 and not 3) throw new FormatException("the line is 'from POSE', then its input if it takes one");
                    if (!poses.TryGetValue(w[1], out var other) || other == this) throw new FormatException($"'{w[1]}' is not a pose above this one");
                    if (other.HasInput != (w.Count == 3)) throw new FormatException(other.HasInput ? $"the pose '{w[1]}' takes an input" : $"the pose '{w[1]}' takes no input");
                    _from = w[1];
                    _fromInput = w.Count == 3 ? Sum(w[2]) : null;
                    return;
                }
                case "shift":
                {
                    if (w.Count is not 3 and not 4) throw new FormatException("the line is 'shift x y', then optionally z");
                    var (x, y) = (Sum(w[1]), Sum(w[2]));
                    var z = w.Count == 4 ? Sum(w[3]) : null;
                    _steps.Add((_, p, v) => p.Shift(x.At(v), y.At(v), z?.At(v) ?? 0f));
                    return;
                }
                case "shift-by":
                {
                    Want(w, 4, "shift-by x y z");
                    var (x, y, z) = (Sum(w[1]), Sum(w[2]), Sum(w[3]));
                    _steps.Add((_, p, v) => p.HipsShift += new Vector3(x.At(v), y.At(v), z.At(v)));
                    return;
                }
                case "rot":
                {
                    Want(w, 5, "rot BONE x y z (a '_' keeps that angle)");
                    int bone = rig.Index(w[1]);
                    if (bone < 0) throw new FormatException($"'{w[1]}' is not a bone of the skeleton");
                    var (x, y, z) = (Keep(w[2]), Keep(w[3]), Keep(w[4]));
                    _steps.Add((_, p, v) =>
                    {
                        var a = p[bone];
                        p[bone] = new Vector3(x?.At(v) ?? a.X, y?.At(v) ?? a.Y, z?.At(v) ?? a.Z);
                    });
                    return;
                }
                case "torso":
                {
                    Want(w, 4, "torso SPINE CHEST HEAD");
                    var (a, b, c) = (Sum(w[1]), Sum(w[2]), Sum(w[3]));
                    _steps.Add((_, p, v) => p.Torso(a.At(v), b.At(v), c.At(v)));
                    return;
                }
                case "arm":
                {
                    Want(w, 6, "arm L|R SWING SPREAD ELBOW INWARD");
                    var side = SideOf(w[1]);
                    var (a, b, c, d) = (Sum(w[2]), Sum(w[3]), Sum(w[4]), Sum(w[5]));
                    _steps.Add((_, p, v) => p.Arm(side, a.At(v), spread: b.At(v), elbow: c.At(v), inward: d.At(v)));
                    return;
                }
                case "leg":
                {
                    Want(w, 5, "leg L|R THIGH KNEE FOOT");
                    var side = SideOf(w[1]);
                    var (a, b, c) = (Sum(w[2]), Sum(w[3]), Sum(w[4]));
                    _steps.Add((_, p, v) => p.Leg(side, a.At(v), b.At(v), c.At(v)));
                    return;
                }
                case "leg-keys":
                {
                    Want(w, 4, "leg-keys L|R KEYS PHASE");
                    var side = SideOf(w[1]);
                    if (!keys.TryGetValue(w[2], out var cycle)) throw new FormatException($"'{w[2]}' are not keys above this line");
                    var phase = Sum(w[3]);
                    _steps.Add((_, p, v) =>
                    {
                        var k = cycle.Evaluate(phase.At(v));
                        p.Leg(side, k.X, k.Y, k.Z);
                    });
                    return;
                }
                case "plant":
                {
                    if (w.Count is not 5 and not 6) throw new FormatException("the line is 'plant L|R x y z', then optionally the sole's pitch");
                    var side = SideOf(w[1]);
                    var (x, y, z) = (Sum(w[2]), Sum(w[3]), Sum(w[4]));
                    var pitch = w.Count == 6 ? Sum(w[5]) : null;
                    _steps.Add((_, p, v) => p.Plant(side, new Vector3(x.At(v), y.At(v), z.At(v)), pitch: pitch?.At(v) ?? 0f));
                    return;
                }
                case "plant-both":
                {
                    Want(w, 2, "plant-both SPREAD");
                    var spread = Sum(w[1]);
                    _steps.Add((_, p, v) => p.PlantBoth(spread: spread.At(v)));
                    return;
                }
                case "stance":
                {
                    Want(w, 7, "stance L|R WEIGHT x y z PITCH");
                    var side = SideOf(w[1]);
                    var (k, x, y, z, pitch) = (Sum(w[2]), Sum(w[3]), Sum(w[4]), Sum(w[5]), Sum(w[6]));
                    _steps.Add((_, p, v) =>
                    {
                        float weight = k.At(v);
                        if (weight > 0f) p.Stance(side, weight, new Vector3(x.At(v), y.At(v), z.At(v)), pitch.At(v));
                    });
                    return;
                }
            }
            throw new FormatException($"'{w[0]}' is not a line of a pose (let, from, shift, shift-by, rot, torso, arm, leg, leg-keys, plant, plant-both, stance)");
        }

        private MotionExpression Sum(string text) => MotionExpression.Parse(text, _names);

        private MotionExpression? Keep(string text) => text == "_" ? null : Sum(text);
    }

    private sealed record KeyLine(float Time, string Pose, float Input, bool Hold);

    private sealed record SampleLine(string Pose, MotionExpression? Input);

    /// <summary>A body clip: key poses in time order, or one pose sampled over the clip's time t.</summary>
    private sealed class ClipLine(string name, WrapMode wrap, float length, bool first)
    {
        public string Name => name;
        public WrapMode Wrap => wrap;
        public bool First => first;
        public float Length => Sample != null ? length : Keys[^1].Time;
        public List<KeyLine> Keys { get; } = [];
        public SampleLine? Sample { get; private set; }
        public List<AnimationEvent> Events { get; } = [];

        public void Step(List<string> w, Dictionary<string, PoseLine> poses)
        {
            switch (w[0])
            {
                case "key":
                {
                    if (w.Count < 3 || w.Count > 5) throw new FormatException("the line is 'key TIME POSE', then its input if it takes one, then optionally 'hold'");
                    if (Sample != null) throw new FormatException("a clip is key poses or one sampled pose, not both");
                    float time = Constant(w[1], "a key's time", 0f, 60f);
                    if (Keys.Count > 0 && time <= Keys[^1].Time) throw new FormatException($"clip '{name}': keys must be in time order");
                    if (!poses.TryGetValue(w[2], out var pose)) throw new FormatException($"'{w[2]}' is not a pose above this line");
                    bool hold = w[^1] == "hold";
                    int inputs = w.Count - 3 - (hold ? 1 : 0);
                    if (inputs != (pose.HasInput ? 1 : 0)) throw new FormatException(pose.HasInput ? $"the pose '{w[2]}' takes an input" : $"the pose '{w[2]}' takes no input");
                    Keys.Add(new KeyLine(time, w[2], inputs == 1 ? Constant(w[3], "a pose's input", -1000f, 1000f) : 0f, hold));
                    return;
                }
                case "sample":
                {
                    if (w.Count is not 2 and not 3) throw new FormatException("the line is 'sample POSE', then its input, a sum over the clip's time t");
                    if (Keys.Count > 0 || Sample != null) throw new FormatException("a clip is key poses or one sampled pose, not both");
                    if (length <= 0f) throw new FormatException($"the sampled clip '{name}' wants its length on its 'clip' line");
                    if (!poses.TryGetValue(w[1], out var pose)) throw new FormatException($"'{w[1]}' is not a pose above this line");
                    if (pose.HasInput != (w.Count == 3)) throw new FormatException(pose.HasInput ? $"the pose '{w[1]}' takes an input" : $"the pose '{w[1]}' takes no input");
                    Sample = new SampleLine(w[1], w.Count == 3 ? MotionExpression.Parse(w[2], ["t"]) : null);
                    return;
                }
                case "event":
                {
                    Want(w, 3, "event TIME METHOD");
                    foreach (char c in w[2])
                        if (!char.IsAsciiLetterOrDigit(c) && c != '_') throw new FormatException($"'{w[2]}' is not a method's name");
                    Events.Add(new AnimationEvent(Constant(w[1], "an event's time", 0f, 60f), w[2]));
                    return;
                }
            }
            throw new FormatException($"'{w[0]}' is not a line of a clip (key, sample, event)");
        }

        public void Check()
        {
            if (Sample == null && Keys.Count < 2) throw new FormatException($"clip '{name}' needs at least two key poses, or a 'sample' line");
            foreach (var e in Events)
                if (e.Time > Length) throw new FormatException($"clip '{name}': the event '{e.FunctionName}' at {e.Time.ToString(CultureInfo.InvariantCulture)} is past its end");
        }
    }

    private sealed record Tile(string Name, string Face, string Edge, int Seed, int Rim);

    private sealed record Cubelet(Vector3 Position, float Size, string Tile);

    private sealed record LayerLine(string Name, Vector3 Position)
    {
        public List<Cubelet> Cubelets { get; } = [];
    }

    /// <summary>The prop: its place on a bone, its tiles, its layers of cubelets and the layers its
    /// clips turn.</summary>
    private sealed class PropLine(string name, string bone, Vector3 position, Vector3 turn)
    {
        public string Name => name;
        public string Bone => bone;
        public Vector3 Position => position;
        public Vector3 Turn => turn;
        public List<Tile> Tiles { get; } = [];
        public List<LayerLine> Layers { get; } = [];
        public List<string> Twists { get; } = [];
        public List<PropClipLine> Clips { get; } = [];

        public void Step(List<string> w)
        {
            switch (w[0])
            {
                case "tile":
                    if (w.Count != 7 || w[5] != "rim") throw new FormatException("the line is 'tile NAME #FACE #EDGE SEED rim WIDTH'");
                    if (Tiles.Exists(t => t.Name == w[1])) throw new FormatException($"the tile '{w[1]}' is given twice");
                    _ = Hex(w[2]);
                    _ = Hex(w[3]);
                    Tiles.Add(new Tile(RunnerFigureFile.Name(w[1]), w[2], w[3], Whole(w[4], "a tile's seed", 0, 100000), Whole(w[6], "a tile's rim", 0, 15)));
                    return;
                case "layer":
                    Want(w, 5, "layer NAME x y z");
                    if (Layers.Exists(l => l.Name == w[1])) throw new FormatException($"the layer '{w[1]}' is given twice");
                    Layers.Add(new LayerLine(RunnerFigureFile.Name(w[1]), Point(w, 2, 10f)));
                    return;
                case "cubelet":
                    Want(w, 6, "cubelet x y z SIZE TILE");
                    if (Layers.Count == 0) throw new FormatException("a cubelet comes below its 'layer'");
                    if (!Tiles.Exists(t => t.Name == w[5])) throw new FormatException($"'{w[5]}' is not a tile above this line");
                    Layers[^1].Cubelets.Add(new Cubelet(Point(w, 1, 10f), Number(w[4], "a cubelet's size", 0.001f, 10f), w[5]));
                    return;
                case "twists":
                    if (w.Count < 2) throw new FormatException("the line is 'twists LAYER…', the layers the clips turn");
                    foreach (var l in w.Skip(1))
                    {
                        if (!Layers.Exists(x => x.Name == l)) throw new FormatException($"'{l}' is not a layer above this line");
                        Twists.Add(l);
                    }
                    return;
            }
            throw new FormatException($"'{w[0]}' is not a line of a prop (tile, layer, cubelet, twists)");
        }

        public void Check()
        {
            if (Layers.Count == 0) throw new FormatException("the prop has no layer");
            if (Clips.Count == 0) throw new FormatException("the prop has no clip");
        }
    }

    /// <summary>A prop clip: the whole prop's place, turn and size, and the twisting layers' turns,
    /// each a track starting from the hold.</summary>
    private sealed class PropClipLine
    {
        private readonly string _name;
        private readonly float _length;
        private readonly List<Keyframe<Vector3>> _position;
        private readonly List<Keyframe<Vector3>> _angles;
        private readonly List<Keyframe<Vector3>> _scale = [Keyframe.At(0f, Vector3.One)];
        private readonly Dictionary<string, List<Keyframe<Vector3>>> _layers = new(StringComparer.Ordinal);

        public PropClipLine(string name, float length, bool first, PropLine prop)
        {
            _name = name;
            _length = length;
            First = first;
            _position = [Keyframe.At(0f, prop.Position)];
            _angles = [Keyframe.At(0f, prop.Turn)];
        }

        public string Name => _name;
        public bool First { get; }

        public void Step(List<string> w, PropLine prop)
        {
            switch (w[0])
            {
                case "hold":
                {
                    // Moves the whole prop to a place and turn relative to its hold, eased.
                    Want(w, 8, "hold TIME dx dy dz turn-x turn-y turn-z");
                    float time = Time(w[1]);
                    _position.Add(Keyframe.Ease(time, prop.Position + Point(w, 2, 10f)));
                    _angles.Add(Keyframe.Ease(time, prop.Turn + Point(w, 5, 360f)));
                    return;
                }
                case "twist":
                {
                    // A layer's quarter turn (or more) about y, eased from where it was.
                    Want(w, 5, "twist LAYER START DEGREES DURATION");
                    if (!prop.Twists.Contains(w[1])) throw new FormatException($"'{w[1]}' is not a layer the prop's 'twists' line names");
                    var layer = Layer(w[1]);
                    float start = Time(w[2]);
                    float degrees = Number(w[3], "a twist", -720f, 720f);
                    float duration = Number(w[4], "a twist's duration", 0.01f, 60f);
                    var from = layer[^1].Value;
                    layer.Add(Keyframe.Ease(start, from));
                    layer.Add(Keyframe.At(start + duration, from + new Vector3(0f, degrees, 0f)));
                    return;
                }
                case "key":
                {
                    Want(w, 7, "key position|turn|scale ease|linear TIME x y z");
                    var track = w[1] switch
                    {
                        "position" => _position,
                        "turn" => _angles,
                        "scale" => _scale,
                        _ => throw new FormatException($"a prop key sets its position, turn or scale, not '{w[1]}'"),
                    };
                    if (w[2] is not "ease" and not "linear") throw new FormatException($"a key is 'ease' or 'linear', not '{w[2]}'");
                    float time = Time(w[3]);
                    var value = Point(w, 4, 360f);
                    track.Add(w[2] == "ease" ? Keyframe.Ease(time, value) : Keyframe.At(time, value));
                    return;
                }
            }
            throw new FormatException($"'{w[0]}' is not a line of a prop clip (hold, twist, key)");
        }

        private float Time(string s) => Number(s, "a time", 0f, _length);

        private List<Keyframe<Vector3>> Layer(string name)
        {
            if (!_layers.TryGetValue(name, out var keys)) _layers[name] = keys = [Keyframe.At(0f, Vector3.Zero)];
            return keys;
        }

        public AnimationClip Build(PropLine prop)
        {
            var clip = new AnimationClip(_name, WrapMode.Once)
                .Add(AnimationTrack.LocalPosition("", [.. _position]))
                .Add(AnimationTrack.LocalEulerAngles("", [.. _angles]))
                .Add(AnimationTrack.LocalScale("", [.. _scale]));
            foreach (var layer in prop.Twists) clip.Add(AnimationTrack.LocalEulerAngles(layer, [.. Layer(layer)]));
            clip.Length = _length;
            return clip;
        }
    }

    // ---- words ---------------------------------------------------------------------------------

    private static void Want(List<string> w, int count, string shape)
    {
        if (w.Count != count) throw new FormatException($"the line is '{shape}'");
    }

    private static string Name(string s)
    {
        foreach (char c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c is not '_' and not '-') throw new FormatException($"'{s}' is not a name (letters, digits, '_' and '-')");
        return s;
    }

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

    private static float Number(string s, string what, float min, float max)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < min || v > max)
            throw new FormatException($"{what} wants a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{s}'");
        return v;
    }

    // A number that may be written as a sum of numbers (a time worked out from others).
    private static float Constant(string s, string what, float min, float max)
    {
        float v = MotionExpression.Parse(s, []).At([]);
        if (!float.IsFinite(v) || v < min || v > max)
            throw new FormatException($"{what} wants a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{s}'");
        return v;
    }

    private static int Whole(string s, string what, int min, int max)
    {
        if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new FormatException($"{what} wants a whole number from {min} to {max}, not '{s}'");
        return v;
    }
}
