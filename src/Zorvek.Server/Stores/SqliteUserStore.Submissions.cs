/*
 * Stores runs submitted for checking, each user's longest verified run, and each user's longest
 * run of each day. Writes are wrapped in Statements and queued to the store's single writer, so
 * their delegates run on the write connection inside its transaction and callers resume after the
 * commit. Reads skip that queue: each opens a connection of its own and sees committed data. A
 * submission is added, claimed under a lease, then decided; the methods that keep verified and
 * daily runs are separate writes, so they do not share an atomic step with the decision.
 */
using Microsoft.Data.Sqlite;

namespace Zorvek.Server.Stores;

public sealed partial class SqliteUserStore
{
    /// <summary>
    /// ReadSubmission reads these columns by position, 0 to 8, and ClaimQueuedAsync appends replay
    /// and tries as 9 and 10. Adding or reordering a column means changing those ordinals too.
    /// </summary>
    private const string SubmissionColumns = "id, user_id, username, ticket_id, submitted_ms, verdict, reason, distance, day";

    /// <summary>
    /// Leaves lease_ms and tries to their column default of 0, so a run stored with the verdict
    /// 'queued' can be claimed at once. An id that already exists breaks the primary key, and the
    /// exception reaches the awaiting caller.
    /// </summary>
    public async ValueTask AddSubmissionAsync(SubmissionRecord submission, CancellationToken ct = default) =>
        await Enqueue<object?>(new Statements((connection, transaction) =>
        {
            var s = submission;
            using var command = Command(connection, transaction, """
                INSERT INTO run_submissions (id, user_id, username, ticket_id, submitted_ms, verdict, reason, distance, replay, day)
                VALUES ($id, $user, $name, $ticket, $at, $verdict, $reason, $distance, $replay, $day);
                """, ("$id", s.Id), ("$user", s.UserId), ("$name", s.Username), ("$ticket", s.TicketId),
                ("$at", s.SubmittedAt.ToUnixTimeMilliseconds()), ("$verdict", s.Verdict), ("$reason", s.Reason),
                ("$distance", s.Distance), ("$replay", s.Replay), ("$day", s.Day));
            command.ExecuteNonQuery();
            return null;
        }));

    /// <summary>
    /// Gives null for an unknown id. The replay is not selected, so the record's replay is null
    /// here even while the row still holds one.
    /// </summary>
    public ValueTask<SubmissionRecord?> FindSubmissionAsync(string id, CancellationToken ct = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var connection = Open();
        using var command = Command(connection, null, $"SELECT {SubmissionColumns} FROM run_submissions WHERE id = $id;", ("$id", id));
        using var rows = command.ExecuteReader();
        var found = rows.Read() ? ReadSubmission(rows, null) : null;
        while (rows.Read()) { }
        return ValueTask.FromResult(found);
    }

    /// <summary>
    /// Takes the longest-waiting queued run whose lease has run out, or gives null when there is
    /// none. The lease hides the run from other claims until it passes, so a run whose worker died
    /// comes back by itself. With now 1000 and a lease until 6000, a new run is returned with tries
    /// 1; at 6000 it is still hidden, since 6000 &lt; 6000 is false, and at 6001 it can be claimed
    /// again with tries 2.
    /// </summary>
    public async ValueTask<(SubmissionRecord Submission, int Tries)?> ClaimQueuedAsync(DateTimeOffset now, DateTimeOffset leaseUntil, CancellationToken ct = default) =>
        (ValueTuple<SubmissionRecord, int>?)await Enqueue<object?>(new Statements((connection, transaction) =>
        {
            // The one writer makes claims one at a time: two workers never take the same run.
            using var command = Command(connection, transaction, $"""
                UPDATE run_submissions SET lease_ms = $lease, tries = tries + 1
                WHERE id = (SELECT id FROM run_submissions WHERE verdict = 'queued' AND lease_ms < $now ORDER BY submitted_ms LIMIT 1)
                RETURNING {SubmissionColumns}, replay, tries;
                """, ("$now", now.ToUnixTimeMilliseconds()), ("$lease", leaseUntil.ToUnixTimeMilliseconds()));
            using var rows = command.ExecuteReader();
            // The tuple is boxed here and unboxed by the cast at the head of the method, so its
            // element types must match there exactly; a null becomes an empty nullable. RETURNING
            // gives values from after the update, so tries already counts this claim.
            object? claimed = rows.Read() ? (ReadSubmission(rows, rows.IsDBNull(9) ? null : (byte[])rows.GetValue(9)), rows.GetInt32(10)) : null;
            while (rows.Read()) { }
            return claimed;
        }));

