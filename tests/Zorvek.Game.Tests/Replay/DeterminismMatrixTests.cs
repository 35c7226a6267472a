using Zorvek.Engine;
using Zorvek.Engine.Replay;

namespace Zorvek.Game.Tests.Replay;

/// <summary>One recorded run re-simulates to the same final state hash whatever code the JIT makes
/// of the game: tiered or not, with or without AVX2 and hardware intrinsics, without the
/// precompiled code of the framework.</summary>
public class DeterminismMatrixTests
{
    private static readonly Lazy<ReplayFile> s_run = new(() => RecordedPlay.Record(s =>
    {
        RecordedPlay.StartRun(s);
        RecordedPlay.Keys(s, Key.Up, Key.Right, Key.Down, Key.Up);
        RecordedPlay.WaitForGameOver(s);
        RecordedPlay.GoHome(s);
    }, envIndex: 1, frameTimes: RecordedPlay.VaryingFrame));

    [Theory]
    [InlineData("")]
    [InlineData("DOTNET_TieredCompilation=0")]
    [InlineData("DOTNET_EnableAVX2=0")]
    [InlineData("DOTNET_EnableHWIntrinsic=0")]
    [InlineData("DOTNET_ReadyToRun=0")]
    public void A_recorded_run_re_simulates_to_the_same_final_hash_under(string environment)
    {
        var env = new Dictionary<string, string>();
        if (environment.Length > 0) env[environment.Split('=')[0]] = environment.Split('=')[1];
        var result = ReplayVerifier.Run(s_run.Value, env);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal(StateHasher.Hex(s_run.Value.FinalHash), result.Hash);
    }
}
