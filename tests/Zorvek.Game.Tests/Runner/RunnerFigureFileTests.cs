/*
 * Checks that the runner's figure text, the objects built from it and the code that plays its
 * clips agree. UnboundTracks and UnheardEvents return the mismatches they find; they run on the
 * game's figure, where the list must be empty, and on a deliberately wrong clip or event, where it
 * must hold exactly that entry. The parser tests take the game's text, damage it in memory through
 * ReplaceFirst and expect a FormatException with a given reason. Because they quote lines of the
 * figure literally, an edit to the figure may need the same edit here. The last test compares
 * MotionExpression with the same sums written in C#.
 */
using System.Reflection;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Engine.Hosting;
using Zorvek.Game.Authoring.Enemies.Figures;
using Zorvek.Game.Authoring.Runner;

namespace Zorvek.Game.Tests.Runner;

/// <summary>The runner's figure file: it builds, its clips drive only bones and parts it has, each
/// clip event names a method of a component that receives it, the clip names are the ones the
/// game plays, and a mistake names its line.</summary>
public class RunnerFigureFileTests
{
    private static string GameText => EnemyFigureLibrary.ReadGameFile(EnemyFigureLibrary.RunnerName);

    /// <summary>
    /// Each call makes its own host and root object, so two figures built from one file can share
    /// only what the file object itself keeps.
    /// </summary>
    private static RunnerFigureParts Build(RunnerFigureFile file)
    {
        var host = new HeadlessHost();
        var root = host.Runtime.CreateObject("Runner");
        return file.Build(host.Runtime, root.Transform);
    }

    /// <summary>
    /// Descends one child name per path part: "Hips/Tail" looks for Hips under the start, then Tail
    /// under Hips. An empty path is the start itself, and a missing part gives null. Should two
    /// children carry the same name, the last one is followed, since the inner loop does not stop
    /// at a match.
    /// </summary>
    private static Transform? Find(Transform from, string path)
    {
        if (path.Length == 0) return from;
        var t = from;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.Children) if (c.SceneObject.Name == name) next = c;
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>What a player's clips drive that its figure does not have.</summary>
    private static List<string> UnboundTracks(AnimationPlayer player, IEnumerable<AnimationClip> clips)
    {
        var lost = new List<string>();
        // Paths are resolved from the player's own object, so a track with an empty path drives
        // that object and counts as bound. The clips come in separately and need not be registered
        // with the player.
        foreach (var clip in clips)
            foreach (var track in clip.Tracks)
                if (Find(player.SceneObject.Transform, track.Path) == null) lost.Add($"{clip.Name}: '{track.Path}'");
        return lost;
    }

    /// <summary>The clip events no component of the player's object has a method for (a method
    /// of that name taking nothing, public or not, on the component's type or a base of it).</summary>
    private static List<string> UnheardEvents(AnimationPlayer player, IEnumerable<AnimationClip> clips)
    {
        var lost = new List<string>();
        foreach (var clip in clips)
            foreach (var e in clip.Events)
            {
                // One component with a fitting method is enough. Only components on the player's
                // own object are asked, so a method on a child or a parent does not make an event
                // heard.
                bool heard = player.SceneObject.Components.Any(c =>
                    c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                        .Any(m => m.Name == e.FunctionName && m.GetParameters().Length == 0));
                if (!heard) lost.Add($"{clip.Name}: {e.FunctionName}");
            }
        return lost;
    }

    [Fact]
    public void The_game_figure_builds_and_every_clip_drives_only_its_own_bones_and_parts()
    {
        var file = RunnerFigureFile.Game;
        var parts = Build(file);
        Assert.Empty(UnboundTracks(parts.Body, file.BodyClips));
        Assert.Empty(UnboundTracks(parts.Vexil, file.PropClips));
        // Hips is the skeleton's root; a direct child of any other name would be a bone or part
        // hanging outside the skeleton.
        Assert.All(parts.Body.SceneObject.Transform.Children, b => Assert.Equal("Hips", b.SceneObject.Name));
    }

    [Fact]
    public void Every_clip_event_names_a_method_of_the_component_that_receives_it()
    {
        var file = RunnerFigureFile.Game;
        var parts = Build(file);
        // Without this check a figure whose body clips had lost all their events would pass, as
        // the lint finds nothing wrong in an empty set.
        Assert.NotEmpty(file.BodyClips.SelectMany(c => c.Events));
        Assert.Empty(UnheardEvents(parts.Body, file.BodyClips));
        Assert.Empty(UnheardEvents(parts.Vexil, file.PropClips));
    }

