/*
 * Drives whole runs through a GameSession: start, game over, revive by coins or advertisement,
 * best distance and scene reload. The tests call the GameController and then read the effects on
 * the runner, level, dialog box, UI and audio. The game, audio and UI controllers outlive a reload
 * while the LevelManager is replaced, so a reference to a level taken before Restart no longer
 * points to the current one.
 */
using Zorvek.Engine;
using Zorvek.Game.Authoring;

namespace Zorvek.Game.Tests.Core;

public class RunLifecycleTests
{
    [Fact]
    public void A_run_starts_with_the_runner_and_the_mission_text()
    {
        using var s = new GameSession();
        Assert.Equal(RunnerHandler.Status.idle, RunnerHandler._instance_!._status);
        s.Game.OnRun();
        Assert.Equal(RunnerHandler.Status.start, RunnerHandler._instance_._status);
        Assert.Equal(s.Missions._missionText, s.DialogBox.LastMessage);
        Assert.Equal("Run for 150 meters", s.DialogBox.LastMessage);
        Assert.Equal(UIDialogBox.MsgType.mission, s.DialogBox.LastType);
        Assert.Equal(3f, s.DialogBox._showDuration);
    }

    /// <summary>
    /// Banking empties _coinGathered, so the second game over adds only what came after the revive:
    /// 12 pickups of 2 make 24. _coinPickedUp is not emptied and ends at 30 + 24 = 54.
    /// </summary>
    [Fact]
    public void Two_game_overs_in_one_run_bank_each_coin_once()
    {
        using var s = new GameSession();
        s.Game.OnRun();
        for (int i = 0; i < 30; i++) s.Level.OnCoinPickedUp(1);
        s.Game.GameOver();
        Assert.Equal(1030, s.Game.GetTotalCoin());
        Assert.Equal(0, s.Level._coinGathered.Value);

        Assert.True(s.Game.ReviveByCoin());
        int afterRevive = 1030 - s.Game.__revive_coin_count;
        for (int i = 0; i < 12; i++) s.Level.OnCoinPickedUp(2);
        s.Game.GameOver();
        Assert.Equal(afterRevive + 24, s.Game.GetTotalCoin());
        Assert.Equal(54, s.Level._coinPickedUp.Value);
    }

    [Fact]
    public void Revive_by_coin_with_exactly_the_price_and_one_coin_short()
    {
        using var s = new GameSession();
        var g = s.Game;
        // One coin short must change nothing, neither the coins nor the revive counter. The exact
        // price is enough and leaves 0 coins.
        g.__game_data__.__total_coin = g.__revive_coin_count - 1;
        Assert.False(g.ReviveByCoin());
        Assert.Equal(g.__revive_coin_count - 1, g.GetTotalCoin());
        Assert.Equal(0, g.__revive_counter);

        g.__game_data__.__total_coin = g.__revive_coin_count;
        Assert.True(g.ReviveByCoin());
        Assert.Equal(0, g.GetTotalCoin());
        Assert.Equal(1, g.__revive_counter);
        Assert.Equal(RunnerHandler.Status.revive, RunnerHandler._instance_!._status);
    }

    /// <summary>
    /// Revives by coins and by advertisement draw on the same allowance of two, so one of each uses
    /// it up.
    /// </summary>
    [Fact]
    public void Two_revives_per_run_then_none()
    {
        using var s = new GameSession();
        var g = s.Game;
        Assert.True(g.HasRevive());
        g.ReviveByCoin();
        Assert.True(g.HasRevive());
        g.ReviveByAd();
        Assert.False(g.HasRevive());
        // Host time is divided by the time scale so that half a second of game time passes,
        // whatever the scale is.
        s.Host.RunSeconds(0.5f / s.Runtime.Time.TimeScale); // the HUD slides in
        Assert.Equal(UIController.UIPanel.hud, s.UI._upUIPanel);
        Assert.Contains(s.Runtime.Audio.Plays, p => p.ClipName == "rewind");
    }

    /// <summary>
    /// The record keeps the fraction, but MaxDistance returns a whole number cut off, not rounded:
    /// 1234.9 reads as 1234. A shorter distance is ignored, and GameOver itself submits the
    /// distance run in the level.
    /// </summary>
    [Fact]
    public void Best_distance_keeps_the_larger_and_reads_back_truncated()
    {
        using var s = new GameSession();
        var g = s.Game;
        g.SetMaxDistance(1234.9f);
        Assert.Equal(1234, g.MaxDistance());
        g.SetMaxDistance(1234.9f);
        g.SetMaxDistance(100f);
        Assert.Equal(1234.9f, g.__game_data__.__max_distance);
        s.Level.OnDistanceRan(1500.5f);
        g.GameOver();
        Assert.Equal(1500, g.MaxDistance());
    }

    /// <summary>
    /// The expected values follow (index + 1) mod 3. From 0 that gives 1, 2, 0, 1; from 3 it gives
    /// 4 mod 3 = 1, so a start outside the cycle joins it at the first reload.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2, 0, 1 })]
    [InlineData(3, new[] { 1, 2, 0 })]
    public void Restarts_rotate_the_theme_and_run_InitScene_once_per_reload(int start, int[] expected)
    {
        using var s = new GameSession(options: new ZorvekSceneOptions { EnvIndex = start });
        Assert.Equal(start, s.Game.__env_index);
        var game = s.Game;
        foreach (int env in expected)
        {
            // The revive and the 42 meters give each round something for the restart to clear;
            // without them the zero checks below would pass trivially.
            game.ReviveByCoin();
            s.Level.OnDistanceRan(42);
            int inits = s.UI.InitCount;
            s.Restart();
            Assert.Same(game, s.Game);
            Assert.Equal(env, game.__env_index);
            Assert.Equal(inits + 1, s.UI.InitCount);
            Assert.Equal(0, game.__revive_counter);
            Assert.Equal(0f, s.Level._distanceRan.Value);
            Assert.Equal("zorvek", s.Runtime.Scenes.ActiveScene);
        }
        s.Host.RunFrames(5);
        Assert.Equal(1, s.Count<GameController>());
    }

    [Fact]
    public void Copies_arriving_with_a_reload_remove_themselves_and_the_first_keep_unsaved_changes()
    {
        using var s = new GameSession();
        var game = s.Game;
        var audio = s.Audio;
        var ui = s.UI;
        var level = s.Level;
        // The file still holds 1000, so 4321 after the restart shows that the first controller
        // stayed and did not load the record again.
        game.__game_data__.__total_coin = 4321; // not saved
        s.Restart();
        Assert.Same(game, GameController.__instance__);
        Assert.Same(audio, AudioController._instance_);
        Assert.Same(ui, UIController.__instance__);
        // The level is the exception: the reload brings a new LevelManager, and that one becomes
        // the instance.
        Assert.NotSame(level, LevelManager._instance_);
        Assert.Equal(4321, game.GetTotalCoin());
        Assert.Equal(1, s.Count<GameController>());
        Assert.Equal(1, s.Count<AudioController>());
        Assert.Equal(1, s.Count<UIController>());
        Assert.Equal(1, s.Count<UIHud>());
        Assert.Equal(1, s.Count<LevelManager>());
        Assert.Equal(1, s.Count<MissionManager>());
    }

    [Theory]
    [InlineData(DeviceKind.Handheld, true)]
    [InlineData(DeviceKind.Desktop, false)]
    public void The_device_decides_whether_the_game_is_handheld(DeviceKind device, bool handheld)
    {
        using var s = new GameSession(device: device);
        Assert.Equal(handheld, s.Game.__isHandheld);
    }
}
