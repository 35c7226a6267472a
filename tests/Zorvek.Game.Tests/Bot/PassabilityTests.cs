using Zorvek.Game.Content;

namespace Zorvek.Game.Tests.Bot;

/// <summary>Every segment of the track can be passed: the bot, reacting at once, plays each alone
/// on flat ground at the lowest and the highest game speed a run meets it at.</summary>
public class PassabilityTests
{
    // The game speed grows by 0.001 a second of game time at 3 units a second, so a band is first
    // met at about 0.95 + threshold / 3000; from the whole-pool distance on every segment is met
    // at every speed up to the top.
    private static readonly Dictionary<string, float> s_lowest = new()
    {
        ["opening"] = 0.95f, ["easy"] = 0.95f, ["medium"] = 0.95f + 250f / 3000f,
        ["hard"] = 0.95f + 600f / 3000f, ["expert"] = 0.95f + 1100f / 3000f,
    };

    public static TheoryData<string, float> Cases()
    {
        var data = new TheoryData<string, float>();
        foreach (var (segment, band) in BotTrack.GameSegments())
        {
            data.Add(segment, s_lowest[band]);
            // The opening is met once, at the start of a run.
            data.Add(segment, band == "opening" ? 0.95f : Content.Runner.RunnerTuning.GameMaxSpeed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bot_passes_the_segment_at_the_speed(string segment, float speed)
    {
        using var s = new GameSession(options: new ZorvekSceneOptions { Library = BotTrack.Alone(segment) });
        s.WaitForMainMenu();
        var runner = Training.TutorialPlay.Runner;
        runner._gameSpeed = speed;
        runner._gameAccel = 0f;
        var pilot = BotTrack.Pilot(s, reactionSeconds: 0f, revive: false);
        Assert.True(s.Host.RunUntil(() => !runner._idle, 600), "the bot did not start the run");
        float end = BotTrack.EndX(s, segment);
        bool passed = s.Host.RunUntil(() => runner._dead || runner._rigidbody.Position.X > end + 1f, 60 * 120);
        var death = s.Host.Log.Lines.LastOrDefault(l => l.Message.StartsWith("Dead By", StringComparison.Ordinal)).Message;
        Assert.False(runner._dead, $"{segment} at game speed {speed:0.###}: the bot died ({death}) {end - runner._rigidbody.Position.X:0.0} units before the segment's end");
        Assert.True(passed, $"{segment} at game speed {speed:0.###}: the runner never reached the end");
    }
}