    /// <summary>
    /// Makes every queued run claimable again without waiting for its lease, keeping its tries.
    /// This includes runs a worker still holds, which another worker could then claim as well.
    /// </summary>
    public async ValueTask ReleaseLeasesAsync(CancellationToken ct = default) =>
        await Enqueue<object?>(new Statements((connection, transaction) =>
        {
            using var command = Command(connection, transaction, "UPDATE run_submissions SET lease_ms = 0 WHERE verdict = 'queued' AND lease_ms <> 0;");
            command.ExecuteNonQuery();
            return null;
        }));

    /// <summary>
    /// The test for 'queued' lets only the first decision count: a second one, or an unknown id,
    /// changes no row and gives false. Deciding also drops the replay, so whoever needs it
    /// afterwards must hold on to the copy from the claim.
    /// </summary>
    public ValueTask<bool> DecideAsync(string id, string verdict, string? reason, long distance, CancellationToken ct = default) =>
        Enqueue<bool>(new Statements((connection, transaction) =>
        {
            using var command = Command(connection, transaction,
                "UPDATE run_submissions SET verdict = $verdict, reason = $reason, distance = $distance, replay = NULL WHERE id = $id AND verdict = 'queued';",
                ("$id", id), ("$verdict", verdict), ("$reason", reason), ("$distance", distance));
            return command.ExecuteNonQuery() == 1;
        }));

    /// <summary>
    /// The upsert replaces a user's row only for a strictly longer run, so an equal distance keeps
    /// the earlier one. The trim comes second so that the new run is ranked too. LIMIT -1 means no
    /// limit, and OFFSET skips the replays to keep: with keptReplays 2 and distances 900, 700 and
    /// 500, the 500 loses its replay but keeps its row.
    /// </summary>
    public async ValueTask KeepVerifiedAsync(VerifiedRun run, int keptReplays, CancellationToken ct = default) =>
        await Enqueue<object?>(new Statements((connection, transaction) =>
        {
            using (var upsert = Command(connection, transaction, """
                INSERT INTO verified_runs (user_id, distance, submission_id, replay) VALUES ($user, $distance, $submission, $replay)
                ON CONFLICT (user_id) DO UPDATE SET distance = excluded.distance, submission_id = excluded.submission_id, replay = excluded.replay
                WHERE verified_runs.distance < excluded.distance;
                """, ("$user", run.UserId), ("$distance", run.Distance), ("$submission", run.SubmissionId), ("$replay", run.Replay)))
                upsert.ExecuteNonQuery();
            // Only the longest runs keep their replays.
            using (var trim = Command(connection, transaction, """
                UPDATE verified_runs SET replay = NULL WHERE user_id IN (
                    SELECT user_id FROM verified_runs WHERE replay IS NOT NULL ORDER BY distance DESC, user_id LIMIT -1 OFFSET $kept);
                """, ("$kept", keptReplays)))
                trim.ExecuteNonQuery();
            return null;
        }));

    /// <summary>
    /// Null means the user has no verified run; a record with a null replay means the run is there
    /// but its replay is not kept.
    /// </summary>
    public ValueTask<VerifiedRun?> FindVerifiedAsync(long userId, CancellationToken ct = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var connection = Open();
        using var command = Command(connection, null, "SELECT distance, submission_id, replay FROM verified_runs WHERE user_id = $user;", ("$user", userId));
        using var rows = command.ExecuteReader();
        var found = rows.Read() ? new VerifiedRun(userId, rows.GetInt64(0), rows.GetString(1), rows.IsDBNull(2) ? null : (byte[])rows.GetValue(2)) : null;
        while (rows.Read()) { }
        return ValueTask.FromResult(found);
    }

