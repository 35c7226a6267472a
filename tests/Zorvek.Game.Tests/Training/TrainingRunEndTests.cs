using Zorvek.Engine;
using static Zorvek.Game.RunnerHandler;
using static Zorvek.Game.Tests.Controls.ControlsPlay;

namespace Zorvek.Game.Tests.Training;

/// <summary>The hand and the training text belong to the run: a run left from inside a stretch takes
/// them with it, though they live under the panel controller, which outlives the scene.</summary>
public class TrainingRunEndTests
{
    private static RunnerHandler R => TutorialPlay.Runner;

    public enum LeaveBy { mainMenuButton, backKey, restart }

    [Theory]
    [InlineData(LeaveBy.mainMenuButton)]
    [InlineData(LeaveBy.backKey)]
    [InlineData(LeaveBy.restart)]
    public void A_run_left_inside_a_stretch_starts_the_next_run_without_the_training_text(LeaveBy by)
    {
        using var s = new GameSession();
        TutorialPlay.StartRun(s);
        Assert.Equal(InputType.up, TutorialPlay.ToNextPrompt(s));
        s.Host.PressKey(Key.Up);
        s.Host.RunFrames(20); // past the prompt, still inside the stretch
        Assert.True(R._training);
        var text = s.UI._trainingText!;
        var hand = s.UI._trainingHand!;
        Assert.True(text.ActiveSelf);

        if (by == LeaveBy.restart) s.Restart();
        else
        {
            s.Runtime.Host.IsFocused = false; // leaving the window pauses the run
            WaitFor(s, UIController.UIPanel.pause);
            s.Runtime.Host.IsFocused = true;
            if (by == LeaveBy.backKey) Press(s, Key.Escape);
            else
            {
                TabTo(s, s.UI._pause!._gotoMainMenu!);
                Press(s, Key.Enter);
            }
        }
        s.WaitForMainMenu();
        Assert.False(text.ActiveSelf, "the training text went with its run");
        Assert.False(hand.ActiveSelf);

        // The next run shows the text again only at the stretch's start.
        TutorialPlay.StartRun(s);
        float start = TutorialPlay.PointX(s, "train-jump", "training-start");
        TutorialPlay.RunTo(s, start - 2f);
        Assert.False(text.ActiveSelf);
        TutorialPlay.RunTo(s, start + 0.5f);
        Assert.True(text.ActiveSelf);
    }
}
