/*
 * Collects the prop's tiles, layers and cubelets, and turns its clip lines into keyframe tracks
 * that become an AnimationClip. PropLine takes the lines below 'prop'; each PropClipLine then
 * starts its tracks from that prop's place and turn and adds keys as its own lines are read. The
 * prop's layers and its 'twists' must be read before the clips, since a twist is checked against
 * them. Build runs last and gives each layer named by 'twists' a track.
 */
using System.Numerics;
using Zorvek.Engine.Animation;

namespace Zorvek.Game.Authoring.Runner;

// The prop's lines as read: its tiles, layers and cubelets, and its clips.
public sealed partial class RunnerFigureFile
{
    /// <summary>
    /// Face and Edge hold the colours as the text written in the file, already checked to be
    /// readable as colours.
    /// </summary>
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
        /// <summary>
        /// The layers that clips may turn. PropClipLine refuses a twist of another layer, and Build
        /// makes a track for each entry.
        /// </summary>
        public List<string> Twists { get; } = [];
        /// <summary>
        /// Filled by the reader's PropClip, not by Step, because a prop clip is a block of its own.
        /// </summary>
        public List<PropClipLine> Clips { get; } = [];

        /// <summary>
        /// Takes the lines directly below 'prop'. Opening a prop clip ends this block, and a figure
        /// has only one prop, so tiles, layers and twists are settled before the first clip line is
        /// read.
        /// </summary>
        public void Step(List<string> w)
        {
            switch (w[0])
            {
                case "tile":
                    if (w.Count != 7 || w[5] != "rim") throw new FormatException("the line is 'tile NAME #FACE #EDGE SEED rim WIDTH'");
                    if (Tiles.Exists(t => t.Name == w[1])) throw new FormatException($"the tile '{w[1]}' is given twice");
                    // The results are dropped; the calls are there so that a bad colour throws on
                    // its own line.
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
                    // Goes to the layer read last, so the order of the lines decides which layer a
                    // cubelet belongs to.
                    Layers[^1].Cubelets.Add(new Cubelet(Point(w, 1, 10f), Number(w[4], "a cubelet's size", 0.001f, 10f), w[5]));
                    return;
                case "twists":
                    if (w.Count < 2) throw new FormatException("the line is 'twists LAYER…', the layers the clips turn");
                    // Names are added to those already listed, so the layers may be spread over
                    // several 'twists' lines.
                    foreach (var l in w.Skip(1))
                    {
                        if (!Layers.Exists(x => x.Name == l)) throw new FormatException($"'{l}' is not a layer above this line");
                        Twists.Add(l);
                    }
                    return;
            }
            throw new FormatException($"'{w[0]}' is not a line of a prop (tile, layer, cubelet, twists)");
        }

        /// <summary>
        /// Called from the reader's Finish, since the clips are added only after the prop's own
        /// block has ended.
        /// </summary>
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
        /// <summary>
        /// Holds only the layers that Layer has been asked for; a missing entry means that the
        /// layer has not been turned yet.
        /// </summary>
        private readonly Dictionary<string, List<Keyframe<Vector3>>> _layers = new(StringComparer.Ordinal);

        public PropClipLine(string name, float length, bool first, PropLine prop)
        {
            _name = name;
            _length = length;
            First = first;
            // A first key at time 0 puts the prop at its hold even in a clip that has no line
            // moving it.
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
                    // Measured from the hold and not from the key before. With the prop at y 0.2,
                    // an offset of 0.1 sets a key at y 0.3, and a later offset of 0 brings it back
                    // to 0.2.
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
                    // Each twist starts from the turn the last written one ended at, so a layer's
                    // twists are written in time order. 90 degrees at 0.2 for 0.3, then 90 at 0.6
                    // for 0.3, gives keys of 0 at 0.2, 90 at 0.5, 90 at 0.6 and 180 at 0.9. The
                    // key at the start repeats the old turn, so the layer stands still until then.
                    var from = layer[^1].Value;
                    layer.Add(Keyframe.Ease(start, from));
                    layer.Add(Keyframe.At(start + duration, from + new Vector3(0f, degrees, 0f)));
                    return;
                }
                case "key":
                {
                    Want(w, 7, "key position|turn|scale ease|linear TIME x y z");
                    // Picks the list the key is added to. The value is used as written, unlike in
                    // 'hold', where it is added to the prop's place or turn.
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

        /// <summary>
        /// Bounds a written time by this clip's own length, so the same number can pass in one clip
        /// and fail in a shorter one.
        /// </summary>
        private float Time(string s) => Number(s, "a time", 0f, _length);

        /// <summary>
        /// Gives the layer's keys and starts them with a zero turn at time 0 on first use. The list
        /// is therefore never empty, and 'twist' can read its last key.
        /// </summary>
        private List<Keyframe<Vector3>> Layer(string name)
        {
            if (!_layers.TryGetValue(name, out var keys)) _layers[name] = keys = [Keyframe.At(0f, Vector3.Zero)];
            return keys;
        }

        /// <summary>
        /// Spreads each list into a new collection, so the tracks do not share the lists that Step
        /// adds to.
        /// </summary>
        public AnimationClip Build(PropLine prop)
        {
            var clip = new AnimationClip(_name, WrapMode.Once)
                .Add(AnimationTrack.LocalPosition("", [.. _position]))
                .Add(AnimationTrack.LocalEulerAngles("", [.. _angles]))
                .Add(AnimationTrack.LocalScale("", [.. _scale]));
            // Runs over the prop's list rather than _layers, so a layer that this clip does not
            // twist still gets a track, with a single key of zero turn.
            foreach (var layer in prop.Twists) clip.Add(AnimationTrack.LocalEulerAngles(layer, [.. Layer(layer)]));
            // Taken from the 'prop-clip' line, so a clip may run on after its last key.
            clip.Length = _length;
            return clip;
        }
    }
}
