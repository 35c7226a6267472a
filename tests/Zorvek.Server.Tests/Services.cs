/*
 * Finds or starts the PostgreSQL and Redis that the tests talk to, and offers helpers for SQL,
 * throwaway schemas and board keys. Services holds one lazily made ServiceSet for all tests, while
 * StartPrivateAsync makes a separate one with a folder of its own. Both go through EnsureAsync,
 * which runs the services script through ScriptAsync when needed and then probes both ports. A
 * null _directory marks the shared set, and only a set with a directory stops its services on
 * disposal.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Npgsql;
using StackExchange.Redis;

namespace Zorvek.Server.Tests;

/// <summary>
/// PostgreSQL and Redis for the tests: the project's own processes on loopback, started by
/// .ci/services.sh (which CI runs before the tests). When they are not up, the first test that
/// needs them starts them the same way; when that fails, those tests fail saying what is missing.
/// </summary>
public static class Services
{
    /// <summary>
    /// The Lazy keeps the task itself, so tests that ask at the same time await a single start. A
    /// failed start is kept too, and later tests get the same exception without another attempt.
    /// </summary>
    private static readonly Lazy<Task<ServiceSet>> s_shared = new(() => ServiceSet.EnsureAsync(
        Port("ZORVEK_PG_PORT", 55433), Port("ZORVEK_REDIS_PORT", 56380), directory: null));

    /// <summary>The instances all tests share (each test uses a schema and a board name of its own).</summary>
    public static Task<ServiceSet> SharedAsync() => s_shared.Value;

    /// <summary>
    /// An unset variable and one that is not a number both give the fallback.
    /// </summary>
    private static int Port(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out int port) ? port : fallback;

    public static string RepositoryRoot
    {
        get
        {
            // Climbs from the test output folder towards the root and stops at the first folder
            // that holds the script.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, ".ci", "services.sh"))) return dir.FullName;
            throw new InvalidOperationException("the repository's .ci/services.sh was not found above " + AppContext.BaseDirectory);
        }
    }

    public static int FreeLoopbackPort()
    {
        // Port 0 makes the system pick a free port. The listener is closed on return, so the
        // number is released for the caller to use, not reserved.
        using var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }
}

/// <summary>One PostgreSQL and one Redis, on loopback ports.</summary>
public sealed class ServiceSet : IAsyncDisposable
{
    private readonly string? _directory;
    private ConnectionMultiplexer? _redis;

    private ServiceSet(int postgresPort, int redisPort, string? directory)
    {
        PostgresPort = postgresPort;
        RedisPort = redisPort;
        _directory = directory;
    }

    public int PostgresPort { get; }
    public int RedisPort { get; }
    public string Redis => $"127.0.0.1:{RedisPort}";

    /// <summary>A connection string to the server's own maintenance database.</summary>
    public string Postgres(string? schema = null, int maxPool = 10) =>
        $"Host=127.0.0.1;Port={PostgresPort};Username=zorvek;Database=postgres;Maximum Pool Size={maxPool};Timeout=5;Command Timeout=15"
        + (schema == null ? "" : $";Search Path={schema}");

    /// <summary>Instances of the test's own, on free ports, for tests that stop and restart them.</summary>
    public static Task<ServiceSet> StartPrivateAsync()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zorvek-services-test-" + Guid.NewGuid().ToString("N")[..8]);
        return EnsureAsync(Services.FreeLoopbackPort(), Services.FreeLoopbackPort(), dir);
    }

    internal static async Task<ServiceSet> EnsureAsync(int postgresPort, int redisPort, string? directory)
    {
        var set = new ServiceSet(postgresPort, redisPort, directory);
        // Only the shared set may adopt services that already run; a private set has new ports and
        // its own folder, so it goes straight to the script.
        if (directory == null && await set.PostgresAnswersAsync() && await set.RedisAnswersAsync()) return set;
        var (code, output) = await set.ScriptAsync("start");
        // A zero exit code is not enough: both services must also accept a connection before the
        // set is handed out.
        if (code != 0 || !await set.PostgresAnswersAsync() || !await set.RedisAnswersAsync())
            throw new InvalidOperationException(
                $"These tests need PostgreSQL on 127.0.0.1:{postgresPort} and Redis on 127.0.0.1:{redisPort}, and .ci/services.sh could not start them " +
                $"(exit {code}): {output.Trim()}\nInstall them (Debian: apt-get install -y postgresql redis-server) or run .ci/services.sh start.");
        return set;
    }

    public async Task<bool> PostgresAnswersAsync()
    {
        try
        {
            // Without pooling the probe has to open a new connection; a pooled one could have been
            // opened before a restart.
            await using var connection = new NpgsqlConnection(Postgres() + ";Pooling=false");
            await connection.OpenAsync();
            return true;
        }
        catch (Exception e) when (e is NpgsqlException or SocketException or TimeoutException) { return false; }
    }

    public async Task<bool> RedisAnswersAsync()
    {
        try
        {
            using var client = new TcpClient();
            // This proves only that something accepts TCP connections on the port; no Redis
            // command is sent. After two seconds WaitAsync throws TimeoutException, which counts
            // as no answer.
            await client.ConnectAsync("127.0.0.1", RedisPort).WaitAsync(TimeSpan.FromSeconds(2));
            return true;
        }
        catch (Exception e) when (e is SocketException or TimeoutException) { return false; }
    }

    public async Task<IDatabase> RedisDatabaseAsync()
    {
        // Connected on first use and then kept until disposal. With AbortOnConnectFail off, the
        // client is returned even when Redis is down and goes on trying to connect.
        _redis ??= await ConnectionMultiplexer.ConnectAsync(new ConfigurationOptions { EndPoints = { Redis }, AbortOnConnectFail = false, AllowAdmin = true });
        return _redis.GetDatabase();
    }

    /// <summary>A fresh schema for one test, dropped again by <see cref="DropSchemaAsync"/>.</summary>
    public async Task<string> CreateSchemaAsync()
    {
        // The leading letter is needed because an unquoted SQL identifier cannot start with a
        // digit, as a GUID may. The result has 33 characters, within PostgreSQL's limit of 63.
        string schema = "t" + Guid.NewGuid().ToString("N");
        await ExecuteAsync($"CREATE SCHEMA {schema};");
        return schema;
    }

    public async Task DropSchemaAsync(string schema)
    {
        // A database error is swallowed here, so cleanup in a finally block does not replace the
        // failure of the test itself.
        try { await ExecuteAsync($"DROP SCHEMA IF EXISTS {schema} CASCADE;"); }
        catch (NpgsqlException) { }
    }

    public async Task ExecuteAsync(string sql, string? schema = null)
    {
        await using var connection = new NpgsqlConnection(Postgres(schema) + ";Pooling=false");
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public async Task<T> ScalarAsync<T>(string sql, string? schema = null)
    {
        await using var connection = new NpgsqlConnection(Postgres(schema) + ";Pooling=false");
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        // The cast unboxes, so T must be exactly the type the provider returns: long for count(*),
        // int for an int column. Asking for int on a count would throw.
        return (T)(await command.ExecuteScalarAsync())!;
    }

    public async Task DeleteBoardAsync(string board)
    {
        try
        {
            var db = await RedisDatabaseAsync();
            // The tripled braces print one literal pair around the name, so board t1 gives
            // {t1}:order. Redis hashes only the part in braces, which keeps the three keys in one
            // cluster slot and lets one command delete them.
            await db.KeyDeleteAsync([$"{{{board}}}:order", $"{{{board}}}:members", $"{{{board}}}:meta"]);
        }
        catch (RedisException) { }
    }

    /// <summary>
    /// These three return the script's exit code and output without probing the ports, so the
    /// caller has to check the code or wait for an answer itself.
    /// </summary>
    public Task<(int Code, string Output)> StopRedisAsync() => ScriptAsync("stop-redis");
    public Task<(int Code, string Output)> StartAsync() => ScriptAsync("start");
    public Task<(int Code, string Output)> RestartPostgresAsync() => ScriptAsync("restart-postgres");

    /// <summary>Runs .ci/services.sh for this set's ports (and folder), its output in a file so
    /// the daemons it starts hold no pipe of ours.</summary>
    private async Task<(int Code, string Output)> ScriptAsync(string command)
    {
        string log = Path.GetTempFileName();
        var start = new ProcessStartInfo("bash", ["-c", $"\"{Path.Combine(Services.RepositoryRoot, ".ci", "services.sh")}\" {command} >\"{log}\" 2>&1"])
        {
            UseShellExecute = false,
        };
        // The ports go to the script under the same variable names that Services reads, so a
        // private set's ports replace any inherited from the test run.
        start.Environment["ZORVEK_PG_PORT"] = PostgresPort.ToString(CultureInfo.InvariantCulture);
        start.Environment["ZORVEK_REDIS_PORT"] = RedisPort.ToString(CultureInfo.InvariantCulture);
        if (_directory != null) start.Environment["ZORVEK_SERVICES_DIR"] = _directory;
        using var process = Process.Start(start)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(10));
        try { await process.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            // The code -1 makes EnsureAsync treat a script that hangs like one that failed.
            return (-1, $".ci/services.sh {command} did not finish in 10 minutes");
        }
        string output = await File.ReadAllTextAsync(log);
        File.Delete(log);
        return (process.ExitCode, output);
    }

    /// <summary>Stops private instances (shared ones are left to .ci/run).</summary>
    public async ValueTask DisposeAsync()
    {
        // The client is closed before the services stop, so it does not start reconnecting to a
        // Redis that is being shut down.
        if (_redis != null) await _redis.DisposeAsync();
        if (_directory != null) await ScriptAsync("stop");
    }
}
