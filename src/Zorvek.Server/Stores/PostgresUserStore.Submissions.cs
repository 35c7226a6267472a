/*
 * Keeps submitted runs from queue to verdict, and the best runs that come of them, in the tables
 * run_submissions, verified_runs and daily_runs. A queued submission is claimed under a lease by
 * ClaimQueuedAsync and closed by DecideAsync; one that is never decided can be claimed again when
 * its lease runs out. KeepVerifiedAsync and KeepDailyAsync each hold one best row per user, the
 * latter per day, and clear the replays of runs too far down the order. Every public method runs
 * inside Guard, so a connection fault reaches the caller as StoreUnavailableException.
 */
using Npgsql;

namespace Zorvek.Server.Stores;

public sealed partial class PostgresUserStore
{
    /// <summary>
    /// The row takes lease_ms 0 and tries 0 from the column defaults, so a run added with verdict
    /// 'queued' can be claimed at once. A repeated id or an unknown user breaks a table constraint,
    /// and Guard passes that PostgresException on unchanged.
    /// </summary>
    public async ValueTask AddSubmissionAsync(SubmissionRecord submission, CancellationToken ct = default) => await Guard(async () =>
    {
        // Throws only between the loss of the sole-server claim and its recovery. A store that
        // never called ClaimSoleServerAsync has no watch to set the flag, so its writes go
        // through.
        RefuseWritesWithoutTheClaim();
        var s = submission;
        await using var command = _source.CreateCommand("""
            INSERT INTO run_submissions (id, user_id, username, ticket_id, submitted_ms, verdict, reason, distance, replay, day)
            VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10);
            """);
        // Parameters are positional: the order of these Add calls must match $1 to $10.
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = s.Id });
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = s.UserId });
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = s.Username });
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = s.TicketId });
        // Whole milliseconds are stored, so a finer fraction is lost and the time reads back with
        // offset zero.
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = s.SubmittedAt.ToUnixTimeMilliseconds() });
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = s.Verdict });
        // A null carries no type to infer a column type from, so the nullable parameters name
        // theirs.
        command.Parameters.Add(new NpgsqlParameter { Value = (object?)s.Reason ?? DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = s.Distance });
        command.Parameters.Add(new NpgsqlParameter { Value = (object?)s.Replay ?? DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Bytea });
        command.Parameters.Add(new NpgsqlParameter { Value = (object?)s.Day ?? DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text });
        await command.ExecuteNonQueryAsync(ct);
        // The value means nothing; Guard needs a result type.
        return true;
    });

    /// <summary>
    /// The replay is not selected, so a null Replay in the result does not tell whether one is
    /// stored.
    /// </summary>
    public ValueTask<SubmissionRecord?> FindSubmissionAsync(string id, CancellationToken ct = default) => Guard(async () =>
    {
        await using var command = _source.CreateCommand(
            "SELECT id, user_id, username, ticket_id, submitted_ms, verdict, reason, distance, day FROM run_submissions WHERE id = $1;");
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = id });
        await using var rows = await command.ExecuteReaderAsync(ct);
        return await rows.ReadAsync(ct) ? ReadSubmission(rows, null, rows.IsDBNull(8) ? null : rows.GetString(8)) : null;
    });

    /// <summary>
    /// Takes the queued run submitted earliest whose lease is over, and leaves its verdict 'queued'
    /// so that a worker that dies does not lose it. The comparison is strict: a run leased until
    /// 31000 can be claimed from 31001 on. Both times come from the caller's clock, so processes
    /// sharing the table need clocks that roughly agree.
    /// </summary>
    public ValueTask<(SubmissionRecord Submission, int Tries)?> ClaimQueuedAsync(DateTimeOffset now, DateTimeOffset leaseUntil, CancellationToken ct = default) => Guard(async () =>
    {
        RefuseWritesWithoutTheClaim();
        // SKIP LOCKED: processes claiming at once each take a different run.
        await using var command = _source.CreateCommand("""
            UPDATE run_submissions SET lease_ms = $2, tries = tries + 1
            WHERE id = (SELECT id FROM run_submissions WHERE verdict = 'queued' AND lease_ms < $1
                        ORDER BY submitted_ms LIMIT 1 FOR UPDATE SKIP LOCKED)
            RETURNING id, user_id, username, ticket_id, submitted_ms, verdict, reason, distance, replay, tries, day;
            """);
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = now.ToUnixTimeMilliseconds() });
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = leaseUntil.ToUnixTimeMilliseconds() });
        await using var rows = await command.ExecuteReaderAsync(ct);
        // Null when no run is waiting or each one is leased or locked. The cast gives the lambda
        // its nullable tuple type, which a bare null could not.
        if (!await rows.ReadAsync(ct)) return ((SubmissionRecord, int)?)null;
        // RETURNING gives the row after the update, so tries counts this claim too: 1 on the
        // first.
        return (ReadSubmission(rows, rows.IsDBNull(8) ? null : (byte[])rows.GetValue(8), rows.IsDBNull(10) ? null : rows.GetString(10)), rows.GetInt32(9));
    });

    /// <summary>
    /// Makes every claimed but undecided run claimable at once, whichever process holds the lease,
    /// so a run still being worked on may be handed out a second time. The tries count stays as it
    /// was.
    /// </summary>
    public async ValueTask ReleaseLeasesAsync(CancellationToken ct = default) => await Guard(async () =>
    {
        await using var command = _source.CreateCommand("UPDATE run_submissions SET lease_ms = 0 WHERE verdict = 'queued' AND lease_ms <> 0;");
        await command.ExecuteNonQueryAsync(ct);
        return true;
    });

    /// <summary>
    /// The verdict, the distance and the clearing of the replay go in one statement that matches
    /// only a queued run. When a lease ran out and two workers finish the same run, the first
    /// decides it and the second gets false, as does an unknown id. A verdict of 'queued' must not
    /// be passed: the run would stay claimable with its replay gone.
    /// </summary>
    public ValueTask<bool> DecideAsync(string id, string verdict, string? reason, long distance, CancellationToken ct = default) => Guard(async () =>
    {
        RefuseWritesWithoutTheClaim();
        await using var command = _source.CreateCommand(
            "UPDATE run_submissions SET verdict = $2, reason = $3, distance = $4, replay = NULL WHERE id = $1 AND verdict = 'queued';");
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = id });
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = verdict });
        command.Parameters.Add(new NpgsqlParameter { Value = (object?)reason ?? DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = distance });
        return await command.ExecuteNonQueryAsync(ct) == 1;
    });

    /// <summary>
    /// Upsert and trim share one transaction, so no reader sees more replays kept by this call than
    /// the trim allows. The strict comparison leaves the whole stored row alone when the new run is
    /// equal or shorter; the trim runs either way.
    /// </summary>
    public async ValueTask KeepVerifiedAsync(VerifiedRun run, int keptReplays, CancellationToken ct = default) => await Guard(async () =>
    {
        RefuseWritesWithoutTheClaim();
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using (var upsert = new NpgsqlCommand("""
            INSERT INTO verified_runs (user_id, distance, submission_id, replay) VALUES ($1, $2, $3, $4)
            ON CONFLICT (user_id) DO UPDATE SET distance = EXCLUDED.distance, submission_id = EXCLUDED.submission_id, replay = EXCLUDED.replay
            WHERE verified_runs.distance < EXCLUDED.distance;
            """, connection, transaction))
        {
            upsert.Parameters.Add(new NpgsqlParameter<long> { TypedValue = run.UserId });
            upsert.Parameters.Add(new NpgsqlParameter<long> { TypedValue = run.Distance });
            upsert.Parameters.Add(new NpgsqlParameter<string> { TypedValue = run.SubmissionId });
            upsert.Parameters.Add(new NpgsqlParameter { Value = (object?)run.Replay ?? DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Bytea });
            await upsert.ExecuteNonQueryAsync(ct);
        }
        // Only the longest runs keep their replays.
        await using (var trim = new NpgsqlCommand("""
            UPDATE verified_runs SET replay = NULL WHERE user_id IN (
                SELECT user_id FROM verified_runs WHERE replay IS NOT NULL ORDER BY distance DESC, user_id OFFSET $1);
            """, connection, transaction))
        {
            // OFFSET skips the runs that keep their replays. With keptReplays 2 and replays at
            // distances 900, 700 and 500, the 500 run loses its replay but keeps its distance and
            // submission id. On equal distances the lower user id ranks first.
            trim.Parameters.Add(new NpgsqlParameter<int> { TypedValue = keptReplays });
            await trim.ExecuteNonQueryAsync(ct);
        }
        // Leaving before this point, by a fault or cancellation, disposes the transaction and
        // rolls both statements back.
        await transaction.CommitAsync(ct);
        return true;
    });

    /// <summary>
    /// Null means no verified run; a record with a null Replay is a run stored without one or
    /// trimmed since.
    /// </summary>
    public ValueTask<VerifiedRun?> FindVerifiedAsync(long userId, CancellationToken ct = default) => Guard(async () =>
    {
        await using var command = _source.CreateCommand("SELECT distance, submission_id, replay FROM verified_runs WHERE user_id = $1;");
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = userId });
        await using var rows = await command.ExecuteReaderAsync(ct);
        if (!await rows.ReadAsync(ct)) return null;
        return new VerifiedRun(userId, rows.GetInt64(0), rows.GetString(1), rows.IsDBNull(2) ? null : (byte[])rows.GetValue(2));
    });

    /// <summary>
    /// Users without a verified run are absent from the result, not present with 0. Repeated ids do
    /// no harm, as ANY matches a row once.
    /// </summary>
    public ValueTask<IReadOnlyDictionary<long, long>> VerifiedDistancesAsync(IReadOnlyList<long> userIds, CancellationToken ct = default) => Guard(async () =>
    {
        var found = new Dictionary<long, long>(userIds.Count);
        // Saves a database round trip. The cast also sets the lambda's result type to the
        // interface, which the later return relies on.
        if (userIds.Count == 0) return (IReadOnlyDictionary<long, long>)found;
        await using var command = _source.CreateCommand("SELECT user_id, distance FROM verified_runs WHERE user_id = ANY($1);");
        command.Parameters.Add(new NpgsqlParameter<long[]> { TypedValue = [.. userIds] });
        await using var rows = await command.ExecuteReaderAsync(ct);
        while (await rows.ReadAsync(ct)) found[rows.GetInt64(0)] = rows.GetInt64(1);
        return found;
    });

    /// <summary>
    /// Works as KeepVerifiedAsync does, within one day. An equal distance reached later changes
    /// nothing, so the earlier reached_ms and the place it earns stay. On a better run the username
    /// is not updated: the row keeps the name from the user's first run that day.
    /// </summary>
    public async ValueTask KeepDailyAsync(DailyRun run, int keptReplays, CancellationToken ct = default) => await Guard(async () =>
    {
        RefuseWritesWithoutTheClaim();
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using (var upsert = new NpgsqlCommand("""
            INSERT INTO daily_runs (day, user_id, username, distance, reached_ms, submission_id, replay, ghost) VALUES ($1, $2, $3, $4, $5, $6, $7, $8)
            ON CONFLICT (day, user_id) DO UPDATE SET distance = EXCLUDED.distance, reached_ms = EXCLUDED.reached_ms,
                submission_id = EXCLUDED.submission_id, replay = EXCLUDED.replay, ghost = EXCLUDED.ghost
            WHERE daily_runs.distance < EXCLUDED.distance;
            """, connection, transaction))
        {
            upsert.Parameters.Add(new NpgsqlParameter<string> { TypedValue = run.Day });
            upsert.Parameters.Add(new NpgsqlParameter<long> { TypedValue = run.UserId });
            upsert.Parameters.Add(new NpgsqlParameter<string> { TypedValue = run.Username });
            upsert.Parameters.Add(new NpgsqlParameter<long> { TypedValue = run.Distance });
            upsert.Parameters.Add(new NpgsqlParameter<long> { TypedValue = run.ReachedAt.ToUnixTimeMilliseconds() });
            upsert.Parameters.Add(new NpgsqlParameter<string> { TypedValue = run.SubmissionId });
            upsert.Parameters.Add(new NpgsqlParameter { Value = (object?)run.Replay ?? DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Bytea });
            upsert.Parameters.Add(new NpgsqlParameter { Value = (object?)run.Ghost ?? DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Bytea });
            await upsert.ExecuteNonQueryAsync(ct);
        }
        await using (var trim = new NpgsqlCommand("""
            UPDATE daily_runs SET replay = NULL WHERE day = $1 AND user_id IN (
                SELECT user_id FROM daily_runs WHERE day = $1 AND replay IS NOT NULL ORDER BY distance DESC, reached_ms, user_id OFFSET $2);
            """, connection, transaction))
        {
            // Only this day's rows are trimmed, and only their replays: the ghost stays. If two
            // runs tie at 800, the one reached earlier keeps its replay first.
            trim.Parameters.Add(new NpgsqlParameter<string> { TypedValue = run.Day });
            trim.Parameters.Add(new NpgsqlParameter<int> { TypedValue = keptReplays });
            await trim.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
        return true;
    });

    /// <summary>
    /// The offset counts from 0, unlike RangeAsync's position, so offset 10 starts at place 11. The
    /// ordering must stay the same as in DailyPlaceAsync, or a player's place and page would
    /// disagree. Replays are left null to keep the page light.
    /// </summary>
    public ValueTask<IReadOnlyList<DailyRun>> DailyPageAsync(string day, long offset, int count, CancellationToken ct = default) => Guard(async () =>
    {
        await using var command = _source.CreateCommand("""
            SELECT user_id, username, distance, reached_ms, submission_id FROM daily_runs WHERE day = $1
            ORDER BY distance DESC, reached_ms, user_id OFFSET $2 LIMIT $3;
            """);
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = day });
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = offset });
        command.Parameters.Add(new NpgsqlParameter<int> { TypedValue = count });
        await using var rows = await command.ExecuteReaderAsync(ct);
        var page = new List<DailyRun>(count);
        while (await rows.ReadAsync(ct))
            page.Add(new DailyRun(day, rows.GetInt64(0), rows.GetString(1), rows.GetInt64(2), DateTimeOffset.FromUnixTimeMilliseconds(rows.GetInt64(3)), rows.GetString(4), null));
        return (IReadOnlyList<DailyRun>)page;
    });

    /// <summary>
    /// With A at 900, B at 800 reached at 5000 and C at 800 reached at 6000, C has one run ahead by
    /// distance and one by time, so its place is 3.
    /// </summary>
    public ValueTask<long> DailyPlaceAsync(string day, long userId, CancellationToken ct = default) => Guard(async () =>
    {
        // Those ahead on the day's order, plus one; 0 without a run that day.
        await using var command = _source.CreateCommand("""
            SELECT CASE WHEN me.user_id IS NULL THEN 0 ELSE 1 + (SELECT COUNT(*) FROM daily_runs o WHERE o.day = $1
                AND (o.distance > me.distance OR (o.distance = me.distance AND (o.reached_ms < me.reached_ms
                    OR (o.reached_ms = me.reached_ms AND o.user_id < me.user_id))))) END
            FROM (SELECT 1) one LEFT JOIN daily_runs me ON me.day = $1 AND me.user_id = $2;
            """);
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = day });
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = userId });
        // The left join from a one-row select yields a row even without a run that day, so the
        // scalar is not null.
        return (long)(await command.ExecuteScalarAsync(ct))!;
    });

    /// <summary>
    /// Replay and ghost are null independently: trimming clears only the replay, and rows from
    /// before the ghost column have no ghost.
    /// </summary>
    public ValueTask<DailyRun?> FindDailyAsync(string day, long userId, CancellationToken ct = default) => Guard(async () =>
    {
        await using var command = _source.CreateCommand("SELECT username, distance, reached_ms, submission_id, replay, ghost FROM daily_runs WHERE day = $1 AND user_id = $2;");
        command.Parameters.Add(new NpgsqlParameter<string> { TypedValue = day });
        command.Parameters.Add(new NpgsqlParameter<long> { TypedValue = userId });
        await using var rows = await command.ExecuteReaderAsync(ct);
        if (!await rows.ReadAsync(ct)) return null;
        return new DailyRun(day, userId, rows.GetString(0), rows.GetInt64(1), DateTimeOffset.FromUnixTimeMilliseconds(rows.GetInt64(2)), rows.GetString(3),
            rows.IsDBNull(4) ? null : (byte[])rows.GetValue(4), rows.IsDBNull(5) ? null : (byte[])rows.GetValue(5));
    });

    /// <summary>
    /// Expects columns 0 to 7 in the order id, user_id, username, ticket_id, submitted_ms, verdict,
    /// reason, distance. Replay and day come from the caller because the two queries differ there:
    /// day is column 8 in FindSubmissionAsync and 10 in ClaimQueuedAsync.
    /// </summary>
    private static SubmissionRecord ReadSubmission(NpgsqlDataReader rows, byte[]? replay, string? day) =>
        new(rows.GetString(0), rows.GetInt64(1), rows.GetString(2), rows.GetString(3), DateTimeOffset.FromUnixTimeMilliseconds(rows.GetInt64(4)),
            rows.GetString(5), rows.IsDBNull(6) ? null : rows.GetString(6), rows.GetInt64(7), replay, day);
}
