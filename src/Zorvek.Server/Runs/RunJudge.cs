using System.Security.Cryptography;
using System.Text.Json;
using Zorvek.Game;
using Zorvek.Server.Ranking;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Runs;

/// <summary>The limits a submitted run is judged by.</summary>
public sealed record JudgingRules(TimeSpan ClockSlack, double SlowedTolerance, int KeptReplays, int MaxDistance)
{
    /// <summary>Frame times are kept on a grid of 1/1440 s: no more frames than that can fit in the
    /// time a run's frames claim.</summary>
    public const int MostFramesPerSecond = 1440;
}

/// <summary>
/// Judges submitted runs: at the submission, what needs no re-simulation (the build, the ticket, the
/// time the frames claim against the time that passed); after a worker's re-simulation, the rest.
/// A verified run raises the user's best with the re-simulated distance and keeps its replay to be
/// watched; nothing else changes a rank.
/// </summary>
public sealed class RunJudge(Leaderboard board, IRunSubmissionStore store, RunTickets tickets, JudgingRules rules, TimeProvider clock)
{
    public IRunSubmissionStore Store => store;

    /// <summary>Called when a run was queued (the verifiers wake).</summary>
    public Action? Queued { get; set; }

    /// <summary>Takes the submission: judged at once where it can be, else queued with its replay.</summary>
    public async ValueTask<SubmissionRecord> SubmitAsync(UserRecord user, string ticketId, byte[] bytes, SubmittedReplay replay, CancellationToken ct = default)
    {
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var now = clock.GetUtcNow();
        var (verdict, reason) = await JudgeAtOnceAsync(user, ticketId, replay, now, ct);
        var submission = new SubmissionRecord(id, user.Id, user.Username, ticketId, now, verdict ?? Verdict.Queued, reason, 0, verdict == null ? bytes : null,
            replay.Header.Daily?.DayText);
        await store.AddSubmissionAsync(submission, ct);
        if (verdict == null) Queued?.Invoke();
        return submission with { Replay = null };
    }

    private async ValueTask<(string? Verdict, string? Reason)> JudgeAtOnceAsync(UserRecord user, string ticketId, SubmittedReplay replay, DateTimeOffset now, CancellationToken ct)
    {
        if (replay.BuildId != BuildId.Current)
            return (Verdict.WrongBuild, $"the run was recorded by build {replay.BuildId}; this server re-simulates build {BuildId.Current}");
        if (replay.Ticket is not { } carried) return (Verdict.BadTicket, "the replay carries no ticket: a run played without one cannot be verified");
        if (carried.Id != ticketId) return (Verdict.BadTicket, "the replay's ticket is not the one submitted with it");
        var (ticket, problem) = await tickets.ClaimAsync(ticketId, user, ct);
        if (ticket == null)
            return (Verdict.BadTicket, problem switch
            {
                TicketProblem.Unknown => "no such ticket was issued",
                TicketProblem.AnotherUsers => "the ticket was issued to another user",
                TicketProblem.Reused => "the ticket has carried a submission already",
                TicketProblem.Expired => $"the ticket is older than {tickets.Lifetime.TotalHours:0.#} h",
                _ => problem.ToString(),
            });
        if (carried.Seed != ticket.Seed) return (Verdict.BadTicket, "the replay's seed is not its ticket's");

        double passed = (now - ticket.IssuedAt).TotalSeconds, slack = rules.ClockSlack.TotalSeconds, claimed = replay.SecondsAfterTicket;
        if (claimed > passed + slack || replay.FramesAfterTicket > (passed + slack) * JudgingRules.MostFramesPerSecond)
            return (Verdict.TooFast, $"the run's frames take {claimed:0.#} s, but only {passed:0.#} s passed since its ticket");
        if (claimed < (passed - slack) * (1 - rules.SlowedTolerance))
            return (Verdict.Slowed, $"the run's frames take {claimed:0.#} s, far less than the {passed:0.#} s that passed since its ticket: its clock ran slow");
        return (null, null);
    }

