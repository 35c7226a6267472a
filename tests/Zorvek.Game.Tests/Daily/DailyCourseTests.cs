/*
 * Plays whole daily runs with the bot and compares the chunks they drew. DrawnOn does one run in a
 * data folder of its own: it writes a trained record, opens a session, loads the course, hands the
 * session and pilot to the caller's play function and returns the pool indices in drawing order.
 * The play functions vary pausing, reviving and frame length, none of which may change the order.
 * A second test checks the course as a value and its trip through a replay header.
 */
using Zorvek.Engine;
using Zorvek.Game.Bot;
using Zorvek.Game.Tests.Bot;

namespace Zorvek.Game.Tests.Daily;

/// <summary>The day's course is the same for everybody that day, however they play it, and another
/// the next day.</summary>
public class DailyCourseTests
{
    /// <summary>
    /// A fixed date keeps the course, and so the runs, independent of the clock.
    /// </summary>
    private static readonly DateOnly Day = new(2027, 1, 4);

    // One daily run, played by the bot its own way; the pool indices of the chunks drawn, in order.
    private static List<int> DrawnOn(DailyCourse course, Action<GameSession, BotPilot> play, float frameSeconds = 1f / 60f)
    {
        var folder = GameSession.NewDataFolder();
        try
        {
            var record = new GameData { __trained = true, __total_coin = 100_000 };
            Array.Fill(record.__training_flags, true);
            // Written before the session opens, because the session reads its record from this
            // folder.
            new GameDataFile(folder, new EngineLog()).Write(record);
            using var s = new GameSession(folder, expectedFrames: 30000);
            s.Host.FrameSeconds = frameSeconds;
            s.WaitForMainMenu();
            var drawn = new List<int>();
            // Hooked on scene loading, and before LoadDaily, so the list follows the ChunkManager
            // of the scene the daily load brings up and misses none of its first chunks.
            s.Runtime.Scenes.Loaded += _ => ChunkManager._instance_!.ChunkDrawn += drawn.Add;
            s.Game.LoadDaily(course);
            s.WaitForMainMenu();
            Assert.Equal(course.EnvIndex, s.Game.__env_index);
            var pilot = BotTrack.Pilot(s, reactionSeconds: 0.2f);
            play(s, pilot);
            return drawn;
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    /// <summary>
    /// A game over reached by an attract run does not count. The default limit of 20000 frames is
    /// about 333 seconds at 60 frames a second.
    /// </summary>
    private static void UntilGameOver(GameSession s, int frames = 20000) =>
        s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.gameOver && !s.Game.__attract_run, frames, "the daily run's game over");

    [Fact]
    public void Runs_of_one_day_meet_the_same_chunks_however_they_are_played_and_the_next_day_meets_others()
    {
        var today = DailyCourse.For(Day);
        var plain = DrawnOn(today, (s, p) => { p.Revive = false; UntilGameOver(s); });
        var paused = DrawnOn(today, (s, p) =>
        {
            p.Revive = false;
            s.WaitUntil(() => RunnerHandler._instance_ is { _idle: false }, 900, "the run to start");
            s.Host.RunFrames(200);
            // The player stops for a while: the bot would leave the pause panel its own way.
            p.Enabled = false;
            s.Host.PressKey(Key.P);
            s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.pause, 120, "the pause panel");
            s.Host.RunFrames(300);
            s.Host.PressKey(Key.P);
            s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.hud, 400, "the run to resume");
            // Given back only once the HUD is up, so the bot plays no part in leaving the pause.
            p.Enabled = true;
            UntilGameOver(s);
        });
        var revived = DrawnOn(today, (s, p) =>
        {
            p.Revive = true;
            s.WaitUntil(() => s.Game.__revive_counter > 0, 30000, "a revive");
            UntilGameOver(s);
        }, frameSeconds: 1f / 30f);

        foreach (var other in new[] { paused, revived })
        {
            // The runs end at different lengths, so only the shared beginning is compared: 9 and
            // 14 chunks compare the first 9. The minimum of six keeps very short runs from passing
            // on almost nothing.
            int common = Math.Min(plain.Count, other.Count);
            Assert.True(common >= 6, $"too few chunks drawn to compare: {plain.Count} and {other.Count}");
            Assert.Equal(plain.Take(common), other.Take(common));
        }
        var tomorrow = DrawnOn(DailyCourse.For(Day.AddDays(1)), (s, p) => { p.Revive = false; UntilGameOver(s); });
        Assert.NotEqual(plain.Take(6), tomorrow.Take(6));
    }

    [Fact]
    public void The_days_course_is_its_dates_alone_and_reads_back_from_a_replays_header()
    {
        Assert.Equal(DailyCourse.For(Day), DailyCourse.For(new DateOnly(2027, 1, 4)));
        Assert.NotEqual(DailyCourse.For(Day).Seed, DailyCourse.For(Day.AddDays(1)).Seed);
        var header = new RunHeader("Game", false, 2, 0, GameDataCodec.Encode(new GameData()), [], false, Daily: DailyCourse.For(Day));
        Assert.Equal(DailyCourse.For(Day), RunHeader.Decode(header.Encode()).Daily);
        // A header without a course decodes to null, which keeps ordinary runs apart from daily
        // ones.
        Assert.Null(RunHeader.Decode((header with { Daily = null }).Encode()).Daily);
    }
}
