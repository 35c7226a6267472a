using System.Collections.Concurrent;
using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Zorvek.Engine.Replay;
using Zorvek.Game;
using Zorvek.Server.Endpoints;
using Zorvek.Server.Runs;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Bench;

/// <summary>
/// Players submitting recorded runs beside the mixed load, at a steady pace: each submission is a
/// registered player's, on a fresh ticket with the run's seed, put in the store as issued as long
/// before as the run's frames after its ticket take (so it is neither slowed nor too fast), and the
/// replay re-pointed at it. Times each "submit_run/" answer, then asks "run_verdict/" until the
/// verdict and times the submission to its verdict. The players are registered by "register_user/"
/// and taken off the board again at the end.
/// </summary>
internal sealed class Submissions : IAsyncDisposable
{
    public const string NamePrefix = "sb";

    private readonly HttpClient _http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 16, UseProxy = false }) { Timeout = TimeSpan.FromSeconds(60) };
    private readonly Uri _baseUrl;
    private readonly IRunTicketStore _tickets;
    private readonly IAsyncDisposable _store;
    private readonly Func<DbConnection> _connect;
    private readonly (string Name, string Hash, string Token, long Id)[] _players;
    private readonly (string Name, ReplayFile File, long Seed, double Seconds)[] _runs;
    private readonly Latencies _submit = new(10_000), _verdict = new(10_000);
    private readonly ConcurrentDictionary<string, int> _verdicts = new(StringComparer.Ordinal);
    private readonly List<Task> _waits = [];
    private int _sent, _failed;
    private string? _redis;
    private string _board = "";

    private Submissions(Uri baseUrl, IRunTicketStore tickets, IAsyncDisposable store, Func<DbConnection> connect,
        (string, string, string, long)[] players, (string, ReplayFile, long, double)[] runs)
    {
        _baseUrl = baseUrl;
        _tickets = tickets;
        _store = store;
        _connect = connect;
        _players = players;
        _runs = runs;
    }

    /// <summary>Reads the runs and registers the players; the store is the board's own (its tickets).</summary>
    public static async Task<Submissions> PrepareAsync(Uri baseUrl, IEnumerable<string> replayFiles, int playerCount, string prefix, string suffix,
        string? postgres, string sqlitePath, string? redis, string board)
    {
        var runs = replayFiles.Select(path =>
        {
            byte[] bytes = File.ReadAllBytes(path);
            var read = SubmittedReplay.Read(bytes);
            if (read.Ticket is not { } ticket) throw new InvalidOperationException($"{path} was played without a ticket: it cannot be submitted");
            return (Path.GetFileName(path), read.File, ticket.Seed, read.SecondsAfterTicket);
        }).ToArray();
        IUserStore users;
        IAsyncDisposable owned;
        Func<DbConnection> connect;
        if (postgres != null)
        {
            var store = await PostgresUserStore.OpenAsync(postgres);
            (users, owned) = (store, store);
            connect = () => new Npgsql.NpgsqlConnection(postgres);
        }
        else
        {
            var store = SqliteUserStore.Open(sqlitePath);
            (users, owned) = (store, store);
            connect = () => new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={sqlitePath}");
        }
        var players = new (string, string, string, long)[playerCount];
        using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false });
        for (int i = 0; i < playerCount; i++)
        {
            string name = string.Create(CultureInfo.InvariantCulture, $"{NamePrefix}{Environment.ProcessId % 100_000:D5}{i:D4}");
            string hash = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(prefix + name + suffix)));
            using var content = new FormUrlEncodedContent([new("web_data", Request(name, hash, ""))]);
            using var response = await http.PostAsync(new Uri(baseUrl, "register_user/"), content);
            string body = await response.Content.ReadAsStringAsync();
            using var json = JsonDocument.Parse(body);
            if (!json.RootElement.TryGetProperty("token", out var token)) throw new InvalidOperationException($"register_user/ gave no token: {body}");
            var user = await users.FindAsync(NameRules.Key(name)) ?? throw new InvalidOperationException($"{name} is not in the store after registering");
            players[i] = (name, hash, token.GetString()!, user.Id);
        }
        return new Submissions(baseUrl, (IRunTicketStore)users, owned, connect, players, runs) { _redis = redis, _board = board };
    }

    /// <summary>Submits at <paramref name="perSecond"/> until <paramref name="stop"/> says so, the
    /// players and the runs taken in turn.</summary>
    public async Task RunAsync(double perSecond, Func<bool> stop)
    {
        var clock = Stopwatch.StartNew();
        double intervalMs = 1000.0 / perSecond, nextMs = 0;
        for (int n = 0; !stop(); n++)
        {
            double waitMs = nextMs - clock.Elapsed.TotalMilliseconds;
            if (waitMs > 1) await Task.Delay(TimeSpan.FromMilliseconds(waitMs));
            nextMs += intervalMs;
            if (stop()) break;
            var player = _players[n % _players.Length];
            var run = _runs[n % _runs.Length];
            string ticketId = Guid.NewGuid().ToString("N");
            await _tickets.AddTicketAsync(new RunTicketRecord(ticketId, player.Id, run.Seed, DateTimeOffset.UtcNow - TimeSpan.FromSeconds(run.Seconds + 1), null));
            string replay = Convert.ToBase64String(OnTicket(run.File, ticketId).Encode());
            _sent++;
            // Each submission and the wait for its verdict go on beside the next ones.
            _waits.Add(SubmitAsync(player, ticketId, replay));
        }
    }

    private async Task SubmitAsync((string Name, string Hash, string Token, long Id) player, string ticketId, string replay)
    {
        long t0 = Stopwatch.GetTimestamp();
        string submission, verdict;
        try
        {
            using var content = new FormUrlEncodedContent([new("web_data", Request(player.Name, player.Hash, player.Token, ticketId, replay))]);
            using var response = await _http.PostAsync(new Uri(_baseUrl, "submit_run/"), content);
            string body = await response.Content.ReadAsStringAsync();
            double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            using var json = JsonDocument.Parse(body);
            if (response.StatusCode != HttpStatusCode.OK || !json.RootElement.TryGetProperty("verdict", out var v))
            {
                Interlocked.Increment(ref _failed);
                Count($"{(int)response.StatusCode} {json.RootElement.GetProperty("status").GetString()}");
                return;
            }
            lock (_submit) _submit.Add(us);
            submission = json.RootElement.GetProperty("submission").GetString()!;
            verdict = v.GetString()!;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            Interlocked.Increment(ref _failed);
            Count("no answer");
            return;
        }
        var patience = Stopwatch.StartNew();
        while (verdict == Verdict.Queued && patience.Elapsed < TimeSpan.FromMinutes(3))
        {
            await Task.Delay(50);
            try
            {
                using var content = new FormUrlEncodedContent([new("web_data", Request(player.Name, player.Hash, player.Token, submission: submission))]);
                using var response = await _http.PostAsync(new Uri(_baseUrl, "run_verdict/"), content);
                using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
                if (json.RootElement.TryGetProperty("verdict", out var v)) verdict = v.GetString()!;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException) { }
        }
        if (verdict != Verdict.Queued) lock (_verdict) _verdict.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        Count(verdict);
    }

    private void Count(string what) => _verdicts.AddOrUpdate(what, 1, (_, n) => n + 1);

    /// <summary>Waits for the verdicts of everything sent (each gives up after 3 minutes) and prints the figures.</summary>
    public async Task ReportAsync(double perSecond)
    {
        await Task.WhenAll(_waits);
        string runs = string.Join(", ", _runs.Select(r => $"{r.Name} ({r.File.TimeAfter(0).Seconds / 60:0.0} min)"));
        Console.WriteLine($"  submit_run/ at {perSecond:0.##}/s from {_players.Length} players, runs {runs}: {_sent} sent, {_failed} refused or unanswered");
        Console.WriteLine($"    answer:            n={_submit.Count} p50={_submit.Percentile(50) / 1000:0.0} ms p99={_submit.Percentile(99) / 1000:0.0} ms max={_submit.Percentile(100) / 1000:0.0} ms");
        Console.WriteLine($"    to the verdict:    n={_verdict.Count} p50={_verdict.Percentile(50) / 1000:0} ms p99={_verdict.Percentile(99) / 1000:0} ms max={_verdict.Percentile(100) / 1000:0} ms");
        Console.WriteLine($"    verdicts: {string.Join(", ", _verdicts.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key}: {v.Value}"))}");
    }

    private static string Request(string name, string hash, string token, string? ticket = null, string? replay = null, string? submission = null) =>
        JsonSerializer.Serialize(new { username = name, hash, score = 0, distance = 0, pageNo = 0, mobileNum = "", email = "", password = "", token, ticket, replay, submission });

    /// <summary>The recording with its ticket's id changed (its seed, and so the run, the same).</summary>
    private static ReplayFile OnTicket(ReplayFile file, string ticketId)
    {
        var header = RunHeader.Decode(file.GameHeader);
        return new ReplayFile
        {
            BuildId = file.BuildId, Start = file.Start, GameHeader = (header with { Ticket = header.Ticket! with { Id = ticketId } }).Encode(),
            FrameCount = file.FrameCount, Frames = file.Frames, Checkpoints = file.Checkpoints, FinalHash = file.FinalHash, GameSummary = file.GameSummary,
        };
    }

    /// <summary>Takes the bench's players off the board again, with their tickets, submissions and
    /// verified runs, so the seeded board is as it was for the next run.</summary>
    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        await _store.DisposeAsync();
        await using var connection = _connect();
        await connection.OpenAsync();
        string mine = $"(SELECT id FROM users WHERE username LIKE '{NamePrefix}%')";
        foreach (string table in new[] { "verified_runs", "run_submissions", "run_tickets" })
        {
            await using var delete = connection.CreateCommand();
            delete.CommandText = $"DELETE FROM {table} WHERE user_id IN {mine};";
            await delete.ExecuteNonQueryAsync();
        }
        await using var users = connection.CreateCommand();
        users.CommandText = $"DELETE FROM users WHERE username LIKE '{NamePrefix}%';";
        await users.ExecuteNonQueryAsync();
        if (_redis == null) return;
        // The shared order still names them: it is dropped, and the next servers build it again from the store.
        using var client = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(_redis);
        await client.GetDatabase().KeyDeleteAsync([$"{{{_board}}}:order", $"{{{_board}}}:members", $"{{{_board}}}:meta"]);
    }
}
