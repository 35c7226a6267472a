/*
 * Makes one day's runs from a seeded random source, loads them into an empty SQLite file or a
 * scratch Postgres schema, and times the store's queries on them. Users go in through the store,
 * because the run rows need their ids; the rows themselves go in by a prepared insert or a binary
 * COPY. Size is taken once the load is committed, then the read queries are timed, and the timed
 * writes come last because they change the table. At the end the store is closed, its data
 * dropped, and one JSON line printed.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Bench;

/// <summary>
/// <c>--daily-board N</c>: one day's board of N players as the store keeps it — each player's best
/// verified run of the day with its ghost track, the longest runs with their replays too — filled
/// straight into the table with blobs of the sizes the game's runs have (incompressible, as the
/// packed files are), then measured: the table's size on disk, and the times of the day's first
/// and a deep page, a player's place, a player's run with its ghost (what the game fetches at the
/// day's menu) and the keeping of a new best run.
/// </summary>
public static class DailyBoardSize
{
    /// <summary>
    /// The key shared by the filled rows and the timed queries. The start of day in RunAsync is
    /// midnight UTC of the same date, so the two change together.
    /// </summary>
    private const string Day = "2027-01-04";

    /// <summary>
    /// Any setup other than "sqlite" takes the Postgres path, and only that path uses postgresBase.
    /// It returns 0 when it finishes; failures surface as exceptions.
    /// </summary>
    public static async Task<int> RunAsync(int players, string setup, string postgresBase, double replayBytesPerMinute, double ghostBytesPerMinute, int keptReplays)
    {
        // One seeded source feeds run lengths, blobs and the choice of players, so adding or
        // moving a draw changes all the data after it.
        var random = new Random(7);
        // A best try of the day: half a minute to four minutes, the distance about what the run covers in that time.
        var runs = new (double Minutes, long Distance, long ReachedMs)[players];
        long dayStart = new DateTimeOffset(2027, 1, 4, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        for (int i = 0; i < players; i++)
        {
            double minutes = 0.5 + 3.5 * random.NextDouble();
            // A run of 2 minutes covers 2 * 60 * 4.2 = 504, scaled by 0.8 to 1.2, so about 403 to
            // 604. Under 4 minutes, no distance reaches 1,210, which the timed writes below rely
            // on.
            runs[i] = (minutes, (long)(minutes * 60 * 4.2 * (0.8 + 0.4 * random.NextDouble())), dayStart + random.NextInt64(86_400_000));
        }
        // The indexes of the longest runs, the earlier one winning a tie. Zero gives an empty set,
        // and a number above the player count keeps every replay.
        var kept = runs.Select((r, i) => (r.Distance, r.ReachedMs, i)).OrderByDescending(t => t.Distance).ThenBy(t => t.ReachedMs).Take(keptReplays).Select(t => t.i).ToHashSet();
        byte[] Blob(double bytes)
        {
            var b = new byte[(int)bytes];
            random.NextBytes(b);
            return b;
        }
        string folder = Path.Combine(Path.GetTempPath(), "zorvek-daily-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        string dbPath = Path.Combine(folder, "daily.db");
        // Null marks the SQLite path from here on. The search path lets the unqualified table
        // names resolve to the scratch schema.
        string? postgres = setup == "sqlite" ? null : $"{postgresBase};Search Path=zorvek_bench_daily;Maximum Pool Size=16";
        var filling = Stopwatch.StartNew();
        long replayBytes = 0, ghostBytes = 0, sqliteBefore = 0, sqliteAfter = 0;

        // The users, then the runs straight into the table, the store closed meanwhile.
        if (postgres == null)
        {
            await using (var store = SqliteUserStore.Open(dbPath))
                store.AddMany(Enumerable.Range(0, players).Select(i => (Name(i), Name(i), 0L)));
            await using var connection = new SqliteConnection($"Data Source={dbPath}");
            await connection.OpenAsync();
            // Taken with the users in and the runs not yet, so that the later reading less this
            // one is what the runs added.
            sqliteBefore = await SqliteBytesAsync(connection);
            // A single transaction spares a commit for each row.
            await using var transaction = connection.BeginTransaction();
            // The user's id is looked up by name as the row goes in; a name with no match would
            // insert nothing and raise no error.
            await using var insert = new SqliteCommand("""
                INSERT INTO daily_runs (day, user_id, username, distance, reached_ms, submission_id, replay, ghost)
                SELECT $day, id, username, $distance, $at, $submission, $replay, $ghost FROM users WHERE name_key = $name;
                """, connection, transaction);
            foreach (var p in new[] { "$day", "$distance", "$at", "$submission", "$replay", "$ghost", "$name" }) insert.Parameters.Add(new SqliteParameter(p, null));
            for (int i = 0; i < players; i++)
            {
                var (replay, ghost) = Blobs(i);
                insert.Parameters["$day"].Value = Day;
                insert.Parameters["$distance"].Value = runs[i].Distance;
                insert.Parameters["$at"].Value = runs[i].ReachedMs;
                // The index as 32 hex digits, which makes each id distinct: 255 ends in 0ff after
                // 29 zeros.
                insert.Parameters["$submission"].Value = i.ToString("x32", CultureInfo.InvariantCulture);
                // A missing replay has to be bound as DBNull, since a plain null counts as a
                // parameter without a value.
                insert.Parameters["$replay"].Value = (object?)replay ?? DBNull.Value;
                insert.Parameters["$ghost"].Value = ghost;
                insert.Parameters["$name"].Value = Name(i);
                await insert.ExecuteNonQueryAsync();
            }
            await transaction.CommitAsync();
            sqliteAfter = await SqliteBytesAsync(connection);
        }
        else
        {
            await using (var admin = new NpgsqlConnection(postgresBase))
            {
                await admin.OpenAsync();
                // Clears whatever an interrupted run left, so the fill starts from an empty
                // schema.
                await using var create = new NpgsqlCommand("DROP SCHEMA IF EXISTS zorvek_bench_daily CASCADE; CREATE SCHEMA zorvek_bench_daily;", admin);
                await create.ExecuteNonQueryAsync();
            }
            await using (var store = await PostgresUserStore.OpenAsync(postgres))
                await store.AddManyAsync(Enumerable.Range(0, players).Select(i => (Name(i), Name(i), 0L)), players);
            await using var connection = new NpgsqlConnection(postgres);
            await connection.OpenAsync();
            // COPY can't look ids up as the SQLite insert does, so they are read into memory
            // first.
            var ids = new Dictionary<string, long>(players);
            await using (var read = new NpgsqlCommand("SELECT name_key, id FROM users;", connection))
            await using (var rows = await read.ExecuteReaderAsync())
                while (await rows.ReadAsync()) ids[rows.GetString(0)] = rows.GetInt64(1);
            // Binary COPY takes values by position and converts no types, so the writes below must
            // follow this column list and the column types.
            await using (var copy = await connection.BeginBinaryImportAsync("COPY daily_runs (day, user_id, username, distance, reached_ms, submission_id, replay, ghost) FROM STDIN (FORMAT BINARY)"))
            {
                for (int i = 0; i < players; i++)
                {
                    var (replay, ghost) = Blobs(i);
                    await copy.StartRowAsync();
                    await copy.WriteAsync(Day, NpgsqlDbType.Text);
                    await copy.WriteAsync(ids[Name(i)], NpgsqlDbType.Bigint);
                    await copy.WriteAsync(Name(i), NpgsqlDbType.Text);
                    await copy.WriteAsync(runs[i].Distance, NpgsqlDbType.Bigint);
                    await copy.WriteAsync(runs[i].ReachedMs, NpgsqlDbType.Bigint);
                    await copy.WriteAsync(i.ToString("x32", CultureInfo.InvariantCulture), NpgsqlDbType.Text);
                    if (replay == null) await copy.WriteNullAsync(); else await copy.WriteAsync(replay, NpgsqlDbType.Bytea);
                    await copy.WriteAsync(ghost, NpgsqlDbType.Bytea);
                }
                // Without this call, disposing the importer cancels the COPY and no row is kept.
                await copy.CompleteAsync();
            }
            // Gives the planner statistics for the freshly loaded table before any query is timed.
            await using var analyze = new NpgsqlCommand("ANALYZE daily_runs;", connection);
            await analyze.ExecuteNonQueryAsync();
        }
        double fillSeconds = filling.Elapsed.TotalSeconds;

        (byte[]? Replay, byte[] Ghost) Blobs(int i)
        {
            // Call this once per row: it advances the random source and adds to the byte totals in
            // the report.
            var replay = kept.Contains(i) ? Blob(runs[i].Minutes * replayBytesPerMinute) : null;
            var ghost = Blob(runs[i].Minutes * ghostBytesPerMinute);
            replayBytes += replay?.Length ?? 0;
            ghostBytes += ghost.Length;
            return (replay, ghost);
        }

        // The table's size as the database keeps it.
        string size;
        if (postgres == null)
            // The pages the day's rows and their two indexes added to the file (the users' before them).
            size = string.Create(CultureInfo.InvariantCulture, $"\"users_mb\":{sqliteBefore / 1048576.0:F1},\"total_mb\":{(sqliteAfter - sqliteBefore) / 1048576.0:F1},\"file_mb\":{sqliteAfter / 1048576.0:F1}");
        else
        {
            await using var connection = new NpgsqlConnection(postgres);
            await connection.OpenAsync();
            // The second figure is the total less heap and indexes: the out-of-line blobs, plus
            // the table's small free-space and visibility maps.
            await using var stat = new NpgsqlCommand("SELECT pg_relation_size('daily_runs'), pg_total_relation_size('daily_runs') - pg_relation_size('daily_runs') - pg_indexes_size('daily_runs'), pg_indexes_size('daily_runs'), pg_total_relation_size('daily_runs');", connection);
            await using var rows = await stat.ExecuteReaderAsync();
            await rows.ReadAsync();
            size = string.Create(CultureInfo.InvariantCulture, $"\"heap_mb\":{rows.GetInt64(0) / 1048576.0:F1},\"toast_mb\":{rows.GetInt64(1) / 1048576.0:F1},\"indexes_mb\":{rows.GetInt64(2) / 1048576.0:F1},\"total_mb\":{rows.GetInt64(3) / 1048576.0:F1}");
        }

        // The day's queries through the store, as the endpoints make them.
        IRunSubmissionStore runsStore = postgres == null ? SqliteUserStore.Open(dbPath) : await PostgresUserStore.OpenAsync(postgres);
        var userIds = new long[players];
        var users = (IUserStore)runsStore;
        // Slots 0 to 199 serve the place query, 200 to 399 the ghost fetch and 300 to 319 the
        // writes, so at least 400 players are needed. A player may be drawn twice.
        for (int i = 0; i < 400; i++) userIds[i] = (await users.FindAsync(Name(random.Next(players))))!.Id;
        double first = await Median(200, async _ => await runsStore.DailyPageAsync(Day, 0, 10));
        double deep = await Median(200, async _ => await runsStore.DailyPageAsync(Day, players / 2, 10));
        double place = await Median(200, async k => await runsStore.DailyPlaceAsync(Day, userIds[k]));
        long fetched = 0;
        double ghostFetch = await Median(200, async k => fetched += (await runsStore.FindDailyAsync(Day, userIds[200 + k]))!.Ghost!.Length);
        // Distances from 1,000,000 up beat every filled run and rise with k, so each write is a
        // new best even for a player drawn twice. The timing includes making the two blobs.
        double keep = await Median(20, async k => await runsStore.KeepDailyAsync(new DailyRun(Day, userIds[300 + k], "bench", 1_000_000 + k, DateTimeOffset.UtcNow, "keep" + k, Blob(3 * replayBytesPerMinute), Blob(3 * ghostBytesPerMinute)), keptReplays));
        // The store lets go of its connections before its folder or schema is removed.
        await ((IAsyncDisposable)runsStore).DisposeAsync();
        if (postgres == null) Directory.Delete(folder, recursive: true);
        else
        {
            await using var admin = new NpgsqlConnection(postgresBase);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand("DROP SCHEMA zorvek_bench_daily CASCADE;", admin);
            await drop.ExecuteNonQueryAsync();
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"daily_board\":\"{setup}\",\"players\":{players},\"kept_replays\":{keptReplays},\"fill_s\":{fillSeconds:F1},\"replay_blobs_mb\":{replayBytes / 1048576.0:F1},\"ghost_blobs_mb\":{ghostBytes / 1048576.0:F1},"
            + $"\"mean_ghost_kb\":{ghostBytes / 1024.0 / players:F1},{size},\"page1_ms\":{first:F3},\"deep_page_ms\":{deep:F3},\"place_ms\":{place:F3},\"run_with_ghost_ms\":{ghostFetch:F3},\"keep_best_ms\":{keep:F3}}}"));
        return 0;
    }

    private static async Task<long> SqliteBytesAsync(SqliteConnection connection)
    {
        // Moves the write-ahead log into the database file and empties it, so the size is the
        // file's own. It must run outside a write transaction, hence after the commit.
        await using var checkpoint = new SqliteCommand("PRAGMA wal_checkpoint(TRUNCATE);", connection);
        await checkpoint.ExecuteNonQueryAsync();
        await using var pages = new SqliteCommand("SELECT page_count * page_size FROM pragma_page_count(), pragma_page_size();", connection);
        return (long)(await pages.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// 42 gives d0000042. The fill and the lookups both build names here, so they must keep
    /// agreeing.
    /// </summary>
    private static string Name(int i) => "d" + i.ToString("D7", CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs the query one call at a time, passing the round's number. For 200 rounds it returns the
    /// 101st smallest time, so a few slow first calls hardly move it.
    /// </summary>
    private static async Task<double> Median(int times, Func<int, Task> query)
    {
        var ms = new double[times];
        for (int k = 0; k < times; k++)
        {
            var clock = Stopwatch.StartNew();
            await query(k);
            ms[k] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(ms);
        return ms[times / 2];
    }
}
