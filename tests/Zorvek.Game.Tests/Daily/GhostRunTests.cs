/*
 * Records scripted daily runs, turns them into ghost tracks through the replay check, and shows
 * those tracks beside other runs. RecordDaily makes the replay and GhostOf re-simulates it for its
 * track, so a ghost here takes the same path as one from a server. The first test replays a run
 * with its own ghost and compares the two frame by frame; the second compares final state hashes
 * with and without ghosts; the third switches the setting off and on. GameConfig's settings are
 * static, so they are put back after each use.
 */
using System.Text.Json;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Replay;
using Zorvek.Game.Tests.Replay;

namespace Zorvek.Game.Tests.Daily;

/// <summary>Ghosts in a daily run: drawn in their track's pose at every frame, where the runner
/// they were recorded from was; never touching anything, so a run with ghosts is the run without;
/// and drawing nothing once the setting is off.</summary>
public class GhostRunTests
{
    /// <summary>
    /// One fixed course for all the runs, so two recordings differ only by their keys and ghosts.
    /// </summary>
    private static readonly DailyCourse Course = DailyCourse.For(new DateOnly(2027, 1, 4));

    /// <summary>A scripted daily run, recorded; <paramref name="atTheMenu"/> runs at the day's menu.</summary>
    private static ReplayFile RecordDaily(Action<GameSession>? atTheMenu = null, Key[]? keys = null) =>
        RecordedPlay.Record(s =>
        {
            s.Game.LoadDaily(Course);
            // The frames let the daily load take hold, so the wait that follows is for the new
            // scene's menu and not the one still up.
            s.Host.RunFrames(2);
            s.WaitForMainMenu();
            // Called with the day's scene loaded and the run not yet started, which is when ghosts
            // have to be added to be there from the first frame.
            atTheMenu?.Invoke(s);
            RecordedPlay.StartRun(s);
            RecordedPlay.Keys(s, keys ?? [Key.Up, Key.Right, Key.Up, Key.Down]);
            RecordedPlay.WaitForGameOver(s);
            RecordedPlay.GoHome(s);
        }, frameTimes: RecordedPlay.VaryingFrame);

    /// <summary>The ghost track a server makes of the run, re-simulating it.</summary>
    private static GhostTrack GhostOf(ReplayFile run)
    {
        // Kept so the finally can restore the settings after the re-simulation, even when the
        // verdict is not ok.
        var settings = GameConfig.Settings;
        try
        {
            using var answer = JsonDocument.Parse(ReplayCheck.VerifyWithGhost(run.Encode(), CancellationToken.None));
            Assert.Equal("ok", answer.RootElement.GetProperty("verdict").GetString());
            return GhostTrack.Decode(answer.RootElement.GetProperty("ghost").GetBytesFromBase64());
        }
        finally { GameConfig.Apply(settings); }
    }

    [Fact]
    public void A_ghost_stands_at_every_frame_in_its_tracks_pose_where_the_runner_it_was_recorded_from_was()
    {
        var run = RecordDaily();
        var track = GhostOf(run);
        // The track must be long and must contain a collapsed pose, so that the second half of the
        // test has both running and dead frames to compare.
        Assert.True(track.FrameCount > 300, $"a track of {track.FrameCount} frames");
        Assert.Contains(Enumerable.Range(0, track.FrameCount), i => track.PoseAt(i).Collapsed);

        // The run watched again with its own ghost beside it: the two must coincide frame by frame.
        var settings = GameConfig.Settings;
        var runtime = ReplayCheck.NewRuntime();
        var (file, header) = ReplaySession.Read(run.Encode());
        var session = ReplaySession.Open(runtime, file, header);
        try
        {
            var host = new HeadlessHost(runtime, new HostOptions { Playback = session.Player });
            GhostRunner? ghost = null;
            int compared = 0, collapsed = 0;
            // Ends when the recording is used up or has diverged. The frame limit, recorded frames
            // plus the allowed warm-up plus 2, stops a playback that does neither.
            while (!session.Player.Done && session.Player.Divergence == null && host.Frame < file.FrameCount + ReplayPlayer.MaxWarmUpFrames + 2)
            {
                host.RunFrame();
                // Added once, at the first frame where the daily course is set. The scene before
                // that is the ordinary menu's, which the daily load replaces.
                if (ghost == null && DailyGhosts._instance_ is { } ghosts && GameController.__instance__?.__daily_course != null)
                    ghost = ghosts.Add("Self", track, DailyGhosts.OwnTint);
                // Frames are skipped while there is no live ghost, while its track has not begun
                // (a negative frame), or while the runner is idle.
                if (ghost == null || ghost.IsDestroyed || ghost.Frame < 0 || RunnerHandler._instance_ is not { _idle: false } runner) continue;
                var pose = track.PoseAt(ghost.Frame);
                Assert.Equal(pose, ghost.Pose);
                var drawn = runner.Transform.DrawnPosition;
                var at = ghost.Transform.Position;
                Assert.True(Math.Abs(at.X - drawn.X) <= 0.0026f && Math.Abs(at.Y - drawn.Y) <= 0.0026f,
                    $"frame {host.Frame}: the ghost stands at ({at.X}, {at.Y}), the runner at ({drawn.X}, {drawn.Y})");
                Assert.Equal(-GhostFigure.DepthBehind, at.Z);
                // The ghost's figure is hidden exactly while the runner is dead.
                Assert.Equal(runner._dead, !ghost._figure!.ActiveSelf);
                // With no enabled animation state there is no clip to compare, so such a frame is
                // checked by position only.
                if (runner._animation!.States.FirstOrDefault(st => st.Enabled) is { } playing)
                    Assert.True(track.ClipNames[pose.Clip] == playing.Name && Math.Abs(playing.Time - pose.ClipTime) <= 0.0006f,
                        $"frame {host.Frame}: the ghost plays {track.ClipNames[pose.Clip]} at {pose.ClipTime}, the runner {playing}");
                compared++;
                if (runner._dead) collapsed++;
            }
            Assert.Equal("ok", session.Verdict());
            // Without these counts a ghost that was never added would let the loop pass with
            // nothing compared.
            Assert.True(compared > 300 && collapsed > 0, $"{compared} frames compared, {collapsed} of them collapsed");
            Assert.Equal(0, GhostFigure.PhysicsComponents(ghost!.SceneObject));
        }
        finally
        {
            // Runs after a failed assertion too. The runtime is shut down first, while the session
            // it was playing still exists.
            runtime.Shutdown();
            session.Dispose();
            GameConfig.Apply(settings);
        }
    }

