/*
 * Plays whole game sessions through the opening's training stretches and checks the runner, the
 * hand, the text, the pause button, the music and the saved flags. Most tests start a run with
 * TutorialPlay.StartRun and then move in one of two ways: ToNextPrompt stops at a waiting prompt
 * and leaves the answer to the test, while RunTo answers prompts itself on the way to an x. A key
 * press takes effect only when frames run, so each press is followed by frames before the result
 * is checked. Positions come from the named points of the scene through PointX, so the offsets
 * added to them are what decides whether a check falls before, inside or after a stretch.
 */
using Zorvek.Engine;
using static Zorvek.Game.RunnerHandler;

namespace Zorvek.Game.Tests.Training;

/// <summary>The tutorial on the real scene: the four training stretches of the opening stop the
/// runner at their prompts, wait for exactly the gesture shown, and retire once learned.</summary>
public class TutorialTests
{
    private static RunnerHandler R => TutorialPlay.Runner;
    /// <summary>
    /// Looked up at each use and not kept, so a test that restarts the scene or opens a second
    /// session asks for the instance current at that moment.
    /// </summary>
    private static TrainingManager Training => TrainingManager._instance_!;

    // The gestures of the opening's prompts, in track order: jump, dash, tackle, double jump.
    private static readonly InputType[] s_prompts = [InputType.up, InputType.right, InputType.down, InputType.up, InputType.up];

    /// <summary>
    /// A waiting prompt silences this source and the awaited gesture starts it again, so it serves
    /// as a second witness of the stop and the release.
    /// </summary>
    private static bool MusicPlaying(GameSession s) => s.Audio.SceneObject.GetComponent<AudioSource>()!.IsPlaying;

    /// <summary>
    /// Gives a real move that is not the awaited one: up and down get right, right gets up. The
    /// result therefore always has a key bound to it.
    /// </summary>
    private static InputType Wrong(InputType awaited) => awaited == InputType.right ? InputType.up : InputType.right;

    /// <summary>
    /// Goes through the five prompts in one run. ToNextPrompt returns at once while a prompt still
    /// waits, so each round must release its own prompt or the next round would read the same one
    /// again.
    /// </summary>
    [Fact]
    public void A_fresh_record_stops_at_every_prompt_ignores_wrong_gestures_and_goes_on_with_the_awaited_move()
    {
        using var s = new GameSession();
        TutorialPlay.StartRun(s);
        var hud = UIHud._instance_!;
        for (int p = 0; p < s_prompts.Length; p++)
        {
            // Null, for a runner that died or ran past the default limit, fails the comparison
            // below just as a wrong gesture does.
            var awaited = TutorialPlay.ToNextPrompt(s);
            Assert.Equal(s_prompts[p], awaited);
            var hand = s.UI._trainingHand!;
            Assert.True(hand.ActiveSelf);
            Assert.True(Training._handAnim!.IsPlaying(TrainingManager.ClipFor(s_prompts[p])!));
            Assert.True(s.UI._trainingText!.ActiveSelf);
            Assert.False(hud.PauseButtonInteractable);
            Assert.False(MusicPlaying(s));

            // A wrong gesture, and time: the runner stays where it stopped.
            var at = R._rigidbody.Position;
            // At an up or down prompt this is the dash key, which is why the dash is checked
            // below; at the dash prompt it is the jump key, and the unchanged position shows that
            // no jump came.
            s.Host.PressKey(TutorialPlay.KeyFor(Wrong(s_prompts[p])));
            s.Host.RunFrames(90);
            Assert.True(TutorialPlay.AtPrompt(R));
            Assert.Equal(at, R._rigidbody.Position);
            Assert.False(R._dashing);
            Assert.True(hand.ActiveSelf);

            s.Host.PressKey(TutorialPlay.KeyFor(s_prompts[p]));
            // A single frame must be enough to take the key, lift the pause, clear the awaited
            // gesture, hide the hand and begin the move.
            s.Host.RunFrame();
            Assert.False(R._paused);
            Assert.Equal(InputType.na, R._trainingInput);
            Assert.False(hand.ActiveSelf);
            Assert.True(MusicPlaying(s));
            switch (s_prompts[p])
            {
                // Either jump counts, because an up prompt can find the runner on the ground or
                // already in the air, as in the double jump stretch.
                case InputType.up: Assert.True(R._jumping || R._doubleJumping); break;
                case InputType.right: Assert.True(R._dashing); break;
                case InputType.down: Assert.True(R._tackling); break;
            }
        }
        // Past the last end point: training off, the pause button back, every stretch learned.
        Assert.Null(TutorialPlay.ToNextPrompt(s, untilX: TutorialPlay.PointX(s, "train-double", "training-end") + 1f));
        // The null above would also come from a dead runner, so this check is what shows that the
        // end point was really passed.
        Assert.False(R._dead);
        Assert.False(R._training);
        Assert.True(hud.PauseButtonInteractable);
        Assert.False(s.UI._trainingText!.ActiveSelf);
        // Five prompts but four flags: the double jump stretch, id 3, holds the last two up
        // prompts.
        for (int id = 0; id < 4; id++) Assert.True(s.Game.GetTrainingFlag(id), $"stretch {id} learned");
    }

