using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Zorvek.Server.Stores;

/// <summary>
/// The users in one SQLite file (WAL journal). One writer task owns the write connection and takes
/// the writes from a queue, those waiting together in one transaction: no request thread ever
/// blocks on a lock, and the sequence counter stays exact. Reads use a small pool of their own
/// connections with prepared statements, and run beside a write.
/// </summary>
/// <remarks>
/// Every statement is stepped to its end (a reader read to the last row), so no connection keeps
/// a read transaction open between requests: an open one pins the write-ahead log, whose
/// checkpoint then never catches up and which grows for as long as the server runs. A passive
/// checkpoint also runs on a timer, and the log is cut back to <see cref="JournalSizeLimit"/>
/// whenever it starts over.
/// </remarks>
public sealed partial class SqliteUserStore : IUserStore, IRunTicketStore, IRunSubmissionStore
{
    /// <summary>
    /// SQLite's primary result code for a broken constraint; TryAddAsync takes it to mean that the
    /// name key is already registered.
    /// </summary>
    private const int SqliteConstraint = 19;

    /// <summary>The write-ahead log is truncated to this when it starts over after a checkpoint.</summary>
    public const long JournalSizeLimit = 4 * 1024 * 1024;

    // Writes that queue up while one transaction runs go together in the next, up to this many.
    private const int MostWritesPerTransaction = 256;

    // Schema steps in order; the version reached is the file's user_version. A file made before
    // versions were kept has the table and version 0: the first step leaves it as it is.
    private static readonly Action<SqliteConnection>[] s_migrations =
    [
        connection => Execute(connection, """
            CREATE TABLE IF NOT EXISTS users (
                id            INTEGER PRIMARY KEY,
                username      TEXT    NOT NULL,
                name_key      TEXT    NOT NULL UNIQUE,
                best_distance INTEGER NOT NULL CHECK (best_distance >= 0),
                best_seq      INTEGER NOT NULL,
                registered_at TEXT    NOT NULL
            );
            """),
        // Name keys also trim the ends and collapse runs of blanks now.
        NameKeyMigration.Apply,
        // The SHA-256 of each player's secret token; null for a user registered before tokens.
        connection => AddColumnUnlessThere(connection, "users", "token_hash", "BLOB"),
        // Run tickets: one submission each; times in Unix milliseconds.
        connection => Execute(connection, """
            CREATE TABLE IF NOT EXISTS run_tickets (
                id        TEXT    PRIMARY KEY,
                user_id   INTEGER NOT NULL REFERENCES users (id),
                seed      INTEGER NOT NULL,
                issued_ms INTEGER NOT NULL,
                used_ms   INTEGER
            );
            """),
        // Submitted runs (the replay kept only while a run waits) and each user's best verified run.
        connection => Execute(connection, """
            CREATE TABLE IF NOT EXISTS run_submissions (
                id           TEXT    PRIMARY KEY,
                user_id      INTEGER NOT NULL REFERENCES users (id),
                username     TEXT    NOT NULL,
                ticket_id    TEXT    NOT NULL,
                submitted_ms INTEGER NOT NULL,
                verdict      TEXT    NOT NULL,
                reason       TEXT,
                distance     INTEGER NOT NULL DEFAULT 0,
                replay       BLOB,
                lease_ms     INTEGER NOT NULL DEFAULT 0,
                tries        INTEGER NOT NULL DEFAULT 0
            );
            CREATE INDEX IF NOT EXISTS run_submissions_queued ON run_submissions (submitted_ms) WHERE verdict = 'queued';
            CREATE TABLE IF NOT EXISTS verified_runs (
                user_id       INTEGER PRIMARY KEY REFERENCES users (id),
                distance      INTEGER NOT NULL,
                submission_id TEXT    NOT NULL,
                replay        BLOB
            );
            CREATE INDEX IF NOT EXISTS verified_runs_kept ON verified_runs (distance DESC) WHERE replay IS NOT NULL;
            """),
        // Daily runs: the course's day on a submission, and each user's best run of each day.
        connection =>
        {
            AddColumnUnlessThere(connection, "run_submissions", "day", "TEXT");
            Execute(connection, """
                CREATE TABLE IF NOT EXISTS daily_runs (
                    day           TEXT    NOT NULL,
                    user_id       INTEGER NOT NULL REFERENCES users (id),
                    username      TEXT    NOT NULL,
                    distance      INTEGER NOT NULL,
                    reached_ms    INTEGER NOT NULL,
                    submission_id TEXT    NOT NULL,
                    replay        BLOB,
                    PRIMARY KEY (day, user_id)
                );
                CREATE INDEX IF NOT EXISTS daily_runs_board ON daily_runs (day, distance DESC, reached_ms, user_id);
                """);
        },
        // Each daily run's ghost track, made by the server's re-simulation.
        connection => AddColumnUnlessThere(connection, "daily_runs", "ghost", "BLOB"),
        // The day's runs that keep their replays, in the day's order: trimming them walks only those.
        connection => Execute(connection, "CREATE INDEX IF NOT EXISTS daily_runs_kept ON daily_runs (day, distance DESC, reached_ms, user_id) WHERE replay IS NOT NULL;"),
    ];

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly SqliteCommand _insert, _raise;
    private readonly Channel<Write> _writes = Channel.CreateUnbounded<Write>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writing;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _checkpointing;
    private readonly ConcurrentBag<Reader> _readers = new();
    private long _lastSequence;
    private volatile bool _disposed;

