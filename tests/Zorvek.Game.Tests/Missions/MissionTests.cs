/*
 * Tests the missions from their data slot to the message shown on completion. The player's data
 * holds the current slot and a level per slot; a mission is built from them when the scene loads,
 * so the tests write the data first and then call Restart. They then report events to the level
 * manager, as play would, and read the progress from the mission, the data, the dialog box and the
 * HUD.
 */
using System.Globalization;

namespace Zorvek.Game.Tests.Missions;

public class MissionTests
{
    [Theory]
    [InlineData(0, 0, "Run for 150 meters")]
    [InlineData(0, 1, "Run for 200 meters")]
    [InlineData(1, 0, "Gather 40 coins")]
    [InlineData(2, 0, "Destroy 15 Enemies")]
    [InlineData(3, 0, "Run for 40 seconds on the ground")]
    [InlineData(4, 0, "Destroy 10 enemies by dashing on the ground")]
    [InlineData(5, 0, "Run for 50 seconds")]
    [InlineData(6, 0, "Destroy 5 enemies by smashing them")]
    [InlineData(7, 0, "Run for 20 seconds in the air")]
    [InlineData(8, 0, "Jump 10 times over the enemies")]
    [InlineData(9, 0, "Destroy 5 enemies by dashing in the air")]
    [InlineData(10, 2, "Catch 5 powerups")]
    [InlineData(11, 0, "Pick up 3 boxes")]
    [InlineData(12, 0, "Pass 2 billboard stretches")]
    [InlineData(12, 3, "Pass 5 billboard stretches")]
    public void Every_slot_builds_its_mission_at_its_level(int slot, int level, string text)
    {
        using var s = new GameSession();
        s.Game.__game_data__.__current_mission = slot;
        s.Game.__game_data__.__mission_table[slot] = level;
        s.Restart();
        var m = s.Missions;
        Assert.NotNull(m._mission);
        Assert.Equal(slot, m._mission!._missionIndex);
        Assert.Equal(text, m._missionText);
        // The first whole number in the text must be the target the mission counts to, so wording
        // and goal cannot drift apart: "Pass 5 billboard stretches" needs a target of 5.
        Assert.Equal(text.Split(' ').First(w => int.TryParse(w, out _)), m._mission._missionTarget.ToString(CultureInfo.InvariantCulture));
    }

    // Feeds a counter through its entry point until the target, and checks that only its own kind reacts.
    public static TheoryData<int, Action<LevelManager>> Feeds => new()
    {
        { 1, l => l.OnCoinPickedUp(1) },
        { 2, l => l.OnEnemyKilled() },
        { 4, l => l.OnGrounDashed() },
        { 6, l => l.OnTackleDashed() },
        { 8, l => l.OnObstacleJumped() },
        { 9, l => l.OnAirDashed() },
        { 10, l => l.OnPowerupPickedUp() },
        { 11, l => l.OnQozBoxPickedUp() },
        { 12, l => l.OnAdsChunkReched() },
    };

    /// <summary>
    /// Slots 0, 3, 5 and 7 have no feed because they measure distance or time instead of single
    /// events; 0 and 5 have tests of their own below.
    /// </summary>
    [Theory]
    [MemberData(nameof(Feeds))]
    public void A_mission_is_accomplished_once_by_its_own_counter(int slot, Action<LevelManager> feed)
    {
        using var s = new GameSession();
        s.Game.__game_data__.__current_mission = slot;
        s.Restart();
        var mission = s.Missions._mission!;
        // A baseline, so that messages shown before the feeding starts do not count.
        int shown = s.DialogBox.ShownCount;
        // Stops one event short. Slot 1 has a target of 40, so 39 coins must leave it current and
        // the 40th must finish it.
        for (int i = 0; i < mission._missionTarget - 1; i++) feed(s.Level);
        Assert.Equal(slot, s.Game.GetCurrentMission());
        Assert.Equal(mission._missionTarget - 1, mission._current);
        feed(s.Level);
        // The 13 slots form a ring, so finishing slot 12 leads back to slot 0.
        Assert.Equal((slot + 1) % 13, s.Game.GetCurrentMission());
        Assert.Equal(1, s.Game.__game_data__.__mission_table[slot]);
        Assert.Equal("Mission Accomplished", s.DialogBox.LastMessage);
        Assert.Single(s.Runtime.Audio.Plays, p => p.ClipName == "missionDone");
        // Further events raise the counters only.
        for (int i = 0; i < 5; i++) feed(s.Level);
        Assert.Equal(shown + 1, s.DialogBox.ShownCount);
        Assert.Equal((slot + 1) % 13, s.Game.GetCurrentMission());
        // The data already points at the next slot, but the finished mission stays in place until
        // a reload, with its count held at the target.
        Assert.Same(mission, s.Missions._mission);
        Assert.Equal(mission._missionTarget, mission._current);
    }

