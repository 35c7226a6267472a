using System.Globalization;
using Xunit.Abstractions;

namespace Zorvek.Game.Tests.Bot;

/// <summary>
/// The bot's skill at the default reaction time, past the tutorial: one run (with its revives for
/// coins) per seed, the seed choosing the moment the run starts (the track follows the clock). CI plays <see cref="DefaultRuns"/> seeds; ZORVEK_BOT_SKILL_RUNS=20 gives the
/// figure of the notes, ZORVEK_BOT_SKILL_REPORT=FILE writes it.
/// </summary>
[Trait("Category", "Soak")]
public class BotSkillTests(ITestOutputHelper output)
{
    public const int DefaultRuns = 2;

    [Fact]
    public void The_bot_runs_far_past_the_tutorial_at_a_person_s_reaction_time()
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("ZORVEK_BOT_SKILL_RUNS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : DefaultRuns;
        var distances = new List<float>();
        int deaths = 0;
        var report = new System.Text.StringBuilder();
        for (int seed = 1; seed <= runs; seed++)
        {
            using var s = new GameSession(seed: seed);
            s.WaitForMainMenu();
            // A player who has learned the four moves: the tutorial's stretches are retired.
            s.Game.SetTrained(true);
            for (int id = 0; id < s.Game.TrainingCount(); id++) s.Game.SetTrainingFlag(id);
            s.Game.__game_data__.__total_coin = 1000; // enough for both revives
            s.Restart();
            var pilot = BotTrack.Pilot(s, Authoring.BotTuning.DefaultReactionSeconds);
            // The track is drawn from the game clock: each seed starts its run at another moment.
            pilot.MenuWaitFrames = Authoring.BotTuning.PanelReadFrames + 37 * seed;
            s.WaitUntil(() => pilot.Distances.Count > 0, 60 * 60 * 60, $"seed {seed}: the run to end, within an hour");
            distances.Add(pilot.Distances[0]);
            deaths += pilot.Deaths;
            report.AppendLine(CultureInfo.InvariantCulture, $"seed {seed,2}: {pilot.Distances[0],7:0} m, {pilot.Deaths} deaths, {pilot.Player.MovesPressed} moves");
        }
        distances.Sort();
        float km = distances.Sum() / 1000f;
        report.AppendLine(CultureInfo.InvariantCulture,
            $"median {Zorvek.Game.Bot.BotPilot.Median(distances):0} m, best {distances[^1]:0} m, worst {distances[0]:0} m; {deaths} deaths over {km:0.00} km = {deaths / km:0.00} per km");
        output.WriteLine(report.ToString());
        if (Environment.GetEnvironmentVariable("ZORVEK_BOT_SKILL_REPORT") is { Length: > 0 } file) File.WriteAllText(file, report.ToString());
        Assert.True(distances[0] > 100f, $"a run ended at {distances[0]:0} m");
    }
}
