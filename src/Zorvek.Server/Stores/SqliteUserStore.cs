/*
 * Stores players and their best distances in a local SQLite file and numbers registrations and
 * raises from one counter, so equal distances can be ordered by who got there first. Opening
 * creates the folder and table, reads the counter back from the highest number stored, then
 * prepares the two write statements. Writers take the gate, stamp the next number into the row and
 * advance the counter only once the statement has succeeded. Name lookups borrow a prepared reader
 * from a bag and return it, while counting and full reads open a connection of their own.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Zorvek.Server.Stores;

/// <summary>
/// The users in one SQLite file (WAL journal). Writes go through one connection under a lock,
/// which is how SQLite takes writes anyway and keeps the sequence counter exact; reads use a small
/// pool of their own connections with prepared statements, and run beside a write.
/// </summary>
public sealed class SqliteUserStore : IUserStore
{
    /// <summary>
    /// SQLite's primary result code for a broken constraint; TryAddAsync takes it to mean that the
    /// name key is already registered.
    /// </summary>
    private const int SqliteConstraint = 19;

    /// <summary>
    /// UNIQUE on name_key is what decides a taken name, since no code looks the name up before
    /// inserting. IF NOT EXISTS leaves an existing table as it is, so a column changed here does
    /// not reach files already created.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS users (
            id            INTEGER PRIMARY KEY,
            username      TEXT    NOT NULL,
            name_key      TEXT    NOT NULL UNIQUE,
            best_distance INTEGER NOT NULL CHECK (best_distance >= 0),
            best_seq      INTEGER NOT NULL,
            registered_at TEXT    NOT NULL
        );
        """;

    private readonly string _connectionString;
    /// <summary>
    /// Held around use of the writer connection, its two prepared commands and the sequence
    /// counter. The commands' parameter values are shared state, so setting them and executing must
    /// happen under one hold of the lock.
    /// </summary>
    private readonly object _writeGate = new();
    private readonly SqliteConnection _writer;
    private readonly SqliteCommand _insert, _raise;
    /// <summary>
    /// Idle readers only: one in use has been taken out of the bag, so two lookups never share a
    /// command.
    /// </summary>
    private readonly ConcurrentBag<Reader> _readers = new();
    /// <summary>
    /// The highest sequence number given out so far; the next write uses this plus one.
    /// </summary>
    private long _lastSequence;
    private bool _disposed;

    private SqliteUserStore(string path)
    {
        // With the provider's pooling off, disposing a connection really closes it; reuse is left
        // to the bag of readers.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString();
        _writer = Open();
        // In WAL mode readers keep seeing the last committed state while the writer works. The
        // mode is stored in the file, so connections opened later use it too.
        Execute(_writer, "PRAGMA journal_mode=WAL;");
        // With WAL, NORMAL does not sync the log at each commit: a power loss may drop the latest
        // commits but leaves the database consistent. The setting belongs to this connection, the
        // one that writes.
        Execute(_writer, "PRAGMA synchronous=NORMAL;");
        Execute(_writer, Schema);
        using (var max = _writer.CreateCommand())
        {
            // Must follow the schema step, as the table has to exist. An empty table gives 0, so
            // the first registration gets number 1.
            max.CommandText = "SELECT COALESCE(MAX(best_seq), 0) FROM users;";
            _lastSequence = (long)max.ExecuteScalar()!;
        }

        _insert = _writer.CreateCommand();
        _insert.CommandText = """
            INSERT INTO users (username, name_key, best_distance, best_seq, registered_at)
            VALUES ($username, $key, 0, $seq, $at) RETURNING id;
            """;
        _insert.Parameters.Add("$username", SqliteType.Text);
        _insert.Parameters.Add("$key", SqliteType.Text);
        _insert.Parameters.Add("$seq", SqliteType.Integer);
        _insert.Parameters.Add("$at", SqliteType.Text);
        _insert.Prepare();

        _raise = _writer.CreateCommand();
        _raise.CommandText = """
            UPDATE users SET best_distance = $distance, best_seq = $seq
            WHERE id = $id AND best_distance < $distance
            RETURNING username;
            """;
        _raise.Parameters.Add("$distance", SqliteType.Integer);
        _raise.Parameters.Add("$seq", SqliteType.Integer);
        _raise.Parameters.Add("$id", SqliteType.Integer);
        _raise.Prepare();
    }

    /// <summary>Opens (creating when missing) the database file and its table.</summary>
    /// <exception cref="SqliteException">The file cannot be opened or is not a database.</exception>
    public static SqliteUserStore Open(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        // SQLite creates a missing file but not a missing folder.
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new SqliteUserStore(full);
    }

    public ValueTask<UserRecord?> FindAsync(string nameKey, CancellationToken ct = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var reader = Rent();
        try { return ValueTask.FromResult(reader.Find(nameKey)); }
        finally
        {
            // If disposal began during the lookup, the bag may already have been emptied, so the
            // reader is closed here instead of being put back.
            if (Volatile.Read(ref _disposed)) reader.Dispose();
            else _readers.Add(reader);
        }
    }

    public ValueTask<UserRecord?> TryAddAsync(string username, string nameKey, CancellationToken ct = default)
    {
        lock (_writeGate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            long seq = _lastSequence + 1;
            _insert.Parameters["$username"].Value = username;
            _insert.Parameters["$key"].Value = nameKey;
            _insert.Parameters["$seq"].Value = seq;
            _insert.Parameters["$at"].Value = DateTime.UtcNow.ToString("O");
            try
            {
                long id = (long)_insert.ExecuteScalar()!;
                // Advanced only after the insert succeeded: a taken name uses up no number, and
                // the next write tries the same one again.
                _lastSequence = seq;
                return ValueTask.FromResult<UserRecord?>(new UserRecord(id, username, 0, seq));
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SqliteConstraint)
            {
                return ValueTask.FromResult<UserRecord?>(null);
            }
        }
    }

    /// <summary>
    /// The WHERE clause does the comparison, so the best can only rise. With 500 stored, a distance
    /// of 500 matches no row and returns null, leaving the earlier sequence number in place; 501
    /// updates the row and returns the username.
    /// </summary>
    public ValueTask<UserRecord?> RaiseBestAsync(long id, long distance, CancellationToken ct = default)
    {
        lock (_writeGate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            long seq = _lastSequence + 1;
            _raise.Parameters["$distance"].Value = distance;
            _raise.Parameters["$seq"].Value = seq;
            _raise.Parameters["$id"].Value = id;
            if (_raise.ExecuteScalar() is not string username) return ValueTask.FromResult<UserRecord?>(null);
            _lastSequence = seq;
            return ValueTask.FromResult<UserRecord?>(new UserRecord(id, username, distance, seq));
        }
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
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM users;";
        return ValueTask.FromResult((long)command.ExecuteScalar()!);
    }

    /// <summary>Adds many users with their best distances in one transaction (seeding a board for
    /// benchmarks and tests); a name whose key is taken throws.</summary>
    internal void AddMany(IEnumerable<(string Username, string NameKey, long Distance)> users)
    {
        lock (_writeGate)
        {
            // A throw before the commit, such as for a taken name key, rolls back the whole batch
            // on dispose.
            using var transaction = _writer.BeginTransaction();
            using var command = _writer.CreateCommand();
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
            // Counts in a local copy, so a failed batch leaves the shared counter untouched. From
            // 7, three users get 8, 9 and 10, and the counter becomes 10 after the commit.
            long next = _lastSequence;
            foreach (var u in users)
            {
                username.Value = u.Username;
                key.Value = u.NameKey;
                distance.Value = u.Distance;
                seq.Value = ++next;
                command.ExecuteNonQuery();
            }
            transaction.Commit();
            _lastSequence = next;
        }
    }

    public ValueTask DisposeAsync()
    {
        // Taking the gate lets a running write finish before its commands and connection are
        // closed. A second call returns early.
        lock (_writeGate)
        {
            if (_disposed) return ValueTask.CompletedTask;
            _disposed = true;
            _insert.Dispose();
            _raise.Dispose();
            _writer.Dispose();
        }
        while (_readers.TryTake(out var reader)) reader.Dispose();
        return ValueTask.CompletedTask;
    }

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

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>A read connection with its prepared lookup.</summary>
    private sealed class Reader : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly SqliteCommand _find;

        /// <summary>
        /// Takes ownership of the connection and closes it in Dispose. The lookup is prepared once,
        /// so reusing a reader saves both the open and the parse.
        /// </summary>
        public Reader(SqliteConnection connection)
        {
            _connection = connection;
            _find = connection.CreateCommand();
            _find.CommandText = "SELECT id, username, best_distance, best_seq FROM users WHERE name_key = $key;";
            _find.Parameters.Add("$key", SqliteType.Text);
            _find.Prepare();
        }

        public UserRecord? Find(string nameKey)
        {
            _find.Parameters[0].Value = nameKey;
            using var rows = _find.ExecuteReader();
            return rows.Read() ? new UserRecord(rows.GetInt64(0), rows.GetString(1), rows.GetInt64(2), rows.GetInt64(3)) : null;
        }

        public void Dispose()
        {
            _find.Dispose();
            _connection.Dispose();
        }
    }
}