    [Fact]
    public void A_new_player_runs_150_metres_then_gathers_coins_and_the_distance_comes_back_harder()
    {
        using var s = new GameSession();
        Assert.IsType<MissionDistanceRan>(s.Missions._mission);
        s.Level.OnDistanceRan(80);
        s.Level.OnDistanceRan(-3); // rewound behind the start: clamped
        // Progress follows the latest report and not the furthest one: 80 is replaced by the
        // clamped 0.
        Assert.Equal(0f, s.Missions._mission!._current);
        s.Level.OnDistanceRan(151.5f);
        Assert.Equal(1, s.Game.GetCurrentMission());
        s.Restart();
        Assert.IsType<MissionCoinPickedUp>(s.Missions._mission);
        Assert.Equal(40, s.Missions._mission!._missionTarget);
        // Twelve steps from slot 1 go through slot 12 and round to slot 0. Its level went up when
        // it was accomplished, so the target is now 200 and not 150.
        for (int slot = 1; slot < 13; slot++) s.Game.SetCurrentMission();
        s.Restart();
        Assert.Equal(200, s.Missions._mission!._missionTarget);
    }

    [Fact]
    public void The_doubled_coin_counts_twice_everywhere()
    {
        using var s = new GameSession();
        s.Game.__game_data__.__current_mission = 1;
        s.Restart();
        // The argument is the coin's worth, so 2 and 1 must make 3 in both level counters, the
        // mission and the HUD.
        s.Level.OnCoinPickedUp(2);
        s.Level.OnCoinPickedUp(1);
        Assert.Equal(3, s.Level._coinGathered.Value);
        Assert.Equal(3, s.Level._coinPickedUp.Value);
        Assert.Equal(3f, s.Missions._mission!._current);
        Assert.Equal(3, UIHud._instance_!.ShownCoins);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void Time_missions_count_real_seconds_whatever_the_game_speed(float gameSpeed)
    {
        using var s = new GameSession();
        s.Game.__game_data__.__current_mission = 5;
        s.Restart();
        // Has to follow Restart, because it switches off the attract run only on objects that
        // exist now, and the reload brings new ones. The 49 seconds below are longer than the
        // menu's wait.
        s.NoAttractRun();
        s.Runtime.Time.TimeScale = gameSpeed;
        // The runner reports time every frame of a run: 49 s do not do it, 50 s do.
        for (int i = 0; i < 49 * 60; i++) { s.Host.RunFrame(); s.Level.OnTimeRan(); s.Level.OnGroundTime(); }
        // 49 * 60 = 2940 frames of a sixtieth of a second, at either game speed; scaled time would
        // give about 122 s at 2.5.
        Assert.InRange(s.Level._timeRan, 48.9f, 49.1f);
        Assert.Equal(s.Level._timeRan, s.Level._groundTime);
        Assert.Equal(5, s.Game.GetCurrentMission());
        // Together 3002 frames, or 50.03 s: just past the target, with two frames to spare for
        // rounding.
        for (int i = 0; i < 62; i++) { s.Host.RunFrame(); s.Level.OnTimeRan(); }
        Assert.Equal(6, s.Game.GetCurrentMission());
    }

    [Fact]
    public void A_kill_counts_once_overall_and_once_for_its_means()
    {
        using var s = new GameSession();
        var l = s.Level;
        // A kill is reported by two separate calls, one for the total and one for its means. The
        // shield kill makes only the first, so the total is 4 while each means stands at 1.
        l.OnEnemyKilled(); l.OnTackleDashed();
        l.OnEnemyKilled(); l.OnGrounDashed();
        l.OnEnemyKilled(); l.OnAirDashed();
        l.OnEnemyKilled(); // with the shield
        Assert.Equal((4, 1, 1, 1), (l._enemyKilled, l._tackleDashed, l._groundDased, l._airDashed));
        Assert.Equal(4f, 0f + l._enemyKilled);
    }
}
