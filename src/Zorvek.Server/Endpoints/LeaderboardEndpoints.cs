/*
 * Serves the game's leaderboard, run and daily-course requests as form posts answered in JSON. Map
 * binds the paths, and nearly all of them go straight to Serve, which reads the form, checks the
 * name and then the hash, and only then calls the endpoint's handler. A handler returns an HTTP
 * status with a ResultJson, and Serve logs and writes it. Submissions pass a per-address limit
 * before Serve, and handlers that need proof of ownership also call ProvenUserAsync for the token.
 * Tickets and Judge decide which routes exist, so they must be set before Map runs; handlers
 * behind those routes use them without a null check.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Zorvek.Game;
using Zorvek.Server.Hosting;
using Zorvek.Server.Ranking;
using Zorvek.Server.Runs;
using Zorvek.Server.Stores;

namespace Zorvek.Server.Endpoints;

/// <summary>
/// The four form endpoints the game posts to, and the health check. Every answer is a
/// <see cref="ResultJson"/>; a refused request gets a 4xx with the reason. Logs name the endpoint,
/// the user and the outcome, never the hash.
/// </summary>
public sealed class LeaderboardEndpoints(Leaderboard board, RequestHash hash, FormRequestReader reader, int maxDistance, ILogger<LeaderboardEndpoints> log)
{
    /// <summary>
    /// These are appended to the base path with no separator, so the base path must end in a slash.
    /// The same text names the endpoint in the log.
    /// </summary>
    public const string Register = "register_user/";
    public const string FetchUsers = "fetch_users/";
    public const string FetchMyUser = "fetch_my_user/";
    public const string UpdateMyUser = "update_my_user/";
    public const string StartRun = "start_run/";
    public const string SubmitRun = "submit_run/";
    public const string RunVerdict = "run_verdict/";
    public const string FetchReplay = "fetch_replay/";
    public const string Daily = "daily/";
    public const string FetchDaily = "fetch_daily/";
    public const string Health = "health";

    /// <summary>Maps the endpoints under <paramref name="basePath"/> ("/…/zorvek/").</summary>
    public void Map(IEndpointRouteBuilder routes, string basePath)
    {
        // No HTTP method is named here, so a GET also reaches the reader, which answers it with a
        // 405 in the usual JSON shape.
        routes.Map(basePath + Register, context => Serve(context, Register, RegisterAsync));
        routes.Map(basePath + FetchUsers, context => Serve(context, FetchUsers, FetchUsersAsync));
        routes.Map(basePath + FetchMyUser, context => Serve(context, FetchMyUser, FetchMyUserAsync));
        routes.Map(basePath + UpdateMyUser, context => Serve(context, UpdateMyUser, UpdateMyUserAsync));
        // With no Tickets the path is left unmapped, and StartRunAsync can rely on Tickets being
        // non-null.
        if (Tickets != null) routes.Map(basePath + StartRun, context => Serve(context, StartRun, StartRunAsync));
        if (Judge != null)
        {
            // Bound to its own method, not to Serve, because the address limit must be applied
            // before the form reader touches the body.
            routes.Map(basePath + SubmitRun, SubmitRunAsync);
            routes.Map(basePath + RunVerdict, context => Serve(context, RunVerdict, RunVerdictAsync));
            routes.Map(basePath + FetchReplay, context => Serve(context, FetchReplay, FetchReplayAsync));
            routes.Map(basePath + Daily, context => Serve(context, Daily, DailyAsync));
            routes.Map(basePath + FetchDaily, context => Serve(context, FetchDaily, FetchDailyAsync));
        }
        // A fallback mapped without a pattern skips paths whose last segment looks like a file
        // name, so a request for "/x.ico" does not get this JSON answer.
        routes.MapFallback(context => WriteAsync(context, StatusCodes.Status404NotFound,
            new ResultJson { status = Status.NotFound, reason = $"nothing is served at {context.Request.Path}; the endpoints are under {basePath}" }));
    }

    /// <summary>
    /// Runs the checks in a fixed order, and the first failure decides the answer: a bad name gets
    /// 400 even when the hash is wrong too. Past them, the handler may rely on username and hash
    /// being non-null. An exception from the handler is not caught here.
    /// </summary>
    private async Task Serve(HttpContext context, string endpoint, Func<RequestJson, CancellationToken, ValueTask<(int, ResultJson)>> handle, FormRequestReader? ownReader = null)
    {
        // The reader gives either a request or a refusal, so request is null whenever refusal is
        // set; that is why each check below tests refusal first.
        var (request, refusal) = await (ownReader ?? reader).ReadAsync(context);
        if (refusal == null && NameRules.Problem(request!.username!) is { } nameProblem)
            refusal = new Refusal(StatusCodes.Status400BadRequest, Status.InvalidUsername, nameProblem);
        if (refusal == null && !hash.Matches(request!.username!, request.hash!))
            refusal = new Refusal(StatusCodes.Status403Forbidden, Status.BadHash, "the hash does not belong to this username");
        if (refusal != null)
        {
            // The address is logged instead of the username, since a form that could not be read
            // has no request to take a name from.
            log.Refused(endpoint, context.Connection.RemoteIpAddress, refusal.HttpStatus, refusal.Status, refusal.Reason);
            await WriteAsync(context, refusal.HttpStatus, new ResultJson { status = refusal.Status, reason = refusal.Reason });
            return;
        }
        var (httpStatus, result) = await handle(request!, context.RequestAborted);
        // Refusals made by a handler, such as an unknown user, are logged here as answers with
        // their 4xx status, not through log.Refused.
        log.Answered(endpoint, request!.username, httpStatus, result.status);
        await WriteAsync(context, httpStatus, result);
    }

    /// <summary>
    /// A taken name is answered with HTTP 200 and the status UserAlreadyExist, so a client must
    /// look at the status field and not at the HTTP code alone.
    /// </summary>
    private async ValueTask<(int, ResultJson)> RegisterAsync(RequestJson request, CancellationToken ct)
    {
        // The token is answered once, here, and never logged; the store keeps only its hash.
        string token = PlayerToken.New();
        // The token exists before the name is known to be free; if the name is taken, it is
        // dropped and reaches neither the log nor the answer.
        var user = await board.RegisterAsync(request.username!, PlayerToken.HashOf(token), ct);
        if (user == null)
        {
            log.NameTaken(request.username);
            return Ok(Status.UserAlreadyExist);
        }
        log.Registered(request.username);
        return (StatusCodes.Status200OK, new ResultJson { status = Status.Success, token = token });
    }

    private async ValueTask<(int, ResultJson)> FetchUsersAsync(RequestJson request, CancellationToken ct)
    {
        // Pages count from 1. A page past the end is no error: it comes back empty and is answered
        // 200 with NoUserList.
        if (request.pageNo < 1)
            return Refuse(StatusCodes.Status400BadRequest, Status.InvalidPage, $"pageNo must be 1 or more, not {request.pageNo}");
        var page = await board.PageAsync(request.pageNo);
        if (page.Count == 0) return Ok(Status.NoUserList);
        var result = new ResultJson { status = Status.Success, userList = new List<UserJson>(page.Count) };
        // One lookup covers the whole page instead of one per row; without a Judge no row is
        // marked. A shown best of 1200 is marked when the verified distance is 1200, but not when
        // it is 900, and a verified distance of 0 never marks.
        var verified = Judge == null ? null : await Judge.Store.VerifiedDistancesAsync(page.Select(u => u.Id).ToArray(), ct);
        foreach (var user in page)
        {
            // Marked when the best shown is a verified run's (a forged higher best is not).
            bool mark = verified != null && verified.TryGetValue(user.Id, out long v) && v > 0 && v >= user.Key.Distance;
            // The limit is applied before the cast, so a distance beyond 2,147,483,647 is sent as
            // that number instead of wrapping to a negative one.
            result.userList.Add(new UserJson { username = user.Username, distance = (int)Math.Min(user.Key.Distance, int.MaxValue), verified = mark });
        }
        return (StatusCodes.Status200OK, result);
    }

    private async ValueTask<(int, ResultJson)> FetchMyUserAsync(RequestJson request, CancellationToken ct)
    {
        var user = await board.FindAsync(request.username!, ct);
        if (user == null) return UnknownUser();
        long position = await board.PositionOfAsync(user);
        return (StatusCodes.Status200OK, new ResultJson { status = Status.Success, rank = (int)Math.Min(position, int.MaxValue) });
    }

    private async ValueTask<(int, ResultJson)> UpdateMyUserAsync(RequestJson request, CancellationToken ct)
    {
        // Both ends are allowed: with a maximum of 5000, 5000 passes and 5001 is refused. This
        // check and the user lookup come before the mode is looked at, so bad input is refused in
        // every mode.
        if (request.distance < 0 || request.distance > maxDistance)
            return Refuse(StatusCodes.Status400BadRequest, Status.InvalidDistance, $"distance must be from 0 to {maxDistance}, not {request.distance}");
        var user = await board.FindAsync(request.username!, ct);
        if (user == null) return UnknownUser();
        // With only verified runs ranking, a reported best is answered as ever and changes nothing.
        if (Mode == BoardMode.Required) return Ok(Status.Success);
        await board.ReportDistanceAsync(user, request.distance, ct);
        return Ok(Status.Success);
    }

    /// <summary>The run tickets; null serves no "start_run/".</summary>
    public RunTickets? Tickets { get; init; }

    private async ValueTask<(int, ResultJson)> StartRunAsync(RequestJson request, CancellationToken ct)
    {
        // Needs the player's token as well as the hash, so a ticket is issued only to the proven
        // owner of the name. Its id is what SubmitAsync later expects back.
        var (user, refusal) = await ProvenUserAsync(request, ct);
        if (user == null) return refusal;
        var ticket = await Tickets!.IssueAsync(user, ct);
        return (StatusCodes.Status200OK, new ResultJson
        {
            status = Status.Success,
            ticket = ticket.Id,
            seed = ticket.Seed,
            serverTime = ticket.IssuedAt.ToUnixTimeMilliseconds(),
        });
    }

    /// <summary>The judge of submitted runs; null serves no "submit_run/", "run_verdict/" nor "fetch_replay/".</summary>
    public RunJudge? Judge { get; init; }
    /// <summary>
    /// Read by UpdateMyUserAsync: under Required a reported distance is dropped, under any other
    /// mode, the default included, it goes to the board.
    /// </summary>
    public BoardMode Mode { get; init; } = BoardMode.Mark;
    /// <summary>Reads "submit_run/"'s larger bodies.</summary>
    public FormRequestReader? SubmitReader { get; init; }
    /// <summary>
    /// Counts decoded bytes. The default, 1,048,576, takes 1,398,104 characters of base64, and form
    /// encoding lengthens that further, so SubmitReader's body limit must be well above this
    /// number.
    /// </summary>
    public int MaxReplayBytes { get; init; } = 1 << 20;
    /// <summary>
    /// Null turns off both the per-address and the per-user limit.
    /// </summary>
    public SubmitLimits? Limits { get; init; }

    private async Task SubmitRunAsync(HttpContext context)
    {
        // A flood from one address is turned away before its body is read.
        if (Limits != null && !Limits.TakeAddress(context.Connection.RemoteIpAddress))
        {
            // Headers go out with the first byte of the body, so they must be set before
            // WriteAsync. The connection is closed because the posted body stays unread.
            context.Response.Headers.RetryAfter = "60";
            context.Response.Headers.Connection = "close";
            await WriteAsync(context, StatusCodes.Status429TooManyRequests, new ResultJson
            {
                status = Status.TooManyRequests,
                reason = $"more than {Limits.PerAddressPerMinute} runs a minute submitted from this address; wait and try again"
            });
            // Serve is skipped, so this refusal gets none of its log lines.
            return;
        }
        // The lambda carries the context along because SubmitAsync sets a response header, and
        // Serve hands a handler only the request and the token. A null SubmitReader falls back to
        // the shared reader.
        await Serve(context, SubmitRun, (request, ct) => SubmitAsync(request, context, ct), SubmitReader);
    }

    /// <summary>
    /// Goes from cheap checks to costly ones: fields, token, user limit, size, base64, replay
    /// format, daily rules, and last the judge. Keep that order, so that little is decoded or
    /// parsed for a request that will be refused.
    /// </summary>
    private async ValueTask<(int, ResultJson)> SubmitAsync(RequestJson request, HttpContext context, CancellationToken ct)
    {
        if (request.ticket is not { Length: > 0 } ticketId || request.replay is not { Length: > 0 } encoded)
            return Refuse(StatusCodes.Status400BadRequest, Status.BadRequest, "a submission needs the run's ticket and its replay");
        var (user, refusal) = await ProvenUserAsync(request, ct);
        if (user == null) return refusal;
        // Asked only after the token is proven, so nobody can use up another player's allowance by
        // posting under their name.
        if (Limits != null && !Limits.TakeUser(user.Id))
        {
            context.Response.Headers.RetryAfter = "60";
            return Refuse(StatusCodes.Status429TooManyRequests, Status.TooManyRequests, $"more than {Limits.PerUserPerMinute} runs a minute submitted by this user; wait and try again");
        }
        // A first size check, made before any buffer is allocated. Padding can take up to 2 bytes
        // off the estimate, hence the allowance: for a limit of 1,048,576, 1,398,104 characters
        // give 1,048,578, which just passes. The 2L makes the sum a long, so a very large limit
        // cannot overflow.
        if ((long)encoded.Length / 4 * 3 > MaxReplayBytes + 2L)
            return Refuse(StatusCodes.Status413PayloadTooLarge, Status.PayloadTooLarge, $"the replay is larger than {MaxReplayBytes} bytes");
        // TryFromBase64String also returns false when the buffer is too small, which would be
        // reported as bad base64, so the buffer is a little larger than needed: 8 characters get 9
        // bytes and fill at most 6.
        byte[] bytes = new byte[encoded.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(encoded, bytes, out int length))
            return Refuse(StatusCodes.Status400BadRequest, Status.BadRequest, "the replay is not base64");
        // Cuts off the unused tail, which would otherwise be read as part of the replay.
        bytes = bytes[..length];
        // The exact check, for the one or two bytes the estimate lets through: 1,398,104
        // characters ending in a single '=' decode to 1,048,577 bytes and are refused here under
        // the default limit.
        if (length > MaxReplayBytes)
            return Refuse(StatusCodes.Status413PayloadTooLarge, Status.PayloadTooLarge, $"the replay is larger than {MaxReplayBytes} bytes");
        SubmittedReplay replay;
        try { replay = SubmittedReplay.Read(bytes); }
        catch (Zorvek.Engine.Replay.ReplayFormatException e)
        {
            return Refuse(StatusCodes.Status400BadRequest, Status.BadReplay, $"the replay cannot be read: {e.Message}");
        }
        // A malformed day gets its own message before the judge sees it. A null day passes, and
        // the judge is still asked, with null.
        if (request.day != null && !DailyCourse.TryParseDay(request.day, out _))
            return NotADay(request.day);
        if (await Judge!.DailyProblemAsync(request.day, replay, ticketId, ct) is { } dailyProblem)
            return Refuse(StatusCodes.Status400BadRequest, Status.BadDaily, dailyProblem);
        // The answer is 200 whatever the verdict; whether the run counted is told by the verdict
        // field.
        var submission = await Judge.SubmitAsync(user, ticketId, bytes, replay, ct);
        log.Submitted(SubmitRun, user.Username, submission.Id, submission.Verdict);
        return (StatusCodes.Status200OK, Answer(submission));
    }

    private async ValueTask<(int, ResultJson)> RunVerdictAsync(RequestJson request, CancellationToken ct)
    {
        if (request.submission is not { Length: > 0 } id)
            return Refuse(StatusCodes.Status400BadRequest, Status.BadRequest, "the request names no submission");
        var (user, refusal) = await ProvenUserAsync(request, ct);
        if (user == null) return refusal;
        var submission = await Judge!.Store.FindSubmissionAsync(id, ct);
        // Another user's submission gets the same answer as an id that does not exist, so the
        // answer does not reveal that the id is in use.
        if (submission == null || submission.UserId != user.Id)
            return Refuse(StatusCodes.Status404NotFound, Status.UnknownSubmission, "this user has submitted no run under that id");
        return (StatusCodes.Status200OK, Answer(submission));
    }

    private async ValueTask<(int, ResultJson)> FetchReplayAsync(RequestJson request, CancellationToken ct)
    {
        // The run asked for belongs to player, not to the username that sends the request, so the
        // unknown-user answer below is about player. No token is asked for, so players can watch
        // each other's runs.
        if (request.player is not { Length: > 0 } name)
            return Refuse(StatusCodes.Status400BadRequest, Status.BadRequest, "the request names no player");
        var player = await board.FindAsync(name, ct);
        if (player == null) return UnknownUser();
        if (request.day != null)
        {
            if (!DailyCourse.TryParseDay(request.day, out _))
                return NotADay(request.day);
            // The ghost track is kept for every run of the day, the replay for the longest only: a
            // run past them answers its ghost alone.
            var daily = await Judge!.Store.FindDailyAsync(request.day, player.Id, ct);
            // Either recording is enough for an answer; only when both are missing is it a 404.
            if (daily == null || (daily.Replay == null && daily.Ghost == null))
                return Refuse(StatusCodes.Status404NotFound, Status.NoReplay, $"no run of this player's on the course of {request.day} is kept to be watched");
            return (StatusCodes.Status200OK, new ResultJson
            {
                status = Status.Success, replay = daily.Replay == null ? null : Convert.ToBase64String(daily.Replay),
                ghost = daily.Ghost == null ? null : Convert.ToBase64String(daily.Ghost), distance = (int)Math.Min(daily.Distance, int.MaxValue), day = request.day,
            });
        }
        var run = await Judge!.Store.FindVerifiedAsync(player.Id, ct);
        // Covers both a player without a verified run and a run whose replay is not kept.
        if (run?.Replay == null)
            return Refuse(StatusCodes.Status404NotFound, Status.NoReplay, "no verified run of this player's is kept to be watched");
        return (StatusCodes.Status200OK, new ResultJson { status = Status.Success, replay = Convert.ToBase64String(run.Replay), distance = (int)Math.Min(run.Distance, int.MaxValue) });
    }

    // The day's course by the server's clock: the day, its seed and theme, and when it ends.
    private ValueTask<(int, ResultJson)> DailyAsync(RequestJson request, CancellationToken ct)
    {
        // Today is read once and the end is worked out from the course's own day, so the two agree
        // even when midnight passes during the call.
        var course = DailyCourse.For(Judge!.Today);
        return ValueTask.FromResult((StatusCodes.Status200OK, new ResultJson
        {
            status = Status.Success, day = course.DayText, seed = course.Seed, theme = course.EnvIndex,
            dayEnd = Judge.EndOf(course.Day).ToUnixTimeMilliseconds(),
        }));
    }

    // A page of a day's board (today's unless a day is named) and the asking player's place on it.
    private async ValueTask<(int, ResultJson)> FetchDailyAsync(RequestJson request, CancellationToken ct)
    {
        if (request.pageNo < 1)
            return Refuse(StatusCodes.Status400BadRequest, Status.InvalidPage, $"pageNo must be 1 or more, not {request.pageNo}");
        // Today stands when no day is named, as the parse is then skipped. A failed parse returns
        // at once, so whatever it left in day is not used.
        DateOnly day = Judge!.Today;
        if (request.day != null && !DailyCourse.TryParseDay(request.day, out day))
            return NotADay(request.day);
        string dayText = DailyCourse.For(day).DayText;
        // The store is given the number of rows to skip: page 1 skips none, page 3 skips two
        // pages. The multiplication is done in long so that a huge pageNo cannot overflow.
        var page = await Judge.Store.DailyPageAsync(dayText, (long)Leaderboard.PageSize * (request.pageNo - 1), Leaderboard.PageSize, ct);
        var me = await board.FindAsync(request.username!, ct);
        // Place 0 means no place, either because the name is not registered or because the store
        // gives none for that day. It is sent as rank 0, and the player's own run is then not
        // looked up.
        long place = me != null ? await Judge.Store.DailyPlaceAsync(dayText, me.Id, ct) : 0;
        // The asking player's own run of the day, beside their place.
        var mine = me != null && place > 0 ? await Judge.Store.FindDailyAsync(dayText, me.Id, ct) : null;
        // An empty page still carries the day, the rank and the player's own distance beside
        // NoUserList, unlike FetchUsersAsync, which sends the status alone.
        var result = new ResultJson
        {
            status = page.Count == 0 ? Status.NoUserList : Status.Success, day = dayText, rank = (int)Math.Min(place, int.MaxValue),
            distance = mine == null ? null : (int)Math.Min(mine.Distance, int.MaxValue), userList = new List<UserJson>(page.Count),
        };
        // Rows are marked verified without a lookup, so DailyPageAsync must return verified runs
        // only.
        foreach (var run in page)
            result.userList.Add(new UserJson { username = run.Username, distance = (int)Math.Min(run.Distance, int.MaxValue), verified = true });
        return (StatusCodes.Status200OK, result);
    }

    /// <summary>
    /// Success here means the submission is on record, not that the run passed. The distance is
    /// filled in for a verified run only, so an unproven one is not shown as a result.
    /// </summary>
    private static ResultJson Answer(SubmissionRecord s) => new()
    {
        status = Status.Success,
        submission = s.Id,
        verdict = s.Verdict,
        reason = s.Reason,
        distance = s.Verdict == Verdict.Verified ? (int)Math.Min(s.Distance, int.MaxValue) : null,
    };

    // The user named, when the request's token is theirs; otherwise the answer to give.
    private async ValueTask<(UserRecord? User, (int, ResultJson) Refusal)> ProvenUserAsync(RequestJson request, CancellationToken ct)
    {
        // Callers must test User first. When it is null, Refusal is the answer to send; when it is
        // set, Refusal is an empty default with HTTP status 0 and a null result, and must not be
        // returned.
        var user = await board.FindAsync(request.username!, ct);
        if (user == null) return (null, UnknownUser());
        // Tested before the match, so that a user without a stored token hash is told to register
        // anew instead of being told the token is wrong.
        if (user.TokenHash == null)
            return (null, Refuse(StatusCodes.Status403Forbidden, Status.NoToken, "this user was registered before tokens were given and cannot have runs verified; register a new name"));
        if (!PlayerToken.Matches(user.TokenHash, request.token))
            return (null, Refuse(StatusCodes.Status403Forbidden, Status.BadToken, "the token does not belong to this username"));
        return (user, default);
    }

    /// <summary>
    /// For answers of HTTP 200 that carry a status alone, which need not be Success: NoUserList and
    /// UserAlreadyExist go through here too.
    /// </summary>
    private static (int, ResultJson) Ok(string status) => (StatusCodes.Status200OK, new ResultJson { status = status });

    private static (int, ResultJson) Refuse(int http, string status, string reason) => (http, new ResultJson { status = status, reason = reason });

    private static (int, ResultJson) NotADay(string? day) =>
        Refuse(StatusCodes.Status400BadRequest, Status.BadDaily, $"'{day}' is not a day; write it as 2027-01-04");

    private static (int, ResultJson) UnknownUser() =>
        Refuse(StatusCodes.Status404NotFound, Status.UnknownUser, "no user is registered under this username");

    /// <summary>Writes an answer; also used for the rate limiter's and the error handler's.</summary>
    public static Task WriteAsync(HttpContext context, int httpStatus, ResultJson result)
    {
        // Whole, with its length: one write, no chunked framing, for an answer of a few hundred bytes.
        byte[] body = JsonSerializer.SerializeToUtf8Bytes(result, ProtocolJson.Default.ResultJson);
        // Status and headers must be set before the write, which starts the response. The length
        // is that of the UTF-8 bytes, not of the characters, and has to match the body exactly.
        context.Response.StatusCode = httpStatus;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }
}
