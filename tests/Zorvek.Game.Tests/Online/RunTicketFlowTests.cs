using System.Text.Json;
using Zorvek.Engine;
using Zorvek.Engine.Replay;
using Zorvek.Game.Tests.Replay;

namespace Zorvek.Game.Tests.Online;

/// <summary>A registered player's run takes a ticket from our own server in the background; its
/// seed goes into the run's random state before the run starts, the replay's header carries it, and
/// the replay re-simulates to the same state hash. A run without a server is recorded as ever, with
/// no ticket.</summary>
public sealed class RunTicketFlowTests
{
    // Registers on the server and writes a record that holds the name, its hash and its token.
    internal static string RegisteredRecord(RealBoard board, string name)
    {
        string hash = new Zorvek.Server.Endpoints.RequestHash(OnlineSession.HashPrefix, OnlineSession.HashSuffix).Of(name);
        using var http = new HttpClient();
        using var form = new FormUrlEncodedContent([new("web_data", new RequestJson(name, hash).GetJson())]);
        var answer = http.PostAsync(new Uri(board.Server.BaseUrl, "register_user/"), form).GetAwaiter().GetResult();
        string token = JsonDocument.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement.GetProperty("token").GetString()!;
        var folder = GameSession.NewDataFolder();
        var record = new GameData { __trained = true, __registered = true, __username = name, __hash_code = hash, __token = token };
        Array.Fill(record.__training_flags, true);
        new GameDataFile(folder, new EngineLog()).Write(record);
        return folder;
    }

    private static void PlayOneRun(GameSession s)
    {
        RecordedPlay.StartRun(s);
        RecordedPlay.Keys(s, Key.Up, Key.Right, Key.Up, Key.Down);
        RecordedPlay.WaitForGameOver(s);
        RecordedPlay.GoHome(s);
    }

    [Fact]
    public void A_registered_players_run_mixes_in_the_servers_seed_before_it_starts_and_replays_to_the_same_hash()
    {
        using var board = RealBoard.Start();
        string folder = RegisteredRecord(board, "ticket runner");
        RunRecording? recording = null;
        try
        {
            using var o = new OnlineSession(board.Stub.BaseUrl, folder, beforeStart: rt => recording = new RunRecording(rt, null));
            o.Session.WaitForMainMenu();
            o.WaitUntil(() => recording!.Ticket != null, "the ticket's seed to go in");
            var asked = Assert.Single(board.Stub.To("start_run/"));
            Assert.Equal(64, asked.Json.GetProperty("token").GetString()!.Length);
            var ticket = recording!.Ticket!;
            Assert.True(ticket.Frame > 0);

            PlayOneRun(o.Session);
            o.WaitUntil(() => recording.LastRun != null, "the run's recording to be kept");
            var file = recording.LastRun!;
            Assert.Equal(ticket, recording.LastTicket);
            Assert.Equal(ticket, RunHeader.Decode(file.GameHeader).Ticket);
            recording.Dispose();

            var result = ReplayVerifier.Run(file);
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Equal("ok", result.Verdict);
            Assert.Equal(StateHasher.Hex(file.FinalHash), result.Hash);
            // What a server judges the run by: the ticket, that its seed went in before the start,
            // and the real time since, which is the frames' own.
            Assert.Equal(ticket.Id, result.Json.GetProperty("ticket").GetString());
            Assert.True(result.Json.GetProperty("ticket_before_start").GetBoolean());
            var frames = ReplayEdit.Frames(file);
            double since = frames.Skip(ticket.Frame).Sum(f => (double)f.Delta);
            Assert.Equal(since, result.Json.GetProperty("seconds_since_ticket").GetDouble(), 2);
            Assert.Equal(result.Json.GetProperty("distance").GetDouble(), result.Json.GetProperty("claimed_distance").GetDouble(), 1);

            // The seed is what the run came to: the same replay with another seed does not play to it.
            var forged = ReplayEdit.With(file, gameHeader: (RunHeader.Decode(file.GameHeader) with { Ticket = ticket with { Seed = ticket.Seed ^ 1 } }).Encode());
            Assert.NotEqual("ok", ReplayVerifier.Run(forged).Verdict);
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_run_without_a_server_is_recorded_as_ever_with_no_ticket()
    {
        var file = RecordedPlay.Record(PlayOneRun);
        Assert.Null(RunHeader.Decode(file.GameHeader).Ticket);
    }
}
