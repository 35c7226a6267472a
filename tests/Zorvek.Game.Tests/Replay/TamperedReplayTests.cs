using Zorvek.Engine;
using Zorvek.Engine.Replay;

namespace Zorvek.Game.Tests.Replay;

/// <summary>A recording changed anywhere re-simulates to another hash, found at the first checkpoint
/// after the change: an input a frame later, one frame's time, a value of the start.</summary>
public class TamperedReplayTests
{
    private static readonly Lazy<ReplayFile> s_run = new(() => RecordedPlay.Record(s =>
    {
        RecordedPlay.StartRun(s);
        RecordedPlay.Keys(s, Key.Up, Key.Right, Key.Up, Key.Down);
        RecordedPlay.WaitForGameOver(s);
        RecordedPlay.GoHome(s);
    }, frameTimes: RecordedPlay.VaryingFrame));

    private const byte Held = FrameInput.Held, Pressed = FrameInput.Pressed, Released = FrameInput.Released;

    // The frames (index from 0) of the jumps after the run's start, each with nothing happening in
    // the two frames after its release.
    private static List<int> Jumps(List<ReplayEdit.Frame> frames)
    {
        int enter = frames.FindIndex(f => (f.Input.Keys[(int)Key.Enter] & Pressed) != 0);
        var jumps = new List<int>();
        for (int i = enter + 30; i < frames.Count - 3; i++)
            if (frames[i].Input.Keys[(int)Key.Up] == (Held | Pressed) && frames[i + 1].Input.Keys[(int)Key.Up] == Released
                && frames[i + 2].Input.Keys[(int)Key.Up] == 0 && frames[i + 2].Input.TouchCount == 0)
                jumps.Add(i);
        Assert.True(jumps.Count > 0, "the recording has no jump");
        return jumps;
    }

    [Fact]
    public void The_untouched_recording_re_simulates_to_its_own_hashes()
    {
        var rebuilt = ReplayEdit.With(s_run.Value, ReplayEdit.Frames(s_run.Value));
        Assert.Equal(s_run.Value.Frames, rebuilt.Frames);
        var result = ReplayVerifier.Run(rebuilt);
        Assert.True(result.Verdict == "ok", result.ToString());
    }

    // A press read by the next fixed step either way changes nothing (the runner jumps in fixed
    // steps, and some frames take none): the first jump whose move changes the run must be found
    // at the checkpoint right after it, never later.
    [Fact]
    public void A_jump_pressed_one_frame_later_differs_at_the_first_checkpoint_after_it()
    {
        foreach (int jump in Jumps(ReplayEdit.Frames(s_run.Value)).Take(6))
        {
            var frames = ReplayEdit.Frames(s_run.Value);
            (frames[jump].Input.Keys[(int)Key.Up], frames[jump + 1].Input.Keys[(int)Key.Up], frames[jump + 2].Input.Keys[(int)Key.Up]) = (0, Held | Pressed, Released);
            var result = ReplayVerifier.Run(ReplayEdit.With(s_run.Value, frames));
            if (result.Verdict == "ok") continue;
            Assert.True(result.ExitCode == 1, result.ToString());
            Assert.StartsWith($"the state hash differs at frame {ReplayEdit.CheckpointAfter(jump + 2)}:", result.Verdict);
            return;
        }
        Assert.Fail("no jump of the recording changed the run when pressed a frame later");
    }

    [Theory]
    [InlineData(1f / 59f)]
    [InlineData(0.0166f)]
    public void One_frame_time_changed_differs_at_the_first_checkpoint_after_it(float seconds)
    {
        var frames = ReplayEdit.Frames(s_run.Value);
        int at = Jumps(frames)[0] - 7;
        Assert.NotEqual(seconds, frames[at].Delta);
        frames[at].Delta = seconds;
        AssertDiffersAt(ReplayEdit.With(s_run.Value, frames), ReplayEdit.CheckpointAfter(at + 1));
    }

    public static TheoryData<string> StartChanges => new(s_startChanges.Keys);

    private static readonly Dictionary<string, Func<ReplayFile, ReplayFile>> s_startChanges = new()
    {
        ["the clock a second on"] = f => ReplayEdit.With(f, start: f.Start with { Time = f.Start.Time with { Time = f.Start.Time.Time + 1 } }),
        ["the generator's state"] = f => ReplayEdit.With(f, start: f.Start with { Random = f.Start.Random with { W = f.Start.Random.W ^ 1 } }),
        ["the record's coins"] = f =>
        {
            var header = RunHeader.Decode(f.GameHeader);
            var record = GameDataCodec.Decode(header.Record, out _)!;
            record.__total_coin += 1;
            return ReplayEdit.With(f, gameHeader: (header with { Record = GameDataCodec.Encode(record) }).Encode());
        },
        ["the theme"] = f =>
        {
            var header = RunHeader.Decode(f.GameHeader);
            return ReplayEdit.With(f, gameHeader: (header with { EnvIndex = (header.EnvIndex + 1) % 4 }).Encode());
        },
    };

    [Theory]
    [MemberData(nameof(StartChanges))]
    public void A_start_value_changed_differs_at_the_first_checkpoint(string change) =>
        AssertDiffersAt(s_startChanges[change](s_run.Value), ReplayFile.CheckpointEvery);

    private static void AssertDiffersAt(ReplayFile tampered, int frame)
    {
        var result = ReplayVerifier.Run(tampered);
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.StartsWith($"the state hash differs at frame {frame}:", result.Verdict);
    }
}
