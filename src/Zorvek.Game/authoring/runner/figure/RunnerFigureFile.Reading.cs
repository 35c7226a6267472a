/*
 * Reads the text of a runner figure into a RunnerFigureFile, stopping at the first fault. Parse
 * splits each line into words and hands them to one Reader, which either opens or fills a block or
 * stores a single line such as a bone or a cube. The Reader remembers the open block, so what a
 * line means depends on the lines before it, and names must be given above their use. After the
 * last line Finish closes the open block, checks what only the whole file can show and builds the
 * result. Faults are thrown as FormatException, to which Parse adds the source and, where there is
 * one, the line number.
 */
using System.Numerics;
using Zorvek.Engine.Animation;

namespace Zorvek.Game.Authoring.Runner;

// Reading the file: its words, and its lines in order, each checked as it comes.
public sealed partial class RunnerFigureFile
{
    // ---- reading -------------------------------------------------------------------------------

    public static RunnerFigureFile Parse(string source, string text)
    {
        // A null text is the caller's mistake and is not reported as a fault of the file. An empty
        // text gets as far as Finish, which reports the missing opening line.
        ArgumentNullException.ThrowIfNull(text);
        var r = new Reader();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var words = Words(lines[i]);
            // Blank lines and lines with only a comment are skipped but still counted, so the
            // reported numbers match the file.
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
            // These faults concern the file as a whole, so only the source is named.
            throw new FormatException($"{source}: {e.Message}", e);
        }
    }

    // A line's words: split at spaces outside brackets, so a bracketed sum is one word; '#' at the
    // start of a word starts a comment unless it is a colour (#RRGGBB).
    private static List<string> Words(string line)
    {
        // For example, 'rot BONE (a + 2) _ 0' becomes five words: rot, BONE, (a + 2), _ and 0.
        var words = new List<string>();
        int depth = 0, start = -1;
        for (int i = 0; i <= line.Length; i++)
        {
            // One step past the end a space is supplied, so a word that reaches the end of the
            // line is closed like the others.
            char c = i < line.Length ? line[i] : ' ';
            if (start < 0)
            {
                if (c is ' ' or '\t') continue;
                if (c == '#' && !IsColour(line, i)) break;
                // There is no 'continue' here, so a bracket that opens the word is still counted
                // just below.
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
        // Reached with an open word only when a bracket was not closed. The rest of the line is
        // then kept as one word instead of being lost.
        if (start >= 0) words.Add(line[start..]);
        return words;
    }

    private static bool IsColour(string line, int at)
    {
        // The '#' and six digits take seven characters, so a shorter rest of the line cannot be a
        // colour.
        if (at + 7 > line.Length) return false;
        for (int i = at + 1; i < at + 7; i++) if (!char.IsAsciiHexDigit(line[i])) return false;
        // The colour must end there: '#12ab34' is one, while '#12ab345' is not and starts a
        // comment.
        return at + 7 == line.Length || line[at + 7] is ' ' or '\t';
    }

    /// <summary>
    /// Holds what has been read so far. It serves one file: Line is called for each line that has
    /// words, in order, then Finish once.
    /// </summary>
    private sealed class Reader
    {
        /// <summary>
        /// In file order. A cube stores its bone as an index into this list, so entries are only
        /// ever added at the end.
        /// </summary>
        private readonly List<(string Name, string? Parent, Vector3 Offset)> _bones = [];
        private readonly List<CubeLine> _cubes = [];
        private readonly List<MaterialLine> _materials = [];
        private readonly Dictionary<string, CycleKeys> _keys = new(StringComparer.Ordinal);
        private readonly Dictionary<string, PoseLine> _poses = new(StringComparer.Ordinal);
        private readonly List<ClipLine> _clips = [];
        /// <summary>
        /// The names of the cubes read so far, kept only to refuse a second cube of the same name.
        /// </summary>
        private readonly HashSet<string> _parts = new(StringComparer.Ordinal);
        private PropLine? _prop;
        private string? _paint;
        /// <summary>
        /// True once the opening line has been read; until then no other line is accepted.
        /// </summary>
        private bool _rig;
        /// <summary>
        /// Built by Skeleton on first need. Once it is set, Bone refuses further bones.
        /// </summary>
        private RunnerRig? _skeleton;
        // The block the indented lines below a block's opening line belong to.
        private object? _block;
        /// <summary>
        /// The open 'keys' block: its lines and its name. EndKeys turns them into a cycle and sets
        /// both to null.
        /// </summary>
        private List<(float, Vector3)>? _keyLines;
        private string? _keyName;

        public void Line(List<string> w, int line)
        {
            // The first line that has words must be the opening line, and it is handled here
            // alone, so a second one further down is refused as an unknown line.
            if (!_rig)
            {
                if (w.Count != 2 || w[0] != "rig" || w[1] != "runner") throw new FormatException($"a runner figure begins with '{RigLine}'");
                _rig = true;
                return;
            }
            // These words are tried before the open block, so a block cannot have a line that
            // begins with one of them.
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
                    // The block and _keyLines are the same list, so the 'at' lines added through
                    // _block are the ones EndKeys reads.
                    _block = _keyLines;
                    return;
                case "pose":
                {
                    // Finishes keys that are still open, so that this pose's 'leg-keys' lines can
                    // find them.
                    EndKeys();
                    if (w.Count is not 2 and not 3) throw new FormatException("the line is 'pose NAME', then optionally the name of its input");
                    var name = Name(w[1]);
                    if (_poses.ContainsKey(name)) throw new FormatException($"the pose '{name}' is given twice");
                    var pose = new PoseLine(name, w.Count == 3 ? Name(w[2]) : null);
                    // Stored while still empty and filled by the lines that follow; PoseLine's
                    // 'from' therefore has to refuse the pose itself.
                    _poses[name] = pose;
                    _block = pose;
                    return;
                }
                case "clip": Clip(w); return;
                case "prop": Prop(w); return;
                case "prop-clip": PropClip(w); return;
            }
            // The type of the open block decides who reads the line. Leading spaces are already
            // gone by now, so it is the order of the lines, not their indentation, that puts them
            // in a block.
            switch (_block)
            {
                case List<(float, Vector3)> keys when w[0] == "at":
                    Want(w, 5, "at PHASE thigh knee foot");
                    keys.Add((Number(w[1], "a phase", 0f, 1f), Point(w, 2, 360f)));
                    return;
                case PoseLine pose:
                    // The first line inside a pose builds the skeleton, and from then on the bones
                    // are fixed.
                    pose.Step(w, Skeleton(), _poses, _keys);
                    return;
                case ClipLine clip:
                    clip.Step(w, _poses);
                    return;
                case PropLine prop:
                    prop.Step(w);
                    return;
                // A prop clip opens only when there is a prop, so the condition holds whenever
                // this type is the block.
                case PropClipLine propClip when _prop != null:
                    propClip.Step(w, _prop);
                    return;
            }
            throw new FormatException($"'{w[0]}' is not a line of a runner figure here (bone, material, paint, cube, keys, pose, clip, prop, prop-clip, or a line of the block above)");
        }

        /// <summary>
        /// Gives the one skeleton, built from the bones read so far. Fault is asked first, so an
        /// unusable set of bones is reported as a fault of the file.
        /// </summary>
        private RunnerRig Skeleton()
        {
            if (_skeleton != null) return _skeleton;
            if (RunnerRig.Fault(_bones) is { } fault) throw new FormatException(fault);
            return _skeleton = new RunnerRig(_bones);
        }

        private void EndKeys()
        {
            // Does nothing when no keys are open, so it can be called before any block begins or
            // ends.
            if (_keyLines == null || _keyName == null) return;
            if (_keyLines.Count < 3) throw new FormatException($"the keys '{_keyName}' want three 'at' lines or more, a cycle through them");
            // Only here do the keys become visible to poses, with at least three points in them.
            _keys[_keyName] = new CycleKeys(_keyLines);
            _keyLines = null;
            _keyName = null;
        }

        private void Bone(List<string> w)
        {
            EndBlock();
            // Poses hold bone numbers taken from the built skeleton, so a bone added later would
            // not be in it.
            if (_skeleton != null) throw new FormatException("the bones come before the first pose");
            if (w.Count != 5 && !(w.Count == 7 && w[5] == "in")) throw new FormatException("the line is 'bone NAME x y z', then optionally 'in PARENT'");
            var name = Name(w[1]);
            if (_bones.Exists(b => b.Name == name)) throw new FormatException($"the bone '{name}' is given twice");
            string? parent = w.Count == 7 ? w[6] : null;
            // A parent must already be listed, so parents come before their children and the chain
            // of parents cannot form a loop.
            if (parent != null && !_bones.Exists(b => b.Name == parent)) throw new FormatException($"the bone's parent '{parent}' is not a bone above it");
            _bones.Add((name, parent, Point(w, 2, 100f)));
        }

        private void Material(List<string> w)
        {
            EndBlock();
            // The number of words picks the form: four for a texture, five for a colour with its
            // glow. The word in the middle must then match that form.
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
            // The index in the list is stored rather than the name, and -1 means the name is
            // unknown.
            int bone = _bones.FindIndex(b => b.Name == w[2]);
            if (bone < 0) throw new FormatException($"'{w[2]}' is not a bone above this line");
            if (!_materials.Exists(m => m.Name == w[9])) throw new FormatException($"'{w[9]}' is not a material above this line");
            // Sizes start at 0.001, so a cube cannot be flat or have a negative side.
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
            // Stays 0 when no length is written, which ClipLine takes as 'not given' and refuses
            // only for a sampled clip.
            float length = 0f;
            bool first = false;
            // The optional words may come in either order: '2 first' and 'first 2' mean the same.
            // A word other than 'first' has to be a number.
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
            // Only one prop can exist, which lets its clips and the check in Finish use _prop
            // directly.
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
            // Compared with the prop's clips and with the body clips read so far.
            if (_prop.Clips.Exists(c => c.Name == w[1]) || _clips.Exists(c => c.Name == w[1])) throw new FormatException($"the clip '{w[1]}' is given twice");
            // The clip takes its starting place and turn from the prop, so it can only be made
            // once the 'prop' line has been read.
            var clip = new PropClipLine(w[1], Number(w[2], "a clip's length", 0.05f, 60f), w.Count == 4, _prop);
            _prop.Clips.Add(clip);
            _block = clip;
        }

        /// <summary>
        /// Closes whatever is open: unfinished keys are stored, and a clip that is the open block
        /// is checked. A fault found here is reported at the line that closes the block, so the
        /// messages name the keys or the clip.
        /// </summary>
        private void EndBlock()
        {
            EndKeys();
            if (_block is ClipLine c) c.Check();
            _block = null;
        }

        public RunnerFigureFile Finish(string source)
        {
            // No later line closes the last block, so it is done here; otherwise keys at the end
            // of the file would be lost.
            EndBlock();
            if (!_rig) throw new FormatException($"a runner figure begins with '{RigLine}'");
            // Builds the skeleton now if no pose line has done so, so the bones are checked even
            // in a file without poses.
            var skeleton = Skeleton();
            if (_cubes.Count == 0) throw new FormatException("the figure has no cube");
            if (_paint == null) throw new FormatException("the figure misses 'paint MATERIAL' (the material the runner's colour changes)");
            if (_prop == null) throw new FormatException("the figure misses its 'prop'");
            _prop.Check();
            // Exactly one is wanted, so none and two are both refused. The body's clips and the
            // prop's are counted apart, which gives each its own 'first'.
            if (_clips.Count(c => c.First) != 1) throw new FormatException("exactly one clip is 'first' (the pose the figure stands in before any clip plays)");
            if (_prop.Clips.Count(c => c.First) != 1) throw new FormatException("exactly one prop clip is 'first'");
            return new RunnerFigureFile(source, skeleton, _cubes, _materials, _paint, _poses, _clips, _prop);
        }
    }
}
