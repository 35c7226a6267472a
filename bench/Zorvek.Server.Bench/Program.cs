using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Zorvek.Server;
using Zorvek.Server.Endpoints;
using Zorvek.Server.Ranking;
using Zorvek.Server.Stores;
using Zorvek.Server.Bench;

// Leaderboard server benchmark, loopback only: seeds a board, then measures the own-rank lookup in
// process and over HTTP, then a mixed load from many connections, bounded in count and time.
const string usage = """
    Usage: dotnet run --project bench/Zorvek.Server.Bench -c Release -- [--users N] [--connections N]
           [--seconds S] [--max-requests N] [--keep-db FILE]
      --users N         users on the board (default 1000000)
      --connections N   concurrent connections of the mixed load (default 64)
      --seconds S       longest the mixed load runs (default 10)
      --max-requests N  most requests the mixed load sends (default 2000000)
      --updates PCT     share of updates in the mixed load (default 10; the rest half pages, half own rank)
      --rate N          pace the mixed load at N requests/s in all (default 0: as fast as it goes)
      --in-process      send the mixed load to the server in this process, not to a standalone one
      --db FILE         reuse (or make once) this seeded database instead of a temporary one
    """;

int users = 1_000_000, connections = 64, seconds = 10, maxRequests = 2_000_000, updatePercent = 10, rate = 0;
string? keptDb = null;
bool inProcessLoad = false;
for (int i = 0; i < args.Length; i++)
{
    int Int() => int.Parse(args[++i], CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--users": users = Int(); break;
        case "--connections": connections = Int(); break;
        case "--seconds": seconds = Int(); break;
        case "--max-requests": maxRequests = Int(); break;
        case "--db": keptDb = args[++i]; break;
        case "--updates": updatePercent = Int(); break;
        case "--rate": rate = Int(); break;
        case "--in-process": inProcessLoad = true; break;
        case "--help": Console.WriteLine(usage); return 0;
        default: Console.Error.WriteLine($"unknown option {args[i]}\n{usage}"); return 2;
    }
}

const string prefix = "bench-prefix-23-chars!!";
const string suffix = "bench-suffix-15";
string folder = Path.Combine(Path.GetTempPath(), "zorvek-server-bench-" + Environment.ProcessId);
string dbPath = keptDb ?? Path.Combine(folder, "leaderboard.db");
static string NameOf(int i) => "u" + i.ToString("D7", CultureInfo.InvariantCulture);
var random = new Random(13);

// Seed: one transaction of all users with random bests (ties common: distances 0..199999).
if (!File.Exists(dbPath))
{
    var seeding = Stopwatch.StartNew();
    await using (var store = SqliteUserStore.Open(dbPath))
        store.AddMany(Enumerable.Range(0, users).Select(i => (NameOf(i), NameOf(i), (long)random.Next(200_000))));
    Console.WriteLine($"seeded {users} users in {seeding.Elapsed.TotalSeconds:0.0} s");
}

var starting = Stopwatch.StartNew();
await using var server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
{
    HashPrefix = prefix,
    HashSuffix = suffix,
    DatabasePath = dbPath,
    Urls = "http://127.0.0.1:0",
    RateLimitPerSecond = 0,
    Log = _ => { },
});
long count = await server.Board.CountAsync();
users = (int)count;
Console.WriteLine($"server up with {count} users in {starting.Elapsed.TotalSeconds:0.00} s (index rebuilt from the file), managed heap {GC.GetTotalMemory(false) / 1048576} MiB");

// Own rank in process: the store lookup of the user and the index position, as fetch_my_user/ does.
var board = server.Board;
var inProcess = new Latencies(200_000);
var positionOnly = new Latencies(200_000);
for (int i = 0; i < 220_000; i++)
{
    string name = NameOf(random.Next(users));
    long t0 = Stopwatch.GetTimestamp();
    var user = await board.FindAsync(name);
    long t1 = Stopwatch.GetTimestamp();
    long rank = await board.PositionOfAsync(user!);
    long t2 = Stopwatch.GetTimestamp();
    if (rank < 1) throw new InvalidOperationException("a seeded user has no rank");
    if (i < 20_000) continue; // warm-up
    inProcess.Add(Stopwatch.GetElapsedTime(t0, t2).TotalMicroseconds);
    positionOnly.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds);
}
Console.WriteLine($"own rank in process (find + position): {inProcess.Summary()}");
Console.WriteLine($"  index position alone:               {positionOnly.Summary()}");