    [Theory]
    [InlineData("event 3 SetNextAnim", "event 3 SetNextAnimation", "IdleBreath: SetNextAnimation")]
    [InlineData("event 0.66 StartMoving", "event 0.66 StartMovin", "StartRunning: StartMovin")]
    [InlineData("event (0.3 * 0.44) PlayFootStep1", "event (0.3 * 0.44) PlayFootStep3", "Run: PlayFootStep3")]
    public void The_event_lint_finds_an_event_no_component_hears(string line, string misspelt, string found)
    {
        // The figure still reads and builds: the lint is what catches the name.
        Assert.Contains(line, GameText, StringComparison.Ordinal);
        // Only the first occurrence is misspelt, and the expected list has a single entry. The
        // test therefore also fails if any other body event goes unheard.
        var file = RunnerFigureFile.Parse("runner.figure", ReplaceFirst(GameText, line, misspelt));
        var parts = Build(file);
        Assert.Equal([found], UnheardEvents(parts.Body, file.BodyClips));
    }

    [Fact]
    public void The_track_lint_finds_a_clip_driving_a_bone_the_figure_lacks()
    {
        // A skeleton that names its bones otherwise than its built figure would leave tracks unbound;
        // the lint sees a track whose path is not in the figure.
        var file = RunnerFigureFile.Game;
        var parts = Build(file);
        // The lint looks at nothing but the path, so one key at time 0 is enough. Hips exists and
        // Tail does not, which makes the lookup fail at the second part.
        var stray = new AnimationClip("Stray", WrapMode.Once).Add(AnimationTrack.LocalEulerAngles("Hips/Tail", Keyframe.At(0f, System.Numerics.Vector3.Zero)));
        Assert.Equal(["Stray: 'Hips/Tail'"], UnboundTracks(parts.Body, [stray]));
    }

    [Fact]
    public void The_clip_names_are_the_ones_the_game_plays()
    {
        var file = RunnerFigureFile.Game;
        // Sequences are compared item by item, so the order of the clips in the figure matters as
        // well as their names.
        Assert.Equal(StandInFigure.BodyClips, file.BodyClips.Select(c => c.Name));
        Assert.Equal(StandInFigure.PropClips, file.PropClips.Select(c => c.Name));
    }

    /// <summary>
    /// Identity is compared, not content: the clips belong to the file object and are the same
    /// instances even for figures on different hosts. The body material is made per figure, so a
    /// change to one runner's material does not show on another.
    /// </summary>
    [Fact]
    public void The_clips_are_baked_once_and_shared_by_every_figure_built()
    {
        var file = RunnerFigureFile.Game;
        var a = Build(file);
        var b = Build(file);
        Assert.Same(a.Body.GetClip("Run"), b.Body.GetClip("Run"));
        Assert.Same(a.Vexil.GetClip("IdleVexil_vexil"), b.Vexil.GetClip("IdleVexil_vexil"));
        Assert.NotSame(a.BodyMaterial, b.BodyMaterial);
    }

