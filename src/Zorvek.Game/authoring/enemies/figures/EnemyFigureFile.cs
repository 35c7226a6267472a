using System.Globalization;
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Enemies.Flyers;
using Zorvek.Game.Authoring.Enemies.Walkers;

namespace Zorvek.Game.Authoring.Enemies.Figures;

/// <summary>
/// An enemy figure written as text (content/README.md, "Figures"): its cubes, the groups that move
/// them and the groups' motions over one looping cycle. Read once; <see cref="Build"/> makes the
/// figure with <see cref="EnemyBuilder"/> in the order of the lines, so the cubes are made, and fall,
/// in the order they are written. Every mistake is a <see cref="FormatException"/> naming the file
/// and the line.
/// </summary>
public sealed class EnemyFigureFile
{
    /// <summary>What a group's motion may set, each a sum over the phase p.</summary>
    public static readonly IReadOnlyList<string> MotionKeys = ["shift-x", "shift-y", "shift-z", "turn-x", "turn-y", "turn-z", "scale"];

    /// <summary>The accents a cube or a detail may name besides <c>body</c>, the theme's enemy material.</summary>
    public static readonly IReadOnlyDictionary<string, Material> Accents = new Dictionary<string, Material>
    {
        ["red-glow"] = FlierMaterials.Glow,
        ["amber"] = FlierMaterials.Amber,
        ["ivory"] = FlierMaterials.Ivory,
        ["walker-ivory"] = WalkerMaterials.Ivory,
        ["ink"] = WalkerMaterials.Ink,
        ["yellow-glow"] = WalkerMaterials.Glow,
    };

    private readonly List<Step> _steps;

    private EnemyFigureFile(string source, float length, int samples, List<Step> steps)
    {
        Source = source;
        Length = length;
        Samples = samples;
        _steps = steps;
    }

    public string Source { get; }
    /// <summary>The clip's cycle, in seconds.</summary>
    public float Length { get; }
    /// <summary>Keys over the cycle.</summary>
    public int Samples { get; }

    /// <summary>The parts the figure's cubes stand on, in the order they are made.</summary>
    public IEnumerable<string> Parts
    {
        get
        {
            foreach (var s in _steps) if (s is CubeStep c) yield return c.Name;
        }
    }

    /// <summary>The groups, in order.</summary>
    public IEnumerable<string> Groups
    {
        get
        {
            foreach (var s in _steps) if (s is GroupStep g) yield return g.Name;
        }
    }

