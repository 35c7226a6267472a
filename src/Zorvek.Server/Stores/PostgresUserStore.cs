using System.Runtime.CompilerServices;
using Npgsql;
using NpgsqlTypes;
using Zorvek.Server.Ranking;

namespace Zorvek.Server.Stores;

/// <summary>
/// The users in PostgreSQL, shared by every server process that points at it. The three rules the
/// store owns are PostgreSQL's own: the UNIQUE name key (an insert that finds it taken does
/// nothing), the best that only rises (one conditional UPDATE, re-checked on the row's newest
/// version when updates race), and the order of ties from one database sequence. Every query is
/// parameterised. A connection fault becomes <see cref="StoreUnavailableException"/>.
/// </summary>
public sealed partial class PostgresUserStore : IUserStore, IStoreRanking, IRunTicketStore, IRunSubmissionStore
{
    // Schema steps in order; the version reached is kept in zorvek_schema. Each runs once, in one
    // transaction under an advisory lock, so processes starting together do not race.
    private static readonly string[] s_migrations =
    [
        """
        CREATE SEQUENCE IF NOT EXISTS rank_seq;
        CREATE TABLE IF NOT EXISTS users (
            id            bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            username      text   NOT NULL,
            name_key      text   NOT NULL UNIQUE,
            best_distance bigint NOT NULL CHECK (best_distance >= 0),
            best_seq      bigint NOT NULL,
            registered_at timestamptz NOT NULL DEFAULT now()
        );
        """,
        // The board's order, for answering ranks from the store when the shared index is away.
        "CREATE INDEX IF NOT EXISTS users_rank ON users (best_distance DESC, best_seq);",
        // Name keys also trim the ends and collapse runs of blanks (who keeps a shared key: NameKeyMigration).
        NameKeyMigration.Postgres,
        // The SHA-256 of each player's secret token; null for a user registered before tokens.
        "ALTER TABLE users ADD COLUMN IF NOT EXISTS token_hash bytea;",
        // Run tickets: one submission each; times in Unix milliseconds.
        """
        CREATE TABLE IF NOT EXISTS run_tickets (
            id        text   PRIMARY KEY,
            user_id   bigint NOT NULL REFERENCES users (id),
            seed      bigint NOT NULL,
            issued_ms bigint NOT NULL,
            used_ms   bigint
        );
        """,
        // Submitted runs (the replay kept only while a run waits) and each user's best verified run.
        """
        CREATE TABLE IF NOT EXISTS run_submissions (
            id           text   PRIMARY KEY,
            user_id      bigint NOT NULL REFERENCES users (id),
            username     text   NOT NULL,
            ticket_id    text   NOT NULL,
            submitted_ms bigint NOT NULL,
            verdict      text   NOT NULL,
            reason       text,
            distance     bigint NOT NULL DEFAULT 0,
            replay       bytea,
            lease_ms     bigint NOT NULL DEFAULT 0,
            tries        integer NOT NULL DEFAULT 0
        );
        CREATE INDEX IF NOT EXISTS run_submissions_queued ON run_submissions (submitted_ms) WHERE verdict = 'queued';
        CREATE TABLE IF NOT EXISTS verified_runs (
            user_id       bigint PRIMARY KEY REFERENCES users (id),
            distance      bigint NOT NULL,
            submission_id text   NOT NULL,
            replay        bytea
        );
        CREATE INDEX IF NOT EXISTS verified_runs_kept ON verified_runs (distance DESC) WHERE replay IS NOT NULL;
        """,
        // Daily runs: the course's day on a submission, and each user's best run of each day.
        """
        ALTER TABLE run_submissions ADD COLUMN IF NOT EXISTS day text;
        CREATE TABLE IF NOT EXISTS daily_runs (
            day           text   NOT NULL,
            user_id       bigint NOT NULL REFERENCES users (id),
            username      text   NOT NULL,
            distance      bigint NOT NULL,
            reached_ms    bigint NOT NULL,
            submission_id text   NOT NULL,
            replay        bytea,
            PRIMARY KEY (day, user_id)
        );
        CREATE INDEX IF NOT EXISTS daily_runs_board ON daily_runs (day, distance DESC, reached_ms, user_id);
        """,
        // Each daily run's ghost track, made by the server's re-simulation.
        "ALTER TABLE daily_runs ADD COLUMN IF NOT EXISTS ghost bytea;",
        // The day's runs that keep their replays, in the day's order: trimming them walks only those.
        "CREATE INDEX IF NOT EXISTS daily_runs_kept ON daily_runs (day, distance DESC, reached_ms, user_id) WHERE replay IS NOT NULL;",
    ];