    /// <summary>
    /// Finds the text anywhere, even inside a longer line, so callers add a line break where the
    /// match must reach the line's end. The assert makes a quote that no longer matches the figure
    /// fail with its own message; otherwise the undamaged text would parse and the test would only
    /// report a missing exception.
    /// </summary>
    private static string ReplaceFirst(string text, string line, string with)
    {
        int at = text.IndexOf(line, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the game's runner figure has no line '{line}'");
        return text[..at] + with + text[(at + line.Length)..];
    }

    /// <summary>
    /// Gives the 1-based number of the first line equal to the text. Line endings and trailing
    /// blanks are ignored but indentation is not, so a line inside a pose or clip must be quoted
    /// with its leading spaces.
    /// </summary>
    private static int LineOf(string text, string line)
    {
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        int i = Array.FindIndex(lines, l => l.TrimEnd() == line);
        Assert.True(i >= 0, $"the game's runner figure has no line '{line}'");
        return i + 1;
    }

    // Each case puts a bad line under a line of the game's own figure (or in its place).
    [Theory]
    [InlineData("pose stand", "  rot Knee 0 0 0", "'Knee' is not a bone of the skeleton")]
    [InlineData("pose stand", "  arm M 1 2 3 4", "a side is L (far) or R (near), not 'M'")]
    [InlineData("pose stand", "  arm R 1 2 3", "the line is 'arm L|R SWING SPREAD ELBOW INWARD'")]
    [InlineData("pose stand", "  let q = wobble(2)", "'wobble' is neither - nor a function")]
    [InlineData("pose stand", "  from run 0", "'run' is not a pose above this one")]
    [InlineData("pose settled", "  from stand", "'from' is a pose's first line")]
    [InlineData("pose stand", "  leg-keys R gallop 0.5", "'gallop' are not keys above this line")]
    [InlineData("pose stand", "  shift 0.1 (2 +", "the sum ends too soon")]
    [InlineData("pose stand", "  wave 1", "'wave' is not a line of a pose")]
    [InlineData("pose run x", "  let x = 1", "'x' is given twice in the pose 'run'")]
    [InlineData("pose settled", "  from stand 3", "the pose 'stand' takes no input")]
    [InlineData("clip Jump clamp", "  key 0.6 nowhere", "'nowhere' is not a pose above this line")]
    [InlineData("clip Jump clamp", "  key 0.6 hang", "the pose 'hang' takes an input")]
    [InlineData("clip Jump clamp", "  key 0 tuck", "clip 'Jump': keys must be in time order")]
    [InlineData("clip Jump clamp", "  sample hang 0", "the sampled clip 'Jump' wants its length on its 'clip' line")]
    [InlineData("  key 0.5 hang 0", "  sample hang 0", "a clip is key poses or one sampled pose, not both")]
    [InlineData("clip IdleBreath once 3 first", "  event 3 Set-Next", "'Set-Next' is not a method's name")]
    [InlineData("  event ((0.3 + 0.5) * 0.44) PlayFootStep2", "  event 0.5 PlayFootStep1", "clip 'Run': the event 'PlayFootStep1' at 0.5 is past its end")]
    [InlineData("  event ((0.3 + 0.5) * 0.44) PlayFootStep2", "clip Run loop 0.5", "the clip 'Run' is given twice")]
    [InlineData("  event ((0.3 + 0.5) * 0.44) PlayFootStep2", "clip Hop bounce 0.5", "a clip plays once, loop or clamp")]
    [InlineData("clip Run loop 0.44", "clip Hop loop 0.5", "clip 'Run' needs at least two key poses, or a 'sample' line")]
    [InlineData("bone Hips      0 0.76 0", "bone Tail 0 0 0 in Rump", "the bone's parent 'Rump' is not a bone above it")]
    [InlineData("bone Hips      0 0.76 0", "bone Hips 0 0 0", "the bone 'Hips' is given twice")]
    [InlineData("paint runner-body", "cube fin Tail 0 0 0  0.1 0.1 0.1  runner-body", "'Tail' is not a bone above this line")]
    [InlineData("paint runner-body", "cube visor Head 0 0 0  0.1 0.1 0.1  runner-body\ncube visor Head 0 0 0  0.1 0.1 0.1  runner-body", "the part 'visor' is given twice")]
    [InlineData("paint runner-body", "cube fin Head 0 0 0  0.1 0 0.1  runner-body", "a height wants a number from 0.001")]
    [InlineData("paint runner-body", "cube fin Head 0 0 0  0.1 0.1 0.1  gold", "'gold' is not a material above this line")]
    [InlineData("paint runner-body", "material gold texture runner-gold", "'runner-gold' is not a runner texture")]
    [InlineData("paint runner-body", "material gold #FFD700 shine #FFFFFF", "the line is 'material NAME texture TEXTURE'")]
    [InlineData("paint runner-body", "paint runner-visor", "'runner-visor' is not a textured material above this line")]
    [InlineData("  twists Top Bottom", "    cubelet 0 0 0  0.062  vexil-pink", "'vexil-pink' is not a tile above this line")]
    [InlineData("  twists Top Bottom", "  twists Side", "'Side' is not a layer above this line")]
    [InlineData("  twists Top Bottom", "  tile vexil-pink #FFC0CB #15161C 50 rim 40", "a tile's rim wants a whole number from 0 to 15")]
    [InlineData("prop-clip IdleBreath_vexil 3 first", "  twist Middle 0.5 90 0.1", "'Middle' is not a layer the prop's 'twists' line names")]
    [InlineData("prop-clip IdleBreath_vexil 3 first", "  hold 3.5  0 0 0  0 0 0", "a time wants a number from 0 to 3")]
    [InlineData("prop-clip IdleBreath_vexil 3 first", "  key spin ease 1 0 0 0", "a prop key sets its position, turn or scale, not 'spin'")]
    public void A_mistake_is_refused_with_its_line(string under, string bad, string says)
    {
        int line = LineOf(GameText, under) + 1;
        var text = ReplaceFirst(GameText, under + "\n", under + "\n" + bad + "\n");
        var e = Assert.Throws<FormatException>(() => RunnerFigureFile.Parse("runner.figure", text));
        Assert.StartsWith($"runner.figure:", e.Message);
        Assert.Contains(says, e.Message);
        // The line after is accepted too, because a mistake may only show there. In the case with
        // two "visor" cubes the first is valid, and the second, one line further down, is the
        // duplicate.
        Assert.True(e.Message.StartsWith($"runner.figure:{line}:", StringComparison.Ordinal) || e.Message.StartsWith($"runner.figure:{line + 1}:", StringComparison.Ordinal), e.Message);
    }

    [Theory]
    [InlineData("rig runner\n", "rig enemy\n", "runner.figure:1: a runner figure begins with 'rig runner'")]
    [InlineData("bone ShinL     0 -0.31 0     in ThighL\n", "bone ShinL     0.1 -0.31 0     in ThighL\n", "'ShinL' hangs straight below 'ThighL'")]
    [InlineData("paint runner-body\n", "", "the figure misses 'paint MATERIAL'")]
    [InlineData("clip IdleBreath once 3 first\n", "clip IdleBreath once 3\n", "exactly one clip is 'first'")]
    [InlineData("prop-clip IdleBreath_vexil 3 first\n", "prop-clip IdleBreath_vexil 3\n", "exactly one prop clip is 'first'")]
    public void A_figure_missing_what_the_runner_needs_is_refused(string line, string with, string says)
    {
        var e = Assert.Throws<FormatException>(() => RunnerFigureFile.Parse("runner.figure", ReplaceFirst(GameText, line, with)));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void A_skeleton_missing_a_bone_the_poses_move_is_refused_at_the_first_pose()
    {
        // Without the near foot (and the cubes on it) the figure reads up to the first pose.
        var lines = GameText.Split('\n').Where(l => !l.Contains("FootR", StringComparison.Ordinal));
        // Every line that mentions the bone goes, not just its own "bone" line. A cube left on
        // FootR would be refused earlier, for naming a bone that is not above it, and the check
        // made at the first pose would not be reached.
        var e = Assert.Throws<FormatException>(() => RunnerFigureFile.Parse("runner.figure", string.Join('\n', lines)));
        Assert.Contains("the runner's skeleton misses the bone 'FootR'", e.Message);
    }

    [Theory]
    [InlineData("sinr(a)", 0.7f)]
    [InlineData("cosr(tau * a)", 0.3f)]
    [InlineData("pow(a, 3)", 0.6f)]
    [InlineData("max(0, -a)", 0.25f)]
    [InlineData("clamp(a * 4, 0, 1)", 0.4f)]
    [InlineData("window(a, 0.26, 0.32, 0.6, 0.66)", 0.29f)]
    [InlineData("window(a, 0.26, 0.32, 0.6, 0.66)", 0.45f)]
    [InlineData("window(a, 0.26, 0.32, 0.6, 0.66)", 0.7f)]
    [InlineData("hump(a, 0.5, 0.14)", 0.55f)]
    [InlineData("hump(a, 0.5, 0.14)", 0.2f)]
    [InlineData("-2 * cosr(tau * a) + b", 0.8f)]
    public void A_sum_over_named_values_works_as_the_code_did(string sum, float a)
    {
        // Used by the last sum alone; the others are given both names and read only a.
        float b = 0.125f;
        // Each arm repeats its sum with the same float operations, down to dividing by (0.32f -
        // 0.26f) instead of a rounded 0.06f, because the results must match exactly. For the
        // window at a = 0.29 the ramp is half way, 0.03 / 0.06 = 0.5, and Smooth gives 0.5; at
        // 0.45 it is 1 and at 0.7 it is 0. The hump at 0.2 lies 0.3 from its centre, beyond the
        // half-width of 0.14, so it is 0. A new sum needs its own arm, or it is compared with the
        // last formula.
        float expected = sum switch
        {
            "sinr(a)" => DetMath.Sin(a),
            "cosr(tau * a)" => DetMath.Cos(MathF.Tau * a),
            "pow(a, 3)" => DetMath.Pow(a, 3f),
            "max(0, -a)" => MathF.Max(0f, -a),
            "clamp(a * 4, 0, 1)" => Math.Clamp(a * 4f, 0f, 1f),
            "window(a, 0.26, 0.32, 0.6, 0.66)" => a <= 0.26f || a >= 0.66f ? 0f : a < 0.32f ? Smooth((a - 0.26f) / (0.32f - 0.26f)) : a > 0.6f ? Smooth((0.66f - a) / (0.66f - 0.6f)) : 1f,
            "hump(a, 0.5, 0.14)" => MathF.Abs((a - 0.5f) / 0.14f) >= 1f ? 0f : 0.5f + 0.5f * DetMath.Cos(MathF.PI * ((a - 0.5f) / 0.14f)),
            _ => -2f * DetMath.Cos(MathF.Tau * a) + b,
        };
        // Names and values are paired by position, so both lists must keep the same order. No
        // tolerance is given: a parser that evaluated in double or in another order could fail in
        // the last bit.
        Assert.Equal(expected, MotionExpression.Parse(sum, ["a", "b"]).At([a, b]));

        // Eases from 0 to 1 with a flat slope at both ends: 0 gives 0, 0.5 gives 0.25 * 2 = 0.5,
        // and 1 gives 1. It expects u between 0 and 1, which the conditions in the window arm
        // ensure.
        static float Smooth(float u) => u * u * (3f - 2f * u);
    }
}