    /// <summary>
    /// One unit past the start point training is on but no gesture is awaited yet. That gap is the
    /// place where keys must neither move the runner nor open the pause panel.
    /// </summary>
    [Fact]
    public void Inside_a_stretch_gestures_do_nothing_by_themselves_and_the_pause_button_and_back_key_are_dead()
    {
        using var s = new GameSession();
        TutorialPlay.StartRun(s);
        TutorialPlay.RunTo(s, TutorialPlay.PointX(s, "train-jump", "training-start") + 1f);
        Assert.True(R._training);
        Assert.False(UIHud._instance_!.PauseButtonInteractable);
        s.Host.PressKey(Key.Up);
        s.Host.RunFrame();
        Assert.False(R._jumping);
        Assert.True(R._grounded);
        s.Host.PressKey(Key.Escape);
        s.Host.RunFrames(30);
        // Thirty frames leave the back key time to bring up another panel if it were going to.
        Assert.Equal(UIController.UIPanel.hud, s.UI._upUIPanel);
        Assert.False(R._paused);
    }

    /// <summary>
    /// Losing the focus still pauses inside a stretch, although the pause button and the back key
    /// do not. The awaited gesture is na here, so the runner is held by the pause alone.
    /// </summary>
    [Fact]
    public void A_pause_between_two_prompts_holds_the_runner_until_the_count_down_of_its_resume()
    {
        using var s = new GameSession();
        TutorialPlay.StartRun(s);
        TutorialPlay.RunTo(s, TutorialPlay.PointX(s, "train-jump", "training-start") + 1f);
        s.Runtime.Host.IsFocused = false; // leaving the window pauses the run
        s.Host.RunFrames(60);
        Assert.Equal(UIController.UIPanel.pause, s.UI._upUIPanel);
        Assert.True(R._paused, "no prompt waits, so nothing lets the runner go under the pause panel");
        s.Runtime.Host.IsFocused = true;
        // Calls the panel's handler directly; the runner stays paused through the count-down,
        // hence the wait for it to be released.
        s.UI._pause!.OnResume();
        s.WaitUntil(() => !R._paused, 600);
        // The prompt must still come after the pause, so the resume may not end or skip the
        // training.
        Assert.Equal(InputType.up, TutorialPlay.ToNextPrompt(s));
    }

    /// <summary>
    /// Covers a runner that arrives at the prompt with no jump left. Unless the prompt gave one
    /// back, the only accepted gesture could do nothing.
    /// </summary>
    [Fact]
    public void The_jump_prompt_reached_in_the_air_after_a_double_jump_still_jumps()
    {
        using var s = new GameSession();
        TutorialPlay.StartRun(s);
        float prompt = TutorialPlay.PointX(s, "train-jump", "training-up");
        TutorialPlay.RunTo(s, prompt - 1.2f);
        // The jumps are called on the runner itself, because the jump key does nothing by itself
        // inside a stretch.
        R.Jump(false);
        R.Jump(false); // both jumps used
        Assert.Equal(2, R._jumpCounter);
        Assert.Equal(InputType.up, TutorialPlay.ToNextPrompt(s));
        Assert.False(R._grounded);
        // The count went from 2 back to 1 at the prompt, so exactly one jump is free, and the
        // press below makes it a double jump.
        Assert.Equal(1, R._jumpCounter);
        float y = R._rigidbody.Position.Y;
        s.Host.PressKey(Key.Up);
        // Several frames, so that the lift shows in the position and not just in the flags.
        s.Host.RunFrames(8);
        Assert.True(R._doubleJumping);
        Assert.True(R._rigidbody.Position.Y > y, "the prompted jump lifts the runner");
    }

