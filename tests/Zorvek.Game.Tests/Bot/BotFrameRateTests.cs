using Zorvek.Game.Authoring;

namespace Zorvek.Game.Tests.Bot;

/// <summary>The bot on a machine that draws 30 or 144 frames a second: its picture of the runner's
/// moves, its reaction and its panel waits are real time, so it plays as it does at 60.</summary>
public class BotFrameRateTests
{
    // Segments the bot, reacting in 0.2 s, passes at the top game speed at 60 frames a second and, now
    // that a dash lasts its half second at any frame rate, at these rates too.
    [Theory]
    [InlineData("expert-tackle-chain", 30)]
    [InlineData("expert-sky-walk", 30)]
    [InlineData("hard-pillars", 30)]
    [InlineData("train-dash", 144)]
    [InlineData("expert-ceiling-pit", 144)]
    public void The_bot_passes_a_segment_at_another_frame_rate(string segment, int fps)
    {
        using var s = new GameSession(options: new ZorvekSceneOptions { Library = BotTrack.Alone(segment) });
        s.Host.FrameSeconds = 1f / fps;
        s.WaitForMainMenu(6f * fps / 60f);
        var runner = Training.TutorialPlay.Runner;
        runner._gameAccel = 0f;
        runner._gameSpeed = Authoring.Tuning.TuningSet.Game.Runner.GameMaxSpeed;
        BotTrack.Pilot(s, reactionSeconds: 0.2f, revive: false);
        s.WaitUntil(() => !runner._idle, 20 * fps, "the bot to start the run");
        float end = BotTrack.EndX(s, segment);
        bool passed = s.HoldsWithin(() => runner._dead || runner._rigidbody.Position.X > end + 1f, 120 * fps);
        Assert.False(runner._dead, $"{segment} at {fps} frames a second: the bot died {end - runner._rigidbody.Position.X:0.0} units before the segment's end");
        Assert.True(passed, $"{segment} at {fps} frames a second: the runner never reached the end");
    }

    private static double MenuWait(int fps)
    {
        using var s = new GameSession();
        s.Host.FrameSeconds = 1f / fps;
        s.WaitForMainMenu(6f * fps / 60f);
        var runner = Training.TutorialPlay.Runner;
        var pilot = BotTrack.Pilot(s, reactionSeconds: 0.2f);
        pilot.MenuWaitFrames = 60;
        double from = s.Runtime.Time.UnscaledTime;
        s.WaitUntil(() => !runner._idle, 20 * fps, "the bot to start the run");
        return s.Runtime.Time.UnscaledTime - from;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_pilot_looks_at_the_menu_as_long_at_any_frame_rate(int fps)
    {
        double at60 = MenuWait(60);
        Assert.InRange(MenuWait(fps), at60 - 2.0 / fps - 1e-6, at60 + 2.0 / fps + 1e-6);
    }
}
