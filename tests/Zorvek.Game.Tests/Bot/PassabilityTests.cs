using Zorvek.Game.Authoring;

namespace Zorvek.Game.Tests.Bot;

/// <summary>Every segment of the track can be passed: the bot, reacting at once, plays each alone
/// on flat ground at the lowest and the highest game speed a run meets it at, with every kind of
/// enemy each of its enemy points can place.</summary>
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

    public static TheoryData<string, float, int> Cases()
    {
        var data = new TheoryData<string, float, int>();
        foreach (var (segment, band) in BotTrack.GameSegments())
            for (int kinds = 0; kinds < BotTrack.KindChoices(segment); kinds++)
            {
                data.Add(segment, s_lowest[band], kinds);
                // The opening is met once, at the start of a run.
                if (band != "opening") data.Add(segment, Authoring.Tuning.TuningSet.Game.Runner.GameMaxSpeed, kinds);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_bot_passes_the_segment_at_the_speed(string segment, float speed, int kindChoice)
    {
        using var s = new GameSession(options: new ZorvekSceneOptions { Library = BotTrack.Alone(segment, kindChoice) });
        s.WaitForMainMenu();
        var runner = Training.TutorialPlay.Runner;
        runner._gameSpeed = speed;
        runner._gameAccel = 0f;
        var pilot = BotTrack.Pilot(s, reactionSeconds: 0f, revive: false);
        s.WaitUntil(() => !runner._idle, 600, "the bot to start the run");
        float end = BotTrack.EndX(s, segment);
        bool passed = s.HoldsWithin(() => runner._dead || runner._rigidbody.Position.X > end + 1f, 60 * 120);
        var death = s.Host.Log.Lines.LastOrDefault(l => l.Message.StartsWith("Dead By", StringComparison.Ordinal)).Message;
        Assert.False(runner._dead, $"{segment} at game speed {speed:0.###} with enemies {Kinds(s)}: the bot died ({death}) {end - runner._rigidbody.Position.X:0.0} units before the segment's end");
        Assert.True(passed, $"{segment} at game speed {speed:0.###} with enemies {Kinds(s)}: the runner never reached the end");
    }

    // The enemies standing on the track, by kind, left to right.
    private static string Kinds(GameSession s)
    {
        var found = new List<(float X, string Kind)>();
        foreach (var o in s.Runtime.Objects)
            if (o.ActiveInHierarchy && o.TryGetComponent<EnemyHandler>(out var e)) found.Add((o.Transform.Position.X, e._type.ToString()));
        return found.Count == 0 ? "none" : string.Join(" ", found.OrderBy(f => f.X).Select(f => $"{f.Kind}@{f.X:0.#}"));
    }
}
