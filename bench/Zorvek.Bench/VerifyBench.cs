using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Zorvek.Engine;
using Zorvek.Engine.Hosting;
using Zorvek.Engine.Replay;
using Zorvek.Game;
using Zorvek.Game.Authoring;
using Zorvek.Game.Bot;
using Zorvek.Server;
using Zorvek.Server.Runs;

namespace Zorvek.Bench;

/// <summary>
/// <c>--scene verify</c>: what the board's verifier workers cost. First ticketed runs of about the
/// lengths asked are recorded (within 15 %): the bot plays headless, as a registered player with plenty of coins
/// (so it revives) whose game takes its tickets from a leaderboard server in this process, with
/// frame times as a vsynced window gives them; of every run kept, the one nearest each length is
/// chosen (or they are read from <c>--replays DIR</c>, where <c>--save DIR</c> put them). Then
/// each run is re-simulated through <see cref="IsolatedGame"/>, as the server's workers do: on one
/// worker, then on W workers at once, each with its own game. One JSON line per length, and lines
/// of the first worker's memory before its game is made, once it is made and after each run.
/// </summary>
public static class VerifyBench
{
    private const string Prefix = "bench-prefix-23-chars!!", Suffix = "bench-suffix-15", Player = "Bench Runner";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(float[] minutes, int workers, int repeats, float recordLimitMinutes, float? reaction, string? saveTo, string? readFrom)
    {
        var runs = readFrom != null ? Read(readFrom, minutes) : Record(minutes, recordLimitMinutes, reaction);
        if (runs == null) return 1;
        if (saveTo != null)
        {
            Directory.CreateDirectory(saveTo);
            foreach (var (target, file) in runs) File.WriteAllBytes(Path.Combine(saveTo, FileName(target)), file.Encode());
        }

        var games = new List<IsolatedGame>();
        Memory("before the first worker's game is made", 0);
        games.Add(new IsolatedGame("bench verifier 1"));
        Memory("the first worker's game made", 0);
        int failures = 0;
        int verified = 0;
        foreach (var (target, file) in runs)
        {
            byte[] bytes = file.Encode();
            double length = file.TimeAfter(0).Seconds / 60;

            // One worker: the first re-simulation of each length apart (the first of the game's
            // code in a fresh context compiles as it goes), then the repeats.
            var first = Stopwatch.StartNew();
            string answer = games[0].Verify(bytes, CancellationToken.None);
            double firstMs = first.Elapsed.TotalMilliseconds;
            if (!Ok(answer, out string verdict)) { failures++; Console.Error.WriteLine($"the {target}-minute run did not verify: {answer}"); }
            Memory($"worker 1 after its verification {++verified}", target);
            var one = new List<double>();
            var cpu1 = Process.GetCurrentProcess().TotalProcessorTime;
            for (int i = 0; i < repeats; i++)
            {
                var t = Stopwatch.StartNew();
                if (!Ok(games[0].Verify(bytes, CancellationToken.None), out _)) failures++;
                one.Add(t.Elapsed.TotalMilliseconds);
                Memory($"worker 1 after its verification {++verified}", target);
            }
            double oneCpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu1).TotalMilliseconds;

            // W workers at once, each on a thread of its own with its own game, as the server's.
            while (games.Count < workers) games.Add(new IsolatedGame($"bench verifier {games.Count + 1}"));
            Parallel.ForEach(games.Skip(1).Take(workers - 1), g => g.Verify(bytes, CancellationToken.None)); // their first, apart
            var many = new List<double>[workers];
            string load = LoadAverage();
            var cpuW = Process.GetCurrentProcess().TotalProcessorTime;
            var wallW = Stopwatch.StartNew();
            var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
            {
                var mine = many[w] = new List<double>();
                for (int i = 0; i < repeats; i++)
                {
                    var t = Stopwatch.StartNew();
                    if (!Ok(games[w].Verify(bytes, CancellationToken.None), out _)) Interlocked.Increment(ref failures);
                    mine.Add(t.Elapsed.TotalMilliseconds);
                }
            })
            { Name = $"bench verifier {w + 1}" }).ToArray();
            foreach (var th in threads) th.Start();
            foreach (var th in threads) th.Join();
            double wallWMs = wallW.Elapsed.TotalMilliseconds;
            double cpuWMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuW).TotalMilliseconds;
            var all = many.SelectMany(m => m).Order().ToList();
            one.Sort();
            double oneMedian = Median(one), manyMedian = Median(all);
            int frames = file.FrameCount;
            GC.Collect();
            Console.WriteLine(string.Create(Inv,
                $"{{\"scene\":\"verify\",\"target_minutes\":{target},\"run_minutes\":{length:F2},\"frames\":{frames},\"replay_bytes\":{bytes.Length},\"verdict\":\"{verdict}\","
                + $"\"first_ms\":{firstMs:F0},\"ms_1_worker\":{oneMedian:F0},\"ms_1_worker_min\":{one[0]:F0},\"ms_1_worker_max\":{one[^1]:F0},\"per_min_per_core_1_worker\":{60_000 / oneMedian:F1},"
                + $"\"cpu_ms_1_worker\":{oneCpuMs / repeats:F0},\"resimulated_fps\":{frames / (oneMedian / 1000):F0},"
                + $"\"workers\":{workers},\"ms_w_workers\":{manyMedian:F0},\"ms_w_workers_max\":{all[^1]:F0},\"per_min_w_workers\":{workers * repeats / (wallWMs / 60_000):F1},"
                + $"\"per_min_per_core_w_workers\":{repeats / (wallWMs / 60_000):F1},\"per_cpu_min_w_workers\":{workers * repeats / (cpuWMs / 60_000):F1},"
                + $"\"repeats\":{repeats},\"load_average\":\"{load}\",\"cores\":{Environment.ProcessorCount},\"working_set_mb\":{Environment.WorkingSet / 1048576.0:F0},\"managed_mb\":{GC.GetTotalMemory(true) / 1048576.0:F1}}}"));
        }
        Memory($"all {games.Count} workers' games made and used", 0);
        return failures == 0 ? 0 : 1;
    }

    public static string FileName(float minutes) => string.Create(Inv, $"run-{minutes:0.##}min.zvr");

    private static List<(float Target, ReplayFile File)>? Read(string folder, float[] minutes)
    {
        var runs = new List<(float, ReplayFile)>();
        foreach (float m in minutes)
        {
            string path = Path.Combine(folder, FileName(m));
            if (!File.Exists(path)) { Console.Error.WriteLine($"no {path}: record it with --save {folder}"); return null; }
            runs.Add((m, ReplayFile.Decode(File.ReadAllBytes(path))));
        }
        return runs;
    }

    /// <summary>Records ticketed runs until one is near each length (within 15 %) or the game
    /// time limit is reached; the nearest kept for each.</summary>
    private static List<(float Target, ReplayFile File)>? Record(float[] minutes, float limitMinutes, float? reaction)
    {
        string folder = Path.Combine(Path.GetTempPath(), "zorvek-bench-verify-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var log = new EngineLog();
        // The tickets' server: the game asks it as it would ask the board; its workers are off (the
        // runs it is sent at each game over wait there unjudged).
        var server = LeaderboardServer.StartAsync(new LeaderboardServerOptions
        {
            HashPrefix = Prefix, HashSuffix = Suffix, DatabasePath = Path.Combine(folder, "leaderboard.db"), Urls = "http://127.0.0.1:0",
            RateLimitPerSecond = 0, VerifyWorkers = 0, Log = _ => { }, SubmitRateLimitPerMinute = 1000, SubmitRateLimitBurst = 1000,
        }).GetAwaiter().GetResult();
        try
        {
            string token = RegisterAsync(server.BaseUrl).GetAwaiter().GetResult();
            GameConfig.Apply(GameSettings.Load(folder, new SettingsOverrides { ServerUrl = server.BaseUrl.ToString(), HashPrefix = Prefix, HashSuffix = Suffix },
                static _ => null, log));
            var record = new GameData { __trained = true, __registered = true, __username = Player, __hash_code = HashOf(Player), __token = token, __total_coin = 10_000_000 };
            Array.Fill(record.__training_flags, true);
            new GameDataFile(folder, log).Write(record);

            var runtime = new Runtime(seed: 1);
            runtime.Host.DataFolder = folder;
            ZorvekScene.Register(runtime, new ZorvekSceneOptions());
            var recording = new RunRecording(runtime, null);
            var bot = runtime.CreateObject("bench-bot");
            runtime.Scenes.DontDestroyOnLoad(bot);
            var pilot = bot.AddComponent<BotPilot>();
            runtime.Scenes.LoadScene(ZorvekScene.Name);
            var host = new HeadlessHost(runtime, new HostOptions());
            runtime.Audio.RecordPlays = false;
            runtime.Log.RemoveSink(host.Log);
            var grid = new FrameTimeGrid();
            var wobble = new GameRandom(3);
            host.FrameTimes = _ => grid.Next(1f / 60f + wobble.Range(-0.5f, 0.5f) / 1000f);

            var best = new ReplayFile?[minutes.Length];
            var lengths = new List<double>();
            ReplayFile? last = null;
            int unticketed = 0;
            var clock = Stopwatch.StartNew();
            while (runtime.Time.TimeAsDouble < limitMinutes * 60 && !best.Select((f, i) => f != null && Near(f, minutes[i])).All(x => x))
            {
                // The ticket's answer takes real time to come; the run waits for it at the start,
                // as a player's would at 60 frames a second.
                if (!pilot.RunInProgress)
                {
                    if (recording.Ticket == null) Thread.Sleep(1);
                    // The bot for the shortest length still wanted: a run of a minute or two is one
                    // life (no revives); the game's bot's three lives last 2–4.5 minutes, a quicker
                    // one's up to 5 and more; with no reaction time at all it plays for 10 and more.
                    float wanted = minutes.Where((m, i) => best[i] == null || !Near(best[i]!, m)).DefaultIfEmpty(0f).Min();
                    pilot.Revive = wanted > ShortRunMinutes;
                    pilot.ReactionSeconds = reaction ?? (wanted > LongRunMinutes ? 0f : wanted > 3f ? 0.1f : BotTuning.DefaultReactionSeconds);
                }
                host.RunFrame();
                if (recording.LastRun is not { } run || ReferenceEquals(run, last)) continue;
                last = run;
                if (recording.LastTicket == null) { unticketed++; continue; }
                double m = run.TimeAfter(0).Seconds / 60;
                lengths.Add(m);
                for (int i = 0; i < minutes.Length; i++)
                    if (best[i] == null || Math.Abs(m - minutes[i]) < Math.Abs(best[i]!.TimeAfter(0).Seconds / 60 - minutes[i])) best[i] = run;
            }
            Console.WriteLine(string.Create(Inv,
                $"{{\"recorded\":true,\"game_minutes\":{runtime.Time.TimeAsDouble / 60:F1},\"seconds\":{clock.Elapsed.TotalSeconds:F0},\"runs\":{lengths.Count},\"unticketed\":{unticketed},\"run_minutes\":[{string.Join(',', lengths.Select(l => l.ToString("F2", Inv)))}]}}"));
            recording.Dispose();
            runtime.Shutdown();
            if (best.Any(b => b == null)) { Console.Error.WriteLine("no ticketed run was kept; give a longer --record-minutes"); return null; }
            return minutes.Select((m, i) => (m, best[i]!)).ToList();
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            GameConfig.Apply(GameSettings.Defaults());
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private const float ShortRunMinutes = 1.5f, LongRunMinutes = 6f;

    private static bool Near(ReplayFile file, float minutes) => Math.Abs(file.TimeAfter(0).Seconds / 60 - minutes) <= minutes * 0.15;

    private static async Task<string> RegisterAsync(Uri baseUrl)
    {
        using var http = new HttpClient();
        string request = JsonSerializer.Serialize(new { username = Player, hash = HashOf(Player), score = 0, distance = 0, pageNo = 0, mobileNum = "", email = "", password = "" });
        using var content = new FormUrlEncodedContent([new("web_data", request)]);
        using var response = await http.PostAsync(new Uri(baseUrl, "register_user/"), content);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("token").GetString()!;
    }

    private static string HashOf(string name) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(Prefix + name + Suffix)));

    private static bool Ok(string answer, out string verdict)
    {
        using var json = JsonDocument.Parse(answer);
        var root = json.RootElement;
        verdict = root.TryGetProperty("refused", out var refused) ? "refused: " + refused.GetString() : root.GetProperty("verdict").GetString() ?? "";
        return verdict == ReplayCheck.Ok && root.TryGetProperty("ticket_before_start", out var before) && before.GetBoolean();
    }

    // The working set and the managed heap after a full collection, at one moment of the run.
    private static void Memory(string when, float target)
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        Console.WriteLine(string.Create(Inv,
            $"{{\"memory\":\"{when}\",\"target_minutes\":{target},\"working_set_mb\":{Environment.WorkingSet / 1048576.0:F1},\"managed_mb\":{managed / 1048576.0:F1},\"gc_committed_mb\":{info.TotalCommittedBytes / 1048576.0:F1}}}"));
    }

    private static double Median(List<double> sorted) => sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "n/a";
}
