using Zorvek.Engine;
using Zorvek.Engine.Replay;

namespace Zorvek.Game.Tests.Replay;

/// <summary>Runs played the same way give the same final state hash as they always have: a change
/// that alters the simulation (a moved number, a figure or a table read differently) shows here,
/// and one that means to change it updates these values on purpose.</summary>
public class PinnedRunTests
{
    [Theory]
    [InlineData(0, "37092ef9d3fbea79 1067 49.75")]
    [InlineData(1, "3e2e03092b5ef39f 1067 49.75")]
    [InlineData(2, "48967378de3d40e6 1067 49.75")]
    [InlineData(3, "c8bb460d97df33db 1067 49.75")]
    public void A_scripted_run_in_each_world_ends_on_its_pinned_state_hash(int envIndex, string pinned)
    {
        var replay = RecordedPlay.Record(s =>
        {
            RecordedPlay.StartRun(s);
            RecordedPlay.Keys(s, Key.Up, Key.Right, Key.Up, Key.Down, Key.Up);
            RecordedPlay.WaitForGameOver(s);
            RecordedPlay.GoHome(s);
        }, envIndex: envIndex, frameTimes: RecordedPlay.VaryingFrame);
        var summary = RunSummary.Decode(replay.GameSummary);
        Assert.Equal(pinned, $"{StateHasher.Hex(replay.FinalHash)} {replay.FrameCount} {summary.Distance:0.00}");
    }

    [Fact]
    public void A_bot_run_ends_on_its_pinned_state_hash()
    {
        var replay = RecordedPlay.Record(s =>
        {
            var pilot = Bot.BotTrack.Pilot(s, reactionSeconds: 0.2f, revive: false);
            s.WaitUntil(() => pilot.Runs >= 1, 20000, "the bot's first run to end");
        }, envIndex: 2, frameTimes: RecordedPlay.VaryingFrame, maxRunFrames: 30000);
        var summary = RunSummary.Decode(replay.GameSummary);
        Assert.Equal("cc12ed86ac0ec05c 4074 308.79", $"{StateHasher.Hex(replay.FinalHash)} {replay.FrameCount} {summary.Distance:0.00}");
    }
}