    private const long MigrationLock = 0x5A6F72766B5F3031; // any constant; one per database

    // With the index in this process, the board's one server holds this lock (with the users
    // table's id, so boards in other schemas of the database have their own) for its whole life.
    private const long SoleServerLock = 0x5A6F7276;

    private readonly NpgsqlDataSource _source;
    private readonly string _connectionString;
    private NpgsqlConnection? _soleServer;
    private readonly CancellationTokenSource _closing = new();
    private Task? _soleServerWatch;
    private volatile bool _claimLost;

    /// <summary>How often the claim's connection is checked, and, once it dropped, how often the
    /// claim is tried again.</summary>
    public static TimeSpan SoleServerCheck { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Called when the claim's connection drops (a PostgreSQL restart, the session ended
    /// from outside); writes are refused from then until the claim is taken again.</summary>
    public Action? ClaimLost { get; set; }

    /// <summary>Called once the claim is taken again, before writes are taken again: another
    /// process may have written to the board meanwhile, so the index is brought up to date here.</summary>
    public Func<CancellationToken, Task>? Reclaimed { get; set; }

    /// <summary>Another process holds the board now: this one keeps refusing writes.</summary>
    public Action? ClaimTaken { get; set; }

    private PostgresUserStore(NpgsqlDataSource source, string connectionString)
    {
        _source = source;
        _connectionString = connectionString;
    }

    /// <summary>The schema version this build creates.</summary>
    public static int SchemaVersion => s_migrations.Length;

    /// <summary>Connects and brings the schema to this build's version.</summary>
    /// <exception cref="ArgumentException">The connection string cannot be read.</exception>
    /// <exception cref="StoreUnavailableException">The database cannot be reached.</exception>
    public static async Task<PostgresUserStore> OpenAsync(string connectionString, CancellationToken ct = default)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 16;
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = "zorvek-server";
        var source = NpgsqlDataSource.Create(builder);
        var store = new PostgresUserStore(source, builder.ConnectionString);
        try
        {
            await Guard(() => store.MigrateAsync(ct));
            return store;
        }
        catch
        {
            await source.DisposeAsync();
            throw;
        }
    }