    /// <summary>
    /// The same case for the dash: it is spent 1.5 units before its prompt, and the prompt has to
    /// make it available again.
    /// </summary>
    [Fact]
    public void The_dash_prompt_reached_with_the_dash_used_still_dashes()
    {
        using var s = new GameSession();
        TutorialPlay.StartRun(s);
        float prompt = TutorialPlay.PointX(s, "train-dash", "training-right");
        TutorialPlay.RunTo(s, prompt - 1.5f);
        R.Dash();
        Assert.True(R._dashDone);
        Assert.Equal(InputType.right, TutorialPlay.ToNextPrompt(s));
        // Cleared on arrival at the prompt, before any key is pressed.
        Assert.False(R._dashDone);
        s.Host.PressKey(Key.Right);
        s.Host.RunFrame();
        Assert.True(R._dashing);
        Assert.Null(TutorialPlay.ToNextPrompt(s, untilX: TutorialPlay.PointX(s, "train-dash", "training-end") + 1f));
        Assert.False(R._dead);
    }

    /// <summary>
    /// Flags are set first and the scene is loaded after, because the triggers are switched off at
    /// the load. The track is then crossed without a single gesture being answered.
    /// </summary>
    [Fact]
    public void A_learned_stretch_is_retired_at_the_next_scene_load_and_plays_as_ordinary_track()
    {
        using var s = new GameSession();
        for (int id = 0; id < 4; id++) s.Game.SetTrainingFlag(id);
        s.Restart();
        s.WaitForMainMenu();
        Assert.Equal(4, Training._endTrainingTriggers.Length); // one end per stretch, or the loop proves nothing
        foreach (var end in Training._endTrainingTriggers)
        {
            // The end trigger itself stays active; only its start trigger and its prompts are
            // switched off.
            Assert.True(end.SceneObject.ActiveSelf);
            Assert.False(end._startTrainingTrigger!.SceneObject.ActiveSelf);
            Assert.All(end._trainingTriggers, t => Assert.False(t.SceneObject.ActiveSelf));
        }
        // Carried along the whole opening, the runner is never stopped or held.
        s.Runtime.CreateObject("cruise").AddComponent(new TrackCruise { _skipTraining = false });
        float past = TutorialPlay.PointX(s, "train-double", "training-end") + 1f;
        bool held = false;
        // The flag gathers every hold seen along the way, so one that was over again before the
        // end point still fails the test.
        s.WaitUntil(() => { held |= R._training || R._paused; return R._rigidbody.Position.X > past; }, 6000);
        Assert.False(held);
    }

    [Fact]
    public void An_unlearned_stretch_holds_a_cruising_runner_at_its_first_prompt()
    {
        // The control for the test above: the same cruise on a fresh record stops at the jump prompt.
        using var s = new GameSession();
        // No Enter is pressed: the cruise object carries the runner from the menu on.
        s.WaitForMainMenu();
        s.Runtime.CreateObject("cruise").AddComponent(new TrackCruise { _skipTraining = false });
        s.WaitUntil(() => TutorialPlay.AtPrompt(R), 6000);
        // The runner stops within 0.6 of the point and not exactly on it, since it moves in steps
        // from frame to frame.
        Assert.Equal(TutorialPlay.PointX(s, "train-jump", "training-up"), R._rigidbody.Position.X, 0.6f);
    }