    /// <summary>
    /// Users without a verified run are missing from the result rather than mapped to 0. An id
    /// listed twice is harmless, as its row still comes back once.
    /// </summary>
    public ValueTask<IReadOnlyDictionary<long, long>> VerifiedDistancesAsync(IReadOnlyList<long> userIds, CancellationToken ct = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var found = new Dictionary<long, long>(userIds.Count);
        if (userIds.Count == 0) return ValueTask.FromResult<IReadOnlyDictionary<long, long>>(found);
        using var connection = Open();
        // A page's ids, each a parameter of its own.
        var names = new string[userIds.Count];
        // Only these generated names go into the SQL text; the ids themselves are bound as values.
        // The list's length is therefore bounded by SQLite's limit on parameters in one statement.
        for (int i = 0; i < names.Length; i++) names[i] = "$u" + i;
        using var command = Command(connection, null, $"SELECT user_id, distance FROM verified_runs WHERE user_id IN ({string.Join(",", names)});");
        for (int i = 0; i < names.Length; i++) command.Parameters.AddWithValue(names[i], userIds[i]);
        using var rows = command.ExecuteReader();
        while (rows.Read()) found[rows.GetInt64(0)] = rows.GetInt64(1);
        return ValueTask.FromResult<IReadOnlyDictionary<long, long>>(found);
    }

    /// <summary>
    /// Null values become DBNull, because the provider refuses to run a parameter whose value is
    /// null. Inside a write the transaction must be passed, since the provider rejects a command
    /// without it while one is open on the connection; reads pass null. The caller disposes the
    /// command.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object? Value)[] values)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in values) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public async ValueTask KeepDailyAsync(DailyRun run, int keptReplays, CancellationToken ct = default) =>
        await Enqueue<object?>(new Statements((connection, transaction) =>
        {
            // A user has one row per day, replaced only by a strictly longer run, so a tie keeps
            // the earlier time. The username is not among the updated columns and stays as first
            // inserted.
            using (var upsert = Command(connection, transaction, """
                INSERT INTO daily_runs (day, user_id, username, distance, reached_ms, submission_id, replay, ghost)
                VALUES ($day, $user, $name, $distance, $at, $submission, $replay, $ghost)
                ON CONFLICT (day, user_id) DO UPDATE SET distance = excluded.distance, reached_ms = excluded.reached_ms,
                    submission_id = excluded.submission_id, replay = excluded.replay, ghost = excluded.ghost
                WHERE daily_runs.distance < excluded.distance;
                """, ("$day", run.Day), ("$user", run.UserId), ("$name", run.Username), ("$distance", run.Distance),
                ("$at", run.ReachedAt.ToUnixTimeMilliseconds()), ("$submission", run.SubmissionId), ("$replay", run.Replay), ("$ghost", run.Ghost)))
                upsert.ExecuteNonQuery();
            // Ranks within this day only, in the same order as DailyPageAsync, so the replays kept
            // are those at the top of the board. With keptReplays 1 and two runs of 800, the one
            // reached later loses its replay; its ghost stays.
            using (var trim = Command(connection, transaction, """
                UPDATE daily_runs SET replay = NULL WHERE day = $day AND user_id IN (
                    SELECT user_id FROM daily_runs WHERE day = $day AND replay IS NOT NULL ORDER BY distance DESC, reached_ms, user_id LIMIT -1 OFFSET $kept);
                """, ("$day", run.Day), ("$kept", keptReplays)))
                trim.ExecuteNonQuery();
            return null;
        }));