    [Fact]
    public void A_daily_run_with_two_ghosts_comes_to_the_same_state_as_without_and_its_replay_verifies_without_them()
    {
        // Other keys than the default, so the leader's ghost takes a path different from the
        // player's own.
        var leader = GhostOf(RecordDaily(keys: [Key.Up, Key.Up, Key.Right]));
        var without = RecordDaily();
        var own = GhostOf(without);
        var shown = new List<GhostRunner>();
        // The same default keys as the run without ghosts, so a difference in the final hash could
        // come only from the two ghosts added here.
        var with = RecordDaily(s =>
        {
            shown.Add(DailyGhosts._instance_!.Add("Leader", leader, DailyGhosts.LeaderTint));
            shown.Add(DailyGhosts._instance_!.Add("Self", own, DailyGhosts.OwnTint));
        });

        Assert.Equal(StateHasher.Hex(without.FinalHash), StateHasher.Hex(with.FinalHash));
        Assert.Equal(without.FrameCount, with.FrameCount);
        // Both ghosts must have moved well into their tracks; equal hashes would mean little if
        // they had stood still.
        Assert.All(shown, g => Assert.True(g.Frame > 100, $"the ghost {g._name} got to frame {g.Frame} only"));
        Assert.All(shown, g => Assert.Equal(0, GhostFigure.PhysicsComponents(g.SceneObject)));
        // What a server plays, with no ghosts: the same run.
        Assert.Equal(own.Encode(), GhostOf(with).Encode());
    }

    [Fact]
    public void With_the_setting_off_the_ghosts_and_their_labels_draw_nothing_and_come_back_when_it_is_on()
    {
        var before = GameConfig.Settings.Get(SettingKeys.Ghosts)!;
        try
        {
            using var s = new GameSession();
            s.WaitForMainMenu();
            s.Game.LoadDaily(Course);
            s.Host.RunFrames(2);
            s.WaitForMainMenu();
            var track = new GhostTrack();
            // A track of a single frame, 3 units ahead of the runner and not collapsed, which
            // gives the marker its +3 m.
            track.Add(0, new GhostPose(RunnerHandler._instance_!.Transform.Position.X + 3f, 0.5f, 0f, track.ClipIndex("Run"), 0.1f, false));
            var ghost = DailyGhosts._instance_!.Add("Leader", track, DailyGhosts.LeaderTint);
            s.Host.RunFrames(3);
            // See-through, in materials of its own: the runner's stay as they are.
            var renderers = new List<MeshRenderer>();
            // Inactive children are included so that hidden cubes are checked as well.
            ghost.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
            var runners = new List<MeshRenderer>();
            RunnerHandler._instance_!.SceneObject.GetComponentsInChildren(runners, includeInactive: true);
            // Assert.All passes on an empty list, so the count is checked first.
            Assert.True(renderers.Count > 20, $"{renderers.Count} cubes");
            Assert.All(renderers, r => Assert.True(r.SharedMaterial.Transparent && runners.All(o => o.SharedMaterial != r.SharedMaterial), r.SharedMaterial.Name));
            Assert.All(RunnerHandler._instance_._cubeHandlers, c => Assert.False(c.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial.Transparent));
            var labels = s.Runtime.Find("Ghost labels")!;
            Assert.Equal((true, true, "+3 m"), (Drawn(ghost.SceneObject), Drawn(labels), Marker()));

            // Off comes first and on second, so the last pass shows that the same ghost and labels
            // return without being added again.
            foreach (var (setting, drawn) in new[] { ("false", false), ("true", true) })
            {
                GameConfig.Settings.Set(SettingKeys.Ghosts, setting, s.Runtime.Log);
                s.Host.RunFrames(2);
                Assert.True((drawn, drawn) == (Drawn(ghost.SceneObject), Drawn(labels)), $"ghosts {setting}");
            }

            string Marker()
            {
                var found = new List<UILabel>();
                labels.GetComponentsInChildren(found);
                // Single throws unless exactly one label is named Marker, so a missing or doubled
                // marker fails here.
                return found.Single(l => l.SceneObject.Name == "Marker").Text;
            }
        }
        finally { GameConfig.Settings.Set(SettingKeys.Ghosts, before, new EngineLog()); }
    }

    // Anything under the object that would be drawn: a renderer or a label in an active hierarchy.
    private static bool Drawn(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        var labels = new List<UILabel>();
        root.GetComponentsInChildren(renderers);
        root.GetComponentsInChildren(labels);
        // One active renderer or label is enough; a tree with neither counts as not drawn.
        return renderers.Any(r => r.IsActiveAndEnabled) || labels.Any(l => l.IsActiveAndEnabled);
    }
}
