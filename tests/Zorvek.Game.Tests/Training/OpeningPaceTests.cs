using static Zorvek.Game.RunnerHandler;

namespace Zorvek.Game.Tests.Training;

/// <summary>A new player's first run gets to its first lesson within a few seconds, and each later
/// lesson follows soon after the one before, with no long stretch of running with nothing to do.</summary>
public class OpeningPaceTests
{
    [Fact]
    public void The_first_prompt_comes_within_six_seconds_and_each_next_one_within_ten()
    {
        using var s = new GameSession();
        TutorialPlay.StartRun(s);
        var r = TutorialPlay.Runner;
        var seen = new List<InputType>();
        double since = s.Runtime.Time.UnscaledTime;
        double limit = 6.0;
        while (seen.Count < 4)
        {
            var prompt = TutorialPlay.ToNextPrompt(s, untilX: 400f);
            Assert.NotNull(prompt);
            double waited = s.Runtime.Time.UnscaledTime - since;
            Assert.True(waited <= limit, $"prompt {seen.Count + 1} ({prompt}) came after {waited:0.0} s of running, more than {limit} s");
            seen.Add(prompt.Value);
            for (int i = 0; i < 60 && TutorialPlay.AtPrompt(r); i++)
            {
                s.Host.PressKey(TutorialPlay.KeyFor(prompt.Value));
                s.Host.RunFrame();
            }
            since = s.Runtime.Time.UnscaledTime;
            limit = 10.0;
        }
        Assert.Equal([InputType.up, InputType.right, InputType.down, InputType.up], seen);
    }
}
