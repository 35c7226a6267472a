/*
 * Follows enemy figures from their text to a posed object. EnemyFigureFile.Parse reads the text,
 * Build turns it into a scene object for a kind, and the tests set the time of that object's
 * default clip and call Sample to see the pose without running frames. The tests of mistakes
 * append lines to Good or GoodWalker, so the line counts of those two texts decide the line
 * numbers expected. The last two theories test MotionExpression alone, the sums that drive the
 * groups and joints.
 */
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Game.Authoring.Enemies;
using Zorvek.Game.Authoring.Enemies.Figures;

namespace Zorvek.Game.Tests.Enemies;

/// <summary>The enemy figure files: every one builds, its clip drives only parts it has, every kind's
/// figure exists, a mistake names its line, and a motion sums in the order it is written.</summary>
public class EnemyFigureFileTests
{
    /// <summary>
    /// The cases come from the library's own list, so a figure added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Files => new(EnemyFigureLibrary.BuiltInNames());

    /// <summary>
    /// Walks down from the root one name at a time, as in 'chest/cube/eye'; the root's own name is
    /// not part of the path. It gives null as soon as a name is missing, and where siblings share a
    /// name the last one is followed.
    /// </summary>
    private static Transform? Part(Transform root, string path)
    {
        var t = root;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.Children) if (c.SceneObject.Name == name) next = c;
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    [Theory, MemberData(nameof(Files))]
    public void A_figure_file_builds_and_its_clip_drives_only_its_own_parts(string name)
    {
        var file = EnemyFigureLibrary.Game[name];
        // A figure that no kind uses is still built, with the first kind standing in for its own.
        var kind = EnemyKinds.Game.All.FirstOrDefault(k => k.Figure == name) ?? EnemyKinds.Game.All[0];
        var root = file.Build(new Runtime(), kind, new Material("t"));
        var clip = root.GetComponent<AnimationPlayer>()!.GetClip(EnemyHandler.DefaultClip)!;
        Assert.Equal(file.Length, clip.Length);
        foreach (var track in clip.Tracks) Assert.True(Part(root.Transform, track.Path) != null, $"{name}: the clip drives '{track.Path}', which the figure does not have");
        // This compares order as well as names: Parts must list the root's direct children in the
        // order they were built.
        Assert.Equal(file.Parts, root.Transform.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void Every_kind_names_a_figure_that_builds()
    {
        foreach (var kind in EnemyKinds.Game.All)
        {
            var root = EnemyFigures.Build(new Runtime(), kind, new Material("t"));
            Assert.Equal(kind.Name, root.Name);
        }
        // The table accepts a figure name it cannot find, so the failure comes only from Build.
        // The added row stands on a line of its own only if the game's file ends with a line
        // break.
        var lost = EnemyKinds.Parse("kinds.table", EnemyKinds.ReadGameFile() + "ghost nothing flies 0.5 0.8 1000 300 20 tackle-hit dash-hit collapse busiest kills\n").Named("ghost")!;
        var e = Assert.Throws<ArgumentException>(() => EnemyFigures.Build(new Runtime(), lost, new Material("t")));
        Assert.Contains("no figure 'nothing'", e.Message);
    }

    private const string Good = "length 1\nsamples 8\ngroup body 0 0.5 0\n  turn-z 4 * sin(p)\ncube chest body 0 0.5 0 0.3 0.3 0.3 revive\n";

    /// <summary>
    /// An indented motion line belongs to the last group above it even when a cube stands between,
    /// which is why a second 'turn-z' after the chest is a repeat. Names must be declared higher
    /// up: a detail using 'red' fails although the material follows on the next line. Where a row
    /// appends several lines, the number is that of the faulty one, such as 8 for the third.
    /// </summary>
    [Theory]
    [InlineData("cube arm wing 0 0 0 0.1 0.1 0.1", 6, "'wing' is not a group above this line")]
    [InlineData("cube arm body 0 0 0 0.1 0.1 0.1 material gold", 6, "'gold' is not a material")]
    [InlineData("cube chest body 0 0 0 0.1 0.1 0.1", 6, "the part 'chest' is given twice")]
    [InlineData("cube arm body 0 0 0 0 0.1 0.1", 6, "a width wants a number")]
    [InlineData("detail hand 0 0 0 0.1 0.1 0.1 ink", 6, "'hand' is not a part above this line")]
    [InlineData("  turn-x 3 * wobble(p)", 6, "'wobble' is neither p nor a function")]
    [InlineData("  shift-y 0.1 * sin(p, 1, 0.2, 4)", 6, "sin takes 1 to 3 values, not 4")]
    [InlineData("  turn-z 2 * p", 6, "the group's 'turn-z' is given twice")]
    [InlineData("  shift-x (1 + p", 6, "a ')' is missing at the end")]
    [InlineData("group wing 0 0 0 in tail", 6, "'tail' is not a group above it")]
    [InlineData("wobble 3", 6, "'wobble' is not a line of a figure")]
    [InlineData("colour eye ease 0 1 0 0", 6, "'eye' is not a named detail above this line")]
    [InlineData("material glow 1 0.2 0.1 shiny", 6, "'shiny' is not a material's option")]
    [InlineData("material body 1 1 1", 6, "'body' is the theme's enemy material")]
    [InlineData("material red 1.2 0 0", 6, "a colour's red wants a number from 0 to 1")]
    [InlineData("material red 1 0 0\nmaterial red 1 0 0 unlit", 7, "the material 'red' is given twice")]
    [InlineData("detail chest 0 0 0 0.1 0.1 0.1 red\nmaterial red 1 0 0", 6, "'red' is not a material declared above this line")]
    [InlineData("detail chest 0 0 0 0.1 0.1 0.1 body name eye\ncolour eye ease 0.5 1 0 0\ncolour eye ease 0.5 1 1 1", 8, "the key at 0.5 is not after the one above it")]
    [InlineData("detail chest 0 0 0 0.1 0.1 0.1 body name eye\nsize eye step 0 0.1 0.1 0.1", 7, "a key is 'ease' or 'linear', not 'step'")]
    [InlineData("detail chest 0 0 0 0.1 0.1 0.1 body name eye\ndetail chest 0 0 0 0.1 0.1 0.1 body name eye", 7, "the detail 'eye' is given twice")]
    [InlineData("detail chest 0 0 0 0.1 0.1 0.1 body name eye\ncolour eye ease 0 1.5 0 0", 7, "a colour's red wants a number from 0 to 1")]
    public void A_mistake_is_refused_with_its_line(string line, int at, string says)
    {
        var e = Assert.Throws<FormatException>(() => EnemyFigureFile.Parse("bad.figure", Good + line + "\n"));
        Assert.StartsWith($"bad.figure:{at}:", e.Message);
        Assert.Contains(says, e.Message);
    }

    private const string GoodWalker = "length 1\nsamples 8\n"
        + "leg legN  hip 0 0.5 0.1  knee 0 0.3 0.1  ankle 0 0.05 0.1  offset 0 swing 16 bend 20 lift 0.05\n"
        + "cube thigh legN-hip 0 0.4 0.1 0.1 0.2 0.1\ncube foot legN-ankle 0 0.03 0.1 0.2 0.06 0.1\nplant legN-hip foot\n"
        + "joint body 0 0.6 0\n  turn-z 2 * sin(p)\ncube chest body 0 0.7 0 0.3 0.3 0.3 revive\n";

    /// <summary>
    /// A second 'leg legN' is reported as a repeated joint, because the leg's name is spread over
    /// its joints. Only the joint at the top of a leg can be planted, and only with a part that
    /// rides on it. The appended 'scale' falls to the joint 'body', the last one above it.
    /// </summary>
    [Theory]
    [InlineData("plant body foot", 10, "'foot' does not ride on 'body'")]
    [InlineData("plant legN-knee foot", 10, "'legN-knee' hangs from 'legN-hip'")]
    [InlineData("plant legN-hip chest", 10, "'chest' does not ride on 'legN-hip'")]
    [InlineData("plant tail foot", 10, "'tail' is not a joint above this line")]
    [InlineData("  scale 1 + 0.1 * sin(p)", 10, "only a group scales")]
    [InlineData("group wing 0 0 0", 10, "groups, or joints and legs, not both")]
    [InlineData("leg legN  hip 0 0.5 0  knee 0 0.3 0  ankle 0 0 0  offset 0 swing 16 bend 20 lift 0.05", 10, "the joint 'legN-hip' is given twice")]
    [InlineData("leg legF  hip 0 0.5 0  knee 0 0.3 0  ankle 0 0 0  offset 0 swing 16 lift 0.05", 10, "a leg is 'leg NAME hip")]
    [InlineData("cube arm legF-hip 0 0 0 0.1 0.1 0.1", 10, "'legF-hip' is not a joint above this line")]
    public void A_walker_mistake_is_refused_with_its_line(string line, int at, string says)
    {
        var e = Assert.Throws<FormatException>(() => EnemyFigureFile.Parse("bad.figure", GoodWalker + line + "\n"));
        Assert.StartsWith($"bad.figure:{at}:", e.Message);
        Assert.Contains(says, e.Message);
    }

    /// <summary>
    /// The phases are multiples of an eighth, which is the spacing 'samples 8' gives a clip of
    /// length 1. At 0.25 and 0.875 the foot is down, at 0.5 it is highest, and 0.375 and 0.625 lie
    /// on the way up and down.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(0.875f)]
    public void A_planted_foot_keeps_its_lowest_corner_on_the_ground_plus_its_lift(float phase)
    {
        var file = EnemyFigureFile.Parse("walker.figure", GoodWalker);
        Assert.True(file.Walks);
        var root = file.Build(new Runtime(), EnemyKinds.Game.All[0], new Material("t"));
        var player = root.GetComponent<AnimationPlayer>()!;
        // The figure's length is 1, so the phase serves directly as the time in the clip.
        player[EnemyHandler.DefaultClip].Time = phase;
        player.Sample(EnemyHandler.DefaultClip);
        var foot = root.Transform.Children.First(c => c.SceneObject.Name == "foot").GetChild(0);
        float low = float.MaxValue;
        // The bits of c choose the signs of a unit cube's corners: c = 5 gives (0.5, -0.5, 0.5).
        // All eight are tried because a tilted foot can have its lowest point at any of them.
        for (int c = 0; c < 8; c++)
            low = MathF.Min(low, foot.TransformPoint(new System.Numerics.Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f)).Y);
        // The foot rests on the ground and rises by the leg's lift while it swings forward.
        float lift = DetMath.Pow(MathF.Max(0f, -DetMath.Cos(MathF.Tau * phase)), 1.5f);
        Assert.Equal(0.05f * lift, low, 4);
    }

    [Theory]
    [InlineData("")]
    [InlineData("cube arm body 0 0 0 0.1 0.1 0.1 revive\n")]
    public void A_figure_has_exactly_one_revive_cube(string extra)
    {
        // The empty case strips the only 'revive' from Good, leaving none, and the other case adds
        // a second. Both must fail with the same message.
        var text = extra.Length == 0 ? Good.Replace(" revive", "", StringComparison.Ordinal) : Good + extra;
        var e = Assert.Throws<FormatException>(() => EnemyFigureFile.Parse("bad.figure", text));
        Assert.Contains("exactly one", e.Message);
    }

    /// <summary>
    /// The figure is 1 long, so tracks whose last keys stand at 0.5 and 0.9 stop short and are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("detail chest 0 0 0 0.1 0.1 0.1 body name eye\ncolour eye ease 0 1 0 0\ncolour eye ease 0.5 0 1 0")]
    [InlineData("detail chest 0 0 0 0.1 0.1 0.1 body name eye\nsize eye linear 0 0.1 0.1 0.1\nsize eye linear 0.9 0.1 0.2 0.1")]
    public void A_detail_track_ends_at_the_figure_length(string lines)
    {
        var e = Assert.Throws<FormatException>(() => EnemyFigureFile.Parse("bad.figure", Good + lines + "\n"));
        Assert.Contains("the last at the figure's length", e.Message);
    }

    [Fact]
    public void A_named_detail_changes_colour_and_size_as_its_keys_say_its_size_in_the_figure_units()
    {
        const string keys = "material glow 1 0.2 0.1 unlit\ndetail chest 0.05 0 0.15  0.1 0.06 0.02  glow  name eye\n"
            + "colour eye ease 0 0.2 0.1 0.1\ncolour eye ease 0.5 1 0.5 0.25\ncolour eye ease 1 0.2 0.1 0.1\n"
            + "size eye linear 0 0.1 0.06 0.02\nsize eye linear 0.5 0.1 0.012 0.02\nsize eye linear 1 0.1 0.06 0.02\n";
        var root = EnemyFigureFile.Parse("eye.figure", Good + keys).Build(new Runtime(), EnemyKinds.Game.All[0], new Material("t"));
        var player = root.GetComponent<AnimationPlayer>()!;
        var eye = root.Find("chest/cube/eye")!.Transform;
        player[EnemyHandler.DefaultClip].Time = 0.5f;
        player.Sample(EnemyHandler.DefaultClip);
        Assert.Equal(new Color(1f, 0.5f, 0.25f), eye.SceneObject.GetComponent<MeshRenderer>()!.Material.Color);
        var cube = eye.Parent!.LocalScale;
        // The detail hangs under the chest's scaled cube, so its local scale is the written size
        // divided by that cube's: a height of 0.012 in a cube 0.3 high becomes 0.04.
        Assert.Equal(new System.Numerics.Vector3(0.1f / cube.X, 0.012f / cube.Y, 0.02f / cube.Z), eye.LocalScale);
        // Going back to the start must restore the first colour and size, so a pose depends on the
        // clip's time and not on what was sampled before.
        player[EnemyHandler.DefaultClip].Time = 0f;
        player.Sample(EnemyHandler.DefaultClip);
        Assert.Equal(new Color(0.2f, 0.1f, 0.1f), eye.SceneObject.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(0.06f, eye.LocalScale.Y * cube.Y, 5);
    }

    [Fact]
    public void An_accent_is_drawn_as_declared_and_figures_declaring_it_alike_share_it()
    {
        // Each call parses a new text and builds in a new Runtime, so a material shared between
        // two calls is shared between separate figures. A detail given no name is found as
        // 'detail'.
        static Material Eye(string declaration)
        {
            var text = Good + declaration + "\ndetail chest 0 0 0.15 0.05 0.05 0.02 glow\n";
            var root = EnemyFigureFile.Parse("eye.figure", text).Build(new Runtime(), EnemyKinds.Game.All[0], new Material("t"));
            return root.Find("chest/cube/detail")!.GetComponent<MeshRenderer>()!.SharedMaterial;
        }
        var lit = Eye("material glow 1 0.85 0.2");
        var glowing = Eye("material glow 1 0.85 0.2 unlit glow 1 0.8 0.15");
        // Without 'unlit' or 'glow' the accent is lit and its emission is black.
        Assert.Equal((ShaderKind.Lit, new Color(1f, 0.85f, 0.2f), Color.Black), (lit.Shader, lit.Color, lit.Emission));
        Assert.Equal((ShaderKind.Unlit, new Color(1f, 0.85f, 0.2f), new Color(1f, 0.8f, 0.15f)), (glowing.Shader, glowing.Color, glowing.Emission));
        Assert.Same(glowing, Eye("material glow 1 0.85 0.2 unlit glow 1 0.8 0.15"));
        Assert.NotSame(lit, glowing);
    }

    /// <summary>
    /// The second value of lift multiplies p and the third is subtracted: lift(p, 2, -0.5) at 0
    /// stands at phase 0.5, its peak. dart repeats each whole turn, so dart(-0.45) equals
    /// dart(0.55). ease climbs from 0 at 0.2 to 1 at 0.6 and stays there, while bump peaks halfway
    /// and is back at 0 after 0.6.
    /// </summary>
    [Theory]
    [InlineData("dart(p)", 0.3f, 0f)]
    [InlineData("dart(p)", 0.55f, 1f)]
    [InlineData("dart(p)", 0.75f, 0.5f)]
    [InlineData("dart(p - 0.45)", 0f, 1f)]
    [InlineData("wrap(p + 0.5)", 0.75f, 0.25f)]
    [InlineData("ease(p, 0.2, 0.6)", 0.4f, 0.5f)]
    [InlineData("ease(p, 0.2, 0.6)", 0.9f, 1f)]
    [InlineData("bump(p, 0.2, 0.6)", 0.4f, 1f)]
    [InlineData("bump(p, 0.2, 0.6)", 0.7f, 0f)]
    [InlineData("lift(p)", 0.5f, 1f)]
    [InlineData("lift(p)", 0.1f, 0f)]
    [InlineData("lift(p, 2, -0.5)", 0f, 1f)]
    [InlineData("lift(p, 2)", 0.25f, 1f)]
    public void The_wave_functions_have_their_shape(string sum, float p, float expected)
    {
        Assert.Equal(expected, MotionExpression.Parse(sum).At(p), 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.37f)]
    [InlineData(0.8125f)]
    public void A_motion_sums_in_single_floats_in_the_order_written(float p)
    {
        const float tau = MathF.PI * 2f;
        // No tolerance is given here, so the sums must match to the last bit. The C# beside each
        // text has to keep the same grouping, since (2 * 3) / 7 and 2 * (3 / 7) may round
        // differently.
        Assert.Equal(1f - 2f * 3f / 7f + p, MotionExpression.Parse("1 - 2 * 3 / 7 + p").At(p));
        Assert.Equal(-0.03f * DetMath.Cos(tau * (2 * p - 0f)), MotionExpression.Parse("-0.03 * cos(p, 2)").At(p));
        // The leading minus covers the whole bracket, and the sine's third value is taken off the
        // phase before the multiplication by tau.
        Assert.Equal(-(12f + 52f * DetMath.Sin(tau * (1 * p - 0.1f))), MotionExpression.Parse("-(12 + 52 * sin(p, 1, 0.1))").At(p));
        Assert.Equal(0.5f * (p - 0.25f) * (p + 1f), MotionExpression.Parse("0.5 * (p - 0.25) * (p + 1)").At(p));
    }
}
