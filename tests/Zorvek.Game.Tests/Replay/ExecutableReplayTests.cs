namespace Zorvek.Game.Tests.Replay;

/// <summary>The executable records the runs it plays and names the last in its report, with the
/// state hash it ended on; the same seed gives the same hash in another process, and the replay
/// re-simulates to it.</summary>
public class ExecutableReplayTests
{
    [Fact]
    public void An_autoplay_run_is_kept_and_re_simulates_to_the_reports_state_hash()
    {
        var folders = new[] { GameSession.NewDataFolder(), GameSession.NewDataFolder() };
        try
        {
            var reports = folders.Select(f => ReplayVerifier.Game(null, "--headless", "--autoplay", "--autoplay-runs", "1", "--seed", "11",
                "--frames", "20000", "--report", "--data-dir", f)).ToArray();
            foreach (var r in reports) Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Equal(reports[0].Hash, reports[1].Hash);
            var replay = reports[0].Json.GetProperty("replay").GetString()!;
            Assert.StartsWith(Path.Combine(folders[0], "replays"), replay, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(folders[0], "replays", "best.zrp")));

            var verified = ReplayVerifier.Run(replay);
            Assert.True(verified.Verdict == "ok", verified.ToString());
            Assert.Equal(reports[0].Hash, verified.Hash);
            Assert.Equal(reports[0].Json.GetProperty("deaths").GetInt32(), verified.Json.GetProperty("deaths").GetInt32());
        }
        finally
        {
            foreach (var f in folders) Directory.Delete(f, true);
        }
    }
}
