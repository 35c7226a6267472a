/*
 * Checks when animation events fire, in what order, and what their handlers may do to the player.
 * Each test builds an AnimationRig, adds a clip whose events name methods of the rig's
 * EventRecorder, plays it for a number of frames and compares the recorded calls. A frame is 1/60
 * s unless a test says otherwise, so 60 frames run a one-second clip once. Tests that need a
 * handler to act during playback set the recorder's OnCall.
 */
using Zorvek.Engine.Animation;

namespace Zorvek.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>A one-second clip with events at its start, middle and end.</summary>
    private static AnimationClip ThreeEvents(string name = "abc", WrapMode wrap = WrapMode.Once)
        => AnimationRig.MoveClip(name, wrap).AddEvent(0.5f, "B").AddEvent(0f, "A").AddEvent(1f, "C");

    /// <summary>
    /// The events are added as B, A, C but must fire by time. Ninety frames are 1.5 s, well past
    /// the end, so a repeated C would show.
    /// </summary>
    [Fact]
    public void Events_fire_once_each_in_order_including_the_start_and_the_end_of_a_once_clip()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(ThreeEvents());
        var playingDuringC = false;
        // Samples the player's state from inside the handler, as it can't be seen once Frames
        // returns.
        rig.Recorder.OnCall = (r, call) => { if (call == "C") playingDuringC = rig.Player.IsPlaying("abc"); };
        rig.Player.Play("abc");

        rig.Frames(90);

        Assert.Equal(["A", "B", "C"], rig.Recorder.Calls);
        Assert.True(playingDuringC); // the end's events fire before the clip stops
        Assert.False(rig.Player.IsPlaying("abc"));
    }

    /// <summary>
    /// At speed -1 playback starts at 1 s, so C is due at once and A comes last, at time 0. The arm
    /// ends at x 0, the clip's first pose.
    /// </summary>
    [Fact]
    public void Backwards_playback_fires_events_in_reverse_from_the_end()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(ThreeEvents());
        rig.Player["abc"].Speed = -1f;
        rig.Player.Play("abc");

        rig.Frames(90);

        Assert.Equal(["C", "B", "A"], rig.Recorder.Calls);
        Assert.False(rig.Player.IsPlaying("abc"));
        Assert.Equal(0f, rig.ArmX, 4);
    }

    /// <summary>
    /// C at the end and A at the start meet at the loop's seam; both must fire there, C first.
    /// </summary>
    [Fact]
    public void Looping_clip_fires_its_events_once_per_loop()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(ThreeEvents(wrap: WrapMode.Loop));
        rig.Player.Play("abc");

        rig.Frames(200); // 3.33 s: three whole passes and the start of a fourth

        Assert.Equal(["A", "B", "C", "A", "B", "C", "A", "B", "C", "A"], rig.Recorder.Calls);
        Assert.True(rig.Player.IsPlaying("abc"));
    }

    /// <summary>
    /// A frame of 0.05 s covers five passes of a 0.01 s clip. The event sits mid-pass, at 0.005,
    /// 0.015 and so on to 0.045, so rounding at the frame's edges can't change the count.
    /// </summary>
    [Fact]
    public void A_frame_longer_than_the_loop_fires_each_pass()
    {
        var rig = new AnimationRig();
        var clip = new AnimationClip("flicker", WrapMode.Loop) { Length = 0.01f }.AddEvent(0.005f, "B");
        rig.Player.AddClip(clip);
        rig.Player.Play("flicker");

        rig.Frames(1, 0.05f);

        Assert.Equal(5, rig.Recorder.Calls.Count);
    }

    /// <summary>
    /// The kind of argument has to suit the handler's parameter: string, float, int, or the
    /// AnimationEvent itself for Whole, which reads its time of 0.4. Two recorders on the root must
    /// receive identical calls.
    /// </summary>
    [Fact]
    public void Events_reach_every_component_of_the_player_object_with_their_parameter()
    {
        var rig = new AnimationRig();
        var second = rig.Root.AddComponent<EventRecorder>();
        var clip = new AnimationClip("params") { Length = 1f }
            .AddEvent(new AnimationEvent(0.1f, "Named", "step"))
            .AddEvent(new AnimationEvent(0.2f, "Amount", 2.5f))
            .AddEvent(new AnimationEvent(0.3f, "Counted", 3))
            .AddEvent(new AnimationEvent(0.4f, "Whole"))
            .AddEvent(new AnimationEvent(0.5f, "Hidden"))   // non-public handler
            .AddEvent(new AnimationEvent(0.6f, "A", 7));     // parameterless handler: the argument is dropped
        rig.Player.AddClip(clip);
        rig.Player.Play("params");

        rig.Frames(70);

        string[] expected = ["Named:step", "Amount:2.5", "Counted:3", "Whole:0.4", "Hidden", "A"];
        Assert.Equal(expected, rig.Recorder.Calls);
        Assert.Equal(expected, second.Calls);
    }

    /// <summary>
    /// B fires about 30 frames in and starts "second". The 45 frames left are 0.75 s, enough to
    /// pass its A at 0.5 s but not its end.
    /// </summary>
    [Fact]
    public void Event_handler_can_play_another_clip()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(ThreeEvents("first"));
        rig.Player.AddClip(AnimationRig.MoveClip("second").AddEvent(0.5f, "A"));
        rig.Recorder.OnCall = (r, call) => { if (call == "B") rig.Player.Play("second"); };
        rig.Player.Play("first");

        rig.Frames(30 + 45);

        // "first" stopped at B, so its C never fires; "second" runs and fires its own A.
        Assert.Equal(["A", "B", "A"], rig.Recorder.Calls);
        Assert.False(rig.Player.IsPlaying("first"));
        Assert.True(rig.Player.IsPlaying("second"));
    }

    [Fact]
    public void End_event_that_rewinds_and_replays_its_own_clip_keeps_it_cycling()
    {
        // The idle pattern: each idle clip's last event draws the next idle clip, often the same one.
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.MoveClip("idle").AddEvent(1f, "C"));
        rig.Recorder.OnCall = (r, call) => { rig.Player.Rewind(); rig.Player.Play("idle"); };
        rig.Player.Play("idle");

        rig.Frames(200);

        // The C events fall near 1, 2 and 3 s of the 3.33 s run.
        Assert.Equal(3, rig.Recorder.Calls.Count);
        Assert.True(rig.Player.IsPlaying("idle"));
        // Ideally x is 3.33; the range lets each restart cost a frame or so.
        Assert.InRange(rig.ArmX, 2.5f, 4f); // a third of the way into its fourth round
    }

    /// <summary>
    /// The first frame ends at 0.0167 s, before either event, and the second at 0.0333 s, past
    /// both. A then swaps the clip while B is already due in the same frame, and B must be dropped.
    /// The new clip under the same name does not start by itself.
    /// </summary>
    [Fact]
    public void A_clip_replaced_from_its_own_event_fires_none_of_its_later_events()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(new AnimationClip("x") { Length = 1f }.AddEvent(0.02f, "A").AddEvent(0.03f, "B"));
        rig.Recorder.OnCall = (r, call) => { if (call == "A") rig.Player.AddClip(new AnimationClip("x") { Length = 1f }.AddEvent(0.5f, "C")); };
        rig.Player.Play("x");

        rig.Frames(2); // the second frame passes both events

        Assert.Equal(["A"], rig.Recorder.Calls);
        Assert.False(rig.Player.IsPlaying("x"));
    }

    /// <summary>
    /// Disabling and enabling the state must neither repeat an event that has fired nor lose one
    /// that is still due. The three cases place the pause after the event, before the first frame,
    /// and before any Play.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.ClampForever, 1f, 90, true)] // held at its end, where the event already fired
    [InlineData(WrapMode.Once, 0f, 0, true)]          // paused before its first frame: the start event is still due
    [InlineData(WrapMode.Once, 0f, 0, false)]         // never played, started by Enabled alone
    public void Pausing_and_resuming_with_Enabled_fires_each_event_once(WrapMode wrap, float eventTime, int framesBeforePause, bool play)
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.MoveClip("m", wrap).AddEvent(eventTime, "B"));
        var state = rig.Player["m"];
        if (play) rig.Player.Play("m");
        rig.Frames(framesBeforePause);

        state.Enabled = false;
        rig.Frames(5);
        state.Enabled = true;
        // Half a second, so the Once cases are still running and can't reach their end.
        rig.Frames(30);

        Assert.Equal(["B"], rig.Recorder.Calls);
    }

    /// <summary>
    /// The loop meets the unknown name at 0.5, 1.5 and 2.5 s, yet one warning is logged. B, right
    /// after it in each pass, still fires three times.
    /// </summary>
    [Fact]
    public void Unknown_event_name_warns_once_and_does_not_throw()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(AnimationRig.MoveClip("loop", WrapMode.Loop).AddEvent(0.5f, "NoSuchMethod").AddEvent(0.6f, "B"));
        rig.Player.Play("loop");

        rig.Frames(200);

        Assert.Single(rig.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("NoSuchMethod"));
        Assert.Equal(3, rig.Recorder.Calls.Count);
    }

    /// <summary>
    /// The exception's own message must reach the error log, and B at 0.2 s shows that playback
    /// went on after the throw at 0.1 s.
    /// </summary>
    [Fact]
    public void Throwing_handler_is_logged_and_the_next_events_still_fire()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(new AnimationClip("x") { Length = 1f }.AddEvent(0.1f, "Throws").AddEvent(0.2f, "B"));
        rig.Player.Play("x");

        rig.Frames(30);

        Assert.Contains(rig.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("handler broke"));
        Assert.Equal(["B"], rig.Recorder.Calls);
    }

    /// <summary>
    /// Ten frames are 0.17 s, short of B at 0.5 s, so only A can fire in each half. Rewind alone is
    /// enough: the clip is still playing and no second Play is needed.
    /// </summary>
    [Fact]
    public void Event_at_zero_fires_again_after_a_rewind()
    {
        var rig = new AnimationRig();
        rig.Player.AddClip(ThreeEvents());
        rig.Player.Play("abc");
        rig.Frames(10);

        rig.Player.Rewind("abc");
        rig.Frames(10);

        Assert.Equal(["A", "A"], rig.Recorder.Calls);
    }
}