    /// <summary>
    /// Three sessions share one folder, so each one starts from what the one before it wrote to the
    /// record. The flag is set in memory at the stretch's end, but it reaches the record only with
    /// the save at game over.
    /// </summary>
    [Fact]
    public void The_flag_is_lost_when_the_app_ends_before_the_game_over_and_kept_by_the_game_over_save()
    {
        using var folder = new TempFolder();
        using (var s = new GameSession(folder.Path))
        {
            TutorialPlay.StartRun(s);
            Assert.Equal(InputType.up, TutorialPlay.ToNextPrompt(s));
            s.Host.PressKey(Key.Up);
            TutorialPlay.RunTo(s, TutorialPlay.PointX(s, "train-jump", "training-end") + 0.5f);
            // Already learned for this session, which shows that the next session loses it for
            // want of a save and not because it was never set.
            Assert.True(s.Game.GetTrainingFlag(0));
        } // the app ends mid-run: no save
        using (var s = new GameSession(folder.Path))
        {
            s.WaitForMainMenu();
            Assert.False(s.Game.GetTrainingFlag(0));
            // Single also requires that exactly one end trigger carries id 0.
            var end = Training._endTrainingTriggers.Single(e => e._triggerId == 0);
            Assert.True(end._startTrainingTrigger!.SceneObject.ActiveSelf, "taught again");

            TutorialPlay.StartRun(s);
            Assert.Equal(InputType.up, TutorialPlay.ToNextPrompt(s));
            s.Host.PressKey(Key.Up);
            TutorialPlay.RunTo(s, TutorialPlay.PointX(s, "train-jump", "training-end") + 0.5f);
            // Called directly, without a death, so the save tested here is the one made by
            // GameOver itself.
            s.Game.GameOver(); // the run's end saves the record
        }
        using (var s = new GameSession(folder.Path))
        {
            s.WaitForMainMenu();
            Assert.True(s.Game.GetTrainingFlag(0));
            var end = Training._endTrainingTriggers.Single(e => e._triggerId == 0);
            Assert.False(end._startTrainingTrigger!.SceneObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Seven times the time passes pi at about 0.449 s and two pi at about 0.898 s, so the text
    /// shows for the first 0.449 s and is hidden for the next. The case 0.8 is late in the hidden
    /// half, and 0.9 is just inside the next shown one.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.2f, 1f)]            // sin(1.4) > 0
    [InlineData(0.224399475f, 1f)]    // the crest, sin = 1: the floor is 1, still fully shown
    [InlineData(0.5f, 0f)]            // sin(3.5) < 0
    [InlineData(0.8f, 0f)]            // sin(5.6) < 0
    [InlineData(0.9f, 1f)]            // sin(6.3) > 0
    public void The_training_text_blinks_with_the_sine_of_seven_times_the_game_clock(float t, float alpha)
    {
        Assert.Equal(alpha, TrainingManager.BlinkAlpha(t));
    }

    /// <summary>
    /// Compares the label after each frame with the formula at the same clock reading, so a label
    /// set one frame late fails at a switch of the blink.
    /// </summary>
    [Fact]
    public void The_training_text_is_red_and_follows_the_blink_while_it_shows()
    {
        using var s = new GameSession();
        TutorialPlay.StartRun(s);
        TutorialPlay.RunTo(s, TutorialPlay.PointX(s, "train-jump", "training-start") + 0.5f);
        var label = s.UI._trainingText!.GetComponent<UILabel>()!;
        var seen = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            s.Host.RunFrame();
            Assert.Equal((1f, 0f, 0f), (label.Color.R, label.Color.G, label.Color.B));
            Assert.Equal(TrainingManager.BlinkAlpha(s.Runtime.Time.TimeSeconds), label.Color.A);
            seen.Add(label.Color.A);
        }
        // Both values must turn up, so the 60 frames have to span a switch of the blink; a much
        // shorter loop could see just one of them.
        Assert.Equal([0f, 1f], seen.Order());
    }

    /// <summary>
    /// The hand is shown straight from the main menu, with no run. For na the hand object still
    /// becomes active, but no clip plays and none of the three groups shows.
    /// </summary>
    [Theory]
    [InlineData(InputType.right, "TrainingHandRight", "Right")]
    [InlineData(InputType.up, "TrainingHandUp", "Up")]
    [InlineData(InputType.down, "TrainingHandDown", "Down")]
    [InlineData(InputType.na, null, null)]
    public void The_hand_plays_the_clip_of_the_gesture_and_shows_its_key(InputType input, string? clip, string? shown)
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        var hand = s.UI._trainingHand!;
        Assert.False(hand.ActiveSelf);
        Training.ShowHand(input);
        s.Host.RunFrames(3);
        Assert.True(hand.ActiveSelf);
        var anim = Training._handAnim!;
        // With a null clip the left side is false for each name, so the na case demands that all
        // three are still.
        foreach (var name in new[] { "TrainingHandRight", "TrainingHandUp", "TrainingHandDown" })
            Assert.Equal(name == clip, anim.IsPlaying(name));
        foreach (var group in new[] { "Right", "Up", "Down" })
            Assert.Equal(group == shown, hand.Find(group)!.ActiveSelf);
        Training.HideHand();
        Assert.False(hand.ActiveSelf);
        // Hiding has to stop the clip too, not just switch the object off.
        Assert.False(anim.IsPlayingAny);
    }

    /// <summary>
    /// The hint follows the device last used, not the gesture: the hand asks for up while the
    /// button and the key pressed are both left.
    /// </summary>
    [Fact]
    public void The_hand_shows_the_gamepad_buttons_once_a_gamepad_was_used_and_the_keys_again_after_a_key()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        var hand = s.UI._trainingHand!;
        var hint = hand.GetComponent<TrainingKeyHint>()!;
        Training.ShowHand(InputType.up);
        s.Host.RunFrames(2);
        Assert.False(hint.ShowsGamepad);
        Assert.True(hand.Find("Up/Keys")!.ActiveSelf);
        s.Runtime.Input.PressButton(GamepadButton.DpadLeft);
        s.Host.RunFrames(2);
        Assert.True(hint.ShowsGamepad);
        Assert.True(hand.Find("Up/Pads")!.ActiveSelf);
        Assert.False(hand.Find("Up/Keys")!.ActiveSelf);
        s.Host.PressKey(Key.Left);
        s.Host.RunFrames(2);
        Assert.False(hint.ShowsGamepad);
    }
}
