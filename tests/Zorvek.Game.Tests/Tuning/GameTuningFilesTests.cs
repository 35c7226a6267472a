/*
 * Checks the game's tuning files from their text to the running scene. TuningSet.Load builds a
 * checked set from a function that returns a file's text by name, and TuningSet.Game is the set
 * compared with both the literals here and the components of a built session. A change of a value
 * therefore means changing the literals of the second test, and also any case of the mistake test
 * that quotes the changed line. The last test compares with the loaded set, so it follows such a
 * change by itself.
 */
using System.Numerics;
using Zorvek.Game.Authoring.Tuning;

namespace Zorvek.Game.Tests.Tuning;

/// <summary>The game's own tuning files: all read and all checked, and what they set reaches the
/// components of the real scene.</summary>
public class GameTuningFilesTests
{
    /// <summary>
    /// Both lists are sorted the same way and compared whole, so a name present in just one of them
    /// fails, whichever side it is on.
    /// </summary>
    [Fact]
    public void Every_tuning_file_built_into_the_game_is_read_and_every_one_read_is_built_in()
    {
        Assert.Equal(TuningSet.Files.Order(StringComparer.Ordinal), TuningSet.BuiltInFiles().Order(StringComparer.Ordinal));
        foreach (var name in TuningSet.Files)
        {
            // Each file is parsed alone first, so a fault in its form shows here, before Load
            // checks the values and how they relate.
            var file = TuningFile.Parse(name, TuningSet.ReadGameFile(name));
            Assert.NotNull(file);
        }
        Assert.NotNull(TuningSet.Load(TuningSet.ReadGameFile));
    }

    // The values the game shipped with before they moved into the files: the move changed none.
    [Fact]
    public void The_files_hold_the_games_tuning_as_it_was()
    {
        var t = TuningSet.Game;
        Assert.Equal((0, 2, 250), (t.Core.StartEnvIndex, t.Core.ReviveCount, t.Prices.ReviveCoinCount));
        // Each upgrade row is (time, cost), one for each of the seven levels from 0 to 6, and the
        // last row of each table costs 0.
        Assert.Equal([(8f, 200), (10f, 400), (12f, 800), (14f, 1500), (16f, 2500), (18f, 4000), (20f, 0)], t.Prices.Magnet);
        Assert.Equal([(6f, 250), (8f, 500), (10f, 900), (12f, 1600), (14f, 2600), (16f, 4200), (18f, 0)], t.Prices.Shield);
        Assert.Equal([(8f, 300), (10f, 600), (12f, 1000), (14f, 1800), (16f, 2800), (18f, 4500), (20f, 0)], t.Prices.PointMult);
        // Rows are (price, coins) in pack order, so pack 3 sits at index 2.
        Assert.Equal([(1, 2500), (3, 9000), (7, 25000)], t.Prices.CoinPacks);

        var r = t.Runner;
        // Tuples are compared field by field, so the names on the right must stand in the same
        // order as the numbers on the left.
        Assert.Equal((0.95f, 0.001f, 2f, 3f, 2f), (r.GameStartSpeed, r.GameAccel, r.GameMaxSpeed, r.RunSpeed, r.StartMoveSpeed));
        Assert.Equal((300f, 1.5f, 30, 15f, 3f, 30), (r.JumpForce, r.Gravity, r.JumpPhase, r.DashSpeed, r.DashDamp, r.DashPhase));
        // The rewind length has to stay below the path ring: 120 against 300 passes, while 300
        // against 300 is refused.
        Assert.Equal((300, 120), (r.PathRing, r.RewindLength));
        Assert.Equal((0.9f, new Vector2(0.5f, 1.4f), new Vector2(0f, 0.7f)), (r.Mass, r.ColliderSize, r.ColliderOffset));
        // The top tackle speed may not be below the starting one; here it is 22 against 8.
        Assert.Equal((8f, 22f, 40f), (r.TackleMinSpeed, r.TackleMaxSpeed, r.TackleAccel));
        Assert.Equal((1400f, 900f, 25f), (r.CollapseUpForce, r.CollapseForwardForce, r.CollapseTorqueForce));
        Assert.Equal((32f, 150f, 450f), (r.RunEmitRate, r.GroundDashEmitRate, r.DashHitEmitRate));

        var c = t.Camera;
        Assert.Equal(new(new Vector3(0.55f, 0.8f, 4.6f), new Vector3(-6f, 45f, 0f), 36f), c.Idle);
        Assert.Equal(new(new Vector3(4.2f, 1.9f, 11.5f), new Vector3(-7f, 0f, 0f), 40f), c.Run);
        Assert.Equal(new(new Vector3(0.4f, 1.0f, 6.5f), new Vector3(-4f, 0f, 0f), 38f), c.Pause);
        Assert.Equal(new(new Vector3(5.5f, 3.0f, 19f), new Vector3(-10f, -30f, 0f), 45f), c.Ads);
        // The file writes this aspect as 16:9. The comparison is exact, so the parsed ratio must
        // be the same float as 16f / 9f.
        Assert.Equal((2.5f, 1f, 9f, 16f / 9f, 0.3f, 300f), (c.DefaultDamp, c.AdsDamp, c.FollowDamp, c.KeepWidthOfAspect, c.NearClip, c.FarClip));
        Assert.Equal((25f, 9f), (c.RewindFollowDamp, c.ResumeFollowDamp));
        Assert.Equal((new Vector3(0f, 0f, -5f), 0.3f, -0.8f, new Vector3(9f, 0.03f, 0.01f), 4f),
            (c.RewindLineHolder, c.RewindLine1RestY, c.RewindLine2RestY, c.RewindLineSize, c.RewindLineGlow));
        Assert.Equal((0.5f, 1.5f), (c.RewindLineWaverHeight, c.RewindLineWaverSpeed));

        Assert.Equal((0.35f, true, 10, -8f, 40), (t.Track.PowerUpChance, t.Track.InsertQozBoxAtStart, t.Track.QozBoxEveryChunks, t.Track.StartX, t.Track.StartGroupLength));
    }

