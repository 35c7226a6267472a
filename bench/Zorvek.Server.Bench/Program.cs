/*
 * Benchmarks a leaderboard server over loopback and ends with an exit code. The options are parsed
 * and checked first, then a board of `users` players is seeded or found. Unless --server is given,
 * a server inside this process is timed one call at a time, then the heavy load goes to standalone
 * server processes or, with --in-process, to that same server. MixedLoadAsync and FaultLoadAsync
 * read variables set above them (the base addresses, the URL arrays, the page count, the share
 * thresholds), so they may be called only once those are filled. Failed requests gather in
 * totalErrors, which decides between exit codes 0 and 1; refused options give 2.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Zorvek.Server;
using Zorvek.Server.Bench;
using Zorvek.Server.Endpoints;
using Zorvek.Server.Ranking;
using Zorvek.Server.Stores;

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
      --setup S         sqlite (default), postgres (PostgreSQL + index in the process) or
                        redis (PostgreSQL + Redis); PostgreSQL and Redis from .ci/services.sh
      --postgres CONN   the PostgreSQL to seed and use (default the services script's, 127.0.0.1:55433);
                        the board goes in a schema of its own, kept for later runs
      --redis CONFIG    the Redis to use (default 127.0.0.1:56380)
      --lookups N       own-rank and page look-ups measured in process (default 200000; HTTP: a tenth)
      --cores N         pin each standalone server process to N cores of its own (Linux taskset),
                        so one process and two compare at the same cores per process
      --processes N     standalone server processes sharing the mixed load (default 1; 2 or more need --setup redis)
      --drop-index      (--setup redis) after the mixed load, delete the board from Redis, as a Redis
                        restarted empty, and run the mixed load again while the servers rebuild it;
                        tells how long until Redis holds the whole board again
      --server PATH     the Zorvek.Server executable or .dll the standalone processes run (default the
                        one built beside the bench); the board must be seeded already (by that
                        build's own bench), and nothing in process is measured, so the bench never
                        migrates the board a given build serves
      --fault F         (--setup redis, instances of the bench's own: give --postgres and --redis) one
                        continuous mixed load in phases around a fault: redis-stop (shut down without
                        saving, started again empty after --fault-seconds), redis-freeze (SIGSTOP for
                        --fault-seconds, then SIGCONT) or postgres-restart (pg_ctl restart -m fast);
                        per phase: requests/s, own rank and page p50/p99, failures by status, and the
                        time until Redis holds the board and requests succeed again
      --fault-seconds N how long the fault lasts (default 10); the phase before it lasts --seconds
      --recover-limit N longest wait for recovery after the fault (default 120 s)
      --submit FILES    beside the mixed load, players submit these recorded runs (replay files with a
                        ticket, comma-separated; e.g. Zorvek.Bench --scene verify --save DIR) to
                        "submit_run/" at a steady pace, each on a fresh ticket with the run's seed put in
                        the store; prints the answer's p50/p99 and the time to each verdict
      --submit-rate R   submissions a second (default 2)
      --submit-players N players the submissions come from, in turn (default 64); registered by
                        "register_user/" and taken off the board at the end
      --daily-board N   instead of all the above: one day's board of N players in the store of --setup
                        (sqlite or postgres), each best run with its ghost track, the longest
                        --kept-replays (default 1000) with their replays, blobs of --replay-bpm and
                        --ghost-bpm bytes per minute of run; the table's size and the day's query times
    """;

// These defaults are repeated by hand in the usage text above, so a change to one needs the same
// change in the other.
int users = 1_000_000, connections = 64, seconds = 10, maxRequests = 2_000_000, updatePercent = 10, rate = 0;
string? keptDb = null;
bool inProcessLoad = false;
string setup = "sqlite", postgresBase = "Host=127.0.0.1;Port=55433;Username=zorvek;Database=postgres", redisConfig = "127.0.0.1:56380";
int processes = 1, lookups = 200_000, coresPerProcess = 0;
bool dropIndex = false;
string? serverPath = null, fault = null;
int faultSeconds = 10, recoverLimit = 120;
bool postgresGiven = false, redisGiven = false;
string[]? submitFiles = null;
double submitRate = 2;
int submitPlayers = 64;
int dailyPlayers = 0, keptReplays = 1000;
double replayBpm = 1442, ghostBpm = 10926;
// The loop variable is also moved on inside the cases: an option that takes a value steps over it.
// With "--users 5000 --rate 100", i is 0 at --users, 1 after its value is read, and the loop's own
// step then lands on --rate at 2.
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
        case "--setup": setup = args[++i]; break;
        case "--postgres": postgresBase = args[++i]; postgresGiven = true; break;
        case "--redis": redisConfig = args[++i]; redisGiven = true; break;
        case "--server": serverPath = Path.GetFullPath(args[++i]); break;
        case "--fault": fault = args[++i]; break;
        case "--fault-seconds": faultSeconds = Int(); break;
        case "--recover-limit": recoverLimit = Int(); break;
        case "--processes": processes = Int(); break;
        case "--lookups": lookups = Int(); break;
        case "--cores": coresPerProcess = Int(); break;
        case "--drop-index": dropIndex = true; break;
        case "--submit": submitFiles = args[++i].Split(','); break;
        case "--submit-rate": submitRate = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--submit-players": submitPlayers = Int(); break;
        case "--daily-board": dailyPlayers = Int(); break;
        case "--kept-replays": keptReplays = Int(); break;
        case "--replay-bpm": replayBpm = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--ghost-bpm": ghostBpm = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--help": Console.WriteLine(usage); return 0;
        default: Console.Error.WriteLine($"unknown option {args[i]}\n{usage}"); return 2;
    }
}

// Checked before anything is seeded or started, so a mistyped file name costs nothing. Submissions
// also need this program's own server set-up, because their tickets are put straight into the
// store and the address limits are lifted for them.
if (submitFiles != null && (submitFiles.Any(f => !File.Exists(f)) || submitRate <= 0 || submitPlayers < 1 || serverPath != null || fault != null))
{
    Console.Error.WriteLine("--submit needs existing replay files, a positive --submit-rate and --submit-players, and this build's server (no --server, no --fault)");
    return 2;
}
if (setup is not ("sqlite" or "postgres" or "redis")) { Console.Error.WriteLine($"unknown set-up {setup}\n{usage}"); return 2; }
// && binds tighter than ||, so this reads "fewer than one, or several without Redis". With --setup
// postgres each process would hold a rank index of its own, and an update sent to one would not be
// in the other's.
if (processes < 1 || processes > 1 && setup != "redis") { Console.Error.WriteLine("several processes share one board only with --setup redis"); return 2; }
if (dropIndex && setup != "redis") { Console.Error.WriteLine("--drop-index needs --setup redis"); return 2; }
// A given server leaves out the seeding and the in-process part, and its board is counted by SQL
// in PostgreSQL, which the sqlite set-up does not have.
if (serverPath != null && (setup == "sqlite" || !File.Exists(serverPath))) { Console.Error.WriteLine("--server needs --setup postgres|redis and an existing server executable or .dll"); return 2; }
// Redis is required even for the PostgreSQL restart, because FaultLoadAsync watches the board's
// keys in Redis to decide when the service has recovered.
if (fault != null && (!Faults.Known(fault) || setup != "redis" || dropIndex)) { Console.Error.WriteLine($"--fault is one of {Faults.RedisStop}, {Faults.RedisFreeze}, {Faults.PostgresRestart}, with --setup redis and without --drop-index"); return 2; }
// The faults stop and start the services: never the shared instances other tests run on.
if (fault != null && (!postgresGiven || !redisGiven || postgresBase.Contains("55433", StringComparison.Ordinal) || redisConfig.Contains("56380", StringComparison.Ordinal)))
{
    Console.Error.WriteLine("--fault needs a PostgreSQL and a Redis of the bench's own (--postgres, --redis; not the shared services' ports 55433 and 56380)");
    return 2;
}

// Leaves before any of the board, server or load set-up below, and the exit code is whatever that
// run returns. Options other than those passed here have no effect on it.
if (dailyPlayers > 0) return await DailyBoardSize.RunAsync(dailyPlayers, setup, postgresBase, replayBpm, ghostBpm, keptReplays);

// The prefix and suffix go both into the hashes sent with the requests and into the options of the
// servers started here. The two uses must agree, or the hashes would not be made from what the
// servers were given.
const string prefix = "bench-prefix-23-chars!!";
const string suffix = "bench-suffix-15";
// The process id in the folder name keeps two benches running at once apart. The folder is deleted
// at the end unless --db named a file to keep.
string folder = Path.Combine(Path.GetTempPath(), "zorvek-server-bench-" + Environment.ProcessId);
string dbPath = keptDb ?? Path.Combine(folder, "leaderboard.db");
// Pads to seven digits, so 42 becomes "u0000042". The seeding, the hashes and the requests all
// derive a player from its number through this one method, which is why no list of names is kept.
static string NameOf(int i) => "u" + i.ToString("D7", CultureInfo.InvariantCulture);
// The fixed seed makes runs repeatable. Seeding draws from the same generator as the in-process
// look-ups, so a run that seeds looks up different players from one that finds its board ready.
var random = new Random(13);

// The board's schema in PostgreSQL and its name in Redis, kept between runs of the same size.
string boardName = $"zorvek_bench_{users}";
// Null stands for the sqlite set-up in the code below. The search path lets plain table names such
// as `users` resolve to this board's own schema, so boards of different sizes can live in one
// database.
string? postgres = setup == "sqlite" ? null : $"{postgresBase};Search Path={boardName};Maximum Pool Size=64";
string? redis = setup == "redis" ? redisConfig : null;
var seeding = Stopwatch.StartNew();
if (postgres == null && !File.Exists(dbPath))
{
    // Seed: one transaction of all users with random bests (ties common: distances 0..199999).
    await using (var store = SqliteUserStore.Open(dbPath))
        store.AddMany(Enumerable.Range(0, users).Select(i => (NameOf(i), NameOf(i), (long)random.Next(200_000))));
    Console.WriteLine($"seeded {users} users in {seeding.Elapsed.TotalSeconds:0.0} s");
}
else if (postgres != null && serverPath != null)
{
    // Another build's server: count the board in SQL, leaving its schema as that build made it.
    await using var admin = new Npgsql.NpgsqlConnection(postgres);
    await admin.OpenAsync();
    // `users` carries no schema name: the connection's search path leads it to the schema of this
    // board size.
    await using var countUsers = new Npgsql.NpgsqlCommand("SELECT count(*) FROM users;", admin);
    long seeded;
    // A schema or table that does not exist makes the query fail with a PostgresException. It is
    // counted as an empty board, so the check below prints what to do instead of the bench ending
    // in a stack trace.
    try { seeded = (long)(await countUsers.ExecuteScalarAsync())!; }
    catch (Npgsql.PostgresException) { seeded = 0; }
    if (seeded != users) { Console.Error.WriteLine($"schema {boardName} holds {seeded} users, not {users}: seed it with that build's own bench first"); return 2; }
}
else if (postgres != null)
{
    // Uses the base connection string and finishes before the store is opened, so that the schema
    // named in the store's search path exists by the time the store uses it.
    await using (var admin = new Npgsql.NpgsqlConnection(postgresBase))
    {
        await admin.OpenAsync();
        await using var create = new Npgsql.NpgsqlCommand($"CREATE SCHEMA IF NOT EXISTS {boardName};", admin);
        await create.ExecuteNonQueryAsync();
    }
    await using var store = await PostgresUserStore.OpenAsync(postgres);
    // Three cases: the count matches and the board is reused, it is zero and the board is seeded,
    // or it is anything else and the bench stops. A schema for 1000 users holding 400 is not
    // topped up, because the seeding would start again from player 0.
    if (await store.CountAsync() != users)
    {
        if (await store.CountAsync() != 0) throw new InvalidOperationException($"schema {boardName} holds another board; drop it");
        // Distances are drawn from 200,000 values, so a default board of a million has about five
        // players on each distance and the ranking has to deal with ties throughout.
        await store.AddManyAsync(Enumerable.Range(0, users).Select(i => (NameOf(i), NameOf(i), (long)random.Next(200_000))), users);
        Console.WriteLine($"seeded {users} users into PostgreSQL in {seeding.Elapsed.TotalSeconds:0.0} s (COPY)");
    }
}

// Made once beforehand so that hashing is not part of the measured times. Each parallel step
// writes only its own element, so the array needs no lock. A hash is the lowercase hex MD5 of
// prefix, name and suffix, 32 characters long.
var hashes = new string[users];
Parallel.For(0, users, i => hashes[i] = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(prefix + NameOf(i) + suffix))));
// Builds the JSON by hand, which works because the inserted values are numbers, hex digits and
// names of "u" plus digits, none of which JSON has to escape. The same shape serves pages, own
// rank and updates; a field that a call does not set is sent as 0.
string Request(int i, int distance = 0, int pageNo = 0) =>
    $"{{\"username\":\"{NameOf(i)}\",\"hash\":\"{hashes[i]}\",\"score\":0,\"distance\":{distance},\"pageNo\":{pageNo},\"mobileNum\":\"\",\"email\":\"\",\"password\":\"\"}}";

// Allows each server one connection per worker, so the client's pool does not hold the workers
// back. The unlimited lifetime keeps connections from being replaced, and so reopened, in the
// middle of a measurement.
using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan, UseProxy = false };
// A request past this limit ends in a TaskCanceledException. FaultLoadAsync reports that as "no
// answer in 30 s", a fixed text that has to change along with this number.
using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };

async Task<(bool Ok, string Body)> Post(Uri url, string webData)
{
    var (ok, _, body) = await PostWithCode(url, webData);
    return (ok, body);
}
// Sends the JSON as the form field web_data and reads the whole body before returning, so a
// caller's timing covers the full answer. Ok needs both HTTP 200 and a body starting with one of
// two statuses; "no_user_list" counts as served. The comparison is literal, so "status" must come
// first, with no spaces.
async Task<(bool Ok, int Code, string Body)> PostWithCode(Uri url, string webData)
{
    using var content = new FormUrlEncodedContent([new("web_data", webData)]);
    using var response = await http.PostAsync(url, content);
    string body = await response.Content.ReadAsStringAsync();
    return (response.StatusCode == HttpStatusCode.OK && (body.StartsWith("{\"status\":\"success\"", StringComparison.Ordinal) || body.StartsWith("{\"status\":\"no_user_list\"", StringComparison.Ordinal)), (int)response.StatusCode, body);
}
// Looks at the body alone, not at the HTTP code. MixedLoadAsync uses it to count these answers
// apart from errors, so a server that turns requests away as busy does not by itself make the
// bench exit with 1.
static bool Busy(string body) => body.StartsWith("{\"status\":\"service_unavailable\"", StringComparison.Ordinal);

// Runs until the message below is printed, so the time shown covers the start of the server and
// the first count of the board.
var starting = Stopwatch.StartNew();
// With another build's server given, nothing runs in this process: this build's store would
// migrate the board that build serves.
await using var server = serverPath != null ? null : await LeaderboardServer.StartAsync(new LeaderboardServerOptions
{
    HashPrefix = prefix,
    HashSuffix = suffix,
    DatabasePath = dbPath,
    Postgres = postgres,
    Redis = redis,
    RedisBoard = boardName,
    Urls = "http://127.0.0.1:0",
    RateLimitPerSecond = 0,
    SubmitAddressRateLimitPerMinute = submitFiles == null ? 30 : 1_000_000,
    SubmitAddressRateLimitBurst = submitFiles == null ? 10 : 1_000_000,
    Log = line => { if (line.Contains("rank index", StringComparison.Ordinal)) Console.WriteLine("  " + line); },
});
if (server != null)
{
    long count = await server.Board.CountAsync();
    users = (int)count;
    Console.WriteLine($"set-up {setup}: server up with {count} users in {starting.Elapsed.TotalSeconds:0.00} s (index filled from the store), managed heap {GC.GetTotalMemory(false) / 1048576} MiB");

    // Own rank in process: the store lookup of the user and the index position, as fetch_my_user/ does.
    var board = server.Board;
    var inProcess = new Latencies(lookups);
    var positionOnly = new Latencies(lookups);
    // Runs a tenth more rounds than are measured: with 200,000 look-ups there are 220,000 rounds,
    // and the first 20,000 only warm up the compiled code and caches. With fewer than ten look-ups
    // the division gives 0 and there is no warm-up.
    for (int i = 0; i < lookups + lookups / 10; i++)
    {
        string name = NameOf(random.Next(users));
        long t0 = Stopwatch.GetTimestamp();
        var user = await board.FindAsync(name);
        long t1 = Stopwatch.GetTimestamp();
        // The two steps are timed apart: t0 to t1 finds the player, t1 to t2 finds the position.
        // The first summary covers t0 to t2 and the second only t1 to t2. The player is taken as
        // present because the name comes from the seeded range.
        long rank = await board.PositionOfAsync(user!);
        long t2 = Stopwatch.GetTimestamp();
        if (rank < 1) throw new InvalidOperationException("a seeded user has no rank");
        if (i < lookups / 10) continue; // warm-up
        inProcess.Add(Stopwatch.GetElapsedTime(t0, t2).TotalMicroseconds);
        positionOnly.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds);
    }
    Console.WriteLine($"own rank in process (find + position): {inProcess.Summary()}");
    Console.WriteLine($"  index position alone:               {positionOnly.Summary()}");

    // A page in process, as fetch_users/ reads it: three in four among the first 20 pages, the rest anywhere.
    var pageFetch = new Latencies(lookups / 2);
    // Rounds up so that a last, partly filled page counts. If a page held 20 players, 41 of them
    // would give (41 + 19) / 20 = 3 pages.
    int pageCount = (users + Leaderboard.PageSize - 1) / Leaderboard.PageSize;
    for (int i = 0; i < lookups / 2 + lookups / 20; i++)
    {
        // One draw in four picks from the whole board and the others from 0 to 19. The 1 is added
        // because page numbers start at 1.
        int pageNo = 1 + (random.Next(4) == 0 ? random.Next(pageCount) : random.Next(20));
        long t0 = Stopwatch.GetTimestamp();
        var page = await board.PageAsync(pageNo);
        if (page.Count == 0) throw new InvalidOperationException("a seeded page is empty");
        if (i >= lookups / 20) pageFetch.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
    }
    Console.WriteLine($"page fetch in process:                {pageFetch.Summary()}");

    var fetchMyUser = new Uri(server.BaseUrl, "fetch_my_user/");

    // Own rank over HTTP, one request at a time.
    var overHttp = new Latencies(lookups / 10);
    // Each request is awaited before the next, so this is the latency without queueing. By default
    // 20,000 are measured after 2,000 for warm-up, and the time includes encoding the form and
    // reading the answer on the client's side.
    for (int i = 0; i < lookups / 10 + lookups / 100; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        var (ok, body) = await Post(fetchMyUser, Request(random.Next(users)));
        if (!ok) throw new InvalidOperationException($"fetch_my_user/ failed: {body}");
        if (i >= lookups / 100) overHttp.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
    }
    Console.WriteLine($"own rank over HTTP, one connection:  {overHttp.Summary()}");
}
var standalones = new List<Process>();
long serverLinesHidden = 0;
var baseUrls = new List<Uri>();
if (server != null) baseUrls.Add(server.BaseUrl);
if (serverPath != null && inProcessLoad) { Console.Error.WriteLine("--in-process measures this build's server: not with --server"); return 2; }
if (!inProcessLoad)
{
    // Stopped before the standalone servers start, so it does not compete with them or keep the
    // board open. The `await using` above disposes it once more when the program ends, so
    // DisposeAsync has to bear a second call.
    if (server != null) await server.DisposeAsync();
    // The address of the stopped server must not stay in the list, because the workers are spread
    // over every entry.
    baseUrls.Clear();

    // The mixed load goes to standalone servers in processes of their own, so their garbage
    // collectors and threads are not the load generator's.
    for (int p = 0; p < processes; p++)
    {
        int port = FreeLoopbackPort();
        // All load comes from one address, so the limits per address and the request rate are set
        // to 0 here. The Redis board name must be the one the bench uses, since the recovery
        // checks read those keys directly. The ranking log level lets the index's own messages
        // through while the rest is held to warnings.
        var arguments = new List<string> { "--urls", $"http://127.0.0.1:{port}", "--hash-prefix", prefix, "--hash-suffix", suffix,
            "--Leaderboard:RateLimitPerSecond=0", "--Leaderboard:MaxConnectionsPerAddress=0", "--Logging:LogLevel:Default=Warning",
            "--Logging:LogLevel:Zorvek.Server.Ranking=Information", "--Leaderboard:RedisBoard=" + boardName };
        // Every submitting player comes from this one address: its limit is lifted, each player's stays.
        if (submitFiles != null) arguments.AddRange(["--Leaderboard:SubmitAddressRateLimitPerMinute=1000000", "--Leaderboard:SubmitAddressRateLimitBurst=1000000"]);
        if (postgres != null) arguments.AddRange(["--postgres", postgres]); else arguments.AddRange(["--db", dbPath]);
        if (redis != null) arguments.AddRange(["--redis", redis]);
        string exe = serverPath ?? Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Zorvek.Server.exe" : "Zorvek.Server");
        // A .dll is run by the dotnet host.
        if (exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) { arguments.Insert(0, exe); exe = "dotnet"; }
        var startInfo = new ProcessStartInfo(exe, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Works down from the highest core. On a machine with 16 cores and --cores 4, server 0
        // gets 12-15 and server 1 gets 8-11; a fifth server would start at -4 and is refused.
        if (coresPerProcess > 0)
        {
            // Cores from the top down, so the load generator (and the databases) keep the low ones.
            int last = Environment.ProcessorCount - 1 - p * coresPerProcess, first = last - coresPerProcess + 1;
            if (first < 0) throw new InvalidOperationException("not enough cores for --cores × --processes");
            // The server's command line becomes the arguments of taskset, which then replaces
            // itself with that program. The process id therefore stays the server's, and the kill
            // and the CPU times further down reach the server itself.
            startInfo = new ProcessStartInfo("taskset", ["-c", $"{first}-{last}", exe, .. arguments]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Tells the .NET runtime how many processors to count on, so that its thread pool and
            // garbage collector are sized for the pinned cores.
            startInfo.Environment["DOTNET_PROCESSOR_COUNT"] = coresPerProcess.ToString(CultureInfo.InvariantCulture);
        }
        var standalone = Process.Start(startInfo)!;
        // The output handlers run long after this round, when the shared loop variable has moved
        // on. The copy keeps each line labelled with the server that wrote it.
        int n = p;
        // A fault can make a server log a line per request: the first lines are shown, then only
        // the index's own (rebuilds), and the rest counted.
        int shown = 0;
        void Show(string? line)
        {
            if (line == null) return;
            // Every line raises the count, shown or not. "rebuil" matches both "rebuild" and
            // "rebuilt". The counters are interlocked because the two output streams can call this
            // at the same time.
            if (Interlocked.Increment(ref shown) <= 40 || line.Contains("index", StringComparison.OrdinalIgnoreCase) && line.Contains("rebuil", StringComparison.OrdinalIgnoreCase))
                Console.WriteLine($"  server {n}: {line}");
            else Interlocked.Increment(ref serverLinesHidden);
        }
        standalone.OutputDataReceived += (_, e) => Show(e.Data);
        standalone.ErrorDataReceived += (_, e) => Show(e.Data);
        // Both streams have to be read continuously: a server writing into a full pipe would
        // block, and the load would then measure that wait.
        standalone.BeginOutputReadLine();
        standalone.BeginErrorReadLine();
        standalones.Add(standalone);
        // The closing slash matters: without it, resolving "health" against this address would
        // replace "zorvek" instead of following it.
        var baseUrl = new Uri($"http://127.0.0.1:{port}/zorvek/");
        var waiting = Stopwatch.StartNew();
        // Asks for health every 100 ms. A refused connection means the server is not listening yet
        // and is ignored; only a server that has exited, or 120 seconds without success, ends the
        // bench.
        while (true)
        {
            try { if ((await http.GetAsync(new Uri(baseUrl, "health"))).IsSuccessStatusCode) break; }
            catch (HttpRequestException) { }
            if (standalone.HasExited || waiting.Elapsed.TotalSeconds > 120) throw new InvalidOperationException("the standalone server did not come up");
            await Task.Delay(100);
        }
        Console.WriteLine($"standalone server {p} up in {waiting.Elapsed.TotalSeconds:0.0} s");
        baseUrls.Add(baseUrl);
    }
}
// Interrupted (Ctrl+C): the standalone servers end with the bench.
Console.CancelKeyPress += (_, _) =>
{
    foreach (var standalone in standalones)
    {
        // A process that has already ended makes Kill throw, which must not keep the remaining
        // servers from being stopped. The event is not cancelled, so the bench ends after its
        // handlers and the clean-up at the bottom does not run.
        try { standalone.Kill(); }
        catch (InvalidOperationException) { }
    }
};
var fetchUsersAt = baseUrls.Select(u => new Uri(u, "fetch_users/")).ToArray();
// Prepared only now because it needs the address of a running server. On a normal finish it is
// disposed as the program returns, after the standalone servers have been killed.
await using var submissions = submitFiles == null ? null
    : await Submissions.PrepareAsync(baseUrls[0], submitFiles, submitPlayers, prefix, suffix, postgres, dbPath, redis, boardName);
var fetchMyUserAt = baseUrls.Select(u => new Uri(u, "fetch_my_user/")).ToArray();
var updateMyUserAt = baseUrls.Select(u => new Uri(u, "update_my_user/")).ToArray();

// Mixed load: updates as asked (10 %), the rest half pages and half own rank, from `connections` workers at once.
int pageBelow = (100 - updatePercent) / 2, rankBelow = 100 - updatePercent;
int pages = (users + Leaderboard.PageSize - 1) / Leaderboard.PageSize;
// Process keeps the values it has read, so each one is refreshed before its CPU time is added up.
// The sum is zero when no standalone server runs.
TimeSpan ServersCpu() { foreach (var p in standalones) p.Refresh(); return standalones.Aggregate(TimeSpan.Zero, (sum, p) => sum + p.TotalProcessorTime); }
long totalErrors = 0;

// Ends at the first of three limits: the time, the number of requests or stopEarly. The label is
// more than text: only the exact label "mixed load" starts the submissions, so a later load under
// another label runs without them.
async Task MixedLoadAsync(string label, Func<bool>? stopEarly = null)
{
    long sent = 0, errors = 0, busy = 0;
    var serverCpuBefore = ServersCpu();
    var ownCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
    var pausedBefore = GC.GetTotalPauseDuration();
    int gen0Before = GC.CollectionCount(0), gen2Before = GC.CollectionCount(2);
    var deadline = Stopwatch.StartNew();
    // Runs submitted beside the first mixed load, at their own pace, until it ends.
    var submitting = submissions != null && label == "mixed load" ? Task.Run(() => submissions.RunAsync(submitRate, () => deadline.Elapsed.TotalSeconds >= seconds)) : null;
    // Each worker writes to its own three collections, so recording a time needs no lock. They are
    // merged only after all workers have ended.
    var all = new Latencies[connections];
    var ranks = new Latencies[connections];
    var pageTimes = new Latencies[connections];
    var workers = Enumerable.Range(0, connections).Select(w => Task.Run(async () =>
    {
        var rnd = new Random(1000 + w);
        var mine = all[w] = new Latencies(100_000);
        var myRanks = ranks[w] = new Latencies(50_000);
        var myPages = pageTimes[w] = new Latencies(50_000);
        // Paced: each worker keeps its own schedule of sends, catching up when it falls behind.
        double intervalMs = rate > 0 ? 1000.0 * connections / rate : 0;
        // Spreads the workers' first sends over one interval. With --rate 1000 and 64 connections
        // each worker sends every 64 ms and worker 3 begins at 3 ms, which together makes one
        // request per millisecond.
        double nextMs = intervalMs * w / connections;
        // The shared counter is raised before it is compared, so no more than maxRequests are sent
        // even when many workers arrive together. The counter itself may end higher; the report
        // therefore counts recorded latencies instead.
        while (deadline.Elapsed.TotalSeconds < seconds && Interlocked.Increment(ref sent) <= maxRequests && stopEarly?.Invoke() != true)
        {
            if (intervalMs > 0)
            {
                double waitMs = nextMs - deadline.Elapsed.TotalMilliseconds;
                // Waits of a millisecond or less are skipped, because the timer is too coarse to
                // keep them. The next time is moved on from the schedule and not from the clock,
                // so small errors do not add up.
                if (waitMs > 1) await Task.Delay(TimeSpan.FromMilliseconds(waitMs));
                nextMs += intervalMs;
            }
            // One draw from 0 to 99 picks the request. With 10 % updates the thresholds are 45 and
            // 90: 0-44 reads a page, 45-89 an own rank and 90-99 sends an update. A worker stays
            // with one server throughout.
            int kind = rnd.Next(100), user = rnd.Next(users), to = w % baseUrls.Count;
            long t0 = Stopwatch.GetTimestamp();
            (bool ok, string body) = kind < pageBelow ? await Post(fetchUsersAt[to], Request(user, pageNo: 1 + (rnd.Next(4) == 0 ? rnd.Next(pages) : rnd.Next(20))))
                : kind < rankBelow ? await Post(fetchMyUserAt[to], Request(user))
                : await Post(updateMyUserAt[to], Request(user, distance: rnd.Next(250_000)));
            double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            // Recorded whatever the answer was, so refused and failed requests are part of these
            // percentiles, unlike those of FaultLoadAsync.
            mine.Add(us);
            if (kind < pageBelow) myPages.Add(us);
            else if (kind < rankBelow) myRanks.Add(us);
            if (!ok && Busy(body)) Interlocked.Increment(ref busy);
            else if (!ok) Interlocked.Increment(ref errors);
        }
    })).ToArray();
    // A lost connection or a timeout is not caught in the workers. It surfaces here and ends the
    // bench, whereas FaultLoadAsync expects such failures and counts them.
    await Task.WhenAll(workers);
    // Read before the submissions are awaited, so that their last answers do not stretch the time
    // the request rate is divided by.
    double elapsed = deadline.Elapsed.TotalSeconds;
    if (submitting != null) await submitting;
    var total = new Latencies(1_000_000);
    foreach (var l in all) total.AddRange(l);
    var rankTotal = new Latencies(500_000);
    foreach (var l in ranks) rankTotal.AddRange(l);
    var pageTotal = new Latencies(500_000);
    foreach (var l in pageTimes) pageTotal.AddRange(l);
    Console.WriteLine($"{label}, {setup}, {baseUrls.Count} server process(es), {connections} connections, {updatePercent} % updates, {(rate > 0 ? $"paced at {rate}/s" : "unpaced")}, {elapsed:0.0} s: {total.Count / elapsed:0} requests/s, errors {errors}, 503 {busy}");
    Console.WriteLine($"  all requests: {total.Summary()}");
    var ownCpu = Process.GetCurrentProcess().TotalProcessorTime - ownCpuBefore;
    if (standalones.Count > 0)
    {
        var serverCpu = ServersCpu() - serverCpuBefore;
        Console.WriteLine($"  CPU per request: server {serverCpu.TotalMicroseconds / total.Count:0} us, load generator {ownCpu.TotalMicroseconds / total.Count:0} us (machine: {Environment.ProcessorCount} cores)");
    }
    else Console.WriteLine($"  CPU per request, server and load generator together: {ownCpu.TotalMicroseconds / total.Count:0} us (machine: {Environment.ProcessorCount} cores)");
    // These figures are for this process: the load generator alone, or generator and server
    // together with --in-process.
    Console.WriteLine($"  GC: {GC.CollectionCount(0) - gen0Before} collections ({GC.CollectionCount(2) - gen2Before} full), paused {(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds:0} ms in all");
    Console.WriteLine($"  own rank:     {rankTotal.Summary()}");
    Console.WriteLine($"  page:         {pageTotal.Summary()}");
    if (submitting != null) await submissions!.ReportAsync(submitRate);
    totalErrors += errors;
}

// One mixed load without a break, in phases around a fault: before it, during it, after it until
// the service has recovered (Redis holds the whole board, the servers that tell say their index is
// filled, a whole second served at half the rate before the fault or more, and no request has
// failed for 2 s), and a few seconds once recovered. A request counts
// in the phase it was sent in; the latencies are of the requests served.
async Task<bool> FaultLoadAsync(string faultKind)
{
    // The position in this list is the phase number the workers read, and it also indexes every
    // per-phase array below.
    string[] phaseNames = ["before the fault", "during the fault", "after it, until recovered", "recovered"];
    var faults = new Faults(faultKind, redis!, postgresBase);
    // Must come before the fault: the process id, port and folders are asked from the services
    // themselves, which cannot answer once stopped or frozen.
    await faults.PrepareAsync();
    // Interrupted (Ctrl+C) during the fault: Redis is thawed or started again before the bench ends.
    ConsoleCancelEventHandler onCancel = (_, _) => faults.RepairAsync().GetAwaiter().GetResult();
    // The handler blocks until the repair is done, because the process ends once the handlers
    // return. It is taken off again in the finally block.
    Console.CancelKeyPress += onCancel;
    const int phaseCount = 4;
    int phase = 0;
    bool stop = false;
    var clock = Stopwatch.StartNew();
    double Now() => clock.Elapsed.TotalSeconds;
    // One entry more than there are phases, so that the length of phase p is entry p + 1 minus
    // entry p. Entry 0 stays 0, the start of the clock.
    var phaseStart = new double[phaseCount + 1];
    var loads = new string[phaseCount];
    // Each cell belongs to one worker in one phase, so the workers write without locks. The report
    // reads the cells only after the workers have ended.
    var rankTimes = new Latencies[connections, phaseCount];
    var pageTimes = new Latencies[connections, phaseCount];
    var sentIn = new long[connections, phaseCount];
    var failures = new Dictionary<string, int>[connections, phaseCount];
    // One slot per second for the planned phases plus 120 spare for a slow restart and the last
    // answers: 10 + 10 + 120 + 120 = 260 with the defaults. A later second is counted in the last
    // slot.
    int timelineLength = seconds + faultSeconds + recoverLimit + 120;
    var okPerSecond = new int[timelineLength];
    var failedPerSecond = new int[timelineLength];
    long lastFailureTicks = 0;
    var workers = Enumerable.Range(0, connections).Select(w => Task.Run(async () =>
    {
        var rnd = new Random(1000 + w);
        for (int p = 0; p < phaseCount; p++)
        {
            rankTimes[w, p] = new Latencies(50_000);
            pageTimes[w, p] = new Latencies(50_000);
            failures[w, p] = [];
        }
        // Only the stop flag ends a worker here; --rate and --max-requests play no part in this
        // load.
        while (!Volatile.Read(ref stop))
        {
            int ph = Volatile.Read(ref phase);
            int kind = rnd.Next(100), user = rnd.Next(users), to = w % baseUrls.Count;
            long t0 = Stopwatch.GetTimestamp();
            string? failure = null;
            try
            {
                var (ok, code, body) = kind < pageBelow ? await PostWithCode(fetchUsersAt[to], Request(user, pageNo: 1 + (rnd.Next(4) == 0 ? rnd.Next(pages) : rnd.Next(20))))
                    : kind < rankBelow ? await PostWithCode(fetchMyUserAt[to], Request(user))
                    : await PostWithCode(updateMyUserAt[to], Request(user, distance: rnd.Next(250_000)));
                // The text is the key failures are grouped by, for example "503
                // service_unavailable", so the report can list each kind with its count.
                if (!ok) failure = $"{code} {StatusOf(body)}";
            }
            catch (HttpRequestException e) { failure = $"no answer ({e.HttpRequestError})"; }
            catch (TaskCanceledException) { failure = "no answer in 30 s"; }
            double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            sentIn[w, ph]++;
            // The second is that of the answer, while the phase is that of the sending. A slow
            // request can thus count in the phase before the fault and still appear later in the
            // timeline.
            int second = Math.Min(timelineLength - 1, (int)Now());
            if (failure == null)
            {
                // Updates have no latency series of their own, but they do count among the
                // requests served in this second.
                if (kind < pageBelow) pageTimes[w, ph].Add(us);
                else if (kind < rankBelow) rankTimes[w, ph].Add(us);
                Interlocked.Increment(ref okPerSecond[second]);
            }
            else
            {
                failures[w, ph][failure] = failures[w, ph].GetValueOrDefault(failure) + 1;
                Interlocked.Increment(ref failedPerSecond[second]);
                long ticks = clock.Elapsed.Ticks, seen;
                // Keeps the latest failure time without a lock. If 500 was read and this failure
                // is at 700, the swap happens only while the value is still 500. Had another
                // worker stored 650 meanwhile, the loop tries again; had it stored 800, it stops.
                while ((seen = Interlocked.Read(ref lastFailureTicks)) < ticks && Interlocked.CompareExchange(ref lastFailureTicks, ticks, seen) != seen) { }
            }
        }
    })).ToArray();

    // A far page and an own rank one at a time beside the load, on a connection of their own, as
    // one player sees them.
    int farPage = Math.Min(100_000, pages);
    var probeRank = new Latencies[phaseCount];
    var probeFar = new Latencies[phaseCount];
    for (int p = 0; p < phaseCount; p++) { probeRank[p] = new Latencies(10_000); probeFar[p] = new Latencies(10_000); }
    using var probeHttp = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1, UseProxy = false }) { Timeout = TimeSpan.FromSeconds(30) };
    // Records a time only for a 200 answer with status "success" and reports anything else as
    // false. This is stricter than PostWithCode, which also accepts "no_user_list".
    async Task<bool> ProbeAsync(Uri url, string webData, Latencies into)
    {
        long t0 = Stopwatch.GetTimestamp();
        try
        {
            using var content = new FormUrlEncodedContent([new("web_data", webData)]);
            using var response = await probeHttp.PostAsync(url, content);
            string body = await response.Content.ReadAsStringAsync();
            if (response.StatusCode != HttpStatusCode.OK || !body.StartsWith("{\"status\":\"success\"", StringComparison.Ordinal)) return false;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return false; }
        into.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        return true;
    }
    var probe = Task.Run(async () =>
    {
        var rnd = new Random(7);
        while (!Volatile.Read(ref stop))
        {
            int ph = Volatile.Read(ref phase);
            bool served = await ProbeAsync(fetchUsersAt[0], Request(rnd.Next(users), pageNo: farPage), probeFar[ph]);
            // &= does not short-circuit, so the own rank is asked even when the page failed, and
            // both belong to the phase read above.
            served &= await ProbeAsync(fetchMyUserAt[0], Request(rnd.Next(users)), probeRank[ph]);
            // A server that refuses at once would otherwise be asked in a tight loop, adding load
            // of its own during the fault.
            if (!served) await Task.Delay(50);
        }
    });

    // Redis holding the whole board, watched on a connection of its own that outlives the outage.
    var watchOptions = StackExchange.Redis.ConfigurationOptions.Parse(redis!);
    // Makes the client keep trying to reconnect instead of giving up, so the same connection
    // object works again once Redis is back.
    watchOptions.AbortOnConnectFail = false;
    // One second at most per attempt, so a frozen Redis cannot hold up the polling loop for long.
    watchOptions.ConnectTimeout = watchOptions.SyncTimeout = watchOptions.AsyncTimeout = 1000;
    using var watchClient = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(watchOptions);
    var watchDb = watchClient.GetDatabase();
    // The tripled braces give one literal pair around the name, for example
    // "{zorvek_bench_1000000}:order". These must be the very keys the servers write, or the board
    // would never be seen as whole.
    StackExchange.Redis.RedisKey order = $"{{{boardName}}}:order", meta = $"{{{boardName}}}:meta";
    async Task<bool> RedisWhole()
    {
        // Asks for both the mark and the number of entries, so neither a mark without its players
        // nor a half-filled set passes. Errors and timeouts mean "not yet", since they are
        // expected while Redis is away.
        try { return await watchDb.HashExistsAsync(meta, "filled") && await watchDb.SortedSetLengthAsync(order) >= users; }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException) { return false; }
    }
    // The servers' own word on their index, where the build tells it (health's indexState).
    using var healthClient = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = TimeSpan.FromSeconds(1) };
    // Has three answers: true when all servers report a filled index, false when one does not or
    // cannot be reached, and null when a health answer has no indexState at all.
    async Task<bool?> ServersFilled()
    {
        bool? all = true;
        foreach (var url in baseUrls)
        {
            try
            {
                string body = await healthClient.GetStringAsync(new Uri(url, "health"));
                int at = body.IndexOf("\"indexState\":\"", StringComparison.Ordinal);
                if (at < 0) return null;
                // 14 is the length of the text searched for, quotes and colon included, so the
                // comparison starts at the first letter of the value.
                if (!body.AsSpan(at + 14).StartsWith("filled")) all = false;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { all = false; }
        }
        return all;
    }

    // -1 means "not reached": the loop sets each of these times once, and the report turns a
    // negative one into "not within the limit".
    double brokenAt = 0, repairedAt = 0, wholeAt = -1, filledAt = -1, speedAt = -1, recoveredAt = -1, beforeRate = 0;
    bool? tells = null;
    try
    {
        loads[0] = LoadAverage();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        phaseStart[1] = Now();
        loads[1] = LoadAverage();
        // Averages whole seconds only. If the phase ends at 10.02 s, seconds 1 to 9 count: the
        // first is left out as warm-up and the unfinished one is not taken. A phase of one second
        // leaves none, and the average is 0.
        beforeRate = okPerSecond.Take((int)phaseStart[1]).Skip(1).DefaultIfEmpty(0).Average();
        // Switched before the fault is put on, so that requests hit while Redis or PostgreSQL is
        // going down already count as part of the fault.
        Volatile.Write(ref phase, 1);
        await faults.BreakAsync();
        brokenAt = Now();
        // The PostgreSQL restart has no duration to wait for: BreakAsync returns when the database
        // is up again.
        if (faultKind != Faults.PostgresRestart) await Task.Delay(TimeSpan.FromSeconds(faultSeconds));
        await faults.RepairAsync();
        repairedAt = Now();
        phaseStart[2] = repairedAt;
        loads[2] = LoadAverage();
        Volatile.Write(ref phase, 2);
        while (Now() - repairedAt < recoverLimit)
        {
            if (wholeAt < 0 && await RedisWhole()) wholeAt = Now();
            if (filledAt < 0)
            {
                tells = await ServersFilled();
                // Null is accepted as well: servers that do not report their index cannot be
                // waited for. The report then says so instead of giving this time.
                if (tells != false) filledAt = Now();
            }
            // Served at speed again: a whole second since the repair with at least half the rate before the fault.
            int lastWhole = (int)Now() - 1;
            // If the repair was at 20.4 s, second 21 is the first whole one after it. At 22.1 s
            // lastWhole is 21; if that second served enough, the speed is back at 22.
            if (speedAt < 0 && lastWhole >= (int)Math.Ceiling(repairedAt) && Volatile.Read(ref okPerSecond[lastWhole]) >= beforeRate / 2) speedAt = lastWhole + 1;
            double lastFailure = TimeSpan.FromTicks(Interlocked.Read(ref lastFailureTicks)).TotalSeconds;
            // The quiet time counts from the last failure or from the repair, whichever is later,
            // so a fault during which nothing failed still needs two seconds after it.
            if (wholeAt >= 0 && filledAt >= 0 && speedAt >= 0 && Now() - Math.Max(lastFailure, repairedAt) > 2)
            {
                // Takes the latest of the conditions, not the moment the loop noticed. With the
                // last failure at 31 s and the rest met earlier, recovery is at 31 s although it
                // is known only after 33 s.
                recoveredAt = Math.Max(Math.Max(wholeAt, filledAt), Math.Max(speedAt, Math.Max(lastFailure, repairedAt)));
                break;
            }
            await Task.Delay(100);
        }
        // Reached after the limit has run out too; recoveredAt is then still -1 and the method
        // returns false.
        phaseStart[3] = Now();
        loads[3] = LoadAverage();
        Volatile.Write(ref phase, 3);
        await Task.Delay(TimeSpan.FromSeconds(Math.Min(seconds, 5)));
    }
    finally
    {
        // Does nothing when the repair above has already succeeded, because the flags are cleared.
        // It matters when something threw in between: Redis must not be left frozen or stopped.
        await faults.RepairAsync();
        Console.CancelKeyPress -= onCancel;
        Volatile.Write(ref stop, true);
        phaseStart[phaseCount] = Now();
        // Each worker finishes the request it has in flight, so this can last as long as the
        // client's timeout. Only then may the per-worker cells be read.
        await Task.WhenAll(workers);
        await probe;
    }

    Console.WriteLine($"fault load, {setup}, {baseUrls.Count} server process(es), {connections} connections, {updatePercent} % updates: {faults.Describe()}");
    Console.WriteLine($"  fault on at {phaseStart[1]:0.0} s, {(faultKind == Faults.PostgresRestart ? $"restart done at {brokenAt:0.0} s ({brokenAt - phaseStart[1]:0.0} s)" : $"off at {repairedAt:0.0} s")}");
    for (int p = 0; p < phaseCount; p++)
    {
        double length = phaseStart[p + 1] - phaseStart[p];
        var rank = new Latencies(500_000);
        var page = new Latencies(500_000);
        long sent = 0;
        var byStatus = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (int w = 0; w < connections; w++)
        {
            rank.AddRange(rankTimes[w, p]);
            page.AddRange(pageTimes[w, p]);
            sent += sentIn[w, p];
            foreach (var (status, n) in failures[w, p]) byStatus[status] = byStatus.GetValueOrDefault(status) + n;
        }
        long failed = byStatus.Values.Sum();
        string failedText = failed == 0 ? "none" : string.Join(", ", byStatus.Select(f => $"{f.Key}: {f.Value}"));
        // The smallest length of 0.001 keeps an empty phase from dividing by zero.
        Console.WriteLine($"  {phaseNames[p]}: {length:0.0} s, load average {loads[p]}: {sent / Math.Max(length, 0.001):0} requests/s, {(sent - failed) / Math.Max(length, 0.001):0} served/s; failed {failedText}");
        Console.WriteLine($"    own rank served: n={rank.Count} p50={rank.Percentile(50) / 1000:0.0} ms p99={rank.Percentile(99) / 1000:0.0} ms max={rank.Percentile(100) / 1000:0.0} ms");
        Console.WriteLine($"    page served:     n={page.Count} p50={page.Percentile(50) / 1000:0.0} ms p99={page.Percentile(99) / 1000:0.0} ms max={page.Percentile(100) / 1000:0.0} ms");
        Console.WriteLine($"    one at a time beside it: own rank n={probeRank[p].Count} p50={probeRank[p].Percentile(50) / 1000:0.0} ms p99={probeRank[p].Percentile(99) / 1000:0.0} ms; " +
            $"page {farPage} n={probeFar[p].Count} p50={probeFar[p].Percentile(50) / 1000:0.0} ms p99={probeFar[p].Percentile(99) / 1000:0.0} ms");
    }
    double lastFailed = TimeSpan.FromTicks(Interlocked.Read(ref lastFailureTicks)).TotalSeconds;
    string Since(double at) => at < 0 ? "not within the limit" : $"{at - repairedAt:0.0} s after the fault was taken off ({at - phaseStart[1]:0.0} s after it began)";
    Console.WriteLine($"  Redis held the whole board again: {Since(wholeAt)}");
    Console.WriteLine($"  servers' index filled again: {(tells == null ? "not told by this build" : Since(filledAt))}");
    Console.WriteLine($"  served at half the rate before the fault ({beforeRate / 2:0}/s) again: {Since(speedAt)}");
    Console.WriteLine($"  last failed request: {(lastFailed <= 0 ? "none failed" : lastFailed < repairedAt ? $"{repairedAt - lastFailed:0.0} s before the fault was taken off" : Since(lastFailed))}");
    Console.WriteLine($"  recovered: {Since(recoveredAt)}");
    int lastSecond = Math.Min(timelineLength - 1, (int)phaseStart[phaseCount]);
    Console.WriteLine("  served/failed per second: " + string.Join(' ', Enumerable.Range(0, lastSecond + 1).Select(s => $"{s}:{okPerSecond[s]}/{failedPerSecond[s]}")));
    // Recovery alone is the verdict. Requests that failed during the fault are reported but do not
    // make the exit code 1.
    return recoveredAt >= 0;
}

// Cuts the value out by searching, without parsing, because a failed answer need not be JSON.
// {"status":"service_unavailable"} gives service_unavailable; a body without the key or without a
// closing quote gives "(no status)".
static string StatusOf(string body)
{
    const string key = "\"status\":\"";
    int at = body.IndexOf(key, StringComparison.Ordinal);
    if (at < 0) return "(no status)";
    int end = body.IndexOf('"', at + key.Length);
    return end < 0 ? "(no status)" : body[(at + key.Length)..end];
}

// The first three fields of the Linux file are the averages over 1, 5 and 15 minutes. Systems
// without the file report "n/a".
static string LoadAverage() =>
    File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "n/a";

if (fault == null) await MixedLoadAsync("mixed load");
else if (!await FaultLoadAsync(fault)) totalErrors++;
if (serverLinesHidden > 0) Console.WriteLine($"  ({serverLinesHidden} more server lines not shown)");

if (dropIndex)
{
    // Redis loses the board (as a Redis restarted empty does); the servers notice, answer from
    // the store meanwhile and rebuild it. The load runs until Redis holds the board again.
    using var redisClient = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis!);
    var redisDb = redisClient.GetDatabase();
    StackExchange.Redis.RedisKey order = $"{{{boardName}}}:order", members = $"{{{boardName}}}:members", meta = $"{{{boardName}}}:meta";
    // One command removes all three keys, so the servers do not meet a board with only some of its
    // parts. The clock below starts when Redis has confirmed it.
    await redisDb.KeyDeleteAsync([order, members, meta]);
    var dropped = Stopwatch.StartNew();
    // Stays 0 when the board is not whole again within the limit, which is how the report below
    // tells the two outcomes apart.
    double rebuiltAfter = 0;
    var watchRebuild = Task.Run(async () =>
    {
        while (dropped.Elapsed.TotalSeconds < 120)
        {
            if (await redisDb.HashExistsAsync(meta, "filled") && await redisDb.SortedSetLengthAsync(order) >= users)
            {
                rebuiltAfter = dropped.Elapsed.TotalSeconds;
                return;
            }
            await Task.Delay(50);
        }
    });
    // A far page and an own rank one at a time beside the load, as a player sees them.
    var farPage = new Latencies(1000);
    var ownRank = new Latencies(1000);
    var probe = Task.Run(async () =>
    {
        var rnd = new Random(7);
        while (!watchRebuild.IsCompleted)
        {
            long t0 = Stopwatch.GetTimestamp();
            // The answer is not looked at, so the times include requests that failed or were
            // turned away during the rebuild.
            await Post(fetchUsersAt[0], Request(rnd.Next(users), pageNo: Math.Min(100_000, pages)));
            farPage.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            t0 = Stopwatch.GetTimestamp();
            await Post(fetchMyUserAt[0], Request(rnd.Next(users)));
            ownRank.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
    });
    // Stops as soon as the rebuild is seen to be complete, or after --seconds if that is sooner.
    // In the second case the watcher goes on without the load, up to its own limit.
    await MixedLoadAsync("mixed load while the index is rebuilt", () => watchRebuild.IsCompleted);
    await watchRebuild;
    await probe;
    Console.WriteLine(rebuiltAfter > 0 ? $"the board was whole in Redis again {rebuiltAfter:0.0} s after it was dropped" : "the board was not whole in Redis again within 120 s");
    Console.WriteLine($"  page {Math.Min(100_000, pages)} one at a time meanwhile: {farPage.Summary()}");
    Console.WriteLine($"  own rank one at a time meanwhile: {ownRank.Summary()}");
}

foreach (var standalone in standalones)
{
    standalone.Kill();
    // Waits for the process to be gone, not only told to end, because the database file it holds
    // open may be in the folder deleted next.
    await standalone.WaitForExitAsync();
    standalone.Dispose();
}
if (keptDb == null)
{
    // With PostgreSQL the folder may never have been made. The exception for a missing directory
    // is an IOException too, so that case passes quietly, as does a file still in use.
    try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
}
return totalErrors == 0 ? 0 : 1;

// Binding to port 0 lets the system choose a free port, which is then read back. The listener is
// closed before returning because the server has to bind that port itself.
static int FreeLoopbackPort()
{
    var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
    probe.Start();
    int port = ((IPEndPoint)probe.LocalEndpoint).Port;
    probe.Stop();
    return port;
}
