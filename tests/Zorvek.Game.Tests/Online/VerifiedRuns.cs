using Zorvek.Engine;
using Zorvek.Engine.Replay;
using Zorvek.Game.Tests.Replay;
using Zorvek.Server.Stores;
using Zorvek.Server.Tests;

namespace Zorvek.Game.Tests.Online;

/// <summary>Runs played in the game against a real server, submitted and judged there.</summary>
internal static class VerifiedRuns
{
    public static async Task<string> RegisterAsync(TestServer server, string name) =>
        (await server.RegisterAsync(name)).Json.GetProperty("token").GetString()!;

    /// <summary>Plays one run as a registered player whose game talks to <paramref name="server"/>:
    /// the run takes a ticket there, and its recording is returned.</summary>
    public static ReplayFile RecordTicketedRun(TestServer server, string name, string token, DailyCourse? daily = null)
    {
        var folder = GameSession.NewDataFolder();
        var record = new GameData { __trained = true, __registered = true, __username = name, __hash_code = TestServer.HashOf(name), __token = token };
        Array.Fill(record.__training_flags, true);
        new GameDataFile(folder, new EngineLog()).Write(record);
        RunRecording? recording = null;
        try
        {
            using var o = new OnlineSession(server.Server.BaseUrl.ToString(), folder, beforeStart: rt => recording = new RunRecording(rt, null),
                hashPrefix: TestServer.Prefix, hashSuffix: TestServer.Suffix);
            o.Session.WaitForMainMenu();
            if (daily != null)
            {
                o.Game.LoadDaily(daily);
                o.Session.Host.RunFrames(2);
                o.Session.WaitForMainMenu();
            }
            o.WaitUntil(() => recording!.Ticket != null, "the ticket's seed to go in");
            RecordedPlay.StartRun(o.Session);
            RecordedPlay.Keys(o.Session, Key.Up, Key.Right, Key.Up, Key.Down);
            RecordedPlay.WaitForGameOver(o.Session);
            RecordedPlay.GoHome(o.Session);
            o.WaitUntil(() => recording!.LastRun != null, "the run's recording to be kept");
            var file = recording!.LastRun!;
            recording.Dispose();
            return file;
        }
        finally { try { Directory.Delete(folder, true); } catch (IOException) { } }
    }

    public static string Request(string name, string token, string? ticket = null, byte[]? replay = null, string? submission = null, string? player = null,
        string? day = null, int pageNo = 0) =>
        TestServer.RunRequestText(name, token, ticket, replay == null ? null : Convert.ToBase64String(replay), submission, player, day, pageNo);

    public static Task<Answer> SubmitAsync(TestServer server, string name, string token, string ticket, byte[] replay, string? day = null) =>
        server.PostFormAsync("submit_run/", Request(name, token, ticket, replay, day: day));

    /// <summary>The submission's verdict once it is no longer queued.</summary>
    public static async Task<Answer> VerdictAsync(TestServer server, string name, string token, string submission)
    {
        // Upper bound so a stuck worker fails the test instead of hanging it; not a timing assertion.
        var patience = DateTime.UtcNow + TimeSpan.FromSeconds(90);
        while (true)
        {
            var answer = await server.PostFormAsync("run_verdict/", Request(name, token, submission: submission));
            if (answer.Status != "success" || answer.Json.GetProperty("verdict").GetString() != "queued" || DateTime.UtcNow > patience) return answer;
            await Task.Delay(50);
        }
    }

    /// <summary>Submits and waits for the verdict; the answer of "submit_run/" when it was refused.</summary>
    public static async Task<Answer> JudgeAsync(TestServer server, string name, string token, string ticket, byte[] replay, string? day = null)
    {
        var submitted = await SubmitAsync(server, name, token, ticket, replay, day);
        if (submitted.Status != "success" || submitted.Json.GetProperty("verdict").GetString() != "queued") return submitted;
        return await VerdictAsync(server, name, token, submitted.Json.GetProperty("submission").GetString()!);
    }

    /// <summary>A fresh ticket with the recorded run's seed, issued to <paramref name="owner"/> at
    /// <paramref name="issued"/>: the same run can then be submitted again on it.</summary>
    public static async Task<string> TicketAsync(TestServer server, string owner, long seed, DateTimeOffset issued)
    {
        var user = await server.Server.Board.FindAsync(owner);
        string id = Guid.NewGuid().ToString("N");
        await ((IRunTicketStore)server.Server.Board.Store).AddTicketAsync(new RunTicketRecord(id, user!.Id, seed, issued, null));
        return id;
    }

    /// <summary>The recording with its ticket's id changed (its seed, and so the run, the same).</summary>
    public static ReplayFile OnTicket(ReplayFile file, string ticketId)
    {
        var header = RunHeader.Decode(file.GameHeader);
        return ReplayEdit.With(file, gameHeader: (header with { Ticket = header.Ticket! with { Id = ticketId } }).Encode());
    }

    /// <summary>The real time of the run's frames after its ticket's seed went in.</summary>
    public static double SecondsAfterTicket(ReplayFile file) => file.TimeAfter(RunHeader.Decode(file.GameHeader).Ticket!.Frame).Seconds;

    public static string Verdict(Answer answer) => answer.Json.TryGetProperty("verdict", out var v) ? v.GetString()! : answer.Status;
}