    // One edit to a real file (the first line holding `line` becomes `edit`), and the line the lint
    // must name: the edited one, or the heading of the section it broke.
    [Theory]
    [InlineData("game.tuning", "theme = 0", "theme = 4", "theme = 4", "'theme' wants a whole number from 0 to 3")]
    [InlineData("prices.tuning", "coins = 250", "coins = -5", "coins = -5", "'coins' wants a whole number")]
    [InlineData("prices.tuning", "  3      14       1500", "  4      14       1500", "  4      14       1500", "this row should be level 3")]
    [InlineData("prices.tuning", "  6      18       0", "", "[shield-upgrades]", "'[shield-upgrades]' wants 7 rows")]
    [InlineData("prices.tuning", "  2     3      9000", "  2     3", "  2     3", "has 3 values (pack, price, coins), not 2")]
    [InlineData("runner.tuning", "max-speed = 22", "max-speed = 5", "max-speed = 5", "the tackle's 'max-speed' is below its 'start-speed'")]
    [InlineData("runner.tuning", "mass = 0.9", "mas = 0.9", "[body]", "'[body]' misses 'mass = …'")]
    [InlineData("runner.tuning", "game-max-speed = 2", "game-max-speed = 0.5", "game-max-speed = 0.5", "'game-max-speed' is below 'game-start-speed'")]
    [InlineData("runner.tuning", "length = 120", "length = 300", "length = 300", "must be shorter than the 'path-ring'")]
    [InlineData("runner.tuning", "phase = 30", "phase = 30.5", "phase = 30.5", "'phase' wants a whole number from 1 to 600")]
    [InlineData("runner.tuning", "run-speed = 3", "", "[speed]", "'[speed]' misses 'run-speed = …'")]
    [InlineData("camera.tuning", "rewind-follow = 25", "rewind-follow = fast", "rewind-follow = fast", "'rewind-follow' wants a number from 0 to 100")]
    [InlineData("runner.tuning", "torque = 25", "torque = 25\njump-force = 300", "jump-force = 300", "unknown key 'jump-force' in '[collapse]'")]
    [InlineData("camera.tuning", "fov = 40", "fov = 400", "fov = 400", "'fov' wants a number from 1 to 179")]
    [InlineData("camera.tuning", "keep-width-of-aspect = 16:9", "keep-width-of-aspect = wide", "keep-width-of-aspect = wide", "wants a ratio")]
    [InlineData("track.tuning", "chance = 0.35", "chance = 35%", "chance = 35%", "'chance' wants a number from 0 to 1")]
    [InlineData("track.tuning", "first-chunk = true", "first-chunk = yes please", "first-chunk = yes please", "wants true or false")]
    public void A_mistake_in_a_game_file_names_that_file_and_line(string name, string line, string edit, string namedLine, string expected)
    {
        var original = TuningSet.ReadGameFile(name);
        // The text is handled as a list of lines, so one line can be dropped or become two without
        // disturbing the others.
        var lines = original.Split('\n').ToList();
        // Matches the start of the line, so 'max-speed = 22' cannot hit a 'game-max-speed' line.
        // Where several lines begin alike, the first is the one edited.
        int at = lines.FindIndex(l => l.StartsWith(line, StringComparison.Ordinal));
        // Reports a case whose quoted line is no longer in the file, before the removal below
        // would fail on index -1.
        Assert.True(at >= 0, $"{name} has no line '{line}'");
        lines.RemoveAt(at);
        // The whole line goes, with anything that followed the matched start. An empty edit puts
        // nothing back, which is how a missing key or row is made; the edit with a line break in
        // it puts in two lines.
        lines.InsertRange(at, edit.Length == 0 ? [] : edit.Split('\n'));
        int expectedLine = lines.FindIndex(l => l.StartsWith(namedLine, StringComparison.Ordinal)) + 1;
        var broken = string.Join('\n', lines);

        // Just the named file is replaced; the others load from their real text, so the one
        // mistake is the only reason to refuse the set.
        var e = Assert.Throws<FormatException>(() => TuningSet.Load(file => file == name ? broken : TuningSet.ReadGameFile(file)));
        Assert.StartsWith($"{name}:{expectedLine}: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Follows the values one step further than loading: a value read correctly but not handed to
    /// its component, or handed to the wrong one, fails here. It samples fields of each component
    /// and does not cover every value.
    /// </summary>
    [Fact]
    public void The_built_scene_carries_the_files_values_onto_its_components()
    {
        using var s = new GameSession();
        var t = TuningSet.Game;
        var g = s.Game;
        Assert.Equal((t.Core.StartEnvIndex, t.Core.ReviveCount, t.Prices.ReviveCoinCount), (g.__env_index, g.__revive_count, g.__revive_coin_count));
        // The table's entries are turned into (time, cost) pairs to compare with the rows of the
        // tuning set.
        Assert.Equal(t.Prices.Shield, g.__shield_upgrd_table.Select(u => (u._upgrdTime, u._upgrdCost)));
        Assert.Equal(t.Prices.CoinPacks[2], (g.__coin_pack_3._price, g.__coin_pack_3._coin));

        var runner = RunnerHandler._instance_!;
        Assert.Equal((t.Runner.GameMaxSpeed, t.Runner.TackleMaxSpeed, t.Runner.CollapseTorqueForce), (runner._gameMaxSpeed, runner._tackeMaxSpeed, runner._collapseTorqueForce));
        // Two names differ between the sides: the dash phase becomes the dash duration, and the
        // rewind length becomes the revive duration.
        Assert.Equal((t.Runner.RunSpeed, t.Runner.JumpForce, t.Runner.DashPhase, t.Runner.RewindLength), (runner._runSpeed, runner._jumpForce, runner._dashDuration, runner._reviveDuration));
        // The mass is held by the body on the runner's object, not by the runner handler, so it is
        // read from there.
        Assert.Equal(t.Runner.Mass, runner.GetComponent<Zorvek.Engine.Physics.Rigidbody2D>()!.Mass);
        var fx = runner._runnerFxHandler!;
        Assert.Equal((t.Runner.RunEmitRate, t.Runner.GroundDashEmitRate, t.Runner.DashHitEmitRate), (fx._runEmitRate, fx._groundDashEmitRate, fx._dashHitEmitRate));

        var camera = CameraHandler._instance_!;
        Assert.Equal((t.Camera.FollowDamp, t.Camera.AdsDamp, t.Camera.Run.Fov), (camera._followDamp, camera._adsDamp, camera._runFov));
        Assert.Equal((t.Camera.RewindFollowDamp, t.Camera.ResumeFollowDamp), (camera._rewindFollowDamp, camera._resumeFollowDamp));

        var track = ChunkManager._instance_!;
        Assert.Equal((t.Track.PowerUpChance, t.Track.QozBoxEveryChunks), (track._powerUpChance, track._qozBoxEveryChunks));
        // The start x is not kept as a number in the manager; it arrives as the position of the
        // start point.
        Assert.Equal(t.Track.StartX, track._startPoint!.Position.X);
    }
}
