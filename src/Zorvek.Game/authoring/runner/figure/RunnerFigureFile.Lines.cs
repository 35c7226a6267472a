/*
 * Checks the words of pose and clip lines and keeps them as records and ready-to-run steps. Each
 * pose line is parsed once, when read, and stored as a closure or as the pose's base;
 * PoseLine.Make later runs the closures in file order on a rig pose, passing one float array that
 * carries the input and the named values. A clip refers to its poses by name and input, not by a
 * built pose. Lines must come in file order, since a name is looked up among what stands above it.
 * A bad line throws a FormatException without a position, and Parse adds that.
 */
using System.Globalization;
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Game.Authoring.Enemies.Figures;

namespace Zorvek.Game.Authoring.Runner;

// The body's lines as read: cubes, materials, poses and clips.
public sealed partial class RunnerFigureFile
{
    // ---- lines ---------------------------------------------------------------------------------

    private sealed record CubeLine(string Name, int Bone, Vector3 Position, Vector3 Size, string Material);

    /// <summary>
    /// Has one of two shapes: a texture with both colours null, or a null texture with both colours
    /// set. The reader's Material fills it this way, and 'paint' accepts only the first shape.
    /// </summary>
    private sealed record MaterialLine(string Name, string? Texture, Color? Colour, Color? Glow);

    /// <summary>A pose: a list of steps run in order on a pose, each value a sum over the pose's
    /// input and the values worked out above it.</summary>
    private sealed class PoseLine(string name, string? input)
    {
        /// <summary>
        /// Names by slot: index i here is index i in the float array that Make fills. Slot 0 is the
        /// input's and exists even when the pose has none, so the first 'let' gets slot 1.
        /// </summary>
        private readonly List<string> _names = [input ?? "-"];
        private readonly List<Action<RunnerFigureFile, RunnerRigPose, float[]>> _steps = [];
        /// <summary>
        /// The base pose is kept by name and looked up in the file on each Make; null means the
        /// steps start from a new pose of the rig.
        /// </summary>
        private string? _from;
        private MotionExpression? _fromInput;

        public string Name => name;
        public bool HasInput => input != null;

        /// <summary>
        /// Builds a new pose on each call: first the base pose, through its own Make, then this
        /// pose's steps on top of it in file order. The recursion ends because 'from' accepts only
        /// a pose that stands above this one.
        /// </summary>
        public RunnerRigPose Make(RunnerFigureFile file, float value)
        {
            // One slot for each name. A 'let' slot stays zero until its step has run, so the order
            // of the steps matters.
            var v = new float[_names.Count];
            v[0] = value;
            // The base's input is worked out before the steps run, so it can depend on v[0] alone.
            // A base that takes no input is handed 0.
            var pose = _from != null ? file._poses[_from].Make(file, _fromInput?.At(v) ?? 0f) : new RunnerRigPose(file._rig);
            foreach (var step in _steps) step(file, pose, v);
            return pose;
        }