    /// <summary>The schema version this build brings a file to.</summary>
    public static int SchemaVersion => s_migrations.Length;

    private SqliteUserStore(string path, TimeSpan checkpointInterval)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString();
        _writer = Open();
        try
        {
            Execute(_writer, "PRAGMA journal_mode=WAL;");
            Execute(_writer, "PRAGMA synchronous=NORMAL;");
            Execute(_writer, $"PRAGMA journal_size_limit={JournalSizeLimit};");
            Migrate(_writer);
            _lastSequence = (long)Scalar(_writer, "SELECT COALESCE(MAX(best_seq), 0) FROM users;")!;
        }
        catch
        {
            _writer.Dispose();
            throw;
        }

        _insert = _writer.CreateCommand();
        _insert.CommandText = """
            INSERT INTO users (username, name_key, best_distance, best_seq, registered_at, token_hash)
            VALUES ($username, $key, 0, $seq, $at, $token) RETURNING id;
            """;
        _insert.Parameters.Add("$username", SqliteType.Text);
        _insert.Parameters.Add("$key", SqliteType.Text);
        _insert.Parameters.Add("$seq", SqliteType.Integer);
        _insert.Parameters.Add("$at", SqliteType.Text);
        _insert.Parameters.Add("$token", SqliteType.Blob);

        _raise = _writer.CreateCommand();
        _raise.CommandText = """
            UPDATE users SET best_distance = $distance, best_seq = $seq
            WHERE id = $id AND best_distance < $distance
            RETURNING username;
            """;
        _raise.Parameters.Add("$distance", SqliteType.Integer);
        _raise.Parameters.Add("$seq", SqliteType.Integer);
        _raise.Parameters.Add("$id", SqliteType.Integer);

