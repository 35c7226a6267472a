/*
 * Records runs played in a headless session, then has a separate process of the game simulate each
 * again and compares the results. A theory names a scenario, its entry in the dictionary calls
 * RecordedPlay.Record with a play and its settings, and ReplayVerifier runs the executable on the
 * file that comes back. The recording supplies the expected hash, and for the named plays the
 * frame count, deaths and coins too. A second theory does the same at three fixed frame rates,
 * checking exit code and final hash.
 */
using Zorvek.Engine;
using Zorvek.Engine.Replay;

namespace Zorvek.Game.Tests.Replay;

/// <summary>Runs played in the game and recorded re-simulate in a fresh process of the game to the
/// same state hash at every checkpoint and at the end, with the same distance, coins and deaths.</summary>
public class RecordedPlayTests
{
    /// <summary>
    /// Only the names go to the theory; the delegates stay in the dictionary and are looked up by
    /// name. Being a property with a body, it reads s_plays on access; an initialised static here
    /// would run before the field below is set and find null.
    /// </summary>
    public static TheoryData<string> Plays => new(s_plays.Keys);

    /// <summary>
    /// Each value is a factory, so a run is played only when its own test asks for it. Record keeps
    /// waiting after the play returns until the recording is kept, so a play has to bring the run
    /// to its end and let the game go home.
    /// </summary>
    private static readonly Dictionary<string, Func<ReplayFile>> s_plays = new()
    {
        ["keys, beach"] = () => RecordedPlay.Record(s =>
        {
            RecordedPlay.StartRun(s);
            RecordedPlay.Keys(s, Key.Up, Key.Right, Key.Up, Key.Down);
            RecordedPlay.WaitForGameOver(s);
            RecordedPlay.GoHome(s);
        }, envIndex: 0, frameTimes: RecordedPlay.VaryingFrame),
        ["gamepad, volcano, after a restart"] = () => RecordedPlay.Record(s =>
        {
            s.Host.RunFrames(20);
            s.Host.PressButton(GamepadButton.Start);
            s.WaitUntil(() => RunnerHandler._instance_ is { _idle: false }, 600, "the run to start");
            // The panel is checked before each press, so once the game is over no further button
            // reaches it; the play then leaves the panel by its own press below.
            for (int i = 0; i < 20 && s.UI._upUIPanel != UIController.UIPanel.gameOver; i++)
            {
                s.Host.PressButton(i % 3 == 0 ? GamepadButton.DpadRight : GamepadButton.FaceDown);
                s.Host.RunFrames(31);
            }
            RecordedPlay.WaitForGameOver(s);
            s.Host.RunFrames(40);
            s.Host.PressButton(GamepadButton.FaceRight);
        }, envIndex: 1, frameTimes: RecordedPlay.VaryingFrame, afterRestart: true),
        ["touch swipes, industrial"] = () => RecordedPlay.Record(s =>
        {
            s.Host.RunFrames(20);
            s.Host.Tap(new System.Numerics.Vector2(640, 420));
            s.WaitUntil(() => RunnerHandler._instance_ is { _idle: false }, 600, "the run to start");
            for (int i = 0; i < 16 && s.UI._upUIPanel != UIController.UIPanel.gameOver; i++)
            {
                s.Host.Swipe(i % 3 == 1 ? 0 : 90, 160);
                s.Host.RunFrames(34);
            }
            RecordedPlay.WaitForGameOver(s);
            RecordedPlay.GoHome(s);
        }, envIndex: 2, device: DeviceKind.Handheld, frameTimes: RecordedPlay.VaryingFrame),
        ["a pause, underwater"] = () => RecordedPlay.Record(s =>
        {
            RecordedPlay.StartRun(s);
            s.Host.RunFrames(90);
            s.Host.PressKey(Key.P);
            s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.pause, 120, "the pause panel");
            s.Host.RunFrames(60);
            s.Host.PressKey(Key.P);
            // Waiting for the hud keeps the coming key presses out of the pause panel.
            s.WaitUntil(() => s.UI._upUIPanel == UIController.UIPanel.hud, 300, "the run to resume");
            RecordedPlay.Keys(s, Key.Up, Key.Up, Key.Right);
            RecordedPlay.WaitForGameOver(s);
            RecordedPlay.GoHome(s);
        }, envIndex: 3, frameTimes: RecordedPlay.VaryingFrame),
        ["a revive by coins"] = () => RecordedPlay.Record(s =>
        {
            RecordedPlay.StartRun(s);
            RecordedPlay.WaitForGameOver(s);
            s.Host.RunFrames(40);
            // Read before the key goes down, as the payment is recognised by the total falling
            // below this value.
            int coins = s.Game.__game_data__.__total_coin;
            s.Host.PressKey(Key.Enter); // the panel's main action: revive, for coins
            s.WaitUntil(() => s.Game.__game_data__.__total_coin < coins, 120, "the revive to be paid for");
            // The first game-over panel has to be gone before the next wait; otherwise
            // WaitForGameOver would be met at once by the old panel and the revived part of the
            // run would be cut off.
            s.WaitUntil(() => s.UI._upUIPanel != UIController.UIPanel.gameOver, 300, "the game-over panel to go");
            RecordedPlay.WaitForGameOver(s);
            RecordedPlay.GoHome(s);
        }, envIndex: 0, frameTimes: RecordedPlay.VaryingFrame),
        ["the second run of a session"] = () => RecordedPlay.Record(s =>
        {
            RecordedPlay.StartRun(s);
            RecordedPlay.Keys(s, Key.Up, Key.Right, Key.Up);
            RecordedPlay.WaitForGameOver(s);
            RecordedPlay.GoHome(s);
        }, envIndex: 0, frameTimes: RecordedPlay.VaryingFrame, afterARun: true),
        ["the bot's second run of a session"] = () =>
        {
            // With afterARun, Record calls the play twice. The pilot is held outside it so that
            // the second call goes on with the same one instead of attaching another to the
            // session.
            Zorvek.Game.Bot.BotPilot? pilot = null;
            return RecordedPlay.Record(s =>
            {
                pilot ??= Bot.BotTrack.Pilot(s, reactionSeconds: 0.2f);
                // The count is taken anew on each call, so each waits for one more run than the
                // pilot already had: above 0 the first time if it starts at 0, above 1 the next.
                int runs = pilot.Runs;
                s.WaitUntil(() => pilot.Runs > runs, 600, "the bot's run to start");
            }, envIndex: 0, frameTimes: RecordedPlay.VaryingFrame, afterARun: true, maxRunFrames: 40000);
        },
        ["the tutorial, played by the bot"] = () => RecordedPlay.Record(s =>
        {
            var pilot = Bot.BotTrack.Pilot(s, reactionSeconds: 0.2f, revive: false);
            s.WaitUntil(() => pilot.Runs >= 1, 12000, "the bot's first run to end");
        }, envIndex: 0, trained: false, frameTimes: RecordedPlay.VaryingFrame, maxRunFrames: 20000),
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_recorded_play_re_simulates_in_a_fresh_process_to_the_same_hashes(string play)
    {
        var replay = s_plays[play]();
        var summary = RunSummary.Decode(replay.GameSummary);
        // Guards against an empty success: a play that never got going could still match its own
        // replay.
        Assert.True(summary.Deaths >= 1 && replay.FrameCount > 300, $"the play did not get to a death: {summary}, {replay.FrameCount} frames");
        // Integer division, as frames after the last full interval get no checkpoint. With one
        // every 60 frames, a run of 1067 has 17, and its last 47 frames are covered by the final
        // hash alone.
        Assert.Equal(replay.FrameCount / ReplayFile.CheckpointEvery, replay.Checkpoints.Length);

        var result = ReplayVerifier.Run(replay);
        // Checked first because its message prints the raw output; Verdict and Hash parse that
        // output as JSON and would throw if the process had failed without writing any.
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal("ok", result.Verdict);
        Assert.Equal(StateHasher.Hex(replay.FinalHash), result.Hash);
        Assert.Equal(replay.FrameCount, result.Json.GetProperty("frames").GetInt32());
        Assert.Equal(summary.Deaths, result.Json.GetProperty("deaths").GetInt32());
        Assert.Equal(summary.Coins, result.Json.GetProperty("coins").GetInt32());
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_run_recorded_at_a_frame_rate_re_simulates_to_its_own_hash(int fps)
    {
        var replay = RecordedPlay.Record(s =>
        {
            RecordedPlay.StartRun(s);
            RecordedPlay.Keys(s, Key.Up, Key.Right);
            // The limit is scaled to stay at 150 seconds of play: 4500 frames at 30 fps, 9000 at
            // 60 and 21600 at 144.
            RecordedPlay.WaitForGameOver(s, maxFrames: 9000 * fps / 60);
            RecordedPlay.GoHome(s);
        }, frameSeconds: 1f / fps);
        var result = ReplayVerifier.Run(replay);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal(StateHasher.Hex(replay.FinalHash), result.Hash);
    }
}
