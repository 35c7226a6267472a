/*
 * Plays a real run, opens its replay inside the same session, and checks both the playback and
 * what is left after leaving it. One test goes in from the game-over panel and compares hash,
 * record file, coins and kept replays; the other goes in from the main menu and drives pause,
 * speed and exit by keyboard, gamepad and mouse. The recorder is attached before the session
 * starts. ReplayWatch.Current and ReplayBar.Instance are static, so each test leaves any open
 * replay in its finally block.
 */
using Zorvek.Engine;
using Zorvek.Engine.Replay;
using Zorvek.Game.Authoring;

namespace Zorvek.Game.Tests.Replay;

/// <summary>Watching a run from the game-over panel: the run plays again in the same game exactly as
/// it was played, nothing of it is booked, and leaving brings the player's own record and the main
/// menu back.</summary>
public class WatchInGameTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_over_panels_replay_plays_the_run_again_booking_nothing(bool afterRestart)
    {
        var folder = TrainedFolder();
        RunRecording? recording = null;
        using var s = new GameSession(folder, new ZorvekSceneOptions { EnvIndex = 2 }, expectedFrames: 20000,
            beforeStart: rt => recording = RunRecording.Attach(rt, folder));
        try
        {
            s.Host.FrameTimes = RecordedPlay.VaryingFrame;
            // The first wait lets the initial load reach the menu before restarting; the wait
            // below is then for the reloaded menu, where the recorded run begins.
            if (afterRestart) { s.WaitForMainMenu(); s.Restart(); }
            s.WaitForMainMenu();
            RecordedPlay.StartRun(s);
            RecordedPlay.Keys(s, Key.Up, Key.Right, Key.Up);
            RecordedPlay.WaitForGameOver(s);
            s.Host.RunFrames(40);
            var button = s.UI._gameOver!.GetComponent<UIGameOver>()!._watchReplayBttn!;
            Assert.True(button.SceneObject.ActiveInHierarchy, "the game-over panel offers no replay");
            var rect = button.GetComponent<UIRect>()!.Rect;
            s.Host.Click(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            s.WaitUntil(() => ReplayWatch.Current != null, 300, "the replay to start");
            var run = recording!.LastRun!;
            // The baseline is taken once the replay has started, when the run itself is already
            // booked and kept. A later change in the record file, the replay folder or the coins
            // would therefore come from watching.
            var saved = File.ReadAllBytes(s.RecordPath);
            var kept = Directory.GetFiles(Path.Combine(folder, "replays")).Order().ToArray();
            Assert.Contains(recording.LastPath, kept);
            int coins = s.Game.__game_data__.__total_coin;
            var watch = ReplayWatch.Current!;
            // The limit grows with the recording, leaving 2000 frames to spare beyond its own
            // length.
            s.WaitUntil(() => watch.Player.Done, run.FrameCount + 2000, "the replay to play to its end");
            Assert.Null(watch.Player.Divergence);
            Assert.Equal(StateHasher.Hex(run.FinalHash), StateHasher.Hex(watch.Player.Hash()));
            // Compared while the replay is still open, so a write made during playback is caught
            // before leaving; the coins and kept files are checked once home.
            Assert.Equal(saved, File.ReadAllBytes(s.RecordPath));

            s.Host.PressKey(Key.Escape);
            s.WaitForMainMenu();
            Assert.Null(ReplayWatch.Current);
            Assert.False(ReplayBooking.Active);
            Assert.Null(s.Runtime.Host.Playback);
            Assert.Equal(coins, s.Game.__game_data__.__total_coin);
            // Compared by reference: had the watched run been recorded as a new one, LastRun would
            // hold another object, even with equal contents.
            Assert.Same(run, recording.LastRun);
            Assert.Equal(kept, Directory.GetFiles(Path.Combine(folder, "replays")).Order().ToArray());
        }
        finally
        {
            ReplayWatch.Current?.Leave();
            recording?.Dispose();
            // The using declaration disposes only when the method ends, after this block. The
            // session is closed here so that it is done with the folder before the delete, which
            // means Dispose gets called twice.
            s.Dispose();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_best_run_is_watched_from_the_main_menu_with_the_keyboard_the_gamepad_and_the_mouse()
    {
        var folder = TrainedFolder();
        RunRecording? recording = null;
        using var s = new GameSession(folder, expectedFrames: 20000, beforeStart: rt => recording = RunRecording.Attach(rt, folder));
        try
        {
            s.WaitForMainMenu();
            var menu = s.UI._mainMenu!.GetComponent<UIMainMenu>()!;
            Assert.False(menu._bestRunBttn!.SceneObject.ActiveSelf, "a best run is offered before any was played");
            RecordedPlay.StartRun(s);
            RecordedPlay.WaitForGameOver(s);
            RecordedPlay.GoHome(s);
            s.WaitForMainMenu();
            Assert.True(menu._bestRunBttn.SceneObject.ActiveInHierarchy, "the main menu offers no best run");
            s.Host.RunFrames(20);
            ClickOn(s, menu._bestRunBttn.GetComponent<UIRect>()!);
            // Waits for the player to have started, not just for the replay to exist, as the
            // checks below count its frames.
            s.WaitUntil(() => ReplayWatch.Current is { Player.Started: true }, 300, "the best run to start playing");
            var watch = ReplayWatch.Current!;
            var bar = ReplayBar.Instance!;
            s.Host.RunFrames(30);

            s.Host.PressKey(Key.Space);
            s.Host.RunFrames(2);
            Assert.True(watch.Paused);
            // While paused the host runs 30 more frames, yet the replay's own frame must not move.
            int frame = watch.Player.Frame;
            s.Host.RunFrames(30);
            Assert.Equal(frame, watch.Player.Frame);
            s.Host.PressButton(GamepadButton.FaceDown);
            s.Host.RunFrames(2);
            Assert.False(watch.Paused);

            // One step up by key and one by gamepad, and the speed must then be 4, so both devices
            // act on the same setting.
            s.Host.PressKey(Key.Right);
            s.Host.RunFrames(2);
            s.Host.PressButton(GamepadButton.DpadRight);
            s.Host.RunFrames(2);
            Assert.Equal(4f, watch.Speed);
            frame = watch.Player.Frame;
            s.Host.RunFrames(30);
            // At speed 4, 30 host frames should play about 120 replay frames; the range allows 20
            // either way.
            Assert.InRange(watch.Player.Frame - frame, 100, 140);
            ClickOn(s, bar._speedButtons[0]);
            s.Host.RunFrames(2);
            Assert.Equal(0.5f, watch.Speed);
            ClickOn(s, bar._pauseButton!);
            s.Host.RunFrames(2);
            Assert.True(watch.Paused);

            // Leaves while paused, so going home must work without resuming first.
            s.Host.PressButton(GamepadButton.FaceRight);
            s.WaitForMainMenu();
            Assert.Null(ReplayWatch.Current);
            Assert.Null(ReplayBar.Instance);
            Assert.False(ReplayBooking.Active);
        }
        finally
        {
            ReplayWatch.Current?.Leave();
            recording?.Dispose();
            s.Dispose();
            Directory.Delete(folder, true);
        }
    }

    // A data folder with a record that has been through the tutorial.
    private static string TrainedFolder()
    {
        var folder = GameSession.NewDataFolder();
        var record = new GameData { __trained = true };
        Array.Fill(record.__training_flags, true);
        // Written before the session is created on this folder, so that the session finds a
        // trained record there.
        new GameDataFile(folder, new EngineLog()).Write(record);
        return folder;
    }

    private static void ClickOn(GameSession s, UIRect rect)
    {
        // The rectangle is read at the moment of the click and its centre is hit, so the tests
        // hold no screen positions of their own.
        var r = rect.Rect;
        s.Host.Click(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}
