/*
 * Declares log lines as extension methods on ILogger whose bodies the logging source generator
 * writes from each attribute. Placeholders are tied to parameters by name, ignoring case, so a
 * renamed parameter needs its placeholder renamed with it. An Exception parameter has no
 * placeholder: it is handed to the logger as the entry's exception. The level is fixed by the
 * attribute, so a caller chooses it by choosing the method.
 */
using System.Net;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Zorvek.Server.Hosting;

/// <summary>The server's log lines, made once each so a line that is filtered out costs nothing.</summary>
internal static partial class ServerLog
{
    // The endpoints' own line for each refusal: Debug, since a flood of refusals would flood the
    // log; the pipeline logs them sampled (RefusalLog).
    [LoggerMessage(Level = LogLevel.Debug, Message = "{Endpoint} refused from {Remote}: {HttpStatus} {Status} ({Reason})")]
    public static partial void Refused(this ILogger log, string endpoint, IPAddress? remote, int httpStatus, string status, string reason);

    /// <summary>
    /// Same template and values as Refused, one level up, so a refusal reads alike whichever method
    /// wrote it; change the wording in one and the others must follow.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "{Endpoint} refused from {Remote}: {HttpStatus} {Status} ({Reason})")]
    public static partial void RefusedSampled(this ILogger log, string endpoint, IPAddress? remote, int httpStatus, string status, string reason);

    /// <summary>
    /// Matches Refused in level and text; only the event name, taken from the method's name, tells
    /// the two apart.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Debug, Message = "{Endpoint} refused from {Remote}: {HttpStatus} {Status} ({Reason})")]
    public static partial void RefusedQuietly(this ILogger log, string endpoint, IPAddress? remote, int httpStatus, string status, string reason);

    /// <summary>
    /// Stands in for lines that were dropped: count 40 and perSecond 5 give "40 … lines not logged
    /// (at most 5 a second for each)".
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "… {Count} {Kind} lines not logged (at most {PerSecond} a second for each)")]
    public static partial void LinesLeftOut(this ILogger log, long count, string kind, int perSecond);

    /// <summary>
    /// A null username is written as "(null)", so the line keeps its shape for a request without a
    /// name.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Debug, Message = "{Endpoint} {Username}: {HttpStatus} {Status}")]
    public static partial void Answered(this ILogger log, string endpoint, string? username, int httpStatus, string status);

    /// <summary>
    /// Only a warning, since this state can end by itself: Reclaimed tells of the recovery,
    /// ClaimTaken of the case that lasts until the process is stopped.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "the connection holding this server's claim on the PostgreSQL board dropped: writes are answered 503 until the claim is taken again")]
    public static partial void ClaimLost(this ILogger log);

    [LoggerMessage(Level = LogLevel.Information, Message = "the claim on the PostgreSQL board is taken again and the ranks brought up to date from the store: writes are taken again")]
    public static partial void Reclaimed(this ILogger log);

    [LoggerMessage(Level = LogLevel.Error, Message = "another server process took the PostgreSQL board while this one's claim was down: this one answers writes 503 until it is stopped")]
    public static partial void ClaimTaken(this ILogger log);

    [LoggerMessage(Level = LogLevel.Information, Message = "register_user/ {Username}: the name is taken")]
    public static partial void NameTaken(this ILogger log, string? username);

    [LoggerMessage(Level = LogLevel.Information, Message = "register_user/ {Username}: registered")]
    public static partial void Registered(this ILogger log, string? username);

    /// <summary>
    /// Takes the error's text, not the exception, so an outage gives one line per call without a
    /// stack trace; RequestFailed passes the whole exception.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "{Path}: the store cannot be reached ({Error})")]
    public static partial void StoreUnreachable(this ILogger log, PathString path, string error);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Path} failed")]
    public static partial void RequestFailed(this ILogger log, Exception error, PathString path);

    [LoggerMessage(Level = LogLevel.Warning, Message = "the rank index in Redis cannot be reached ({Error}); ranks come from the store until it is back and rebuilt")]
    public static partial void RankIndexUnreachable(this ILogger log, string error);

    [LoggerMessage(Level = LogLevel.Error, Message = "rebuilding the rank index failed")]
    public static partial void RankIndexRebuildFailed(this ILogger log, Exception error);

    [LoggerMessage(Level = LogLevel.Information, Message = "the rank index in Redis holds the store's {Users} users")]
    public static partial void RankIndexWhole(this ILogger log, long users);

    /// <summary>
    /// The format 0.0 keeps one decimal: 12.34 is written as "12.3 s".
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "the rank index in Redis was rebuilt from the store: {Users} users in {Seconds:0.0} s")]
    public static partial void RankIndexRebuilt(this ILogger log, long users, double seconds);

    /// <summary>
    /// Nothing separates the last two placeholders, so a non-empty again must bring its own leading
    /// space or punctuation.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "run {Submission} of {Username}: {Verdict}{Again}")]
    public static partial void RunJudged(this ILogger log, string submission, string username, string verdict, string again);

    [LoggerMessage(Level = LogLevel.Warning, Message = "run verifier {Worker}: the store cannot be reached ({Error}); trying again shortly")]
    public static partial void VerifierStoreUnreachable(this ILogger log, int worker, string error);

    [LoggerMessage(Level = LogLevel.Error, Message = "run verifier {Worker} failed")]
    public static partial void VerifierFailed(this ILogger log, Exception error, int worker);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Endpoint} {Username}: run {Submission} {Verdict}")]
    public static partial void Submitted(this ILogger log, string endpoint, string? username, string submission, string verdict);
}