var hashes = new string[users];
Parallel.For(0, users, i => hashes[i] = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(prefix + NameOf(i) + suffix))));
string Request(int i, int distance = 0, int pageNo = 0) =>
    $"{{\"username\":\"{NameOf(i)}\",\"hash\":\"{hashes[i]}\",\"score\":0,\"distance\":{distance},\"pageNo\":{pageNo},\"mobileNum\":\"\",\"email\":\"\",\"password\":\"\"}}";

using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan, UseProxy = false };
using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
var fetchMyUser = new Uri(server.BaseUrl, "fetch_my_user/");
var fetchUsers = new Uri(server.BaseUrl, "fetch_users/");
var updateMyUser = new Uri(server.BaseUrl, "update_my_user/");

async Task<(bool Ok, string Body)> Post(Uri url, string webData)
{
    using var content = new FormUrlEncodedContent([new("web_data", webData)]);
    using var response = await http.PostAsync(url, content);
    string body = await response.Content.ReadAsStringAsync();
    return (response.StatusCode == HttpStatusCode.OK && (body.StartsWith("{\"status\":\"success\"", StringComparison.Ordinal) || body.StartsWith("{\"status\":\"no_user_list\"", StringComparison.Ordinal)), body);
}

// Own rank over HTTP, one request at a time.
var overHttp = new Latencies(20_000);
for (int i = 0; i < 22_000; i++)
{
    long t0 = Stopwatch.GetTimestamp();
    var (ok, body) = await Post(fetchMyUser, Request(random.Next(users)));
    if (!ok) throw new InvalidOperationException($"fetch_my_user/ failed: {body}");
    if (i >= 2_000) overHttp.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
}
Console.WriteLine($"own rank over HTTP, one connection:  {overHttp.Summary()}");
Process? standalone = null;
if (!inProcessLoad)
{
await server.DisposeAsync();

// The mixed load goes to the standalone server in a process of its own, so its garbage collector
// and threads are not the load generator's.
int port = FreeLoopbackPort();
standalone = Process.Start(new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Zorvek.Server.exe" : "Zorvek.Server"),
    ["--db", dbPath, "--urls", $"http://127.0.0.1:{port}", "--hash-prefix", prefix, "--hash-suffix", suffix,
     "--Leaderboard:RateLimitPerSecond=0", "--Logging:LogLevel:Default=Warning"])
{ RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
standalone.OutputDataReceived += (_, e) => { if (e.Data != null) Console.WriteLine($"  server: {e.Data}"); };
standalone.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.WriteLine($"  server: {e.Data}"); };
standalone.BeginOutputReadLine();
standalone.BeginErrorReadLine();
var baseUrl = new Uri($"http://127.0.0.1:{port}/zorvek/");
var waiting = Stopwatch.StartNew();
while (true)
{
    try { if ((await http.GetAsync(new Uri(baseUrl, "health"))).IsSuccessStatusCode) break; }
    catch (HttpRequestException) { }
    if (standalone.HasExited || waiting.Elapsed.TotalSeconds > 60) throw new InvalidOperationException("the standalone server did not come up");
    await Task.Delay(100);
}
Console.WriteLine($"standalone server up in {waiting.Elapsed.TotalSeconds:0.0} s");
fetchUsers = new Uri(baseUrl, "fetch_users/");
fetchMyUser = new Uri(baseUrl, "fetch_my_user/");
updateMyUser = new Uri(baseUrl, "update_my_user/");
}

