using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game.Authoring.Runner;

/// <summary>
/// The vexil: a 3×3×3 twisty puzzle of tiny coloured cubes the runner turns over while idle. It
/// hangs from the chest in front of the belly (the idle arms hold their hands at its sides) and has
/// its own player; its clips twist the top and bottom layers and move the whole puzzle. Every clip
/// turns each layer a whole number of turns, so the next clip starts from the same picture.
/// </summary>
internal static class VexilProp
{
    private const float Pitch = 0.068f;
    private const float CubeSize = 0.062f;

    /// <summary>Where it is held, in chest space.</summary>
    public static readonly Vector3 HoldPosition = new(0.2f, -0.05f, 0f);
    public static readonly Vector3 HoldAngles = new(0f, 18f, 24f);

    private static readonly string[] LayerNames = ["Bottom", "Middle", "Top"];

    private static readonly (string Name, string Face)[] Colours =
    [
        ("white", "#F4F4F0"), ("yellow", "#FFD43A"), ("red", "#EE3B3B"),
        ("orange", "#FF8A1F"), ("blue", "#2F7CF6"), ("green", "#2DBE5A"),
    ];

    // A scrambled look: colour index per cubelet, layer by layer.
    private static readonly int[] Scramble =
    [
        0, 4, 2, 5, 1, 3, 2, 0, 4,
        3, 1, 5, 0, 2, 4, 1, 5, 0,
        2, 5, 1, 4, 0, 3, 5, 2, 1,
    ];

    private static readonly Lazy<Texture2D[]> s_tiles = new(() =>
    {
        var tiles = new Texture2D[Colours.Length];
        for (int i = 0; i < tiles.Length; i++)
            tiles[i] = RunnerTextures.Make("vexil-" + Colours[i].Name, Colours[i].Face, "#15161C", 40 + i, rim: 4);
        return tiles;
    });

    private static readonly Lazy<AnimationClip[]> s_clips = new(() =>
        [IdleBreathClip(), IdleLegShiftClip(), IdleVexilClip(), StartRunningClip()]);

    public static AnimationClip[] Clips => s_clips.Value;

    public static (SceneObject Prop, AnimationPlayer Player) Build(Runtime rt, Transform chest)
    {
        var prop = rt.CreateObject("Vexil", chest);
        prop.Layer = Authoring.Layers.Runner;
        prop.Transform.LocalPosition = HoldPosition;
        prop.Transform.LocalEulerAngles = HoldAngles;

        var tiles = s_tiles.Value;
        var materials = new Material[tiles.Length];
        for (int i = 0; i < tiles.Length; i++) materials[i] = new Material("vexil-" + Colours[i].Name) { MainTexture = tiles[i] };

        for (int y = 0; y < 3; y++)
        {
            var layer = rt.CreateObject(LayerNames[y], prop.Transform);
            layer.Transform.LocalPosition = new Vector3(0f, (y - 1) * Pitch, 0f);
            for (int x = 0; x < 3; x++)
                for (int z = 0; z < 3; z++)
                {
                    var cube = rt.CreateObject("cubelet", layer.Transform);
                    cube.Layer = Authoring.Layers.Runner;
                    cube.Transform.LocalPosition = new Vector3((x - 1) * Pitch, 0f, (z - 1) * Pitch);
                    cube.Transform.LocalScale = new Vector3(CubeSize);
                    cube.AddComponent(new MeshRenderer { SharedMaterial = materials[Scramble[y * 9 + x * 3 + z]] });
                }
        }

        var player = prop.AddComponent<AnimationPlayer>();
        foreach (var clip in Clips) player.AddClip(clip);
        return (prop, player);
    }

    // ---- clips ---------------------------------------------------------------------------------

    private sealed class PropClip(string name, float length)
    {
        public readonly List<Keyframe<Vector3>> Position = [Keyframe.At(0f, HoldPosition)];
        public readonly List<Keyframe<Vector3>> Angles = [Keyframe.At(0f, HoldAngles)];
        public readonly List<Keyframe<Vector3>> Scale = [Keyframe.At(0f, Vector3.One)];
        public readonly List<Keyframe<Vector3>> Top = [Keyframe.At(0f, Vector3.Zero)];
        public readonly List<Keyframe<Vector3>> Bottom = [Keyframe.At(0f, Vector3.Zero)];

