/*
 * Checks how AnimationPlayer moves time, switches clips and applies tracks. Most tests play the
 * rig's MoveClip, which takes the arm from x 0 to 10 in one second, so x is ten times the clip
 * time and shows where playback stands. Each test adds clips, sets speed or state, runs frames of
 * 1/60 s and reads the pose, the player's state or the captured log. Clips address their targets
 * by a path below the player's object, such as "body/arm_l".
 */
using System.Numerics;
using Zorvek.Engine.Animation;

namespace Zorvek.Engine.Tests.Animation;

public class AnimationPlayerTests
{
    /// <summary>
    /// Each row must end at clip time 0.5 s, which is x 5. In the unscaled rows 30 frames are 0.5 s
    /// whatever the time scale, even 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)] // 0.5 s of game time at normal speed
    [InlineData(2f, 15)] // 0.25 s real at time scale 2 is 0.5 s of game time
    [InlineData(0f, 30, true)] // a menu panel on real time slides while the game is paused
    [InlineData(2f, 30, true)]
    public void Clip_moves_a_child_in_game_time_or_in_real_time_when_unscaled(float timeScale, int frames, bool unscaled = false)
    {
        var rig = new AnimationRig();
        rig.Runtime.Time.TimeScale = timeScale;
        rig.Player.UseUnscaledTime = unscaled;
        rig.Player.AddClip(AnimationRig.MoveClip());
        rig.Player.Play("move");

        rig.Frames(frames);

        Assert.Equal(5f, rig.ArmX, 3);
    }

