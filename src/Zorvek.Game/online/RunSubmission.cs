using System.Collections;
using Zorvek.Engine;
using Zorvek.Engine.Replay;

namespace Zorvek.Game;

/// <summary>
/// A run over for good, sent to the server to be verified, and its verdict followed: the replay goes
/// to "submit_run/" once the recording has its last frame, then "run_verdict/" is asked about once a
/// second of real time while the answer is "queued", for two minutes at most. The game-over panel
/// shows <see cref="Text"/>; nothing waits on it, and it goes on in the background (on the game
/// controller's object) when the panel has gone. Every change goes to the log.
/// </summary>
public sealed class RunSubmission
{
    /// <summary>The largest replay the server takes; a longer run is not sent.</summary>
    public const int MaxReplayBytes = 1 << 20;
    public static readonly TimeSpan PollEvery = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan GiveUpAfter = TimeSpan.FromMinutes(2);

    /// <summary>The real clock the polling is paced by (not the game's: a replay watched meanwhile
    /// puts the game's clock back to the run's start).</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The last run sent in this process (the leaderboard shows how it went).</summary>
    public static RunSubmission? Last { get; private set; }

    public enum Stage
    {
        /// <summary>Sent, or about to be, and not decided: "verifying…".</summary>
        Verifying,
        Verified,
        NotVerified,
    }

    private readonly string _username, _hash, _token, _ticket;
    private readonly EngineLog _log;
    private readonly WaitUntil _untilNextPoll;
    private ServerExchange? _submit;
    private long _startedAt, _nextPollAt;
    private bool _sendFailed;

    public RunSubmission(string username, string hash, string token, string ticket, EngineLog log)
    {
        _username = username;
        _hash = hash;
        _token = token;
        _ticket = ticket;
        _log = log;
        _untilNextPoll = new WaitUntil(() => Clock.GetTimestamp() >= _nextPollAt);
        Last = this;
    }

    public Stage State { get; private set; } = Stage.Verifying;
    /// <summary>The panel's line: "verifying…", "verified" or "not verified: why".</summary>
    public string Text { get; private set; } = ServerMessages.Verifying;
    /// <summary>Counts the changes of <see cref="Text"/>, so a panel relabels only when it changed.</summary>
    public int Changes { get; private set; }
    /// <summary>The server's id for the submission, once it has answered.</summary>
    public string? Id { get; private set; }
    /// <summary>The server's verdict word as it last came ("queued", "verified", "mismatch"…), or null.</summary>
    public string? Verdict { get; private set; }
    /// <summary>The re-simulated distance in whole metres, with a verified run.</summary>
    public int? Distance { get; private set; }
    /// <summary>The replay sent, once the recording gave it.</summary>
    public byte[]? Replay { get; private set; }

    /// <summary>The recording up to the run's last frame: sent at once (a replay over the server's
    /// limit is not sent, and says so).</summary>
    public void Send(ReplayFile replay)
    {
        if (State != Stage.Verifying || Replay != null) return;
        byte[] bytes = replay.Encode();
        Replay = bytes;
        if (bytes.Length > MaxReplayBytes)
        {
            _log.Warning($"The run's replay is {bytes.Length} bytes, more than the {MaxReplayBytes} the server takes: it is not sent to be verified.");
            Decide(Stage.NotVerified, ServerMessages.NotVerified(ServerMessages.ReplayTooLarge));
            return;
        }
        _submit = ServerExchange.Send(GameConfig.__submit_run_url__, RequestJson.SubmitRun(_username, _hash, _token, _ticket, bytes), whileWatching: true);
    }

    /// <summary>The task that follows the submission to its verdict (started once, with it).</summary>
    public IEnumerator Run()
    {
        _startedAt = Clock.GetTimestamp();
        // The replay comes at the end of the frame the run ended in.
        while (_submit == null && State == Stage.Verifying)
        {
            if (Clock.GetElapsedTime(_startedAt) > GiveUpAfter) { Decide(Stage.NotVerified, ServerMessages.NotVerified(ServerMessages.NotSent)); yield break; }
            yield return null;
        }
        if (_submit == null) yield break;
        yield return _submit.Wait();
        Apply(_submit.Finish(_log), _submit.StatusCode, _submit.Refusal, _submit.Result);
        while (State == Stage.Verifying)
        {
            _nextPollAt = Clock.GetTimestamp() + (long)(PollEvery.TotalSeconds * Clock.TimestampFrequency);
            yield return _untilNextPoll;
            var poll = ServerExchange.Send(GameConfig.__run_verdict_url__, RequestJson.RunVerdict(_username, _hash, _token, Id ?? ""), whileWatching: true);
            yield return poll.Wait();
            Apply(poll.Finish(_log), poll.StatusCode, poll.Refusal, poll.Result);
            // Asked once more after the time is up (the game's frames, which the polls go with,
            // stand still while a watched replay is paused or over), then given up.
            if (State == Stage.Verifying && Clock.GetElapsedTime(_startedAt) > GiveUpAfter)
                Decide(Stage.NotVerified, ServerMessages.NotVerified(_sendFailed ? ServerMessages.Unreachable : ServerMessages.StillVerifying));
        }
    }

    /// <summary>Takes one answer of the server's (to the submission or to a poll): "queued" keeps it
    /// verifying, a verdict decides it, a refusal or an answer not understood ends it unverified. No
    /// answer at all ends the submission itself as "could not be reached"; a poll that gets none is
    /// tried again until the time is up.</summary>
    public void Apply(ExchangeOutcome outcome, int httpStatus, string? refusal, ResultJson? answer)
    {
        if (State != Stage.Verifying) return;
        bool polling = Id != null;
        switch (outcome)
        {
            case ExchangeOutcome.Pending:
                return;
            case ExchangeOutcome.Failed when httpStatus < HttpFormRequest.FirstErrorStatus:
                _sendFailed = true;
                if (!polling) Decide(Stage.NotVerified, ServerMessages.NotVerified(ServerMessages.Unreachable));
                return;
            case ExchangeOutcome.Failed:
                Decide(Stage.NotVerified, ServerMessages.NotVerified(ServerMessages.Refused(refusal, httpStatus)));
                return;
            case ExchangeOutcome.Malformed:
                Decide(Stage.NotVerified, ServerMessages.NotVerified(ServerMessages.AnswerUnreadable));
                return;
        }
        _sendFailed = false;
        if (answer == null || answer.status != "success")
        {
            Decide(Stage.NotVerified, ServerMessages.NotVerified(ServerMessages.Refused(answer?.status, httpStatus)));
            return;
        }
        if (answer.submission is { Length: > 0 } id) Id = id;
        Verdict = answer.verdict;
        switch (answer.verdict)
        {
            case "queued" when Id != null:
                return;
            case "verified":
                Distance = answer.distance;
                Decide(Stage.Verified, ServerMessages.Verified);
                return;
            default:
                if (answer.reason is { Length: > 0 } reason) _log.Info($"The run was not verified ({answer.verdict}): {reason}");
                Decide(Stage.NotVerified, ServerMessages.NotVerified(ServerMessages.VerdictReason(answer.verdict)));
                return;
        }
    }

    private void Decide(Stage state, string text)
    {
        State = state;
        Text = text;
        Changes++;
        _log.Info(state == Stage.Verified ? $"The run was verified ({Distance} m)." : $"The run's verification: {text}");
    }
}