        /// <summary>A quarter turn (or more) of a layer over <paramref name="duration"/>, eased.</summary>
        public PropClip Twist(List<Keyframe<Vector3>> layer, float start, float degrees, float duration = 0.14f)
        {
            var from = layer[^1].Value;
            layer.Add(Keyframe.Ease(start, from));
            layer.Add(Keyframe.At(start + duration, from + new Vector3(0f, degrees, 0f)));
            return this;
        }

        /// <summary>Moves the whole puzzle to a pose relative to the hold, eased.</summary>
        public PropClip Hold(float time, Vector3 offset, Vector3 turn)
        {
            Position.Add(Keyframe.Ease(time, HoldPosition + offset));
            Angles.Add(Keyframe.Ease(time, HoldAngles + turn));
            return this;
        }

        public AnimationClip Build()
        {
            var clip = new AnimationClip(name, WrapMode.Once)
                .Add(AnimationTrack.LocalPosition("", AsSpan(Position)))
                .Add(AnimationTrack.LocalEulerAngles("", AsSpan(Angles)))
                .Add(AnimationTrack.LocalScale("", AsSpan(Scale)))
                .Add(AnimationTrack.LocalEulerAngles("Top", AsSpan(Top)))
                .Add(AnimationTrack.LocalEulerAngles("Bottom", AsSpan(Bottom)));
            clip.Length = length;
            return clip;
        }

        private static ReadOnlySpan<Keyframe<Vector3>> AsSpan(List<Keyframe<Vector3>> keys) =>
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(keys);
    }

    private static AnimationClip IdleBreathClip()
    {
        var c = new PropClip("IdleBreath_vexil", 3f);
        c.Hold(0.9f, new(0f, 0.008f, 0f), new(0f, 22f, 4f))
         .Twist(c.Top, 1.35f, 90f, 0.18f)
         .Hold(1.9f, new(0f, 0.01f, 0f), new(0f, -10f, -2f))
         .Twist(c.Top, 2.2f, -90f, 0.18f)
         .Hold(3f, Vector3.Zero, Vector3.Zero);
        return c.Build();
    }

    private static AnimationClip IdleLegShiftClip()
    {
        var c = new PropClip("IdleLegShift_vexil", 3.2f);
        c.Hold(0.8f, new(0f, -0.005f, 0f), new(-6f, -12f, 2f))
         .Twist(c.Bottom, 1.2f, -90f, 0.2f)
         .Hold(1.9f, new(0f, -0.005f, 0f), new(-4f, -20f, 0f))
         .Twist(c.Bottom, 2.3f, 90f, 0.2f)
         .Hold(3.2f, Vector3.Zero, Vector3.Zero);
        return c.Build();
    }

    private static AnimationClip IdleVexilClip()
    {
        // Six quick twists in the hands, then held up for a proud look and back down.
        var c = new PropClip("IdleVexil_vexil", 3f);
        c.Hold(0.4f, new(-0.01f, 0.025f, 0f), new(0f, 10f, 8f))
         .Twist(c.Top, 0.5f, 90f, 0.11f)
         .Twist(c.Top, 0.8f, 90f, 0.11f)
         .Twist(c.Bottom, 1.1f, -90f, 0.11f)
         .Twist(c.Top, 1.4f, 90f, 0.11f)
         .Twist(c.Bottom, 1.7f, 90f, 0.11f)
         .Twist(c.Top, 2.0f, 90f, 0.11f)
         .Hold(1.2f, new(-0.01f, 0.03f, 0f), new(0f, -25f, 6f))
         .Hold(2.1f, new(-0.01f, 0.025f, 0f), new(0f, 30f, 8f))
         .Hold(2.6f, new(0.02f, 0.08f, 0f), new(0f, 60f, -10f))
         .Hold(3f, Vector3.Zero, Vector3.Zero);
        return c.Build();
    }

    private static AnimationClip StartRunningClip()
    {
        // Slipped into the hip pocket as the hands drop.
        var c = new PropClip("StartRunning_vexil", 1.1f);
        c.Position.Add(Keyframe.Ease(0.04f, HoldPosition));
        c.Position.Add(Keyframe.At(0.24f, new Vector3(0.02f, -0.3f, 0.2f)));
        c.Angles.Add(Keyframe.At(0.24f, HoldAngles + new Vector3(0f, 60f, -40f)));
        c.Scale.Add(Keyframe.Ease(0.1f, Vector3.One));
        c.Scale.Add(Keyframe.At(0.24f, Vector3.Zero));
        c.Scale.Add(Keyframe.At(1.1f, Vector3.Zero));
        return c.Build();
    }
}