    private async Task<int> MigrateAsync(CancellationToken ct)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await Execute(connection, "SELECT pg_advisory_xact_lock($1);", ct, MigrationLock);
        await Execute(connection, "CREATE TABLE IF NOT EXISTS zorvek_schema (version int NOT NULL);", ct);
        await using var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM zorvek_schema;", connection);
        int version = (int)(await read.ExecuteScalarAsync(ct))!;
        if (version > s_migrations.Length)
            throw new InvalidOperationException($"the database's schema is version {version}, newer than this server's {s_migrations.Length}: run a newer server");
        for (int step = version; step < s_migrations.Length; step++)
            await Execute(connection, s_migrations[step], ct);
        if (version < s_migrations.Length)
        {
            await Execute(connection, "DELETE FROM zorvek_schema;", ct);
            await Execute(connection, "INSERT INTO zorvek_schema (version) VALUES ($1);", ct, s_migrations.Length);
        }
        await transaction.CommitAsync(ct);
        return version;
    }

    /// <summary>
    /// Claims the board for this process alone, for as long as the store is open: a rank index
    /// kept in this process knows only the writes made through it, so a second process on the
    /// same board would answer from an index that drifts from the store. The claim is a session
    /// advisory lock on a connection of its own; PostgreSQL lets it go when the process ends, also
    /// by a crash.
    /// </summary>
    /// <exception cref="InvalidOperationException">Another server process holds the board.</exception>
    /// <exception cref="StoreUnavailableException">The database cannot be reached.</exception>
    public async Task ClaimSoleServerAsync(CancellationToken ct = default)
    {
        if (_soleServer != null) return;
        _soleServer = await TryClaimAsync(ct)
            ?? throw new InvalidOperationException("another server process is serving this PostgreSQL board with a rank index of its own, " +
                "and two such processes would answer from indexes that drift apart: stop the other one, or run every process " +
                "with the same Redis (--redis) to serve one board from several processes");
        _soleServerWatch = WatchSoleServerAsync();
    }

    // The claim on a connection of its own; null when another session holds it.
    private async Task<NpgsqlConnection?> TryClaimAsync(CancellationToken ct)
    {
        var builder = new NpgsqlConnectionStringBuilder(_connectionString) { Pooling = false, KeepAlive = 30 };
        var connection = new NpgsqlConnection(builder.ConnectionString);
        try
        {
            bool claimed = await Guard(async () =>
            {
                await connection.OpenAsync(ct);
                await using var command = new NpgsqlCommand("SELECT pg_try_advisory_lock(($1::bigint << 32) | 'users'::regclass::oid::bigint);", connection);
                command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = SoleServerLock });
                return (bool)(await command.ExecuteScalarAsync(ct))!;
            });
            if (claimed) return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
        await connection.DisposeAsync();
        return null;
    }

    // The claim lives as long as its session: a PostgreSQL restart ends it. Until it is taken
    // again (and the index brought up to date with whatever was written meanwhile), writes are
    // refused, so an index that may have missed another process's writes never ranks a new one.
    private async Task WatchSoleServerAsync()
    {
        var ct = _closing.Token;
        bool toldTaken = false;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(SoleServerCheck, ct);
                if (!_claimLost)
                {
                    await using var command = new NpgsqlCommand("SELECT 1;", _soleServer);
                    await command.ExecuteScalarAsync(ct);
                    continue;
                }
                var connection = await TryClaimAsync(ct);
                if (connection == null)
                {
                    if (!toldTaken) ClaimTaken?.Invoke();
                    toldTaken = true;
                    continue;
                }
                var old = _soleServer;
                _soleServer = connection;
                if (old != null) await old.DisposeAsync();
                if (Reclaimed != null) await Reclaimed(ct);
                _claimLost = false;
                toldTaken = false;
            }
            catch (Exception) when (ct.IsCancellationRequested) { return; }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException or StoreUnavailableException or System.IO.IOException or TimeoutException)
            {
                if (_claimLost) continue; // PostgreSQL still away: tried again at the next check
                _claimLost = true;
                ClaimLost?.Invoke();
            }
        }
    }

    private void RefuseWritesWithoutTheClaim()
    {
        if (_claimLost)
            throw new StoreUnavailableException("the server's claim on the PostgreSQL board dropped and is not yet taken again",
                new InvalidOperationException("the board's claim is gone"));
    }

    public ValueTask<UserRecord?> FindAsync(string nameKey, CancellationToken ct = default) => Guard(async () =>
    {
        await using var command = _source.CreateCommand("SELECT id, username, best_distance, best_seq, token_hash FROM users WHERE name_key = $1;");
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = nameKey });
        await using var rows = await command.ExecuteReaderAsync(ct);
        if (!await rows.ReadAsync(ct)) return null;
        return ReadUser(rows) with { TokenHash = rows.IsDBNull(4) ? null : (byte[])rows.GetValue(4) };
    });

    public ValueTask<UserRecord?> TryAddAsync(string username, string nameKey, byte[]? tokenHash = null, CancellationToken ct = default) => Guard(async () =>
    {
        RefuseWritesWithoutTheClaim();
        await using var command = _source.CreateCommand("""
            INSERT INTO users (username, name_key, best_distance, best_seq, token_hash)
            VALUES ($1, $2, 0, nextval('rank_seq'), $3)
            ON CONFLICT (name_key) DO NOTHING
            RETURNING id, best_seq;
            """);
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = username });
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = nameKey });
        command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Bytea, Value = (object?)tokenHash ?? DBNull.Value });
        await using var rows = await command.ExecuteReaderAsync(ct);
        return await rows.ReadAsync(ct) ? new UserRecord(rows.GetInt64(0), username, 0, rows.GetInt64(1), tokenHash) : null;
    });

    public ValueTask<UserRecord?> RaiseBestAsync(long id, long distance, CancellationToken ct = default) => Guard(async () =>
    {
        RefuseWritesWithoutTheClaim();
        await using var command = _source.CreateCommand("""
            UPDATE users SET best_distance = $2, best_seq = nextval('rank_seq')
            WHERE id = $1 AND best_distance < $2
            RETURNING username, best_seq;
            """);
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = id });
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = distance });
        await using var rows = await command.ExecuteReaderAsync(ct);
        return await rows.ReadAsync(ct) ? new UserRecord(id, rows.GetString(0), distance, rows.GetInt64(1)) : null;
    });

    public async ValueTask AddTicketAsync(RunTicketRecord ticket, CancellationToken ct = default) => await Guard(async () =>
    {
        RefuseWritesWithoutTheClaim();
        await using var command = _source.CreateCommand("INSERT INTO run_tickets (id, user_id, seed, issued_ms) VALUES ($1, $2, $3, $4);");
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = ticket.Id });
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = ticket.UserId });
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = ticket.Seed });
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = ticket.IssuedAt.ToUnixTimeMilliseconds() });
        await command.ExecuteNonQueryAsync(ct);
        return true;
    });

    public ValueTask<RunTicketRecord?> FindTicketAsync(string id, CancellationToken ct = default) => Guard(async () =>
    {
        await using var command = _source.CreateCommand("SELECT user_id, seed, issued_ms, used_ms FROM run_tickets WHERE id = $1;");
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = id });
        await using var rows = await command.ExecuteReaderAsync(ct);
        if (!await rows.ReadAsync(ct)) return null;
        return new RunTicketRecord(id, rows.GetInt64(0), rows.GetInt64(1), DateTimeOffset.FromUnixTimeMilliseconds(rows.GetInt64(2)),
            rows.IsDBNull(3) ? null : DateTimeOffset.FromUnixTimeMilliseconds(rows.GetInt64(3)));
    });

    public ValueTask<bool> UseTicketAsync(string id, DateTimeOffset at, CancellationToken ct = default) => Guard(async () =>
    {
        RefuseWritesWithoutTheClaim();
        await using var command = _source.CreateCommand("UPDATE run_tickets SET used_ms = $2 WHERE id = $1 AND used_ms IS NULL;");
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = id });
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = at.ToUnixTimeMilliseconds() });
        return await command.ExecuteNonQueryAsync(ct) == 1;
    });

    public async IAsyncEnumerable<UserRecord> ReadAllAsync([EnumeratorCancellation] CancellationToken ct = default)
    {
        NpgsqlConnection connection;
        try { connection = await _source.OpenConnectionAsync(ct); }
        catch (Exception e) when (IsUnavailable(e)) { throw Unavailable(e); }
        await using (connection)
        {
            await using var command = new NpgsqlCommand("SELECT id, username, best_distance, best_seq FROM users;", connection);
            NpgsqlDataReader rows;
            try { rows = await command.ExecuteReaderAsync(ct); }
            catch (Exception e) when (IsUnavailable(e)) { throw Unavailable(e); }
            await using (rows)
            {
                while (true)
                {
                    try { if (!await rows.ReadAsync(ct)) yield break; }
                    catch (Exception e) when (IsUnavailable(e)) { throw Unavailable(e); }
                    yield return ReadUser(rows);
                }
            }
        }
    }

    public ValueTask<long> CountAsync(CancellationToken ct = default) => Guard(async () =>
    {
        await using var command = _source.CreateCommand("SELECT count(*) FROM users;");
        return (long)(await command.ExecuteScalarAsync(ct))!;
    });

    /// <summary>The highest sequence number a user holds (0 for an empty board): a shared index
    /// that has seen less than this is behind the store.</summary>
    public ValueTask<long> LastSequenceAsync(CancellationToken ct = default) => Guard(async () =>
    {
        await using var command = _source.CreateCommand("SELECT COALESCE(MAX(best_seq), 0) FROM users;");
        return (long)(await command.ExecuteScalarAsync(ct))!;
    });

    public ValueTask<long> PositionOfAsync(long id, CancellationToken ct = default) => Guard(async () =>
    {
        // Two range counts on the rank index: users with a higher best, and users with the same
        // best who reached it earlier.
        await using var command = _source.CreateCommand("""
            SELECT 1
                + (SELECT count(*) FROM users u WHERE u.best_distance > me.best_distance)
                + (SELECT count(*) FROM users u WHERE u.best_distance = me.best_distance AND u.best_seq < me.best_seq)
            FROM users me WHERE me.id = $1;
            """);
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = id });
        return await command.ExecuteScalarAsync(ct) is long position ? position : 0L;
    });

    public ValueTask<IReadOnlyList<RankedUser>> RangeAsync(long firstPosition, int count, CancellationToken ct = default) => Guard<IReadOnlyList<RankedUser>>(async () =>
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(firstPosition, 1);
        await using var command = _source.CreateCommand("""
            SELECT id, username, best_distance, best_seq FROM users
            ORDER BY best_distance DESC, best_seq
            OFFSET $1 LIMIT $2;
            """);
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = firstPosition - 1 });
        command.Parameters.Add(new NpgsqlParameter<int> { TypedValue = count });
        var users = new List<RankedUser>(count);
        await using var rows = await command.ExecuteReaderAsync(ct);
        while (await rows.ReadAsync(ct))
            users.Add(new RankedUser(rows.GetInt64(0), rows.GetString(1), new RankKey(rows.GetInt64(2), rows.GetInt64(3))));
        return users;
    });

    /// <summary>Adds many users with their best distances in one COPY (seeding a board for
    /// benchmarks and tests); a name whose key is taken throws.</summary>
    internal async Task AddManyAsync(IEnumerable<(string Username, string NameKey, long Distance)> users, int count, CancellationToken ct = default)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // Reserve `count` sequence numbers in one step.
        await using var reserve = new NpgsqlCommand("SELECT setval('rank_seq', nextval('rank_seq') + $1 - 1) - $1 + 1;", connection);
        reserve.Parameters.Add(new NpgsqlParameter<long> { TypedValue = count });
        long next = (long)(await reserve.ExecuteScalarAsync(ct))!;
        long last = next + count;
        await using (var import = await connection.BeginBinaryImportAsync("COPY users (username, name_key, best_distance, best_seq) FROM STDIN (FORMAT BINARY)", ct))
        {
            foreach (var u in users)
            {
                if (next >= last) throw new ArgumentException("more users than counted", nameof(users));
                await import.StartRowAsync(ct);
                await import.WriteAsync(u.Username, NpgsqlDbType.Text, ct);
                await import.WriteAsync(u.NameKey, NpgsqlDbType.Text, ct);
                await import.WriteAsync(u.Distance, NpgsqlDbType.Bigint, ct);
                await import.WriteAsync(next++, NpgsqlDbType.Bigint, ct);
            }
            await import.CompleteAsync(ct);
        }
        await transaction.CommitAsync(ct);
        await Execute(connection, "ANALYZE users;", ct);
    }

    public async ValueTask DisposeAsync()
    {
        // Closing the session lets the claim go; the watch ends first.
        await _closing.CancelAsync();
        if (_soleServerWatch != null) await _soleServerWatch;
        if (_soleServer != null) await _soleServer.DisposeAsync();
        _closing.Dispose();
        await _source.DisposeAsync();
    }

    private static UserRecord ReadUser(NpgsqlDataReader rows) =>
        new(rows.GetInt64(0), rows.GetString(1), rows.GetInt64(2), rows.GetInt64(3));

    private static async Task Execute(NpgsqlConnection connection, string sql, CancellationToken ct, params object[] values)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var value in values) command.Parameters.Add(new NpgsqlParameter { Value = value });
        await command.ExecuteNonQueryAsync(ct);
    }

    private static async ValueTask<T> Guard<T>(Func<Task<T>> work)
    {
        try { return await work(); }
        catch (Exception e) when (IsUnavailable(e)) { throw Unavailable(e); }
    }

    // A fault of the connection or of the database's availability (shutting down, starting up,
    // too many connections), as opposed to a mistake in a query.
    private static bool IsUnavailable(Exception e) => e switch
    {
        PostgresException pg => pg.IsTransient || pg.SqlState.StartsWith("57P", StringComparison.Ordinal) || pg.SqlState.StartsWith("08", StringComparison.Ordinal),
        NpgsqlException => true,
        TimeoutException => true,
        System.Net.Sockets.SocketException => true,
        IOException => true,
        _ => false,
    };

    private static StoreUnavailableException Unavailable(Exception e) =>
        new($"the PostgreSQL store cannot be reached: {e.Message}", e);
}
