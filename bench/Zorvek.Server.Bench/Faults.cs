using System.Diagnostics;
using System.Globalization;
using Npgsql;
using StackExchange.Redis;

namespace Zorvek.Server.Bench;

/// <summary>
/// The faults the bench puts on its own PostgreSQL and Redis (loopback, instances of the bench's
/// own, never the shared ones the tests use) and takes away again: Redis shut down and started
/// again empty, Redis frozen and thawed, PostgreSQL restarted.
/// </summary>
internal sealed class Faults
{
    public const string RedisStop = "redis-stop", RedisFreeze = "redis-freeze", PostgresRestart = "postgres-restart";

    private readonly string _kind;
    private readonly string _redisConfig;
    private readonly string _postgres;
    private int _redisPid;
    private string _redisDir = "", _redisPort = "";
    private string _pgData = "";
    private bool _redisDown, _redisFrozen;

    public Faults(string kind, string redisConfig, string postgres)
    {
        _kind = kind;
        _redisConfig = redisConfig;
        _postgres = postgres;
    }

    public static bool Known(string kind) => kind is RedisStop or RedisFreeze or PostgresRestart;

    /// <summary>Reads what the fault and its repair need (Redis's pid, folder and port; PostgreSQL's data folder) while both answer.</summary>
    public async Task PrepareAsync()
    {
        if (_kind == PostgresRestart)
        {
            await using var connection = new NpgsqlConnection(_postgres);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("SHOW data_directory;", connection);
            _pgData = (string)(await command.ExecuteScalarAsync())!;
            return;
        }
        var options = ConfigurationOptions.Parse(_redisConfig);
        options.AllowAdmin = true;
        using var admin = await ConnectionMultiplexer.ConnectAsync(options);
        var server = admin.GetServer(admin.GetEndPoints()[0]);
        var info = (await server.InfoAsync("server")).SelectMany(g => g).ToDictionary(p => p.Key, p => p.Value);
        _redisPid = int.Parse(info["process_id"], CultureInfo.InvariantCulture);
        _redisPort = info["tcp_port"];
        _redisDir = (await server.ConfigGetAsync("dir"))[0].Value;
    }

    public string Describe() => _kind == PostgresRestart
        ? $"PostgreSQL in {_pgData} restarted (pg_ctl restart -m fast)"
        : _kind == RedisStop ? $"Redis pid {_redisPid} on port {_redisPort} shut down (nosave), started again empty"
        : $"Redis pid {_redisPid} on port {_redisPort} frozen (SIGSTOP), then thawed (SIGCONT)";

    /// <summary>Puts the fault on. PostgreSQL's restart is the whole fault: it returns once the database is up again.</summary>
    public async Task BreakAsync()
    {
        switch (_kind)
        {
            case RedisStop:
                _redisDown = true;
                await RunAsync("redis-cli", ["-h", "127.0.0.1", "-p", _redisPort, "shutdown", "nosave"], allowFailure: true);
                break;
            case RedisFreeze:
                _redisFrozen = true;
                await RunAsync("kill", ["-STOP", _redisPid.ToString(CultureInfo.InvariantCulture)]);
                break;
            case PostgresRestart:
                string pgCtl = PgBin("pg_ctl");
                string[] restart = [pgCtl, "-D", _pgData, "-l", Path.Combine(_pgData, "bench-restart.log"), "-m", "fast", "-w", "-t", "60", "restart"];
                // PostgreSQL refuses to run as root: as the services script does, act as its owner.
                if (Environment.UserName == "root") await RunAsync("runuser", ["-u", "postgres", "--", .. restart]);
                else await RunAsync(restart[0], restart[1..]);
                break;
        }
    }

    /// <summary>Takes the fault away (Redis started again or thawed); nothing to do for PostgreSQL. Safe to call twice.</summary>
    public async Task RepairAsync()
    {
        if (_redisFrozen)
        {
            _redisFrozen = false;
            await RunAsync("kill", ["-CONT", _redisPid.ToString(CultureInfo.InvariantCulture)]);
        }
        if (_redisDown)
        {
            _redisDown = false;
            // As the services script starts it: empty, no snapshot, no append file.
            await RunAsync("redis-server", ["--bind", "127.0.0.1", "--port", _redisPort, "--save", "", "--appendonly", "no", "--dir", _redisDir,
                "--pidfile", Path.Combine(_redisDir, "redis.pid"), "--logfile", Path.Combine(_redisDir, "redis.log"), "--daemonize", "yes"]);
        }
    }

    private static string PgBin(string tool)
    {
        foreach (string dir in Directory.Exists("/usr/lib/postgresql") ? Directory.GetDirectories("/usr/lib/postgresql").Order().ToArray() : [])
        {
            string path = Path.Combine(dir, "bin", tool);
            if (File.Exists(path)) return path;
        }
        return tool;
    }

    private static async Task RunAsync(string file, string[] arguments, bool allowFailure = false)
    {
        var info = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(limit.Token);
        if (process.ExitCode != 0 && !allowFailure)
            throw new InvalidOperationException($"{file} {string.Join(' ', arguments)} failed ({process.ExitCode}): {await output}{await error}");
    }
}
