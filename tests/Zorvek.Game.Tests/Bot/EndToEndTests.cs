using Zorvek.Game.Bot;

namespace Zorvek.Game.Tests.Bot;

/// <summary>The whole loop of the game played by the bot on the real scene: menu, run, death,
/// revive for coins, death, game over, home, another run — with the record file checked at each step.</summary>
public class EndToEndTests
{
    private sealed class Watch(GameSession s)
    {
        public int CoinsBefore, GatheredBefore;
        public float DistanceBefore;

        public void Frame()
        {
            var level = s.Level;
            CoinsBefore = s.Game.GetTotalCoin();
            GatheredBefore = level._coinGathered;
            DistanceBefore = level._distanceRan;
            s.Host.RunFrame();
        }

        public void Until(Func<bool> done, string what, int maxFrames = 60 * 240)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (done()) return;
                Frame();
            }
            throw s.GaveUp(what, $"{maxFrames} frames");
        }
    }

    private static GameData FileRecord(GameSession s) => s.Game.DataFile!.Read() ?? throw new InvalidOperationException("no record file");

    private static void FileIsTheGame(GameSession s)
    {
        var file = FileRecord(s);
        var game = s.Game.__game_data__;
        Assert.Equal(game.__total_coin, file.__total_coin);
        Assert.Equal(game.__max_distance, file.__max_distance);
        Assert.Equal(game.__current_mission, file.__current_mission);
        Assert.Equal(game.__mission_table, file.__mission_table);
    }

    [Fact]
    public void Menu_run_death_revive_death_game_over_home_and_a_new_run_keep_the_record_right()
    {
        using var s = new GameSession();
        s.WaitForMainMenu();
        s.Game.__game_data__.__total_coin = 600;
        s.Game.SaveGameData();
        // A slow player, so that deaths come soon.
        var pilot = BotTrack.Pilot(s, reactionSeconds: 1.5f);
        var w = new Watch(s);
        RunnerHandler Runner() => Training.TutorialPlay.Runner;

        w.Until(() => !Runner()._idle, "the first run");
        w.Frame(); // the bot sees it at the next frame
        Assert.Equal(1, pilot.Runs);

        // First death: the run is booked once, as it stood.
        w.Until(() => s.UI._upUIPanel == UIController.UIPanel.gameOver, "the first game over");
        int banked1 = w.CoinsBefore + w.GatheredBefore;
        Assert.Equal(banked1, s.Game.GetTotalCoin());
        Assert.Equal(banked1, FileRecord(s).__total_coin);
        Assert.Equal((int)w.DistanceBefore, (int)FileRecord(s).__max_distance);
        FileIsTheGame(s);
        float best1 = FileRecord(s).__max_distance;

        // The bot revives for coins: the price leaves the purse at once, the file at the next save.
        w.Until(() => s.UI._upUIPanel == UIController.UIPanel.hud, "the revive");
        Assert.Equal(banked1 - s.Game.__revive_coin_count, s.Game.GetTotalCoin());
        Assert.Equal(1, pilot.Revives);
        pilot.Revive = false;

        // Second death: only what was gathered since the revive is banked.
        w.Until(() => s.UI._upUIPanel == UIController.UIPanel.gameOver, "the second game over");
        int banked2 = banked1 - s.Game.__revive_coin_count + w.GatheredBefore;
        Assert.Equal(banked2, FileRecord(s).__total_coin);
        Assert.Equal((int)Math.Max(best1, w.DistanceBefore), (int)FileRecord(s).__max_distance);
        FileIsTheGame(s);
        Assert.Equal(2, pilot.Deaths);

        // Home: nothing is booked again.
        int writes = s.Writes;
        w.Until(() => s.UI._upUIPanel == UIController.UIPanel.mainMenu && Runner()._idle, "the way home");
        Assert.Equal(banked2, FileRecord(s).__total_coin);
        Assert.Equal(banked2, s.Game.GetTotalCoin());
        FileIsTheGame(s);
        Assert.Single(pilot.Distances);

        // And the next run starts from the menu.
        w.Until(() => !Runner()._idle, "the second run");
        w.Frame();
        Assert.Equal(2, pilot.Runs);
        Assert.True(s.Writes >= writes);
    }
}