// Mixed load: updates as asked (10 %), the rest half pages and half own rank, from `connections` workers at once.
int pageBelow = (100 - updatePercent) / 2, rankBelow = 100 - updatePercent;
int pages = (users + Leaderboard.PageSize - 1) / Leaderboard.PageSize;
long sent = 0, errors = 0;
standalone?.Refresh();
var serverCpuBefore = standalone?.TotalProcessorTime ?? TimeSpan.Zero;
var ownCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
var pausedBefore = GC.GetTotalPauseDuration();
int gen0Before = GC.CollectionCount(0), gen2Before = GC.CollectionCount(2);
var deadline = Stopwatch.StartNew();
var all = new Latencies[connections];
var ranks = new Latencies[connections];
var workers = Enumerable.Range(0, connections).Select(w => Task.Run(async () =>
{
    var rnd = new Random(1000 + w);
    var mine = all[w] = new Latencies(100_000);
    var myRanks = ranks[w] = new Latencies(50_000);
    // Paced: each worker keeps its own schedule of sends, catching up when it falls behind.
    double intervalMs = rate > 0 ? 1000.0 * connections / rate : 0;
    double nextMs = intervalMs * w / connections;
    while (deadline.Elapsed.TotalSeconds < seconds && Interlocked.Increment(ref sent) <= maxRequests)
    {
        if (intervalMs > 0)
        {
            double waitMs = nextMs - deadline.Elapsed.TotalMilliseconds;
            if (waitMs > 1) await Task.Delay(TimeSpan.FromMilliseconds(waitMs));
            nextMs += intervalMs;
        }
        int kind = rnd.Next(100), user = rnd.Next(users);
        long t0 = Stopwatch.GetTimestamp();
        (bool ok, string _) = kind < pageBelow ? await Post(fetchUsers, Request(user, pageNo: 1 + (rnd.Next(4) == 0 ? rnd.Next(pages) : rnd.Next(20))))
            : kind < rankBelow ? await Post(fetchMyUser, Request(user))
            : await Post(updateMyUser, Request(user, distance: rnd.Next(250_000)));
        double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        mine.Add(us);
        if (kind >= pageBelow && kind < rankBelow) myRanks.Add(us);
        if (!ok) Interlocked.Increment(ref errors);
    }
})).ToArray();
await Task.WhenAll(workers);
double elapsed = deadline.Elapsed.TotalSeconds;
var total = new Latencies(1_000_000);
foreach (var l in all) total.AddRange(l);
var rankTotal = new Latencies(500_000);
foreach (var l in ranks) rankTotal.AddRange(l);
Console.WriteLine($"mixed load, {connections} connections, {updatePercent} % updates, {(rate > 0 ? $"paced at {rate}/s" : "unpaced")}, {elapsed:0.0} s: {total.Count / elapsed:0} requests/s, errors {errors}");
Console.WriteLine($"  all requests: {total.Summary()}");
var ownCpu = Process.GetCurrentProcess().TotalProcessorTime - ownCpuBefore;
if (standalone != null)
{
    standalone.Refresh();
    var serverCpu = standalone.TotalProcessorTime - serverCpuBefore;
    Console.WriteLine($"  CPU per request: server {serverCpu.TotalMicroseconds / total.Count:0} us, load generator {ownCpu.TotalMicroseconds / total.Count:0} us (machine: {Environment.ProcessorCount} cores)");
}
else Console.WriteLine($"  CPU per request, server and load generator together: {ownCpu.TotalMicroseconds / total.Count:0} us (machine: {Environment.ProcessorCount} cores)");
Console.WriteLine($"  GC: {GC.CollectionCount(0) - gen0Before} collections ({GC.CollectionCount(2) - gen2Before} full), paused {(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds:0} ms in all");
Console.WriteLine($"  own rank:     {rankTotal.Summary()}");

if (standalone != null)
{
    standalone.Kill();
    await standalone.WaitForExitAsync();
    standalone.Dispose();
}
if (keptDb == null)
{
    try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
}
return errors == 0 ? 0 : 1;

static int FreeLoopbackPort()
{
    var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
    probe.Start();
    int port = ((IPEndPoint)probe.LocalEndpoint).Port;
    probe.Stop();
    return port;
}