        _writing = Task.Run(WriteLoopAsync);
        _checkpointing = Task.Run(() => CheckpointLoopAsync(checkpointInterval));
    }

    /// <summary>Opens (creating when missing) the database file and brings its table to this
    /// build's version.</summary>
    /// <exception cref="SqliteException">The file cannot be opened or is not a database.</exception>
    /// <exception cref="InvalidOperationException">The file was made by a newer server.</exception>
    public static SqliteUserStore Open(string path) => Open(path, TimeSpan.FromSeconds(1));

    /// <summary>As <see cref="Open(string)"/>, with the passive checkpoint every <paramref name="checkpointInterval"/>.</summary>
    internal static SqliteUserStore Open(string path, TimeSpan checkpointInterval)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new SqliteUserStore(full, checkpointInterval);
    }

    public ValueTask<UserRecord?> FindAsync(string nameKey, CancellationToken ct = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var reader = Rent();
        try { return ValueTask.FromResult(reader.Find(nameKey)); }
        finally
        {
            if (_disposed) reader.Dispose();
            else _readers.Add(reader);
        }
    }

    public ValueTask<UserRecord?> TryAddAsync(string username, string nameKey, byte[]? tokenHash = null, CancellationToken ct = default) =>
        Enqueue(new Registration(username, nameKey, tokenHash));

    public ValueTask<UserRecord?> RaiseBestAsync(long id, long distance, CancellationToken ct = default) =>
        Enqueue(new Raise(id, distance));

    public async ValueTask AddTicketAsync(RunTicketRecord ticket, CancellationToken ct = default) =>
        await Enqueue<object?>(new TicketIssue(ticket));

    public ValueTask<bool> UseTicketAsync(string id, DateTimeOffset at, CancellationToken ct = default) =>
        Enqueue<bool>(new TicketUse(id, at));

    public ValueTask<RunTicketRecord?> FindTicketAsync(string id, CancellationToken ct = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT user_id, seed, issued_ms, used_ms FROM run_tickets WHERE id = $id;";
        command.Parameters.AddWithValue("$id", id);
        using var rows = command.ExecuteReader();
        RunTicketRecord? ticket = rows.Read()
            ? new RunTicketRecord(id, rows.GetInt64(0), rows.GetInt64(1), DateTimeOffset.FromUnixTimeMilliseconds(rows.GetInt64(2)),
                rows.IsDBNull(3) ? null : DateTimeOffset.FromUnixTimeMilliseconds(rows.GetInt64(3)))
            : null;
        while (rows.Read()) { }
        return ValueTask.FromResult(ticket);
    }

    /// <summary>
    /// As an iterator, it runs nothing, not even the disposed check, until enumeration starts. Its
    /// own connection stays open until enumeration ends, and rows come in no promised order.
    /// </summary>
    public async IAsyncEnumerable<UserRecord> ReadAllAsync([EnumeratorCancellation] CancellationToken ct = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, username, best_distance, best_seq FROM users;";
        await using var rows = await command.ExecuteReaderAsync(ct);
        while (await rows.ReadAsync(ct))
            yield return new UserRecord(rows.GetInt64(0), rows.GetString(1), rows.GetInt64(2), rows.GetInt64(3));
    }

    public ValueTask<long> CountAsync(CancellationToken ct = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var connection = Open();
        return ValueTask.FromResult((long)Scalar(connection, "SELECT COUNT(*) FROM users;")!);
    }

    /// <summary>Adds many users with their best distances in one transaction (seeding a board for
    /// benchmarks and tests); a name whose key is taken throws.</summary>
    internal void AddMany(IEnumerable<(string Username, string NameKey, long Distance)> users) =>
        Enqueue(new Seeding(users)).AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        // Writes already queued are still made; a write asked for from now on is refused.
        _writes.Writer.TryComplete();
        await _stopping.CancelAsync();
        await _checkpointing;
        await _writing;
        _insert.Dispose();
        _raise.Dispose();
        _writer.Dispose();
        _stopping.Dispose();
        while (_readers.TryTake(out var reader)) reader.Dispose();
    }

    private ValueTask<UserRecord?> Enqueue(Write write) => Enqueue<UserRecord?>(write);

    private async ValueTask<T> Enqueue<T>(Write write)
    {
        ObjectDisposedException.ThrowIf(!_writes.Writer.TryWrite(write), this);
        return (T)(await write.Done.Task)!;
    }

    // The one writer: takes what has queued, runs it in one transaction, answers after the commit.
    private async Task WriteLoopAsync()
    {
        var batch = new List<Write>(MostWritesPerTransaction);
        while (await _writes.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            bool checkpoint = false;
            while (batch.Count < MostWritesPerTransaction && _writes.Reader.TryRead(out var write))
            {
                if (write is Checkpoint) checkpoint = true;
                else batch.Add(write);
            }
            if (batch.Count > 0) RunTogether(batch);
            batch.Clear();
            if (checkpoint) CheckpointNow();
        }
    }

    private void RunTogether(List<Write> writes)
    {
        long before = _lastSequence;
        try
        {
            using (var transaction = _writer.BeginTransaction(deferred: false))
            {
                _insert.Transaction = _raise.Transaction = transaction;
                foreach (var write in writes) write.Run(this, transaction);
                transaction.Commit();
            }
        }
        catch (Exception e)
        {
            // Nothing of the transaction was kept. A write that cannot be made on its own must
            // not fail the others: alone, each one succeeds or fails by itself.
            _lastSequence = before;
            if (writes.Count == 1) writes[0].Fail(e);
            else foreach (var write in writes) RunTogether([write]);
            return;
        }
        finally
        {
            _insert.Transaction = _raise.Transaction = null;
        }
        foreach (var write in writes) write.Complete();
    }

    private async Task CheckpointLoopAsync(TimeSpan interval)
    {
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stopping.Token).ConfigureAwait(false))
                _writes.Writer.TryWrite(new Checkpoint());
        }
        catch (OperationCanceledException) { }
    }

    // Copies what it can of the log into the file without waiting for readers or the writer.
    private void CheckpointNow()
    {
        try { Scalar(_writer, "PRAGMA wal_checkpoint(PASSIVE);"); }
        catch (SqliteException) { } // busy or locked: the next tick tries again
    }

    private long NextSequence() => _lastSequence + 1;

    private Reader Rent() => _readers.TryTake(out var reader) ? reader : new Reader(Open());

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // The busy timeout is a per-connection setting, hence set at each open: a statement that
        // meets a lock waits up to 10 seconds before failing.
        Execute(connection, "PRAGMA busy_timeout=10000;");
        return connection;
    }

    private static void Migrate(SqliteConnection connection)
    {
        long version = (long)Scalar(connection, "PRAGMA user_version;")!;
        if (version > s_migrations.Length)
            throw new InvalidOperationException($"the database file's schema is version {version}, newer than this server's {s_migrations.Length}: run a newer server");
        if (version == s_migrations.Length) return;
        // All steps or none: a file is never left between two versions.
        Execute(connection, "BEGIN IMMEDIATE;");
        try
        {
            for (long step = version; step < s_migrations.Length; step++)
                s_migrations[step](connection);
            Execute(connection, $"PRAGMA user_version={s_migrations.Length};");
            Execute(connection, "COMMIT;");
        }
        catch
        {
            Execute(connection, "ROLLBACK;");
            throw;
        }
    }

    // SQLite has no ADD COLUMN IF NOT EXISTS; a file whose version was set back keeps its columns.
    private static void AddColumnUnlessThere(SqliteConnection connection, string table, string column, string type)
    {
        if ((long)Scalar(connection, $"SELECT count(*) FROM pragma_table_info('{table}') WHERE name = '{column}';")! == 0)
            Execute(connection, $"ALTER TABLE {table} ADD COLUMN {column} {type};");
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // The first value of the first row, with the statement stepped to its end.
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var rows = command.ExecuteReader();
        object? value = rows.Read() ? rows.GetValue(0) : null;
        while (rows.Read()) { }
        return value;
    }

    /// <summary>One write waiting for the writer: made inside its transaction, answered after the commit.</summary>
    private abstract class Write
    {
        private object? _result;

        public TaskCompletionSource<object?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Run(SqliteUserStore store, SqliteTransaction transaction) => _result = Make(store, transaction);

        protected abstract object? Make(SqliteUserStore store, SqliteTransaction transaction);

        public void Complete() => Done.TrySetResult(_result);

        public void Fail(Exception e) => Done.TrySetException(e);
    }

    private sealed class Registration(string username, string nameKey, byte[]? tokenHash) : Write
    {
        protected override object? Make(SqliteUserStore store, SqliteTransaction transaction)
        {
            var insert = store._insert;
            long seq = store.NextSequence();
            insert.Parameters["$username"].Value = username;
            insert.Parameters["$key"].Value = nameKey;
            insert.Parameters["$seq"].Value = seq;
            insert.Parameters["$at"].Value = DateTime.UtcNow.ToString("O");
            insert.Parameters["$token"].Value = (object?)tokenHash ?? DBNull.Value;
            long id;
            try
            {
                using var rows = insert.ExecuteReader();
                if (!rows.Read()) return null;
                id = rows.GetInt64(0);
                while (rows.Read()) { }
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
            {
                return null; // the key is taken; only this statement was undone
            }
            store._lastSequence = seq;
            return new UserRecord(id, username, 0, seq, tokenHash);
        }
    }

    private sealed class Raise(long id, long distance) : Write
    {
        protected override object? Make(SqliteUserStore store, SqliteTransaction transaction)
        {
            var raise = store._raise;
            long seq = store.NextSequence();
            raise.Parameters["$distance"].Value = distance;
            raise.Parameters["$seq"].Value = seq;
            raise.Parameters["$id"].Value = id;
            using var rows = raise.ExecuteReader();
            if (!rows.Read()) return null; // the stored best is as high already, or the user is gone
            string username = rows.GetString(0);
            while (rows.Read()) { }
            store._lastSequence = seq;
            return new UserRecord(id, username, distance, seq);
        }
    }

    private sealed class Seeding(IEnumerable<(string Username, string NameKey, long Distance)> users) : Write
    {
        protected override object? Make(SqliteUserStore store, SqliteTransaction transaction)
        {
            using var command = store._writer.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = """
                INSERT INTO users (username, name_key, best_distance, best_seq, registered_at)
                VALUES ($username, $key, $distance, $seq, $at);
                """;
            var username = command.Parameters.Add("$username", SqliteType.Text);
            var key = command.Parameters.Add("$key", SqliteType.Text);
            var distance = command.Parameters.Add("$distance", SqliteType.Integer);
            var seq = command.Parameters.Add("$seq", SqliteType.Integer);
            command.Parameters.Add("$at", SqliteType.Text).Value = DateTime.UtcNow.ToString("O");
            command.Prepare();
            foreach (var u in users)
            {
                username.Value = u.Username;
                key.Value = u.NameKey;
                distance.Value = u.Distance;
                seq.Value = store.NextSequence();
                command.ExecuteNonQuery();
                store._lastSequence++;
            }
            return null;
        }
    }

    private sealed class TicketIssue(RunTicketRecord ticket) : Write
    {
        protected override object? Make(SqliteUserStore store, SqliteTransaction transaction)
        {
            using var command = store._writer.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "INSERT INTO run_tickets (id, user_id, seed, issued_ms) VALUES ($id, $user, $seed, $at);";
            command.Parameters.AddWithValue("$id", ticket.Id);
            command.Parameters.AddWithValue("$user", ticket.UserId);
            command.Parameters.AddWithValue("$seed", ticket.Seed);
            command.Parameters.AddWithValue("$at", ticket.IssuedAt.ToUnixTimeMilliseconds());
            command.ExecuteNonQuery();
            return null;
        }
    }

    private sealed class TicketUse(string id, DateTimeOffset at) : Write
    {
        protected override object? Make(SqliteUserStore store, SqliteTransaction transaction)
        {
            using var command = store._writer.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "UPDATE run_tickets SET used_ms = $at WHERE id = $id AND used_ms IS NULL;";
            command.Parameters.AddWithValue("$id", id);
            command.Parameters.AddWithValue("$at", at.ToUnixTimeMilliseconds());
            return command.ExecuteNonQuery() == 1;
        }
    }

    /// <summary>Asks the writer for a passive checkpoint once the writes before it are made.</summary>
    private sealed class Checkpoint : Write
    {
        protected override object? Make(SqliteUserStore store, SqliteTransaction transaction) => null;
    }

    /// <summary>A read connection with its prepared lookup.</summary>
    private sealed class Reader : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly SqliteCommand _find;

        public Reader(SqliteConnection connection)
        {
            _connection = connection;
            _find = connection.CreateCommand();
            _find.CommandText = "SELECT id, username, best_distance, best_seq, token_hash FROM users WHERE name_key = $key;";
            _find.Parameters.Add("$key", SqliteType.Text);
            _find.Prepare();
        }

        public UserRecord? Find(string nameKey)
        {
            _find.Parameters[0].Value = nameKey;
            using var rows = _find.ExecuteReader();
            var user = rows.Read()
                ? new UserRecord(rows.GetInt64(0), rows.GetString(1), rows.GetInt64(2), rows.GetInt64(3), rows.IsDBNull(4) ? null : (byte[])rows.GetValue(4))
                : null;
            while (rows.Read()) { } // to the end: the read transaction closes with the statement
            return user;
        }

        public void Dispose()
        {
            _find.Dispose();
            _connection.Dispose();
        }
    }
}
