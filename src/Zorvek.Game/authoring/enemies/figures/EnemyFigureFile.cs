/*
 * Turns a line-based description of an enemy into a list of steps, then replays that list to make
 * the figure. Parse reads the text from top to bottom and lets a line refer only to names already
 * declared above it, so Build can look names up in one forward pass without checking them again.
 * Build picks a flier's or a walker's rig, lets it make the cubes and the clip, and then adds the
 * key tracks of named details, which need the finished cubes. Accent materials are shared by all
 * figures through a static table behind a lock; the steps and tracks belong to one figure and are
 * only read once parsed.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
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

    // Accents declared alike (name, colour, light) in several figures are one material, drawn together.
    private static readonly Dictionary<(string Name, Color Colour, bool Unlit, Color? Glow), Material> s_accents = [];
    /// <summary>
    /// Held over both the lookup and the insert, so two threads parsing at once can neither corrupt
    /// the dictionary nor make two materials for the same key.
    /// </summary>
    private static readonly Lock s_accentsLock = new();

    /// <summary>
    /// The whole tuple is the key: 'eye' declared lit in one figure and unlit in another gives two
    /// materials, while two like declarations give the same instance.
    /// </summary>
    private static Material Accent(string name, Color colour, bool unlit, Color? glow)
    {
        lock (s_accentsLock)
        {
            if (!s_accents.TryGetValue((name, colour, unlit, glow), out var m))
            {
                m = new Material(name, unlit ? ShaderKind.Unlit : ShaderKind.Lit) { Color = colour };
                // Without a glow the material keeps its own default emission. A missing glow and
                // 'glow 0 0 0' are different keys, so they make separate materials.
                if (glow is { } g) m.Emission = g;
                s_accents[(name, colour, unlit, glow)] = m;
            }
            return m;
        }
    }

    /// <summary>
    /// In the order of the lines. A step holds names, not objects, and each name it holds was
    /// declared by an earlier step or material line.
    /// </summary>
    private readonly List<Step> _steps;
    /// <summary>
    /// One track for each pair of detail and kind (colour or size), in the order of first keys.
    /// Parse leaves at least two keys in each, with rising times.
    /// </summary>
    private readonly List<KeyTrack> _tracks;
    /// <summary>
    /// The accents this figure declared, by name. 'body' is never a key here; steps hold null for
    /// it.
    /// </summary>
    private readonly Dictionary<string, Material> _materials;

    /// <summary>
    /// Takes the lists and the dictionary as they are, without copying, so Parse must have finished
    /// its checks and must not change them afterwards.
    /// </summary>
    private EnemyFigureFile(string source, float length, int samples, List<Step> steps, List<KeyTrack> tracks, Dictionary<string, Material> materials)
    {
        _materials = materials;
        Source = source;
        Length = length;
        Samples = samples;
        _steps = steps;
        _tracks = tracks;
    }

    /// <summary>
    /// The name given to Parse, used as the prefix of its error messages.
    /// </summary>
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

    /// <summary>The groups (or joints, a leg's three among them), in order.</summary>
    public IEnumerable<string> Groups
    {
        get
        {
            foreach (var s in _steps)
            {
                if (s is GroupStep g) yield return g.Name;
                // A leg is one step but three joints. The same suffixes are spelled out in Parse
                // and BuildWalker, and must be changed together or the joint lookups there fail.
                if (s is LegStep l)
                {
                    yield return l.Name + "-hip";
                    yield return l.Name + "-knee";
                    yield return l.Name + "-ankle";
                }
            }
        }
    }

    /// <summary>Whether the figure hangs its cubes on joints (a walker's legs, planted on the ground)
    /// rather than on groups.</summary>
    public bool Walks => _steps.Exists(s => s is GroupStep { Joint: true } or LegStep);

    /// <summary>Builds the figure as an enemy of <paramref name="kind"/>, drawn with <paramref name="body"/>.</summary>
    public SceneObject Build(Runtime rt, EnemyKind kind, Material body)
    {
        var b = new EnemyBuilder(rt, kind, body);
        var parts = new Dictionary<string, Transform>(StringComparer.Ordinal);
        // A figure with no groups, joints or legs counts as a flier, with its cubes on the rig's
        // still group. Either builder fills the parts as it goes.
        var clip = Walks ? BuildWalker(b, body, parts) : BuildFlier(b, body, parts);
        // Must come after the rig has made the cubes, because size keys are worked out from a
        // cube's scale, and before the clip is handed over to Finish.
        AddKeys(clip, parts);
        return b.Finish(clip);
    }

    /// <summary>
    /// Maps each group's name to the index the rig returns for it. Looking up a parent cannot miss,
    /// since Parse takes only a parent declared above.
    /// </summary>
    private AnimationClip BuildFlier(EnemyBuilder b, Material body, Dictionary<string, Transform> parts)
    {
        var rig = new FlierRig(b);
        var groups = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var step in _steps)
        {
            switch (step)
            {
                case GroupStep g:
                    // The rig gets the Pose method itself, not a pose, so it can ask for the
                    // group's place at any phase. A group without a parent hangs from Still.
                    groups[g.Name] = rig.Group(g.Pivot, g.Pose, g.Parent == null ? FlierRig.Still : groups[g.Parent]);
                    break;
                case CubeStep c:
                    // A null material is passed on when the cube names none or names 'body';
                    // Detail instead puts the body material in itself.
                    parts[c.Name] = rig.Cube(c.Name, c.Group == null ? FlierRig.Still : groups[c.Group], c.Position, c.Size, c.Revive, c.Turn, c.Material is { } m ? _materials[m] : null);
                    break;
                case DetailStep d:
                    Detail(b, parts[d.Part], d, body);
                    break;
            }
        }
        return rig.Bake(Length, Samples);
    }

    /// <summary>
    /// Follows the same pattern as BuildFlier, but with joints, and it alone handles legs and
    /// planted feet. Parse refuses to mix the two kinds, so no step for a walker can reach the
    /// flier's switch.
    /// </summary>
    private AnimationClip BuildWalker(EnemyBuilder b, Material body, Dictionary<string, Transform> parts)
    {
        var rig = new CubeRig(b);
        var joints = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var step in _steps)
        {
            switch (step)
            {
                case GroupStep g:
                    // Uses JointPose rather than Pose: a joint has no scale, and Parse refuses a
                    // 'scale' line under one.
                    joints[g.Name] = rig.Joint(g.Pivot, g.JointPose, g.Parent == null ? CubeRig.Root : joints[g.Parent]);
                    break;
                case LegStep l:
                {
                    // One call makes all three joints. Their indices are stored under the suffixed
                    // names so that later cubes, joints and plants can refer to them like any
                    // other joint.
                    var (hip, knee, ankle) = Gait.Leg(rig, l.Hip, l.Knee, l.Ankle, l.Offset, l.Swing, l.Bend, l.Lift);
                    joints[l.Name + "-hip"] = hip;
                    joints[l.Name + "-knee"] = knee;
                    joints[l.Name + "-ankle"] = ankle;
                    break;
                }
                case PlantStep pl:
                    // The joint goes in as an index but the foot as a part's name, so the foot's
                    // cube must have been made earlier under that name. Parse ensures this by
                    // wanting the part above the plant line.
                    rig.Plant(joints[pl.Joint], pl.Foot);
                    break;
                case CubeStep c:
                    parts[c.Name] = rig.Cube(c.Name, c.Group == null ? CubeRig.Root : joints[c.Group], c.Position, c.Size, c.Revive, c.Turn, c.Material is { } m ? _materials[m] : null);
                    break;
                case DetailStep d:
                    Detail(b, parts[d.Part], d, body);
                    break;
            }
        }
        return rig.Clip(Length, Samples);
    }

    /// <summary>
    /// Both builders make their details here. The part's transform already exists, because a detail
    /// line must follow its cube's line.
    /// </summary>
    private void Detail(EnemyBuilder b, Transform part, DetailStep d, Material body)
    {
        var made = b.Detail(part, d.Position, d.Size, d.Material is { } dm ? _materials[dm] : body);
        // The name is the last piece of the path AddKeys builds, so a detail with keys needs it.
        // Unnamed details keep the builder's name and cannot have keys.
        if (d.Name != null) made.Name = d.Name;
    }

    // A named detail's own tracks (its colour, its size), after the parts' tracks, in the order their
    // first keys are written.
    private void AddKeys(AnimationClip clip, Dictionary<string, Transform> parts)
    {
        foreach (var track in _tracks)
        {
            // For the part 'head' and the detail 'eye' this is 'head/cube/eye'. It relies on the
            // hierarchy the builder makes and on the name set in Detail.
            var path = track.Part + "/cube/" + track.Detail;
            if (track.Colour)
            {
                var keys = new Keyframe<Color>[track.Keys.Count];
                for (int i = 0; i < keys.Length; i++)
                {
                    var (time, v, ease) = track.Keys[i];
                    // For a colour track the vector's X, Y and Z are red, green and blue, as Parse
                    // packed them.
                    var c = new Color(v.X, v.Y, v.Z);
                    keys[i] = ease ? Keyframe.Ease(time, c) : Keyframe.At(time, c);
                }
                clip.Add(AnimationTrack.Color<MeshRenderer>(path, static (r, c) => r.Material.Color = c, keys));
            }
            else
            {
                // A size is written in the figure's units; the detail is scaled in its cube's.
                var s = parts[track.Part].GetChild(0).LocalScale;
                var keys = new Keyframe<Vector3>[track.Keys.Count];
                for (int i = 0; i < keys.Length; i++)
                {
                    var (time, v, ease) = track.Keys[i];
                    // Divides axis by axis. A key 0.5 wide on a cube whose scale is 2 wide becomes
                    // 0.25, which the cube's scale brings back to 0.5.
                    var size = new Vector3(v.X / s.X, v.Y / s.Y, v.Z / s.Z);
                    keys[i] = ease ? Keyframe.Ease(time, size) : Keyframe.At(time, size);
                }
                clip.Add(AnimationTrack.LocalScale(path, keys));
            }
        }
    }

    /// <summary>
    /// Reads in one pass, then checks what only the whole figure can show. The first mistake ends
    /// the reading. A null text is an ArgumentNullException, while an empty one fails for want of a
    /// length.
    /// </summary>
    public static EnemyFigureFile Parse(string source, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<Step>();
        var tracks = new List<KeyTrack>();
        // Holds groups, joints and the three joints of each leg alike, so a name is unique among
        // all of them.
        var groups = new HashSet<string>(StringComparer.Ordinal);
        var parts = new HashSet<string>(StringComparer.Ordinal);
        // From a detail's name to its part. Names are unique over the whole figure, not just
        // within a part, because a key line gives the detail's name alone.
        var details = new Dictionary<string, string>(StringComparer.Ordinal);
        // Has an entry for each name in the groups set; null means it hangs from the figure
        // itself. Together with groupOf it lets a plant line climb from a foot to its joint.
        var parentOf = new Dictionary<string, string?>(StringComparer.Ordinal);
        var groupOf = new Dictionary<string, string?>(StringComparer.Ordinal);
        // Null until the first group, joint or leg line, which settles the kind for the rest of
        // the figure.
        bool? joints = null;
        var materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        float? length = null;
        int? samples = null;
        // The group or joint that motion lines apply to. It stays current across cube, detail and
        // plant lines until another group or joint replaces it or a leg clears it.
        GroupStep? group = null;
        // Blank lines are kept in the array so that the index still gives the line's true number
        // for messages.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int line = i + 1;
            var raw = lines[i];
            int hash = raw.IndexOf('#');
            // A '#' starts a comment anywhere in a line, even inside a word, so no name or value
            // can contain one.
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
                    case "material":
                    {
                        if (words.Length < 5) throw new FormatException("a material is 'material NAME R G B', then optionally 'unlit' and 'glow R G B'");
                        var name = Name(words[1]);
                        // The name is reserved because Material reads 'body' as the theme's
                        // material before looking at the declared ones.
                        if (name == "body") throw new FormatException("'body' is the theme's enemy material; an accent has a name of its own");
                        if (materials.ContainsKey(name)) throw new FormatException($"the material '{name}' is given twice");
                        bool unlit = false;
                        Color? glow = null;
                        for (int w = 5; w < words.Length; w++)
                        {
                            switch (words[w])
                            {
                                case "unlit":
                                    unlit = true;
                                    break;
                                // The guard makes sure three words follow. 'material eye 1 0 0
                                // glow 1 0' has 8 words with 'glow' at index 5, and 5 + 3 < 8 is
                                // false, so it falls to the error below instead of reading past
                                // the end.
                                case "glow" when w + 3 < words.Length:
                                    glow = Colour(words, w + 1);
                                    w += 3;
                                    break;
                                default:
                                    throw new FormatException($"'{words[w]}' is not a material's option (unlit, glow R G B)");
                            }
                        }
                        materials[name] = Accent(name, Colour(words, 2), unlit, glow);
                        break;
                    }
                    case "group":
                    case "joint":
                    {
                        bool joint = words[0] == "joint";
                        Rig(ref joints, joint);
                        if (words.Length != 5 && !(words.Length == 7 && words[5] == "in")) throw new FormatException($"a {words[0]} is '{words[0]} NAME x y z', then optionally 'in PARENT'");
                        var name = Name(words[1]);
                        if (!groups.Add(name)) throw new FormatException($"the {words[0]} '{name}' is given twice");
                        string? parent = null;
                        if (words.Length == 7)
                        {
                            parent = words[6];
                            // The name was added to the set just above, so a group naming itself
                            // as parent would pass the first test; the second one catches it.
                            // Parents thus always come earlier, and chains of them cannot loop.
                            if (!groups.Contains(parent) || parent == name) throw new FormatException($"the {words[0]}'s parent '{parent}' is not a {words[0]} above it");
                        }
                        parentOf[name] = parent;
                        group = new GroupStep(name, Point(words, 2), parent, joint);
                        steps.Add(group);
                        break;
                    }
                    case "leg":
                    {
                        Rig(ref joints, true);
                        // The count is 2 for the word and the name, 3 × 4 for the labelled points
                        // and 4 × 2 for the labelled numbers: 22. The labels must stand in exactly
                        // this order.
                        if (words.Length != 22 || words[2] != "hip" || words[6] != "knee" || words[10] != "ankle" || words[14] != "offset" || words[16] != "swing" || words[18] != "bend" || words[20] != "lift")
                            throw new FormatException("a leg is 'leg NAME hip x y z knee x y z ankle x y z offset CYCLES swing DEGREES bend DEGREES lift HEIGHT'");
                        var name = Name(words[1]);
                        // A leg 'left' claims 'left-hip', 'left-knee' and 'left-ankle', so it also
                        // clashes with a joint line that already uses one of those names.
                        foreach (var j in (ReadOnlySpan<string>)["-hip", "-knee", "-ankle"])
                            if (!groups.Add(name + j)) throw new FormatException($"the joint '{name + j}' is given twice");
                        parentOf[name + "-hip"] = null;
                        parentOf[name + "-knee"] = name + "-hip";
                        parentOf[name + "-ankle"] = name + "-knee";
                        steps.Add(new LegStep(name, Point(words, 3), Point(words, 7), Point(words, 11), Number(words[15], "the leg's offset", -1f, 1f),
                            Number(words[17], "the leg's swing", -90f, 90f), Number(words[19], "the leg's bend", -90f, 90f), Number(words[21], "the leg's lift", 0f, 1f)));
                        // A leg moves by its own four numbers. Clearing the group makes a motion
                        // line after it an error, rather than letting it silently move the joint
                        // declared before the leg.
                        group = null;
                        break;
                    }
                    case "plant":
                    {
                        Want(words, 3, "plant JOINT FOOT");
                        if (joints != true || !groups.Contains(words[1])) throw new FormatException($"'{words[1]}' is not a joint above this line");
                        if (!parts.Contains(words[2])) throw new FormatException($"'{words[2]}' is not a part above this line");
                        // Of a leg's joints only the hip can pass, as the knee and ankle have
                        // parents.
                        if (parentOf[words[1]] != null) throw new FormatException($"'{words[1]}' hangs from '{parentOf[words[1]]}'; a planted joint hangs from the figure itself");
                        bool rides = false;
                        // Climbs from the foot's joint towards the figure. With the foot on
                        // 'left-ankle' and 'left-hip' planted, it goes ankle, knee, hip and stops
                        // there. A foot placed on '-' starts at null and so never rides.
                        for (var j = groupOf[words[2]]; j != null && !rides; j = parentOf[j]) rides = j == words[1];
                        if (!rides) throw new FormatException($"'{words[2]}' does not ride on '{words[1]}' or a joint under it");
                        steps.Add(new PlantStep(words[1], words[2]));
                        break;
                    }
                    case "cube":
                    {
                        if (words.Length < 9) throw new FormatException("a cube is 'cube PART GROUP x y z width height depth', then optionally 'turn X Y Z', 'revive', 'material NAME'");
                        var name = Name(words[1]);
                        if (!parts.Add(name)) throw new FormatException($"the part '{name}' is given twice (a track would drive only one)");
                        string? on = words[2] == "-" ? null : words[2];
                        if (on != null && !groups.Contains(on)) throw new FormatException($"'{on}' is not a {(joints == true ? "joint" : "group")} above this line (or '-' for none)");
                        groupOf[name] = on;
                        var cube = new CubeStep(name, on, Point(words, 3), Size(words, 6));
                        for (int w = 9; w < words.Length; w++)
                        {
                            switch (words[w])
                            {
                                // As with a material's glow, a turn short of its three numbers
                                // fails the guard and is reported as an unknown option.
                                case "turn" when w + 3 < words.Length:
                                    cube.Turn = new Vector3(Number(words[w + 1], "a turn", -360f, 360f), Number(words[w + 2], "a turn", -360f, 360f), Number(words[w + 3], "a turn", -360f, 360f));
                                    w += 3;
                                    break;
                                case "revive":
                                    cube.Revive = true;
                                    break;
                                case "material" when w + 1 < words.Length:
                                    // Steps over the material's name as well, so that the loop
                                    // does not read it as the next option.
                                    cube.Material = Material(words[++w], materials);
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
                        if (words.Length != 9 && !(words.Length == 11 && words[9] == "name")) throw new FormatException("the line is 'detail PART x y z width height depth MATERIAL', then optionally 'name NAME'");
                        if (!parts.Contains(words[1])) throw new FormatException($"'{words[1]}' is not a part above this line");
                        string? name = null;
                        if (words.Length == 11)
                        {
                            name = Name(words[10]);
                            if (!details.TryAdd(name, words[1])) throw new FormatException($"the detail '{name}' is given twice");
                        }
                        // Unlike a cube's, a detail's material must be written; 'body' is stored
                        // as null and resolved when the figure is built.
                        steps.Add(new DetailStep(words[1], Point(words, 2), Size(words, 5), Material(words[8], materials), name));
                        break;
                    }
                    case "colour":
                    case "size":
                    {
                        bool colour = words[0] == "colour";
                        Want(words, 7, $"{words[0]} DETAIL ease|linear TIME " + (colour ? "R G B" : "width height depth"));
                        if (!details.TryGetValue(words[1], out var part)) throw new FormatException($"'{words[1]}' is not a named detail above this line");
                        if (words[2] is not "ease" and not "linear") throw new FormatException($"a key is 'ease' or 'linear', not '{words[2]}'");
                        float time = Number(words[3], "a key's time", 0f, 60f);
                        // A colour key is kept as its red, green and blue.
                        var value = colour ? Colour(words, 4) is var c ? new Vector3(c.R, c.G, c.B) : default : Size(words, 4);
                        // Keys are matched by detail and kind, so one detail may have both a
                        // colour and a size track, and lines for different tracks may be
                        // interleaved.
                        var track = tracks.Find(t => t.Detail == words[1] && t.Colour == colour);
                        if (track == null) tracks.Add(track = new KeyTrack(part, words[1], colour));
                        // Times must rise strictly within one track: a second key at 0.5 after one
                        // at 0.5 is refused, though another track may have its own key there.
                        if (track.Keys.Count > 0 && time <= track.Keys[^1].Time) throw new FormatException($"the key at {words[3]} is not after the one above it");
                        track.Keys.Add((time, value, words[2] == "ease"));
                        break;
                    }

                    default:
                    {
                        if (!MotionKeys.Contains(words[0])) throw new FormatException($"'{words[0]}' is not a line of a figure (length, samples, group, joint, leg, plant, cube, detail, colour, size, or a group's {string.Join(", ", MotionKeys)})");
                        if (group == null) throw new FormatException($"'{words[0]}' moves a group or a joint; it comes under a 'group' or 'joint' line");
                        if (group.Joint && words[0] == "scale") throw new FormatException("a joint turns and shifts; only a group scales");
                        // Cut from the line rather than joined from the words, so the sum keeps
                        // its text: 'turn-x 10 * sin(p)' leaves '10 * sin(p)'.
                        var sum = content[words[0].Length..].Trim();
                        if (sum.Length == 0) throw new FormatException($"'{words[0]}' wants a sum over p");
                        // The group is already in the list of steps; its motions are filled in
                        // afterwards, on the same object.
                        group.Set(words[0], MotionExpression.Parse(sum));
                        break;
                    }
                }
            }
            catch (FormatException e)
            {
                // The helpers know only what was wrong with a word; the place is added here, once
                // for all of them, as in 'name.figure:12: ...'. The first exception is kept as the
                // inner one.
                throw new FormatException($"{source}:{line}: {e.Message}", e);
            }
        }
        // From here on the mistakes belong to the figure as a whole, so the messages name the
        // source without a line.
        if (length == null) throw new FormatException($"{source}: the figure misses 'length SECONDS'");
        if (samples == null) throw new FormatException($"{source}: the figure misses 'samples N'");
        int revive = 0;
        foreach (var s in steps) if (s is CubeStep { Revive: true }) revive++;
        if (revive != 1) throw new FormatException($"{source}: the figure has {revive} revive cubes; an enemy has exactly one");
        // The count is tested first, so the last key is read only when there is one. The exact
        // comparison is sound because both times come from the same number reader: '2' and '2.0'
        // give the same float. As times rise, no key can lie beyond the length.
        foreach (var t in tracks)
            if (t.Keys.Count < 2 || t.Keys[^1].Time != length.Value)
                throw new FormatException($"{source}: the {(t.Colour ? "colour" : "size")} of '{t.Detail}' wants two keys or more, the last at the figure's length");
        return new EnemyFigureFile(source, length.Value, samples.Value, steps, tracks, materials);
    }

    // A figure hangs its cubes on groups (which may scale) or on joints (which may plant a foot), not both.
    private static void Rig(ref bool? joints, bool joint)
    {
        if (joints is { } j && j != joint) throw new FormatException("a figure has groups, or joints and legs, not both");
        joints = joint;
    }

    private static void Want(string[] words, int count, string shape)
    {
        // The count includes the line's first word.
        if (words.Length != count) throw new FormatException($"the line is '{shape}'");
    }

    private static string Name(string s) => FigureWords.Name(s);

    /// <summary>
    /// Returns the name for a later lookup, or null for 'body', and refuses a material that is
    /// declared further down.
    /// </summary>
    private static string? Material(string s, Dictionary<string, Material> declared)
    {
        if (s == "body") return null;
        if (!declared.ContainsKey(s)) throw new FormatException($"'{s}' is not a material declared above this line (nor body, the theme's)");
        return s;
    }

    /// <summary>
    /// Reads three words from the given index, as Point and Size do; the caller must have checked
    /// that they are there.
    /// </summary>
    private static Color Colour(string[] words, int at) => new(Number(words[at], "a colour's red", 0f, 1f), Number(words[at + 1], "a colour's green", 0f, 1f), Number(words[at + 2], "a colour's blue", 0f, 1f));

    private static Vector3 Point(string[] words, int at) => new(Number(words[at], "x", -100f, 100f), Number(words[at + 1], "y", -100f, 100f), Number(words[at + 2], "z", -100f, 100f));

    /// <summary>
    /// The lower bound keeps each dimension above zero, so no cube or detail can be flat or turned
    /// inside out.
    /// </summary>
    private static Vector3 Size(string[] words, int at) => new(Number(words[at], "a width", 0.001f, 100f), Number(words[at + 1], "a height", 0.001f, 100f), Number(words[at + 2], "a depth", 0.001f, 100f));

    private static float Number(string s, string what, float min, float max) => FigureWords.Number(s, what, min, max);

    private static int Whole(string s, string what, int min, int max) => FigureWords.Whole(s, what, min, max);

    private abstract record Step;

    private sealed record GroupStep(string Name, Vector3 Pivot, string? Parent, bool Joint) : Step
    {
        /// <summary>
        /// Indexed like MotionKeys: 0 to 2 shift, 3 to 5 turn, 6 scale. Null means the figure gives
        /// no such motion. Reordering the keys means changing Pose and JointPose too.
        /// </summary>
        private readonly MotionExpression?[] _terms = new MotionExpression?[7];

        public void Set(string key, MotionExpression sum)
        {
            // The search has no end test, so the key must be one of MotionKeys; Parse checks that
            // before it calls.
            int k = 0;
            while (MotionKeys[k] != key) k++;
            if (_terms[k] != null) throw new FormatException($"the group's '{key}' is given twice");
            _terms[k] = sum;
        }

        private float Term(int k, float p, float none) => _terms[k] is { } e ? e.At(p) : none;

        /// <summary>
        /// A motion that is not given rests at 0 for shifts and turns but at 1 for the scale, which
        /// leaves the size as it is.
        /// </summary>
        public GroupPose Pose(float p) => new(
            new Vector3(Term(0, p, 0f), Term(1, p, 0f), Term(2, p, 0f)),
            new Vector3(Term(3, p, 0f), Term(4, p, 0f), Term(5, p, 0f)),
            Term(6, p, 1f));

        /// <summary>
        /// Takes the turn first and the shift second, the other way round from Pose. Both are
        /// vectors, so the compiler would not notice a swap.
        /// </summary>
        public JointPose JointPose(float p) => new(
            new Vector3(Term(3, p, 0f), Term(4, p, 0f), Term(5, p, 0f)),
            new Vector3(Term(0, p, 0f), Term(1, p, 0f), Term(2, p, 0f)));
    }

    private sealed record LegStep(string Name, Vector3 Hip, Vector3 Knee, Vector3 Ankle, float Offset, float Swing, float Bend, float Lift) : Step;

    private sealed record PlantStep(string Joint, string Foot) : Step;

    /// <summary>
    /// The flag tells how to read the values: red, green and blue when it is set, otherwise width,
    /// height and depth in the figure's units.
    /// </summary>
    private sealed record KeyTrack(string Part, string Detail, bool Colour)
    {
        public List<(float Time, Vector3 Value, bool Ease)> Keys { get; } = [];
    }

    /// <summary>
    /// The last three properties can be set because the options are read after the step is made.
    /// Left out, they mean no turn, no revive and no accent.
    /// </summary>
    private sealed record CubeStep(string Name, string? Group, Vector3 Position, Vector3 Size) : Step
    {
        public Vector3 Turn { get; set; }
        public bool Revive { get; set; }
        public string? Material { get; set; }
    }

    private sealed record DetailStep(string Part, Vector3 Position, Vector3 Size, string? Material, string? Name) : Step;
}
