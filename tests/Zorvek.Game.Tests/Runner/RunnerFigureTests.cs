/*
 * Checks the runner's animated figure as RunnerFigureFile.BuildGame makes it: its clips and their
 * events, its cubes, its proportions and its textures. Tests that need the figure build a new
 * Figure, which owns a headless host, so no clip state carries over between them. Two routes lead
 * to a posed figure: Pose sets a clip's time and samples it without stepping the host, while the
 * playback tests call Play and step frames, which also fires events and fills the log. Pose
 * results go to AssertSamePose, which pairs bones by their place in the list.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Physics;
using Zorvek.Game.Authoring;
using Zorvek.Game.Authoring.Runner;

namespace Zorvek.Game.Tests.Runner;

public class RunnerFigureTests
{
    /// <summary>
    /// Feeds the playback test through MemberData, so a new body clip is only stepped frame by
    /// frame there once its name is in this list.
    /// </summary>
    public static readonly TheoryData<string> BodyClips = new()
    {
        "IdleBreath", "IdleLegShift", "IdleVexil", "StartRunning", "Run",
        "Suspend", "Jump", "GroundDash1", "GroundDash2", "AirDash2",
    };

    private sealed class Figure
    {
        public readonly HeadlessHost Host = new();
        public readonly SceneObject Root;
        public readonly RunnerFigureParts Parts;

        public Figure()
        {
            Root = Host.Runtime.CreateObject("Runner");
            Parts = RunnerFigureFile.BuildGame(Host.Runtime, Root.Transform);
        }

        public Transform Hips => Parts.Body.SceneObject.Transform.GetChild(0);

        /// <summary>
        /// World-space box around the cubes, found by pushing the eight corners of each unit cube
        /// through its transform, so turned and scaled cubes are measured at their real extent. The
        /// starting values are inverted on purpose, so the first corner replaces both.
        /// </summary>
        public (Vector3 Min, Vector3 Max) CubeBounds()
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var cube in Parts.Cubes)
                for (int i = 0; i < 8; i++)
                {
                    // The three low bits of i choose the side on x, y and z: i = 5 is binary 101
                    // and gives (0.5, -0.5, 0.5).
                    var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                    var p = cube.Transform.TransformPoint(corner);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            return (min, max);
        }

        /// <summary>Every bone's local position and rotation, parents first.</summary>
        public List<(Vector3 Position, Quaternion Rotation)> Pose(AnimationPlayer player, string clip, float time)
        {
            // The time has to be set before Sample, which poses the figure in place. The list
            // holds copied values, so a pose taken earlier stays valid after the next clip is
            // sampled on the same figure.
            player[clip].Time = time;
            player.Sample(clip);
            var pose = new List<(Vector3, Quaternion)>();
            Collect(player.SceneObject.Transform, pose);
            return pose;
        }

        private static void Collect(Transform t, List<(Vector3, Quaternion)> pose)
        {
            foreach (var child in t.Children)
            {
                // Cubes hang in the same tree as the bones and are left out by name, along with
                // whatever is below them. A bone given the name "cube" would drop out of the pose
                // comparisons.
                if (child.SceneObject.Name == "cube") continue;
                pose.Add((child.LocalPosition, child.LocalRotation));
                Collect(child, pose);
            }
        }
    }

    [Theory]
    [InlineData("IdleBreath", WrapMode.Once)]
    [InlineData("IdleLegShift", WrapMode.Once)]
    [InlineData("IdleVexil", WrapMode.Once)]
    [InlineData("StartRunning", WrapMode.Once)]
    [InlineData("Run", WrapMode.Loop)]
    [InlineData("Suspend", WrapMode.Loop)]
    [InlineData("Jump", WrapMode.ClampForever)]
    [InlineData("GroundDash1", WrapMode.ClampForever)]
    [InlineData("GroundDash2", WrapMode.ClampForever)]
    [InlineData("AirDash2", WrapMode.ClampForever)]
    public void Body_player_has_each_clip_with_its_wrap(string name, WrapMode wrap)
    {
        var f = new Figure();
        var clip = f.Parts.Body.GetClip(name);
        Assert.NotNull(clip);
        Assert.Equal(wrap, clip.WrapMode);
        Assert.InRange(clip.Length, 0.3f, 3.5f);
    }

    /// <summary>
    /// A prop clip is found by the body clip's name plus "_vexil" and lives on the prop's own
    /// player. The two are played side by side, so their lengths must agree to three decimals, and
    /// the body's player must not hold the prop clip as well.
    /// </summary>
    [Theory]
    [InlineData("IdleBreath")]
    [InlineData("IdleLegShift")]
    [InlineData("IdleVexil")]
    [InlineData("StartRunning")]
    public void Prop_player_has_a_clip_matching_each_body_clip_that_handles_it(string stem)
    {
        var f = new Figure();
        var prop = f.Parts.Vexil.GetClip(stem + "_vexil");
        Assert.NotNull(prop);
        Assert.Equal(WrapMode.Once, prop.WrapMode);
        Assert.Equal(f.Parts.Body.GetClip(stem)!.Length, prop.Length, 3);
        Assert.Null(f.Parts.Body.GetClip(stem + "_vexil"));
    }

    /// <summary>
    /// The range is given as fractions of the clip's length, so retiming a whole clip keeps the
    /// test valid: 0.5 to 0.8 on a 1 s clip means between 0.5 s and 0.8 s, and 1 to 1 means the
    /// very end.
    /// </summary>
    [Theory]
    [InlineData("IdleBreath", "SetNextAnim", 1f, 1f)]
    [InlineData("IdleLegShift", "SetNextAnim", 1f, 1f)]
    [InlineData("IdleVexil", "SetNextAnim", 1f, 1f)]
    [InlineData("StartRunning", "StartMoving", 0.5f, 0.8f)]
    [InlineData("StartRunning", "StartToRun", 1f, 1f)]
    [InlineData("Run", "PlayFootStep1", 0f, 1f)]
    [InlineData("Run", "PlayFootStep2", 0f, 1f)]
    public void Clip_events_sit_where_the_game_expects_them(string clip, string function, float from, float to)
    {
        var c = new Figure().Parts.Body.GetClip(clip)!;
        // Fails both when the event is missing and when the clip carries it twice.
        var e = Assert.Single(c.Events, e => e.FunctionName == function);
        Assert.InRange(e.Time / c.Length, from - 1e-4f, to + 1e-4f);
        // Events name their target by string, so the compiler won't notice a renamed method.
        // GetMethod with only a name finds public methods, so the receiver's methods must stay
        // public too.
        Assert.True(typeof(IdleEvent).GetMethod(function) != null, $"IdleEvent has no {function}");
    }

    /// <summary>
    /// Half a cycle keeps the steps even across the loop point as well: in a 0.8 s cycle the gap is
    /// 0.4 s within the cycle and 0.4 s over the wrap. Either foot may come first.
    /// </summary>
    [Fact]
    public void The_two_footsteps_are_half_a_cycle_apart()
    {
        var run = new Figure().Parts.Body.GetClip("Run")!;
        float a = run.Events.Single(e => e.FunctionName == "PlayFootStep1").Time;
        float b = run.Events.Single(e => e.FunctionName == "PlayFootStep2").Time;
        Assert.Equal(run.Length / 2f, MathF.Abs(b - a), 3);
    }

    [Fact]
    public void Body_object_carries_the_player_and_the_event_receiver_with_the_prop()
    {
        var f = new Figure();
        var body = f.Parts.Body.SceneObject;
        Assert.Equal("Body", body.Name);
        Assert.Same(f.Root.Transform, body.Transform.Parent);
        var events = body.GetComponent<IdleEvent>();
        Assert.NotNull(events);
        Assert.Same(f.Parts.VexilObject, events._vexil);
        Assert.Same(f.Parts.VexilObject, f.Parts.Vexil.SceneObject);
        // Compares instances, not colours, so it relies on Blue() handing out one shared texture.
        Assert.Same(RunnerTextures.Blue(), f.Parts.BodyMaterial.MainTexture);
    }

    [Fact]
    public void Every_cube_sits_at_the_origin_of_its_socket_with_a_resting_body()
    {
        var f = new Figure();
        var cubes = f.Parts.Cubes;
        Assert.InRange(cubes.Length, 28, 40);
        // Exactly one cube may carry the revive trigger, and the next check ties it to index 0, so
        // reordering the array means moving the flag too.
        Assert.Single(cubes, c => c._reviveTrigger);
        Assert.True(cubes[0]._reviveTrigger, "the cube that falls first is the one whose rewind ends last");
        Assert.Equal(cubes.Length, cubes.Distinct().Count());
        int bodyColoured = 0;
        foreach (var cube in cubes)
        {
            var t = cube.Transform;
            Assert.Equal(Vector3.Zero, t.LocalPosition);
            Assert.Equal(Quaternion.Identity, t.LocalRotation);
            Assert.Equal(Layers.RunnerCubes, cube.SceneObject.Layer);
            var socket = t.Parent!;
            // Each cube has a socket to itself, and the socket draws nothing. With the cube at
            // zero offset and no rotation, "home" after a collapse is simply a zero local
            // position.
            Assert.Equal(1, socket.ChildCount);
            Assert.Null(socket.SceneObject.GetComponent<MeshRenderer>());

            var body = cube.GetComponent<Rigidbody2D>();
            Assert.NotNull(body);
            Assert.Equal(RigidbodyType2D.Kinematic, body.BodyType);
            // Kinematic and unsimulated, so physics leaves the cubes to the skeleton until
            // something switches them over.
            Assert.False(body.Simulated);
            Assert.Equal(Vector2.One, cube.GetComponent<BoxCollider2D>()!.Size);

            var renderer = cube.GetComponent<MeshRenderer>()!;
            // Accent cubes skip only the shape and size checks below; everything above applies to
            // them as well.
            if (renderer.SharedMaterial != f.Parts.BodyMaterial) continue;
            bodyColoured++;
            var s = t.LocalScale;
            Assert.True(s.X == s.Y && s.Y == s.Z, $"body cube {socket.SceneObject.Name} is not a cube: {s}");
            Assert.InRange(s.X, 0.08f, 0.2f);
        }
        Assert.True(bodyColoured >= cubes.Length - 3, "all but a few accents share the body material");
    }

    /// <summary>
    /// The array order is the order of falling, so its first entry has to be up at the head and its
    /// last down at the feet.
    /// </summary>
    [Fact]
    public void Cubes_collapse_from_the_head_down()
    {
        var f = new Figure();
        var cubes = f.Parts.Cubes;
        float first = cubes[0].Transform.Position.Y, last = cubes[^1].Transform.Position.Y;
        Assert.True(first > 1.3f, $"first cube at {first}");
        Assert.True(last < 0.15f, $"last cube at {last}");
    }

    /// <summary>
    /// Measured on the figure as built, before any clip is played. The root stays where it was
    /// created, so a lowest corner near y = 0 means the feet are on the ground.
    /// </summary>
    [Fact]
    public void Standing_figure_is_about_one_and_a_half_units_tall_on_its_feet()
    {
        var (min, max) = new Figure().CubeBounds();
        Assert.InRange(max.Y - min.Y, 1.4f, 1.6f);
        Assert.InRange(min.Y, -0.02f, 0.02f);
        Assert.InRange(max.X - min.X, 0.2f, 0.7f);
    }

    [Theory]
    [MemberData(nameof(BodyClips))]
    public void Playing_a_clip_keeps_every_cube_near_the_runner_and_binds_every_track(string clip)
    {
        var f = new Figure();
        f.Parts.Body.Play(clip);
        // Rounds the clip up to whole frames and adds two, so playback goes past the end and
        // covers the clamp or the wrap: 1.01 s at a step of 0.02 s would be 51 + 2 = 53 frames.
        int frames = (int)MathF.Ceiling(f.Parts.Body[clip].Length / HeadlessHost.FrameStep) + 2;
        for (int i = 0; i < frames; i++)
        {
            f.Host.RunFrame();
            var (min, max) = f.CubeBounds();
            Assert.True(min.X > -1.2f && max.X < 1.2f && min.Y > -0.1f && max.Y < 2f && min.Z > -0.8f && max.Z < 0.8f,
                $"{clip} frame {i}: cubes span {min} .. {max}");
        }
        // This is the check behind "binds every track": the log must stay free of warnings and
        // errors for the whole playback.
        Assert.DoesNotContain(f.Host.Log.Lines, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The first frame of IdleBreath is the shared rest pose. StartRunning is held to it only at
    /// its start, because it ends on the first pose of Run, which the next test checks.
    /// </summary>
    [Theory]
    [InlineData("IdleBreath")]
    [InlineData("IdleLegShift")]
    [InlineData("IdleVexil")]
    [InlineData("StartRunning")]
    public void Idle_clips_begin_and_end_on_one_pose_so_the_next_one_takes_over_cleanly(string clip)
    {
        var f = new Figure();
        var rest = f.Pose(f.Parts.Body, "IdleBreath", 0f);
        AssertSamePose(rest, f.Pose(f.Parts.Body, clip, 0f), clip + " start");
        if (clip != "StartRunning") AssertSamePose(rest, f.Pose(f.Parts.Body, clip, f.Parts.Body[clip].Length), clip + " end");

        // The puzzle's layers turn whole quarter turns back to where they started.
        var propRest = f.Pose(f.Parts.Vexil, "IdleBreath_vexil", 0f);
        AssertSamePose(propRest, f.Pose(f.Parts.Vexil, clip + "_vexil", 0f), clip + "_vexil start");
        if (clip != "StartRunning") AssertSamePose(propRest, f.Pose(f.Parts.Vexil, clip + "_vexil", f.Parts.Vexil[clip + "_vexil"].Length), clip + "_vexil end");
    }

    [Fact]
    public void Start_clip_hands_over_to_the_run_cycle_and_the_run_loops_seamlessly()
    {
        var f = new Figure();
        var body = f.Parts.Body;
        var runStart = f.Pose(body, "Run", 0f);
        AssertSamePose(runStart, f.Pose(body, "StartRunning", body["StartRunning"].Length), "StartRunning end");
        AssertSamePose(runStart, f.Pose(body, "Run", body["Run"].Length), "Run end");
        AssertSamePose(f.Pose(body, "Suspend", 0f), f.Pose(body, "Suspend", body["Suspend"].Length), "Suspend end");
    }

    [Fact]
    public void Start_clip_events_reach_the_event_receiver_without_a_runner()
    {
        // The instance is static and outlives a test, so a runner left by an earlier one would
        // otherwise answer the events here.
        RunnerHandler._instance_ = null;
        var f = new Figure();
        var heard = f.Parts.Body.SceneObject.AddComponent<HeardEvents>();
        f.Parts.Body.Play("StartRunning");
        f.Parts.Vexil.Play("StartRunning_vexil");
        f.Host.RunSeconds(1.3f);

        // The whole list is compared, so order matters and a repeated or extra call fails. The
        // start clip has to finish within the 1.3 s run, since StartToRun sits at its very end.
        Assert.Equal(["StartMoving", "StartToRun"], heard.Calls);
        Assert.DoesNotContain(f.Host.Log.Lines, e => e.Level >= LogLevel.Warning);
        Assert.True(f.Parts.VexilObject.ActiveSelf, "with no runner the receiver leaves the prop alone");

        f.Parts.Body.Play("Run");
        f.Host.RunSeconds(0.9f);
        // Limits the pace of the run cycle: 0.9 s must hold each footstep twice, not once or three
        // times. The start clip's calls are still in the list, hence the count by name.
        Assert.Equal(2, heard.Calls.Count(c => c == "PlayFootStep1"));
        Assert.Equal(2, heard.Calls.Count(c => c == "PlayFootStep2"));
    }

    [Fact]
    public void Body_textures_are_four_distinct_colours_made_once()
    {
        Texture2D[] all = [RunnerTextures.Blue(), RunnerTextures.Red(), RunnerTextures.Purple(), RunnerTextures.Green()];
        Assert.Same(all[0], RunnerTextures.Blue());
        var centres = all.Select(t => t.GetPixel(t.Width / 2, t.Height / 2).ToColor()).ToArray();
        for (int i = 0; i < centres.Length; i++)
            for (int j = i + 1; j < centres.Length; j++)
            {
                var a = centres[i]; var b = centres[j];
                // Sum of the channel differences: (0.2, 0.4, 0.9) against (0.8, 0.2, 0.2) gives
                // 0.6 + 0.2 + 0.7 = 1.5, well over the limit of 0.4.
                float distance = MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
                Assert.True(distance > 0.4f, $"{all[i].Name} and {all[j].Name} look alike");
            }
        // The rim is darker than the face, so neighbouring cubes read apart.
        foreach (var t in all)
        {
            var rim = t.GetPixel(0, t.Height / 2).ToColor();
            var face = t.GetPixel(t.Width / 2, t.Height / 2).ToColor();
            Assert.True(rim.R + rim.G + rim.B < face.R + face.G + face.B, $"{t.Name} rim is not darker");
        }
    }

    /// <summary>
    /// Both lists must come from the same player, because bones are matched by index alone.
    /// </summary>
    private static void AssertSamePose(List<(Vector3 Position, Quaternion Rotation)> expected, List<(Vector3 Position, Quaternion Rotation)> actual, string what)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector3.Distance(expected[i].Position, actual[i].Position) < 0.002f, $"{what}: node {i} at {actual[i].Position}, expected {expected[i].Position}");
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped.
            float dot = MathF.Abs(Quaternion.Dot(expected[i].Rotation, actual[i].Rotation));
            // The dot product is the cosine of half the angle between the two, so 0.99995 allows
            // about 1.15°. In the message, Min keeps rounding just above 1 from turning Acos into
            // NaN.
            Assert.True(dot > 0.99995f, $"{what}: node {i} turned {2f * MathF.Acos(MathF.Min(1f, dot)) * 180f / MathF.PI:0.0}° from where it should be");
        }
    }

    /// <summary>Sits beside the event receiver on the body and writes down what the clips call.</summary>
    private sealed class HeardEvents : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Events are delivered by method name, so these names must match the functions the clips
        /// call.
        /// </summary>
        public void SetNextAnim() => Calls.Add(nameof(SetNextAnim));
        public void StartMoving() => Calls.Add(nameof(StartMoving));
        public void StartToRun() => Calls.Add(nameof(StartToRun));
        public void PlayFootStep1() => Calls.Add(nameof(PlayFootStep1));
        public void PlayFootStep2() => Calls.Add(nameof(PlayFootStep2));
    }
}