        /// <summary>
        /// Checks one line and adds what it does to the pose. Sums are parsed here and only
        /// evaluated in the closures, so a sum that does not parse fails while the file is read,
        /// not while a pose is made.
        /// </summary>
        public void Step(List<string> w, RunnerRig rig, Dictionary<string, PoseLine> poses, Dictionary<string, CycleKeys> keys)
        {
            switch (w[0])
            {
                case "let":
                {
                    // The words after '=' are joined again below, so this sum may have spaces
                    // outside brackets. In the other lines a sum with spaces needs brackets to
                    // stay one word.
                    if (w.Count < 4 || w[2] != "=") throw new FormatException("the line is 'let NAME = SUM'");
                    // Parsed before its own name is added, so a 'let' is built from the input and
                    // the names above it, not from itself.
                    var sum = Sum(string.Join(' ', w.Skip(3)));
                    var n = Name(w[1]);
                    if (_names.Contains(n)) throw new FormatException($"'{n}' is given twice in the pose '{name}'");
                    // The slot the new name will have, captured by the step. In a new pose the
                    // first 'let' captures 1 and the second 2, and each writes its slot for the
                    // sums of later steps to read.
                    int at = _names.Count;
                    _names.Add(n);
                    _steps.Add((_, _, v) => v[at] = sum.At(v));
                    return;
                }
                case "from":
                {
                    // A 'let' counts as a step too, so no name can be added before 'from', and the
                    // base's input sum sees only this pose's own input.
                    if (_steps.Count > 0 || _from != null) throw new FormatException("'from' is a pose's first line");
                    if (w.Count is not 2 and not 3) throw new FormatException("the line is 'from POSE', then its input if it takes one");
                    // The reader puts a pose in the dictionary before it reads the pose's lines,
                    // so a pose would find itself here. Refusing that keeps Make from calling
                    // itself without end.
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
                    // Adds to the shift already on the pose, so repeated lines, or one after
                    // 'from', build up.
                    _steps.Add((_, p, v) => p.HipsShift += new Vector3(x.At(v), y.At(v), z.At(v)));
                    return;
                }
                case "rot":
                {
                    Want(w, 5, "rot BONE x y z (a '_' keeps that angle)");
                    // The number is looked up once and captured by the step, so the skeleton must
                    // not change after this line. The reader's Bone sees to that.
                    int bone = rig.Index(w[1]);
                    if (bone < 0) throw new FormatException($"'{w[1]}' is not a bone of the skeleton");
                    var (x, y, z) = (Keep(w[2]), Keep(w[3]), Keep(w[4]));
                    _steps.Add((_, p, v) =>
                    {
                        // Read when the step runs, so a kept angle is the one left by the base
                        // pose and the steps above. 'rot BONE _ 30 _' on (10, 5, 0) gives (10, 30,
                        // 0).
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
                    // Keys enter the dictionary when their block is closed, and the 'pose' line
                    // has already done that, so the finished cycle can be captured here.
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
                        // At a weight of zero or less the pose stays as the earlier steps left it,
                        // and the place and pitch are not worked out.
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

    /// <summary>
    /// Input is 0 when the pose takes none; the check in Step has then made sure that no input was
    /// written.
    /// </summary>
    private sealed record KeyLine(float Time, string Pose, float Input, bool Hold);

    private sealed record SampleLine(string Pose, MotionExpression? Input);

    /// <summary>A body clip: key poses in time order, or one pose sampled over the clip's time t.</summary>
    private sealed class ClipLine(string name, WrapMode wrap, float length, bool first)
    {
        public string Name => name;
        public WrapMode Wrap => wrap;
        public bool First => first;
        /// <summary>
        /// A sampled clip lasts as long as its 'clip' line says. A keyed clip ends at its last key
        /// whatever that line says: given length 2 and keys at 0 and 0.8, it lasts 0.8. With
        /// neither a sample nor a key the index throws.
        /// </summary>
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
                    // An equal time is refused too, so times rise strictly and the last key is
                    // also the latest, which Length relies on.
                    if (Keys.Count > 0 && time <= Keys[^1].Time) throw new FormatException($"clip '{name}': keys must be in time order");
                    if (!poses.TryGetValue(w[2], out var pose)) throw new FormatException($"'{w[2]}' is not a pose above this line");
                    bool hold = w[^1] == "hold";
                    // What remains after 'key TIME POSE' and a closing 'hold'. 'key 0.5 POSE 0.3
                    // hold' gives 5 - 3 - 1 = 1 input, and 'key 0.5 POSE hold' gives 0. Five words
                    // without 'hold' give 2, which fits no pose.
                    int inputs = w.Count - 3 - (hold ? 1 : 0);
                    if (inputs != (pose.HasInput ? 1 : 0)) throw new FormatException(pose.HasInput ? $"the pose '{w[2]}' takes an input" : $"the pose '{w[2]}' takes no input");
                    Keys.Add(new KeyLine(time, w[2], inputs == 1 ? Constant(w[3], "a pose's input", -1000f, 1000f) : 0f, hold));
                    return;
                }
                case "sample":
                {
                    if (w.Count is not 2 and not 3) throw new FormatException("the line is 'sample POSE', then its input, a sum over the clip's time t");
                    if (Keys.Count > 0 || Sample != null) throw new FormatException("a clip is key poses or one sampled pose, not both");
                    // Length is 0 when the 'clip' line gave none, since a written one is at least
                    // 0.05.
                    if (length <= 0f) throw new FormatException($"the sampled clip '{name}' wants its length on its 'clip' line");
                    if (!poses.TryGetValue(w[1], out var pose)) throw new FormatException($"'{w[1]}' is not a pose above this line");
                    if (pose.HasInput != (w.Count == 3)) throw new FormatException(pose.HasInput ? $"the pose '{w[1]}' takes an input" : $"the pose '{w[1]}' takes no input");
                    // This sum is parsed with t as its only name; the pose's own input and 'let'
                    // names are not known here.
                    Sample = new SampleLine(w[1], w.Count == 3 ? MotionExpression.Parse(w[2], ["t"]) : null);
                    return;
                }
                case "event":
                {
                    Want(w, 3, "event TIME METHOD");
                    foreach (char c in w[2])
                        if (!char.IsAsciiLetterOrDigit(c) && c != '_') throw new FormatException($"'{w[2]}' is not a method's name");
                    // Only the fixed range is checked now. Keys may still follow and move the
                    // clip's end, so Check compares the event with it.
                    Events.Add(new AnimationEvent(Constant(w[1], "an event's time", 0f, 60f), w[2]));
                    return;
                }
            }
            throw new FormatException($"'{w[0]}' is not a line of a clip (key, sample, event)");
        }

        /// <summary>
        /// Meant for a clip whose lines have all been read, as the key count and the end are not
        /// settled before. The count is tested first, so that Length has a key to read.
        /// </summary>
        public void Check()
        {
            if (Sample == null && Keys.Count < 2) throw new FormatException($"clip '{name}' needs at least two key poses, or a 'sample' line");
            // An event exactly at the clip's end is accepted.
            foreach (var e in Events)
                if (e.Time > Length) throw new FormatException($"clip '{name}': the event '{e.FunctionName}' at {e.Time.ToString(CultureInfo.InvariantCulture)} is past its end");
        }
    }
}