    /// <summary>Judges a re-simulated run from the worker's answer (<see cref="ReplayCheck.Verify"/>'s
    /// JSON), ranking it when verified. False when it had been judged already (by another worker
    /// whose lease ran out).</summary>
    public async ValueTask<(string Verdict, bool Decided)> DecideAsync(SubmissionRecord submission, string answer, CancellationToken ct = default)
    {
        var (verdict, reason, distance, ghost) = Read(answer);
        if (verdict == Verdict.Verified)
        {
            distance = Math.Min(distance, rules.MaxDistance);
            // Ranked before the verdict is written: a process that ends in between verifies the run
            // again after its restart, and raising a best twice changes nothing. A daily run ranks
            // on its day's board only.
            if (submission.Day is { } day)
                await store.KeepDailyAsync(new DailyRun(day, submission.UserId, submission.Username, distance, clock.GetUtcNow(), submission.Id, submission.Replay, ghost), rules.KeptReplays, ct);
            else
            {
                await store.KeepVerifiedAsync(new VerifiedRun(submission.UserId, distance, submission.Id, submission.Replay), rules.KeptReplays, ct);
                if (await board.FindAsync(submission.Username, ct) is { } user) await board.ReportDistanceAsync(user, distance, ct);
            }
        }
        return (verdict, await store.DecideAsync(submission.Id, verdict, reason, distance, ct));
    }

    /// <summary>The day on the server's clock (UTC).</summary>
    public DateOnly Today => DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);

    /// <summary>When the day ends (the next midnight, UTC).</summary>
    public DateTimeOffset EndOf(DateOnly day) => new(day.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);

    /// <summary>Why a run sent as the day's cannot be one, or null: its header must carry the day's
    /// course, the very one of the day it names, played on a ticket of that day.</summary>
    public async ValueTask<string?> DailyProblemAsync(string? sentDay, SubmittedReplay replay, string ticketId, CancellationToken ct = default)
    {
        var course = replay.Header.Daily;
        if (sentDay == null && course == null) return null;
        if (course == null) return "the replay is of an ordinary run, not of a day's course";
        if (sentDay != null && sentDay != course.DayText) return $"the replay is of the course of {course.DayText}, not of {sentDay}";
        if (DailyCourse.For(course.Day) != course) return $"the replay's course is not the course of {course.DayText}";
        if (await tickets.FindAsync(ticketId, ct) is { } ticket && DateOnly.FromDateTime(ticket.IssuedAt.UtcDateTime) != course.Day)
            return $"the run's ticket was issued on {DateOnly.FromDateTime(ticket.IssuedAt.UtcDateTime):yyyy-MM-dd}, not on its course's day {course.DayText}";
        return null;
    }

    /// <summary>Judges a run the workers could not play through.</summary>
    public async ValueTask FailAsync(SubmissionRecord submission, string reason, CancellationToken ct = default) =>
        await store.DecideAsync(submission.Id, Verdict.BadReplay, reason, 0, ct);

    private static (string Verdict, string? Reason, long Distance, byte[]? Ghost) Read(string answer)
    {
        using var json = JsonDocument.Parse(answer);
        var root = json.RootElement;
        if (root.TryGetProperty("refused", out var refused)) return (Verdict.BadReplay, refused.GetString(), 0, null);
        string played = root.GetProperty("verdict").GetString() ?? "";
        if (played != ReplayCheck.Ok) return (Verdict.Mismatch, played, 0, null);
        if (!root.TryGetProperty("ticket_before_start", out var before) || !before.GetBoolean())
            return (Verdict.BadTicket, "the ticket's seed went in after the run had started", 0, null);
        byte[]? ghost = root.TryGetProperty("ghost", out var track) ? track.GetBytesFromBase64() : null;
        return (Verdict.Verified, null, (long)Math.Floor(root.GetProperty("distance").GetDouble()), ghost);
    }
}