    /// <summary>
    /// Fifteen frames are 0.25 s: speed 2 covers 0.5 s and reaches x 5, and speed -1 starts from x
    /// 10 and comes back to 7.5. Speed is set before Play, which lets a negative speed begin at the
    /// end. A clip at speed 0 still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.5f)]   // forwards from the start
    [InlineData(0f, 0f)]     // frozen at the start
    [InlineData(-1f, 7.5f)]  // backwards from the end
    [InlineData(2f, 5f)]
    public void Speed_sets_direction_and_rate(float speed, float expectedX)
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.MoveClip());
        rig.Player["move"].Speed = speed;
        rig.Player.Play("move");

        rig.Frames(15);

        Assert.Equal(expectedX, rig.ArmX, 3);
        Assert.True(rig.Player.IsPlaying("move"));
    }

    /// <summary>
    /// The 30 frames at speed 0 must add nothing, so the 15 frames after it go on from 2.5 to 5.
    /// </summary>
    [Fact]
    public void Speed_zero_pauses_where_it_is_and_resumes()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.MoveClip());
        rig.Player.Play("move");
        rig.Frames(15);
        rig.Player["move"].Speed = 0f;
        rig.Frames(30);
        Assert.Equal(2.5f, rig.ArmX, 3);

        rig.Player["move"].Speed = 1f;
        rig.Frames(15);
        Assert.Equal(5f, rig.ArmX, 3);
    }

    [Fact]
    public void Once_clip_stops_after_its_end_and_keeps_the_end_pose()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.MoveClip());
        rig.Player.Play("move");

        // One frame more than the clip's 60, so that rounding in the summed frame times can't
        // leave it just short of the end.
        rig.Frames(61);

        Assert.False(rig.Player.IsPlaying("move"));
        Assert.False(rig.Player.IsPlayingAny);
        Assert.Equal(10f, rig.ArmX, 4);
    }

    [Fact]
    public void Ping_pong_turns_round_at_the_end()
    {
        var rig = new AnimationRig();
        // AddClip returns the clip's state, and the event is added through it after the clip has
        // joined the player; it must still fire.
        rig.Player.AddClip(AnimationRig.MoveClip(wrap: WrapMode.PingPong)).Clip.AddEvent(1f, "C");
        rig.Player.Play("move");

        rig.Frames(75); // 1.25 s: a quarter of the way back
        Assert.Equal(7.5f, rig.ArmX, 2);
        rig.Frames(60); // 2.25 s: out again
        Assert.Equal(2.5f, rig.ArmX, 2);
        Assert.Equal(["C"], rig.Recorder.Calls); // the far end was passed once
    }

    /// <summary>
    /// Play is exclusive: "a" is stopped and its time goes back to 0, so a later Play of it starts
    /// afresh.
    /// </summary>
    [Fact]
    public void Play_stops_the_other_clips_and_rewinds_them()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.MoveClip("a"));
        rig.Player.AddClip(AnimationRig.MoveClip("b"));
        rig.Player.Play("a");
        rig.Frames(20);

        rig.Player.Play("b");

        Assert.False(rig.Player.IsPlaying("a"));
        Assert.Equal(0f, rig.Player["a"].Time);
        Assert.True(rig.Player.IsPlaying("b"));
    }

    /// <summary>
    /// A second Play leaves the time at 0.5 s, so calling it repeatedly is harmless to a running
    /// clip. Rewind puts the time back to 0 and Play does not advance it; the next frame does.
    /// </summary>
    [Fact]
    public void Play_on_a_playing_clip_carries_on_and_rewind_then_play_restarts()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.MoveClip());
        rig.Player.Play("move");
        rig.Frames(30);

        rig.Player.Play("move");
        Assert.Equal(0.5f, rig.Player["move"].Time, 3);

        rig.Player.Rewind();
        rig.Player.Play("move");
        Assert.True(rig.Player.IsPlaying("move"));
        Assert.Equal(0f, rig.Player["move"].Time);
        rig.Frames(15);
        Assert.Equal(2.5f, rig.ArmX, 3);
    }

    [Fact]
    public void Stop_halts_and_rewinds_one_or_all()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.MoveClip("a"));
        rig.Player.AddClip(AnimationRig.MoveClip("b"));
        rig.Player.Play("a");
        // Play would have stopped "a", so the second clip is switched on through its state
        // instead.
        rig.Player["b"].Enabled = true; // a second clip playing alongside
        rig.Frames(10);

        rig.Player.Stop("a");
        Assert.False(rig.Player.IsPlaying("a"));
        Assert.True(rig.Player.IsPlaying("b"));

        rig.Player.Stop();
        Assert.False(rig.Player.IsPlayingAny);
        Assert.Equal(0f, rig.Player["b"].Time);
        // Read after Stop, so the comparison checks that later frames write no pose.
        float x = rig.ArmX;
        rig.Frames(10);
        Assert.Equal(x, rig.ArmX); // a stopped player leaves the pose alone
    }

    /// <summary>
    /// Setting the time moves nothing until a frame or Sample applies it. No frame runs here, so x
    /// 2.5 comes from Sample.
    /// </summary>
    [Fact]
    public void Sample_applies_the_pose_at_once()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.MoveClip());
        rig.Player.Play("move");
        rig.Player["move"].NormalizedTime = 0.25f;

        rig.Player.Sample();

        Assert.Equal(2.5f, rig.ArmX, 4);
    }

    /// <summary>
    /// An active track holds each key's value until the next key instead of blending. The checks
    /// fall at 0.25 s, 0.75 s and after the end, where the last key holds.
    /// </summary>
    [Fact]
    public void Active_track_switches_the_object_on_and_off_in_steps()
    {
        var rig = new AnimationRig();
        var clip = new AnimationClip("blink").Add(AnimationTrack.Active("body",
            Keyframe.At(0f, true), Keyframe.At(0.5f, false), Keyframe.At(1f, true)));
        rig.Player.AddClip(clip);
        rig.Player.Play("blink");

        rig.Frames(15);
        Assert.True(rig.Body.ActiveSelf);
        rig.Frames(30);
        Assert.False(rig.Body.ActiveSelf);
        // The arm has no track of its own; it is inactive because its parent is. The player sits
        // on the root, outside the object being switched off, so it can switch it on again.
        Assert.False(rig.Arm.ActiveInHierarchy);
        rig.Frames(20);
        Assert.True(rig.Body.ActiveSelf);
    }

    /// <summary>
    /// Euler angles are blended as numbers, so 0 to 360 passes through 90 after a quarter of the
    /// clip.
    /// </summary>
    [Fact]
    public void Euler_keys_turn_through_a_full_circle()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(new AnimationClip("roll").Add(AnimationTrack.LocalEulerAngles("body",
            Keyframe.At(0f, Vector3.Zero), Keyframe.At(1f, new Vector3(0, 0, 360)))));
        rig.Player.Play("roll");

        rig.Frames(15); // a quarter turn; slerp between equal end rotations would not move at all

        var expected = Transform.FromEuler(new Vector3(0, 0, 90));
        // A quaternion and its negative are the same rotation, so the dot product's size is
        // compared, not its sign.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.Body.Transform.LocalRotation)) > 0.9999f);
    }

    /// <summary>
    /// The empty path targets the player's own object. Half of a 90 degree turn is 45 degrees, or
    /// PI / 4.
    /// </summary>
    [Fact]
    public void Quaternion_keys_slerp()
    {
        var rig = new AnimationRig();
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        rig.Player.AddClip(new AnimationClip("turn").Add(AnimationTrack.LocalRotation("",
            Keyframe.At(0f, Quaternion.Identity), Keyframe.At(1f, quarter))));
        rig.Player.Play("turn");

        rig.Frames(30);

        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.Root.Transform.LocalRotation)) > 0.9999f);
    }

    /// <summary>
    /// A component with plain fields, used to show that a track can drive whatever its setter
    /// delegate writes to. One test leaves it off the body on purpose, to get a missing-component
    /// warning.
    /// </summary>
    private sealed class Fader : Component
    {
        public float Alpha;
        public Color Tint;
    }

    /// <summary>
    /// Halfway through the clip both values are 0.5, with alpha falling from 1 and the tint rising
    /// from black to white.
    /// </summary>
    [Fact]
    public void Float_and_colour_tracks_call_setters_on_a_component_at_the_path()
    {
        var rig = new AnimationRig();
        var fader = rig.Body.AddComponent<Fader>();
        rig.Player.AddClip(new AnimationClip("fade")
            .Add(AnimationTrack.Float<Fader>("body", static (f, v) => f.Alpha = v, Keyframe.At(0f, 1f), Keyframe.At(1f, 0f)))
            .Add(AnimationTrack.Color<Fader>("body", static (f, c) => f.Tint = c, Keyframe.At(0f, Color.Black), Keyframe.At(1f, Color.White))));
        rig.Player.Play("fade");

        rig.Frames(30);

        Assert.Equal(0.5f, fader.Alpha, 3);
        Assert.Equal(0.5f, fader.Tint.G, 3);
    }

    /// <summary>
    /// One track names a child that does not exist and the other a component the body lacks. Over
    /// 30 frames each must warn once, not once a frame, and the arm must still reach x 5.
    /// </summary>
    [Fact]
    public void Missing_targets_are_reported_once_and_the_other_tracks_still_play()
    {
        var rig = new AnimationRig();
        var clip = AnimationRig.MoveClip()
            .Add(AnimationTrack.LocalScale("body/no_such_child", Keyframe.At(0f, Vector3.One), Keyframe.At(1f, Vector3.Zero)))
            .Add(AnimationTrack.Float<Fader>("body", static (f, v) => f.Alpha = v, Keyframe.At(0f, 1f)));
        rig.Player.AddClip(clip);
        rig.Player.Play("move");

        rig.Frames(30);

        Assert.Equal(5f, rig.ArmX, 3);
        Assert.Single(rig.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no_such_child"));
        Assert.Single(rig.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Fader"));
    }

    /// <summary>
    /// Play, Stop and Rewind each log one error for an unknown name, which makes three, and Play
    /// also returns false. IsPlaying just answers false without adding to that count, while the
    /// indexer throws.
    /// </summary>
    [Fact]
    public void Unknown_clip_name_is_logged_and_changes_nothing()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.MoveClip());
        rig.Player.Play("move");

        Assert.False(rig.Player.Play("nope"));
        rig.Player.Stop("nope");
        rig.Player.Rewind("nope");

        Assert.True(rig.Player.IsPlaying("move"));
        Assert.False(rig.Player.IsPlaying("nope"));
        Assert.Equal(3, rig.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("'nope'")));
        Assert.Throws<ArgumentException>(() => rig.Player["nope"]);
    }

    /// <summary>
    /// Playback time and speed belong to each player's state, not to the clip. With one clip in
    /// both, the second player at speed 2 reaches x 5 while the first is at 2.5.
    /// </summary>
    [Fact]
    public void Curve_shared_by_many_players_drives_each_of_them()
    {
        var clip = AnimationRig.MoveClip();
        var first = new AnimationRig();
        var second = new AnimationRig();
        first.Player.AddClip(clip);
        second.Player.AddClip(clip);
        first.Player.Play("move");
        second.Player.Play("move");
        second.Player["move"].Speed = 2f;

        first.Frames(15);
        second.Frames(15);

        Assert.Equal(2.5f, first.ArmX, 3);
        Assert.Equal(5f, second.ArmX, 3);
    }

    /// <summary>
    /// Play is not called; the name in PlayOnStart has to start the clip with the first frame. A
    /// second figure is built in the same runtime with the child names MoveClip's path expects, and
    /// its own arm is read because ArmX follows the rig's.
    /// </summary>
    [Fact]
    public void Play_on_start_starts_the_named_clip()
    {
        var rig = new AnimationRig();
        var runtime = rig.Runtime;
        var figure = runtime.CreateObject("figure");
        var child = runtime.CreateObject("body", figure.Transform);
        var arm = runtime.CreateObject("arm_l", child.Transform);
        var player = figure.AddComponent<AnimationPlayer>();
        player.AddClip(AnimationRig.MoveClip());
        player.PlayOnStart = "move";

        rig.Frames(30);

        Assert.Equal(5f, arm.Transform.LocalPosition.X, 3);
    }
}
