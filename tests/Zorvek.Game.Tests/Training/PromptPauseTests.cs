/*
 * Stops the runner at a tutorial prompt, tries to pause or takes the focus away, and checks that
 * the prompt holds until its awaited key is pressed. TutorialPlay starts the run and then plays up
 * to the next prompt, in that order. Input goes in through s.Host and takes effect as frames run,
 * after which the tests read the UI panels and the runner. One test pauses outside the stretches,
 * to show that P is dead only at a prompt.
 */
using Zorvek.Engine;
using static Zorvek.Game.RunnerHandler;
using static Zorvek.Game.Tests.Controls.ControlsPlay;

namespace Zorvek.Game.Tests.Training;

/// <summary>The ways to pause at a tutorial prompt: the pause key and the gamepad's Start are as dead
/// as the pause button there, and leaving the window holds the prompt without the pause panel.</summary>
public class PromptPauseTests
{
    private static RunnerHandler R => TutorialPlay.Runner;

    public enum PauseBy { keyP, reboundKey, gamepadStart }

    private static void PressPause(GameSession s, PauseBy by)
    {
        switch (by)
        {
            case PauseBy.keyP: s.Host.PressKey(Key.P); break;
            case PauseBy.reboundKey: s.Host.PressKey(Key.Q); break;
            case PauseBy.gamepadStart: s.Host.PressButton(GamepadButton.Start); break;
        }
    }

    [Theory]
    [InlineData(PauseBy.keyP)]
    [InlineData(PauseBy.reboundKey)]
    [InlineData(PauseBy.gamepadStart)]
    public void The_pause_key_at_a_prompt_does_nothing_and_the_awaited_key_then_jumps_the_runner_over_the_block(PauseBy by)
    {
        using var s = new GameSession();
        WithFreshSettings(() =>
        {
            // Only this case needs a new binding. KeyBindings is reached statically rather than
            // through the session, so the change is made inside WithFreshSettings.
            if (by == PauseBy.reboundKey) Assert.Equal(RebindResult.done, KeyBindings.Rebind(BoundAction.pause, Key.Q, s.Runtime.Log));
            TutorialPlay.StartRun(s);
            Assert.Equal(InputType.up, TutorialPlay.ToNextPrompt(s));
            var at = R._rigidbody.Position;

            PressPause(s, by);
            // Gives a pause panel time to come up, since a check straight after the press could
            // miss one that opens later.
            s.Host.RunFrames(60);
            Assert.Equal(UIController.UIPanel.hud, s.UI._upUIPanel);
            Assert.Equal(UIController.UIStat.down, s.UI._pause!._uiStat);
            Assert.True(TutorialPlay.AtPrompt(R), "the prompt still waits for its gesture");
            // Compared exactly, so even a small drift during the 60 frames fails.
            Assert.Equal(at, R._rigidbody.Position);
            Assert.True(s.UI._trainingHand!.ActiveSelf);

            s.Host.PressKey(Key.Up);
            s.Host.RunFrame();
            Assert.False(R._paused);
            Assert.True(R._jumping);
            Assert.False(s.UI._trainingHand!.ActiveSelf);
            // The prompted jump clears the stretch's block: the runner reaches the stretch's end alive.
            TutorialPlay.RunTo(s, TutorialPlay.PointX(s, "train-jump", "training-end") + 0.5f);
            Assert.False(R._dead);
        });
    }

    [Fact]
    public void The_pause_key_still_pauses_a_run_outside_the_stretches()
    {
        using var s = new GameSession();
        TutorialPlay.StartRun(s);
        s.Host.RunSeconds(1f);
        // Makes sure the runner is outside a training stretch, or the key press below would prove
        // nothing about an ordinary run.
        Assert.False(R._training);
        s.Host.PressKey(Key.P);
        s.Host.RunFrames(60);
        Assert.Equal(UIController.UIPanel.pause, s.UI._upUIPanel);
        Assert.True(R._paused);
    }

    [Fact]
    public void Leaving_the_window_at_a_prompt_holds_the_runner_there_without_the_pause_panel_and_the_awaited_key_goes_on_on_return()
    {
        using var s = new GameSession();
        TutorialPlay.StartRun(s);
        Assert.Equal(InputType.up, TutorialPlay.ToNextPrompt(s));
        var at = R._rigidbody.Position;
        s.Runtime.Host.IsFocused = false;
        s.Host.RunFrames(120);
        Assert.Equal(UIController.UIPanel.hud, s.UI._upUIPanel);
        Assert.True(TutorialPlay.AtPrompt(R));
        Assert.Equal(at, R._rigidbody.Position);
        Assert.True(s.UI._trainingHand!.ActiveSelf);

        s.Runtime.Host.IsFocused = true;
        // Frames run with the focus back and no key pressed, so a runner set going by the focus
        // alone would be caught before the jump key hides it.
        s.Host.RunFrames(10);
        Assert.True(TutorialPlay.AtPrompt(R), "coming back does not let the runner go by itself");
        s.Host.PressKey(Key.Up);
        s.Host.RunFrame();
        Assert.True(R._jumping);
        TutorialPlay.RunTo(s, TutorialPlay.PointX(s, "train-jump", "training-end") + 0.5f);
        Assert.False(R._dead);
    }
}
