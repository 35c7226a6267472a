using Zorvek.Engine;
using Zorvek.Engine.Replay;

namespace Zorvek.Game.Tests.Replay;

/// <summary>A copy of the recording taken while it goes on (what a run sent to be verified carries)
/// is a replay of its own: the frames up to the copy's frame, re-simulated in a fresh process to
/// "ok" and to the state hash the run had at that frame, while the recording plays on to its end.</summary>
public sealed class SnapshotReplayTests
{
    public enum When
    {
        // The panel is up, nothing is pressed and the frames are even: the recorder holds back a
        // steady stretch.
        AtTheGameOver,
        // The copy's last frame is one the recorder keeps a checkpoint at.
        OnACheckpointFrame,
        // A key went down in the copy's last frame.
        AsAKeyGoesDown,
    }

    [Theory]
    [InlineData(When.AtTheGameOver)]
    [InlineData(When.OnACheckpointFrame)]
    [InlineData(When.AsAKeyGoesDown)]
    public void A_copy_taken_mid_recording_replays_to_the_hash_of_its_last_frame(When when)
    {
        var folder = GameSession.NewDataFolder();
        var record = new GameData { __trained = true };
        Array.Fill(record.__training_flags, true);
        new GameDataFile(folder, new EngineLog()).Write(record);
        RunRecording? recording = null;
        ReplayFile? copy = null;
        ulong hashThen = 0;
        int framesThen = 0;
        try
        {
            using var s = new GameSession(folder, expectedFrames: 20000, beforeStart: rt => recording = new RunRecording(rt, null));
            if (when != When.AtTheGameOver) s.Host.FrameTimes = RecordedPlay.VaryingFrame;
            s.WaitForMainMenu();
            RecordedPlay.StartRun(s);
            void Take()
            {
                recording!.Snapshot(f => copy = f);
                // The copy comes as this frame completes, at the start of the next one.
                hashThen = RunStateHash.Of(s.Runtime);
                framesThen = recording.Recorder.Frames + 1;
            }
            switch (when)
            {
                case When.AtTheGameOver:
                    RecordedPlay.Keys(s, Key.Up, Key.Right, Key.Up);
                    RecordedPlay.WaitForGameOver(s);
                    s.Host.RunFrames(30);
                    Take();
                    break;
                case When.OnACheckpointFrame:
                    s.Host.RunFrames(90);
                    // The frame just run is complete once the next begins: it is the 60 × k-th.
                    s.WaitUntil(() => (recording!.Recorder.Frames + 1) % ReplayFile.CheckpointEvery == 0, 200);
                    Take();
                    break;
                case When.AsAKeyGoesDown:
                    s.Host.RunFrames(70);
                    s.Host.PressKey(Key.Up);
                    s.Host.RunFrame();
                    Take();
                    break;
            }
            s.Host.RunFrame();
            Assert.NotNull(copy);
            Assert.Equal(framesThen, copy!.FrameCount);
            Assert.Equal(StateHasher.Hex(hashThen), StateHasher.Hex(copy.FinalHash));
            if (when == When.OnACheckpointFrame) Assert.Equal(framesThen / ReplayFile.CheckpointEvery, copy.Checkpoints.Length);

            // The recording goes on: the run's own replay holds the copy's frames and more.
            RecordedPlay.Keys(s, Key.Up, Key.Right);
            RecordedPlay.WaitForGameOver(s);
            RecordedPlay.GoHome(s);
            s.WaitUntil(() => recording!.LastRun != null, 3000, "the run's recording to be kept");
            var whole = recording!.LastRun!;
            Assert.True(whole.FrameCount > copy.FrameCount);
            // Byte for byte the recording's first frames, as they would be written down had it ended there.
            var prefix = ReplayEdit.Frames(whole).Take(copy.FrameCount).ToList();
            Assert.Equal(ReplayEdit.With(whole, frames: prefix).Frames, copy.Frames);
            Assert.Equal(whole.Checkpoints.Take(copy.Checkpoints.Length), copy.Checkpoints);
            recording.Dispose();

            var result = ReplayVerifier.Run(copy);
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Equal("ok", result.Verdict);
            Assert.Equal(StateHasher.Hex(hashThen), result.Hash);
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }
}
