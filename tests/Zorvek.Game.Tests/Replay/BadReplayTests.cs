/*
 * Feeds damaged, foreign and mislabelled replay bytes to the verifier through a real file and
 * checks the refusal, then plays a good replay in this process and checks that the player's save
 * stays as it was. One short run is recorded on first use and shared, and the cases that need it
 * build their own bytes from it. The theory receives only case names and looks up the bytes and
 * the expected message in s_cases.
 */
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Replay;

namespace Zorvek.Game.Tests.Replay;

/// <summary>A file that is not a replay this build can play is refused with a message that says
/// why and exit code 2, and nothing is written; a replay that plays books nothing.</summary>
public class BadReplayTests
{
    private static readonly Lazy<ReplayFile> s_run = new(() => RecordedPlay.Record(s =>
    {
        RecordedPlay.StartRun(s);
        RecordedPlay.Keys(s, Key.Up, Key.Right);
        RecordedPlay.WaitForGameOver(s);
        RecordedPlay.GoHome(s);
    }));

    public static TheoryData<string> Cases => new(s_cases.Keys);

    /// <summary>
    /// Says is a piece of the expected message, and {0} in it stands for the claimed frame count.
    /// One frame too many and sixty too many are separate cases because they are refused with
    /// different messages, the first over the frames held, the second over the checkpoints.
    /// </summary>
    private static readonly Dictionary<string, (Func<ReplayFile, byte[]> Make, string Says)> s_cases = new()
    {
        ["truncated"] = (f => f.Encode()[..(f.Encode().Length / 2)], "truncated"),
        ["random bytes"] = (_ => RandomBytes(3000), "not a replay"),
        ["empty"] = (_ => [], "too short"),
        ["oversized"] = (_ => new byte[ReplayFile.MaxFileBytes + 1], "more than a replay's"),
        ["another format version"] = (f => { var b = f.Encode(); b[4] = 7; return b; }, "format version 7; this game reads version 2"),
        ["a damaged byte"] = (f => { var b = f.Encode(); b[b.Length / 2] ^= 0x40; return b; }, "damaged"),
        ["another build"] = (f => ReplayEdit.With(f, buildId: "0123456789abcdef").Encode(), "recorded by build 0123456789abcdef"),
        ["a frame more claimed than held"] = (f => ReplayEdit.With(f, frameCount: f.FrameCount + 1).Encode(), "claims {0} frames but the replay holds"),
        ["a minute more claimed than held"] = (f => ReplayEdit.With(f, frameCount: f.FrameCount + 60).Encode(), "checkpoints, but"),
        ["a run header that is not one"] = (f => ReplayEdit.With(f, gameHeader: [1, 9, 9]).Encode(), "the run's header"),
        ["a setting this game does not have"] = (f =>
        {
            // The header stays as recorded but for one appended setting, so the refusal has to
            // come from that setting's name.
            var h = RunHeader.Decode(f.GameHeader);
            return ReplayEdit.With(f, gameHeader: (h with { Settings = [.. h.Settings, ("warp_drive", "on")] }).Encode()).Encode();
        }, "\"warp_drive\", which this game does not have"),
    };

    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        var random = new GameRandom(99);
        for (int i = 0; i < n; i++) bytes[i] = (byte)random.Range(0, 256);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_replay_is_refused_with_why_and_exit_code_2_writing_nothing(string name)
    {
        var (make, says) = s_cases[name];
        // A run of 1200 frames gives 1201 here, the count the altered file claims; messages
        // without {0} are left as they are.
        says = says.Replace("{0}", (s_run.Value.FrameCount + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var folder = Path.Combine(Path.GetTempPath(), $"zorvek-bad-replay-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "run.zrp");
        File.WriteAllBytes(file, make(s_run.Value));
        var data = Path.Combine(folder, "data");
        try
        {
            var result = ReplayVerifier.Run(file, dataFolder: data);
            Assert.True(result.ExitCode == 2, result.ToString());
            Assert.Equal("", result.Output);
            Assert.Contains($"cannot play the replay {file}: ", result.Errors, StringComparison.Ordinal);
            Assert.Contains(says, result.Errors, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", result.Errors, StringComparison.Ordinal);
            // The data folder was named but not created, so finding only the replay shows that the
            // refused playback did not create it.
            Assert.Equal([file], Directory.GetFileSystemEntries(folder));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_replay_played_to_its_end_and_quit_books_nothing()
    {
        var (file, header) = ReplaySession.Read(s_run.Value.Encode());
        var folder = GameSession.NewDataFolder();
        var record = new GameData { __total_coin = 5 };
        new GameDataFile(folder, new EngineLog()).Write(record);
        var before = Snapshot(folder);
        var runtime = new Runtime { Host = { DataFolder = folder } };
        var session = ReplaySession.Open(runtime, file, header);
        try
        {
            var host = new HeadlessHost(runtime, new HostOptions { Playback = session.Player });
            while (!session.Player.Done) host.RunFrame();
            Assert.Equal("ok", session.Verdict());
            Assert.True(session.Played.Coins > 0, "the run picked up no coins, so banking them would not show");
            Assert.True(GameController.__instance__!.DataFile == null);
            // Quitting and shutting down come before the second snapshot so that a save made on
            // the way out would be caught.
            runtime.Host.QuitRequested = true;
            GameController.__instance__.Quit();
            runtime.Shutdown();
            Assert.Equal(before, Snapshot(folder));
        }
        finally
        {
            session.Dispose();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// One line per file, its path and its content in hex, sorted because GetFiles promises no
    /// order; an added, removed or changed file alters the text.
    /// </summary>
    private static string Snapshot(string folder) => string.Join('\n', Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal).Select(f => $"{Path.GetRelativePath(folder, f)} {Convert.ToHexString(File.ReadAllBytes(f))}"));
}