    /// <summary>
    /// Since user_id is unique within a day, the order has no ties left, and pages of an unchanged
    /// board neither overlap nor skip a run. Replays and ghosts are not read.
    /// </summary>
    public ValueTask<IReadOnlyList<DailyRun>> DailyPageAsync(string day, long offset, int count, CancellationToken ct = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var connection = Open();
        using var command = Command(connection, null, """
            SELECT user_id, username, distance, reached_ms, submission_id FROM daily_runs WHERE day = $day
            ORDER BY distance DESC, reached_ms, user_id LIMIT $count OFFSET $offset;
            """, ("$day", day), ("$count", count), ("$offset", offset));
        using var rows = command.ExecuteReader();
        // The count is also the list's starting capacity, so a negative one throws here.
        var page = new List<DailyRun>(count);
        while (rows.Read())
            page.Add(new DailyRun(day, rows.GetInt64(0), rows.GetString(1), rows.GetInt64(2), DateTimeOffset.FromUnixTimeMilliseconds(rows.GetInt64(3)), rows.GetString(4), null));
        return ValueTask.FromResult<IReadOnlyList<DailyRun>>(page);
    }

    /// <summary>
    /// Places start at 1, and 0 means the user has no run that day. The place is one more than the
    /// number of runs ahead, and "ahead" must follow the same order as DailyPageAsync or places and
    /// pages disagree. With user 2 at 900, and users 3 and 7 both at 800 in the same millisecond,
    /// user 7 has two runs ahead and gets 3. The one-row subquery with its LEFT JOIN yields a row
    /// even when the user has none.
    /// </summary>
    public ValueTask<long> DailyPlaceAsync(string day, long userId, CancellationToken ct = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var connection = Open();
        using var command = Command(connection, null, """
            SELECT CASE WHEN me.user_id IS NULL THEN 0 ELSE 1 + (SELECT COUNT(*) FROM daily_runs o WHERE o.day = $day
                AND (o.distance > me.distance OR (o.distance = me.distance AND (o.reached_ms < me.reached_ms
                    OR (o.reached_ms = me.reached_ms AND o.user_id < me.user_id))))) END
            FROM (SELECT 1) one LEFT JOIN daily_runs me ON me.day = $day AND me.user_id = $user;
            """, ("$day", day), ("$user", userId));
        using var rows = command.ExecuteReader();
        long place = rows.Read() ? rows.GetInt64(0) : 0;
        while (rows.Read()) { }
        return ValueTask.FromResult(place);
    }

    /// <summary>
    /// Unlike the page, this loads the replay and the ghost. Each can be null without the other, as
    /// trimming clears only the replay.
    /// </summary>
    public ValueTask<DailyRun?> FindDailyAsync(string day, long userId, CancellationToken ct = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var connection = Open();
        using var command = Command(connection, null, "SELECT username, distance, reached_ms, submission_id, replay, ghost FROM daily_runs WHERE day = $day AND user_id = $user;",
            ("$day", day), ("$user", userId));
        using var rows = command.ExecuteReader();
        var found = rows.Read()
            ? new DailyRun(day, userId, rows.GetString(0), rows.GetInt64(1), DateTimeOffset.FromUnixTimeMilliseconds(rows.GetInt64(2)), rows.GetString(3),
                rows.IsDBNull(4) ? null : (byte[])rows.GetValue(4), rows.IsDBNull(5) ? null : (byte[])rows.GetValue(5))
            : null;
        while (rows.Read()) { }
        return ValueTask.FromResult(found);
    }

    /// <summary>
    /// Expects the columns in the order of SubmissionColumns. The replay is handed in because only
    /// a claim selects it; reason and day may be null in the table.
    /// </summary>
    private static SubmissionRecord ReadSubmission(SqliteDataReader rows, byte[]? replay) =>
        new(rows.GetString(0), rows.GetInt64(1), rows.GetString(2), rows.GetString(3), DateTimeOffset.FromUnixTimeMilliseconds(rows.GetInt64(4)),
            rows.GetString(5), rows.IsDBNull(6) ? null : rows.GetString(6), rows.GetInt64(7), replay, rows.IsDBNull(8) ? null : rows.GetString(8));

    /// <summary>Statements made by the writer inside its transaction.</summary>
    private sealed class Statements(Func<SqliteConnection, SqliteTransaction, object?> make) : Write
    {
        /// <summary>
        /// May run more than once for one write: when a shared transaction fails, RunTogether rolls
        /// it back and makes each write again alone. The delegate should therefore change nothing
        /// outside the database.
        /// </summary>
        protected override object? Make(SqliteUserStore store, SqliteTransaction transaction) => make(store._writer, transaction);
    }
}