    /// <summary>Builds the figure as an enemy of <paramref name="kind"/>, drawn with <paramref name="body"/>.</summary>
    public SceneObject Build(Runtime rt, EnemyKind kind, Material body)
    {
        var b = new EnemyBuilder(rt, kind, body);
        var rig = new FlierRig(b);
        var groups = new Dictionary<string, int>(StringComparer.Ordinal);
        var parts = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var step in _steps)
        {
            switch (step)
            {
                case GroupStep g:
                    groups[g.Name] = rig.Group(g.Pivot, g.Pose, g.Parent == null ? FlierRig.Still : groups[g.Parent]);
                    break;
                case CubeStep c:
                    parts[c.Name] = rig.Cube(c.Name, c.Group == null ? FlierRig.Still : groups[c.Group], c.Position, c.Size, c.Revive, c.Turn, c.Material is { } m ? Accents[m] : null);
                    break;
                case DetailStep d:
                    b.Detail(parts[d.Part], d.Position, d.Size, d.Material is { } dm ? Accents[dm] : body);
                    break;
            }
        }
        return b.Finish(rig.Bake(Length, Samples));
    }

    public static EnemyFigureFile Parse(string source, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<Step>();
        var groups = new HashSet<string>(StringComparer.Ordinal);
        var parts = new HashSet<string>(StringComparer.Ordinal);
        float? length = null;
        int? samples = null;
        GroupStep? group = null;
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int line = i + 1;
            var raw = lines[i];
            int hash = raw.IndexOf('#');
            var content = (hash < 0 ? raw : raw[..hash]).Trim();
            if (content.Length == 0) continue;
            var words = content.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                switch (words[0])
                {
                    case "length":
                        Want(words, 2, "length SECONDS");
                        length = Number(words[1], "the length", 0.05f, 60f);
                        break;
                    case "samples":
                        Want(words, 2, "samples N");
                        samples = Whole(words[1], "the samples", 2, 10000);
                        break;
                    case "group":
                    {
                        if (words.Length != 5 && !(words.Length == 7 && words[5] == "in")) throw new FormatException("a group is 'group NAME x y z', then optionally 'in PARENT'");
                        var name = Name(words[1]);
                        if (!groups.Add(name)) throw new FormatException($"the group '{name}' is given twice");
                        string? parent = null;
                        if (words.Length == 7)
                        {
                            parent = words[6];
                            if (!groups.Contains(parent) || parent == name) throw new FormatException($"the group's parent '{parent}' is not a group above it");
                        }
                        group = new GroupStep(name, Point(words, 2), parent);
                        steps.Add(group);
                        break;
                    }
                    case "cube":
                    {
                        if (words.Length < 9) throw new FormatException("a cube is 'cube PART GROUP x y z width height depth', then optionally 'turn X Y Z', 'revive', 'material NAME'");
                        var name = Name(words[1]);
                        if (!parts.Add(name)) throw new FormatException($"the part '{name}' is given twice (a track would drive only one)");
                        string? on = words[2] == "-" ? null : words[2];
                        if (on != null && !groups.Contains(on)) throw new FormatException($"'{on}' is not a group above this line (or '-' for none)");
                        var cube = new CubeStep(name, on, Point(words, 3), Size(words, 6));
                        for (int w = 9; w < words.Length; w++)
                        {
                            switch (words[w])
                            {
                                case "turn" when w + 3 < words.Length:
                                    cube.Turn = new Vector3(Number(words[w + 1], "a turn", -360f, 360f), Number(words[w + 2], "a turn", -360f, 360f), Number(words[w + 3], "a turn", -360f, 360f));
                                    w += 3;
                                    break;
                                case "revive":
                                    cube.Revive = true;
                                    break;
                                case "material" when w + 1 < words.Length:
                                    cube.Material = Material(words[++w]);
                                    break;
                                default:
                                    throw new FormatException($"'{words[w]}' is not a cube's option (turn X Y Z, revive, material NAME)");
                            }
                        }
                        steps.Add(cube);
                        break;
                    }
                    case "detail":
                    {
                        Want(words, 9, "detail PART x y z width height depth MATERIAL");
                        if (!parts.Contains(words[1])) throw new FormatException($"'{words[1]}' is not a part above this line");
                        steps.Add(new DetailStep(words[1], Point(words, 2), Size(words, 5), Material(words[8])));
                        break;
                    }
                    default:
                    {
                        if (!MotionKeys.Contains(words[0])) throw new FormatException($"'{words[0]}' is not a line of a figure (length, samples, group, cube, detail, or a group's {string.Join(", ", MotionKeys)})");
                        if (group == null) throw new FormatException($"'{words[0]}' moves a group; it comes under a 'group' line");
                        var sum = content[words[0].Length..].Trim();
                        if (sum.Length == 0) throw new FormatException($"'{words[0]}' wants a sum over p");
                        group.Set(words[0], MotionExpression.Parse(sum));
                        break;
                    }
                }
            }
            catch (FormatException e)
            {
                throw new FormatException($"{source}:{line}: {e.Message}", e);
            }
        }
        if (length == null) throw new FormatException($"{source}: the figure misses 'length SECONDS'");
        if (samples == null) throw new FormatException($"{source}: the figure misses 'samples N'");
        int revive = 0;
        foreach (var s in steps) if (s is CubeStep { Revive: true }) revive++;
        if (revive != 1) throw new FormatException($"{source}: the figure has {revive} revive cubes; an enemy has exactly one");
        return new EnemyFigureFile(source, length.Value, samples.Value, steps);
    }

    private static void Want(string[] words, int count, string shape)
    {
        if (words.Length != count) throw new FormatException($"the line is '{shape}'");
    }

    private static string Name(string s)
    {
        foreach (char c in s)
            if (!char.IsAsciiLetterOrDigit(c) && c is not '_' and not '-') throw new FormatException($"'{s}' is not a name (letters, digits, '_' and '-')");
        return s;
    }

    private static string? Material(string s)
    {
        if (s == "body") return null;
        if (!Accents.ContainsKey(s)) throw new FormatException($"'{s}' is not a material (body {string.Join(' ', Accents.Keys)})");
        return s;
    }

    private static Vector3 Point(string[] words, int at) => new(Number(words[at], "x", -100f, 100f), Number(words[at + 1], "y", -100f, 100f), Number(words[at + 2], "z", -100f, 100f));

    private static Vector3 Size(string[] words, int at) => new(Number(words[at], "a width", 0.001f, 100f), Number(words[at + 1], "a height", 0.001f, 100f), Number(words[at + 2], "a depth", 0.001f, 100f));

    private static float Number(string s, string what, float min, float max)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < min || v > max)
            throw new FormatException($"{what} wants a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not '{s}'");
        return v;
    }

    private static int Whole(string s, string what, int min, int max)
    {
        if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new FormatException($"{what} wants a whole number from {min} to {max}, not '{s}'");
        return v;
    }

    private abstract record Step;

    private sealed record GroupStep(string Name, Vector3 Pivot, string? Parent) : Step
    {
        private readonly MotionExpression?[] _terms = new MotionExpression?[7];

        public void Set(string key, MotionExpression sum)
        {
            int k = 0;
            while (MotionKeys[k] != key) k++;
            if (_terms[k] != null) throw new FormatException($"the group's '{key}' is given twice");
            _terms[k] = sum;
        }

        private float Term(int k, float p, float none) => _terms[k] is { } e ? e.At(p) : none;

        public GroupPose Pose(float p) => new(
            new Vector3(Term(0, p, 0f), Term(1, p, 0f), Term(2, p, 0f)),
            new Vector3(Term(3, p, 0f), Term(4, p, 0f), Term(5, p, 0f)),
            Term(6, p, 1f));
    }

    private sealed record CubeStep(string Name, string? Group, Vector3 Position, Vector3 Size) : Step
    {
        public Vector3 Turn { get; set; }
        public bool Revive { get; set; }
        public string? Material { get; set; }
    }

    private sealed record DetailStep(string Part, Vector3 Position, Vector3 Size, string? Material) : Step;
}
