namespace Zorvek.Server.Stores;

/// <summary>A submitted run as the store keeps it. <see cref="Replay"/> is kept while the run waits
/// for a worker (so a restart finds it again) and dropped once it is judged.</summary>
/// <param name="Verdict">"queued" until a worker has judged it; then the verdict.</param>
/// <param name="Distance">The re-simulated distance, for a verified run; 0 otherwise.</param>
/// <param name="Day">The day's course a daily run was played on ("2027-01-04"); null for an ordinary run.</param>
public sealed record SubmissionRecord(string Id, long UserId, string Username, string TicketId, DateTimeOffset SubmittedAt,
    string Verdict, string? Reason, long Distance, byte[]? Replay, string? Day = null);

/// <summary>A user's best verified run on one day's course.</summary>
/// <param name="Ghost">The run's ghost track, recorded by the server's re-simulation; kept for every
/// run of the day (a player races their own best try), where the replay is kept for the longest only.</param>
public sealed record DailyRun(string Day, long UserId, string Username, long Distance, DateTimeOffset ReachedAt, string SubmissionId, byte[]? Replay,
    byte[]? Ghost = null);

/// <summary>A user's best verified run, with its replay while it is among the kept ones.</summary>
public sealed record VerifiedRun(long UserId, long Distance, string SubmissionId, byte[]? Replay);

/// <summary>
/// Submitted runs waiting for, or judged by, the verifiers; and each user's best verified run. The
/// store decides which worker takes a queued run: a claim is a lease, so a run whose worker died
/// (its process ended) is taken again once the lease is over, never lost and never judged twice
/// at once.
/// </summary>
public interface IRunSubmissionStore
{
    ValueTask AddSubmissionAsync(SubmissionRecord submission, CancellationToken ct = default);

    /// <summary>The submission with this id (without its replay), or null.</summary>
    ValueTask<SubmissionRecord?> FindSubmissionAsync(string id, CancellationToken ct = default);

    /// <summary>Takes the oldest queued run whose lease is free (never taken, or taken before
    /// <paramref name="now"/> by a worker that did not finish), leasing it until
    /// <paramref name="leaseUntil"/> and counting the try; null when none waits.</summary>
    ValueTask<(SubmissionRecord Submission, int Tries)?> ClaimQueuedAsync(DateTimeOffset now, DateTimeOffset leaseUntil, CancellationToken ct = default);

    /// <summary>Frees every lease at once: at the start of the board's only process, whose earlier
    /// run's workers are gone for certain.</summary>
    ValueTask ReleaseLeasesAsync(CancellationToken ct = default);

    /// <summary>Sets the verdict of a queued run and drops its replay; false when it was judged already.</summary>
    ValueTask<bool> DecideAsync(string id, string verdict, string? reason, long distance, CancellationToken ct = default);

    /// <summary>Keeps the run as the user's best verified one when it is longer than the kept one,
    /// and keeps the replays of only the <paramref name="keptReplays"/> longest users' runs.</summary>
    ValueTask KeepVerifiedAsync(VerifiedRun run, int keptReplays, CancellationToken ct = default);

    /// <summary>The user's best verified run, or null.</summary>
    ValueTask<VerifiedRun?> FindVerifiedAsync(long userId, CancellationToken ct = default);

    /// <summary>Keeps the run as the user's best on its day when it is longer than the kept one; of a
    /// day's runs only the <paramref name="keptReplays"/> longest keep their replay.</summary>
    ValueTask KeepDailyAsync(DailyRun run, int keptReplays, CancellationToken ct = default);

    /// <summary>Up to <paramref name="count"/> of the day's runs from place <paramref name="offset"/>
    /// + 1 on, longest first (then the earliest reached), without their replays.</summary>
    ValueTask<IReadOnlyList<DailyRun>> DailyPageAsync(string day, long offset, int count, CancellationToken ct = default);

    /// <summary>The user's 1-based place on the day's board; 0 when they have no run that day.</summary>
    ValueTask<long> DailyPlaceAsync(string day, long userId, CancellationToken ct = default);

    /// <summary>The user's run on the day, with its replay while kept and its ghost track, or null.</summary>
    ValueTask<DailyRun?> FindDailyAsync(string day, long userId, CancellationToken ct = default);

    /// <summary>The best verified distance of each of these users that has one.</summary>
    ValueTask<IReadOnlyDictionary<long, long>> VerifiedDistancesAsync(IReadOnlyList<long> userIds, CancellationToken ct = default);
}
